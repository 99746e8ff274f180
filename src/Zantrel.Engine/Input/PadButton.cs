namespace Zantrel.Engine.Input;

/// <summary>
/// Game controller buttons by position: <see cref="South"/> is the lowest face button whatever
/// its label. The two triggers are analogue axes that also count as buttons while pulled past
/// half way, so a trigger can be pressed and released like any button.
/// </summary>
public enum PadButton
{
    South,
    East,
    West,
    North,
    Back,
    Guide,
    Start,
    LeftStick,
    RightStick,
    LeftShoulder,
    RightShoulder,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
    LeftTrigger,
    RightTrigger,
}
