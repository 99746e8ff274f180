
namespace Zantrel.Engine.Scenes;

/// <summary>Where scenes come from: content, or a test's builder.</summary>
public interface ISceneSource
{
    bool Exists(string name);

    /// <summary>Builds the named scene's objects into <paramref name="into"/>, which is not live yet; yields progress 0..1.</summary>
    IEnumerator<float> Build(string name, Scene into);
}

/// <summary>A scene load in progress; routines can wait on it.</summary>
public sealed class SceneLoad : IWait
{
    internal SceneLoad(string name) => Name = name;

    public string Name { get; }

    /// <summary>0..1; building counts to 0.9, activation to 1.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>While false, a finished build waits at 0.9 before it replaces the current scene.</summary>
    public bool AllowActivation { get; set; } = true;

    public bool KeepWaiting => !IsDone;

    internal IEnumerator<float>? builder;
    internal Scene? scene;
}

/// <summary>The live scene, the objects kept across loads, and scene loading.</summary>
public sealed class SceneSet
{
    private readonly Runtime runtime;
    private readonly List<SceneLoad> loads = [];

    internal SceneSet(Runtime runtime)
    {
        this.runtime = runtime;
        Active = new Scene(runtime, "Untitled", live: true);
        Persistent = new Scene(runtime, "Persistent", live: true);
    }

    public Scene Active { get; private set; }

    /// <summary>Objects kept across loads live here.</summary>
    public Scene Persistent { get; }

    public ISceneSource? Source { get; set; }

    /// <summary>Raised after a scene has gone live.</summary>
    public event Action<Scene>? Loaded;

    public void KeepAcrossLoads(SceneObject o)
    {
        var root = o.Transform.Root.Object;
        root.AttachTo(Persistent);
    }

    /// <summary>Finds an object by absolute path ("/MusicPlayer/Source") in the live and kept scenes.</summary>
    public SceneObject? Find(string path, bool includeInactive = false) =>
        Active.Find(path, includeInactive) ?? Persistent.Find(path, includeInactive);

    public IEnumerable<SceneObject> AllRoots() => Active.Roots.Concat(Persistent.Roots);

    public bool Exists(string name) => Source?.Exists(name) ?? false;

    /// <summary>Replaces the live scene at once.</summary>
    public void Load(string name)
    {
        var load = Begin(name);
        while (!load.IsDone) Pump(load, unbounded: true);
    }

    /// <summary>Starts building a scene over the coming frames.</summary>
    public SceneLoad LoadAsync(string name)
    {
        var load = Begin(name);
        loads.Add(load);
        return load;
    }

    private SceneLoad Begin(string name)
    {
        if (Source == null || !Source.Exists(name))
            throw new InvalidOperationException($"There is no scene named '{name}'.");
        var load = new SceneLoad(name) { scene = new Scene(runtime, name, live: false) };
        load.builder = Source.Build(name, load.scene);
        return load;
    }

    /// <summary>Objects a repeatable run builds of a pending scene each frame.</summary>
    public const int RepeatableStepsPerFrame = 400;

    /// <summary>Advances pending loads; called once a frame. Each gets a slice of about 8 ms, or in a repeatable run a fixed number of objects.</summary>
    internal void Update()
    {
        for (int i = 0; i < loads.Count; i++)
        {
            Pump(loads[i], unbounded: false);
            if (loads[i].IsDone) loads.RemoveAt(i--);
        }
    }

    private void Pump(SceneLoad load, bool unbounded)
    {
        if (load.builder != null)
        {
            // A repeatable run cannot let the machine's speed decide in which frame a scene goes
            // live, so it builds a fixed number of objects a frame instead of a slice of time.
            bool repeatable = runtime.Options.Deterministic;
            long until = Environment.TickCount64 + 8;
            int steps = 0;
            while (unbounded || (repeatable ? steps++ < RepeatableStepsPerFrame : Environment.TickCount64 < until))
            {
                if (!load.builder.MoveNext())
                {
                    load.builder.Dispose();
                    load.builder = null;
                    break;
                }
                load.Progress = Math.Clamp(load.builder.Current, 0f, 1f) * 0.9f;
            }
            if (load.builder != null) return;
            load.Progress = 0.9f;
        }
        if (!load.AllowActivation && !unbounded) return;
        Activate(load.scene!);
        load.Progress = 1f;
        load.IsDone = true;
    }

    private void Activate(Scene next)
    {
        var old = Active;
        foreach (var root in old.Roots.ToArray()) runtime.DestroyImmediate(root);
        Active = next;
        next.GoLive();
        Loaded?.Invoke(next);
    }
}
