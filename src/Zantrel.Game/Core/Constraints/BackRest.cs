using System.Numerics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Physics;

namespace Zantrel.Game.Core.Constraints;

/// <summary>
/// A seat back on a hinge: once a linked part is off, the hinge goes and the back comes off at the
/// end of its next drag and falls freely, with no frozen axis left on its body.
/// </summary>
public sealed class BackRest : Component
{
    public void OnLinkedDisassemble(DisassembleState state)
    {
        Runtime.Log.Info("backrest recv");
        if (state != DisassembleState.Disassembled) return;
        if (Get<Disassemble>() is { } part)
        {
            part.rotationMandatory = false;
            part.rotationDirection = Vector3.Zero;
            part.rotationAngle = 0f;
            part.disassembleOnExceedConstraint = true;
        }
        if (Get<PrepRigidbody>() is { } prep)
        {
            Array.Clear(prep.freezePosition);
            Array.Clear(prep.freezeRotation);
        }
    }
}
