using Zantrel.Engine.Maths;

namespace Zantrel.Engine.Input;

/// <summary>The named axes and buttons: what the player means, whichever device said it.</summary>
public sealed partial class InputSystem
{
    private static readonly string AxisList =
        string.Join(", ", AxisNames.Horizontal, AxisNames.Vertical, AxisNames.MouseX, AxisNames.MouseY, AxisNames.MouseScrollWheel);

    private static readonly string ButtonList =
        string.Join(", ", ButtonNames.MainTrigger, ButtonNames.TopTrigger, ButtonNames.WeaponLeft, ButtonNames.WeaponRight, ButtonNames.WeaponUp, ButtonNames.WeaponDown);

    /// <summary>
    /// A named axis (<see cref="AxisNames"/>). Keys make "Horizontal" and "Vertical" rise
    /// towards -1 or 1 at <see cref="AxisRise"/> a second and fall back at <see cref="AxisFall"/>;
    /// reversing jumps through zero at once. A controller's left stick wins when pushed further.
    /// "Mouse X" and "Mouse Y" are this frame's motion (of the mouse, or of the first touch while
    /// any finger is down), y up; they are not smoothed. Unknown names throw.
    /// </summary>
    public float Axis(string name) => name switch
    {
        AxisNames.Horizontal => Stronger(horizontal, Stick(PadAxis.LeftX)),
        AxisNames.Vertical => Stronger(vertical, Stick(PadAxis.LeftY)),
        AxisNames.MouseX => PointerMotion().X * MouseAxisPerPixel,
        AxisNames.MouseY => -PointerMotion().Y * MouseAxisPerPixel,
        AxisNames.MouseScrollWheel => Mouse.Wheel.Y * WheelAxisPerNotch,
        _ => throw new ArgumentException($"There is no input axis '{name}'; the axes are {AxisList}.", nameof(name)),
    };

    /// <summary>A named axis without smoothing: keys give -1, 0 or 1.</summary>
    public float AxisRaw(string name) => name switch
    {
        AxisNames.Horizontal => Stronger(KeyDirection(Key.RightArrow, Key.D, Key.LeftArrow, Key.A), Stick(PadAxis.LeftX)),
        AxisNames.Vertical => Stronger(KeyDirection(Key.UpArrow, Key.W, Key.DownArrow, Key.S), Stick(PadAxis.LeftY)),
        _ => Axis(name),
    };

    /// <summary>A named controller button (<see cref="ButtonNames"/>) is held on any controller.</summary>
    public bool Button(string name) => AnyPad(name, static (p, b) => p.Held(b));

    /// <summary>A named button went down this frame.</summary>
    public bool ButtonPressed(string name) => AnyPad(name, static (p, b) => p.Pressed(b));

    /// <summary>A named button came up this frame and nothing under the name is still held.</summary>
    public bool ButtonReleased(string name) => !Button(name) && AnyPad(name, static (p, b) => p.Released(b));

    private void UpdateAxes(float seconds)
    {
        horizontal = Smooth(horizontal, KeyDirection(Key.RightArrow, Key.D, Key.LeftArrow, Key.A), seconds);
        vertical = Smooth(vertical, KeyDirection(Key.UpArrow, Key.W, Key.DownArrow, Key.S), seconds);
    }

    private static float Smooth(float value, float target, float seconds)
    {
        if (target == 0f) return Scalar.MoveTowards(value, 0f, AxisFall * seconds);
        if (value != 0f && MathF.Sign(value) != MathF.Sign(target)) value = 0f;
        return Scalar.MoveTowards(value, target, AxisRise * seconds);
    }

    private float KeyDirection(Key plus, Key plus2, Key minus, Key minus2)
    {
        float v = 0f;
        if (Keyboard.Held(plus) || Keyboard.Held(plus2)) v += 1f;
        if (Keyboard.Held(minus) || Keyboard.Held(minus2)) v -= 1f;
        return v;
    }

    /// <summary>The strongest push on a stick axis over all controllers, with the dead zone taken out.</summary>
    private float Stick(PadAxis axis)
    {
        float best = 0f;
        foreach (var p in pads)
        {
            float v = p.Axis(axis);
            float a = MathF.Abs(v);
            if (a <= StickDeadZone) continue;
            v = MathF.Sign(v) * (a - StickDeadZone) / (1f - StickDeadZone);
            if (MathF.Abs(v) > MathF.Abs(best)) best = v;
        }
        return best;
    }

    private static float Stronger(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;

    private System.Numerics.Vector2 PointerMotion() => touches.Count > 0 ? touches[0].Delta : Mouse.Delta;

    private bool AnyPad(string name, Func<Pad, PadButton, bool> test)
    {
        (PadButton first, PadButton? second) = name switch
        {
            ButtonNames.MainTrigger => (PadButton.RightTrigger, PadButton.South),
            ButtonNames.TopTrigger => (PadButton.RightShoulder, (PadButton?)null),
            ButtonNames.WeaponLeft => (PadButton.DpadLeft, null),
            ButtonNames.WeaponRight => (PadButton.DpadRight, null),
            ButtonNames.WeaponUp => (PadButton.DpadUp, null),
            ButtonNames.WeaponDown => (PadButton.DpadDown, null),
            _ => throw new ArgumentException($"There is no input button '{name}'; the buttons are {ButtonList}.", nameof(name)),
        };
        foreach (var p in pads)
            if (test(p, first) || (second is { } s && test(p, s))) return true;
        return false;
    }
}
