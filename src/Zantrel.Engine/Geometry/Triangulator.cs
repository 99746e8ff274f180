using System.Numerics;
using Zantrel.Engine.Maths;

namespace Zantrel.Engine.Geometry;

/// <summary>
/// Fills closed outlines in a plane with triangles. Each hole is first joined to its outline by a
/// bridge (a cut to the nearest outline corner that it can see), which leaves one loop per region;
/// that loop is then cut into ears, always taking the best-shaped ear on offer so long thin
/// slivers are rare. Work is in doubles and costs O(n²) for n corners, which suits outlines of up
/// to a few thousand points. Every input corner ends up in the triangles (none is dropped as
/// collinear), so the fill meets the walls around it without cracks.
/// </summary>
public static class Triangulator
{
    /// <summary>
    /// Triangles (index triples) over the outline's points followed by each hole's in order.
    /// Either winding is accepted for all loops; the triangles wind counter-clockwise in (x, y), so
    /// for points in the xy plane they face +z.
    /// </summary>
    public static int[] Triangulate(ReadOnlySpan<Vector2> outline, IReadOnlyList<Vector2[]>? holes = null)
    {
        var points = new List<D2>(outline.Length);
        foreach (var p in outline) points.Add(new D2(p.X, p.Y));
        var outer = Enumerable.Range(0, outline.Length).ToList();
        var holeLoops = new List<List<int>>();
        foreach (var h in holes ?? [])
        {
            holeLoops.Add([.. Enumerable.Range(points.Count, h.Length)]);
            foreach (var p in h) points.Add(new D2(p.X, p.Y));
        }
        var pts = points.ToArray();
        var output = new List<int>();
        outer = Clean(pts, outer);
        if (outer.Count < 3) return [];
        if (Area(pts, outer) < 0) outer.Reverse();
        var cleaned = new List<List<int>>();
        foreach (var h in holeLoops)
        {
            var c = Clean(pts, h);
            if (c.Count < 3) continue;
            if (Area(pts, c) > 0) c.Reverse();
            cleaned.Add(c);
        }
        FillRegion(pts, outer, cleaned, output);
        return [.. output];
    }

    /// <summary>
    /// Triangles over any number of closed loops of indices into <paramref name="points"/>. Which
    /// loops are outlines and which are holes follows from how they nest (a loop inside one other
    /// is a hole, inside two is an island, and so on), so the cut faces of a sliced mesh can be
    /// passed as they come. Triangles wind counter-clockwise in (x, y).
    /// </summary>
    public static int[] Fill(IReadOnlyList<Vector2> points, IReadOnlyList<int[]> loops)
    {
        var pts = new D2[points.Count];
        for (int i = 0; i < pts.Length; i++) pts[i] = new D2(points[i].X, points[i].Y);
        return FillNested(pts, loops);
    }

    /// <summary>
    /// As <see cref="Fill(IReadOnlyList{Vector2}, IReadOnlyList{int[]})"/> for points lying in a
    /// plane with the given normal; the triangles face along <paramref name="normal"/>.
    /// </summary>
    public static int[] Fill(IReadOnlyList<Vector3> points, IReadOnlyList<int[]> loops, Vector3 normal)
    {
        Vector3 n = normal.Normalized();
        if (n == Vector3.Zero) n = Vector3.UnitY;
        // cross(u, v) = n, so counter-clockwise in (u, v) faces along n.
        Vector3 u = MeshTools.AnyPerpendicular(n), v = Vector3.Cross(n, u);
        var pts = new D2[points.Count];
        for (int i = 0; i < pts.Length; i++) pts[i] = new D2(Vector3.Dot(points[i], u), Vector3.Dot(points[i], v));
        return FillNested(pts, loops);
    }

    private static int[] FillNested(D2[] pts, IReadOnlyList<int[]> loops)
    {
        var cleaned = new List<List<int>>();
        foreach (var l in loops)
        {
            var c = Clean(pts, [.. l]);
            if (c.Count >= 3 && Math.Abs(Area(pts, c)) > 0) cleaned.Add(c);
        }
        int count = cleaned.Count;
        var area = cleaned.Select(l => Math.Abs(Area(pts, l))).ToArray();
        var inside = new List<int>[count];
        for (int i = 0; i < count; i++)
        {
            inside[i] = [];
            D2 probe = Probe(pts, cleaned[i]);
            for (int j = 0; j < count; j++)
                if (j != i && area[j] > area[i] && Contains(pts, cleaned[j], probe)) inside[i].Add(j);
        }
        var output = new List<int>();
        var holesOf = new Dictionary<int, List<List<int>>>();
        for (int i = 0; i < count; i++)
        {
            if (inside[i].Count % 2 == 0) continue;
            // A hole belongs to the smallest outline around it with one level less of nesting.
            int parent = inside[i].Where(j => inside[j].Count == inside[i].Count - 1).OrderBy(j => area[j]).FirstOrDefault(-1);
            if (parent < 0) continue;
            var hole = cleaned[i];
            if (Area(pts, hole) > 0) hole.Reverse();
            if (!holesOf.TryGetValue(parent, out var list)) holesOf[parent] = list = [];
            list.Add(hole);
        }
        for (int i = 0; i < count; i++)
        {
            if (inside[i].Count % 2 != 0) continue;
            var outer = cleaned[i];
            if (Area(pts, outer) < 0) outer.Reverse();
            FillRegion(pts, outer, holesOf.GetValueOrDefault(i) ?? [], output);
        }
        return [.. output];
    }

    private static void FillRegion(D2[] pts, List<int> outer, List<List<int>> holes, List<int> output)
    {
        double scale = 0;
        foreach (int i in outer) scale = Math.Max(scale, Math.Max(Math.Abs(pts[i].X), Math.Abs(pts[i].Y)));
        foreach (var h in holes) foreach (int i in h) scale = Math.Max(scale, Math.Max(Math.Abs(pts[i].X), Math.Abs(pts[i].Y)));
        double eps = Math.Max(scale * scale, 1e-30) * 1e-13;
        var polygon = holes.Count == 0 ? outer : Bridge(pts, outer, holes, eps);
        ClipEars(pts, polygon, eps, output);
    }

    /// <summary>Joins the holes to the outline, rightmost hole first, each by a two-way cut.</summary>
    private static List<int> Bridge(D2[] pts, List<int> outer, List<List<int>> holes, double eps)
    {
        var polygon = new List<int>(outer);
        var pending = holes.OrderByDescending(h => h.Max(i => pts[i].X)).ToList();
        while (pending.Count > 0)
        {
            var hole = pending[0];
            pending.RemoveAt(0);
            int m = 0;
            for (int i = 1; i < hole.Count; i++)
            {
                D2 a = pts[hole[i]], b = pts[hole[m]];
                if (a.X > b.X || (a.X == b.X && a.Y < b.Y)) m = i;
            }
            D2 mp = pts[hole[m]];
            int slot = -1;
            var order = Enumerable.Range(0, polygon.Count).OrderBy(k => D2.DistanceSquared(pts[polygon[k]], mp)).ToList();
            foreach (int k in order)
                if (CanBridge(pts, polygon, k, mp, hole, pending, eps))
                {
                    slot = k;
                    break;
                }
            if (slot < 0) slot = order[0];
            var spliced = new List<int>(polygon.Count + hole.Count + 2);
            spliced.AddRange(polygon.Take(slot + 1));
            for (int i = 0; i <= hole.Count; i++) spliced.Add(hole[(m + i) % hole.Count]);
            spliced.Add(polygon[slot]);
            spliced.AddRange(polygon.Skip(slot + 1));
            polygon = spliced;
        }
        return polygon;
    }

    private static bool CanBridge(D2[] pts, List<int> polygon, int slot, D2 m, List<int> hole, List<List<int>> pending, double eps)
    {
        int n = polygon.Count;
        D2 v = pts[polygon[slot]];
        D2 prev = pts[polygon[(slot + n - 1) % n]], next = pts[polygon[(slot + 1) % n]];
        if (v.Same(m)) return true;
        if (!InWedge(prev, v, next, m - v, eps)) return false;
        bool Blocks(D2 a, D2 b) => !(a.Same(v) || b.Same(v) || a.Same(m) || b.Same(m)) && SegmentsTouch(m, v, a, b, eps);
        for (int i = 0; i < n; i++)
            if (Blocks(pts[polygon[i]], pts[polygon[(i + 1) % n]])) return false;
        for (int i = 0; i < hole.Count; i++)
            if (Blocks(pts[hole[i]], pts[hole[(i + 1) % hole.Count]])) return false;
        foreach (var h in pending)
            for (int i = 0; i < h.Count; i++)
                if (Blocks(pts[h[i]], pts[h[(i + 1) % h.Count]])) return false;
        return true;
    }

    /// <summary>Whether direction d leaves corner v into the polygon (counter-clockwise, inside on the left).</summary>
    private static bool InWedge(D2 prev, D2 v, D2 next, D2 d, double eps)
    {
        D2 e1 = next - v, e2 = prev - v;
        if (D2.Cross(v - prev, next - v) > eps) return D2.Cross(e1, d) > 0 && D2.Cross(d, e2) > 0;
        return !(D2.Cross(e2, d) >= 0 && D2.Cross(d, e1) >= 0);
    }

    private static void ClipEars(D2[] pts, List<int> polygon, double eps, List<int> output)
    {
        int n = polygon.Count;
        if (n < 3) return;
        var corner = new D2[n];
        var prev = new int[n];
        var next = new int[n];
        for (int i = 0; i < n; i++)
        {
            corner[i] = pts[polygon[i]];
            prev[i] = (i + n - 1) % n;
            next[i] = (i + 1) % n;
        }
        var alive = new bool[n];
        Array.Fill(alive, true);
        // Only a corner that is not convex can lie inside an ear, and clipping only ever makes
        // corners more convex, so the list of such corners only shrinks.
        var concave = new List<int>();
        var isConcave = new bool[n];
        for (int i = 0; i < n; i++)
            if (!Convex(i))
            {
                isConcave[i] = true;
                concave.Add(i);
            }
        var quality = new double[n];
        for (int i = 0; i < n; i++) quality[i] = EarQuality(i);
        int left = n;
        while (left > 3)
        {
            int best = -1;
            for (int i = 0; i < n; i++)
                if (alive[i] && quality[i] >= 0 && (best < 0 || quality[i] > quality[best])) best = i;
            if (best < 0)
            {
                // Only numerically awkward input gets here: take the most convex corner and go on.
                double most = double.NegativeInfinity;
                for (int i = 0; i < n; i++)
                {
                    if (!alive[i]) continue;
                    double c = D2.Cross(corner[i] - corner[prev[i]], corner[next[i]] - corner[i]);
                    if (c > most)
                    {
                        most = c;
                        best = i;
                    }
                }
            }
            Emit(best);
            alive[best] = false;
            int p = prev[best], q = next[best];
            next[p] = q;
            prev[q] = p;
            left--;
            if (isConcave[best] || (isConcave[p] && Convex(p)) || (isConcave[q] && Convex(q)))
            {
                isConcave[best] = false;
                if (Convex(p)) isConcave[p] = false;
                if (Convex(q)) isConcave[q] = false;
                concave.RemoveAll(i => !isConcave[i]);
            }
            quality[p] = EarQuality(p);
            quality[q] = EarQuality(q);
        }
        for (int i = 0; i < n; i++)
            if (alive[i])
            {
                Emit(i);
                break;
            }

        bool Convex(int i) => D2.Cross(corner[i] - corner[prev[i]], corner[next[i]] - corner[i]) > eps;

        double EarQuality(int i)
        {
            D2 a = corner[prev[i]], b = corner[i], c = corner[next[i]];
            double cross = D2.Cross(b - a, c - b);
            if (cross <= eps) return -1;
            double minX = Math.Min(a.X, Math.Min(b.X, c.X)), maxX = Math.Max(a.X, Math.Max(b.X, c.X));
            double minY = Math.Min(a.Y, Math.Min(b.Y, c.Y)), maxY = Math.Max(a.Y, Math.Max(b.Y, c.Y));
            foreach (int j in concave)
            {
                D2 q = corner[j];
                if (q.X < minX || q.X > maxX || q.Y < minY || q.Y > maxY) continue;
                if (j == i || j == prev[i] || j == next[i] || q.Same(a) || q.Same(b) || q.Same(c)) continue;
                if (Blocks(q, a, b, c, eps)) return -1;
            }
            double sum = D2.DistanceSquared(a, b) + D2.DistanceSquared(b, c) + D2.DistanceSquared(c, a);
            return 2 * Math.Sqrt(3) * cross / sum;
        }

        void Emit(int i)
        {
            D2 a = corner[prev[i]], b = corner[i], c = corner[next[i]];
            if (D2.Cross(b - a, c - b) <= eps) return;
            output.Add(polygon[prev[i]]);
            output.Add(polygon[i]);
            output.Add(polygon[next[i]]);
        }
    }

    /// <summary>Whether q stops the ear a, b, c: inside it, or on the cut a–c that would close it.</summary>
    private static bool Blocks(D2 q, D2 a, D2 b, D2 c, double eps)
    {
        double d1 = D2.Cross(b - a, q - a), d2 = D2.Cross(c - b, q - b), d3 = D2.Cross(a - c, q - c);
        if (d1 > eps && d2 > eps && d3 > eps) return true;
        // On the closing edge (between a and c), still within the other two sides.
        return Math.Abs(d3) <= eps && d1 >= -eps && d2 >= -eps;
    }

    private static bool SegmentsTouch(D2 a, D2 b, D2 c, D2 d, double eps)
    {
        double o1 = D2.Cross(b - a, c - a), o2 = D2.Cross(b - a, d - a);
        double o3 = D2.Cross(d - c, a - c), o4 = D2.Cross(d - c, b - c);
        if (((o1 > eps && o2 < -eps) || (o1 < -eps && o2 > eps)) && ((o3 > eps && o4 < -eps) || (o3 < -eps && o4 > eps))) return true;
        return (Math.Abs(o1) <= eps && OnSegment(a, b, c)) || (Math.Abs(o2) <= eps && OnSegment(a, b, d))
            || (Math.Abs(o3) <= eps && OnSegment(c, d, a)) || (Math.Abs(o4) <= eps && OnSegment(c, d, b));
    }

    private static bool OnSegment(D2 a, D2 b, D2 q) =>
        q.X >= Math.Min(a.X, b.X) && q.X <= Math.Max(a.X, b.X) && q.Y >= Math.Min(a.Y, b.Y) && q.Y <= Math.Max(a.Y, b.Y);

    /// <summary>Drops repeated neighbours (and a repeated first point at the end).</summary>
    private static List<int> Clean(D2[] pts, List<int> loop)
    {
        var result = new List<int>(loop.Count);
        foreach (int i in loop)
            if (result.Count == 0 || !pts[result[^1]].Same(pts[i])) result.Add(i);
        while (result.Count > 1 && pts[result[0]].Same(pts[result[^1]])) result.RemoveAt(result.Count - 1);
        return result;
    }

    private static double Area(D2[] pts, List<int> loop)
    {
        double a = 0;
        for (int i = 0, j = loop.Count - 1; i < loop.Count; j = i++) a += D2.Cross(pts[loop[j]], pts[loop[i]]);
        return a * 0.5;
    }

    /// <summary>A point of the loop unlikely to lie on another loop: the middle of its longest edge.</summary>
    private static D2 Probe(D2[] pts, List<int> loop)
    {
        int best = 0;
        double len = -1;
        for (int i = 0; i < loop.Count; i++)
        {
            double l = D2.DistanceSquared(pts[loop[i]], pts[loop[(i + 1) % loop.Count]]);
            if (l > len)
            {
                len = l;
                best = i;
            }
        }
        D2 a = pts[loop[best]], b = pts[loop[(best + 1) % loop.Count]];
        return new D2((a.X + b.X) * 0.5, (a.Y + b.Y) * 0.5);
    }

    private static bool Contains(D2[] pts, List<int> loop, D2 q)
    {
        bool inside = false;
        for (int i = 0, j = loop.Count - 1; i < loop.Count; j = i++)
        {
            D2 a = pts[loop[i]], b = pts[loop[j]];
            if ((a.Y > q.Y) != (b.Y > q.Y) && q.X < (b.X - a.X) * (q.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    private readonly record struct D2(double X, double Y)
    {
        public bool Same(D2 o) => X == o.X && Y == o.Y;

        public static D2 operator -(D2 a, D2 b) => new(a.X - b.X, a.Y - b.Y);

        public static double Cross(D2 a, D2 b) => a.X * b.Y - a.Y * b.X;

        public static double DistanceSquared(D2 a, D2 b) => (a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y);
    }
}
