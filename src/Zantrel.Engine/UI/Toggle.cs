using System.Numerics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.UI;

public enum ToggleStyle
{
    /// <summary>A word on the left, a sliding switch on the right: a settings row.</summary>
    Switch,

    /// <summary>A check box with the word beside it.</summary>
    Check,

    /// <summary>A button that stays lit while on: one choice of a row in a <see cref="ToggleGroup"/>.</summary>
    Segment,
}

/// <summary>
/// An on/off control. A click flips it; in a group, switching one on switches the others off,
/// and the one that is on stays on unless the group allows none. Every change, whether from a
/// click, from code or from the group, runs <see cref="onValueChanged"/> (handed the new state)
/// and the <see cref="ValueChanged"/> listeners.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    /// <summary>Switched on.</summary>
    public bool isOn;
    /// <summary>The group of toggles of which at most one is on; none for a toggle on its own.</summary>
    public ToggleGroup? group;
    /// <summary>A settings row's sliding switch, a check box, or a button that stays lit.</summary>
    public ToggleStyle style;
    /// <summary>The word beside it.</summary>
    public string label = "";
    /// <summary>The name of its icon among the interface's icons; empty for none.</summary>
    public string icon = "";
    /// <summary>The calls made when it is switched, each given the new state.</summary>
    public EventList onValueChanged = new();

    public event Action<bool>? ValueChanged;

    private float knob = -1;
    private ToggleGroup? joined;

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        SyncGroup();
        isOn = value;
        if (value && group.IsAlive()) group!.TurnOthersOff(this, notify);
        if (!notify) return;
        onValueChanged.Invoke(value);
        ValueChanged?.Invoke(value);
    }

    protected override void OnEnable() => SyncGroup();

    // The group may be set after the toggle wakes (content sets fields after adding components).
    protected override void Start() => SyncGroup();

    private void SyncGroup()
    {
        if (joined == group || !IsActiveAndEnabled) return;
        joined?.Leave(this);
        joined = group;
        joined?.Join(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        joined?.Leave(this);
        joined = null;
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (e.button == PointerButton.Left) Flip();
    }

    public void OnSubmit() => Flip();

    private void Flip()
    {
        if (!IsInteractable) return;
        if (isOn && group.IsAlive() && !group!.allowSwitchOff) return;
        IsOn = !isOn;
    }

    protected override Vector4 DefaultColor(Theme theme) => theme.Text;

    protected internal override void Draw(UiDrawContext ctx)
    {
        var t = ctx.Theme;
        var r = RectTransform.Rect;
        var (hover, press) = States(ctx);
        SyncGroup();
        float target = isOn ? 1 : 0;
        knob = knob < 0 ? target : float.Lerp(knob, target, 1f - MathF.Exp(-t.StateFadeRate * ctx.Delta));
        var ink = Usable(t, ColorOr(t));
        switch (style)
        {
            case ToggleStyle.Segment:
                {
                    var face = Vector4.Lerp(Face(t, hover, press), t.Accent, knob);
                    ctx.Rect(r, Usable(t, face), t.ControlRadius);
                    Button.DrawContent(ctx, r, Vector4.Lerp(ink, Usable(t, t.OnAccent), knob), icon, label, false);
                    break;
                }
            case ToggleStyle.Check:
                {
                    ctx.Rect(r, Usable(t, t.Control with { W = t.Control.W * hover }), t.ControlRadius);
                    float s = t.CheckSize;
                    var box = new UiRect(r.X + t.Space, r.Center.Y - s / 2, s, s);
                    ctx.Rect(box, Usable(t, Vector4.Lerp(t.Track, t.Accent, knob)), 5f);
                    ctx.Icon("check", box.Inset(2), Usable(t, t.OnAccent with { W = knob }));
                    DrawLabel(ctx, new UiRect(box.XMax + t.IconGap, r.Y, r.XMax - box.XMax - t.IconGap, r.Height), ink);
                    break;
                }
            default:
                {
                    ctx.Rect(r, Usable(t, t.Control with { W = t.Control.W * hover }), t.ControlRadius);
                    float w = t.SwitchWidth, h = t.SwitchHeight;
                    var track = new UiRect(r.XMax - t.Space - w, r.Center.Y - h / 2, w, h);
                    ctx.Rect(track, Usable(t, Vector4.Lerp(t.Track, t.Accent, knob)), h / 2);
                    float k = h - 4;
                    var dot = new UiRect(float.Lerp(track.X + 2, track.XMax - 2 - k, knob), track.Y + 2, k, k);
                    ctx.Shadow(dot with { Y = dot.Y - 1 }, k / 2, 3, t.Shadow);
                    ctx.Rect(dot, Usable(t, t.Knob), k / 2);
                    DrawLabel(ctx, new UiRect(r.X + t.Space, r.Y, track.X - r.X - t.Space * 2, r.Height), ink);
                    break;
                }
        }
    }

    private void DrawLabel(UiDrawContext ctx, UiRect box, Vector4 ink)
    {
        var t = ctx.Theme;
        float x = box.X;
        if (icon.Length > 0)
        {
            ctx.Icon(icon, new UiRect(x, box.Center.Y - t.IconSize / 2, t.IconSize, t.IconSize), ink);
            x += t.IconSize + t.IconGap;
        }
        if (label.Length == 0) return;
        float lineH = t.FontSize * t.LineHeight;
        ctx.TextLine(label, new UiRect(x, box.Center.Y - lineH / 2, ctx.TextWidth(label, t.FontSize, UiFontWeight.Regular), lineH), t.FontSize, UiFontWeight.Regular, ink);
    }

    protected internal override Vector2? PreferredSize(UiSystem ui, float width)
    {
        var t = ui.Theme;
        float textW = label.Length > 0 ? ui.TextMeasure.Width(label, t.FontSize, style == ToggleStyle.Segment ? UiFontWeight.Medium : UiFontWeight.Regular) : 0;
        float iconW = icon.Length > 0 ? t.IconSize + (textW > 0 ? t.IconGap : 0) : 0;
        float control = style switch { ToggleStyle.Switch => t.SwitchWidth + t.Space, ToggleStyle.Check => t.CheckSize + t.IconGap, _ => 0 };
        return new Vector2(MathF.Ceiling(textW + iconW + control + t.Space * 2), t.ControlHeight);
    }
}
