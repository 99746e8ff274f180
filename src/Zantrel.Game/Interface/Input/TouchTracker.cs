using Zantrel.Engine.Input;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Interface.Input;

/// <summary>
/// Tells whether a single finger has just tapped once or twice. A second finger, a cancelled
/// touch or a slide of 10 pixels (times the scale) is no tap. Readers test a tap together with
/// the release itself: a touch that has just ended while <see cref="GetTapCount()"/> is 1 or 2.
/// </summary>
public static class TouchTracker
{
    private sealed class Tracker
    {
        public readonly TapState State = new();
    }

    /// <summary>The current run's state.</summary>
    public static TapState State => Runtime.Current.Single<Tracker>().State;

    public static int GetTapCount() => State.tapCount;

    /// <summary>The same count; the touch does not matter, one finger is followed at a time.</summary>
    public static int GetTapCount(Touch touch) => State.tapCount;

    public static void Reset() => State.tapCount = 0;

    /// <summary>
    /// Follows this frame's touches. Only the first call in a frame acts, so the level screen and
    /// the camera may both call it and the first one's scale sets the tap radius.
    /// </summary>
    public static void UpdateTapCount(float scale)
    {
        var s = State;
        long frame = Time.Frame;
        if (s.lastUpdateFrame == frame) return;
        var touches = Controls.Touches;
        if (s.trackingState == 1)
        {
            if (touches.Length == 1 && touches[0].Phase == TouchPhase.Ended)
            {
                s.EvaluateRelease(touches[0].Position, Time.RealNow);
                s.trackingState = 0;
            }
            else if (touches.Length != 1 || touches[0].Phase == TouchPhase.Canceled) s.trackingState = 0;
        }
        if (s.trackingState == 0 && touches.Length == 1 && touches[0].Phase == TouchPhase.Began)
        {
            s.Begin(touches[0].Position, scale);
        }
        s.lastUpdateFrame = frame;
    }
}
