using System.Numerics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Vr;
using Zantrel.Game.Core.Hub;

namespace Zantrel.Game.Vr;

/// <summary>
/// Reads the controllers each frame for the body: the walking stick moves the rig along the way
/// the head looks (or the left hand points, in the "By controller" movement setting) at the
/// walking speed of the settings, and tells the body "OnPlayerMotion" every frame, zero when
/// still; a double press of the fly button takes off and the rise axis climbs and sinks while
/// flying; the height buttons calibrate and nudge the avatar's height. It sits on the rig.
/// </summary>
public sealed class VrHandDriver : Component
{
    public Transform? head;
    public Transform? leftHand;
    public SteamVRCharacterController? body;
    public SteamVRAvatarCalibration? calibration;

    /// <summary>Metres a second of climbing or sinking in flight, at life size.</summary>
    public float flySpeed = 2f;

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
        if (calibration.IsAlive())
        {
            if (actions.GetStateDown(VrActions.Calibrate, VrInputSource.Any)) calibration!.OnCalibrate();
            if (actions.GetStateDown(VrActions.HeightUp, VrInputSource.Any)) calibration!.OnCalibrateUp();
            if (actions.GetStateDown(VrActions.HeightDown, VrInputSource.Any)) calibration!.OnCalibrateDown();
        }
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-8f ? v.Normalized() : Vector3.UnitZ;
    }
}
