using System.Numerics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;

namespace Zantrel.Game.Tools.Ejectors;

/// <summary>
/// Flips a grenade's safety lever off once its pin is out and the hand lets go of it: the lever
/// swings up round its hinge, comes free at the end of its travel and flies off spinning.
/// </summary>
public sealed class GrenadeLeverEject : PartEjector
{
    public const string OnLeverHoldMessage = "OnLeverHold";

    public Disassemble? lever;

    /// <summary>Where the lever is taken hold of, relative to its position, world space.</summary>
    public Vector3 dragOffset;

    /// <summary>Velocity of the freed lever, in the grenade's frame (scale included).</summary>
    public Vector3 releaseVelocity;

    /// <summary>Acceleration of the drag point, scene units per second squared, times the grenade's y scale.</summary>
    public float speed = 1f;

    /// <summary>Spin of the freed lever about its hinge axis, radians per second; the physics speed limit applies.</summary>
    public float spinSpeed = 1000f;

    /// <summary>The pin is out: the lever goes as soon as it is not held.</summary>
    [State] public bool activate;

    /// <summary>The hand that holds the grenade holds the lever down.</summary>
    [State] public bool leverHeld;

    /// <summary>The pin's state: once it is off, the grenade is armed.</summary>
    public void OnLinkedDisassemble(DisassembleState state)
    {
        if (state == DisassembleState.Disassembled) activate = true;
    }

    public void OnLeverHold(bool held) => leverHeld = held;

    protected override void LateUpdate()
    {
        if (!activate || leverHeld) return;
        activate = false;
        OnEject();
    }

    protected override Disassemble? Target() => lever;

    protected override Vector3 HoldPoint(Disassemble part) => part.Transform.Position + dragOffset;

    protected override Vector3 StartDirection => Vector3.UnitY;

    protected override bool Accelerate(float dt)
    {
        dragVelocity += dragDirection * (speed * Transform.LossyScale.Y) * dt;
        return true;
    }

    protected override void Throw(Disassemble part, Rigidbody body)
    {
        body.Velocity = Transform.TransformVector(releaseVelocity);
        body.AngularVelocity = HingeAxis(part) * spinSpeed;
    }
}
