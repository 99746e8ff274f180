using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Tools.Grips;

/// <summary>Marks where a second hand may steady a tool; read by hand drivers only.</summary>
public sealed class SteamVRGripTracker : Component
{
    public Transform? pivotPoint;
}
