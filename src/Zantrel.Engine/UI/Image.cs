using System.Numerics;

namespace Zantrel.Engine.UI;

/// <summary>
/// A vector icon (<see cref="icon"/>, drawn in <see cref="Graphic.color"/>) or a picture
/// (<see cref="picture"/>, a resource by name, tinted by the colour), or a plain rounded rectangle
/// when neither is named. <see cref="fillAmount"/> shows only the left part: a progress bar.
/// An icon may carry a small word under it (<see cref="label"/>), set as a stacked button sets its own.
/// </summary>
public sealed class Image : Graphic
{
    /// <summary>The name of a vector icon among the interface's icons; empty for none.</summary>
    public string icon = "";

    /// <summary>
    /// A small word under the icon, saying what it stands for: the two are centred together on the
    /// box, the icon at a button's icon size, and the word may run wider than the box.
    /// </summary>
    public string label = "";

    /// <summary>A picture in pictures/ by name, without .png; empty for none.</summary>
    public string picture = "";
    /// <summary>How the picture fills the box: stretched to it, whole inside it, or covering it with its edges cut.</summary>
    public UiImageFit fit = UiImageFit.Cover;
    /// <summary>Corner radius of the box, units: 0 square.</summary>
    public float radius;

    /// <summary>Part shown from the left, 0 to 1.</summary>
    public float fillAmount = 1f;

    public Image() => raycastTarget = false;

    protected override Vector4 DefaultColor(Theme theme) => icon.Length > 0 ? theme.Text : picture.Length > 0 ? Vector4.One : theme.Accent;

    protected internal override void Draw(UiDrawContext ctx)
    {
        var r = RectTransform.Rect;
        var c = ColorOr(ctx.Theme);
        float fill = Math.Clamp(fillAmount, 0f, 1f);
        if (icon.Length > 0 && label.Length > 0)
        {
            float needed = ctx.TextWidth(label, ctx.Theme.SmallFontSize, UiFontWeight.Medium) + 2 * Button.StackedMargin;
            Button.DrawContent(ctx, needed > r.Width ? r with { X = r.Center.X - needed / 2, Width = needed } : r, c, icon, label, stacked: true);
        }
        else if (icon.Length > 0)
        {
            // Icons stay square and centred, whatever the box.
            float side = MathF.Min(r.Width, r.Height);
            ctx.Icon(icon, new UiRect(r.Center.X - side / 2, r.Center.Y - side / 2, side, side), c);
        }
        else if (picture.Length > 0) ctx.Picture(picture, r, c, fit, radius, fill);
        else if (fill > 0) ctx.Rect(r with { Width = r.Width * fill }, c, MathF.Min(radius, r.Width * fill / 2));
    }

    protected internal override Vector2? PreferredSize(UiSystem ui, float width) =>
        icon.Length > 0 ? new Vector2(ui.Theme.IconSize) : null;
}
