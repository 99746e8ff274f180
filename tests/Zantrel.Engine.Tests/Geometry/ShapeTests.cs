using System.Numerics;
using Zantrel.Engine.Geometry;

namespace Zantrel.Engine.Tests.Geometry;

public sealed class ShapeTests
{
    private const float Pi = MathF.PI;

    /// <summary>Volume of a box of size s whose edges are rounded by radius b.</summary>
    private static float RoundedBoxVolume(Vector3 s, float b)
    {
        Vector3 c = s - new Vector3(2 * b);
        return c.X * c.Y * c.Z + 2 * b * (c.X * c.Y + c.Y * c.Z + c.Z * c.X) + Pi * b * b * (c.X + c.Y + c.Z) + 4f / 3 * Pi * b * b * b;
    }

    /// <summary>
    /// Volume of a cylinder whose two rims are rounded by radius b: each rim loses the ring swept
    /// by a b × b square less its quarter disc (Pappus: area times the path of its centroid).
    /// </summary>
    private static float RoundedCylinderVolume(float r, float h, float b)
    {
        float corner = b * b * (1 - Pi / 4);
        float centroid = r - b + b / 6 / (1 - Pi / 4);
        return Pi * r * r * h - 2 * 2 * Pi * centroid * corner;
    }

    private static readonly Vector2[] Plate = Outlines.Rectangle(new Vector2(1, 0.6f));
    private static readonly Vector2[] RoundHole = Outlines.Circle(0.12f, 24, new Vector2(-0.25f, 0));
    private static readonly Vector2[] SquareHole = [new(0.1f, -0.1f), new(0.1f, 0.1f), new(0.3f, 0.1f), new(0.3f, -0.1f)];

    /// <summary>
    /// A rectangular slab of depth d whose rims are rounded by b. Each rim loses a b × b square less
    /// its quarter disc, swept round the outline at the depth of that sliver's centroid, where the
    /// mitred corners shorten the way by 8 times that depth.
    /// </summary>
    private static float RoundedSlabVolume(Vector2 size, float d, float b)
    {
        float corner = b * b * (1 - Pi / 4);
        float inset = b - b / 6 / (1 - Pi / 4);
        return size.X * size.Y * d - 2 * corner * (2 * (size.X + size.Y) - 8 * inset);
    }

    /// <summary>How much of a disc a 48-sided polygon covers.</summary>
    private static readonly float PolygonShare = 48 * MathF.Sin(2 * Pi / 48) / (2 * Pi);

    private static Vector3[] CirclePath(float radius, int n) =>
        [.. Enumerable.Range(0, n).Select(i => new Vector3(radius * MathF.Cos(2 * Pi * i / n), 0, radius * MathF.Sin(2 * Pi * i / n)))];

    private static readonly Vector2[] Square = Outlines.Rectangle(new Vector2(1, 1));

    public static TheoryData<string, Func<Mesh>, float, Vector3, Vector3, bool> Closed() => new()
    {
        { "box", () => Shapes.Box(new Vector3(2, 1, 0.5f)), 1f, new(-1, -0.5f, -0.25f), new(1, 0.5f, 0.25f), true },
        { "bevelled box", () => Shapes.Box(new Vector3(0.9f, 0.06f, 0.85f), 0.015f), RoundedBoxVolume(new(0.9f, 0.06f, 0.85f), 0.015f), new(-0.45f, -0.03f, -0.425f), new(0.45f, 0.03f, 0.425f), true },
        { "box rounded to a slab", () => Shapes.Box(new Vector3(1, 0.2f, 1), 0.1f), RoundedBoxVolume(new(1, 0.2f, 1), 0.1f), new(-0.5f, -0.1f, -0.5f), new(0.5f, 0.1f, 0.5f), true },
        { "cylinder", () => Shapes.Cylinder(0.5f, 2f, 48), Pi * 0.25f * 2f, new(-0.5f, -1, -0.5f), new(0.5f, 1, 0.5f), true },
        { "bevelled cylinder", () => Shapes.Cylinder(0.5f, 1f, 48, 0.1f), RoundedCylinderVolume(0.5f, 1f, 0.1f), new(-0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, 0.5f), true },
        { "sphere", () => Shapes.Sphere(1f, 48), 4f / 3 * Pi, new(-1, -1, -1), new(1, 1, 1), true },
        { "capsule", () => Shapes.Capsule(0.25f, 1f, 48), Pi * 0.0625f * 0.5f + 4f / 3 * Pi * 0.015625f, new(-0.25f, -0.5f, -0.25f), new(0.25f, 0.5f, 0.25f), true },
        { "extrusion with two holes", () => Shapes.Extrude(Plate, [RoundHole, SquareHole], 0.5f), 0.5f * (0.6f - Math.Abs(Outlines.SignedArea(RoundHole)) - 0.04f), new(-0.5f, -0.3f, -0.25f), new(0.5f, 0.3f, 0.25f), false },
        { "bevelled extrusion", () => Shapes.Extrude(Plate, [], 0.2f, 0.05f), RoundedSlabVolume(new(1, 0.6f), 0.2f, 0.05f), new(-0.5f, -0.3f, -0.1f), new(0.5f, 0.3f, 0.1f), true },
        { "bevelled extrusion, clockwise, holed", () => Shapes.Extrude([.. Plate.Reverse()], [[.. RoundHole.Reverse()]], 0.2f, 0.02f), RoundedSlabVolume(new(1, 0.6f), 0.2f, 0.02f) - 0.2f * Math.Abs(Outlines.SignedArea(RoundHole)), new(-0.5f, -0.3f, -0.1f), new(0.5f, 0.3f, 0.1f), false },
        { "straight tube", () => Shapes.Tube([new(0, -1, 0), new(0, 0, 0), new(0, 1, 0)], 0.1f, 48), Pi * 0.01f * 2, new(-0.1f, -1, -0.1f), new(0.1f, 1, 0.1f), true },
        { "bent tube", () => Shapes.Tube([new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(1, 1, 1)], 0.05f, 32), Pi * 0.0025f * 3, new(0, -0.05f, -0.05f), new(1.05f, 1.05f, 1f), false },
        { "tube closed in a ring", () => Shapes.Tube(CirclePath(1f, 96), 0.2f, 32, closed: true), 2 * Pi * Pi * 0.04f, new(-1.2f, -0.2f, -1.2f), new(1.2f, 0.2f, 1.2f), false },
        { "helix", () => Shapes.Helix(0.5f, 0.05f, 1f, 3f, 32), Pi * 0.0025f * 3 * MathF.Sqrt(Pi * Pi + 0.3f * 0.3f), new(-0.55f, -0.5f, -0.55f), new(0.55f, 0.5f, 0.55f), false },
        { "loft of a frustum", () => Shapes.Loft([new(Outlines.Circle(1f, 48), -0.5f), new(Outlines.Circle(0.5f, 48), 0.5f)]), Pi * (1 + 0.25f + 0.5f) / 3 * PolygonShare, new(-1, -1, -0.5f), new(1, 1, 0.5f), true },
        { "loft of a pyramid's frustum, top down", () => Shapes.Loft([new(Outlines.Rectangle(new(0.5f, 0.5f)), 1f), new(Square, 0f)]), (1 + 0.25f + 0.5f) / 3, new(-0.5f, -0.5f, 0), new(0.5f, 0.5f, 1), true },
        { "lathe of a wall, top down, capped", () => Shapes.Lathe([new(0.5f, 1), new(0.5f, 0)], 48), Pi * 0.25f * PolygonShare, new(-0.5f, 0, -0.5f), new(0.5f, 1, 0.5f), true },
        { "lathe of a cone", () => Shapes.Lathe([new(0, 0), new(1, 0), new(0, 1)], 48), Pi / 3 * PolygonShare, new(-1, 0, -1), new(1, 1, 1), true },
        { "lathe of a washer loop", () => Shapes.Lathe([new(0.5f, -0.1f), new(1, -0.1f), new(1, 0.1f), new(0.5f, 0.1f), new(0.5f, -0.1f)], 48), Pi * 0.75f * 0.2f * PolygonShare, new(-1, -0.1f, -1), new(1, 0.1f, 1), false },
        { "torus", () => Shapes.Torus(1f, 0.25f, 64, 32), 2 * Pi * Pi * 1f * 0.0625f, new(-1.25f, -0.25f, -1.25f), new(1.25f, 0.25f, 1.25f), false },
    };

    [Theory]
    [MemberData(nameof(Closed))]
    public void Closed_shapes_are_watertight_outward_and_the_right_size(string name, Func<Mesh> make, float volume, Vector3 min, Vector3 max, bool convex)
    {
        var mesh = make();
        mesh.Name = name;
        MeshChecks.ClosedWithVolume(mesh, volume, 0.01f);
        MeshChecks.BoundsAre(mesh, min, max, 2e-3f);
        MeshChecks.NormalsAgreeWithWinding(mesh);
        if (convex) MeshChecks.FacesPointAwayFrom(mesh, (min + max) / 2);
    }

    [Fact]
    public void A_loft_between_outlines_of_different_counts_matches_them_without_twisting()
    {
        // A square blended into a circle loses volume smoothly; a skin joined out of step pinches in.
        var mesh = Shapes.Loft([new(Square, 0f), new(Outlines.Circle(0.5f, 32), 1f)]);
        MeshChecks.ClosedWithVolume(mesh, 0.89f, 0.03f);
        MeshChecks.NormalsAgreeWithWinding(mesh);
    }

    [Fact]
    public void A_gear_is_closed_and_lies_between_its_root_and_tip_circles()
    {
        var gear = Shapes.Gear(12, 1f, 0.2f, 0.3f, hole: 0.25f, bevel: 0.02f);
        var report = gear.Inspect();
        Assert.True(report.Closed, report.ToString());
        float bore = Pi * 0.25f * 0.25f * 0.3f;
        Assert.InRange(report.Volume, Pi * 0.8f * 0.8f * 0.3f - bore, Pi * 0.3f - bore);
        // A tooth is centred on +x, so its tip reaches the full radius there.
        MeshChecks.BoundsAre(gear, new(-1, -0.15f, -1), new(1, 0.15f, 1), 0.02f);
        Assert.Equal(1f, gear.Bounds.Max.X, 1e-4f);
        MeshChecks.NormalsAgreeWithWinding(gear);
    }

    [Fact]
    public void A_height_field_faces_up_with_normals_that_follow_its_slope()
    {
        var heights = new float[5, 9];
        for (int r = 0; r < 5; r++)
            for (int c = 0; c < 9; c++) heights[r, c] = 0.25f * c;
        var field = Shapes.HeightField(heights, new Vector2(8, 4));
        Assert.Equal(45, field.VertexCount);
        Assert.Equal(64, field.TriangleCount);
        MeshChecks.BoundsAre(field, new(-4, 0, -2), new(4, 2, 2));
        MeshChecks.NormalsAgreeWithWinding(field);
        // A ramp rising 0.25 per unit along x tilts every normal back by the same amount.
        foreach (var n in field.Normals) Assert.Equal(-0.25f, n.X / n.Y, 1e-4f);
        Assert.Equal(new Vector2(-4, -2), field.Uvs[0]);
    }

    [Fact]
    public void A_concave_outline_extrudes_with_rounded_rims_that_follow_its_notches()
    {
        // An E-shaped plate: three prongs, two notches, so the rim turns both ways.
        Vector2[] e = [new(0, 0), new(1, 0), new(1, 0.2f), new(0.3f, 0.2f), new(0.3f, 0.4f), new(1, 0.4f), new(1, 0.6f), new(0.3f, 0.6f), new(0.3f, 0.8f), new(1, 0.8f), new(1, 1), new(0, 1)];
        float area = Outlines.SignedArea(e), perimeter = 0;
        for (int i = 0; i < e.Length; i++) perimeter += Vector2.Distance(e[i], e[(i + 1) % e.Length]);
        const float Depth = 0.1f, B = 0.02f;

        var mesh = Shapes.Extrude(e, [], Depth, B);

        // Each rim loses about a b × b square less its quarter disc along the whole outline.
        float rimLoss = 2 * B * B * (1 - Pi / 4) * perimeter;
        MeshChecks.ClosedWithVolume(mesh, area * Depth - rimLoss, 0.01f);
        MeshChecks.NormalsAgreeWithWinding(mesh);
    }

    [Fact]
    public void A_smoothed_path_passes_through_its_points_and_makes_a_closed_tube()
    {
        Vector3[] corners = [new(0, 0, 0), new(1, 0, 0), new(1, 0, 1), new(0, 0.5f, 1)];
        var open = Paths.Smooth(corners, 6);
        Assert.Equal(3 * 6 + 1, open.Length);
        for (int i = 0; i < corners.Length; i++) Assert.True(Vector3.Distance(corners[i], open[i * 6]) < 1e-5f);

        var loop = Paths.Smooth(corners, 6, closed: true);
        Assert.Equal(4 * 6, loop.Length);
        var ring = Shapes.Tube(loop, 0.05f, 16, closed: true);
        Assert.True(ring.IsClosed(), ring.Inspect().ToString());
        MeshChecks.NormalsAgreeWithWinding(ring);
    }
}
