/*
 * Tests a part finder's scan cone, the mapping from a part's place to a dot on the screen, and the
 * cycle of lighting, fading and switching off. Finder builds the device at the origin facing +z,
 * and Bearing places parts around it by angle and distance. The cone and the mapping are asked
 * directly; the scan tests switch the finder on with OnLinkedTouch and run frames before they look
 * at its dots.
 */
using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Tests.Parts;
using Zantrel.Game.Tools.Finder;

namespace Zantrel.Game.Tests.Arsenal;

public sealed class FinderTests
{
    /// <summary>A finder whose screen sits at the origin looking along +z, with three dots.</summary>
    private static SteamVRPartFinder Finder(int dots = 3)
    {
        var o = new SceneObject("Finder");
        var screen = SceneObject.Create("Screen", o.Transform);
        var dot = SceneObject.Create("Dot", screen.Transform, new Vector3(0, 0.01f, 0));
        dot.Add<MeshRenderer>().Material = new Material("Dot") { color = new Vector4(0.2f, 1f, 0.4f, 1f) };
        dot.SetActive(false);
        var finder = o.Add<SteamVRPartFinder>();
        finder.screen = screen;
        finder.dotPrefab = dot;
        finder.maxDots = dots;
        finder.range = 10f;
        // Range times scale gives the screen's rim: 10 x 0.01 = 0.1.
        finder.screenScaleFactor = 0.01f;
        finder.tintProperty = "_Color";
        return finder;
    }

    /// <summary>
    /// Degrees turn from +z towards +x, at height 0: Bearing(90, 2) is (2, 0, 0), and a small
    /// negative angle lies on the -x side.
    /// </summary>
    private static Vector3 Bearing(float degrees, float distance) =>
        new Vector3(MathF.Sin(degrees * MathF.PI / 180f), 0f, MathF.Cos(degrees * MathF.PI / 180f)) * distance;

    /// <summary>
    /// At 5 m the parts are well within the range of 10, so the angle alone decides; on the +x side
    /// the edge lies between 29.5 and 30.5 degrees.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(29.5f, true)]
    [InlineData(30.5f, false)]
    [InlineData(-29.5f, true)]
    [InlineData(180f, false)]
    public void Only_parts_inside_the_cone_ahead_are_seen(float degrees, bool seen)
    {
        using var run = new TestRun();
        var finder = Finder();
        var part = new SceneObject("Part");
        part.Transform.Position = Bearing(degrees, 5f);
        Assert.Equal(seen, finder.CheckIsWithinScanArea(part.Transform));
    }

    [Fact]
    public void A_dot_lies_along_the_part_bearing_over_the_ground_and_stops_at_the_rim()
    {
        using var run = new TestRun();
        var finder = Finder();
        var near = new SceneObject("Near");
        near.Transform.Position = Bearing(20f, 4f) + new Vector3(0, 3f, 0); // height is ignored
        var far = new SceneObject("Far");
        far.Transform.Position = Bearing(-20f, 100f);

        AssertNear(Bearing(20f, 4f) * 0.01f, finder.CalculateScreenDotPosition(near.Transform));
        // At 100 m the part is past the range, so its dot is placed as if it were 10 m away, 0.1
        // from the centre.
        AssertNear(Bearing(-20f, 10f) * 0.01f, finder.CalculateScreenDotPosition(far.Transform));
    }

    [Fact]
    public void A_scan_lights_one_dot_per_part_still_to_find_as_far_as_the_dots_go_and_they_fade()
    {
        using var run = new TestRun();
        var finder = Finder(dots: 3);
        var parts = new List<Disassemble>();
        // The bearings run from -20 to 20 degrees and the distances from 3 to 8 m, so all six are
        // in the cone and in range; what drops the first three is being optional, uncounted or
        // already taken off.
        for (int i = 0; i < 6; i++) parts.Add(PartScene.Part("Part " + i, null, Bearing(-20f + 8f * i, 3f + i)));
        parts[0].isOptional = true;
        parts[1].doNotCount = true;
        run.Frames(2);
        parts[2].TakeOff();
        finder.OnLinkedTouch(true);
        run.Frames(2, 0.6);

        var shown = finder.dots.Where(d => d.ActiveSelf).ToList();
        Assert.Equal(3, finder.dots.Count);
        Assert.Equal(3, shown.Count);
        // Parts 3, 4 and 5 are the ones still counted, in scene order. The dots are their plan,
        // centred on the screen and zoomed until the outermost stands on the rim (10 x 0.01).
        Vector3[] at = [.. parts.Skip(3).Select(p => finder.CalculateScreenDotPosition(p.Transform))];
        Vector3 middle = (at[0] + at[1] + at[2]) / 3f;
        // Part 5 lies farthest from the middle, at about 0.0141, so the zoom comes to about 7.1.
        float zoom = 0.1f / at.Max(a => Vector3.Distance(a, middle));
        for (int i = 0; i < 3; i++) AssertNear(((at[i] - middle) * zoom) with { Y = 0.01f }, shown[i].Transform.LocalPosition);
        Assert.Equal(0.1f, shown.Max(d => new Vector2(d.Transform.LocalPosition.X, d.Transform.LocalPosition.Z).Length()), 1e-4f);

        float Alpha() => shown[0].Get<MeshRenderer>()!.Material!.color.W;
        run.Frames(1, 0.5);
        Assert.InRange(Alpha(), 0.2f, 0.8f);

        finder.OnLinkedTouch(false);
        Assert.DoesNotContain(finder.dots, d => d.ActiveSelf);
    }

    [Fact]
    public void A_finder_whose_battery_comes_out_stays_dead()
    {
        using var run = new TestRun();
        var finder = Finder();
        // This part, 3 m straight ahead, would light a dot if the second touch could switch the
        // finder on.
        PartScene.Part("Part", null, new Vector3(0, 0, 3));
        finder.OnLinkedTouch(true);
        finder.OnLinkedDisassemble(DisassembleState.InProgress);
        finder.OnLinkedTouch(true);
        run.Frames(3, 0.6);
        Assert.False(finder.canOn);
        Assert.DoesNotContain(finder.dots, d => d.ActiveSelf);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
