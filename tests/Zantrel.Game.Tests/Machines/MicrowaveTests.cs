/*
 * Drives a microwave through its key, door and linked-part methods and reads back its state,
 * display text and beeps. Each test makes a TestRun and an Oven on it; Oven builds the objects,
 * and its Run moves time on in steps of 0.02 seconds while counting beeps. Press goes through Run
 * after each key, so pressing keys also spends oven time, which the expected times take into
 * account. Tests that need exact times call the key methods directly, because no time passes
 * between those calls.
 */
using Zantrel.Engine.Audio;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Machines.Appliances;

namespace Zantrel.Game.Tests.Machines;

/// <summary>A microwave oven without its model: its keys sent straight to it, its display and beeps read back.</summary>
public sealed class MicrowaveTests
{
    /// <summary>
    /// Seconds in one frame. Oven.Run divides by it, and the exact-time test uses it to stop one
    /// frame before the end.
    /// </summary>
    private const double Step = 0.02;

    private sealed class Oven
    {
        public readonly Microwave Microwave;
        public readonly SegmentDisplay Display;
        public readonly AudioSource Beeper;
        private readonly TestRun run;
        /// <summary>
        /// The beeper's state after the last step, kept between calls to Run so that a beep lasting
        /// from one call into the next is counted once.
        /// </summary>
        private bool wasPlaying;

        /// <summary>Finish beeps heard so far: each start of the oven's own sound.</summary>
        public int Beeps;

        public Oven(TestRun run)
        {
            this.run = run;
            var o = new SceneObject("Microwave");
            Beeper = o.Add<AudioSource>();
            Beeper.playOnAwake = false;
            // 2400 samples at 8000 a second last 0.3 seconds, well short of the second between
            // finish beeps, so the source falls silent between them and each is seen as a new
            // start.
            Beeper.clip = new AudioClip("beep", 8000, 1, new float[2400]);
            Microwave = o.Add<Microwave>();
            Display = new SceneObject("Digits").Add<SegmentDisplay>();
            Display.layout = "****.**:**";
            Display.alignRight = true;
            Microwave.lcdDisplay = Display;
            run.Frames(1, Step);
        }

        /// <summary>
        /// Runs one frame at a time, because a beep is counted where IsPlaying turns from false to
        /// true and a longer stride could miss the gap. Rounding the step count matters: a quotient
        /// just under a whole number would lose a step in the cast.
        /// </summary>
        public void Run(double seconds)
        {
            for (int i = 0, n = (int)Math.Round(seconds / Step); i < n; i++)
            {
                run.Frames(1, Step);
                if (Beeper.IsPlaying && !wasPlaying) Beeps++;
                wasPlaying = Beeper.IsPlaying;
            }
        }

        /// <summary>Presses keys by their names, each after a tenth of a second.</summary>
        public void Press(string keys)
        {
            foreach (string key in keys.Split(' '))
            {
                // Finds the method by name, so 10Sec calls On10SecButton. A key name with no such
                // method gives null and fails the test at once.
                typeof(Microwave).GetMethod($"On{key}Button")!.Invoke(Microwave, null);
                Run(0.1);
            }
        }
    }

    [Fact]
    public void A_level_opened_directly_shows_the_time_of_day_at_once_its_colon_blinking()
    {
        using var run = new TestRun();
        var oven = new Oven(run);
        var now = run.Runtime.WallClock.Now;
        string digits = $"{now.Hour:D2}{now.Minute:D2}";
        var seen = new HashSet<string>();
        // Fifty steps make one second, long enough to catch the text both with and without the
        // colon; any third text would fail the comparison.
        for (int i = 0; i < 50; i++)
        {
            oven.Run(Step);
            seen.Add(oven.Display.text);
        }
        Assert.Equal([$"{digits[..2]}:{digits[2..]}", digits], seen);
        Assert.True(oven.Display.IsLit(7, 0) || oven.Display.IsLit(7, 1), "the minutes fill the last cells");
    }

    /// <summary>Keys by name from an oven just started, and what the display shows after the last.</summary>
    [Theory]
    [InlineData("1Min 10Sec 10Sec", "01:20")]
    [InlineData("10Min 10Min 10Min 10Min 10Min 1Min 1Min 1Min 1Min 1Min 10Min", "05:00")]
    [InlineData("10Min 10Min 10Min 10Min 10Min 1Min 1Min 1Min 1Min 1Min 1Min 1Min 1Min 1Min 10Sec 10Sec 10Sec 10Sec 10Sec 10Sec 10Sec", "00:10")]
    [InlineData("Power", "LOW")]
    [InlineData("Power Power Power", "HIGH")]
    [InlineData("1kg 1kg 1kg 1kg 01kg 01kg 01kg 01kg 01kg 1kg", "0.5 kg")]
    [InlineData("Serving", "200 g")]
    [InlineData("Auto24 Auto24 Serving Serving Serving", "1 SERV")]
    [InlineData("Auto59 Auto59 Auto59 Auto59 Auto59", "9")]
    [InlineData("Auto59 Auto59 Auto59 Auto59 Auto59 Serving Serving Serving Serving", "800 g")]
    [InlineData("Auto59 Auto24", "2")]
    [InlineData("Auto24 Auto24 Auto24 Auto24", "2")]
    public void A_setting_key_shows_its_setting_for_two_seconds(string keys, string shown)
    {
        using var run = new TestRun();
        var oven = new Oven(run);
        // Time wraps at an hour: 55 minutes and another 10 give 65, shown as 05:00, and 59 minutes
        // with 70 seconds give 00:10. Weight wraps at 5 kg, so 4.5 and 1 read 0.5. Auto24 goes 2,
        // 3, 4 and back to 2, and pressing it after Auto59 starts it at 2. The Serving key depends
        // on the programme chosen, reading in grams or in servings.
        oven.Press(keys);
        Assert.Equal(shown, oven.Display.text);
        oven.Run(Microwave.MessageTime);
        Assert.NotEqual(shown, oven.Display.text);
    }

    [Fact]
    public void Fifty_tenths_of_a_kilogram_come_round_to_nothing_and_forty_nine_read_four_point_nine()
    {
        using var run = new TestRun();
        var oven = new Oven(run);
        for (int i = 0; i < 49; i++) oven.Microwave.On01kgButton();
        oven.Run(Step);
        Assert.Equal("4.9 kg", oven.Display.text);
        Assert.True(oven.Display.IsPointLit(3), "the point stands after the kilograms");
        oven.Microwave.On01kgButton();
        oven.Run(Step);
        Assert.Equal("0.0 kg", oven.Display.text);
        // The weight must be exactly zero, not a small remainder; a running float sum of tenths
        // could drift and miss the wrap at 5.
        Assert.Equal(0f, oven.Microwave.Weight);
    }

    [Fact]
    public void The_longest_time_runs_to_the_step_and_ends_with_five_beeps_a_second_apart()
    {
        using var run = new TestRun();
        var oven = new Oven(run);
        // 50 minutes, 9 minutes and 50 seconds make 59:50, or 3590 seconds. No frames run between
        // these calls, so none of that time is used before the check.
        for (int i = 0; i < 5; i++) oven.Microwave.On10MinButton();
        for (int i = 0; i < 9; i++) oven.Microwave.On1MinButton();
        for (int i = 0; i < 5; i++) oven.Microwave.On10SecButton();
        oven.Microwave.OnStartButton();
        Assert.Equal(3590, oven.Microwave.Seconds);
        oven.Run(3590 - Step);
        Assert.Equal(MicrowaveState.On, oven.Microwave.State);
        // One step of 0.02 seconds is left, less than a whole second, so the display already reads
        // zero while the oven is still on.
        Assert.Equal("00:00", oven.Display.text);
        oven.Run(Step);
        Assert.Equal(MicrowaveState.Stop, oven.Microwave.State);
        Assert.Equal(1, oven.Beeps);
        // The first beep came with the stop; the other four follow at one, two, three and four
        // seconds, and the tenth over leaves room for the last.
        oven.Run(4.1);
        Assert.Equal(Microwave.FinishBeeps, oven.Beeps);
        oven.Run(3);
        Assert.Equal(Microwave.FinishBeeps, oven.Beeps);
    }

    [Fact]
    public void A_new_start_silences_what_is_left_of_the_last_runs_beeps()
    {
        using var run = new TestRun();
        var oven = new Oven(run);
        oven.Press("10Sec Start");
        // With the tenth of a second after Start, 10.6 seconds have passed: the first beep came at
        // 10 and the next is due at 11.
        oven.Run(10.5);
        Assert.Equal(MicrowaveState.Stop, oven.Microwave.State);
        Assert.Equal(1, oven.Beeps);
        oven.Press("10Sec Start");
        // The old beeps would have fallen due in these four seconds, and the new ten-second run is
        // not over, so the count can only stay at one.
        oven.Run(4);
        Assert.Equal(1, oven.Beeps);
    }

    [Fact]
    public void Stop_pauses_then_cancels_then_only_clears_and_start_resumes_only_with_the_door_shut()
    {
        using var run = new TestRun();
        var oven = new Oven(run);
        var m = oven.Microwave;
        oven.Press("1Min Start");
        Assert.Equal(MicrowaveState.On, m.State);
        oven.Run(5);
        m.OnMicrowaveDoor(30f);
        Assert.Equal(MicrowaveState.Pause, m.State);
        oven.Press("Start");
        Assert.Equal(MicrowaveState.Pause, m.State);
        m.OnMicrowaveDoor(0f);
        oven.Press("Start");
        Assert.Equal(MicrowaveState.On, m.State);
        // About 5.1 seconds ran before the door opened and 0.1 since the restart, leaving about
        // 54.8. Time spent paused must not count.
        Assert.InRange(m.Seconds, 54, 55);

        // A door switch pulled counts as the door open, until the door itself is shut again.
        m.OnMicrowaveDoorSwitch(DisassembleState.InProgress);
        Assert.Equal(MicrowaveState.Pause, m.State);
        oven.Press("Start");
        Assert.Equal(MicrowaveState.Pause, m.State);

        // The oven is already paused by the switch, so this one press cancels, clears the time and
        // gives a single beep. The next press finds nothing to cancel and is silent.
        oven.Press("Stop");
        Assert.Equal(MicrowaveState.Stop, m.State);
        Assert.Equal(0, m.Seconds);
        Assert.Equal(1, oven.Beeps);
        oven.Press("Stop");
        Assert.Equal(1, oven.Beeps);
    }

    [Fact]
    public void The_clock_key_switches_between_the_time_of_day_and_the_timer_and_start_always_shows_the_timer()
    {
        using var run = new TestRun();
        var oven = new Oven(run);
        oven.Press("1Min");
        oven.Run(Microwave.MessageTime);
        Assert.NotEqual("01:00", oven.Display.text);
        oven.Press("Clock");
        Assert.Equal("01:00", oven.Display.text);
        // Clock goes back to the time of day first, so it is Start that has to turn the clock off.
        oven.Press("Clock Start");
        Assert.False(oven.Microwave.ClockOn);
        // Together with the tenth after Start this makes two seconds, so 60 becomes 58.
        oven.Run(1.9);
        Assert.Equal("00:58", oven.Display.text);
    }

    [Fact]
    public void A_part_wired_to_it_coming_off_kills_it_for_good()
    {
        using var run = new TestRun();
        var oven = new Oven(run);
        var m = oven.Microwave;
        oven.Press("10Sec Start");
        m.OnLinkedDisassemble(DisassembleState.InProgress);
        Assert.Equal("", oven.Display.text);
        oven.Press("Stop 1Min Start");
        // Twelve seconds outlast the ten that were running, so a timer still counting unseen would
        // give itself away by its beeps.
        oven.Run(12);
        Assert.Equal("", oven.Display.text);
        Assert.Equal(0, oven.Beeps);
        Assert.False(m.canOn);
    }
}
