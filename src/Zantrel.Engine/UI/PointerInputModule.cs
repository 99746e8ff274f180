/*
 * Turns the frame's queued input events into hover, press, click, drag, drop and scroll calls on
 * interface elements. Process replays the events in order, and each pointer has one record per
 * button, with the left button's record as the primary that carries position and hover. Move
 * hit-tests and updates the primary, then Follow copies its place to the records of other buttons.
 * Press picks the targets, DragStep runs from Move while a press is held, and Release ends it.
 * Move must come before Press or Release, since both read the stored hit.
 */
using System.Numerics;

namespace Zantrel.Engine.UI;

/// <summary>
/// Mouse and touch: each pointer hovers, presses, clicks, drags and scrolls whatever interface
/// element lies under it. Events are taken in the order they arrived, so a press and release
/// within one frame still make a click. A press that moves further than the event system's drag
/// threshold becomes a drag of the nearest drag handler, and is then no longer a click.
/// </summary>
public sealed class PointerInputModule : InputModule
{
    private readonly Dictionary<(int Id, PointerButton Button), PointerEventData> pointers = [];
    /// <summary>
    /// Scratch list for Forget, kept so that a lifted touch needs no new list.
    /// </summary>
    private readonly List<(int, PointerButton)> removing = [];

    /// <summary>The pointer's state, or null when it is not known (a touch that has lifted).</summary>
    public PointerEventData? Pointer(int id, PointerButton button = PointerButton.Left) => pointers.GetValueOrDefault((id, button));

    public override bool IsPointerOver(int pointerId)
    {
        // Hover lives on the left button's record even when another button is down, so the others
        // are skipped.
        foreach (var (key, e) in pointers)
            if (key.Button == PointerButton.Left && (pointerId == PointerId.Any || key.Id == pointerId) && e.pointerEnter is { Alive: true })
                return true;
        return false;
    }

    public override void Process()
    {
        bool mouseMoved = false;
        foreach (var ev in Ui.FrameEvents)
        {
            switch (ev.Kind)
            {
                case UiInputKind.PointerMove:
                    Move(Data(ev.PointerId, PointerButton.Left), ev.Position);
                    // Presses and releases do not count here, so a frame with only those still
                    // gets the closing hit test below.
                    mouseMoved |= ev.PointerId == PointerId.Mouse;
                    break;
                case UiInputKind.PointerDown:
                    {
                        var p = Data(ev.PointerId, PointerButton.Left);
                        // The hit test at the event's own position comes first, because Press
                        // takes its targets from that result.
                        Move(p, ev.Position);
                        var b = Data(ev.PointerId, ev.Button);
                        Follow(b, p);
                        Press(b, ev.Time);
                        break;
                    }
                case UiInputKind.PointerUp:
                    {
                        var p = Data(ev.PointerId, PointerButton.Left);
                        Move(p, ev.Position);
                        var b = Data(ev.PointerId, ev.Button);
                        Follow(b, p);
                        Release(b, click: true);
                        // Touch ids start at 0 and end with the lift; the mouse keeps its records,
                        // and with them its hover and double-click memory.
                        if (ev.PointerId >= 0) Forget(ev.PointerId, p);
                        break;
                    }
                case UiInputKind.PointerCancel:
                    if (!pointers.TryGetValue((ev.PointerId, PointerButton.Left), out var gone)) break;
                    // A cancelled press still gets its up and end-drag calls, but no click or
                    // drop.
                    foreach (var (key, e) in pointers)
                        if (key.Id == ev.PointerId) Release(e, click: false);
                    Forget(ev.PointerId, gone);
                    break;
                case UiInputKind.Wheel:
                    {
                        var p = Data(ev.PointerId, PointerButton.Left);
                        p.scrollDelta = ev.Wheel;
                        // The wheel goes to whatever the last Move hit; the delta is cleared
                        // afterwards so that later handlers do not see it.
                        UiEvents.ExecuteUp(p.pointerCurrentRaycast.Target, p, UiEvents.Scroll);
                        p.scrollDelta = default;
                        break;
                    }
            }
        }
        // The interface may have moved under a resting mouse.
        if (!mouseMoved && pointers.TryGetValue((PointerId.Mouse, PointerButton.Left), out var mouse)) Move(mouse, mouse.position);
    }

    public override void Deactivate()
    {
        foreach (var e in pointers.Values)
        {
            Release(e, click: false);
            HandleEnterExit(e, null);
        }
        pointers.Clear();
    }

    private PointerEventData Data(int id, PointerButton button)
    {
        if (!pointers.TryGetValue((id, button), out var e))
        {
            e = new PointerEventData { pointerId = id, button = button };
            // A button first used mid-way starts at the pointer's present place, not at zero.
            if (pointers.TryGetValue((id, PointerButton.Left), out var primary)) Follow(e, primary);
            pointers[(id, button)] = e;
        }
        return e;
    }

    private static void Follow(PointerEventData b, PointerEventData primary)
    {
        if (b == primary) return;
        b.position = primary.position;
        b.delta = primary.delta;
        b.pointerEnter = primary.pointerEnter;
        b.pointerCurrentRaycast = primary.pointerCurrentRaycast;
    }

    private void Forget(int id, PointerEventData primary)
    {
        HandleEnterExit(primary, null);
        removing.Clear();
        // Keys are gathered first so that the dictionary is not changed while it is enumerated.
        foreach (var key in pointers.Keys)
            if (key.Id == id) removing.Add(key);
        foreach (var key in removing) pointers.Remove(key);
    }

    private void Move(PointerEventData p, Vector2 position)
    {
        p.delta = position - p.position;
        p.position = position;
        var hit = Raycast(position);
        p.pointerCurrentRaycast = hit;
        HandleEnterExit(p, hit.Target);
        foreach (var (key, b) in pointers)
        {
            if (key.Id != p.pointerId || (b.pointerPress == null && b.pointerDrag == null)) continue;
            Follow(b, p);
            DragStep(b);
        }
    }

    private void Press(PointerEventData e, double now)
    {
        var hit = e.pointerCurrentRaycast;
        var target = hit.Target;
        e.pressPosition = e.position;
        e.pointerPressRaycast = hit;
        e.eligibleForClick = true;
        // A new touch moves from zero to, say, (300, 200), which Move records as a delta of that
        // size; the press must not carry it.
        e.delta = Vector2.Zero;
        e.dragging = false;
        // Reset before InitializeDrag runs, since a handler may turn it off, as Scrollbar does to
        // drag at once.
        e.useDragThreshold = true;
        e.used = false;
        // An element that handles clicks but not downs can still take the press.
        var pressed = UiEvents.ExecuteUp(target, e, UiEvents.Down) ?? UiEvents.HandlerFor<IPointerClickHandler>(target);
        float doubleTime = EventSystem?.doubleClickTime ?? 0.35f;
        // With 0.35 s, presses on one element at 10.0, 10.2 and 10.6 count 1, 2, 1, as the last
        // gap is 0.4.
        e.clickCount = pressed != null && pressed == e.lastPress && now - e.clickTime < doubleTime ? e.clickCount + 1 : 1;
        e.clickTime = now;
        e.pointerPress = pressed;
        e.rawPointerPress = target;
        e.pointerDrag = UiEvents.HandlerFor<IDragHandler>(target);
        if (e.pointerDrag != null) UiEvents.Execute(e.pointerDrag, e, UiEvents.InitializeDrag);
        if (e.button == PointerButton.Left) EventSystem?.SetSelected(UiEvents.HandlerFor<Selectable>(target));
    }

    private void DragStep(PointerEventData e)
    {
        if (e.pointerDrag == null) return;
        if (!e.dragging)
        {
            float threshold = EventSystem?.dragThreshold ?? 8f;
            // Squares are compared: at threshold 8, a move of (6, 6) gives 72 against 64 and
            // starts a drag, while (5, 5) gives 50 and does not.
            bool far = !e.useDragThreshold || Vector2.DistanceSquared(e.pressPosition, e.position) >= threshold * threshold;
            if (!far || !e.IsPointerMoving) return;
            UiEvents.Execute(e.pointerDrag, e, UiEvents.BeginDrag);
            e.dragging = true;
        }
        if (!e.IsPointerMoving) return;
        // An element that took both press and drag keeps its press, so it gets its up call only at
        // release.
        if (e.pointerPress != null && e.pointerPress != e.pointerDrag)
        {
            // The press turned into a drag of something else: the button under it is let go.
            UiEvents.Execute(e.pointerPress, e, UiEvents.Up);
            e.eligibleForClick = false;
            e.pointerPress = e.rawPointerPress = null;
        }
        UiEvents.Execute(e.pointerDrag, e, UiEvents.Drag);
    }

    private static void Release(PointerEventData e, bool click)
    {
        if (e.pointerPress == null && e.pointerDrag == null) return;
        var target = e.pointerCurrentRaycast.Target;
        UiEvents.Execute(e.pointerPress, e, UiEvents.Up);
        // Looked up from the element under the release, so letting go over a different handler is
        // no click.
        var clickHandler = UiEvents.HandlerFor<IPointerClickHandler>(target);
        if (click && e.eligibleForClick && e.pointerPress != null && e.pointerPress == clickHandler)
            UiEvents.Execute(e.pointerPress, e, UiEvents.Click);
        else if (click && e.dragging)
            UiEvents.ExecuteUp(target, e, UiEvents.Drop);
        if (e.dragging) UiEvents.Execute(e.pointerDrag, e, UiEvents.EndDrag);
        // Keep what a double click needs.
        var pressed = e.pointerPress;
        int count = e.clickCount;
        double time = e.clickTime;
        e.ClearPress();
        e.clickCount = count;
        e.clickTime = time;
        // Null after a drag took the press away, so the next press counts as a first click.
        e.lastPress = pressed;
    }
}
