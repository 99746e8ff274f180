/*
 * Checks the parts that follow a motor's angle: a gear, a crank shaft, a swinging head and a gear
 * train driven by a real motor. Angles are mostly fed in by hand through OnLinkedMotor, and the
 * resulting local rotation or position is compared with the worked value. The Gear helper builds a
 * gear with a Driven component behind it, whose lists show what the gear passes on.
 */
using System.Numerics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Machines.Motors;
using static Zantrel.Game.Tests.Links.LinkScene;

namespace Zantrel.Game.Tests.Machines;

public sealed class MotorLinkedTests
{
    /// <summary>
    /// Builds a gear on the given axis, whose length is also the gear ratio and whose sign sets the
    /// direction. The null in front of the real listener checks that an empty entry is passed over.
    /// setUp is called before the first frame, so what it adds is there when the gear first runs.
    /// </summary>
    private static (MotorLinked Gear, Driven Next) Gear(TestRun run, Vector3 axis, Action<SceneObject>? setUp = null)
    {
        var next = Driven.Make();
        var gear = new SceneObject("Gear").Add<MotorLinked>();
        gear.linkedRotationDirection = axis;
        gear.motorListeners = [null, next.Object];
        setUp?.Invoke(gear.Object);
        run.Frames(1);
        return (gear, next);
    }

    [Fact]
    public void A_gear_only_records_its_first_angle_then_turns_by_the_change_times_its_ratio_and_passes_every_angle_on()
    {
        using var run = new TestRun();
        var (gear, next) = Gear(run, new Vector3(0, 0, 0.5f));
        // The first angle is only a starting point. From there 160 is a change of 60, which at
        // ratio 0.5 turns the gear 30 degrees; repeating 160 adds nothing, and 120 takes 20 off
        // again.
        gear.OnLinkedMotor(100f);
        Assert.Equal(Quaternion.Identity, gear.Transform.LocalRotation);
        gear.OnLinkedMotor(160f);
        Assert.Equal(30f, TurnAbout(gear.Transform.LocalRotation, Vector3.UnitZ), 3);
        gear.OnLinkedMotor(160f);
        Assert.Equal(30f, TurnAbout(gear.Transform.LocalRotation, Vector3.UnitZ), 3);
        gear.Object.Send("OnLinkedMotor", 120f); // backwards
        Assert.Equal(10f, TurnAbout(gear.Transform.LocalRotation, Vector3.UnitZ), 3);
        Assert.Equal([100f, 160f, 160f, 120f], next.angles);
    }

    [Fact]
    public void A_gear_stops_following_for_good_once_a_linked_part_leaves_and_while_its_own_part_is_off()
    {
        using var run = new TestRun();
        var (gear, next) = Gear(run, Vector3.UnitZ, o => o.Add<Disassemble>().outOfBoundsDestroy = false);
        var part = gear.Object.Get<Disassemble>()!;
        gear.OnLinkedMotor(0f);
        part.disassembleState = DisassembleState.Disassembled;
        // Ignored while the part is off: it neither turns the gear, nor reaches the listener, nor
        // moves the starting point. That is why the next angle, 90, turns the gear the full 90
        // degrees from 0 and not 45.
        gear.OnLinkedMotor(45f);
        part.isExploded = true; // a blown-off gear keeps turning
        gear.OnLinkedMotor(90f);
        Assert.Equal(90f, TurnAbout(gear.Transform.LocalRotation, Vector3.UnitZ), 3);

        gear.OnLinkedDisassemble(DisassembleState.InProgress);
        // Putting the linked part back does not undo the break, so 120 is neither followed nor
        // passed on.
        gear.OnLinkedDisassemble(DisassembleState.Assembled);
        gear.OnLinkedMotor(120f);
        Assert.Equal(90f, TurnAbout(gear.Transform.LocalRotation, Vector3.UnitZ), 3);
        Assert.Equal([0f, 90f], next.angles);
    }

    [Fact]
    public void A_gear_switches_the_colliders_of_the_parts_nearest_above_them_and_passes_the_call_on()
    {
        using var run = new TestRun();
        var (gear, next) = Gear(run, Vector3.UnitZ);
        gear.renableCollisionsOnDisassemble = false;
        // The collider sits on the tooth and the part on the rim above it, so the gear has to look
        // upwards from the collider to find which part decides.
        var tooth = SceneObject.Create("Tooth", SceneObject.Create("Rim", gear.Transform).Transform);
        var collider = tooth.Add<BoxCollider>();
        var rimPart = tooth.Transform.Parent!.Object.Add<Disassemble>();
        rimPart.outOfBoundsDestroy = false;
        run.Frames(1);

        gear.Object.Send("SetColliders", false);
        Assert.False(collider.Enabled);
        // The part takes over the gear's own renableCollisionsOnDisassemble, set to false above.
        Assert.False(rimPart.renableCollisionsOnDisassemble);
        gear.SetDisassembleRenable(true);
        Assert.True(rimPart.renableCollisionsOnDisassemble);
        Assert.Equal(["colliders False", "renable True"], next.heard);

        rimPart.disassembleState = DisassembleState.Disassembled;
        gear.SetColliders(true);
        Assert.False(collider.Enabled); // its part is off: left alone
    }

    /// <summary>
    /// The shaft goes by the angle itself, not the change since the last report, so a single call
    /// gives the full travel: radius 0.5 at 90 degrees moves it from 2 to 2.5 along Y, and at 270
    /// to 1.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(90f, 0.5f)]
    [InlineData(180f, 0f)]
    [InlineData(270f, -0.5f)]
    public void A_crank_shaft_slides_its_radius_times_the_sine_of_the_angle(float angle, float travel)
    {
        using var run = new TestRun();
        var shaft = new SceneObject("Piston").Add<MotorLinearShaft>();
        shaft.Transform.LocalPosition = new Vector3(1, 2, 3);
        (shaft.linkedTranslationDirection, shaft.radius) = (Vector3.UnitY, 0.5f);
        run.Frames(1);
        shaft.OnLinkedMotor(angle);
        AssertNear(new Vector3(1, 2 + travel, 3), shaft.Transform.LocalPosition);
    }

    [Fact]
    public void A_swing_follows_the_crank_through_the_gear_ratio_and_holds_where_it_is_when_freed_of_the_drive()
    {
        using var run = new TestRun();
        var head = new SceneObject("Head").Add<MotorLinkedSwing>();
        head.Transform.LocalRotation = Quaternion.AngleAxis(10f, Vector3.UnitY);
        (head.amplitude, head.ratio) = (40f, 0.1f);
        run.Frames(1);
        head.OnLinkedMotor(500f); // counts from here
        Assert.Equal(10f, TurnAbout(head.Transform.LocalRotation, Vector3.UnitY), 3);
        // 900 degrees past the start at ratio 0.1 put the crank at 90, where the sine is 1: the 40
        // of amplitude goes on top of the 10 the head began with.
        head.OnLinkedMotor(1400f); // crank at 90 degrees
        Assert.Equal(50f, TurnAbout(head.Transform.LocalRotation, Vector3.UnitY), 3);

        head.OnLinkedTouch(false);
        head.OnLinkedMotor(2300f);
        Assert.Equal(50f, TurnAbout(head.Transform.LocalRotation, Vector3.UnitY), 3);
        head.OnLinkedToggle();
        // The 900 degrees that went by while freed are not caught up. Only the 1800 since 2300
        // count, adding 180 to the crank's 90; at 270 the sine is -1, so the head stands at 10
        // less 40.
        head.OnLinkedMotor(4100f); // crank at 270 degrees
        Assert.Equal(-30f, TurnAbout(head.Transform.LocalRotation, Vector3.UnitY), 3);
    }

    [Fact]
    public void A_motor_drives_a_gear_train_through_its_listeners()
    {
        using var run = new TestRun();
        var (gear, _) = Gear(run, new Vector3(0, 0, -0.25f));
        var motor = new SceneObject("Rotor").Add<Motor>();
        (motor.linkedRotationDirection, motor.absoluteTotalRotation) = (Vector3.UnitZ, true);
        motor.motorListeners = [gear.Object];
        // A frame at rest lets the gear take 0 as its starting angle, so its turn can be compared
        // with the motor's whole rotation.
        run.Frames(1, 0.02);
        motor.OnLinkedTouch(true);
        run.Frames(20, 0.02);
        // The gear turns a quarter as far, the other way.
        Assert.Equal(-motor.TotalRotation.Z / 4f, TurnAbout(gear.Transform.LocalRotation, Vector3.UnitZ), 2);
    }
}
