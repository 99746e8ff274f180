using System.Numerics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Characters.Bodies;
using Zantrel.Game.Core.Proxies;

namespace Zantrel.Game.Vr;

public sealed partial class SteamVRCharacterController
{
    /// <summary>Stands, or lands a flight begun long enough ago; in the air and not flying, falls faster each frame.</summary>
    private void DoGravity(float dt)
    {
        if (cc!.isGrounded)
        {
            if (isFlying && Runtime.Clock.RealNow - flyTime > TakeOffSeconds) DoStopFlying();
            gravity = fallVelocity = Vector3.Zero;
            freeFallTime = 0f;
            return;
        }
        if (isFlying) return;
        if (freeFallTime == 0f) freeFallTime = (float)Runtime.Clock.RealNow;
        fallVelocity += Runtime.Physics.Gravity * dt;
        gravity = fallVelocity * dt;
    }

    /// <summary>The avatar's own steps after the headset go through the controller; the rig takes their height.</summary>
    private Vector3 DoPlayerMovement()
    {
        if (player == null) return Vector3.Zero;
        Vector3 d = player.LocalPosition - playerPrevPos;
        if (isCaptured || d.LengthSquared() <= float.Epsilon) return d;
        var body = cc!.Transform;
        cc.Move(cameraRig!.TransformVector(d));
        player.LocalPosition = playerSmooth.Filter(body.LocalPosition);
        cameraRig.Position = cameraRig.Position with { Y = player.Position.Y };
        player.LocalPosition = player.LocalPosition with { Y = 0f };
        body.LocalPosition = body.LocalPosition with { Y = 0f };
        d = player.LocalPosition - playerPrevPos;
        playerPrevPos = player.LocalPosition;
        return d;
    }

    /// <summary>
    /// The rig's own move this frame (the hand driver's walk or flight) and the fall, made by the
    /// controller from where the body stood before the rig moved: the rig then moves only as far as
    /// the body could.
    /// </summary>
    private Vector3 DoCameraRigMovement(float dt)
    {
        var rig = cameraRig!;
        var parent = rig.Parent;
        if (parent != cameraRigPrevParent)
        {
            // Re-parented since the last update: carry the old place over through both parents.
            Vector3 world = cameraRigPrevParent is { Object.Alive: true } old ? old.TransformPoint(cameraRigPrevPos) : cameraRigPrevPos;
            cameraRigPrevPos = parent != null ? parent.InverseTransformPoint(world) : world;
        }
        Vector3 d = rig.LocalPosition - cameraRigPrevPos;
        if (isCaptured) d = Carried(rig, parent, d);
        else if (d.LengthSquared() > float.Epsilon || gravity != Vector3.Zero)
        {
            var body = cc!.Transform;
            Vector3 c0 = body.LocalPosition;
            Vector3 step = parent != null ? parent.TransformVector(d) : d;
            Vector3 from = body.Position - step;
            body.Position = from;
            cc.Move(gravity + step);
            Vector3 moved = body.Position - from;
            rig.LocalPosition = cameraRigPrevPos + (parent != null ? parent.InverseTransformVector(moved) : moved);
            body.LocalPosition = c0;
            d = rig.LocalPosition - cameraRigPrevPos;
            // Stopped short by the ground: the fall ends there.
            if (cc.isGrounded) fallVelocity = Vector3.Zero;
        }
        cameraRigPrevPos = rig.LocalPosition;
        cameraRigPrevParent = parent;
        return d;
    }

    /// <summary>
    /// Carried, the body moves itself through no controller, but what carries it still holds it: a
    /// walk ends at the carrier's sides, and the feet keep to the floor under them (a teleport's
    /// lift included, since no fall brings them down). <paramref name="d"/> is the rig's own move in
    /// the carrier; the move it may make comes back.
    /// </summary>
    private Vector3 Carried(Transform rig, Transform? parent, Vector3 d)
    {
        float s = rig.LossyScale.Y;
        float knee = (cc!.stepOffset + cc.radius) * s, skin = CarriedSkin * s;
        Vector3 up = parent?.Up ?? Vector3.UnitY;
        Vector3 step = parent != null ? parent.TransformVector(d) : d;
        Vector3 flat = step - up * Vector3.Dot(step, up);
        float length = flat.Length();
        if (length > 1e-6f && Physics.SphereCast(rig.Position - step + up * knee, cc.radius * s, flat, out var wall, length + skin, Holds))
            rig.Position -= flat * (1f - MathF.Max(wall.distance - skin, 0f) / length);
        if (Physics.SphereCast(rig.Position + up * knee, CarriedFloorProbe * s, -up, out var floor, knee + (TeleportLift + CarriedFloorProbe) * s, Holds))
            rig.Position += up * Vector3.Dot(floor.point - rig.Position, up);
        return rig.LocalPosition - cameraRigPrevPos;
    }

    /// <summary>What stops the carried body: a solid collider of the world the body's own layer meets, not a part's pick hull.</summary>
    private bool Holds(Collider c) =>
        !c.Transform.IsChildOf(cameraRig!) && c.Get<ConcaveRehit>() == null && !Physics.GetIgnoreLayerCollision(ccLayer, c.Object.Layer);

    /// <summary>Metres at life size a carried walk stops short of what it meets; the radius of the ball that finds the floor.</summary>
    private const float CarriedSkin = 0.02f, CarriedFloorProbe = 0.05f;

    /// <summary>After a teleport the rig rises clear of the floor it was put on and the avatar starts afresh there.</summary>
    private void Teleported()
    {
        var rig = cameraRig!;
        Vector3 up = rig.Parent != null ? rig.Parent.InverseTransformVector(rig.Parent.Up).Normalized() : Vector3.UnitY;
        rig.LocalPosition += up * TeleportLift;
        cameraRigPrevPos = rig.LocalPosition;
        cameraRigPrevParent = rig.Parent;
        controllerTeleport = Vector3.Zero;
        gravity = fallVelocity = Vector3.Zero;
        freeFallTime = 0f;
        playerSmooth.Reset();
        if (bodyIk.IsAlive()) bodyIk!.Reset();
        if (stepper.IsAlive())
        {
            stepper!.Reset();
            if (player != null) playerPrevPos = player.LocalPosition;
        }
        // The body's bodies jump with it, rather than fly after it.
        if (puppet.IsAlive() && puppet!.Built) puppet.FixMusclesToPose();
    }

    /// <summary>Standing, the feet step after the head; walking, the walk carries them. Blends in 0.2 s.</summary>
    private void BlendLocomotion()
    {
        float target = controllerMotion == Vector3.Zero ? 1f : 0f;
        float now = (float)Runtime.Clock.RealNow;
        if (target != locomotionWeightBlendTo)
        {
            locomotionWeightBlendTo = target;
            locomotionWeightBlendFrom = locomotionWeight;
            locomotionWeightTime = now;
        }
        locomotionWeight = Scalar.SmoothStep(locomotionWeightBlendFrom, locomotionWeightBlendTo, locomotionBlendMultiplier * (now - locomotionWeightTime));
        if (stepper.IsAlive()) stepper!.stepWeight = locomotionWeight;
    }

    /// <summary>The walking animation's "X" and "Z" from the rig's last horizontal speed, in the head's axes.</summary>
    private void Walking(Vector3 walk)
    {
        if (animator is not { } a) return;
        if (controllerMotion == Vector3.Zero)
        {
            a.SetFloat("X", 0f);
            a.SetFloat("Z", 0f);
            return;
        }
        if (cameraRig!.Parent is { } parent) walk = parent.TransformVector(walk);
        if (Engine.Graphics.Camera.Main is not { } head) return;
        Vector3 forward = Vector3.Cross(Vector3.UnitX, head.Transform.InverseTransformDirection(Vector3.UnitY));
        Vector3 l = head.Transform.InverseTransformVector(walk);
        a.SetFloat("X", l.X);
        a.SetFloat("Z", Vector3.Dot(l, forward));
    }

    private void DoStartFlying()
    {
        if (isFlying) return;
        isFlying = true;
        // Taking off ends the fall: flight is not a fall that goes on.
        gravity = fallVelocity = Vector3.Zero;
        freeFallTime = 0f;
        if (bodyIk.IsAlive()) bodyIk!.grounding = false;
        flyTime = (float)Runtime.Clock.RealNow;
        LeftHand()?.Send(StartFlyingMessage);
        PlayerBody()?.Send("Jump");
    }

    private void DoStopFlying()
    {
        if (!isFlying) return;
        isFlying = false;
        if (bodyIk.IsAlive()) bodyIk!.grounding = true;
        LeftHand()?.Send(StopFlyingMessage);
        PlayerBody()?.Send("Land");
    }

    /// <summary>The object of the player's body in the avatar (the arena puts it on the figure), or the avatar's own.</summary>
    private SceneObject? PlayerBody() => player?.Object.GetInChildren<Player>()?.Object ?? player?.Object;

    private SceneObject? LeftHand() => puppet?.Muscle("Hand.L")?.Body.Object;

    private IEnumerable<SceneObject> Hands()
    {
        foreach (var name in (string[])["Hand.L", "Hand.R"])
            if (puppet?.Muscle(name)?.Body.Object is { Alive: true } hand) yield return hand;
    }
}
