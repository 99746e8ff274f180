using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Core.Links;

/// <summary>Runs wired event lists, handing them the collider, when a listed object enters or leaves its trigger.</summary>
public sealed class LinkedTrigger : Component
{
    /// <summary>The objects whose colliders entering or leaving count; others are ignored.</summary>
    public SceneObject?[] onCollisionWith = [];

    /// <summary>Calls without a fixed argument receive the entering collider.</summary>
    public LinkedTriggerEvent? triggerEnterAction;

    /// <summary>Calls made as a listed object leaves; those without a fixed argument receive the leaving collider.</summary>
    public LinkedTriggerEvent? triggerExitAction;

    public void OnTriggerEnter(Collider other)
    {
        if (Listed(other)) triggerEnterAction?.Invoke(other);
    }

    public void OnTriggerExit(Collider other)
    {
        if (Listed(other)) triggerExitAction?.Invoke(other);
    }

    private bool Listed(Collider? c) => c is { Alive: true } && Array.IndexOf(onCollisionWith, c.Object) >= 0;
}
