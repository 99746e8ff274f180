using System.Collections;
using System.Numerics;
using Zantrel.Engine.Input;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Interface.Input;
using Zantrel.Game.Interface.Selection;

namespace Zantrel.Game.Interface.Camera;

/// <summary>
/// Dragging: a press on the selected part drags it. A part with a slide or a hinge follows its
/// drag calls; a loose body hangs from a spring on a kinematic dragger that follows the pointer ray
/// at the distance where it was grabbed. Tap first, then drag.
/// </summary>
public sealed partial class MouseOrbit
{
    private Rigidbody? dragger;

    /// <summary>Begins a drag when a press lands on the selected object (or a segment of a selected rope).</summary>
    private void TryStartDrag(int count)
    {
        TouchPhase stylus = StylusTracker.Phase;
        bool pressing = (count > 0 && mainTouch.Phase is TouchPhase.Began or TouchPhase.Moved)
                        || (StylusTracker.IsValidTouchPhase() && stylus == TouchPhase.Began)
                        || (Controls.Mouse.Pressed(MouseButton.Left) && stylus == TouchPhase.Moved);
        if (!pressing) return;
        Vector2 at = count > 0 ? mainTouch.Position : Controls.Mouse.Position;
        if (!Pick(at, out var hit)) return;

        if (!SpringDrag.TryGrab(FindHitTargetTransform(hit.transform), target, hit, out var part, out var body)) return;
        var joint = Dragger();
        SpringDrag.Hook(dragger!, joint, hit.point, spring, damper, dragDistance, part, body);
        if (attachToCenterOfMass && hit.rigidbody is { } hb)
            joint.anchor = dragger!.Transform.InverseTransformPoint(Vector3.Transform(hb.CenterOfMass, Transform.Rotation) + hb.Transform.Position);
        if (!isDragging)
        {
            isDragging = true;
            StartRoutine(DragObject(part, hit.distance));
        }
    }

    private SpringJoint Dragger() => SpringDrag.Dragger(ref dragger, ref springJoint);

    /// <summary>Carries the grab along the pointer ray once a frame until the press ends.</summary>
    public IEnumerator DragObject(Disassemble? part, float distance) =>
        SpringDrag.Carry(part, dragger, springJoint, drag, angularDrag, () =>
        {
            Vector2 at = Controls.TouchCount > 0 ? Controls.Touches[0].Position : Controls.Mouse.Position;
            Ray ray = FindCameraScreenPointToRay(at);
            return ray.Origin + ray.Direction * distance;
        }, ContinueDrag, () => isDragging = false);

    /// <summary>A drag goes on while the pointer is down, but not once a lone finger slides onto the camera-look pad.</summary>
    public bool ContinueDrag()
    {
        int count = Controls.TouchCount;
        if (count == 1 && InLookZone(Controls.Touches[0].Position)) return false;
        return count > 0 || StylusTracker.IsValidTouchPhase();
    }
}
