using Zantrel.Engine.Scenes;
using Zantrel.Engine.UI;

namespace Zantrel.Game.Tools.Finder;

/// <summary>The panel a hand opens to choose a tool.</summary>
public sealed class SteamVRToolMenu : Component
{
    public SceneObject? toolMenu;
    public Text? toolName;
    public Text? toolDesc;
    public SceneObject? lockIcon;
    public SceneObject?[] toolPrefabs = [];
    public SceneObject?[] listeners = [];
}
