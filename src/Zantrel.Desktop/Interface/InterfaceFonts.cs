using SkiaSharp;
using Zantrel.Engine.UI;

namespace Zantrel.Desktop.Interface;

/// <summary>
/// The interface's typeface at each weight, found through the system's font configuration, and
/// the text measure that layout uses. Asks for the theme's family and falls back to the system's
/// face when it is missing, and to the game's own plain face (<see cref="BuiltInFace"/>) when the
/// system has no face at all, so text never goes invisible. Text is measured and drawn with
/// subpixel positioning and no hinting, so widths scale exactly with size and layout agrees with
/// painting at any pixel density.
/// </summary>
public sealed class InterfaceFonts : ITextMeasure, IDisposable
{
    private readonly Dictionary<UiFontWeight, SKFont> fonts = [];
    private readonly string family;
    private readonly Func<string?, SKFontStyle, SKTypeface?> find;
    private SKTypeface? builtIn;

    public InterfaceFonts(string family = "Inter") : this(family, SystemFace)
    {
    }

    /// <summary>
    /// Finds faces through <paramref name="find"/>: a family by name, or the system's own face for a
    /// null name; null when there is none.
    /// </summary>
    internal InterfaceFonts(string family, Func<string?, SKFontStyle, SKTypeface?> find)
    {
        this.family = family;
        this.find = find;
        using var probe = find(family, SKFontStyle.Normal);
        FoundFamily = probe != null && probe.FamilyName.Equals(family, StringComparison.OrdinalIgnoreCase);
        if (FoundFamily) return;
        using var system = find(null, SKFontStyle.Normal);
        SystemHasFace = system != null && Draws(system);
        Problem = SystemHasFace
            ? $"The font '{family}' is not installed; text uses the system's face '{system!.FamilyName}'."
            : $"No font is installed (not even '{family}'); text uses the game's plain built-in face. Install fonts-inter for the intended look.";
    }

    private static SKTypeface? SystemFace(string? name, SKFontStyle style) =>
        SKTypeface.FromFamilyName(name, style) ?? (name == null ? SKTypeface.Default : null);

    /// <summary>False when the system has no such family and another face stands in.</summary>
    public bool FoundFamily { get; }

    /// <summary>When the family is missing: whether the system has a face that draws letters at all.</summary>
    public bool SystemHasFace { get; } = true;

    /// <summary>What stands in for a missing family, in a sentence for the log; null when nothing is missing.</summary>
    public string? Problem { get; }

    /// <summary>A face that has glyphs for plain letters; an empty one draws nothing.</summary>
    internal static bool Draws(SKTypeface face)
    {
        using var font = new SKFont(face);
        return face.GlyphCount > 0 && font.ContainsGlyph('A');
    }

    public SKFont Font(UiFontWeight weight, float size)
    {
        if (weight == 0) weight = UiFontWeight.Regular;
        if (!fonts.TryGetValue(weight, out var font))
        {
            var style = new SKFontStyle((int)weight, (int)SKFontStyleWidth.Normal, SKFontStyleSlant.Upright);
            var typeface = (SystemHasFace ? find(FoundFamily ? family : null, style) ?? find(null, style) : null)
                           ?? (builtIn ??= BuiltInFace.Make());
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
            if (f.Typeface != builtIn) f.Typeface?.Dispose();
            f.Dispose();
        }
        fonts.Clear();
        builtIn?.Dispose();
        builtIn = null;
    }
}
