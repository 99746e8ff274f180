/*
 * Checks mesh and terrain colliders by means of rays, sweeps, a rolling ball and a dropped
 * character, and checks that a destroyed collider lets its mesh go. Each test opens a TestRun,
 * builds scene objects, steps frames where motion matters, and then reads positions or asks the
 * static queries. Bowl and Cube supply the triangles. Other test classes use them too, so a change
 * to their size or winding also moves the numbers expected there.
 */
using System.Numerics;
using Zantrel.Engine.Geometry;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Query = Zantrel.Engine.Physics.Physics;

namespace Zantrel.Engine.Tests.Physics;

public sealed class MeshTests
{
    /// <summary>An open bowl facing up: a grid whose height rises with the square of the distance from its centre.</summary>
    internal static Mesh Bowl(float size, float depth, int n)
    {
        var positions = new Vector3[(n + 1) * (n + 1)];
        for (int i = 0; i <= n; i++)
            for (int j = 0; j <= n; j++)
            {
                // Both coordinates run from minus half the size to plus half. The divisor below is
                // the squared distance of a corner, so a corner rises to the full depth and the
                // middle of an edge to half of it.
                float x = (j / (float)n - 0.5f) * size, z = (i / (float)n - 0.5f) * size;
                positions[i * (n + 1) + j] = new Vector3(x, depth * (x * x + z * z) / (size * size * 0.5f), z);
            }
        var indices = new List<int>();
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
            {
                // Here b is one row on along z and c one column on along x. The order a, b, c
                // gives a normal along +Y, so the faces look up into the bowl.
                int a = i * (n + 1) + j, b = a + n + 1, c = a + 1, d = b + 1;
                indices.AddRange([a, b, c, c, b, d]);
            }
        var mesh = new Mesh("Bowl");
        mesh.Set(positions, null, null, [[.. indices]]);
        return mesh;
    }

    /// <summary>A closed cube of 12 triangles, wound to face outwards.</summary>
    internal static Mesh Cube()
    {
        var p = new Vector3[8];
        // The bits of the index pick the corner: bit 0 is x, bit 1 is y, bit 2 is z. Corner 5 is
        // (0.5, -0.5, 0.5).
        for (int i = 0; i < 8; i++) p[i] = new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f);
        int[] quads = [0, 2, 3, 1, 4, 5, 7, 6, 0, 1, 5, 4, 2, 6, 7, 3, 0, 4, 6, 2, 1, 3, 7, 5];
        var indices = new List<int>();
        for (int q = 0; q < 24; q += 4)
        {
            int a = quads[q], b = quads[q + 1], c = quads[q + 2], d = quads[q + 3];
            indices.AddRange([a, b, c, a, c, d]);
        }
        // Turn any triangle facing inwards around, so the test does not hang on the table above.
        for (int t = 0; t < indices.Count; t += 3)
        {
            Vector3 a = p[indices[t]], b = p[indices[t + 1]], c = p[indices[t + 2]];
            // The cube is centred on the origin, so a triangle's centroid points outwards and a
            // negative dot product means an inward normal. Swapping two indices reverses the
            // winding.
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), (a + b + c) / 3f) < 0f) (indices[t + 1], indices[t + 2]) = (indices[t + 2], indices[t + 1]);
        }
        var mesh = new Mesh("Cube");
        mesh.Set(p, null, null, [[.. indices]]);
        return mesh;
    }

    [Fact]
    public void Bodies_settle_in_a_concave_bowl_and_follow_it_when_it_moves()
    {
        using var run = new TestRun();
        var bowl = new SceneObject("Bowl").Add<MeshCollider>();
        bowl.mesh = Bowl(2f, 0.5f, 16);
        var ball = Scene.Ball("Ball", new Vector3(0.5f, 1f, 0.3f), 0.1f);
        ball.angularDrag = 1f;
        run.Frames(300);
        Assert.True(ball.Transform.Position.Length() < 0.2f, $"ball at {ball.Transform.Position}");
        Assert.InRange(ball.Transform.Position.Y, 0.08f, 0.14f);
        bowl.Transform.Position = new Vector3(0, -1f, 0);
        // The bowl dropped by 1, so the range is the earlier one less 1. A ball left sleeping in
        // the air would fail here.
        run.Frames(60);
        Assert.InRange(ball.Transform.Position.Y, -0.92f, -0.86f);
    }

    [Fact]
    public void Rays_meet_a_mesh_on_its_front_faces_through_any_scale_or_mirror()
    {
        using var run = new TestRun();
        var cube = new SceneObject("Cube");
        cube.Add<MeshCollider>().mesh = Cube();
        // The negative scale mirrors the cube, which reverses its winding in world space. It now
        // spans -1 to 1 on x, so a ray from -5 meets it after 4.
        cube.Transform.LocalScale = new Vector3(-2f, 1f, 1f);
        Assert.True(Query.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, out var hit));
        Assert.Equal(4f, hit.distance, 3);
        Assert.Equal(-1f, hit.normal.X, 3);
        // From inside, every face is seen from behind: the ray leaves without a hit.
        Assert.False(Query.Raycast(Vector3.Zero, Vector3.UnitX, out _));
        // The far side is seen from behind and must not count. The offsets keep y and z unequal,
        // and so keep the ray off the diagonal that the two triangles of a side share.
        Assert.Single(Query.RaycastAll(new Vector3(-5, 0.1f, 0.2f), Vector3.UnitX));
    }

    [Fact]
    public void A_terrain_is_the_ground_its_height_field_draws_each_cell_split_along_its_shorter_diagonal()
    {
        using var run = new TestRun();
        // One cell, its back left corner raised: the short diagonal runs from front left to back right.
        var heights = new float[,] { { 0f, 0f }, { 1f, 0f } };
        var terrain = new SceneObject("Terrain").Add<TerrainCollider>();
        terrain.heights = heights;
        terrain.size = new Vector2(1f, 1f);
        var drawn = Shapes.HeightField(heights, terrain.size);
        var shape = new SceneObject("Drawn");
        shape.Transform.Position = new Vector3(5f, 0f, 0f);
        shape.Add<MeshCollider>().mesh = drawn;
        // On the raised half the height is z minus x, so (0, 0.3) reads 0.3, while a split along
        // the other diagonal would give 0.5. The second probe lies on the flat half.
        foreach (var (x, z) in new[] { (0f, 0.3f), (0.3f, 0f), (-0.3f, 0.1f), (0.2f, 0.4f) })
        {
            Assert.True(Query.Raycast(new Vector3(x, 5f, z), -Vector3.UnitY, out var onTerrain));
            Assert.True(Query.Raycast(new Vector3(x + 5f, 5f, z), -Vector3.UnitY, out var onDrawn));
            Assert.Equal(onDrawn.point.Y, onTerrain.point.Y, 4);
        }
    }

    [Fact]
    public void A_mesh_whose_collider_is_gone_is_not_kept_alive_by_the_world()
    {
        using var run = new TestRun();
        var mesh = Collide(run);
        run.Frames(2);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // A level's meshes and their triangle trees must go with the level, or every replay adds to the heap.
        Assert.False(mesh.IsAlive);
    }

    /// <summary>
    /// Kept out of line so that the local holding the mesh dies with this frame. Inlined, it could
    /// keep the mesh reachable during the collection in the test.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference Collide(TestRun run)
    {
        var bowl = new SceneObject("Bowl");
        var mesh = Bowl(2f, 0.5f, 8);
        bowl.Add<MeshCollider>().mesh = mesh;
        Assert.True(Query.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _));
        run.Frames(2);
        bowl.Destroy();
        return new WeakReference(mesh);
    }

    [Fact]
    public void Sweeps_meet_a_mesh_from_any_distance_and_a_character_dropped_a_long_way_stands_on_it()
    {
        using var run = new TestRun();
        var slab = new SceneObject("Slab");
        slab.Add<MeshCollider>().mesh = Cube();
        slab.Transform.LocalScale = new Vector3(8f, 0.3f, 8f);
        foreach (float from in new[] { 1f, 3f, 12f })
        {
            Assert.True(Query.SphereCast(new Vector3(0.5f, from, 0.5f), 0.25f, -Vector3.UnitY, out var hit), $"from {from}");
            Assert.Equal(slab, hit.collider.Object);
            // The slab's top is at 0.15 and the sphere's radius is 0.25, so a start at 3 travels
            // 2.6.
            Assert.Equal(from - 0.15f - 0.25f, hit.distance, 2);
        }

        var o = new SceneObject("Walker");
        o.Transform.Position = new Vector3(1f, 3f, -1f);
        var walker = o.Add<CharacterController>();
        walker.radius = 0.3f;
        walker.height = 1.8f;
        run.Frames(1);
        walker.Move(new Vector3(0f, -2.5f, 0f));
        Assert.True(walker.isGrounded);
        // Half the height of 1.8 above the top at 0.15 puts the centre at 1.05. With nothing in
        // the way the move would have ended at 0.5.
        Assert.InRange(o.Transform.Position.Y, 1.04f, 1.08f);
    }
}
