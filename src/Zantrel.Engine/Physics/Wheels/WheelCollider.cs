using System.Numerics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Physics.Wheels;

/// <summary>
/// A wheel on a spring, simulated as a ray rather than a solid: each physics step a ray from the
/// top of the suspension travel finds the ground, the spring and damper push the body up at the
/// contact, and the tyre's friction curves push it along and across the ground. The wheel's own
/// spin is integrated against the engine's torque, the brakes and the road, so a driven wheel can
/// spin up and a braked one lock.
/// <para>
/// The object's position plus <see cref="center"/> is the wheel's centre with the suspension fully
/// up; the wheel hangs <see cref="suspensionDistance"/> lower at full droop, along the object's
/// down axis. The wheel rolls about the object's x axis and faces its z axis, turned about its y
/// axis by <see cref="steerAngle"/>. Forces go to the rigid body found above the object; without
/// one, or with a kinematic one, the wheel only hangs and spins down.
/// </para>
/// <para>
/// The tyre's force is capped each step by what would stop its slip outright, which keeps a
/// parked car parked where an uncapped curve would buzz; sub-steps split the step for the wheel's
/// spin, which is much stiffer than the body, and push the body once per sub-step.
/// </para>
/// </summary>
public sealed class WheelCollider : Component
{
    /// <summary>Offset of the wheel's centre (suspension fully up) in the object's frame.</summary>
    public Vector3 center;

    /// <summary>Rolling radius, scene units.</summary>
    public float radius = 0.5f;

    /// <summary>The wheel's own mass, for its spin.</summary>
    public float mass = 20f;

    /// <summary>Spin lost to bearings and air: torque per radian a second of spin.</summary>
    public float wheelDampingRate = 0.25f;

    /// <summary>
    /// Rolling resistance as a share of the load: the tyre's flexing works like a light brake that
    /// grows with the weight on the wheel, so a coasting car slows and a parked one stays put.
    /// </summary>
    public float rollingResistance = 0.015f;

    /// <summary>Suspension travel, scene units.</summary>
    public float suspensionDistance = 0.3f;

    /// <summary>How far above the contact point the wheel's forces act. Raising it towards the
    /// centre of mass takes the roll out of cornering.</summary>
    public float forceAppPointDistance;

    public SuspensionSpring suspensionSpring = new();
    public WheelFrictionCurve forwardFriction = new();
    public WheelFrictionCurve sidewaysFriction = new()
    {
        extremumSlip = 0.2f,
        extremumValue = 1f,
        asymptoteSlip = 0.5f,
        asymptoteValue = 0.75f,
    };

    /// <summary>Engine torque on the wheel, scene newton metres; its sign follows the wheel's forward.</summary>
    public float motorTorque;

    /// <summary>Brake torque, scene newton metres; always against the spin.</summary>
    public float brakeTorque;

    /// <summary>Layers the wheel stands on; leave out layers of pick proxies and tools.</summary>
    public int layerMask = Layers.Everything;

    /// <summary>Steer angle in degrees about the object's up axis, positive to the right.</summary>
    public float steerAngle;

    private float angularVelocity; // radians a second, positive rolling forward
    private float spinAngle; // degrees
    private float extension; // from the top of the travel, scene units
    private float lastCompression;
    private bool grounded;
    private WheelHit hit;
    private float speedThreshold = float.PositiveInfinity;
    private int stepsBelow = 1;
    private int stepsAbove = 1;
    private bool substepsSet;
    private readonly List<WheelCollider> siblings = [];

    /// <summary>Revolutions a minute, positive rolling forward.</summary>
    public float rpm => angularVelocity * 60f / (2f * MathF.PI);

    public bool isGrounded => grounded;

    /// <summary>The share of the body's mass this wheel carries: the body split evenly over its active wheels.</summary>
    public float SprungMass => GetInParent<Rigidbody>() is { } body ? SplitMass(body) : 0f;

    /// <summary>How many sub-steps the last physics step was cut into.</summary>
    public int SubstepsUsed { get; private set; } = 1;

    /// <summary>Where the wheel's centre stands along the travel now: 0 fully up.</summary>
    public float Extension => extension;

    /// <summary>
    /// Splits each physics step into <paramref name="below"/> sub-steps while the body is slower
    /// than <paramref name="threshold"/> and <paramref name="above"/> when faster. Set on any one
    /// wheel, it holds for every wheel of the same body.
    /// </summary>
    public void ConfigureVehicleSubsteps(float threshold, int below, int above)
    {
        substepsSet = true;
        speedThreshold = threshold;
        stepsBelow = Math.Max(1, below);
        stepsAbove = Math.Max(1, above);
    }

    /// <summary>The wheel's centre and turn as drawn: hanging on its spring, steered and spun.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        position = Transform.TransformPoint(center) - Transform.Up * extension;
        rotation = Transform.Rotation
            * Quaternion.CreateFromAxisAngle(Vector3.UnitY, steerAngle * Scalar.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, spinAngle * Scalar.Deg2Rad);
    }

    protected override void OnEnable()
    {
        grounded = false;
        extension = suspensionDistance;
    }

    protected override void FixedStep()
    {
        float dt = Time.FixedDelta;
        var body = GetInParent<Rigidbody>();
        if (body == null || body.isKinematic || !body.IsActiveAndEnabled)
        {
            grounded = false;
            extension = suspensionDistance;
            Spin(0f, dt);
            return;
        }
        float sprungMass = SplitMass(body);
        Vector3 bodySpin = body.Object.GetOrAdd<WheelBodyState>().SpinAtStepStart(body);

        Vector3 up = Transform.Up;
        Vector3 top = Transform.TransformPoint(center);
        if (!FindGround(body, top, up, out var ground))
        {
            grounded = false;
            extension = suspensionDistance;
            lastCompression = 0f;
            Spin(0f, dt);
            return;
        }

        extension = Math.Clamp(ground.distance - radius, 0f, suspensionDistance);
        float compression = suspensionDistance - extension;
        float compressionSpeed = grounded ? (compression - lastCompression) / dt : 0f;
        lastCompression = compression;
        grounded = true;
        float load = MathF.Max(0f, suspensionSpring.spring * compression + suspensionSpring.damper * compressionSpeed);

        Vector3 normal = ground.normal;
        Vector3 heading = Vector3.Transform(Vector3.UnitZ, Transform.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, steerAngle * Scalar.Deg2Rad));
        Vector3 forward = (heading - normal * Vector3.Dot(heading, normal)).Normalized();
        if (forward == Vector3.Zero) forward = heading;
        Vector3 sideways = Vector3.Cross(normal, forward).Normalized();
        Vector3 contact = ground.point;
        Vector3 forcePoint = contact + up * forceAppPointDistance;
        // The ground pushes back along its normal, not along the tilted spring: otherwise a car
        // that sits a little nose-down on uneven springs would creep on level ground.
        body.AddForceAtPosition(normal * load * dt, forcePoint, ForceMode.Impulse);



        int steps = SubstepsUsed = VehicleSubsteps(body, body.Velocity.Length());
        float h = dt / steps;
        float inertia = MathF.Max(1e-4f, 0.5f * mass * radius * radius);
        float m = MathF.Max(1e-3f, sprungMass);
        float forwardSlip = 0f, sidewaysSlip = 0f;
        for (int i = 0; i < steps; i++)
        {
            Vector3 v = body.Velocity + Vector3.Cross(bodySpin, contact - body.WorldCenterOfMass);
            float vf = Vector3.Dot(v, forward);
            float vs = Vector3.Dot(v, sideways);

            angularVelocity += (motorTorque - wheelDampingRate * angularVelocity) / inertia * h;

            forwardSlip = angularVelocity * radius - vf;
            sidewaysSlip = vs;
            float fx = forwardFriction.Evaluate(forwardSlip) * load;
            float fy = -sidewaysFriction.Evaluate(sidewaysSlip) * load;

            // No more than would cancel the slip in this sub-step: the tread and the body share
            // one push, the wheel through its inertia and the body through its sprung mass.
            float fxStop = MathF.Abs(forwardSlip) / h / (1f / m + radius * radius / inertia);
            float fyStop = MathF.Abs(sidewaysSlip) / h * m;
            fx = Math.Clamp(fx, -fxStop, fxStop);
            fy = Math.Clamp(fy, -fyStop, fyStop);

            float limit = MathF.Max(forwardFriction.Peak, sidewaysFriction.Peak) * load;
            float total = MathF.Sqrt(fx * fx + fy * fy);
            if (total > limit && total > 0f)
            {
                fx *= limit / total;
                fy *= limit / total;
            }

            angularVelocity -= fx * radius / inertia * h;
            Brake(h, inertia, rollingResistance * load * radius);
            body.AddForceAtPosition((forward * fx + sideways * fy) * h, forcePoint, ForceMode.Impulse);
        }

        spinAngle = Wrap(spinAngle + angularVelocity * Scalar.Rad2Deg * dt);
        hit = new WheelHit(contact, normal, forward, sideways, load, forwardSlip, sidewaysSlip, ground.collider);
    }

    private bool FindGround(Rigidbody body, Vector3 top, Vector3 up, out RaycastHit ground)
    {
        ground = default;
        float best = float.PositiveInfinity;
        float reach = suspensionDistance + radius;
        foreach (var candidate in Physics.RaycastAll(top, -up, reach, layerMask))
        {
            if (candidate.rigidbody == body || candidate.distance >= best) continue;
            best = candidate.distance;
            ground = candidate;
        }
        return ground.Hit;
    }

    /// <summary>Sub-steps for this step, from the first wheel of the body that was configured (as filled by <see cref="SplitMass"/>).</summary>
    private int VehicleSubsteps(Rigidbody body, float speed)
    {
        var set = substepsSet ? this : null;
        if (set == null)
            foreach (var w in siblings)
                if (w.substepsSet && w.GetInParent<Rigidbody>() == body)
                {
                    set = w;
                    break;
                }
        if (set == null) return 1;
        return speed < set.speedThreshold ? set.stepsBelow : set.stepsAbove;
    }

    private float SplitMass(Rigidbody body)
    {
        siblings.Clear();
        body.Object.GetAllInChildren(siblings);
        int active = 0;
        foreach (var w in siblings)
            if (w.IsActiveAndEnabled && w.GetInParent<Rigidbody>() == body) active++;
        return body.mass / Math.Max(1, active);
    }

    /// <summary>A free wheel in the air: the motor and bearings act, and the brake holds.</summary>
    private void Spin(float groundTorque, float dt)
    {
        float inertia = MathF.Max(1e-4f, 0.5f * mass * radius * radius);
        angularVelocity += (motorTorque + groundTorque - wheelDampingRate * angularVelocity) / inertia * dt;
        Brake(dt, inertia, 0f);
        spinAngle = Wrap(spinAngle + angularVelocity * Scalar.Rad2Deg * dt);
    }

    private void Brake(float dt, float inertia, float rolling)
    {
        float torque = MathF.Max(0f, brakeTorque) + rolling;
        if (torque <= 0f) return;
        float drop = torque / inertia * dt;
        angularVelocity = MathF.Abs(angularVelocity) <= drop ? 0f : angularVelocity - MathF.CopySign(drop, angularVelocity);
    }

    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        return degrees < 0f ? degrees + 360f : degrees;
    }
}
