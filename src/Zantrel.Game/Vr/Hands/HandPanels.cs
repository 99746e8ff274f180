using System.Numerics;
using Zantrel.Engine.Input;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.UI;
using Zantrel.Game.Vr.Input;

namespace Zantrel.Game.Vr.Hands;

/// <summary>
/// A tracked hand working the panels that stand in the world, as the height board below the view
/// does: its laser meets the nearest panel in reach before any part, and a trigger pull presses
/// what it points at there; its fingertip pushed into a panel presses what it touches, once in the
/// finger's cool-down. What the laser is over is the input module's pointer data, so the rest of
/// the hand knows its trigger is the panel's.
/// </summary>
public sealed class HandPanels : Component
{
    /// <summary>Metres at life size before a panel, and pushed through it, within which the fingertip touches it.</summary>
    public const float TouchDepth = 0.012f, PushDepth = 0.06f;

    /// <summary>The fingertip that presses, with its cool-down and the layer of the panels it and the laser work.</summary>
    public SteamVRIndexFinger? indexFinger;

    /// <summary>The rig's input module, whose pointer data this hand's laser fills.</summary>
    public SteamVRInputModule? inputModule;

    /// <summary>What the laser meets on a panel; invalid when it is on none.</summary>
    public UiHit Pointed => pointed;

    private UiHit pointed;
    private PointerEventData? data;
    private float lastTouch = float.NegativeInfinity;
    private bool touching;
    private SceneObject? pressedOn;

    private int panelLayer;

    /// <summary>The panels worked are those on the finger's layer, or on "UI" when it names none.</summary>
    protected override void Awake() => panelLayer = indexFinger is { uiLayer: > 0 } finger ? finger.uiLayer : Runtime.Layers.Of("UI");

    /// <summary>
    /// The panel element the ray meets within <paramref name="reach"/>, with where; none when it
    /// meets no panel of the layer. The input module hears of it.
    /// </summary>
    public bool Aim(Vector3 from, Vector3 direction, float reach, out Vector3 point)
    {
        pointed = Nearest(from, direction, reach, out point, out _);
        if (inputModule.IsAlive())
        {
            data ??= new PointerEventData();
            data.pointerEnter = pointed.Target;
            data.pointerCurrentRaycast = pointed;
            // Off every panel, the pointer data is left to the other hand, or to none.
            if (pointed.IsValid) inputModule!.pointerData = data;
            else if (inputModule!.pointerData == data) inputModule.pointerData = null;
        }
        return pointed.IsValid;
    }

    /// <summary>
    /// The hand's trigger while its laser is on a panel: pulled, it presses what the laser points
    /// at and clicks it; held, that stays pressed, so a button that acts while held keeps acting;
    /// let go, or the laser moved off it, it is let go. The hand's controller tracker follows it as
    /// a touch phase.
    /// </summary>
    public void Trigger(bool pulled)
    {
        var phase = pulled
            ? (Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary ? (pointed.Target == pressedOn ? TouchPhase.Stationary : TouchPhase.Moved) : TouchPhase.Began)
            : TouchPhase.Ended;
        if (phase == TouchPhase.Moved) LetGo();
        if (phase is TouchPhase.Began or TouchPhase.Moved && pointed.IsValid)
        {
            pressedOn = pointed.Target;
            UiEvents.ExecuteUp(pressedOn, Event(pointed), UiEvents.Down);
            if (phase == TouchPhase.Began) Click(pointed);
        }
        if (phase == TouchPhase.Ended) LetGo();
        SetPhase(phase);
    }

    /// <summary>Where the hand's trigger is on the panels, as its controller tracker keeps it; cancelled while it is on none.</summary>
    public TouchPhase Phase => Get<SteamVRControllerTracker>()?.touchPhase ?? TouchPhase.Canceled;

    protected override void Update()
    {
        if (!Runtime.Vr.On || !indexFinger.IsAlive()) return;
        var tip = indexFinger!.Transform;
        var hit = Touched(tip.Position, tip.LossyScale.Y);
        bool now = hit.IsValid;
        float time = (float)Runtime.Clock.RealNow;
        // A touch counts as it begins, and not again before the finger's cool-down is over.
        if (now && !touching && time - lastTouch >= indexFinger.coolDownTime)
        {
            lastTouch = time;
            Click(hit);
        }
        touching = now;
    }

    /// <summary>The laser has left the panels: what it held pressed is let go.</summary>
    public void Leave()
    {
        LetGo();
        SetPhase(TouchPhase.Canceled);
    }

    private void LetGo()
    {
        if (pressedOn is { Alive: true } held) UiEvents.ExecuteUp(held, Event(pointed), UiEvents.Up);
        pressedOn = null;
    }

    private void SetPhase(TouchPhase phase)
    {
        if (Get<SteamVRControllerTracker>() is { } tracker) tracker.touchPhase = phase;
    }

    protected override void OnDisable()
    {
        Leave();
        pointed = default;
        if (inputModule.IsAlive() && inputModule!.pointerData == data) inputModule.pointerData = null;
    }

    /// <summary>The element the fingertip touches: on a panel just before it, or one it is pushed into.</summary>
    private UiHit Touched(Vector3 tip, float scale)
    {
        foreach (var canvas in Runtime.Ui.Canvases)
        {
            if (canvas.Object.Layer != panelLayer) continue;
            // The panel faces away from the player along its forward axis: the finger pushes along it.
            Vector3 into = canvas.Transform.Forward;
            if (canvas.RaycastWorld(tip - into * (PushDepth * scale), into, (PushDepth + TouchDepth) * scale, out var c, out _)
                && Runtime.Ui.Raycast(canvas, c) is { IsValid: true } hit)
                return hit;
        }
        return default;
    }

    private UiHit Nearest(Vector3 from, Vector3 direction, float reach, out Vector3 point, out float distance)
    {
        var hit = Meets(Runtime, panelLayer, from, direction, reach, out distance);
        point = from + direction * distance;
        return hit;
    }

    /// <summary>The nearest element of a panel in the world on <paramref name="layer"/> that a ray meets within <paramref name="reach"/>, and how far.</summary>
    public static UiHit Meets(Runtime runtime, int layer, Vector3 from, Vector3 direction, float reach, out float distance)
    {
        UiHit best = default;
        distance = reach;
        foreach (var canvas in runtime.Ui.Canvases)
        {
            if (canvas.Object.Layer != layer || !canvas.RaycastWorld(from, direction, distance, out var c, out float d)
                || runtime.Ui.Raycast(canvas, c) is not { IsValid: true } hit) continue;
            best = hit;
            distance = d;
        }
        return best;
    }

    private void Click(UiHit hit)
    {
        if (!hit.IsValid) return;
        UiEvents.ExecuteUp(hit.Target, Event(hit), UiEvents.Click);
    }

    private static PointerEventData Event(UiHit hit) =>
        new() { button = PointerButton.Left, position = hit.ScreenPosition, pointerCurrentRaycast = hit, pointerPress = hit.Target };
}
