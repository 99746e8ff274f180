using System.Numerics;

namespace Zantrel.Game.Interface.Camera;

/// <summary>A rectangle of the interface in pixels from the top left of the screen, y down.</summary>
public readonly record struct GuiRect(float X, float Y, float Width, float Height)
{
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>Edges at the left and top count as inside, those at the right and bottom do not.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;
}
