namespace Zantrel.Engine.Input;

/// <summary>Where a touch is in its life during this frame.</summary>
public enum TouchPhase
{
    /// <summary>The finger went down this frame.</summary>
    Began = 0,

    /// <summary>It moved this frame.</summary>
    Moved = 1,

    /// <summary>It is down and did not move this frame.</summary>
    Stationary = 2,

    /// <summary>It lifted this frame; the touch is gone next frame.</summary>
    Ended = 3,

    /// <summary>The system took it away (focus lost, a gesture of its own); gone next frame.</summary>
    Canceled = 4,
}
