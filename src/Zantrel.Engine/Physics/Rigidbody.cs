using System.Numerics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Physics;

public enum ForceMode { Force, Impulse, Acceleration, VelocityChange }

/// <summary>
/// A moving body. Its shape is the compound of the enabled colliders on its object and below it,
/// down to the next body; the compound is rebuilt when a collider joins, leaves or changes.
/// </summary>
public sealed class Rigidbody : Component
{
    public float mass = 1f;
    public float drag;
    public float angularDrag = 0.05f;
    public bool useGravity = true;
    public bool isKinematic;
    public bool detectCollisions = true;
    /// <summary>Continuous collision detection, for small or fast bodies only.</summary>
    public bool continuous;
    public bool interpolate = true;

    public Vector3 Velocity { get; set; }

    public Vector3 AngularVelocity { get; set; }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => _ = (force, mode);
}
