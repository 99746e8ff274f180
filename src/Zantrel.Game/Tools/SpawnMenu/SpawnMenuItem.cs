using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Switches;

namespace Zantrel.Game.Tools.SpawnMenu;

/// <summary>
/// A slot on a menu page. Touching the slot (a tap or click on its tile) picks the model that
/// rests on it; while the model is away in the hand, touching the tile again picks it afresh.
/// </summary>
public sealed class SpawnMenuItem : Component, IControl
{
    /// <summary>The menu the slot's model is picked from, which then places it.</summary>
    public SteamVRSpawnMenu? menu;

    /// <summary>The spawn tool resting on this slot.</summary>
    public SceneObject? model;

    public void OnTouch()
    {
        if (menu is { Alive: true } m && model is { Alive: true } o) m.OnObjectSelected(o);
    }
}
