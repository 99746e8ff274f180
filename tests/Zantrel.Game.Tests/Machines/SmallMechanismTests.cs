/*
 * Drives small machine parts by handing them linked rotation, movement and disassembly messages,
 * then reads the pose, parent or part settings that result. No linked neighbour is built: the
 * tests call the handlers directly or send them by name through the object. Make creates the
 * component under test, with a Disassemble beside it unless told otherwise, and Plate adds the
 * settings and roller the jigsaw's shoe needs. Several components remember earlier messages, so
 * the order of calls within a test matters.
 */
using System.Numerics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Machines.Appliances;
using Zantrel.Game.Machines.Mechanisms;
using static Zantrel.Game.Tests.Links.LinkScene;

namespace Zantrel.Game.Tests.Machines;

/// <summary>The hard disk's latch and heads, the jigsaw's plate and rod, and the spring, sent their linked messages straight.</summary>
public sealed class SmallMechanismTests
{
    private static T Make<T>(TestRun run, string name, bool part = true)
        where T : Component, new()
    {
        var o = new SceneObject(name);
        // The part goes on before the component and a frame runs before the return, so the
        // component can find its part by the time a test sends it anything.
        if (part) o.Add<Disassemble>();
        var c = o.Add<T>();
        run.Frames(1);
        return c;
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(24.9f, false)]
    [InlineData(25f, true)]
    [InlineData(60f, true)]
    public void The_heads_come_free_only_while_the_parking_lever_stands_at_25_degrees_or_more(float lever, bool free)
    {
        using var run = new TestRun();
        var head = Make<HardDiskPlatterHead>(run, "Head stack");
        var part = head.Get<Disassemble>()!;
        // Starts at the opposite of the expected value, so the check passes only if the message
        // really wrote the flag.
        part.canDisassemble = !free;
        head.Object.Send("OnLinkedRotation", lever);
        Assert.Equal(free, part.canDisassemble);
        Assert.Equal(free, part.CanDisassemble());
    }

    [Fact]
    public void Heads_taken_off_are_no_longer_locked_by_the_lever()
    {
        using var run = new TestRun();
        var head = Make<HardDiskPlatterHead>(run, "Head stack");
        var part = head.Get<Disassemble>()!;
        head.OnLinkedRotation(30f);
        // Two calls take the part all the way off. The lever at 0 would lock heads still in place,
        // so a flag that stays true shows the message was ignored.
        part.OnDisassemble();
        part.OnDisassemble();
        head.OnLinkedRotation(0f);
        Assert.True(part.canDisassemble);
    }

    [Fact]
    public void The_arm_stays_parked_below_25_degrees_and_past_them_swings_back_a_degree_for_each_of_the_lever()
    {
        using var run = new TestRun();
        var arm = Make<HardDiskPark>(run, "Arm");
        arm.linkedRotationDirection = Vector3.UnitZ;
        // A tilt of 7 degrees to begin with shows that a lever below the mark actively sets the
        // arm to its parked pose, rather than leaving it alone.
        arm.Transform.LocalEulerAngles = new Vector3(0, 0, 7);
        arm.OnLinkedRotation(10f);
        Assert.Equal(Quaternion.Identity, arm.Transform.LocalRotation);

        arm.OnLinkedRotation(30f); // the first angle past the mark only counts from there
        Assert.Equal(Quaternion.Identity, arm.Transform.LocalRotation);
        // The swing is the lever's angle past 25, turned the other way: 40 gives -(40 - 25) = -15,
        // and 26 gives -1.
        arm.OnLinkedRotation(40f);
        Assert.Equal(-15f, TurnAbout(arm.Transform.LocalRotation, Vector3.UnitZ), 3);
        arm.OnLinkedRotation(26f);
        Assert.Equal(-1f, TurnAbout(arm.Transform.LocalRotation, Vector3.UnitZ), 3);
        arm.OnLinkedRotation(5f);
        Assert.Equal(Quaternion.Identity, arm.Transform.LocalRotation);

        // Without a direction the arm only ever goes back to parked; off, it is left where it lies.
        arm.linkedRotationDirection = Vector3.Zero;
        arm.OnLinkedRotation(50f);
        Assert.Equal(Quaternion.Identity, arm.Transform.LocalRotation);
        arm.linkedRotationDirection = Vector3.UnitZ;
        // Swings at once to -(45 - 25) = -20, because the message at 50 already counted as the
        // first past the mark even though there was no direction to turn about.
        arm.OnLinkedRotation(45f);
        arm.Get<Disassemble>()!.disassembleState = DisassembleState.Disassembled;
        arm.OnLinkedRotation(0f);
        Assert.Equal(-20f, TurnAbout(arm.Transform.LocalRotation, Vector3.UnitZ), 3);
    }

    private static (JigsawPlate Plate, Disassemble Part, SceneObject Roller) Plate(TestRun run)
    {
        var plate = Make<JigsawPlate>(run, "Shoe plate");
        var part = plate.Get<Disassemble>()!;
        part.rotationDirection = Vector3.UnitZ;
        part.rotationAngle = 45f;
        part.rotationMinAngle = -45f;
        // Starts false, and the tilt starts at 45 about z, so the switch to a slide is visible in
        // each of these settings.
        part.disassembleOnExceedConstraint = false;
        var roller = new SceneObject("Roller");
        roller.Transform.Position = new Vector3(0, 1, 0.5f);
        plate.roller = roller;
        return (plate, part, roller);
    }

    [Fact]
    public void The_plate_tilts_until_its_second_screw_is_out_then_slides_off_forward_with_the_roller()
    {
        using var run = new TestRun();
        var (plate, part, roller) = Plate(run);
        // A screw only part way out does not count; of the two the plate starts with, the first
        // Disassembled message leaves one.
        plate.OnLinkedDisassemble(DisassembleState.InProgress);
        plate.OnLinkedDisassemble(DisassembleState.Disassembled);
        Assert.Equal(1, plate.ScrewsLeft);
        Assert.Equal(45f, part.rotationAngle);
        Assert.Null(roller.Transform.Parent);

        plate.OnLinkedDisassemble(DisassembleState.Disassembled);
        Assert.Equal(0, plate.ScrewsLeft);
        // The roller is carried by becoming the plate's child, and its world position must survive
        // the change of parent.
        Assert.Same(plate.Transform, roller.Transform.Parent);
        Assert.Equal(new Vector3(0, 1, 0.5f), roller.Transform.Position);
        // The tilt has to be cleared as the slide is set: the plate now moves 1 along z, must
        // follow that line, and comes off when drawn past its end.
        Assert.Equal((Vector3.Zero, 0f), (part.rotationDirection, part.rotationAngle));
        Assert.Equal((Vector3.UnitZ, 1f, true, true), (part.constrainDirection, part.constrainDistance, part.constrainMandatory, part.disassembleOnExceedConstraint));

        // Later messages change nothing: a slide set differently since stays as it is.
        part.constrainDistance = 2f;
        plate.OnLinkedDisassemble(DisassembleState.Disassembled);
        Assert.Equal(2f, part.constrainDistance);
        Assert.Equal(0, plate.ScrewsLeft);
    }

    [Fact]
    public void A_plate_blown_off_hears_nothing_and_one_without_a_roller_still_comes_free()
    {
        using var run = new TestRun();
        var (plate, part, _) = Plate(run);
        // An exploded part makes the plate ignore its screws, so two messages that would otherwise
        // free it leave the count at 2 and the tilt at 45.
        part.isExploded = true;
        plate.OnLinkedDisassemble(DisassembleState.Disassembled);
        plate.OnLinkedDisassemble(DisassembleState.Disassembled);
        Assert.Equal(2, plate.ScrewsLeft);
        Assert.Equal(45f, part.rotationAngle);

        var (bare, barePart, _) = Plate(run);
        bare.roller = null;
        bare.OnLinkedDisassemble(DisassembleState.Disassembled);
        bare.OnLinkedDisassemble(DisassembleState.Disassembled);
        Assert.Equal(1f, barePart.constrainDistance);
    }

    [Fact]
    public void The_rod_takes_its_bushes_along_once_drawn_past_its_threshold_and_only_once()
    {
        using var run = new TestRun();
        var rod = Make<JigsawRod>(run, "Plunger rod", part: false);
        var frame = new SceneObject("Gear case");
        var bush = new SceneObject("Bush");
        bush.Transform.SetParent(frame.Transform);
        bush.Transform.Position = new Vector3(0, 2, 0);
        // The null entry checks that an empty slot is skipped without stopping the move of the
        // bush.
        rod.attachedObjects = [bush, null];
        rod.threshold = 0.1f;

        rod.OnLinkedMovement(0.05f);
        // The threshold itself is not past it: 0.1 leaves the bush on the gear case, and 0.2 moves
        // it to the rod.
        rod.OnLinkedMovement(0.1f);
        Assert.Same(frame.Transform, bush.Transform.Parent);
        rod.OnLinkedMovement(0.2f);
        Assert.Same(rod.Transform, bush.Transform.Parent);
        Assert.Equal(new Vector3(0, 2, 0), bush.Transform.Position);

        // Put back by hand, the bush must stay on the case at 0.5, since the rod has already done
        // its one handover.
        bush.Transform.SetParent(frame.Transform);
        rod.OnLinkedMovement(0.5f);
        Assert.Same(frame.Transform, bush.Transform.Parent);
    }

    [Theory]
    [InlineData(DisassembleState.Assembled, 0.6f)]
    [InlineData(DisassembleState.InProgress, 0.6f)]
    [InlineData(DisassembleState.Disassembled, 1f)]
    public void A_squashed_spring_springs_out_to_its_free_length_only_when_its_part_is_off(DisassembleState state, float length)
    {
        using var run = new TestRun();
        var spring = Make<Spring>(run, "Return spring", part: false);
        // Only the y scale is squashed, so going back to 1 there must leave x and z as they are.
        spring.Transform.LocalScale = new Vector3(1, 0.6f, 1);
        spring.Object.Send("OnLinkedDisassemble", state);
        Assert.Equal(new Vector3(1, length, 1), spring.Transform.LocalScale);
    }
}
