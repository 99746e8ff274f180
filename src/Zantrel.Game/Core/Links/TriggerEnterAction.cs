using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Core.Links;

/// <summary>
/// Runs wired event lists when a listed object's own collider enters or leaves its trigger; a
/// collider on a child of a listed object does not count.
/// </summary>
public sealed class TriggerEnterAction : Component
{
    /// <summary>The objects whose own colliders count; others are ignored.</summary>
    public SceneObject?[] triggerEnterObjects = [];

    /// <summary>The calls made as a listed object comes in.</summary>
    public EventList? triggerEnterAction;

    /// <summary>The calls made as a listed object goes out.</summary>
    public EventList? triggerExitAction;

    public void OnTriggerEnter(Collider other)
    {
        if (Listed(other)) triggerEnterAction?.Invoke();
    }

    public void OnTriggerExit(Collider other)
    {
        if (Listed(other)) triggerExitAction?.Invoke();
    }

    private bool Listed(Collider? c) => c is { Alive: true } && Array.IndexOf(triggerEnterObjects, c.Object) >= 0;
}
