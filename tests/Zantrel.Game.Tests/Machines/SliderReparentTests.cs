/*
 * Checks how a SliderReparent moves a disc between two holders as the travel given to
 * OnLinkedMovement passes marks. Make builds the scene with the disc on the spindle, one section
 * leading out to the tray and one leading back. The tests then send travels in order and read the
 * disc's parent, so each result depends on where the earlier travels left it.
 */
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Machines.Mechanisms;

namespace Zantrel.Game.Tests.Machines;

/// <summary>A disc handed between a tray and a spindle as a travel passes marks either way.</summary>
public sealed class SliderReparentTests
{
    private sealed record Rig(SliderReparent Slider, Disassemble Disc, Disassemble Tray, Disassemble Spindle);

    private static Rig Make(TestRun run, float outward = 0.1f, float inward = 0.1f)
    {
        var tray = new SceneObject("Tray").Add<Disassemble>();
        var spindle = new SceneObject("Spindle").Add<Disassemble>();
        var disc = new SceneObject("Disc");
        disc.Transform.SetParent(spindle.Transform);
        var part = disc.Add<Disassemble>();
        part.constrainDirection = System.Numerics.Vector3.UnitY;
        part.constrainDistance = 0.6f;
        var slider = disc.Add<SliderReparent>();
        // The direction is the side on which a mark counts as passed: 1 above it, -1 below it.
        // With both at 0.1, a travel of 0.5 gives the disc to the tray and 0.05 gives it back.
        slider.sections =
        [
            new SliderReparent.SliderSection { distance = outward, direction = 1, newparent = tray },
            new SliderReparent.SliderSection { distance = inward, direction = -1, newparent = spindle },
        ];
        run.Frames(1);
        return new Rig(slider, part, tray, spindle);
    }

    /// <summary>From the tray, at 0.5; a travel on a mark passes neither.</summary>
    [Theory]
    [InlineData(0.05f, "Spindle")]
    [InlineData(0.1f, "Tray")]
    [InlineData(0.11f, "Tray")]
    [InlineData(0.8f, "Tray")]
    [InlineData(-3f, "Spindle")]
    public void The_object_goes_to_the_holder_whose_mark_the_travel_has_passed(float travel, string holder)
    {
        using var run = new TestRun();
        var rig = Make(run);
        rig.Slider.OnLinkedMovement(0.5f);
        rig.Slider.OnLinkedMovement(travel);
        Assert.Equal(holder, rig.Disc.Transform.Parent!.Object.Name);
    }

    [Fact]
    public void A_mark_below_zero_is_passed_going_below_it_and_the_world_pose_is_kept()
    {
        using var run = new TestRun();
        var rig = Make(run, outward: 0.5f, inward: -0.2f);
        // The disc stays at the world origin, so under a tray at z -1.3 its local z must become 0
        // - (-1.3) = 1.3.
        rig.Tray.Transform.Position = new System.Numerics.Vector3(0, 0, -1.3f);
        rig.Slider.OnLinkedMovement(0.6f);
        Assert.Same(rig.Tray.Transform, rig.Disc.Transform.Parent);
        Assert.Equal(new System.Numerics.Vector3(0, 0, 1.3f), rig.Disc.Transform.LocalPosition);
        // Between the marks at -0.2 and 0.5 neither section acts, so the disc keeps its holder.
        rig.Slider.OnLinkedMovement(-0.1f);
        Assert.Same(rig.Tray.Transform, rig.Disc.Transform.Parent);
        rig.Slider.OnLinkedMovement(-0.25f);
        Assert.Same(rig.Spindle.Transform, rig.Disc.Transform.Parent);
        Assert.Equal(System.Numerics.Vector3.Zero, rig.Disc.Transform.Position);
    }

    [Fact]
    public void A_holder_coming_off_cannot_take_it_so_its_own_part_steps_off_and_an_object_off_is_left_alone()
    {
        using var run = new TestRun();
        var rig = Make(run);
        // With the tray coming off, 0.5 is past its mark but only moves the disc's own part to
        // InProgress.
        rig.Tray.OnDisassemble();
        rig.Slider.OnLinkedMovement(0.5f);
        Assert.Same(rig.Spindle.Transform, rig.Disc.Transform.Parent);
        Assert.Equal(DisassembleState.InProgress, rig.Disc.disassembleState);

        rig.Disc.TakeOff();
        // Read after TakeOff, so that the comparison covers only what the slider does with -1, a
        // travel past the inward mark.
        var after = rig.Disc.Transform.Parent;
        rig.Slider.OnLinkedMovement(-1f);
        Assert.Same(after, rig.Disc.Transform.Parent);
        Assert.Equal(DisassembleState.Disassembled, rig.Disc.disassembleState);
    }
}
