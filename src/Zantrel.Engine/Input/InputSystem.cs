using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Input;

/// <summary>
/// The run's input. Devices, scripts and tests feed one queue of <see cref="InputEvent"/>s,
/// from any thread; at the start of each frame the queue is drained, in order, into the state
/// that components read for the rest of the frame (through <see cref="Controls"/>).
/// <para>
/// A control changes at most once a frame. When an event would undo a change already made this
/// frame (a release after a press, a lift after a touch began), draining stops there and the rest
/// waits for the next frame, in order. So a click whose press and release arrive together shows
/// as pressed in one frame and released in the next, however slow the frames are, and the first
/// frame of a touch always carries the exact point where the finger went down.
/// </para>
/// </summary>
public sealed partial class InputSystem
{
    /// <summary>The "Mouse X" and "Mouse Y" axes per pixel of motion.</summary>
    public const float MouseAxisPerPixel = 0.1f;

    /// <summary>The "Mouse ScrollWheel" axis per wheel notch.</summary>
    public const float WheelAxisPerNotch = 0.1f;

    /// <summary>Units per second at which a key-driven axis rises towards a held direction.</summary>
    public const float AxisRise = 3f;

    /// <summary>Units per second at which a key-driven axis falls back to zero once let go.</summary>
    public const float AxisFall = 3f;

    /// <summary>Stick travel ignored around the centre, so a worn stick does not drift.</summary>
    public const float StickDeadZone = 0.19f;

    private readonly Runtime runtime;
    private readonly Lock gate = new();
    private List<InputEvent> incoming = [];
    private List<InputEvent> taken = [];
    private readonly List<InputEvent> waiting = [];
    private readonly List<Touch> touches = [];
    private readonly List<Pad> pads = [];
    private readonly StringBuilder typed = new();
    private bool mouseSeen;
    private float horizontal, vertical;

    internal InputSystem(Runtime runtime)
    {
        this.runtime = runtime;
        Mouse = new MouseState(Screen);
    }

    public ScreenInfo Screen { get; } = new();

    public MouseState Mouse { get; }

    public KeyboardState Keyboard { get; } = new();

    public Gyroscope Gyro { get; } = new();

    public CursorState Cursor { get; } = new();

    /// <summary>This frame's touches in the order their fingers went down; ended ones stay for the frame they ended in.</summary>
    public ReadOnlySpan<Touch> Touches => CollectionsMarshal.AsSpan(touches);

    public int TouchCount => touches.Count;

    /// <summary>Connected controllers, in the order they were plugged in.</summary>
    public ReadOnlySpan<Pad> Pads => CollectionsMarshal.AsSpan(pads);

    /// <summary>Events held back for a later frame because their control already changed in this one.</summary>
    public int WaitingCount => waiting.Count;

    public bool TryGetTouch(long id, out Touch touch)
    {
        int i = IndexOfTouch(id);
        touch = i >= 0 ? touches[i] : default;
        return i >= 0;
    }

    /// <summary>Queues an event for the next frame. Safe from any thread.</summary>
    public void Enqueue(in InputEvent e)
    {
        lock (gate) incoming.Add(e);
    }

    /// <summary>Queues events for the next frame, in order. Safe from any thread.</summary>
    public void Enqueue(ReadOnlySpan<InputEvent> events)
    {
        lock (gate) incoming.AddRange(events);
    }

    /// <summary>Turns the queued events into this frame's state.</summary>
    internal void BeginFrame()
    {
        NewFrame();
        lock (gate) (incoming, taken) = (taken, incoming);
        waiting.AddRange(taken);
        taken.Clear();
        int applied = 0;
        while (applied < waiting.Count && Apply(waiting[applied])) applied++;
        waiting.RemoveRange(0, applied);
        Keyboard.Text = typed.Length == 0 ? "" : typed.ToString();
        UpdateAxes(runtime.Clock.RealDelta);
    }

    private void NewFrame()
    {
        Mouse.Delta = Vector2.Zero;
        Mouse.Wheel = Vector2.Zero;
        Mouse.Buttons.NewFrame();
        Keyboard.Keys.NewFrame();
        typed.Clear();
        touches.RemoveAll(static t => !t.IsDown);
        for (int i = 0; i < touches.Count; i++)
            touches[i] = touches[i] with { Phase = TouchPhase.Stationary, Delta = Vector2.Zero };
        pads.RemoveAll(static p => !p.Connected);
        foreach (var p in pads) p.Buttons.NewFrame();
    }

    /// <summary>Applies one event; false when it must wait for the next frame.</summary>
    private bool Apply(in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.MouseMoved:
                // Motion after a press or release waits for the next frame, so the frame of the
                // change sees the pointer where it happened: on a slow frame a click and the drag
                // that follows would otherwise pick, or tap, wherever the drag had got to.
                if (Mouse.Buttons.AnyChanged) return false;
                var delta = e.HasDelta ? e.Delta : mouseSeen ? e.Position - Mouse.Position : Vector2.Zero;
                Mouse.Delta += delta;
                Mouse.Position = e.Position;
                mouseSeen = true;
                return true;
            case InputEventKind.MouseButton:
                if (!Mouse.Buttons.Set(e.Code, e.Down)) return false;
                Mouse.Position = e.Position;
                mouseSeen = true;
                return true;
            case InputEventKind.Wheel:
                Mouse.Wheel += e.Delta;
                return true;
            case InputEventKind.Key:
                return Keyboard.Keys.Set(e.Code, e.Down);
            case InputEventKind.Text:
                typed.Append(e.Text);
                return true;
            case InputEventKind.TouchBegan:
                return TouchBegan(e.Id, e.Position);
            case InputEventKind.TouchMoved:
                return TouchMoved(e.Id, e.Position);
            case InputEventKind.TouchEnded:
                return TouchLifted(e.Id, e.Position, TouchPhase.Ended);
            case InputEventKind.TouchCanceled:
                return TouchLifted(e.Id, e.Position, TouchPhase.Canceled);
            case InputEventKind.PadConnected:
                if (FindPad(e.Id) is { } again) again.Connected = true;
                else pads.Add(new Pad(e.Id, e.Text ?? "", e.Down));
                return true;
            case InputEventKind.PadDisconnected:
                if (FindPad(e.Id) is not { } gone) return true;
                if (gone.Buttons.ReleaseWouldClash()) return false;
                gone.LetGo();
                gone.Connected = false;
                return true;
            case InputEventKind.PadButton:
                return FindPad(e.Id) is not { Connected: true } pad || pad.Buttons.Set(e.Code, e.Down);
            case InputEventKind.PadAxis:
                return FindPad(e.Id) is not { Connected: true } moved || moved.SetAxis((PadAxis)e.Code, e.Value);
            case InputEventKind.Gyroscope:
                Gyro.Available = true;
                Gyro.Attitude = e.Attitude;
                Gyro.RotationRate = e.Rate;
                return true;
            case InputEventKind.GyroscopeRemoved:
                Gyro.Available = false;
                Gyro.RotationRate = Vector3.Zero;
                return true;
            case InputEventKind.FocusLost:
                return LetGoOfEverything();
            case InputEventKind.Screen:
                Screen.Width = Math.Max(1, (int)e.Position.X);
                Screen.Height = Math.Max(1, (int)e.Position.Y);
                Screen.PixelScale = e.Value > 0 ? e.Value : 1f;
                Screen.Dpi = e.Value2 > 0 ? e.Value2 : 96f * Screen.PixelScale;
                return true;
            default:
                return true;
        }
    }

    private bool TouchBegan(long id, Vector2 at)
    {
        int i = IndexOfTouch(id);
        if (i >= 0) return touches[i].IsDown && TouchMoved(id, at);
        touches.Add(new Touch(id, at, Vector2.Zero, runtime.Clock.RealDelta, TouchPhase.Began, at));
        return true;
    }

    private bool TouchMoved(long id, Vector2 at)
    {
        int i = IndexOfTouch(id);
        if (i < 0 || !touches[i].IsDown) return true;
        var t = touches[i];
        if (t.Phase == TouchPhase.Began) return false;
        if (at == t.Position) return true;
        touches[i] = t with { Position = at, Delta = t.Delta + at - t.Position, DeltaTime = runtime.Clock.RealDelta, Phase = TouchPhase.Moved };
        return true;
    }

    private bool TouchLifted(long id, Vector2 at, TouchPhase phase)
    {
        int i = IndexOfTouch(id);
        if (i < 0 || !touches[i].IsDown) return true;
        var t = touches[i];
        if (t.Phase == TouchPhase.Began) return false;
        touches[i] = t with { Position = at, Delta = t.Delta + at - t.Position, Phase = phase };
        return true;
    }

    private bool LetGoOfEverything()
    {
        if (Mouse.Buttons.ReleaseWouldClash() || Keyboard.Keys.ReleaseWouldClash()) return false;
        foreach (var t in touches)
            if (t.Phase == TouchPhase.Began) return false;
        foreach (var p in pads)
            if (p.Buttons.ReleaseWouldClash()) return false;
        Mouse.Buttons.ReleaseAll();
        Keyboard.Keys.ReleaseAll();
        foreach (var p in pads) p.LetGo();
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].IsDown) touches[i] = touches[i] with { Phase = TouchPhase.Canceled };
        return true;
    }

    private int IndexOfTouch(long id)
    {
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].Id == id) return i;
        return -1;
    }

    private Pad? FindPad(long id)
    {
        foreach (var p in pads)
            if (p.Id == id) return p;
        return null;
    }
}
