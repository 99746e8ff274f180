namespace Zantrel.Game.Interface.Screens;

/// <summary>A panel of level buttons; a button starts its level through the loading screen.</summary>
public sealed class ItemPackUI : BaseUI
{
    /// <summary>
    /// Starts the level of this scene name. The first level of a run passes through the preload
    /// scene, which shows "Initializing..." and then loads the level itself.
    /// </summary>
    public void OnItemButton(string levelName)
    {
        PauseMusic();
        PreloadUI.SetLoadLevelName(levelName);
        if (PreloadUI.IsPreloadDone()) StartLoading(levelName);
        else StartLoading(PreloadUI.GetPreloadLevelName(), PreloadUI.GetPreloadMessage());
    }
}
