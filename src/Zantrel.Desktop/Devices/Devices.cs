/*
 * Translates SDL events into engine input events and keeps what that needs: the known window, its
 * pixel size and density, and the focus and cursor state. Handle takes events one by one and
 * mostly calls Meet before converting a position, so the density of a newly seen window is known
 * in time. Update is meant to run after a frame's events; it looks for a window if none is known,
 * posts the gyroscope and applies the cursor. Events go into the InputSystem given to the
 * constructor, whose cursor wishes are read back from there.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using SDL;
using Zantrel.Engine.Input;
using Zantrel.Engine.Scenes;

namespace Zantrel.Desktop.Devices;

/// <summary>
/// Turns the window's device events into the engine's input queue: mouse, wheel, keys, typed
/// text, fingers, game controllers and their gyroscopes, and the window's size and density.
/// Positions become pixels of the drawable area, y down, so they agree with what is drawn on a
/// high-density display too. Main thread only, like the events themselves.
/// </summary>
public sealed unsafe partial class Devices : IDisposable
{
    /// <summary>
    /// Used for both start and quit, so the two stay balanced.
    /// </summary>
    private const SDL_InitFlags Subsystems = SDL_InitFlags.SDL_INIT_GAMEPAD | SDL_InitFlags.SDL_INIT_SENSOR;

    private readonly InputSystem input;
    private readonly bool subsystemsStarted;
    /// <summary>
    /// The window last seen in an event or found by FindWindow; 0 until there is one.
    /// </summary>
    private SDL_WindowID window;
    /// <summary>
    /// The last state sent to the engine. The zero size differs from any real window, so the first
    /// successful refresh queues a Screen event.
    /// </summary>
    private (int Width, int Height, float Density, float Dpi) screen = (0, 0, 1f, 96f);
    /// <summary>
    /// Keeps FocusLost from being queued twice for one loss.
    /// </summary>
    private bool focused = true;
    /// <summary>
    /// The cursor state last passed to SDL, compared with the game's wish in ApplyCursor.
    /// </summary>
    private bool cursorLocked;
    private bool cursorVisible = true;

    public Devices(InputSystem input)
    {
        this.input = input;
        // Failure costs only controllers and sensors; Handle goes on translating mouse, keys and
        // fingers.
        subsystemsStarted = SDL3.SDL_InitSubSystem(Subsystems);
        if (!subsystemsStarted)
            Runtime.CurrentOrNull?.Log.Warning($"Game controllers and sensors are unavailable: {SDL3.SDL_GetError()}");
    }

    /// <summary>Called by the window for every event it takes from the system.</summary>
    public void Handle(in SDL_Event e)
    {
        switch ((SDL_EventType)e.type)
        {
            case SDL_EventType.SDL_EVENT_MOUSE_MOTION:
                // SDL also reports touches as a made-up mouse; the finger events already cover
                // them, so these copies are dropped here and in the two cases below.
                if (e.motion.which == SDL3.SDL_TOUCH_MOUSEID) return;
                Meet(e.motion.windowID);
                input.Enqueue(InputEvent.MouseMoved(Pixels(e.motion.x, e.motion.y), Pixels(e.motion.xrel, e.motion.yrel)));
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN or SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP:
                if (e.button.which == SDL3.SDL_TOUCH_MOUSEID || ButtonOf(e.button.button) is not { } button) return;
                Meet(e.button.windowID);
                // A click or key shows that the window has focus even if no focus event came, so
                // the next loss is reported again.
                focused = true;
                input.Enqueue(InputEvent.MouseButton(button, e.button.down, Pixels(e.button.x, e.button.y)));
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_WHEEL:
                if (e.wheel.which == SDL3.SDL_TOUCH_MOUSEID) return;
                // With a flipped wheel SDL reverses the signs; this turns them back, so one
                // direction has one sign on every system.
                float flip = e.wheel.direction == SDL_MouseWheelDirection.SDL_MOUSEWHEEL_FLIPPED ? -1f : 1f;
                input.Enqueue(InputEvent.Wheel(new Vector2(e.wheel.x, e.wheel.y) * flip));
                break;
            case SDL_EventType.SDL_EVENT_KEY_DOWN or SDL_EventType.SDL_EVENT_KEY_UP:
                // The scancode is cast straight to Key, so the numbers in Key must equal SDL's
                // scancodes. Codes with no Key member are dropped on the next line.
                var key = (Key)(int)e.key.scancode;
                // Only repeated presses are filtered; releases pass, so a held key can be let go.
                if ((e.key.down && e.key.repeat) || key == Key.None || !Enum.IsDefined(key)) return;
                Meet(e.key.windowID);
                focused = true;
                input.Enqueue(InputEvent.Key(key, e.key.down));
                break;
            case SDL_EventType.SDL_EVENT_TEXT_INPUT:
                // Null or empty text queues nothing. SDL sends these events only after text input
                // was started for the window, which Meet does.
                if (Marshal.PtrToStringUTF8((nint)e.text.text) is { Length: > 0 } text) input.Enqueue(InputEvent.Typed(text));
                break;
            case SDL_EventType.SDL_EVENT_FINGER_DOWN:
            case SDL_EventType.SDL_EVENT_FINGER_MOTION:
            case SDL_EventType.SDL_EVENT_FINGER_UP:
            case SDL_EventType.SDL_EVENT_FINGER_CANCELED:
                Finger(e.tfinger);
                break;
            case SDL_EventType.SDL_EVENT_GAMEPAD_ADDED:
                OpenPad(e.gdevice.which);
                break;
            case SDL_EventType.SDL_EVENT_GAMEPAD_REMOVED:
                ClosePad(e.gdevice.which);
                break;
            case SDL_EventType.SDL_EVENT_GAMEPAD_BUTTON_DOWN or SDL_EventType.SDL_EVENT_GAMEPAD_BUTTON_UP:
                if (PadButtonOf((SDL_GamepadButton)e.gbutton.button) is { } padButton)
                    input.Enqueue(InputEvent.PadButton((long)e.gbutton.which, padButton, e.gbutton.down));
                break;
            case SDL_EventType.SDL_EVENT_GAMEPAD_AXIS_MOTION:
                PadAxisMoved(e.gaxis);
                break;
            case SDL_EventType.SDL_EVENT_GAMEPAD_SENSOR_UPDATE:
                GyroSample(e.gsensor);
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST:
                FocusLost();
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_GAINED:
                focused = true;
                Meet(e.window.windowID);
                break;
            // Resizes, moves and display changes land here. The two focus events are matched above
            // and do not reach this range.
            case >= SDL_EventType.SDL_EVENT_WINDOW_FIRST and <= SDL_EventType.SDL_EVENT_WINDOW_LAST:
                Meet(e.window.windowID);
                RefreshScreen();
                break;
        }
    }

    /// <summary>Once a frame, after the events: passes on what arrives as a stream (the gyroscope) and applies the game's cursor wishes.</summary>
    public void Update()
    {
        // Covers a start in which no event has yet named a window; ApplyCursor below needs one.
        if (window == 0) FindWindow();
        PostGyro();
        ApplyCursor();
    }

    /// <summary>The window lost focus: whatever is held is released.</summary>
    public void FocusLost()
    {
        // Both Handle and outside callers can report the loss; only the first report after focus
        // was held is queued.
        if (!focused) return;
        focused = false;
        input.Enqueue(InputEvent.FocusLost());
    }

    public void Dispose()
    {
        // Controllers are closed while the subsystem that owns their handles is still running.
        CloseAllPads();
        if (subsystemsStarted) SDL3.SDL_QuitSubSystem(Subsystems);
    }

    // ---- Window and screen ----------------------------------------------------------------------

    /// <summary>Window points to drawable pixels.</summary>
    private Vector2 Pixels(float x, float y) => new Vector2(x, y) * screen.Density;

    /// <summary>
    /// Adopts a window when its id is new: text input is switched on for it, and the screen is read
    /// at once so that Pixels uses its density for the very event that named it. An id of 0 means
    /// the event belongs to no window.
    /// </summary>
    private void Meet(SDL_WindowID id)
    {
        if (id == 0 || id == window) return;
        window = id;
        var w = SDL3.SDL_GetWindowFromID(id);
        if (w != null) SDL3.SDL_StartTextInput(w);
        RefreshScreen();
    }

    /// <summary>
    /// Tries the window with keyboard focus, then the one under the mouse, then the first in SDL's
    /// list. If there is none, the id stays 0 and Update tries again next frame.
    /// </summary>
    private void FindWindow()
    {
        var w = SDL3.SDL_GetKeyboardFocus();
        if (w == null) w = SDL3.SDL_GetMouseFocus();
        if (w == null)
        {
            int count;
            var all = SDL3.SDL_GetWindows(&count);
            if (all != null && count > 0) w = all[0];
            // SDL hands over the list itself, not the windows in it, so only the list is freed.
            SDL3.SDL_free(all);
        }
        if (w != null) Meet(SDL3.SDL_GetWindowID(w));
    }

    private void RefreshScreen()
    {
        var w = SDL3.SDL_GetWindowFromID(window);
        if (w == null) return;
        int width, height;
        if (!SDL3.SDL_GetWindowSizeInPixels(w, &width, &height)) return;
        // Density and scale come back as 0 on failure and are then taken as 1. A display scale of
        // 2 gives 96 * 2 = 192 dpi.
        float density = SDL3.SDL_GetWindowPixelDensity(w);
        float scale = SDL3.SDL_GetWindowDisplayScale(w);
        (int Width, int Height, float Density, float Dpi) now = (width, height, density > 0 ? density : 1f, 96f * (scale > 0 ? scale : 1f));
        // Many window events change none of these numbers; comparing the whole tuple keeps them
        // out of the queue.
        if (now == screen) return;
        screen = now;
        input.Enqueue(InputEvent.Screen(now.Width, now.Height, now.Density, now.Dpi));
    }

    private void ApplyCursor()
    {
        var w = SDL3.SDL_GetWindowFromID(window);
        // Without a window the remembered state stays as it was, so the wish is applied once a
        // window is known.
        if (w == null) return;
        if (input.Cursor.Locked != cursorLocked)
        {
            cursorLocked = input.Cursor.Locked;
            SDL3.SDL_SetWindowRelativeMouseMode(w, cursorLocked);
        }
        if (input.Cursor.Visible != cursorVisible)
        {
            cursorVisible = input.Cursor.Visible;
            if (cursorVisible) SDL3.SDL_ShowCursor();
            else SDL3.SDL_HideCursor();
        }
    }

    // ---- Fingers --------------------------------------------------------------------------------

    private void Finger(in SDL_TouchFingerEvent f)
    {
        // Fingers that the system made up from the mouse would count the mouse twice.
        if (f.touchID == SDL3.SDL_MOUSE_TOUCHID) return;
        Meet(f.windowID);
        // Finger positions run from 0 to 1 across the window, so they are scaled by the pixel size
        // and need no density: (0.5, 0.25) on 1920 by 1080 is (960, 270).
        var at = new Vector2(f.x * screen.Width, f.y * screen.Height);
        long id = (long)f.fingerID;
        input.Enqueue((SDL_EventType)f.type switch
        {
            SDL_EventType.SDL_EVENT_FINGER_DOWN => InputEvent.TouchBegan(id, at),
            SDL_EventType.SDL_EVENT_FINGER_MOTION => InputEvent.TouchMoved(id, at),
            SDL_EventType.SDL_EVENT_FINGER_UP => InputEvent.TouchEnded(id, at),
            _ => InputEvent.TouchCanceled(id, at),
        });
    }

    /// <summary>
    /// SDL numbers mouse buttons from 1, with the middle before the right; any further button gives
    /// null and is ignored by Handle.
    /// </summary>
    private static MouseButton? ButtonOf(byte sdlButton) => sdlButton switch
    {
        1 => MouseButton.Left,
        2 => MouseButton.Middle,
        3 => MouseButton.Right,
        4 => MouseButton.Back,
        5 => MouseButton.Forward,
        _ => null,
    };
}
