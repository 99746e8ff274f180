using Zantrel.Engine.Content;
using Zantrel.Game.Core.Hub;
using Zantrel.Game.Interface.Screens;

namespace Zantrel.Dev;

/// <summary>
/// What makes a level in "levels" unready for the menu: a number another level has, or one the
/// records cannot hold (mistakes), a card picture the painter would refuse (a mistake), and a
/// missing one (a warning, saying how to make it: the game draws a stand-in when the menu shows).
/// </summary>
public static class LevelLints
{
    /// <summary>The mistakes and warnings of the loader's levels; a command they suggest ends with <paramref name="contentArgument"/> (" --content DIR" for a folder kept elsewhere).</summary>
    public static (List<string> Mistakes, List<string> Warnings) Check(ContentLoader loader, string contentArgument = "")
    {
        var mistakes = new List<string>();
        var warnings = new List<string>();
        var seen = new Dictionary<int, string>();
        foreach (var (scene, number, _) in LevelCards.Levels(loader))
        {
            string file = loader.SceneFile(scene)!;
            string at = $"{loader.Folder.Display(file)}:{NumberLine(Path.Combine(loader.Folder.Root, file))}";
            // A file that cannot be read gives no number, and its reading has said why already.
            if (number == int.MaxValue && !loader.Reads(file)) continue;
            if (number == int.MaxValue)
                mistakes.Add($"{at}: level '{scene}' gives its 'level' no number, so the menu cannot place its card: add with: {{number: N}}");
            else if (number is < 0 or >= GameManager.numberOfLevels)
                mistakes.Add($"{at}: level '{scene}' has the number {number}; level numbers run from 0 to {GameManager.numberOfLevels - 1}, as the records keep them");
            else if (seen.TryGetValue(number, out var other))
                mistakes.Add($"{at}: level '{scene}' has the number {number}, as '{other}' has: records are kept by number, so each level needs its own");
            else seen[number] = scene;
            if (loader.Pictures.Resolve($"level-{scene}", out string? refusal) is not { } picture)
                mistakes.Add($"{at}: level '{scene}' cannot show its menu picture: {refusal}");
            else if (!File.Exists(picture))
                warnings.Add($"{at}: warning: level '{scene}' has no menu picture of its own, so the game draws its card from the opening view when the menu first shows; to ship one, make it with "
                             + $"./dev shot {scene} {loader.Folder.Display($"pictures/level-{scene}.png")} --size 544x348 --no-interface{contentArgument}");
        }
        return (mistakes, warnings);
    }

    /// <summary>The line that gives the level its number, or 1.</summary>
    private static int NumberLine(string path)
    {
        var lines = File.ReadAllLines(path);
        int i = Array.FindIndex(lines, l => l.Contains("number:", StringComparison.Ordinal));
        return i + 1 > 0 ? i + 1 : 1;
    }
}
