using System.Numerics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Vr.Input;

/// <summary>How a controller button counts: for as long as it is held, or once as it goes down.</summary>
public enum InteractionType { Press = 0, PressDown = 1 }

/// <summary>
/// One controller button the hand driver maps to a named message, like the on-screen controls:
/// <see cref="buttonName"/> goes to <see cref="listeners"/> with the seconds held.
/// </summary>
[Serializable]
public sealed class SteamVRButtonTracker
{
    public string buttonName = "";

    /// <summary>Where on the thumb pad or stick the button lies, for buttons made of directions.</summary>
    public Vector2 direction;

    /// <summary>Real time at which the current press began; 0 while not pressed.</summary>
    [NonSerialized] public float buttonTime;
    public VrBooleanAction? action;
    public InteractionType interactionType;
    public SteamVRMouseOrbit.SteamVRDeviceType deviceType = SteamVRMouseOrbit.SteamVRDeviceType.All;

    /// <summary>The headset runtime's own number for the button.</summary>
    public int buttonId;

    public SceneObject?[] listeners = [];
}
