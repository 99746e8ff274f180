using Zantrel.Engine.Scenes;
using Zantrel.Engine.Vr;

namespace Zantrel.Game.Vr.Input;

/// <summary>
/// Binds the controller inputs under a held tool to the hand holding it: taken, they answer that
/// hand alone; let go, they fall silent and belong to no hand in particular.
/// </summary>
public sealed class SteamVRGrabInputSource : Component
{
    /// <summary>A hand has taken the tool; sent by the hand driver.</summary>
    public void OnGrabInputSource(VrInputSource src)
    {
        foreach (var action in Object.GetAllInChildren<VrBooleanAction>(includeInactive: true))
        {
            action.inputSource = src;
            if (!action.Enabled) action.Enabled = true;
        }
    }

    /// <summary>The tool has been let go; its tool component tells its listeners.</summary>
    public void OnUnGrabInputSource()
    {
        foreach (var action in Object.GetAllInChildren<VrBooleanAction>(includeInactive: true))
        {
            if (action.Enabled) action.Enabled = false;
            action.inputSource = VrInputSource.Any;
        }
    }
}
