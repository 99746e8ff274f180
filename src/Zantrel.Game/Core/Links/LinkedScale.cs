using System.Numerics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;

namespace Zantrel.Game.Core.Links;

/// <summary>
/// Stretches its object in step with a linked part's travel: a spring squashed by a plunger, a
/// bellows drawn out by a handle. The scale is absolute, replacing the scene's own.
/// </summary>
public sealed class LinkedScale : Component
{
    /// <summary>Growth of the local scale per unit of travel, from a scale of one.</summary>
    public Vector3 linkedScaleDirection;

    /// <summary>Links grow it; cleared for good once a linked part leaves its place.</summary>
    public bool canOn = true;

    private Disassemble? dis;

    protected override void Start() => dis = Get<Disassemble>();

    public void OnLinkedMovement(float travel)
    {
        if (!canOn || !float.IsFinite(travel)) return;
        if (dis.IsAlive() && dis!.disassembleState == DisassembleState.Disassembled) return;
        Transform.LocalScale = Vector3.One + linkedScaleDirection * travel;
    }

    /// <summary>Once the linked part leaves Assembled, the object stays as it is.</summary>
    public void OnLinkedDisassemble(DisassembleState state) => canOn &= state == DisassembleState.Assembled;
}
