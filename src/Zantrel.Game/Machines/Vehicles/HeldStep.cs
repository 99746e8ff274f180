using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Machines.Vehicles;

/// <summary>
/// A control step that a held button adds once a frame (a steering wheel turned further each
/// frame by how long its arrow has been held), given as it is at 60 frames a second. Scaled by
/// the frame's real length, the control handles the same at 30, 60 or 120 frames a second: the
/// angle it reaches after a second held is the same. A stalled frame counts as the engine's
/// longest, so a hitch does not throw the control to its limit.
/// </summary>
public static class HeldStep
{
    /// <summary>The frame length the steps are given for, seconds.</summary>
    public const float ReferenceFrame = 1f / 60f;

    /// <summary>This frame's share of a step given for a frame of <see cref="ReferenceFrame"/>.</summary>
    public static float ThisFrame(float step) => step * (MathF.Min(Time.RealDelta, RunClock.MaxDelta) / ReferenceFrame);
}
