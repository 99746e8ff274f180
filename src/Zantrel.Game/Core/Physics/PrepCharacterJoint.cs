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
    public bool enableProjection;
    public Vector3 highTwistLimit;
    public Vector3 lowTwistLimit;
    public float projectionAngle;
    public float projectionDistance;
    public Vector3 swing1Limit;
    public Vector3 swing2Limit;
    public Vector3 swingAxis = Vector3.UnitY;
    public Vector2 swingLimitSpring;
    public Vector2 twistLimitSpring;
    public Vector3 anchor;
    public bool autoConfigureConnectedAnchor = true;
    public Vector3 axis = Vector3.UnitX;
    public float breakForce = float.PositiveInfinity;
    public float breakTorque = float.PositiveInfinity;
    public Vector3 connectedAnchor;
    public SceneObject? connectedBodyObject;
    public bool enableCollision;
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
