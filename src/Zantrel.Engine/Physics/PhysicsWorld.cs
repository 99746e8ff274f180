using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Zantrel.Engine.Geometry;
using Zantrel.Engine.Maths;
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

    /// <summary>A body slower than this, scene units per second, and turning slower than <see cref="SleepSpin"/> may fall asleep.</summary>
    public const float SleepSpeed = 0.05f;

    /// <summary>Radians per second below which a body may fall asleep.</summary>
    public const float SleepSpin = 1f;

    /// <summary>Seconds a body must stay below both thresholds before it sleeps.</summary>
    public const float SleepSeconds = 0.5f;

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
    // The walk through jointed bodies, kept for reuse.
    private readonly HashSet<Rigidbody> chain = [];
    private readonly Stack<Rigidbody> walking = new();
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
