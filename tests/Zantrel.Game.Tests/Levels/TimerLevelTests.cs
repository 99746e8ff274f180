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

    private sealed class Timer : IDisposable
    {
        public readonly LevelHand Hand = new("timer");

        public Clock Countdown => Hand.Get<Clock>("/Timer/Countdown");

        public SegmentDisplay Digits => Hand.Get<SegmentDisplay>("/Timer/LED display/Digits");

        public SegmentDisplay TimeOfDay => Hand.Get<SegmentDisplay>("/Timer/LCD module/Digits");

        public ButtonSwitch Start => Hand.Get<ButtonSwitch>("/Timer/Start key");

        public ButtonSwitch Hammer => Hand.Get<ButtonSwitch>("/Timer/Hammer");

        public void Type(params string[] keys)
        {
            foreach (var key in keys) Hand.Tap(Hand.Find("/Timer/Key " + key), InFront);
        }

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
        timer.Hand.Look(five, five + InFront);
        timer.Hand.Press(timer.Hand.Screen(five));
        timer.Hand.Release(timer.Hand.Screen(five));
        Assert.True(Playing(timer, "key-beep"), "the key beeps");
        timer.Run(1);
        Assert.Equal("00:03.50", timer.Digits.text);
        Assert.Equal(5, timer.Countdown.Cursor);
        Assert.True(timer.Countdown.arrowIndicators[5]!.ActiveSelf);
        Assert.False(timer.Countdown.arrowIndicators[0]!.ActiveSelf);

        timer.Hand.Tap(timer.Start.Object, InFront);
        Assert.True(timer.Start.isOn);
        Assert.True(timer.Countdown.CountdownStarted);
        string shown = timer.Digits.text;
        Assert.True(string.CompareOrdinal(shown, "00:03.50") < 0 && string.CompareOrdinal(shown, "00:02.00") > 0, shown);

        // Paused, it holds; started again, it runs out.
        timer.Hand.Tap(timer.Start.Object, InFront);
        double held = timer.Countdown.CountdownTime;
        timer.Run(1);
        Assert.Equal(held, timer.Countdown.CountdownTime);
        timer.Hand.Tap(timer.Start.Object, InFront);
        bool struck = false;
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
            timer.Hand.Drag(grab, side, t => grab + new Vector3(0, 0, 0.5f * t), 12);
            Assert.True(part.GetDisassembled(), name + " comes out");
        }
        timer.Run(0.1f);
        Assert.Equal("", timer.Digits.text);
        Assert.Equal("", timer.TimeOfDay.text);
    }

    [Theory]
    [InlineData("Battery door", "Cell 2", "Cell 1", "Back screw 1", "Back screw 2", "Back screw 3", "Back screw 4", "Back case", "Board screw 1", "Board screw 2", "Solenoid")]
    public void Cutting_the_power_puts_both_displays_out_for_good(params string[] parts)
    {
        using var timer = new Timer();
        if (parts.Contains("Solenoid")) timer.Hand.Part("/Timer/Hammer").TakeOff();
        foreach (var part in parts) timer.Hand.Part("/Timer/" + part).TakeOff();
        if (parts.Contains("Solenoid"))
        {
            timer.Hand.Part("/Timer/Battery leads").TakeOff();
            timer.Hand.Part("/Timer/Main board").TakeOff();
        }
        timer.Run(0.1f);
        Assert.Equal("", timer.Digits.text);
        Assert.Equal("", timer.TimeOfDay.text);
        timer.Countdown.OnKeypadCombination("5");
        timer.Countdown.OnLinkedTouch(true);
        timer.Run(1);
        Assert.Equal("", timer.Digits.text);
    }

    private static bool Playing(Timer timer, string clip) =>
        timer.Hand.Run.Runtime.Scenes.AllRoots().SelectMany(o => o.GetAllInChildren<AudioSource>()).Any(s => s.clip?.Name == clip && s.IsPlaying);
}
