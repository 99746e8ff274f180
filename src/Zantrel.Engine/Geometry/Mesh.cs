using System.Numerics;
using Zantrel.Engine.Maths;

namespace Zantrel.Engine.Geometry;

/// <summary>Told after every edit of a mesh it watches, on the thread that made the edit.</summary>
public interface IMeshWatcher
{
    void MeshEdited(Mesh mesh);
}

/// <summary>
/// Triangles with per-vertex position, normal, texture coordinate and an optional colour, split
/// into submeshes, one per material. Triangles wind clockwise seen from the front: a triangle
/// faces along cross(b - a, c - a). <see cref="Version"/> changes on every edit, so the renderer
/// and the physics re-upload only what changed.
/// </summary>
public sealed class Mesh
{
    private Vector3[] positions = [];
    private Vector3[] normals = [];
    private Vector2[] uvs = [];
    private Vector4[]? colors;
    private Vector4[]? tangents;
    private Vector2[]? secondUvs;
    private int[][] submeshes = [[]];
    private List<IMeshWatcher>? watchers;

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    public int Version { get; private set; }

    public Bounds Bounds { get; private set; }

    public int VertexCount => positions.Length;

    public int TriangleCount
    {
        get
        {
            int n = 0;
            foreach (var s in submeshes) n += s.Length / 3;
            return n;
        }
    }

    public int SubmeshCount => submeshes.Length;

    public ReadOnlySpan<Vector3> Positions => positions;

    public ReadOnlySpan<Vector3> Normals => normals;

    public ReadOnlySpan<Vector2> Uvs => uvs;

    public ReadOnlySpan<Vector4> Colors => colors;

    public bool HasColors => colors != null;

    /// <summary>Per-vertex tangent (xyz) with the bitangent's handedness in w; empty until set.</summary>
    public ReadOnlySpan<Vector4> Tangents => tangents;

    public bool HasTangents => tangents != null;

    /// <summary>A second set of texture coordinates (a model's second set), for maps laid apart on it; empty when there is none.</summary>
    public ReadOnlySpan<Vector2> SecondUvs => secondUvs;

    public bool HasSecondUvs => secondUvs != null;

    public ReadOnlySpan<int> Indices(int submesh) => submeshes[submesh];

    /// <summary>Replaces the whole mesh. Normals may be empty, and are then computed.</summary>
    public void Set(Vector3[] positions, Vector3[]? normals, Vector2[]? uvs, int[][] submeshes, Vector4[]? colors = null)
    {
        foreach (var s in submeshes)
        {
            if (s.Length % 3 != 0) throw new ArgumentException("Each submesh holds whole triangles.");
            foreach (int i in s)
                if ((uint)i >= (uint)positions.Length) throw new ArgumentException($"Index {i} is past the {positions.Length} vertices.");
        }
        this.positions = positions;
        this.uvs = uvs is { Length: > 0 } ? uvs : new Vector2[positions.Length];
        this.colors = colors;
        tangents = null;
        secondUvs = null;
        this.submeshes = submeshes.Length == 0 ? [[]] : submeshes;
        this.normals = normals is { Length: > 0 } ? normals : ComputeNormals();
        Changed();
    }

    /// <summary>Moves vertices in place (dents, morphs); bounds follow.</summary>
    public void SetPositions(Vector3[] newPositions, bool recomputeNormals = false)
    {
        if (newPositions.Length != positions.Length) throw new ArgumentException("The vertex count cannot change here.");
        positions = newPositions;
        if (recomputeNormals) normals = ComputeNormals();
        Changed();
    }

    /// <summary>
    /// Moves vertices and sets their normals (and colours, when given) in place, the arrays kept by
    /// the mesh: a surface that moves every frame (water) hands the same arrays back each time and
    /// allocates nothing.
    /// </summary>
    public void SetPositions(Vector3[] newPositions, Vector3[] newNormals, Vector4[]? newColors = null)
    {
        if (newPositions.Length != positions.Length || newNormals.Length != positions.Length
            || (newColors != null && newColors.Length != positions.Length))
            throw new ArgumentException("The vertex count cannot change here.");
        positions = newPositions;
        normals = newNormals;
        if (newColors != null) colors = newColors;
        Changed();
    }

    /// <summary>Sets the tangents (see MeshTools.UpdateTangents); they are dropped again by <see cref="Set"/>.</summary>
    public void SetTangents(Vector4[]? newTangents)
    {
        if (newTangents != null && newTangents.Length != positions.Length) throw new ArgumentException("One tangent per vertex.");
        tangents = newTangents;
        Changed();
    }

    /// <summary>Sets the second texture coordinates; they are dropped again by <see cref="Set"/>.</summary>
    public void SetSecondUvs(Vector2[]? second)
    {
        if (second != null && second.Length != positions.Length) throw new ArgumentException("One second texture coordinate per vertex.");
        secondUvs = second;
        Changed();
    }

    /// <summary>Tells <paramref name="watcher"/> of every edit, so what is made from the mesh need not look at its version each frame.</summary>
    public void Watch(IMeshWatcher watcher) => (watchers ??= []).Add(watcher);

    public void Unwatch(IMeshWatcher watcher)
    {
        if (watchers == null) return;
        watchers.Remove(watcher);
        if (watchers.Count == 0) watchers = null;
    }

    private void Changed()
    {
        Version++;
        Bounds = MeasureBounds();
        if (watchers != null)
            for (int i = 0; i < watchers.Count; i++) watchers[i].MeshEdited(this);
    }

    private Bounds MeasureBounds()
    {
        if (positions.Length == 0) return default;
        Vector3 min = positions[0], max = positions[0];
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return Bounds.FromMinMax(min, max);
    }

    private Vector3[] ComputeNormals()
    {
        var n = new Vector3[positions.Length];
        foreach (var s in submeshes)
            for (int i = 0; i < s.Length; i += 3)
            {
                Vector3 a = positions[s[i]], b = positions[s[i + 1]], c = positions[s[i + 2]];
                Vector3 f = Vector3.Cross(b - a, c - a);
                n[s[i]] += f; n[s[i + 1]] += f; n[s[i + 2]] += f;
            }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].Normalized();
        return n;
    }

    /// <summary>Copies the positions out (for physics hulls and cutting).</summary>
    public Vector3[] CopyPositions() => [.. positions];

    public int[] CopyIndices(int submesh) => [.. submeshes[submesh]];

    public Mesh Clone(string? name = null)
    {
        var m = new Mesh(name ?? Name);
        m.Set([.. positions], [.. normals], [.. uvs], [.. submeshes.Select(s => s.ToArray())], colors?.ToArray());
        if (tangents != null) m.SetTangents([.. tangents]);
        if (secondUvs != null) m.SetSecondUvs([.. secondUvs]);
        return m;
    }
}
