using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Tools.Finder;

/// <summary>Snips that cut wires within the ball at their jaws.</summary>
public sealed class SteamVRWireSnips : Component
{
    public float speed = 1f;
    public Transform? spherePos;
    public float sphereRadius = 0.1f;
    public bool isOn;
}
