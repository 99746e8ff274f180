using System.Numerics;
using Zantrel.Engine.Input;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Hub;
using Zantrel.Game.Interface.Input;

namespace Zantrel.Game.Interface.Camera;

/// <summary>The late step: the order in which a frame's pointer, pad, keys and wheel move the camera.</summary>
public sealed partial class MouseOrbit
{
    protected override void LateUpdate()
    {
        if (isDead) return;
        NoticeOutsideMoves();
        Follow();
        MoveCamera();
        StereoStep();
        RememberPose();
        viewCovers.Clear();
    }

    /// <summary>
    /// Carries the camera and the orbit target along by how far <see cref="follow"/> moved since the
    /// last frame. The camera stops at the ground it meets on the way rather than passing into it,
    /// so a vessel that sinks or runs up to a wall never takes it through the sea floor or the
    /// wall, where the world would be seen from inside or underneath; and carried down under the
    /// water, it stays on the surface while any of what it follows stands out of it, then goes
    /// under with it, and comes up with it. It rises by <see cref="followRise"/> for each unit
    /// what it follows climbs.
    /// </summary>
    private void Follow()
    {
        if (follow is not { Object.Alive: true } followed)
        {
            followedAt = null;
            return;
        }
        Vector3 now = followed.Position;
        if (followedAt is { } before && !Transform.IsChildOf(followed))
        {
            Vector3 moved = now - before;
            Vector3 carried = moved with { Y = HeldAtSurface(moved.Y) };
            Transform.Position += Carried(Transform.Position, carried with { Y = carried.Y * followRise });
            if (cameraTarget != null && !cameraTarget.IsChildOf(followed)) cameraTarget.Position += carried;
            KeepWithWater(moved.Y);
        }
        followedAt = now;
    }

    private void MoveCamera()
    {
        float t = GameManager.Instance.GetTurningSpeedAsMultiplier();
        TouchTracker.UpdateTapCount(scale);
        // The level screen feeds the mouse tracker from its own events when it runs; without one
        // the camera still has to see mouse taps, and the tracker acts once a frame either way.
        StylusTracker.UpdateTapCount(scale);

        var touches = Controls.Touches;
        int count = touches.Length;
        AssignTouches(touches);
        Vector2 p = count > 0 ? strafeTouch.Position : Controls.Mouse.Position;

        if (!Classify(p, count, t)) return;
        StrafeCamera(p, count, t);
        WheelZoom();
        strafeTouch = mainTouch;
        if (!isDragging) TryStartDrag(count);
        KeepDistance();
        LookAtTarget();
        lastTouchCount = count;
        guiElements.Clear();
        deadZones.Clear();
    }

    /// <summary>One finger orbits and picks; with two, a finger on the pad always strafes and the other turns or pinches.</summary>
    private void AssignTouches(ReadOnlySpan<Touch> touches)
    {
        if (touches.Length == 1)
        {
            mainTouch = strafeTouch = touches[0];
            return;
        }
        if (touches.Length < 2) return;
        mainTouch = touches[0];
        strafeTouch = touches[1];
        if (InLookZone(touches[0].Position))
        {
            strafeTouch = touches[0];
            mainTouch = touches[1];
        }
    }

    /// <summary>Taps, pad presses and pointer motion; false ends the frame's work.</summary>
    private bool Classify(Vector2 p, int count, float t)
    {
        var mouse = Controls.Mouse;
        if (count == 0 && !StylusTracker.IsValidTouchPhase())
        {
            hitCameraLook = hitCameraLookDeadZone = 0;
            refusedPress = false;
            return true;
        }
        TouchPhase stylus = StylusTracker.Phase;
        Vector2 pointer = count > 0 ? mainTouch.Position : mouse.Position;
        bool touchTap = count > 0 && mainTouch.Phase == TouchPhase.Ended && TouchTracker.GetTapCount() == 1 && lastTouchCount != 2;
        bool mouseTap = stylus == TouchPhase.Ended && StylusTracker.GetTapCount() == 1;
        bool began = (count > 0 && (mainTouch.Phase == TouchPhase.Began || strafeTouch.Phase == TouchPhase.Began)) || stylus == TouchPhase.Began;

        // A button may hide itself, or the panel under the pointer, when it is clicked: whether a
        // tap belongs to the interface is decided where its press began.
        if (began)
        {
            pressBeganOverInterface = OverInterface(pointer);
            MeasureOrbitedModel();
        }

        if (touchTap || mouseTap)
        {
            StylusTracker.Reset();
            if (pressBeganOverInterface) return false;
            if (count < 2 && (OverInterface(p) || InDeadZone(p) || InLookZone(p))) return false;
            if (count == 2 && (OverInterface(mainTouch.Position) || InDeadZone(mainTouch.Position))) return false;
            if (mouse.Held(MouseButton.Right)) return false;
            SelectAt(pointer);
        }
        else if (count > 0 && strafeTouch.Phase == TouchPhase.Ended)
        {
            if (InLookZone(p)) hitCameraLook = hitCameraLookDeadZone = 0;
        }
        else if (!began)
        {
            bool moved = count > 0 ? mainTouch.Phase == TouchPhase.Moved || strafeTouch.Phase == TouchPhase.Moved : stylus == TouchPhase.Moved;
            if (!isDragging && pressedOn == null && !refusedPress && moved && !Move(p, count, t)) return false;
        }
        else if (hitCameraLook != 0 || !InLookZone(p))
        {
            if (OverInterface(pointer)) return false;
        }
        else
        {
            hitCameraLook = 1;
            if (InLookDeadZone(p))
            {
                hitCameraLookDeadZone = 1;
                if (!isFlying && doJumpTime == 0f) doJumpTime = Time.RealNow;
            }
            else hitCameraLookDeadZone = 0;
        }

        bool doubleTap = (count > 0 && strafeTouch.Phase == TouchPhase.Ended && TouchTracker.GetTapCount() == 2)
                         || (StylusTracker.Phase == TouchPhase.Ended && StylusTracker.GetTapCount() == 2);
        if (doubleTap && InLookDeadZone(p))
        {
            ToggleFlying();
            TouchTracker.Reset();
            StylusTracker.Reset();
        }
        return true;
    }

    /// <summary>Pointer motion: a turn with the second finger, a pinch, or an orbit; false ends the frame's work.</summary>
    private bool Move(Vector2 p, int count, float t)
    {
        if (hitCameraLook > 0 && InLookZone(p)) hitCameraLook = 2;
        else if (InDeadZone(p) || hitCameraLook == 2) return false;

        if (count >= 2 && hitCameraLook == 2) TurnView(t);
        else if (count >= 2)
        {
            if (hitCameraLook == 0 && mainTouch.DeltaTime != 0f && strafeTouch.DeltaTime != 0f) PinchZoom(t);
        }
        else if (hitCameraLook == 0 && lastTouchCount != 2 && (!OverInterface(p) || InLookZone(p)) && !Controls.Mouse.Held(MouseButton.Right))
            Orbit(t);
        return true;
    }
}
