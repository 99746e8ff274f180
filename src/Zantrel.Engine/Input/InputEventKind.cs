/*
 * Selects the branch by which InputSystem.Apply turns an event into state.
 */
namespace Zantrel.Engine.Input;

/// <summary>What an <see cref="InputEvent"/> reports.</summary>
public enum InputEventKind : byte
{
    MouseMoved,
    MouseButton,
    Wheel,
    Key,
    Text,
    TouchBegan,
    TouchMoved,
    TouchEnded,
    TouchCanceled,
    /// <summary>
    /// Down here carries whether the pad has a gyroscope.
    /// </summary>
    PadConnected,
    PadDisconnected,
    PadButton,
    PadAxis,
    Gyroscope,
    GyroscopeRemoved,
    FocusLost,
    Screen,
}
