using System.Numerics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.UI;

/// <summary>
/// A thin bar with a thumb whose length is <see cref="size"/> of the track. <see cref="value"/>
/// runs 0 to 1 from left to right, or bottom to top when vertical; a scroll view keeps both in
/// step with its content. Pressing the track moves the thumb there; dragging the thumb slides it.
/// </summary>
public sealed class Scrollbar : Selectable, IInitializePotentialDragHandler, IDragHandler, IBeginDragHandler
{
    /// <summary>Where the thumb stands, 0 to 1.</summary>
    public float value;
    /// <summary>The thumb's length, as a share of the track.</summary>
    public float size = 0.2f;
    /// <summary>Steps the thumb snaps to, ends included; 0 or 1 for none.</summary>
    public int numberOfSteps;
    /// <summary>Which way the track runs.</summary>
    public SliderDirection direction = SliderDirection.Vertical;
    /// <summary>The calls made as the value changes, each given the new value.</summary>
    public EventList onValueChanged = new();

    public event Action<float>? ValueChanged;

    private float grab;

    public float Value
    {
        get => value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        v = Math.Clamp(v, 0, 1);
        if (numberOfSteps >= 2) v = MathF.Round(v * (numberOfSteps - 1)) / (numberOfSteps - 1);
        if (v == value) return;
        value = v;
        if (!notify) return;
        onValueChanged.Invoke(v);
        ValueChanged?.Invoke(v);
    }

    private float Along(PointerEventData e)
    {
        if (!RectTransform.ScreenToFraction(e.position, out Vector2 f)) return float.NaN;
        return direction == SliderDirection.Horizontal ? f.X : f.Y;
    }

    private float ThumbStart => value * (1 - Math.Clamp(size, 0, 1));

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (e.button != PointerButton.Left || !IsInteractable) return;
        float a = Along(e);
        if (float.IsNaN(a)) return;
        float s = Math.Clamp(size, 0, 1);
        if (a >= ThumbStart && a <= ThumbStart + s) grab = a - ThumbStart;
        else
        {
            grab = s / 2;
            Value = s >= 1 ? 0 : (a - grab) / (1 - s);
        }
    }

    public void OnInitializePotentialDrag(PointerEventData e) => e.useDragThreshold = false;

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (e.button != PointerButton.Left || !IsInteractable) return;
        float a = Along(e);
        float s = Math.Clamp(size, 0, 1);
        if (!float.IsNaN(a) && s < 1) Value = (a - grab) / (1 - s);
    }

    protected internal override void Draw(UiDrawContext ctx)
    {
        var t = ctx.Theme;
        var r = RectTransform.Rect;
        var (hover, press) = States(ctx);
        if (size >= 1) return;
        bool h = direction == SliderDirection.Horizontal;
        float thick = t.ScrollbarThickness * (1 + 0.35f * MathF.Max(hover, press));
        UiRect track = h ? new UiRect(r.X, r.Center.Y - thick / 2, r.Width, thick) : new UiRect(r.Center.X - thick / 2, r.Y, thick, r.Height);
        ctx.Rect(track, Usable(t, t.Track with { W = t.Track.W * (0.5f + 0.5f * hover) }), thick / 2);
        float s = Math.Clamp(size, 0.05f, 1);
        float start = value * (1 - s);
        UiRect thumb = h
            ? new UiRect(track.X + track.Width * start, track.Y, track.Width * s, thick)
            : new UiRect(track.X, track.Y + track.Height * start, thick, track.Height * s);
        ctx.Rect(thumb, Usable(t, Vector4.Lerp(t.Knob with { W = 0.45f }, t.Knob with { W = 0.8f }, MathF.Max(hover, press))), thick / 2);
    }
}
