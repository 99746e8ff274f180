/*
 * Exercises a rope laid along anchor objects, first as a still shape that follows its anchors,
 * then simulated, wound by a winch, loaded and drawn. Each test opens a TestRun before it makes
 * scene objects, builds a rope through the shared helper, steps frames and reads the link
 * positions back. Rope.Version and Mesh.Version serve as change counters: equal readings across
 * frames show that nothing was rebuilt. Fields changed after the helper returns are followed by
 * Regenerate or StartSimulation, or left for the next frames to pick up.
 */
using System.Numerics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Ropes;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Tests.Ropes;

public sealed class RopeTests
{
    private static SceneObject Anchor(string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        return o;
    }

    /// <summary>
    /// Gives each point its own anchor object and sets the fields before Regenerate, so the links
    /// can be read at once, without running a frame. A link length of 0.25 gives a straight rope of
    /// 2 units 9 links, one more than its segments.
    /// </summary>
    private static Rope Rope(params Vector3[] points)
    {
        var anchors = points.Select((p, i) => Anchor("Anchor " + i, p)).ToArray();
        var o = new SceneObject("Rope");
        var rope = o.Add<Rope>();
        rope.anchors = anchors;
        rope.linkLength = 0.25f;
        rope.radius = 0.02f;
        rope.Regenerate();
        return rope;
    }

    /// <summary>
    /// Adds up the straight distances between neighbouring links, and gives 0 for fewer than two
    /// links. It takes no account of Pieces, so on a parted rope the gap between two pieces would
    /// be counted as rope.
    /// </summary>
    private static float Polyline(Rope rope)
    {
        float total = 0f;
        for (int i = 1; i < rope.LinkCount; i++) total += Vector3.Distance(rope.GetLink(i - 1), rope.GetLink(i));
        return total;
    }

    [Fact]
    public void A_hanging_rope_lies_evenly_along_its_anchors_and_follows_them_only_when_they_move()
    {
        using var run = new TestRun();
        var rope = Rope(new(0, 3, 0), new(0, 4, 0), new(2, 4, 0));
        Assert.Equal(13, rope.LinkCount); // three units at a quarter apart
        Assert.Equal(new Vector3(0, 3, 0), rope.GetLink(0));
        Assert.Equal(new Vector3(2, 4, 0), rope.GetLink(12));
        Assert.Equal(new Vector3(0, 4, 0), rope.GetLink(4)); // the corner falls on a link
        run.Frames(3);
        int still = rope.Version;
        run.Frames(10);
        Assert.Equal(still, rope.Version);

        rope.anchors[0]!.Transform.Position = new Vector3(0, 2, 0);
        run.Frames(2);
        Assert.NotEqual(still, rope.Version);
        Assert.Equal(new Vector3(0, 2, 0), rope.GetLink(0));
        // The first leg grows from 1 to 2 units and the second stays at 2, so a rope that is not
        // simulated takes a new length from its anchors instead of keeping the old 3.
        Assert.Equal(4f, Polyline(rope), 0.001f);
    }

    [Fact]
    public void A_smooth_rope_rounds_its_corners_and_a_jointed_one_parts_where_its_joint_goes()
    {
        using var run = new TestRun();
        var rope = Rope(new(0, 3, 0), new(0, 4, 0), new(1, 4, 0));
        // The helper has already laid the rope with straight legs, so these settings need a second
        // Regenerate before the links are read.
        rope.smooth = true;
        rope.linkLength = 0.05f;
        rope.Regenerate();
        Assert.Equal(new Vector3(0, 3, 0), rope.GetLink(0));
        Assert.Equal(new Vector3(1, 4, 0), rope.GetLink(rope.LinkCount - 1));
        // Past the corner's anchor rather than through the corner's straight lines, and no longer round it.
        int corner = Enumerable.Range(0, rope.LinkCount).MinBy(i => Vector3.Distance(rope.GetLink(i), new Vector3(0, 4, 0)));
        // The bound is a little over one link length of 0.05, so the curve has to pass by the
        // anchor itself and may not cut the corner short.
        Assert.True(Vector3.Distance(rope.GetLink(corner), new Vector3(0, 4, 0)) < 0.06f);
        // A sharp corner would show here as a turn of 90 degrees. At the last link Math.Min clamps
        // the next index to the link itself, which makes the second direction a zero vector, and
        // the check relies on the angle to that being below 20.
        Assert.All(Enumerable.Range(1, rope.LinkCount - 1), i => Assert.True(
            Vector3.AngleBetween(rope.GetLink(i) - rope.GetLink(i - 1), rope.GetLink(Math.Min(i + 1, rope.LinkCount - 1)) - rope.GetLink(i)) < 20f, $"a kink at link {i}"));

        // Two bodies on a ball joint, two anchors on each: one point where they meet, two pieces once the joint goes.
        var a = Anchor("A", Vector3.Zero).Add<Rigidbody>();
        var b = Anchor("B", Vector3.Zero).Add<Rigidbody>();
        // Kinematic bodies do not fall under gravity, so both stay put until the test moves one by
        // hand.
        a.isKinematic = b.isKinematic = true;
        var joint = b.Object.Add<FixedJoint>();
        joint.connectedBody = a;
        // Places the anchor in world space first and parents it afterwards. SetParent keeps the
        // world pose, so the given point holds and the anchor then travels with its body.
        SceneObject On(Rigidbody body, Vector3 at)
        {
            var o = Anchor("On " + body.Name, at);
            o.Transform.SetParent(body.Transform);
            return o;
        }
        // The second and third anchors share the point (1, 2, 0) but hang on different bodies.
        // While the joint links those bodies the rope runs through as one piece, 2 units long.
        rope.anchors = [On(a, new(0, 2, 0)), On(a, new(1, 2, 0)), On(b, new(1, 2, 0)), On(b, new(2, 2, 0))];
        rope.jointed = true;
        rope.Regenerate();
        Assert.Equal(1, rope.Pieces.Length);
        Assert.Equal(2f, Polyline(rope), 0.01f);
        run.Frames(2);
        run.Runtime.Destroy(joint);
        // Dropping b by 1 takes its two anchors from y = 2 to y = 1, while those on a stay where
        // they are.
        b.Transform.Position = new Vector3(0, -1, 0);
        run.Frames(2);
        Assert.Equal(2, rope.Pieces.Length);
        // An entry in Pieces is the index of the link that starts the piece, so the link before
        // the cut ends the first piece at a's anchor and the link at the cut starts the second at
        // b's.
        int cut = rope.Pieces[1];
        Assert.Equal(new Vector3(1, 2, 0), rope.GetLink(cut - 1));
        Assert.Equal(new Vector3(1, 1, 0), rope.GetLink(cut));
        Assert.Equal(new Vector3(2, 1, 0), rope.GetLink(rope.LinkCount - 1));
    }

    [Fact]
    public void Let_go_it_falls_onto_the_floor_keeping_its_length_and_comes_to_rest()
    {
        using var run = new TestRun();
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.Add<BoxCollider>().size = new Vector3(20, 1, 20);
        var rope = Rope(new(-1.5f, 2, 0), new(1.5f, 2, 0));
        rope.StartSimulation(free: true);
        run.Frames(240);
        // The floor box is 1 high and centred at -0.5, so its top is y = 0. The range leaves room
        // for the rope's radius of 0.02 and for some links lying over others.
        for (int i = 0; i < rope.LinkCount; i++)
            Assert.InRange(rope.GetLink(i).Y, -0.01f, 0.08f);
        Assert.Equal(3f, Polyline(rope), 0.15f);
        Assert.True(rope.IsResting);
        int rested = rope.Version;
        run.Frames(10);
        Assert.Equal(rested, rope.Version);
    }

    [Fact]
    public void Held_at_both_ends_it_sags_between_them_and_the_ends_stay_on_their_anchors()
    {
        using var run = new TestRun();
        var rope = Rope(new(-1, 3, 0), new(-0.5f, 3, 0), new(0.5f, 3, 0), new(1, 3, 0));
        // Without the two middle anchors only the ends can hold the rope. Destroy is deferred, so
        // a frame runs before the simulation starts.
        rope.anchors[1]!.Destroy();
        rope.anchors[2]!.Destroy();
        run.Frames(1);
        rope.StartSimulation(free: false);
        // Moved only once the simulation runs, so the rope keeps its 2 units and has to sag. A
        // rope still following its anchors would be laid out to the new distance.
        rope.anchors[3]!.Transform.Position = new Vector3(0.8f, 3, 0);
        run.Frames(180);
        Assert.Equal(new Vector3(-1, 3, 0), rope.GetLink(0));
        Assert.Equal(new Vector3(0.8f, 3, 0), rope.GetLink(rope.LinkCount - 1));
        float lowest = Enumerable.Range(0, rope.LinkCount).Min(i => rope.GetLink(i).Y);
        // Two straight halves of 1 unit over a half span of 0.9 would dip by about 0.44, to y =
        // 2.56, which sits well inside the range.
        Assert.InRange(lowest, 2.2f, 2.9f); // two units of rope across 1.8: a shallow dip
    }

    [Theory]
    [InlineData(2f, 0)]
    [InlineData(-2f, 40)]
    public void A_winch_winds_the_rope_in_or_pays_it_out_and_links_follow_the_length(float speed, int maxLinks)
    {
        using var run = new TestRun();
        var rope = Rope(new(0, 5, 0), new(0, 3, 0));
        rope.pinEnd = false;
        rope.maxLinkCount = maxLinks;
        rope.winchAcceleration = 20f;
        rope.StartSimulation(free: false);
        int links = rope.LinkCount;
        rope.winchVelocity = speed;
        run.Frames(30);
        // Positive speed shortens the rope. Thirty frames count as half a second, so 2 units
        // become 1 at speed 2 and 3 at speed -2. Getting up to speed at 20 per second squared
        // takes 0.1 s and loses about 0.1 units, which the tolerance covers.
        Assert.Equal(2f - speed * 0.5f, rope.Length, 0.15f);
        if (speed > 0) Assert.True(rope.LinkCount < links, $"{rope.LinkCount} links from {links}");
        else Assert.True(rope.LinkCount > links, $"{rope.LinkCount} links from {links}");
        // winchVelocity is the speed asked for and WinchSpeed the one reached, which must come
        // down to exactly zero.
        rope.winchVelocity = 0f;
        run.Frames(120);
        Assert.Equal(0f, rope.WinchSpeed);
    }

    [Fact]
    public void A_load_on_the_rope_is_lifted_as_the_winch_winds_in_hangs_still_and_lets_down_onto_the_floor()
    {
        using var run = new TestRun();
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.Add<BoxCollider>().size = new Vector3(20, 1, 20);
        var block = new SceneObject("Block");
        // Half of the block's 0.4 height puts its underside on the floor and the eye on its top
        // face, leaving 2.6 units of rope up to y = 3.
        block.Transform.Position = new Vector3(0, 0.2f, 0);
        block.Add<BoxCollider>().size = new Vector3(0.4f, 0.4f, 0.4f);
        var body = block.Add<Rigidbody>();
        body.mass = 20f;
        var eye = Anchor("Eye", new Vector3(0, 0.4f, 0));
        eye.Transform.SetParent(block.Transform);
        var rope = Rope(eye.Transform.Position, new(0, 3, 0));
        // The helper made an anchor of its own at the eye's position. Putting the eye in its place
        // ties that end to the block, so it must happen before the simulation starts.
        rope.anchors[0] = eye;
        rope.load = body;
        rope.maxLinkCount = 20;
        rope.winchAcceleration = 10f;
        rope.StartSimulation(free: false);
        run.Frames(50);
        Assert.Equal(0.2f, block.Transform.Position.Y, 0.02f);

        rope.winchVelocity = 1f;
        run.Frames(60);
        rope.winchVelocity = 0f;
        run.Frames(30);
        float lifted = eye.Transform.Position.Y;
        // The load hangs one rope length below the upper anchor. Winding in about 1 of the 2.6
        // units leaves 1.6, which puts the eye near y = 1.4.
        Assert.InRange(lifted, 3f - rope.Length - 0.1f, 3f - rope.Length + 0.05f);
        Assert.True(lifted > 1f, $"the eye rose to {lifted}");
        run.Frames(100);
        Assert.Equal(lifted, eye.Transform.Position.Y, 0.03f);

        rope.winchVelocity = -1f;
        // Pays out about 2.5 units, more than was wound in, so the rope goes slack and the floor
        // carries the block again.
        run.Frames(150);
        rope.winchVelocity = 0f;
        run.Frames(100);
        Assert.Equal(0.2f, block.Transform.Position.Y, 0.03f);
    }

    [Fact]
    public void The_renderer_draws_a_ring_at_every_link_and_rebuilds_only_after_a_move()
    {
        using var run = new TestRun();
        var rope = Rope(new(0, 3, 0), new(0, 2, 0));
        var drawn = rope.Object.Add<RopeRenderer>();
        drawn.sides = 6;
        run.Frames(2);
        // Each ring has one vertex more than it has sides: 1 unit of rope gives 5 links, and 5 x 7
        // makes 35 vertices.
        Assert.Equal(rope.LinkCount * 7, drawn.Mesh!.VertexCount);
        Assert.Equal(3f, drawn.Mesh.Bounds.Max.Y, 0.03f);
        int built = drawn.Mesh.Version;
        run.Frames(5);
        Assert.Equal(built, drawn.Mesh.Version);
        rope.anchors[1]!.Transform.Position = new Vector3(0, 1, 0);
        run.Frames(2);
        Assert.NotEqual(built, drawn.Mesh.Version);
        Assert.Equal(1f, drawn.Mesh.Bounds.Min.Y, 0.03f);
    }
}
