/*
 * Checks that maxDepenetrationVelocity bounds how fast overlapping bodies are pushed apart without
 * slowing an ordinary bounce. A shared helper runs an overlapping pair under a given limit and
 * returns the highest speed seen, which the tests compare with that limit or with none.
 */
using System.Numerics;
using Zantrel.Engine.Physics;

namespace Zantrel.Engine.Tests.Physics;

public sealed class DepenetrationTests
{
    /// <summary>A box on the floor and a second one made nine tenths inside it: unchecked, the pair shoots off sideways.</summary>
    private static float FastestOfAPairMadeInsideEachOther(float limit, out Rigidbody lower, out Rigidbody upper)
    {
        using var run = new TestRun();
        Scene.StaticBox("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        lower = Scene.Box("Lower", new Vector3(0, 0.5f, 0), Vector3.One);
        upper = Scene.Box("Upper", new Vector3(0.05f, 0.6f, 0.02f), Vector3.One);
        // Both bodies get the limit before the first frame, since the overlap is there from the
        // start.
        lower.maxDepenetrationVelocity = upper.maxDepenetrationVelocity = limit;
        float fastest = 0f;
        for (int i = 0; i < 180; i++)
        {
            run.Frames(1);
            fastest = MathF.Max(fastest, MathF.Max(lower.Velocity.Length(), upper.Velocity.Length()));
        }
        // The run is disposed on return, so callers read the bodies' final state and cannot step
        // them further.
        return fastest;
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(1f)]
    public void Bodies_made_inside_each_other_part_no_faster_than_their_limit_and_come_to_rest_apart(float limit)
    {
        float fastest = FastestOfAPairMadeInsideEachOther(limit, out var lower, out var upper);
        // The lower bound shows that a push took place; for 0.3 the range is 0.15 to 0.303.
        Assert.InRange(fastest, 0.5f * limit, limit * 1.01f);
        Vector3 gap = upper.Transform.Position - lower.Transform.Position;
        // Stacked unit cubes have centres 1 apart, less a little contact slack. From 0.1, that
        // takes about 3 s at 0.3 m/s, hence the long run.
        Assert.True(gap.Y > 0.97f, $"still inside each other: {gap}");
        Assert.True(upper.Velocity.Length() < 0.05f && lower.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void Without_a_limit_the_pair_flies_and_the_limit_leaves_a_bounce_alone()
    {
        Assert.True(FastestOfAPairMadeInsideEachOther(float.PositiveInfinity, out _, out _) > 3f);

        using var run = new TestRun();
        Scene.StaticBox("Wall", new Vector3(0, 0, 2), new Vector3(4, 4, 0.5f));
        var ball = Scene.Ball("Ball", Vector3.Zero, 0.2f);
        ball.Object.Get<SphereCollider>()!.bounciness = 1f;
        ball.useGravity = false;
        ball.maxDepenetrationVelocity = 0.5f;
        ball.Velocity = new Vector3(0, 0, 6);
        run.Frames(40);
        // The ball must come back at more than 3, six times its limit of 0.5.
        Assert.True(ball.Velocity.Z < -3f, $"velocity {ball.Velocity}");
    }
}
