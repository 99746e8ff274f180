using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Vr.Hands;

/// <summary>The fingertip that presses buttons on panels in the world.</summary>
public sealed class SteamVRIndexFinger : Component
{
    /// <summary>Seconds between two presses.</summary>
    public float coolDownTime = 0.5f;

    /// <summary>The layer of the panels it presses.</summary>
    public int uiLayer;

    public Transform? parentHand;
}
