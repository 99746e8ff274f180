using System.Diagnostics;
using Zantrel.Dev.Soak;
using Zantrel.Engine.Input;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.UI;
using Zantrel.Game.Core;

namespace Zantrel.Dev.Bench;

/// <summary>
/// The office block brought down by the level's own bomb, set and fired from the HUD as a player
/// does: the time of every frame at 60 frames a second, without a window, from the press of the
/// fire button until no body moves any more (or a minute of play has gone by). The sound is mixed
/// on a thread of its own, as the speakers would pull it.
/// </summary>
internal static class BlastBench
{
    private const string Level = "building";
    private const double FrameSeconds = 1.0 / 60;
    private const int MaxFrames = 3600;

    public readonly record struct Result(double P99Milliseconds, int Frames, bool Settled)
    {
        /// <summary>Seconds of play from the fire button until every body slept; the whole minute when they did not.</summary>
        public double SettleSeconds => Frames * FrameSeconds;
    }

    public static Result Measure(string content)
    {
        using var runtime = new Runtime(new RuntimeOptions { Headless = true });
        using var scope = runtime.Enter();
        GameContent.Install(runtime, content);
        using var speakers = new BenchSpeakers(runtime.Audio);
        runtime.Input.Enqueue(InputEvent.Screen(1280, 720, 1f, 96f));
        runtime.Scenes.Load(Level);
        if (!ReplaySoak.WaitPlayable(runtime, null, Level)) throw new InvalidOperationException($"{Level} did not become playable.");
        runtime.Run(30);
        if (!ReplaySoak.Press(runtime, "/Level/HUD/Bottom/Bomb")) throw new InvalidOperationException($"{Level} has no bomb button.");
        runtime.Run(30);
        // The fire button goes off as it is let go: that frame is the first one timed.
        if (runtime.Scenes.Find("/Level/HUD/Bottom/Fire")?.Get<RectTransform>() is not { } fire) throw new InvalidOperationException($"{Level} has no fire button.");
        var at = fire.ScreenRect.Center;
        runtime.Input.Enqueue([InputEvent.MouseMoved(at), InputEvent.MouseButton(MouseButton.Left, true, at)]);
        runtime.Frame(FrameSeconds);
        runtime.Input.Enqueue(InputEvent.MouseButton(MouseButton.Left, false, at));
        var times = new List<double>();
        var clock = new Stopwatch();
        bool settled = false;
        while (times.Count < MaxFrames)
        {
            clock.Restart();
            runtime.Frame(FrameSeconds);
            times.Add(clock.Elapsed.TotalMilliseconds);
            // A few frames in, so that the blast has had its step.
            if (times.Count > 30 && runtime.Physics.AwakeCount == 0)
            {
                settled = true;
                break;
            }
        }
        times.Sort();
        return new Result(times[(int)Math.Ceiling(times.Count * 0.99) - 1], times.Count, settled);
    }
}
