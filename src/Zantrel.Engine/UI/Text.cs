using System.Numerics;

namespace Zantrel.Engine.UI;

public enum TextStyle { Body, Small, Title, Heading, Muted }

/// <summary>
/// Words in the interface's one typeface. Lines wrap at spaces to the element's width (a word
/// longer than the width runs over) and at line breaks; the block is placed by <see cref="alignment"/>.
/// Sizes are in units; zero takes the style's size from the theme.
/// </summary>
public sealed class Text : Graphic
{
    /// <summary>The words shown; a line break starts a new line.</summary>
    public string text = "";
    /// <summary>The theme's size, weight and colour the words take where they set none of their own.</summary>
    public TextStyle style;
    /// <summary>Height of the type in interface units; zero takes the style's.</summary>
    public float fontSize;

    /// <summary>Zero takes the style's weight.</summary>
    public UiFontWeight weight;

    /// <summary>Where the block of lines sits in the element's rectangle, and how each line lies across it.</summary>
    public UiAlign alignment = UiAlign.MiddleLeft;
    /// <summary>Lines break at spaces to the element's width; clear, only at line breaks.</summary>
    public bool wrap = true;

    private readonly List<string> lines = [];
    private readonly List<(int Start, int Length)> scratch = [];
    private (string Text, float Size, UiFontWeight Weight, float Width, bool Wrap) shaped;

    public Text() => raycastTarget = false;

    public float Size(Theme t) => fontSize > 0 ? fontSize : style switch
    {
        TextStyle.Small or TextStyle.Muted => t.SmallFontSize,
        TextStyle.Title => t.TitleFontSize,
        TextStyle.Heading => t.HeadingFontSize,
        _ => t.FontSize,
    };

    public UiFontWeight Weight => weight != 0 ? weight : style switch
    {
        TextStyle.Title => UiFontWeight.SemiBold,
        TextStyle.Heading => UiFontWeight.Bold,
        _ => UiFontWeight.Regular,
    };

    protected override Vector4 DefaultColor(Theme theme) => style == TextStyle.Muted ? theme.TextMuted : theme.Text;

    /// <summary>The lines of the last draw, for tests and tools.</summary>
    public IReadOnlyList<string> Lines => lines;

    protected internal override void Draw(UiDrawContext ctx)
    {
        var t = ctx.Theme;
        var r = RectTransform.Rect;
        float size = Size(t);
        float lineHeight = size * t.LineHeight;
        Shape(ctx, size, r.Width);
        Vector2 a = alignment.Fraction();
        float blockHeight = lines.Count * lineHeight;
        float top = r.YMax - (r.Height - blockHeight) * (1f - a.Y);
        var c = ColorOr(t);
        for (int i = 0; i < lines.Count; i++)
        {
            float w = ctx.TextWidth(lines[i], size, Weight);
            float x = r.X + (r.Width - w) * a.X;
            float y = top - (i + 1) * lineHeight;
            ctx.TextLine(lines[i], new UiRect(x, y, w, lineHeight), size, Weight, c);
        }
    }

    private void Shape(UiDrawContext ctx, float size, float width)
    {
        var key = (text, size * ctx.PixelScale, Weight, width, wrap);
        if (key == shaped && lines.Count > 0) return;
        shaped = key;
        lines.Clear();
        Break(text, wrap ? width : float.PositiveInfinity, s => ctx.TextWidth(s, size, Weight), scratch);
        foreach (var (start, length) in scratch) lines.Add(text.Substring(start, length));
    }

    private (string Text, float Size, UiFontWeight Weight, float Width, bool Wrap) measured;
    private Vector2 measuredSize;

    protected internal override Vector2? PreferredSize(UiSystem ui, float width)
    {
        var t = ui.Theme;
        float size = Size(t);
        var measure = ui.TextMeasure;
        var w = Weight;
        var key = (text, size, w, width, wrap);
        if (key == measured) return measuredSize;
        measured = key;
        Break(text, wrap ? width : float.PositiveInfinity, s => measure.Width(s, size, w), scratch);
        float widest = 0;
        foreach (var (start, length) in scratch) widest = MathF.Max(widest, measure.Width(text.AsSpan(start, length), size, w));
        return measuredSize = new Vector2(MathF.Ceiling(widest), MathF.Max(1, scratch.Count) * size * t.LineHeight);
    }

    public delegate float SpanMeasure(ReadOnlySpan<char> text);

    /// <summary>Greedy line breaking at spaces and line breaks; lines carry no trailing spaces.</summary>
    public static void Break(string text, float width, SpanMeasure measure, List<(int Start, int Length)> into)
    {
        into.Clear();
        int lineStart = 0;
        while (lineStart <= text.Length)
        {
            int newline = text.IndexOf('\n', lineStart);
            int paraEnd = newline < 0 ? text.Length : newline;
            BreakParagraph(text, lineStart, paraEnd, width, measure, into);
            if (newline < 0) break;
            lineStart = newline + 1;
        }
    }

    private static void BreakParagraph(string text, int start, int end, float width, SpanMeasure measure, List<(int, int)> into)
    {
        if (float.IsPositiveInfinity(width) || measure(text.AsSpan(start, end - start)) <= width)
        {
            into.Add((start, end - start));
            return;
        }
        int lineStart = start;
        while (lineStart < end)
        {
            // The last space (or the end) that still fits; a word too long for a line stands alone.
            int fit = -1;
            for (int i = lineStart + 1; i <= end; i++)
            {
                if (i < end && text[i] != ' ') continue;
                if (measure(text.AsSpan(lineStart, i - lineStart)) <= width) fit = i;
                else
                {
                    if (fit < 0) fit = i;
                    break;
                }
            }
            if (fit < 0) fit = end;
            into.Add((lineStart, fit - lineStart));
            lineStart = fit;
            while (lineStart < end && text[lineStart] == ' ') lineStart++;
        }
    }
}
