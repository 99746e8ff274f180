/*
 * Checks how reflection probes follow their model's scale and half turns, and which probe a
 * surface takes. The first test wires two probe sets to a scaler by hand, and the second reads a
 * probe from a built level. The third goes through the frame's probe list, where ProbeItem.Holding
 * gives an index, or -1 for none. The hand-built scenes must run a frame before their results are
 * read.
 */
using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Tests.Levels;
using Zantrel.Game.Vr.View;

namespace Zantrel.Game.Tests.Vr;

/// <summary>A scaled or turned model's reflection probes.</summary>
public sealed class ProbeScalerTests
{
    /// <summary>
    /// The factor is the model's scale over 10, so 5 gives 0.5 and 20 gives 2. A turn of -180
    /// counts as half round but 179.9 does not, so the match must forgive the tiny tilt added below
    /// yet refuse a tenth of a degree.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 1f, false)]
    [InlineData(5f, 0f, 0.5f, false)]
    [InlineData(20f, 180f, 2f, true)]
    [InlineData(10f, 179.9f, 1f, false)]
    [InlineData(10f, -180f, 1f, true)]
    public void Probes_scale_with_their_model_and_a_model_turned_half_round_takes_its_other_set(float scale, float yaw, float factor, bool reversed)
    {
        using var run = new TestRun();
        var model = new SceneObject("Model");
        model.Transform.LocalScale = Vector3.One * scale;
        // Turned as a level turns it, through a rotation that reads back a hair off the whole degree.
        model.Transform.Rotation = Quaternion.AngleAxis(yaw, Vector3.UnitY) * Quaternion.AngleAxis(0.0001f, Vector3.UnitX);
        var normal = SceneObject.Create("Probes", model.Transform);
        var reverse = SceneObject.Create("Probes turned", model.Transform);
        // Starting inactive, this set has to be switched on, and the other off, in the reversed
        // cases.
        reverse.SetActive(false);
        var probe = SceneObject.Create("Room", normal.Transform).Add<ReflectionProbe>();
        (probe.size, probe.center) = (new Vector3(4f, 3f, 6f), new Vector3(0f, 1.5f, 1f));
        var hidden = SceneObject.Create("Room", reverse.Transform).Add<ReflectionProbe>();
        var scaler = model.Add<SteamVRReflectionProbeScaler>();
        (scaler.normalReflectionProbe, scaler.reverseReflectionProbe) = (normal, reverse);
        run.Frames(1);
        // At scale 20 the size goes from (4, 3, 6) to (8, 6, 12), and the centre to (0, 3, 2).
        Assert.Equal(new Vector3(4f, 3f, 6f) * factor, probe.size);
        Assert.Equal(new Vector3(0f, 1.5f, 1f) * factor, probe.center);
        // The probes kept off are scaled too, ready for their turn.
        Assert.Equal(new Vector3(10f) * factor, hidden.size);
        Assert.Equal(!reversed, normal.ActiveSelf);
        Assert.Equal(reversed, reverse.ActiveSelf);
    }

    [Fact]
    public void The_shower_corner_built_twice_life_size_doubles_its_life_size_probe_to_the_walls_round_it()
    {
        using var hand = new LevelHand("shower");
        var probe = hand.Get<ReflectionProbe>("/Shower/Reflections");
        Assert.Equal(new Vector3(1.9f, 4.4f, 1.9f), probe.size);
        // It reaches the tiles of both walls, as the corner's reflections need.
        var box = probe.WorldBox;
        // The box may stop up to 0.03 short of each wall's position and still pass.
        Assert.True(box.Max.Z >= hand.Find("/Back wall").Transform.Position.Z - 0.03f);
        Assert.True(box.Min.X <= hand.Find("/Side wall").Transform.Position.X + 0.03f);
    }

    [Fact]
    public void A_surface_takes_the_smallest_probe_box_round_its_middle_and_one_outside_them_takes_none()
    {
        using var run = new TestRun();
        var hall = new SceneObject("Hall").Add<ReflectionProbe>();
        // Centred on the origin, the hall reaches 10 each way and so encloses the closet, which
        // spans 4 to 6 on x.
        hall.size = new Vector3(20f);
        var closetObject = new SceneObject("Closet");
        closetObject.Transform.Position = new Vector3(5f, 0f, 0f);
        var closet = closetObject.Add<ReflectionProbe>();
        (closet.size, closet.intensity) = (new Vector3(2f), 0.5f);
        var off = new SceneObject("Off").Add<ReflectionProbe>();
        off.size = new Vector3(1f);
        // Smallest of the three and also round the origin, but disabled. Its intensity is left
        // unset like the hall's, so the count of two is what shows it was left out.
        off.Enabled = false;
        run.Frames(1);
        var probes = run.Runtime.Graphics.Frame.Probes;
        Assert.Equal(2, probes.Count);
        // The point lies in both boxes; 0.5 marks the closet as the one chosen.
        Assert.Equal(0.5f, probes[ProbeItem.Holding(probes, new Vector3(5.5f, 0.5f, 0f))].Intensity);
        Assert.Equal(1f, probes[ProbeItem.Holding(probes, Vector3.Zero)].Intensity);
        Assert.Equal(-1, ProbeItem.Holding(probes, new Vector3(30f, 0f, 0f)));
    }
}
