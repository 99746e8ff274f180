/*
 * Drives simulated water surfaces frame by frame and checks their heights, their meshes and the
 * materials they draw with. A disturbance comes either from a single Drop or from a fall point
 * with a ripple strength; the tests then wait until Settled says the motion has died away. Surface
 * gives each basin the same size, and Highest reads the drawn mesh instead of asking HeightAt.
 */
using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Tests.Graphics;

public sealed class WaterSurfaceTests
{
    private static WaterSurface Surface(string name, Material look)
    {
        var o = new SceneObject(name);
        var water = o.Add<WaterSurface>();
        water.size = new Vector2(0.8f, 0.5f);
        water.material = look;
        return water;
    }

    /// <summary>
    /// Takes the absolute height, so a trough counts as much as a crest and zero means every vertex
    /// lies flat.
    /// </summary>
    private static float Highest(WaterSurface water) => water.Get<MeshRenderer>()!.mesh!.Positions.ToArray().Max(p => MathF.Abs(p.Y));

    [Fact]
    public void A_drop_sends_a_ring_out_that_dies_away_until_the_surface_lies_flat_and_costs_nothing()
    {
        using var run = new TestRun();
        var water = Surface("Basin", new Material("water"));
        run.Frames(2);
        Assert.True(water.Settled);

        water.Drop(new Vector3(0.1f, 0f, 0f), 0.01f);
        run.Frames(1);
        Assert.False(water.Settled);
        Assert.True(water.HeightAt(0.1f, 0f) < -0.001f, "the water is pushed down where the drop fell");

        // A tenth of a second on, the ring has reached a point 0.1 out while the middle springs back.
        run.Frames(6);
        Assert.True(MathF.Abs(water.HeightAt(0.1f, 0.1f)) > 1e-4f, "the ring spreads");
        float early = Highest(water);

        // 600 frames of 0.02 s are 12 s, time enough for the ring to die out. The surface must
        // then be exactly flat, not merely close to it.
        run.Frames(600, 0.02);
        Assert.True(water.Settled);
        Assert.Equal(0f, Highest(water));
        Assert.True(early > 1e-4f);
        // An unchanged version over ten more frames shows that a settled surface no longer edits
        // its mesh.
        int version = water.Get<MeshRenderer>()!.mesh!.Version;
        run.Frames(10);
        Assert.Equal(version, water.Get<MeshRenderer>()!.mesh!.Version);
    }

    [Fact]
    public void Water_falling_on_one_surface_stirs_it_round_the_fall_point_and_leaves_another_of_the_same_look_alone()
    {
        using var run = new TestRun();
        // Both surfaces are given this one material, yet each must draw with its own copy;
        // otherwise stirring the basin would roughen the bowl and the shared look as well.
        var look = new Material("water") { roughness = 0.05f };
        var basin = Surface("Basin", look);
        var bowl = Surface("Bowl", look);
        var spout = new SceneObject("Spout");
        spout.Transform.Position = new Vector3(-0.2f, 0.5f, 0.1f);
        basin.fallPoint = spout.Transform;
        basin.ripple = 0.5f;
        run.Frames(25);

        Assert.False(basin.Settled);
        Assert.True(bowl.Settled);
        Assert.NotSame(basin.OwnMaterial, bowl.OwnMaterial);
        Assert.NotSame(look, basin.OwnMaterial);
        Assert.True(basin.OwnMaterial!.roughness > look.roughness, "stirred water scatters its highlights");
        Assert.Equal(look.roughness, bowl.OwnMaterial!.roughness);
        Assert.Equal(0.05f, look.roughness);
        // The first point is the spout's own X and Z, the second lies across the basin from it.
        Assert.True(MathF.Abs(basin.HeightAt(-0.2f, 0.1f)) > MathF.Abs(basin.HeightAt(0.3f, -0.2f)), "it is stirred most where the water lands");

        // With the ripple at zero nothing stirs the water any more, so it can settle although the
        // fall point is still set.
        basin.ripple = 0f;
        run.Frames(600, 0.02);
        Assert.True(basin.Settled);
    }
}
