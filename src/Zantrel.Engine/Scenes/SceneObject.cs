using System.Numerics;

namespace Zantrel.Engine.Scenes;

/// <summary>
/// An object in a scene: a name, a transform, a place in the hierarchy and a list of components.
/// An object is active in the hierarchy when it, every ancestor and its scene are active.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> components = [];
    private bool activeSelf = true;
    private bool activeInHierarchy;

    /// <summary>Makes an object in the current runtime's active scene, at the world origin.</summary>
    public SceneObject(string name = "Object") : this(Runtime.Current, name, Runtime.Current.Scenes.Active) { }

    private SceneObject(Runtime runtime, string name, Scene? scene)
    {
        Runtime = runtime;
        Name = name;
        Transform = new Transform(this);
        if (scene != null)
        {
            Scene = scene;
            scene.AddRoot(this);
            activeInHierarchy = scene.IsLive;
        }
    }

    /// <summary>Makes an object that belongs to no scene yet; its components wake when it joins one.</summary>
    public static SceneObject CreateDetached(string name, Runtime? runtime = null) => new(runtime ?? Runtime.Current, name, null);

    /// <summary>Makes an object under a parent, keeping the given local pose.</summary>
    public static SceneObject Create(string name, Transform? parent, Vector3 localPosition = default)
    {
        var o = CreateDetached(name, parent?.Object.Runtime);
        if (parent != null) o.Transform.SetParent(parent, false);
        else o.AttachTo(o.Runtime.Scenes.Active);
        o.Transform.LocalPosition = localPosition;
        return o;
    }

    public Runtime Runtime { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public int Layer { get; set; }

    public Transform Transform { get; }

    public Scene? Scene { get; private set; }

    /// <summary>False once the object has been destroyed.</summary>
    public bool Alive { get; private set; } = true;

    /// <summary>True from the moment destruction is asked for.</summary>
    public bool Destroying { get; internal set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeInHierarchy;

    public IReadOnlyList<Component> Components => components;

    /// <summary>Changes whenever a component joins or leaves the list, so what is worked out from the list can be kept.</summary>
    internal int ComponentsVersion { get; private set; }

    public string Path => Transform.Parent == null ? "/" + Name : Transform.Parent.Object.Path + "/" + Name;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshActivity();
    }

    public T Add<T>() where T : Component, new() => (T)Add(new T());

    /// <summary>Adds a component made elsewhere (content, copying). It wakes now if the object is active.</summary>
    public Component Add(Component component)
    {
        if (!Alive) throw new InvalidOperationException($"'{Name}' was destroyed; nothing can be added to it.");
        component.Attach(this);
        components.Add(component);
        ComponentsVersion++;
        Runtime.ComponentEdits++;
        if (activeInHierarchy) component.Wake();
        return component;
    }

    public T? Get<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && c.Alive) return t;
        return null;
    }

    public bool Has<T>() where T : class => Get<T>() != null;

    public T GetOrAdd<T>() where T : Component, new() => Get<T>() ?? Add<T>();

    public void GetAll<T>(List<T> into) where T : class
    {
        foreach (var c in components)
            if (c is T t && c.Alive) into.Add(t);
    }

    public T[] GetAll<T>() where T : class
    {
        var list = new List<T>();
        GetAll(list);
        return [.. list];
    }

    /// <summary>The first such component on this object or below it, depth first.</summary>
    public T? GetInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        if (Get<T>() is { } own) return own;
        foreach (var child in Transform.Children)
            if (child.Object.GetInChildren<T>(includeInactive) is { } found) return found;
        return null;
    }

    public void GetAllInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetAll(into);
        foreach (var child in Transform.Children) child.Object.GetAllInChildren(into, includeInactive);
    }

    public T[] GetAllInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetAllInChildren(list, includeInactive);
        return [.. list];
    }

    /// <summary>The first such component on this object or an ancestor.</summary>
    public T? GetInParent<T>() where T : class
    {
        for (Transform? t = Transform; t != null; t = t.Parent)
            if (t.Object.Get<T>() is { } found) return found;
        return null;
    }

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Delivers a message without an argument to every component of this object that handles it.</summary>
    public void Send(string message) => Runtime.Messages.Send(this, message, false);

    /// <summary>Delivers a message with one argument to every component of this object that handles it.</summary>
    public void Send<T>(string message, T argument) => Runtime.Messages.Send(this, message, argument, false);

    /// <summary>Like <see cref="Send(string)"/>, but logs an error when no component handles the message.</summary>
    public void SendRequired(string message) => Runtime.Messages.Send(this, message, true);

    /// <summary>Like <see cref="Send{T}(string, T)"/>, but logs an error when no component handles the message.</summary>
    public void SendRequired<T>(string message, T argument) => Runtime.Messages.Send(this, message, argument, true);

    /// <summary>Asks for this object's destruction at the end of the running phase.</summary>
    public void Destroy(float delaySeconds = 0f) => Runtime.Destroy(this, delaySeconds);

    internal void RemoveComponent(Component c)
    {
        if (!components.Remove(c)) return;
        ComponentsVersion++;
        Runtime.ComponentEdits++;
    }

    internal void MoveToScene(Scene? scene)
    {
        if (Scene == scene) return;
        Scene = scene;
        foreach (var child in Transform.Children) child.Object.MoveToScene(scene);
    }

    /// <summary>Joins a scene as a root, waking its components if the scene is live.</summary>
    public void AttachTo(Scene scene)
    {
        if (Transform.Parent != null) Transform.SetParent(null);
        if (Scene == scene) return;
        Scene?.RemoveRoot(this);
        MoveToScene(scene);
        scene.AddRoot(this);
        RefreshActivity();
    }

    /// <summary>Recomputes whether the object is active in the hierarchy and wakes or sleeps what changed.</summary>
    internal void RefreshActivity()
    {
        bool now = Alive && activeSelf && (Transform.Parent?.Object.activeInHierarchy ?? Scene?.IsLive ?? false);
        if (now == activeInHierarchy) return;
        activeInHierarchy = now;
        if (now)
        {
            // Parents wake before children; each component wakes once.
            for (int i = 0; i < components.Count; i++) components[i].Wake();
            for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).Object.RefreshActivity();
        }
        else
        {
            for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).Object.RefreshActivity();
            for (int i = components.Count - 1; i >= 0; i--) components[i].Sleep();
        }
    }

    internal void MarkDead()
    {
        Alive = false;
        activeInHierarchy = false;
    }

    public override string ToString() => Path;
}
