using System.Globalization;
using Zantrel.Engine.Content;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Interface.Screens;

/// <summary>
/// Fills its object with a card for every level in the content's "levels" folder, in the order of
/// their numbers: a level file dropped in there is in the menu with no other file to edit. Each
/// card is made from <see cref="cardTemplate"/> with the level's scene name and the number and
/// title it gives <see cref="levelTemplate"/>.
/// </summary>
public sealed class LevelCards : Component
{
    /// <summary>The template of one card; it takes "scene", "title" and "number".</summary>
    public string cardTemplate = "ui/level-card";

    /// <summary>The template a level's first object uses, whose "number" and "title" the card shows.</summary>
    public string levelTemplate = "level";

    protected override void Awake()
    {
        if (!Runtime.HasSingle<ContentLoader>()) return;
        var loader = Runtime.Single<ContentLoader>(static () => throw new InvalidOperationException("No content is loaded."));
        foreach (var (scene, number, title) in Levels(loader, levelTemplate))
            loader.Instantiate(cardTemplate, Transform, new Dictionary<string, object?> { ["scene"] = scene, ["number"] = number, ["title"] = title });
    }

    /// <summary>The levels by number, then name; one that gives no number comes last, and one without a title is called by its scene.</summary>
    public static IEnumerable<(string Scene, int Number, string Title)> Levels(ContentLoader loader, string levelTemplate = "level") =>
        loader.LevelNames
            .Select(scene =>
            {
                var given = loader.Parameters(scene, levelTemplate);
                int number = given.TryGetValue("number", out var n) && int.TryParse(n, NumberStyles.Integer, CultureInfo.InvariantCulture, out int k) ? k : int.MaxValue;
                return (scene, number, given.GetValueOrDefault("title", scene));
            })
            .OrderBy(l => l.number)
            .ThenBy(l => l.scene, StringComparer.Ordinal);
}
