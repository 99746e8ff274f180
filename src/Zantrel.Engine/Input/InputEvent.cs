using System.Numerics;

namespace Zantrel.Engine.Input;

/// <summary>
/// One thing a device reported, as a value: devices, scripts and tests make them with the
/// factory methods and queue them with <see cref="InputSystem.Enqueue(in InputEvent)"/>.
/// Positions are pixels from the window's top left, y down.
/// </summary>
public readonly struct InputEvent
{
    public InputEventKind Kind { get; private init; }

    /// <summary>Pointer or finger position in pixels; for <see cref="InputEventKind.Screen"/> the size in pixels.</summary>
    public Vector2 Position { get; private init; }

    /// <summary>Mouse motion in pixels, or wheel motion in notches (y positive away from the player, x to the right).</summary>
    public Vector2 Delta { get; private init; }

    /// <summary>False when a mouse move leaves its motion to be measured from the last position.</summary>
    public bool HasDelta { get; private init; }

    /// <summary>Finger or controller id.</summary>
    public long Id { get; private init; }

    /// <summary>The <see cref="Key"/>, <see cref="MouseButton"/>, <see cref="PadButton"/> or <see cref="PadAxis"/>, as a number.</summary>
    public int Code { get; private init; }

    /// <summary>A key or button went down (true) or up (false); a connected controller has a gyroscope.</summary>
    public bool Down { get; private init; }

    /// <summary>An axis value; for a screen event the pixel scale.</summary>
    public float Value { get; private init; }

    /// <summary>For a screen event, dots per inch.</summary>
    public float Value2 { get; private init; }

    /// <summary>Gyroscope attitude.</summary>
    public Quaternion Attitude { get; private init; }

    /// <summary>Gyroscope rotation rate in radians per second about the device's own axes.</summary>
    public Vector3 Rate { get; private init; }

    /// <summary>Typed text, or a controller's name.</summary>
    public string? Text { get; private init; }

    public static InputEvent MouseMoved(Vector2 position, Vector2 delta) =>
        new() { Kind = InputEventKind.MouseMoved, Position = position, Delta = delta, HasDelta = true };

    /// <summary>A move whose motion is the distance from the last known position.</summary>
    public static InputEvent MouseMoved(Vector2 position) => new() { Kind = InputEventKind.MouseMoved, Position = position };

    public static InputEvent MouseButton(MouseButton button, bool down, Vector2 position) =>
        new() { Kind = InputEventKind.MouseButton, Code = (int)button, Down = down, Position = position };

    /// <summary>Wheel motion in notches: y positive when rolled away from the player.</summary>
    public static InputEvent Wheel(Vector2 notches) => new() { Kind = InputEventKind.Wheel, Delta = notches };

    public static InputEvent Key(Key key, bool down) => new() { Kind = InputEventKind.Key, Code = (int)key, Down = down };

    public static InputEvent Typed(string text) => new() { Kind = InputEventKind.Text, Text = text };

    public static InputEvent TouchBegan(long finger, Vector2 position) => Finger(InputEventKind.TouchBegan, finger, position);

    public static InputEvent TouchMoved(long finger, Vector2 position) => Finger(InputEventKind.TouchMoved, finger, position);

    public static InputEvent TouchEnded(long finger, Vector2 position) => Finger(InputEventKind.TouchEnded, finger, position);

    public static InputEvent TouchCanceled(long finger, Vector2 position) => Finger(InputEventKind.TouchCanceled, finger, position);

    public static InputEvent PadConnected(long pad, string name, bool hasGyroscope) =>
        new() { Kind = InputEventKind.PadConnected, Id = pad, Text = name, Down = hasGyroscope };

    public static InputEvent PadDisconnected(long pad) => new() { Kind = InputEventKind.PadDisconnected, Id = pad };

    public static InputEvent PadButton(long pad, PadButton button, bool down) =>
        new() { Kind = InputEventKind.PadButton, Id = pad, Code = (int)button, Down = down };

    /// <summary>An axis's new value, in the ranges of <see cref="Input.PadAxis"/>.</summary>
    public static InputEvent PadAxis(long pad, PadAxis axis, float value) =>
        new() { Kind = InputEventKind.PadAxis, Id = pad, Code = (int)axis, Value = value };

    /// <summary>The gyroscope's attitude and rotation rate (see <see cref="Gyroscope"/> for the frame).</summary>
    public static InputEvent Gyroscope(Quaternion attitude, Vector3 rate) =>
        new() { Kind = InputEventKind.Gyroscope, Attitude = attitude, Rate = rate };

    /// <summary>The device that carried the gyroscope went away.</summary>
    public static InputEvent GyroscopeRemoved() => new() { Kind = InputEventKind.GyroscopeRemoved };

    /// <summary>The window lost focus: everything held is let go.</summary>
    public static InputEvent FocusLost() => new() { Kind = InputEventKind.FocusLost };

    /// <summary>The drawable size in pixels, pixels per window point, and dots per inch.</summary>
    public static InputEvent Screen(int width, int height, float pixelScale, float dpi) =>
        new() { Kind = InputEventKind.Screen, Position = new Vector2(width, height), Value = pixelScale, Value2 = dpi };

    private static InputEvent Finger(InputEventKind kind, long finger, Vector2 position) =>
        new() { Kind = kind, Id = finger, Position = position };

    public override string ToString() => Kind switch
    {
        InputEventKind.Key => $"Key {(Key)Code} {(Down ? "down" : "up")}",
        InputEventKind.MouseButton => $"Mouse {(Input.MouseButton)Code} {(Down ? "down" : "up")} at {Position}",
        InputEventKind.PadButton => $"Pad {Id} {(Input.PadButton)Code} {(Down ? "down" : "up")}",
        _ => $"{Kind} {Id} {Position}",
    };
}
