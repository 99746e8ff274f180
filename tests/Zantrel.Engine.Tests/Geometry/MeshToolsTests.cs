/*
 * Checks the operations that rework a mesh, and the segment count chosen for circles. The tests
 * build a simple shape, apply an operation, then compare volume, area or counts with figures
 * worked out by hand. Mesh.Inspect reports closure and defects, while MeshChecks tests normals and
 * winding triangle by triangle.
 */
using System.Numerics;
using Zantrel.Engine.Geometry;

namespace Zantrel.Engine.Tests.Geometry;

public sealed class MeshToolsTests
{
    [Fact]
    public void A_mirroring_transform_keeps_a_mesh_outward_and_its_normals_with_it()
    {
        var box = Shapes.Box(new Vector3(1, 2, 3), 0.2f);
        // Mirroring one axis turns triangles inside out unless their winding is swapped too. The
        // determinant is -1 * 2 * 1 = -2, so the volume doubles and must stay positive. Scaling
        // comes first, which leaves the centre at (5, 0, 0).
        var mirrored = box.Transformed(Matrix4x4.CreateScale(-1, 2, 1) * Matrix4x4.CreateTranslation(5, 0, 0));

        var report = mirrored.Inspect();
        Assert.True(report.Closed, report.ToString());
        Assert.Equal(box.SignedVolume() * 2, report.Volume, 1e-3f);
        MeshChecks.NormalsAgreeWithWinding(mirrored);
        MeshChecks.FacesPointAwayFrom(mirrored, new Vector3(5, 0, 0));
    }

    [Fact]
    public void A_flipped_mesh_faces_in_and_an_open_one_is_not_closed()
    {
        var sphere = Shapes.Sphere(1f, 16);
        var flipped = sphere.Flipped();
        Assert.Equal(-sphere.SignedVolume(), flipped.SignedVolume(), 1e-5f);
        Assert.Equal(-sphere.Normals[5], flipped.Normals[5]);

        var field = Shapes.HeightField(new float[3, 3], Vector2.One);
        var report = field.Inspect();
        Assert.False(report.Closed);
        // Nine heights make a 2 by 2 grid of cells, whose border has 4 * 2 = 8 edges with a
        // triangle on one side only.
        Assert.Equal(8, report.OpenEdges);
    }

    [Fact]
    public void Doubled_and_flat_triangles_are_reported()
    {
        var mesh = new Mesh();
        Vector3[] p = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(2, 0, 0)];
        // The second triangle has the first one's corners in reverse order and still counts as a
        // duplicate; the third joins x = 0, 1 and 2 on one line, so its area is zero.
        mesh.Set(p, null, null, [[0, 1, 2, 0, 2, 1, 0, 1, 3]]);
        var report = mesh.Inspect();
        Assert.Equal(1, report.DuplicateTriangles);
        Assert.Equal(1, report.DegenerateTriangles);
        Assert.False(report.Closed);
    }

    /// <summary>
    /// Box faces meet at 90 degrees. A 30 degree limit splits the 8 corners three ways, giving 24
    /// vertices with axis-aligned normals; a 100 degree limit keeps them whole, and three faces
    /// average to parts of 1 / √3 = 0.57735.
    /// </summary>
    [Theory]
    [InlineData(30f, 24, 1f)]
    [InlineData(100f, 8, 0.57735f)]
    public void Welding_a_box_and_recomputing_normals_splits_only_at_creases(float crease, int vertices, float largestPart)
    {
        var welded = Shapes.Box(Vector3.One).Welded();
        Assert.Equal(8, welded.VertexCount);
        Assert.True(welded.IsClosed());

        var shaded = welded.WithCreasedNormals(crease);
        Assert.Equal(vertices, shaded.VertexCount);
        Assert.Equal(12, shaded.TriangleCount);
        foreach (var n in shaded.Normals)
        {
            Vector3 a = Vector3.Abs(n);
            Assert.Equal(largestPart, MathF.Max(a.X, MathF.Max(a.Y, a.Z)), 1e-4f);
        }
        MeshChecks.NormalsAgreeWithWinding(shaded);
    }

    [Fact]
    public void Crease_normals_keep_a_sphere_smooth_across_its_seam()
    {
        var sphere = Shapes.Sphere(1f, 24).WithCreasedNormals(40f);
        var p = sphere.Positions;
        var n = sphere.Normals;
        for (int i = 0; i < p.Length; i++) Assert.True(Vector3.Dot(n[i], Vector3.Normalize(p[i])) > 0.99f);
    }

    [Fact]
    public void Tangents_follow_u_across_the_surface_and_stand_square_to_the_normal()
    {
        var mesh = Shapes.Cylinder(0.5f, 1f, 16);
        mesh.UpdateTangents();
        var p = mesh.Positions;
        var n = mesh.Normals;
        var t = mesh.Tangents;
        var uv = mesh.Uvs;
        var idx = mesh.Indices(0);
        for (int i = 0; i < idx.Length; i += 3)
        {
            int a = idx[i], b = idx[i + 1], c = idx[i + 2];
            // Along the triangle's own edges, the tangent must agree with the direction u grows.
            Vector3 e1 = p[b] - p[a], e2 = p[c] - p[a];
            Vector2 d1 = uv[b] - uv[a], d2 = uv[c] - uv[a];
            // Both edges satisfy e = d.X * dpdu + d.Y * dpdv, so inverting that 2 by 2 system
            // gives the directions in which u and v grow. It needs triangles with some area in
            // texture space, or det is zero.
            float det = d1.X * d2.Y - d2.X * d1.Y;
            Vector3 dpdu = (e1 * d2.Y - e2 * d1.Y) / det;
            Vector3 ta = new(t[a].X, t[a].Y, t[a].Z);
            Assert.True(Vector3.Dot(ta, Vector3.Normalize(dpdu)) > 0.8f);
            Assert.Equal(0f, Vector3.Dot(ta, n[a]), 1e-4f);
            // W carries the handedness: its sign picks which of the two perpendicular directions
            // is the bitangent, and that one must follow growing v.
            Vector3 bitangent = Vector3.Cross(n[a], ta) * t[a].W;
            Vector3 dpdv = (e2 * d1.X - e1 * d2.X) / det;
            Assert.True(Vector3.Dot(bitangent, dpdv) > 0f);
        }
    }

    [Fact]
    public void Combining_puts_each_part_in_its_submesh_and_mirrors_stay_outward()
    {
        var box = Shapes.Box(Vector3.One, 0.1f);
        var pin = Shapes.Cylinder(0.1f, 1f, 12);
        // x becomes -x - 2, so the pin lands around x = -2, clear of the box. Without swapped
        // winding its volume would be subtracted from the total instead of added.
        var mirror = Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(-2, 0, 0);
        var split = Shapes.Combine([(box, Matrix4x4.Identity), (pin, mirror)]);
        Assert.Equal(2, split.SubmeshCount);
        Assert.Equal(box.TriangleCount, split.Indices(0).Length / 3);
        Assert.Equal(box.SignedVolume() + pin.SignedVolume(), split.SignedVolume(), 1e-4f);

        var shared = Shapes.Combine([(box, Matrix4x4.Identity, 1), (box, mirror, 1), (pin, Matrix4x4.Identity, 0)]);
        Assert.Equal(2, shared.SubmeshCount);
        Assert.Equal(2 * box.TriangleCount, shared.Indices(1).Length / 3);
        Assert.True(shared.IsClosed());
        MeshChecks.NormalsAgreeWithWinding(shared);
    }

    [Theory]
    [InlineData(0.001f, 8)]
    [InlineData(0.05f, 12)]
    [InlineData(0.3f, 28)]
    [InlineData(1f, 52)]
    [InlineData(10f, 64)]
    public void Circle_segments_grow_with_size_and_keep_chords_close(float radius, int expected)
    {
        int n = Segments.ForCircle(radius);
        Assert.Equal(expected, n);
        Assert.Equal(0, n % 4);
        // The gap between chord and arc is radius * (1 - cos(π / n)), about 0.0018 for radius 1
        // and 52 segments. At the cap n cannot grow to close it, so the check is skipped.
        if (n < Segments.MaxCircle) Assert.True(radius * (1 - MathF.Cos(MathF.PI / n)) <= Segments.Tolerance);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.37f)]
    public void Refining_splits_every_long_edge_without_opening_a_crack_or_moving_the_surface(float maxEdge)
    {
        // A thin bevelled panel, as sheet metal is built: long faces, short rims, hard creases.
        var panel = Shapes.Box(new Vector3(1.6f, 0.045f, 0.96f), 0.02f);
        var refined = panel.Refined(maxEdge);

        var report = refined.Inspect();
        Assert.True(report.Closed, report.ToString());
        Assert.Equal(panel.Inspect().Area, report.Area, 1e-3f);
        Assert.Equal(panel.SignedVolume(), refined.SignedVolume(), 1e-5f);
        MeshChecks.NormalsAgreeWithWinding(refined);
        // Original vertices must keep their indices and positions, so added ones can only come
        // after them.
        for (int i = 0; i < panel.VertexCount; i++) Assert.Equal(panel.Positions[i], refined.Positions[i]);
        var p = refined.Positions;
        var idx = refined.Indices(0);
        for (int i = 0; i < idx.Length; i += 3)
            for (int k = 0; k < 3; k++)
                Assert.True(Vector3.Distance(p[idx[i + k]], p[idx[i + (k + 1) % 3]]) <= maxEdge + 1e-5f);
    }

    [Fact]
    public void Refining_keeps_a_fine_mesh_as_it_is_and_stops_at_its_triangle_budget()
    {
        var box = Shapes.Box(Vector3.One);
        // The longest edge is a face diagonal, about 1.41, so nothing exceeds 2 and the same
        // instance comes back.
        Assert.Same(box, box.Refined(2f));
        var capped = box.Refined(0.01f, maxTriangles: 500);
        // Edges of 0.01 would take over 100,000 triangles, so the budget ends the work. The lower
        // bound proves it got well past the initial 12.
        Assert.InRange(capped.TriangleCount, 100, 500);
        Assert.True(capped.IsClosed());
    }
}
