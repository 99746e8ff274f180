namespace Zantrel.Game.Core.Services;

/// <summary>What a tracker does when its condition is met.</summary>
public enum AchievementAction
{
    /// <summary>Unlock the named achievement.</summary>
    Achieve = 0,

    /// <summary>Add one to the named statistic.</summary>
    Increment = 1,
}
