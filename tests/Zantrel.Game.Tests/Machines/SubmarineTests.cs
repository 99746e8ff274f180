using System.Numerics;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Physics;
using Zantrel.Game.Machines.Vehicles;
using Zantrel.Game.Machines.Water;
using Zantrel.Game.Tests.Parts;

namespace Zantrel.Game.Tests.Machines;

/// <summary>The submarine's thrust, steering, dive, tubes and sinking on a small boat in still air, with no water under it.</summary>
public sealed class SubmarineTests
{
    /// <summary>Counts the shots a tube is told to fire.</summary>
    private sealed class Tube : Component
    {
        public int fired;

        public void OnBomb() => fired++;
    }

    private sealed record Rig(Submarine Sub, Disassemble Left, Disassemble Right, Disassemble Rudder, Disassemble Plane, Tube[] Tubes, Recorder[] Doors, Recorder Mover);

    /// <summary>A weightless boat 10 long along z, its screws and rudder at the stern, two tubes in the bow.</summary>
    private static Rig Build()
    {
        var root = new SceneObject("Submarine");
        root.Add<BoxCollider>().size = new Vector3(1, 1, 10);
        var prep = root.Add<PrepRigidbody>();
        prep.mass = 100f;
        var sub = root.Add<Submarine>();
        var t = root.Transform;
        var left = PartScene.Part("Left propeller", t, new Vector3(-0.4f, 0, -5.2f));
        var right = PartScene.Part("Right propeller", t, new Vector3(0.4f, 0, -5.2f));
        var rudder = PartScene.Part("Rudder", t, new Vector3(0, 0, -5.4f));
        var plane = PartScene.Part("Diving plane", t, new Vector3(0.8f, 0, 4f));
        var tubes = new[] { -0.2f, 0.2f }.Select(x => PartScene.Part("Tube", t, new Vector3(x, 0, 4.5f)).Object.Add<Tube>()).ToArray();
        var doors = new[] { -0.2f, 0.2f }.Select(x => PartScene.Part("Bow cap", t, new Vector3(x, 0, 5.05f)).Object.Add<Recorder>()).ToArray();
        var mover = PartScene.Listener("Camera mover");
        sub.leftPropeller = new Submarine.Propeller { propeller = left };
        sub.rightPropeller = new Submarine.Propeller { propeller = right };
        sub.rudder = rudder;
        sub.forwardDirection = new Vector3(0, 0, 500);
        sub.boatUpAxis = Vector3.UnitY;
        sub.divingPlanes = [plane.Object];
        sub.torpedoTubes = [.. tubes.Select(x => x.Object)];
        sub.torpedoDoors = [.. doors.Select(x => x.Object)];
        sub.cameraMovers = [mover.Object];
        sub.minDepth = -1f;
        sub.maxDepth = -20f;
        return new Rig(sub, left, right, rudder, plane, tubes, doors, mover);
    }

    private static Rigidbody Body(Rig rig) => rig.Sub.Rigidbody ?? throw new InvalidOperationException("no body");

    [Fact]
    public void The_left_throttle_pushes_at_the_middle_and_the_rudder_bends_both_into_a_turn_while_the_screws_turn_without_colliders()
    {
        using var run = new TestRun();
        var rig = Build();
        run.Frames(1, 0.02);
        // Only the right throttle: nothing at the middle, only its wash over the turned rudder.
        rig.Sub.HandleThrottle(0f, 6f);
        rig.Rudder.Transform.LocalRotation = Quaternion.AngleAxis(-30f, Vector3.UnitY);
        run.Frames(10, 0.02);
        var rb = Body(rig);
        Assert.True(rb.AngularVelocity.Y > 0.01f, $"the stern pushed aside turns it right: {rb.AngularVelocity}");
        float sideways = rb.Velocity.X, ahead = rb.Velocity.Z;
        Assert.True(ahead > 0f && ahead < 2f, $"ahead {ahead}");

        // Both ahead: far more way on, and the screws spin by a tenth of their throttle a step.
        Quaternion screw = rig.Left.Transform.LocalRotation;
        rig.Sub.HandleThrottle(6f, 0f);
        run.Frames(10, 0.02);
        Assert.True(rb.Velocity.Z > ahead + 0.5f, $"ahead {rb.Velocity.Z}");
        Assert.True(Quaternion.Dot(screw, rig.Left.Transform.LocalRotation) < 0.9999f, "the left screw turns");
        Assert.All(rig.Left.Object.GetAll<Collider>(), c => Assert.False(c.Enabled));
        // The rudder's push goes along its own axes, so it drove the stern aside as well as on: as
        // far aside for the way ahead as a rudder thirty degrees over turns it.
        Assert.InRange(sideways / ahead, -0.65f, -0.5f);
    }

    [Fact]
    public void A_screw_or_rudder_that_has_come_off_gives_no_thrust_gets_its_colliders_back_and_the_last_screw_held_in_a_drag_still_drives()
    {
        using var run = new TestRun();
        var rig = Build();
        run.Frames(1, 0.02);
        rig.Sub.HandleThrottle(6f, 6f);
        run.Frames(3, 0.02);
        Assert.All(rig.Left.Object.GetAll<Collider>(), c => Assert.False(c.Enabled));

        // Taken off while turning, the screw is a loose part again: its colliders come back and stay on.
        rig.Left.TakeOff();
        rig.Rudder.TakeOff();
        var rb = Body(rig);
        rb.Velocity = Vector3.Zero;
        rb.AngularVelocity = Vector3.Zero;
        run.Frames(10, 0.02);
        Assert.True(rig.Sub.canOn, "one screw is enough");
        Assert.True(rb.Velocity.Length() < 1e-3f, $"the throttle of a screw that is gone pushed it to {rb.Velocity}");
        Assert.All(rig.Left.Object.GetAllInChildren<Collider>(), c => Assert.True(c.Enabled));
        Assert.All(rig.Right.Object.GetAllInChildren<Collider>(), c => Assert.False(c.Enabled));

        // The last screw being drawn off its shaft is still on it; let go part way out, it keeps the
        // colliders the drag gave back, as the boat's screws do.
        rig.Right.constrainDirection = Vector3.UnitY;
        (rig.Right.constrainDistance, rig.Right.constrainMandatory) = (1f, true);
        Assert.True(rig.Right.StartDrag(rig.Right.Transform.Position + new Vector3(0, 0.1f, 0), true));
        Assert.Equal(DisassembleState.InProgress, rig.Right.disassembleState);
        run.Frames(5, 0.02);
        Assert.True(rig.Sub.canOn);
        Assert.NotNull(rig.Sub.Rigidbody);
        rig.Right.StopDrag();
        run.Frames(3, 0.02);
        Assert.Equal(DisassembleState.InProgress, rig.Right.disassembleState);
        Assert.All(rig.Right.Object.GetAllInChildren<Collider>(), c => Assert.True(c.Enabled));
        Assert.True(rig.Sub.canOn);

        // Gone, it stops for good where it is: no body any more.
        rig.Right.TakeOff();
        run.Frames(2, 0.02);
        Assert.False(rig.Sub.canOn);
        Assert.Null(rig.Sub.Rigidbody);
    }

    [Fact]
    public void The_wheel_turned_right_splits_the_throttles_as_the_right_arrow_does_and_turns_the_rudder()
    {
        using var run = new TestRun();
        var rig = Build();
        var rudder = rig.Rudder.Object.Add<Recorder>();
        run.Frames(1, 0.02);
        rig.Sub.OnRightArrow(0.5f);
        Assert.True(rig.Sub.leftThrottle > 0f && rig.Sub.rightThrottle < 0f, "the right arrow runs the left screw ahead");
        Assert.True(rig.Sub.steer > 0f);

        rig.Sub.OnSteeringRotation(150f);
        Assert.Equal(150f, rig.Sub.steer);
        Assert.Equal(120f, rig.Sub.leftThrottle);
        Assert.Equal(-120f, rig.Sub.rightThrottle);
        Assert.Equal(150f, rudder.rotations[^1]);
        rig.Sub.OnSteeringRotation(-40f);
        Assert.Equal((-40f, 40f), (rig.Sub.leftThrottle, rig.Sub.rightThrottle));
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(120)]
    public void A_held_arrow_runs_the_throttle_as_far_in_a_second_at_any_frame_rate_and_a_step_past_the_limit_is_refused(int fps)
    {
        using var run = new TestRun();
        var rig = Build();
        run.Frames(1, 1.0 / fps);
        for (int i = 1; i <= fps * 0.6f; i++)
        {
            rig.Sub.OnForwardArrow(i / (float)fps);
            run.Frames(1, 1.0 / fps);
        }
        // Held 0.6 s: 5 a sixtieth for each second held, summed, is about 54.
        Assert.InRange(rig.Sub.leftThrottle, 50f, 58f);
        Assert.Equal(rig.Sub.leftThrottle, rig.Sub.rightThrottle);
        for (int i = 1; i <= fps * 2; i++)
        {
            rig.Sub.OnForwardArrow(0.6f + i / (float)fps);
            run.Frames(1, 1.0 / fps);
        }
        Assert.InRange(rig.Sub.leftThrottle, 100f, Submarine.ThrottleLimit - 1e-3f);
    }

    [Fact]
    public void The_dive_pushes_down_to_the_deepest_and_stops_there_and_the_planes_swing_without_colliders_while_a_button_is_held()
    {
        using var run = new TestRun();
        var rig = Build();
        var planeHears = rig.Plane.Object.Add<Recorder>();
        run.Frames(1, 0.02);
        for (int i = 1; i <= 60; i++)
        {
            rig.Sub.OnDescentArrow(i / 60f);
            run.Frames(1);
        }
        Assert.True(rig.Sub.dive > 250f, $"dive {rig.Sub.dive}");
        Assert.Equal(rig.Sub.dive, planeHears.rotations[^1]);
        Assert.False(rig.Plane.Get<Collider>()!.Enabled);
        Assert.True(Body(rig).Velocity.Y < -0.05f, $"it goes down at {Body(rig).Velocity}");
        rig.Sub.OnDescentArrow(0f);
        run.Frames(1, 0.02);
        Assert.True(rig.Plane.Get<Collider>()!.Enabled);

        // At the deepest the dive is spent, and the planes keep their angle.
        rig.Sub.Transform.Position = new Vector3(0, -21f, 0);
        run.Frames(2, 0.02);
        Assert.Equal(0f, rig.Sub.dive);
        Assert.NotEqual(0f, planeHears.rotations[^1]);

        // The ascent counts the dive down past its limit by one step at most.
        rig.Sub.diveRate = 20f;
        for (int i = 1; i <= 120; i++) rig.Sub.OnAscentArrow(i / 60f);
        Assert.InRange(rig.Sub.dive, -20f - 10f * 2f, -20f);
    }

    [Fact]
    public void A_press_opens_the_next_cap_fires_its_tube_a_second_later_and_shuts_it_skipping_a_tube_that_has_come_off()
    {
        using var run = new TestRun();
        var rig = Build();
        var sub = rig.Sub;
        run.Frames(1, 0.02);
        sub.OnFireTorpedo();
        Assert.Equal(1, sub.torpedoDoorState);
        Assert.All(rig.Doors[0].Object.GetAll<Collider>(), c => Assert.False(c.Enabled));
        sub.OnFireTorpedo();
        run.Frames(49, 0.02);
        Assert.Equal(0, rig.Tubes[0].fired);
        run.Frames(2, 0.02);
        Assert.Equal(1, rig.Tubes[0].fired);
        Assert.Equal(-1, sub.torpedoDoorState);
        Assert.True(rig.Doors[0].rotations.Max() > 0.95f);
        run.Frames(52, 0.02);
        Assert.Equal(0, sub.torpedoDoorState);
        Assert.Equal(1, sub.torpedoIdx);
        Assert.All(rig.Doors[0].Object.GetAll<Collider>(), c => Assert.True(c.Enabled));

        // The second tube taken off: the next press finds none after it and starts again at the first.
        rig.Tubes[1].Get<Disassemble>()!.TakeOff();
        sub.OnFireTorpedo();
        Assert.Equal(0, sub.torpedoDoorState);
        sub.OnFireTorpedo();
        Assert.Equal((1, 0), (sub.torpedoDoorState, sub.torpedoIdx));

        // A tube that comes off while its cap opens does not fire.
        rig.Tubes[0].Get<Disassemble>()!.TakeOff();
        run.Frames(110, 0.02);
        Assert.Equal(1, rig.Tubes[0].fired);
        Assert.Equal(0, rig.Tubes[1].fired);
    }

    [Fact]
    public void A_breached_hull_sinks_it_once_with_its_bubbles_and_groans_however_many_parts_report_afterwards()
    {
        using var run = new TestRun();
        var rig = Build();
        var buoyancy = rig.Sub.Object.Add<Buoyancy>();
        var bubbles = SceneObject.Create("Bubbles", rig.Sub.Transform, Vector3.Zero);
        bubbles.SetActive(false);
        rig.Sub.bubbles = [bubbles];
        rig.Sub.metalGroanSound = new AudioClip("groan", 48000, 1, new float[24000]);
        rig.Sub.sinkingSound = new AudioClip("sinking", 48000, 1, new float[24000]);
        run.Frames(1, 0.02);
        Assert.Null(rig.Sub.Rigidbody);

        rig.Sub.OnLinkedDisassemble(DisassembleState.InProgress);
        Assert.False(rig.Sub.Sunk);
        rig.Sub.OnLinkedDisassemble(DisassembleState.Disassembled);
        rig.Sub.OnLinkedDisassemble(DisassembleState.Disassembled);
        rig.Sub.OnLinkedDisassemble(DisassembleState.Disassembled);
        Assert.True(rig.Sub.Sunk);
        Assert.False(rig.Sub.canOn);
        Assert.False(buoyancy.Enabled);
        Assert.NotNull(rig.Sub.Rigidbody);
        Assert.True(bubbles.ActiveSelf);
        Assert.Equal(2, rig.Sub.Object.GetAllInChildren<AudioSource>().Count(s => s.Object.Name == Submarine.SoundName));
        Assert.Equal(["Disassembled"], rig.Mover.heard);
    }

    [Theory]
    [InlineData(-4.905f, 1f)]
    [InlineData(1f, 0f)]
    public void Bubbles_live_as_long_as_they_take_to_rise_to_the_surface(float height, float lifetime)
    {
        using var run = new TestRun();
        Engine.Physics.Physics.Gravity = new Vector3(0, -9.81f, 0);
        var o = new SceneObject("Bubbles");
        o.Transform.Position = new Vector3(3, height, 0);
        var emitter = o.Add<ParticleEmitter>();
        var b = o.Add<Bubbles>();
        run.Frames(1);
        Assert.Equal(lifetime, emitter.lifetime, 3);
        Assert.Equal(height < 0f, b.inWater);
    }
}
