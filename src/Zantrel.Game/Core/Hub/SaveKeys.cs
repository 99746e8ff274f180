/*
 * Fixes the text under which each stored field of the save is kept, so that loading, saving and
 * the joining in RecordMerge meet at the same entry.
 */
namespace Zantrel.Game.Core.Hub;

/// <summary>The keys of the preferences store that hold the save. They outlive any build: never rename one.</summary>
public static class SaveKeys
{
    public const string Version = "Version";
    /// <summary>
    /// RecordMerge.Install gives this key and the next two a join rule, so a write combines with
    /// the disk copy: scores 5, 0 and 3, 7 become 5, 7.
    /// </summary>
    public const string HiScores = "HiScores";
    /// <summary>
    /// The shorter time wins the join, and 0 or NaN counts as no time: 0 against 42.5 gives 42.5.
    /// </summary>
    public const string BestTimes = "BestTimes";
    public const string LevelsCompleted = "LevelsCompleted";
    public const string SoundOn = "SoundOn";
    public const string MasterVolume = "MasterVolume";
    public const string ViewingMode3D = "ViewingMode3D";
    public const string GuideDots3D = "GuideDots3D";
    public const string ShowCameraLookHelp = "ShowCameraLookHelp";
    public const string FocusOnSelected = "FocusOnSelected";
    public const string GraphicsQuality = "GraphicsQuality";
    public const string SlowMotion = "SlowMotion";
    public const string MovementSpeed = "MovementSpeed";
    public const string TurningSpeed = "TurningSpeed";
    public const string CustomAntialiasing = "CustomAntialiasing";
    public const string CustomMSAA = "CustomMSAA";
    public const string CustomSSAO = "CustomSSAO";
    public const string CustomAutoExposure = "CustomAutoExposure";
    public const string CustomBloom = "CustomBloom";
    public const string CustomHDRToneMapping = "CustomHDRToneMapping";
    public const string WeaponButtons = "WeaponButtons";
}
