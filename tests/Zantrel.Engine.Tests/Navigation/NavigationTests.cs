/*
 * Checks path finding over a grid laid on physics boxes, and the agent that walks such paths. The
 * tests place static boxes, have the graph built by calling Build or by running frames, then ask
 * for a path and inspect its points, links and completeness. Boxes meant for an explicit build
 * must stand before Build is called. The agent tests run frames instead, letting the components
 * search and move, or hand poses to the agent directly.
 */
using System.Numerics;
using Zantrel.Engine.Navigation;
using Zantrel.Engine.Scenes;
using Scene = Zantrel.Engine.Tests.Physics.Scene;

namespace Zantrel.Engine.Tests.Navigation;

public sealed class NavigationTests
{
    /// <summary>A 20 x 20 floor with a grid over it, built.</summary>
    private static NavGraph Ground()
    {
        // The floor's top lies at y = 0, so heights in the tests are heights above the floor.
        // Build is not called here, which lets callers add obstacles first.
        Scene.StaticBox("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var graph = new SceneObject("Graph").Add<NavGraph>();
        graph.size = new Vector2(20, 20);
        return graph;
    }

    /// <summary>
    /// Samples 21 points on each segment, both ends included, so a 10 m segment is tested every 0.5
    /// m. A path of fewer than two points has no segment and crosses nothing.
    /// </summary>
    private static bool Crosses(NavPath path, Func<Vector3, bool> inside)
    {
        for (int i = 0; i + 1 < path.points.Count; i++)
            for (int s = 0; s <= 20; s++)
                if (inside(Vector3.Lerp(path.points[i], path.points[i + 1], s / 20f))) return true;
        return false;
    }

    [Fact]
    public void Paths_go_round_a_wall_and_climb_a_row_of_boxes_there_is_no_way_round()
    {
        using var run = new TestRun();
        var graph = Ground();
        // A 3 m wall across most of the floor, and a 1 m high row of boxes from wall to wall behind it.
        Scene.StaticBox("Wall", new Vector3(-2, 1.5f, 0), new Vector3(16, 3, 0.2f));
        // The wall spans x from -10 to 6 and leaves a way round at its right end. The boxes span
        // the whole floor, so going over them is the only way past.
        Scene.StaticBox("Boxes", new Vector3(0, 0.5f, 5), new Vector3(20, 1, 0.8f));
        graph.Build();

        var round = graph.FindPath(new Vector3(-4, 0, -3), new Vector3(-4, 0, 3))!;
        Assert.True(round.complete);
        Assert.DoesNotContain(NavLink.Climb, round.links);
        // The wall is 0.1 m thick on either side of z = 0, so 0.35 asks for a further 0.25 m of
        // clearance.
        Assert.False(Crosses(round, p => p.X < 6 && MathF.Abs(p.Z) < 0.35f));
        Assert.Contains(round.points, p => p.X > 6);
        Assert.Equal(new Vector3(-4, 0, 3), round.End, new Vec3Tolerance(0.01f));

        var over = graph.FindPath(new Vector3(8, 0, 3), new Vector3(8, 0, 8))!;
        Assert.True(over.complete);
        // One climb leads up onto the boxes and one down again; both count as Climb.
        Assert.Equal(2, over.links.Count(l => l == NavLink.Climb));
        Assert.Contains(over.points, p => MathF.Abs(p.Y - 1f) < 0.05f);
    }

    [Fact]
    public void A_path_along_a_walkway_over_a_drop_keeps_off_its_edges()
    {
        using var run = new TestRun();
        // A walkway three metres wide, five above the yard, with a bend in it.
        Scene.StaticBox("Yard", new Vector3(0, -5.5f, 0), new Vector3(30, 1, 30));
        Scene.StaticBox("Walk", new Vector3(0, -0.5f, 0), new Vector3(3, 1, 16));
        Scene.StaticBox("Arm", new Vector3(4, -0.5f, 6.5f), new Vector3(11, 1, 3));
        var graph = new SceneObject("Graph").Add<NavGraph>();
        graph.size = new Vector2(24, 24);
        graph.Build();
        var path = graph.FindPath(new Vector3(0, 0, -7), new Vector3(8, 0, 6.5f))!;
        Assert.True(path.complete);
        // True where a point is at least 0.4 m in from the long edges: within 1.1 m of the middle
        // of the walk or of the arm. The two strips meet at z = 5.4, which covers the bend.
        bool OffEdge(Vector3 p) => MathF.Abs(p.X) < 1.5f - 0.4f && p.Z < 5f + 0.4f || MathF.Abs(p.Z - 6.5f) < 1.5f - 0.4f && p.X > -1.5f + 0.4f;
        // The 0.8 m around each end is left out, so only the way between them is judged.
        Assert.False(Crosses(path, p => !OffEdge(p) && Vector3.Distance(p, path.End) > 0.8f && Vector3.Distance(p, path.points[0]) > 0.8f));
    }

    [Fact]
    public void A_walled_in_destination_gives_a_path_as_near_as_it_gets()
    {
        using var run = new TestRun();
        var graph = Ground();
        Scene.StaticBox("North", new Vector3(5, 2, 7), new Vector3(4, 4, 0.4f));
        Scene.StaticBox("South", new Vector3(5, 2, 3), new Vector3(4, 4, 0.4f));
        Scene.StaticBox("East", new Vector3(7, 2, 5), new Vector3(0.4f, 4, 4));
        Scene.StaticBox("West", new Vector3(3, 2, 5), new Vector3(0.4f, 4, 4));
        // The lava's top is level with the floor, so its height does not set it apart. The tag has
        // to be there before the build.
        var lava = Scene.StaticBox("Lava", new Vector3(-5, -0.05f, 0), new Vector3(4, 0.1f, 12));
        lava.Object.Tag = "Lava";
        graph.Build();

        var walledIn = graph.FindPath(new Vector3(-8, 0, 5), new Vector3(5, 0, 5))!;
        Assert.False(walledIn.complete);
        // The walls' outer faces are 2.2 m from the goal, so the path must end close outside them.
        Assert.InRange(Vector3.Distance(walledIn.End, new Vector3(5, 0, 5)), 2f, 3.5f);
        // The straight line at z = 5 would cross the lava, which reaches to z = 6, so the path has
        // to bend round it.
        Assert.False(Crosses(walledIn, p => MathF.Abs(p.X + 5) < 2 && MathF.Abs(p.Z) < 6), "the path keeps off the lava");
    }

    [Fact]
    public void A_body_that_comes_to_rest_in_a_gap_closes_it()
    {
        using var run = new TestRun();
        var graph = Ground();
        Scene.StaticBox("Wall A", new Vector3(-5.5f, 1.5f, 0), new Vector3(9, 3, 0.2f));
        Scene.StaticBox("Wall B", new Vector3(5.5f, 1.5f, 0), new Vector3(9, 3, 0.2f));
        // No Build call here: the frames alone must get the graph built.
        run.Frames(2);
        Assert.True(graph.Built);
        var from = new Vector3(0, 0, -4);
        var to = new Vector3(0, 0, 4);
        Assert.True(Crosses(graph.FindPath(from, to)!, p => MathF.Abs(p.X) < 1 && MathF.Abs(p.Z) < 0.2f));

        // A tall crate dropped into the two-metre gap.
        Scene.Box("Crate", new Vector3(0, 2f, 0), new Vector3(1.8f, 3f, 1f), 20f);
        // The frames let the crate fall and come to rest. It fills 1.8 m of the 2 m gap, and the
        // walls reach the floor's edges, so no other way is left.
        run.Frames(240);
        Assert.True(graph.Updates > 0);
        var blocked = graph.FindPath(from, to)!;
        Assert.False(blocked.complete);
        Assert.False(Crosses(blocked, p => MathF.Abs(p.Z) < 0.2f));
    }

    [Fact]
    public void An_agent_walks_its_object_round_a_wall_and_announces_every_search()
    {
        using var run = new TestRun();
        Ground();
        Scene.StaticBox("Wall", new Vector3(-2, 1.5f, 0), new Vector3(16, 3, 0.2f));
        var walker = new SceneObject("Walker");
        walker.Transform.Position = new Vector3(-4, 0, -3);
        var agent = walker.Add<NavAgent>();
        agent.maxSpeed = 3f;
        var goal = new SceneObject("Goal");
        goal.Transform.Position = new Vector3(-4, 0, 3);
        walker.Add<DestinationSetter>().target = goal.Transform;
        int searches = 0;
        // Subscribed before the first frame, so that no search is missed and the count can match
        // the Seeker's own.
        agent.PathSearched += () => searches++;

        float closestToWall = float.PositiveInfinity;
        for (int i = 0; i < 600 && !agent.ReachedEndOfPath; i++)
        {
            run.Frames(1);
            var p = walker.Transform.Position;
            // Only places beside the wall count, since its end is at x = 6. There |z| is the
            // distance to the wall's middle, so 0.25 means 0.15 m from its face.
            if (p.X < 6) closestToWall = MathF.Min(closestToWall, MathF.Abs(p.Z));
        }
        Assert.True(agent.ReachedEndOfPath);
        Assert.True(closestToWall > 0.25f, $"came within {closestToWall} of the wall");
        Assert.InRange(searches, 10, 40);
        // The test adds no Seeker itself; it comes with the components added above.
        Assert.Equal(searches, walker.Get<Seeker>()!.Searches);
    }

    [Theory]
    [InlineData(0.3f, 0f, 0f, true)]     // walking just above the floor: put on it
    [InlineData(-0.3f, 0f, 0f, true)]    // sunk a little into it: put on it
    [InlineData(3f, 0f, 3f, false)]      // high in the air: left there
    [InlineData(0.4f, -0.5f, 0.4f, false)] // falling fast, nearly down: left to fall
    public void A_handed_pose_is_put_on_the_ground_only_when_the_body_stands_there(float height, float fallPerFrame, float expected, bool grounded)
    {
        using var run = new TestRun();
        Ground();
        var body = new SceneObject("Body");
        var agent = body.Add<NavAgent>();
        // The agent then only works out its own position and leaves the object where it is, as the
        // last check confirms.
        agent.updatePosition = false;
        run.Frames(2);
        // Two poses a frame apart tell the agent how the body moves. In the falling case they are
        // 0.9 and 0.4, a drop of 0.5 in one frame.
        agent.SetPose(new Vector3(1, height - fallPerFrame, 1), Quaternion.Identity);
        run.Frames(1);
        agent.SetPose(new Vector3(1, height, 1), Quaternion.Identity);
        Assert.Equal(grounded, agent.IsGrounded);
        Assert.Equal(expected, agent.Position.Y, 3);
        // Handed the same pose again in the same frame, the agent still knows how the body moves.
        agent.SetPose(new Vector3(1, height, 1), Quaternion.Identity);
        // Measured against the pose just handed over, the falling body would seem to stand still
        // at 0.4 and could be put on the floor.
        Assert.Equal(grounded, agent.IsGrounded);
        Assert.Equal(expected, agent.Position.Y, 3);
        Assert.Equal(body.Transform.Position, Vector3.Zero);
    }
}

/// <summary>Compares vectors component by component within a tolerance.</summary>
internal sealed class Vec3Tolerance(float tolerance) : IEqualityComparer<Vector3>
{
    /// <summary>
    /// The tolerance bounds the straight-line distance: with 0.01, an offset of (0.008, 0.008, 0)
    /// is about 0.0113 long and does not match.
    /// </summary>
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

    /// <summary>
    /// Vectors that count as equal must share a hash, and close ones may differ in every bit, so
    /// all get the same.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
