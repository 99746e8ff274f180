using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Physics;

/// <summary>Rigid bodies in the solver: building them from their colliders, their settings, sleep and teleports.</summary>
public sealed partial class PhysicsWorld
{
    private void Rebuild(Rigidbody rb)
    {
        rb.shapeDirty = false;
        var body = rb.body;
        bool fresh = body == null;
        if (body == null)
        {
            body = world.CreateRigidBody();
            body.Tag = rb;
            body.DeactivationTime = TimeSpan.FromSeconds(SleepSeconds);
            // The solver's speeds are in its own units, ten times the scene's.
            body.DeactivationThreshold = (SleepSpin, SleepSpeed * Units.Scale);
            rb.body = body;
        }
        foreach (var c in rb.colliders)
        {
            foreach (var s in c.shapes)
            {
                byShape.Remove(s.ShapeId);
                if (s.RigidBody == body) body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            }
            c.shapes.Clear();
        }
        Matrix4x4 inverse = FrameInverse(rb.Transform);
        var built = new List<ColliderShape>();
        float friction = 0f, bounce = 0f;
        int solid = 0;
        foreach (var c in rb.colliders)
        {
            Matrix4x4 toFrame = c.Transform.LocalToWorld * inverse;
            c.seenRelative = toFrame;
            if (!c.HasFiniteShape(toFrame)) { Refuse(c, "collider size"); continue; }
            var inner = c.BuildShape(toFrame, out var t, out var r);
            if (inner == null) continue;
            if (TooLarge(inner)) { RefuseSize(c); continue; }
            var shape = new ColliderShape(c, inner, t, r);
            c.shapes.Add(shape);
            built.Add(shape);
            if (!c.isTrigger)
            {
                friction += c.friction;
                bounce += c.bounciness;
                solid++;
            }
        }
        // Mass properties from the solid shapes, at unit density, about the frame's origin.
        float volume = 0f;
        JVector moment = JVector.Zero;
        JSymmetricMatrix inertia = default;
        foreach (var s in built)
        {
            if (s.Collider.isTrigger) continue;
            s.CalculateMassInertia(out var i, out var com, out float m);
            if (!(m > 0f) || !float.IsFinite(m)) continue;
            volume += m;
            moment += com * m;
            inertia += i;
        }
        JVector centre = volume > 0f ? moment * (1f / volume) : JVector.Zero;
        Vector3 localCom = rb.centerOfMassOverride ?? Units.ToScene(centre);
        JVector shift = Units.ToWorld(localCom);
        // Parallel axis: from the origin to the centre of mass.
        float mass = MathF.Max(float.IsFinite(rb.mass) ? rb.mass : 1f, 1e-4f);
        Vector3 diagonal;
        if (volume > 0f)
        {
            float cx = centre.X, cy = centre.Y, cz = centre.Z;
            float scale = mass / volume;
            diagonal = new Vector3(
                (inertia.M11 - volume * (cy * cy + cz * cz)) * scale,
                (inertia.M22 - volume * (cx * cx + cz * cz)) * scale,
                (inertia.M33 - volume * (cx * cx + cy * cy)) * scale);
        }
        else diagonal = new Vector3(mass * 0.1f);
        float radius = 0f;
        JQuaternion identity = JQuaternion.Identity;
        JVector origin = JVector.Zero;
        JBoundingBox all = default;
        foreach (var s in built)
        {
            s.Translation = s.LocalTranslation - shift;
            s.CalculateBoundingBox(identity, origin, out var box);
            radius = MathF.Max(radius, MathF.Max(JVector.MaxAbs(box.Min), JVector.MaxAbs(box.Max)));
            all = s == built[0] ? box : JBoundingBox.CreateMerged(all, box);
        }
        JVector extent = all.Max - all.Min;
        rb.halfThickness = built.Count > 0 ? 0.5f * MathF.Min(extent.X, MathF.Min(extent.Y, extent.Z)) : 0f;
        rb.small = built.Count > 0 && radius * Units.InverseScale < SmallRadius;
        if (rb.small)
        {
            // Small bodies tumble forever on their own inertia: give them a rounder, larger one.
            float r = SmallRadius * Units.Scale;
            float uniform = MathF.Max(MathF.Max(diagonal.X, MathF.Max(diagonal.Y, diagonal.Z)), 0.4f * mass * r * r * 0.25f);
            diagonal = new Vector3(uniform);
        }
        diagonal = Vector3.Max(diagonal, new Vector3(1e-6f * mass));
        var tensor = new JSymmetricMatrix(diagonal.X, 0f, 0f, diagonal.Y, 0f, diagonal.Z);
        body.AddShapes(built, MassInertiaUpdateMode.Preserve);
        body.SetMassInertia(tensor, mass);
        rb.appliedMass = rb.mass;
        rb.localInertia = diagonal * (Units.InverseScale * Units.InverseScale);
        rb.localCenterOfMass = localCom;
        body.Friction = solid > 0 ? MathF.Max(friction / solid, 0f) : 0.6f;
        body.Restitution = solid > 0 ? Math.Clamp(bounce / solid, 0f, 1f) : 0f;
        foreach (var s in built) byShape[s.ShapeId] = s.Collider;
        // The object stays where it is; the body's origin moves to the new centre of mass.
        Quaternion rot = rb.Transform.Rotation;
        Vector3 pos = rb.Transform.Position;
        if (fresh || rb.seenVersion == int.MinValue)
        {
            rb.fromPosition = rb.toPosition = pos;
            rb.fromRotation = rb.toRotation = rot;
        }
        else
        {
            pos = rb.toPosition;
            rot = rb.toRotation;
        }
        body.Position = Units.ToWorld(pos + Vector3.Transform(localCom, rot));
        body.Orientation = Units.J(rot);
        if (fresh)
        {
            rb.appliedSettings = 0;
            ApplySettings(rb);
            body.Velocity = Units.ToWorld(rb.pendingVelocity);
            body.AngularVelocity = Units.J(rb.pendingAngularVelocity + SpinOf(rb, rot));
            rb.pendingVelocity = rb.pendingAngularVelocity = rb.pendingAngularMomentum = Vector3.Zero;
        }
        Awaken(body);
        foreach (var j in joints)
            if (j.Uses(rb)) j.Unbuild();
    }

    private void ApplySettings(Rigidbody rb)
    {
        var body = rb.body;
        if (body == null) return;
        int key = HashCode.Combine(rb.isKinematic, rb.useGravity, rb.drag, rb.angularDrag, rb.constraints, rb.continuous, rb.small, rb.detectCollisions);
        if (rb.mass != rb.appliedMass) rb.shapeDirty = true;
        if (key == rb.appliedSettings) return;
        rb.appliedSettings = key;
        var type = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (body.MotionType != type) body.MotionType = type;
        body.AffectedByGravity = rb.useGravity;
        // Drag is per second; the solver's damping is a fraction lost per solver step.
        float linear = 1f - 1f / (1f + MathF.Max(rb.drag, 0f) * SolverStep);
        float angular = 1f - 1f / (1f + MathF.Max(rb.angularDrag, 0f) * SolverStep);
        if (rb.small) angular = MathF.Max(angular, 0.02f);
        body.Damping = (Math.Clamp(linear, 0f, 1f), Math.Clamp(angular, 0f, 1f));
        body.AllowedMotion = Motion(rb.constraints);
        body.EnableCcd = rb.continuous || rb.small;
        Awaken(body);
    }

    private static MotionAxes Motion(RigidbodyConstraints c)
    {
        MotionAxes m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    /// <summary>Takes a transform moved by hand, or a kinematic target, into the solver.</summary>
    private void SyncPose(Rigidbody rb, float dt)
    {
        var body = rb.body;
        if (body == null) return;
        rb.movedByCall = false;
        bool moved = rb.Transform.Version != rb.seenVersion;
        if (rb.isKinematic)
        {
            Vector3 target = rb.movePosition ?? rb.Transform.Position;
            Quaternion targetRot = rb.moveRotation ?? rb.Transform.Rotation;
            rb.movedByCall = rb.movePosition != null || rb.moveRotation != null;
            rb.movePosition = null;
            rb.moveRotation = null;
            if (!moved && !rb.movedByCall)
            {
                if (body.Velocity.LengthSquared() > 0f || body.AngularVelocity.LengthSquared() > 0f)
                {
                    body.Velocity = JVector.Zero;
                    body.AngularVelocity = JVector.Zero;
                }
                return;
            }
            // Velocities that carry the body to its target over the step: it pushes what it meets.
            JVector to = Units.ToWorld(target + Vector3.Transform(rb.localCenterOfMass, targetRot));
            body.Velocity = (to - body.Position) * (1f / dt);
            Quaternion from = Units.Q(body.Orientation);
            Quaternion delta = Quaternion.Normalize(targetRot * Quaternion.Inverse(from));
            if (delta.W < 0f) delta = -delta;
            float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
            Vector3 axis = new Vector3(delta.X, delta.Y, delta.Z).Normalized();
            body.AngularVelocity = Units.J(axis * (angle / dt));
            rb.kinematicTarget = (to, targetRot);
            rb.fromPosition = rb.toPosition;
            rb.fromRotation = rb.toRotation;
            if (body.Constraints.Count > 0) WakeJointed(body);
            return;
        }
        if (rb.movePosition != null || rb.moveRotation != null)
        {
            rb.Transform.SetPositionAndRotation(rb.movePosition ?? rb.Position, rb.moveRotation ?? rb.Rotation);
            rb.movePosition = null;
            rb.moveRotation = null;
            moved = true;
        }
        if (!moved) return;
        Quaternion rot = rb.Transform.Rotation;
        Vector3 pos = rb.Transform.Position;
        body.Position = Units.ToWorld(pos + Vector3.Transform(rb.localCenterOfMass, rot));
        body.Orientation = Units.J(rot);
        rb.fromPosition = rb.toPosition = pos;
        rb.fromRotation = rb.toRotation = rot;
        rb.seenVersion = rb.Transform.Version;
        Awaken(body);
    }

    /// <summary>
    /// The solver undoes an overlap with a velocity of its own, and bodies made deep inside each
    /// other leave at speed and keep it. While a body overlaps something deeper than
    /// <see cref="DeepOverlap"/>, the solver may not speed it up past its limit: it keeps the speed
    /// it came in with and what gravity added, and what it gains beyond that is cut back to the limit.
    /// </summary>
    // The hooks of every substep do a few operations a body: on this thread, as handing them to
    // the solver's threads would cost more than they do.
    private void BeforeSubstep(TimeStep step)
    {
        substep = step.SubstepDt;
        foreach (var rb in bodies) NoteSubstepVelocity(rb);
    }

    private void LimitDepenetration(TimeStep step)
    {
        substep = step.SubstepDt;
        foreach (var rb in bodies) LimitDepenetration(rb);
    }

    private float substep;

    private void NoteSubstepVelocity(Rigidbody rb)
    {
        if (Limited(rb.body)) rb.substepVelocity = rb.body!.Velocity + (rb.body.AffectedByGravity ? world.Gravity * substep : JVector.Zero);
    }

    private void LimitDepenetration(Rigidbody rb)
    {
        var body = rb.body;
        if (!Limited(body)) return;
        float limit = MathF.Max(rb.maxDepenetrationVelocity, 0f) * Units.Scale;
        float speed = body!.Velocity.Length();
        float allowed = MathF.Max(limit, rb.substepVelocity.Length());
        // The speed first: most bodies are within their limit, and their contacts need no look.
        if (speed > allowed && OverlapsDeeply(body, substep)) body.Velocity *= allowed / speed;
    }

    /// <summary>Overlap, scene units, past which a body's push out is limited; shallower ones are the solver's ordinary business.</summary>
    public const float DeepOverlap = 0.01f;

    private static bool Limited(RigidBody? body) =>
        body is { IsActive: true, MotionType: MotionType.Dynamic, Tag: Rigidbody rb } && rb.maxDepenetrationVelocity < float.PositiveInfinity;

    private static bool OverlapsDeeply(RigidBody body, float h)
    {
        // The solver's push is proportional to the overlap past its allowance; read the overlap back from it.
        float bias = (DeepOverlap * Units.Scale - ContactData.Contact.AllowedPenetration) * ContactData.Contact.BiasFactor / h;
        foreach (var arbiter in body.Contacts)
        {
            ref ContactData cd = ref arbiter.Handle.Data;
            uint used = cd.UsageMask;
            if (((used & ContactData.MaskContact0) != 0 && cd.Contact0.PenaltyBias > bias)
                || ((used & ContactData.MaskContact1) != 0 && cd.Contact1.PenaltyBias > bias)
                || ((used & ContactData.MaskContact2) != 0 && cd.Contact2.PenaltyBias > bias)
                || ((used & ContactData.MaskContact3) != 0 && cd.Contact3.PenaltyBias > bias))
                return true;
        }
        return false;
    }

    /// <summary>
    /// A body that went through a static surface in one step is put back where it was, its speed
    /// into the surface taken away. The speed it had is kept for the touch that follows, which the
    /// solver sees with the body already stopped: a hard fall is told as hard.
    /// </summary>
    private void StopTunnelling(Rigidbody rb)
    {
        var body = rb.body;
        if (body is not { IsActive: true } || body.MotionType != MotionType.Dynamic || rb.colliders.Count == 0) return;
        JVector travel = body.Position - rb.comBefore;
        float distance = travel.Length();
        if (distance < 1e-4f) return;
        // A large body that moved less than half its thickness still overlaps what it met, and
        // the solver sees that; small ones are watched whatever they do.
        if (!rb.small && distance < rb.halfThickness) return;
        JVector dir = travel * (1f / distance);
        bool hit = NearestRay(rb.comBefore, dir, distance, proxy => IsStaticSurface(proxy) && !IsFiltered(proxy, rb), out _, out JVector normal, out _);
        if (!hit) return;
        body.Position = rb.comBefore;
        JVector v = body.Velocity;
        float into = JVector.Dot(v, normal);
        if (into < 0f) body.Velocity = v - normal * into;
        // The solver may already have slowed it within the step: the touch tells the speed it came
        // down at, before the step, when that was the faster into the surface.
        JVector before = Units.ToWorld(rb.velocityBefore);
        JVector arrived = JVector.Dot(before, normal) < into ? before : v;
        if (JVector.Dot(arrived, normal) >= 0f) return;
        rb.knock = Units.ToScene(arrived);
        rb.knockUntil = runtime.Clock.FixedNow + KnockSeconds;
    }

    /// <summary>Game seconds within which a body stopped on a surface tells its landing speed at its next touch.</summary>
    private const double KnockSeconds = 0.5;

    private static bool IsStaticSurface(IDynamicTreeProxy proxy) =>
        proxy is TriangleProxy { Owner.isTrigger: false }
        || proxy is ColliderShape { RigidBody.MotionType: MotionType.Static, Collider.isTrigger: false };

    private bool IsFiltered(IDynamicTreeProxy proxy, Rigidbody rb)
    {
        Collider? other = ColliderOf(proxy);
        if (other == null) return true;
        foreach (var c in rb.colliders)
            if (!c.isTrigger && (PairIgnored(c, other) || !LayersCollide(c.Object.Layer, other.Object.Layer))) return true;
        return false;
    }

    internal Collider? ColliderOf(IDynamicTreeProxy proxy) => proxy switch
    {
        ColliderShape s => s.Collider,
        TriangleProxy p => p.Owner,
        _ => null,
    };

    internal bool TryCollider(ulong id, out Collider collider) => byShape.TryGetValue(id, out collider!);

    /// <summary>Writes a body's pose after the solve to its object; what it has to tell waits for <see cref="NoticeBodies"/>, once every body is placed.</summary>
    private void WriteBack(Rigidbody rb)
    {
        var body = rb.body;
        if (body == null) return;
        if (rb.isKinematic)
        {
            if (rb.kinematicTarget is var (to, rot))
            {
                body.Position = to;
                body.Orientation = Units.J(rot);
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                rb.kinematicTarget = null;
                Vector3 p = Units.ToScene(to) - Vector3.Transform(rb.localCenterOfMass, rot);
                rb.toPosition = p;
                rb.toRotation = rot;
                rb.moving = true;
                if (rb.movedByCall) Place(rb, p, rot);
                else Record(rb);
            }
            else
            {
                rb.moving = false;
                if (rb.Transform.Version != rb.seenVersion) Record(rb);
            }
            return;
        }
        if (!body.IsActive)
        {
            rb.fromPosition = rb.toPosition;
            rb.fromRotation = rb.toRotation;
            if (rb.moving || rb.Transform.Version != rb.seenVersion) Place(rb, rb.toPosition, rb.toRotation);
            rb.settled = rb.moving;
            rb.moving = false;
            return;
        }
        JVector position = body.Position;
        JQuaternion orientation = body.Orientation;
        if (!float.IsFinite(position.X + position.Y + position.Z) || !float.IsFinite(orientation.X + orientation.Y + orientation.Z + orientation.W))
        {
            // The solver blew up on this body: put it back where it last was, at rest.
            rb.lostPose = true;
            body.Position = Units.ToWorld(rb.toPosition + Vector3.Transform(rb.localCenterOfMass, rb.toRotation));
            body.Orientation = Units.J(rb.toRotation);
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            return;
        }
        Quaternion q = Quaternion.Normalize(Units.Q(orientation));
        Vector3 pos = Units.ToScene(position) - Vector3.Transform(rb.localCenterOfMass, q);
        rb.fromPosition = rb.toPosition;
        rb.fromRotation = rb.toRotation;
        rb.toPosition = pos;
        rb.toRotation = q;
        rb.moving = true;
        Place(rb, pos, q);
    }

    /// <summary>The spin an angular impulse given before the body was built gives it, now that its inertia is known.</summary>
    private static Vector3 SpinOf(Rigidbody rb, Quaternion rotation)
    {
        if (rb.pendingAngularMomentum == Vector3.Zero) return Vector3.Zero;
        Vector3 local = Vector3.Transform(rb.pendingAngularMomentum, Quaternion.Inverse(rotation));
        return Vector3.Transform(local / Vector3.Max(rb.localInertia, new Vector3(1e-9f)), rotation);
    }

    /// <summary>After the write-back, in the bodies' order: the poses the solver lost are logged, and bodies that fell asleep are announced.</summary>
    private void NoticeBodies()
    {
        foreach (var rb in bodies)
        {
            if (rb.lostPose)
            {
                rb.lostPose = false;
                RefuseValue($"pose of '{rb.Object.Path}'");
            }
            if (!rb.settled) continue;
            rb.settled = false;
            BodySettled?.Invoke(rb);
        }
    }

    /// <summary>Writes a body's pose to its object and notes the versions, so that it is not taken for a move by hand.</summary>
    private static void Place(Rigidbody rb, Vector3 position, Quaternion rotation)
    {
        // The body's own colliders need not tell of a move the world makes: their versions are noted here.
        rb.placing = true;
        rb.Transform.SetPositionAndRotation(position, rotation);
        rb.placing = false;
        Record(rb);
    }

    private static void Record(Rigidbody rb)
    {
        rb.seenVersion = rb.Transform.Version;
        foreach (var c in rb.colliders) c.seenVersion = c.Transform.Version;
    }

    /// <summary>
    /// A kinematic body that moves carries what is jointed to it: a body that fell asleep hanging
    /// from it must wake, or it would be left in the air where it was.
    /// </summary>
    private void WakeJointed(RigidBody body)
    {
        foreach (var c in body.Constraints)
        {
            var other = c.Body1 == body ? c.Body2 : c.Body1;
            if (other.MotionType == MotionType.Dynamic && !other.IsActive) Awaken(other);
        }
    }

    internal void Sleep(Rigidbody rb)
    {
        if (rb.body?.Island is { } island && rb.body.MotionType == MotionType.Dynamic) world.ForceSleepIsland(island);
    }

    /// <summary>
    /// Puts the body where its object now stands, at once and at rest. A kinematic body too: its
    /// transform moved otherwise is a move it makes over the next step, pushing what it meets, and a
    /// joint built before that step would hold to it where it stood.
    /// </summary>
    internal void Teleport(Rigidbody rb)
    {
        var body = rb.body;
        if (body == null) return;
        syncedFrame = -1;
        if (!rb.isKinematic)
        {
            SyncPose(rb, RunClock.FixedDelta);
            return;
        }
        Quaternion rot = rb.Transform.Rotation;
        Vector3 pos = rb.Transform.Position;
        body.Position = Units.ToWorld(pos + Vector3.Transform(rb.localCenterOfMass, rot));
        body.Orientation = Units.J(rot);
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        rb.movePosition = null;
        rb.moveRotation = null;
        rb.kinematicTarget = null;
        rb.fromPosition = rb.toPosition = pos;
        rb.fromRotation = rb.toRotation = rot;
        Record(rb);
        if (body.Constraints.Count > 0) WakeJointed(body);
    }

    private void BreakJoints(float substep)
    {
        for (int i = joints.Count - 1; i >= 0; i--)
        {
            var j = joints[i];
            if (!j.Alive || !j.Built) continue;
            j.Measure(substep, out float force, out float torque);
            if (force <= j.breakForce && torque <= j.breakTorque) continue;
            j.Unbuild();
            joints.RemoveAt(i);
            j.broken = true;
            j.Object.Send(EngineMessages.OnJointBreak, force);
            runtime.Destroy(j);
        }
    }
}
