/*
 * Checks the switches a player touches, slides or links together: what state they end in, how they
 * move, what they play and what they tell their listeners. Button and Slider build a switch with
 * an Ear as its listener and run one frame before handing both over. Tests then send messages or
 * call the handlers directly, run frames where a timer or a sound has to pass, and compare the
 * Ear's record with the switch's state. Clicks reads the sounds from the active scene, so its
 * answer depends on how many frames have run since the switch changed.
 */
using System.Numerics;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Switches;
using static Zantrel.Game.Tests.Links.LinkScene;

namespace Zantrel.Game.Tests.Links;

public sealed class SwitchTests
{
    private static readonly AudioClip On = Clip("on"), Off = Clip("off");

    private static AudioClip Clip(string name) => new(name, 48000, 1, new float[4800]); // a tenth of a second

    /// <summary>The clips of the switch sounds playing now, in the order they were made.</summary>
    private static string[] Clicks(TestRun run) =>
    [
        .. run.Runtime.Scenes.Active.Roots
            .Where(o => o.Alive && o.Name == SwitchSound.ObjectName)
            .Select(o => o.Get<AudioSource>()!)
            .Select(s => $"{s.clip!.Name}{(s.IsPlaying ? "" : " silent")}"),
    ];

    /// <summary>
    /// The off offsets are the exact opposite of the on offsets, so on followed by off must end at
    /// the starting pose. The empty listener stands before the Ear, so a switch that stopped at it
    /// would leave the Ear without messages. setUp runs before the first frame, so its settings and
    /// added parts are there when the switch first runs.
    /// </summary>
    private static (ButtonSwitch Button, Ear Ear) Button(TestRun run, Action<ButtonSwitch>? setUp = null)
    {
        var ear = Ear.Make();
        var o = new SceneObject("Button");
        o.Transform.LocalScale = new Vector3(2);
        var button = o.Add<ButtonSwitch>();
        (button.onSoundClip, button.offSoundClip) = (On, Off);
        (button.onTranslate, button.offTranslate) = (new Vector3(0, 0, 0.1f), new Vector3(0, 0, -0.1f));
        (button.onRotate, button.offRotate) = (new Vector3(0, 0, 30), new Vector3(0, 0, -30));
        button.touchListeners = [null, ear.Object];
        setUp?.Invoke(button);
        run.Frames(1);
        return (button, ear);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_button_touched_twice_goes_on_then_off_with_its_pose_click_and_message_unless_single_shot(bool singleShot)
    {
        using var run = new TestRun();
        var (button, ear) = Button(run, b => b.singleShot = singleShot);

        button.Object.Send("OnTouch");
        Assert.True(button.isOn);
        AssertNear(new Vector3(0, 0, 0.2f), button.Transform.Position); // its own frame, scale included
        Assert.Equal(30f, TurnAbout(button.Transform.LocalRotation, Vector3.UnitZ), 3);
        Assert.Equal(["on"], Clicks(run));

        // Ten frames are about 0.17 seconds, longer than the clip of 0.1, so the first click is
        // gone and the next count can only hold the second touch's.
        run.Frames(10);
        Assert.Empty(Clicks(run));
        button.OnTouch();
        Assert.Equal(!singleShot, Clicks(run).Length == 1);
        if (singleShot)
        {
            Assert.True(button.isOn);
            Assert.Equal([true], ear.touches);
            return;
        }
        Assert.False(button.isOn);
        AssertNear(Vector3.Zero, button.Transform.Position);
        Assert.Equal(0f, TurnAbout(button.Transform.LocalRotation, Vector3.UnitZ), 3);
        Assert.Equal(["off"], Clicks(run));
        Assert.Equal([true, false], ear.touches);
    }

    /// <summary>
    /// The button starts on, yet each touch moves it again by 0.1 in its own frame, 0.2 in the
    /// world at scale 2. Two touches make 0.4, so being on at the start adds no move of its own.
    /// </summary>
    [Fact]
    public void A_single_state_button_presses_into_its_state_at_every_touch()
    {
        using var run = new TestRun();
        var (button, ear) = Button(run, b => (b.singleState, b.isOn) = (true, true));
        button.OnTouch();
        button.OnTouch();
        Assert.True(button.isOn);
        AssertNear(new Vector3(0, 0, 0.4f), button.Transform.Position);
        Assert.Equal([true, true], ear.touches);
    }

    [Fact]
    public void A_timed_button_switches_itself_off_and_a_touch_in_between_cancels_the_timer()
    {
        using var run = new TestRun();
        var (button, ear) = Button(run, b => b.offTimer = 3f);
        button.OnTouch();
        // Three seconds are 180 frames, so the checks at 175 and 185 stand on either side of the
        // switch-off.
        run.Frames(175);
        Assert.True(button.isOn);
        run.Frames(10);
        Assert.False(button.isOn);
        Assert.Equal([true, false], ear.touches);

        button.OnTouch();
        run.Frames(60);
        button.OnTouch(); // off by hand: the pending switch-off goes
        button.OnTouch(); // and on again, with a timer of its own
        // The timer of the first touch would have run out 120 frames into these 150, so still
        // being on shows it was cancelled. The new timer needs 180 and ends within the next 40.
        run.Frames(150);
        Assert.True(button.isOn);
        run.Frames(40);
        Assert.False(button.isOn);
        Assert.Equal([true, false, true, false, true, false], ear.touches);
    }

    [Fact]
    public void Disabling_a_timed_button_waits_for_its_switch_off_and_enabling_it_again_cancels_the_wait()
    {
        using var run = new TestRun();
        var (button, _) = Button(run, b => b.offTimer = 1f);
        button.OnTouch();
        // While the button is on with its timer running, the disabling is put off: canOn stays
        // true until the switch-off, after 60 frames, and only then turns false.
        button.SetCanOn(false);
        Assert.True(button.canOn);
        run.Frames(70);
        Assert.False(button.isOn);
        Assert.False(button.canOn);
        button.OnTouch();
        Assert.False(button.isOn);

        button.SetCanOn(true);
        button.OnTouch();
        button.SetCanOn(false);
        // This second call drops the waiting disable, so the switch-off that falls within the next
        // 70 frames leaves canOn true.
        button.SetCanOn(true);
        run.Frames(70);
        Assert.True(button.canOn);
    }

    /// <summary>
    /// The single shot holds back touches, not the timer: the button goes off by itself after a
    /// second, and the touch after that does nothing.
    /// </summary>
    [Fact]
    public void A_spent_single_shot_still_switches_off_on_its_timer()
    {
        using var run = new TestRun();
        var (button, ear) = Button(run, b => (b.singleShot, b.offTimer) = (true, 1f));
        button.OnTouch();
        run.Frames(70);
        Assert.False(button.isOn);
        Assert.Equal([true, false], ear.touches);
        button.OnTouch();
        Assert.False(button.isOn);
    }

    [Fact]
    public void A_button_on_a_hinge_part_stores_its_angle_and_ignores_touches_once_off_or_locked()
    {
        using var run = new TestRun();
        var (button, ear) = Button(run, b =>
        {
            var part = b.Object.Add<Disassemble>();
            part.rotationDirection = Vector3.UnitZ;
            part.rotationAngle = 45f;
        });
        var part = button.Get<Disassemble>()!;
        button.OnTouch();
        Assert.Equal(30f, part.GetDistanceRotated());
        // The part is given the off rotation itself, -30, and not the sum 30 - 30 = 0 that a free
        // button's pose would show.
        button.OnTouch();
        Assert.Equal(-30f, part.GetDistanceRotated());

        part.disassembleState = DisassembleState.Disassembled;
        button.OnTouch();
        // The part is put back first, so that the next touch can only be refused because of the
        // InProgress message. Neither refused touch reaches the Ear.
        part.disassembleState = DisassembleState.Assembled;
        button.Object.Send("OnLinkedDisassemble", DisassembleState.InProgress);
        button.OnTouch();
        Assert.Equal([true, false], ear.touches);
    }

    /// <summary>
    /// The switch goes on above onDistance and off below offDistance; a value between them changes
    /// nothing as long as onDistance is the larger.
    /// </summary>
    private static (ButtonSlideSwitch Slider, Ear Ear) Slider(TestRun run, float onDistance, float offDistance)
    {
        var ear = Ear.Make();
        var slider = new SceneObject("Slider").Add<ButtonSlideSwitch>();
        (slider.onDistance, slider.offDistance) = (onDistance, offDistance);
        (slider.onSoundClip, slider.offSoundClip) = (On, Off);
        slider.touchListeners = [ear.Object];
        run.Frames(1);
        return (slider, ear);
    }

    [Fact]
    public void A_slide_switch_holds_its_state_inside_its_band_and_passes_every_value_on()
    {
        using var run = new TestRun();
        var (slider, ear) = Slider(run, 0.8f, 0.2f);
        // With a band from 0.2 to 0.8, the first 0.5 leaves it off and the second leaves it on.
        // Each value is passed on before the touch message it causes.
        foreach (float x in new[] { 0.5f, 0.9f, 0.5f, 0.1f }) slider.Object.Send("OnLinkedMovement", x);
        Assert.Equal(["OnLinkedMovement 0.5", "OnLinkedMovement 0.9", "OnLinkedTouch True", "OnLinkedMovement 0.5",
            "OnLinkedMovement 0.1", "OnLinkedTouch False"], ear.heard);
        // No frame has run between the two changes, so both sounds are still there, in the order
        // they were made.
        Assert.Equal(["on", "off"], Clicks(run));
        slider.Object.Send("OnLinkedRotation", 0.9f); // not its mode
        Assert.False(slider.isOn);
    }

    [Fact]
    public void A_slide_switch_with_its_band_inverted_goes_on_and_straight_off_in_one_value()
    {
        using var run = new TestRun();
        var (slider, ear) = Slider(run, 0.2f, 0.8f);
        // 0.5 is over the on distance of 0.2 and under the off distance of 0.8, so both changes
        // happen in one call. Listeners and sound get just the final state.
        slider.OnLinkedMovement(0.5f);
        Assert.False(slider.isOn);
        Assert.Equal(["OnLinkedMovement 0.5", "OnLinkedTouch False"], ear.heard);
        Assert.Equal(["off"], Clicks(run));
    }

    [Fact]
    public void A_slide_switch_reads_zero_when_its_linked_part_comes_off_and_works_again_when_it_is_back()
    {
        using var run = new TestRun();
        var (slider, ear) = Slider(run, 0.8f, 0.2f);
        slider.OnLinkedMovement(0.9f);
        slider.Object.Send("OnLinkedDisassemble", DisassembleState.Disassembled);
        Assert.False(slider.isOn);
        slider.OnLinkedMovement(0.9f);
        Assert.False(slider.isOn);
        // InProgress, which locks a touch button, is what makes a slide switch listen again. The
        // 0.9 sent before it was ignored.
        slider.Object.Send("OnLinkedDisassemble", DisassembleState.InProgress);
        slider.OnLinkedMovement(0.9f);
        Assert.True(slider.isOn);
        Assert.Equal([true, false, true], ear.touches);
    }

    [Fact]
    public void A_timed_slide_switch_acts_as_if_the_value_went_back_to_zero()
    {
        using var run = new TestRun();
        var (slider, ear) = Slider(run, 0.8f, 0.2f);
        // The timer is set after the first frame and still counts, as it is needed only once the
        // switch goes on. When it runs out, listeners hear a movement of 0, which lies below 0.2
        // and so switches off.
        slider.offTimer = 1f;
        slider.OnLinkedMovement(0.9f);
        run.Frames(70);
        Assert.False(slider.isOn);
        Assert.Equal(["OnLinkedMovement 0.9", "OnLinkedTouch True", "OnLinkedMovement 0", "OnLinkedTouch False"], ear.heard);
    }

    [Fact]
    public void A_linked_switch_moves_once_per_change_and_a_toggle_flips_it()
    {
        using var run = new TestRun();
        var ear = Ear.Make();
        var rocker = new SceneObject("Rocker").Add<ButtonSwitchLinked>();
        (rocker.onRotate, rocker.offRotate) = (new Vector3(0, 0, 20), new Vector3(0, 0, -20));
        rocker.onSoundClip = On; // one clip alone plays nothing
        rocker.touchListeners = [ear.Object];
        run.Frames(1);
        rocker.Object.Send("OnLinkedTouch", true);
        // The repeated message must not turn the rocker again: the angle stays 20, not 40.
        rocker.Object.Send("OnLinkedTouch", true);
        Assert.Equal(20f, TurnAbout(rocker.Transform.LocalRotation, Vector3.UnitZ), 3);
        rocker.Object.Send("OnLinkedToggle");
        Assert.Equal(0f, TurnAbout(rocker.Transform.LocalRotation, Vector3.UnitZ), 3);
        Assert.Equal([true, false], ear.touches);
        Assert.Empty(Clicks(run));
    }

    /// <summary>
    /// The columns are the first dependency, the second, canOn and whether the toggle goes through.
    /// In the last row both dependencies are on and canOn alone holds it back, yet the click is
    /// still heard.
    /// </summary>
    [Theory]
    [InlineData(false, true, true, false)]
    [InlineData(true, true, true, true)]
    [InlineData(true, null, true, true)] // an empty entry holds nothing back
    [InlineData(true, true, false, false)]
    public void A_toggle_goes_through_only_when_every_dependency_is_on_and_clicks_either_way(bool first, bool? second,
        bool canOn, bool toggled)
    {
        using var run = new TestRun();
        var ear = Ear.Make();
        ButtonSwitch Dependency(bool on)
        {
            var d = new SceneObject("Dependency").Add<ButtonSwitch>();
            d.isOn = on;
            return d;
        }
        var start = new SceneObject("Start").Add<ButtonToggleSwitch>();
        start.dependencies = [Dependency(first), second is { } s ? Dependency(s) : null];
        (start.canOn, start.toggleSoundClip, start.toggleListeners) = (canOn, On, [ear.Object]);
        run.Frames(1);
        start.Object.Send("OnTouch");
        Assert.Equal(toggled ? ["OnLinkedToggle"] : [], ear.heard);
        Assert.Equal(["on"], Clicks(run));
    }
}
