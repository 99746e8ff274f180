using System.Numerics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.UI;

/// <summary>
/// Places the active children of its element, overriding their anchors. Sizes come from each
/// child's <see cref="LayoutElement"/>, else its content, else its rectangle's size, so a child
/// of fixed size keeps it. With <see cref="fitWidth"/> or <see cref="fitHeight"/> the element
/// itself takes the size its children need, growing about its pivot: a scroll view's content.
/// </summary>
public abstract class LayoutGroup : Component
{
    /// <summary>Room kept clear inside each edge of the element, units.</summary>
    public UiPadding padding;
    /// <summary>Where children that do not fill the element are placed in it.</summary>
    public UiAlign childAlignment = UiAlign.UpperLeft;
    /// <summary>The element takes the width its children need.</summary>
    public bool fitWidth;
    /// <summary>The element takes the height its children need.</summary>
    public bool fitHeight;

    /// <summary>The size this group needs, its padding included, given the width it may use.</summary>
    public abstract Vector2 Preferred(UiSystem ui, float width);

    /// <summary>Decides each child's rectangle inside <paramref name="rect"/>, in the same frame.</summary>
    internal abstract void Arrange(UiSystem ui, UiRect rect, List<RectTransform> children);

    // ---- What a child asks for ---------------------------------------------------------------

    internal static bool Takes(RectTransform child) => child.Get<LayoutElement>() is not { ignoreLayout: true };

    internal static float PreferredWidth(UiSystem ui, RectTransform child)
    {
        var e = child.Get<LayoutElement>();
        if (e is { preferredWidth: >= 0 }) return e.preferredWidth;
        return Content(ui, child, float.PositiveInfinity)?.X ?? child.sizeDelta.X;
    }

    internal static float PreferredHeight(UiSystem ui, RectTransform child, float width)
    {
        var e = child.Get<LayoutElement>();
        if (e is { preferredHeight: >= 0 }) return e.preferredHeight;
        return Content(ui, child, width)?.Y ?? child.sizeDelta.Y;
    }

    internal static float MinWidth(UiSystem ui, RectTransform child) =>
        child.Get<LayoutElement>() is { minWidth: >= 0 } e ? e.minWidth : PreferredWidth(ui, child);

    internal static float MinHeight(UiSystem ui, RectTransform child, float width) =>
        child.Get<LayoutElement>() is { minHeight: >= 0 } e ? e.minHeight : PreferredHeight(ui, child, width);

    internal static float FlexibleWidth(RectTransform child) => MathF.Max(0, child.Get<LayoutElement>()?.flexibleWidth ?? 0);

    internal static float FlexibleHeight(RectTransform child) => MathF.Max(0, child.Get<LayoutElement>()?.flexibleHeight ?? 0);

    /// <summary>The content's own wish: a nested group's, else the largest of its graphics'.</summary>
    private static Vector2? Content(UiSystem ui, RectTransform child, float width)
    {
        if (child.Get<LayoutGroup>() is { } g && g.IsActiveAndEnabled) return g.Preferred(ui, width);
        Vector2? best = null;
        foreach (var c in child.Object.Components)
        {
            if (c is not Graphic { IsActiveAndEnabled: true } graphic) continue;
            if (graphic.PreferredSize(ui, width) is { } s) best = best is { } b ? Vector2.Max(b, s) : s;
        }
        return best;
    }
}
