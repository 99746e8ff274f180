/*
 * Covers the rules by which parts change their limits, parents and existence as other parts come
 * off. Each test sets up a few parts with PartScene, adds the component under test, and runs a
 * frame before acting. It then drags a part, calls a handler or sends a message by name, such as
 * OnLinkedDisassemble or OnDetach, and runs further frames where the component acts later than the
 * message. Results are read from the parts, the transforms and the run's log, where
 * Mechanics.Infos helps to show that something happened once or not at all.
 */
using System.Numerics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Core.Constraints;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Physics;
using Zantrel.Game.Tests.Parts;

namespace Zantrel.Game.Tests.Mechanics;

public sealed class ConstraintTests
{
    /// <summary>
    /// The way the tests pull a sliding part past its limit.
    /// </summary>
    private static readonly Vector3 Up = Vector3.UnitY;

    [Fact]
    public void A_staged_knob_takes_its_next_slide_at_the_end_of_the_frame_it_reached_its_limit_and_the_next_stage_waits_for_a_linked_part()
    {
        using var run = new TestRun();
        var knob = PartScene.Slide("Knob", null, Vector3.Zero, 0.1f);
        // Reaching the limit must hand over to the next stage and not take the knob off. The knob
        // listens to itself because its Reconstrain sits on the same object.
        knob.disassembleOnExceedConstraint = false;
        knob.listeners = [knob.Object];
        var stages = knob.Object.Add<Reconstrain>();
        stages.constraints =
        [
            new Constraint { constrainDirection = new Vector3(2, 0, 0), constrainDistance = 0.3f, canDisassemble = true },
            new Constraint { constrainCondition = ConstraintCondition.LinkedDisassemble, canDisassemble = false, setDisassembleState = true },
        ];
        run.Frames(1);
        Vector3 grab = knob.Transform.Position + new Vector3(0.05f, 0, 0);

        // A drag takes three calls: start at the grab point, a first move to that same point, then
        // the real pull, here 0.3 against a limit of 0.1.
        Assert.True(knob.StartDrag(grab, true));
        knob.DoDrag(grab, true);
        knob.DoDrag(grab + Up * 0.3f, true);
        // The limit has been reached, but the new stage waits for the end of the frame, so the old
        // distance still holds within this one.
        Assert.Equal(0.1f, knob.constrainDistance);
        Assert.Same(stages.constraints[0], stages.GetCurrentConstraint());

        run.Frames(1);
        Assert.Equal(1, stages.constraintIndex);
        // The direction is taken over as written, at length 2, and not normalised.
        Assert.Equal(new Vector3(2, 0, 0), knob.constrainDirection);
        Assert.Equal(0.3f, knob.constrainDistance);
        Assert.True(knob.disassembleOnExceedConstraint);
        Assert.Equal(DisassembleState.InProgress, knob.disassembleState);

        // The second stage ignores the knob's own steps until a linked part is off.
        knob.Object.Send("OnLinkedDisassemble", DisassembleState.InProgress);
        knob.Object.Send("OnDetach");
        run.Frames(1);
        Assert.Equal(1, stages.constraintIndex);
        knob.Object.Send("OnLinkedDisassemble", DisassembleState.Disassembled);
        // The last stage forbids removal, but it too is applied only at the end of the frame, so
        // the old permission still stands here.
        Assert.True(knob.canDisassemble);
        run.Frames(1);
        Assert.Equal(2, stages.constraintIndex);
        Assert.False(knob.canDisassemble);
        // The stage's setDisassembleState puts the knob, until now in progress, back to assembled.
        Assert.Equal(DisassembleState.Assembled, knob.disassembleState);
        Assert.Null(stages.GetCurrentConstraint());

        // Past the last stage nothing reacts.
        knob.Object.Send("OnDetach");
        run.Frames(1);
        Assert.Equal(2, stages.constraintIndex);
    }

    /// <summary>
    /// Of the three messages only the two detaches match the waiting stages, so the index goes from
    /// 0 to 2. It points at the next stage to apply, which is why the distance in force is 2, from
    /// the entry at index 1.
    /// </summary>
    [Fact]
    public void Two_triggers_in_one_frame_advance_only_the_stages_that_ask_for_them_in_order()
    {
        using var run = new TestRun();
        var panel = PartScene.Part("Panel", null, Vector3.Zero);
        var stages = panel.Object.Add<Reconstrain>();
        stages.constraints =
        [
            new Constraint { constrainCondition = ConstraintCondition.Detach, constrainDistance = 1f },
            new Constraint { constrainCondition = ConstraintCondition.Detach, constrainDistance = 2f },
            new Constraint { constrainCondition = ConstraintCondition.Detach, constrainDistance = 3f },
        ];
        run.Frames(1);
        panel.Object.Send("OnDetach");
        panel.Object.Send("OnLinkedDisassemble", DisassembleState.Disassembled);
        panel.Object.Send("OnDetach");
        run.Frames(1);
        Assert.Equal(2, stages.constraintIndex);
        Assert.Equal(2f, panel.constrainDistance);
    }

    /// <summary>A cover on a case, holding a fan, a shadow, a bracket that leaves with it, and a second reparenter above it.</summary>
    private static (Reparenter Cover, SceneObject Case, SceneObject Fan, SceneObject Shadow, SceneObject Bracket, Notes Notes) Cover(TestRun run)
    {
        var box = new SceneObject("Case");
        var outer = box.Add<Reparenter>();
        var coverPart = PartScene.Part("Cover", box.Transform, new Vector3(0, 1, 0));
        var cover = coverPart.Object.Add<Reparenter>();
        // The number of linked parts that must come off before the cover itself detaches.
        cover.state = 2;
        var notes = Notes.On(coverPart.Object);
        var fan = PartScene.Part("Fan", coverPart.Transform, new Vector3(0.5f, 1.2f, 0)).Object;
        var shadow = SceneObject.Create("Shadow", coverPart.Transform);
        shadow.Layer = run.Runtime.Layers.Of("Shadow");
        var bracket = SceneObject.Create("Bracket", coverPart.Transform);
        // Objects listed here stay with the cover when its other children are handed on. The
        // shadow is not listed and stays because of its layer.
        cover.attachedObjects = [bracket];
        run.Frames(1);
        // The case's own list starts empty, so whatever is found in it later was handed over by
        // the cover.
        Assert.Empty(outer.attachedObjects);
        return (cover, box, fan, shadow, bracket, notes);
    }

    [Fact]
    public void A_reparenter_detaches_on_the_removal_that_uses_up_its_count_handing_its_children_to_its_parent()
    {
        using var run = new TestRun();
        var (cover, box, fan, shadow, bracket, notes) = Cover(run);
        var coverPart = cover.Object.Get<Disassemble>()!;

        // A part only being dragged does not count. The first removal takes the count from 2 to 1
        // and leaves things as they are, and the second takes it to 0 and detaches the cover.
        cover.Object.Send("OnLinkedDisassemble", DisassembleState.InProgress);
        cover.Object.Send("OnLinkedDisassemble", DisassembleState.Disassembled);
        Assert.Same(coverPart.Transform, fan.Transform.Parent);
        Assert.Equal(DisassembleState.Assembled, coverPart.disassembleState);

        cover.Object.Send("OnLinkedDisassemble", DisassembleState.Disassembled);
        Assert.Same(box.Transform, fan.Transform.Parent);
        // Only the parent changes; the fan keeps its place in the world.
        Assert.Equal(new Vector3(0.5f, 1.2f, 0), fan.Transform.Position);
        Assert.Same(coverPart.Transform, shadow.Transform.Parent);
        Assert.Same(coverPart.Transform, bracket.Transform.Parent);
        // The fan joins the case's attached objects, so it now belongs to the case as the bracket
        // does to the cover.
        Assert.Equal([fan], box.Get<Reparenter>()!.attachedObjects);
        Assert.True(coverPart.GetDisassembled());
        Assert.Contains("detach Cover", notes.heard);
        Assert.Contains("reparent /Case/Cover/Fan to /Case", Mechanics.Infos(run));

        // The count goes on below zero, to -1. Detaching belongs to the moment it reaches 0, so a
        // late removal does not repeat it.
        cover.Object.Send("OnLinkedDisassemble", DisassembleState.Disassembled);
        Assert.Equal(1, notes.heard.Count(h => h.StartsWith("detach", StringComparison.Ordinal)));
        Assert.Equal(-1, cover.state);
    }

    [Fact]
    public void A_reparenter_whose_part_was_bombed_off_ignores_its_linked_parts()
    {
        using var run = new TestRun();
        var (cover, _, fan, _, _, _) = Cover(run);
        // The two removals that follow would normally use up the count. With the part marked as
        // exploded they are dropped before the count is touched or the receipt logged.
        cover.Object.Get<Disassemble>()!.isExploded = true;
        cover.Object.Send("OnLinkedDisassemble", DisassembleState.Disassembled);
        cover.Object.Send("OnLinkedDisassemble", DisassembleState.Disassembled);
        Assert.Equal(2, cover.state);
        Assert.Equal("Cover", fan.Transform.Parent!.Name);
        Assert.DoesNotContain(Mechanics.Infos(run), m => m.EndsWith("reparenter recv", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first row fits and the next three each spoil one thing: the case of the name, the time
    /// off (18 frames are too few, 60 are enough) and the prefix. The last row fits through the
    /// flag for a collider named for the slot.
    /// </summary>
    public static TheoryData<string, string, int, bool, bool> Slots => new()
    {
        // part name, entry prefix, frames since it came off, collider named for the slot, fits
        { "Bolt_3", "Bolt", 60, false, true },
        { "bolt_3", "Bolt", 60, false, false },
        { "Bolt_3", "Bolt", 18, false, false },
        { "Bolt_3", "Nut", 60, false, false },
        { "AssembleCollider", "Assemble", 60, true, true },
    };

    [Theory]
    [MemberData(nameof(Slots))]
    public void A_slot_takes_back_a_dragged_part_whose_name_fits_once_it_has_been_off_long_enough(
        string name, string prefix, int framesOff, bool byName, bool fits)
    {
        using var run = new TestRun();
        var frame = new SceneObject("Frame");
        var parentPart = PartScene.Part("Engine block", frame.Transform, Vector3.Zero);
        var slot = SceneObject.Create("Slot", parentPart.Transform).Add<Assemble>();
        slot.assembleParent = parentPart;
        slot.childAssembles =
        [
            new AssembleConstraint { childName = "Cap", constrainDistance = 9f },
            new AssembleConstraint
            {
                childName = prefix, constrainDirection = Vector3.UnitX, constrainDistance = 0.25f,
                initialRotation = new Vector3(0, 90, 0), assembleCollider = byName,
            },
        ];
        var bolt = PartScene.Slide(name, null, new Vector3(2, 0, 0), 0.1f);
        run.Frames(1);
        Vector3 grab = bolt.Transform.Position;
        bolt.StartDrag(grab, true);
        bolt.DoDrag(grab, true);
        // A pull of 1 against a limit of 0.1 takes the bolt off while it is still held, and a slot
        // accepts a part only in that state.
        bolt.DoDrag(grab + Up, true);
        Assert.True(bolt.GetDisassembled() && bolt.IsDragging());
        run.Frames(framesOff);

        slot.OnTriggerEnter(bolt.Object.Get<Zantrel.Engine.Physics.BoxCollider>()!);
        Assert.Equal(fits, bolt.Transform.Parent == parentPart.Transform);
        // A part that fits is not assembled at once: it is in progress under its new parent, with
        // the slot's distance of 0.25 in place of its own 0.1.
        Assert.Equal(fits ? DisassembleState.InProgress : DisassembleState.Disassembled, bolt.disassembleState);
        Assert.Equal(fits ? 0.25f : 0.1f, bolt.constrainDistance);
        if (fits) Assert.Equal(90f, bolt.Transform.LocalEulerAngles.Y, 3);
    }

    [Fact]
    public void A_part_that_is_not_being_dragged_never_fits_a_slot()
    {
        using var run = new TestRun();
        var parentPart = PartScene.Part("Block", null, Vector3.Zero);
        var slot = parentPart.Object.Add<Assemble>();
        slot.assembleParent = parentPart;
        slot.childAssembles = [new AssembleConstraint { childName = "Bolt", constrainDistance = 0.2f }];
        var bolt = PartScene.Part("Bolt", null, new Vector3(3, 0, 0));
        run.Frames(1);
        // TakeOff removes the bolt without a drag. Name and time off would both fit, so the
        // missing drag is what keeps the slot from taking it.
        bolt.TakeOff();
        run.Frames(60);
        slot.OnTriggerEnter(bolt.Object.Get<Zantrel.Engine.Physics.BoxCollider>()!);
        Assert.Null(bolt.Transform.Parent);
    }

    [Fact]
    public void A_back_rest_loses_its_hinge_and_its_frozen_axes_when_a_linked_part_comes_off()
    {
        using var run = new TestRun();
        var back = PartScene.Part("Back rest", null, Vector3.Zero);
        back.rotationDirection = Vector3.UnitX;
        back.rotationAngle = 40f;
        back.rotationMandatory = true;
        back.disassembleOnExceedConstraint = false;
        var prep = back.Object.Get<PrepRigidbody>()!;
        prep.freezePosition = [true, true, true];
        prep.freezeRotation = [true, false, true];
        back.Object.Add<BackRest>();
        run.Frames(1);

        // A linked part that is only being dragged leaves the hinge as it is; the hinge and the
        // freezes go when the part is really off.
        back.Object.Send("OnLinkedDisassemble", DisassembleState.InProgress);
        Assert.Equal(40f, back.rotationAngle);
        back.Object.Send("OnLinkedDisassemble", DisassembleState.Disassembled);
        Assert.Equal((false, Vector3.Zero, 0f, true),
            (back.rotationMandatory, back.rotationDirection, back.rotationAngle, back.disassembleOnExceedConstraint));
        Assert.All(prep.freezePosition.Concat(prep.freezeRotation), Assert.False);
        // Both messages are logged as received, though only the second one changes anything.
        Assert.Equal(2, Mechanics.Infos(run).Count(m => m == "backrest recv"));
    }

    [Fact]
    public void A_self_destructing_part_goes_once_enough_newer_ones_of_its_category_have_started()
    {
        using var run = new TestRun();
        // Each call runs a frame before the next part is made, so the parts start in the order
        // they are created and which one is newer is certain.
        SelfDestruct Shell(string name, string category = "Default")
        {
            var part = PartScene.Part(name, null, Vector3.Zero);
            var s = part.Object.Add<SelfDestruct>();
            s.selfDestructCount = 3;
            s.selfDestructCategory = category;
            run.Frames(1);
            return s;
        }
        var first = Shell("Shell 1");
        first.Object.Get<Disassemble>()!.TakeOff();
        Shell("Shell 2");
        Shell("Shell 3");
        Shell("Other", "Bricks");
        // Two newer shells have started, one short of the count of 3, and the part in the other
        // category does not add to them. Shell 4 makes the third.
        run.Frames(8);
        Assert.True(first.Object.Alive);
        Shell("Shell 4");
        run.Frames(2);
        Assert.False(first.Object.Alive);
    }

    [Fact]
    public void A_timed_self_destruct_counts_from_the_first_step_its_part_is_off_and_let_go()
    {
        using var run = new TestRun();
        var part = PartScene.Slide("Bottle cap", null, Vector3.Zero, 0.1f);
        part.Object.Add<SelfDestruct>().selfDestructTime = 0.5f;
        run.Frames(1);
        Vector3 grab = part.Transform.Position;
        part.StartDrag(grab, true);
        part.DoDrag(grab, true);
        part.DoDrag(grab + Up, true);
        Assert.True(part.GetDisassembled());
        // 60 frames are about twice the time that later ends the part, so if holding it did not
        // stop the clock it would be gone by now.
        run.Frames(60);
        Assert.True(part.Object.Alive, "a held part does not count down");
        part.StopDrag();
        // From the release, 24 frames are too few for the half second and 32 are enough.
        run.Frames(24);
        Assert.True(part.Object.Alive);
        run.Frames(8);
        Assert.False(part.Object.Alive);
    }

    /// <summary>A house on a floor part, standing on two posts under that floor part.</summary>
    private static (Demolish House, Disassemble Floor, Disassemble Left, Disassemble Right) House(TestRun run)
    {
        var floor = PartScene.Part("Floor", null, Vector3.Zero);
        // House and posts are siblings under the floor, so a post coming off does not take the
        // house with it through the hierarchy; only Demolish links them.
        var house = PartScene.Part("House", floor.Transform, new Vector3(0, 2, 0));
        var left = PartScene.Part("Left post", floor.Transform, new Vector3(-1, 1, 0));
        var right = PartScene.Part("Right post", floor.Transform, new Vector3(1, 1, 0));
        var demolish = house.Object.Add<Demolish>();
        demolish.supports = [new SupportBeam { dis = left }, new SupportBeam { dis = right }];
        run.Frames(1);
        return (demolish, floor, left, right);
    }

    [Fact]
    public void A_building_collapses_once_when_the_weight_of_its_standing_beams_falls_to_the_threshold()
    {
        using var run = new TestRun();
        var (house, _, left, right) = House(run);
        var housePart = house.Object.Get<Disassemble>()!;
        // One post of two still carries enough weight. Only when the second goes does the standing
        // weight fall to the threshold.
        left.OnDisassemble();
        run.Frames(3);
        Assert.Equal(DemolishState.Standing, house.demolishState);
        Assert.Equal(DisassembleState.Assembled, housePart.disassembleState);
        right.OnDisassemble();
        run.Frames(3);
        Assert.Equal(DemolishState.Demolished, house.demolishState);
        Assert.True(housePart.GetDisassembled());
        // The message must come once, although more frames run after the collapse.
        Assert.Single(Mechanics.Infos(run), m => m.EndsWith(" collapse", StringComparison.Ordinal));
    }

    [Fact]
    public void A_part_above_both_the_beams_and_the_building_may_start_to_come_off_without_a_collapse()
    {
        using var run = new TestRun();
        var (house, floor, _, _) = House(run);
        // The floor is the parent of both posts and of the house, so all of them come away
        // together and the house has lost no support of its own.
        floor.OnDisassemble();
        run.Frames(3);
        Assert.Equal(DemolishState.Standing, house.demolishState);
    }
}
