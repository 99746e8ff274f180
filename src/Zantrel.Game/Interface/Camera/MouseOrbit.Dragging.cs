using System.Collections;
using System.Numerics;
using Zantrel.Engine.Input;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Interface.Input;
using Zantrel.Game.Interface.Selection;

namespace Zantrel.Game.Interface.Camera;

/// <summary>
/// Dragging: a press on the selected part drags it once the pointer has moved past the tap
/// distance, however long after the press that is and however far it got in one frame; a press
/// that never moves that far is a tap. A part with a slide or a hinge follows its drag calls; a
/// loose body hangs from a spring on a kinematic dragger that follows the pointer ray at the
/// distance where it was grabbed. Tap first, then drag.
/// </summary>
public sealed partial class MouseOrbit
{
    private Rigidbody? dragger;

    // What the press in hand landed on, and where: it takes hold there once the pointer moves on.
    // Until then the camera holds still, so a drag never begins as an orbit.
    private Transform? pressedOn;
    private RaycastHit pressHit;

    // The press in hand tried to drag the selected part and was refused: the camera holds still
    // until it ends, so a pull on a part that cannot come off yet never turns into an orbit.
    private bool refusedPress;

    /// <summary>A press has landed on the selection and becomes its drag as soon as the pointer moves on.</summary>
    public bool IsHoldingPress => pressedOn != null;

    /// <summary>The part the last refused drag was on; the level screen tells what holds it.</summary>
    public Disassemble? RefusedPart { get; private set; }

    /// <summary>How many drags have been refused so far, so a watcher sees each new one.</summary>
    public int Refusals { get; private set; }

    /// <summary>Notes a press that lands on the selected object (or a segment of a selected rope), and begins its drag once it moves.</summary>
    private void TryStartDrag(int count)
    {
        bool mouse = count == 0;
        TapState press = mouse ? StylusTracker.State : TouchTracker.State;
        bool began = mouse ? StylusTracker.Phase == TouchPhase.Began : count == 1 && mainTouch.Phase == TouchPhase.Began;
        if (began) NotePress(press.touchBeganPos);
        if (pressedOn == null) return;

        bool held = mouse ? StylusTracker.IsValidTouchPhase() : count == 1 && press.trackingState == 1;
        if (!held)
        {
            pressedOn = null;
            return;
        }
        if (!press.MovedPastTap(mouse ? Controls.Mouse.Position : mainTouch.Position)) return;

        Transform on = pressedOn;
        pressedOn = null;
        RaycastHit hit = pressHit;
        if (!SpringDrag.TryGrab(on, target, hit, out var part, out var body))
        {
            refusedPress = true;
            RefusedPart = on.Object.Get<Disassemble>();
            Refusals++;
            return;
        }
        var joint = Dragger();
        SpringDrag.Hook(dragger!, joint, hit.point, spring, damper, dragDistance, part, body);
        if (attachToCenterOfMass && hit.rigidbody is { } hb)
            joint.anchor = dragger!.Transform.InverseTransformPoint(Vector3.Transform(hb.CenterOfMass, Transform.Rotation) + hb.Transform.Position);
        isDragging = true;
        StartRoutine(DragObject(part, hit.point, hit.distance));
    }

    private void NotePress(Vector2 at)
    {
        pressedOn = null;
        refusedPress = false;
        if (!Pick(at, out var hit)) return;
        Transform on = FindHitTargetTransform(hit.transform);
        // The selected part glows with all it carries: a press on any of that (an open lid's inner
        // panel) takes hold of the selected part itself.
        if (target != null && on != target && on.IsChildOf(target)) on = target;
        if (!SpringDrag.Holdable(on, target)) return;
        pressedOn = on;
        pressHit = hit;
    }

    private SpringJoint Dragger() => SpringDrag.Dragger(ref dragger, ref springJoint);

    /// <summary>Carries the grab from <paramref name="grabbed"/> along the pointer ray once a frame until the press ends.</summary>
    public IEnumerator DragObject(Disassemble? part, Vector3 grabbed, float distance) =>
        SpringDrag.Carry(part, grabbed, dragger, springJoint, drag, angularDrag,
            () => FindCameraScreenPointToRay(Controls.TouchCount > 0 ? Controls.Touches[0].Position : Controls.Mouse.Position),
            distance, ContinueDrag, () => isDragging = false);

    /// <summary>A drag goes on while the pointer is down, but not once a lone finger slides onto the camera-look pad.</summary>
    public bool ContinueDrag()
    {
        int count = Controls.TouchCount;
        if (count == 1 && InLookZone(Controls.Touches[0].Position)) return false;
        return count > 0 || StylusTracker.IsValidTouchPhase();
    }
}
