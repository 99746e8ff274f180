using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Vr.Input;

/// <summary>The buttons a tool maps while held, with the action set they belong to.</summary>
public sealed class SteamVRControlsOverride : Component
{
    public string actionSet = "";
    public SteamVRButtonTracker[] buttonTrackers = [];

    public SteamVRButtonTracker[] GetButtonTrackers() => buttonTrackers;
}
