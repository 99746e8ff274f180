using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Machines.Appliances;

/// <summary>
/// A jigsaw's plunger rod, which slides through things that stay put while it strokes. Drawn out
/// of the saw further than <see cref="threshold"/>, it catches them on its clamp and takes them
/// along: from then on they ride on the rod.
/// </summary>
public sealed class JigsawRod : Component
{
    /// <summary>What the rod carries off once drawn out.</summary>
    public SceneObject?[] attachedObjects = [];

    /// <summary>Travel, scene units, past which the rod takes them.</summary>
    public float threshold;

    private bool done;

    public void OnLinkedMovement(float distance)
    {
        if (done || !(distance > threshold)) return;
        done = true;
        foreach (var o in attachedObjects)
            if (o.IsAlive()) o!.Transform.SetParent(Transform, keepWorldPose: true);
    }
}
