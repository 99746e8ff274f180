using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Tools.Finder;

/// <summary>A powered screwdriver: how fast it turns, and the ball at its tip that finds screws. Hand drivers read it.</summary>
public sealed class SteamVRElectricScrewdriver : Component
{
    public float speed = 1f;
    public Transform? spherePos;
    public float sphereRadius = 0.1f;
    public bool isOn;
}
