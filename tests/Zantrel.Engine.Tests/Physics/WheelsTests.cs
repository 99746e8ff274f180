/*
 * Drives a four-wheeled cart through rest, acceleration, braking, steering and hanging in the air,
 * and checks the wheel colliders against simple mechanics. Cart builds the ground, the body and
 * the wheels, front pair first, and the tests slice the array on that order. Most tests let the
 * cart settle before they apply torque or steering. The last test needs no scene and checks the
 * friction curve alone.
 */
using System.Numerics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Physics.Wheels;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Tests.Physics;

/// <summary>A box on four wheel colliders: it rests on its springs, drives, brakes, steers and hangs its wheels in the air.</summary>
public sealed class WheelsTests
{
    private const float Mass = 800f;
    private const float Radius = 0.3f;
    private const float Spring = 40000f;

    /// <summary>
    /// At the default height the wheels at full droop just touch the ground: 0.6 less 0.3 of
    /// suspension and 0.3 of radius is 0.
    /// </summary>
    private static (Rigidbody body, WheelCollider[] wheels) Cart(float height = 0.6f)
    {
        Scene.StaticBox("Ground", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200));
        var o = new SceneObject("Cart");
        o.Transform.Position = new Vector3(0, height, 0);
        o.Add<BoxCollider>().size = new Vector3(1.4f, 0.3f, 3f);
        var wheels = new List<WheelCollider>();
        foreach (var (x, z) in new[] { (0.7f, 1.2f), (-0.7f, 1.2f), (0.7f, -1.2f), (-0.7f, -1.2f) })
        {
            var w = SceneObject.Create("Wheel", o.Transform, new Vector3(x, 0f, z)).Add<WheelCollider>();
            w.radius = Radius;
            w.suspensionDistance = 0.3f;
            w.suspensionSpring.spring = Spring;
            // Each spring carries a quarter of the mass, and 2 * sqrt(spring * mass) is critical
            // damping. The factor 0.8 stays just below that, about 4525 here, so the cart settles
            // with little bounce.
            w.suspensionSpring.damper = 2f * 0.8f * MathF.Sqrt(Spring * Mass / 4f);
            wheels.Add(w);
        }
        var rb = o.Add<Rigidbody>();
        rb.mass = Mass;
        return (rb, wheels.ToArray());
    }

    [Fact]
    public void It_settles_on_its_springs_at_the_load_over_the_stiffness_and_stays_where_it_settled()
    {
        using var run = new TestRun();
        var (body, wheels) = Cart();
        run.Frames(180, 0.02);
        // Each wheel bears 200 * 9.81 = 1962, which presses its spring in by about 0.049 and
        // leaves an extension near 0.251.
        float expectedExtension = 0.3f - Mass * 9.81f / 4f / Spring;
        foreach (var w in wheels)
        {
            Assert.True(w.isGrounded);
            Assert.Equal(expectedExtension, w.Extension, 0.01f);
            Assert.Equal(Mass / 4f, w.SprungMass, 0.01f);
        }
        Vector3 settled = body.Transform.Position;
        run.Frames(250, 0.02);
        Assert.True(Vector3.Distance(settled, body.Transform.Position) < 0.002f, $"crept to {body.Transform.Position}");
        Assert.True(Vector3.Dot(body.Transform.Up, Vector3.UnitY) > 0.9999f);
    }

    [Fact]
    public void Sub_steps_set_on_one_wheel_hold_for_every_wheel_of_the_body_by_its_speed()
    {
        using var run = new TestRun();
        var (body, wheels) = Cart();
        // Below a speed of 5 the wheels take 4 sub-steps, above it 2. Only the first wheel is
        // configured, yet all of them must report the count.
        wheels[0].ConfigureVehicleSubsteps(5f, 4, 2);
        run.Frames(20, 0.02);
        Assert.All(wheels, w => Assert.Equal(4, w.SubstepsUsed));
        body.Velocity = new Vector3(0, 0, 10f);
        run.Frames(1, 0.02);
        Assert.All(wheels, w => Assert.Equal(2, w.SubstepsUsed));
    }

    [Fact]
    public void Motor_torque_drives_it_forward_rolling_the_wheels_and_the_brakes_bring_it_to_a_stop()
    {
        using var run = new TestRun();
        var (body, wheels) = Cart();
        run.Frames(60, 0.02);
        // The last two wheels are the rear pair. The front wheels get no torque, so the one
        // measured below turns only because the ground rolls it.
        foreach (var w in wheels[2..]) w.motorTorque = 400f;
        run.Frames(150, 0.02);
        float speed = body.Velocity.Z;
        Assert.True(speed > 3f, $"speed {speed}");
        Assert.True(MathF.Abs(body.Velocity.X) < 0.05f);
        // Rolling, not spinning: the tread keeps to the ground speed.
        float treadSpeed = wheels[0].rpm * 2f * MathF.PI / 60f * Radius;
        Assert.Equal(speed, treadSpeed, speed * 0.05f);

        foreach (var w in wheels)
        {
            w.motorTorque = 0f;
            w.brakeTorque = 3000f;
        }
        run.Frames(200, 0.02);
        // Only the horizontal speed is checked, as the springs may still move the body a little up
        // and down.
        Assert.True(new Vector2(body.Velocity.X, body.Velocity.Z).Length() < 0.05f, $"still moving at {body.Velocity}");
        // The brake must hold the wheels at exactly zero and not swing them into turning
        // backwards.
        Assert.All(wheels, w => Assert.Equal(0f, w.rpm));
    }

    [Fact]
    public void Steered_front_wheels_turn_it_towards_their_side()
    {
        using var run = new TestRun();
        var (body, wheels) = Cart();
        run.Frames(60, 0.02);
        foreach (var w in wheels[2..]) w.motorTorque = 300f;
        foreach (var w in wheels[..2]) w.steerAngle = 20f;
        run.Frames(150, 0.02);
        Vector3 heading = body.Transform.TransformDirection(Vector3.UnitZ);
        // The x part of the heading is the sine of the turn, so 0.3 asks for more than about 17
        // degrees towards +X.
        Assert.True(heading.X > 0.3f, $"heading {heading}");
        Assert.True(Vector3.Dot(body.Transform.Up, Vector3.UnitY) > 0.95f);
    }

    [Fact]
    public void In_the_air_a_wheel_hangs_at_full_droop_and_its_brake_stops_its_spin()
    {
        using var run = new TestRun();
        var (body, wheels) = Cart(height: 5f);
        // Without gravity the cart stays up, so no wheel can reach the ground during the frames
        // below.
        body.useGravity = false;
        var w = wheels[0];
        w.motorTorque = 50f;
        run.Frames(20, 0.02);
        Assert.False(w.isGrounded);
        Assert.Equal(w.suspensionDistance, w.Extension);
        Assert.True(w.rpm > 10f);
        w.GetWorldPose(out var p, out _);
        // The wheel's pose hangs below its mount by the whole suspension travel, here 0.3.
        Assert.Equal(w.Transform.Position.Y - w.suspensionDistance, p.Y, 0.001f);

        w.motorTorque = 0f;
        w.brakeTorque = 100f;
        run.Frames(20, 0.02);
        Assert.Equal(0f, w.rpm);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.2f, 0.5f)] // half way up to the peak
    [InlineData(0.4f, 1f)] // the peak
    [InlineData(-0.4f, -1f)] // slip either way
    [InlineData(0.6f, 0.75f)] // half way down to sliding
    [InlineData(5f, 0.5f)] // sliding
    public void The_friction_curve_rises_to_its_peak_and_falls_to_its_sliding_value(float slip, float expected)
    {
        // Stiffness is left unset, and the first check needs that to act as a factor of 1. Setting
        // it to 2 must then double the whole curve.
        var curve = new WheelFrictionCurve { extremumSlip = 0.4f, extremumValue = 1f, asymptoteSlip = 0.8f, asymptoteValue = 0.5f };
        Assert.Equal(expected, curve.Evaluate(slip), 0.001f);
        curve.stiffness = 2f;
        Assert.Equal(2f * expected, curve.Evaluate(slip), 0.001f);
    }
}
