/*
 * Builds a cuttable copy of a mesh and divides it by planes into two pieces. The constructor welds
 * positions and gives equal ones a single point, so triangles meet through points and edges while
 * vertices keep their own normals, tangents and UVs. Split sends each triangle through a Cutter,
 * which fills two new hulls and records the outline left on the plane; Cap then closes that
 * outline, and pieces that are too thin are emptied. Splitting uses the hull up: its contents are
 * cleared at the end, so GetMesh has to come before Split if the uncut mesh is still wanted.
 */
using System.Numerics;
using Zantrel.Engine.Geometry;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Tools.Shatter;

/// <summary>
/// A mesh kept as shared points, edges and triangles. A split classifies each point once and cuts each
/// crossing edge once, so neighbouring triangles share their cut points by construction. All triangles
/// form one list: the pieces come out with a single submesh. One hull may be used from several threads.
/// </summary>
public sealed class LegacyHull : IHull
{
    public const float SmallestValidLength = FastHull.SmallestValidLength;
    public const float SmallestValidRatio = FastHull.SmallestValidRatio;

    /// <summary>
    /// Held by IsEmpty, GetMesh and Split for their whole run. The private helpers do not take it;
    /// they rely on the caller holding it, or on working with a hull that Split has not handed out
    /// yet.
    /// </summary>
    private readonly object key = new();
    public List<Vector3> vertices = [];
    public List<Vector3> normals = [];
    /// <summary>
    /// Holds either one tangent per vertex or none. Code elsewhere tells which by comparing its
    /// count with that of the vertices, so a partly filled list would count as no tangents.
    /// </summary>
    public List<Vector4> tangents = [];
    public List<Vector2> uvs = [];
    /// <summary>
    /// Runs parallel to the vertices: entry v is the point that vertex v sits on. Several vertices
    /// may share one point, as at a UV seam.
    /// </summary>
    public List<Point> vertexToPointMap = [];
    public List<Point> points = [];
    public List<Edge> edges = [];
    public List<Triangle> triangles = [];

    /// <summary>
    /// Each edge is stored under the direction it was first made in; EdgeBetween tries both.
    /// </summary>
    private readonly Dictionary<(Point, Point), Edge> edgeOf = [];

    private LegacyHull() { }

    public LegacyHull(Mesh mesh)
    {
        vertices.AddRange(mesh.Positions);
        // Must come before the points are made, because the lookup below matches positions
        // exactly. Vertices are not removed, so their indices still fit the other channels.
        CutLoops.Weld(vertices);
        // Splits read normals and UVs by vertex index, so the mesh needs one of each per vertex;
        // only tangents may be missing.
        normals.AddRange(mesh.Normals);
        if (mesh.HasTangents) tangents.AddRange(mesh.Tangents);
        uvs.AddRange(mesh.Uvs);
        // Equal positions are one point; generated meshes repeat a position where faces meet.
        var byPosition = new Dictionary<Vector3, Point>();
        foreach (var v in vertices)
        {
            if (!byPosition.TryGetValue(v, out var point))
            {
                point = new Point(v) { index = points.Count };
                points.Add(point);
                byPosition[v] = point;
            }
            vertexToPointMap.Add(point);
        }
        for (int s = 0; s < mesh.SubmeshCount; s++)
        {
            var idx = mesh.Indices(s);
            for (int i = 0; i + 2 < idx.Length; i += 3) AddTriangle(idx[i], idx[i + 1], idx[i + 2]);
        }
    }

    public bool IsEmpty
    {
        get
        {
            lock (key) return points.Count < 3 || edges.Count < 3 || triangles.Count == 0;
        }
    }

    public Mesh? GetMesh()
    {
        lock (key)
        {
            // Also the answer for a hull that was emptied as too thin or used up by a split.
            if (triangles.Count == 0) return null;
            var indices = new List<int>(triangles.Count * 3);
            foreach (var t in triangles) indices.AddRange([t.vertex0, t.vertex1, t.vertex2]);
            // The mesh, not the hull, is mended: the hull's shared points stay as the cuts made them.
            List<Vector3> positions = [.. vertices], normalList = [.. normals];
            List<Vector2> uvList = [.. uvs];
            List<Vector4>? tangentList = tangents.Count == vertices.Count ? [.. tangents] : null;
            List<int>[] lists = [indices];
            // The callback must append to every channel present and return the new vertex's index,
            // or the lists fall out of step.
            SliverMend.Apply(positions, lists, (i, j, t, position) =>
            {
                positions.Add(position);
                normalList.Add(Vector3.Lerp(normalList[i], normalList[j], t).Normalized());
                uvList.Add(Vector2.Lerp(uvList[i], uvList[j], t));
                if (tangentList != null)
                {
                    Vector4 ti = tangentList[i], tj = tangentList[j];
                    // W is taken whole from j, not blended: halfway between 1 and -1 a blend would
                    // give 0, which is no handedness.
                    tangentList.Add(new Vector4(Vector3.Lerp(new Vector3(ti.X, ti.Y, ti.Z), new Vector3(tj.X, tj.Y, tj.Z), t).Normalized(), tj.W));
                }
                return positions.Count - 1;
            });
            var mesh = new Mesh("Piece");
            mesh.Set([.. positions], [.. normalList], [.. uvList], [[.. lists[0]]]);
            if (tangentList != null) mesh.SetTangents([.. tangentList]);
            return mesh;
        }
    }

    public void Split(Vector3 localPointOnPlane, Vector3 localPlaneNormal, bool fillCut, UvMapper? uvMapper, ColorMapper? colorMapper,
        out IHull resultA, out IHull resultB)
    {
        lock (key)
        {
            // A normal shorter than about 1e-5 has no usable direction, so the cut falls back to
            // the Y axis instead of normalizing it.
            Vector3 n = localPlaneNormal.LengthSquared() < 1e-10f ? Vector3.UnitY : localPlaneNormal.Normalized();
            var a = new LegacyHull();
            var b = new LegacyHull();
            var cut = new Cutter(this, a, b, localPointOnPlane, n);
            foreach (var t in triangles) cut.Triangle(t);
            if (fillCut)
            {
                // Without a mapper the cut is left open, but both pieces are still returned.
                if (uvMapper == null) Runtime.CurrentOrNull?.Log.Warning(FastHull.NoMapperWarning);
                else
                {
                    cut.Cap(a, n, uvMapper, true);
                    cut.Cap(b, n, uvMapper, false);
                }
            }
            float la = a.LengthAlongAxis(n), lb = b.LengthAlongAxis(n), s = la + lb;
            // Tested before the ratios, which also keeps a zero sum from being divided by. With
            // thicknesses 0.2 and 9.8 the first share is 0.02, below 0.05, so only a is emptied.
            if (s < SmallestValidLength)
            {
                a.Clear();
                b.Clear();
            }
            else if (la / s < SmallestValidRatio) a.Clear();
            else if (lb / s < SmallestValidRatio) b.Clear();
            // The pieces hold their own points and vertices, so emptying this hull does not touch
            // them.
            Clear();
            resultA = a;
            resultB = b;
        }
    }

    private float LengthAlongAxis(Vector3 axis)
    {
        // Without this, an empty hull would give minus infinity and spoil the thickness sum in
        // Split.
        if (points.Count == 0) return 0f;
        float min = float.PositiveInfinity, max = float.NegativeInfinity;
        foreach (var p in points)
        {
            float d = Vector3.Dot(p.position, axis);
            min = MathF.Min(min, d);
            max = MathF.Max(max, d);
        }
        return max - min;
    }

    private void Clear()
    {
        vertices.Clear();
        normals.Clear();
        tangents.Clear();
        uvs.Clear();
        vertexToPointMap.Clear();
        points.Clear();
        edges.Clear();
        triangles.Clear();
        edgeOf.Clear();
    }

    private Edge EdgeBetween(Point p0, Point p1)
    {
        // Neighbouring triangles usually run along a shared edge in opposite directions, so the
        // reverse pair must be tried too. The edge found keeps the direction of its first maker.
        if (edgeOf.TryGetValue((p0, p1), out var e) || edgeOf.TryGetValue((p1, p0), out e)) return e;
        e = new Edge(p0, p1) { index = edges.Count };
        edges.Add(e);
        edgeOf[(p0, p1)] = e;
        return e;
    }

    private Point AddPoint(Vector3 position)
    {
        // Does not look for an equal point; callers that need sharing keep their own dictionary.
        // The index must equal the place in the list.
        var p = new Point(position) { index = points.Count };
        points.Add(p);
        return p;
    }

    private int AddVertex(Vector3 position, Vector3 normal, Vector4? tangent, Vector2 uv, Point point)
    {
        vertices.Add(position);
        normals.Add(normal);
        // A null tangent adds nothing, so a hull must be given tangents for all its vertices or
        // for none.
        if (tangent is { } t) tangents.Add(t);
        uvs.Add(uv);
        vertexToPointMap.Add(point);
        return vertices.Count - 1;
    }

    private void AddTriangle(int v0, int v1, int v2)
    {
        Point p0 = vertexToPointMap[v0], p1 = vertexToPointMap[v1], p2 = vertexToPointMap[v2];
        // Checked before any edge is made, so a collapsed triangle leaves no edge behind. Its
        // vertices, already added, stay in the hull.
        if (CutLoops.Same(p0.position, p1.position) || CutLoops.Same(p1.position, p2.position) || CutLoops.Same(p2.position, p0.position))
            return;
        triangles.Add(new Triangle(v0, v1, v2, p0, p1, p2, EdgeBetween(p0, p1), EdgeBetween(p1, p2), EdgeBetween(p2, p0)));
    }

    /// <summary>Moves vertices, points and triangles to their sides, cutting each crossing edge once.</summary>
    private sealed class Cutter(LegacyHull source, LegacyHull a, LegacyHull b, Vector3 p, Vector3 n)
    {
        private readonly Dictionary<Point, (bool Above, Point Moved)> sideOf = [];
        private readonly Dictionary<(int, LegacyHull), int> movedVertex = [];
        /// <summary>
        /// Keyed by points, above then below, so triangles on both sides of a seam share one cut
        /// point per hull.
        /// </summary>
        private readonly Dictionary<(Point, Point, LegacyHull), Point> cutPoint = [];
        /// <summary>
        /// Keyed by vertices instead, so the two sides of a seam keep separate normals and UVs at
        /// that shared point.
        /// </summary>
        private readonly Dictionary<(int, int, LegacyHull), int> cutVertex = [];
        // Directed cut edges per side, running the same way around side A's outline.
        private readonly List<(Point From, Point To)> cutA = [], cutB = [];
        /// <summary>
        /// Filled before any triangle is cut, so cut points can snap to corners on the plane from
        /// the start. Both sides use this one instance and so get the same positions.
        /// </summary>
        private readonly CutSnap snap = OnPlane(source, p, n);

        /// <summary>The corners lying on the plane, which cut points nearby become.</summary>
        private static CutSnap OnPlane(LegacyHull source, Vector3 p, Vector3 n)
        {
            var snap = new CutSnap();
            foreach (var point in source.points)
                if (MathF.Abs(Vector3.Dot(point.position - p, n)) < FastHull.PlaneTolerance) snap.Add(point.position);
            return snap;
        }

        private bool Above(Point point) => Side(point).Above;

        private (bool Above, Point Moved) Side(Point point)
        {
            if (sideOf.TryGetValue(point, out var s)) return s;
            float d = Vector3.Dot(point.position - p, n);
            // A corner slightly below still counts as above: -1e-5 lies within the 2e-5 tolerance,
            // -3e-5 does not. The result is stored, so all triangles at a point agree on its side.
            bool above = d >= 0f || MathF.Abs(d) < FastHull.PlaneTolerance;
            s = (above, (above ? a : b).AddPoint(point.position));
            sideOf[point] = s;
            return s;
        }

        private int Vertex(int v, LegacyHull to)
        {
            if (movedVertex.TryGetValue((v, to), out int moved)) return moved;
            // The point comes from the side it was sorted to, so the hull passed in must be that
            // same side; otherwise the vertex would refer to a point of the other hull.
            moved = to.AddVertex(source.vertices[v], source.normals[v], Tangent(v), source.uvs[v], Side(source.vertexToPointMap[v]).Moved);
            movedVertex[(v, to)] = moved;
            return moved;
        }

        private Vector4? Tangent(int v) => source.tangents.Count == source.vertices.Count ? source.tangents[v] : null;

        /// <summary>The vertex where the edge from vertex i (above) to j (below) meets the plane, on one side.</summary>
        private int CutVertex(int i, int j, LegacyHull to)
        {
            if (cutVertex.TryGetValue((i, j, to), out int made)) return made;
            Point pi = source.vertexToPointMap[i], pj = source.vertexToPointMap[j];
            float di = Vector3.Dot(pi.position - p, n), dj = Vector3.Dot(pj.position - p, n);
            // With distances 3 and -1, t is 3 / 4 = 0.75. The clamp matters when i counts as above
            // but lies a hair below: its negative distance would otherwise put the cut outside the
            // edge.
            float t = di - dj > 0f ? Math.Clamp(di / (di - dj), 0f, 1f) : 0f;
            if (!cutPoint.TryGetValue((pi, pj, to), out var point))
            {
                // Working from the point above to the one below gives both hulls the same
                // arithmetic, and so the same snapped position.
                point = to.AddPoint(snap.Snap(pi.position + (pj.position - pi.position) * t));
                cutPoint[(pi, pj, to)] = point;
            }
            Vector4? tangent = null;
            if (Tangent(i) is { } ti && Tangent(j) is { } tj)
                tangent = new Vector4(Vector3.Lerp(new Vector3(ti.X, ti.Y, ti.Z), new Vector3(tj.X, tj.Y, tj.Z), t).Normalized(), tj.W);
            made = to.AddVertex(point.position, Vector3.Lerp(source.normals[i], source.normals[j], t).Normalized(), tangent,
                Vector2.Lerp(source.uvs[i], source.uvs[j], t), point);
            cutVertex[(i, j, to)] = made;
            return made;
        }

        public void Triangle(Triangle t)
        {
            bool a0 = Above(t.point0), a1 = Above(t.point1), a2 = Above(t.point2);
            if (a0 == a1 && a1 == a2)
            {
                var to = a0 ? a : b;
                to.AddTriangle(Vertex(t.vertex0, to), Vertex(t.vertex1, to), Vertex(t.vertex2, to));
                return;
            }
            // Rotates the corners until the lone one comes first, which keeps the winding. If only
            // corner 1 is above, the order becomes 1, 2, 0.
            if (a0 != a1 && a0 != a2) Straddle(t.vertex0, t.vertex1, t.vertex2, a0);
            else if (a1 != a0 && a1 != a2) Straddle(t.vertex1, t.vertex2, t.vertex0, a1);
            else Straddle(t.vertex2, t.vertex0, t.vertex1, a2);
        }

        private void Straddle(int top, int cw, int ccw, bool topAbove)
        {
            LegacyHull topHull = topAbove ? a : b, bottomHull = topAbove ? b : a;
            // CutVertex expects the corner above the plane first, so the pair is swapped when the
            // lone corner is below.
            int Cut(int corner, int other, LegacyHull to) => topAbove ? CutVertex(corner, other, to) : CutVertex(other, corner, to);
            int tCw = Cut(top, cw, topHull), tCcw = Cut(top, ccw, topHull);
            int bCw = Cut(top, cw, bottomHull), bCcw = Cut(top, ccw, bottomHull);
            topHull.AddTriangle(Vertex(top, topHull), tCw, tCcw);
            // The far side keeps a four-cornered remainder, made into two triangles along the
            // diagonal from cw to the ccw cut.
            bottomHull.AddTriangle(Vertex(cw, bottomHull), Vertex(ccw, bottomHull), bCcw);
            bottomHull.AddTriangle(Vertex(cw, bottomHull), bCcw, bCw);
            Point topCw = topHull.vertexToPointMap[tCw], topCcw = topHull.vertexToPointMap[tCcw];
            Point botCw = bottomHull.vertexToPointMap[bCw], botCcw = bottomHull.vertexToPointMap[bCcw];
            // A lone upper corner exactly on the plane gives t = 0 for both cuts, so they
            // coincide. The top triangle collapses, the lower hull receives the whole triangle,
            // and there is no outline edge to record.
            if (topCw == topCcw || topCw.position == topCcw.position) return;
            // Both pairs run in the same direction, but each names points of its own hull, which
            // lets Cap reuse them directly.
            var (onA, onB) = topAbove ? ((topCw, topCcw), (botCw, botCcw)) : ((botCcw, botCw), (topCcw, topCw));
            cutA.Add(onA);
            cutB.Add(onB);
        }

        /// <summary>Closes one side: its cut edges chained into loops by their shared points, filled flat.</summary>
        public void Cap(LegacyHull side, Vector3 normal, UvMapper uvMapper, bool isA)
        {
            var cuts = isA ? cutA : cutB;
            var outline = new List<Point>();
            var outlineEdges = new List<int>();
            foreach (var loop in CutLoops.Chain([.. cuts.Select(c => c.From.position)], [.. cuts.Select(c => c.To.position)]))
            {
                int start = outline.Count;
                // Only the start of each cut is taken, since the next cut in the loop supplies its
                // end; the last point joins back to the first. A loop of three gives edges 0-1,
                // 1-2, 2-0.
                foreach (int e in loop) outline.Add(cuts[e].From);
                for (int i = start; i < outline.Count; i++)
                {
                    outlineEdges.Add(i);
                    outlineEdges.Add(i + 1 < outline.Count ? i + 1 : start);
                }
            }
            if (outline.Count == 0) return;
            var positions = outline.Select(o => o.position).ToList();
            new Triangulator(positions, outlineEdges, normal).Fill(out _, out int[] tris, out _);
            uvMapper.Map(positions, normal, out var tangentsA, out var tangentsB, out var uvsA, out var uvsB);
            bool keepTangents = side.tangents.Count == side.vertices.Count;
            int v0 = side.vertices.Count;
            // The cap gets new vertices for its own normals and UVs but keeps the outline's
            // points, so it shares edges with the walls. Side A lies where the normal points, so
            // its cap faces the other way.
            for (int i = 0; i < outline.Count; i++)
                side.AddVertex(outline[i].position, isA ? -normal : normal, keepTangents ? (isA ? tangentsA[i] : tangentsB[i]) : null,
                    isA ? uvsA[i] : uvsB[i], outline[i]);
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                // Swapping two corners turns the winding to match A's reversed normal: 0, 1, 2
                // becomes 0, 2, 1.
                if (isA) side.AddTriangle(v0 + tris[t], v0 + tris[t + 2], v0 + tris[t + 1]);
                else side.AddTriangle(v0 + tris[t], v0 + tris[t + 1], v0 + tris[t + 2]);
            }
        }
    }
}
