/*
 * Checks that a busy physics scene repeats exactly from its seed, and that a large heap falls
 * asleep with drawn and solved positions in agreement. RunScene builds and steps a whole scene in
 * its own TestRun and returns the state of its bodies, which the first test compares between runs.
 * The second test builds its own scene, collects the bodies that report settling, and runs with
 * the Deterministic option both off and on.
 */
using System.Numerics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Tests.Physics;

public sealed class RepeatTests
{
    /// <summary>A heap on a bowl of triangles, a hanging chain and a blast; the runtime's random source picks the details.</summary>
    private static List<(string, Vector3, Quaternion)> RunScene(int seed)
    {
        using var run = new TestRun(new RuntimeOptions { Seed = seed, Deterministic = true });
        var random = run.Runtime.Random;
        var bowl = new SceneObject("Bowl").Add<MeshCollider>();
        bowl.mesh = MeshTests.Bowl(1.5f, 0.4f, 12);
        // The heap draws from the runtime's own random source, so the seed decides where each
        // piece starts. An extra draw before this line would shift all of them.
        var heap = RestingTests.Heap(random, 40);
        Rigidbody? previous = null;
        for (int i = 0; i < 4; i++)
        {
            var link = Scene.Box("Link", new Vector3(2f, 2f - 0.3f * i, 0), new Vector3(0.1f, 0.25f, 0.1f));
            var joint = link.Object.Add<CharacterJoint>();
            // The links are 0.3 apart, so an anchor 0.15 above the centre is midway to the link
            // above. The first link has no previous body to connect to.
            joint.anchor = new Vector3(0, 0.15f, 0);
            joint.connectedBody = previous;
            previous = link;
        }
        // After the loop this is the lowest link. With a mass of 1, the impulse adds 30 to its
        // speed along x.
        previous!.AddForce(new Vector3(30, 0, 0), ForceMode.Impulse);
        run.Frames(500);
        foreach (var rb in heap) rb.AddExplosionForce(0.1f, new Vector3(0, -0.1f, 0), 2f, 0.2f);
        run.Frames(500);
        var state = new List<(string, Vector3, Quaternion)>();
        // Bodies are listed in the world's own order, and the comparison of the lists is ordered
        // too, so a change in body order counts as a difference.
        foreach (var rb in run.Runtime.Physics.Bodies) state.Add((rb.Object.Name, rb.Transform.Position, rb.Transform.Rotation));
        return state;
    }

    [Fact]
    public void The_same_seed_gives_the_same_scene_after_a_thousand_frames()
    {
        var first = RunScene(3);
        var second = RunScene(3);
        var other = RunScene(4);
        Assert.Equal(first, second);
        Assert.NotEqual(first, other);
        // Two runs could agree and both be wrong, so this also rejects infinite or NaN positions
        // and bodies that fell out of the bowl.
        Assert.All(first, s => Assert.True(float.IsFinite(s.Item2.Length()) && s.Item2.Y > -1f, $"{s.Item1} at {s.Item2}"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_body_settles_where_the_solver_has_it_riders_and_all_on_one_thread_or_many(bool repeatable)
    {
        using var run = new TestRun(new RuntimeOptions { Deterministic = repeatable });
        Scene.StaticBox("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var shelf = new SceneObject("Shelf");
        shelf.Transform.Position = new Vector3(0, 0, 3);
        var cart = Scene.Box("Cart", new Vector3(0, 0.05f, -1f), new Vector3(6f, 0.1f, 0.5f));
        cart.isKinematic = true;
        var heap = new List<Rigidbody>();
        for (int i = 0; i < 200; i++)
        {
            var rb = Scene.Box("Box " + i, new Vector3(i % 20 * 0.3f - 3f, 0.15f + i % 2 * 0.25f, i / 20 * 0.3f), new Vector3(0.2f));
            // Half the heap hangs from an object that stands still, and a few boxes ride on a body.
            if (i >= 100) rb.Transform.SetParent(shelf.Transform);
            if (i % 20 == 0)
            {
                // Every twentieth box, ten in all, moves onto the cart, whose top is at 0.1, and
                // drops the last 0.05. From index 100 on, this replaces the shelf as parent.
                rb.Transform.Position = new Vector3(i / 20 * 0.5f - 2.5f, 0.25f, -1f);
                rb.Transform.SetParent(cart.Transform);
            }
            heap.Add(rb);
        }
        // A set, so a body that wakes and settles again still counts once.
        var settled = new HashSet<Rigidbody>();
        run.Runtime.Physics.BodySettled += rb => settled.Add(rb);
        run.Frames(600);
        // Joining the names of the bodies still awake makes a failure say which ones they are and
        // how fast they move.
        Assert.Equal("", string.Join(", ", run.Runtime.Physics.Bodies.Where(b => !b.IsSleeping).Select(b => b.Object.Name + " " + b.Velocity.Length())));
        Assert.Equal(heap.Count, settled.Count);
        foreach (var rb in heap)
        {
            Assert.True(Vector3.Distance(rb.Position, rb.Transform.Position) < 1e-4f, $"{rb.Object.Name} drawn at {rb.Transform.Position}, solved at {rb.Position}");
            Assert.InRange(rb.Transform.Position.Y, 0.05f, 0.5f);
        }
    }
}
