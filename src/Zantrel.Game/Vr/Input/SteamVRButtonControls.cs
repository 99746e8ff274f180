using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Vr.Input;

/// <summary>Points the hand driver at the button mapping a tool or level uses.</summary>
public sealed class SteamVRButtonControls : Component
{
    public SteamVRControlsOverride? controlsOverride;
}
