using System.Numerics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Proxies;
using Zantrel.Game.Tools.Core;
using Zantrel.Game.Tools.Grips;
using Zantrel.Game.Vr.Held;

namespace Zantrel.Game.Vr.Hands;

/// <summary>
/// The physics palm of a tracked hand. It keeps the bodies touching it this step with where they
/// touch; with the palm turned up, or on a tool's second grip whatever its turn, it holds them on
/// stiff joints at the mean of their contacts, free to turn and driven back to how they lay, until
/// they are let go or pulled off hard enough to break. While the hand throws, its colliders step
/// aside so that what it lets go of leaves cleanly; a knock on the palm buzzes the hand.
/// </summary>
/// <remarks>
/// It sits on the palm's object, which carries a kinematic body the joints are added to; the
/// hand's colliders lie under <see cref="handCollider"/>. The hand driver decides when to grab,
/// let go and throw; nothing here does.
/// </remarks>
public sealed class SteamVRPalm : Component
{
    /// <summary>Joint stiffness, damping and strength at a palm scale of 1.</summary>
    public const float BreakForce = 16000f, DriveSpring = 500000f, DriveDamper = 1000f;

    public SteamVRMouseOrbit? handController;

    /// <summary>Out of the palm's face, in the palm's own frame.</summary>
    public Vector3 palmUpDirection = Vector3.UnitY;

    /// <summary>The object under which the hand's colliders lie.</summary>
    public SceneObject? handCollider;

    [State] public SteamVRMouseOrbit.SteamVRDeviceType deviceType;
    public float hapticDuration = 0.01f;
    public float hapticFrequency = 20f;
    public float hapticMultiplier = 1f;

    [State] public bool isTwoHanded;
    [State] public bool isThrowing;

    private readonly List<ConfigurableJoint> joints = [];
    private readonly Dictionary<Rigidbody, List<Vector3>> palmedObjects = [];
    private int bulletHoleLayer, handColliderLayer;

    protected override void Awake()
    {
        bulletHoleLayer = Runtime.Layers.Of("BulletHole");
        handColliderLayer = Runtime.Layers.Of("HandCollider");
    }

    protected override void FixedStep() => palmedObjects.Clear();

    public void OnCollisionStay(Collision collision)
    {
        if (collision.rigidbody is not { } body) return;
        if (!palmedObjects.TryGetValue(body, out var points)) palmedObjects[body] = points = [];
        foreach (var c in collision.contacts) points.Add(c.point);
    }

    public void OnCollisionExit(Collision collision)
    {
        if (collision.rigidbody is { } body) palmedObjects.Remove(body);
    }

    /// <summary>A knock on the palm buzzes the hand, as hard as it was struck, at most once a pulse.</summary>
    public void OnCollisionEnter(Collision collision)
    {
        OnCollisionStay(collision);
        if (handController?.trackedObj is not { Alive: true } pose) return;
        var source = pose.inputSource;
        var haptics = Runtime.Vr.Haptics;
        if (Runtime.Clock.RealNow - haptics.LastPulse(source) <= hapticDuration) return;
        float amplitude = Math.Clamp(hapticMultiplier * collision.relativeVelocity.Length() / Transform.LossyScale.Y, 0f, 1f);
        haptics.Execute(0f, hapticDuration, hapticFrequency, amplitude, source);
    }

    public void OnSteamVRDeviceType(SteamVRMouseOrbit.SteamVRDeviceType type)
    {
        deviceType = type;
        if (type == SteamVRMouseOrbit.SteamVRDeviceType.HTCVive) hapticDuration = 0.1f;
        else if (type == SteamVRMouseOrbit.SteamVRDeviceType.ValveIndex) hapticMultiplier = 2f;
    }

    /// <summary>The bodies touching the palm in the last step; a live view, not to be kept.</summary>
    public IReadOnlyCollection<Rigidbody> GetRigidbodies() => palmedObjects.Keys;

    public IReadOnlyCollection<ConfigurableJoint> GetJoints() => joints;

    public bool IsTwoHanded() => isTwoHanded;

    /// <summary>
    /// Whether what touches the palm can be carried: the palm faces up with something on it, or
    /// it touches a tool's second grip, which it may hold at any angle.
    /// </summary>
    public bool CanPalmingGrab()
    {
        Vector3 up = Vector3.Transform(palmUpDirection, Transform.Rotation);
        bool facing = palmedObjects.Count > 0 && Vector3.Dot(up, Vector3.UnitY) > 0.5f;
        isTwoHanded = false;
        foreach (var body in palmedObjects.Keys)
            if (body.Alive && GripTracker(body) != null)
            {
                isTwoHanded = true;
                break;
            }
        return facing || isTwoHanded;
    }

    /// <summary>Joins each body on the palm to it; on a tool's grip, that body alone.</summary>
    public void PalmingGrab()
    {
        if (!CanPalmingGrab()) return;
        foreach (var (body, points) in palmedObjects)
            if (body.Alive && body.Get<SteamVRGrip>() != null)
            {
                var only = (body, points);
                palmedObjects.Clear();
                palmedObjects[only.body] = only.points;
                break;
            }
        foreach (var (body, points) in palmedObjects)
        {
            if (!body.Alive || HeldBy(Object, body) || (handController.IsAlive() && HeldBy(handController!.Object, body))) continue;
            Vector3 at = Transform.Position;
            if (points.Count > 0)
            {
                at = Vector3.Zero;
                foreach (var p in points) at += p;
                at /= points.Count;
            }
            joints.Add(Join(body, Transform.InverseTransformPoint(at)));
        }
    }

    /// <summary>Lets go of everything the palm holds; its colliders come back unless it is throwing.</summary>
    public void PalmingUnGrab()
    {
        foreach (var joint in joints)
        {
            if (!joint.Alive) continue;
            if (joint.connectedBody is { Alive: true } body && body.Get<SteamVRPalmedObject>() is { } mark) Runtime.Destroy(mark);
            Runtime.Destroy(joint);
        }
        joints.Clear();
        if (!isThrowing) EnableCollision();
    }

    public void StartThrow()
    {
        DisableCollision();
        isThrowing = true;
    }

    public void StopThrow()
    {
        EnableCollision();
        isThrowing = false;
    }

    /// <summary>The hand's solid colliders go to the layer nothing hits, its pick proxies and triggers left as they are.</summary>
    public void DisableCollision() => SetHandLayer(bulletHoleLayer);

    public void EnableCollision() => SetHandLayer(handColliderLayer);

    private void SetHandLayer(int layer)
    {
        if (!handCollider.IsAlive()) return;
        foreach (var c in handCollider!.GetAllInChildren<Collider>())
            // A tool in the hand keeps its own layers.
            if (!c.isTrigger && c.Get<ConcaveRehit>() == null && c.GetInParent<SteamVRTool>() == null) c.Object.Layer = layer;
    }

    /// <summary>The second grip of the tool a body belongs to: its own tool's, or for a held tool's stand-in, the held tool's.</summary>
    public static SteamVRGripTracker? GripTracker(Rigidbody body) =>
        body.GetInParent<SteamVRGripTracker>()
        ?? (body.Get<SteamVRColliderProxy>()?.parentTool is { Object.Alive: true } tool ? tool.Object.Get<SteamVRGripTracker>() : null);

    private static bool HeldBy(SceneObject holder, Rigidbody body)
    {
        foreach (var joint in holder.GetAll<Joint>())
            if (joint.connectedBody == body) return true;
        return false;
    }

    /// <summary>A joint that holds the body where it touched, free to turn but driven back to how it lay.</summary>
    private ConfigurableJoint Join(Rigidbody body, Vector3 anchor)
    {
        float s = Transform.LossyScale.Y;
        var drive = new JointDrive(DriveSpring * s, DriveDamper * s, BreakForce * s);
        var joint = ConfigurableJointExtensions.Hold(Object, body, anchor, drive, JointMotion.Locked, BreakForce * s);
        // A tool's second grip is steadied, not turned: the hand that holds the tool aims it.
        if (GripTracker(body) != null) joint.slerpDrive = default;
        // The stand-in of a tool in the other hand is turned to this palm by that hand, and pulled
        // there by its holding joint: held here as well, it would be pulled two ways and lag the tool.
        if (body.Get<SteamVRColliderProxy>() != null)
        {
            joint.xMotion = joint.yMotion = joint.zMotion = JointMotion.Free;
            joint.xDrive = joint.yDrive = joint.zDrive = default;
        }
        (body.Get<SteamVRPalmedObject>() ?? body.Object.Add<SteamVRPalmedObject>()).palmJoint = joint;
        return joint;
    }
}
