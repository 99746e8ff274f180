/*
 * Checks that declared layer names combine into a bit mask, where layer 9 adds 1 << 9 = 512, and
 * that an undeclared or empty name throws, while Index answers -1 for an unknown name.
 */
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Tests.Scenes;

public sealed class LayerTests
{
    [Fact]
    public void A_layer_nobody_declared_is_refused_by_name_and_a_mask_of_declared_ones_is_theirs()
    {
        var layers = new Layers();
        layers.Name(9, "Hands");
        Assert.Equal((1 << 9) | (1 << Layers.IgnoreRaycast), layers.Mask("Hands", "Ignore Raycast"));
        var e = Assert.Throws<UnknownLayerException>(() => layers.Mask("Hands", "Handz"));
        Assert.Equal("Handz", e.LayerName);
        Assert.Contains("Hands", e.Message);
        Assert.Throws<UnknownLayerException>(() => layers.Of(""));
        Assert.Equal(-1, layers.Index("Handz"));
    }
}
