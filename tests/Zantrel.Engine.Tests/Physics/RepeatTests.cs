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
        var heap = RestingTests.Heap(random, 40);
        Rigidbody? previous = null;
        for (int i = 0; i < 4; i++)
        {
            var link = Scene.Box("Link", new Vector3(2f, 2f - 0.3f * i, 0), new Vector3(0.1f, 0.25f, 0.1f));
            var joint = link.Object.Add<CharacterJoint>();
            joint.anchor = new Vector3(0, 0.15f, 0);
            joint.connectedBody = previous;
            previous = link;
        }
        previous!.AddForce(new Vector3(30, 0, 0), ForceMode.Impulse);
        run.Frames(500);
        foreach (var rb in heap) rb.AddExplosionForce(0.1f, new Vector3(0, -0.1f, 0), 2f, 0.2f);
        run.Frames(500);
        var state = new List<(string, Vector3, Quaternion)>();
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
        Assert.All(first, s => Assert.True(float.IsFinite(s.Item2.Length()) && s.Item2.Y > -1f, $"{s.Item1} at {s.Item2}"));
    }
}
