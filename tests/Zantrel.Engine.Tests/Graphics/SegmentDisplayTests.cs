/*
 * Checks how a segment display turns a layout and a text into lit cells, and how it draws them.
 * Most tests build a display with Display, which runs one frame, and then ask it cell by cell
 * which segments, colons and points are lit. Later tests look at the mesh and materials of its
 * renderer: a new text must move segments between two materials without changing the triangle
 * count or allocating. The last one covers an object whose renderer already has a mesh.
 */
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Tests.Graphics;

public sealed class SegmentDisplayTests
{
    /// <summary>
    /// Makes a display on its own object and runs one frame before handing it over, so tests can
    /// read its renderer and mesh straight away.
    /// </summary>
    private static SegmentDisplay Display(TestRun run, string layout, string text = "", bool alignRight = false)
    {
        var display = new SceneObject("Display").Add<SegmentDisplay>();
        (display.layout, display.alignRight, display.text) = (layout, alignRight, text);
        run.Frames(1);
        return display;
    }

    /// <summary>The cell's lit segments as letters a to g, the way a display's data sheet names them.</summary>
    private static string Lit(SegmentDisplay d, int cell) =>
        string.Concat(Enumerable.Range(0, 7).Where(s => d.IsLit(cell, s)).Select(s => (char)('a' + s)));

    /// <summary>
    /// Seven segments cannot tell some characters apart or draw them at all: 'y' and 'Y' share one
    /// shape, while 'W' leaves the cell as dark as a space does. A character without a shape must
    /// not throw.
    /// </summary>
    [Theory]
    [InlineData('0', "abcdef")]
    [InlineData('1', "bc")]
    [InlineData('2', "abdeg")]
    [InlineData('4', "bcfg")]
    [InlineData('7', "abc")]
    [InlineData('8', "abcdefg")]
    [InlineData('E', "adefg")]
    [InlineData('P', "abefg")]
    [InlineData('y', "bcdfg")]
    [InlineData('Y', "bcdfg")]
    [InlineData('-', "g")]
    [InlineData('#', "adg")]
    [InlineData(' ', "")]
    [InlineData('W', "")]
    public void A_character_lights_the_segments_that_draw_it(char c, string segments)
    {
        using var run = new TestRun();
        Assert.Equal(segments, Lit(Display(run, "8", c.ToString()), 0));
    }

    /// <summary>A cell of fourteen by its lit segments' bits: the outer six, the middle's halves 6 and 7, the spokes 8 to 13.</summary>
    [Theory]
    [InlineData('X', "8 10 11 13")]
    [InlineData('x', "8 10 11 13")]
    [InlineData('V', "4 5 10 11")]
    [InlineData('W', "1 2 4 5 11 13")]
    [InlineData('T', "0 9 12")]
    [InlineData('N', "1 2 4 5 8 13")]
    [InlineData('0', "0 1 2 3 4 5 10 11")]
    [InlineData('-', "6 7")]
    [InlineData(' ', "")]
    [InlineData('%', "")]
    public void A_cell_of_fourteen_spells_the_letters_seven_cannot(char c, string segments)
    {
        using var run = new TestRun();
        // In the layout '8' is a cell of seven and '*' one of fourteen. The tested character sits
        // between two eights, so cell 2 also shows that a fourteen-segment cell does not shift its
        // neighbour.
        var d = Display(run, "8*8", "8" + c + "8");
        Assert.Equal(3, d.Cells);
        Assert.Equal(segments, string.Join(' ', Enumerable.Range(0, 14).Where(s => d.IsLit(1, s))));
        Assert.Equal("abcdefg", Lit(d, 2));
    }

    [Fact]
    public void A_countdown_fills_its_cells_and_lights_only_the_colon_and_point_it_names()
    {
        using var run = new TestRun();
        // The colon and the point take no cell of their own, so eight layout characters give six
        // cells. Each mark is asked for by the cell before it: the colon by cell 1, the point by
        // cell 3.
        var d = Display(run, "88:88.88", "12:34.56");
        Assert.Equal(6, d.Cells);
        Assert.Equal(["bc", "abdeg", "abcdg", "bcfg", "acdfg", "acdefg"], Enumerable.Range(0, 6).Select(c => Lit(d, c)));
        Assert.True(d.IsColonLit(1));
        Assert.True(d.IsPointLit(3));
        Assert.False(d.IsPointLit(1));

        // No frame is run here: the lit state must follow the text at once. Four digits fill cells
        // 0 to 3, and the marks and the last two cells go dark.
        d.text = "1234";
        Assert.False(d.IsColonLit(1));
        Assert.False(d.IsPointLit(3));
        Assert.Equal(["", ""], new[] { Lit(d, 4), Lit(d, 5) });
    }

    [Fact]
    public void Right_alignment_leaves_the_first_cells_dark_and_a_long_text_stops_at_the_last_cell()
    {
        using var run = new TestRun();
        // Two characters in four cells leave 4 - 2 = 2 dark cells in front.
        var d = Display(run, "8888", "42", alignRight: true);
        Assert.Equal(["", "", "bcfg", "abdeg"], Enumerable.Range(0, 4).Select(c => Lit(d, c)));
        d.alignRight = false;
        d.text = "123456";
        Assert.Equal(["bc", "abdeg", "abcdg", "bcfg"], Enumerable.Range(0, 4).Select(c => Lit(d, c)));
    }

    [Fact]
    public void A_change_moves_segments_between_the_lit_and_unlit_material_in_place_and_the_same_text_edits_nothing()
    {
        using var run = new TestRun();
        var d = Display(run, "88:88", "00:00");
        var mesh = d.Get<MeshRenderer>()!.mesh!;
        // Both numbers are taken before any change: the version tells whether the mesh was edited,
        // the triangle count whether it was rebuilt at another size.
        int triangles = mesh.TriangleCount, version = mesh.Version;
        // A segment of the other look is there too, folded to a point.
        int LitTriangles()
        {
            var lit = mesh.Indices(0);
            int n = 0;
            // A folded triangle repeats its first index, so only those whose first two indices
            // differ are counted as visible.
            for (int i = 0; i < lit.Length; i += 3) n += lit[i] != lit[i + 1] ? 1 : 0;
            return n;
        }
        int zeros = LitTriangles();

        d.Show("00:00");
        Assert.Equal(version, mesh.Version);
        d.Show("11:11");
        Assert.NotEqual(version, mesh.Version);
        // A zero lights six segments and a one only two, so four cells go from 24 lit segments to
        // 8.
        Assert.True(LitTriangles() < zeros);
        Assert.Equal(triangles, mesh.TriangleCount);
        // The count starts after "11:11" has already made one change, so what a first edit may
        // allocate stays out of it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        d.Show("22:22");
        d.Show("33:33");
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.False(d.Get<MeshRenderer>()!.castShadows);
    }

    [Fact]
    public void Glowing_segments_shine_and_liquid_crystal_ones_are_ink()
    {
        using var run = new TestRun();
        var led = Display(run, "8", "8");
        var lcd = new SceneObject("Lcd").Add<SegmentDisplay>();
        (lcd.glow, lcd.litColor) = (0f, new(0.02f, 0.03f, 0.02f, 1f));
        // Display ran its frame before this second object existed, so the new display needs one of
        // its own before its materials are read.
        run.Frames(1);
        Assert.True(led.Get<MeshRenderer>()!.materials[0].emission.X > 0.5f);
        Assert.Equal(default, lcd.Get<MeshRenderer>()!.materials[0].emission);
        Assert.Equal(lcd.litColor, lcd.Get<MeshRenderer>()!.materials[0].color);
    }

    [Fact]
    public void A_display_on_an_object_that_already_draws_a_mesh_says_so_and_leaves_it_alone()
    {
        // The message is announced beforehand and must turn up exactly once in Matched. The body
        // mesh is set before the display is added, so the display finds the renderer taken.
        using var run = new TestRun().Expect("needs an object of its own");
        var o = new SceneObject("Body");
        var body = new Zantrel.Engine.Geometry.Mesh("Body");
        o.Add<MeshRenderer>().mesh = body;
        o.Add<SegmentDisplay>();
        run.Frames(1);
        Assert.Same(body, o.Get<MeshRenderer>()!.mesh);
        Assert.Single(run.Matched);
    }
}
