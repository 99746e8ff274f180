using System.Numerics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Vr;
using Zantrel.Game.Core.Hub;
using Zantrel.Game.Vr.Hands;
using Zantrel.Game.Vr.Input;

namespace Zantrel.Game.Vr;

/// <summary>
/// Reads the controllers each frame for the body: the walking stick moves the rig along the way
/// the head looks (or the left hand points, in the "By controller" movement setting) at the
/// walking speed of the settings, and tells the body "OnPlayerMotion" every frame, zero when
/// still; a double press of the fly button takes off and the rise axis climbs and sinks while
/// flying; the teleport button aims a hand at the floor and goes there on release; the height
/// buttons calibrate and nudge the avatar's height; the level's arrows are pressed by a hand's
/// stick; a hand pointed at a scroll bar's view scrolls it from its touchpad and thumbstick. It sits on the rig.
/// </summary>
public sealed class VrHandDriver : Component
{
    public Transform? head;
    public Transform? leftHand;
    public SteamVRCharacterController? body;
    public SteamVRAvatarCalibration? calibration;

    /// <summary>Metres a second of climbing or sinking in flight, at life size.</summary>
    public float flySpeed = 2f;

    /// <summary>The hands, for aiming a teleport: each hand's laser pointer says whether it may, and shows the mark where it would land.</summary>
    public Transform? rightHand;

    /// <summary>Farthest a teleport reaches, metres at life size.</summary>
    public float teleportReach = 12f;

    /// <summary>How far a hand's laser finds a scroll bar to work, metres at life size.</summary>
    public float scrollReach = 4f;

    private bool aiming;
    private Vector3 landing;
    private readonly ScrollbarUI?[] touching = new ScrollbarUI?[3];

    protected override void Update()
    {
        var vr = Runtime.Vr;
        if (!vr.On) return;
        var actions = vr.Actions;
        float scale = Transform.LossyScale.Y;
        float dt = Runtime.Clock.RealDelta;
        // The left hand's motion pointer says whether the player may walk and fly, or always flies.
        var mover = leftHand?.Object.Get<SteamVRMotionPointer>();
        Vector2 stick = mover is { canMove: false } ? Vector2.Zero : actions.GetVector(VrActions.Walk, VrInputSource.Any);
        Vector3 motion = Vector3.Zero;
        if (stick != Vector2.Zero)
        {
            var guide = GameManager.Instance.GetMovementMode() == 1 && leftHand != null ? leftHand : head ?? Transform;
            Vector3 forward = Flat(guide.Forward), right = Vector3.Cross(Vector3.UnitY, forward);
            motion = (right * stick.X + forward * stick.Y) * (GameManager.Instance.GetMovementSpeedInMeters() * scale * dt);
        }
        if (body is { isFlying: true })
            motion += Vector3.UnitY * (actions.GetValue(VrActions.Rise, VrInputSource.Any) * flySpeed * scale * dt);
        Transform.Position += motion;
        if (body.IsAlive())
        {
            body!.OnPlayerMotion(motion);
            bool fly = mover is { alwaysFly: true } ? !body.isFlying : actions.GetStateDown(VrActions.Fly, VrInputSource.Any);
            if (fly && mover is not { canFly: false }) body.OnPlayerFly();
        }
        Teleport(actions, scale);
        Buttons(actions);
        Scroll(actions, VrInputSource.LeftHand, leftHand, scale);
        Scroll(actions, VrInputSource.RightHand, rightHand, scale);
        if (calibration.IsAlive())
        {
            if (actions.GetStateDown(VrActions.Calibrate, VrInputSource.Any)) calibration!.OnCalibrate();
            if (actions.GetStateDown(VrActions.HeightUp, VrInputSource.Any)) calibration!.OnCalibrateUp();
            if (actions.GetStateDown(VrActions.HeightDown, VrInputSource.Any)) calibration!.OnCalibrateDown();
        }
    }

    /// <summary>
    /// While the teleport button is held, the hand's ray (tipped down a little) finds the floor
    /// and the mark shows there; let go, the rig moves so the head stands over that point.
    /// </summary>
    private void Teleport(VrActions actions, float scale)
    {
        var hand = Runtime.Vr.Device is SimulatedHeadset { ActiveHand: VrInputSource.LeftHand } ? leftHand : rightHand;
        var laser = hand?.Object.Get<SteamVRLaserPointer>();
        var teleportReticle = laser?.teleportReticleTemplate;
        if (actions.GetState(VrActions.Teleport, VrInputSource.Any) && hand != null && laser is not { canTeleport: false })
        {
            Vector3 aim = (hand.Forward - Vector3.UnitY * 0.35f).Normalized();
            int mask = laser is { teleportMask: not 0 } ? laser.teleportMask : Runtime.Layers.Mask("Default", "ConcaveRehit");
            aiming = Physics.Raycast(hand.Position, aim, out var hit, teleportReach * scale, mask) && hit.normal.Y > 0.7f;
            if (aiming) landing = hit.point;
            if (teleportReticle.IsAlive())
            {
                teleportReticle!.SetActive(aiming);
                if (aiming) teleportReticle.Transform.Position = landing + Vector3.UnitY * (0.01f * scale);
            }
            return;
        }
        if (teleportReticle.IsAlive() && teleportReticle!.ActiveSelf) teleportReticle.SetActive(false);
        if (!aiming) return;
        aiming = false;
        Vector3 feet = head != null ? head.Position with { Y = Transform.Position.Y } : Transform.Position;
        Vector3 offset = landing - feet;
        Transform.Position += offset;
        body?.OnPlayerTeleport(offset);
    }

    /// <summary>How far the stick is pushed, 0 to 1, before it presses the button that lies its way.</summary>
    public const float StickPress = 0.5f;

    /// <summary>
    /// The buttons of the mapping each hand's button controls point at (a level's on-screen arrows):
    /// one is pressed by its boolean action, or by either hand's stick pushed its way, and sends
    /// "On" + its name to its listeners as the on-screen button does, the real seconds held every
    /// frame and 0 once let go, or, pressed once, the bare name as it goes down.
    /// </summary>
    private void Buttons(VrActions actions)
    {
        float now = Time.RealNow;
        foreach (var mapping in Mappings())
            foreach (var button in mapping.GetButtonTrackers())
            {
                bool pressed = false;
                foreach (var (source, hand) in Hands())
                    if (hand?.Object.Get<SteamVRButtonControls>()?.controlsOverride == mapping)
                        pressed |= button.action is { } a ? a.State : Pushed(actions.GetVector(VrActions.Thumbstick, source), button.direction);
                string message = "On" + button.buttonName;
                if (pressed && button.buttonTime == 0f)
                {
                    button.buttonTime = now;
                    if (button.interactionType == InteractionType.PressDown) button.listeners.Send(message);
                }
                if (button.interactionType == InteractionType.Press && (pressed || button.buttonTime != 0f))
                    button.listeners.Send(message, pressed ? now - button.buttonTime : 0f);
                if (!pressed) button.buttonTime = 0f;
            }
    }

    private IEnumerable<SteamVRControlsOverride> Mappings()
    {
        var left = leftHand?.Object.Get<SteamVRButtonControls>()?.controlsOverride;
        var right = rightHand?.Object.Get<SteamVRButtonControls>()?.controlsOverride;
        if (left is { Alive: true }) yield return left;
        if (right is { Alive: true } && right != left) yield return right;
    }

    private IEnumerable<(VrInputSource, Transform?)> Hands() => [(VrInputSource.LeftHand, leftHand), (VrInputSource.RightHand, rightHand)];

    private static bool Pushed(Vector2 stick, Vector2 way) =>
        way != Vector2.Zero && stick.Length() >= StickPress && Vector2.Dot(Vector2.Normalize(stick), Vector2.Normalize(way)) > 0.7f;

    /// <summary>
    /// A touch begun on the touchpad while the hand points at a scroll bar's view scrolls that
    /// bar until the finger lifts, wherever the hand points meanwhile; the thumbstick pushes the
    /// bar pointed at while it is deflected.
    /// </summary>
    private void Scroll(VrActions actions, VrInputSource source, Transform? hand, float scale)
    {
        ref var bar = ref touching[(int)source];
        if (bar is { Alive: false }) bar = null;
        bool touch = actions.GetState(VrActions.TouchpadTouch, source);
        if (touch && bar == null && hand != null && (bar = Aimed(hand, scale)) != null) bar.Object.Send(ScrollbarUI.TouchMessage, true);
        if (bar != null)
        {
            if (touch) bar.Object.Send(ScrollbarUI.ScrollMessage, actions.GetVector(VrActions.Touchpad, source));
            else
            {
                bar.Object.Send(ScrollbarUI.TouchMessage, false);
                bar = null;
            }
        }
        Vector2 stick = actions.GetVector(VrActions.Thumbstick, source);
        if (stick != Vector2.Zero && hand != null && Aimed(hand, scale) is { } pushed) pushed.Object.Send(ScrollbarUI.ThumbstickMessage, stick);
    }

    /// <summary>The scroll bar beside what the hand's laser meets, or beside one of its holders; hidden bars included.</summary>
    private ScrollbarUI? Aimed(Transform hand, float scale)
    {
        if (!Physics.Raycast(hand.Position, hand.Forward, out var hit, scrollReach * scale, Runtime.Layers.Mask("Default", "ConcaveRehit", "ShatterTool"))
            || hit.collider is not { } c) return null;
        for (var t = c.Transform; t != null; t = t.Parent)
            foreach (var child in t.Children)
                if (child.Object.Get<ScrollbarUI>() is { } bar) return bar;
        return null;
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-8f ? v.Normalized() : Vector3.UnitZ;
    }
}
