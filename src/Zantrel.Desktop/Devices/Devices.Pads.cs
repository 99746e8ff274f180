/*
 * Opens and closes game controllers as they come and go, and turns their sticks, triggers, buttons
 * and gyroscope into input events. Handle calls in here for controller events, and axis moves are
 * queued at once. Gyroscope samples are instead folded into one attitude, which PostGyro queues at
 * most once per Update. One controller at a time feeds that attitude: the first whose sensor could
 * be enabled, and after its removal another that still has the sensor on.
 */
using System.Numerics;
using SDL;
using Zantrel.Engine.Input;

namespace Zantrel.Desktop.Devices;

/// <summary>Game controllers, and the gyroscope of the first one that has one.</summary>
public sealed unsafe partial class Devices
{
    /// <summary>
    /// Open handles by id, kept as nint because a pointer type cannot be a generic argument.
    /// </summary>
    private readonly Dictionary<SDL_JoystickID, nint> pads = [];
    /// <summary>
    /// The controller whose gyroscope is in use; 0 means none.
    /// </summary>
    private SDL_JoystickID gyroPad;
    private Quaternion attitude = Gyroscope.Upright;
    private Vector3 rate;
    /// <summary>
    /// Sensor time of the last sample in nanoseconds; 0 means the next sample has nothing to
    /// measure from.
    /// </summary>
    private ulong lastSample;
    /// <summary>
    /// True while there is something PostGyro has not yet queued.
    /// </summary>
    private bool gyroFresh;

    private void OpenPad(SDL_JoystickID id)
    {
        // A repeated arrival is ignored, which keeps one open handle and one PadConnected event
        // per id.
        if (pads.ContainsKey(id)) return;
        var pad = SDL3.SDL_OpenGamepad(id);
        if (pad == null)
        {
            Engine.Scenes.Runtime.CurrentOrNull?.Log.Warning($"A game controller could not be opened: {SDL3.SDL_GetError()}");
            return;
        }
        pads[id] = (nint)pad;
        // True only if the sensor exists and could be switched on; ClosePad later asks for that
        // same enabled state when it looks for a successor.
        bool gyro = SDL3.SDL_GamepadHasSensor(pad, SDL_SensorType.SDL_SENSOR_GYRO) && SDL3.SDL_SetGamepadSensorEnabled(pad, SDL_SensorType.SDL_SENSOR_GYRO, true);
        input.Enqueue(InputEvent.PadConnected((long)id, SDL3.SDL_GetGamepadName(pad) ?? "Controller", gyro));
        if (gyro && gyroPad == 0) UseGyroOf(id);
    }

    private void ClosePad(SDL_JoystickID id)
    {
        // Removing first keeps the closed handle out of the search below; an id that was never
        // opened queues nothing.
        if (!pads.Remove(id, out nint pad)) return;
        SDL3.SDL_CloseGamepad((SDL_Gamepad*)pad);
        input.Enqueue(InputEvent.PadDisconnected((long)id));
        if (id != gyroPad) return;
        gyroPad = 0;
        foreach (var (other, p) in pads)
        {
            if (!SDL3.SDL_GamepadSensorEnabled((SDL_Gamepad*)p, SDL_SensorType.SDL_SENSOR_GYRO)) continue;
            UseGyroOf(other);
            return;
        }
        // No controller can take over, so a pending sample is dropped; otherwise PostGyro would
        // report motion after the removal event.
        gyroFresh = false;
        input.Enqueue(InputEvent.GyroscopeRemoved());
    }

    private void CloseAllPads()
    {
        foreach (var pad in pads.Values) SDL3.SDL_CloseGamepad((SDL_Gamepad*)pad);
        pads.Clear();
    }

    /// <summary>A controller reports only rates, so its attitude starts as held upright and is integrated from there.</summary>
    private void UseGyroOf(SDL_JoystickID id)
    {
        gyroPad = id;
        attitude = Gyroscope.Upright;
        rate = Vector3.Zero;
        lastSample = 0;
        gyroFresh = true;
    }

    private void GyroSample(in SDL_GamepadSensorEvent s)
    {
        // Samples from other controllers or other sensors would corrupt the attitude.
        if (s.which != gyroPad || s.sensor != (int)SDL_SensorType.SDL_SENSOR_GYRO) return;
        rate = new Vector3(s.data[0], s.data[1], s.data[2]);
        // Sensor clocks are in nanoseconds; a gap longer than a tenth of a second is a pause, not motion.
        double seconds = lastSample == 0 ? 0 : (s.sensor_timestamp - lastSample) * 1e-9;
        lastSample = s.sensor_timestamp;
        // Samples 4,000,000 ns apart integrate 0.004 s; a gap of 0.15 s leaves the attitude alone,
        // though the new rate still counts.
        if (seconds is > 0 and < 0.1) attitude = Gyroscope.Integrate(attitude, rate, (float)seconds);
        gyroFresh = true;
    }

    /// <summary>
    /// Several samples between two frames become one event, with the attitude built from them and
    /// the latest rate.
    /// </summary>
    private void PostGyro()
    {
        if (!gyroFresh) return;
        gyroFresh = false;
        input.Enqueue(InputEvent.Gyroscope(attitude, rate));
    }

    private void PadAxisMoved(in SDL_GamepadAxisEvent a)
    {
        // The raw range is -32768 to 32767, so the lowest value gives slightly less than -1; the
        // clamp at the end trims it.
        float v = a.value / 32767f;
        PadAxis? axis = (SDL_GamepadAxis)a.axis switch
        {
            SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTX => PadAxis.LeftX,
            SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTY => PadAxis.LeftY,
            SDL_GamepadAxis.SDL_GAMEPAD_AXIS_RIGHTX => PadAxis.RightX,
            SDL_GamepadAxis.SDL_GAMEPAD_AXIS_RIGHTY => PadAxis.RightY,
            SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFT_TRIGGER => PadAxis.LeftTrigger,
            SDL_GamepadAxis.SDL_GAMEPAD_AXIS_RIGHT_TRIGGER => PadAxis.RightTrigger,
            _ => null,
        };
        if (axis is not { } known) return;
        // The system counts stick y downwards; the engine counts it up, away from the player.
        if (known is PadAxis.LeftY or PadAxis.RightY) v = -v;
        input.Enqueue(InputEvent.PadAxis((long)a.which, known, Math.Clamp(v, -1f, 1f)));
    }

    /// <summary>
    /// Buttons the engine has no name for give null, and Handle then queues nothing.
    /// </summary>
    private static PadButton? PadButtonOf(SDL_GamepadButton b) => b switch
    {
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH => PadButton.South,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_EAST => PadButton.East,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_WEST => PadButton.West,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_NORTH => PadButton.North,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_BACK => PadButton.Back,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_GUIDE => PadButton.Guide,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_START => PadButton.Start,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_LEFT_STICK => PadButton.LeftStick,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_RIGHT_STICK => PadButton.RightStick,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_LEFT_SHOULDER => PadButton.LeftShoulder,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_RIGHT_SHOULDER => PadButton.RightShoulder,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_UP => PadButton.DpadUp,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_DOWN => PadButton.DpadDown,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_LEFT => PadButton.DpadLeft,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_RIGHT => PadButton.DpadRight,
        _ => null,
    };
}
