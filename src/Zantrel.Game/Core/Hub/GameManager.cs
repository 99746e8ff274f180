using Zantrel.Engine.Graphics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Services;

namespace Zantrel.Game.Core.Hub;

/// <summary>
/// The game's hub for the whole run: the level being played (score, parts left, the clock,
/// whether a bomb or hint voided it), the records it writes when a level completes, and the
/// player's settings. Made on first use and kept across every scene load.
/// <para>
/// The level clock runs on real time, so slow motion never slows it. A part's score is the
/// number of vertices under it, children still attached included; a run that used a bomb or a
/// hint scores nothing and writes no records.
/// </para>
/// </summary>
public sealed partial class GameManager
{
    /// <summary>Levels 0 to 50 have records; a level number outside them is played but keeps none.</summary>
    public const int numberOfLevels = 51;

    /// <summary>More counted parts than this lost below the world count as using a bomb.</summary>
    public const int OutOfBoundsAllowance = 10;

    /// <summary>The start of the achievement a level's completion gives, its number after it.</summary>
    public const string CompletedAchievement = "COMPLETED_";

    private readonly Runtime runtime;
    private readonly StoredValues stored;

    private int level;
    private int score;
    private float time;
    private int totalParts = 1;
    private int bonusParts;
    private double baseTime;
    private float endTime;
    private int outOfBoundParts;
    private bool timerEnable;
    private bool usedBomb;
    private bool usedHint;
    private bool levelDestroyed = true;
    private bool isSandboxLevel;
    private int lastMin;
    private int lastSec;
    private string lastTimeStr = "00:00";

    /// <summary>Makes the hub of <paramref name="runtime"/> and loads the save from its store.</summary>
    public GameManager(Runtime runtime)
    {
        this.runtime = runtime;
        stored = new StoredValues(runtime.Preferences, runtime.Log);
        RecordMerge.Install(runtime.Preferences);
        baseTime = runtime.Clock.RealNow;
        LoadSave();
    }

    /// <summary>The hub of the current run.</summary>
    public static GameManager Instance => Runtime.Current.Single(static () => new GameManager(Runtime.Current));

    public static GameManager GetInstance() => Instance;

    /// <summary>The saved record. The quality presets read it directly; everything else goes through the hub.</summary>
    public GameSave Save { get; } = new();

    private double Now => runtime.Clock.RealNow;

    private bool HasRecords => level is >= 0 and < numberOfLevels;

    // ---- Level flow -------------------------------------------------------------------------------

    /// <summary>Starts level <paramref name="levelNo"/> and counts the parts of the live scene.</summary>
    public void OnLoadLevel(int levelNo)
    {
        level = levelNo;
        timerEnable = false;
        score = 0;
        time = 0;
        totalParts = 0;
        bonusParts = 0;
        baseTime = Now;
        outOfBoundParts = 0;
        usedBomb = usedHint = isSandboxLevel = levelDestroyed = false;

        var parts = new List<ICountedPart>();
        foreach (var root in runtime.Scenes.Active.Roots) root.GetAllInChildren(parts);
        foreach (var part in parts) CountIn(part);
    }

    private void CountIn(ICountedPart part)
    {
        // A part already on its way off when the level starts is neither counted now nor a bonus later.
        if (part.GetDisassembleState() != DisassembleState.Assembled) return;
        var o = part.Object;
        if (!o.ActiveSelf) runtime.Log.Error(o + " is inactive " + o.ActiveSelf);
        if (part.IsOptional) bonusParts++;
        else if (!part.DoNotCount)
        {
            totalParts++;
            part.SetAssembleCounted();
        }
    }

    /// <summary>No level is played from now on: removals are ignored until the next <see cref="OnLoadLevel"/>.</summary>
    public void OnDestroyLevel() => levelDestroyed = true;

    /// <summary>Starts the clock on the first call with true; a running clock is not restarted.</summary>
    public void EnableTimer(bool enable)
    {
        if (totalParts == 0) return;
        if (enable && !timerEnable) baseTime = Now;
        timerEnable = enable;
    }

    /// <summary>A part came off, or was destroyed before it did: score it, count it off, and complete the level when it was the last.</summary>
    public void OnDisassemble(ICountedPart dis)
    {
        if (levelDestroyed) return;
        if (dis.IsExploded) usedBomb = true;
        if (!dis.DoNotCount)
        {
            // A part knocked off before anything was touched (a vehicle driven into a wall) sets the
            // clock going from the level's start, which is where a completion measures the run from
            // when nothing was ever selected, so points are never shown against no time at all.
            if (totalParts > 0) timerEnable = true;
            score += VerticesUnder(dis.Object);
            if (dis.IsOptional)
            {
                bonusParts--;
                dis.SetDisassembleCounted();
                if (totalParts == 0 && bonusParts == 0) CompleteLevel();
            }
            else
            {
                // A part never counted in (placed later, or already moving at load) still counts
                // off; a count that passes below zero never completes.
                totalParts--;
                dis.SetDisassembleCounted();
                if (totalParts == 0) CompleteLevel();
            }
        }
        if (!dis.IsExploded) Achievements.IncrementStat("part", 1);
    }

    /// <summary>
    /// A counted part leaves play without being taken off, as a missile does that its rail fires:
    /// it is counted off, unscored, and the level completes when it was the last.
    /// </summary>
    public void Withdraw(ICountedPart dis)
    {
        if (levelDestroyed || dis.DoNotCount || dis.GetDisassembleState() == DisassembleState.Disassembled) return;
        dis.SetDisassembleCounted();
        if (dis.IsOptional) bonusParts--;
        else totalParts--;
        if (totalParts == 0 && (!dis.IsOptional || bonusParts == 0)) CompleteLevel();
    }

    /// <summary>A part fell below the world. More than <see cref="OutOfBoundsAllowance"/> counted parts lost so count as a bomb.</summary>
    public void OnOutOfBounds(ICountedPart dis)
    {
        if (levelDestroyed || dis.DoNotCount || dis.GetDisassembleState() == DisassembleState.Disassembled) return;
        if (++outOfBoundParts > OutOfBoundsAllowance) usedBomb = true;
    }

    public bool IsLevelCompleted() => totalParts == 0;

    public bool HasLevelBeenCompleted(int levelNo) => levelNo is >= 0 and < numberOfLevels && Save.levelsCompleted[levelNo];

    // ---- What the level screen shows ----------------------------------------------------------------

    /// <summary>The score, or 0 when a bomb or hint voided the run.</summary>
    public int GetScore() => usedBomb || usedHint ? 0 : score;

    public int GetParts() => totalParts;

    public int GetBonusParts() => bonusParts;

    public int GetLevel() => level;

    /// <summary>Seconds on the level clock.</summary>
    public float GetTime()
    {
        if (timerEnable) time = (float)(Now - baseTime);
        return time;
    }

    public int GetHiScore() => HasRecords ? Save.hiScores[level] : 0;

    /// <summary>The level's best time in seconds, +infinity when none.</summary>
    public float GetBestTime() => HasRecords ? Save.bestTimes[level] : float.PositiveInfinity;

    /// <summary>"mm:ss" of the running clock; asked every frame, so it formats only when the text changes.</summary>
    public string GetTimeString()
    {
        if (usedBomb || usedHint) return TimeText.None;
        var (min, sec) = TimeText.Clock(GetTime());
        if (min != lastMin || sec != lastSec)
        {
            lastMin = min;
            lastSec = sec;
            lastTimeStr = TimeText.Format(min, sec);
        }
        return lastTimeStr;
    }

    public string GetEndTimeString() => usedBomb || usedHint ? TimeText.None : TimeText.Precise(endTime, capAtHour: true);

    public string GetBestTimeString()
    {
        float best = GetBestTime();
        return float.IsPositiveInfinity(best) ? TimeText.None : TimeText.Precise(best, capAtHour: false);
    }

    public bool GetUsedBomb() => usedBomb;

    public bool GetUsedHint() => usedHint;

    public void SetUsedHint(bool used) => usedHint = used;

    public bool GetIsSandbox() => isSandboxLevel;

    public void SetIsSandbox(bool sandbox) => isSandboxLevel = sandbox;

    /// <summary>True when one command-line argument is exactly this text: no prefixes, no splitting at "=".</summary>
    public bool HasCommandLineArgument(string cmdArg) => runtime.HasArgument(cmdArg);

    // ---- Completion and records -------------------------------------------------------------------------

    private void CompleteLevel()
    {
        timerEnable = false;
        endTime = (float)(Now - baseTime);
        if (usedBomb || usedHint) return;
        if (HasRecords) WriteRecords();
        var hook = Achievements;
        hook.UnlockAchievement(CompletedAchievement + level);
        hook.UpdateLeaderboard("SCORE" + level, score);
        hook.UpdateLeaderboard("TIME" + level, (int)(endTime * 1000f));
    }

    private void WriteRecords()
    {
        if (score > Save.hiScores[level])
        {
            Save.hiScores[level] = score;
            stored.SetIntArray(SaveKeys.HiScores, Save.hiScores);
        }
        if (endTime < Save.bestTimes[level])
        {
            if (endTime < 60f) runtime.Log.Error("Best time " + endTime + " too fast!");
            if (endTime > 0f)
            {
                Save.bestTimes[level] = endTime;
                stored.SetFloatArray(SaveKeys.BestTimes, Save.bestTimes);
            }
        }
        Save.levelsCompleted[level] = true;
        stored.SetBoolArray(SaveKeys.LevelsCompleted, Save.levelsCompleted);
    }

    private AchievementManager Achievements => AchievementManager.For(runtime);

    /// <summary>
    /// Vertices of the meshes on <paramref name="o"/> and its active descendants. A part destroyed
    /// before it came off is scored from inside its own teardown, when the engine has already torn
    /// down its children: their renderers are read whether torn down or not.
    /// </summary>
    private static int VerticesUnder(SceneObject o)
    {
        int n = 0;
        foreach (var c in o.Components)
            if (c is MeshRenderer { mesh: { } mesh }) n += mesh.VertexCount;
        foreach (var child in o.Transform.Children)
            if (child.Object.ActiveSelf) n += VerticesUnder(child.Object);
        return n;
    }
}
