/*
 * Checks the helpers that save a picture to the album, share it and open a web page, all of which
 * go through the platform bridge installed in the run. FakeBridge takes the platform's place and
 * records what it is asked to do. Files are real ones in a temporary folder, so moves, name
 * clashes and a blocked folder are tried on the actual file system.
 */
using Zantrel.Engine.Tests;
using Zantrel.Game.Interface.Bridges;

namespace Zantrel.Game.Tests.Bridges;

public sealed class PhotoAlbumTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case has its own folder
    /// and Dispose removes it afterwards.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("album").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    private sealed class FakeBridge(string pictures) : IPlatformBridge
    {
        public readonly List<string> added = [], shared = [];
        public readonly List<Uri> opened = [];

        public string PicturesFolder() => pictures;

        public void PictureAdded(string path) => added.Add(path);

        public void Share(string text, string imagePath) => shared.Add(imagePath);

        public void OpenPage(Uri address) => opened.Add(address);
    }

    private string Picture(string name)
    {
        string path = Path.Combine(root, name);
        // Three bytes are no real image, but enough here, since saving does not depend on the
        // content.
        File.WriteAllBytes(path, [1, 2, 3]);
        return path;
    }

    [Fact]
    public void Names_follow_the_local_time_and_a_second_save_in_the_same_second_is_numbered_not_lost()
    {
        using var run = new TestRun();
        var bridge = new FakeBridge(Path.Combine(root, "Pictures"));
        PlatformBridge.Install(run.Runtime, bridge);
        // A fixed time makes the names predictable; single digits are padded, so 7 March at
        // 9:15:02 gives 20240307_091502.
        var at = new DateTime(2024, 3, 7, 9, 15, 2);
        Assert.Equal("Screenshot_20240307_091502.png", PhotoAlbumUtils.GenerateImageName(at));

        // The Pictures folder does not exist yet, so the first save has to make it and the album
        // folder inside it. The later saves find the name taken and get _2 and _3.
        string first = PhotoAlbumUtils.SaveImageToPhotoAlbum(Picture("a.png"), at)!;
        string second = PhotoAlbumUtils.SaveImageToPhotoAlbum(Picture("b.png"), at)!;
        string third = PhotoAlbumUtils.SaveImageToPhotoAlbum(Picture("c.png"), at)!;

        string album = Path.Combine(root, "Pictures", "Zantrel");
        Assert.Equal(Path.Combine(album, "Screenshot_20240307_091502.png"), first);
        Assert.Equal(Path.Combine(album, "Screenshot_20240307_091502_2.png"), second);
        Assert.Equal(Path.Combine(album, "Screenshot_20240307_091502_3.png"), third);
        Assert.All([first, second, third], p => Assert.True(File.Exists(p)));
        // The picture is moved, not copied: the source is gone once it is in the album.
        Assert.False(File.Exists(Path.Combine(root, "a.png")));
        Assert.Equal([first, second, third], bridge.added);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_throws_and_the_picture_stays_where_it_was()
    {
        using var run = new TestRun();
        // A file where the album folder should be: no user, however privileged, can make the folder.
        string pictures = Directory.CreateDirectory(Path.Combine(root, "Blocked")).FullName;
        File.WriteAllText(Path.Combine(pictures, PhotoAlbumUtils.AlbumFolder), "not a folder");
        PlatformBridge.Install(run.Runtime, new FakeBridge(pictures));
        string source = Picture("shot.png");
        // ThrowsAny also accepts classes derived from IOException, so the exact type may differ
        // between systems.
        Assert.ThrowsAny<IOException>(() => PhotoAlbumUtils.SaveImageToPhotoAlbum(source, DateTime.Now));
        Assert.True(File.Exists(source));
    }

    [Fact]
    public void Without_a_bridge_the_helpers_do_nothing()
    {
        // No bridge is installed in this run, so saving answers null, the other helpers answer
        // false, and the source file stays.
        using var run = new TestRun();
        string source = Picture("shot.png");
        Assert.Null(PhotoAlbumUtils.SaveImageToPhotoAlbum(source));
        Assert.True(File.Exists(source));
        Assert.False(ShareAndroid.OpenAndroidShare("text", source));
        Assert.False(FacebookUtilsAndroid.OpenFacebookPage(null, "https://example.org/page"));
    }

    /// <summary>
    /// Only absolute http and https addresses pass. Being absolute is not enough: .NET on Unix
    /// reads "/usr/bin/xterm" as a file address, so the scheme has to be checked as well.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/page", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("fb://page/123", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("example.org", false)]
    [InlineData("", false)]
    public void Only_web_addresses_are_opened(string address, bool opens)
    {
        using var run = new TestRun();
        var bridge = new FakeBridge(root);
        PlatformBridge.Install(run.Runtime, bridge);
        Assert.Equal(opens, FacebookUtilsAndroid.OpenFacebookPage(null, address));
        Assert.Equal(opens ? 1 : 0, bridge.opened.Count);
    }
}
