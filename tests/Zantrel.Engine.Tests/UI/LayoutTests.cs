/*
 * Checks the rectangles that layout gives to anchored elements, rows, columns, grids, wrapped text
 * and scaled elements. Each test builds a small tree, has the Ui lay it out, and compares the
 * result with numbers worked out by hand. Rect and CanvasRect are in canvas units with y growing
 * upward from the bottom left, while ScreenRect is in pixels from the top left. Where a test sets
 * no screen size, the numbers rest on a canvas of 1280 x 720.
 */
using System.Numerics;
using Zantrel.Engine.UI;
using static Zantrel.Engine.Tests.UI.UiFixture;

namespace Zantrel.Engine.Tests.UI;

public sealed class LayoutTests
{
    // A panel pinned 20 units in from the top right, 300 x 200; a full-width bar along the bottom.
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(3840, 2160, 3f)]
    [InlineData(800, 600, 600f / 720)]
    [InlineData(600, 800, 600f / 720)]
    public void Anchored_rectangles_follow_the_screen_and_its_scale(int w, int h, float scale)
    {
        using var run = new TestRun();
        run.Runtime.Ui.SetScreen(w, h);
        var canvas = Canvas();
        var panel = Element(canvas, "Panel", Vector2.One, new Vector2(300, 200), new Vector2(-20, -20));
        var bar = Element(canvas, "Bar", Vector2.Zero, Vector2.Zero);
        // The anchors now span the full width, so the size of -40 means 40 less than the canvas:
        // 1240 on a canvas of 1280, starting at 20.
        bar.anchorMax = new Vector2(1, 0);
        bar.pivot = new Vector2(0.5f, 0);
        bar.sizeDelta = new Vector2(-40, 60);
        bar.anchoredPosition = new Vector2(0, 10);
        run.Runtime.Ui.Layout();

        Assert.Equal(scale, canvas.ScaleFactor, 4);
        // In all four cases the scale is the shorter side over 720, so 800 x 600 gives a canvas of
        // 960 x 720 and 600 x 800 one of 720 x 960.
        float cw = w / scale, ch = h / scale;
        AssertRect(new UiRect(cw - 320, ch - 220, 300, 200), panel.Rect);
        AssertRect(new UiRect(20, 10, cw - 40, 60), bar.Rect);
        // On screen: pixels from the top left.
        AssertRect(new UiRect((cw - 320) * scale, 20 * scale, 300 * scale, 200 * scale), panel.ScreenRect);
    }

    [Fact]
    public void A_row_shares_spare_room_among_flexible_children_and_a_column_stacks_from_the_top()
    {
        using var run = new TestRun();
        var canvas = Canvas();
        var row = Element(canvas, "Row", Vector2.Zero, new Vector2(500, 60));
        var h = row.Object.Add<HorizontalLayout>();
        h.padding = new UiPadding(10);
        h.spacing = 10;
        var a = Element(row, "A", default, new Vector2(100, 20));
        var b = Element(row, "B", default, new Vector2(50, 20));
        b.Object.Add<LayoutElement>().flexibleWidth = 1;
        var c = Element(row, "C", default, new Vector2(80, 20));

        var col = Element(canvas, "Column", new Vector2(1, 1), new Vector2(200, 300));
        col.pivot = new Vector2(1, 1);
        var v = col.Object.Add<VerticalLayout>();
        v.spacing = 4;
        v.fitHeight = true;
        var x = Element(col, "X", default, new Vector2(10, 40));
        var y = Element(col, "Y", default, new Vector2(10, 30));
        // Were it counted, this child would make the column 40 + 4 + 30 + 4 + 500 = 578 high
        // instead of 74.
        Element(col, "Hidden", default, new Vector2(10, 500)).Object.SetActive(false);
        run.Runtime.Ui.Layout();

        // 480 inner - 20 spacing - 230 preferred = 230 spare, all to B.
        AssertRect(new UiRect(10, 10, 100, 40), a.Rect);
        // B starts at 10 + 100 + 10 = 120 and gets its own 50 plus the 230 spare. C follows at 120
        // + 280 + 10 = 410. The row stretches its children to 60 - 20 = 40 high, though they asked
        // for 20.
        AssertRect(new UiRect(120, 10, 280, 40), b.Rect);
        AssertRect(new UiRect(410, 10, 80, 40), c.Rect);
        // The column shrinks to its two active children and keeps its top edge at the corner.
        AssertRect(new UiRect(1080, 720 - 74, 200, 74), col.Rect);
        // The children fill the column's width of 200, not the 10 they asked for, and Y starts 4
        // below X.
        AssertRect(new UiRect(1080, 720 - 40, 200, 40), x.Rect);
        AssertRect(new UiRect(1080, 720 - 74, 200, 30), y.Rect);
    }

    /// <summary>
    /// A width of 700 leaves 660 inside, enough for two cards (576) but not three (872). A width of
    /// 300 leaves 260, less than one card, and still gives one column of full-sized cards.
    /// </summary>
    [Theory]
    [InlineData(1280, 4)] // 1280 - 2x20 padding fits four 280-wide cards with 16 between
    [InlineData(700, 2)]
    [InlineData(300, 1)]
    public void A_grid_fits_as_many_columns_as_the_width_allows(float width, int columns)
    {
        using var run = new TestRun();
        var canvas = Canvas();
        var grid = Element(canvas, "Grid", new Vector2(0.5f, 1), new Vector2(width, 0));
        grid.pivot = new Vector2(0.5f, 1);
        var g = grid.Object.Add<GridLayout>();
        g.cellSize = new Vector2(280, 200);
        g.spacing = new Vector2(16, 16);
        g.padding = new UiPadding(20);
        g.fitHeight = true;
        var cards = Enumerable.Range(0, 6).Select(i => Element(grid, $"Card {i}", default, Vector2.One)).ToArray();
        run.Runtime.Ui.Layout();

        Assert.Equal(columns, g.ColumnsFor(width, 6));
        // Division rounded up: six cards in four columns give (6 + 3) / 4 = 2 rows, and so a
        // height of 400 + 16 + 40 = 456.
        int rows = (6 + columns - 1) / columns;
        Assert.Equal(rows * 200 + (rows - 1) * 16 + 40, grid.Rect.Height, 3);
        // Row by row from the top left: the card after a full row starts the next one.
        Assert.Equal(cards[0].Rect.X, cards[columns].Rect.X, 3);
        // A row down is one card and one gap, 200 + 16, and y falls as rows go down.
        Assert.Equal(cards[0].Rect.Y - 216, cards[columns].Rect.Y, 3);
        Assert.Equal(grid.Rect.YMax - 20, cards[0].Rect.YMax, 3);
        Assert.All(cards, c => Assert.Equal(new Vector2(280, 200), c.Rect.Size));
    }

    [Fact]
    public void Text_wraps_to_its_width_and_reports_the_height_it_needs()
    {
        using var run = new TestRun();
        var canvas = Canvas();
        var col = Element(canvas, "Column", new Vector2(0.5f, 0.5f), new Vector2(60, 10));
        var v = col.Object.Add<VerticalLayout>();
        v.fitHeight = true;
        var text = Element(col, "Words", default, new Vector2(10, 10)).Object.Add<Text>();
        text.text = "aaaa bbbb cccc";
        text.fontSize = 10;
        // Read only for its effect: the lines and the column's height are looked at after the draw
        // list has been asked for, with no call to Layout.
        _ = run.Runtime.Ui.DrawList;

        // The fallback measure gives 5.6 units a letter and 2.8 a space at size 10: two words
        // take 47.6 of the 60 units, three would take 72.8.
        Assert.Equal(["aaaa bbbb", "cccc"], text.Lines);
        Assert.Equal(2 * 10 * Theme.Default.LineHeight, col.Rect.Height, 3);
    }

    [Fact]
    public void A_scaled_element_folds_its_children_about_its_pivot()
    {
        using var run = new TestRun();
        var canvas = Canvas();
        var fold = Element(canvas, "Fold", new Vector2(0.5f, 1), new Vector2(200, 100));
        fold.pivot = new Vector2(0.5f, 1);
        var inner = Element(fold, "Inner", new Vector2(0.5f, 0), new Vector2(50, 50));
        inner.pivot = new Vector2(0.5f, 0);
        // Unscaled, the fold runs from 620 to 720. Halved about its top edge it runs from 670 to
        // 720, and the inner element at its foot shrinks from 50 high to 25 with its lower edge
        // also at 670. Widths stay as they were.
        fold.Transform.LocalScale = new Vector3(1, 0.5f, 1);
        run.Runtime.Ui.Layout();

        AssertRect(new UiRect(540, 670, 200, 50), fold.CanvasRect);
        AssertRect(new UiRect(615, 670, 50, 25), inner.CanvasRect);
    }

    private static void AssertRect(UiRect expected, UiRect actual)
    {
        Assert.True(Near(expected, actual), $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The tolerance absorbs rounding from scales such as 600 / 720. A NaN in either rectangle
    /// fails every comparison and so counts as different.
    /// </summary>
    private static bool Near(UiRect a, UiRect b) =>
        MathF.Abs(a.X - b.X) < 0.01f && MathF.Abs(a.Y - b.Y) < 0.01f && MathF.Abs(a.Width - b.Width) < 0.01f && MathF.Abs(a.Height - b.Height) < 0.01f;
}
