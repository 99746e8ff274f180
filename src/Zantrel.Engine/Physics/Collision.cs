using System.Numerics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Physics;

/// <summary>One point where two colliders touch. The normal points out of the other collider, towards this one.</summary>
public readonly record struct ContactPoint(Vector3 point, Vector3 normal, Collider thisCollider, Collider otherCollider, float separation);

/// <summary>
/// What a collider receives with "OnCollisionEnter", "OnCollisionStay" and "OnCollisionExit":
/// the collider it touches, that collider's body, where they touch, how fast they met and the
/// impulse that parted them. An exit carries no contacts.
/// </summary>
public sealed record Collision(
    Collider collider,
    Rigidbody? rigidbody,
    ContactPoint[] contacts,
    Vector3 relativeVelocity,
    Vector3 impulse)
{
    /// <summary>The other collider's object.</summary>
    public SceneObject gameObject => collider.Object;

    public Transform transform => collider.Transform;

    public int contactCount => contacts.Length;

}

/// <summary>What a ray met.</summary>
public record struct RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
{
    public readonly Rigidbody? rigidbody => collider?.AttachedBody;

    public readonly SceneObject gameObject => collider.Object;

    public readonly Transform transform => collider.Transform;

    /// <summary>False for the default hit a batched ray leaves when it meets nothing.</summary>
    public readonly bool Hit => collider is not null;
}

/// <summary>One ray of a batch.</summary>
public readonly record struct RaycastCommand(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
    int layerMask = Layers.Everything, bool includeTriggers = false);

/// <summary>
/// A character's capsule running into a collider in a move: where it touched, the surface's
/// normal there, and the way the capsule was going.
/// </summary>
public readonly record struct ControllerColliderHit(CharacterController controller, Collider collider, Vector3 point, Vector3 normal, Vector3 moveDirection);

public enum ForceMode { Force, Impulse, Acceleration, VelocityChange }

/// <summary>Axes a body may not move along or turn about, in world space.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>Where a character's last move touched something.</summary>
[Flags]
public enum CollisionFlags { None = 0, Sides = 1, Above = 2, Below = 4 }
