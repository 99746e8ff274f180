using System.Numerics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Game.Core.Links;
using Zantrel.Game.Core.Parts;

namespace Zantrel.Game.Tools.Ejectors;

/// <summary>
/// Lets a gun's magazine drop out of its well when "OnEject" arrives: the magazine slides out with
/// gravity along its own slide and keeps falling, tumbling a little, once it is free. Turned so the
/// slide leads uphill, the magazine stays where it is.
/// </summary>
public sealed class MagazineEject : PartEjector
{
    /// <summary>Names the magazine by its path below the placeholder, so a copied gun finds its own.</summary>
    public MessageFilterWeakReference? magazineWeakRef;

    protected override Disassemble? Target() => magazineWeakRef?.Resolve()?.Get<Disassemble>();

    protected override Vector3 HoldPoint(Disassemble part) => part.Transform.Position + InsideSphere(0.01f);

    protected override Vector3 StartDirection => -Vector3.UnitY;

    protected override bool Accelerate(float dt)
    {
        float g = Vector3.Dot(Physics.Gravity, dragDirection);
        if (g < 0f) return false;
        dragVelocity += dragDirection * g * dt;
        return true;
    }

    protected override void Throw(Disassemble part, Rigidbody body)
    {
        body.Velocity = dragVelocity;
        body.AddTorque(Vector3.Cross(dragDirection, Physics.Gravity.Normalized()), ForceMode.Impulse);
    }

    private Vector3 InsideSphere(float radius)
    {
        var random = Runtime.Random;
        while (true)
        {
            var p = new Vector3(random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f);
            if (p.LengthSquared() <= 1f) return p * radius;
        }
    }
}
