using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Core.Links;

/// <summary>
/// Marks a listener entry as standing for an object that exists only at run time (a spawned
/// projectile, a magazine clone), found by a path of child names below this object. The path is
/// followed afresh at every send, so an object made, renamed or destroyed since is seen as it is.
/// </summary>
public sealed class MessageFilterWeakReference : Component
{
    /// <summary>Child names, one per step, separated by '/'.</summary>
    public string relativeNamePath = "";

    /// <summary>What the path found when this started; kept for inspection, routing never reads it.</summary>
    [State] public SceneObject? resolved;

    protected override void Start() => resolved = Resolve();

    /// <summary>The object at the path now, active or not; nothing when a step finds no child of that name, or the path is empty.</summary>
    public SceneObject? Resolve()
    {
        Transform? t = Transform;
        bool stepped = false;
        foreach (var step in relativeNamePath.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            t = t.FindChild(step);
            if (t == null) return null;
            stepped = true;
        }
        // An empty path would stand for the placeholder itself, which a router must not target.
        return stepped ? t.Object : null;
    }
}
