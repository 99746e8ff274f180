using System.Numerics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Parts;

namespace Zantrel.Game.Tools.Ejectors;

/// <summary>
/// Throws a held grenade with the fire button: the pin is pulled, the grenade leaves the hand with
/// <see cref="throwVelocity"/> and its fuse starts. The lever, no longer held down, flies off by itself.
/// </summary>
public sealed class GrenadeThrow : Component
{
    /// <summary>The safety pin, pulled first.</summary>
    public Disassemble? pin;

    /// <summary>Velocity on leaving the hand, in the grenade holder's frame, scene units per second.</summary>
    public Vector3 throwVelocity = new(0f, 4f, 9f);

    /// <summary>Spin on leaving the hand, radians per second about the holder's axes.</summary>
    public Vector3 throwSpin = new(-8f, 0f, 0f);

    [State] public bool thrown;

    public void OnFire(float heldTime)
    {
        if (thrown || !(heldTime > 0f) || Transform.Parent is not { } holder) return;
        thrown = true;
        if (pin is { Alive: true } p && !p.GetDisassembled()) p.TakeOff();
        Send(GrenadeLeverEject.OnLeverHoldMessage, false);
        Vector3 velocity = holder.TransformDirection(throwVelocity);
        Vector3 spin = holder.TransformDirection(throwSpin);
        Object.Send(MessageNames.OnUnGrab, holder.Object);
        foreach (var body in Object.GetAllInChildren<Rigidbody>())
        {
            body.Velocity = velocity;
            body.AngularVelocity = spin;
        }
        Object.Send(MessageNames.OnBomb);
    }
}
