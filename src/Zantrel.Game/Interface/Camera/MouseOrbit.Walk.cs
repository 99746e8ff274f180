using System.Numerics;
using Zantrel.Engine.Input;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Hub;
using Zantrel.Game.Core.Proxies;
using Zantrel.Game.Interface.Input;
using Zantrel.Game.Interface.Selection;

namespace Zantrel.Game.Interface.Camera;

/// <summary>Walking and flying: the camera-look pad, the keys and the right-button look.</summary>
public sealed partial class MouseOrbit
{
    /// <summary>Left Shift makes walking this much faster.</summary>
    public const float RunFactor = 1.8f;

    /// <summary>Flying goes this much faster than walking.</summary>
    public const float FlyFactor = 2f;

    /// <summary>Upward speed of a jump while it lasts, scene units per second.</summary>
    public const float JumpSpeed = 15f;

    /// <summary>Degrees the right-button look turns per unit of the mouse axes.</summary>
    private const float LookFactor = 4f;

    /// <summary>
    /// Moves the camera by the pad, the keys and the right-button look. The keys move at the
    /// speed the settings show (metres, that is scene units, a second), doubled in flight and
    /// 1.8 times faster on foot with Left Shift. The pad answers quadratically to how far the
    /// finger is from its centre, so a small push creeps and a full one hurries.
    /// </summary>
    private void StrafeCamera(Vector2 p, int count, float t)
    {
        float speed = GameManager.Instance.GetMovementSpeedInMeters();
        Vector3 pad = Vector3.Zero;
        if ((count > 0 || StylusTracker.IsValidTouchPhase()) && InLookZone(p) && hitCameraLook > 0 && !InLookDeadZone(p))
            pad = PadPush(p);

        RightButtonLook(count, t);

        Vector3 keys = Vector3.Zero;
        bool keyHeld = false;
        if (isFlying) speed *= FlyFactor;
        float g = Controls.Held(Key.LeftShift) ? speed * RunFactor : speed;
        if (Controls.Held(Key.W)) { keys = new(0, g, 0); keyHeld = true; }
        if (Controls.Held(Key.A)) { keys = new(-g, 0, 0); keyHeld = true; }
        if (Controls.Held(Key.S)) { keys = new(0, -g, 0); keyHeld = true; }
        if (Controls.Held(Key.D)) { keys = new(g, 0, 0); keyHeld = true; }
        if (isFlying)
        {
            if (Controls.Held(Key.E) || Controls.Held(Key.Space)) { keys = new(0, 0, speed); keyHeld = true; }
            if (Controls.Held(Key.Q) || Controls.Held(Key.LeftShift)) { keys = new(0, 0, -speed); keyHeld = true; }
        }
        if (Controls.Pressed(Key.Escape))
        {
            Controls.Cursor.Locked = false;
            Controls.Cursor.Visible = true;
        }

        // Walking keeps to the level, with a walking body or without one: looking down does not
        // walk into the floor. Only flight goes where the view points.
        bool walking = character is { IsActiveAndEnabled: true };
        bool onFoot = walking || !isFlying;
        Vector3 move;
        if (keyHeld)
        {
            // Right and forward in the camera's axes, so flight goes where the view points; up and
            // down straight up and down, however the view is tilted, so Q takes a camera looking
            // down at a deck down onto it rather than back off its edge. On foot the ground plane
            // keeps the full speed.
            Vector3 local = new(keys.X, 0f, keys.Y);
            move = Transform.TransformDirection(local);
            if (onFoot) move = Flatten(move, local.Length());
            move = (move + Vector3.UnitY * keys.Z) * realDeltaTime;
        }
        else
        {
            move = Transform.TransformDirection(new Vector3(PadCurve(pad.X), PadCurve(pad.Z), PadCurve(pad.Y)));
            if (onFoot) move = move.WithY(0f);
        }

        // The walk keeps within the farthest distance of the level's middle, or of the vehicle the
        // view travels with, which takes the level along with it.
        Vector3 ahead = Transform.Position + move - (follow is { Object.Alive: true } followed ? followed.Position : Vector3.Zero);
        if (ahead.Length() > distanceMax) move = ahead.Normalized() * (distanceMax - ahead.Length());

        Vector3 before = Transform.Position;
        if (walking)
        {
            move = move.WithY(0f);
            if (doJumpTime > 0f)
            {
                move.Y += realDeltaTime * JumpSpeed;
                if (realTime - doJumpTime > JumpSeconds) doJumpTime = 0f;
            }
            if (!isFlying && !CheckGrounding() && move.Y <= 0f) move += Physics.Gravity * Time.RealDelta;
            character!.Move(move);
        }
        else if (onFoot) WalkOverGround(move);
        else MoveClear(move);
        if (cameraTarget != null) cameraTarget.Position += Transform.Position - before;
    }

    /// <summary>The pad moves along one axis at a time, the one farther from its centre, measured from the centre zone's edge; up is forward.</summary>
    private Vector3 PadPush(Vector2 p)
    {
        Vector2 q = p - cameraLookZone.Center;
        GuiRect centre = GetCameraLookDeadZone();
        if (MathF.Abs(q.X) > MathF.Abs(q.Y)) return new Vector3(q.X - Scalar.Sign(q.X) * centre.Width * 0.5f, 0f, 0f);
        return new Vector3(0f, -(q.Y - Scalar.Sign(q.Y) * centre.Height * 0.5f), 0f);
    }

    /// <summary>This frame's displacement for a pad push of <paramref name="v"/> pad pixels.</summary>
    private float PadCurve(float v)
    {
        float k = v * 0.25f / cameraLookScale;
        return realDeltaTime * Scalar.Sign(v) * 0.32f * k * k;
    }

    private static Vector3 Flatten(Vector3 move, float length)
    {
        Vector3 flat = move.WithY(0f);
        return flat.LengthSquared() < 1e-12f ? Vector3.Zero : flat.Normalized() * length;
    }

    /// <summary>Sine of the steepest look up or down the right mouse button gives: 85 degrees.</summary>
    private const float MaxLookSine = 0.9962f;

    // The right-button look was turning the view last frame.
    private bool lookedAround;

    /// <summary>
    /// The right mouse button swings the orbit target about the camera, with the cursor held and
    /// hidden. Both buttons together fire the held tool, so the view holds still while they are held
    /// and the shot goes where it was aimed. When the button is let go on a part of the model, the
    /// orbit target moves along its line of sight onto that part, so the next orbit swings round
    /// what the player turned to look at rather than round a point in the air before or behind it.
    /// </summary>
    private void RightButtonLook(int count, float t)
    {
        var mouse = Controls.Mouse;
        bool looking = count == 0 && mouse.Held(MouseButton.Right) && !mouse.Held(MouseButton.Left);
        if (lookedAround && !looking) PivotOnSight();
        lookedAround = looking;
        if (looking)
        {
            if (cameraTarget != null)
            {
                Vector3 eye = Transform.Position;
                cameraTarget.RotateAround(eye, Vector3.UnitY, t * Controls.Axis(AxisNames.MouseX) * LookFactor / scale);
                float tilt = -(t * Controls.Axis(AxisNames.MouseY) * LookFactor / scale);
                cameraTarget.RotateAround(eye, Transform.Right, tilt);
                // Looking up or down stops short of straight up or down, so the view never turns over.
                Vector3 look = cameraTarget.Position - eye;
                if (look.LengthSquared() > 1e-12f && MathF.Abs(look.Normalized().Y) > MaxLookSine)
                    cameraTarget.RotateAround(eye, Transform.Right, -tilt);
            }
            Controls.Cursor.Locked = true;
            Controls.Cursor.Visible = false;
        }
        else
        {
            Controls.Cursor.Locked = false;
            Controls.Cursor.Visible = true;
        }
    }

    /// <summary>
    /// Moves the orbit target along the camera's line of sight to it onto the part that line meets
    /// first within the distance limits, so nothing in the view moves. Over the floor or the sky it
    /// stays where the look left it, as far off as before: the floor's walking proxy lies on the
    /// pick layers too, but it is no part, and a pivot put out on the ground far off would swing
    /// the view away from the vehicle it follows.
    /// </summary>
    private void PivotOnSight()
    {
        if (cameraTarget == null) return;
        Vector3 eye = Transform.Position, ahead = (cameraTarget.Position - eye).Normalized();
        if (ahead == Vector3.Zero) return;
        if (PartPick.Raycast(eye, ahead, out var hit, out var met, distanceMax) && hit.distance > distanceMin
            && met is { } struck && TouchAnim.Nearest(struck.Transform) != null)
            cameraTarget.Position = eye + ahead * hit.distance;
    }

    /// <summary>Whether the walking body stands on something.</summary>
    public bool CheckGrounding()
    {
        if (character is { IsActiveAndEnabled: true } c) return c.isGrounded;
        if (character == null) return false;
        float length = (character.skinWidth + character.height * 0.5f) * Transform.LossyScale.Y;
        return Physics.Raycast(Transform.Position + character.center, -Vector3.UnitY, out _, length, groundLayerMask);
    }

    /// <summary>
    /// Space twice, or a double tap on the pad's centre: takes off, or lands. A walking body lands
    /// only where there is ground under it; beyond the edge of the level it would fall for ever,
    /// so there the flight goes on.
    /// </summary>
    private void ToggleFlying()
    {
        if (isFlying && !CanLand()) return;
        flownByCapture = false;
        DoFlying(!isFlying);
    }

    /// <summary>Whether a landing here leaves the walking body, if there is one, on something.</summary>
    private bool CanLand() => character == null || Physics.Raycast(Transform.Position, -Vector3.UnitY, out _, float.PositiveInfinity, WalkLayers());

    /// <summary>The layers the walking body meets: what it stands and walks on.</summary>
    private int WalkLayers()
    {
        int meets = 0;
        for (int layer = 0; layer < 32; layer++)
            if (!Physics.GetIgnoreLayerCollision(Object.Layer, layer)) meets |= 1 << layer;
        return meets;
    }

    /// <summary>
    /// Starts or stops flying. In flight every solid collider under the camera, the walking body
    /// included, is off, and the player body hears "Jump"; landing turns them back on and it hears "Land".
    /// </summary>
    public void DoFlying(bool flying)
    {
        if (flying == isFlying) return;
        isFlying = flying;
        if (flying) doJumpTime = 0f;
        foreach (var c in Object.GetAllInChildren<Collider>(includeInactive: true))
            if (!c.isTrigger) c.Enabled = !flying;
        if (!flying) StandUp();
        Object.Send(flying ? MessageNames.Jump : MessageNames.Land);
    }

    /// <summary>
    /// Landing with a walking body: a flight may end nearer the ground than the body is tall, so
    /// the camera first rises until the body's feet stand on what is under it; then the view turns
    /// level, to look ahead as someone standing there would.
    /// </summary>
    private void StandUp()
    {
        if (character is not { IsActiveAndEnabled: true } body) return;
        float below = (body.height * 0.5f - body.center.Y) * Transform.LossyScale.Y;
        Vector3 lift = Vector3.Zero;
        if (below > 0f && Physics.Raycast(Transform.Position, -Vector3.UnitY, out var hit, below, WalkLayers()))
            lift = Vector3.UnitY * (below - hit.distance + body.skinWidth);
        Transform.Position += lift;
        if (cameraTarget == null) return;
        Vector3 look = cameraTarget.Position + lift - Transform.Position;
        Vector3 ahead = look.WithY(0f);
        cameraTarget.Position = ahead.LengthSquared() > 1e-8f ? Transform.Position + ahead.Normalized() * look.Length() : cameraTarget.Position + lift;
    }
}
