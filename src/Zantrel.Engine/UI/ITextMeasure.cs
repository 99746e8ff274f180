namespace Zantrel.Engine.UI;

/// <summary>
/// Measures text as the host will draw it. Sizes are in the units asked for: the interface measures
/// at the pixel size it will paint, so layout and painting agree at any scale. Implementations are
/// called on the main thread only.
/// </summary>
public interface ITextMeasure
{
    /// <summary>The advance width of a single line of text.</summary>
    float Width(ReadOnlySpan<char> text, float fontSize, UiFontWeight weight);
}

/// <summary>
/// An estimate for runs without a font: a fixed advance per character, close to the interface's
/// face at regular weight. Headless layout depends only on it, so tests stay repeatable.
/// </summary>
public sealed class FallbackTextMeasure : ITextMeasure
{
    public const float Advance = 0.56f;

    public float Width(ReadOnlySpan<char> text, float fontSize, UiFontWeight weight)
    {
        float bold = weight >= UiFontWeight.SemiBold ? 1.05f : 1f;
        float width = 0f;
        foreach (char c in text) width += c == ' ' ? 0.28f : c is 'i' or 'l' or '.' or ',' or '\'' ? 0.28f : Advance;
        return width * fontSize * bold;
    }
}
