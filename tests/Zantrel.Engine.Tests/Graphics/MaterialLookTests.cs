/*
 * Checks how a material mixes its own look with an optional second one and then applies a tint.
 * The tests set _Blend and _Tint by name and read the outcome from the Surface properties, which
 * are worked out apart from the material's own settings.
 */
using System.Numerics;
using Zantrel.Engine.Graphics;

namespace Zantrel.Engine.Tests.Graphics;

public sealed class MaterialLookTests
{
    private static Material Bread() => new("bread")
    {
        color = new Vector4(0.9f, 0.8f, 0.6f, 1f),
        roughness = 0.9f,
        secondLook = new Material("toast") { color = new Vector4(0.5f, 0.25f, 0.1f, 1f), roughness = 0.7f, emission = new Vector3(0.2f, 0f, 0f) },
    };

    /// <summary>
    /// At 0.5 red is halfway between 0.9 and 0.5, so 0.7. Blends of 3 and -1 draw like 1 and 0, yet
    /// GetFloat must still return the number that was set.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.9f, 0.9f, 0f)]
    [InlineData(0.5f, 0.7f, 0.8f, 0.1f)]
    [InlineData(1f, 0.5f, 0.7f, 0.2f)]
    [InlineData(3f, 0.5f, 0.7f, 0.2f)]
    [InlineData(-1f, 0.9f, 0.9f, 0f)]
    public void The_surface_drawn_runs_from_its_own_look_to_the_second_one_and_no_further(float blend, float red, float roughness, float glow)
    {
        var bread = Bread();
        int version = bread.Version;
        bread.SetFloat("_Blend", blend);
        Assert.True(bread.Version > version, "a blend is an edit the renderer sees");
        Assert.Equal(blend, bread.GetFloat("_Blend"));
        Assert.Equal(red, bread.SurfaceColor.X, 4);
        Assert.Equal(roughness, bread.SurfaceRoughness, 4);
        Assert.Equal(glow, bread.SurfaceEmission.X, 4);
        // The material's own settings stay what the file gave.
        Assert.Equal(0.9f, bread.color.X);
    }

    [Fact]
    public void The_tint_colours_either_look_and_a_copy_keeps_its_own()
    {
        var bread = Bread();
        bread.SetFloat("_Blend", 1f);
        var copy = bread.Instance();
        copy.SetColor("_Tint", new Vector4(0.2f, 0.2f, 0.2f, 1f));
        // The copy takes over the blend of 1, so its red is the second look's 0.5 times the tint's
        // 0.2.
        Assert.Equal(0.1f, copy.SurfaceColor.X, 4);
        Assert.Equal(new Vector4(0.2f, 0.2f, 0.2f, 1f), copy.GetColor("_Tint"));
        Assert.True(copy.HasProperty("_Tint") && copy.HasProperty("_Blend"));
        Assert.Equal(0.5f, bread.SurfaceColor.X, 4);

        // Without a second look the blend changes nothing, the tint still colours it.
        var plain = new Material { color = new Vector4(0.5f, 0.5f, 0.5f, 1f) };
        plain.SetFloat("_Blend", 1f);
        plain.SetColor("_Tint", new Vector4(0.5f, 1f, 1f, 1f));
        // The tint multiplies component by component: 0.5 * 0.5 = 0.25 for red, 0.5 * 1 for green
        // and blue.
        Assert.Equal(new Vector4(0.25f, 0.5f, 0.5f, 1f), plain.SurfaceColor);
    }
}
