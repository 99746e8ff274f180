using System.Globalization;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Interface.Bridges;

/// <summary>Moves a screenshot into the player's picture album, in a folder of the game's own.</summary>
public static class PhotoAlbumUtils
{
    /// <summary>The album's sub-folder that holds the game's pictures.</summary>
    public const string AlbumFolder = "Zantrel";

    /// <summary>
    /// Moves the picture into the album and returns where it went; null when there is no bridge,
    /// and nothing is moved then. A relative path is taken from the run's cache folder. A second
    /// picture within the same second gets a number, so none is lost. A folder that cannot be
    /// written throws, and the picture stays where it was.
    /// </summary>
    /// <exception cref="IOException">The album cannot be written, or the picture is missing.</exception>
    /// <exception cref="UnauthorizedAccessException">The album may not be written.</exception>
    public static string? SaveImageToPhotoAlbum(string path) => SaveImageToPhotoAlbum(path, Time.LocalNow);

    public static string? SaveImageToPhotoAlbum(string path, DateTime now)
    {
        if (PlatformBridge.Current is not { } bridge) return null;
        string source = Path.IsPathRooted(path) ? path : Path.Combine(CacheFolder, path);
        string folder = Path.Combine(bridge.PicturesFolder(), AlbumFolder);
        Directory.CreateDirectory(folder);
        string destination = FreeName(folder, now);
        // Moving without overwrite fails, rather than replaces, if a name is taken between the check and the move.
        File.Move(source, destination, overwrite: false);
        bridge.PictureAdded(destination);
        return destination;
    }

    /// <summary>The run's cache folder, where pictures are written before they are kept.</summary>
    public static string CacheFolder => Path.Combine(Runtime.Current.Options.DataFolder ?? Path.GetTempPath(), "cache");

    /// <summary>The picture's name for the local time now: Screenshot_20240307_091502.png.</summary>
    public static string GenerateImageName() => GenerateImageName(Time.LocalNow);

    public static string GenerateImageName(DateTime now, int number = 1) =>
        string.Format(CultureInfo.InvariantCulture, "Screenshot_{0}{1:D2}{2:D2}_{3:D2}{4:D2}{5:D2}{6}.png",
            now.Year, now.Month, now.Day, now.Hour, now.Minute, now.Second, number > 1 ? "_" + number.ToString(CultureInfo.InvariantCulture) : "");

    /// <summary>The first of Screenshot_..., Screenshot_..._2, ... that the folder does not hold yet.</summary>
    public static string FreeName(string folder, DateTime now)
    {
        for (int n = 1; ; n++)
        {
            string candidate = Path.Combine(folder, GenerateImageName(now, n));
            if (!File.Exists(candidate)) return candidate;
        }
    }
}
