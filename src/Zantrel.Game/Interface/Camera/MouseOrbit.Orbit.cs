using System.Numerics;
using Zantrel.Engine.Input;
using Zantrel.Engine.Maths;

namespace Zantrel.Game.Interface.Camera;

/// <summary>Orbit, pinch and wheel zoom, the second-finger turn, distance keeping and the look at the target.</summary>
public sealed partial class MouseOrbit
{
    /// <summary>Degrees of orbit per unit of the mouse axes at the default speeds, before the turning multiplier.</summary>
    private const float OrbitFactor = 0.4f * 0.06f;

    /// <summary>An orbit step above this many degrees lifts a walking player off the ground.</summary>
    private const float LiftOffDegrees = 0.5f;

    /// <summary>The share of the way the camera turns toward the target in one frame at 60 frames a second.</summary>
    private const float LookBlend = 0.2f;

    /// <summary>A zoom stopped at a distance limit stays this share inside it.</summary>
    private const float ZoomStopMargin = 1.001f;

    private Vector3 TargetPosition => cameraTarget?.Position ?? Vector3.Zero;

    /// <summary>
    /// One finger or the mouse swings the camera about the orbit target, within the pitch limits;
    /// a swing that would carry it into the ground stops there, so the floor is never seen from
    /// below, and so does a swing that would take it round behind a wall, where the wall would
    /// hide what it turns about.
    /// </summary>
    private void Orbit(float t)
    {
        Vector3 centre = TargetPosition;
        float a = t * Controls.Axis(AxisNames.MouseX) * xSpeed * OrbitFactor / scale;
        if (!SwingClear(centre, Vector3.UnitY, a)) a = 0f;
        float b = t * Controls.Axis(AxisNames.MouseY) * ySpeed * OrbitFactor / scale;
        float pitch = Transform.EulerAngles.X - b;
        if (pitch > 180f) pitch -= 360f;
        if (!(yMinLimit < pitch && pitch < yMaxLimit) || !SwingClear(centre, Transform.Right, -b)) b = 0f;
        TurnWithOrbit(MathF.Abs(a) + MathF.Abs(b));
        if ((MathF.Abs(a) > LiftOffDegrees || MathF.Abs(b) > LiftOffDegrees) && character is { IsActiveAndEnabled: true })
            DoFlying(true);
    }

    /// <summary>
    /// Turns the camera about <paramref name="centre"/>, or as much of the turn as keeps it out of
    /// the ground and in sight of what it saw of the model, halving the step a few times; false when
    /// it could not turn at all. Only what was in sight counts, so a camera that already stands
    /// behind something (walked or flown there) swings freely and can come out again.
    /// </summary>
    private bool SwingClear(Vector3 centre, Vector3 axis, float degrees)
    {
        Vector3 position = Transform.Position;
        Quaternion rotation = Transform.Rotation;
        int seen = InSight(position, centre, ~0);
        for (int i = 0; i < 5; i++, degrees *= 0.5f)
        {
            Transform.RotateAround(centre, axis, degrees);
            if (Reaches(position, Transform.Position) && InSight(Transform.Position, centre, seen) == seen) return true;
            Transform.SetPositionAndRotation(position, rotation);
        }
        return false;
    }

    /// <summary>Two fingers off the pad: spreading them moves in, slowly near the target and fast far away.</summary>
    private void PinchZoom(float t)
    {
        Vector2 now = mainTouch.Position - strafeTouch.Position;
        Vector2 before = Previous(mainTouch) - Previous(strafeTouch);
        float s = t * (now.Length() - before.Length()) * 0.4f / scale;
        Vector3 d = Transform.Position - TargetPosition;
        Vector3 step = -d.Normalized() * s * MathF.Pow(d.Length() / 15000f, 0.333333f);
        float after = (d + step).Length();
        if (!(distanceMin < after && after < distanceMax)) return;
        if (s > 0f) DoFlying(true);
        MoveClear(step);
    }

    private Vector2 Previous(in Touch touch) => touch.Position - touch.Delta * realDeltaTime / touch.DeltaTime;

    /// <summary>
    /// The mouse wheel moves toward or away from the target, a tenth of the opening distance a
    /// notch; the notch that would pass the nearest or farthest distance stops at it, so the wheel
    /// reaches all the way in (into a cabin round the target). It zooms toward what is under the
    /// cursor: the camera and the orbit point close in on the point under it at the orbit point's
    /// depth, so that point stays under the cursor and the model's foot is not pushed off the view
    /// when the cursor is on it. It only zooms: a player on foot steps that way and stays on foot.
    /// </summary>
    private void WheelZoom()
    {
        float w = Controls.Axis(AxisNames.MouseScrollWheel);
        if (w == 0f) return;
        float notches = w / InputSystem.WheelAxisPerNotch;
        Vector3 pivot = TargetPosition;
        Vector3 d = Transform.Position - pivot;
        float now = d.Length();
        if (now < 1e-6f) return;
        float after = Math.Clamp(now - notches * wheelZoomPerNotch * openingDistance, distanceMin * ZoomStopMargin, distanceMax / ZoomStopMargin);
        if (!(distanceMin < after && after < distanceMax) || MathF.Abs(after - now) < 1e-5f) return;
        // Scaling the camera and the orbit point about the point under the cursor keeps that
        // point where it shows and changes the distance between them in the same ratio.
        float grow = after / now - 1f;
        Vector3 toward = UnderCursor(pivot);
        Vector3 step = (Transform.Position - toward) * grow;
        Vector3 before = Transform.Position;
        if (character is { IsActiveAndEnabled: true } body) body.Move(step.WithY(0f));
        else MoveClear(step);
        if (cameraTarget == null || toward == pivot) return;
        // The orbit point goes as much of its way as the camera could.
        float made = Math.Clamp(Vector3.Dot(Transform.Position - before, step) / step.LengthSquared(), 0f, 1f);
        cameraTarget.Position += (pivot - toward) * grow * made;
    }

    /// <summary>
    /// The point under the mouse cursor at the orbit point's depth in the view, or the orbit point
    /// itself while the cursor is off the window or over the interface.
    /// </summary>
    private Vector3 UnderCursor(Vector3 pivot)
    {
        Vector2 at = Controls.Mouse.Position, screen = Runtime.Graphics.ScreenSize;
        if (at.X <= 0f || at.Y <= 0f || at.X >= screen.X || at.Y >= screen.Y || OverInterface(at)) return pivot;
        Ray ray = FindCameraScreenPointToRay(at);
        Vector3 forward = Transform.Forward;
        float depth = Vector3.Dot(pivot - ray.Origin, forward), along = Vector3.Dot(ray.Direction, forward);
        return depth > 0f && along > 1e-3f ? ray.Origin + ray.Direction * (depth / along) : pivot;
    }

    /// <summary>One finger holds the pad and the other turns the view: the target swings about the camera.</summary>
    private void TurnView(float t)
    {
        if (cameraTarget == null) return;
        float r = mainTouch.DeltaTime == 0f ? 1f : realDeltaTime / mainTouch.DeltaTime;
        Vector3 eye = Transform.Position;
        cameraTarget.RotateAround(eye, Vector3.UnitY, t * r * (mainTouch.Delta.X * 0.5f / scale));
        // Touch deltas run y down; a finger moving up tilts the view up.
        cameraTarget.RotateAround(eye, Transform.Right, t * r * (mainTouch.Delta.Y * 0.5f / scale));
    }

    /// <summary>Eases the camera back inside its distance limits from the orbit target.</summary>
    private void KeepDistance()
    {
        Vector3 d = Transform.Position - TargetPosition;
        float length = d.Length();
        if (length > distanceMax) Transform.Position -= d * realDeltaTime;
        if (length < distanceMin) Transform.Position += d * realDeltaTime;
    }

    /// <summary>
    /// Turns the camera part of the way toward the target each frame, or toward holding it where
    /// the turn to a selected part has brought it (<see cref="Framing"/>), or along the sweep to a
    /// part shown to the player. The share is scaled by the frame's length, so the camera settles as
    /// fast at 30 frames a second as at 144.
    /// </summary>
    private void LookAtTarget()
    {
        if (FocusStep(out var turning))
        {
            Transform.Rotation = turning;
            return;
        }
        Vector3 toward = TargetPosition - Transform.Position;
        if (toward.LengthSquared() < 1e-12f) return;
        Quaternion want = Aim(framing);
        float share = 1f - MathF.Pow(1f - LookBlend, realDeltaTime * 60f);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, want, share);
    }
}
