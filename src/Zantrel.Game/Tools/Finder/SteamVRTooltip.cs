using Zantrel.Engine.Scenes;
using Zantrel.Game.Vr;

namespace Zantrel.Game.Tools.Finder;

public enum SteamVRTooltipMode { Normal = 0, Grab = 1 }

/// <summary>A tooltip's words and how it shows; read by hand drivers.</summary>
public sealed class SteamVRTooltip : Component
{
    public string tooltip = "";
    public SteamVRTooltipMode tooltipMode;
    public SceneObject? tooltipPrefab;

    /// <summary>Children show the same tooltip.</summary>
    public bool recursive;
    public bool alwaysShow;
    public SteamVRMouseOrbit.SteamVRDeviceType deviceType = SteamVRMouseOrbit.SteamVRDeviceType.All;
}
