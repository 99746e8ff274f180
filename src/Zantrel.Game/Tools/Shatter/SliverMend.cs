using System.Numerics;
using Zantrel.Engine.Geometry;

namespace Zantrel.Game.Tools.Shatter;

/// <summary>
/// Takes the triangles without area out of a cut piece without opening it. A cut through points
/// that nearly line up (a row of outline points across an earlier cap, a corner grazed by the
/// plane) can leave a triangle whose third corner lies on its longest side: it shows nothing, and a
/// piece checked with it left out has a crack along that side. The neighbour across the long side
/// is split at the middle corner instead, which covers the same ground and meets every edge the
/// sliver met; a triangle whose corners weld together is simply dropped, its neighbours already
/// meeting across it.
/// </summary>
internal static class SliverMend
{
    /// <summary>Twice the area, in square object units, at or below which a triangle has none.</summary>
    public const float FlatArea = 1e-10f;

    /// <summary>A triangle is also flat when twice its area is below this share of its longest side squared.</summary>
    public const float FlatRatio = 1e-6f;

    private const int MaxRounds = 8;

    /// <summary>
    /// Mends the triangle lists over <paramref name="positions"/> in place. <paramref name="between"/>
    /// makes a vertex a fraction of the way from one vertex to another, at the position given, with
    /// the other channels blended, and returns its index.
    /// </summary>
    public static void Apply(List<Vector3> positions, List<int>[] lists, Func<int, int, float, Vector3, int> between)
    {
        if (!AnyToMend(positions, lists)) return;
        for (int round = 0; round < MaxRounds; round++)
        {
            int[] id = MeshTools.WeldMap(positions.ToArray(), CutLoops.Tolerance, out _);
            var edges = new Dictionary<(int, int), (int List, int At)>();
            var flat = new List<(int List, int At)>();
            var dropped = new HashSet<(int, int)>();
            for (int k = 0; k < lists.Length; k++)
            {
                var l = lists[k];
                for (int t = 0; t + 2 < l.Count; t += 3)
                {
                    int a = id[l[t]], b = id[l[t + 1]], c = id[l[t + 2]];
                    if (a == b || b == c || c == a)
                    {
                        dropped.Add((k, t));
                        continue;
                    }
                    edges.TryAdd((a, b), (k, t));
                    edges.TryAdd((b, c), (k, t));
                    edges.TryAdd((c, a), (k, t));
                    if (IsFlat(positions, l, t)) flat.Add((k, t));
                }
            }
            if (flat.Count == 0 && dropped.Count == 0) return;

            var touched = new HashSet<(int, int)>();
            var added = new List<(int List, int A, int B, int C)>();
            foreach (var (k, t) in flat)
            {
                if (touched.Contains((k, t))) continue;
                var l = lists[k];
                int longest = Longest(positions, l, t);
                int u = l[t + longest], v = l[t + (longest + 1) % 3], m = l[t + (longest + 2) % 3];
                if (!edges.TryGetValue((id[v], id[u]), out var other) || touched.Contains(other) || other == (k, t)) continue;
                var ol = lists[other.List];
                int j = 0;
                while (j < 3 && id[ol[other.At + j]] != id[v]) j++;
                if (j == 3 || id[ol[other.At + (j + 1) % 3]] != id[u]) continue;
                int nv = ol[other.At + j], nu = ol[other.At + (j + 1) % 3], nz = ol[other.At + (j + 2) % 3];
                if (id[nz] == id[m]) continue;

                // The neighbour (v, u, z) becomes (v, M, z) and (M, u, z), M the sliver's middle corner.
                Vector3 pv = positions[nv], pu = positions[nu];
                float s = Math.Clamp(Vector3.Dot(positions[m] - pv, pu - pv) / MathF.Max(Vector3.DistanceSquared(pv, pu), 1e-30f), 0f, 1f);
                int mid = between(nv, nu, s, positions[m]);
                ol[other.At] = nv;
                ol[other.At + 1] = mid;
                ol[other.At + 2] = nz;
                added.Add((other.List, mid, nu, nz));
                touched.Add(other);
                touched.Add((k, t));
                dropped.Add((k, t));
            }
            if (dropped.Count == 0) return;
            foreach (var (k, a, b, c) in added) lists[k].AddRange([a, b, c]);
            for (int k = 0; k < lists.Length; k++)
            {
                var l = lists[k];
                var kept = new List<int>(l.Count);
                for (int t = 0; t + 2 < l.Count; t += 3)
                    if (!dropped.Contains((k, t))) kept.AddRange([l[t], l[t + 1], l[t + 2]]);
                lists[k] = kept;
            }
        }
    }

    /// <summary>The quick look that spares most cuts the welding: any triangle flat, or with corners that count as one.</summary>
    private static bool AnyToMend(List<Vector3> p, List<int>[] lists)
    {
        foreach (var l in lists)
            for (int t = 0; t + 2 < l.Count; t += 3)
            {
                Vector3 a = p[l[t]], b = p[l[t + 1]], c = p[l[t + 2]];
                if (CutLoops.Same(a, b) || CutLoops.Same(b, c) || CutLoops.Same(c, a) || IsFlat(p, l, t)) return true;
            }
        return false;
    }

    private static bool IsFlat(List<Vector3> p, List<int> l, int t)
    {
        Vector3 a = p[l[t]], b = p[l[t + 1]], c = p[l[t + 2]];
        float twice = Vector3.Cross(b - a, c - a).Length();
        float longest = MathF.Max(Vector3.DistanceSquared(a, b), MathF.Max(Vector3.DistanceSquared(b, c), Vector3.DistanceSquared(c, a)));
        return twice <= FlatArea || twice < FlatRatio * longest;
    }

    /// <summary>Which corner starts the triangle's longest side.</summary>
    private static int Longest(List<Vector3> p, List<int> l, int t)
    {
        int best = 0;
        float length = -1f;
        for (int k = 0; k < 3; k++)
        {
            float d = Vector3.DistanceSquared(p[l[t + k]], p[l[t + (k + 1) % 3]]);
            if (d > length) (length, best) = (d, k);
        }
        return best;
    }
}
