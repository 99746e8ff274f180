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
        var levels = LevelCards.Levels(loader).ToList();
        foreach (var (scene, number, _) in levels)
        {
            string file = loader.SceneFile(scene)!;
            string at = $"{loader.Folder.Display(file)}:{NumberLine(Path.Combine(loader.Folder.Root, file))}";
            // A file that cannot be read gives no number, and its reading has said why already.
            if (number == int.MaxValue && !loader.Reads(file)) continue;
            if (number == int.MaxValue)
                mistakes.Add($"{at}: level '{scene}' gives its 'level' no number, so the menu cannot place its card: add with: {{number: N}}");
            else if (number is < 0 or >= GameManager.numberOfLevels)
                mistakes.Add($"{at}: level '{scene}' has the number {number}; level numbers run from 0 to {GameManager.numberOfLevels - 1}, as the records keep them");
            // Each level of a shared number hears of it, so the one just written is told at its own line.
            else if (levels.Where(l => l.Number == number && l.Scene != scene).Select(l => $"'{l.Scene}'").ToList() is [_, ..] others)
                mistakes.Add($"{at}: level '{scene}' has the number {number}, as {string.Join(" and ", others)} {(others.Count == 1 ? "has" : "have")}: records are kept by number, so each level needs its own");
            if (loader.Pictures.Resolve($"level-{scene}", out string? refusal) is not { } picture)
                mistakes.Add($"{at}: level '{scene}' cannot show its menu picture: {refusal}");
            else if (!File.Exists(picture))
                warnings.Add($"{at}: warning: level '{scene}' has no menu picture of its own, so the game draws its card from the opening view when the menu first shows; to ship one, make it with "
                             + $"./dev shot {scene} {loader.Folder.Display($"pictures/level-{scene}.png")} --size 544x348 --no-interface{contentArgument}");
        }
        return (mistakes, warnings);
    }

    /// <summary>The line that gives the level its number, else the line that makes the level, else 1.</summary>
    private static int NumberLine(string path)
    {
        var lines = File.ReadAllLines(path);
        int i = Array.FindIndex(lines, l => l.Contains("number:", StringComparison.Ordinal));
        if (i < 0) i = Array.FindIndex(lines, l => l.TrimStart(' ', '-').TrimEnd() == "use: level");
        return Math.Max(i + 1, 1);
    }
}
