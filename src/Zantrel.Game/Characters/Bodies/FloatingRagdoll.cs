using Zantrel.Engine.Animation;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Machines.Water;

namespace Zantrel.Game.Characters.Bodies;

/// <summary>
/// Lets a ragdoll float: once its bodies are made, each gets a <see cref="Buoyancy"/> for the
/// given water, so a figure that falls in comes up and drifts at the surface.
/// </summary>
public sealed class FloatingRagdoll : Component
{
    public List<SceneObject?> waterColliders = [];
    /// <summary>The figure's density; wood floats at about 600.</summary>
    public float density = 600f;

    protected override void Start()
    {
        if (Get<Ragdoll>() is { Built: true } ragdoll) OnRagdollBuilt(ragdoll);
    }

    public void OnRagdollBuilt(Ragdoll ragdoll)
    {
        foreach (var m in ragdoll.Muscles)
        {
            if (m.Body is not { Alive: true } body || body.Object.Has<Buoyancy>()) continue;
            var b = body.Object.Add<Buoyancy>();
            b.density = density;
            b.slicesPerAxis = 2;
            b.voxelsLimit = 4;
            b.waterColliders = [.. waterColliders];
        }
    }
}
