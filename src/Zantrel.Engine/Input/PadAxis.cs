namespace Zantrel.Engine.Input;

/// <summary>
/// Game controller axes. Sticks run -1..1 with x to the right and y up (pushing a stick away
/// from the player is positive); triggers run 0..1.
/// </summary>
public enum PadAxis
{
    LeftX,
    LeftY,
    RightX,
    RightY,
    LeftTrigger,
    RightTrigger,
}
