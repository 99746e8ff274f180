using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Zantrel.Engine.Physics;

public enum JointMotion { Locked, Limited, Free }

/// <summary>A spring that drives one degree of freedom towards its target; zero spring and damper leave it slack.</summary>
public record struct JointDrive(float spring, float damper, float maximumForce = float.PositiveInfinity)
{
    public readonly bool Active => spring > 0f || damper > 0f;
}

/// <summary>
/// Six degrees of freedom, each locked, limited or free, with drives towards a target. Linear axes are
/// the joint's <see cref="Joint.axis"/>, <see cref="secondaryAxis"/> and the axis across both; the
/// linear limit is a distance either side of the built pose (scene units), angular limits are degrees.
/// </summary>
public sealed class ConfigurableJoint : Joint
{
    /// <summary>The joint's y axis, in the object's own space; its x is <see cref="Joint.axis"/> and its z lies across both.</summary>
    public Vector3 secondaryAxis = Vector3.UnitY;
    /// <summary>Whether the connected anchor may move along the joint's x, y and z axes: locked, within <see cref="linearLimit"/>, or free.</summary>
    public JointMotion xMotion, yMotion, zMotion;
    /// <summary>Whether the connected body may turn about the joint's x, y and z axes: locked, within their limits, or free.</summary>
    public JointMotion angularXMotion, angularYMotion, angularZMotion;
    /// <summary>How far a limited axis lets the anchor move either side of where the joint was built, scene units.</summary>
    public float linearLimit;
    /// <summary>The limited turn about the joint's x axis, least and most, degrees.</summary>
    public float lowAngularXLimit, highAngularXLimit;
    /// <summary>The limited turn about the joint's y and z axes, degrees either way.</summary>
    public float angularYLimit, angularZLimit;
    /// <summary>Springs that push the connected anchor toward <see cref="targetPosition"/> along each axis.</summary>
    public JointDrive xDrive, yDrive, zDrive;
    /// <summary>Drives the whole rotation towards <see cref="targetRotation"/>.</summary>
    public JointDrive slerpDrive;
    /// <summary>Where the drives push the connected anchor, along the joint's axes, scene units.</summary>
    public Vector3 targetPosition;
    /// <summary>The connected body's rotation relative to this one that the drive seeks.</summary>
    public Quaternion targetRotation = Quaternion.Identity;

    protected override int SettingsKey()
    {
        var h = new HashCode();
        h.Add(base.SettingsKey());
        h.Add(secondaryAxis);
        h.Add((xMotion, yMotion, zMotion, angularXMotion, angularYMotion, angularZMotion));
        h.Add((linearLimit, lowAngularXLimit, highAngularXLimit, angularYLimit, angularZLimit));
        h.Add((xDrive, yDrive, zDrive, slerpDrive));
        h.Add((targetPosition, targetRotation));
        return h.ToHashCode();
    }

    private protected override void Build(World world, RigidBody b1, RigidBody b2, JVector anchor1, JVector anchor2, JVector axis)
    {
        JVector second = Units.J(Transform.TransformDirection(secondaryAxis));
        second -= axis * JVector.Dot(second, axis);
        second = second.LengthSquared() > 1e-8f ? JVector.Normalize(second) : Perpendicular(axis);
        JVector third = JVector.Cross(axis, second);
        JVector[] axes = [axis, second, third];
        JointMotion[] motions = [xMotion, yMotion, zMotion];
        JointDrive[] drives = [xDrive, yDrive, zDrive];
        float[] targets = [targetPosition.X, targetPosition.Y, targetPosition.Z];
        float reach = MathF.Abs(linearLimit) * Units.Scale;
        for (int i = 0; i < 3; i++)
        {
            if (motions[i] != JointMotion.Free)
            {
                var plane = Add<PointOnPlane>(world, b1, b2, isLinear: true);
                plane.Initialize(axes[i], anchor1, anchor2, motions[i] == JointMotion.Locked ? LinearLimit.Fixed : new LinearLimit(-reach, reach));
            }
            if (motions[i] != JointMotion.Locked && drives[i].Active)
            {
                var servo = Add<LinearAxisServo>(world, b1, b2, isLinear: true);
                servo.Initialize(axes[i], anchor1, anchor2, targets[i] * Units.Scale);
                servo.MaximumForce = drives[i].maximumForce * Units.Scale;
                (servo.Softness, servo.Bias) = Spring(drives[i].spring, drives[i].damper);
            }
        }
        if (angularXMotion == JointMotion.Locked && angularYMotion == JointMotion.Locked && angularZMotion == JointMotion.Locked)
        {
            Add<FixedAngle>(world, b1, b2, isLinear: false).Initialize();
        }
        else
        {
            if (angularXMotion != JointMotion.Free)
            {
                var twist = Add<TwistAngle>(world, b1, b2, isLinear: false);
                if (angularXMotion == JointMotion.Locked) twist.Initialize(axis, axis);
                else twist.Initialize(axis, axis, AngularLimit.FromDegree(MathF.Min(lowAngularXLimit, highAngularXLimit), MathF.Max(lowAngularXLimit, highAngularXLimit)));
            }
            if (angularYMotion != JointMotion.Free || angularZMotion != JointMotion.Free)
            {
                // Swings of the main axis: about y it moves towards z, about z towards y.
                float y = Swing(angularYMotion, angularYLimit), z = Swing(angularZMotion, angularZLimit);
                var cone = Add<EllipticalConeLimit>(world, b1, b2, isLinear: false);
                cone.Initialize(axis, third, AngularLimit.FromDegree(0f, y), AngularLimit.FromDegree(0f, z));
            }
        }
        if (slerpDrive.Active)
        {
            var servo = Add<AngularServo>(world, b1, b2, isLinear: false);
            servo.Initialize(Units.J(Quaternion.Normalize(targetRotation)));
            servo.MaximumTorque = slerpDrive.maximumForce * Units.Scale * Units.Scale;
            (servo.Softness, servo.Bias) = Spring(slerpDrive.spring, slerpDrive.damper);
        }
    }

    private static float Swing(JointMotion motion, float limit) => motion switch
    {
        JointMotion.Locked => 0.5f,
        JointMotion.Limited => Math.Clamp(MathF.Abs(limit), 0.5f, 177f),
        _ => 177f,
    };
}
