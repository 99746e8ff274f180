/*
 * Answers box and ray queries on a triangle mesh by discarding whole groups of triangles whose
 * bounding box is missed. The constructor sorts triangle numbers into a binary tree and flattens
 * it depth first into one array, where a left child directly follows its parent and only the right
 * child's index is stored. Both queries start at node 0 and walk that array with a small explicit
 * stack, reading triangles through the sorted numbers. The static ray and closest-point tests at
 * the end use no tree state.
 */
using System.Numerics;
using Zantrel.Engine.Geometry;
using Zantrel.Engine.Maths;

namespace Zantrel.Engine.Physics;

/// <summary>
/// Triangles in their own unscaled space with a bounding-volume tree over them. Built once per mesh
/// version and shared by every collider that uses the mesh, whatever its scale or pose: queries come
/// in through the collider's transform. Immutable once built, so rays may walk it from many threads.
/// </summary>
internal sealed class TriangleTree
{
    /// <summary>
    /// A range this small stays one leaf; five triangles split into leaves of 2 and 3.
    /// </summary>
    private const int LeafSize = 4;

    /// <summary>
    /// Kept by reference, not copied, so whoever passes these arrays in must leave them unchanged
    /// afterwards, or the boxes stop matching the triangles.
    /// </summary>
    private readonly Vector3[] vertices;
    private readonly int[] indices;
    private readonly Node[] nodes;
    /// <summary>
    /// Triangle numbers, permuted so that each leaf owns one contiguous run.
    /// </summary>
    private readonly int[] order;

    private struct Node
    {
        public Vector3 Min, Max;
        public int Start, Count; // leaf: a run of `order`; inner: Count = 0 and Start = right child
    }

    public TriangleTree(Vector3[] vertices, int[] indices)
    {
        this.vertices = vertices;
        this.indices = indices;
        int n = indices.Length / 3;
        order = new int[n];
        for (int i = 0; i < n; i++) order[i] = i;
        var centres = new Vector3[n];
        for (int i = 0; i < n; i++) centres[i] = (vertices[indices[3 * i]] + vertices[indices[3 * i + 1]] + vertices[indices[3 * i + 2]]) / 3f;
        // Only a starting capacity: 10 triangles reserve 6 slots and build 7 nodes, and the list
        // grows.
        var list = new List<Node>(Math.Max(1, 2 * n / LeafSize + 1));
        if (n > 0) Build(list, centres, 0, n);
        nodes = [.. list];
        Bounds = n == 0 ? default : Maths.Bounds.FromMinMax(nodes[0].Min, nodes[0].Max);
    }

    public static TriangleTree FromMesh(Mesh mesh)
    {
        // Submeshes are joined in order, so triangle numbers run on from one submesh into the
        // next.
        var all = new List<int>();
        for (int s = 0; s < mesh.SubmeshCount; s++) all.AddRange(mesh.Indices(s).ToArray());
        return new TriangleTree(mesh.CopyPositions(), [.. all]);
    }

    public int TriangleCount => order.Length;

    public Bounds Bounds { get; }

    public void Triangle(int t, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        a = vertices[indices[3 * t]];
        b = vertices[indices[3 * t + 1]];
        c = vertices[indices[3 * t + 2]];
    }

    private int Build(List<Node> list, Vector3[] centres, int start, int count)
    {
        // Inverted limits, so the first triangle replaces both.
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        // The box of the centres picks the split axis; the box of the whole triangles is what
        // queries test.
        Vector3 cmin = new(float.MaxValue), cmax = new(float.MinValue);
        for (int i = start; i < start + count; i++)
        {
            Triangle(order[i], out var a, out var b, out var c);
            min = Vector3.Min(min, Vector3.Min(a, Vector3.Min(b, c)));
            max = Vector3.Max(max, Vector3.Max(a, Vector3.Max(b, c)));
            cmin = Vector3.Min(cmin, centres[order[i]]);
            cmax = Vector3.Max(cmax, centres[order[i]]);
        }
        int index = list.Count;
        // The slot is taken before the children are built, which puts the left child at index + 1.
        // It goes in as a leaf and is overwritten below once the right child's index is known.
        list.Add(new Node { Min = min, Max = max, Start = start, Count = count });
        if (count <= LeafSize) return index;
        Vector3 extent = cmax - cmin;
        int axis = extent.X >= extent.Y && extent.X >= extent.Z ? 0 : extent.Y >= extent.Z ? 1 : 2;
        // Median split: balanced depth matters more here than a perfect surface-area split.
        Array.Sort(order, start, count, Comparer<int>.Create((p, q) => centres[p][axis].CompareTo(centres[q][axis])));
        // Splitting by count leaves neither half empty, so recursion ends even when all centres
        // coincide.
        int half = count / 2;
        Build(list, centres, start, half);
        int right = Build(list, centres, start + half, count - half);
        list[index] = new Node { Min = min, Max = max, Start = right, Count = 0 };
        return index;
    }

    /// <summary>Adds the triangles whose boxes meet the box [min, max].</summary>
    public void Query(Vector3 min, Vector3 max, List<int> into)
    {
        if (nodes.Length == 0) return;
        // Each level leaves at most one sibling waiting, and halving keeps the depth near log2 of
        // the triangle count, so 64 entries are ample.
        Span<int> stack = stackalloc int[64];
        int top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            int ni = stack[--top];
            ref readonly Node node = ref nodes[ni];
            // Strict comparisons: boxes that merely touch still count as meeting.
            if (node.Max.X < min.X || node.Min.X > max.X || node.Max.Y < min.Y || node.Min.Y > max.Y || node.Max.Z < min.Z || node.Min.Z > max.Z)
                continue;
            if (node.Count > 0)
            {
                // The whole run is added on the leaf's box alone, so the results are candidates,
                // some of whose own boxes may miss. The list is appended to, not cleared.
                for (int i = node.Start; i < node.Start + node.Count; i++) into.Add(order[i]);
                continue;
            }
            stack[top++] = node.Start;
            stack[top++] = ni + 1;
        }
    }

    /// <summary>The nearest front face (one the ray meets against its winding normal) along origin + t dir, t in (0, maxT).</summary>
    public bool Raycast(Vector3 origin, Vector3 dir, float maxT, out float t, out Vector3 normal)
    {
        // The nearest distance so far, in multiples of dir's length; on a miss it stays maxT.
        t = maxT;
        normal = default;
        if (nodes.Length == 0) return false;
        bool hit = false;
        Vector3 inv = new(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        Span<int> stack = stackalloc int[64];
        int top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            int ni = stack[--top];
            ref readonly Node node = ref nodes[ni];
            // Passing the current t skips boxes that begin beyond the nearest hit found.
            if (!SlabHit(node.Min, node.Max, origin, inv, t)) continue;
            if (node.Count > 0)
            {
                for (int i = node.Start; i < node.Start + node.Count; i++)
                {
                    Triangle(order[i], out var a, out var b, out var c);
                    // Left unnormalised because the facing test needs only its sign; the winner is
                    // normalised once at the end.
                    Vector3 face = Vector3.Cross(b - a, c - a);
                    if (Vector3.Dot(face, dir) < 0f && RayTriangle(origin, dir, a, b, c, out float ti) && ti > 0f && ti < t)
                    {
                        t = ti;
                        normal = face;
                        hit = true;
                    }
                }
                continue;
            }
            stack[top++] = node.Start;
            stack[top++] = ni + 1;
        }
        normal = normal.Normalized();
        return hit;
    }

    /// <summary>
    /// Intersects the ray's entry and exit intervals on the three axes. With a box from 2 to 4 on
    /// X, origin 0 and direction 2, that axis gives t from 1 to 2.
    /// </summary>
    private static bool SlabHit(Vector3 min, Vector3 max, Vector3 o, Vector3 inv, float maxT)
    {
        float t1 = (min.X - o.X) * inv.X, t2 = (max.X - o.X) * inv.X;
        float lo = MathF.Min(t1, t2), hi = MathF.Max(t1, t2);
        t1 = (min.Y - o.Y) * inv.Y; t2 = (max.Y - o.Y) * inv.Y;
        lo = MathF.Max(lo, MathF.Min(t1, t2)); hi = MathF.Min(hi, MathF.Max(t1, t2));
        t1 = (min.Z - o.Z) * inv.Z; t2 = (max.Z - o.Z) * inv.Z;
        lo = MathF.Max(lo, MathF.Min(t1, t2)); hi = MathF.Min(hi, MathF.Max(t1, t2));
        // NaN from 0 * inf compares false and keeps the node: cheaper than a special case.
        return !(hi < MathF.Max(lo, 0f)) && !(lo > maxT);
    }

    /// <summary>
    /// Solves o + t d = a + u e1 + v e2. Both faces count and t may be negative, so the caller
    /// filters facing and range.
    /// </summary>
    internal static bool RayTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float t)
    {
        t = 0f;
        Vector3 e1 = b - a, e2 = c - a, p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        // Near zero the ray runs parallel to the plane or the triangle has no area, and dividing
        // would blow up.
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        Vector3 s = o - a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f) return false;
        Vector3 q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) * inv;
        if (v < 0f || u + v > 1f) return false;
        t = Vector3.Dot(e2, q) * inv;
        return true;
    }

    /// <summary>The closest point of a triangle to p.</summary>
    internal static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        // Tries corners and edges in turn, each test relying on the earlier ones having failed;
        // what remains projects inside the face.
        Vector3 ab = b - a, ac = c - a, ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f) return a;
        Vector3 bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        // d1 - d3 is the squared length of ab. With ab 4 long and p 1 along it, 4 / (4 + 12) gives
        // a quarter of the way.
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return a + ab * (d1 / (d1 - d3));
        Vector3 cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f) return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        // The three values are proportional to the corner weights; dividing by their sum makes
        // them total 1, with a's weight implied.
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }
}
