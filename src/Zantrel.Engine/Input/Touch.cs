using System.Numerics;

namespace Zantrel.Engine.Input;

/// <summary>
/// One finger on the screen as it stands this frame. Positions are pixels from the top left, y
/// down; <see cref="ScreenInfo.YUp(Vector2)"/> turns them to y up.
/// </summary>
/// <param name="Id">The finger's id, the same every frame from the press to the lift.</param>
/// <param name="Position">Where the finger is now.</param>
/// <param name="Delta">Pixels moved this frame.</param>
/// <param name="DeltaTime">
/// Real seconds over which <paramref name="Delta"/> was gathered: this frame's length when the
/// finger moved, else the last such value. Never zero after the first frame unless the clock stood
/// still, so the position a frame ago is <c>Position - Delta</c>.
/// </param>
/// <param name="Phase">What happened to it this frame.</param>
/// <param name="StartPosition">Where the finger went down.</param>
public readonly record struct Touch(long Id, Vector2 Position, Vector2 Delta, float DeltaTime, TouchPhase Phase, Vector2 StartPosition)
{
    /// <summary>Still on the screen this frame (began, moved or stationary).</summary>
    public bool IsDown => Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;
}
