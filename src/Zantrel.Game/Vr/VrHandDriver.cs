using System.Numerics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Vr;
using Zantrel.Game.Core.Hub;

namespace Zantrel.Game.Vr;

/// <summary>
/// Reads the controllers each frame for the body: the walking stick moves the rig along the way
/// the head looks (or the left hand points, in the "By controller" movement setting) at the
/// walking speed of the settings, and tells the body "OnPlayerMotion" every frame, zero when
/// still; a double press of the fly button takes off and the rise axis climbs and sinks while
/// flying; the teleport button aims a hand at the floor and goes there on release; the height
/// buttons calibrate and nudge the avatar's height. It sits on the rig.
/// </summary>
public sealed class VrHandDriver : Component
{
    public Transform? head;
    public Transform? leftHand;
    public SteamVRCharacterController? body;
    public SteamVRAvatarCalibration? calibration;

    /// <summary>Metres a second of climbing or sinking in flight, at life size.</summary>
    public float flySpeed = 2f;

    /// <summary>The hands, for aiming a teleport; and the mark shown where it would land.</summary>
    public Transform? rightHand;
    public SceneObject? teleportReticle;

    /// <summary>Farthest a teleport reaches, metres at life size.</summary>
    public float teleportReach = 12f;

    private bool aiming;
    private Vector3 landing;

    protected override void Update()
    {
        var vr = Runtime.Vr;
        if (!vr.On) return;
        var actions = vr.Actions;
        float scale = Transform.LossyScale.Y;
        float dt = Runtime.Clock.RealDelta;
        Vector2 stick = actions.GetVector(VrActions.Walk, VrInputSource.Any);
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
            if (actions.GetStateDown(VrActions.Fly, VrInputSource.Any)) body.OnPlayerFly();
        }
        Teleport(actions, scale);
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
        if (actions.GetState(VrActions.Teleport, VrInputSource.Any) && hand != null)
        {
            Vector3 aim = (hand.Forward - Vector3.UnitY * 0.35f).Normalized();
            aiming = Physics.Raycast(hand.Position, aim, out var hit, teleportReach * scale, Runtime.Layers.Mask("Default", "ConcaveRehit"))
                     && hit.normal.Y > 0.7f;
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

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-8f ? v.Normalized() : Vector3.UnitZ;
    }
}
