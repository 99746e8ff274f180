using System.Numerics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core;
using Zantrel.Game.Tools.Projectiles;
using Zantrel.Game.Vr.Input;

namespace Zantrel.Game.Vr.Held;

/// <summary>
/// The stand-in that collides for a tool held in a hand. The tool's own colliders stay off while
/// it is held; a separate body carrying copies of its solid colliders, on the hand-object layer,
/// meets the world in their place and tells the tool of every knock ("OnCollisionEnter"), buzzing
/// the holding hand. A proxy mirrors one object of the tool and keeps that object's colliders off;
/// a part that leaves the tool takes its proxy with it.
/// </summary>
/// <remarks>
/// The root proxy stands for the tool itself, which never leaves itself: the hand that lets the
/// tool go destroys the tree with <see cref="Dispose"/>, which gives the tool its colliders back in
/// the same step. Moving the proxy with the hand is the holder's.
/// </remarks>
public sealed class SteamVRColliderProxy : Component
{
    public const string NameSuffix = " Proxy";

    /// <summary>The layer held stand-ins collide on.</summary>
    public const string LayerName = "HandObjectCollider";

    /// <summary>The object whose colliders this proxy copies, and the tool it belongs to.</summary>
    public Transform? followTarget;
    public Transform? parentTool;

    /// <summary>While set, the copied colliders are kept off and the proxy watches that its part is still on the tool.</summary>
    public bool canOn = true;
    public int handObjectLayer;

    /// <summary>The buzz of a knock: seconds, hertz.</summary>
    public const float HapticFrequency = 40f;

    public float hapticDuration = 0.1f;
    public float hapticFrequency = HapticFrequency;
    public float hapticMultiplier = 1f;

    /// <summary>The colliders of the part this proxy switched off, which are all its release switches back on.</summary>
    private readonly HashSet<Collider> switchedOff = [];

    /// <summary>
    /// Builds the proxy tree of <paramref name="source"/> (the tool itself, or a part of it) and
    /// gives its root a free dynamic body, as fast and smooth as a held thing needs.
    /// </summary>
    public static SceneObject Create(SceneObject tool, SceneObject source, int handObjectLayer, bool canOn = true)
    {
        var root = Init(tool, source, handObjectLayer, canOn);
        var body = root.GetOrAdd<Rigidbody>();
        body.isKinematic = false;
        body.useGravity = true;
        body.constraints = RigidbodyConstraints.None;
        body.continuous = true;
        body.briefContacts = true;
        body.interpolate = true;
        body.maxDepenetrationVelocity = float.PositiveInfinity;
        foreach (var recoil in tool.GetAllInChildren<RecoilForce>()) recoil.SetRecoilBody(body);
        return root;
    }

    /// <summary>A proxy for <paramref name="source"/>, with those of its active, solid children under it.</summary>
    public static SceneObject Init(SceneObject tool, SceneObject source, int handObjectLayer, bool canOn = true)
    {
        var o = SceneObject.Create(source.Name + NameSuffix, null, source.Transform.Position);
        o.Layer = handObjectLayer;
        o.Transform.Rotation = source.Transform.Rotation;
        o.Transform.LocalScale = source.Transform.LossyScale;
        var proxy = o.Add<SteamVRColliderProxy>();
        (proxy.followTarget, proxy.parentTool, proxy.handObjectLayer, proxy.canOn) = (source.Transform, tool.Transform, handObjectLayer, canOn);
        foreach (var c in source.GetAll<Collider>())
            if (!c.isTrigger && Copy(c) is { } copy)
            {
                o.Add(copy);
                (copy.center, copy.friction, copy.bounciness) = (c.center, c.friction, c.bounciness);
            }
        foreach (var child in source.Transform.Children)
            if (child.Object.ActiveSelf && child.Object.Get<Collider>() is { isTrigger: false })
                Init(tool, child.Object, handObjectLayer, canOn).Transform.SetParent(o.Transform, true);
        return o;
    }

    /// <summary>The copy a held proxy carries of a collider: boxes and capsules as they are, meshes as their convex hulls; others are not copied.</summary>
    private static Collider? Copy(Collider c) => c switch
    {
        BoxCollider box => new BoxCollider { size = box.size },
        CapsuleCollider capsule => new CapsuleCollider { radius = capsule.radius, height = capsule.height, direction = capsule.direction },
        ConvexCollider { mesh: { } mesh } => new ConvexCollider { mesh = mesh },
        MeshCollider { mesh: { } mesh } => new ConvexCollider { mesh = mesh },
        _ => null,
    };

    /// <summary>A part fastened to the tool after its proxy was made gets a proxy of its own, once.</summary>
    public void AddChild(SceneObject childGo)
    {
        foreach (var child in Transform.Children)
            if (child.Object.Get<SteamVRColliderProxy>() is { } p && p.followTarget == childGo.Transform) return;
        if (parentTool is not { Object.Alive: true }) return;
        Init(parentTool!.Object, childGo, handObjectLayer, canOn).Transform.SetParent(Transform, true);
    }

    public void EnableColliders()
    {
        foreach (var c in Object.GetAll<Collider>())
            if (!c.isTrigger) c.Enabled = true;
    }

    protected override void FixedStep()
    {
        if (!canOn) return;
        if (parentTool is not { Object.Alive: true } || followTarget is not { Object.Alive: true } || (followTarget != parentTool && !followTarget!.IsChildOf(parentTool!)))
        {
            Runtime.Destroy(Object);
            return;
        }
        foreach (var c in followTarget!.Object.GetAll<Collider>())
            if (!c.isTrigger && c.Enabled)
            {
                c.Enabled = false;
                switchedOff.Add(c);
            }
    }

    /// <summary>
    /// The tool is let go: the whole tree goes, and every object it stood for has the colliders
    /// its proxy switched off back at once, so the tool never spends a step with neither. One that
    /// was off before the grab stays off.
    /// </summary>
    public void Dispose()
    {
        foreach (var proxy in Object.GetAllInChildren<SteamVRColliderProxy>(includeInactive: true))
        {
            proxy.canOn = false;
            foreach (var c in proxy.switchedOff)
                if (c.Object.Alive) c.Enabled = true;
            proxy.switchedOff.Clear();
        }
        Runtime.Destroy(Object);
    }

    /// <summary>A knock buzzes the holding hand, at most once a pulse, and every knock is the tool's to hear.</summary>
    public void OnCollisionEnter(Collision collision)
    {
        if (parentTool is { Object.Alive: true } && parentTool!.Object.GetInParent<VrPose>() is { } pose)
        {
            var haptics = Runtime.Vr.Haptics;
            if (Runtime.Clock.RealNow - haptics.LastPulse(pose.inputSource) > hapticDuration)
                haptics.Execute(0f, hapticDuration, hapticFrequency, hapticMultiplier, pose.inputSource);
        }
        if (parentTool is { Object.Alive: true }) parentTool!.Object.Send(EngineMessages.OnCollisionEnter, collision);
    }

    /// <summary>The player moved or turned: the tool's smoothing starts afresh.</summary>
    public void OnPlayerMotion(Vector3 motion) => ResetFilters();

    public void OnPlayerRotate() => ResetFilters();

    private void ResetFilters()
    {
        if (parentTool is { Object.Alive: true }) parentTool!.Object.Send(MessageNames.OnResetFilters);
    }
}
