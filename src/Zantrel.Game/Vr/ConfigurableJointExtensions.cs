using System.Numerics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Vr;

/// <summary>
/// Joint targets from poses in the frame of the joint's own body. A joint's drives read their
/// target in the joint's axis frame: right along its axis, forward along axis x secondary axis,
/// up along forward x right. These turn a wanted local position or rotation into that frame, so
/// a grip can drive a slide or a held tool be pulled towards where it sits in the hand.
/// </summary>
public static class ConfigurableJointExtensions
{
    /// <summary>The target position that puts the joint's anchor at <paramref name="localPosition"/>.</summary>
    public static Vector3 CalculateTargetPositionLocal(this ConfigurableJoint joint, Vector3 localPosition)
    {
        Frame(joint, out var right, out var up, out var forward);
        Vector3 d = localPosition - joint.anchor;
        return new Vector3(Vector3.Dot(d, right), Vector3.Dot(d, up), Vector3.Dot(d, forward));
    }

    public static void SetTargetPositionLocal(this ConfigurableJoint joint, Vector3 localPosition) =>
        joint.targetPosition = joint.CalculateTargetPositionLocal(localPosition);

    /// <summary>The target rotation that turns the joint's body to <paramref name="localRotation"/>.</summary>
    public static Quaternion CalculateTargetRotationLocal(this ConfigurableJoint joint, Quaternion localRotation)
    {
        Frame(joint, out _, out var up, out var forward);
        return Quaternion.Inverse(Quaternion.LookRotation(forward, up)) * localRotation;
    }

    public static void SetTargetRotationLocal(this ConfigurableJoint joint, Quaternion localRotation) =>
        joint.targetRotation = joint.CalculateTargetRotationLocal(localRotation);

    /// <summary>
    /// A joint on <paramref name="on"/> that holds <paramref name="body"/> at <paramref name="anchor"/>
    /// (the object's own space) without the two colliding: every axis driven by
    /// <paramref name="drive"/> towards how the body lay when joined, the linear ones
    /// <paramref name="linear"/> (locked, or free to be pushed off), and breaking above
    /// <paramref name="breakForce"/>.
    /// </summary>
    public static ConfigurableJoint Hold(SceneObject on, Rigidbody body, Vector3 anchor, JointDrive drive, JointMotion linear,
        float breakForce = float.PositiveInfinity) =>
        (ConfigurableJoint)on.Add(new ConfigurableJoint
        {
            breakForce = breakForce,
            breakTorque = breakForce,
            xMotion = linear,
            yMotion = linear,
            zMotion = linear,
            angularXMotion = JointMotion.Free,
            angularYMotion = JointMotion.Free,
            angularZMotion = JointMotion.Free,
            xDrive = drive,
            yDrive = drive,
            zDrive = drive,
            slerpDrive = drive,
            anchor = anchor,
            enableCollision = false,
            connectedBody = body,
            // The drive's target is the body's turn against the joint's own; none would turn it to the joint's axes.
            targetRotation = Quaternion.Normalize(Quaternion.Inverse(on.Transform.Rotation) * body.Transform.Rotation),
        });

    /// <summary>
    /// The axis frame as stored, unscaled. An axis along its secondary axis has no frame; the
    /// secondary is then taken square to the axis, as the joint itself does when it is built.
    /// </summary>
    private static void Frame(ConfigurableJoint joint, out Vector3 right, out Vector3 up, out Vector3 forward)
    {
        right = joint.axis;
        forward = Vector3.Cross(right, joint.secondaryAxis).Normalized();
        if (forward == Vector3.Zero)
        {
            Vector3 other = MathF.Abs(right.Normalized().X) < 0.9f ? Vector3.UnitX : Vector3.UnitY;
            forward = Vector3.Cross(right, Vector3.Cross(other, right)).Normalized();
        }
        up = Vector3.Cross(forward, right).Normalized();
    }
}
