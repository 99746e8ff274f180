using System.Numerics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.UI;

public enum ButtonStyle
{
    /// <summary>A soft face that lightens on hover.</summary>
    Normal,

    /// <summary>Filled with the accent: the one main action of a screen.</summary>
    Accent,

    /// <summary>No face until hovered: tool bar and header buttons.</summary>
    Quiet,

    /// <summary>A larger rounded face holding its own children: a level card.</summary>
    Card,
}

/// <summary>
/// A button: an icon with a word beside it (or above it, <see cref="stacked"/>), or children of
/// its own. A click runs <see cref="onClick"/> once, then the <see cref="Clicked"/> listeners.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    /// <summary>The word on the button.</summary>
    public string label = "";
    /// <summary>The name of its icon among the interface's icons; empty for none.</summary>
    public string icon = "";
    /// <summary>Its face: soft, filled with the accent, bare until hovered, or a card.</summary>
    public ButtonStyle style;
    /// <summary>The word goes under the icon, small, rather than beside it.</summary>
    public bool stacked;

    /// <summary>Shows the button as the chosen one of a row (accent icon and word, a faint accent face).</summary>
    public bool highlighted;

    /// <summary>The calls a click makes, in order.</summary>
    public EventList onClick = new();

    public event Action? Clicked;

    public void OnPointerClick(PointerEventData e)
    {
        if (e.button == PointerButton.Left) Press();
    }

    public void OnSubmit() => Press();

    /// <summary>Acts as if clicked, when the button can be used.</summary>
    public void Press()
    {
        if (!IsInteractable) return;
        onClick.Invoke();
        Clicked?.Invoke();
    }

    protected internal override void Draw(UiDrawContext ctx)
    {
        var t = ctx.Theme;
        var r = RectTransform.Rect;
        var (hover, press) = States(ctx);
        float radius = style == ButtonStyle.Card ? t.CardRadius : t.ControlRadius;
        Vector4 face = style switch
        {
            ButtonStyle.Accent => Vector4.Lerp(t.Accent, Vector4.One, hover * 0.12f) * new Vector4(1 - press * 0.12f, 1 - press * 0.12f, 1 - press * 0.12f, 1),
            ButtonStyle.Quiet => Face(t, hover, press) with { W = Face(t, hover, press).W * hover },
            ButtonStyle.Card => Vector4.Lerp(t.Panel, Face(t, 1, 0) with { W = t.Panel.W }, hover * 0.35f + press * 0.2f),
            _ => Face(t, hover, press),
        };
        if (highlighted && style != ButtonStyle.Accent) face = Vector4.Lerp(face, t.Accent with { W = 0.18f }, 0.8f);
        if (style == ButtonStyle.Card) ctx.Shadow(r with { Y = r.Y - 2 }, radius, 10, t.Shadow with { W = t.Shadow.W * (0.6f + 0.4f * hover) });
        ctx.Rect(r, Usable(t, face), radius, style == ButtonStyle.Card ? 1 : 0, t.PanelEdge);

        Vector4 ink = style == ButtonStyle.Accent ? t.OnAccent : highlighted ? t.Accent : ColorOr(t);
        ink = Usable(t, ink);
        DrawContent(ctx, r, ink, icon, label, stacked);
    }

    protected override Vector4 DefaultColor(Theme theme) => theme.Text;

    /// <summary>The least room left on each side of a stacked button's word, units.</summary>
    internal const float StackedMargin = 3f;

    /// <summary>An icon and a word, centred together in a box: beside each other, or the icon over a small word.</summary>
    internal static void DrawContent(UiDrawContext ctx, UiRect r, Vector4 ink, string icon, string label, bool stacked)
    {
        var t = ctx.Theme;
        float size = stacked ? t.SmallFontSize : t.FontSize;
        var weight = UiFontWeight.Medium;
        float iconSize = stacked ? t.IconSize + 2 : t.IconSize;
        float textW = label.Length > 0 ? ctx.TextWidth(label, size, weight) : 0;
        float lineH = size * t.LineHeight;
        bool hasIcon = icon.Length > 0;
        if (stacked)
        {
            // A word wider than a narrow button is set smaller, down to three quarters, so that
            // neighbouring words never run together.
            float room = r.Width - 2 * StackedMargin;
            if (textW > room && room > 0)
            {
                size = MathF.Max(size * 0.75f, size * room / textW);
                textW = ctx.TextWidth(label, size, weight);
                lineH = size * t.LineHeight;
            }
            float total = (hasIcon ? iconSize : 0) + (hasIcon && textW > 0 ? t.IconGap * 0.5f : 0) + (textW > 0 ? lineH : 0);
            float top = r.Center.Y + total / 2;
            if (hasIcon) ctx.Icon(icon, new UiRect(r.Center.X - iconSize / 2, top - iconSize, iconSize, iconSize), ink);
            if (textW > 0) ctx.TextLine(label, new UiRect(r.Center.X - textW / 2, top - total, textW, lineH), size, weight, ink);
            return;
        }
        float width = (hasIcon ? iconSize : 0) + (hasIcon && textW > 0 ? t.IconGap : 0) + textW;
        float x = r.Center.X - width / 2;
        if (hasIcon)
        {
            ctx.Icon(icon, new UiRect(x, r.Center.Y - iconSize / 2, iconSize, iconSize), ink);
            x += iconSize + (textW > 0 ? t.IconGap : 0);
        }
        if (textW > 0) ctx.TextLine(label, new UiRect(x, r.Center.Y - lineH / 2, textW, lineH), size, weight, ink);
    }

    protected internal override Vector2? PreferredSize(UiSystem ui, float width)
    {
        if (label.Length == 0 && icon.Length == 0) return null;
        var t = ui.Theme;
        float size = stacked ? t.SmallFontSize : t.FontSize;
        float textW = label.Length > 0 ? ui.TextMeasure.Width(label, size, UiFontWeight.Medium) : 0;
        float iconW = icon.Length > 0 ? t.IconSize : 0;
        if (stacked)
            return new Vector2(MathF.Ceiling(MathF.Max(iconW, textW) + t.Space * 2), MathF.Max(t.ControlHeight, iconW + size * t.LineHeight + t.Space * 2));
        float gap = iconW > 0 && textW > 0 ? t.IconGap : 0;
        float pad = label.Length > 0 ? t.Space * 2 : (t.ControlHeight - iconW) / 2;
        return new Vector2(MathF.Ceiling(iconW + gap + textW + pad * 2), t.ControlHeight);
    }
}
