using System.Numerics;

namespace Zantrel.Engine.UI;

/// <summary>
/// Children in cells of one size, filled row by row from the top left. With no fixed
/// <see cref="columns"/>, as many columns as fit the width; with <see cref="stretchCells"/> the
/// cells widen so the columns fill the row exactly, keeping their aspect.
/// </summary>
public sealed class GridLayout : LayoutGroup
{
    /// <summary>Each cell's width and height, units.</summary>
    public Vector2 cellSize = new(100, 100);
    /// <summary>Room between cells across and down, units.</summary>
    public Vector2 spacing;

    /// <summary>Columns; 0 fits as many as the width allows.</summary>
    public int columns;

    /// <summary>The cells widen, keeping their aspect, so the columns fill the row exactly.</summary>
    public bool stretchCells;

    private readonly List<RectTransform> taken = [];

    public int ColumnsFor(float width, int count)
    {
        if (columns > 0) return columns;
        float inner = width - padding.Horizontal;
        if (!float.IsFinite(inner)) return Math.Max(1, count);
        return Math.Max(1, (int)MathF.Floor((inner + spacing.X) / (cellSize.X + spacing.X) + 1e-4f));
    }

    private Vector2 CellFor(float width, int cols)
    {
        if (!stretchCells || !float.IsFinite(width)) return cellSize;
        float w = (width - padding.Horizontal - spacing.X * (cols - 1)) / cols;
        return new Vector2(w, cellSize.X > 0 ? cellSize.Y * w / cellSize.X : cellSize.Y);
    }

    public override Vector2 Preferred(UiSystem ui, float width)
    {
        int n = 0;
        foreach (var t in Transform.Children)
            if (t.Object.ActiveInHierarchy && t.Object.Get<RectTransform>() is { } r && Takes(r)) n++;
        int cols = ColumnsFor(width, n);
        int rows = (n + cols - 1) / cols;
        Vector2 cell = CellFor(width, cols);
        int shownCols = Math.Min(cols, Math.Max(1, n));
        return new Vector2(
            shownCols * cell.X + (shownCols - 1) * spacing.X + padding.Horizontal,
            rows * cell.Y + Math.Max(0, rows - 1) * spacing.Y + padding.Vertical);
    }

    internal override void Arrange(UiSystem ui, UiRect rect, List<RectTransform> children)
    {
        taken.Clear();
        foreach (var c in children)
            if (Takes(c)) taken.Add(c);
        if (taken.Count == 0) return;
        int cols = ColumnsFor(rect.Width, taken.Count);
        int rows = (taken.Count + cols - 1) / cols;
        Vector2 cell = CellFor(rect.Width, cols);
        UiRect inner = rect.Inset(padding);
        int usedCols = Math.Min(cols, taken.Count);
        float blockW = usedCols * cell.X + (usedCols - 1) * spacing.X;
        float blockH = rows * cell.Y + (rows - 1) * spacing.Y;
        Vector2 a = childAlignment.Fraction();
        float left = inner.X + (inner.Width - blockW) * a.X;
        float top = inner.YMax - (inner.Height - blockH) * (1 - a.Y);
        for (int i = 0; i < taken.Count; i++)
        {
            int col = i % cols, row = i / cols;
            taken[i].Rect = new UiRect(left + col * (cell.X + spacing.X), top - (row + 1) * cell.Y - row * spacing.Y, cell.X, cell.Y);
            taken[i].DrivenByLayout = true;
        }
    }
}
