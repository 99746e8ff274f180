using System.Numerics;
using Zantrel.Engine.Input;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.UI;
using Zantrel.Game.Interface.Input;

namespace Zantrel.Game.Interface.Gaze;

/// <summary>
/// The interface pointer of the headset mode: it rests in the middle of the main eye's view (the
/// right half of the screen) and the tap, the mouse button or the trigger presses, clicks and
/// drags whatever panel it rests on. Turning the head is the pointer's motion. While it is enabled
/// the other input modules on its object rest, since the screen under the finger shows nothing
/// the finger could aim at.
/// </summary>
public sealed class VRInputModule : InputModule
{
    [State] public PointerEventData? pointerData;
    /// <summary>The head's direction last frame: (polar, elevation) in radians.</summary>
    [State] public Vector2 lastHeadPose;
    /// <summary>Seconds after a press in which no new press, click or release is taken.</summary>
    public float clickTime = 0.1f;

    private readonly List<InputModule> rested = [];

    protected override void OnEnable()
    {
        rested.Clear();
        foreach (var m in Object.GetAll<InputModule>())
            if (m != this && m.Enabled)
            {
                m.Enabled = false;
                rested.Add(m);
            }
    }

    protected override void OnDisable()
    {
        if (pointerData != null)
        {
            HandleEnterExit(pointerData, null);
            ClearClickState();
        }
        foreach (var m in rested)
            if (m.IsAlive()) m.Enabled = true;
        rested.Clear();
    }

    public override bool IsPointerOver(int pointerId) => pointerData?.pointerEnter is { Alive: true };

    /// <summary>A direction as (polar, elevation) in radians: polar about the up axis from x, elevation above the horizon.</summary>
    public static Vector2 NormalizedCartesianToSpherical(Vector3 v)
    {
        v = Vector3.Normalize(v);
        if (v.X == 0f) v.X = float.Epsilon;
        float polar = MathF.Atan(v.Z / v.X);
        if (v.X < 0f) polar += MathF.PI;
        return new Vector2(polar, MathF.Asin(Math.Clamp(v.Y, -1f, 1f)));
    }

    public void ClearClickState()
    {
        if (pointerData == null) return;
        pointerData.ClearPress();
    }

    public override void Process()
    {
        var head = Engine.Graphics.Camera.Main;
        if (head == null) return;
        Vector2 pose = NormalizedCartesianToSpherical(head.Transform.Forward);
        if (pointerData == null)
        {
            pointerData = new PointerEventData { pointerId = PointerId.Mouse };
            lastHeadPose = pose;
        }
        var e = pointerData;
        e.used = false;
        Vector2 screen = Ui.ScreenSize;
        e.position = new Vector2(screen.X * 0.75f, screen.Y * 0.5f);
        var hit = Raycast(e.position);
        e.pointerCurrentRaycast = hit;
        e.delta = pose - lastHeadPose;
        lastHeadPose = pose;
        HandleEnterExit(e, hit.Target);
        if (EventSystem is { } events && UiEvents.HandlerFor<Selectable>(hit.Target) != events.Selected) events.SetSelected(null);

        ProcessPress(e);
    }

    private bool WithinClickTime(PointerEventData e) => Time.RealNow - e.clickTime < clickTime;

    private void ProcessPress(PointerEventData e)
    {
        var touches = Controls.Touches;
        if (touches.Length > 0)
        {
            bool one = touches.Length == 1;
            if (one && touches[0].Phase == TouchPhase.Moved)
            {
                DragStep(e);
                return;
            }
            if (WithinClickTime(e)) return;
            if (!e.eligibleForClick && one && touches[0].Phase == TouchPhase.Began)
            {
                Press(e);
                return;
            }
            if (!(one && touches[0].Phase == TouchPhase.Ended)) return;
            Release(e);
            return;
        }
        if (VRControllerTracker.IsValidTouchPhase())
        {
            TouchPhase phase = VRControllerTracker.State.touchPhase;
            if (phase == TouchPhase.Moved)
            {
                DragStep(e);
                return;
            }
            if (WithinClickTime(e)) return;
            if (!e.eligibleForClick && phase == TouchPhase.Began)
            {
                Press(e);
                return;
            }
            if (phase != TouchPhase.Ended) return;
            if (VRControllerTracker.GetTapCount() != 1)
            {
                // A long press is no click: let go of what it held without one.
                if (e.pointerPress != null) UiEvents.Execute(e.pointerPress, e, UiEvents.Up);
                if (e.dragging) UiEvents.Execute(e.pointerDrag, e, UiEvents.EndDrag);
                ClearClickState();
                return;
            }
            Release(e);
            return;
        }
        var mouse = Controls.Mouse;
        if (mouse.Held(MouseButton.Left) && !mouse.Pressed(MouseButton.Left))
        {
            DragStep(e);
            return;
        }
        if (WithinClickTime(e)) return;
        if (!e.eligibleForClick && mouse.Pressed(MouseButton.Left))
        {
            Press(e);
            return;
        }
        if (mouse.Held(MouseButton.Left)) return;
        Release(e);
    }

    private void Press(PointerEventData e)
    {
        var target = e.pointerCurrentRaycast.Target;
        e.pressPosition = e.position;
        e.pointerPressRaycast = e.pointerCurrentRaycast;
        e.pointerPress = UiEvents.ExecuteUp(target, e, UiEvents.Down) ?? UiEvents.HandlerFor<IPointerClickHandler>(target);
        e.pointerDrag = UiEvents.HandlerFor<IDragHandler>(target);
        if (e.pointerDrag != null) UiEvents.Execute(e.pointerDrag, e, UiEvents.InitializeDrag);
        e.rawPointerPress = target;
        e.eligibleForClick = true;
        e.delta = Vector2.Zero;
        e.dragging = false;
        e.useDragThreshold = true;
        e.clickCount = 1;
        e.clickTime = Time.RealNow;
    }

    private static void DragStep(PointerEventData e)
    {
        bool moving = e.IsPointerMoving;
        if (moving && e.pointerDrag != null && !e.dragging)
        {
            UiEvents.Execute(e.pointerDrag, e, UiEvents.BeginDrag);
            e.dragging = true;
        }
        if (!e.dragging || !moving || e.pointerDrag == null) return;
        if (e.pointerPress != e.pointerDrag)
        {
            UiEvents.Execute(e.pointerPress, e, UiEvents.Up);
            e.eligibleForClick = false;
            e.pointerPress = e.rawPointerPress = null;
        }
        UiEvents.Execute(e.pointerDrag, e, UiEvents.Drag);
    }

    private void Release(PointerEventData e)
    {
        if (!e.eligibleForClick && !e.dragging) return;
        UiEvents.Execute(e.pointerPress, e, UiEvents.Up);
        if (e.eligibleForClick) UiEvents.Execute(e.pointerPress, e, UiEvents.Click);
        else
        {
            UiEvents.ExecuteUp(e.pointerCurrentRaycast.Target, e, UiEvents.Drop);
            UiEvents.Execute(e.pointerDrag, e, UiEvents.EndDrag);
        }
        ClearClickState();
    }
}
