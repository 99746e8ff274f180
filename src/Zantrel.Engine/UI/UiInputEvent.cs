using System.Numerics;

namespace Zantrel.Engine.UI;

public enum UiInputKind { PointerMove, PointerDown, PointerUp, PointerCancel, Wheel, KeyDown, KeyUp }

public enum UiKey { None, Back, Submit }

/// <summary>
/// One raw input event for the interface, in the order it happened. The frame's events are kept
/// in <see cref="UiSystem.FrameEvents"/> after processing, so code that follows every press and
/// release (tap trackers) sees them all, even a press and release inside one frame.
/// </summary>
public readonly record struct UiInputEvent(UiInputKind Kind, int PointerId, Vector2 Position, PointerButton Button = PointerButton.Left,
    Vector2 Wheel = default, UiKey Key = UiKey.None, double Time = 0)
{
    public bool IsPointer => Kind is UiInputKind.PointerMove or UiInputKind.PointerDown or UiInputKind.PointerUp or UiInputKind.PointerCancel;
}
