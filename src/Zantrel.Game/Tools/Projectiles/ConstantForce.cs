using System.Numerics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Tools.Projectiles;

/// <summary>A steady push and twist in the body's own frame, every physics step: a rocket's thrust and spin.</summary>
public sealed class ConstantForce : Component
{
    /// <summary>Force in the body's frame, scene newtons.</summary>
    public Vector3 relativeForce;

    /// <summary>Torque in the body's frame, scene newton metres.</summary>
    public Vector3 relativeTorque;

    private Rigidbody? body;

    protected override void FixedStep()
    {
        if (body is not { Alive: true }) body = GetInParent<Rigidbody>();
        if (body == null || body.isKinematic) return;
        if (relativeForce != Vector3.Zero) body.AddRelativeForce(relativeForce);
        if (relativeTorque != Vector3.Zero) body.AddRelativeTorque(relativeTorque);
    }
}
