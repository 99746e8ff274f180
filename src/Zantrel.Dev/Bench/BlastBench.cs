using System.Diagnostics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core;
using Zantrel.Game.Interface.Screens;

namespace Zantrel.Dev.Bench;

/// <summary>
/// The office block bombed as a player bombs it: the level's bomb button places the bomb, a second
/// press fires it, and frames of a sixtieth of a second run through the slow motion and the
/// collapse until every body has come to rest. The figure is the 99th-percentile frame.
/// </summary>
internal static class BlastBench
{
    public const string Level = "building";

    /// <summary>The collapse has settled once no body has moved for this long; it is given up on after the longest.</summary>
    private const double StillSeconds = 1, LongestSeconds = 90;

    public static double P99Milliseconds(string content)
    {
        using var runtime = new Runtime(new RuntimeOptions { Headless = true });
        using var scope = runtime.Enter();
        GameContent.Install(runtime, content);
        const double frame = 1.0 / 60;
        var load = runtime.Scenes.LoadAsync(Level);
        for (int i = 0; i < 3600 && !load.IsDone; i++) runtime.Frame(frame);
        if (!load.IsDone) throw new InvalidOperationException($"{Level} did not load within a minute of frames.");
        for (int i = 0; i < 120; i++) runtime.Frame(frame);

        var hud = runtime.Scenes.Active.Roots.Select(r => r.GetInChildren<LevelUI>(includeInactive: true)).FirstOrDefault(u => u != null)
                  ?? throw new InvalidOperationException($"{Level} has no level screen to bomb it from.");
        hud.OnBomb();
        for (int i = 0; i < 30; i++) runtime.Frame(frame);

        var times = new List<double>();
        var clock = new Stopwatch();
        double still = 0, elapsed = 0;
        hud.OnBomb();
        while (still < StillSeconds && elapsed < LongestSeconds)
        {
            clock.Restart();
            runtime.Frame(frame);
            times.Add(clock.Elapsed.TotalMilliseconds);
            elapsed += frame;
            still = runtime.Physics.AwakeCount > 0 ? 0 : still + frame;
        }
        times.Sort();
        return times[(int)Math.Ceiling(times.Count * 0.99) - 1];
    }
}
