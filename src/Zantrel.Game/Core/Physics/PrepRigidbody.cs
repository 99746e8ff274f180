using System.Numerics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Core.Physics;

/// <summary>
/// The rigid body a part will have, kept as settings until the part first needs to move: a standing
/// model simulates no bodies at all. <see cref="CreateRigidbody"/> builds it; once built, later
/// changes to these settings no longer reach it.
/// </summary>
public sealed class PrepRigidbody : Component
{
    /// <summary>Kilograms before the real-world scale; the built body's mass is clamped to 0.001..1000.</summary>
    public float mass = 1f;
    /// <summary>The built body's linear drag: the speed lost per second is about this times the speed.</summary>
    public float drag;
    /// <summary>The built body's angular drag: the turning speed lost per second is about this times the turning speed.</summary>
    public float angularDrag = 0.05f;
    /// <summary>The level's gravity pulls the built body down.</summary>
    public bool useGravity;
    /// <summary>The built body is moved only by its transform, pushing what it meets and never pushed back.</summary>
    public bool isKinematic;
    /// <summary>Kept as scenes wrote it; a built body always interpolates.</summary>
    public RigidbodyInterpolation interpolation;
    /// <summary>Any mode but discrete gives the built body continuous collision detection, for a small or fast part.</summary>
    public CollisionDetectionMode collisionDetection;
    /// <summary>Freeze position along world x, y, z.</summary>
    public bool[] freezePosition = new bool[3];
    /// <summary>Freeze rotation about world x, y, z.</summary>
    public bool[] freezeRotation = new bool[3];
    /// <summary>Local centre of mass; zero keeps the one computed from the colliders.</summary>
    public Vector3 centerOfMass;
    /// <summary>Building this body also builds those of the <see cref="initialChildren"/> still below it.</summary>
    public bool recursive;
    /// <summary>The object's layer when the component was made.</summary>
    [State] public int layer;
    /// <summary>Kept as scenes wrote it; nothing is sent to them.</summary>
    public SceneObject?[] listeners = [];
    /// <summary>Every active deferred body on the object and below it when the component was made, this one first, depth first.</summary>
    [State] public List<PrepRigidbody> initialChildren = [];

    public const float MinMass = 0.001f;
    public const float MaxMass = 1000f;

    private bool collected;

    /// <summary>Once the object's hierarchy is complete, before its first frame; or at the first build, if that comes sooner.</summary>
    protected override void Start() => Collect();

    private void Collect()
    {
        if (collected) return;
        collected = true;
        initialChildren.Clear();
        Object.GetAllInChildren(initialChildren);
        layer = Object.Layer;
    }

    /// <summary>
    /// The object's rigid body, built now if it has none. A recursive one also builds the bodies of its
    /// initial children still below it, and returns null when its own object was not among them.
    /// </summary>
    public Rigidbody? CreateRigidbody()
    {
        Collect();
        if (!recursive) return DoCreateRigidbody();
        Rigidbody? own = null;
        foreach (var child in initialChildren)
        {
            if (child is not { Alive: true } || !child.Transform.IsChildOf(Transform)) continue;
            var rb = child.DoCreateRigidbody();
            if (child == this) own = rb;
        }
        return own;
    }

    /// <summary>Destroys the object's rigid body, if it has one.</summary>
    public void DestroyRigidbody()
    {
        if (Get<Rigidbody>() is { } rb) Runtime.Destroy(rb);
    }

    /// <summary>Applies the real-world scale to the mass of an existing body.</summary>
    public void ApplyRigidbodyScalings()
    {
        if (Get<Rigidbody>() is { } rb) rb.mass = ScaledMass;
    }

    private float ScaledMass => Math.Clamp(mass / SteamVRScaler.GetRealWorldScale(), MinMass, MaxMass);

    private Rigidbody DoCreateRigidbody()
    {
        if (Get<Rigidbody>() is { } existing) return existing;
        var rb = new Rigidbody
        {
            mass = ScaledMass,
            drag = drag,
            angularDrag = angularDrag,
            useGravity = useGravity,
            isKinematic = isKinematic,
            interpolate = true,
            continuous = collisionDetection != CollisionDetectionMode.Discrete,
            constraints = Freezes(),
        };
        Object.Add(rb);
        if (centerOfMass != Vector3.Zero) rb.CenterOfMass = centerOfMass;
        return rb;
    }

    private RigidbodyConstraints Freezes()
    {
        var c = RigidbodyConstraints.None;
        if (Flag(freezePosition, 0)) c |= RigidbodyConstraints.FreezePositionX;
        if (Flag(freezePosition, 1)) c |= RigidbodyConstraints.FreezePositionY;
        if (Flag(freezePosition, 2)) c |= RigidbodyConstraints.FreezePositionZ;
        if (Flag(freezeRotation, 0)) c |= RigidbodyConstraints.FreezeRotationX;
        if (Flag(freezeRotation, 1)) c |= RigidbodyConstraints.FreezeRotationY;
        if (Flag(freezeRotation, 2)) c |= RigidbodyConstraints.FreezeRotationZ;
        return c;
    }

    private static bool Flag(bool[] flags, int i) => i < flags.Length && flags[i];
}
