using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Zantrel.Engine.Physics;

/// <summary>
/// A ball joint with limits, as at a shoulder: the body twists about <see cref="Joint.axis"/> between
/// the twist limits and swings the axis within an elliptical cone (degrees).
/// <see cref="swing1Limit"/> turns about <see cref="swingAxis"/>, <see cref="swing2Limit"/> about the axis across both.
/// </summary>
public sealed class CharacterJoint : Joint
{
    /// <summary>The axis the first swing turns about, in the object's own space.</summary>
    public Vector3 swingAxis = Vector3.UnitY;
    /// <summary>The least twist about the joint's axis, degrees.</summary>
    public float lowTwistLimit = -20f;
    /// <summary>The most twist about the joint's axis, degrees.</summary>
    public float highTwistLimit = 70f;
    /// <summary>How far the axis may swing about <see cref="swingAxis"/>, degrees either way.</summary>
    public float swing1Limit = 40f;
    /// <summary>How far the axis may swing about the axis across both, degrees either way.</summary>
    public float swing2Limit = 40f;

    protected override int SettingsKey() =>
        HashCode.Combine(base.SettingsKey(), swingAxis, lowTwistLimit, highTwistLimit, swing1Limit, swing2Limit);

    private protected override void Build(World world, RigidBody b1, RigidBody b2, JVector anchor1, JVector anchor2, JVector axis)
    {
        var socket = Add<BallSocket>(world, b1, b2, isLinear: true);
        socket.Initialize(anchor1);
        socket.Anchor2 = anchor2;
        var twist = Add<TwistAngle>(world, b1, b2, isLinear: false);
        float lo = MathF.Min(lowTwistLimit, highTwistLimit), hi = MathF.Max(lowTwistLimit, highTwistLimit);
        twist.Initialize(axis, axis, AngularLimit.FromDegree(lo, hi));
        // Turning about the swing axis moves the twist axis across it, so that limit lies across.
        JVector swing = Units.J(Transform.TransformDirection(swingAxis));
        JVector across = JVector.Cross(swing, axis);
        JVector reference = across.LengthSquared() > 1e-8f ? JVector.Normalize(across) : Perpendicular(axis);
        float s1 = Math.Clamp(MathF.Abs(swing1Limit), 0.5f, 177f), s2 = Math.Clamp(MathF.Abs(swing2Limit), 0.5f, 177f);
        var cone = Add<EllipticalConeLimit>(world, b1, b2, isLinear: false);
        cone.Initialize(axis, reference, AngularLimit.FromDegree(0f, s1), AngularLimit.FromDegree(0f, s2));
    }
}
