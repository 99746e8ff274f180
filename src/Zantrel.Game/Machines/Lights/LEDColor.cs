using System.Numerics;

namespace Zantrel.Game.Machines.Lights;

/// <summary>
/// Recolours an indicator: a linked switch sets the base and glow colours of the materials under
/// it (or of one slot of its own renderer). Each renderer gets its own copy of the material.
/// </summary>
public sealed class LEDColor : SwitchedLook
{
    /// <summary>Every renderer under the component, its first slot; otherwise slot <see cref="materialIndex"/> of its own renderer.</summary>
    public bool recursive = true;
    /// <summary>With <see cref="recursive"/> cleared, the slot of its own renderer whose look it changes, numbered from 0 in the order of its shapes.</summary>
    public int materialIndex;
    /// <summary>Linear glow while on, already times its brightness.</summary>
    public Vector4 onEmissive = new(0, 0, 0, 1);
    /// <summary>Linear base colour while on.</summary>
    public Vector4 onMain = Vector4.One;
    /// <summary>Linear glow while off, already times its brightness: black for none.</summary>
    public Vector4 offEmissive = new(0, 0, 0, 1);
    /// <summary>Linear base colour while off.</summary>
    public Vector4 offMain = Vector4.One;

    private readonly MaterialSlots slots = new();

    protected override void ShowOn() => AssignMaterial(onMain, onEmissive);

    protected override void ShowOff() => AssignMaterial(offMain, offEmissive);

    public void AssignMaterial(Vector4 main, Vector4 emissive)
    {
        foreach (var (renderer, slot) in MaterialSlots.Reached(this, recursive, materialIndex, firstSlotWhenRecursive: true))
        {
            if (!slots.Has(this, renderer, slot)) continue;
            var m = renderer.OwnMaterial(slot);
            // Emission is always part of the surface here, so there is no switch to turn on first.
            m.SetColor("_Color", main);
            m.SetColor("_EmissionColor", emissive);
        }
    }
}
