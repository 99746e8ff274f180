using Zantrel.Engine.Content;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Interface.Screens;

/// <summary>Screens made from content templates ("ui/about" is templates/ui/about.yaml).</summary>
public static class ScreenTemplates
{
    /// <summary>
    /// Places the template's object at the root of the live scene, at the origin with no turn,
    /// as the template leaves it: a template that starts switched off stays off. Null (and the
    /// reason logged) when no content is installed or the template cannot be made.
    /// </summary>
    public static SceneObject? Make(Runtime runtime, string template)
    {
        if (string.IsNullOrEmpty(template)) return null;
        if (!runtime.HasSingle<ContentLoader>())
        {
            runtime.Log.Error($"Screen '{template}' cannot be made: no content is installed.");
            return null;
        }
        return runtime.Single<ContentLoader>(static () => throw new InvalidOperationException()).Instantiate(template);
    }
}
