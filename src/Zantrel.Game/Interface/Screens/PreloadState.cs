namespace Zantrel.Game.Interface.Screens;

/// <summary>Whether this run has been through the preload scene, and the level to load after it.</summary>
internal sealed class PreloadState
{
    public bool preloadDone;
    public string loadLevelName = "";
}
