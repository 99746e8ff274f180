using System.Globalization;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.UI;
using Zantrel.Game.Core.Hub;
using Zantrel.Game.Core.Services;

namespace Zantrel.Game.Interface.Screens;

/// <summary>
/// The word that an achievement was had: with no achievement service to show it, the level says so
/// itself for a few seconds, the first time in the run that each is had. Finishing the level is an
/// achievement too, and the completion panel already says that.
/// </summary>
public sealed partial class LevelUI
{
    /// <summary>Real seconds the achievement notice stays up.</summary>
    public const float AchievementNoticeSeconds = 5f;

    /// <summary>The line that tells of an achievement had, its words in a text under it.</summary>
    public SceneObject? achievementNotice;

    private int unlocksSeen = -1;
    private Routine? achievementHiding;

    private void UpdateAchievementNotice()
    {
        var achievements = AchievementManager.For(Runtime);
        if (achievements.Unlocks == unlocksSeen) return;
        // What was had before the level opened is not news here.
        bool fresh = unlocksSeen >= 0;
        unlocksSeen = achievements.Unlocks;
        if (!fresh || achievements.LastUnlocked is not { } name || name.StartsWith(GameManager.CompletedAchievement, StringComparison.Ordinal)) return;
        if (achievementNotice?.Transform.Find("Words/Name")?.Object.Get<Text>() is not { } words) return;
        words.text = Title(name);
        StopRoutine(achievementHiding);
        Show(achievementNotice, true);
        achievementHiding = StartRoutine(HideAfter(achievementNotice, AchievementNoticeSeconds));
    }

    /// <summary>An achievement's name as the player reads it: "TOILET" is "Toilet", "Fire alarm silenced" stays as it is.</summary>
    public static string Title(string name)
    {
        if (name.Any(char.IsLower)) return name;
        string words = name.Replace('_', ' ').ToLowerInvariant();
        return words.Length == 0 ? words : char.ToUpper(words[0], CultureInfo.InvariantCulture) + words[1..];
    }
}
