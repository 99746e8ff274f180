using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Vr.Hands;

/// <summary>A controller model with its button labels, shown beside a hand while help is on.</summary>
public sealed class SteamVRControlsHelp : Component
{
    public SceneObject? model;
    public SceneObject? hand;
    public int index;

    /// <summary>The object that draws the controller itself.</summary>
    public SceneObject? renderModel;
    public bool modelEnabled;
}
