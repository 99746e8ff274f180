using System.Numerics;

namespace Zantrel.Engine.Navigation;

/// <summary>A* over the grid's cells, then the walked stretches pulled straight.</summary>
public sealed partial class NavGraph
{
    private static readonly (int X, int Z)[] Steps =
    [
        (1, 0), (-1, 0), (0, 1), (0, -1), (1, 1), (1, -1), (-1, 1), (-1, -1),
    ];

    private float[] cost = [];
    private int[] cameFrom = [];
    private int[] seen = [];
    private int searchStamp;
    private readonly PriorityQueue<int, float> open = new();
    private readonly List<int> cells = [];

    private void ResetSearch()
    {
        cost = new float[Width * Depth];
        cameFrom = new int[Width * Depth];
        seen = new int[Width * Depth];
        searchStamp = 0;
    }

    /// <summary>
    /// The way from one point to another. When the destination cannot be reached the path leads
    /// to the reachable cell nearest to it and is marked incomplete; with no cell to start from
    /// there is no path at all.
    /// </summary>
    public NavPath? FindPath(Vector3 from, Vector3 to)
    {
        if (!Built) return null;
        if (NearestCell(from) is not { } start) return null;
        int goal = NearestCell(to) ?? -1;
        int best = Search(start, goal, to);
        cells.Clear();
        for (int c = best; c != -1; c = cameFrom[c]) cells.Add(c);
        cells.Reverse();

        var path = new NavPath { destination = to, complete = best == goal };
        // A body beside a wall stands in a cell that takes the wall's height: it goes to the start
        // cell first. Elsewhere the path starts where the body is.
        path.points.Add(CellOf(from) == (start % Width, start / Width) ? from : PointOf(start));
        for (int k = 1; k < cells.Count; k++)
        {
            path.links.Add(LinkOf(cells[k - 1], cells[k]));
            path.points.Add(PointOf(cells[k]));
        }
        path.links.Add(NavLink.Walk);
        if (path.complete) path.points[^1] = new Vector3(to.X, path.points[^1].Y, to.Z);
        Straighten(path);
        return path;
    }

    private NavLink LinkOf(int a, int b) => LinkBetween(a % Width, a / Width, b % Width, b / Width);

    private Vector3 PointOf(int c)
    {
        Vector3 p = CellCentre(c % Width, c / Width);
        return new Vector3(p.X, heights[c], p.Z);
    }

    /// <summary>The cell to stand in for a point: its own, or the nearest walkable one at about its height.</summary>
    private int? NearestCell(Vector3 p)
    {
        var (cx, cz) = CellOf(p);
        cx = Math.Clamp(cx, 0, Width - 1);
        cz = Math.Clamp(cz, 0, Depth - 1);
        int? fallback = null;
        float bestFallback = float.PositiveInfinity;
        const int Reach = 4;
        for (int r = 0; r <= Reach; r++)
        {
            int? found = null;
            float bestD = float.PositiveInfinity;
            for (int z = cz - r; z <= cz + r; z++)
                for (int x = cx - r; x <= cx + r; x++)
                {
                    if (Math.Max(Math.Abs(x - cx), Math.Abs(z - cz)) != r || !IsWalkable(x, z)) continue;
                    int i = x + z * Width;
                    float d = Vector3.DistanceSquared(PointOf(i), p);
                    if (MathF.Abs(heights[i] - p.Y) <= stepHeight * 2f)
                    {
                        if (d < bestD) { bestD = d; found = i; }
                    }
                    else if (d < bestFallback) { bestFallback = d; fallback = i; }
                }
            if (found != null) return found;
        }
        return fallback;
    }

    /// <summary>Returns the goal when reached, else the reached cell nearest to the destination.</summary>
    private int Search(int start, int goal, Vector3 to)
    {
        if (++searchStamp == int.MaxValue)
        {
            Array.Clear(seen);
            searchStamp = 1;
        }
        open.Clear();
        Visit(start, 0f, -1);
        open.Enqueue(start, Heuristic(start, goal, to));
        int nearest = start;
        float nearestH = Heuristic(start, goal, to);
        while (open.TryDequeue(out int c, out float f))
        {
            if (c == goal) return goal;
            float g = cost[c];
            if (f - Heuristic(c, goal, to) > g + 1e-3f) continue;
            float h = Heuristic(c, goal, to);
            if (h < nearestH) { nearest = c; nearestH = h; }
            int x = c % Width, z = c / Width;
            foreach (var (dx, dz) in Steps)
            {
                int nx = x + dx, nz = z + dz;
                var link = LinkBetween(x, z, nx, nz);
                if (link == NavLink.None) continue;
                bool diagonal = dx != 0 && dz != 0;
                // Diagonals only between walked cells whose two shared neighbours are walked too,
                // so a path never cuts the corner of a wall or a box.
                if (diagonal && (link != NavLink.Walk || LinkBetween(x, z, nx, z) != NavLink.Walk || LinkBetween(x, z, x, nz) != NavLink.Walk))
                    continue;
                int n = nx + nz * Width;
                float step = (diagonal ? 1.41421356f : 1f) * cellSize + (link == NavLink.Climb ? climbPenalty : 0f) + (edge[n] ? edgePenalty : 0f);
                float ng = g + step;
                if (seen[n] == searchStamp && cost[n] <= ng) continue;
                Visit(n, ng, c);
                open.Enqueue(n, ng + Heuristic(n, goal, to));
            }
        }
        return nearest;
    }

    private void Visit(int c, float g, int from)
    {
        seen[c] = searchStamp;
        cost[c] = g;
        cameFrom[c] = from;
    }

    private float Heuristic(int c, int goal, Vector3 to)
    {
        Vector3 p = PointOf(c);
        Vector3 target = goal >= 0 ? PointOf(goal) : to;
        float dx = MathF.Abs(p.X - target.X), dz = MathF.Abs(p.Z - target.Z);
        return MathF.Max(dx, dz) + 0.41421356f * MathF.Min(dx, dz);
    }

    // ---- Pulling the walked stretches straight ---------------------------------------------------

    /// <summary>Drops the points of a walked stretch that a straight line can skip; climbs stay.</summary>
    private void Straighten(NavPath path)
    {
        var pts = path.points;
        var links = path.links;
        var outPts = new List<Vector3>(pts.Count) { pts[0] };
        var outLinks = new List<NavLink>(pts.Count);
        int i = 0;
        while (i < pts.Count - 1)
        {
            if (links[i] == NavLink.Climb)
            {
                outLinks.Add(NavLink.Climb);
                outPts.Add(pts[i + 1]);
                i++;
                continue;
            }
            int j = i + 1;
            while (j + 1 < pts.Count && links[j] == NavLink.Walk && WalkableLine(pts[i], pts[j + 1])) j++;
            outLinks.Add(NavLink.Walk);
            outPts.Add(pts[j]);
            i = j;
        }
        outLinks.Add(NavLink.Walk);
        path.points.Clear();
        path.points.AddRange(outPts);
        path.links.Clear();
        path.links.AddRange(outLinks);
    }

    /// <summary>
    /// True when every cell a straight line crosses is walked into from the one before, and none
    /// between its ends lies at an edge.
    /// </summary>
    public bool WalkableLine(Vector3 a, Vector3 b)
    {
        var (px, pz) = CellOf(a);
        var end = CellOf(b);
        float length = Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
        int steps = Math.Max(1, (int)MathF.Ceiling(length / (cellSize * 0.25f)));
        for (int s = 1; s <= steps; s++)
        {
            var (x, z) = CellOf(Vector3.Lerp(a, b, s / (float)steps));
            if (x == px && z == pz) continue;
            if (LinkBetween(px, pz, x, z) != NavLink.Walk) return false;
            if (IsEdge(x, z) && (x, z) != end && !IsEdge(px, pz)) return false;
            if (x != px && z != pz && (LinkBetween(px, pz, x, pz) != NavLink.Walk || LinkBetween(px, pz, px, z) != NavLink.Walk)) return false;
            (px, pz) = (x, z);
        }
        return true;
    }
}
