using System.Globalization;
using System.Numerics;

namespace Zantrel.Engine.UI;

/// <summary>
/// The whole look of the interface in one place: colours, corner radii, type sizes and spacing.
/// Sizes are interface units (one unit is one pixel at the canvas's reference resolution); colours
/// are sRGB with straight alpha. Widgets take every default from here, so a screen only says what
/// differs.
/// </summary>
public sealed record Theme
{
    public static Theme Default { get; } = new();

    // ---- Colour ------------------------------------------------------------------------------

    /// <summary>The accent: selection, switched-on states, slider fill, the primary button.</summary>
    public Vector4 Accent { get; init; } = Hex("#F2A33A");

    /// <summary>Text and icons on the accent.</summary>
    public Vector4 OnAccent { get; init; } = Hex("#1A1408");

    /// <summary>Panels: dark and translucent, so the model shows through at the edges.</summary>
    public Vector4 Panel { get; init; } = Hex("#15171B", 0.78f);

    /// <summary>A panel's hairline edge, which keeps it apart from a dark background.</summary>
    public Vector4 PanelEdge { get; init; } = Hex("#FFFFFF", 0.08f);

    public Vector4 Shadow { get; init; } = Hex("#000000", 0.28f);

    /// <summary>A control's face at rest, on hover and while pressed.</summary>
    public Vector4 Control { get; init; } = Hex("#FFFFFF", 0.07f);

    public Vector4 ControlHover { get; init; } = Hex("#FFFFFF", 0.13f);

    public Vector4 ControlPressed { get; init; } = Hex("#FFFFFF", 0.19f);

    /// <summary>Tracks of sliders, scroll bars and switched-off switches.</summary>
    public Vector4 Track { get; init; } = Hex("#FFFFFF", 0.14f);

    public Vector4 Knob { get; init; } = Hex("#F4F5F7");

    public Vector4 Text { get; init; } = Hex("#F4F5F7");

    public Vector4 TextMuted { get; init; } = Hex("#F4F5F7", 0.58f);

    /// <summary>Multiplies the alpha of a control that cannot be used.</summary>
    public float DisabledAlpha { get; init; } = 0.38f;

    // ---- Shape -------------------------------------------------------------------------------

    public float PanelRadius { get; init; } = 14f;

    public float ControlRadius { get; init; } = 9f;

    public float CardRadius { get; init; } = 12f;

    public float ShadowBlur { get; init; } = 18f;

    public float ShadowOffset { get; init; } = 4f;

    public float TrackThickness { get; init; } = 4f;

    public float KnobSize { get; init; } = 18f;

    public float SwitchWidth { get; init; } = 38f;

    public float SwitchHeight { get; init; } = 22f;

    public float CheckSize { get; init; } = 20f;

    public float ScrollbarThickness { get; init; } = 6f;

    // ---- Type --------------------------------------------------------------------------------

    public float FontSize { get; init; } = 15f;

    public float SmallFontSize { get; init; } = 12.5f;

    public float TitleFontSize { get; init; } = 20f;

    public float HeadingFontSize { get; init; } = 30f;

    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineHeight { get; init; } = 1.3f;

    // ---- Space -------------------------------------------------------------------------------

    /// <summary>The base step of spacing; paddings and gaps are small multiples of it.</summary>
    public float Space { get; init; } = 8f;

    public float ControlHeight { get; init; } = 40f;

    public float IconSize { get; init; } = 20f;

    /// <summary>Between an icon and the word beside it.</summary>
    public float IconGap { get; init; } = 8f;

    /// <summary>How quickly hover and press states blend in, per second.</summary>
    public float StateFadeRate { get; init; } = 18f;

    /// <summary>A colour from "#RRGGBB" or "#RRGGBBAA", with an alpha that multiplies the written one.</summary>
    public static Vector4 Hex(string hex, float alpha = 1f)
    {
        var s = hex.AsSpan().TrimStart('#');
        if (s.Length is not (6 or 8) || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v))
            throw new FormatException($"'{hex}' is not a colour; write #RRGGBB or #RRGGBBAA.");
        if (s.Length == 6) v = (v << 8) | 0xFF;
        return new Vector4((v >> 24) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f * alpha);
    }
}
