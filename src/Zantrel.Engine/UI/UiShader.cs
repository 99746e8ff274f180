using System.Numerics;

namespace Zantrel.Engine.UI;

/// <summary>
/// How a canvas material lays its colours down: a tint over every colour, and how far filled
/// shapes are made opaque. A panel floating in front of a busy scene reads better solid than
/// see-through. Named by files in "shaders": "headset-panel" is "shaders/headset-panel.yaml".
/// </summary>
public sealed class UiShader(string name = "UiShader")
{
    public string Name { get; set; } = name;

    /// <summary>Multiplies every colour, alpha included.</summary>
    public Vector4 tint = Vector4.One;

    /// <summary>0 leaves filled shapes as they are; 1 makes them fully opaque; between, their alpha goes that share of the way.</summary>
    public float fillOpacity;

    /// <summary>A colour as this shader lays it; <paramref name="fill"/> for the insides of shapes, not text, lines or pictures.</summary>
    public Vector4 Apply(Vector4 color, bool fill)
    {
        Vector4 c = color * tint;
        if (fill && c.W > 0.002f) c.W += (1f - c.W) * Math.Clamp(fillOpacity, 0f, 1f);
        return c;
    }

    public override string ToString() => Name;
}
