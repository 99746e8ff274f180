using System.Diagnostics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Hub;
using Zantrel.Game.Interface.Screens;

namespace Zantrel.Dev.Bench;

/// <summary>
/// A level's load as the player meets it: from the press of its card in the menu, through the
/// preload and loading screens, to the frame in which the level counts its parts. Frames run at
/// the real time they take, as in the window, so screens that wait are waited for.
/// </summary>
internal static class LoadBench
{
    private const double TimeoutSeconds = 30;

    public readonly record struct Level(string Name, double Milliseconds, long Triangles);

    /// <summary>Every level with parts, each in a fresh run after one warm-up load.</summary>
    public static List<Level> Measure(string content, IReadOnlyList<string> levels)
    {
        if (levels.Count == 0) return [];
        Load(content, levels[0]);
        return [.. levels.Select(l => Load(content, l))];
    }

    private static Level Load(string content, string level)
    {
        using var runtime = new Runtime(new RuntimeOptions { Headless = true });
        using var scope = runtime.Enter();
        var loader = GameContent.Install(runtime, content);
        runtime.Scenes.Load(loader.Project.FirstScene);
        ItemPackUI? cards = null;
        for (int i = 0; i < 600 && cards == null; i++)
        {
            runtime.Frame(1.0 / 60);
            cards = runtime.Scenes.Find("/Menu/Levels", includeInactive: true)?.Get<ItemPackUI>();
        }
        if (cards == null) throw new InvalidOperationException("The start-up scene has no menu of levels at /Menu/Levels.");
        runtime.Run(10);

        var clock = Stopwatch.StartNew();
        cards.OnItemButton(level);
        double last = 0;
        while (!(runtime.Scenes.Active.Name == level && GameManager.Instance.GetParts() > 0))
        {
            double now = clock.Elapsed.TotalSeconds;
            if (now > TimeoutSeconds) throw new InvalidOperationException($"{level} was not playable {TimeoutSeconds} s after its card was pressed.");
            runtime.Frame(Math.Max(now - last, 1e-4));
            last = now;
        }
        double ms = clock.Elapsed.TotalMilliseconds;
        long triangles = 0;
        foreach (var root in runtime.Scenes.Active.Roots)
            foreach (var r in root.GetAllInChildren<MeshRenderer>())
                if (r.mesh != null) triangles += r.mesh.TriangleCount;
        return new Level(level, ms, triangles);
    }
}
