/*
 * Drives the car by calling its control handlers directly, with a held time in seconds for the
 * arrows and an angle for the dragged wheel, then checks the fields it changed and the angles it
 * sent to its linked listeners. Build lays out the ground, chassis, wheels and listeners, and
 * needs a live TestRun first because it creates scene objects. Results held in the car's own
 * fields can be read straight after a call, while wheel, engine and shut-off results need frames
 * to pass. The last test covers a bicycle brake and needs neither the car nor the fixture.
 */
using System.Numerics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Physics.Wheels;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Core.Physics;
using Zantrel.Game.Core.Switches;
using Zantrel.Game.Machines.Vehicles;
using Zantrel.Game.Tests.Parts;
using DrivenCar = Zantrel.Game.Machines.Vehicles.Car;

namespace Zantrel.Game.Tests.Car;

/// <summary>The car's controls, gearbox and shut-off on a small two-wheeled fixture.</summary>
public sealed class CarTests
{
    private sealed record Rig(DrivenCar Car, Recorder Steering, Recorder Throttle, Recorder Brake, CarWheel Front, CarWheel Rear);

    /// <summary>A chassis with a steered front wheel and a driven rear wheel, each a part on a hub.</summary>
    private static Rig Build()
    {
        // The heights are chosen to meet: the ground box is 1 thick about y = 0, so its top is at
        // 0.5. The chassis stands at 0.9 and a hub 0.1 below it at 0.8, so a wheel part 0.6 high
        // reaches down to exactly 0.5. Changing one of these means changing the others.
        new SceneObject("Ground").Add<BoxCollider>().size = new Vector3(100, 1, 100);
        var root = new SceneObject("Car");
        root.Transform.Position = new Vector3(0, 0.9f, 0);
        root.Add<BoxCollider>().size = new Vector3(1, 0.2f, 3);
        // Mass and gravity are set here because the car has no Rigidbody yet; one appears after a
        // pedal has been pressed.
        var prep = root.Add<PrepRigidbody>();
        prep.mass = 400f;
        prep.useGravity = true;
        CarWheel Wheel(string name, float z)
        {
            // The part hangs on the hub, while the wheel collider is a separate child of the
            // chassis, so taking the part off does not by itself remove the collider. Its radius
            // of 0.3 is half the part's height of 0.6.
            var hub = SceneObject.Create(name + " hub", root.Transform, new Vector3(0, -0.1f, z));
            var part = PartScene.Part(name, hub.Transform, hub.Transform.Position, new Vector3(0.2f, 0.6f, 0.6f));
            var wc = SceneObject.Create(name + " collider", root.Transform, new Vector3(0, 0f, z)).Add<WheelCollider>();
            wc.radius = 0.3f;
            return new CarWheel { wheel = part, wheelHub = hub, wheelCollider = wc };
        }
        var front = Wheel("Front", 1f);
        front.isSteerWheel = true;
        var rear = Wheel("Rear", -1f);
        rear.isDriveWheel = true;
        var steering = PartScene.Listener("Steering");
        var throttle = PartScene.Listener("Throttle");
        var brake = PartScene.Listener("Brake");
        var car = root.Add<DrivenCar>();
        car.wheels = [front, rear];
        car.forwardDirection = Vector3.UnitZ;
        car.carUpAxis = Vector3.UnitY;
        car.gearRatios = [20f, 10f];
        car.maxTorque = 3000f;
        car.steerings = [steering.Object];
        car.throttles = [throttle.Object];
        car.brakes = [brake.Object];
        return new Rig(car, steering, throttle, brake, front, rear);
    }

    [Fact]
    public void Holding_an_arrow_steers_by_five_times_the_held_time_a_frame_and_a_step_to_the_limit_is_refused()
    {
        using var run = new TestRun();
        var rig = Build();
        run.Frames(1);
        rig.Car.OnRightArrow(0f);
        Assert.Equal(0f, rig.Car.tempSteer);
        Assert.Empty(rig.Steering.rotations);

        // Held times 1, 2, 3 ... seconds: steps of 5, 10, 15 ... until one would reach 360.
        for (int t = 1; t <= 14; t++) rig.Car.OnRightArrow(t);
        // The steps for 1 to 11 seconds add up to 5 × 66 = 330. The twelfth would add 60 and reach
        // 390, so it is dropped whole rather than clamped to 360, and the longer steps after it
        // fail too.
        Assert.Equal(330f, rig.Car.tempSteer);
        // A refused step sends nothing to the steering listener, hence 11 rotations from 14 calls.
        Assert.Equal(11, rig.Steering.rotations.Count);
        Assert.Equal(330f, rig.Steering.rotations[^1]);

        rig.Car.OnLeftArrow(2f);
        Assert.Equal(320f, rig.Car.tempSteer);
    }

    [Fact]
    public void Dragging_the_steering_wheel_sets_the_angle_without_limit_and_the_front_wheel_follows_it()
    {
        using var run = new TestRun();
        var rig = Build();
        run.Frames(1);
        rig.Car.OnForwardArrow(0.1f); // makes the body
        rig.Car.OnForwardArrow(0f);
        rig.Car.OnSteeringRotation(500f);
        Assert.Equal(500f, rig.Car.tempSteer);
        run.Frames(3, 0.02);
        // The wheel angle is the steering angle scaled by 30/360, so 500 gives about 41.67
        // degrees. The rear wheel is not marked as a steer wheel and stays at zero.
        Assert.Equal(30f * 500f / 360f, rig.Front.wheelCollider!.steerAngle, 0.001f);
        Assert.Equal(0f, rig.Rear.wheelCollider!.steerAngle);
    }

    [Fact]
    public void The_pedals_set_the_throttle_and_the_released_one_leaves_the_held_one_in_charge()
    {
        using var run = new TestRun();
        var rig = Build();
        run.Frames(1);
        Assert.Null(rig.Car.Rigidbody);
        rig.Car.OnForwardArrow(0f); // the first frame of a press
        Assert.Equal(0f, rig.Car.acceleration);
        Assert.Equal([0f], rig.Throttle.rotations);

        rig.Car.OnForwardArrow(0.25f);
        Assert.Equal(1f, rig.Car.acceleration);
        Assert.NotNull(rig.Car.Rigidbody);
        rig.Car.OnForwardArrow(0.75f);
        // Pedal travel grows with the held time and stops at 1: 0.25 s gives 0.5, and 0.75 s gives
        // 1 rather than 1.5.
        Assert.Equal([0f, 0.5f, 1f], rig.Throttle.rotations);

        rig.Car.OnBackArrow(0.1f);
        Assert.Equal(-1f, rig.Car.acceleration);
        // A held time of zero also arrives on release. The back arrow is still in charge here, so
        // this must not reset the acceleration to 0.
        rig.Car.OnForwardArrow(0f);
        Assert.Equal(-1f, rig.Car.acceleration);
        rig.Car.OnBackArrow(0f);
        Assert.Equal(0f, rig.Car.acceleration);
        Assert.Equal(0f, rig.Brake.rotations[^1]);
    }

    [Fact]
    public void Driving_runs_the_engine_between_its_limits_and_taking_off_the_drive_wheel_shuts_the_car_off_for_good()
    {
        using var run = new TestRun();
        var rig = Build();
        run.Frames(1);
        rig.Car.OnForwardArrow(0f);
        rig.Car.OnForwardArrow(0.5f);
        // Sixty frames of 0.02 s give 1.2 s of driving, enough to gain speed along +Z, the forward
        // direction set in Build.
        run.Frames(60, 0.02);
        Assert.InRange(rig.Car.engineRpm, rig.Car.engineMinRpm, rig.Car.engineMaxRpm);
        Assert.True(rig.Car.Rigidbody!.Velocity.Z > 0.2f, $"moving at {rig.Car.Rigidbody.Velocity}");
        // While it runs, the wheel collider carries the car and the wheel part's own collider is off.
        Assert.False(rig.Rear.wheel!.Get<Collider>()!.Enabled);

        rig.Rear.wheel.OnDisassemble();
        rig.Rear.wheel.OnDisassemble();
        Assert.True(rig.Rear.wheel.GetDisassembled());
        run.Frames(2, 0.02);
        Assert.False(rig.Car.canOn);
        // The front collider goes too, although its wheel part was never taken off: the shut-off
        // covers the whole car.
        Assert.False(rig.Front.wheelCollider!.Object.ActiveSelf);
        Assert.False(rig.Rear.wheelCollider!.Object.ActiveSelf);
        Assert.True(rig.Front.wheel!.Get<Collider>()!.Enabled, "the wreck rests on its solid tyres");

        rig.Car.OnBackArrow(0.5f); // a wreck ignores its pedals
        // The 1 is left over from the earlier forward press; an accepted back press would have
        // made it -1.
        Assert.Equal(1f, rig.Car.acceleration);
        run.Frames(30, 0.02);
        Assert.False(rig.Car.canOn);
    }

    /// <summary>
    /// The rows fit 100 + 10 × |angle|: 45 and -45 both give 550, 0 leaves the base of 100, and 180
    /// gives 1900.
    /// </summary>
    [Theory]
    [InlineData(45f, 550f)]
    [InlineData(-45f, 550f)]
    [InlineData(0f, 100f)]
    [InlineData(180f, 1900f)] // past the lever's travel the drag keeps rising
    public void A_brake_lever_sets_the_wheel_drag_by_its_angle(float angle, float drag)
    {
        using var run = new TestRun();
        var o = new SceneObject("Bicycle");
        var wheel = o.Add<Momentum>();
        var brake = o.Add<Brake>();
        brake.wheel = wheel;
        // No frame runs between this call and the check, so the drag has to be set within the call
        // itself.
        brake.OnLinkedRotation(angle);
        Assert.Equal(drag, wheel.drag, 0.001f);
    }
}
