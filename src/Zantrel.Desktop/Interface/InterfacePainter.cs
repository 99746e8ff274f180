using System.Numerics;
using SkiaSharp;
using Zantrel.Engine.Content;
using Zantrel.Engine.UI;

namespace Zantrel.Desktop.Interface;

/// <summary>
/// Paints the interface's draw list into premultiplied RGBA pixels, top row first, anti-aliased.
/// Text is set in the interface's typeface (<see cref="Fonts"/>, which is also the measure layout
/// should use); icons are the vector set of <see cref="InterfaceIcons"/>; pictures are named
/// resources, given with <c>SetPicture</c> or read as PNG files from <see cref="PictureFolder"/>.
/// Main thread only.
/// </summary>
public sealed class InterfacePainter : IDisposable
{
    private readonly Dictionary<string, (SKPath Path, bool Filled)[]?> icons = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SKImage?> pictures = new(StringComparer.Ordinal);
    private PictureFolder? pictureFolder;
    private readonly SKPaint fill = new() { IsAntialias = true, Style = SKPaintStyle.Fill };
    private readonly SKPaint stroke = new() { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
    private readonly SKPaint image = new() { IsAntialias = true };
    private readonly Dictionary<int, SKMaskFilter> blurs = [];

    public InterfacePainter(string family = "Inter") => Fonts = new InterfaceFonts(family);

    public InterfaceFonts Fonts { get; }

    /// <summary>Where pictures not given in code are looked for; a name that leads out of it is no picture.</summary>
    public string? PictureFolder
    {
        get => pictureFolder?.Root;
        set => pictureFolder = value == null ? null : new PictureFolder(value);
    }

    /// <summary>Gives a picture by name; the painter keeps it until replaced or disposed.</summary>
    public void SetPicture(string name, SKImage picture)
    {
        if (pictures.TryGetValue(name, out var old)) old?.Dispose();
        pictures[name] = picture;
    }

    /// <summary>Gives a picture from straight-alpha RGBA pixels, top row first.</summary>
    public void SetPicture(string name, int width, int height, ReadOnlySpan<byte> rgba)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var data = SKData.CreateCopy(rgba);
        SetPicture(name, SKImage.FromPixels(info, data, width * 4));
    }

    /// <summary>Paints <paramref name="list"/> into <paramref name="rgba"/> (width x height x 4 bytes); returns false when nothing was drawn.</summary>
    public unsafe bool Paint(UiDrawList list, int width, int height, Span<byte> rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4) return false;
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        fixed (byte* pixels = rgba)
        {
            using var surface = SKSurface.Create(info, (IntPtr)pixels, width * 4);
            if (surface == null) return false;
            var canvas = surface.Canvas;
            canvas.Clear(SKColors.Transparent);
            if (list.Commands.Count == 0) return false;
            Paint(list, canvas);
            canvas.Flush();
        }
        return true;
    }

    /// <summary>Paints onto a canvas of the caller's, over what it holds.</summary>
    public void Paint(UiDrawList list, SKCanvas canvas)
    {
        int saved = canvas.Save();
        var baseMatrix = canvas.TotalMatrix;
        foreach (var c in list.Commands)
        {
            switch (c.Kind)
            {
                case UiCommandKind.Rect: Rect(canvas, c); break;
                case UiCommandKind.Shadow: Shadow(canvas, c); break;
                case UiCommandKind.Text: Text(canvas, c); break;
                case UiCommandKind.Path: Icon(canvas, c); break;
                case UiCommandKind.Image: Picture(canvas, c); break;
                case UiCommandKind.PushClip:
                    canvas.Save();
                    canvas.ClipRoundRect(new SKRoundRect(Box(c), c.Radius), SKClipOperation.Intersect, antialias: true);
                    break;
                case UiCommandKind.PopClip:
                    if (canvas.SaveCount > saved + 1) canvas.Restore();
                    break;
                case UiCommandKind.Transform:
                    canvas.SetMatrix(baseMatrix.PreConcat(ToSkia(c.Matrix)));
                    break;
            }
        }
        canvas.RestoreToCount(saved);
    }

    private static SKRect Box(in UiCommand c) => SKRect.Create(c.Position.X, c.Position.Y, c.Size.X, c.Size.Y);

    private static SKColor Color(Vector4 c) => new(
        (byte)Math.Clamp(c.X * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.Y * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(c.Z * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.W * 255f + 0.5f, 0, 255));

    private static SKMatrix ToSkia(Matrix4x4 m) => new(m.M11, m.M21, m.M31, m.M12, m.M22, m.M32, m.M13, m.M23, m.M33);

    private void Rect(SKCanvas canvas, in UiCommand c)
    {
        var box = Box(c);
        float r = MathF.Min(c.Radius, MathF.Min(box.Width, box.Height) / 2);
        if (c.Color.W > 0)
        {
            fill.Color = Color(c.Color);
            canvas.DrawRoundRect(box, r, r, fill);
        }
        if (c.Stroke > 0 && c.StrokeColor.W > 0)
        {
            // The edge lies inside the box, so it never grows the shape.
            float h = c.Stroke / 2;
            var inner = SKRect.Inflate(box, -h, -h);
            stroke.Color = Color(c.StrokeColor);
            stroke.StrokeWidth = c.Stroke;
            canvas.DrawRoundRect(inner, MathF.Max(0, r - h), MathF.Max(0, r - h), stroke);
        }
    }

    private void Shadow(SKCanvas canvas, in UiCommand c)
    {
        int key = (int)MathF.Round(c.Stroke * 4);
        if (!blurs.TryGetValue(key, out var blur)) blurs[key] = blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, MathF.Max(0.1f, key / 4f / 2f));
        fill.Color = Color(c.Color);
        fill.MaskFilter = blur;
        var box = Box(c);
        float r = MathF.Min(c.Radius, MathF.Min(box.Width, box.Height) / 2);
        canvas.DrawRoundRect(box, r, r, fill);
        fill.MaskFilter = null;
    }

    private void Text(SKCanvas canvas, in UiCommand c)
    {
        if (string.IsNullOrEmpty(c.Text) || c.FontSize <= 0) return;
        var font = Fonts.Font(c.Weight, c.FontSize);
        var m = font.Metrics;
        // Centre the face's ascent-to-descent band in the line box.
        float band = m.Descent - m.Ascent;
        float baseline = c.Position.Y + (c.Size.Y - band) / 2 - m.Ascent;
        fill.Color = Color(c.Color);
        canvas.DrawText(c.Text, c.Position.X, baseline, SKTextAlign.Left, font, fill);
    }

    private void Icon(SKCanvas canvas, in UiCommand c)
    {
        var name = c.Resource ?? "";
        if (!icons.TryGetValue(name, out var parts)) icons[name] = parts = InterfaceIcons.Build(name);
        if (parts == null)
        {
            // An unknown icon shows as a quiet dot rather than nothing, so the gap is noticed.
            fill.Color = Color(c.Color with { W = c.Color.W * 0.4f });
            canvas.DrawCircle(c.Position.X + c.Size.X / 2, c.Position.Y + c.Size.Y / 2, MathF.Min(c.Size.X, c.Size.Y) / 6, fill);
            return;
        }
        float s = MathF.Min(c.Size.X, c.Size.Y) / InterfaceIcons.Grid;
        canvas.Save();
        canvas.Translate(c.Position.X + (c.Size.X - InterfaceIcons.Grid * s) / 2, c.Position.Y + (c.Size.Y - InterfaceIcons.Grid * s) / 2);
        canvas.Scale(s);
        var color = Color(c.Color);
        stroke.Color = color;
        // Below about 1.3 pixels a line starts to look grey; small icons keep a visible weight.
        stroke.StrokeWidth = MathF.Max(InterfaceIcons.Stroke, 1.3f / s);
        fill.Color = color;
        foreach (var (path, filled) in parts)
        {
            if (filled) canvas.DrawPath(path, fill);
            canvas.DrawPath(path, stroke);
        }
        canvas.Restore();
    }

    private void Picture(SKCanvas canvas, in UiCommand c)
    {
        var name = c.Resource ?? "";
        if (!pictures.TryGetValue(name, out var picture)) pictures[name] = picture = Load(name);
        var box = Box(c);
        canvas.Save();
        if (c.Fill < 1) canvas.ClipRect(SKRect.Create(box.Left, box.Top, box.Width * Math.Clamp(c.Fill, 0, 1), box.Height));
        if (c.Radius > 0) canvas.ClipRoundRect(new SKRoundRect(box, c.Radius), SKClipOperation.Intersect, antialias: true);
        if (picture == null)
        {
            // A missing picture leaves a soft placeholder of the same shape.
            fill.Color = Color(new Vector4(1, 1, 1, 0.08f * c.Color.W));
            canvas.DrawRect(box, fill);
        }
        else
        {
            var dest = Fit(box, picture.Width, picture.Height, c.Fit);
            image.Color = SKColors.White.WithAlpha((byte)Math.Clamp(c.Color.W * 255 + 0.5f, 0, 255));
            bool tinted = c.Color.X < 0.999f || c.Color.Y < 0.999f || c.Color.Z < 0.999f;
            image.ColorFilter = tinted ? SKColorFilter.CreateBlendMode(Color(c.Color with { W = 1 }), SKBlendMode.Modulate) : null;
            canvas.DrawImage(picture, dest, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), image);
            image.ColorFilter?.Dispose();
            image.ColorFilter = null;
        }
        canvas.Restore();
    }

    private static SKRect Fit(SKRect box, int w, int h, UiImageFit fit)
    {
        if (fit == UiImageFit.Stretch || w <= 0 || h <= 0) return box;
        float sx = box.Width / w, sy = box.Height / h;
        float s = fit == UiImageFit.Cover ? MathF.Max(sx, sy) : MathF.Min(sx, sy);
        float dw = w * s, dh = h * s;
        return SKRect.Create(box.MidX - dw / 2, box.MidY - dh / 2, dw, dh);
    }

    internal SKImage? Load(string name)
    {
        if (pictureFolder?.Resolve(name, out _) is not { } path) return null;
        return File.Exists(path) ? SKImage.FromEncodedData(path) : null;
    }

    public void Dispose()
    {
        foreach (var parts in icons.Values)
            if (parts != null)
                foreach (var (p, _) in parts) p.Dispose();
        foreach (var p in pictures.Values) p?.Dispose();
        foreach (var b in blurs.Values) b.Dispose();
        icons.Clear();
        pictures.Clear();
        blurs.Clear();
        fill.Dispose();
        stroke.Dispose();
        image.Dispose();
        Fonts.Dispose();
    }
}
