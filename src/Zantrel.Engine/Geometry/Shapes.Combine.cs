using System.Numerics;

namespace Zantrel.Engine.Geometry;

public static partial class Shapes
{
    /// <summary>
    /// Several meshes as one, each its own submesh (a part's own submeshes merge into its one), each
    /// moved by its matrix; a mirroring matrix keeps its part facing out.
    /// </summary>
    public static Mesh Combine(IReadOnlyList<(Mesh Mesh, Matrix4x4 Transform)> parts)
    {
        var mb = new MeshBuilder();
        for (int i = 0; i < parts.Count; i++)
        {
            mb.Submesh(i);
            mb.Append(parts[i].Mesh, parts[i].Transform);
        }
        return mb.ToMesh("Combined");
    }

    /// <summary>
    /// Several meshes as one, each moved by its matrix into the submesh it names, so parts of one
    /// material share one submesh and one draw.
    /// </summary>
    public static Mesh Combine(IReadOnlyList<(Mesh Mesh, Matrix4x4 Transform, int Submesh)> parts)
    {
        var mb = new MeshBuilder();
        foreach (var (mesh, transform, submesh) in parts)
        {
            mb.Submesh(submesh);
            mb.Append(mesh, transform);
        }
        return mb.ToMesh("Combined");
    }

    /// <summary>
    /// Several meshes as one, each moved by its matrix, each of its submeshes into the submesh its
    /// list names, so parts of one material share one submesh and one draw.
    /// </summary>
    public static Mesh Combine(IReadOnlyList<(Mesh Mesh, Matrix4x4 Transform, int[] Submeshes)> parts)
    {
        var mb = new MeshBuilder();
        foreach (var (mesh, transform, submeshes) in parts) mb.Append(mesh, transform, submeshes);
        return mb.ToMesh("Combined");
    }
}
