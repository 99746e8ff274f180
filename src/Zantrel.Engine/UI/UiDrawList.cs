using System.Numerics;

namespace Zantrel.Engine.UI;

/// <summary>
/// What the interface draws this frame, in pixels from the top left, back to front. The host
/// paints it; nothing here knows how. Clips nest: every <see cref="UiCommandKind.PushClip"/> is
/// matched by a <see cref="UiCommandKind.PopClip"/>, and a <see cref="UiCommandKind.Transform"/>
/// holds until the next one (world-space canvases draw through a projective matrix).
/// </summary>
public sealed class UiDrawList
{
    public List<UiCommand> Commands { get; } = [];

    /// <summary>The surface size in pixels the list was laid out for.</summary>
    public int Width { get; internal set; }

    public int Height { get; internal set; }

    public void Clear() => Commands.Clear();

    public void Add(in UiCommand command) => Commands.Add(command);
}

public enum UiCommandKind
{
    /// <summary>A rounded rectangle: filled with <see cref="UiCommand.Color"/>, edged with <see cref="UiCommand.StrokeColor"/> when <see cref="UiCommand.Stroke"/> is above zero.</summary>
    Rect,

    /// <summary>One line of text in the box (position, size); the box's height is the line height.</summary>
    Text,

    /// <summary>A picture by resource name, fitted to the box by <see cref="UiCommand.Fit"/> and cropped to <see cref="UiCommand.Fill"/> of its width.</summary>
    Image,

    /// <summary>A vector icon by name, drawn in the box's colour.</summary>
    Path,

    /// <summary>A soft shadow under a rounded rectangle; <see cref="UiCommand.Stroke"/> is the blur radius.</summary>
    Shadow,

    /// <summary>Clips what follows to a rounded rectangle, within any clip already pushed.</summary>
    PushClip,

    PopClip,

    /// <summary>From here on, positions are mapped by <see cref="UiCommand.Matrix"/> (row vectors, x y 1 to x' y' w').</summary>
    Transform,
}

public enum UiFontWeight { Regular = 400, Medium = 500, SemiBold = 600, Bold = 700 }

public enum UiImageFit
{
    Stretch,

    /// <summary>Whole picture inside the box, aspect kept.</summary>
    Contain,

    /// <summary>Box filled, aspect kept, the overflow cut away.</summary>
    Cover,
}

/// <summary>One shape of the interface. Colours are sRGB with straight alpha, already multiplied by group alpha.</summary>
public record struct UiCommand(UiCommandKind Kind, Vector2 Position, Vector2 Size, Vector4 Color, float Radius = 0f,
    string? Text = null, float FontSize = 0f, string? Resource = null)
{
    public float Stroke { get; set; }

    public Vector4 StrokeColor { get; set; }

    public UiFontWeight Weight { get; set; } = UiFontWeight.Regular;

    public UiImageFit Fit { get; set; }

    /// <summary>Part of an image's width shown, from the left, 0 to 1.</summary>
    public float Fill { get; set; } = 1f;

    public Matrix4x4 Matrix { get; set; } = Matrix4x4.Identity;
}
