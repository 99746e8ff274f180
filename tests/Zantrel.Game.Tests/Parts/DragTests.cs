/*
 * Checks how Disassemble answers a pointer: StartDrag takes hold and counts the holder, DoDrag
 * turns pointer travel into a slide or turn within the limits, and StopDrag settles what state the
 * part is left in. Screw and Knob build a sliding and a hinged part with a recording listener, and
 * Turn feeds a hinge a path of pointer angles. After StartDrag most tests first call DoDrag at the
 * grab point, which sets the zero from which travel is reported. State, position and the
 * listener's movements are then compared, within a tolerance where the values are computed.
 */
using System.Numerics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Tools.Core;
using Zantrel.Game.Tools.Grips;

namespace Zantrel.Game.Tests.Parts;

public sealed class DragTests
{
    private static readonly Vector3 Up = Vector3.UnitY;

    /// <summary>A screw on a 0.1 slide up out of a plate, grabbed a little to its side.</summary>
    private static (Disassemble Screw, Recorder Listener, Vector3 Grab) Screw(TestRun run, bool plateBody = false)
    {
        var plate = new SceneObject("Plate");
        plate.Add<BoxCollider>().size = new Vector3(1, 0.1f, 1);
        // A body on the plate changes the drag of a mandatory slide, which then leaves a
        // placeholder on the plate; tests that do not look at this go without it.
        if (plateBody) plate.Add<Rigidbody>().isKinematic = true;
        var listener = PartScene.Listener();
        var screw = PartScene.Slide("Screw", plate.Transform, new Vector3(0, 0.1f, 0), 0.1f, listener);
        run.Frames(1);
        // The grab point lies 0.05 to the side, so a part that jumped to the pointer instead of
        // following its travel would be noticed.
        return (screw, listener, screw.Transform.Position + new Vector3(0.05f, 0, 0));
    }

    [Fact]
    public void A_slide_follows_the_pointer_within_its_limits_and_comes_off_at_its_end()
    {
        using var run = new TestRun();
        var (screw, listener, grab) = Screw(run);
        Assert.True(screw.StartDrag(grab, true));
        Assert.Equal(DisassembleState.InProgress, screw.disassembleState);
        // Taking hold moves nothing and tells the listeners where the part stands.
        screw.DoDrag(grab, true);
        Assert.Equal([0f], listener.movements);
        // The screw starts at height 0.1, so a pull of 0.05 puts it at 0.15.
        screw.DoDrag(grab + Up * 0.05f, true);
        Assert.Equal(0.15f, screw.Transform.Position.Y, 4);
        // The pointer goes 0.3 up, but the slide is 0.1 long: the reported travel stops at 0.1 and
        // the screw at height 0.2, where it comes off while still held.
        screw.DoDrag(grab + Up * 0.3f, true);
        Assert.Equal([0f, 0.05f, 0.1f], listener.movements, new Tolerance(1e-4f));
        Assert.True(screw.GetDisassembled());
        Assert.Equal(0.2f, screw.Transform.Position.Y, 4);
        Assert.True(screw.GetHitLimit());
        screw.StopDrag();
        Assert.False(screw.IsDragging());
    }

    [Fact]
    public void Pushed_back_past_its_start_a_slide_is_assembled_again_and_a_release_takes_one_step()
    {
        using var run = new TestRun();
        var (screw, listener, grab) = Screw(run);
        screw.StartDrag(grab, true);
        screw.DoDrag(grab, true);
        screw.DoDrag(grab + Up * 0.05f, true);
        // A pull to 0.1 below the start is cut to a travel of 0, and reaching 0 is what makes the
        // screw assembled again while it is still in the hand.
        screw.DoDrag(grab - Up * 0.1f, true);
        Assert.Equal([0f, 0.05f, 0f], listener.movements, new Tolerance(1e-4f));
        Assert.Equal(DisassembleState.Assembled, screw.disassembleState);
        Assert.Equal(["tracker Screw", "InProgress", "OnDragStart", "Assembled"], listener.heard);
        // The release moves the state on by one, from Assembled to InProgress and not straight to
        // Disassembled.
        screw.StopDrag();
        Assert.Equal(DisassembleState.InProgress, screw.disassembleState);
    }

    /// <summary>
    /// The one setting decides the outcome of the same half pull: an ordinary slide finishes coming
    /// off at the release, a mandatory one stays where it was left.
    /// </summary>
    [Theory]
    [InlineData(false, DisassembleState.Disassembled)]
    [InlineData(true, DisassembleState.InProgress)]
    public void A_release_halfway_takes_a_slide_off_unless_it_is_mandatory(bool mandatory, DisassembleState after)
    {
        using var run = new TestRun();
        var (screw, listener, grab) = Screw(run, plateBody: true);
        screw.constrainMandatory = mandatory;
        var collider = screw.Object.Get<BoxCollider>()!;
        var plate = screw.Transform.Parent!;
        screw.StartDrag(grab, true);
        // While a mandatory slide is dragged its own collider is off and the plate carries a
        // placeholder as a third child. An ordinary slide keeps its collider and adds just the
        // drag frame.
        Assert.Equal(!mandatory, collider.Enabled);
        Assert.Equal(mandatory ? 3 : 2, plate.ChildCount); // the screw, its drag frame and a placeholder
        screw.DoDrag(grab, true);
        screw.DoDrag(grab + Up * 0.05f, true);
        screw.StopDrag();
        // Off, it has first run out the rest of its slide, turning its followers, so it falls clear of its hole.
        Assert.Equal(mandatory ? 0.15f : 0.2f, screw.Transform.Position.Y, 4);
        Assert.Equal(mandatory ? 0.05f : 0.1f, listener.movements[^1], 4);
        // The drag frame and the placeholder are looked for after a frame, when their removal has
        // taken effect and the screw is the plate's one child again.
        run.Frames(1);
        Assert.Equal(after, screw.disassembleState);
        Assert.True(collider.Enabled);
        Assert.All(plate.Children, c => Assert.Same(screw.Transform, c));
        if (!mandatory) return;

        // The next drag carries on from where the last one left the screw.
        Assert.Equal(0.05f, screw.GetDistanceMoved(), 4);
        var again = screw.Transform.Position + new Vector3(0.05f, 0, 0);
        // The second drag starts from the kept 0.05. Its first DoDrag must not move the screw, and
        // 0.05 more then completes the slide of 0.1.
        screw.StartDrag(again, true);
        screw.DoDrag(again, true);
        Assert.Equal(0.15f, screw.Transform.Position.Y, 4);
        screw.DoDrag(again + Up * 0.05f, true);
        Assert.True(screw.GetDisassembled());
    }

    [Fact]
    public void A_stop_without_a_drag_changes_nothing_and_later_drags_still_end()
    {
        using var run = new TestRun();
        var (screw, listener, grab) = Screw(run);
        // An unmatched stop must leave the count at 0. If it went to -1, the next start would
        // bring it to 0 and the drag after it could not be told from none.
        screw.StopDrag();
        Assert.Equal(0, screw.GetDragReferenceCount());
        screw.StartDrag(grab, true);
        screw.StopDrag();
        Assert.Equal(0, screw.GetDragReferenceCount());
        Assert.False(screw.IsDragging());
        Assert.Equal("OnDragStop", listener.heard[^1]);
    }

    [Fact]
    public void Travel_committed_at_a_release_is_counted_once_when_a_later_press_never_moves()
    {
        using var run = new TestRun();
        var (screw, _, grab) = Screw(run);
        screw.constrainMandatory = true;
        screw.StartDrag(grab, true);
        screw.DoDrag(grab, true);
        screw.DoDrag(grab + Up * 0.05f, true);
        screw.StopDrag();
        // This press is released without a single DoDrag. The 0.05 from the first drag must
        // survive it unchanged, neither doubled to 0.1 nor reset to 0.
        screw.StartDrag(screw.Transform.Position, true);
        screw.StopDrag();
        Assert.Equal(0.05f, screw.GetDistanceMoved(), 4);
        Assert.Equal(DisassembleState.InProgress, screw.disassembleState);
    }

    /// <summary>A knob on a hinge about y, turned by a pointer on a unit circle around it.</summary>
    private static Disassemble Knob(TestRun run, float angle, float min, bool comesOff, Recorder listener)
    {
        // The angle and the minimum are the two ends of the hinge's range, and comesOff decides
        // whether reaching the limit removes the part or merely stops it. The fields are set
        // before the frame that readies the part.
        var knob = PartScene.Part("Knob", null, Vector3.Zero);
        knob.rotationDirection = Up;
        knob.rotationAngle = angle;
        knob.rotationMinAngle = min;
        knob.disassembleOnExceedConstraint = comesOff;
        knob.listeners = [listener.Object];
        run.Frames(1);
        return knob;
    }

    /// <summary>A point at <paramref name="degrees"/> about +y from +x, on a unit circle.</summary>
    private static Vector3 At(float degrees) => Vector3.Transform(Vector3.UnitX, Quaternion.AngleAxis(degrees, Up));

    /// <summary>
    /// Each angle is one DoDrag, so the gaps between the angles are the step sizes the hinge has to
    /// count.
    /// </summary>
    private static void Turn(Disassemble part, params float[] path)
    {
        foreach (float a in path) part.DoDrag(At(a), true);
    }

    [Fact]
    public void A_hinge_turned_fast_sticks_at_its_limit_until_the_pointer_comes_back_near_it()
    {
        using var run = new TestRun();
        var listener = PartScene.Listener();
        var knob = Knob(run, 90f, 0f, comesOff: false, listener);
        knob.StartDrag(At(0), true);
        // 60 is followed and 120 is cut to 90. The rest of the circle, including passing 0 and
        // reaching 60 again, reports nothing: the knob neither jumps back to 0 nor follows the
        // pointer when it is still 30 degrees short of the limit.
        Turn(knob, 0, 60, 120, 180, 240, 300, 0, 60);
        Assert.Equal([0f, 60f, 90f], listener.rotations, new Tolerance(0.01f));
        // At 80, ten degrees from the limit, the pointer takes hold again and the knob follows it
        // back.
        Turn(knob, 80);
        Assert.Equal([0f, 60f, 90f, 80f], listener.rotations, new Tolerance(0.01f));
        // The listener hears a number; this checks that the part itself was turned to the same
        // angle.
        Vector3 facing = Vector3.Transform(Vector3.UnitX, knob.Transform.LocalRotation);
        Assert.True(Vector3.Distance(facing, At(80)) < 1e-3f, $"facing {facing}");
        Assert.Equal(DisassembleState.InProgress, knob.disassembleState);
        knob.StopDrag();
        Assert.Equal(DisassembleState.InProgress, knob.disassembleState);
    }

    [Fact]
    public void A_hinge_counts_on_across_steps_of_more_than_a_right_angle()
    {
        using var run = new TestRun();
        var listener = PartScene.Listener();
        var wheel = Knob(run, 400f, 0f, comesOff: false, listener);
        wheel.StartDrag(At(0), true);
        // Each step is 100 degrees. The pointer ends at the same place as 40 degrees, yet the
        // wheel reports 400, so whole turns are carried in the count.
        Turn(wheel, 0, 100, 200, 300, 400);
        Assert.Equal([0f, 100f, 200f, 300f, 400f], listener.rotations, new Tolerance(0.01f));
    }

    [Fact]
    public void A_hinge_that_comes_off_does_so_at_its_limit()
    {
        using var run = new TestRun();
        var listener = PartScene.Listener();
        var lid = Knob(run, 90f, 0f, comesOff: true, listener);
        lid.StartDrag(At(0), true);
        Turn(lid, 0, 60);
        Assert.Equal(DisassembleState.InProgress, lid.disassembleState);
        // 100 is past the limit of 90, so the lid comes off during the drag, before any release.
        Turn(lid, 100);
        Assert.True(lid.GetDisassembled());
    }

    /// <summary>
    /// With a range from -90 to 0, neither turn is reported as an angle in between: 30 lands on -90
    /// and -30 lands on 0. The ends are reached exactly, so no tolerance is needed.
    /// </summary>
    [Theory]
    [InlineData(30f, -90f)]
    [InlineData(-30f, 0f)]
    public void A_negative_hinge_angle_clamps_turns_either_way_to_one_of_its_ends(float turn, float expected)
    {
        using var run = new TestRun();
        var listener = PartScene.Listener();
        var knob = Knob(run, -90f, 0f, comesOff: false, listener);
        knob.StartDrag(At(0), true);
        Turn(knob, 0, turn);
        Assert.Equal([0f, expected], listener.rotations);
    }

    [Fact]
    public void A_constrained_part_takes_one_drag_at_a_time_unless_it_carries_a_grip()
    {
        using var run = new TestRun();
        var (screw, _, grab) = Screw(run);
        Assert.True(screw.StartDrag(grab, true));
        Assert.False(screw.CanDrag());
        Assert.False(screw.StartDrag(grab, true));
        // Adding a grip while the screw is held is enough for a second hold to be accepted.
        screw.Object.Add<SteamVRGrip>();
        Assert.True(screw.StartDrag(grab, true));
        Assert.Equal(2, screw.GetDragReferenceCount());
        // Each hold needs its own stop: the count goes from 2 to 1 with the drag still running,
        // and ends at 0.
        screw.StopDrag();
        Assert.True(screw.IsDragging());
        screw.StopDrag();
        Assert.False(screw.IsDragging());
    }

    [Fact]
    public void Only_selectable_parts_are_dragged_a_held_one_only_as_a_fixture_and_a_locked_fixture_not_at_all()
    {
        using var run = new TestRun();
        var bare = new SceneObject("Bare").Add<Disassemble>();
        var drawer = PartScene.Slide("Drawer", null, Vector3.Zero, 0.3f);
        var cover = PartScene.Part("Cover", null, Vector3.One);
        run.Frames(1);
        Assert.False(bare.CanDrag());
        // The cover is still on, which blocks a part that would come off at the end of its slide.
        // Once the drawer is set not to come off there, it may be dragged all the same.
        drawer.prerequisites = [cover.Object];
        Assert.False(drawer.CanDrag());
        drawer.disassembleOnExceedConstraint = false;
        Assert.True(drawer.CanDrag());
        drawer.canDisassemble = false;
        Assert.False(drawer.CanDrag());
        // Put back to true so that the tool's lock is tested alone; either of the two is enough to
        // block the drag.
        drawer.canDisassemble = true;
        drawer.SetToolCanDisassemble(false);
        Assert.False(drawer.CanDrag());
    }

    [Fact]
    public void Grabbing_a_tool_mounted_as_a_part_takes_it_fully_off()
    {
        using var run = new TestRun();
        var drill = PartScene.Part("Drill", null, Vector3.Zero);
        drill.Object.Add<SteamVRTool>();
        run.Frames(1);
        // No DoDrag follows: taking hold is enough to bring a mounted tool off.
        Assert.True(drill.StartDrag(Vector3.One, true));
        Assert.True(drill.GetDisassembled());
    }

    /// <summary>
    /// The same pull of 0.1 is followed at half speed and ignored at full speed.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.1f)]
    [InlineData(1f, 0f)]
    public void A_loose_part_follows_the_pointer_only_in_slow_motion(float timeScale, float moved)
    {
        using var run = new TestRun();
        var part = PartScene.Part("Ball", null, Vector3.Zero);
        run.Frames(1);
        part.TakeOff();
        run.Runtime.Clock.Scale = timeScale;
        part.StartDrag(Vector3.Zero, true);
        part.DoDrag(new Vector3(0.1f, 0, 0), true);
        Assert.Equal(moved, part.Transform.Position.X, 4);
    }
}

/// <summary>Compares floats within a tolerance.</summary>
internal sealed class Tolerance(float within) : IEqualityComparer<float>
{
    /// <summary>
    /// The bound is inclusive, and NaN equals nothing here, not even itself.
    /// </summary>
    public bool Equals(float x, float y) => MathF.Abs(x - y) <= within;

    /// <summary>
    /// Values within the tolerance count as equal and so must share a hash code. Closeness does not
    /// split floats into fixed groups, so a constant is the one answer that holds for all pairs.
    /// </summary>
    public int GetHashCode(float obj) => 0;
}
