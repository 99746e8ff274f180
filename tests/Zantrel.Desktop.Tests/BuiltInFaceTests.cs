/*
 * Checks that the built-in face has its glyphs, a fixed advance and visible ink, and that the
 * interface falls back on it when the system offers no face. The width checks rest on one sum:
 * three letters at 0.6 em and size 20 are 36 wide.
 */
using SkiaSharp;
using Zantrel.Desktop.Interface;
using Zantrel.Engine.UI;

namespace Zantrel.Desktop.Tests;

/// <summary>The face the game falls back on when the system has no fonts at all.</summary>
public sealed class BuiltInFaceTests
{
    [Fact]
    public void The_built_in_face_draws_every_printable_letter_and_measures_evenly()
    {
        using var face = BuiltInFace.Make();
        Assert.True(InterfaceFonts.Draws(face));
        Assert.Equal(BuiltInFace.Family, face.FamilyName);
        using var font = new SKFont(face, 20f);
        // The range runs from the space, 32, to the tilde, 126, both included: 95 characters.
        string all = new([.. Enumerable.Range(' ', '~' - ' ' + 1).Select(c => (char)c)]);
        Assert.All(all, c => Assert.True(font.ContainsGlyph(c), $"'{c}' has no glyph"));
        // Every glyph is as wide as the next: three letters are three advances of 0.6 em.
        Assert.Equal(3 * 0.6f * 20f, font.MeasureText("Wil"), 2);
    }

    [Fact]
    public void With_no_face_on_the_system_the_interface_measures_and_draws_in_the_built_in_one_and_says_so()
    {
        // The lookup passed in answers null for every request, which stands for a system without
        // fonts whatever the test machine has installed.
        using var fonts = new InterfaceFonts("Inter", static (_, _) => null);
        Assert.False(fonts.FoundFamily);
        Assert.False(fonts.SystemHasFace);
        Assert.StartsWith("No font is installed (not even 'Inter')", fonts.Problem);
        foreach (var weight in new[] { UiFontWeight.Regular, UiFontWeight.Bold })
            Assert.Equal(BuiltInFace.Family, fonts.Font(weight, 20f).Typeface.FamilyName);
        // The same 36 as when the face is measured directly, so the fallback keeps the size it was
        // asked for.
        Assert.Equal(3 * 0.6f * 20f, fonts.Width("Wil", 20f, UiFontWeight.Regular), 2);
    }

    [Theory]
    [InlineData("Disassembled!", true)]
    [InlineData(" ", false)]
    public void Text_in_the_built_in_face_leaves_ink(string text, bool ink)
    {
        using var face = BuiltInFace.Make();
        using var font = new SKFont(face, 24f);
        using var bitmap = new SKBitmap(new SKImageInfo(240, 40, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        using (var paint = new SKPaint { Color = SKColors.White, IsAntialias = true })
        {
            canvas.Clear(SKColors.Transparent);
            canvas.DrawText(text, 4, 30, SKTextAlign.Left, font, paint);
        }
        // The canvas starts transparent, so alpha comes from the text alone. Counting only pixels
        // above half alpha leaves out faint edges, and more than 100 of them count as ink.
        int lit = 0;
        for (int y = 0; y < bitmap.Height; y++)
            for (int x = 0; x < bitmap.Width; x++)
                if (bitmap.GetPixel(x, y).Alpha > 128) lit++;
        Assert.Equal(ink, lit > 100);
    }
}
