/*
 * Drives a tank built from bare scene objects by calling its input handlers directly and reading
 * its public state. Each test opens a TestRun, has Build put a hull, wheels, tracks and a steering
 * recorder into it, then alternates handler calls with run.Frames. Steering shows in tempSteer as
 * soon as a handler returns, whereas wheel rotation, track distance, canOn and the shot are read
 * after fixed steps have run. The TestRun must come first, since Build already advances it by a
 * step.
 */
using System.Numerics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Machines.Vehicles;
using Zantrel.Game.Tests.Parts;
using Zantrel.Game.Tools.Projectiles;

namespace Zantrel.Game.Tests.Machines;

public sealed class TankTests
{
    private sealed record Rig(Tank Tank, Disassemble Sprocket, Disassemble LeftWheel, Disassemble RightWheel, Tank.TankWheel LeftTrack, Tank.TankWheel RightTrack, Recorder Lever);

    /// <summary>A hull floating still, with a sprocket, a road wheel and a track on each side and a steering lever.</summary>
    private static Rig Build(TestRun run)
    {
        var root = new SceneObject("Tank");
        var hull = SceneObject.Create("Hull", root.Transform);
        // Nothing lies under the hull, so with gravity on it would fall through the steps that
        // each test runs.
        hull.Add<Rigidbody>().useGravity = false;
        Disassemble Part(string name, float x) => PartScene.Part(name, hull.Transform, new Vector3(x, 0, 0));
        var sprocket = Part("Sprocket", -1);
        var (left, right) = (Part("Road wheel L", -1), Part("Road wheel R", 1));
        var tank = root.Add<Tank>();
        tank.tankBody = hull;
        tank.forwardDirection = Vector3.UnitZ;
        tank.carUpAxis = Vector3.UnitY;
        var lever = PartScene.Listener("Steering lever");
        tank.steering = lever.Object;
        // Order matters here: the Rig takes the two tracks out by index, 3 for the left and 4 for
        // the right. The sprocket is the one drive wheel, which is why the drag test works on it.
        tank.wheels =
        [
            new Tank.TankWheel { wheel = sprocket, isDriveWheel = true },
            new Tank.TankWheel { wheel = left, leftOrRight = -Vector3.UnitX },
            new Tank.TankWheel { wheel = right, leftOrRight = Vector3.UnitX },
            new Tank.TankWheel { wheel = Part("Track L", -1), isTrack = true, leftOrRight = -Vector3.UnitX },
            new Tank.TankWheel { wheel = Part("Track R", 1), isTrack = true, leftOrRight = Vector3.UnitX },
        ];
        // After this step canOn is true and the mounted wheels' colliders are off, the state from
        // which the tests start.
        run.Frames(1, RunClock.FixedDelta);
        return new Rig(tank, sprocket, left, right, tank.wheels[3], tank.wheels[4], lever);
    }

    /// <summary>
    /// For a turn about X alone the quaternion's X is the sine of half the angle, so twice the
    /// arcsine, times 57.29578, gives signed degrees: a turn of 5 has X = sin 2.5° = 0.0436, which
    /// comes back as 5. The clamp keeps a rounding error past 1 from giving NaN. With a turn about
    /// another axis mixed in, the result is no longer the angle.
    /// </summary>
    private static float TurnedAboutX(Transform t) => 2f * MathF.Asin(Math.Clamp(t.LocalRotation.X, -1f, 1f)) * 57.29578f;

    [Fact]
    public void Released_while_the_other_arrow_is_held_the_steering_stays_with_the_held_one()
    {
        using var run = new TestRun();
        var rig = Build(run);
        rig.Tank.OnRightArrow(0.5f);
        rig.Tank.OnRightArrow(0f);
        Assert.Equal([1f, 0f], rig.Lever.rotations);
        // An argument of 0 means release. Here the right arrow's release arrives while the left is
        // held, and it must not reset the steering to 0 as it did above.
        rig.Tank.OnLeftArrow(0.5f);
        rig.Tank.OnRightArrow(0f);
        Assert.Equal(-1f, rig.Tank.tempSteer);
    }

    /// <summary>
    /// The samples lie on both sides of the 15 degree dead zone, and the sign of the angle carries
    /// over to the steering: 20 gives 1, the same value the right arrow sends.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f)]
    [InlineData(-14f, 0f)]
    [InlineData(20f, 1f)]
    [InlineData(-20f, -1f)]
    public void The_steering_lever_dragged_past_fifteen_degrees_turns_that_way(float angle, float steer)
    {
        using var run = new TestRun();
        var rig = Build(run);
        rig.Tank.OnSteeringRotation(angle);
        Assert.Equal(steer, rig.Tank.tempSteer);
    }

    [Fact]
    public void Turning_left_on_the_spot_each_step_runs_the_inner_side_back_and_the_outer_on()
    {
        using var run = new TestRun();
        var rig = Build(run);
        rig.Tank.OnLeftArrow(0.5f);
        run.Frames(1, RunClock.FixedDelta);
        // One step turns each road wheel by 5 degrees, the two sides in opposite directions. Track
        // distance carries the opposite sign to the wheel on its side: the left wheel goes to -5
        // while the left track gains 0.1.
        Assert.Equal(-5f, TurnedAboutX(rig.LeftWheel.Transform), 2);
        Assert.Equal(5f, TurnedAboutX(rig.RightWheel.Transform), 2);
        Assert.Equal(0.1f, rig.LeftTrack.totalTrackDist, 4);
        Assert.Equal(-0.1f, rig.RightTrack.totalTrackDist, 4);
    }

    [Fact]
    public void A_forward_direction_within_rounding_of_zero_drives_nothing()
    {
        using var run = new TestRun();
        var rig = Build(run);
        // Not exactly zero, so a plain comparison with zero would miss it, and normalising it
        // would give a full unit Z and drive the tank.
        rig.Tank.forwardDirection = new Vector3(0, 0, 1e-6f);
        rig.Tank.OnLeftArrow(0.5f);
        run.Frames(1, RunClock.FixedDelta);
        Assert.Equal(0f, TurnedAboutX(rig.LeftWheel.Transform), 4);
        Assert.Equal(0f, rig.LeftTrack.totalTrackDist);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(30f, -7f)]
    [InlineData(-90f, 0f)]
    public void The_shell_flies_through_its_own_tank_wherever_the_gun_is_turned_and_laid(float traverse, float elevation)
    {
        using var run = new TestRun();
        var rig = Build(run);
        var hull = rig.Tank.tankBody!.Transform;
        var gun = SceneObject.Create("Gun", hull, new Vector3(0, 1, 0));
        // The right-hand factor applies first, so the gun is pitched and then swung about the
        // hull's Y. A positive turn about X dips the Z axis, hence the minus: an elevation of -7
        // lowers the muzzle by 7 degrees.
        gun.Transform.LocalRotation = Quaternion.AngleAxis(traverse, Vector3.UnitY) * Quaternion.AngleAxis(-elevation, Vector3.UnitX);
        var shell = SceneObject.Create("Shell", gun.Transform, new Vector3(0, 0, 1));
        shell.Add<Rigidbody>().isKinematic = true;
        shell.Add<Projectile>().velocity = new Vector3(0, 0, 100);
        // The template stays inactive under the gun, so the search for an active root named Shell
        // further down can match only a launched copy.
        shell.SetActive(false);
        rig.Tank.projectileTemplate = shell;
        // A part of the tank's own stands in the shot's road: a bin on the hull, just past the muzzle.
        Vector3 road = gun.Transform.TransformPoint(new Vector3(0, 0, 2.5f));
        var bin = PartScene.Part("Stowage bin", hull, road, new Vector3(1.5f, 1.5f, 0.4f));
        // Turned with the gun, the bin faces the shot squarely at each traverse, its centre 1.5
        // beyond the shell's starting point.
        bin.Transform.Rotation = gun.Transform.Rotation;
        run.Frames(1, RunClock.FixedDelta);

        rig.Tank.OnFire(0.5f);
        run.Frames(2, RunClock.FixedDelta);
        rig.Tank.OnFire(0f);
        run.Frames(10, RunClock.FixedDelta);
        // Single also fails if the one press has left two shells flying. A shell caught by the bin
        // would rest about 2.5 from the gun, far short of the 10 asked for.
        var flying = run.Runtime.Scenes.AllRoots().Single(o => o.Name == "Shell" && o.ActiveSelf);
        Assert.True(Vector3.Distance(flying.Transform.Position, gun.Transform.Position) > 10f, $"the shell stopped at {flying.Transform.Position}");
        Assert.Equal(DisassembleState.Assembled, bin.disassembleState);
    }

    [Fact]
    public void A_drive_wheel_being_dragged_stops_the_drive_until_it_is_home_again()
    {
        using var run = new TestRun();
        var rig = Build(run);
        Assert.True(rig.Tank.canOn);
        // The state is set by hand, so canOn changes only when the tank looks at its wheels again
        // in the next step.
        rig.Sprocket.disassembleState = DisassembleState.InProgress;
        run.Frames(1, RunClock.FixedDelta);
        Assert.False(rig.Tank.canOn);
        rig.Tank.OnForwardArrow(0.5f);
        Assert.Equal(0f, rig.Tank.acceleration);
        rig.Sprocket.disassembleState = DisassembleState.Assembled;
        run.Frames(1, RunClock.FixedDelta);
        Assert.True(rig.Tank.canOn);
    }

    [Fact]
    public void Rolled_past_a_quarter_turn_it_unlocks_the_turtle_once()
    {
        using var run = new TestRun();
        var rig = Build(run);
        // At 80 degrees the hull's up axis keeps only cos 80° = 0.17 of its upright part, which
        // already counts as off the ground. The hull stays tilted for three steps, yet the message
        // may be logged just once.
        rig.Tank.tankBody!.Transform.Rotation = Quaternion.AngleAxis(80f, Vector3.UnitZ);
        run.Frames(3, RunClock.FixedDelta);
        Assert.False(rig.Tank.isGrounded);
        Assert.Single(Zantrel.Game.Tests.Mechanics.Mechanics.Infos(run), m => m.Contains("TURTLETANK", StringComparison.Ordinal));
    }

    [Fact]
    public void A_road_wheel_taken_off_keeps_its_collider_through_the_next_shot()
    {
        using var run = new TestRun();
        var rig = Build(run);
        Assert.False(rig.LeftWheel.Get<Collider>()!.Enabled);
        // State and collider are set by hand to those of a loose wheel. The shot must neither
        // switch this collider off nor switch on that of the right wheel, which is still mounted.
        rig.LeftWheel.disassembleState = DisassembleState.Disassembled;
        rig.LeftWheel.Get<Collider>()!.Enabled = true;
        rig.Tank.OnFire(0.5f);
        run.Frames(2, RunClock.FixedDelta);
        Assert.True(rig.Tank.isFiring);
        Assert.True(rig.LeftWheel.Get<Collider>()!.Enabled, "the loose wheel lands on its collider");
        Assert.False(rig.RightWheel.Get<Collider>()!.Enabled);
    }
}
