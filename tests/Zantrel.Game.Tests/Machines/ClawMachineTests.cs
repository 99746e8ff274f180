/*
 * Tests a ClawMachine by calling its message methods directly, and after that two display pieces,
 * Rotation and For2DRot. Machine builds the cabinet in code, runs one frame and returns it in a
 * Rig with its claw head, stick and grab zone. Arrows and joystick set a drive that moves the
 * trolley over later frames, while the button sets clawOpening at once and ClawDrop follows it. A
 * prize is placed once the claw is down, and some frames are run for the zone to notice it before
 * a press tries to grab it.
 */
using System.Numerics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Core.Links;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Machines.Arcade;
using Zantrel.Game.Machines.Display;

namespace Zantrel.Game.Tests.Machines;

/// <summary>The claw machine's arrows, joystick and claw button, sent straight to a bare machine; and the turning display pieces.</summary>
public sealed class ClawMachineTests
{
    private const float Step = 0.02f;

    private sealed record Rig(ClawMachine Machine, Disassemble Head, Disassemble Stick, BoxCollider Zone);

    /// <summary>A machine with a claw head on a 0.4 drop, a grab zone under it, and a joystick of 30 degrees.</summary>
    private static Rig Machine(TestRun run)
    {
        var root = new SceneObject("Claw machine");
        var head = SceneObject.Create("Claw head", root.Transform, new Vector3(0, 2, 0)).Add<Disassemble>();
        head.constrainDirection = -Vector3.UnitY;
        head.constrainDistance = 0.4f;
        // The body hangs under the head, so the zone goes down and up with the claw.
        var body = SceneObject.Create("Claw body", head.Transform, new Vector3(0, -0.1f, 0));
        body.Add<Rigidbody>().isKinematic = true;
        var zone = body.Add<BoxCollider>();
        zone.size = new Vector3(0.2f);
        zone.isTrigger = true;
        // The zone's trigger messages land on the body, so the filter passes them to the machine
        // under other names. The two lists go by position: enter becomes OnGrabEnter and exit
        // becomes OnGrabExit.
        var router = body.Add<MessageFilter>();
        router.allowMessages = ["OnTriggerEnter", "OnTriggerExit"];
        router.translateMessages = ["OnGrabEnter", "OnGrabExit"];
        router.listeners = [root];
        var stick = SceneObject.Create("Joystick", root.Transform).Add<Disassemble>();
        stick.freeRotation = true;
        stick.rotationAngle = 30f;
        stick.disassembleOnExceedConstraint = false;
        var machine = root.Add<ClawMachine>();
        machine.clawTriangle = head;
        machine.clawBody = body;
        machine.grabCollider = zone;
        machine.joystick = stick;
        machine.stringRope = SceneObject.Create("String", root.Transform);
        // From the middle to a limit is 1, which at a speed of 0.5 takes 2 seconds, or 100 frames
        // of Step.
        machine.leftLimit = -1f;
        machine.rightLimit = 1f;
        machine.backLimit = -1f;
        machine.forwardLimit = 1f;
        machine.trolleySpeed = 0.5f;
        machine.clawSpeed = 1f;
        run.Frames(1, Step);
        return new Rig(machine, head, stick, zone);
    }

    /// <summary>
    /// Without gravity the toy stays where it is put, so a later change of height comes from the
    /// claw.
    /// </summary>
    private static Rigidbody Prize(Vector3 at)
    {
        var toy = new SceneObject("Toy");
        toy.Transform.Position = at;
        var body = toy.Add<Rigidbody>();
        body.useGravity = false;
        toy.Add<SphereCollider>().radius = 0.03f;
        return body;
    }

    [Fact]
    public void A_released_arrow_frees_its_axis_unless_the_other_arrow_holds_it()
    {
        using var run = new TestRun();
        var m = Machine(run).Machine;
        m.OnRightArrow(0.1f);
        m.OnLeftArrow(0f);
        Assert.Equal(1f, m.leftRight);
        m.OnRightArrow(0f);
        Assert.Equal(0f, m.leftRight);
        m.OnBackArrow(0.1f);
        m.OnForwardArrow(0f);
        Assert.Equal(-1f, m.forwardBack);

        // Held at a limit the trolley stays there and its motor loop has nothing to say about it.
        m.OnRightArrow(0.1f);
        // 300 frames are 6 seconds, enough for 3 units at a speed of 0.5, so both axes run well
        // into their limits. The back arrow was never released, which is why trolleyY ends at -1.
        run.Frames(300, Step);
        Assert.Equal(1f, m.trolleyX);
        Assert.Equal(-1f, m.trolleyY);

        // A drive taken off while its arrow is held lets go of that axis for good.
        m.OnDisableXMovement(DisassembleState.Disassembled);
        Assert.Equal(0f, m.leftRight);
        m.OnLeftArrow(0.1f);
        Assert.Equal(0f, m.leftRight);
        m.OnForwardArrow(0.1f);
        Assert.Equal(1f, m.forwardBack);
    }

    /// <summary>
    /// Half of the stick's 30 degrees is 15, so 14 gives nothing and 16 gives full drive. Tilt
    /// about x drives forward when positive; tilt about z drives right when negative, hence the
    /// turned signs in the last two rows.
    /// </summary>
    [Theory]
    [InlineData(14f, 0f, 0f, 0f)]
    [InlineData(16f, 0f, 1f, 0f)]
    [InlineData(-20f, 0f, -1f, 0f)]
    [InlineData(0f, 20f, 0f, -1f)]
    [InlineData(0f, -16f, 0f, 1f)]
    public void The_joystick_drives_at_full_speed_past_half_its_angle_and_not_at_all_inside_it(float x, float z, float forward, float right)
    {
        using var run = new TestRun();
        var rig = Machine(run);
        rig.Stick.Transform.LocalEulerAngles = new Vector3(x, 0, z);
        rig.Machine.OnLinkedRotationFree(rig.Stick.Transform.LocalRotation);
        Assert.Equal(forward, rig.Machine.joyForwardBack);
        Assert.Equal(right, rig.Machine.joyLeftRight);

        rig.Machine.OnDragStop();
        Assert.Equal(0f, rig.Machine.joyForwardBack + rig.Machine.joyLeftRight);
        Assert.Equal(Vector3.Zero, rig.Stick.Transform.LocalEulerAngles);
    }

    [Fact]
    public void Arrow_and_joystick_together_run_at_twice_the_speed()
    {
        using var run = new TestRun();
        var rig = Machine(run);
        rig.Machine.OnRightArrow(0.1f);
        rig.Stick.Transform.LocalEulerAngles = new Vector3(0, 0, -25f);
        rig.Machine.OnLinkedRotationFree(rig.Stick.Transform.LocalRotation);
        run.Frames(50, Step);
        // One second at 0.5 from the arrow plus 0.5 from the stick; either alone would only reach
        // 0.5.
        Assert.Equal(1f, rig.Machine.trolleyX, 3);
    }

    [Fact]
    public void The_button_opens_a_closed_claw_closes_an_open_one_on_a_prize_and_opens_it_again_to_let_the_prize_go()
    {
        using var run = new TestRun();
        var rig = Machine(run);
        var m = rig.Machine;
        m.stringMotorSound = new Zantrel.Engine.Audio.AudioClip("winch", 48000, 1, new float[48000]);
        m.OnLinkedTouch(true);
        // The winch is heard from the machine itself, moving with it.
        Assert.Single(m.Transform.Children, c => c.Object.Name == ClawMachine.StringMotorSoundName);
        // 40 frames are 0.8 seconds, twice what a drop of 0.4 takes at a claw speed of 1.
        run.Frames(40, Step);
        Assert.Equal(0.4f, m.ClawDrop, 4);

        // A prize whose middle is in the zone is taken, and the claw goes half way up with it.
        var prize = Prize(rig.Zone.Transform.Position + new Vector3(0.05f, 0, 0));
        run.Frames(10, Step);
        Assert.Same(prize.Object, m.grabbedObject);
        m.OnLinkedTouch(true);
        Assert.True(m.IsHolding);
        // clawOpening is the aim and changes with the press: half of the 0.4 drop when a prize is
        // held. ClawDrop gets there over the next frames.
        Assert.Equal(0.2f, m.clawOpening);
        run.Frames(40, Step);
        Assert.Equal(0.2f, m.ClawDrop, 4);
        Assert.Equal(rig.Zone.Transform.Position.Y, prize.Position.Y, 2);

        // Pressed on a claw closed on a prize, it opens and drops the prize instead of taking it again.
        m.OnLinkedTouch(true);
        run.Frames(1, Step);
        Assert.False(m.IsHolding);
        Assert.Equal(0.4f, m.clawOpening);
        // Only one frame has passed since the claw let go, so the prize is still in the zone and
        // is taken again.
        m.OnLinkedTouch(true);
        Assert.Equal(0.2f, m.clawOpening);
    }

    [Fact]
    public void A_prize_only_touching_the_zone_is_not_taken_and_the_claw_closes_all_the_way()
    {
        using var run = new TestRun();
        var rig = Machine(run);
        var m = rig.Machine;
        m.OnLinkedTouch(true);
        run.Frames(40, Step);
        // The zone reaches 0.1 from its middle. A toy of radius 0.03 at 0.12 has its near side at
        // 0.09, inside, and its middle outside, so it becomes grabbedObject yet is not held.
        Prize(rig.Zone.Transform.Position + new Vector3(0.12f, 0, 0));
        run.Frames(10, Step);
        Assert.NotNull(m.grabbedObject);
        m.OnLinkedTouch(true);
        Assert.False(m.IsHolding);
        Assert.Equal(0f, m.clawOpening);
    }

    [Fact]
    public void Without_its_string_or_with_its_claw_off_the_claw_is_dead_but_the_trolley_runs_on()
    {
        using var run = new TestRun();
        var rig = Machine(run);
        var m = rig.Machine;
        m.stringRope!.Destroy();
        run.Frames(1, Step);
        m.OnLinkedTouch(true);
        Assert.Equal(0f, m.clawOpening);

        m.OnDisableClaw(DisassembleState.Disassembled);
        m.OnRightArrow(0.1f);
        run.Frames(10, Step);
        Assert.True(m.trolleyX > 0f);

        // The right arrow is still held, so an unchanged trolleyX shows that the machine itself
        // has stopped, not that it lost its input.
        m.OnLinkedDisassemble(DisassembleState.Disassembled);
        float x = m.trolleyX;
        run.Frames(10, Step);
        Assert.Equal(x, m.trolleyX);
    }

    [Fact]
    public void The_topper_spins_and_rocks_and_the_sign_sways_within_its_tilt_and_both_rest_once_taken_off()
    {
        using var run = new TestRun();
        var topper = new SceneObject("Topper").Add<Rotation>();
        var part = topper.Object.Add<Disassemble>();
        var sign = new SceneObject("Sign");
        sign.Transform.EulerAngles = new Vector3(0, 30, 0);
        sign.Add<For2DRot>();
        var signPart = sign.Add<Disassemble>();
        run.Frames(1, Step);
        run.Frames(250, Step);
        // Both angles follow the run's clock. At 5 seconds they would be 5 x 2.5 = 12.5 about y
        // and (20 - 5) x 0.5 = 7.5 about x.
        float t = (float)run.Runtime.Clock.Now;
        Vector3 turned = topper.Transform.EulerAngles;
        Assert.Equal(Scalar360(t * 2.5f), turned.Y, 1);
        Assert.Equal(Scalar360((20f - t) * 0.5f), turned.X, 1);

        float least = 0f, most = 0f;
        // Sixty looks half a second apart cover 30 seconds of swing. DeltaAngle turns an angle
        // such as 350 into -10, so that a lean to either side can be compared.
        for (int i = 0; i < 60; i++)
        {
            run.Frames(25, Step);
            Vector3 e = sign.Transform.EulerAngles;
            float tilt = Zantrel.Engine.Maths.Scalar.DeltaAngle(0f, e.X);
            Assert.InRange(tilt, -11.41f, 11.41f);
            Assert.Equal(30f, e.Y, 2);
            (least, most) = (MathF.Min(least, tilt), MathF.Max(most, tilt));
        }
        // Over a whole swing it leans out to both sides.
        Assert.True(least < -10f && most > 10f, $"the sign swung only from {least:F1} to {most:F1} degrees");

        part.TakeOff();
        signPart.TakeOff();
        Quaternion still = topper.Transform.Rotation, hung = sign.Transform.Rotation;
        run.Frames(50, Step);
        Assert.True(Quaternion.Dot(still, topper.Transform.Rotation) > 0.9999f, "off its post it is left alone");
        Assert.True(Quaternion.Dot(hung, sign.Transform.Rotation) > 0.9999f, "off its hooks it is left alone");
    }

    /// <summary>
    /// Brings an expected angle into 0 to 360 before it is compared; past 20 seconds the topper's x
    /// angle turns negative, and -2 becomes 358.
    /// </summary>
    private static float Scalar360(float degrees) => Zantrel.Engine.Maths.Scalar.Repeat(degrees, 360f);
}
