/*
 * Checks a Buoyancy component by letting bodies float, sink or lie dry and measuring where they
 * end up. Pool gives the water and its floor, and Crate a one-metre cube with a Rigidbody and a
 * Buoyancy. The first two tests run hundreds of frames so that the motion settles before a height
 * or a tilt is read. The last one looks at the sample points themselves and calls WeldPoints on a
 * plain list.
 */
using System.Numerics;
using Zantrel.Engine.Geometry;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Machines.Water;

namespace Zantrel.Game.Tests.Machines;

public sealed class BuoyancyTests
{
    /// <summary>A pool of water 4 deep whose surface is at height 0, over a floor.</summary>
    private static SceneObject Pool()
    {
        // The floor's top is at -4, where the water box ends. The water reaches 5 to each side and
        // the floor 10, which leaves dry floor for a crate at x = 7.
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0, -4.5f, 0);
        floor.Add<BoxCollider>().size = new Vector3(20, 1, 20);
        var water = new SceneObject("Water");
        water.Transform.Position = new Vector3(0, -2, 0);
        var volume = water.Add<BoxCollider>();
        volume.size = new Vector3(10, 4, 10);
        volume.isTrigger = true;
        return water;
    }

    /// <summary>
    /// The mass stays at 500 whatever the density, so a denser crate weighs no more but gets less
    /// lift from the water.
    /// </summary>
    private static Buoyancy Crate(Vector3 at, SceneObject? water, float density = 500f, int slices = 2)
    {
        var o = new SceneObject("Crate");
        o.Transform.Position = at;
        o.Add<BoxCollider>().size = Vector3.One;
        o.Add<Rigidbody>().mass = 500f;
        var b = o.Add<Buoyancy>();
        b.density = density;
        b.slicesPerAxis = slices;
        if (water != null) b.waterColliders = [water];
        return b;
    }

    [Fact]
    public void A_crate_half_as_dense_as_water_rises_from_the_bottom_and_floats_half_under()
    {
        using var run = new TestRun();
        var water = Pool();
        var floating = Crate(new Vector3(0, -3, 0), water);
        var dry = Crate(new Vector3(7, -3.5f, 0), water);
        var heavy = Crate(new Vector3(-3, -3, 0), water, density: 2000f);
        run.Frames(2, 0.02);
        Assert.Equal(8, floating.Voxels.Count);
        // Negative infinity means no water at that place, since x = 7 is past the pool's edge; no
        // height can lie below it.
        Assert.Equal(float.NegativeInfinity, floating.GetWaterLevel(new Vector3(7, -1, 0)));
        Assert.Equal(0f, floating.GetWaterLevel(new Vector3(1, -3, 1)), 3);

        // On its own the body would bob for a long while; water's drag calms it.
        foreach (var b in new[] { floating, dry, heavy }) b.Get<Rigidbody>()!.drag = 1f;
        run.Frames(600, 0.02);
        // Half of a metre cube under water holds up a body of half its density.
        Assert.InRange(floating.Transform.Position.Y, -0.2f, 0.2f);
        Assert.InRange(MathF.Abs(floating.Get<Rigidbody>()!.Velocity.Y), 0f, 0.2f);
        // Both rest on the floor: its top is at -4 and half a cube is 0.5, which gives -3.5.
        Assert.InRange(heavy.Transform.Position.Y, -3.6f, -3.4f);
        Assert.InRange(dry.Transform.Position.Y, -3.6f, -3.4f);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(-0.3f, true)]
    public void Under_water_only_ballast_below_the_middle_turns_a_tipped_body_back_upright(float ballast, bool rights)
    {
        using var run = new TestRun();
        var water = Pool();
        // As dense as the water, so it hangs where it is put, wholly under.
        var b = Crate(new Vector3(0, -2, 0), water, density: 1000f);
        b.ballast = new Vector3(0, ballast, 0);
        b.Get<Rigidbody>()!.useGravity = true;
        b.Transform.Rotation = Quaternion.AngleAxis(60f, Vector3.UnitZ);
        run.Frames(500, 0.02);
        // The angle between the body's up axis and the vertical, in degrees; at the start Up.Y is
        // 0.5, which gives 60. The clamp keeps rounding just past 1 from making Acos return NaN.
        float tilt = MathF.Acos(Math.Clamp(b.Transform.Up.Y, -1f, 1f)) * 57.29578f;
        if (rights) Assert.InRange(tilt, 0f, 5f);
        else Assert.InRange(tilt, 45f, 75f);
    }

    [Fact]
    public void Sample_points_are_merged_down_to_the_limit_and_a_body_without_a_collider_gets_one()
    {
        using var run = new TestRun();
        var fine = Crate(new Vector3(0, 5, 0), null, slices: 3);
        var bare = new SceneObject("Bare");
        bare.Add<MeshRenderer>().mesh = Shapes.Box(Vector3.One);
        bare.Add<Rigidbody>();
        var log = new List<string>();
        run.Runtime.Log.AddSink(e => log.Add(e.Message));
        var b = bare.Add<Buoyancy>();
        run.Frames(1, 0.02);
        // Three slices give 3 x 3 x 3 = 27 points, which are merged down to 16.
        Assert.Equal(16, fine.Voxels.Count);
        Assert.NotNull(bare.Get<Collider>());
        Assert.Contains(log, m => m.Contains("'/Bare' had no collider", StringComparison.Ordinal));
        Assert.True(b.IsInit);

        var points = new List<Vector3> { new(0, 0, 0), new(5, 0, 0), new(5.5f, 0, 0), new(9, 0, 0) };
        // The closest pair, 5 and 5.5, is taken out and its mean of 5.25 added at the end, so the
        // list is changed in place and loses its order.
        Buoyancy.WeldPoints(points, 3);
        Assert.Equal([new(0, 0, 0), new(9, 0, 0), new(5.25f, 0, 0)], points);
    }
}
