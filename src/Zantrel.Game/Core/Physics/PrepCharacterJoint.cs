using System.Numerics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Core.Physics;

/// <summary>
/// The settings of a character joint to be built once its object and the connected object both have
/// bodies, for parts whose bodies are made on demand. Each limit reads (bounciness, contact distance,
/// limit in degrees); each limit spring (damper, spring).
/// </summary>
/// <remarks>
/// The engine's joint has hard limits only, so bounciness, contact distance, projection, limit springs
/// and preprocessing are kept for the scenes but not applied.
/// </remarks>
public sealed class PrepCharacterJoint : Component
{
    /// <summary>Kept as scenes wrote it; the joint's limits are hard.</summary>
    public bool enableProjection;
    /// <summary>The most twist about the axis: its third value is the limit in degrees.</summary>
    public Vector3 highTwistLimit;
    /// <summary>The least twist about the axis: its third value is the limit in degrees.</summary>
    public Vector3 lowTwistLimit;
    /// <summary>Kept as scenes wrote it; the joint's limits are hard.</summary>
    public float projectionAngle;
    /// <summary>Kept as scenes wrote it; the joint's limits are hard.</summary>
    public float projectionDistance;
    /// <summary>How far the axis may swing about <see cref="swingAxis"/>: its third value is the limit in degrees.</summary>
    public Vector3 swing1Limit;
    /// <summary>How far the axis may swing about the axis across both: its third value is the limit in degrees.</summary>
    public Vector3 swing2Limit;
    /// <summary>The axis the first swing turns about, in the object's own space.</summary>
    public Vector3 swingAxis = Vector3.UnitY;
    /// <summary>Kept as scenes wrote it; the joint's limits are hard.</summary>
    public Vector2 swingLimitSpring;
    /// <summary>Kept as scenes wrote it; the joint's limits are hard.</summary>
    public Vector2 twistLimitSpring;
    /// <summary>Where the joint sits, in the object's own space.</summary>
    public Vector3 anchor;
    /// <summary>The connected side's anchor is wherever this anchor is when the joint is built.</summary>
    public bool autoConfigureConnectedAnchor = true;
    /// <summary>The twist axis, in the object's own space.</summary>
    public Vector3 axis = Vector3.UnitX;
    /// <summary>The joint breaks when it has to hold more force than this, scene newtons; infinity never.</summary>
    public float breakForce = float.PositiveInfinity;
    /// <summary>The joint breaks when it has to hold more torque than this; infinity never.</summary>
    public float breakTorque = float.PositiveInfinity;
    /// <summary>The connected side's anchor, in the connected object's own space, when not set automatically.</summary>
    public Vector3 connectedAnchor;
    /// <summary>The object whose body the joint ties this one to, once both have bodies.</summary>
    public SceneObject? connectedBodyObject;
    /// <summary>The two bodies still collide with each other.</summary>
    public bool enableCollision;
    /// <summary>Kept as scenes wrote it; the joint's limits are hard.</summary>
    public bool enablePreprocessing = true;

    /// <summary>Builds the joint, or sets up the existing one, once both bodies exist.</summary>
    public void OnRigidbodyCreated()
    {
        if (!Object.Has<Rigidbody>() || connectedBodyObject?.Get<Rigidbody>() is not { } other) return;
        var joint = Get<CharacterJoint>() ?? Object.Add<CharacterJoint>();
        joint.highTwistLimit = highTwistLimit.Z;
        joint.lowTwistLimit = lowTwistLimit.Z;
        joint.swing1Limit = swing1Limit.Z;
        joint.swing2Limit = swing2Limit.Z;
        joint.swingAxis = swingAxis;
        joint.anchor = anchor;
        joint.autoConfigureConnectedAnchor = autoConfigureConnectedAnchor;
        joint.axis = axis;
        joint.breakForce = breakForce;
        joint.breakTorque = breakTorque;
        joint.connectedAnchor = connectedAnchor;
        joint.connectedBody = other;
        joint.enableCollision = enableCollision;
    }
}
