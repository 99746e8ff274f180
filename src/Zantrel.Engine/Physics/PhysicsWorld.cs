using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Zantrel.Engine.Geometry;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Platform;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Physics;

/// <summary>
/// The run's rigid-body world. Only this folder sees the physics library. Scene units are
/// converted to the world's own scale inside; callers speak scene units and degrees only.
/// </summary>
/// <remarks>
/// Each physics step: the scene is mirrored into the solver (structure, then moved transforms,
/// then settings), the solver runs two half steps, bodies that passed through a static surface
/// are put back, poses are written to the objects, joints that took too much break, and contacts
/// and triggers are reported. Colliders are looked at only when they joined, moved or had a
/// setting changed, as they tell the world; a model at rest costs nothing per collider.
/// </remarks>
public sealed partial class PhysicsWorld : IDisposable
{
    /// <summary>The solver's own step; a 0.02 s physics step is two of these.</summary>
    public const float SolverStep = 0.01f;

    /// <summary>Bodies whose bounding radius is below this (scene units) count as small: CCD, enlarged inertia.</summary>
    public const float SmallRadius = 0.08f;

    private readonly Runtime runtime;
    private readonly World world;
    // Colliders waiting to be looked at. Transforms may be moved on worker threads too, so a
    // collider joins a chain that any thread may push to without a lock.
    private Collider? queuedHead;
    private readonly List<Collider> queued = [];
    private readonly Dictionary<Mesh, MeshUse> meshUses = [];
    private readonly List<MeshUse> meshUseList = [];
    private long joins;
    // Drifting proxies that moved but were not placed yet; rays place them before they look.
    private readonly List<Collider> unplaced = [];
    private readonly List<Collider> triggers = [];
    private readonly List<Collider> drifting = [];
    private readonly List<Rigidbody> bodies = [];
    private readonly List<Joint> joints = [];
    private readonly Dictionary<ulong, Collider> byShape = [];
    // Keyed weakly: a tree lives as long as its mesh, so the meshes of a level left behind do not
    // stay in memory for the rest of the run.
    private readonly ConditionalWeakTable<Mesh, BuiltTree> trees = [];
    private readonly uint[] layerCollides = new uint[32];
    private readonly HashSet<(int, int)> ignoredPairs = [];
    private readonly Dictionary<(Rigidbody, Rigidbody), int> joined = [];
    private readonly ContactReport report;
    private int nextColliderId = 1;
    private bool bodiesUnsorted;
    private bool stirred;
    private uint bodyLayers;
    private long syncedFrame = -1;
    private long refusedFrame = -1;
    private Vector3 gravity = new(0f, -9.81f, 0f);

    internal PhysicsWorld(Runtime runtime)
    {
        this.runtime = runtime;
        world = new World
        {
            SubstepCount = 2,
            SolverIterations = (4, 2),
            Gravity = Units.ToWorld(gravity),
            AllowDeactivation = true,
        };
        if (runtime.Options.Deterministic) world.SolveMode = SolveMode.Deterministic;
        world.BroadPhaseFilter = new PairFilter(this);
        world.PreSubStep += BeforeSubstep;
        world.PostSubStep += LimitDepenetration;
        world.DynamicTree.Filter = TreeFilter;
        Array.Fill(layerCollides, uint.MaxValue);
        report = new ContactReport(this);
    }

    /// <summary>
    /// Raised within a step for each body that the solver has just put to sleep, once its pose is
    /// final. Listeners should only note the body: the world is mid-step and not ready for queries.
    /// </summary>
    public event Action<Rigidbody>? BodySettled;

    internal World Solver => world;

    internal Runtime Runtime => runtime;

    /// <summary>Gravity in scene units per second squared; levels raise it to match their scale.</summary>
    public Vector3 Gravity
    {
        get => gravity;
        set
        {
            if (!value.IsFinite()) { RefuseValue("gravity"); return; }
            gravity = value;
            world.Gravity = Units.ToWorld(value);
        }
    }

    /// <summary>Bodies currently in the world, awake or asleep.</summary>
    public int BodyCount => bodies.Count;

    /// <summary>Bodies that forces are moving right now: awake and not kinematic.</summary>
    public int AwakeCount
    {
        get
        {
            int n = 0;
            foreach (var rb in bodies)
                if (rb.body is { IsActive: true } && !rb.isKinematic) n++;
            return n;
        }
    }

    // ---- Layers and ignored pairs ---------------------------------------------------------------

    /// <summary>Stops (or restores) contacts between two layers. Touching pairs part at once.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a >= 32 || (uint)b >= 32) return;
        if (ignore)
        {
            layerCollides[a] &= ~(1u << b);
            layerCollides[b] &= ~(1u << a);
            DropArbiters((x, y) => !LayersCollide(x.Object.Layer, y.Object.Layer));
        }
        else
        {
            layerCollides[a] |= 1u << b;
            layerCollides[b] |= 1u << a;
            WakeAll();
        }
    }

    public bool GetIgnoreLayerCollision(int a, int b) =>
        (uint)a < 32 && (uint)b < 32 && (layerCollides[a] & (1u << b)) == 0;

    internal bool LayersCollide(int a, int b) => (uint)a < 32 && (uint)b < 32 && (layerCollides[a] & (1u << b)) != 0;

    /// <summary>Stops (or restores) contacts between two colliders.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (a == b) return;
        EnsureId(a);
        EnsureId(b);
        var key = Pair(a, b);
        if (ignore)
        {
            if (ignoredPairs.Add(key)) DropArbiters((x, y) => (x == a && y == b) || (x == b && y == a));
        }
        else if (ignoredPairs.Remove(key))
        {
            Wake(a);
            Wake(b);
        }
    }

    public bool GetIgnoreCollision(Collider a, Collider b) => a.id != 0 && b.id != 0 && ignoredPairs.Contains(Pair(a, b));

    internal bool PairIgnored(Collider a, Collider b) => ignoredPairs.Count > 0 && ignoredPairs.Contains(Pair(a, b));

    /// <summary>Counts a joint between two bodies that should not collide.</summary>
    internal void Join(Rigidbody a, Rigidbody b, bool add)
    {
        var key = Order(a, b);
        int n = joined.GetValueOrDefault(key) + (add ? 1 : -1);
        if (n > 0) joined[key] = n;
        else joined.Remove(key);
        if (add) DropArbiters((x, y) => (x.owner == a && y.owner == b) || (x.owner == b && y.owner == a));
    }

    internal bool JoinedWithoutCollision(Rigidbody a, Rigidbody b) => joined.Count > 0 && joined.ContainsKey(Order(a, b));

    private static (Rigidbody, Rigidbody) Order(Rigidbody a, Rigidbody b) =>
        a.GetHashCode() <= b.GetHashCode() ? (a, b) : (b, a);

    private static (int, int) Pair(Collider a, Collider b) => a.id < b.id ? (a.id, b.id) : (b.id, a.id);

    private void EnsureId(Collider c)
    {
        if (c.id == 0) c.id = nextColliderId++;
    }

    /// <summary>Removes the solver's contacts between pairs that may no longer touch, waking both sides.</summary>
    private void DropArbiters(Func<Collider, Collider, bool> drop)
    {
        var doomed = new List<Arbiter>();
        foreach (var rb in bodies)
        {
            if (rb.body == null) continue;
            foreach (var arbiter in rb.body.Contacts)
            {
                ref ContactData cd = ref arbiter.Handle.Data;
                if (byShape.TryGetValue(cd.Key.Key1, out var x) && byShape.TryGetValue(cd.Key.Key2, out var y) && drop(x, y)
                    && !doomed.Contains(arbiter))
                    doomed.Add(arbiter);
            }
        }
        foreach (var arbiter in doomed)
        {
            Awaken(arbiter.Body1);
            Awaken(arbiter.Body2);
            world.Remove(arbiter);
        }
    }

    private void WakeAll()
    {
        foreach (var rb in bodies) Awaken(rb.body);
    }

    private void Wake(Collider c) => Awaken(c.owner?.body);

    // ---- Registration ---------------------------------------------------------------------------

    internal void Add(Collider c)
    {
        if (c.registered) return;
        EnsureId(c);
        c.registered = true;
        c.seenVersion = int.MinValue;
        c.joinedAt = joins++;
        c.settingsChanged = true;
        c.Transform.Watch(c);
        Queue(c);
    }

    internal void Remove(Collider c)
    {
        if (!c.registered) return;
        Detach(c);
        c.registered = false;
        c.Transform.Unwatch(c);
        if (c.listedAsTrigger)
        {
            c.listedAsTrigger = false;
            triggers.Remove(c);
        }
        WatchMesh(c, null);
    }

    /// <summary>Has the collider looked at again at the next sync: it joined, moved or changed a setting.</summary>
    internal void Queue(Collider c)
    {
        if (Volatile.Read(ref c.queued) != 0 || Interlocked.Exchange(ref c.queued, 1) != 0) return;
        Collider? head;
        do
        {
            head = Volatile.Read(ref queuedHead);
            c.nextQueued = head;
        }
        while (Interlocked.CompareExchange(ref queuedHead, c, head) != head);
    }

    /// <summary>The colliders made from one mesh, and the mesh's version when they last saw it.</summary>
    private sealed class MeshUse(Mesh mesh)
    {
        public readonly Mesh Mesh = mesh;
        public readonly List<Collider> Users = [];
        public int Version = mesh.Version;
    }

    /// <summary>Follows the edits of the mesh a collider is made from: an edit has all its colliders looked at again.</summary>
    private void WatchMesh(Collider c, Mesh? mesh)
    {
        if (c.watchedMesh == mesh) return;
        if (c.watchedMesh != null && meshUses.TryGetValue(c.watchedMesh, out var old))
        {
            old.Users.Remove(c);
            if (old.Users.Count == 0)
            {
                meshUses.Remove(old.Mesh);
                meshUseList.Remove(old);
            }
        }
        c.watchedMesh = mesh;
        if (mesh == null) return;
        if (!meshUses.TryGetValue(mesh, out var use))
        {
            meshUses[mesh] = use = new MeshUse(mesh);
            meshUseList.Add(use);
        }
        use.Users.Add(c);
    }

    private void QueueEditedMeshes()
    {
        foreach (var use in meshUseList)
        {
            if (use.Mesh.Version == use.Version) continue;
            use.Version = use.Mesh.Version;
            foreach (var c in use.Users)
            {
                c.settingsChanged = true;
                Queue(c);
            }
        }
    }

    internal void Add(Rigidbody rb)
    {
        if (bodies.Contains(rb)) return;
        bodies.Add(rb);
        bodiesUnsorted = true;
        rb.shapeDirty = true;
        rb.seenVersion = int.MinValue;
        foreach (var c in rb.Object.GetAllInChildren<Collider>())
        {
            c.seenVersion = int.MinValue;
            if (c.registered) Queue(c);
        }
    }

    internal void Remove(Rigidbody rb)
    {
        if (!bodies.Remove(rb)) return;
        foreach (var c in rb.colliders.ToArray())
        {
            Detach(c);
            c.seenVersion = int.MinValue;
            if (c.registered) Queue(c);
        }
        rb.colliders.Clear();
        foreach (var j in joints)
            if (j.Uses(rb)) j.Unbuild();
        if (rb.body != null)
        {
            WakeContacts(rb.body);
            world.Remove(rb.body);
            rb.body = null;
        }
    }

    internal void Add(Joint j)
    {
        if (!joints.Contains(j)) joints.Add(j);
    }

    internal void Remove(Joint j)
    {
        j.Unbuild();
        joints.Remove(j);
    }

    internal TriangleTree TreeOf(Mesh mesh)
    {
        if (trees.TryGetValue(mesh, out var entry) && entry.Version == mesh.Version) return entry.Tree;
        var tree = TriangleTree.FromMesh(mesh);
        trees.AddOrUpdate(mesh, new BuiltTree(mesh.Version, tree));
        return tree;
    }

    /// <summary>Builds the triangle trees of meshes ahead of use, in parallel; the call waits for them.</summary>
    public void BakeMeshes(IReadOnlyList<Mesh> meshes)
    {
        var todo = meshes.Where(m => !(trees.TryGetValue(m, out var e) && e.Version == m.Version)).Distinct().ToArray();
        var built = new TriangleTree[todo.Length];
        Jobs.Run(todo.Length, i => built[i] = TriangleTree.FromMesh(todo[i]), batch: 10);
        for (int i = 0; i < todo.Length; i++) trees.AddOrUpdate(todo[i], new BuiltTree(todo[i].Version, built[i]));
    }

    private sealed record BuiltTree(int Version, TriangleTree Tree);

    // ---- Refusing bad numbers -------------------------------------------------------------------

    internal bool Accept(Rigidbody rb, Vector3 v, string what)
    {
        if (v.IsFinite()) return true;
        Refuse(rb, what);
        return false;
    }

    internal void Refuse(Component c, string what)
    {
        if (refusedFrame == runtime.Clock.Frame) return;
        refusedFrame = runtime.Clock.Frame;
        runtime.Log.Error($"A non-finite {what} was refused on '{c.Object.Path}'.");
    }

    private void RefuseValue(string what)
    {
        if (refusedFrame == runtime.Clock.Frame) return;
        refusedFrame = runtime.Clock.Frame;
        runtime.Log.Error($"A non-finite {what} was refused by the physics world.");
    }

    // ---- The step -------------------------------------------------------------------------------

    /// <summary>Advances the world by one physics step and delivers its contacts and triggers.</summary>
    internal void Step(float dt)
    {
        Sync(dt);
        foreach (var rb in bodies)
        {
            if (rb.body == null) continue;
            rb.velocityBefore = Units.ToScene(rb.body.Velocity);
            rb.comBefore = rb.body.Position;
        }
        int steps = Math.Max(1, (int)MathF.Round(dt / SolverStep));
        bool threads = !runtime.Options.Deterministic;
        // With every body asleep there is nothing to solve: a standing model costs no solver step.
        if (stirred || AnyAwake())
            for (int i = 0; i < steps; i++) world.Step(dt / steps, threads);
        stirred = false;
        StopTunnelling();
        WriteBack();
        BreakJoints(dt / steps / world.SubstepCount);
        report.Update(dt);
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
        foreach (var rb in bodies)
        {
            if (rb.body == null || !rb.interpolate || !rb.moving) continue;
            if (rb.isKinematic && !rb.movedByCall) continue;
            if (rb.Transform.Version != rb.seenVersion) continue;
            Vector3 p = Vector3.Lerp(rb.fromPosition, rb.toPosition, alpha);
            Quaternion q = Quaternion.Slerp(rb.fromRotation, rb.toRotation, alpha);
            Place(rb, p, q);
        }
    }

    /// <summary>Takes over moved transforms and changed colliders now, so that queries see them.</summary>
    public void SyncTransforms() => Sync(Clock.FixedDelta);

    /// <summary>Before a query: the first query of a frame takes over what moved since the last step. Only rays see drifting colliders where they are; other queries put them back in the tree first.</summary>
    internal void SyncForQuery()
    {
        SyncForRays();
        if (drifting.Count > 0) SettleDrifting(stillOnly: false);
    }

    private void SyncForRays()
    {
        if (syncedFrame != runtime.Clock.Frame) Sync(Clock.FixedDelta);
        if (unplaced.Count > 0) PlaceUnplaced();
    }

    private void PlaceUnplaced()
    {
        foreach (var c in unplaced)
        {
            c.unplaced = false;
            if (c.drifting && c.proxy != null) c.proxy.Place(c.unplacedPose);
        }
        unplaced.Clear();
    }

    /// <summary>Counts the colliders joining and leaving bodies, for what is worked out from who owns whom.</summary>
    internal long OwnerEdits { get; private set; }

    /// <summary>What moved since the last sync is taken over by the next query or step, not at once.</summary>
    public void MarkMoved() => syncedFrame = -1;

    private void Sync(float dt)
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
            queued.Add(c);
            (c, c.nextQueued) = (c.nextQueued, null);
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
        var shape = new ColliderShape(c, inner, t, r);
        anchor.AddShape(shape, MassInertiaUpdateMode.Preserve);
        c.shapes.Add(shape);
        byShape[shape.ShapeId] = c;
    }

    private void Detach(Collider c)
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
            Awaken(rb.body);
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
            // Only rays see a drifting proxy: it takes this pose when one is cast, not at every move.
            c.unplacedPose = c.Transform.LocalToWorld;
            if (!c.unplaced)
            {
                c.unplaced = true;
                unplaced.Add(c);
            }
            c.driftedAt = runtime.Clock.Frame;
            if (!c.drifting)
            {
                c.drifting = true;
                drifting.Add(c);
                world.DynamicTree.RemoveProxy(c.proxy);
            }
            return;
        }
        PlaceInTree(c);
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

    // ---- Bodies ---------------------------------------------------------------------------------

    private void Rebuild(Rigidbody rb)
    {
        rb.shapeDirty = false;
        var body = rb.body;
        bool fresh = body == null;
        if (body == null)
        {
            body = world.CreateRigidBody();
            body.Tag = rb;
            body.DeactivationTime = TimeSpan.FromSeconds(0.5);
            // Below 1 rad/s and 0.05 solver units/s: the default would freeze a body still drifting.
            body.DeactivationThreshold = (1f, 0.05f);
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
            body.AngularVelocity = Units.J(rb.pendingAngularVelocity);
            rb.pendingVelocity = rb.pendingAngularVelocity = Vector3.Zero;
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
    private void BeforeSubstep(TimeStep step)
    {
        float h = step.SubstepDt;
        foreach (var rb in bodies)
            if (Limited(rb.body)) rb.substepVelocity = rb.body!.Velocity + (rb.body.AffectedByGravity ? world.Gravity * h : JVector.Zero);
    }

    private void LimitDepenetration(TimeStep step)
    {
        float h = step.SubstepDt;
        foreach (var rb in bodies)
        {
            var body = rb.body;
            if (!Limited(body)) continue;
            float limit = MathF.Max(rb.maxDepenetrationVelocity, 0f) * Units.Scale;
            float speed = body!.Velocity.Length();
            float allowed = MathF.Max(limit, rb.substepVelocity.Length());
            // The speed first: most bodies are within their limit, and their contacts need no look.
            if (speed > allowed && OverlapsDeeply(body, h)) body.Velocity *= allowed / speed;
        }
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

    /// <summary>A body that went through a static surface in one step is put back where it was.</summary>
    private void StopTunnelling()
    {
        foreach (var rb in bodies)
        {
            var body = rb.body;
            if (body is not { IsActive: true } || body.MotionType != MotionType.Dynamic || rb.colliders.Count == 0) continue;
            JVector travel = body.Position - rb.comBefore;
            float distance = travel.Length();
            if (distance < 1e-4f) continue;
            // A large body that moved less than half its thickness still overlaps what it met, and
            // the solver sees that; small ones are watched whatever they do.
            if (!rb.small && distance < rb.halfThickness) continue;
            JVector dir = travel * (1f / distance);
            RigidBody self = body;
            bool hit = world.DynamicTree.RayCast(rb.comBefore, dir, distance,
                proxy => IsStaticSurface(proxy) && !IsFiltered(proxy, rb),
                result => result.Lambda > 0f,
                out _, out JVector normal, out _);
            if (!hit) continue;
            body.Position = rb.comBefore;
            JVector v = body.Velocity;
            float into = JVector.Dot(v, normal);
            if (into < 0f) body.Velocity = v - normal * into;
        }
    }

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

    private void WriteBack()
    {
        foreach (var rb in bodies)
        {
            var body = rb.body;
            if (body == null) continue;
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
                continue;
            }
            if (!body.IsActive)
            {
                rb.fromPosition = rb.toPosition;
                rb.fromRotation = rb.toRotation;
                if (rb.moving || rb.Transform.Version != rb.seenVersion) Place(rb, rb.toPosition, rb.toRotation);
                if (rb.moving) BodySettled?.Invoke(rb);
                rb.moving = false;
                continue;
            }
            JVector position = body.Position;
            JQuaternion orientation = body.Orientation;
            if (!float.IsFinite(position.X + position.Y + position.Z) || !float.IsFinite(orientation.X + orientation.Y + orientation.Z + orientation.W))
            {
                // The solver blew up on this body: put it back where it last was, at rest.
                RefuseValue($"pose of '{rb.Object.Path}'");
                body.Position = Units.ToWorld(rb.toPosition + Vector3.Transform(rb.localCenterOfMass, rb.toRotation));
                body.Orientation = Units.J(rb.toRotation);
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                continue;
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

    internal void Sleep(Rigidbody rb)
    {
        if (rb.body?.Island is { } island && rb.body.MotionType == MotionType.Dynamic) world.ForceSleepIsland(island);
    }

    internal void Teleport(Rigidbody rb)
    {
        if (rb.body == null) return;
        syncedFrame = -1;
        SyncPose(rb, Clock.FixedDelta);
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

    internal IReadOnlyList<Rigidbody> Bodies => bodies;

    /// <summary>The registered colliders that were triggers at the last sync.</summary>
    internal IReadOnlyList<Collider> Triggers => triggers;

    public void Dispose()
    {
        report.Clear();
        world.Dispose();
    }

    /// <summary>The solver's tree keeps no pair that it could not take to its narrow phase.</summary>
    private static bool TreeFilter(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is TriangleProxy) return b is ColliderShape { RigidBody.MotionType: not MotionType.Static };
        if (b is TriangleProxy) return a is ColliderShape { RigidBody.MotionType: not MotionType.Static };
        return World.DefaultDynamicTreeFilter(a, b);
    }
}
