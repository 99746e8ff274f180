using System.Numerics;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Sound;

namespace Zantrel.Game.Core.Constraints;

/// <summary>
/// A slot that puts a removed part back: drag a fitting part into its trigger and the part goes
/// under <see cref="assembleParent"/> and continues its drag on the slot's slide.
/// </summary>
public sealed class Assemble : Component
{
    /// <summary>Real seconds a part must have been off before it fits again, so it does not snap straight back.</summary>
    public const float RefitDelay = 0.5f;

    public const string ColliderName = "AssembleCollider";

    public AssembleConstraint[] childAssembles = [];

    /// <summary>The part whose object becomes the parent of an assembled part.</summary>
    public Disassemble? assembleParent;

    public void OnTriggerEnter(Collider other)
    {
        if (other is not { Alive: true } || other.Object.GetInParent<Disassemble>() is not { } part || !part.IsDragging()) return;
        if (!assembleParent.IsAlive()) return;
        var entry = Fitting(part, other);
        if (entry == null) return;

        if (entry.constrainDistance > 0f)
        {
            part.constrainDirection = entry.constrainDirection;
            part.constrainDistance = entry.constrainDistance;
            part.SetInitialOrientation(Quaternion.Euler(entry.initialRotation));
            part.SetInitialPosition(entry.initialPosition);
        }
        OneShotSound.Play("Assemble sound", entry.assembleSound, Transform.Position, rolloff: AudioRolloffMode.Linear, spread: 0f);
        part.OnAssemble(assembleParent!.Transform);
    }

    private AssembleConstraint? Fitting(Disassemble part, Collider entering)
    {
        foreach (var entry in childAssembles)
        {
            if (entry == null || !part.Name.StartsWith(entry.childName, StringComparison.Ordinal) || !part.GetDisassembled()) continue;
            if (Runtime.Clock.RealNow - part.GetDisassembledTime() < RefitDelay) continue;
            if (entry.assembleCollider && entering.Object.Name != ColliderName) continue;
            return entry;
        }
        return null;
    }
}
