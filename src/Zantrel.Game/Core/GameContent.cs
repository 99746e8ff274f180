using Zantrel.Engine.Content;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Core;

/// <summary>How the game is put together from its content: every game component is nameable in scenes.</summary>
public static class GameContent
{
    /// <summary>The engine's and the game's components and asset kinds.</summary>
    public static ContentTypes Types() => new ContentTypes().Register(typeof(GameContent).Assembly);

    /// <summary>Reads the content folder into the run: layers, scenes and templates. Errors are on the loader, its files named from <paramref name="label"/> if given.</summary>
    public static ContentLoader Install(Runtime runtime, string folder, string? label = null) =>
        new ContentLoader(runtime, folder, Types(), label).Install();
}
