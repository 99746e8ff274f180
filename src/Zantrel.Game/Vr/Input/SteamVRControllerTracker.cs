using Zantrel.Engine.Input;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Vr.Input;

/// <summary>One controller's trigger as the VR input module follows it, as a touch phase.</summary>
public sealed class SteamVRControllerTracker : Component
{
    public SceneObject?[] listeners = [];
    public TouchPhase touchPhase = TouchPhase.Canceled;
}
