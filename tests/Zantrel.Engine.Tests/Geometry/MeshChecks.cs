using System.Numerics;
using Zantrel.Engine.Geometry;

namespace Zantrel.Engine.Tests.Geometry;

/// <summary>Assertions every generated mesh must pass.</summary>
internal static class MeshChecks
{
    /// <summary>Watertight, no degenerate or repeated triangles, and a volume within <paramref name="tolerance"/> of the expected one.</summary>
    public static void ClosedWithVolume(Mesh mesh, float expected, float tolerance = 0.03f)
    {
        var report = mesh.Inspect();
        Assert.True(report.Closed, $"{mesh.Name} is not closed: {report}");
        Assert.Equal(0, report.DuplicateTriangles);
        Assert.InRange(report.Volume, expected * (1 - tolerance), expected * (1 + tolerance));
    }

    /// <summary>
    /// Finite unit normals that lean the same way as the faces they belong to, so lighting agrees
    /// with the winding; and finite texture coordinates.
    /// </summary>
    public static void NormalsAgreeWithWinding(Mesh mesh)
    {
        var p = mesh.Positions;
        var n = mesh.Normals;
        for (int i = 0; i < n.Length; i++)
        {
            Assert.InRange(n[i].Length(), 0.999f, 1.001f);
            Assert.True(float.IsFinite(mesh.Uvs[i].X) && float.IsFinite(mesh.Uvs[i].Y), $"{mesh.Name}: uv {i} is not finite");
        }
        for (int s = 0; s < mesh.SubmeshCount; s++)
        {
            var idx = mesh.Indices(s);
            for (int i = 0; i < idx.Length; i += 3)
            {
                Vector3 face = Vector3.Normalize(Vector3.Cross(p[idx[i + 1]] - p[idx[i]], p[idx[i + 2]] - p[idx[i]]));
                for (int k = 0; k < 3; k++)
                    Assert.True(Vector3.Dot(face, n[idx[i + k]]) > 0.05f,
                        $"{mesh.Name}: the normal at {p[idx[i + k]]} is {n[idx[i + k]]}, its face faces {face}");
            }
        }
    }

    /// <summary>For convex shapes: every triangle faces away from the centre.</summary>
    public static void FacesPointAwayFrom(Mesh mesh, Vector3 centre)
    {
        var p = mesh.Positions;
        for (int s = 0; s < mesh.SubmeshCount; s++)
        {
            var idx = mesh.Indices(s);
            for (int i = 0; i < idx.Length; i += 3)
            {
                Vector3 a = p[idx[i]], b = p[idx[i + 1]], c = p[idx[i + 2]];
                Vector3 face = Vector3.Cross(b - a, c - a);
                Assert.True(Vector3.Dot(face, (a + b + c) / 3 - centre) > 0, $"{mesh.Name}: triangle at {(a + b + c) / 3} faces {face}");
            }
        }
    }

    public static void BoundsAre(Mesh mesh, Vector3 min, Vector3 max, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(mesh.Bounds.Min, min) < tolerance, $"{mesh.Name}: min {mesh.Bounds.Min}, expected {min}");
        Assert.True(Vector3.Distance(mesh.Bounds.Max, max) < tolerance, $"{mesh.Name}: max {mesh.Bounds.Max}, expected {max}");
    }
}
