/*
 * Calls ScrollingGround.Scroll directly with grounds, starting offsets and a distance, then
 * compares the texture offsets left on each renderer's material. The grass material is shared by
 * three grounds, two of them scrolled, so the test can tell a private copy from a change to the
 * shared one. The distances are binary fractions, which keeps the expected offsets exact.
 */
using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Machines.Aircraft;

namespace Zantrel.Game.Tests.Machines;

public sealed class ScrollingGroundTests
{
    private static (SceneObject ground, MeshRenderer renderer) Ground(string name, Material m)
    {
        var o = new SceneObject(name);
        var r = (MeshRenderer)o.Add(new MeshRenderer { materials = [m] });
        return (o, r);
    }

    [Fact]
    public void Each_ground_scrolls_on_a_material_of_its_own_and_its_detail_at_its_tiling_rate()
    {
        using var run = new TestRun();
        var grass = new Material("Grass") { albedoMap = new Texture(2, 2), detailAlbedoMap = new Texture(2, 2) };
        grass.DetailTextureScale = new Vector2(8f, 8f);
        grass.MainTextureScale = new Vector2(3f, 3f);
        var field = Ground("Field", grass);
        var far = Ground("Far field", grass);
        var untouched = Ground("Airfield", grass);
        var plain = Ground("Runway", new Material("Asphalt") { albedoMap = new Texture(2, 2) });

        // Offsets pair with grounds by position, and the null entry uses up its place: 0.5 belongs
        // to the far field. That gives 0.25 + 2.375 = 2.625, kept as 0.625, and 0.5 + 2.375 =
        // 2.875, kept as 0.875. The main tiling of 3 does not enter into it.
        ScrollingGround.Scroll([field.ground, null, far.ground, plain.ground], [0.25f, 0f, 0.5f], 2.375f);

        Assert.NotSame(grass, field.renderer.materials[0]);
        Assert.NotSame(field.renderer.materials[0], far.renderer.materials[0]);
        Assert.Same(grass, untouched.renderer.materials[0]);
        Assert.Equal(Vector2.Zero, grass.MainTextureOffset);
        Assert.Equal(Vector2.Zero, grass.DetailTextureOffset);

        var f = field.renderer.materials[0];
        Assert.Equal(new Vector2(0.625f, 0f), f.MainTextureOffset);
        Assert.Equal(new Vector2(3f, 3f), f.MainTextureScale);
        // 8 times 2.375 is exactly 19: the detail wraps to its start.
        Assert.Equal(0f, f.DetailTextureOffset.X, 5);
        Assert.Equal(new Vector2(0.875f, 0f), far.renderer.materials[0].MainTextureOffset);
        // No offset given for it: it scrolls from none; and it has no detail to move.
        Assert.Equal(new Vector2(0.375f, 0f), plain.renderer.materials[0].MainTextureOffset);
        Assert.False(plain.renderer.materials[0].HasProperty(ScrollingGround.Detail));

        // Flown on, the same material goes on moving rather than being copied again.
        var before = field.renderer.materials[0];
        ScrollingGround.Scroll([field.ground], [0.25f], 2.5f);
        Assert.Same(before, field.renderer.materials[0]);
        Assert.Equal(0.75f, before.MainTextureOffset.X, 5);
        Assert.Equal(0f, before.DetailTextureOffset.X, 5);
        // A smaller distance than the last, so the offset comes from the value passed and is not
        // added up: 8 times 2.4375 is 19.5, kept as 0.5.
        ScrollingGround.Scroll([field.ground], [0.25f], 2.4375f);
        Assert.Equal(0.5f, before.DetailTextureOffset.X, 4);
    }
}
