using Zantrel.Engine.Input;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Interface.Input;

/// <summary>
/// Follows the left mouse button (and a stylus the platform reports as a mouse): whether it has
/// just tapped once or twice, and the phase of the press, which the controllers use as the mouse's
/// press state. Began and Ended each last one frame; Canceled means no press.
/// </summary>
/// <remarks>
/// The frame's mouse state stands in for the interface's pointer events: a press, a release or a
/// drag of the left button is one event, and anything else that happens while a press is followed
/// (a finger touching down, another button) interrupts it without a tap.
/// </remarks>
public static class StylusTracker
{
    private sealed class Tracker
    {
        public readonly TapState State = new();
    }

    public static TapState State => Runtime.Current.Single<Tracker>().State;

    public static int GetTapCount() => State.tapCount;

    public static TouchPhase Phase => State.touchPhase;

    public static bool IsValidTouchPhase() => State.touchPhase != TouchPhase.Canceled;

    /// <summary>Uses up the tap, so it acts once.</summary>
    public static void Reset()
    {
        State.tapCount = 0;
        State.touchPhase = TouchPhase.Canceled;
    }

    /// <summary>Follows this frame's mouse; only the first call in a frame acts.</summary>
    public static void UpdateTapCount(float scale)
    {
        var s = State;
        long frame = Time.Frame;
        if (s.lastUpdateFrame == frame) return;
        s.lastUpdateFrame = frame;
        if (s.touchPhase == TouchPhase.Ended)
        {
            s.tapCount = 0;
            s.touchPhase = TouchPhase.Canceled;
        }
        if (s.touchPhase == TouchPhase.Began)
        {
            s.tapCount = 0;
            s.touchPhase = TouchPhase.Moved;
        }

        var mouse = Controls.Mouse;
        bool touching = Controls.TouchCount > 0;
        // A release nobody saw (the press started a level, which was loading when the button came
        // up) ends the press without a tap; else every later move of the free mouse is a drag.
        if (s.trackingState == 1 && !mouse.Held(MouseButton.Left) && !mouse.Pressed(MouseButton.Left) && !mouse.Released(MouseButton.Left))
        {
            s.touchPhase = TouchPhase.Canceled;
            s.trackingState = 0;
            return;
        }
        bool down = mouse.Pressed(MouseButton.Left);
        bool up = mouse.Released(MouseButton.Left);
        bool drag = !down && !up && mouse.Held(MouseButton.Left) && mouse.Delta != default;
        bool other = mouse.Pressed(MouseButton.Right) || mouse.Released(MouseButton.Right)
                     || mouse.Pressed(MouseButton.Middle) || mouse.Released(MouseButton.Middle);
        if (!down && !up && !drag && !other && !(touching && s.trackingState == 1)) return;

        if (s.trackingState == 0)
        {
            if (!touching && down)
            {
                s.touchPhase = TouchPhase.Began;
                s.Begin(mouse.Position, scale);
            }
            return;
        }
        if (!touching && up && !other)
        {
            s.touchPhase = TouchPhase.Ended;
            s.EvaluateRelease(mouse.Position, Time.RealNow);
            s.trackingState = 0;
        }
        else if (!touching && (down || drag) && !other)
        {
            if (drag) s.touchPhase = TouchPhase.Moved;
        }
        else
        {
            s.touchPhase = TouchPhase.Ended;
            s.trackingState = 0;
        }
    }
}
