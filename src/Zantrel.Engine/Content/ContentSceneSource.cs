using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Content;

/// <summary>Scenes from "levels" and "screens", so that <see cref="SceneSet.LoadAsync"/> builds them from files.</summary>
public sealed class ContentSceneSource(ContentLoader loader) : ISceneSource
{
    public bool Exists(string name) => loader.HasScene(name);

    public IEnumerator<float> Build(string name, Scene into) => loader.Build(name, into);
}
