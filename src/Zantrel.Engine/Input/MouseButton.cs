namespace Zantrel.Engine.Input;

/// <summary>Mouse buttons; the game's button 0 is <see cref="Left"/> and button 1 <see cref="Right"/>.</summary>
public enum MouseButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
    Back = 3,
    Forward = 4,
}
