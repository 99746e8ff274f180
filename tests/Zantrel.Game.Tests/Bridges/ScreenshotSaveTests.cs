/*
 * Checks how the level's HUD keeps a screenshot: saving it to the album, reporting a failed save,
 * and showing the fresh picture in its preview. Level builds a run with a bridge, a HUD and a
 * preview panel, and Shoot puts a file where the HUD expects its screenshot, so saving can be
 * tested without rendering. The last test goes through OnScreenshot instead and supplies the
 * camera's image by hand.
 */
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Engine.UI;
using Zantrel.Game.Interface.Bridges;
using Zantrel.Game.Interface.Screens;

namespace Zantrel.Game.Tests.Bridges;

public sealed class ScreenshotSaveTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("keep").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    private sealed class Album(string pictures) : IPlatformBridge
    {
        public string PicturesFolder() => pictures;

        public void PictureAdded(string path) { }

        public void Share(string text, string imagePath) { }

        public void OpenPage(Uri address) { }
    }

    /// <summary>
    /// The caller owns the returned run and must dispose it. The bridge is installed before the HUD
    /// is made, and the runtime's data folder lies under root, so Dispose clears it away too.
    /// </summary>
    private (TestRun Run, LevelUI Hud, SceneObject Preview) Level(string pictures)
    {
        var run = new TestRun(new RuntimeOptions { Deterministic = true, DataFolder = Path.Combine(root, "data") });
        PlatformBridge.Install(run.Runtime, new Album(pictures));
        var hud = new SceneObject("HUD").Add<LevelUI>();
        var preview = SceneObject.Create("Preview", hud.Transform);
        hud.screenShotPanel = preview;
        hud.screenshotText = SceneObject.Create("Said", preview.Transform).Add<Text>();
        return (run, hud, preview);
    }

    private static void Shoot(LevelUI hud)
    {
        string path = Path.Combine(hud.CacheFolder, LevelUI.ScreenshotFile);
        Directory.CreateDirectory(hud.CacheFolder);
        File.WriteAllBytes(path, [1]);
    }

    [Fact]
    public void Two_screenshots_kept_in_quick_succession_are_both_kept()
    {
        var (run, hud, preview) = Level(Path.Combine(root, "Pictures"));
        // A deconstructed tuple cannot be declared with using, so the run is bound again here; it
        // is then disposed before the class deletes the folder.
        using var _ = run;
        Shoot(hud);
        hud.OnScreenshotSave();
        string first = hud.SavedScreenshot!;
        // The first save moved the file out of the cache, so a new one is needed for the second
        // save.
        Shoot(hud);
        hud.OnScreenshotSave();
        string second = hud.SavedScreenshot!;
        Assert.NotEqual(first, second);
        Assert.True(File.Exists(first) && File.Exists(second));
        Assert.Equal(Path.Combine(root, "Pictures", "Zantrel"), Path.GetDirectoryName(second));
        run.Frames(2);
        Assert.False(preview.ActiveSelf);
    }

    [Fact]
    public void An_album_that_cannot_be_written_is_reported_and_the_preview_stays_open()
    {
        string pictures = Directory.CreateDirectory(Path.Combine(root, "Blocked")).FullName;
        // A plain file holds the name the album folder needs, so the folder cannot be made and the
        // save fails.
        File.WriteAllText(Path.Combine(pictures, PhotoAlbumUtils.AlbumFolder), "not a folder");
        var (run, hud, preview) = Level(pictures);
        using var _ = run;
        var said = new List<string>();
        // Added before the save, so that the message logged during it is caught.
        run.Runtime.Log.AddSink(e => said.Add(e.Message));
        Shoot(hud);
        hud.OnScreenshotSave();
        run.Frames(2);
        Assert.True(preview.ActiveSelf);
        Assert.Null(hud.SavedScreenshot);
        Assert.StartsWith("Could not save", hud.screenshotText!.text);
        Assert.Contains(said, m => m.StartsWith("The screenshot could not be kept", StringComparison.Ordinal));
        // The shot stays in the cache after a failed save and is not lost.
        Assert.True(File.Exists(Path.Combine(hud.CacheFolder, LevelUI.ScreenshotFile)));
    }

    [Fact]
    public void A_screenshot_shows_in_its_preview_whole_and_opaque()
    {
        var (run, hud, panel) = Level(Path.Combine(root, "Pictures"));
        using var _ = run;
        // Hidden first, so that the later check for an active panel proves that the screenshot
        // opened it.
        panel.SetActive(false);
        var image = hud.screenShot = SceneObject.Create("Picture", panel.Transform);
        image.Add<Image>();
        new SceneObject("Main Camera") { Tag = "MainCamera" }.Add<Engine.Graphics.Camera>();
        hud.OnScreenshot();
        run.Frames(3);
        // The camera that takes the picture exists only after OnScreenshot, so its target can be
        // looked up no earlier.
        var drawn = run.Runtime.Scenes.Find("/Screenshot camera")!.Get<Engine.Graphics.Camera>()!.targetTexture!;
        // A view drawn with a clear alpha of 0: the preview must not come out see-through.
        drawn.LastImage = new byte[drawn.width * drawn.height * 4];
        run.Frames(60);

        Assert.True(panel.ActiveSelf);
        Assert.Equal(LevelUI.PreviewPicture, image.Get<Image>()!.picture);
        var (name, picture) = Assert.Single(run.Runtime.Ui.TakeNewPictures());
        Assert.Equal(LevelUI.PreviewPicture, name);
        Assert.Equal((drawn.width, drawn.height), (picture.Width, picture.Height));
        // The bytes run red, green, blue, alpha, so indices 3, 7, 11 and so on are the alpha
        // values, each of which must be 255.
        Assert.All(picture.Rgba.Where((_, i) => i % 4 == 3), a => Assert.Equal(255, a));
        // Taking the pictures empties the list, and the second call shows that the preview is
        // handed over once and not every frame.
        Assert.Empty(run.Runtime.Ui.TakeNewPictures());
    }
}
