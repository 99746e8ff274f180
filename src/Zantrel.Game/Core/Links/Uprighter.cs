using System.Numerics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;

namespace Zantrel.Game.Core.Links;

/// <summary>
/// Keeps its object pointing one way whatever its parent does: a plumb bob, a level's bubble, a
/// seat on a wheel. Each frame the world rotation is set afresh to the shortest turn from
/// <see cref="fromDirection"/> to the target, so no twist about the target axis survives. It is
/// set late in the frame, once drags and followers have moved the parent, so what is drawn never
/// shows the parent's last turn.
/// </summary>
public sealed class Uprighter : Component
{
    /// <summary>The world direction to point along, or a direction in <see cref="toTransform"/>'s frame.</summary>
    public Vector3 toDirection;

    /// <summary>The object whose frame <see cref="toDirection"/> is given in; none for the world's.</summary>
    public SceneObject? toTransform;

    /// <summary>The object's own direction that is made to point along the target.</summary>
    public Vector3 fromDirection;

    /// <summary>It keeps the object pointing; cleared for good once a linked part leaves its place.</summary>
    public bool canOn = true;

    protected override void LateUpdate()
    {
        if (!canOn) return;
        Vector3 target = toTransform.IsAlive() ? toTransform!.Transform.TransformDirection(toDirection) : toDirection;
        Transform.Rotation = Quaternion.FromToRotation(fromDirection, target);
    }

    public void OnLinkedDisassemble(DisassembleState state) => canOn &= state == DisassembleState.Assembled;
}
