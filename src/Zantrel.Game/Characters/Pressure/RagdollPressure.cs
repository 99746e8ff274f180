using Zantrel.Engine.Animation;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Characters.Pressure;

/// <summary>
/// Gives every body of a ragdoll a pressure sensor once the bodies are made, feeling the layers
/// named, and hands them to the pressure average of the figure they belong to.
/// </summary>
public sealed class RagdollPressure : Component
{
    /// <summary>What pushes: by default other figures and the player.</summary>
    [LayerName] public string[] layers = ["Puppet", "Player"];
    /// <summary>The average the sensors report to; by default the one on this object or above it.</summary>
    public PressureSensorAverage? average;

    protected override void Start()
    {
        average ??= GetInParent<PressureSensorAverage>();
        if (Get<Ragdoll>() is { Built: true } ragdoll) OnRagdollBuilt(ragdoll);
    }

    public void OnRagdollBuilt(Ragdoll ragdoll)
    {
        average ??= GetInParent<PressureSensorAverage>();
        int mask = Runtime.Layers.Mask(layers);
        foreach (var m in ragdoll.Muscles)
        {
            if (m.Body is not { Alive: true } body || body.Object.Has<PressureVectorSensor>()) continue;
            body.Object.Add<PressureVectorSensor>().layers = mask;
        }
        average?.Gather();
    }
}
