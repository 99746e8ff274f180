using System.Numerics;
using Zantrel.Engine.Maths;

namespace Zantrel.Engine.Geometry;

/// <summary>
/// Collects vertices and triangles for one mesh. Triangles whose corners share a position are
/// dropped as they are added, so generators can fan into poles and fold edges without special cases.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> positions = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Vector2> uvs = [];
    private readonly List<Vector4> colors = [];
    // A second set of texture coordinates, only once a mesh appended brings one; zeros for the rest.
    private readonly List<Vector2> secondUvs = [];
    private readonly List<List<int>> submeshes = [[]];
    private bool hasColors;
    private int current;

    public int VertexCount => positions.Count;

    public int SubmeshCount => submeshes.Count;

    /// <summary>Makes later triangles go to the given submesh, creating it (and any before it) when needed.</summary>
    public MeshBuilder Submesh(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        while (submeshes.Count <= index) submeshes.Add([]);
        current = index;
        return this;
    }

    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        positions.Add(position);
        normals.Add(normal);
        uvs.Add(uv);
        if (hasColors) colors.Add(Vector4.One);
        return positions.Count - 1;
    }

    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv, Vector4 color)
    {
        if (!hasColors)
        {
            hasColors = true;
            for (int i = 0; i < positions.Count; i++) colors.Add(Vector4.One);
        }
        int v = Vertex(position, normal, uv);
        colors[v] = color;
        return v;
    }

    public Vector3 PositionOf(int vertex) => positions[vertex];

    /// <summary>Adds a triangle facing along cross(b - a, c - a), unless two of its corners coincide.</summary>
    public void Triangle(int a, int b, int c)
    {
        Vector3 pa = positions[a], pb = positions[b], pc = positions[c];
        if (pa == pb || pb == pc || pc == pa) return;
        var s = submeshes[current];
        s.Add(a);
        s.Add(b);
        s.Add(c);
    }

    /// <summary>
    /// Adds the quad a, b, c, d (in that order round its edge) as two triangles, split along the
    /// shorter diagonal so that bent quads fold the way the surface does.
    /// </summary>
    public void Quad(int a, int b, int c, int d)
    {
        if (Vector3.DistanceSquared(positions[a], positions[c]) <= Vector3.DistanceSquared(positions[b], positions[d]) * 1.0001f)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }
        else
        {
            Triangle(a, b, d);
            Triangle(b, c, d);
        }
    }

    /// <summary>Appends a mesh moved by a matrix into the current submesh; see <see cref="MeshTools.Transformed"/>.</summary>
    public void Append(Mesh mesh, Matrix4x4 transform) => Append(mesh, transform, null);

    /// <summary>
    /// Adds a mesh moved by <paramref name="transform"/>, its submesh k into this builder's submesh
    /// <c>into[k]</c>; with no <paramref name="into"/>, all of them into the current one.
    /// </summary>
    public void Append(Mesh mesh, Matrix4x4 transform, IReadOnlyList<int>? into)
    {
        var moved = MeshTools.MoveVertices(mesh, transform, out bool mirrored);
        int offset = positions.Count;
        var srcColors = mesh.HasColors ? mesh.Colors : default;
        for (int i = 0; i < moved.Positions.Length; i++)
        {
            if (mesh.HasColors) Vertex(moved.Positions[i], moved.Normals[i], mesh.Uvs[i], srcColors[i]);
            else Vertex(moved.Positions[i], moved.Normals[i], mesh.Uvs[i]);
        }
        if (mesh.HasSecondUvs)
        {
            while (secondUvs.Count < offset) secondUvs.Add(Vector2.Zero);
            secondUvs.AddRange(mesh.SecondUvs);
        }
        for (int m = 0; m < mesh.SubmeshCount; m++)
        {
            if (into != null) Submesh(into[m]);
            var s = submeshes[current];
            var idx = mesh.Indices(m);
            for (int i = 0; i < idx.Length; i += 3)
            {
                s.Add(offset + idx[i]);
                s.Add(offset + (mirrored ? idx[i + 2] : idx[i + 1]));
                s.Add(offset + (mirrored ? idx[i + 1] : idx[i + 2]));
            }
        }
    }

    /// <summary>Turns every triangle added so far inside out, normals included.</summary>
    public void FlipAll()
    {
        foreach (var s in submeshes)
            for (int i = 0; i < s.Count; i += 3) (s[i + 1], s[i + 2]) = (s[i + 2], s[i + 1]);
        for (int i = 0; i < normals.Count; i++) normals[i] = -normals[i];
    }

    /// <summary>Signed volume of what has been added so far (positive when the triangles face outward).</summary>
    public float SignedVolume()
    {
        double v = 0;
        foreach (var s in submeshes)
            for (int i = 0; i < s.Count; i += 3)
                v += Vector3.Dot(positions[s[i]], Vector3.Cross(positions[s[i + 1]], positions[s[i + 2]]));
        return (float)(v / 6);
    }

    public Mesh ToMesh(string name = "Mesh")
    {
        var mesh = new Mesh(name);
        for (int i = 0; i < normals.Count; i++) normals[i] = normals[i].Normalized();
        mesh.Set([.. positions], [.. normals], [.. uvs], [.. submeshes.Select(s => s.ToArray())], hasColors ? [.. colors] : null);
        if (secondUvs.Count > 0)
        {
            while (secondUvs.Count < positions.Count) secondUvs.Add(Vector2.Zero);
            mesh.SetSecondUvs([.. secondUvs]);
        }
        return mesh;
    }
}
