namespace Zantrel.Engine.Input;

/// <summary>
/// What the game wants of the system cursor; the desktop host applies it each frame. A locked
/// cursor stays put and hidden while the mouse still reports motion.
/// </summary>
public sealed class CursorState
{
    public bool Locked { get; set; }

    public bool Visible { get; set; } = true;
}
