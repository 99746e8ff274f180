using System.Numerics;
using Zantrel.Engine.Input;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Engine.UI;
using Zantrel.Game.Tools.SpawnMenu;
using Zantrel.Game.Vr.Input;

namespace Zantrel.Game.Tests.Vr;

/// <summary>Scroll bars worked by a hand's touchpad and thumbstick, and the sandbox's spawn menu scrolled so.</summary>
public sealed class ScrollTests
{
    private static (ScrollbarUI Ui, Scrollbar Bar, ScrollView View) Bar(SliderDirection direction)
    {
        var panel = new SceneObject("Panel");
        var view = new SceneObject("View").Add<ScrollView>();
        view.Transform.SetParent(panel.Transform, false);
        var barObject = new SceneObject("Bar");
        barObject.Transform.SetParent(panel.Transform, false);
        var bar = barObject.Add<Scrollbar>();
        (bar.direction, bar.value, view.scrollbar) = (direction, 0.5f, bar);
        return (barObject.Add<ScrollbarUI>(), bar, view);
    }

    [Fact]
    public void At_start_the_bar_leaves_its_view_and_hides_and_messages_still_reach_it()
    {
        using var run = new TestRun();
        var (ui, bar, view) = Bar(SliderDirection.Vertical);
        run.Frames(1);
        Assert.Null(view.scrollbar);
        Assert.False(ui.Object.ActiveSelf);
        Assert.Same(bar, ui.myScrollBar);
        ui.Object.Send(ScrollbarUI.ThumbstickMessage, new Vector2(0f, 1f));
        Assert.Equal(0.525f, bar.value, 5);
    }

    public static TheoryData<SliderDirection, Vector2[], float> Touches => new()
    {
        // The first position of a touch only marks where it began.
        { SliderDirection.Vertical, [new(0f, 0.2f)], 0.5f },
        { SliderDirection.Vertical, [new(0f, 0.2f), new(0f, 0.5f)], 0.53f },
        // A horizontal bar reads x and nothing of y.
        { SliderDirection.Horizontal, [new(0.1f, 0.2f), new(0.6f, 0.9f)], 0.55f },
        { SliderDirection.Horizontal, [new(0.1f, 0.2f), new(0.1f, 0.9f)], 0.5f },
        // A touch reported at the very middle is taken as a new one beginning there.
        { SliderDirection.Vertical, [new(0f, 0.4f), Vector2.Zero, new(0f, -0.3f)], 0.46f },
    };

    [Theory]
    [MemberData(nameof(Touches))]
    public void A_finger_drawn_across_the_touchpad_moves_the_bar_by_how_far_it_went_along_the_bars_axis(SliderDirection direction, Vector2[] path, float value)
    {
        using var run = new TestRun();
        var (ui, bar, _) = Bar(direction);
        run.Frames(1);
        ui.OnLaserScrollUITouch(true);
        foreach (var p in path) ui.OnLaserScrollUI(p);
        Assert.Equal(value, bar.value, 5);
    }

    [Fact]
    public void A_touch_lifted_and_put_down_elsewhere_does_not_jump_and_a_held_stick_pushes_each_time_it_is_told()
    {
        using var run = new TestRun();
        var (ui, bar, _) = Bar(SliderDirection.Horizontal);
        run.Frames(1);
        ui.OnLaserScrollUITouch(true);
        ui.OnLaserScrollUI(new Vector2(0.1f, 0f));
        ui.OnLaserScrollUI(new Vector2(0.3f, 0f));
        ui.OnLaserScrollUITouch(false);
        Assert.Equal(Vector2.Zero, ui.lastScrollPos);
        ui.OnLaserScrollUITouch(true);
        ui.OnLaserScrollUI(new Vector2(-0.8f, 0f));
        Assert.Equal(0.52f, bar.value, 5);
        for (int i = 0; i < 4; i++) ui.OnLaserThumbstickUI(new Vector2(1f, 0f));
        Assert.Equal(0.62f, bar.value, 5);
    }

    private const string Menu = "/Spawn menu";

    /// <summary>The sandbox in VR mode, stood before the spawn menu with the right hand pointing at its board.</summary>
    private static Headset AtMenu()
    {
        var vr = new Headset("sandbox");
        var board = vr.Hand.Find(Menu + "/Board").Transform;
        var rig = vr.Hand.Find(Headset.Rig).Transform;
        // The headset's player starts a step in front of the lectern, which faces down the meadow's -z.
        Assert.True(rig.Position.Z < board.Position.Z && Vector3.Distance(rig.Position, board.Position) < 4f, $"the player starts at {rig.Position}, away from the menu");
        vr.Hand.Frames(30);
        vr.LookAt(board.Position);
        vr.Hand.Frames(5);
        return vr;
    }

    [Fact]
    public void Pointed_at_the_spawn_menu_the_hands_thumbstick_turns_its_pages_and_back()
    {
        using var vr = AtMenu();
        var menu = vr.Hand.Get<SteamVRSpawnMenu>(Menu);
        vr.Hand.Frames(70);
        Assert.True(menu.gridPages[0]!.ActiveSelf, "the page shows to the player standing at the menu, at their size");
        Assert.Equal(0, menu.currentPage);
        vr.Hold(Key.DownArrow, 14);
        Assert.Equal(1, menu.currentPage);
        Assert.True(menu.gridPages[1]!.ActiveSelf && !menu.gridPages[0]!.ActiveSelf);
        vr.Hold(Key.DownArrow, 14);
        Assert.Equal(2, menu.currentPage);
        vr.Hold(Key.UpArrow, 60);
        Assert.Equal(0, menu.currentPage);

        // The page keys move the bar too, so the stick carries on from the page they turned to:
        // Next tapped by the laser, and the hand back on the board.
        var next = menu.Object.GetAllInChildren<SpawnMenuButton>().Single(b => b.Name == "Next").Transform;
        // Looked at by its front edge, so the hand's ray, from below the eyes, meets no slot before it.
        vr.LookAt(next.TransformPoint(new Vector3(0f, 0f, -0.06f)));
        Assert.Same(next, vr.Right.Target);
        vr.Trigger(true, 4);
        vr.Trigger(false, 2);
        Assert.Equal(1, menu.currentPage);
        vr.LookAt(vr.Hand.Find(Menu + "/Board").Transform.Position);
        vr.Hold(Key.DownArrow, 14);
        Assert.Equal(2, menu.currentPage);
    }

    [Fact]
    public void The_touchpad_swiped_while_the_hand_points_at_the_menu_turns_a_page_and_a_hand_pointed_away_turns_none()
    {
        using var vr = AtMenu();
        var menu = vr.Hand.Get<SteamVRSpawnMenu>(Menu);
        // Shift touches the pad; the wheel draws the finger down it, the first notch only setting it down.
        vr.Press(Key.LeftShift, true);
        for (int i = 0; i < 4; i++)
        {
            vr.Enqueue(InputEvent.Wheel(new Vector2(0, -1)));
            vr.Hand.Frames(2);
        }
        vr.Press(Key.LeftShift, false);
        Assert.Equal(1, menu.currentPage);

        vr.LookAt(vr.Head.Position + new Vector3(0f, 3f, 0f) - vr.Head.Forward * 4f);
        vr.Hold(Key.DownArrow, 30);
        vr.Press(Key.LeftShift, true);
        for (int i = 0; i < 6; i++)
        {
            vr.Enqueue(InputEvent.Wheel(new Vector2(0, -1)));
            vr.Hand.Frames(2);
        }
        vr.Press(Key.LeftShift, false);
        Assert.Equal(1, menu.currentPage);
    }
}
