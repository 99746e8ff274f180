using System.Numerics;
using Zantrel.Engine.Geometry;

namespace Zantrel.Game.Tools.Shatter;

/// <summary>Chains the directed edges a cut leaves on its plane into closed outlines.</summary>
internal static class CutLoops
{
    /// <summary>
    /// Cut ends closer than this, in object units, are one point. Two triangles that share an edge give
    /// the same point exactly, but a sliver whose corners nearly line up can give two a hair apart.
    /// </summary>
    public const float Tolerance = 1e-5f;

    /// <summary>Whether two positions count as one point: within the tolerance on every axis.</summary>
    public static bool Same(Vector3 a, Vector3 b)
    {
        Vector3 d = Vector3.Abs(a - b);
        return d.X <= Tolerance && d.Y <= Tolerance && d.Z <= Tolerance;
    }

    /// <summary>
    /// Moves positions that count as one point onto the first of them, so that edges meant to be
    /// shared are shared exactly: a cut through two edges a hair apart would put its points further
    /// apart still where the plane runs nearly along them, and the outline would not close.
    /// </summary>
    public static void Weld(List<Vector3> positions)
    {
        int[] id = MeshTools.WeldMap(positions.ToArray(), Tolerance, out int groups);
        var first = new Vector3?[groups];
        for (int i = 0; i < positions.Count; i++)
        {
            if (first[id[i]] is { } p) positions[i] = p;
            else first[id[i]] = positions[i];
        }
    }

    /// <summary>
    /// Loops of edge indices, each edge followed by one that starts where it ends; edges too short to
    /// matter are skipped, and a chain that does not close is dropped.
    /// </summary>
    public static List<List<int>> Chain(IReadOnlyList<Vector3> starts, IReadOnlyList<Vector3> ends)
    {
        int m = starts.Count;
        var all = new Vector3[2 * m];
        for (int e = 0; e < m; e++)
        {
            all[e] = starts[e];
            all[m + e] = ends[e];
        }
        int[] id = MeshTools.WeldMap(all, Tolerance, out _);
        var byStart = new Dictionary<int, List<int>>();
        var used = new bool[m];
        for (int e = 0; e < m; e++)
        {
            if (id[e] == id[m + e])
            {
                used[e] = true;
                continue;
            }
            if (!byStart.TryGetValue(id[e], out var list)) byStart[id[e]] = list = [];
            list.Add(e);
        }
        var loops = new List<List<int>>();
        for (int first = 0; first < m; first++)
        {
            if (used[first]) continue;
            used[first] = true;
            var loop = new List<int> { first };
            int e = first;
            bool closed = false;
            while (true)
            {
                int end = id[m + e];
                if (end == id[first])
                {
                    closed = true;
                    break;
                }
                int next = -1;
                if (byStart.TryGetValue(end, out var candidates))
                    foreach (int c in candidates)
                        if (!used[c])
                        {
                            next = c;
                            break;
                        }
                if (next < 0) break;
                used[next] = true;
                loop.Add(next);
                e = next;
            }
            if (closed && loop.Count >= 3) loops.Add(loop);
        }
        return loops;
    }
}
