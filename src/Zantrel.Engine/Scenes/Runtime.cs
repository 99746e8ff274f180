using System.Collections.Concurrent;
using System.Reflection;
using Zantrel.Engine.Animation;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Input;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Platform;
using Zantrel.Engine.UI;
using Zantrel.Engine.Vr;

namespace Zantrel.Engine.Scenes;

/// <summary>How a run is set up.</summary>
public sealed record RuntimeOptions
{
    /// <summary>Seed of the run's random source; the same seed gives the same run.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Where preferences and the log live; null keeps preferences in memory and logs nowhere.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Arguments the game may ask about ("-education").</summary>
    public IReadOnlyList<string> Arguments { get; init; } = [];

    /// <summary>Repeatable physics (one thread, fixed solve order) and a set wall clock: for tests and replays.</summary>
    public bool Deterministic { get; init; }

    /// <summary>True when no window or speakers are attached.</summary>
    public bool Headless { get; init; } = true;

    /// <summary>
    /// The local date and time the run starts at; null reads the machine's clock, except in a
    /// repeatable run, which starts at <see cref="WallClock.Fixed"/>.
    /// </summary>
    public DateTime? LocalTime { get; init; }

    /// <summary>The platform's name, for quality rules.</summary>
    public string Platform { get; init; } = OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "OSX" : "Linux";
}

/// <summary>
/// One run of the engine: the scenes, clocks, physics, input, log, random source and everything
/// that lives for the whole run. Static doors such as <see cref="Time"/> open onto the current
/// thread's runtime, so runtimes on different threads never meet.
/// </summary>
public sealed partial class Runtime : IDisposable
{
    [ThreadStatic] private static Runtime? current;

    private readonly Runtime? previous;
    private readonly Dictionary<Type, object> singles = [];
    private readonly CallList fixedSteppers = new((int)Calls.FixedStep);
    private readonly CallList updaters = new((int)Calls.Update);
    private readonly CallList lateUpdaters = new((int)Calls.LateUpdate);
    private long schedulings;
    private readonly List<Component> starting = [];
    private readonly List<SceneObject> pendingDestroy = [];
    private readonly List<Component> pendingComponentDestroy = [];
    private readonly List<(SceneObject Target, double At)> timedDestroy = [];
    internal readonly List<SmoothMotion> smoothMotions = [];
    private readonly LogFile? logFile;
    private int phaseDepth;
    private long nonFiniteFrame = -1;

    public Runtime(RuntimeOptions? options = null)
    {
        Options = options ?? new RuntimeOptions();
        previous = current;
        current = this;
        var started = System.Diagnostics.Stopwatch.StartNew();
        Log = new RunLog(() => started.Elapsed.TotalSeconds);
        if (UsableDataFolder(Options.DataFolder, Log) is { } data)
        {
            var unwritable = Unwritable(data, Log);
            logFile = new LogFile(System.IO.Path.Combine(data, "log.txt"), unwritable);
            Log.AddSink(logFile.Write);
            Preferences = new Preferences(System.IO.Path.Combine(data, "preferences.json"), Log, unwritable);
        }
        else Preferences = new Preferences(Log);
        Random = new Random(Options.Seed);
        Clock = new RunClock();
        WallClock = new WallClock(Clock, Options.LocalTime ?? (Options.Deterministic ? WallClock.Fixed : null));
        Layers = new Layers();
        Messages = new Messages(this);
        Routines = new Routines(this);
        Invokes = new Invokes(this);
        Scenes = new SceneSet(this);
        Input = new InputSystem(this);
        Physics = new PhysicsWorld(this);
        Ui = new UiSystem(this);
        Animation = new AnimationSystem(this);
        Audio = new AudioSystem(this);
        Graphics = new GraphicsSystem(this);
        Vr = new VrSystem(this);
    }

    /// <summary>
    /// The data folder, made if it is missing; null, with one warning, when it cannot be made (no
    /// home folder, or a file where the folder should be). Play then saves nothing.
    /// </summary>
    private static string? UsableDataFolder(string? folder, RunLog log)
    {
        if (folder == null) return null;
        try
        {
            Directory.CreateDirectory(folder);
            return folder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Warning($"Nothing will be saved: the data folder {folder} cannot be made ({e.Message.TrimEnd('.')}). "
                        + "Settings and records last until the game closes.");
            return null;
        }
    }

    /// <summary>
    /// The one warning of a data folder whose disk takes no more writes (full, or read-only): the
    /// log file and the preferences share it, and whichever meets it first tells of it for both.
    /// </summary>
    private static Action<string> Unwritable(string folder, RunLog log)
    {
        int told = 0;
        return why =>
        {
            if (Interlocked.Exchange(ref told, 1) == 0)
                log.Warning($"Nothing more will be saved: the data folder {folder} cannot be written ({why.TrimEnd('.')}). "
                            + "The log goes on in memory, and settings and records last until the game closes.");
        };
    }

    /// <summary>The runtime of this thread.</summary>
    public static Runtime Current => current ?? throw new InvalidOperationException("No runtime is running on this thread.");

    public static Runtime? CurrentOrNull => current;

    public RuntimeOptions Options { get; }

    public RunLog Log { get; }

    public Preferences Preferences { get; }

    public Random Random { get; }

    public RunClock Clock { get; }

    /// <summary>The local date and time, set for a repeatable run.</summary>
    public WallClock WallClock { get; }

    /// <summary>Counts the components joining and leaving objects, so what is worked out from them can be kept until one does.</summary>
    internal long ComponentEdits { get; set; }

    public Layers Layers { get; }

    public Messages Messages { get; }

    public Routines Routines { get; }

    public Invokes Invokes { get; }

    public SceneSet Scenes { get; }

    public InputSystem Input { get; }

    public PhysicsWorld Physics { get; }

    public UiSystem Ui { get; }

    public AnimationSystem Animation { get; }

    public AudioSystem Audio { get; }

    public GraphicsSystem Graphics { get; }

    /// <summary>The headset layer: off until a device drives it.</summary>
    public VrSystem Vr { get; }

    /// <summary>Set to end the run; the host stops after the current frame.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    public bool HasArgument(string flag) => Options.Arguments.Contains(flag, StringComparer.Ordinal);

    /// <summary>The one object of this type for the whole run, made on first use.</summary>
    public T Single<T>() where T : class, new()
    {
        if (!singles.TryGetValue(typeof(T), out var o)) singles[typeof(T)] = o = new T();
        return (T)o;
    }

    /// <summary>The one object of this type, made by <paramref name="make"/> on first use.</summary>
    public T Single<T>(Func<T> make) where T : class
    {
        if (!singles.TryGetValue(typeof(T), out var o)) singles[typeof(T)] = o = make();
        return (T)o;
    }

    public bool HasSingle<T>() where T : class => singles.ContainsKey(typeof(T));

    /// <summary>Makes this runtime the current one on this thread until the returned scope ends.</summary>
    public Scope Enter() => new(this);

    public readonly struct Scope : IDisposable
    {
        private readonly Runtime? saved;

        internal Scope(Runtime r)
        {
            saved = current;
            current = r;
        }

        public void Dispose() => current = saved;
    }

    // ---- Scheduling ---------------------------------------------------------------------------

    [Flags]
    private enum Calls { None = 0, FixedStep = 1, Update = 2, LateUpdate = 4, Start = 8 }

    // A memo of which calls a type overrides; pure reflection, the same for every run.
    private static readonly ConcurrentDictionary<Type, Calls> Overrides = new();

    private static Calls OverridesOf(Type t) => Overrides.GetOrAdd(t, static type =>
    {
        Calls c = Calls.None;
        if (Overrides_(type, "FixedStep")) c |= Calls.FixedStep;
        if (Overrides_(type, "Update")) c |= Calls.Update;
        if (Overrides_(type, "LateUpdate")) c |= Calls.LateUpdate;
        if (Overrides_(type, "Start")) c |= Calls.Start;
        return c;
    });

    private static bool Overrides_(Type type, string name) =>
        type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Component);

    internal void Schedule(Component c)
    {
        Calls calls = OverridesOf(c.GetType());
        c.scheduledAt = ++schedulings;
        if ((calls & Calls.FixedStep) != 0) fixedSteppers.Add(c);
        if ((calls & Calls.Update) != 0) updaters.Add(c);
        if ((calls & Calls.LateUpdate) != 0) lateUpdaters.Add(c);
        if (!c.Started && !c.StartQueued)
        {
            if ((calls & Calls.Start) == 0) c.Started = true;
            else
            {
                c.StartQueued = true;
                starting.Add(c);
            }
        }
    }

    internal void Unschedule(Component c)
    {
        Calls calls = OverridesOf(c.GetType());
        if ((calls & Calls.FixedStep) != 0) fixedSteppers.Remove(c);
        if ((calls & Calls.Update) != 0) updaters.Remove(c);
        if ((calls & Calls.LateUpdate) != 0) lateUpdaters.Remove(c);
    }

    /// <summary>Number of components that receive per-frame updates, idling ones included.</summary>
    public int ScheduledCount => updaters.Count + fixedSteppers.Count + lateUpdaters.Count;

    /// <summary>
    /// Leaves a component out of the physics steps while it idles, or takes it back: an idle one is
    /// dropped from the list at the next step and costs nothing after; one taken back is called
    /// again from the next step on, in its old place among the others.
    /// </summary>
    internal void IdleFixedStep(Component c, bool idle) => fixedSteppers.Idle(c, idle);

    /// <summary>As <see cref="IdleFixedStep"/>, for the late update; safe to take a component back from any thread.</summary>
    internal void IdleLateUpdate(Component c, bool idle) => lateUpdaters.Idle(c, idle);

    private void RunFixedSteps() => fixedSteppers.Run(this, static c => c.CallFixedStep());

    private void RunStarts()
    {
        for (int i = 0; i < starting.Count; i++)
        {
            var c = starting[i];
            if (c.Started || !c.Alive) continue;
            if (!c.IsActiveAndEnabled) continue;
            EnsureStarted(c);
        }
        starting.RemoveAll(static c => c.Started || !c.Alive);
        foreach (var c in starting) c.StartQueued = true;
    }

    private void EnsureStarted(Component c)
    {
        if (c.Started) return;
        c.Started = true;
        c.StartQueued = false;
        Guard(c, static x => x.CallStart());
    }

    /// <summary>One scheduled call: only to an active and enabled component, started first if it has not been.</summary>
    internal void RunScheduled(Component c, Action<Component> call)
    {
        if (!c.IsActiveAndEnabled) return;
        if (!c.Started) EnsureStarted(c);
        if (!c.IsActiveAndEnabled) return;
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            ReportException(c, "update", e);
        }
    }

    /// <summary>Runs a component call, logging an exception with the object's path instead of stopping play.</summary>
    internal void Guard(Component c, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            ReportException(c, "call", e);
        }
    }

    internal void ReportException(Component c, string where, Exception e)
    {
        var inner = e is TargetInvocationException { InnerException: { } ie } ? ie : e;
        string frame = inner.StackTrace?.Split('\n').FirstOrDefault()?.Trim() ?? "";
        Log.Error($"{inner.GetType().Name} in {c.GetType().Name} ({where}) on '{SafePath(c)}': {inner.Message} {frame}");
    }

    private static string SafePath(Component c)
    {
        try { return c.Object.Path; }
        catch (InvalidOperationException) { return "(detached)"; }
    }

    /// <summary>A NaN or infinite pose was refused; reported once a frame so a runaway does not flood the log.</summary>
    internal void ReportNonFinite(Transform t, string what)
    {
        if (nonFiniteFrame == Clock.Frame) return;
        nonFiniteFrame = Clock.Frame;
        Log.Error($"A non-finite {what} was refused on '{t.Object.Path}'.");
    }

    // ---- The frame ----------------------------------------------------------------------------

    /// <summary>Steps physics at most this many times a frame; game time beyond that is dropped.</summary>
    public const int MaxStepsPerFrame = 8;

    /// <summary>
    /// Runs one frame of <paramref name="realSeconds"/>: input; starts; owed physics steps;
    /// interface events; updates; routines and delayed calls; animation; late updates; drawing;
    /// end-of-frame routines. Destruction asked for in a phase happens when that phase ends.
    /// </summary>
    public void Frame(double realSeconds, Action? draw = null)
    {
        using var scope = Enter();
        Clock.Advance(realSeconds);
        Phase(static r => r.Input.BeginFrame());
        Phase(static r => r.Vr.BeginFrame());
        Phase(static r => r.RunStarts());
        int steps = 0;
        if (Clock.Accumulated >= RunClock.FixedDelta - 1e-9)
            foreach (var m in smoothMotions) m.BeforeSteps();
        while (Clock.Accumulated >= RunClock.FixedDelta - 1e-9)
        {
            if (steps++ == MaxStepsPerFrame)
            {
                Clock.Accumulated = 0;
                break;
            }
            Clock.InFixedStep = true;
            Phase(static r => r.RunFixedSteps());
            Phase(static r => r.Physics.Step(RunClock.FixedDelta));
            Phase(static r => r.Routines.ResumeFixed());
            foreach (var m in smoothMotions) m.AfterStep();
            Clock.InFixedStep = false;
            Clock.Accumulated -= RunClock.FixedDelta;
            Clock.FixedNow += RunClock.FixedDelta;
        }
        Clock.StepAlpha = (float)Math.Clamp(Clock.Accumulated / RunClock.FixedDelta, 0, 1);
        Physics.Interpolate(Clock.StepAlpha);
        foreach (var m in smoothMotions) m.Place(Clock.StepAlpha);
        Phase(static r => r.Ui.ProcessEvents());
        Phase(static r => r.updaters.Run(r, static c => c.CallUpdate()));
        Phase(static r =>
        {
            r.Routines.ResumeFrame();
            r.Routines.ResumeTimed();
            r.Invokes.Run();
            r.RunTimedDestroys();
            r.Scenes.Update();
        });
        Phase(static r => r.Animation.Update(r.Clock.FrameDelta));
        Phase(static r => r.lateUpdaters.Run(r, static c => c.CallLateUpdate()));
        Phase(static r => r.Audio.Update());
        Phase(static r => r.Graphics.Collect());
        draw?.Invoke();
        Phase(static r => r.Routines.ResumeEndOfFrame());
    }

    /// <summary>Runs frames of a fixed length: for tests and tools.</summary>
    public void Run(int frames, double secondsPerFrame = 1.0 / 60)
    {
        for (int i = 0; i < frames && !QuitRequested; i++) Frame(secondsPerFrame);
    }

    private void Phase(Action<Runtime> body)
    {
        phaseDepth++;
        try
        {
            body(this);
        }
        catch (Exception e)
        {
            Log.Error($"{e.GetType().Name} in the engine: {e.Message} {e.StackTrace?.Split('\n').FirstOrDefault()?.Trim()}");
        }
        finally
        {
            phaseDepth--;
        }
        if (phaseDepth == 0) FlushDestroyed();
    }

    // ---- Destruction --------------------------------------------------------------------------

    /// <summary>Destroys an object and everything under it when the running phase ends, or after a delay of game time.</summary>
    public void Destroy(SceneObject? o, float delaySeconds = 0f)
    {
        if (o is not { Alive: true }) return;
        if (delaySeconds > 0f)
        {
            timedDestroy.Add((o, Clock.Now + delaySeconds));
            return;
        }
        if (o.Destroying) return;
        o.Destroying = true;
        if (phaseDepth > 0) pendingDestroy.Add(o);
        else DestroyImmediate(o);
    }

    public void Destroy(Component? c)
    {
        if (c is not { Alive: true }) return;
        if (phaseDepth > 0) pendingComponentDestroy.Add(c);
        else DestroyComponentNow(c);
    }

    /// <summary>Destroys at once. Only for the engine's own bookkeeping and for tools between frames.</summary>
    public void DestroyImmediate(SceneObject o)
    {
        if (!o.Alive) return;
        o.Destroying = true;
        TearDown(o);
        var parent = o.Transform.Parent;
        if (parent != null) parent.DetachChildForDestroy(o.Transform);
        else o.Scene?.RemoveRoot(o);
        o.Transform.ClearParentForDestroy();
        MarkDeadTree(o);
    }

    private void TearDown(SceneObject o)
    {
        // Children first, so a parent's handlers still see a consistent object.
        for (int i = o.Transform.ChildCount - 1; i >= 0; i--) TearDown(o.Transform.GetChild(i).Object);
        var list = o.Components;
        for (int i = list.Count - 1; i >= 0; i--) list[i].Teardown();
    }

    private static void MarkDeadTree(SceneObject o)
    {
        o.MarkDead();
        foreach (var child in o.Transform.Children) MarkDeadTree(child.Object);
    }

    /// <summary>Takes a component off at once: for content leaving out one it has just made.</summary>
    internal void DestroyImmediate(Component c) => DestroyComponentNow(c);

    private void DestroyComponentNow(Component c)
    {
        if (!c.Alive) return;
        c.Teardown();
        c.Object.RemoveComponent(c);
    }

    private void FlushDestroyed()
    {
        while (pendingDestroy.Count > 0 || pendingComponentDestroy.Count > 0)
        {
            var objects = pendingDestroy.ToArray();
            pendingDestroy.Clear();
            foreach (var o in objects) DestroyImmediate(o);
            var comps = pendingComponentDestroy.ToArray();
            pendingComponentDestroy.Clear();
            foreach (var c in comps) DestroyComponentNow(c);
        }
    }

    private void RunTimedDestroys()
    {
        for (int i = timedDestroy.Count - 1; i >= 0; i--)
        {
            var (target, at) = timedDestroy[i];
            if (!target.Alive) { timedDestroy.RemoveAt(i); continue; }
            if (at > Clock.Now) continue;
            timedDestroy.RemoveAt(i);
            Destroy(target);
        }
    }

    public void Dispose()
    {
        using (Enter())
        {
            foreach (var root in Scenes.AllRoots().ToArray()) DestroyImmediate(root);
            foreach (var s in singles.Values) (s as IDisposable)?.Dispose();
        }
        Physics.Dispose();
        Preferences.Dispose();
        logFile?.Dispose();
        if (current == this) current = previous;
    }
}
