using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Tools.Held;

/// <summary>
/// The component every hand-held tool carries: grab poses, its name and description for the tool bar,
/// its fire message. Grabbing a tool that sits on a model as a part takes that part fully off.
/// </summary>
public class SteamVRTool : Component
{
    /// <summary>The holder, from "OnGrab" until that holder's "OnUnGrab"; empty while the tool lies free.</summary>
    public SceneObject? parentObj;

    public bool IsHeld => parentObj is { Alive: true };
}
