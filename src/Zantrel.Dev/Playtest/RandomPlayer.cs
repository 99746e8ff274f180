using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Input;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Platform;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.UI;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Hub;
using Zantrel.Game.Vr;

namespace Zantrel.Dev.Playtest;

/// <summary>
/// Plays the game at random without a window, as a restless player would: it presses whatever
/// the screen offers (menu cards, tools, bomb, hint, 3D, settings, replay, leave), taps and drags
/// parts and empty space, rolls the wheel, holds keys, fires, and lets frames run at uneven
/// lengths. Everything goes through the input queue. It watches for exceptions and errors in the
/// log, for bodies and cameras whose pose stops being a number, and for a screen on which nothing
/// can be pressed. One seed gives one play: the same seed gives the same trace.
/// </summary>
public sealed partial class RandomPlayer : IDisposable
{
    /// <summary>Real seconds with nothing on screen to press before the screen counts as stuck.</summary>
    public const double StuckSeconds = 30;

    /// <summary>Frames between two looks at every body's pose, and between two lines of state in the trace.</summary>
    private const int SweepFrames = 60, StateFrames = 300;

    private static readonly Vector2 ScreenSize = new(1280, 720);

    private readonly RuntimeOptions options;
    private Runtime runtime;
    private readonly Random random;
    private readonly int maxFrames;
    private readonly string dataFolder;
    private readonly Queue<InputEvent[]> pending = new();
    private readonly List<Selectable> widgets = [];
    private readonly List<Rigidbody> bodies = [];
    private readonly RandomReport report;
    private readonly Action<string>? echo;
    private int frame;
    private double nothingToPressSince = -1;
    private bool stuckReported;
    private readonly bool vr;
    private readonly Key[] keys;

    /// <param name="content">The content folder.</param>
    /// <param name="scene">Where play starts: a level, or a screen such as the loader.</param>
    /// <param name="seed">Chooses every move and every frame length.</param>
    /// <param name="frames">Frames to play.</param>
    /// <param name="echo">Told each trace line as it is written, when given.</param>
    /// <param name="vr">Plays in VR mode, pressing the simulated headset's keys too.</param>
    public RandomPlayer(string content, string scene, int seed, int frames, Action<string>? echo = null, bool vr = false)
    {
        this.vr = vr;
        keys = vr ? [.. HeldKeys, .. HeadsetOnlyKeys] : HeldKeys;
        ContentFolder = content;
        maxFrames = frames;
        this.echo = echo;
        random = new Random(seed);
        report = new RandomReport(scene, seed);
        // A folder of its own keeps screenshots and preferences of side-by-side runs apart.
        dataFolder = Path.Combine(Path.GetTempPath(), "zantrel-random-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);
        options = new RuntimeOptions { Deterministic = true, Headless = true, Seed = seed, DataFolder = dataFolder };
        runtime = Start();
    }

    private Runtime Start()
    {
        var r = new Runtime(options);
        r.Log.AddSink(e =>
        {
            if (e.Level == LogLevel.Error && !Expected(e.Message)) Fault(e.Message);
        });
        return r;
    }

    public string ContentFolder { get; }

    /// <summary>Plays the given frames from the start scene and says what went wrong.</summary>
    public RandomReport Play()
    {
        if (!Open(report.Scene))
        {
            report.Missing = true;
            return report;
        }
        Trace($"start {report.Scene} seed {report.Seed}");
        while (frame < maxFrames)
        {
            if (runtime.QuitRequested)
            {
                // The player quit: the game starts again, from its first screen, with what it saved.
                runtime.Dispose();
                runtime = Start();
                pending.Clear();
                widgets.Clear();
                Open(PlaytestCommand.StartScene);
                Trace("quit and start again");
            }
            using var scope = runtime.Enter();
            if (pending.Count == 0) Choose();
            var input = pending.Dequeue();
            if (input.Length > 0) runtime.Input.Enqueue(input);
            double seconds = FrameLength();
            try
            {
                runtime.Frame(seconds);
            }
            catch (Exception e)
            {
                Fault($"{e.GetType().Name} out of the frame: {e.Message} {e.StackTrace?.Split('\n').FirstOrDefault()?.Trim()}");
                break;
            }
            frame++;
            Watch();
            if (frame % StateFrames == 0) Trace(State());
        }
        report.Frames = frame;
        using (runtime.Enter()) Trace("end " + State());
        return report;
    }

    /// <summary>Installs the content in the current runtime and opens a scene; false when there is no such scene.</summary>
    private bool Open(string scene)
    {
        using var scope = runtime.Enter();
        var content = GameContent.Install(runtime, ContentFolder);
        if (!content.HasScene(scene)) return false;
        VrMode.Set(runtime, vr);
        runtime.Input.Enqueue(InputEvent.Screen((int)ScreenSize.X, (int)ScreenSize.Y, 1f, 96f));
        runtime.Scenes.Load(scene);
        return true;
    }

    public void Dispose()
    {
        runtime.Dispose();
        try { Directory.Delete(dataFolder, recursive: true); }
        catch (IOException) { /* a file still held; the temporary folder is the system's to clear */ }
    }

    private void Trace(string line)
    {
        string text = frame.ToString(CultureInfo.InvariantCulture) + " " + line;
        report.Trace.Add(text);
        echo?.Invoke(text);
    }

    private void Fault(string message)
    {
        string scene = runtime.Scenes.Active.Name;
        report.Errors.Add($"frame {frame} in {scene}: {message}");
        Trace("error " + message);
    }

    /// <summary>What a level logs on purpose: a record time under a minute is called too fast, which a random player's often is.</summary>
    private static bool Expected(string message) => TooFast().IsMatch(message);

    [GeneratedRegex(@"^Best time .* too fast!$")]
    private static partial Regex TooFast();

    /// <summary>Mostly a sixtieth, with the jitter, stutters and hitches of a real machine.</summary>
    private double FrameLength()
    {
        double r = random.NextDouble();
        if (r < 0.70) return 1.0 / 60 * (0.8 + 0.4 * random.NextDouble());
        if (r < 0.85) return 1.0 / 30 + random.NextDouble() / 30;
        if (r < 0.95) return 1.0 / 240 + random.NextDouble() / 240;
        if (r < 0.99) return 0.05 + random.NextDouble() * 0.25;
        return random.Next(2) == 0 ? 0 : 1.5;
    }

    // ---- Watching ----------------------------------------------------------------------------------

    private void Watch()
    {
        if (EngineCameraPose() is { } bad) Fault(bad);
        if (frame % SweepFrames == 0) SweepBodies();
        Reachable();
        double now = runtime.Clock.RealNow;
        if (widgets.Count > 0)
        {
            nothingToPressSince = -1;
            stuckReported = false;
            return;
        }
        if (nothingToPressSince < 0) nothingToPressSince = now;
        else if (!stuckReported && now - nothingToPressSince > StuckSeconds)
        {
            stuckReported = true;
            Fault($"the screen is stuck: nothing could be pressed for {StuckSeconds:0} s ({Screens()})");
        }
    }

    private string? EngineCameraPose()
    {
        if (Camera.Main is not { Alive: true } cam) return null;
        var t = cam.Transform;
        if (!t.Position.IsFinite() || !t.Rotation.IsFinite()) return $"the camera '{cam.Object.Path}' has a pose that is not a number";
        return null;
    }

    private void SweepBodies()
    {
        bodies.Clear();
        foreach (var root in runtime.Scenes.AllRoots()) root.GetAllInChildren(bodies);
        foreach (var rb in bodies)
            if (!rb.Position.IsFinite() || !rb.Rotation.IsFinite() || !rb.Velocity.IsFinite() || !rb.AngularVelocity.IsFinite())
            {
                Fault($"the body of '{rb.Object.Path}' has a pose or speed that is not a number");
                return;
            }
    }

    /// <summary>The widgets a press at their centre would reach, in scene order.</summary>
    private void Reachable()
    {
        widgets.Clear();
        foreach (var canvas in runtime.Ui.Canvases)
        {
            if (!canvas.IsActiveAndEnabled || canvas.renderMode == CanvasRenderMode.WorldSpace) continue;
            foreach (var s in canvas.Object.GetAllInChildren<Selectable>())
            {
                if (!s.IsInteractable || !s.RectTransform.GroupBlocksRaycasts) continue;
                var at = s.RectTransform.ScreenRect.Center;
                if (!(at.X >= 0 && at.Y >= 0 && at.X < ScreenSize.X && at.Y < ScreenSize.Y)) continue;
                if (runtime.Ui.Raycast(at).Target is { } hit && (hit == s.Object || hit.Transform.IsChildOf(s.Transform))) widgets.Add(s);
            }
        }
    }

    private string Screens()
    {
        var names = runtime.Scenes.AllRoots().Where(o => o.ActiveSelf && o.Get<Canvas>() != null).Select(o => o.Name);
        return runtime.Scenes.Active.Name + ": " + string.Join(", ", names);
    }

    /// <summary>A line of the state that a repeat must match: scene, hub, camera, bodies.</summary>
    private string State()
    {
        var hub = GameManager.Instance;
        string cam = Camera.Main is { Alive: true } c ? Fmt(c.Transform.Position) : "-";
        return $"state {runtime.Scenes.Active.Name} parts {hub.GetParts()} score {hub.GetScore()} bodies {runtime.Physics.BodyCount} poses {Poses()} camera {cam}";
    }

    /// <summary>Every body's place to the last bit, folded into one number: two plays that differ anywhere differ here.</summary>
    private string Poses()
    {
        ulong hash = 14695981039346656037UL;
        foreach (var root in runtime.Scenes.AllRoots())
            foreach (var rb in root.GetAllInChildren<Rigidbody>(includeInactive: true))
            {
                var p = rb.Transform.Position;
                foreach (float f in (ReadOnlySpan<float>)[p.X, p.Y, p.Z])
                    hash = (hash ^ (uint)BitConverter.SingleToInt32Bits(f)) * 1099511628211UL;
            }
        return hash.ToString("x16", CultureInfo.InvariantCulture);
    }

    private static string Fmt(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:0.###},{v.Y:0.###},{v.Z:0.###})");

    private static string Fmt(Vector2 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:0},{v.Y:0})");
}

/// <summary>How one random play went.</summary>
public sealed class RandomReport(string scene, int seed)
{
    public string Scene { get; } = scene;

    public int Seed { get; } = seed;

    public int Frames { get; set; }

    /// <summary>The content has no scene of that name; nothing was played.</summary>
    public bool Missing { get; set; }

    /// <summary>Exceptions, unexpected errors, poses that are not numbers and stuck screens, in order, each with its frame.</summary>
    public List<string> Errors { get; } = [];

    /// <summary>The paths of the widgets pressed, in every scene played.</summary>
    public HashSet<string> Pressed { get; } = new(StringComparer.Ordinal);

    /// <summary>Every move and a line of state now and then; the same seed gives the same lines.</summary>
    public List<string> Trace { get; } = [];

    /// <summary>A short fingerprint of the trace, for comparing two runs.</summary>
    public string Fingerprint
    {
        get
        {
            ulong h = 14695981039346656037;
            foreach (var line in Trace)
            {
                foreach (char ch in line) h = (h ^ ch) * 1099511628211;
                h = (h ^ '\n') * 1099511628211;
            }
            return h.ToString("x16", CultureInfo.InvariantCulture);
        }
    }
}
