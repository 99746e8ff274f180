using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Animation;

/// <summary>
/// Something a ragdoll does with its weights: it runs at the start of each of the ragdoll's physics
/// steps and scales the pins and muscles of a living ragdoll, and hears when the ragdoll starts,
/// comes back on, has drawn its frame and dies.
/// </summary>
public abstract class RagdollBehaviour : Component
{
    /// <summary>The behaviour's name as the ragdoll reports it; its class name unless it says otherwise.</summary>
    public virtual string TypeName => GetType().Name;

    /// <summary>Multiplies every pin of a living ragdoll, 0 to 1.</summary>
    public virtual float PinScale => 1f;

    /// <summary>Multiplies every muscle of a living ragdoll, 0 to 1.</summary>
    public virtual float MuscleScale => 1f;

    /// <summary>One physics step of <paramref name="dt"/> seconds, before the ragdoll drives its bodies.</summary>
    protected internal virtual void Step(Ragdoll ragdoll, float dt) { }

    /// <summary>The ragdoll has started, its bodies made.</summary>
    protected internal virtual void OnRagdollStart(Ragdoll ragdoll) { }

    /// <summary>The ragdoll has been switched on again after being off.</summary>
    protected internal virtual void OnReactivate(Ragdoll ragdoll) { }

    /// <summary>Once a frame, after the ragdoll has drawn its bones where its bodies are; <paramref name="dt"/> is the frame's seconds.</summary>
    protected internal virtual void LateStep(Ragdoll ragdoll, float dt) { }

    /// <summary>The ragdoll has just died.</summary>
    protected internal virtual void OnKilled(Ragdoll ragdoll) { }
}
