using System.Numerics;

namespace Zantrel.Engine.UI;

/// <summary>
/// A row or a column. Along the axis, children take their preferred sizes; spare room goes to
/// the flexible ones (or all of them with <see cref="expandChildren"/>), else the run is placed
/// by the alignment; too little room shrinks them toward their minimum sizes. Across the axis
/// they fill the group with <see cref="stretchCross"/>, or keep their preferred size and align.
/// </summary>
public abstract class LinearLayout : LayoutGroup
{
    /// <summary>Room between one child and the next, units.</summary>
    public float spacing;
    /// <summary>Children fill the group across its axis; clear, they keep their preferred size there and align.</summary>
    public bool stretchCross = true;
    /// <summary>Spare room along the axis is shared among all the children, not only the flexible ones.</summary>
    public bool expandChildren;

    private readonly List<(float Min, float Preferred, float Flexible)> sizes = [];
    private readonly List<RectTransform> taken = [];

    protected abstract bool Vertical { get; }

    public override Vector2 Preferred(UiSystem ui, float width)
    {
        float inner = width - padding.Horizontal;
        float main = 0, cross = 0;
        int n = 0;
        foreach (var child in Children())
        {
            n++;
            if (Vertical)
            {
                float w = stretchCross && float.IsFinite(inner) ? inner : PreferredWidth(ui, child);
                main += PreferredHeight(ui, child, w);
                cross = MathF.Max(cross, PreferredWidth(ui, child));
            }
            else
            {
                float w = PreferredWidth(ui, child);
                main += w;
                cross = MathF.Max(cross, PreferredHeight(ui, child, w));
            }
        }
        if (n > 1) main += spacing * (n - 1);
        return Vertical
            ? new Vector2(cross + padding.Horizontal, main + padding.Vertical)
            : new Vector2(main + padding.Horizontal, cross + padding.Vertical);
    }

    private IEnumerable<RectTransform> Children()
    {
        foreach (var t in Transform.Children)
        {
            if (!t.Object.ActiveInHierarchy || t.Object.Get<RectTransform>() is not { } r || !Takes(r)) continue;
            yield return r;
        }
    }

    internal override void Arrange(UiSystem ui, UiRect rect, List<RectTransform> children)
    {
        taken.Clear();
        foreach (var c in children)
            if (Takes(c)) taken.Add(c);
        if (taken.Count == 0) return;
        UiRect inner = rect.Inset(padding);
        Vector2 align = childAlignment.Fraction();
        float avail = Vertical ? inner.Height : inner.Width;
        float crossAvail = Vertical ? inner.Width : inner.Height;

        sizes.Clear();
        float sumPref = 0, sumMin = 0, sumFlex = 0;
        foreach (var c in taken)
        {
            float crossW = Vertical ? (stretchCross ? inner.Width : PreferredWidth(ui, c)) : 0;
            var s = Vertical
                ? (MinHeight(ui, c, crossW), PreferredHeight(ui, c, crossW), FlexibleHeight(c))
                : (MinWidth(ui, c), PreferredWidth(ui, c), FlexibleWidth(c));
            if (expandChildren) s.Item3 = MathF.Max(1, s.Item3);
            sizes.Add(s);
            sumPref += s.Item2;
            sumMin += MathF.Min(s.Item1, s.Item2);
            sumFlex += s.Item3;
        }
        float gaps = spacing * (taken.Count - 1);
        float extra = avail - gaps - sumPref;
        float lead = 0, shrink = 1;
        if (extra >= 0 && sumFlex <= 0) lead = extra * (Vertical ? 1 - align.Y : align.X);
        else if (extra < 0) shrink = sumPref - sumMin <= 0 ? 0 : Math.Clamp((avail - gaps - sumMin) / (sumPref - sumMin), 0, 1);

        float at = lead;
        for (int i = 0; i < taken.Count; i++)
        {
            var (min, pref, flex) = sizes[i];
            float size = extra >= 0
                ? pref + (sumFlex > 0 ? extra * flex / sumFlex : 0)
                : float.Lerp(MathF.Min(min, pref), pref, shrink);
            var c = taken[i];
            float cross = stretchCross ? crossAvail
                : Vertical ? MathF.Min(PreferredWidth(ui, c), crossAvail) : PreferredHeight(ui, c, size);
            float crossAt = (crossAvail - cross) * (Vertical ? align.X : align.Y);
            c.Rect = Vertical
                ? new UiRect(inner.X + crossAt, inner.YMax - at - size, cross, size)
                : new UiRect(inner.X + at, inner.Y + crossAt, size, cross);
            c.DrivenByLayout = true;
            at += size + spacing;
        }
    }
}

/// <summary>Children side by side, left to right.</summary>
public sealed class HorizontalLayout : LinearLayout
{
    protected override bool Vertical => false;
}

/// <summary>Children one under another, top to bottom.</summary>
public sealed class VerticalLayout : LinearLayout
{
    protected override bool Vertical => true;
}
