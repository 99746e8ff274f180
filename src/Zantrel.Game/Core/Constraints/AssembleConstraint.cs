using System.Numerics;
using Zantrel.Engine.Audio;

namespace Zantrel.Game.Core.Constraints;

/// <summary>Which removed parts fit an <see cref="Assemble"/> slot, and the slide they go back in on.</summary>
[Serializable]
public sealed class AssembleConstraint
{
    /// <summary>Parts whose object name begins with this fit (case-sensitive).</summary>
    public string childName = "";
    public Vector3 constrainDirection;
    /// <summary>Above 0, the part takes this slide and the pose below; otherwise it keeps its own.</summary>
    public float constrainDistance;
    /// <summary>Euler angles in degrees of the part's home rotation in the slot.</summary>
    public Vector3 initialRotation;
    /// <summary>The part's home position, local to the slot's parent part.</summary>
    public Vector3 initialPosition;
    public AudioClip? assembleSound;
    /// <summary>Only a collider object named "AssembleCollider" opens the slot.</summary>
    public bool assembleCollider;
}
