/*
 * Checks how an automatic disassembler picks parts, pulls or turns them, and finishes. A test
 * builds its parts, calls Start to switch the disassembler on, then advances frames through its
 * TestRun. Outcomes are read from the parts' states, from the expected messages the run has
 * matched, and from listeners, whose recorded order shows when a part was touched, selected and
 * let go.
 */
using System.Numerics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Interface.Selection;
using Zantrel.Game.Tests.Parts;

namespace Zantrel.Game.Tests.Links;

public sealed class AutoDisassemblerTests
{
    /// <summary>
    /// Runs one frame with the disassembler still inactive, then activates it, so the frames a test
    /// runs afterwards are the first active ones. Parts must exist before this call to be there for
    /// the first pick.
    /// </summary>
    private static AutoDisassembler Start(TestRun run)
    {
        var auto = new SceneObject("Demo").Add<AutoDisassembler>();
        run.Frames(1);
        auto.activate = true;
        return auto;
    }

    /// <summary>
    /// The ear goes on the part's own object, because that is where the touch and selection
    /// messages arrive.
    /// </summary>
    private static Ear Listen(Disassemble part) => part.Object.Add<Ear>();

    [Fact]
    public void Loose_parts_are_taken_off_one_after_another_until_none_is_left()
    {
        using var run = new TestRun().Expect(AutoDisassembler.NoPartsLeft);
        var model = new SceneObject("Model");
        var parts = Enumerable.Range(0, 3)
            .Select(i => PartScene.Part($"Block {i}", model.Transform, new Vector3(i, 1, 0)))
            .ToArray();
        var ears = parts.Select(Listen).ToArray();
        var auto = Start(run);

        run.Frames(6);
        Assert.All(parts, p => Assert.True(p.GetDisassembled(), p.Name));
        Assert.Equal([AutoDisassembler.NoPartsLeft], run.Matched);
        // Still running with nothing left to pick, so the later frames can show that the closing
        // message is not repeated.
        Assert.True(auto.running);
        // Each pick touches every part, so the last block is touched before each of the four picks.
        Assert.Equal(["OnTouch", "OnTouch", "OnTouch", "OnSelected", "OnDeselected", "OnTouch"], ears[2].heard);
        Assert.Equal(["OnTouch", "OnSelected", "OnDeselected", "OnTouch", "OnTouch", "OnTouch"], ears[0].heard);

        run.Frames(30);
        Assert.Single(run.Matched); // a finished run stays finished
    }

    [Fact]
    public void A_slide_is_pulled_out_along_its_axis_at_the_set_speed()
    {
        using var run = new TestRun().Expect(AutoDisassembler.NoPartsLeft);
        var plate = new SceneObject("Plate");
        plate.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2); // the slide's up points along -x
        var screw = PartScene.Slide("Screw", plate.Transform, new Vector3(0, 1, 0), 0.1f);
        var auto = Start(run);
        // Read after Start so that its warm-up frame is not counted. The one-second cap in the
        // loop makes a slide that never comes off fail the assertion instead of looping forever.
        double started = run.Runtime.Clock.Now;
        while (!screw.GetDisassembled() && run.Runtime.Clock.Now - started < 1) run.Frames(1);
        Assert.True(screw.GetDisassembled());
        // At one unit per second a travel of 0.1 takes about 0.1 s; the rest of the range leaves
        // room for the frames spent picking and letting go.
        Assert.InRange(run.Runtime.Clock.Now - started, 0.09, 0.17);
        Assert.True(auto.dragDirection.X < -0.999f, $"pulled along {auto.dragDirection}");
    }

    [Fact]
    public void A_fixture_that_stops_at_its_limit_is_let_go_and_the_next_part_is_picked()
    {
        using var run = new TestRun().Expect(AutoDisassembler.NoPartsLeft);
        var drawer = PartScene.Slide("Drawer", null, new Vector3(0, 1, 0), 0.1f);
        // Keeps the drawer from coming off at its limit, so it ends in progress and the
        // disassembler has to let go of it by itself.
        drawer.disassembleOnExceedConstraint = false;
        var knob = PartScene.Part("Knob", null, new Vector3(2, 1, 0));
        var drawerEar = Listen(drawer);
        var auto = Start(run);
        run.Frames(30);
        Assert.Equal(DisassembleState.InProgress, drawer.disassembleState);
        Assert.True(drawer.GetHitLimit());
        Assert.False(drawer.IsDragging());
        Assert.True(knob.GetDisassembled());
        // Three touches but one selection: the drawer is still there for the later picks, yet is
        // not chosen again.
        Assert.Equal(["OnTouch", "OnSelected", "OnDeselected", "OnTouch", "OnTouch"], drawerEar.heard);
        Assert.Null(auto.currentObj);
    }

    [Fact]
    public void A_hinge_is_turned_round_its_axis_to_its_end_and_comes_off()
    {
        using var run = new TestRun().Expect(AutoDisassembler.NoPartsLeft);
        var lid = PartScene.Part("Lid", null, new Vector3(0, 1, 0));
        (lid.rotationDirection, lid.rotationAngle) = (Vector3.UnitX, 150f);
        var ear = PartScene.Listener();
        lid.listeners = [ear.Object];
        Start(run);
        run.Frames(60);
        Assert.True(lid.GetDisassembled());
        // The pointer circles the axis, so the angle rises step by step to the end.
        Assert.True(ear.rotations.Count > 2, string.Join(", ", ear.rotations));
        Assert.True(ear.rotations.Zip(ear.rotations.Skip(1)).All(p => p.Second > p.First), string.Join(", ", ear.rotations));
        // The last report is the full 150 degrees, so the turn ends on the limit and not one step
        // short of it.
        Assert.Equal(150f, ear.rotations[^1], 3);
    }

    [Fact]
    public void A_part_whose_drag_is_refused_is_passed_over_for_the_rest_of_the_run()
    {
        using var run = new TestRun().Expect("Stuck cannot drag").Expect(AutoDisassembler.NoPartsLeft);
        var stuck = PartScene.Part("Stuck", null, new Vector3(0, 1, 0));
        stuck.Object.Get<TouchAnim>()!.Destroy(); // nothing to select it by, so it cannot be dragged
        var loose = PartScene.Part("Loose", null, new Vector3(2, 1, 0));
        var stuckEar = Listen(stuck);
        Start(run);
        run.Frames(10);
        Assert.True(loose.GetDisassembled());
        // A refused drag leaves the state at Assembled, unlike the drawer that was really moved
        // and stays InProgress.
        Assert.Equal(DisassembleState.Assembled, stuck.disassembleState);
        Assert.Equal(["Stuck cannot drag", AutoDisassembler.NoPartsLeft], run.Matched);
        // A single selection, closed by a deselection, shows that the refused part is released and
        // not tried again.
        Assert.Equal(["OnTouch", "OnSelected", "OnDeselected", "OnTouch"], stuckEar.heard);
    }
}
