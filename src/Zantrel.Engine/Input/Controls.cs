using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Input;

/// <summary>
/// The door onto the current runtime's input, for components:
/// <c>Controls.Pressed(Key.Space)</c>, <c>Controls.Mouse.Held(MouseButton.Right)</c>,
/// <c>Controls.Axis(AxisNames.MouseX)</c>, <c>Controls.Touches[0]</c>. Everything read here was
/// settled at the start of the frame and stays the same until the next.
/// </summary>
public static class Controls
{
    public static InputSystem Current => Runtime.Current.Input;

    public static MouseState Mouse => Current.Mouse;

    public static KeyboardState Keyboard => Current.Keyboard;

    public static ReadOnlySpan<Touch> Touches => Current.Touches;

    public static int TouchCount => Current.TouchCount;

    public static ReadOnlySpan<Pad> Pads => Current.Pads;

    public static Gyroscope Gyro => Current.Gyro;

    public static ScreenInfo Screen => Current.Screen;

    public static CursorState Cursor => Current.Cursor;

    public static bool Held(Key k) => Current.Keyboard.Held(k);

    /// <summary>The key went down this frame.</summary>
    public static bool Pressed(Key k) => Current.Keyboard.Pressed(k);

    /// <summary>The key came up this frame.</summary>
    public static bool Released(Key k) => Current.Keyboard.Released(k);

    /// <inheritdoc cref="InputSystem.Axis(string)"/>
    public static float Axis(string name) => Current.Axis(name);

    public static float AxisRaw(string name) => Current.AxisRaw(name);

    public static bool Button(string name) => Current.Button(name);

    public static bool ButtonPressed(string name) => Current.ButtonPressed(name);

    public static bool ButtonReleased(string name) => Current.ButtonReleased(name);
}
