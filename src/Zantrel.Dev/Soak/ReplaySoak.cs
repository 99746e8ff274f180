using Zantrel.Engine.Input;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.UI;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Hub;

namespace Zantrel.Dev.Soak;

/// <summary>
/// Replays the heaviest level again and again, each time after blowing it up, and counts what
/// the run holds after each replay: managed memory, physics bodies, drawn meshes, cameras and
/// lights, canvases, objects and scheduled components. A leak shows as a count that climbs.
/// </summary>
public static class ReplaySoak
{
    /// <summary>The heaviest level: the most objects, bodies and meshes to clear away.</summary>
    public const string Heaviest = "building";

    /// <summary>Replays before the first count is taken, so caches that fill once are not taken for leaks.</summary>
    private const int WarmUp = 3;

    /// <summary>Managed memory may wander by this much between the first count and the last.</summary>
    private const double MemoryAllowanceMb = 16;

    private readonly record struct Count(double ManagedMb, int Bodies, int Renderers, int Cameras, int Lights, int Canvases, int Objects, int Scheduled)
    {
        public override string ToString() =>
            $"{SoakCommand.Number(ManagedMb)} MB, {Bodies} bodies, {Renderers} meshes drawn, {Cameras} cameras, {Lights} lights, {Canvases} canvases, {Objects} objects, {Scheduled} scheduled";
    }

    /// <summary>Replays <paramref name="level"/> <paramref name="replays"/> times after a warm-up and compares the first count with the last.</summary>
    /// <param name="content">The content folder.</param>
    /// <param name="replays">Replays counted, after the warm-up.</param>
    /// <param name="progress">Told of every tenth count, when given.</param>
    /// <param name="level">The level to replay.</param>
    /// <param name="memory">Whether managed memory counts too: only in a process of its own, since the heap is the whole process's.</param>
    public static SoakResult Run(string content, int replays, Action<string>? progress = null, string level = Heaviest, bool memory = true)
    {
        var result = new SoakResult();
        using var runtime = new Runtime(new RuntimeOptions { Deterministic = true, Headless = true });
        using var scope = runtime.Enter();
        GameContent.Install(runtime, content);
        runtime.Input.Enqueue(InputEvent.Screen(1280, 720, 1f, 96f));
        runtime.Scenes.Load(level);
        var errors = new List<string>();
        runtime.Log.AddSink(e =>
        {
            if (e.Level == Engine.Platform.LogLevel.Error && !e.Message.Contains("too fast", StringComparison.Ordinal)) errors.Add(e.Message);
        });
        if (!WaitPlayable(runtime, null, level))
        {
            result.Failures.Add($"{level} did not become playable");
            return result;
        }
        var counts = new List<Count>();
        int blastBodies = 0;
        double residentFirst = 0;
        for (int i = 0; i < replays + WarmUp; i++)
        {
            // Blow it up first, so the replay has loose bodies, debris and effects to clear away.
            Press(runtime, "/Level/HUD/Bottom/Bomb");
            runtime.Run(30);
            Press(runtime, "/Level/HUD/Bottom/Fire");
            runtime.Run(150);
            blastBodies = Math.Max(blastBodies, runtime.Physics.BodyCount);
            var before = runtime.Scenes.Active;
            if (!Press(runtime, "/Level/HUD/Bottom/Replay"))
            {
                result.Failures.Add($"replay {i + 1}: the replay button could not be pressed");
                break;
            }
            if (!WaitPlayable(runtime, before, level))
            {
                result.Failures.Add($"replay {i + 1}: {level} did not come back");
                break;
            }
            runtime.Run(30);
            if (i >= WarmUp)
            {
                counts.Add(Take(runtime));
                if (counts.Count == 1) residentFirst = Environment.WorkingSet / 1048576.0;
                result.Runs++;
                if (result.Runs % 10 == 0) progress?.Invoke($"replays: {result.Runs} of {replays}: {counts[^1]}");
            }
        }
        foreach (var e in errors.Distinct().Take(10)) result.Failures.Add("error: " + e);
        if (counts.Count < 2) return result;
        Count first = counts[0], last = counts[^1];
        if (memory && last.ManagedMb - first.ManagedMb > MemoryAllowanceMb)
            result.Failures.Add($"managed memory climbed from {SoakCommand.Number(first.ManagedMb)} MB to {SoakCommand.Number(last.ManagedMb)} MB");
        foreach (var (name, a, b) in new[]
                 {
                     ("bodies", first.Bodies, last.Bodies), ("meshes drawn", first.Renderers, last.Renderers), ("cameras", first.Cameras, last.Cameras),
                     ("lights", first.Lights, last.Lights), ("canvases", first.Canvases, last.Canvases), ("objects", first.Objects, last.Objects),
                     ("scheduled components", first.Scheduled, last.Scheduled),
                 })
            if (b != a) result.Failures.Add($"{name} went from {a} to {b}");
        result.Figures = $"after replay {WarmUp + 1}: {first}; after replay {WarmUp + counts.Count}: {last}; managed memory at most {SoakCommand.Number(counts.Max(c => c.ManagedMb))} MB, resident {SoakCommand.Number(residentFirst)} MB after the first count and {SoakCommand.Number(Environment.WorkingSet / 1048576.0)} MB after the last; up to {blastBodies} bodies loose before a replay";
        return result;
    }

    private static Count Take(Runtime runtime)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        int objects = 0;
        foreach (var root in runtime.Scenes.AllRoots()) objects += CountObjects(root.Transform);
        var g = runtime.Graphics;
        return new Count(GC.GetTotalMemory(true) / 1048576.0, runtime.Physics.BodyCount, g.Renderers.Count, g.Cameras.Count, g.Lights.Count,
            runtime.Ui.Canvases.Count, objects, runtime.ScheduledCount);
    }

    private static int CountObjects(Transform t)
    {
        int n = 1;
        foreach (var child in t.Children) n += CountObjects(child);
        return n;
    }

    /// <summary>Presses the button at <paramref name="path"/> through the input queue; false when it is not there.</summary>
    internal static bool Press(Runtime runtime, string path)
    {
        if (runtime.Scenes.Find(path)?.Get<RectTransform>() is not { } rect) return false;
        var at = rect.ScreenRect.Center;
        runtime.Input.Enqueue([InputEvent.MouseMoved(at), InputEvent.MouseButton(MouseButton.Left, true, at)]);
        runtime.Frame(1.0 / 60);
        runtime.Input.Enqueue(InputEvent.MouseButton(MouseButton.Left, false, at));
        runtime.Frame(1.0 / 60);
        runtime.Frame(1.0 / 60);
        return true;
    }

    /// <summary>Runs frames until a scene other than <paramref name="before"/> is live and the hub has counted its parts.</summary>
    internal static bool WaitPlayable(Runtime runtime, Scene? before, string level)
    {
        for (int i = 0; i < 3000; i++)
        {
            if (runtime.Scenes.Active != before && runtime.Scenes.Active.Name == level && GameManager.Instance.GetParts() > 0
                && runtime.Scenes.Find("/Level/HUD/Bottom/Replay") != null)
                return true;
            runtime.Frame(1.0 / 60);
        }
        return false;
    }

}
