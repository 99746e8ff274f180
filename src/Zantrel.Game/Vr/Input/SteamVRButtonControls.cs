using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Vr.Input;

/// <summary>
/// On a hand: the button mapping its controller works, which the hand driver presses from the
/// hand's buttons and stick. Left empty, it is the level's own, found at start.
/// </summary>
public sealed class SteamVRButtonControls : Component
{
    public SteamVRControlsOverride? controlsOverride;

    protected override void Start()
    {
        if (controlsOverride != null) return;
        foreach (var root in Runtime.Scenes.AllRoots())
            if (root.GetInChildren<SteamVRControlsOverride>() is { } found)
            {
                controlsOverride = found;
                return;
            }
    }
}
