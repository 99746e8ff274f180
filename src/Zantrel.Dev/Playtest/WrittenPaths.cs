using Zantrel.Engine.Scenes;

namespace Zantrel.Dev.Playtest;

/// <summary>
/// Each object's path as the level's file wrote it, taken when the scene is loaded: a part that
/// has come off is moved to the scene's top, and its path then is one no file holds.
/// </summary>
public static class WrittenPaths
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<SceneObject, string> Written = [];

    /// <summary>Notes the path of every object under the roots as it stands now.</summary>
    public static void Take(IEnumerable<SceneObject> roots)
    {
        foreach (var root in roots) Take(root);
    }

    private static void Take(SceneObject o)
    {
        Written.AddOrUpdate(o, o.Path);
        foreach (var child in o.Transform.Children) Take(child.Object);
    }

    /// <summary>The object's path in the file, or its path now for one made as the level ran.</summary>
    public static string Of(SceneObject o) => Written.TryGetValue(o, out var path) ? path : o.Path;
}
