using System.Numerics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Navigation;

/// <summary>
/// A walkable grid over a rectangle of the level, centred on its object and aligned with the world
/// axes. Each cell keeps the height of the highest surface within an agent's radius of its centre,
/// so a wall thinner than a cell still blocks it. Neighbouring cells whose heights differ by a step
/// are walked between; by more, up to <see cref="climbHeight"/>, they are climbed or dropped, at a
/// cost; by more again they are not joined. A body that comes to rest inside the grid marks its
/// area for sampling again, so paths take in what fell, was knocked over or was taken off.
/// </summary>
public sealed partial class NavGraph : Component
{
    /// <summary>Width (x) and depth (z) of the covered rectangle, in scene units.</summary>
    public Vector2 size = new(40f, 40f);
    public float cellSize = 0.5f;
    /// <summary>Half the width of the narrowest gap an agent passes; obstacles are widened by it.</summary>
    public float agentRadius = 0.3f;
    /// <summary>The highest rise walked without climbing.</summary>
    public float stepHeight = 0.4f;
    /// <summary>The highest rise climbed or drop jumped down.</summary>
    public float climbHeight = 2.5f;
    /// <summary>Steepest walkable surface, in degrees.</summary>
    public float maxSlope = 40f;
    /// <summary>Extra path length charged for each climb or drop, so a short way round is preferred.</summary>
    public float climbPenalty = 3f;
    /// <summary>
    /// Extra path length charged for a cell beside a drop or a wall, so paths keep a cell's width
    /// off edges, where a body that turns wide would go over.
    /// </summary>
    public float edgePenalty = 1.5f;
    /// <summary>How far above and below the object the grid looks for ground.</summary>
    public float ceiling = 12f;
    public float floorDepth = 12f;
    /// <summary>The layers that are ground and obstacle.</summary>
    public int layerMask = 1 << Layers.Default;
    /// <summary>Surfaces with these tags are never walked on.</summary>
    public string[] avoidTags = ["Lava"];

    private float[] heights = [];
    private float[] ground = [];
    private bool[] walkable = [];
    private bool[] edge = [];
    private readonly Queue<Bounds> dirty = [];
    private readonly HashSet<Rigidbody> settled = [];
    private Action<Rigidbody>? onSettled;

    /// <summary>Cells along x.</summary>
    public int Width { get; private set; }

    /// <summary>Cells along z.</summary>
    public int Depth { get; private set; }

    /// <summary>The corner of cell (0, 0), at the object's height.</summary>
    public Vector3 Origin { get; private set; }

    /// <summary>True once the grid has been sampled.</summary>
    public bool Built => heights.Length > 0;

    /// <summary>Times an area of the grid has been sampled again since it was built.</summary>
    public int Updates { get; private set; }

    protected override void OnEnable()
    {
        Runtime.Single<NavGraphs>().Add(this);
        onSettled ??= rb => settled.Add(rb);
        Runtime.Physics.BodySettled += onSettled;
    }

    protected override void OnDisable()
    {
        Runtime.Single<NavGraphs>().Remove(this);
        if (onSettled != null) Runtime.Physics.BodySettled -= onSettled;
    }

    protected override void Start() => Build();

    protected override void Update() => ApplyUpdates();

    /// <summary>Samples the whole grid from the colliders as they stand now.</summary>
    public void Build()
    {
        float c = MathF.Max(cellSize, 0.05f);
        Width = Math.Max(1, (int)MathF.Ceiling(size.X / c));
        Depth = Math.Max(1, (int)MathF.Ceiling(size.Y / c));
        Origin = Transform.Position - new Vector3(Width * c, 0f, Depth * c) * 0.5f;
        heights = new float[Width * Depth];
        ground = new float[Width * Depth];
        walkable = new bool[Width * Depth];
        edge = new bool[Width * Depth];
        ResetSearch();
        Physics.Physics.SyncTransforms();
        for (int z = 0; z < Depth; z++)
            for (int x = 0; x < Width; x++)
                Sample(x, z);
        MarkEdges(0, 0, Width - 1, Depth - 1);
    }

    /// <summary>A cell is at an edge when a neighbour cannot be reached from it at all: a drop, a wall, a hole.</summary>
    private void MarkEdges(int x0, int z0, int x1, int z1)
    {
        for (int z = Math.Max(z0, 0); z <= Math.Min(z1, Depth - 1); z++)
            for (int x = Math.Max(x0, 0); x <= Math.Min(x1, Width - 1); x++)
            {
                bool e = false;
                if (walkable[x + z * Width])
                    for (int dz = -1; dz <= 1 && !e; dz++)
                        for (int dx = -1; dx <= 1 && !e; dx++)
                            if ((dx != 0 || dz != 0) && LinkBetween(x, z, x + dx, z + dz) == NavLink.None) e = true;
                edge[x + z * Width] = e;
            }
    }

    /// <summary>True for a walkable cell beside one it cannot reach.</summary>
    public bool IsEdge(int x, int z) => InGrid(x, z) && edge[x + z * Width];

    /// <summary>Samples the cells under a box again, with a margin of one cell and the agent radius.</summary>
    public void UpdateArea(Bounds area)
    {
        if (!Built) return;
        float margin = cellSize + agentRadius;
        var (x0, z0) = CellOf(area.Min - new Vector3(margin, 0f, margin));
        var (x1, z1) = CellOf(area.Max + new Vector3(margin, 0f, margin));
        x0 = Math.Max(x0, 0); z0 = Math.Max(z0, 0);
        x1 = Math.Min(x1, Width - 1); z1 = Math.Min(z1, Depth - 1);
        if (x0 > x1 || z0 > z1) return;
        Physics.Physics.SyncTransforms();
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
                Sample(x, z);
        MarkEdges(x0 - 1, z0 - 1, x1 + 1, z1 + 1);
        Updates++;
    }

    /// <summary>Queues an area to be sampled again at the next update.</summary>
    public void MarkDirty(Bounds area) => dirty.Enqueue(area);

    private void ApplyUpdates()
    {
        if (settled.Count > 0)
        {
            foreach (var rb in settled)
                if (rb.Alive && BoundsOf(rb.Object) is { } b) dirty.Enqueue(b);
            settled.Clear();
        }
        while (dirty.TryDequeue(out var area)) UpdateArea(area);
    }

    private static Bounds? BoundsOf(SceneObject o)
    {
        Bounds? all = null;
        foreach (var col in o.GetAllInChildren<Collider>())
        {
            if (col.isTrigger || !col.IsActiveAndEnabled) continue;
            var b = col.Bounds;
            all = all is { } a ? a.Encapsulate(b) : b;
        }
        return all;
    }

    private void Sample(int x, int z)
    {
        int i = x + z * Width;
        Vector3 centre = CellCentre(x, z);
        float top = Transform.Position.Y + ceiling, bottom = Transform.Position.Y - floorDepth;
        Vector3 from = new(centre.X, top, centre.Z);
        float reach = top - bottom;
        walkable[i] = false;
        heights[i] = ground[i] = bottom;
        // The ray gives the surface under the centre and its slope; the ball finds anything higher
        // within the agent's radius, which is what a body standing there would touch.
        bool ray = Physics.Physics.Raycast(from, -Vector3.UnitY, out var under, reach, layerMask);
        bool ball = Physics.Physics.SphereCast(from + Vector3.UnitY * agentRadius, agentRadius, -Vector3.UnitY, out var around, reach, layerMask);
        if (!ray && !ball) return;
        // Beside something higher the cell takes its height: stepping there means climbing it.
        bool besideHigher = ball && (!ray || around.point.Y > under.point.Y + stepHeight);
        heights[i] = besideHigher ? around.point.Y : under.point.Y;
        ground[i] = ray ? under.point.Y : around.point.Y;
        bool flat = besideHigher || under.normal.Y >= MathF.Cos(maxSlope * MathF.PI / 180f);
        // With the centre over a drop or against a wall too high to climb, a body there would stand
        // on nothing or in the wall: the ball only grazed the edge.
        bool overDrop = besideHigher && (!ray || around.point.Y - under.point.Y > climbHeight);
        walkable[i] = flat && !overDrop && !(ray && Avoided(under.collider)) && !(ball && Avoided(around.collider));
    }

    private bool Avoided(Collider? c)
    {
        if (c == null) return false;
        foreach (var tag in avoidTags)
            if (c.Object.CompareTag(tag)) return true;
        return false;
    }

    // ---- Cells ---------------------------------------------------------------------------------

    public Vector3 CellCentre(int x, int z) => Origin + new Vector3((x + 0.5f) * cellSize, 0f, (z + 0.5f) * cellSize);

    /// <summary>The cell a point lies over; may be outside the grid.</summary>
    public (int X, int Z) CellOf(Vector3 p) =>
        ((int)MathF.Floor((p.X - Origin.X) / cellSize), (int)MathF.Floor((p.Z - Origin.Z) / cellSize));

    public bool InGrid(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth;

    public bool IsWalkable(int x, int z) => InGrid(x, z) && walkable[x + z * Width];

    /// <summary>The height a cell is joined to its neighbours at: the highest surface within an agent's radius.</summary>
    public float HeightAt(int x, int z) => InGrid(x, z) ? heights[x + z * Width] : float.NegativeInfinity;

    /// <summary>True when a point lies over the grid's rectangle.</summary>
    public bool Covers(Vector3 p)
    {
        var (x, z) = CellOf(p);
        return InGrid(x, z);
    }

    /// <summary>
    /// The ground under a point: the surface under the centre of the walkable cell it lies over,
    /// when that is within <paramref name="reach"/> below or above it. Null over a hole, where the
    /// cell cannot be walked, or when the ground is farther.
    /// </summary>
    public float? GroundUnder(Vector3 p, float reach)
    {
        var (x, z) = CellOf(p);
        if (!IsWalkable(x, z)) return null;
        float h = ground[x + z * Width];
        return MathF.Abs(p.Y - h) <= reach ? h : null;
    }

    /// <summary>How two neighbouring cells are joined, from the first to the second.</summary>
    public NavLink LinkBetween(int ax, int az, int bx, int bz)
    {
        if (!IsWalkable(ax, az) || !IsWalkable(bx, bz)) return NavLink.None;
        float dh = MathF.Abs(heights[bx + bz * Width] - heights[ax + az * Width]);
        if (dh <= stepHeight) return NavLink.Walk;
        return dh <= climbHeight ? NavLink.Climb : NavLink.None;
    }
}

/// <summary>How a path passes from one cell to the next.</summary>
public enum NavLink
{
    None,
    Walk,
    /// <summary>Up onto or down off something too high to step: the body climbs, vaults or drops.</summary>
    Climb,
}

/// <summary>The run's enabled navigation grids.</summary>
internal sealed class NavGraphs
{
    private readonly List<NavGraph> graphs = [];

    public void Add(NavGraph g)
    {
        if (!graphs.Contains(g)) graphs.Add(g);
    }

    public void Remove(NavGraph g) => graphs.Remove(g);

    /// <summary>The first built grid that covers the point, or else the first built grid.</summary>
    public NavGraph? For(Vector3 p)
    {
        NavGraph? any = null;
        foreach (var g in graphs)
        {
            if (!g.Built || !g.Alive) continue;
            if (g.Covers(p)) return g;
            any ??= g;
        }
        return any;
    }
}
