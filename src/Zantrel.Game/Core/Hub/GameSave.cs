namespace Zantrel.Game.Core.Hub;

/// <summary>
/// The player's settings and per-level records as the game holds them in memory. The hub fills it
/// from the preferences store once at start and writes through to the store on change; fields
/// without a store key last for the current run only. Defaults here are those of a fresh record,
/// which are not always those a fresh store loads as (see <see cref="GameManager"/>).
/// </summary>
public sealed class GameSave
{
    /// <summary>The save layout this build writes.</summary>
    public const int VERSION = 2;

    public int version;

    /// <summary>High score per level, 0 when none.</summary>
    public int[] hiScores = [];

    /// <summary>Best completion time per level in seconds; +infinity when none.</summary>
    public float[] bestTimes = [];

    public bool[] levelsCompleted = [];

    /// <summary>Music on.</summary>
    public bool soundOn = true;

    /// <summary>Stereo viewing: 0 wiggle, 1 cross-eye, 2 parallel, 3 side by side, 4 phone VR.</summary>
    public int viewingMode3d;

    public bool guideDots3d = true;
    public bool showCameraLookHelp = true;
    public bool focusOnSelected = true;

    /// <summary>Graphics preset 0 to 4, or 99 for custom switches.</summary>
    public int graphicsQuality = 2;

    /// <summary>Time scale a bomb slows the game to, 0 to 1.</summary>
    public float slowMotion = 1f;

    /// <summary>This run only.</summary>
    public bool fullScreen = true;

    /// <summary>Camera movement speed, raw; ten times this is metres per second.</summary>
    public float movementSpeed = 0.1f;

    public int touchPadMovement = -1;
    public int toolGripMode = -1;

    public int customAntialiasing = 1;

    /// <summary>Multisampling level of the custom preset.</summary>
    public int customMSAA = 2;

    public int customSSAO = 1;
    public int customAutoExposure;
    public int customBloom = 1;
    public int customHDRToneMapping = 1;

    /// <summary>The tool bar's layout.</summary>
    public int[] weaponButtons = [];

    /// <summary>0 headphones, 1 speakers; this run only.</summary>
    public int speakerMode;

    /// <summary>0 to 1.</summary>
    public float masterVolume = 1f;

    /// <summary>VR movement: 0 by head, 1 by controller; this run only.</summary>
    public int movementMode;

    /// <summary>Camera turning speed, raw; ten times this is the shown multiplier.</summary>
    public float turningSpeed = 0.1f;

    /// <summary>VR player height in metres; this run only.</summary>
    public float playerHeight = 1.68f;

    /// <summary>VR full-body display; this run only.</summary>
    public bool fullBody = true;
}
