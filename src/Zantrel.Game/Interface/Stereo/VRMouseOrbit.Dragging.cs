using System.Collections;
using System.Numerics;
using Zantrel.Engine.Input;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Proxies;
using Zantrel.Game.Interface.Input;
using Zantrel.Game.Interface.Selection;

namespace Zantrel.Game.Interface.Stereo;

/// <summary>
/// Dragging by gaze: a press while the view rests on the selected part grabs it where the gaze
/// meets it, and the grab then stays that far along the gaze until the press ends, so turning the
/// head pulls the part.
/// </summary>
public sealed partial class VRMouseOrbit
{
    private Rigidbody? dragger;

    private void TryStartDrag(int touchCount)
    {
        TouchPhase stylus = StylusTracker.Phase, trigger = VRControllerTracker.State.touchPhase;
        bool pressing = (touchCount > 0 && mainTouch.Phase is TouchPhase.Began or TouchPhase.Moved)
                        || (StylusTracker.IsValidTouchPhase() && stylus == TouchPhase.Began)
                        || (Controls.Mouse.Pressed(MouseButton.Left) && stylus == TouchPhase.Moved)
                        || (VRControllerTracker.IsValidTouchPhase() && trigger == TouchPhase.Began)
                        || (VRControllerTracker.GetMainTriggerDown() && trigger == TouchPhase.Moved);
        if (!pressing) return;
        if (!PartPick.Raycast(Transform.Position, Transform.Forward, out var hit, out _, DragReach)) return;

        if (!SpringDrag.TryGrab(TouchAnim.Selectable(hit.collider), target, hit, out var part, out var body)) return;
        var joint = Dragger();
        SpringDrag.Hook(dragger!, joint, hit.point, spring, damper, dragDistance, part, body);
        isDragging = true;
        StartRoutine(DragObject(part, hit.point, hit.distance));
    }

    private SpringJoint Dragger() => SpringDrag.Dragger(ref dragger, ref springJoint);

    /// <summary>Carries the grab along the gaze once a frame until the press ends.</summary>
    public IEnumerator DragObject(Disassemble? part, Vector3 grabbed, float distance) =>
        SpringDrag.Carry(part, grabbed, dragger, springJoint, drag, angularDrag,
            () => GazeRay, distance, ContinueDrag, () => isDragging = false);

    /// <summary>A drag goes on while a finger, the mouse button or the trigger is down.</summary>
    public static bool ContinueDrag() =>
        Controls.TouchCount > 0 || StylusTracker.IsValidTouchPhase() || VRControllerTracker.IsValidTouchPhase();
}
