using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Core.Services;

/// <summary>
/// Where gameplay reports achievements, statistics and leaderboard scores. No achievement service
/// is connected: an unlock is logged, statistics stay invalid so increments change nothing, and
/// leaderboard posts are dropped. A service would attach behind these calls and take the names as
/// they stand. One manager per run, on an object kept across scenes, made on first use.
/// </summary>
public sealed class AchievementManager : Component
{
    public const string ObjectName = "AchievementManager";

    /// <summary>Boards by name; nothing adds to them while no service is connected.</summary>
    private readonly Dictionary<string, Leaderboard> leaderboards = [];

    /// <summary>The achievements had in this run, each once.</summary>
    private readonly HashSet<string> unlocked = [];

    private bool requestedStats;
    private bool statsValid;
    private bool storeStats;
    private int totalScrewsCount;
    private int totalPartsCount;
    private int totalBombCount;

    /// <summary>A leaderboard entry as a service would report it.</summary>
    public sealed class Leaderboard(string name, int score)
    {
        public string name = name;
        public int score = score;
        public bool valid;
    }

    /// <summary>The manager of the current run, made on first use.</summary>
    public static AchievementManager Instance => For(Runtime.Current);

    /// <summary>The manager of <paramref name="runtime"/>, made on first use.</summary>
    public static AchievementManager For(Runtime runtime)
    {
        var slot = runtime.Single<Slot>();
        if (slot.manager is { Alive: true } live) return live;
        var o = SceneObject.CreateDetached(ObjectName, runtime);
        var made = o.Add<AchievementManager>();
        o.AttachTo(runtime.Scenes.Persistent);
        return slot.manager ?? made;
    }

    public IReadOnlyDictionary<string, Leaderboard> Leaderboards => leaderboards;

    /// <summary>Statistics are valid only once a service has delivered them; never, here.</summary>
    public bool StatsValid => statsValid;

    /// <summary>Something changed that a service would store.</summary>
    public bool StoreStats => storeStats;

    public bool RequestedStats => requestedStats;

    /// <summary>How many achievements were had for the first time in this run; a screen that shows them watches it.</summary>
    public int Unlocks => unlocked.Count;

    /// <summary>The achievement last had for the first time in this run, or null before any.</summary>
    public string? LastUnlocked { get; private set; }

    public int TotalScrewsCount => totalScrewsCount;

    public int TotalPartsCount => totalPartsCount;

    public int TotalBombCount => totalBombCount;

    protected override void Awake()
    {
        var slot = Runtime.Single<Slot>();
        if (slot.manager is { Alive: true } && slot.manager != this)
        {
            // A second manager, say one placed in a scene, gives way to the first.
            Object.Destroy();
            return;
        }
        slot.manager = this;
        Runtime.Scenes.KeepAcrossLoads(Object);
    }

    protected override void OnEnable()
    {
        var slot = Runtime.Single<Slot>();
        if (slot.manager is not { Alive: true }) slot.manager = this;
        requestedStats = false;
        statsValid = false;
    }

    public void OnDestroy()
    {
        var slot = Runtime.Single<Slot>();
        if (slot.manager == this) slot.manager = null;
    }

    public void UnlockAchievement(string achName)
    {
        Runtime.Log.Info("Achievement unlocked: " + achName);
        storeStats = true;
        if (unlocked.Add(achName)) LastUnlocked = achName;
    }

    /// <summary>Adds to "screw", "part" or "bomb"; only while statistics are valid.</summary>
    public void IncrementStat(string statName, int incValue)
    {
        if (!statsValid) return;
        switch (statName)
        {
            case "screw": totalScrewsCount += incValue; break;
            case "part": totalPartsCount += incValue; break;
            case "bomb": totalBombCount += incValue; break;
            default: break;
        }
        storeStats = true;
    }

    public void UpdateLeaderboard(string boardName, int score) => _ = (boardName, score);

    public void ResetAllStats() { }

    public void RequestStats() => requestedStats = false;

    /// <summary>The run's one manager; kept on the runtime, since nothing static may hold run state.</summary>
    private sealed class Slot
    {
        public AchievementManager? manager;
    }
}
