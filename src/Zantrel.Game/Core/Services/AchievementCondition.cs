namespace Zantrel.Game.Core.Services;

/// <summary>What a tracker waits for.</summary>
public enum AchievementCondition
{
    /// <summary>A part it listens to comes fully off, not blown off.</summary>
    Disassemble = 0,
    TriggerEnter = 1,
    LinkedCrash = 2,
    CameraEnter = 3,
    LinkedTouch = 4,
    CollisionEnter = 5,
}
