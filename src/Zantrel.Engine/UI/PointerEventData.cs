using System.Numerics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.UI;

public enum PointerButton { Left, Right, Middle }

/// <summary>Pointer ids: the mouse is <see cref="Mouse"/>; touches count up from 0.</summary>
public static class PointerId
{
    public const int Mouse = -1;

    /// <summary>Asks about every pointer at once.</summary>
    public const int Any = int.MinValue;
}

/// <summary>What the pointer hit: the element, where, and on which canvas.</summary>
public readonly record struct UiHit(SceneObject? Target, Canvas? Canvas, Vector2 ScreenPosition, int Depth)
{
    public bool IsValid => Target is { Alive: true };
}

/// <summary>
/// One pointer's state as the interface sees it, handed to every pointer handler. Positions are
/// screen pixels from the top left. Input modules own and reuse these records.
/// </summary>
public sealed class PointerEventData
{
    public int pointerId;
    public PointerButton button;
    public Vector2 position;

    /// <summary>Movement since the last event, in pixels; a gaze module puts head turn here instead.</summary>
    public Vector2 delta;

    public Vector2 pressPosition;

    /// <summary>Wheel movement in notches; positive y scrolls content down into view (the wheel turned away).</summary>
    public Vector2 scrollDelta;

    /// <summary>The element the pointer is over (the deepest hit), or null.</summary>
    public SceneObject? pointerEnter;

    /// <summary>The element that took the press (a down or click handler), or null.</summary>
    public SceneObject? pointerPress;

    /// <summary>The element under the pointer when it was pressed, handler or not.</summary>
    public SceneObject? rawPointerPress;

    /// <summary>The element that would take a drag that starts from this press.</summary>
    public SceneObject? pointerDrag;

    public UiHit pointerCurrentRaycast;
    public UiHit pointerPressRaycast;
    public bool dragging;
    public bool eligibleForClick;
    public bool useDragThreshold = true;
    public int clickCount;

    /// <summary>Real time of the last press, in seconds.</summary>
    public double clickTime;

    /// <summary>What took the previous press, for counting double clicks.</summary>
    internal SceneObject? lastPress;

    /// <summary>Set by a handler to say it dealt with the event.</summary>
    public bool used;

    /// <summary>Everything the pointer is inside, deepest first: what received enter and will receive exit.</summary>
    public List<SceneObject> hovered { get; } = [];

    public bool IsPointerMoving => delta.LengthSquared() > 0;

    public void Use() => used = true;

    /// <summary>Forgets the press: targets, drag, click eligibility and count.</summary>
    public void ClearPress()
    {
        pointerPress = rawPointerPress = pointerDrag = null;
        dragging = false;
        eligibleForClick = false;
        clickCount = 0;
        clickTime = 0;
    }

    public override string ToString() => $"pointer {pointerId} {button} at {position}, over {pointerEnter?.Path ?? "nothing"}";
}
