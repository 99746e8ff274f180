using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Vr.Hands;

/// <summary>Marks a body a palm carries, with the joint that holds it.</summary>
public sealed class SteamVRPalmedObject : Component
{
    public ConfigurableJoint? palmJoint;

    /// <summary>Whether the palm's joint holds <paramref name="rigid"/>.</summary>
    public bool IsConnectedToMe(Rigidbody? rigid) =>
        rigid.IsAlive() && palmJoint.IsAlive() && palmJoint!.connectedBody is { Alive: true } body && body == rigid;
}
