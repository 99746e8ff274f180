/*
 * Checks the highlight of selected parts: which colour TouchAnim picks, how it pulses, how
 * selections are counted and when the glow goes away. Some tests click through the rig's input,
 * others call OnSelected and OnDeselected directly. TouchAnim holds the colour and the count,
 * while the graphics list of glows shows what is really drawn, so a frame has to pass between a
 * change and a look at that list.
 */
using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Input;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Switches;
using Zantrel.Game.Interface.Selection;

namespace Zantrel.Game.Tests.Interface.Selection;

public sealed class TouchAnimTests
{
    /// <summary>
    /// Finds the glow whose source is this renderer and gives its colour, or null when it has none,
    /// so that not glowing at all differs from glowing black.
    /// </summary>
    private static Vector4? GlowOf(OrbitRig rig, MeshRenderer r)
    {
        foreach (var (item, color) in rig.Runtime.Graphics.Glows)
            if (item.Source == r) return color;
        return null;
    }

    [Fact]
    public void A_tapped_part_glows_green_when_it_can_be_dragged_and_red_when_it_cannot()
    {
        using var rig = new OrbitRig();
        // The screw is a prerequisite of the plate and still in place, so the plate is held on
        // while the screw itself is free to go.
        Assert.True(rig.ScrewPart.CanDrag());
        Assert.False(rig.PlatePart.CanDrag());

        Vector2 screw = rig.ScreenOf(rig.Screw.Transform.Position);
        rig.Play(new InputScript().Click(screw.X, screw.Y));
        Assert.Equal(Highlight.Green, rig.Screw.Get<TouchAnim>()!.selectedColor);
        var green = GlowOf(rig, rig.Screw.Get<MeshRenderer>()!);
        Assert.NotNull(green);
        Assert.Equal((0f, 0f), (green.Value.X, green.Value.Z));
        // selectedColor stays the full green, while the drawn colour pulses down from 1 by about
        // 0.7 a second. A few frames after the click it is still above 0.9.
        Assert.InRange(green.Value.Y, 0.9f, 1f);

        Vector2 plate = rig.ScreenOf(new Vector3(0.7f, 0.05f, -0.9f));
        rig.Play(new InputScript().Wait(40).Click(plate.X, plate.Y));
        var glow = GlowOf(rig, rig.Plate.Get<MeshRenderer>()!);
        Assert.Equal(Highlight.Red, rig.Plate.Get<TouchAnim>()!.selectedColor);
        Assert.NotNull(glow);
        Assert.Equal(0f, glow.Value.Y);
        Assert.InRange(glow.Value.X, 0.25f, 1f);
        Assert.Null(GlowOf(rig, rig.Screw.Get<MeshRenderer>()!));
    }

    /// <summary>A switch on a part still held on: its tap works it, and the glow says so until the switch is dead.</summary>
    [Fact]
    public void A_held_part_that_a_tap_works_glows_green_and_red_once_the_tap_does_nothing()
    {
        using var rig = new OrbitRig();
        var button = rig.Plate.Add<ButtonSwitch>();
        var anim = rig.Plate.Get<TouchAnim>()!;
        rig.Frames(1);
        Assert.False(rig.PlatePart.CanDrag());

        Vector2 plate = rig.ScreenOf(new Vector3(0.7f, 0.05f, -0.9f));
        rig.Play(new InputScript().Click(plate.X, plate.Y));
        Assert.True(button.isOn, "the tap worked it");
        Assert.Equal(Highlight.Green, anim.selectedColor);

        Vector2 screw = rig.ScreenOf(rig.Screw.Transform.Position);
        button.SetCanOn(false);
        // The plate's colour is chosen at the moment of selection, so the screw is clicked in
        // between to deselect it. Only the new selection can see that the switch is dead.
        rig.Play(new InputScript().Wait(40).Click(screw.X, screw.Y).Wait(40).Click(plate.X, plate.Y));
        Assert.True(anim.GetSelected());
        Assert.Equal(Highlight.Red, anim.selectedColor);
    }

    [Fact]
    public void The_colour_is_kept_while_selected_and_pulses_on_game_time()
    {
        using var rig = new OrbitRig();
        var anim = rig.Plate.Get<TouchAnim>()!;
        rig.Plate.Send(MessageNames.OnSelected);
        Assert.Equal(Highlight.Red, anim.matColor);
        // Taking the screw off makes the plate draggable, which would mean green for a new
        // selection. The colour chosen at the first one must stay red.
        rig.ScrewPart.TakeOff();
        Assert.True(rig.PlatePart.CanDrag());
        rig.Frames(60);
        Assert.Equal(Highlight.Red, anim.selectedColor);
        // After one second the red has fallen from 1 to 1 - 0.7 = 0.3. Six frames later it has
        // reached its low point and turned, which dir = 1 shows.
        Assert.Equal(0.3f, anim.matColor.X, 0.02f);
        rig.Frames(6);
        Assert.Equal(1, anim.dir);

        rig.Runtime.Clock.Scale = 0.5f;
        float before = anim.matColor.X;
        rig.Frames(30);
        // Thirty frames are half a second, halved again by the clock's scale, so the rise is 0.5 *
        // 0.5 * 0.7 = 0.175.
        Assert.Equal(before + 0.5f * 0.5f * 0.7f, anim.matColor.X, 0.02f);
    }

    [Fact]
    public void Selections_are_counted_and_the_glow_lasts_until_the_last_one_ends()
    {
        using var rig = new OrbitRig();
        var anim = rig.Screw.Get<TouchAnim>()!;
        var renderer = rig.Screw.Get<MeshRenderer>()!;
        // Deselecting a part that was not selected must leave the count at 0; a count of -1 would
        // swallow the next selection.
        anim.OnDeselected();
        Assert.Equal(0, anim.selectedReferenceCount);

        anim.OnSelected();
        anim.OnSelected();
        anim.OnDeselected();
        rig.Frames(1);
        Assert.True(anim.GetSelected());
        Assert.NotNull(GlowOf(rig, renderer));
        anim.OnDeselected();
        rig.Frames(1);
        Assert.False(anim.GetSelected());
        Assert.Null(GlowOf(rig, renderer));
    }

    [Fact]
    public void Without_highlight_on_select_a_selection_counts_but_nothing_glows()
    {
        using var rig = new OrbitRig();
        var anim = rig.Screw.Get<TouchAnim>()!;
        var linked = Zantrel.Engine.Scenes.SceneObject.Create("Head", rig.Screw.Transform).Add<TouchAnimLinked>();
        anim.highlightOnSelect = false;
        anim.OnSelected();
        rig.Frames(1);
        Assert.True(anim.GetSelected());
        Assert.Null(GlowOf(rig, rig.Screw.Get<MeshRenderer>()!));
        Assert.Equal(0, linked.selectedReferenceCount);

        anim.highlightOnSelect = true;
        anim.linkedChildren = [linked];
        anim.OnSelected();
        // Only the second selection reaches the linked part, yet its count becomes 2: it takes on
        // the total of the part it is linked to.
        Assert.Equal(2, linked.selectedReferenceCount);
        Assert.Equal(Highlight.Green, linked.matColor);
    }

    [Fact]
    public void A_destroyed_part_takes_its_glow_with_it()
    {
        using var rig = new OrbitRig();
        rig.Screw.Get<TouchAnim>()!.OnSelected();
        // The renderer is listed as soon as OnSelected returns, with no frame needed. Its removal
        // is checked one frame after the destroy.
        Assert.Single(GlowController.Glowing.Renderers);
        rig.Screw.Destroy();
        rig.Frames(1);
        Assert.Empty(GlowController.Glowing.Renderers);
    }
}
