using System.Numerics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Animation;

/// <summary>
/// One physical bone of a ragdoll and the animated bone it follows. The pin pulls the body to where
/// the animated bone is in the world; the muscle turns it, against its parent, to the angle the
/// animated bone makes with its own parent. Both weights run from 0 (slack) to 1 (full strength)
/// and multiply the controller's and its behaviour's weights.
/// </summary>
public sealed class RagdollMuscle
{
    internal RagdollMuscle(RagdollBone bone, Transform target, Rigidbody body, int parent)
    {
        Bone = bone;
        Target = target;
        Body = body;
        Parent = parent;
        AnimatedLocalPosition = target.LocalPosition;
        AnimatedLocalRotation = target.LocalRotation;
        TargetPosition = target.Position;
        TargetRotation = target.Rotation;
    }

    public RagdollBone Bone { get; }

    public string Name => Bone.Name;

    public RagdollGroup Group => Bone.Group;

    /// <summary>The animated bone.</summary>
    public Transform Target { get; }

    /// <summary>The physical bone.</summary>
    public Rigidbody Body { get; }

    /// <summary>The joint to the parent's body; none on the root bone.</summary>
    public ConfigurableJoint? Joint { get; internal set; }

    /// <summary>Index of the parent muscle in the controller's list, or -1 for the root.</summary>
    public int Parent { get; }

    /// <summary>Taken out of the figure: no joint and no muscle to its parent.</summary>
    public bool Detached { get; internal set; }

    public float pinWeight = 1f;
    public float muscleWeight = 1f;

    /// <summary>The muscle's own share of the ragdoll's spring and damper: 1 as set up, 0 for none.</summary>
    public float muscleSpring = 1f;
    public float muscleDamper = 1f;

    /// <summary>The animated bone's world pose as last read, after animation and IK.</summary>
    public Vector3 TargetPosition { get; internal set; }

    public Quaternion TargetRotation { get; internal set; }

    /// <summary>Scene units per second the animated bone moved at, between the last two reads.</summary>
    public Vector3 TargetVelocity { get; internal set; }

    /// <summary>The animated bone's local pose, put back on the bone before each frame's animation.</summary>
    internal Vector3 AnimatedLocalPosition { get; set; }

    internal Quaternion AnimatedLocalRotation { get; set; }

    /// <summary>Seconds the bodies have been stepped on since the animated pose was read.</summary>
    internal float Lead { get; set; }

    /// <summary>
    /// Where the animated bone is now, as the bodies' physics sees it: the pose last read, carried on
    /// at the speed it was moving for the physics run since.
    /// </summary>
    public Vector3 CurrentTargetPosition => TargetPosition + TargetVelocity * Lead;

    /// <summary>How far the body is from its animated bone, scene units.</summary>
    public float PositionOffset => Vector3.Distance(Body.Position, CurrentTargetPosition);
}
