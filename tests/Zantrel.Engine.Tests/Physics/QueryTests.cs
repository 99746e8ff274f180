/*
 * Checks the physics queries and the character controller against boxes whose faces lie at known
 * places, so that each expected distance follows from simple sums. Tests build their scene through
 * the Scene helpers inside a TestRun, and those about motion step frames or call Move before they
 * look. Listener components record the touches a character causes. The alias Query is needed
 * because, inside this namespace, the plain name Physics means the namespace and not the class.
 */
using System.Numerics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Query = Zantrel.Engine.Physics.Physics;

namespace Zantrel.Engine.Tests.Physics;

public sealed class QueryTests
{
    [Fact]
    public void Overlaps_casts_and_batches_find_what_is_there()
    {
        using var run = new TestRun();
        var near = Scene.StaticBox("Near", new Vector3(2, 0, 0), Vector3.One);
        var far = Scene.StaticBox("Far", new Vector3(6, 0, 0), Vector3.One);
        var trigger = Scene.StaticBox("Zone", new Vector3(0, 0, 2), Vector3.One);
        trigger.isTrigger = true;
        // The box's near face is at x = 1.5, half a unit from the sphere's centre, so a radius of
        // 0.6 reaches it and 0.4 does not.
        Assert.Equal([near], Query.OverlapSphere(new Vector3(1, 0, 0), 0.6f));
        Assert.Empty(Query.OverlapSphere(new Vector3(1, 0, 0), 0.4f));
        // The second vector holds half extents: the box covers x from 1.9 to 6.1 and so touches
        // both. Read as full sizes it would end at 5.05 and miss them.
        Assert.Equal([near, far], Query.OverlapBox(new Vector3(4, 0, 0), new Vector3(2.1f, 0.1f, 0.1f), Quaternion.Identity));
        Assert.Empty(Query.OverlapSphere(new Vector3(0, 0, 2), 0.1f));
        Assert.Equal([trigger], Query.OverlapSphere(new Vector3(0, 0, 2), 0.1f, includeTriggers: true));
        Assert.True(Query.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitX, out var hit));
        Assert.Equal(near, hit.collider);
        // The sphere stops when its surface touches the face at 1.5, so its centre has gone 1.5 -
        // 0.5 = 1.
        Assert.Equal(1f, hit.distance, 2);
        Assert.Equal(-1f, hit.normal.X, 2);
        Assert.Equal(new Vector3(1.5f, 0, 0), Query.ClosestPoint(near, new Vector3(0, 0, 0)));
        // A point already inside the collider comes back unchanged.
        Assert.Equal(new Vector3(2, 0.2f, 0), Query.ClosestPoint(near, new Vector3(2, 0.2f, 0)));
        // Even rays run along y = 0 into the near box, odd ones along y = 3 above everything.
        // Alternating them shows that each result lands at the index of its own ray.
        var rays = Enumerable.Range(0, 200).Select(i => new RaycastCommand(new Vector3(0, (i % 2) * 3f, 0), Vector3.UnitX)).ToArray();
        var hits = new RaycastHit[rays.Length];
        Query.RaycastBatch(rays, hits);
        for (int i = 0; i < rays.Length; i++)
            Assert.Equal(i % 2 == 0 ? near : null, hits[i].Hit ? hits[i].collider : null);
    }

    [Fact]
    public void A_ray_with_a_test_passes_over_what_it_refuses_to_the_next_collider_behind()
    {
        using var run = new TestRun();
        var near = Scene.StaticBox("Own skid", new Vector3(2, 0, 0), Vector3.One);
        var far = Scene.StaticBox("Pad", new Vector3(6, 0, 0), Vector3.One);
        Assert.True(Query.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, 10f, Layers.Everything, false, c => c != near));
        Assert.Equal(far, hit.collider);
        Assert.Equal(5.5f, hit.distance, 2);
        // The far box's face is at 5.5, beyond the limit of 4, and the near one is refused, so
        // nothing is left to hit.
        Assert.False(Query.Raycast(Vector3.Zero, Vector3.UnitX, out _, 4f, Layers.Everything, false, c => c != near));
        Assert.False(Query.Raycast(Vector3.Zero, Vector3.UnitX, out _, 10f, 0, false, _ => true), "the layers still apply");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Of_two_faces_flush_with_each_other_a_ray_and_a_sweep_take_the_collider_laid_first(bool mirrored)
    {
        // The solver's tree is walked in an order that follows the order its pairs were met in,
        // which differs from one process to the next, so the walk must not settle a tie.
        using var run = new TestRun();
        float side = mirrored ? -1f : 1f;
        var first = Scene.StaticBox("First", Vector3.Zero, Vector3.One);
        var second = Scene.StaticBox("Second", new Vector3(0.4f * side, 0, 0), Vector3.One);
        // This point is halfway between the two centres and over both boxes, whose tops are level
        // at 0.5. Both hits are therefore 2.5 away, and only the tie rule can choose. The mirrored
        // case puts the second box on the other side.
        Vector3 above = new(0.2f * side, 3, 0);
        Assert.True(Query.Raycast(above, -Vector3.UnitY, out var ray));
        Assert.Equal(2.5f, ray.distance, 4);
        Assert.Same(first, ray.collider);
        Assert.True(Query.SphereCast(above, 0.1f, -Vector3.UnitY, out var sweep));
        Assert.Same(first, sweep.collider);
        Assert.NotSame(first, second);
    }

    [Fact]
    public void A_kinematic_body_moved_by_its_transform_pushes_what_is_in_its_way()
    {
        using var run = new TestRun();
        Scene.StaticBox("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var pusher = Scene.Box("Pusher", new Vector3(-1, 0.25f, 0), new Vector3(0.5f, 0.5f, 2f));
        pusher.isKinematic = true;
        var crate = Scene.Box("Crate", new Vector3(0, 0.2f, 0), new Vector3(0.4f, 0.4f, 0.4f));
        run.Frames(30);
        for (int i = 0; i < 60; i++)
        {
            // Sixty steps of 0.03 add 1.8 to the start at -1, which gives the 0.8 checked below. A
            // frame after each step lets the solver meet the crate along the way.
            pusher.Transform.Position += new Vector3(0.03f, 0, 0);
            run.Frames(1);
        }
        Assert.Equal(0.8f, pusher.Transform.Position.X, 3);
        // The pusher's front face ends at 0.8 + 0.25 = 1.05, so a crate pushed clear has its
        // centre near 1.25. The bound leaves room for some overlap, yet a crate that stayed at 0
        // fails.
        Assert.True(crate.Transform.Position.X > 0.95f, $"crate at {crate.Transform.Position}");
    }

    [Fact]
    public void A_character_slides_along_walls_climbs_steps_and_stands_on_the_ground()
    {
        using var run = new TestRun();
        Scene.StaticBox("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        Scene.StaticBox("Wall", new Vector3(0, 1, 2), new Vector3(20, 2, 0.2f));
        Scene.StaticBox("Step", new Vector3(3, 0.1f, 0), new Vector3(2, 0.2f, 3.6f));
        var o = new SceneObject("Walker");
        o.Transform.Position = new Vector3(0, 1.1f, 0);
        var walker = o.Add<CharacterController>();
        walker.radius = 0.3f;
        walker.height = 1.8f;
        run.Frames(1);
        walker.Move(new Vector3(0, -0.5f, 0));
        Assert.True(walker.isGrounded);
        // The floor's top is at 0 and half the height is 0.9. The small allowance above lets the
        // controller keep a gap to the ground.
        Assert.InRange(o.Transform.Position.Y, 0.9f, 0.93f);
        // Into the wall at an angle: the character slides along it instead of stopping.
        for (int i = 0; i < 20; i++) walker.Move(new Vector3(0.05f, -0.02f, 0.1f));
        // The wall's face is at z = 1.9 and the radius is 0.3, so the centre stops near 1.6.
        // Unhindered it would have reached 2, while x still gains nearly the full 20 * 0.05 = 1.
        Assert.InRange(o.Transform.Position.Z, 1.55f, 1.61f);
        Assert.True(o.Transform.Position.X > 0.9f);
        Assert.True((walker.collisionFlags & CollisionFlags.Sides) != 0);
        for (int i = 0; i < 60; i++) walker.Move(new Vector3(0.05f, -0.05f, 0));
        Assert.True(o.Transform.Position.X > 2.5f, $"walker at {o.Transform.Position}, {walker.collisionFlags}");
        // The step covers x from 2 to 4 and its top is at 0.2, so a walker standing on it has its
        // centre near 0.2 + 0.9 = 1.1.
        Assert.InRange(o.Transform.Position.Y, 1.09f, 1.13f);
        Assert.True(walker.isGrounded);
    }

    [Fact]
    public void A_character_and_what_it_runs_into_hear_of_each_touch_once_when_it_begins()
    {
        using var run = new TestRun();
        var floor = Scene.StaticBox("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var wall = Scene.StaticBox("Wall", new Vector3(0, 1, 2), new Vector3(20, 2, 0.2f));
        var o = new SceneObject("Walker");
        o.Transform.Position = new Vector3(0, 1.1f, 0);
        var walker = o.Add<CharacterController>();
        (walker.radius, walker.height) = (0.3f, 1.8f);
        // These are the live lists of the listeners, not snapshots, so later moves show up in
        // them.
        var heard = o.Add<Listener>().heard;
        var floorHeard = floor.Object.Add<Listener>().heard;
        var wallHeard = wall.Object.Add<Listener>().heard;
        run.Frames(1);

        // Landing, standing and walking on the floor: one touch.
        walker.Move(new Vector3(0, -0.5f, 0));
        for (int i = 0; i < 5; i++) walker.Move(Vector3.Zero);
        // The walker can go about 1.6 before the wall stops it, while these moves ask for 2. The
        // last few therefore press against the wall and must add no message.
        for (int i = 0; i < 20; i++) walker.Move(new Vector3(0, -0.02f, 0.1f));
        Assert.Equal(["Walker hit Floor", "Walker hit Wall"], heard);
        Assert.Equal(["Walker hit Floor"], floorHeard);
        // Pressed on against the wall it is not told again; back off and in again, it is.
        Assert.Equal(["Walker hit Wall"], wallHeard);
        for (int i = 0; i < 3; i++) walker.Move(new Vector3(0, -0.02f, -0.1f));
        // Backing off by 0.3 and coming forward by 0.5 closes the gap again, which counts as a new
        // touch.
        walker.Move(new Vector3(0, -0.02f, 0.5f));
        Assert.Equal(["Walker hit Wall", "Walker hit Wall"], wallHeard);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(4f)]
    public void A_scaled_character_with_its_feet_at_its_origin_stands_on_the_floor_and_is_stopped_by_a_wall(float scale)
    {
        using var run = new TestRun();
        Scene.StaticBox("Floor", new Vector3(0, -0.5f, 0) * scale, new Vector3(40, 1, 40) * scale);
        Scene.StaticBox("Wall", new Vector3(0, 1, 3) * scale, new Vector3(4, 2, 0.2f) * scale);
        var o = new SceneObject("Walker");
        o.Transform.Position = new Vector3(0, 0.05f, 0) * scale;
        o.Transform.LocalScale = Vector3.One * scale;
        var walker = o.Add<CharacterController>();
        (walker.radius, walker.height, walker.center) = (0.25f, 1.7f, new Vector3(0, 0.85f, 0));
        run.Frames(1);
        walker.Move(new Vector3(0, -0.2f, 0) * scale);
        Assert.True(walker.isGrounded);
        Assert.InRange(o.Transform.Position.Y / scale, 0f, 0.02f);
        for (int i = 0; i < 60; i++) walker.Move(new Vector3(0, -0.01f, 0.1f) * scale);
        // The wall's face is at 2.9 and the radius is 0.25, which leaves 2.65 at most. Dividing by
        // the scale lets one set of bounds, gap included, serve both cases.
        Assert.InRange(o.Transform.Position.Z / scale, 3f - 0.1f - 0.25f - 0.02f, 3f - 0.1f - 0.25f);
    }

    [Fact]
    public void A_query_only_mesh_that_moves_every_frame_is_found_where_it_is_by_every_query()
    {
        using var run = new TestRun();
        const int proxyLayer = 8;
        // The proxy's layer ignores all 32 layers, its own included, so no contact can involve the
        // mesh and only queries have a use for it.
        for (int other = 0; other < 32; other++) Query.IgnoreLayerCollision(proxyLayer, other);
        // A body on another layer, so the world is stepping while the mesh moves.
        Scene.Box("Falling", new Vector3(0, 5, 0), Vector3.One * 0.2f);
        var o = new SceneObject("Proxy") { Layer = proxyLayer };
        var mesh = o.Add<MeshCollider>();
        mesh.mesh = MeshTests.Cube();
        int mask = 1 << proxyLayer;
        for (int f = 0; f < 6; f++)
        {
            float x = 3f + f;
            o.Transform.Position = new Vector3(x, 0, 0);
            run.Frames(1);
            Assert.True(Query.Raycast(new Vector3(0, 0, 0), Vector3.UnitX, out var hit, 100f, mask), $"frame {f}");
            Assert.Equal(x - 0.5f, hit.distance, 3);
            Assert.Equal(mesh, Assert.Single(Query.RaycastAll(new Vector3(x, 3, 0), -Vector3.UnitY, 10f, mask)).collider);
            // This is where the mesh stood one frame earlier. The cube now begins at x - 0.5, so a
            // hit here would come from a stale pose.
            Assert.False(Query.Raycast(new Vector3(x - 1, 3, 0), -Vector3.UnitY, out _, 10f, mask));
        }
        // The last frame left the cube at x = 8, with its side face at 7.5 where the sphere is
        // centred.
        Assert.Equal([mesh], Query.OverlapSphere(new Vector3(7.5f, 0, 0), 0.2f, mask));
        // Moving again after that query, and then standing still: rays find it in both states.
        o.Transform.Position = new Vector3(12, 0, 0);
        for (int f = 0; f < 4; f++)
        {
            run.Frames(1);
            Assert.True(Query.Raycast(new Vector3(12, 3, 0), -Vector3.UnitY, out var hit, 10f, mask), $"still, frame {f}");
            Assert.Equal(2.5f, hit.distance, 3);
            Assert.False(Query.Raycast(new Vector3(8, 3, 0), -Vector3.UnitY, out _, 10f, mask));
        }
    }
}
