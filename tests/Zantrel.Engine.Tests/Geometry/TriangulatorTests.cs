using System.Numerics;
using Zantrel.Engine.Geometry;

namespace Zantrel.Engine.Tests.Geometry;

public sealed class TriangulatorTests
{
    /// <summary>A comb: five prongs from a spine, concave at every gap.</summary>
    private static readonly Vector2[] Comb =
    [
        new(0, 0), new(5, 0), new(5, 3), new(4.5f, 3), new(4.5f, 1), new(3.5f, 1), new(3.5f, 3), new(2.5f, 3),
        new(2.5f, 1), new(1.5f, 1), new(1.5f, 3), new(0.5f, 3), new(0.5f, 1), new(0, 1),
    ];

    private static readonly Vector2[] HoleA = Outlines.Circle(0.3f, 16, new Vector2(1, 0.5f));

    /// <summary>A diamond hole under a notch, equally near two outline corners.</summary>
    private static readonly Vector2[] HoleB = [new(3.5f, 0.25f), new(4f, 0.5f), new(3.5f, 0.75f), new(3f, 0.5f)];

    private static float TriangleArea(Vector2 a, Vector2 b, Vector2 c) => ((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X)) / 2;

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_concave_outline_with_two_holes_fills_exactly_the_area_between(bool reverseOutline, bool reverseHoles)
    {
        Vector2[] outline = reverseOutline ? [.. Comb.Reverse()] : Comb;
        Vector2[][] holes = reverseHoles ? [[.. HoleA.Reverse()], [.. HoleB.Reverse()]] : [HoleA, HoleB];
        Vector2[] all = [.. outline, .. holes[0], .. holes[1]];

        int[] tris = Triangulator.Triangulate(outline, holes);

        float area = 0;
        for (int i = 0; i < tris.Length; i += 3)
        {
            float a = TriangleArea(all[tris[i]], all[tris[i + 1]], all[tris[i + 2]]);
            Assert.True(a > 0, $"triangle {i / 3} winds the wrong way or has no area: {a}");
            area += a;
        }
        float expected = Math.Abs(Outlines.SignedArea(Comb)) - Math.Abs(Outlines.SignedArea(HoleA)) - Math.Abs(Outlines.SignedArea(HoleB));
        Assert.Equal(expected, area, 1e-4f);
        // Every corner is used, so walls built on the same loops meet the fill without cracks.
        Assert.Equal(all.Length, tris.Distinct().Count());
        // n corners and h holes make n + 2h - 2 triangles when nothing is dropped or doubled.
        Assert.Equal(all.Length + 2 * 2 - 2, tris.Length / 3);
    }

    [Fact]
    public void Rows_of_aligned_holes_bridge_past_each_other()
    {
        // Nine square holes in a grid: corners line up along every row and column, so bridges
        // must not pass through a neighbouring hole or run along its edge.
        var loops = new List<Vector2[]> { Outlines.Rectangle(new Vector2(4, 4)) };
        for (int x = -1; x <= 1; x++)
            for (int y = -1; y <= 1; y++)
                loops.Add(Outlines.Rectangle(new Vector2(0.5f, 0.5f), 0f, new Vector2(x, y)));
        Vector2[] all = [.. loops.SelectMany(l => l)];
        int[] tris = Triangulator.Triangulate(loops[0], loops.Skip(1).ToArray());
        float area = 0;
        for (int i = 0; i < tris.Length; i += 3)
        {
            float a = TriangleArea(all[tris[i]], all[tris[i + 1]], all[tris[i + 2]]);
            Assert.True(a > 0);
            area += a;
        }
        Assert.Equal(16f - 9 * 0.25f, area, 1e-4f);
    }

    [Fact]
    public void Nested_loops_in_a_plane_become_outline_hole_and_island_facing_the_normal()
    {
        // Squares of half-size 3, 2 and 1 in a tilted plane: a frame, and an island in its hole.
        var normal = Vector3.Normalize(new Vector3(1, 2, -1));
        Vector3 u = Vector3.Normalize(Vector3.Cross(normal, Vector3.UnitX)), v = Vector3.Cross(normal, u);
        var points = new List<Vector3>();
        var loops = new List<int[]>();
        foreach (float h in new[] { 2f, 1f, 3f })
        {
            loops.Add([points.Count, points.Count + 1, points.Count + 2, points.Count + 3]);
            points.AddRange([(u * -h) + (v * -h), (u * h) + (v * -h), (u * h) + (v * h), (u * -h) + (v * h)]);
        }
        int[] tris = Triangulator.Fill(points, loops, normal);

        float area = 0;
        for (int i = 0; i < tris.Length; i += 3)
        {
            Vector3 a = points[tris[i]], b = points[tris[i + 1]], c = points[tris[i + 2]];
            Vector3 face = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(face, normal) > 0, "a cap triangle faces away from the normal");
            area += face.Length() / 2;
        }
        Assert.Equal(36f - 16f + 4f, area, 1e-3f);
    }

    [Fact]
    public void Collinear_corners_are_kept_and_never_make_flat_triangles()
    {
        // A square with extra points along two sides, as a cut through a subdivided face gives.
        Vector2[] outline = [new(0, 0), new(1, 0), new(2, 0), new(3, 0), new(3, 3), new(0, 3), new(0, 2), new(0, 1)];
        int[] tris = Triangulator.Triangulate(outline);
        Assert.Equal(outline.Length - 2, tris.Length / 3);
        for (int i = 0; i < tris.Length; i += 3)
            Assert.True(TriangleArea(outline[tris[i]], outline[tris[i + 1]], outline[tris[i + 2]]) > 1e-6f);
    }
}
