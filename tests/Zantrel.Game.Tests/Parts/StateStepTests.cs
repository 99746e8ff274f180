/*
 * Drives parts from Assembled through InProgress to Disassembled and checks what their parents,
 * joints, children, listeners and the hub's part count see of it. OnDisassemble moves a part one
 * step, while TakeOff brings it all the way off in one call. The tests build their parts first,
 * run a frame, and only then load a level, so that the hub's count includes them. Tests that load
 * a level also hold a LeaveLevel until they end.
 */
using System.Numerics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Core.Hub;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Tests.Core.Hub;

namespace Zantrel.Game.Tests.Parts;

public sealed class StateStepTests
{
    /// <summary>A level without records, so completing it writes none.</summary>
    internal const int NoRecords = 99;

    /// <summary>
    /// A part without a slide leaves its parent and gets a moving body at the first step already;
    /// the second step marks it as off and counted. As it is the only part in the level, that also
    /// completes the level.
    /// </summary>
    [Fact]
    public void Two_steps_take_a_loose_part_off_its_parent_report_it_once_and_a_third_does_nothing()
    {
        using var run = new TestRun();
        using var level = new LeaveLevel();
        var listener = PartScene.Listener();
        var model = new SceneObject("Model");
        var part = PartScene.Part("Cover", model.Transform, new Vector3(0, 1, 0));
        // The null entry checks that a gap in the listener list is skipped and the listener after
        // it still hears everything.
        part.listeners = [null, listener.Object];
        run.Frames(1);
        var hub = GameManager.Instance;
        hub.OnLoadLevel(NoRecords);
        Assert.Equal(1, hub.GetParts());

        part.OnDisassemble();
        Assert.Equal(DisassembleState.InProgress, part.disassembleState);
        Assert.Null(part.Transform.Parent);
        var rb = part.Object.Get<Rigidbody>();
        Assert.NotNull(rb);
        Assert.False(rb.isKinematic);
        Assert.Equal(new Vector3(0, 1, 0), part.Transform.Position);

        part.OnDisassemble();
        Assert.True(part.GetDisassembled());
        Assert.True(part.GetDisassembleCounted());
        Assert.True(hub.IsLevelCompleted());
        // Each step sends the tracker message before the new state, so two steps make four
        // entries. The count of 4 after the third call shows that a finished part stays silent.
        Assert.Equal(["tracker Cover", "InProgress", "tracker Cover", "Disassembled"], listener.heard);

        part.OnDisassemble();
        Assert.Equal(4, listener.heard.Count);
        run.Frames(1);
        Assert.True(rb.Velocity.Y < 0f, "the removed part falls");
    }

    /// <summary>
    /// On a slide the first step changes less than it does for a loose part: the parent stays and
    /// no Rigidbody is made. Both changes wait for the second step.
    /// </summary>
    [Fact]
    public void A_part_on_a_slide_keeps_its_parent_until_the_second_step()
    {
        using var run = new TestRun();
        var model = new SceneObject("Model");
        var part = PartScene.Slide("Screw", model.Transform, Vector3.Zero, 0.1f);
        run.Frames(1);
        part.OnDisassemble();
        Assert.Same(model.Transform, part.Transform.Parent);
        Assert.Null(part.Object.Get<Rigidbody>());
        part.OnDisassemble();
        Assert.Null(part.Transform.Parent);
        Assert.NotNull(part.Object.Get<Rigidbody>());
    }

    /// <summary>
    /// The joints sit on the parent, so the part has to be matched through connectedBody. Only the
    /// joint that names the part's body goes; the one connected to nothing survives.
    /// </summary>
    [Fact]
    public void The_parents_joints_that_hold_the_part_break_and_the_parent_hears_of_it()
    {
        using var run = new TestRun();
        var frame = new SceneObject("Frame");
        frame.Add<BoxCollider>();
        var parentBody = frame.Add<Rigidbody>();
        // A kinematic body is not moved by gravity or joint forces, so the frame stays put while
        // the door comes off.
        parentBody.isKinematic = true;
        var heard = frame.Add<Recorder>();
        var part = PartScene.Part("Door", frame.Transform, new Vector3(2, 0, 0));
        var body = part.Object.Add<Rigidbody>();
        var holding = frame.Add<FixedJoint>();
        holding.connectedBody = body;
        var other = frame.Add<FixedJoint>();
        run.Frames(1);
        part.OnDisassemble();
        // The joint's removal and the message about it are checked only after a frame has run.
        run.Frames(1);
        Assert.False(holding.Alive);
        Assert.True(other.Alive);
        Assert.Equal(["OnJointBreak"], heard.heard);
    }

    /// <summary>
    /// What decides is the child's own Rigidbody: Knob has one and is taken off along with Cover,
    /// Label has none and stays attached. Cover and Knob each report themselves, so the count goes
    /// from 3 to 1.
    /// </summary>
    [Fact]
    public void A_counted_child_with_its_own_body_comes_off_with_its_parent_and_reports_itself()
    {
        using var run = new TestRun();
        using var level = new LeaveLevel();
        var cover = PartScene.Part("Cover", null, Vector3.Zero, new Vector3(1, 0.1f, 1));
        var knob = PartScene.Part("Knob", cover.Transform, new Vector3(0, 0.2f, 0));
        knob.Object.Add<Rigidbody>().isKinematic = true;
        var loose = PartScene.Part("Label", cover.Transform, new Vector3(0.3f, 0.1f, 0));
        run.Frames(1);
        GameManager.Instance.OnLoadLevel(NoRecords);
        Assert.Equal(3, GameManager.Instance.GetParts());

        cover.TakeOff();
        Assert.True(knob.GetDisassembled());
        Assert.True(knob.GetDisassembleCounted());
        Assert.Null(knob.Transform.Parent);
        // A child without a body stays on and falls with its parent.
        Assert.Equal(DisassembleState.Assembled, loose.disassembleState);
        Assert.Same(cover.Transform, loose.Transform.Parent);
        Assert.Equal(1, GameManager.Instance.GetParts());
    }

    /// <summary>
    /// Walks through the states of a prerequisite: on, half off, off and destroyed. The null in the
    /// list blocks nothing.
    /// </summary>
    [Fact]
    public void Prerequisites_block_until_they_are_off_or_gone()
    {
        using var run = new TestRun();
        var screwA = PartScene.Part("Screw A", null, Vector3.Zero);
        var screwB = PartScene.Part("Screw B", null, Vector3.One);
        var cover = PartScene.Part("Cover", null, Vector3.UnitX);
        cover.prerequisites = [screwA.Object, null, screwB.Object];
        run.Frames(1);
        Assert.False(cover.CanDisassemble());
        screwA.TakeOff();
        // One step leaves Screw B in progress, which still blocks the cover although Screw A is
        // fully off.
        screwB.OnDisassemble();
        Assert.False(cover.CanDisassemble());
        screwB.Object.Destroy();
        run.Frames(1);
        Assert.True(cover.CanDisassemble());
        // The part's own flag wins even when no prerequisite is left.
        cover.canDisassemble = false;
        Assert.False(cover.CanDisassemble());
    }

    /// <summary>
    /// Burnt is destroyed while still on and Removed is taken off, so the count goes from 3 to 1.
    /// Destroying Removed afterwards must not lower it again. Kept is there to hold the count at 1,
    /// where a second report would show as 0.
    /// </summary>
    [Fact]
    public void A_counted_part_is_reported_once_whether_it_is_destroyed_on_the_model_or_after_coming_off()
    {
        using var run = new TestRun();
        using var level = new LeaveLevel();
        var burnt = PartScene.Part("Burnt", null, Vector3.Zero);
        var removed = PartScene.Part("Removed", null, Vector3.One);
        var kept = PartScene.Part("Kept", null, -Vector3.One);
        run.Frames(1);
        var hub = GameManager.Instance;
        hub.OnLoadLevel(NoRecords);
        Assert.Equal(3, hub.GetParts());
        burnt.Object.Destroy();
        removed.TakeOff();
        run.Frames(1);
        Assert.Equal(1, hub.GetParts());
        removed.Object.Destroy();
        run.Frames(1);
        Assert.Equal(1, hub.GetParts());
        Assert.True(kept.Alive);
    }

    /// <summary>
    /// The two heights lie on either side of the limit. The part is never taken off, so it has no
    /// body and stays at the height it is given.
    /// </summary>
    [Theory]
    [InlineData(-50.5f, false)]
    [InlineData(-49f, true)]
    public void A_part_below_the_world_destroys_itself_at_its_next_check(float height, bool survives)
    {
        using var run = new TestRun();
        var part = PartScene.Part("Nut", null, Vector3.Zero);
        run.Frames(2);
        part.Transform.Position = new Vector3(0, height, 0);
        // The height is not checked in every frame: the part is still alive 30 frames after the
        // move, and the check has come round by 70.
        run.Frames(30);
        Assert.True(part.Alive);
        run.Frames(40);
        Assert.Equal(survives, part.Alive);
    }

    /// <summary>
    /// The first call brings the counter to 1 and logs nothing that matches; the second brings it
    /// to 2 and logs the line. Expect has to come before the calls, so that the run takes the line
    /// as wanted.
    /// </summary>
    [Fact]
    public void A_counter_raised_twice_is_logged()
    {
        using var run = new TestRun();
        run.Expect("^Part /Nut assemble counted 2$");
        var part = PartScene.Part("Nut", null, Vector3.Zero);
        part.SetAssembleCounted();
        part.SetAssembleCounted();
        Assert.Single(run.Matched);
    }
}
