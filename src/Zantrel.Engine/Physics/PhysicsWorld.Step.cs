using System.Numerics;
using Jitter2.Dynamics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Physics;

/// <summary>The physics step: the scene mirrored into the solver, the solver run, poses written back, joints broken, contacts reported.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Advances the world by one physics step and delivers its contacts and triggers.</summary>
    internal void Step(float dt)
    {
        Sync(dt, stepping: true);
        int steps = Math.Max(1, (int)MathF.Round(dt / SolverStep));
        // With every body asleep there is nothing to solve: a standing model costs no solver step.
        if (stirred || AnyAwake())
            for (int i = 0; i < steps; i++) world.Step(dt / steps, Threaded);
        stirred = false;
        report.Gather();
        foreach (var rb in bodies) AfterSolve(rb);
        NoticeBodies();
        BreakJoints(dt / steps / world.SubstepCount);
        report.Update(dt);
    }

    /// <summary>Whether the solve uses the solver's threads: not in a repeatable run.</summary>
    private bool Threaded => !runtime.Options.Deterministic;

    /// <summary>A body after the solve: put back if it went through a surface, then its pose written to its object.</summary>
    private void AfterSolve(Rigidbody rb)
    {
        StopTunnelling(rb);
        WriteBack(rb);
    }

    /// <summary>Wakes a body; the solver takes it up at its next step, which is therefore owed.</summary>
    internal void Awaken(RigidBody? body)
    {
        if (body == null) return;
        body.SetActivationState(true);
        stirred = true;
    }

    private bool AnyAwake()
    {
        foreach (var rb in bodies)
            if (rb.body is { IsActive: true }) return true;
        return false;
    }

    /// <summary>
    /// Places moving bodies' objects between the last two steps. A body whose object was moved since
    /// the last step, by hand or by a parent it rides on (a turntable's plate), keeps that pose for
    /// the next step to take over: placing it between the old poses would undo the move.
    /// </summary>
    internal void Interpolate(float alpha)
    {
        foreach (var rb in bodies) Interpolate(rb, alpha);
    }

    private static void Interpolate(Rigidbody rb, float alpha)
    {
        if (rb.body == null || !rb.interpolate || !rb.moving) return;
        if (rb.isKinematic && !rb.movedByCall) return;
        if (rb.Transform.Version != rb.seenVersion) return;
        Vector3 p = Vector3.Lerp(rb.fromPosition, rb.toPosition, alpha);
        Quaternion q = Quaternion.Slerp(rb.fromRotation, rb.toRotation, alpha);
        Place(rb, p, q);
    }

    /// <summary>Takes over moved transforms and changed colliders now, so that queries see them.</summary>
    public void SyncTransforms() => Sync(RunClock.FixedDelta);

    /// <summary>Before a query: the first query of a frame takes over what moved since the last step. Only rays see drifting colliders where they are; other queries put them back in the tree first.</summary>
    internal void SyncForQuery()
    {
        SyncForRays();
        if (drifting.Count > 0) SettleDrifting(stillOnly: false);
    }

    private void SyncForRays()
    {
        if (syncedFrame != runtime.Clock.Frame) Sync(RunClock.FixedDelta);
        if (unplaced.Count > 0) PlaceUnplaced();
    }

    private void PlaceUnplaced()
    {
        foreach (var c in unplaced)
        {
            c.unplaced = false;
            if (c.drifting && c.proxy != null) c.proxy.Place(c.Transform.LocalToWorld);
        }
        unplaced.Clear();
    }

    /// <summary>Counts the colliders joining and leaving bodies, for what is worked out from who owns whom.</summary>
    internal long OwnerEdits { get; private set; }

    /// <summary>What moved since the last sync is taken over by the next query or step, not at once.</summary>
    public void MarkMoved() => syncedFrame = -1;

    /// <summary>Mirrors the scene into the solver; before a step (<paramref name="stepping"/>) each body also notes its velocity and centre, in the same pass.</summary>
    private void Sync(float dt, bool stepping = false)
    {
        syncedFrame = runtime.Clock.Frame;
        bodyLayers = 0;
        foreach (var rb in bodies)
            foreach (var c in rb.colliders)
                if ((uint)c.Object.Layer < 32) bodyLayers |= 1u << c.Object.Layer;
        SyncQueued();
        if (bodiesUnsorted)
        {
            foreach (var rb in bodies) rb.depth = Depth(rb.Transform);
            // Parents before children, so a child body's pose is written after its parent's moved it.
            var sorted = bodies.OrderBy(b => b.depth).ToList();
            bodies.Clear();
            bodies.AddRange(sorted);
            bodiesUnsorted = false;
        }
        foreach (var rb in bodies)
        {
            if (rb.shapeDirty) Rebuild(rb);
            ApplySettings(rb);
            SyncPose(rb, dt);
            if (!stepping || rb.body == null) continue;
            rb.velocityBefore = Units.ToScene(rb.body.Velocity);
            rb.comBefore = rb.body.Position;
        }
        foreach (var j in joints) j.Sync(this);
        SettleDrifting(stillOnly: true);
    }

    /// <summary>Looks at the colliders that told of a change, in the order they joined the world, as a scan of them all would.</summary>
    private void SyncQueued()
    {
        QueueEditedMeshes();
        for (var c = Interlocked.Exchange(ref queuedHead, null); c != null;)
        {
            var next = c.nextQueued;
            c.nextQueued = null;
            // A pile of loose parts moves a thousand pick proxies a step: those drift at once, unsorted.
            if (c.drifting && c.registered && !c.settingsChanged && QueryOnly(c))
            {
                c.queued = 0;
                c.seenVersion = c.Transform.Version;
                Drift(c);
            }
            else queued.Add(c);
            c = next;
        }
        if (queued.Count == 0) return;
        if (queued.Count > 1) queued.Sort(static (a, b) => a.joinedAt.CompareTo(b.joinedAt));
        for (int i = 0; i < queued.Count; i++)
        {
            var c = queued[i];
            c.queued = 0;
            if (!c.registered) continue;
            SyncCollider(c);
            WatchMesh(c, c.ShapeMesh);
            if (c.isTrigger == c.listedAsTrigger) continue;
            c.listedAsTrigger = c.isTrigger;
            if (c.isTrigger) triggers.Add(c);
            else triggers.Remove(c);
        }
        queued.Clear();
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    private void SyncCollider(Collider c)
    {
        int version = c.Transform.Version;
        // Only a setting or a mesh edit changes the key; a move alone leaves it as it was.
        int key = c.settingsChanged ? c.ShapeKey() : c.seenShapeKey;
        c.settingsChanged = false;
        if (version == c.seenVersion && key == c.seenShapeKey) return;
        bool shapeChanged = key != c.seenShapeKey;
        c.seenVersion = version;
        c.seenShapeKey = key;
        Rigidbody? owner = FindOwner(c);
        if (owner != c.owner || (c.owner == null && c.anchor == null && c.proxy == null) || (owner == null && shapeChanged))
        {
            Detach(c);
            Attach(c, owner);
            return;
        }
        if (owner != null)
        {
            if (shapeChanged || !Near(RelativeToBody(c, owner), c.seenRelative)) owner.shapeDirty = true;
            return;
        }
        MoveStatic(c);
    }

    private static Rigidbody? FindOwner(Collider c)
    {
        if (c.IsConcave) return null;
        var rb = c.GetInParent<Rigidbody>();
        return rb is { IsActiveAndEnabled: true } ? rb : null;
    }

    private static bool Near(in Matrix4x4 a, in Matrix4x4 b)
    {
        const float e = 1e-5f;
        return MathF.Abs(a.M11 - b.M11) < e && MathF.Abs(a.M12 - b.M12) < e && MathF.Abs(a.M13 - b.M13) < e
               && MathF.Abs(a.M21 - b.M21) < e && MathF.Abs(a.M22 - b.M22) < e && MathF.Abs(a.M23 - b.M23) < e
               && MathF.Abs(a.M31 - b.M31) < e && MathF.Abs(a.M32 - b.M32) < e && MathF.Abs(a.M33 - b.M33) < e
               && MathF.Abs(a.M41 - b.M41) < e && MathF.Abs(a.M42 - b.M42) < e && MathF.Abs(a.M43 - b.M43) < e;
    }

    /// <summary>The collider's matrix in its body's frame: the body object's position and rotation, not its scale.</summary>
    private static Matrix4x4 RelativeToBody(Collider c, Rigidbody rb) => c.Transform.LocalToWorld * FrameInverse(rb.Transform);

    private static Matrix4x4 FrameInverse(Transform t)
    {
        Matrix4x4 frame = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
        Matrix4x4.Invert(frame, out var inverse);
        return inverse;
    }

    private void Attach(Collider c, Rigidbody? owner)
    {
        c.owner = owner;
        OwnerEdits++;
        if (owner != null)
        {
            owner.colliders.Add(c);
            owner.shapeDirty = true;
            return;
        }
        var anchor = world.CreateRigidBody();
        anchor.MotionType = MotionType.Static;
        anchor.Tag = c;
        anchor.Friction = MathF.Max(c.friction, 0f);
        anchor.Restitution = Math.Clamp(c.bounciness, 0f, 1f);
        c.anchor = anchor;
        if (c.IsConcave)
        {
            var tree = c.BuildTree();
            if (tree == null) return;
            var proxy = new TriangleProxy(c, tree, anchor);
            proxy.Place(c.Transform.LocalToWorld);
            if (TooLarge(proxy.WorldBoundingBox)) { RefuseSize(c); return; }
            world.DynamicTree.AddProxy(proxy, false);
            c.proxy = proxy;
            byShape[proxy.Id] = c;
            return;
        }
        anchor.Position = Units.ToWorld(c.Transform.Position);
        anchor.Orientation = Units.J(c.Transform.Rotation);
        AddStaticShape(c, anchor);
    }

    private void AddStaticShape(Collider c, RigidBody anchor)
    {
        Matrix4x4 toFrame = c.Transform.LocalToWorld * FrameInverse(c.Transform);
        c.seenRelative = toFrame;
        if (!c.HasFiniteShape(toFrame)) { Refuse(c, "collider size"); return; }
        var inner = c.BuildShape(toFrame, out var t, out var r);
        if (inner == null) return;
        if (TooLarge(inner)) { RefuseSize(c); return; }
        var shape = new ColliderShape(c, inner, t, r);
        anchor.AddShape(shape, MassInertiaUpdateMode.Preserve);
        c.shapes.Add(shape);
        byShape[shape.ShapeId] = c;
    }

    /// <summary>Takes a collider's shapes out of the solver; what it leaves wakes unless <paramref name="wake"/> is false.</summary>
    private void Detach(Collider c, bool wake = true)
    {
        foreach (var s in c.shapes) byShape.Remove(s.ShapeId);
        if (c.owner != null)
        {
            var rb = c.owner;
            if (rb.body != null)
                foreach (var s in c.shapes)
                    if (s.RigidBody == rb.body) rb.body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            rb.colliders.Remove(c);
            rb.shapeDirty = true;
            if (wake) Awaken(rb.body);
        }
        bool inTree = !c.drifting;
        if (c.drifting)
        {
            c.drifting = false;
            drifting.Remove(c);
        }
        if (c.proxy != null)
        {
            byShape.Remove(c.proxy.Id);
            WakeContacts(c.anchor!);
            if (inTree) world.DynamicTree.RemoveProxy(c.proxy);
            c.proxy = null;
        }
        if (c.anchor != null)
        {
            WakeContacts(c.anchor);
            world.Remove(c.anchor);
            c.anchor = null;
        }
        c.shapes.Clear();
        c.owner = null;
        OwnerEdits++;
    }

    /// <summary>Follows a static collider's object. What rests on it wakes, or it would hang in the air.</summary>
    private void MoveStatic(Collider c)
    {
        if (c.anchor == null) return;
        if (c.proxy != null && QueryOnly(c))
        {
            Drift(c);
            if (c.drifting) return;
            c.drifting = true;
            drifting.Add(c);
            world.DynamicTree.RemoveProxy(c.proxy);
            return;
        }
        PlaceInTree(c);
    }

    /// <summary>
    /// Notes a move of a query-only proxy. Only rays see a drifting proxy: it takes its object's pose
    /// when one is cast, not at every move, and what a move leaves to do does not depend on the order
    /// of the moves, so the sync takes these moves as they come.
    /// </summary>
    private void Drift(Collider c)
    {
        c.driftedAt = runtime.Clock.Frame;
        if (c.unplaced) return;
        c.unplaced = true;
        unplaced.Add(c);
    }

    /// <summary>
    /// A triangle collider on a layer that no body's layer touches answers queries only (pick
    /// proxies are such). While it keeps moving it is taken out of the solver's tree, where moving
    /// it costs most and where bodies would keep meeting it, and rays test it directly; once it
    /// stops, or something may touch it, it goes back. A pile of loose parts moves no proxy
    /// through the tree.
    /// </summary>
    private bool QueryOnly(Collider c) => (uint)c.Object.Layer < 32 && (layerCollides[c.Object.Layer] & bodyLayers) == 0;

    /// <summary>Puts drifting colliders back in the tree: those that stood still for a whole frame, or all.</summary>
    private void SettleDrifting(bool stillOnly)
    {
        for (int i = drifting.Count - 1; i >= 0; i--)
        {
            var c = drifting[i];
            if (stillOnly && runtime.Clock.Frame - c.driftedAt < 2 && QueryOnly(c)) continue;
            c.drifting = false;
            drifting.RemoveAt(i);
            if (c.proxy == null) continue;
            c.proxy.Place(c.Transform.LocalToWorld);
            world.DynamicTree.AddProxy(c.proxy, false);
        }
    }

    private void PlaceInTree(Collider c)
    {
        if (c.anchor == null) return;
        if (c.proxy != null)
        {
            WakeContacts(c.anchor);
            DropContacts(c.anchor);
            c.proxy.Place(c.Transform.LocalToWorld);
            world.DynamicTree.Update(c.proxy);
            return;
        }
        Matrix4x4 toFrame = c.Transform.LocalToWorld * FrameInverse(c.Transform);
        if (!Near(toFrame, c.seenRelative))
        {
            foreach (var s in c.shapes)
            {
                byShape.Remove(s.ShapeId);
                c.anchor.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            }
            c.shapes.Clear();
            AddStaticShape(c, c.anchor);
        }
        WakeContacts(c.anchor);
        c.anchor.Position = Units.ToWorld(c.Transform.Position);
        c.anchor.Orientation = Units.J(c.Transform.Rotation);
    }

    private void WakeContacts(RigidBody body)
    {
        foreach (var arbiter in body.Contacts)
        {
            if (arbiter.Body1 != body) Awaken(arbiter.Body1);
            if (arbiter.Body2 != body) Awaken(arbiter.Body2);
        }
    }

    private void DropContacts(RigidBody body)
    {
        if (body.Contacts.Count == 0) return;
        var list = new Arbiter[body.Contacts.Count];
        body.Contacts.CopyTo(list);
        foreach (var a in list) world.Remove(a);
    }
}
