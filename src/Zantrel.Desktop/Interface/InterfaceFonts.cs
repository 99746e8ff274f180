using SkiaSharp;
using Zantrel.Engine.UI;

namespace Zantrel.Desktop.Interface;

/// <summary>
/// The interface's typeface at each weight, found through the system's font configuration, and
/// the text measure that layout uses. Asks for the theme's family and falls back to the system's
/// face when it is missing. Text is measured and drawn with subpixel positioning and no hinting,
/// so widths scale exactly with size and layout agrees with painting at any pixel density.
/// </summary>
public sealed class InterfaceFonts : ITextMeasure, IDisposable
{
    private readonly Dictionary<UiFontWeight, SKFont> fonts = [];
    private readonly string family;

    public InterfaceFonts(string family = "Inter")
    {
        this.family = family;
        using var probe = SKTypeface.FromFamilyName(family);
        FoundFamily = probe != null && probe.FamilyName.Equals(family, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>False when the system has no such family and its default face stands in.</summary>
    public bool FoundFamily { get; }

    public SKFont Font(UiFontWeight weight, float size)
    {
        if (weight == 0) weight = UiFontWeight.Regular;
        if (!fonts.TryGetValue(weight, out var font))
        {
            var typeface = SKTypeface.FromFamilyName(FoundFamily ? family : null, new SKFontStyle((int)weight, (int)SKFontStyleWidth.Normal, SKFontStyleSlant.Upright))
                           ?? SKTypeface.Default;
            font = new SKFont(typeface)
            {
                Subpixel = true,
                Hinting = SKFontHinting.None,
                Edging = SKFontEdging.Antialias,
                LinearMetrics = true,
            };
            fonts[weight] = font;
        }
        font.Size = size;
        return font;
    }

    public float Width(ReadOnlySpan<char> text, float fontSize, UiFontWeight weight) =>
        text.IsEmpty || fontSize <= 0 ? 0 : Font(weight, fontSize).MeasureText(text);

    public void Dispose()
    {
        foreach (var f in fonts.Values)
        {
            f.Typeface?.Dispose();
            f.Dispose();
        }
        fonts.Clear();
    }
}
