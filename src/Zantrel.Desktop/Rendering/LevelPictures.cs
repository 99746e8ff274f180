using SkiaSharp;
using Zantrel.Engine.Content;
using Zantrel.Engine.Platform;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core;

namespace Zantrel.Desktop.Rendering;

/// <summary>
/// The menu card of a level whose content brings no picture: its opening view, drawn off screen
/// with the window's renderer as <c>./dev shot</c> draws it, and kept in the data folder until the
/// level's file changes, so a level dropped into the content shows on its card from the first
/// time the menu is made, and is drawn only once.
/// </summary>
public static class LevelPictures
{
    public const int Width = 544, Height = 348;

    /// <summary>The folder under the data folder where drawn cards are kept.</summary>
    public const string Subfolder = "pictures";

    /// <summary>
    /// Gives <paramref name="runtime"/>'s interface a picture for every level of
    /// <paramref name="content"/> that lacks one; returns the levels drawn now (not those kept
    /// from before). Without a data folder the pictures are drawn and last for this run.
    /// </summary>
    public static IReadOnlyList<string> Provide(Runtime runtime, Renderer renderer, ContentLoader content)
    {
        var drawn = new List<string>();
        string? kept = runtime.Options.DataFolder is { } data ? Path.Combine(data, Subfolder) : null;
        // By file name alone: a level with its picture costs the game's start no reading.
        foreach (string scene in content.LevelNames)
        {
            string name = $"level-{scene}";
            if (content.Pictures.Resolve(name, out _) is not { } own || File.Exists(own)) continue;
            string level = Path.Combine(content.Folder.Root, content.SceneFile(scene)!);
            string? file = kept == null ? null : Path.Combine(kept, name + ".png");
            if (file != null && File.Exists(file) && File.GetLastWriteTimeUtc(file) >= File.GetLastWriteTimeUtc(level) && Read(file) is { } old)
            {
                runtime.Ui.SetPicture(name, Width, Height, old);
                continue;
            }
            if (Draw(renderer, content.Folder.Root, scene, runtime.Log) is not { } pixels) continue;
            runtime.Ui.SetPicture(name, Width, Height, pixels);
            drawn.Add(scene);
            if (file == null) continue;
            try
            {
                Directory.CreateDirectory(kept!);
                Snapshot.SavePng(file, pixels, Width, Height);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                runtime.Log.Warning($"The menu picture of '{scene}' could not be kept ({e.Message}); it is drawn again next time.");
            }
        }
        return drawn;
    }

    /// <summary>The level's opening view without the interface, as RGBA; null, with a warning, when the level does not build.</summary>
    private static byte[]? Draw(Renderer renderer, string contentFolder, string scene, RunLog log)
    {
        // A run of its own, so nothing of the level reaches the game's; its clock stands still as a shot's does.
        using var shot = new Runtime(new RuntimeOptions { Headless = false, LocalTime = WallClock.Fixed });
        shot.Graphics.Quality.Device = renderer.Device;
        shot.Ui.FollowInput = false;
        shot.Ui.SetScreen(Width, Height);
        shot.Graphics.ScreenSize = new(Width, Height);
        var content = GameContent.Install(shot, contentFolder);
        shot.Scenes.Load(scene);
        if (content.Errors.Count > 0)
        {
            log.Warning($"The menu picture of '{scene}' was not drawn: the level has mistakes (./dev check lists them).");
            return null;
        }
        // As a shot does: a few frames to settle, one drawn to warm the renderer, then the picture.
        shot.Run(5);
        Snapshot.Capture(shot, renderer, Width, Height, 1);
        return Snapshot.Capture(shot, renderer, Width, Height, 3);
    }

    private static byte[]? Read(string file)
    {
        using var decoded = SKBitmap.Decode(file);
        if (decoded is not { Width: Width, Height: Height }) return null;
        using var rgba = decoded.Copy(SKColorType.Rgba8888);
        return rgba?.Bytes;
    }
}
