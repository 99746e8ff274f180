/*
 * Works the kitchen timer level by tapping keys and pulling parts, then reads the two displays,
 * the countdown clock and the switches. Each test builds its own Timer, which owns the level and
 * looks its components up by path. Typed digits fill the places of MM:SS.hh from left to right at
 * a cursor, START sets the count going or pauses it, and the hammer switch turns on at zero. Time
 * moves only as frames are run, so a test must run some after a change before it reads a display.
 */
using System.Numerics;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Graphics;
using Zantrel.Game.Core.Switches;
using Zantrel.Game.Machines.Electronics;

namespace Zantrel.Game.Tests.Levels;

/// <summary>The kitchen timer worked by hand: its keys, START / STOP and the bell tapped through the input queue.</summary>
public sealed class TimerLevelTests
{
    /// <summary>Where the camera stands to tap a key: square in front of the face, a little above.</summary>
    private static readonly Vector3 InFront = new(0.1f, 0.15f, -1.1f);

    /// <summary>
    /// Owns the loaded level, so a test must dispose it. The properties search by path at each read
    /// instead of keeping a reference.
    /// </summary>
    private sealed class Timer : IDisposable
    {
        public readonly LevelHand Hand = new("timer");

        public Clock Countdown => Hand.Get<Clock>("/Timer/Countdown");

        public SegmentDisplay Digits => Hand.Get<SegmentDisplay>("/Timer/LED display/Digits");

        public SegmentDisplay TimeOfDay => Hand.Get<SegmentDisplay>("/Timer/LCD module/Digits");

        public ButtonSwitch Start => Hand.Get<ButtonSwitch>("/Timer/Start key");

        public ButtonSwitch Hammer => Hand.Get<ButtonSwitch>("/Timer/Hammer");

        /// <summary>
        /// Taps the keys in the order given. Each name completes the path after "Key ", so "right"
        /// and "clear" work just as the digits do.
        /// </summary>
        public void Type(params string[] keys)
        {
            foreach (var key in keys) Hand.Tap(Hand.Find("/Timer/Key " + key), InFront);
        }

        /// <summary>
        /// Steps at a fixed 0.02 seconds, 50 frames to the second. The cast drops any part frame,
        /// so less than 0.02 seconds runs nothing.
        /// </summary>
        public void Run(float seconds) => Hand.Run.Frames((int)(seconds * 50), 0.02);

        public void Dispose() => Hand.Dispose();
    }

    [Fact]
    public void Typed_seconds_count_down_from_START_and_at_zero_the_hammer_strikes_and_the_key_springs_out()
    {
        using var timer = new Timer();
        Assert.True(timer.Hand.CountedParts >= 30, $"{timer.Hand.CountedParts} parts");
        Assert.Equal("00:00.00", timer.Digits.text);
        Assert.Equal("10:08", timer.TimeOfDay.text);
        Assert.True(timer.Countdown.arrowIndicators[0]!.ActiveSelf);

        // The right arrow steps over the tens of minutes; a 7 there would be refused.
        timer.Type("right", "0", "0", "3");
        // A key beeps as it is pressed.
        var five = timer.Hand.Find("/Timer/Key 5").Transform.Position;
        // Pressed and released directly, not through Type, so that the beep can be looked for
        // straight after the release.
        timer.Hand.Look(five, five + InFront);
        timer.Hand.Press(timer.Hand.Screen(five));
        timer.Hand.Release(timer.Hand.Screen(five));
        Assert.True(Playing(timer, "key-beep"), "the key beeps");
        timer.Run(1);
        // The right arrow moves from place 0 to 1; then 0, 0, 3 and 5 fill minutes, tens of
        // seconds, seconds and tenths, giving 00:03.50 with the cursor on place 5.
        Assert.Equal("00:03.50", timer.Digits.text);
        Assert.Equal(5, timer.Countdown.Cursor);
        Assert.True(timer.Countdown.arrowIndicators[5]!.ActiveSelf);
        Assert.False(timer.Countdown.arrowIndicators[0]!.ActiveSelf);

        timer.Hand.Tap(timer.Start.Object, InFront);
        Assert.True(timer.Start.isOn);
        Assert.True(timer.Countdown.CountdownStarted);
        string shown = timer.Digits.text;
        // The text has a fixed width and leading zeros, so ordinal order is also time order.
        Assert.True(string.CompareOrdinal(shown, "00:03.50") < 0 && string.CompareOrdinal(shown, "00:02.00") > 0, shown);

        // Paused, it holds; started again, it runs out.
        timer.Hand.Tap(timer.Start.Object, InFront);
        // Compared exactly below, since a paused count must not lose even a single step.
        double held = timer.Countdown.CountdownTime;
        timer.Run(1);
        Assert.Equal(held, timer.Countdown.CountdownTime);
        timer.Hand.Tap(timer.Start.Object, InFront);
        bool struck = false;
        // Allows 250 steps, or five seconds, for a count with less than 3.5 left. The hammer is
        // checked after every frame because it falls back within a second and a single late look
        // could miss it.
        for (int i = 0; i < 250 && !struck; i++)
        {
            timer.Hand.Run.Frames(1, 0.02);
            struck = timer.Hammer.isOn;
        }
        Assert.True(struck, "the hammer swings at zero");
        Assert.Equal("00:00.00", timer.Digits.text);
        Assert.False(timer.Start.isOn, "START / STOP springs back out");
        timer.Run(1);
        Assert.False(timer.Hammer.isOn, "and the hammer falls back");
        Assert.False(timer.Countdown.CountdownStarted);
    }

    [Fact]
    public void The_bell_rings_when_tapped_and_the_time_of_day_runs_on()
    {
        using var timer = new Timer();
        var bell = timer.Hand.Find("/Timer/Bell");
        timer.Hand.Tap(bell, new Vector3(0, 0.6f, -1f));
        Assert.True(Playing(timer, "timer-bell"), "the bell rings");
        // Sixty seconds carry the clock over a minute change, 10:08 to 10:09, with no countdown
        // started.
        timer.Run(60);
        Assert.Equal("10:09", timer.TimeOfDay.text);
    }

    [Fact]
    public void The_battery_door_and_a_cell_pulled_by_hand_put_both_displays_out()
    {
        using var timer = new Timer();
        // From behind and to one side, so a pull straight out of the back shows on the screen.
        var side = new Vector3(1.3f, 0.3f, 0.5f);
        foreach (var name in new[] { "Battery door", "Cell 1" })
        {
            var part = timer.Hand.Part("/Timer/" + name);
            var grab = part.Transform.Position;
            // The path is measured from the position saved before the drag, so the target does not
            // run away as the part follows the pointer.
            timer.Hand.Drag(grab, side, t => grab + new Vector3(0, 0, 0.5f * t), 12);
            Assert.True(part.GetDisassembled(), name + " comes out");
        }
        // Five frames give the displays time to react to the lost cell.
        timer.Run(0.1f);
        Assert.Equal("", timer.Digits.text);
        Assert.Equal("", timer.TimeOfDay.text);
    }

    [Fact]
    public void CLEAR_sets_a_stopped_timer_back_to_nothing_and_leaves_a_running_one_alone()
    {
        using var timer = new Timer();
        timer.Type("1", "2", "3");
        // With no arrow pressed, 1, 2 and 3 fill tens of minutes, minutes and tens of seconds:
        // 12:30.00, cursor on place 3.
        Assert.Equal("12:30.00", timer.Digits.text);
        Assert.Equal(3, timer.Countdown.Cursor);

        timer.Type("clear");
        Assert.Equal("00:00.00", timer.Digits.text);
        Assert.Equal(0, timer.Countdown.Cursor);
        Assert.True(timer.Countdown.arrowIndicators[0]!.ActiveSelf);
        Assert.False(timer.Countdown.arrowIndicators[3]!.ActiveSelf);

        // Typed afresh, it takes the digits from the first place again.
        timer.Type("right", "0", "4");
        Assert.Equal("00:40.00", timer.Digits.text);

        // Running, CLEAR does nothing: it counts on, and the bell does not ring.
        timer.Hand.Tap(timer.Start.Object, InFront);
        timer.Type("clear");
        Assert.True(timer.Countdown.CountdownStarted);
        // A cleared count would read 0. Staying between 35 and 40 shows it still running down from
        // 40.
        Assert.InRange(timer.Countdown.CountdownTime, 35, 40);
        Assert.False(timer.Hammer.isOn);
    }

    /// <summary>
    /// The first row is the control: with only the door off, the timer must still work. The other
    /// rows each remove one cell as well, and the names after the flag are gathered into parts.
    /// </summary>
    [Theory]
    [InlineData(false, "Battery door")]
    [InlineData(true, "Battery door", "Cell 1")]
    [InlineData(true, "Battery door", "Cell 2")]
    public void Either_cell_out_puts_both_displays_out_for_good_and_the_keys_then_do_nothing(bool cut, params string[] parts)
    {
        using var timer = new Timer();
        foreach (var part in parts) timer.Hand.Part("/Timer/" + part).TakeOff();
        timer.Run(0.1f);
        // Two arrows reach the tens of seconds, so a powered timer takes the 5 as 00:50.00. After
        // START and a second's run it shows 00:4 and something, which leaves nearly ten seconds of
        // slack for the taps.
        timer.Type("right", "right", "5");
        timer.Hand.Tap(timer.Start.Object, InFront);
        timer.Run(1);
        if (cut)
        {
            Assert.Equal("", timer.Digits.text);
            Assert.Equal("", timer.TimeOfDay.text);
            Assert.False(timer.Countdown.CountdownStarted);
            // Still zero, so the 5 was not taken in either; blank digits alone would not show
            // that.
            Assert.Equal(0, timer.Countdown.CountdownTime);
        }
        else
        {
            Assert.StartsWith("00:4", timer.Digits.text, StringComparison.Ordinal);
            Assert.Equal("10:08", timer.TimeOfDay.text);
        }
    }

    /// <summary>
    /// Searches every root and its children for a source playing the named clip at this moment, so
    /// it must be called before the sound ends. A source without a clip does not match.
    /// </summary>
    private static bool Playing(Timer timer, string clip) =>
        timer.Hand.Run.Runtime.Scenes.AllRoots().SelectMany(o => o.GetAllInChildren<AudioSource>()).Any(s => s.clip?.Name == clip && s.IsPlaying);
}
