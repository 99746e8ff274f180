/*
 * Puts one picture inside a temporary pictures folder and one beside it, then checks which names
 * InterfacePainter.Load will open.
 */
using SkiaSharp;
using Zantrel.Desktop.Interface;

namespace Zantrel.Desktop.Tests;

/// <summary>Pictures the interface reads by name from the content's pictures folder.</summary>
public sealed class PictureFolderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so each gets its own folder and Dispose removes
    /// only that one.
    /// </summary>
    private readonly string top = Path.Combine(Path.GetTempPath(), "zantrel-pictures-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(top, recursive: true);

    [Theory]
    [InlineData("card", true)]
    [InlineData("../secret", false)]
    [InlineData("{top}/secret", false)]
    [InlineData("link", false)]
    [InlineData("nothing", false)]
    public void A_picture_is_read_only_from_inside_the_pictures_folder(string name, bool found)
    {
        string pictures = Path.Combine(top, "pictures");
        Directory.CreateDirectory(pictures);
        using (var bitmap = new SKBitmap(2, 2))
        using (var png = bitmap.Encode(SKEncodedImageFormat.Png, 100))
        {
            // Both files hold the same valid PNG, so a refused name cannot be put down to
            // undecodable data.
            File.WriteAllBytes(Path.Combine(pictures, "card.png"), png.ToArray());
            File.WriteAllBytes(Path.Combine(top, "secret.png"), png.ToArray());
        }
        // The link lies inside the folder but its target does not, and the expected result is
        // null.
        File.CreateSymbolicLink(Path.Combine(pictures, "link.png"), Path.Combine(top, "secret.png"));
        using var painter = new InterfacePainter { PictureFolder = pictures };
        // Attribute arguments must be constants, so the random folder is filled in here, making
        // that name an absolute path.
        using var picture = painter.Load(name.Replace("{top}", top, StringComparison.Ordinal));
        Assert.Equal(found, picture != null);
    }
}
