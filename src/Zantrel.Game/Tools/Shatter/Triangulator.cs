using System.Numerics;
using Zantrel.Engine.Scenes;
using Outlines = Zantrel.Engine.Geometry.Triangulator;

namespace Zantrel.Game.Tools.Shatter;

/// <summary>
/// Fills the outline a cut leaves with triangles facing along the plane normal. The outline is given as
/// directed edges that run loop after loop; loops inside others become holes, however each loop winds.
/// </summary>
public sealed class Triangulator : ITriangulator
{
    public const string NotALoop = "The edges do not form an edge loop!";

    public List<Vector3> points;
    /// <summary>Point-index pairs, one per directed outline edge.</summary>
    public List<int> edges;
    public List<int> triangles = [];
    public List<int> triangleEdges = [];
    public List<List<int>> loops = [];
    public List<int> duplicateEdges = [];
    public Vector3 planeNormal;
    public int originalEdgeCount;

    public Triangulator(List<Vector3> points, List<int> edges, Vector3 planeNormal)
    {
        this.points = points;
        this.edges = edges;
        this.planeNormal = planeNormal;
        originalEdgeCount = edges.Count / 2;
    }

    public void Fill(out int[] newEdges, out int[] newTriangles, out int[] newTriangleEdges)
    {
        ReadLoops();
        triangles.Clear();
        triangles.AddRange(Outlines.Fill(points, [.. loops.Select(l => l.ToArray())], planeNormal));
        FlipSlivers();

        // Each triangle side is an outline edge or an inner one that two triangles share.
        var edgeIndex = new Dictionary<(int, int), int>();
        for (int e = 0; e < originalEdgeCount; e++) edgeIndex.TryAdd(Key(edges[2 * e], edges[2 * e + 1]), e);
        var added = new List<int>();
        duplicateEdges.Clear();
        triangleEdges.Clear();
        for (int t = 0; t < triangles.Count; t += 3)
            for (int k = 0; k < 3; k++)
            {
                int a = triangles[t + k], b = triangles[t + (k + 1) % 3];
                var key = Key(a, b);
                if (!edgeIndex.TryGetValue(key, out int index))
                {
                    index = originalEdgeCount + added.Count / 2;
                    edgeIndex[key] = index;
                    added.Add(a);
                    added.Add(b);
                }
                else if (index >= originalEdgeCount) duplicateEdges.Add(index);
                triangleEdges.Add(index);
            }
        newEdges = [.. added];
        newTriangles = [.. triangles];
        newTriangleEdges = [.. triangleEdges];
    }

    /// <summary>
    /// A cut across a face made of several triangles leaves outline points in a straight row, and a
    /// triangle over three of them has no area. Such a sliver is flipped with its neighbour across its
    /// long side, so that the middle point joins the inside instead; a later cut through a sliver
    /// would otherwise leave a crumb too thin to weld.
    /// </summary>
    private void FlipSlivers()
    {
        for (int pass = 0; pass < 4; pass++)
        {
            bool flipped = false;
            for (int t = 0; t < triangles.Count; t += 3)
            {
                if (!IsSliver(t, out int k)) continue;
                int a = triangles[t + k], b = triangles[t + (k + 1) % 3], m = triangles[t + (k + 2) % 3];
                int other = FindOpposite(t, b, a, out int z);
                if (other < 0) continue;
                // Sliver (a, b, m) and neighbour (b, a, z) become (m, a, z) and (m, z, b).
                if (!Faces(m, a, z) || !Faces(m, z, b)) continue;
                SetTriangle(t, m, a, z);
                SetTriangle(other, m, z, b);
                flipped = true;
            }
            if (!flipped) return;
        }
    }

    private bool IsSliver(int t, out int longest)
    {
        longest = 0;
        float best = -1f;
        for (int k = 0; k < 3; k++)
        {
            float l = Vector3.DistanceSquared(points[triangles[t + k]], points[triangles[t + (k + 1) % 3]]);
            if (l > best) (best, longest) = (l, k);
        }
        Vector3 p0 = points[triangles[t]], p1 = points[triangles[t + 1]], p2 = points[triangles[t + 2]];
        float twice = Vector3.Cross(p1 - p0, p2 - p0).Length();
        return best > 0f && (twice * twice < 1e-8f * best * best || twice < 1e-11f);
    }

    private int FindOpposite(int t, int from, int to, out int apex)
    {
        apex = -1;
        for (int u = 0; u < triangles.Count; u += 3)
        {
            if (u == t) continue;
            for (int k = 0; k < 3; k++)
                if (triangles[u + k] == from && triangles[u + (k + 1) % 3] == to)
                {
                    apex = triangles[u + (k + 2) % 3];
                    return u;
                }
        }
        return -1;
    }

    private bool Faces(int a, int b, int c) =>
        Vector3.Dot(Vector3.Cross(points[b] - points[a], points[c] - points[a]), planeNormal) > 0f;

    private void SetTriangle(int t, int a, int b, int c)
    {
        triangles[t] = a;
        triangles[t + 1] = b;
        triangles[t + 2] = c;
    }

    private static (int, int) Key(int a, int b) => a < b ? (a, b) : (b, a);

    /// <summary>Splits the edge list into loops: a loop closes with the edge that ends where its first began.</summary>
    private void ReadLoops()
    {
        loops.Clear();
        List<int>? loop = null;
        int first = -1, previousEnd = -1;
        bool reported = false;
        for (int e = 0; e + 1 < edges.Count; e += 2)
        {
            int start = edges[e], end = edges[e + 1];
            if (loop == null)
            {
                loop = [];
                first = start;
            }
            else if (start != previousEnd && !reported)
            {
                Runtime.CurrentOrNull?.Log.Error(NotALoop);
                reported = true;
            }
            loop.Add(start);
            previousEnd = end;
            if (end == first)
            {
                loops.Add(loop);
                loop = null;
            }
        }
        if (loop is { Count: >= 3 }) loops.Add(loop);
    }
}
