using System.Numerics;
using Zantrel.Engine.Input;
using Zantrel.Engine.Maths;
using Zantrel.Engine.UI;
using Zantrel.Game.Core.Hub;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Interface.Camera;
using Zantrel.Game.Interface.Screens;
using Zantrel.Game.Interface.Selection;
using Zantrel.Game.Tools.Bar;

namespace Zantrel.Game.Tests.Levels;

/// <summary>The kitchen chair's folding bag hook, worked by hand, its hints, and the hammer on it.</summary>
public sealed class ChairLevelTests
{
    private const string Bracket = "/Chair/Bag hook bracket";

    [Fact]
    public void The_bag_hook_folds_down_and_stays_on_its_knuckle_until_the_pin_is_drawn_then_lifts_away()
    {
        using var chair = new LevelHand("chair");
        Assert.True(chair.CountedParts >= 54, $"{chair.CountedParts} parts");
        var hook = chair.Part(Bracket + "/Bag hook");
        var pin = chair.Part(Bracket + "/Knuckle pin");
        var bracket = chair.Find(Bracket).Transform;
        Vector3 knuckle = bracket.TransformPoint(new Vector3(-0.012f, -0.085f, 0));
        Vector3 side = new(-0.7f, 0.1f, -0.45f);
        // Held by the middle of its shank, and swung about the knuckle.
        void Swing(float by, int steps)
        {
            Vector3 grab = hook.Transform.TransformPoint(new Vector3(-0.011f, 0.08f, 0));
            chair.Drag(grab, side, t => knuckle + Vector3.Transform(grab - knuckle, Quaternion.AngleAxis(by * t, Vector3.UnitZ)), steps);
        }

        Swing(140, steps: 14);
        Assert.Equal(100f, hook.GetDistanceRotated(), 1);
        Assert.NotEqual(DisassembleState.Disassembled, hook.disassembleState);
        Assert.Same(bracket, hook.Transform.Parent);
        // Swung back and forth again, it still only turns.
        Swing(-60, steps: 8);
        Assert.InRange(hook.GetDistanceRotated(), 30f, 50f);
        Assert.Same(bracket, hook.Transform.Parent);

        // The pin drawn out of the knuckle's front end: the hook has lost its hinge and a pull takes it away.
        Vector3 head = pin.Transform.Position;
        chair.Drag(head, side, t => head + new Vector3(0, 0, -0.2f * t), steps: 8);
        Assert.Equal(DisassembleState.Disassembled, pin.disassembleState);
        Assert.Equal(0f, hook.rotationAngle);
        Vector3 at = hook.Transform.Position;
        chair.Drag(hook.Transform.TransformPoint(new Vector3(-0.012f, 0.1f, 0)), side, t => at + new Vector3(-0.4f * t, 0, 0), steps: 8);
        Assert.Equal(DisassembleState.Disassembled, hook.disassembleState);
        Assert.NotSame(bracket, hook.Transform.Parent);
    }

    /// <summary>
    /// A crest rail screw seen nearly end-on, its head facing the view, comes out as its head is
    /// drawn a little way across the screen in any direction, as a screw drawn straight out at the
    /// viewer would; one seen from the side still follows the pointer along its shank only.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, false)]
    [InlineData(0f, 1f, false)]
    [InlineData(-0.7f, -0.7f, false)]
    [InlineData(1f, 0f, true)]
    public void A_screw_facing_the_view_comes_out_with_a_short_drag_across_the_screen(float x, float y, bool side)
    {
        using var chair = new LevelHand("chair");
        var screw = chair.Part("/Chair/Crest rail screw 1");
        Vector3 axis = screw.Transform.TransformDirection(Vector3.UnitY);
        Vector3 head = screw.Transform.TransformPoint(new Vector3(0, 0.04f, 0));
        // Twelve degrees off the screw's line, or square to it from in front.
        Vector3 view = side ? new Vector3(0, 0, -2.5f) : 2.5f * Vector3.Normalize(axis + new Vector3(0, 0.2f, 0.08f));
        chair.Tap(head, view);
        Vector2 from = chair.Screen(head), way = Vector2.Normalize(new Vector2(x, y));
        chair.Press(from);
        for (int i = 1; i <= 10; i++) chair.Move(from + way * (12f * i));
        chair.Release(from + way * 120f);
        chair.Frames(2);

        if (side) Assert.True(screw.GetDistanceMoved() < 0.1f, $"drawn square to its shank from the side, it came {screw.GetDistanceMoved():0.00} out");
        else Assert.Equal(DisassembleState.Disassembled, screw.disassembleState);
    }

    [Fact]
    public void A_hint_asks_first_then_every_press_lights_the_part_nearest_the_middle_of_the_view_for_half_a_second_once_the_view_is_on_it()
    {
        using var chair = new LevelHand("chair");
        var hud = chair.Run.Runtime.Scenes.AllRoots().SelectMany(r => r.GetAllInChildren<LevelUI>()).Single();
        var hub = GameManager.Instance;
        List<Disassemble> Lit() => [.. chair.Run.Runtime.Scenes.AllRoots().SelectMany(r => r.GetAllInChildren<Disassemble>())
            .Where(p => p.Get<TouchAnim>() is { } anim && anim.GetSelected())];

        hud.OnHintButton();
        chair.Frames(2);
        Assert.True(hud.hintPanel!.ActiveSelf, "the first press asks, as it voids the run");
        Assert.False(hub.GetUsedHint());
        Assert.Empty(Lit());

        // The view turns to the lit part, and the glow lasts half a second from when it is there.
        int glows = (int)((MouseOrbit.FocusDelaySeconds + MouseOrbit.FocusTurnSeconds + LevelUI.HintSeconds) * 60);
        var screw = chair.Part("/Chair/Middle stretcher screw 1");
        chair.Look(screw.Transform.Position, screw.Transform.Position + new Vector3(1.6f, 0.4f, -0.6f));
        hud.OnHintEnable();
        chair.Frames(2);
        Assert.True(hub.GetUsedHint());
        Assert.Equal("--:--.--", hub.GetTimeString());
        Assert.False(hud.hintPanel.ActiveSelf);
        Assert.Equal([screw], Lit());
        chair.Frames(glows - 5);
        Assert.Equal([screw], Lit());
        chair.Frames(10);
        Assert.Empty(Lit());

        // Every later press lights one again, without asking.
        hud.OnHintButton();
        Assert.Equal([screw], Lit());
        chair.Frames(glows + 5);
        Assert.Empty(Lit());
    }

    [Fact]
    public void A_hammer_blow_from_the_fire_button_knocks_parts_off_and_the_run_keeps_its_score_and_clock()
    {
        using var chair = new LevelHand("chair");
        chair.Frames(60); // the bar warms its tools up
        chair.Run.Runtime.Input.Enqueue([InputEvent.Key(Key.Digit2, true)]);
        chair.Frames(2);
        chair.Run.Runtime.Input.Enqueue([InputEvent.Key(Key.Digit2, false)]);
        chair.Frames(5);
        var bar = chair.Find("/WeaponUI").Get<WeaponUI>()!;
        Assert.Equal("Hammer", bar.currentTool?.uiName);
        // Close in front of the back rest, the crosshair on its middle.
        var rail = chair.Find("/Chair/Crest rail");
        chair.Look(rail.Transform.Position, rail.Transform.Position + new Vector3(-0.3f, 0.2f, -1.2f));
        int before = GameManager.Instance.GetParts();

        chair.Click("Fire");
        chair.Frames(60);

        Assert.True(GameManager.Instance.GetParts() < before, "the blow knocked something off");
        Assert.False(GameManager.Instance.GetUsedBomb(), "a hammer blow is no bomb");
        Assert.NotEqual("--:--.--", GameManager.Instance.GetTimeString());
        Assert.False(chair.Find("/Level/HUD").Get<LevelUI>()!.voidedNotice!.ActiveSelf);
    }

    [Fact]
    public void The_bomb_from_its_buttons_voids_the_run_and_the_level_says_so_for_a_few_seconds()
    {
        using var chair = new LevelHand("chair");
        var notice = chair.Find("/Level/HUD").Get<LevelUI>()!.voidedNotice!;
        chair.Click("Bomb");
        chair.Click("Fire");
        for (int i = 0; i < 120 && !GameManager.Instance.GetUsedBomb(); i++) chair.Frames(1);

        Assert.True(GameManager.Instance.GetUsedBomb());
        chair.Frames(2);
        Assert.True(notice.ActiveSelf);
        Assert.Contains("no score or record", notice.Get<Text>()!.text);
        chair.Frames((int)(LevelUI.VoidedNoticeSeconds * 60) + 10);
        Assert.False(notice.ActiveSelf);
    }
}
