/*
 * Drops many centimetre-sized bodies on a flat table or a wavy terrain and requires each one to
 * lie on the support and sleep. Heap scatters the pieces from a given random source, using Screw
 * and Plate to build them. RepeatTests uses the same heap for its seeded scene, so the order of
 * the random draws matters there as well.
 */
using System.Numerics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Tests.Physics;

/// <summary>Small things dropped in heaps must come to rest where they fell, and sleep.</summary>
public sealed class RestingTests
{
    private const float TableTop = 0.01f;

    /// <summary>
    /// The box is centred on the origin and twice TableTop high, which puts its upper face exactly
    /// at TableTop.
    /// </summary>
    private static void Table() => Scene.StaticBox("Table", Vector3.Zero, new Vector3(1.2f, 2 * TableTop, 1.2f));

    private static float TerrainHeight(float x, float z) => 0.02f * MathF.Sin(x * 6f) * MathF.Cos(z * 5f);

    private static void Terrain()
    {
        const int n = 33;
        var heights = new float[n, n];
        // Rows run along z and columns along x, both from -0.8 to 0.8 in steps of 0.05. The test
        // later evaluates the same function at a body's x and z to find the ground.
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
                heights[i, j] = TerrainHeight((j / (n - 1f) - 0.5f) * 1.6f, (i / (n - 1f) - 0.5f) * 1.6f);
        var o = new SceneObject("Terrain");
        var t = o.Add<TerrainCollider>();
        t.heights = heights;
        t.size = new Vector2(1.6f, 1.6f);
    }

    /// <summary>A screw: a flat head and a thin shaft, about 2 cm long, fastened into one body.</summary>
    internal static Rigidbody Screw(Vector3 at, Quaternion rotation)
    {
        var o = new SceneObject("Screw");
        o.Transform.SetPositionAndRotation(at, rotation);
        // The head spans 0.0075 to 0.0105 in height and the shaft ends at 0.009, so the two
        // overlap and leave no gap.
        var head = SceneObject.Create("Head", o.Transform, new Vector3(0, 0.009f, 0)).Add<BoxCollider>();
        head.size = new Vector3(0.008f, 0.003f, 0.008f);
        var shaft = SceneObject.Create("Shaft", o.Transform).Add<CapsuleCollider>();
        shaft.radius = 0.0025f;
        shaft.height = 0.018f;
        var rb = o.Add<Rigidbody>();
        rb.mass = 0.005f;
        return rb;
    }

    internal static Rigidbody Plate(Vector3 at, Quaternion rotation)
    {
        var o = new SceneObject("Plate");
        o.Transform.SetPositionAndRotation(at, rotation);
        o.Add<BoxCollider>().size = new Vector3(0.08f, 0.003f, 0.05f);
        var rb = o.Add<Rigidbody>();
        rb.mass = 0.03f;
        return rb;
    }

    internal static List<Rigidbody> Heap(Random random, int count)
    {
        var list = new List<Rigidbody>();
        for (int i = 0; i < count; i++)
        {
            var at = new Vector3((float)random.NextDouble() - 0.5f, 0.05f + 0.4f * (float)random.NextDouble(), (float)random.NextDouble() - 0.5f) * new Vector3(0.8f, 1f, 0.8f);
            // The fixed w of 1 keeps the quaternion away from zero length, so it can be
            // normalised. It also limits the turn to about 82 degrees, since the other parts stay
            // within half a unit.
            var q = Quaternion.Normalize(new Quaternion((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, 1f));
            // Every fourth piece is a plate, so a heap of 100 holds 75 screws and 25 plates.
            list.Add(i % 4 == 3 ? Plate(at, q) : Screw(at, q));
        }
        return list;
    }

    [Theory]
    [InlineData("table")]
    [InlineData("terrain")]
    public void A_hundred_screws_and_plates_come_to_rest_on_the_support_and_sleep(string support)
    {
        using var run = new TestRun();
        if (support == "table") Table();
        else Terrain();
        var heap = Heap(new Random(7), 100);
        run.Frames(300);
        foreach (var rb in heap)
        {
            Vector3 p = rb.Transform.Position;
            float ground = support == "table" ? TableTop : TerrainHeight(p.X, p.Z);
            // The margin below allows for slight sinking and for the flat facets of the sampled
            // terrain. The one above allows for pieces lying on others.
            Assert.True(p.Y > ground - 0.01f && p.Y < ground + 0.06f, $"{rb.Object.Name} at {p}, ground {ground}");
            Assert.True(rb.IsSleeping, $"{rb.Object.Name} at {p} still moves at {rb.Velocity}");
        }
    }
}
