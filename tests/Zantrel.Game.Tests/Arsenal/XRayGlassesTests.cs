/*
 * Checks glasses that make solid surfaces see-through while worn and give them back when taken off
 * or destroyed. Thing and Glasses build small scenes of renderers, and the tests then toggle the
 * glasses with OnWear and read each renderer's material a frame later. The materials must be
 * looked up again through the renderer after each toggle, since the glasses do not alter the
 * shared one.
 */
using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Tools.Finder;

namespace Zantrel.Game.Tests.Arsenal;

public sealed class XRayGlassesTests
{
    private static MeshRenderer Thing(string name, Material material)
    {
        var r = new SceneObject(name).Add<MeshRenderer>();
        r.Material = material;
        return r;
    }

    private static SteamVRXRayGlasses Glasses()
    {
        var o = new SceneObject("Glasses");
        // The lens is transparent from the start, and its renderer is the one expected to be
        // switched off while the glasses are worn.
        o.Add<MeshRenderer>().Material = new Material("Lens") { color = new Vector4(0.4f, 0.7f, 0.9f, 0.45f), blend = BlendMode.Transparent };
        return o.Add<SteamVRXRayGlasses>();
    }

    [Fact]
    public void Worn_they_turn_solid_surfaces_see_through_and_leave_the_rest_alone()
    {
        using var run = new TestRun();
        var steel = new Material("Steel") { color = new Vector4(0.5f, 0.5f, 0.55f, 1f) };
        var cover = Thing("Cover", steel);
        // Cover and bracket share one material, so the test can tell a change made per renderer
        // from one made to the shared steel.
        var bracket = Thing("Bracket", steel);
        var window = Thing("Window", new Material("Glass") { color = new Vector4(0.6f, 0.7f, 0.7f, 0.3f), blend = BlendMode.Transparent });
        var hidden = Thing("Helper", new Material("Helper"));
        // Things on this layer are to be passed over, so the helper must stay opaque although its
        // material is solid.
        hidden.Object.Layer = run.Runtime.Layers.Of(SteamVRXRayGlasses.IgnoreRaycastLayer);
        var glasses = Glasses();
        run.Frames(2);

        glasses.OnWear(0f);
        run.Frames(1);
        Assert.True(glasses.isOn);
        Assert.False(glasses.Get<MeshRenderer>()!.Enabled);
        foreach (var r in new[] { cover, bracket })
        {
            Assert.Equal(BlendMode.Transparent, r.Material!.blend);
            Assert.Equal(0.3f, r.Material.color.W);
            Assert.Equal(new Vector3(0.5f, 0.5f, 0.55f), new Vector3(r.Material.color.X, r.Material.color.Y, r.Material.color.Z));
        }
        Assert.Equal(1f, steel.color.W); // the shared material itself is untouched
        Assert.Equal(0.3f, window.Material!.color.W);
        Assert.Equal(BlendMode.Opaque, hidden.Material!.blend);

        glasses.OnWear(30f); // 0.3 s later: too soon
        run.Frames(18);
        Assert.True(glasses.isOn);

        // With the frames above this makes 39 since the first toggle, about 0.65 s at sixty frames
        // a second, and the next call is accepted.
        run.Frames(20);
        glasses.OnWear(0f);
        run.Frames(1);
        Assert.False(glasses.isOn);
        Assert.Equal(BlendMode.Opaque, cover.Material!.blend);
        Assert.Equal(1f, cover.Material.color.W);
        Assert.Equal(BlendMode.Transparent, window.Material.blend);
        Assert.Equal(0.3f, window.Material.color.W);
    }

    [Fact]
    public void Glasses_put_away_while_worn_give_the_scene_its_solid_surfaces_back()
    {
        using var run = new TestRun();
        var cover = Thing("Cover", new Material("Steel"));
        var window = Thing("Window", new Material("Glass") { color = new Vector4(1f, 1f, 1f, 0.5f), blend = BlendMode.Transparent });
        var first = Glasses();
        run.Frames(2);
        first.OnWear(0f);
        run.Frames(1);
        Assert.Equal(BlendMode.Transparent, cover.Material!.blend);
        // No second OnWear comes before this, so the solid surfaces can only return through the
        // destruction of the glasses.
        first.Object.Destroy();
        run.Frames(2);
        Assert.Equal(BlendMode.Opaque, cover.Material!.blend);
        Assert.Equal(1f, cover.Material.color.W);
        Assert.Equal(BlendMode.Transparent, window.Material!.blend);
        Assert.Equal(0.5f, window.Material.color.W);

        // Another pair works the scene as if the first had never been worn.
        var second = Glasses();
        run.Frames(2);
        second.OnWear(0f);
        run.Frames(1);
        Assert.Equal(0.3f, cover.Material!.color.W);
        // Waits out the pause in which a second toggle would be ignored.
        run.Frames(40);
        second.OnWear(0f);
        run.Frames(1);
        Assert.Equal(BlendMode.Opaque, cover.Material!.blend);
        Assert.Equal(1f, cover.Material.color.W);
    }
}
