using System.Numerics;
using Zantrel.Engine.Animation;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Vr;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Physics;
using Zantrel.Game.Tools.Core;
using Zantrel.Game.Tools.Grips;
using Zantrel.Game.Vr.Held;
using Zantrel.Game.Vr.Input;
using Zantrel.Game.Vr.View;

namespace Zantrel.Game.Vr.Hands;

/// <summary>
/// A tracked hand holding a tool from the tool bar. The tool sits in the hand at its grab pose and
/// is drawn there; a stand-in body with copies of its colliders, joined to the palm and pulled
/// after the wrist, does its colliding, so a hammer swung into a part strikes it and the hand
/// buzzes. The trigger fires it with the seconds held, and the grip lets it fall from the hand.
/// While the hand holds a tool it neither pulls parts nor carries on the palm.
/// </summary>
public sealed class HandTool : Component
{
    public const string GrabInputSourceMessage = "OnGrabInputSource";

    public SteamVRMouseOrbit? hand;
    public SteamVRPalm? palm;

    /// <summary>The hand's other work, resting while it holds a tool.</summary>
    public HandPull? pull;
    public HandCarry? carry;

    /// <summary>The drawn wrist the tool is tied to; the hand itself when empty.</summary>
    public Transform? wrist;

    /// <summary>How hard the stand-in is pulled to the hand, at a hand scale of 1.</summary>
    public float spring = 500000f;
    public float damper = 1000f;

    /// <summary>The tool in the hand; empty when none.</summary>
    public SteamVRTool? Held => held is { Alive: true } ? held : null;

    /// <summary>The stand-in body that collides for the held tool.</summary>
    public SteamVRColliderProxy? Proxy => proxy is { Alive: true } ? proxy : null;

    private SteamVRTool? held;
    private Transform? steadiedBy;
    private Quaternion grabTurn = Quaternion.Identity;
    private SteamVRColliderProxy? proxy;
    private ConfigurableJoint? holder;
    private ObjectAnchorFollower? toolFollower, proxyFollower;
    private SteamVRCollisionIgnore? ignore;

    /// <summary>The tool was taken up from the world by the grip, not given by the tool bar.</summary>
    private bool takenUp;
    private VrPose? pose;
    private GazeRayAim? gaze;
    private Transform? muzzle;
    private double pressedAt = double.NaN;
    private float lastFire;

    private VrInputSource Source => pose is { Alive: true } ? pose.inputSource : VrInputSource.RightHand;

    private Transform Wrist => wrist ?? Transform;

    /// <summary>The hand the tool bar gives its tools to: the one the mouse moves, or the right one of a real headset.</summary>
    public static HandTool? Active(Runtime runtime)
    {
        if (!runtime.Vr.On || runtime.Vr.Rig is not { Alive: true } rig) return null;
        var source = runtime.Vr.Device is SimulatedHeadset headset ? headset.ActiveHand : VrInputSource.RightHand;
        foreach (var h in rig.Object.GetAllInChildren<HandTool>())
            if (h.Source == source) return h;
        return null;
    }

    /// <summary>The hand holding <paramref name="tool"/>, if a hand does.</summary>
    public static HandTool? Holding(SteamVRTool tool) =>
        tool.parentObj is { Alive: true } o && o.Get<HandTool>() is { } h && h.Held == tool ? h : null;

    protected override void Awake()
    {
        pose = GetInParent<VrPose>();
        gaze = GetInParent<GazeRayAim>();
    }

    /// <summary>
    /// Takes the tool into the hand, from whatever held it before: another holder lets go of it,
    /// and a mannequin's hand gives it its bodies and joints back. A tool the hand had taken up
    /// from the world is dropped for it, one from the tool bar put away.
    /// </summary>
    public void Hold(SteamVRTool tool)
    {
        if (tool.parentObj is { Alive: true } other && other != Object) tool.Object.Send(MessageNames.OnUnGrab, other);
        SteamVRMannequinHand.Holder(tool)?.Object.Send(SteamVRMannequinHand.GrabChangeMessage);
        if (Held != null)
        {
            if (takenUp) Drop();
            else PutAway();
        }
        held = tool;
        takenUp = false;
        // The hand carries it: what bodies it has ride with the hand until it is let go.
        foreach (var ridden in tool.Object.GetAllInChildren<Rigidbody>()) ridden.isKinematic = true;
        bool left = Source == VrInputSource.LeftHand;
        var t = tool.Transform;
        t.SetParent(Transform, false);
        Vector3 at = left ? tool.grabLeftOffset : tool.grabOffset;
        Quaternion turn = Quaternion.Euler(left ? tool.grabLeftRotation : tool.grabRotation);
        t.SetLocalPositionAndRotation(at, turn);
        grabTurn = turn;
        tool.Object.SetActive(true);
        tool.Object.Send(MessageNames.OnGrab, Object);
        foreach (var pointer in tool.Object.GetAll<SteamVRMouseOrbit>()) pointer.trackedObj = pose;
        if (gaze.IsAlive() && (muzzle = GazeRayAim.Muzzle(tool.Object)) != null) gaze!.Follow(muzzle);

        var stand = SteamVRColliderProxy.Create(tool.Object, tool.Object, Runtime.Layers.Of(SteamVRColliderProxy.LayerName));
        proxy = stand.Get<SteamVRColliderProxy>();
        var body = stand.Get<Rigidbody>()!;
        // A tool in the hand is as many times life size as the player; its blows are measured so.
        body.mass = (tool.Get<PrepRigidbody>()?.mass ?? 1f) * Transform.LossyScale.Y;
        // The stand-in never meets the body that carries it about; the arm holding it is the tool's ignore's.
        if (SteamVRCollisionIgnore.PlayerOf(Transform)?.cc is { Alive: true } capsule)
            foreach (var c in stand.GetAllInChildren<Collider>()) Physics.IgnoreCollision(c, capsule);
        holder = Join(body);
        toolFollower = ObjectAnchorFollower.Init(tool, Wrist, at, turn, tool.smoothGrabTransition);
        proxyFollower = ObjectAnchorFollower.Init(stand, Wrist, holder);

        // Every tool in a hand, and its stand-in, passes through the arm holding it.
        ignore = SteamVRCollisionIgnore.Of(tool);
        tool.Object.Send(GrabInputSourceMessage, Source);
        tool.listeners.Send(GrabInputSourceMessage, Source);
        hand?.dynamicFingers?.StartGrab();
        if (hand.IsAlive()) hand!.isGrabbing = true;
        if (tool.actionSet.Length > 0) Runtime.Vr.Actions.ActivateSet(tool.actionSet, tool.actionSetPriority);
        Rest(true);
        pressedAt = double.NaN;
        lastFire = 0f;
    }

    /// <summary>
    /// The grip of an empty hand takes up a tool within reach of its palm that lies loose or in a
    /// mannequin's hand, as a tool from the tool bar is held; false when there is none.
    /// </summary>
    public bool TakeUp(Vector3 palmAt)
    {
        float s = Transform.LossyScale.Y;
        SteamVRTool? nearest = null;
        float best = float.MaxValue;
        foreach (var c in Physics.OverlapSphere(palmAt, TakeUpReach * s))
            if (c.GetInParent<SteamVRTool>() is { } tool && Free(tool))
            {
                float d = Vector3.Distance(Physics.ClosestPoint(c, palmAt), palmAt);
                if (d < best) (nearest, best) = (tool, d);
            }
        if (nearest == null) return false;
        Hold(nearest);
        takenUp = true;
        return true;
    }

    /// <summary>Metres at life size from the palm within which a grip takes a tool up.</summary>
    public const float TakeUpReach = 0.12f;

    /// <summary>A tool no player holds, lying loose or in a mannequin's hand; never a mannequin or a model from the spawn menu.</summary>
    private static bool Free(SteamVRTool tool) =>
        tool.uiName != SteamVRMannequinHand.MannequinName && tool is not Tools.Spawn.SteamVRSpawnTool
        && !tool.IsGrabbed() && !tool.IsHeld && Holding(tool) == null;

    /// <summary>The hand lets the tool fall where it is, moving as the hand moved.</summary>
    public void Drop()
    {
        if (Held is not { } tool) return;
        tool.Object.Send(MessageNames.OnUnGrab, Object);
        if (tool.Get<Rigidbody>() is { isKinematic: false } body && pose.IsAlive()) body.Velocity = pose!.velocity;
        LetGo();
    }

    /// <summary>The tool bar takes the tool back: the hand lets go of it without dropping it.</summary>
    public void PutAway()
    {
        if (Held is { } tool)
        {
            tool.Object.Send(MessageNames.OnDestroyFixedJoint, tool.Object);
            if (tool.actionSet.Length > 0) OnDectivateToolActionSet(tool.actionSet);
            tool.parentObj = null;
            tool.listeners.Send(MessageNames.OnUnGrabInputSource);
        }
        LetGo();
    }

    /// <summary>
    /// Another hand's palm takes the tool by its second grip, or lets it go (empty): held so, the
    /// tool turns in this hand to point its second grip at that palm, as two hands aim a rifle.
    /// </summary>
    public void Steady(Transform? palmTransform)
    {
        // The steadying hand's fingers close round the fore-end: they would push the stand-in off the
        // tool's aim, so they pass through it while they hold it.
        IgnoreSteadyingHand(false);
        steadiedBy = palmTransform;
        IgnoreSteadyingHand(true);
    }

    /// <summary>The colliders a hand is made of, its palm and fingers, marked as the hand's own; never those of a tool in it.</summary>
    public static IEnumerable<Collider> HandColliders(SceneObject hand) =>
        hand.GetAllInChildren<SteamVRHandObjectCollider>().Where(m => m.GetInParent<SteamVRTool>() == null).SelectMany(m => m.Object.GetAll<Collider>());

    private void IgnoreSteadyingHand(bool ignore)
    {
        if (steadiedBy is not { Object.Alive: true } palmAt || Proxy is not { } p) return;
        var other = palmAt.Object.Get<SteamVRPalm>()?.handCollider ?? palmAt.Object;
        var stand = p.Object.GetAllInChildren<Collider>();
        foreach (var c in HandColliders(other))
            foreach (var mine in stand) Physics.IgnoreCollision(c, mine, ignore);
    }

    public bool IsSteadied => steadiedBy is { Object.Alive: true } && Held != null;

    protected override void LateUpdate()
    {
        if (!IsSteadied || Held!.Get<SteamVRGripTracker>()?.pivotPoint is not { } pivot) return;
        var t = Held.Transform;
        t.LocalRotation = grabTurn;
        Vector3 along = pivot.Position - t.Position, wanted = steadiedBy!.Position - t.Position;
        if (along.LengthSquared() < 1e-10f || wanted.LengthSquared() < 1e-10f) return;
        t.Rotation = Rotations.FromToRotation(along, wanted) * t.Rotation;
    }

    /// <summary>The holder's body hears what this hand's tool does to its arm: a shot's kick, the other hand taking hold too.</summary>
    public void TellBody(string message)
    {
        if (SteamVRCollisionIgnore.PlayerOf(Transform)?.puppet is { Alive: true } body)
            body.Object.Send(message, Source == VrInputSource.LeftHand ? HumanBone.LeftHand : HumanBone.RightHand);
    }

    /// <summary>The released tool asks its holder to part from it.</summary>
    public void OnDestroyFixedJoint(SceneObject tool)
    {
        if (holder.IsAlive()) Runtime.Destroy(holder);
        holder = null;
    }

    public void OnDectivateToolActionSet(string set) => Runtime.Vr.Actions.DeactivateSet(set);

    protected override void Update()
    {
        if (!Runtime.Vr.On) return;
        if (held != null && Held == null)
        {
            // Destroyed in the hand (the tool bar swapped it, or it broke).
            LetGo();
            return;
        }
        if (LetGoOfLeaver() || Held is not { } tool) return;
        // The fingers close round the handle while the pulling rests.
        if (pull.IsAlive()) pull!.PoseFingers();
        var actions = Runtime.Vr.Actions;
        if (actions.GetStateDown(VrActions.Grip, Source))
        {
            Drop();
            return;
        }
        bool pulled = actions.GetValue(VrActions.Trigger, Source) >= HandPull.PinchAt;
        double now = Runtime.Clock.RealNow;
        if (pulled && double.IsNaN(pressedAt)) pressedAt = now;
        if (!pulled) pressedAt = double.NaN;
        float value = pulled ? (float)(now - pressedAt) * 100f : 0f;
        // A value equal to the last is dropped: the tool hears a press, its holding, and one release.
        if (value == lastFire) return;
        lastFire = value;
        tool.Object.Send(tool.fireMessage, value);
        LetGoOfLeaver();
    }

    /// <summary>A tool that left the hand by its own firing (a model placed, its model back in the menu) leaves the hand free.</summary>
    private bool LetGoOfLeaver()
    {
        if (Held is not { } tool || tool.Transform.Parent == Transform) return false;
        LetGo();
        return true;
    }

    protected override void FixedStep()
    {
        proxyFollower?.NoFixedUpdate();
        toolFollower?.NoFixedUpdate();
        // The stand-in is turned as the tool is drawn, its grab turn and a second hand's aim included.
        if (Held is { } drawn && holder.IsAlive())
            holder!.targetRotation = Quaternion.Normalize(Quaternion.Inverse(holder.Transform.Rotation) * drawn.Transform.Rotation);
        // Left far behind (the player teleported, or it stuck on the far side of a wall), the
        // stand-in is put back on the tool rather than dragged through whatever lies between.
        if (Held is { } tool && Proxy is { } p && p.Get<Rigidbody>() is { } body
            && Vector3.Distance(p.Transform.Position, tool.Transform.Position) > LeftBehind * Transform.LossyScale.Y)
        {
            p.Transform.SetPositionAndRotation(tool.Transform.Position, tool.Transform.Rotation);
            body.Velocity = body.AngularVelocity = Vector3.Zero;
        }
    }

    /// <summary>Metres at life size the stand-in may lag the tool before it is put back on it.</summary>
    public const float LeftBehind = 0.3f;

    protected override void OnDisable()
    {
        if (Held != null) Drop();
    }

    /// <summary>The joint that pulls the stand-in to where the tool sits in the hand, free to be stopped by what it meets.</summary>
    private ConfigurableJoint Join(Rigidbody body)
    {
        var o = palm.IsAlive() ? palm!.Object : Object;
        float s = Transform.LossyScale.Y;
        var drive = new JointDrive(spring * s, damper * s);
        return ConfigurableJointExtensions.Hold(o, body, o.Transform.InverseTransformPoint(body.Transform.Position), drive, JointMotion.Free);
    }

    /// <summary>After a release or a put-away: the stand-in goes with the tool's colliders back in the same step, and the hand is free.</summary>
    private void LetGo()
    {
        // The arm collides with the tool again, now or after the tool's delay, whether or not the
        // tool's listeners include the tool itself.
        if (ignore.IsAlive()) ignore!.OnUnGrabInputSource();
        if (holder.IsAlive()) Runtime.Destroy(holder);
        if (Proxy is { } p) p.Dispose();
        if (held is { Alive: true } tool)
            foreach (var pointer in tool.Object.GetAll<SteamVRMouseOrbit>()) pointer.trackedObj = null;
        if (muzzle != null && gaze.IsAlive()) gaze!.Unfollow(muzzle);
        (held, proxy, holder, toolFollower, proxyFollower, steadiedBy, muzzle, ignore) = (null, null, null, null, null, null, null, null);
        hand?.dynamicFingers?.StopGrab();
        if (hand.IsAlive()) hand!.isGrabbing = false;
        Rest(false);
    }

    private void Rest(bool holding)
    {
        if (pull.IsAlive()) pull!.Enabled = !holding;
        if (carry.IsAlive()) carry!.Enabled = !holding;
    }
}
