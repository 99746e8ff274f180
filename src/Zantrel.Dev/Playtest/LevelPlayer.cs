using System.Numerics;
using System.Text.RegularExpressions;
using Zantrel.Engine.Input;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Platform;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Hub;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Interface.Camera;
using Zantrel.Game.Vr;
using EngineCamera = Zantrel.Engine.Graphics.Camera;

namespace Zantrel.Dev.Playtest;

/// <summary>
/// Plays one level without a window, as a player would: it picks a part whose turn has come,
/// moves the camera to where the part can be seen, taps it and drags it off through the input
/// queue, and goes on until the hub calls the level complete or no such part can be pulled.
/// It never calls a part itself; everything it does to the model goes through the pointer.
/// </summary>
public sealed partial class LevelPlayer : IDisposable
{
    public const double FrameSeconds = 1.0 / 60;

    /// <summary>Frames the level gets to build, start and count its parts before the player counts them itself.</summary>
    private const int StartFrames = 30;

    /// <summary>Frames between two taps: more than the half second in which a second tap would make a double tap.</summary>
    private const int FramesBetweenTaps = 34;

    /// <summary>Views tried for one part in one turn, and how far past the needed travel each pull reaches.</summary>
    private const int ViewsPerPart = 4;

    private static readonly float[] Reaches = [1.4f, 2.5f];

    /// <summary>Turns a part gets in which it was pulled and did not come off.</summary>
    private const int RetriesAfterPulls = 3;

    private readonly Runtime runtime;
    private readonly string content;
    private readonly string? label;
    private readonly int maxFrames;
    private readonly Action<string>? trace;
    private readonly bool vr;
    private readonly Dictionary<Disassemble, Quaternion> initialRotations = [];
    private LevelReport report = new("");
    private int frames;
    private int lastTap = -FramesBetweenTaps;
    private EngineCamera? camera;
    private MouseOrbit? orbit;
    private Vector3 modelCentre;

    /// <param name="content">The content folder.</param>
    /// <param name="maxFrames">Frames the level may run at most.</param>
    /// <param name="trace">Told of every pull, when given.</param>
    /// <param name="label">What starts the content's file names in messages, when not the folder's own name.</param>
    /// <param name="vr">Plays in VR mode, taking the parts off with the simulated headset's hands.</param>
    public LevelPlayer(string content, int maxFrames, Action<string>? trace = null, string? label = null, bool vr = false)
    {
        this.vr = vr;
        this.content = content;
        this.label = label;
        this.maxFrames = maxFrames;
        this.trace = trace;
        runtime = new Runtime(new RuntimeOptions { Deterministic = true, Headless = true });
        runtime.Log.AddSink(e =>
        {
            if (e.Level == LogLevel.Error) (Expected(e.Message) ? report.ExpectedErrors : report.Errors).Add(e.Message);
        });
    }

    /// <summary>Plays <paramref name="scene"/> through and says how it went.</summary>
    public LevelReport Play(string scene)
    {
        report = new LevelReport(scene);
        using var scope = runtime.Enter();
        var loader = GameContent.Install(runtime, content, label);
        if (!loader.HasScene(scene))
        {
            report.Failure = $"there is no scene '{scene}'";
            return report;
        }
        VrMode.Set(runtime, vr);
        // A player who has seen the headset's controls before: their panel stays shut.
        if (vr) runtime.Preferences.SetInt(HeadsetControlsUI.SeenPreference, 1);
        runtime.Scenes.Load(scene);
        WrittenPaths.Take(runtime.Scenes.Active.Roots);
        var hub = GameManager.Instance;
        for (int i = 0; i < StartFrames && !AnyCounted(); i++) Frame();
        // A bare scene has no level screen to count its parts; the player counts them as it would.
        if (!AnyCounted()) hub.OnLoadLevel(-1);
        Frame();
        report.Counted = hub.GetParts();
        foreach (var part in Parts()) initialRotations[part] = part.Transform.LocalRotation;

        // Nothing to take off: nothing to play.
        if (report.Counted == 0) return Finish(hub);
        modelCentre = ModelCentre();
        if (vr)
        {
            report.Failure = StartHands();
            if (report.Failure != null) return Finish(hub);
        }
        else
        {
            camera = EngineCamera.Main;
            orbit = camera?.Get<MouseOrbit>();
            if (camera == null || orbit == null)
            {
                report.Failure = camera == null ? "the level has no camera" : "the camera has no pointer controller";
                return Finish(hub);
            }
            Fly();
        }

        var stuck = new Dictionary<Disassemble, string>();
        var failedPulls = new Dictionary<Disassemble, int>();
        while (!(report.Counted > 0 && hub.IsLevelCompleted()) && frames < maxFrames)
        {
            var part = Parts().FirstOrDefault(p => HasTurn(p) && !stuck.ContainsKey(p));
            if (part == null)
            {
                // Nothing more comes off: a code found in the level may open the way on (typed with the pointer).
                if (vr || !TryCode()) break;
                stuck.Clear();
                continue;
            }
            int before = frames - clearingFrames;
            string? problem = vr ? TryPullByHand(part) : TryPull(part);
            if (problem == null)
            {
                // Taking a part off may clear the view to others, or free them. Parts that were
                // seen but would not come off get a few more turns, not one after every part.
                foreach (var p in stuck.Keys.Where(p => failedPulls.GetValueOrDefault(p) < RetriesAfterPulls).ToList()) stuck.Remove(p);
                continue;
            }
            stuck[part] = problem;
            // Walking round a part to look for it is no pull; in VR mode only a pinch counts.
            if (vr ? pulledByHand : frames - clearingFrames > before) failedPulls[part] = failedPulls.GetValueOrDefault(part) + 1;
        }
        foreach (var (part, why) in stuck)
            if (part.Alive && HasTurn(part)) report.Stuck.Add((WrittenPaths.Of(part.Object), why));
        if (!hub.IsLevelCompleted())
            foreach (var part in Parts().Where(p => p.Alive && p.GetAssembleCounted() && !p.GetDisassembleCounted() && !HasTurn(p)))
                report.Stuck.Add((WrittenPaths.Of(part.Object), "its turn never came: " + Holder(part)));
        if (frames >= maxFrames && !hub.IsLevelCompleted()) report.Failure = $"the level was not done after {maxFrames} frames";
        return Finish(hub);
    }

    public void Dispose() => runtime.Dispose();

    private LevelReport Finish(GameManager hub)
    {
        report.TakenOff = report.Counted - Math.Max(0, hub.GetParts());
        report.Completed = report.Counted > 0 && hub.IsLevelCompleted();
        report.Frames = frames;
        return report;
    }

    /// <summary>What a level logs on purpose: a record time under a minute is called too fast, which a machine always is.</summary>
    private static bool Expected(string message) => TooFast().IsMatch(message);

    [GeneratedRegex(@"^Best time .* too fast!$")]
    private static partial Regex TooFast();

    // ---- The model ---------------------------------------------------------------------------------

    private IEnumerable<Disassemble> Parts()
    {
        var all = new List<Disassemble>();
        foreach (var root in runtime.Scenes.Active.Roots) root.GetAllInChildren(all);
        return all;
    }

    private bool AnyCounted() => Parts().Any(p => p.GetAssembleCounted());

    /// <summary>Counted, not yet off, and free to come off now.</summary>
    private static bool HasTurn(Disassemble p) =>
        p.Alive && p.Object.ActiveInHierarchy && p.GetAssembleCounted() && !p.GetDisassembleCounted()
        && p.GetDisassembleState() != DisassembleState.Disassembled && p.CanDisassemble();

    /// <summary>What keeps a part on: the first prerequisite still on, or its own switch.</summary>
    private static string Holder(Disassemble p)
    {
        if (!p.canDisassemble) return "it may not come off (canDisassemble is off)";
        foreach (var pre in p.prerequisites)
            if (pre is { Alive: true } o && o.Get<Disassemble>() is { } d && d.GetDisassembleState() != DisassembleState.Disassembled)
                return $"{WrittenPaths.Of(o)} is still on";
        return "it is inactive or already moving";
    }

    private Vector3 ModelCentre()
    {
        Bounds? all = null;
        foreach (var p in Parts())
            if (PartShape.Of(p, p.Transform.LocalRotation) is { } s) all = all is { } b ? b.Encapsulate(s.Bounds) : s.Bounds;
        return all?.Center ?? Vector3.Zero;
    }

    // ---- Frames and input --------------------------------------------------------------------------

    /// <summary>One frame; false once the level has used its frames.</summary>
    private bool Frame(params ReadOnlySpan<InputEvent> input)
    {
        if (frames >= maxFrames) return false;
        if (input.Length > 0) runtime.Input.Enqueue(input);
        runtime.Frame(FrameSeconds);
        frames++;
        return true;
    }

    private bool Frames(int n)
    {
        for (int i = 0; i < n; i++)
            if (!Frame()) return false;
        return true;
    }

    /// <summary>A camera that walks would fall or climb while it is placed; the player flies it instead, with a double press of Space.</summary>
    private void Fly()
    {
        if (orbit!.character is not { IsActiveAndEnabled: true } || orbit.IsFlying()) return;
        for (int i = 0; i < 2; i++)
        {
            Frame(InputEvent.Key(Key.Space, true));
            Frame(InputEvent.Key(Key.Space, false));
            Frames(3);
        }
    }

    /// <summary>
    /// The player's view: the camera stands at the eye and looks through the aim. The point it
    /// orbits goes on the same line, no nearer than the controller lets the camera come, so the
    /// controller neither turns the view nor backs the camera away.
    /// </summary>
    private void Place(View view)
    {
        var t = camera!.Transform;
        t.Position = view.Eye;
        t.LookAt(view.Aim);
        float distance = Math.Clamp(Vector3.Distance(view.Eye, view.Aim), orbit!.distanceMin * 1.05f, MathF.Max(orbit.distanceMax * 0.95f, orbit.distanceMin * 1.05f));
        if (orbit.GetCameraTarget() is { } target) target.Position = view.Eye + (view.Aim - view.Eye).Normalized() * distance;
    }

    private Vector2 Screen => runtime.Graphics.ScreenSize;

    private Vector2 Centre => Screen * 0.5f;

    private bool IsCameraPart(Collider c) => c.Transform.Root == camera!.Transform.Root;
}
