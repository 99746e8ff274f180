namespace Zantrel.Engine.Scenes;

/// <summary>A named set of root objects. Objects of a scene that is not yet live stay asleep.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = [];

    internal Scene(Runtime runtime, string name, bool live)
    {
        Runtime = runtime;
        Name = name;
        IsLive = live;
    }

    public Runtime Runtime { get; }

    public string Name { get; }

    public bool IsLive { get; private set; }

    public IReadOnlyList<SceneObject> Roots => roots;

    internal void AddRoot(SceneObject o)
    {
        if (!roots.Contains(o)) roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o) => roots.Remove(o);

    /// <summary>Wakes every object of the scene.</summary>
    internal void GoLive()
    {
        if (IsLive) return;
        IsLive = true;
        foreach (var root in roots.ToArray()) root.RefreshActivity();
    }

    /// <summary>Finds a root by name and then children by name along a slash-separated path.</summary>
    public SceneObject? Find(string path, bool includeInactive = false)
    {
        string[] steps = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (steps.Length == 0) return null;
        foreach (var root in roots)
        {
            if (root.Name != steps[0] || !root.Alive) continue;
            Transform? t = root.Transform;
            for (int i = 1; i < steps.Length && t != null; i++) t = t.FindChild(steps[i]);
            if (t != null && (includeInactive || t.Object.ActiveInHierarchy)) return t.Object;
        }
        return null;
    }

    public override string ToString() => $"Scene({Name})";
}
