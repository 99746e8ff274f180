using System.Numerics;
using Zantrel.Engine.Geometry;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Tools.Shatter;

/// <summary>
/// A mesh as flat vertex channels and one triangle list per submesh, plus a last list for the caps
/// that cuts add. A split walks every vertex and triangle once and builds two new hulls; the one split
/// is left as it was.
/// </summary>
/// <remarks>
/// A cut point is always computed from the edge's corner above the plane towards the one below, so
/// the two triangles that share an edge make bit-identical points, and points of one cut that nearly
/// meet are made one (<see cref="CutSnap"/>): the cap outline then chains exactly and the pieces close. Corners within <see cref="PlaneTolerance"/> of the plane count as on it, which
/// keeps cuts from leaving slivers thinner than the welding tolerance next to a corner.
/// </remarks>
public sealed class FastHull : IHull
{
    /// <summary>Least summed thickness, in object units, of the two results of a split.</summary>
    public const float SmallestValidLength = 0.01f;
    /// <summary>Least share of that thickness one result must have to be kept.</summary>
    public const float SmallestValidRatio = 0.05f;
    /// <summary>Distance from the plane, in object units, within which a corner counts as on it.</summary>
    public const float PlaneTolerance = 2e-5f;

    public const string NoMapperWarning =
        "Fill cut failed: A UvMapper was not provided even though the mesh has a tangent/uv channel";

    public bool isValid = true;
    public List<Vector3> vertices;
    public List<Vector3>? normals;
    public List<Vector4>? colors;
    public List<Vector4>? tangents;
    public List<Vector2>? uvs;
    public List<int>[] subMeshes;

    /// <summary>The hull of a mesh: its channels, its submeshes, and an empty list for caps.</summary>
    public FastHull(Mesh mesh)
    {
        vertices = [.. mesh.Positions];
        CutLoops.Weld(vertices);
        if (mesh.Normals.Length > 0) normals = [.. mesh.Normals];
        if (mesh.HasColors) colors = [.. mesh.Colors];
        if (mesh.HasTangents) tangents = [.. mesh.Tangents];
        if (mesh.Uvs.Length > 0) uvs = [.. mesh.Uvs];
        subMeshes = new List<int>[mesh.SubmeshCount + 1];
        for (int s = 0; s < mesh.SubmeshCount; s++) subMeshes[s] = [.. mesh.Indices(s)];
        subMeshes[^1] = [];
    }

    /// <summary>An empty hull with the same channels and lists as <paramref name="reference"/>.</summary>
    public FastHull(FastHull reference)
    {
        int n = reference.vertices.Count;
        vertices = new List<Vector3>(n);
        if (reference.normals != null) normals = new List<Vector3>(n);
        if (reference.colors != null) colors = new List<Vector4>(n);
        if (reference.tangents != null) tangents = new List<Vector4>(n);
        if (reference.uvs != null) uvs = new List<Vector2>(n);
        subMeshes = new List<int>[reference.subMeshes.Length];
        for (int s = 0; s < subMeshes.Length; s++) subMeshes[s] = new List<int>(reference.subMeshes[s].Count);
    }

    public bool IsEmpty
    {
        get
        {
            if (!isValid || vertices.Count < 3 || subMeshes.Length == 0) return true;
            int indices = 0;
            foreach (var s in subMeshes) indices += s.Count;
            return indices < 3;
        }
    }

    /// <summary>
    /// The hull as a mesh with one submesh per list. A list that lost all its triangles stays as an
    /// empty submesh, so every material keeps its slot.
    /// </summary>
    public Mesh? GetMesh()
    {
        if (!isValid) return null;
        var mesh = new Mesh("Piece");
        var subs = new int[subMeshes.Length][];
        for (int s = 0; s < subs.Length; s++) subs[s] = subMeshes[s].Count >= 3 ? [.. subMeshes[s]] : [];
        mesh.Set([.. vertices], normals?.ToArray(), uvs?.ToArray(), subs, colors?.ToArray());
        if (tangents != null) mesh.SetTangents([.. tangents]);
        return mesh;
    }

    /// <summary>Largest minus smallest of (vertex · axis): the hull's thickness along the axis.</summary>
    public float LengthAlongAxis(Vector3 axis)
    {
        if (vertices.Count == 0) return 0f;
        float min = float.PositiveInfinity, max = float.NegativeInfinity;
        foreach (var v in vertices)
        {
            float d = Vector3.Dot(v, axis);
            min = MathF.Min(min, d);
            max = MathF.Max(max, d);
        }
        return max - min;
    }

    public void Split(Vector3 localPointOnPlane, Vector3 localPlaneNormal, bool fillCut, UvMapper? uvMapper, ColorMapper? colorMapper,
        out IHull resultA, out IHull resultB)
    {
        Vector3 p = localPointOnPlane;
        Vector3 n = localPlaneNormal.LengthSquared() < 1e-10f ? Vector3.UnitY : localPlaneNormal.Normalized();
        var a = new FastHull(this);
        var b = new FastHull(this);

        var distance = new float[vertices.Count];
        var above = new bool[vertices.Count];
        var mapped = new int[vertices.Count];
        var snap = new CutSnap();
        for (int i = 0; i < vertices.Count; i++)
        {
            float d = Vector3.Dot(vertices[i] - p, n);
            if (MathF.Abs(d) < PlaneTolerance)
            {
                d = 0f;
                snap.Add(vertices[i]);
            }
            distance[i] = d;
            above[i] = d >= 0f;
            var side = above[i] ? a : b;
            mapped[i] = side.vertices.Count;
            side.CopyVertex(this, i);
        }

        var cut = new Cut(this, a, b, distance, above, mapped, snap);
        for (int k = 0; k < subMeshes.Length; k++)
        {
            var list = subMeshes[k];
            if (list.Count < 3) continue;
            for (int t = 0; t + 2 < list.Count; t += 3)
            {
                int i0 = list[t], i1 = list[t + 1], i2 = list[t + 2];
                bool a0 = above[i0], a1 = above[i1], a2 = above[i2];
                if (a0 && a1 && a2) a.AddTriangle(k, mapped[i0], mapped[i1], mapped[i2]);
                else if (!a0 && !a1 && !a2) b.AddTriangle(k, mapped[i0], mapped[i1], mapped[i2]);
                else if (a0 != a1 && a0 != a2) cut.Triangle(k, i0, i1, i2);
                else if (a1 != a0 && a1 != a2) cut.Triangle(k, i1, i2, i0);
                else cut.Triangle(k, i2, i0, i1);
            }
        }

        if (fillCut && cut.EdgeCount > 0)
        {
            if ((tangents != null || uvs != null) && uvMapper == null) Runtime.CurrentOrNull?.Log.Warning(NoMapperWarning);
            else cut.Caps(n, uvMapper, colorMapper);
        }

        a.MendSlivers();
        b.MendSlivers();

        float la = a.LengthAlongAxis(n), lb = b.LengthAlongAxis(n), s = la + lb;
        if (s < SmallestValidLength)
        {
            a.isValid = false;
            b.isValid = false;
        }
        else if (la / s < SmallestValidRatio) a.isValid = false;
        else if (lb / s < SmallestValidRatio) b.isValid = false;
        resultA = a;
        resultB = b;
    }

    private void MendSlivers() => SliverMend.Apply(vertices, subMeshes, (i, j, t, position) => AddBetween(this, i, j, t, position));

    private void CopyVertex(FastHull from, int i)
    {
        vertices.Add(from.vertices[i]);
        normals?.Add(from.normals![i]);
        colors?.Add(from.colors![i]);
        tangents?.Add(from.tangents![i]);
        uvs?.Add(from.uvs![i]);
    }

    /// <summary>Appends the point a fraction <paramref name="t"/> of the way from vertex i to vertex j of <paramref name="from"/>.</summary>
    private int AddBetween(FastHull from, int i, int j, float t, Vector3 position)
    {
        int index = vertices.Count;
        vertices.Add(position);
        normals?.Add(Vector3.Lerp(from.normals![i], from.normals[j], t).Normalized());
        colors?.Add(Vector4.Lerp(from.colors![i], from.colors[j], t));
        if (tangents != null)
        {
            Vector4 ti = from.tangents![i], tj = from.tangents[j];
            Vector3 xyz = Vector3.Lerp(new Vector3(ti.X, ti.Y, ti.Z), new Vector3(tj.X, tj.Y, tj.Z), t).Normalized();
            tangents.Add(new Vector4(xyz, tj.W));
        }
        uvs?.Add(Vector2.Lerp(from.uvs![i], from.uvs[j], t));
        return index;
    }

    /// <summary>
    /// Adds a triangle unless two of its corners are one point: such a triangle shows nothing, and once
    /// its corners are welded its neighbours meet without it.
    /// </summary>
    private void AddTriangle(int list, int i0, int i1, int i2)
    {
        Vector3 p0 = vertices[i0], p1 = vertices[i1], p2 = vertices[i2];
        if (CutLoops.Same(p0, p1) || CutLoops.Same(p1, p2) || CutLoops.Same(p2, p0)) return;
        var l = subMeshes[list];
        l.Add(i0);
        l.Add(i1);
        l.Add(i2);
    }

    /// <summary>The straddling triangles of one split and the outline they leave on the plane.</summary>
    private sealed class Cut(FastHull source, FastHull a, FastHull b, float[] distance, bool[] above, int[] mapped, CutSnap snap)
    {
        // Directed cut edges, start and end, running the same way around side A's outline.
        private readonly List<Vector3> starts = [];
        private readonly List<Vector3> ends = [];

        public int EdgeCount => starts.Count;

        /// <summary>Splits triangle (top, cw, ccw), whose first corner lies alone on its side.</summary>
        public void Triangle(int list, int top, int cw, int ccw)
        {
            bool topAbove = above[top];
            FastHull topHull = topAbove ? a : b, bottomHull = topAbove ? b : a;
            Vector3 cwPoint = PointOn(top, cw, out float tCw);
            Vector3 ccwPoint = PointOn(top, ccw, out float tCcw);

            int topCw = topHull.AddBetween(source, top, cw, tCw, cwPoint);
            int topCcw = topHull.AddBetween(source, top, ccw, tCcw, ccwPoint);
            int bottomCw = bottomHull.AddBetween(source, top, cw, tCw, cwPoint);
            int bottomCcw = bottomHull.AddBetween(source, top, ccw, tCcw, ccwPoint);

            topHull.AddTriangle(list, mapped[top], topCw, topCcw);
            bottomHull.AddTriangle(list, mapped[cw], mapped[ccw], bottomCcw);
            bottomHull.AddTriangle(list, mapped[cw], bottomCcw, bottomCw);

            if (cwPoint == ccwPoint) return;
            starts.Add(topAbove ? cwPoint : ccwPoint);
            ends.Add(topAbove ? ccwPoint : cwPoint);
        }

        /// <summary>
        /// Where the edge from <paramref name="top"/> to <paramref name="other"/> meets the plane, and the
        /// fraction along it from top. Computed from the corner above the plane, whichever that is.
        /// </summary>
        private Vector3 PointOn(int top, int other, out float fromTop)
        {
            int hi = above[top] ? top : other, lo = hi == top ? other : top;
            float dh = distance[hi], dl = distance[lo];
            float t = dh - dl > 0f ? Math.Clamp(dh / (dh - dl), 0f, 1f) : 0f;
            Vector3 vh = source.vertices[hi];
            Vector3 point = t == 0f ? vh : t == 1f ? source.vertices[lo] : vh + (source.vertices[lo] - vh) * t;
            fromTop = hi == top ? t : 1f - t;
            return snap.Snap(point);
        }

        /// <summary>Chains the cut edges into loops and closes both sides with a flat cap over them.</summary>
        public void Caps(Vector3 n, UvMapper? uvMapper, ColorMapper? colorMapper)
        {
            var points = new List<Vector3>();
            var edges = new List<int>();
            foreach (var loop in CutLoops.Chain(starts, ends))
            {
                int first = points.Count;
                foreach (int e in loop) points.Add(starts[e]);
                for (int i = first; i < points.Count; i++)
                {
                    edges.Add(i);
                    edges.Add(i + 1 < points.Count ? i + 1 : first);
                }
            }
            if (points.Count == 0) return;
            new Triangulator(points, edges, n).Fill(out _, out int[] triangles, out _);

            int a0 = a.vertices.Count, b0 = b.vertices.Count;
            a.vertices.AddRange(points);
            b.vertices.AddRange(points);
            if (a.normals != null)
                for (int i = 0; i < points.Count; i++)
                {
                    a.normals.Add(-n);
                    b.normals!.Add(n);
                }
            if (a.colors != null)
            {
                if (colorMapper != null)
                {
                    colorMapper.Map(points, n, out var colorsA, out var colorsB);
                    a.colors.AddRange(colorsA);
                    b.colors!.AddRange(colorsB);
                }
                else
                    for (int i = 0; i < points.Count; i++)
                    {
                        a.colors.Add(Vector4.One);
                        b.colors!.Add(Vector4.One);
                    }
            }
            if (a.tangents != null || a.uvs != null)
            {
                uvMapper!.Map(points, n, out var tangentsA, out var tangentsB, out var uvsA, out var uvsB);
                a.tangents?.AddRange(tangentsA);
                b.tangents?.AddRange(tangentsB);
                a.uvs?.AddRange(uvsA);
                b.uvs?.AddRange(uvsB);
            }
            int capList = a.subMeshes.Length - 1;
            for (int t = 0; t + 2 < triangles.Length; t += 3)
            {
                b.AddTriangle(capList, b0 + triangles[t], b0 + triangles[t + 1], b0 + triangles[t + 2]);
                a.AddTriangle(capList, a0 + triangles[t], a0 + triangles[t + 2], a0 + triangles[t + 1]);
            }
        }
    }
}
