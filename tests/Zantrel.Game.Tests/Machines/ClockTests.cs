/*
 * Types keys into a Clock in countdown mode, works its switch and reads what the SegmentDisplay
 * shows, then tries the same class as a clock of the day. Countdown wires the clock to a display,
 * six arrows that mark the cursor and a Bell that counts completions. Messages go through Send by
 * name and change the clock's state at once, but the tests run a frame before they read the
 * display. Time moves by the frames a test asks for.
 */
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Machines.Electronics;

namespace Zantrel.Game.Tests.Machines;

/// <summary>A countdown clock typed into key by key, and a clock of the day, sent their messages straight.</summary>
public sealed class ClockTests
{
    private const double Step = 0.02;

    /// <summary>Counts the completion messages it hears.</summary>
    private sealed class Bell : Component
    {
        public int rung;

        /// <summary>
        /// Reached by name through the clock's listeners, so the method's name is part of the test.
        /// </summary>
        public void OnCountdownComplete() => rung++;
    }

    private static (Clock Clock, SegmentDisplay Display, SceneObject[] Arrows, Bell Bell) Countdown(TestRun run)
    {
        var display = new SceneObject("Display").Add<SegmentDisplay>();
        display.layout = "88:88.88";
        var arrows = Enumerable.Range(0, 6).Select(i => new SceneObject($"Arrow {i}")).ToArray();
        var bell = new SceneObject("Bell").Add<Bell>();
        var clock = new SceneObject("Timer").Add<Clock>();
        (clock.clockMode, clock.format, clock.textMesh, clock.arrowIndicators, clock.listeners) =
            (Clock.ClockMode.Countdown, Clock.CountdownFormat, display, arrows, [bell.Object]);
        run.Frames(1, Step);
        return (clock, display, arrows, bell);
    }

    /// <summary>
    /// Sends one message for each character; two characters in a single message are a different
    /// case, which the clock ignores.
    /// </summary>
    private static void Type(Clock clock, string keys)
    {
        foreach (char k in keys) clock.Object.Send("OnKeypadCombination", k.ToString());
    }

    [Fact]
    public void Six_digits_typed_set_minutes_seconds_and_hundredths_and_bring_the_cursor_round_to_the_start()
    {
        using var run = new TestRun();
        var (clock, display, arrows, _) = Countdown(run);
        Assert.Equal([true, false, false, false, false, false], arrows.Select(a => a.ActiveSelf));
        Type(clock, "12");
        Assert.Equal(2, clock.Cursor);
        Assert.True(arrows[2].ActiveSelf);
        Assert.False(arrows[0].ActiveSelf);
        Type(clock, "3456");
        run.Frames(1, Step);
        // 12 x 60 + 34.56 = 754.56 seconds.
        Assert.Equal(754.56, clock.CountdownTime, 9);
        Assert.Equal(0, clock.Cursor);
        Assert.Equal("12:34.56", display.text);
    }

    /// <summary>
    /// The cursor and seconds are what remains after the keys. "007" stops at place 2 because its
    /// third key is refused, and "&lt;&gt;&gt;" goes 0, 5, 0, 1, wrapping both ways. The rows "-1"
    /// and "12" are sent whole in one message.
    /// </summary>
    [Theory]
    [InlineData("7", 0, 0)]      // no 70 minutes
    [InlineData("07", 2, 420)]   // a 7 is fine at the minutes' units
    [InlineData("007", 2, 0)]    // and no 70 seconds
    [InlineData("<", 5, 0)]      // left from the first place wraps to the last
    [InlineData("<>>", 1, 0)]
    [InlineData("-1", 0, 0)]     // one digit or nothing
    [InlineData("12", 0, 0)]
    [InlineData("x", 0, 0)]
    public void Keys_that_are_no_digit_for_their_place_change_nothing(string keys, int cursor, double seconds)
    {
        using var run = new TestRun();
        var (clock, _, _, _) = Countdown(run);
        if (keys is "-1" or "12") clock.Object.Send("OnKeypadCombination", keys);
        else Type(clock, keys);
        Assert.Equal(cursor, clock.Cursor);
        Assert.Equal(seconds, clock.CountdownTime, 9);
    }

    /// <summary>
    /// Six seconds less 0.004 is 5.996, which rounding would show as 06.00 and cutting shows as
    /// 05.99. The rows with no run time check that the typed figure comes back whole, not a
    /// hundredth short through binary fractions.
    /// </summary>
    [Theory]
    [InlineData("000600", 0.004, "00:05.99")]
    [InlineData("010000", 0.001, "00:59.99")]
    [InlineData("123456", 0, "12:34.56")]
    [InlineData("595999", 0, "59:59.99")]
    [InlineData("000001", 0.005, "00:00.00")]
    public void The_display_cuts_the_time_left_down_to_whole_hundredths(string keys, double run_, string shown)
    {
        using var run = new TestRun();
        var (clock, display, _, _) = Countdown(run);
        Type(clock, keys);
        if (run_ > 0)
        {
            clock.Object.Send("OnLinkedTouch", true);
            run.Frames(1, run_);
            clock.Object.Send("OnLinkedTouch", false);
        }
        run.Frames(1, Step);
        Assert.Equal(shown, display.text);
    }

    [Fact]
    public void The_switch_runs_and_pauses_it_and_at_zero_the_bell_hears_once_and_the_clock_rests_at_zero()
    {
        using var run = new TestRun();
        var (clock, display, _, bell) = Countdown(run);
        Type(clock, "000150");
        clock.Object.Send("OnLinkedTouch", true);
        run.Frames(50, Step);
        Assert.Equal(0.5, clock.CountdownTime, 6);
        clock.Object.Send("OnLinkedTouch", false);
        run.Frames(100, Step);
        Assert.Equal(0.5, clock.CountdownTime, 6);
        Assert.Equal("00:00.50", display.text);

        clock.Object.Send("OnLinkedTouch", true);
        // Two seconds are run for the half second left, time enough to ring again or go below zero
        // if the clock did not stop itself.
        run.Frames(100, Step);
        Assert.Equal(1, bell.rung);
        Assert.False(clock.CountdownStarted);
        Assert.Equal(0, clock.CountdownTime);
        Assert.Equal("00:00.00", display.text);

        // Typing while it runs puts the new time in at once.
        Type(clock, "001000");
        clock.Object.Send("OnLinkedTouch", true);
        run.Frames(10, Step);
        Assert.Equal(10 - 0.2, clock.CountdownTime, 6);
        Type(clock, "05");
        // Keys edit the digits last typed, not the time left: 05 goes into the minutes and the
        // seconds return to 10, though 9.8 remained.
        Assert.Equal(5 * 60 + 10, clock.CountdownTime, 6);
        Assert.Equal(1, bell.rung);
    }

    [Fact]
    public void A_part_taken_off_puts_it_out_for_good()
    {
        using var run = new TestRun();
        var (clock, display, arrows, bell) = Countdown(run);
        Type(clock, "0001");
        clock.Object.Send("OnLinkedTouch", true);
        clock.Object.Send("OnLinkedDisassemble", DisassembleState.Disassembled);
        // "0001" sets one second and two are run, so the bell would have rung if the clock still
        // counted.
        run.Frames(100, Step);
        Assert.Equal("", display.text);
        Assert.All(arrows, a => Assert.False(a.ActiveSelf));
        Assert.Equal(0, bell.rung);
        Type(clock, "5");
        clock.Object.Send("OnLinkedTouch", true);
        run.Frames(10, Step);
        Assert.Equal("", display.text);
    }

    [Fact]
    public void A_clock_of_the_day_shows_the_run_s_wall_clock_in_its_format_and_a_bad_format_once_as_a_mistake()
    {
        using var run = new TestRun().Expect("the clock shows nothing");
        var display = new SceneObject("Display").Add<SegmentDisplay>();
        var clock = new SceneObject("Clock").Add<Clock>();
        (clock.format, clock.textMesh) = ("HH:mm", display);
        // The unclosed quote makes this an invalid .NET date format, which brings the expected
        // message and leaves the display blank.
        var broken = new SceneObject("Broken clock").Add<Clock>();
        (broken.format, broken.textMesh) = ("HH:mm '", new SceneObject("Blank").Add<SegmentDisplay>());
        run.Frames(1, Step);
        Assert.Equal("10:08", display.text);
        run.Runtime.WallClock.Set(new DateTime(2026, 6, 12, 23, 59, 59));
        // 60 frames are 1.2 seconds, which carry the wall clock from 23:59:59 past midnight.
        run.Frames(60, Step);
        Assert.Equal("00:00", display.text);
        Assert.Equal("", broken.textMesh!.text);
        // The bad format has been there for 61 frames, yet it is reported once.
        Assert.Single(run.Matched);
    }
}
