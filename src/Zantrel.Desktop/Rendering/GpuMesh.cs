using System.Numerics;
using Silk.NET.OpenGL;
using Zantrel.Engine.Geometry;

namespace Zantrel.Desktop.Rendering;

/// <summary>A mesh in video memory: one interleaved vertex buffer, all submeshes in one index buffer.</summary>
internal sealed class GpuMesh : IDisposable
{
    /// <summary>Position, normal, texture coordinate, colour: 12 floats.</summary>
    public const int Stride = 12 * sizeof(float);

    private readonly GL gl;
    private readonly uint vao, vbo, ebo;
    private (int Offset, int Count)[] ranges = [];

    public GpuMesh(GL gl)
    {
        this.gl = gl;
        vao = gl.GenVertexArray();
        vbo = gl.GenBuffer();
        ebo = gl.GenBuffer();
    }

    public int Version { get; private set; } = -1;

    public bool HasColors { get; private set; }

    /// <summary>Frame this mesh was last drawn in, for letting go of meshes no longer used.</summary>
    public long LastUsed { get; set; }

    public unsafe void Upload(Mesh mesh)
    {
        int n = mesh.VertexCount;
        var data = new float[n * 12];
        ReadOnlySpan<Vector3> p = mesh.Positions, nr = mesh.Normals;
        ReadOnlySpan<Vector2> uv = mesh.Uvs;
        ReadOnlySpan<Vector4> col = mesh.Colors;
        for (int i = 0; i < n; i++)
        {
            int o = i * 12;
            data[o] = p[i].X; data[o + 1] = p[i].Y; data[o + 2] = p[i].Z;
            if (i < nr.Length) { data[o + 3] = nr[i].X; data[o + 4] = nr[i].Y; data[o + 5] = nr[i].Z; }
            if (i < uv.Length) { data[o + 6] = uv[i].X; data[o + 7] = uv[i].Y; }
            Vector4 c = mesh.HasColors && i < col.Length ? col[i] : Vector4.One;
            data[o + 8] = c.X; data[o + 9] = c.Y; data[o + 10] = c.Z; data[o + 11] = c.W;
        }
        int total = 0;
        for (int s = 0; s < mesh.SubmeshCount; s++) total += mesh.Indices(s).Length;
        var indices = new uint[total];
        ranges = new (int, int)[mesh.SubmeshCount];
        int at = 0;
        for (int s = 0; s < mesh.SubmeshCount; s++)
        {
            ReadOnlySpan<int> idx = mesh.Indices(s);
            ranges[s] = (at, idx.Length);
            for (int i = 0; i < idx.Length; i++) indices[at + i] = (uint)idx[i];
            at += idx.Length;
        }
        gl.BindVertexArray(vao);
        gl.BindBuffer(BufferTargetARB.ArrayBuffer, vbo);
        gl.BufferData<float>(BufferTargetARB.ArrayBuffer, data, BufferUsageARB.StaticDraw);
        gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, ebo);
        gl.BufferData<uint>(BufferTargetARB.ElementArrayBuffer, indices, BufferUsageARB.StaticDraw);
        Attribute(0, 3, 0);
        Attribute(1, 3, 3);
        Attribute(2, 2, 6);
        Attribute(3, 4, 8);
        gl.BindVertexArray(0);
        Version = mesh.Version;
        HasColors = mesh.HasColors;
    }

    private unsafe void Attribute(uint index, int size, int offsetFloats)
    {
        gl.EnableVertexAttribArray(index);
        gl.VertexAttribPointer(index, size, VertexAttribPointerType.Float, false, Stride, (void*)(offsetFloats * sizeof(float)));
    }

    public unsafe void Draw(int submesh)
    {
        if ((uint)submesh >= (uint)ranges.Length || ranges[submesh].Count == 0) return;
        gl.BindVertexArray(vao);
        gl.DrawElements(PrimitiveType.Triangles, (uint)ranges[submesh].Count, DrawElementsType.UnsignedInt,
            (void*)(ranges[submesh].Offset * sizeof(uint)));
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
