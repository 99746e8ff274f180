using System.Numerics;

namespace Zantrel.Engine.UI;

/// <summary>A rounded, translucent surface that holds other elements, with a hairline edge and a soft shadow.</summary>
public sealed class Panel : Graphic
{
    /// <summary>Corner radius in units; negative takes the theme's panel radius.</summary>
    public float radius = -1f;

    /// <summary>A hairline edge is drawn round it.</summary>
    public bool edge = true;

    /// <summary>A soft shadow is drawn under it.</summary>
    public bool shadow = true;

    protected override Vector4 DefaultColor(Theme theme) => theme.Panel;

    protected internal override void Draw(UiDrawContext ctx)
    {
        var t = ctx.Theme;
        var r = RectTransform.Rect;
        float rad = radius < 0 ? t.PanelRadius : radius;
        if (shadow) ctx.Shadow(Offset(r, t.ShadowOffset), rad, t.ShadowBlur, t.Shadow);
        ctx.Rect(r, ColorOr(t), rad, edge ? 1f : 0f, t.PanelEdge);
    }

    private static UiRect Offset(UiRect r, float down) => r with { Y = r.Y - down };
}
