using System.Numerics;
using Zantrel.Engine.Audio;
using Zantrel.Game.Core.Parts;

namespace Zantrel.Game.Core.Constraints;

/// <summary>
/// One stage of slide and hinge settings. Apart from the condition and the two "set" switches, each
/// field carries the part setting of the same name.
/// </summary>
[Serializable]
public sealed class Constraint
{
    public ConstraintCondition constrainCondition;
    /// <summary>Taken as given: a stage may ask for a slide that is not unit length.</summary>
    public Vector3 constrainDirection;
    public bool constrainMandatory;
    public float constrainMinDistance;
    public float constrainDistance;
    public Vector3 rotationDirection;
    public bool rotationMandatory;
    public float rotationMinAngle;
    public float rotationAngle;
    public bool freeRotation;
    /// <summary>Also set the part's state, directly and without telling anyone.</summary>
    public bool setDisassembleState;
    public DisassembleState disassembleState;
    public bool disassembleOnExceedMinConstraint;
    public bool disassembleOnExceedConstraint = true;
    public bool renableCollisionsOnDisassemble = true;
    public bool canDisassemble = true;
    /// <summary>Also replace the part's take-off sound.</summary>
    public bool setDisassembleSound;
    public AudioClip? disassembleSound;
}
