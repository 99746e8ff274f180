using Zantrel.Desktop.Rendering;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests.Content;
using Zantrel.Game.Core;

namespace Zantrel.Desktop.Tests;

/// <summary>The menu card of a level that brings no picture: drawn from its opening view, kept, and drawn again when the level changes.</summary>
[Collection(WindowCollection.Name)]
public sealed class LevelPictureTests
{
    // A white block under a sun, seen by a camera: a level with no picture of its own.
    private const string Level = """
        - name: Camera
          at: [0, 1.5, -3]
          rotation: [25, 0, 0]
          Camera: {}
        - name: Sun
          rotation: [50, 30, 0]
          Light: {type: directional, intensity: 2}
        - name: Block
          shape: {box: [1, 1, 1]}
        """;

    [WindowFact]
    public void A_level_without_a_picture_gets_its_view_drawn_once_and_again_after_an_edit()
    {
        using var content = new ContentFiles(new Dictionary<string, string>
        {
            ["project.yaml"] = "title: Test\nfirst: block\n",
            ["levels/block.yaml"] = Level,
            ["levels/framed.yaml"] = Level,
        });
        // A level with a picture of its own is left to it.
        content.Write("pictures/level-framed.png", "a picture");
        string data = Path.Combine(content.Outside, "data");
        using var window = new Window("test", 320, 200, hidden: true);
        using var renderer = new Renderer(window.Gl);

        using (var runtime = new Runtime(new RuntimeOptions { Headless = false, DataFolder = data }))
        {
            var loader = GameContent.Install(runtime, content.Folder);
            var drawn = LevelPictures.Provide(runtime, renderer, loader);
            Assert.True(drawn.SequenceEqual(["block"]), string.Join("\n", runtime.Log.Recent().Select(e => e.Message)));
            var (name, picture) = Assert.Single(runtime.Ui.TakeNewPictures());
            Assert.Equal("level-block", name);
            Assert.Equal((LevelPictures.Width, LevelPictures.Height), (picture.Width, picture.Height));
            // The block stands out from the sky behind it: a view, not a blank card.
            Assert.True(picture.Rgba.Chunk(4).Select(p => p[0] + p[1] + p[2]).Distinct().Count() > 50, "the picture has the scene in it");
            // The main run is current again once the picture's own run is over.
            Assert.Same(runtime, Runtime.CurrentOrNull);
        }
        string kept = Path.Combine(data, LevelPictures.Subfolder, "level-block.png");
        Assert.True(File.Exists(kept));

        // Next start: the kept picture is given without drawing; after an edit it is drawn again.
        using (var runtime = new Runtime(new RuntimeOptions { Headless = false, DataFolder = data }))
        {
            var loader = GameContent.Install(runtime, content.Folder);
            Assert.Empty(LevelPictures.Provide(runtime, renderer, loader));
            Assert.Equal("level-block", Assert.Single(runtime.Ui.TakeNewPictures()).Key);
            File.SetLastWriteTimeUtc(Path.Combine(content.Folder, "levels", "block.yaml"), File.GetLastWriteTimeUtc(kept).AddMinutes(1));
            Assert.Equal(["block"], LevelPictures.Provide(runtime, renderer, loader));
        }
    }
}
