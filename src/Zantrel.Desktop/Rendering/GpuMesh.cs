using System.Numerics;
using Silk.NET.OpenGL;
using Zantrel.Engine.Geometry;
using Zantrel.Engine.Maths;

namespace Zantrel.Desktop.Rendering;

/// <summary>A run of a submesh's triangles that lie together, and the box around them in the mesh's space.</summary>
internal readonly record struct MeshPiece(int Offset, int Count, Bounds Bounds);

/// <summary>
/// A mesh in video memory: one interleaved vertex buffer, all submeshes in one index buffer. A
/// large submesh has its triangles sorted into pieces by where they lie, so a draw can treat a
/// part of it differently (the part that reaches into a projector's light).
/// </summary>
internal sealed class GpuMesh : IDisposable
{
    /// <summary>Position, normal, texture coordinate, colour: 12 floats; a mesh with a second set of texture coordinates adds 2, one with tangents 4.</summary>
    private const int Floats = 12;

    /// <summary>Submeshes of at least this many triangles are cut into pieces.</summary>
    public const int PieceTriangles = 512;

    /// <summary>Pieces along each of a submesh's two longest sides.</summary>
    private const int PiecesAcross = 6;

    private readonly GL gl;
    private readonly uint vao, vbo, ebo;
    private (int Offset, int Count)[] ranges = [];
    private MeshPiece[][] pieces = [];

    public GpuMesh(GL gl)
    {
        this.gl = gl;
        vao = gl.GenVertexArray();
        vbo = gl.GenBuffer();
        ebo = gl.GenBuffer();
    }

    public int Version { get; private set; } = -1;

    public bool HasColors { get; private set; }

    /// <summary>The mesh brings a second set of texture coordinates, at attribute 4.</summary>
    public bool HasSecondUvs { get; private set; }

    /// <summary>Frame this mesh was last drawn in, for letting go of meshes no longer used.</summary>
    public long LastUsed { get; set; }

    public unsafe void Upload(Mesh mesh)
    {
        int n = mesh.VertexCount, tangentAt = mesh.HasSecondUvs ? Floats + 2 : Floats, floats = tangentAt + (mesh.HasTangents ? 4 : 0);
        var data = new float[n * floats];
        ReadOnlySpan<Vector3> p = mesh.Positions, nr = mesh.Normals;
        ReadOnlySpan<Vector2> uv = mesh.Uvs, uv1 = mesh.SecondUvs;
        ReadOnlySpan<Vector4> col = mesh.Colors, tan = mesh.Tangents;
        for (int i = 0; i < n; i++)
        {
            int o = i * floats;
            data[o] = p[i].X; data[o + 1] = p[i].Y; data[o + 2] = p[i].Z;
            if (i < nr.Length) { data[o + 3] = nr[i].X; data[o + 4] = nr[i].Y; data[o + 5] = nr[i].Z; }
            if (i < uv.Length) { data[o + 6] = uv[i].X; data[o + 7] = uv[i].Y; }
            Vector4 c = mesh.HasColors && i < col.Length ? col[i] : Vector4.One;
            data[o + 8] = c.X; data[o + 9] = c.Y; data[o + 10] = c.Z; data[o + 11] = c.W;
            if (i < uv1.Length) { data[o + 12] = uv1[i].X; data[o + 13] = uv1[i].Y; }
            if (i < tan.Length) { data[o + tangentAt] = tan[i].X; data[o + tangentAt + 1] = tan[i].Y; data[o + tangentAt + 2] = tan[i].Z; data[o + tangentAt + 3] = tan[i].W; }
        }
        int total = 0;
        for (int s = 0; s < mesh.SubmeshCount; s++) total += mesh.Indices(s).Length;
        var indices = new uint[total];
        ranges = new (int, int)[mesh.SubmeshCount];
        pieces = new MeshPiece[mesh.SubmeshCount][];
        int at = 0;
        for (int s = 0; s < mesh.SubmeshCount; s++)
        {
            ReadOnlySpan<int> idx = mesh.Indices(s);
            ranges[s] = (at, idx.Length);
            pieces[s] = idx.Length / 3 >= PieceTriangles ? Cut(idx, p, indices.AsSpan(at, idx.Length), at) : [];
            if (pieces[s].Length == 0)
                for (int i = 0; i < idx.Length; i++) indices[at + i] = (uint)idx[i];
            at += idx.Length;
        }
        gl.BindVertexArray(vao);
        gl.BindBuffer(BufferTargetARB.ArrayBuffer, vbo);
        gl.BufferData<float>(BufferTargetARB.ArrayBuffer, data, BufferUsageARB.StaticDraw);
        gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, ebo);
        gl.BufferData<uint>(BufferTargetARB.ElementArrayBuffer, indices, BufferUsageARB.StaticDraw);
        uint stride = (uint)(floats * sizeof(float));
        Attribute(0, 3, 0, stride);
        Attribute(1, 3, 3, stride);
        Attribute(2, 2, 6, stride);
        Attribute(3, 4, 8, stride);
        if (mesh.HasSecondUvs) Attribute(4, 2, 12, stride);
        else gl.DisableVertexAttribArray(4);
        // Without tangents the attribute reads (0, 0, 0, 1), and the shader works the directions out itself.
        if (mesh.HasTangents) Attribute(5, 4, tangentAt, stride);
        else
        {
            gl.DisableVertexAttribArray(5);
            gl.VertexAttrib4(5, 0f, 0f, 0f, 1f);
        }
        gl.BindVertexArray(0);
        Version = mesh.Version;
        HasColors = mesh.HasColors;
        HasSecondUvs = mesh.HasSecondUvs;
    }

    private unsafe void Attribute(uint index, int size, int offsetFloats, uint stride)
    {
        gl.EnableVertexAttribArray(index);
        gl.VertexAttribPointer(index, size, VertexAttribPointerType.Float, false, stride, (void*)(offsetFloats * sizeof(float)));
    }

    /// <summary>
    /// Writes a submesh's triangles into <paramref name="into"/> sorted by the cell of a grid over
    /// its two longest sides that their middles fall in; returns the cells that hold any.
    /// </summary>
    private static MeshPiece[] Cut(ReadOnlySpan<int> idx, ReadOnlySpan<Vector3> p, Span<uint> into, int offset)
    {
        int triangles = idx.Length / 3;
        var middles = new Vector3[triangles];
        for (int t = 0; t < triangles; t++) middles[t] = (p[idx[t * 3]] + p[idx[t * 3 + 1]] + p[idx[t * 3 + 2]]) / 3f;
        var all = new Bounds(middles[0], Vector3.Zero);
        foreach (var m in middles) all = all.Encapsulate(m);
        // The two longest sides of the box span the grid; the third is seldom worth cutting.
        Vector3 size = all.Size;
        int a = size.X >= size.Y && size.X >= size.Z ? 0 : size.Y >= size.Z ? 1 : 2;
        int b = a == 0 ? (size.Y >= size.Z ? 1 : 2) : a == 1 ? (size.X >= size.Z ? 0 : 2) : (size.X >= size.Y ? 0 : 1);
        int Cell(Vector3 m)
        {
            int i = Math.Clamp((int)((m[a] - all.Min[a]) / MathF.Max(size[a], 1e-6f) * PiecesAcross), 0, PiecesAcross - 1);
            int j = Math.Clamp((int)((m[b] - all.Min[b]) / MathF.Max(size[b], 1e-6f) * PiecesAcross), 0, PiecesAcross - 1);
            return i * PiecesAcross + j;
        }
        var starts = new int[PiecesAcross * PiecesAcross + 1];
        foreach (var m in middles) starts[Cell(m) + 1]++;
        for (int c = 1; c < starts.Length; c++) starts[c] += starts[c - 1];
        var next = (int[])starts.Clone();
        var boxes = new Bounds?[PiecesAcross * PiecesAcross];
        for (int t = 0; t < triangles; t++)
        {
            int c = Cell(middles[t]), w = next[c]++ * 3;
            for (int k = 0; k < 3; k++)
            {
                int v = idx[t * 3 + k];
                into[w + k] = (uint)v;
                boxes[c] = boxes[c] is { } box ? box.Encapsulate(p[v]) : new Bounds(p[v], Vector3.Zero);
            }
        }
        var list = new List<MeshPiece>();
        for (int c = 0; c < boxes.Length; c++)
            if (boxes[c] is { } box) list.Add(new MeshPiece(offset + starts[c] * 3, (starts[c + 1] - starts[c]) * 3, box));
        return [.. list];
    }

    /// <summary>The pieces a large submesh is cut into; empty for one drawn whole.</summary>
    public ReadOnlySpan<MeshPiece> Pieces(int submesh) => (uint)submesh < (uint)pieces.Length ? pieces[submesh] : [];

    public void Draw(int submesh)
    {
        if ((uint)submesh >= (uint)ranges.Length || ranges[submesh].Count == 0) return;
        Draw(ranges[submesh].Offset, ranges[submesh].Count);
    }

    public void Draw(in MeshPiece piece) => Draw(piece.Offset, piece.Count);

    private unsafe void Draw(int offset, int count)
    {
        gl.BindVertexArray(vao);
        gl.DrawElements(PrimitiveType.Triangles, (uint)count, DrawElementsType.UnsignedInt, (void*)(offset * sizeof(uint)));
    }

    public void Dispose()
    {
        gl.DeleteVertexArray(vao);
        gl.DeleteBuffer(vbo);
        gl.DeleteBuffer(ebo);
    }
}

/// <summary>Keeps one <see cref="GpuMesh"/> per mesh, re-uploading on change and dropping meshes unused for a while.</summary>
internal sealed class MeshCache(GL gl) : IDisposable
{
    private readonly Dictionary<Mesh, GpuMesh> meshes = [];
    private readonly List<Mesh> stale = [];

    public GpuMesh Get(Mesh mesh, long frame)
    {
        if (!meshes.TryGetValue(mesh, out var g)) meshes[mesh] = g = new GpuMesh(gl);
        if (g.Version != mesh.Version) g.Upload(mesh);
        g.LastUsed = frame;
        return g;
    }

    /// <summary>Frees meshes not drawn for <paramref name="frames"/> frames.</summary>
    public void Trim(long frame, int frames = 300)
    {
        stale.Clear();
        foreach (var (m, g) in meshes)
            if (frame - g.LastUsed > frames) stale.Add(m);
        foreach (var m in stale)
        {
            meshes[m].Dispose();
            meshes.Remove(m);
        }
    }

    public void Dispose()
    {
        foreach (var g in meshes.Values) g.Dispose();
        meshes.Clear();
    }
}
