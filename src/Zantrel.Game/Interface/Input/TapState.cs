using System.Numerics;
using Zantrel.Engine.Input;

namespace Zantrel.Game.Interface.Input;

/// <summary>
/// What a tap detector remembers between frames. One lives on each run for each detector, so
/// runs never share a half-finished tap. Positions are pixels; only distances between them count.
/// </summary>
public sealed class TapState
{
    /// <summary>A release this many pixels (times the scale) or more from its press is no tap.</summary>
    public const float TapRadius = 10f;

    /// <summary>Real seconds within which a second tap near the first makes a double tap.</summary>
    public const float DoubleTapSeconds = 0.5f;

    public Vector2 touchBeganPos;
    /// <summary>The tap distance of the press being followed, pixels: the radius times the scale it began with.</summary>
    public float pressRadius = TapRadius;
    public Vector2 touchEndedPos;
    /// <summary>0 none, 1 single tap, 2 double tap: the last evaluated release, kept until the next one or a reset.</summary>
    public int tapCount;
    /// <summary>Where the last single tap began: the first half of a possible double tap.</summary>
    public Vector2 tapPos1;
    /// <summary>Real seconds since start-up of that single tap.</summary>
    public float tapTime1;
    /// <summary>0 idle, 1 following a press.</summary>
    public int trackingState;
    public long lastUpdateFrame;
    /// <summary>The press's phase as the controllers see it; <see cref="TouchPhase.Canceled"/> means no press.</summary>
    public TouchPhase touchPhase = TouchPhase.Canceled;

    /// <summary>Starts following a press that went down at <paramref name="at"/>.</summary>
    public void Begin(Vector2 at, float scale)
    {
        touchBeganPos = at;
        pressRadius = TapRadius * scale;
        trackingState = 1;
    }

    /// <summary>
    /// Whether a pointer at <paramref name="at"/> has left the press's tap distance: from then on
    /// the press is a drag, and its release no tap.
    /// </summary>
    public bool MovedPastTap(Vector2 at) => Vector2.Distance(at, touchBeganPos) >= pressRadius;

    /// <summary>Decides what a release at <paramref name="at"/> was, at <paramref name="now"/> real seconds.</summary>
    public void EvaluateRelease(Vector2 at, float now)
    {
        float r = pressRadius;
        touchEndedPos = at;
        if (MovedPastTap(at))
        {
            tapCount = 0;
            return;
        }
        tapCount = 1;
        if (Vector2.Distance(touchEndedPos, tapPos1) < r && now - tapTime1 < DoubleTapSeconds)
        {
            // A third quick tap starts a new pair rather than counting three.
            tapCount = 2;
            tapPos1 = Vector2.Zero;
            tapTime1 = 0f;
        }
        else
        {
            tapPos1 = touchBeganPos;
            tapTime1 = now;
        }
    }
}
