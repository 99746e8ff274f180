using System.Numerics;

namespace Zantrel.Engine.UI;

/// <summary>
/// Turns an element's shapes into draw commands: rectangles given in the element's frame are mapped
/// through its scales onto the canvas and then onto the surface, and colours pick up the alpha
/// of the canvas groups above.
/// </summary>
public sealed class UiDrawContext
{
    private readonly UiSystem ui;
    private UiDrawList list = null!;
    private Canvas canvas = null!;
    private UiMap map;

    internal UiDrawContext(UiSystem ui) => this.ui = ui;

    public Theme Theme => ui.Theme;

    public ITextMeasure Measure => ui.TextMeasure;

    /// <summary>Alpha multiplied into every colour: the canvas groups' product.</summary>
    public float Alpha { get; private set; } = 1f;

    /// <summary>Surface pixels per unit of the element's frame (canvas scale times the scales above).</summary>
    public float PixelScale => canvas.ScaleFactor * MathF.Sqrt(MathF.Abs(map.Scale.X * map.Scale.Y));

    /// <summary>Seconds since the last frame, for hover and press fades.</summary>
    public float Delta => ui.RealDelta;

    internal void Begin(UiDrawList into, Canvas c)
    {
        list = into;
        canvas = c;
    }

    internal void Enter(RectTransform element)
    {
        map = element.Map;
        Alpha = element.GroupAlpha;
    }

    /// <summary>Maps a rectangle of the element's frame to the surface: top left corner and size.</summary>
    public (Vector2 Position, Vector2 Size) ToSurface(UiRect r)
    {
        UiRect c = map.Apply(r);
        Vector2 topLeft = canvas.CanvasToSurface(new Vector2(c.X, c.YMax));
        return (topLeft, c.Size * canvas.ScaleFactor);
    }

    /// <summary>A colour through the default material, then faded by the groups above.</summary>
    private Vector4 Fade(Vector4 color, bool fill = false)
    {
        Vector4 c = ui.DefaultMaterial.Apply(color, fill);
        return c with { W = c.W * Alpha };
    }

    public void Rect(UiRect r, Vector4 color, float radius, float stroke = 0f, Vector4 strokeColor = default)
    {
        if (color.W * Alpha <= 0.002f && (stroke <= 0 || strokeColor.W * Alpha <= 0.002f)) return;
        var (p, s) = ToSurface(r);
        float k = PixelScale;
        list.Add(new UiCommand(UiCommandKind.Rect, p, s, Fade(color, fill: true), radius * k)
        {
            Stroke = stroke * k,
            StrokeColor = Fade(strokeColor),
        });
    }

    public void Shadow(UiRect r, float radius, float blur, Vector4 color)
    {
        if (color.W * Alpha <= 0.002f) return;
        var (p, s) = ToSurface(r);
        float k = PixelScale;
        list.Add(new UiCommand(UiCommandKind.Shadow, p, s, Fade(color), radius * k) { Stroke = blur * k });
    }

    /// <summary>One line of text whose box is <paramref name="box"/>; the box's height is taken as the line height.</summary>
    public void TextLine(string text, UiRect box, float fontSize, UiFontWeight weight, Vector4 color)
    {
        if (text.Length == 0 || color.W * Alpha <= 0.002f) return;
        var (p, s) = ToSurface(box);
        list.Add(new UiCommand(UiCommandKind.Text, p, s, Fade(color), 0f, text, fontSize * PixelScale) { Weight = weight });
    }

    /// <summary>Width of a line in the element's frame units, measured at the size it will be painted.</summary>
    public float TextWidth(ReadOnlySpan<char> text, float fontSize, UiFontWeight weight)
    {
        float k = PixelScale;
        return k <= 0 ? 0 : Measure.Width(text, fontSize * k, weight) / k;
    }

    public void Icon(string name, UiRect box, Vector4 color)
    {
        if (name.Length == 0 || color.W * Alpha <= 0.002f) return;
        var (p, s) = ToSurface(box);
        list.Add(new UiCommand(UiCommandKind.Path, p, s, Fade(color), Resource: name));
    }

    public void Picture(string name, UiRect box, Vector4 tint, UiImageFit fit, float radius = 0f, float fill = 1f)
    {
        if (name.Length == 0 || tint.W * Alpha <= 0.002f) return;
        var (p, s) = ToSurface(box);
        list.Add(new UiCommand(UiCommandKind.Image, p, s, Fade(tint), radius * PixelScale, Resource: name) { Fit = fit, Fill = fill });
    }

    internal void PushClip(UiRect canvasRect, float radius)
    {
        Vector2 topLeft = canvas.CanvasToSurface(new Vector2(canvasRect.X, canvasRect.YMax));
        list.Add(new UiCommand(UiCommandKind.PushClip, topLeft, canvasRect.Size * canvas.ScaleFactor, Vector4.One, radius * canvas.ScaleFactor));
    }

    internal void PopClip() => list.Add(new UiCommand(UiCommandKind.PopClip, default, default, default));

    internal void SetTransform(Matrix4x4 m) => list.Add(new UiCommand(UiCommandKind.Transform, default, default, default) { Matrix = m });
}
