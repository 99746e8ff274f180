using System.Numerics;

namespace Zantrel.Engine.Input;

/// <summary>
/// The drawable area as the host reports it. Without a host (tests, headless runs) it is
/// 1280 x 720 pixels at 96 dots per inch.
/// </summary>
public sealed class ScreenInfo
{
    /// <summary>Width in pixels.</summary>
    public int Width { get; internal set; } = 1280;

    /// <summary>Height in pixels.</summary>
    public int Height { get; internal set; } = 720;

    /// <summary>Pixels per window point: 1 on most desktops, 2 on a high-density display.</summary>
    public float PixelScale { get; internal set; } = 1f;

    /// <summary>Dots per inch; desktops report 96 times the display's scale.</summary>
    public float Dpi { get; internal set; } = 96f;

    public bool IsLandscape => Width > Height;

    /// <summary>A position from the top left (y down) measured from the bottom left instead, or back.</summary>
    public Vector2 YUp(Vector2 p) => new(p.X, Height - p.Y);
}
