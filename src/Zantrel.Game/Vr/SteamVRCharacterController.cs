using System.Numerics;
using Zantrel.Engine.Animation;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Filters;
using Zantrel.Game.Core.Physics;

namespace Zantrel.Game.Vr;

/// <summary>
/// The VR player's body kept physical. After every update it sends the avatar's own steps and the
/// rig's movement (walking, flying, a teleport, the fall) through the character controller, so
/// walls and floors stop the player; it lets the player fall and land, or fly; it lifts the rig
/// after a teleport or a respawn; hides or shows the body; and stretches the legs and spine to
/// the calibrated height. The avatar root (<see cref="player"/>) and the controller's object are
/// children of the rig, in one local frame.
/// </summary>
/// <remarks>
/// The fall is integrated step by step (speed grows by gravity times the frame time, the fall by
/// speed times it), where adding the whole fall so far every frame would cover about a hundred
/// metres in the first second. The rig's move is swept from where the body was before the
/// rig moved, so a fast walk cannot pass through a thin wall.
/// </remarks>
public sealed partial class SteamVRCharacterController : Component
{
    public const string StartFlyingMessage = "OnStartFlying";
    public const string StopFlyingMessage = "OnStopFlying";
    public const string CaptureMessage = "OnCameraCapture";

    /// <summary>Seconds after taking off in which touching the ground does not land.</summary>
    public const float TakeOffSeconds = 0.5f;

    /// <summary>How far a teleport lifts the rig above where it was put, metres along the parent's up.</summary>
    public const float TeleportLift = 0.1f;

    public Transform? player;
    public Transform? cameraRig;
    public Ragdoll? puppet;
    public CharacterController? cc;
    [State] public Animator? animator;
    [State] public FullBodyIK? bodyIk;

    /// <summary>What steps the avatar after the head; found at start on <see cref="player"/>.</summary>
    [State] public TrackedBody? stepper;

    [State] public Vector3 gravity;

    /// <summary>World units a second of the current fall; zero when not falling.</summary>
    [State] public Vector3 fallVelocity;
    [State] public float freeFallTime;
    [State] public Vector3 playerDelta;
    [State] public Vector3 cameraRigDelta;
    [State] public float locomotionWeightBlendFrom;
    [State] public float locomotionWeightBlendTo = 1f;
    [State] public float locomotionWeightTime;
    public float locomotionBlendMultiplier = 5f;
    [State] public Vector3 controllerMotion;
    [State] public Vector3 controllerTeleport;
    [State] public bool isCaptured;
    [State] public bool isFlying;
    [State] public float flyTime;

    /// <summary>How much the IK steps the feet after the head, 0 to 1; stands in for the solver's own weight.</summary>
    [State] public float locomotionWeight = 1f;

    private readonly OneEuroFilter<Vector3> playerSmooth = new(20f, 1f, 0f, 1f);
    private Transform? cameraRigPrevParent;
    private Vector3 cameraRigPrevPos;
    private Vector3 playerPrevPos;
    private int bulletHoleLayer, handColliderLayer, ccLayer;
    private PhysicsLayerEnabler? physicsLayer;
    private RagdollMode modeBeforeCapture;

    protected override void Awake()
    {
        bulletHoleLayer = Runtime.Layers.Of("BulletHole");
        handColliderLayer = puppet.IsAlive() ? puppet!.Object.Layer : Runtime.Layers.Of("HandCollider");
        ccLayer = cc.IsAlive() ? cc!.Object.Layer : Layers.Default;
        physicsLayer = Runtime.Scenes.Find("/PhysicsLayerEnabler")?.Get<PhysicsLayerEnabler>();
    }

    protected override void Start()
    {
        if (player != null) playerPrevPos = player.LocalPosition;
        if (cameraRig != null) (cameraRigPrevParent, cameraRigPrevPos) = (cameraRig.Parent, cameraRig.LocalPosition);
        animator ??= player?.Object.Get<Animator>();
        bodyIk ??= player?.Object.GetInChildren<FullBodyIK>();
        stepper ??= player?.Object.Get<TrackedBody>();
        DoShowBody();
        CalculateBodyStretching();
        if (player != null) player.Object.GetOrAdd<BodyStretch>().body = this;
    }

    protected override void LateUpdate()
    {
        if (cameraRig == null || cc == null) return;
        float dt = Runtime.Clock.RealDelta;
        if (!isCaptured) DoGravity(dt);
        playerDelta = DoPlayerMovement();
        // A frame of no length has no speed.
        Vector3 walk = dt > 0f ? new Vector3(cameraRigDelta.X, 0f, cameraRigDelta.Z) / dt : Vector3.Zero;
        // The figure lives in the rig's frame, so a parent that carries the rig carries it too.
        if (controllerTeleport == Vector3.Zero) cameraRigDelta = DoCameraRigMovement(dt);
        else Teleported();
        BlendLocomotion();
        Walking(walk);
        DoShowBody();
    }

    /// <summary>The thumbstick's motion this frame; zero when the player stands. Sent every frame by the hand driver.</summary>
    public void OnPlayerMotion(Vector3 delta) => controllerMotion = delta;

    public void OnPlayerFly() => DoStartFlying();

    /// <summary>The rig has been moved by <paramref name="delta"/> (a teleport or a respawn): the next update lifts it clear and starts from there.</summary>
    public void OnPlayerTeleport(Vector3 delta)
    {
        controllerTeleport = delta;
        DoStopFlying();
    }

    /// <summary>
    /// Something carries the rig (a lift's car, a vehicle): the body stops moving itself, the
    /// ragdoll rides its bones kinematically and the body and head stop colliding, until let go.
    /// Let go, the ragdoll goes back to the mode it had and the head to the layer the body gives it.
    /// </summary>
    public void OnCameraCapture(bool capture)
    {
        Runtime.Log.Info("character capture " + (capture ? "True" : "False"));
        if (capture == isCaptured) return;
        isCaptured = capture;
        if (puppet.IsAlive())
        {
            if (capture) (modeBeforeCapture, puppet!.mode) = (puppet!.mode, RagdollMode.Kinematic);
            else puppet!.mode = modeBeforeCapture;
        }
        if (cc.IsAlive())
        {
            cc!.Enabled = !capture;
            cc.Object.Layer = capture ? bulletHoleLayer : ccLayer;
        }
        if (physicsLayer.IsAlive())
        {
            if (capture) physicsLayer!.RestoreLayers();
            else physicsLayer!.ApplyLayers();
        }
        if (puppet?.Muscle(HumanBone.Head)?.Body.Object is { Alive: true } head) head.Layer = capture ? bulletHoleLayer : BodyLayer;
        foreach (var hand in Hands()) hand.Send(CaptureMessage, capture);
        gravity = fallVelocity = Vector3.Zero;
        freeFallTime = 0f;
    }
}
