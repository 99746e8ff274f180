using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Physics;

/// <summary>
/// A moving body. Its shape is the compound of the enabled colliders on its object and below it,
/// down to the next body; the compound is rebuilt when a collider joins, leaves or changes, and the
/// object stays where it is when that moves the centre of mass. Scene units throughout: metres as
/// the scene sees them, seconds, kilograms, degrees only where a name says so.
/// </summary>
/// <remarks>
/// Forces act over one physics step (0.02 s) and are applied as the change of velocity they cause,
/// at once, so a force added in a component's step is felt in the same step.
/// </remarks>
public sealed class Rigidbody : Component
{
    /// <summary>Kilograms. Keep neighbours within about 10:1; beyond 30:1 the lighter one jitters.</summary>
    public float mass = 1f;
    /// <summary>Linear drag: the speed lost per second is about drag times the speed.</summary>
    public float drag;
    /// <summary>Angular drag: the turning speed lost per second is about this times the turning speed.</summary>
    public float angularDrag = 0.05f;
    /// <summary>The level's gravity pulls it down.</summary>
    public bool useGravity = true;
    /// <summary>Moved by its transform or <see cref="MovePosition"/>, pushing what it meets; never pushed back.</summary>
    public bool isKinematic;
    /// <summary>It collides and is found by rays; clear, everything passes through it.</summary>
    public bool detectCollisions = true;
    /// <summary>Continuous collision detection, for small or fast bodies only: it costs about four times as much.</summary>
    public bool continuous;
    /// <summary>Places the object between the last two physics steps each frame, so slow motion stays smooth.</summary>
    public bool interpolate = true;
    /// <summary>Movement along world axes and turns about them that the body is held from.</summary>
    public RigidbodyConstraints constraints;
    /// <summary>
    /// Fastest that contacts push this body out of something it was made or pushed inside, scene
    /// units per second, relative to the other side; infinity for no limit. Speeds that bodies
    /// bring into a collision are never cut, only the push that undoes an overlap.
    /// </summary>
    public float maxDepenetrationVelocity = DefaultMaxDepenetrationVelocity;

    /// <summary>
    /// Knocks over within one step are told too: a body driven hard into something (a tool swung
    /// in a hand) strikes it and is thrown back inside the step, and would otherwise hear nothing.
    /// </summary>
    public bool briefContacts;

    /// <summary>The limit a new body has: brisk enough to settle a small overlap within a step or two.</summary>
    public const float DefaultMaxDepenetrationVelocity = 10f;

    // ---- Bookkeeping of the world ---------------------------------------------------------------
    /// <summary>Tells bodies apart for good, unlike hash codes, which two bodies may share.</summary>
    internal readonly long serial = Interlocked.Increment(ref serials);
    private static long serials;
    internal RigidBody? body;
    internal readonly List<Collider> colliders = [];
    internal bool shapeDirty = true;
    internal Vector3 localCenterOfMass;
    internal Vector3? centerOfMassOverride;
    internal Vector3 localInertia = Vector3.One;
    internal int seenVersion = int.MinValue;
    internal int depth;
    /// <summary>The world is writing the body's pose to its object.</summary>
    internal bool placing;
    internal bool small;
    internal Vector3 fromPosition, toPosition;
    internal Quaternion fromRotation = Quaternion.Identity, toRotation = Quaternion.Identity;
    internal Vector3? movePosition;
    internal Quaternion? moveRotation;
    internal Vector3 pendingVelocity, pendingAngularVelocity;
    /// <summary>Angular impulse given before the body was built, world axes: its inertia is known only then.</summary>
    internal Vector3 pendingAngularMomentum;
    internal Vector3 velocityBefore;
    /// <summary>The velocity the body had when it was stopped on a surface it would have passed, told as its speed at the touch that follows until <see cref="knockUntil"/>.</summary>
    internal Vector3? knock;
    internal double knockUntil;
    internal JVector comBefore;
    internal JVector substepVelocity;
    /// <summary>Half the smallest side of the body's box in its own frame, solver units.</summary>
    internal float halfThickness;
    internal bool moving;
    internal bool movedByCall;
    /// <summary>Noted by the write-back, told once every body is placed: the solver lost its pose, or it fell asleep.</summary>
    internal bool lostPose, settled;
    internal (JVector Position, Quaternion Rotation)? kinematicTarget;
    internal int appliedSettings;
    internal float appliedMass = float.NaN;

    private PhysicsWorld World => Runtime.Physics;

    /// <summary>Scene units per second.</summary>
    public Vector3 Velocity
    {
        get => body != null ? Units.ToScene(body.Velocity) : pendingVelocity;
        set
        {
            if (!World.Accept(this, value, "velocity")) return;
            if (body == null || body.MotionType != MotionType.Dynamic) pendingVelocity = value;
            else body.Velocity = Units.ToWorld(value);
        }
    }

    /// <summary>Radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => body != null ? Units.V(body.AngularVelocity) : pendingAngularVelocity;
        set
        {
            if (!World.Accept(this, value, "angular velocity")) return;
            if (body == null || body.MotionType != MotionType.Dynamic) pendingAngularVelocity = value;
            else body.AngularVelocity = Units.J(value);
        }
    }

    /// <summary>The object's position as the solver has it (the transform may show an interpolated one).</summary>
    public Vector3 Position
    {
        get => body == null ? Transform.Position : Units.ToScene(body.Position) - Vector3.Transform(localCenterOfMass, Rotation);
        set
        {
            if (!World.Accept(this, value, "position")) return;
            Transform.Position = value;
            World.Teleport(this);
        }
    }

    /// <summary>The object's turn as the solver has it; set, the body is put there at once.</summary>
    public Quaternion Rotation
    {
        get => body == null ? Transform.Rotation : Units.Q(body.Orientation);
        set
        {
            if (!value.IsFinite()) { World.Refuse(this, "rotation"); return; }
            Transform.Rotation = value;
            World.Teleport(this);
        }
    }

    /// <summary>The centre of mass in the object's own space (unscaled). Set to override the one computed from the colliders.</summary>
    public Vector3 CenterOfMass
    {
        get => centerOfMassOverride ?? localCenterOfMass;
        set
        {
            if (!World.Accept(this, value, "centre of mass")) return;
            centerOfMassOverride = value;
            shapeDirty = true;
        }
    }

    /// <summary>Forgets an override and goes back to the centre computed from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        centerOfMassOverride = null;
        shapeDirty = true;
    }

    public Vector3 WorldCenterOfMass => body == null ? Transform.TransformPoint(CenterOfMass) : Units.ToScene(body.Position);

    /// <summary>The world box round the body's solid colliders, or null for a body that has none.</summary>
    public Bounds? SolidBounds()
    {
        Bounds? all = null;
        foreach (var c in colliders)
            if (!c.isTrigger && c.IsActiveAndEnabled) all = all is { } a ? a.Encapsulate(c.Bounds) : c.Bounds;
        return all;
    }

    /// <summary>The diagonal of the inertia tensor about the centre of mass, kg m², in the body's axes.</summary>
    public Vector3 InertiaTensor => localInertia;

    public bool IsSleeping => body != null && !body.IsActive && body.MotionType != MotionType.Static;

    /// <summary>Puts the body, and what it rests on or against, to sleep now.</summary>
    public new void Sleep() => World.Sleep(this);

    public void WakeUp() => World.Awaken(body);

    /// <summary>Adds a force in scene units (newtons of the scene), acting for one physics step unless the mode says otherwise.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!World.Accept(this, force, "force")) return;
        AddVelocity(mode switch
        {
            ForceMode.Force => force * (Step / EffectiveMass),
            ForceMode.Impulse => force / EffectiveMass,
            ForceMode.Acceleration => force * Step,
            _ => force,
        });
    }

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Transform.TransformDirection(force), mode);

    /// <summary>Adds a torque in newton metres of the scene about world axes.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!World.Accept(this, torque, "torque")) return;
        switch (mode)
        {
            case ForceMode.Force: AddAngularMomentum(torque * Step); break;
            case ForceMode.Impulse: AddAngularMomentum(torque); break;
            case ForceMode.Acceleration: AddAngularVelocity(torque * Step); break;
            default: AddAngularVelocity(torque); break;
        }
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Transform.TransformDirection(torque), mode);

    /// <summary>A force applied at a world point: it pushes and, off the centre of mass, turns.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!World.Accept(this, force, "force") || !World.Accept(this, position, "force position")) return;
        AddForce(force, mode);
        Vector3 arm = position - WorldCenterOfMass;
        Vector3 moment = Vector3.Cross(arm, force);
        switch (mode)
        {
            case ForceMode.Force: AddAngularMomentum(moment * Step); break;
            case ForceMode.Impulse: AddAngularMomentum(moment); break;
            // Acceleration and velocity change ignore mass, so their turn ignores it too.
            case ForceMode.Acceleration: AddAngularMomentum(moment * (Step * EffectiveMass)); break;
            default: AddAngularMomentum(moment * EffectiveMass); break;
        }
    }

    /// <summary>
    /// A blast at <paramref name="position"/>: full strength at the centre falling to nothing at
    /// <paramref name="radius"/> (full everywhere when the radius is 0), pushing from the centre moved
    /// down by <paramref name="upwardsModifier"/> towards the centre of mass, applied where the body
    /// is nearest the blast so that it spins as well as flies.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 position, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(force) || !float.IsFinite(radius) || !float.IsFinite(upwardsModifier) || !position.IsFinite())
        {
            World.Refuse(this, "explosion");
            return;
        }
        Vector3 com = WorldCenterOfMass;
        Vector3 nearest = com;
        float best = float.MaxValue;
        foreach (var c in colliders)
        {
            if (c.isTrigger) continue;
            Vector3 p = c.ClosestPoint(position);
            float d = Vector3.DistanceSquared(p, position);
            if (d < best) (best, nearest) = (d, p);
        }
        float distance = Vector3.Distance(nearest, position);
        if (radius > 0f && distance > radius) return;
        float strength = radius > 0f ? force * (1f - distance / radius) : force;
        Vector3 from = position - Vector3.UnitY * upwardsModifier;
        Vector3 direction = (com - from).Normalized();
        if (direction == Vector3.Zero) direction = Vector3.UnitY;
        AddForceAtPosition(direction * strength, nearest, mode);
    }

    /// <summary>The velocity of a world point carried by this body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>Moves a kinematic body to a position by the end of the next step, pushing what is in the way.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!World.Accept(this, position, "position")) return;
        movePosition = position;
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (!rotation.IsFinite()) { World.Refuse(this, "rotation"); return; }
        moveRotation = Quaternion.Normalize(rotation);
    }

    protected override void OnEnable() => World.Add(this);

    protected override void OnDisable() => World.Remove(this);

    private float Step => RunClock.FixedDelta;

    private float EffectiveMass => mass > 1e-6f && float.IsFinite(mass) ? mass : 1e-6f;

    private void AddVelocity(Vector3 dv)
    {
        if (isKinematic) return;
        if (body == null) pendingVelocity += dv;
        else
        {
            body.Velocity += Units.ToWorld(dv);
            World.Awaken(body);
        }
    }

    private void AddAngularVelocity(Vector3 dw)
    {
        if (isKinematic) return;
        if (body == null) pendingAngularVelocity += dw;
        else
        {
            body.AngularVelocity += Units.J(dw);
            World.Awaken(body);
        }
    }

    /// <summary>Turns an angular impulse (scene kg m²/s) into a change of spin through the inverse inertia.</summary>
    private void AddAngularMomentum(Vector3 momentum)
    {
        if (isKinematic) return;
        if (body == null)
        {
            pendingAngularMomentum += momentum;
            return;
        }
        // Solver inertia is in solver units: lengths squared take the scale twice.
        JVector l = Units.J(momentum * (Units.Scale * Units.Scale));
        JSymmetricMatrix inverse = body.Data.InverseInertiaWorld;
        if (body.Data.MotionType != MotionType.Dynamic) return;
        JVector dw = JVector.Transform(l, inverse);
        body.AngularVelocity += dw;
        World.Awaken(body);
    }
}
