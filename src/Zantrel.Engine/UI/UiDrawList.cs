using System.Numerics;

namespace Zantrel.Engine.UI;

/// <summary>
/// What the interface draws this frame, in pixels from the top left, back to front. The host
/// paints it; nothing here knows how.
/// </summary>
public sealed class UiDrawList
{
    public List<UiCommand> Commands { get; } = [];

    public void Clear() => Commands.Clear();
}

public enum UiCommandKind { Rect, Text, Image, Path }

/// <summary>One shape of the interface.</summary>
public record struct UiCommand(UiCommandKind Kind, Vector2 Position, Vector2 Size, Vector4 Color, float Radius = 0f,
    string? Text = null, float FontSize = 0f, string? Resource = null);
