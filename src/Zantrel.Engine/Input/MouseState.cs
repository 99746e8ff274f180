using System.Numerics;

namespace Zantrel.Engine.Input;

/// <summary>
/// The mouse this frame. <see cref="Position"/> is in pixels from the top left with y down, the
/// way the window and the interface measure; <see cref="PositionYUp"/> is the same point from the
/// bottom left. Motion keeps being reported while the cursor is locked.
/// </summary>
public sealed class MouseState
{
    private readonly ScreenInfo screen;

    internal MouseState(ScreenInfo screen) => this.screen = screen;

    internal ButtonSet Buttons { get; } = new(5);

    public Vector2 Position { get; internal set; }

    public Vector2 PositionYUp => screen.YUp(Position);

    /// <summary>Pixels moved this frame, y down.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Wheel notches this frame: y positive when rolled away from the player.</summary>
    public Vector2 Wheel { get; internal set; }

    public bool Held(MouseButton b) => Buttons.Held((int)b);

    /// <summary>Went down this frame.</summary>
    public bool Pressed(MouseButton b) => Buttons.Pressed((int)b);

    /// <summary>Came up this frame.</summary>
    public bool Released(MouseButton b) => Buttons.Released((int)b);

    public bool AnyHeld => Buttons.AnyHeld;
}
