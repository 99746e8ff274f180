using System.Numerics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.UI;

public enum SliderDirection { Horizontal, Vertical }

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> picked by pressing or
/// dragging along a track. With <see cref="numberOfSteps"/> of two or more the value snaps to
/// that many evenly spaced positions. A change runs <see cref="onValueChanged"/> with the new
/// value, and the <see cref="ValueChanged"/> listeners.
/// </summary>
public sealed class Slider : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    /// <summary>Where the handle stands, from <see cref="minValue"/> to <see cref="maxValue"/>.</summary>
    public float value;
    /// <summary>The value at the start of the track.</summary>
    public float minValue;
    /// <summary>The value at the end of the track.</summary>
    public float maxValue = 1f;
    /// <summary>Steps the track snaps to, ends included; 0 or 1 for none.</summary>
    public int numberOfSteps;
    /// <summary>Which way the track runs from its start to its end.</summary>
    public SliderDirection direction;
    /// <summary>The calls made as the value changes, each given the new value.</summary>
    public EventList onValueChanged = new();

    public event Action<float>? ValueChanged;

    public float Value
    {
        get => value;
        set => Set(value, true);
    }

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float NormalizedValue
    {
        get => maxValue == minValue ? 0 : Math.Clamp((value - minValue) / (maxValue - minValue), 0, 1);
        set => Value = float.Lerp(minValue, maxValue, value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        if (numberOfSteps >= 2 && hi > lo)
        {
            float step = (hi - lo) / (numberOfSteps - 1);
            v = lo + MathF.Round((v - lo) / step) * step;
        }
        if (v == value) return;
        value = v;
        if (!notify) return;
        onValueChanged.Invoke(v);
        ValueChanged?.Invoke(v);
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (e.button == PointerButton.Left && IsInteractable) Follow(e);
    }

    public void OnInitializePotentialDrag(PointerEventData e) => e.useDragThreshold = false;

    public void OnDrag(PointerEventData e)
    {
        if (e.button == PointerButton.Left && IsInteractable) Follow(e);
    }

    private void Follow(PointerEventData e)
    {
        if (!RectTransform.ScreenToFraction(e.position, out Vector2 f)) return;
        // The knob's travel is inset by its radius, so the ends are reachable at the ends.
        var t = Runtime.Ui.Theme;
        var r = RectTransform.Rect;
        float length = direction == SliderDirection.Horizontal ? r.Width : r.Height;
        float inset = length > t.KnobSize ? t.KnobSize / 2 / length : 0;
        float along = direction == SliderDirection.Horizontal ? f.X : f.Y;
        NormalizedValue = Math.Clamp((along - inset) / MathF.Max(1e-6f, 1 - 2 * inset), 0, 1);
    }

    protected internal override void Draw(UiDrawContext ctx)
    {
        var t = ctx.Theme;
        var r = RectTransform.Rect;
        var (hover, press) = States(ctx);
        bool h = direction == SliderDirection.Horizontal;
        float k = t.KnobSize, th = t.TrackThickness;
        float n = NormalizedValue;
        UiRect track = h
            ? new UiRect(r.X + k / 2, r.Center.Y - th / 2, MathF.Max(0, r.Width - k), th)
            : new UiRect(r.Center.X - th / 2, r.Y + k / 2, th, MathF.Max(0, r.Height - k));
        ctx.Rect(track, Usable(t, t.Track), th / 2);
        UiRect fill = h ? track with { Width = track.Width * n } : track with { Height = track.Height * n };
        ctx.Rect(fill, Usable(t, t.Accent), th / 2);
        Vector2 c = h ? new Vector2(track.X + track.Width * n, track.Center.Y) : new Vector2(track.Center.X, track.Y + track.Height * n);
        float halo = k * (1.1f + 0.5f * MathF.Max(hover, press));
        ctx.Rect(new UiRect(c.X - halo / 2, c.Y - halo / 2, halo, halo), Usable(t, t.Accent with { W = 0.18f * MathF.Max(hover, press) }), halo / 2);
        var knob = new UiRect(c.X - k / 2, c.Y - k / 2, k, k);
        ctx.Shadow(knob with { Y = knob.Y - 1 }, k / 2, 4, t.Shadow);
        ctx.Rect(knob, Usable(t, t.Knob), k / 2);
    }

    protected internal override Vector2? PreferredSize(UiSystem ui, float width) =>
        direction == SliderDirection.Horizontal ? new Vector2(160, ui.Theme.ControlHeight) : new Vector2(ui.Theme.ControlHeight, 160);
}
