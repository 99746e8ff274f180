using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Core.Proxies;

/// <summary>
/// Marks a collision proxy: a collider on the layer "ConcaveRehit" that stands for
/// <see cref="parentObject"/> in ray tests. It registers with the manager when it starts and is
/// moved onto its object's pose every frame from then on.
/// </summary>
public sealed class ConcaveRehit : Component
{
    /// <summary>The layer proxies live on.</summary>
    public const string LayerName = "ConcaveRehit";

    /// <summary>The object this proxy stands for; without one the proxy is never registered or moved.</summary>
    public SceneObject? parentObject;

    protected override void Start()
    {
        if (parentObject is { Alive: true } && ConcaveJobManager.Instance is { } manager)
            manager.AddConcaveRehit(this, parentObject.Transform);
    }
}
