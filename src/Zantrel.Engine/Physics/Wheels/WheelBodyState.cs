using System.Numerics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Physics.Wheels;

/// <summary>
/// What the wheels of one body share within a physics step: the body's spin as it was before any
/// wheel pushed it. Each wheel's spring kicks the body's spin for a moment until the other springs
/// balance it; a wheel that read its tread speed from that passing spin would see slip that is not
/// there, and the sum of those false frictions creeps a parked car along.
/// </summary>
public sealed class WheelBodyState : Component
{
    private double step = double.NaN;
    private Vector3 spin;

    /// <summary>The body's angular velocity at the first wheel's turn this step.</summary>
    public Vector3 SpinAtStepStart(Rigidbody body)
    {
        double now = Runtime.Clock.FixedNow;
        if (now != step)
        {
            step = now;
            spin = body.AngularVelocity;
        }
        return spin;
    }
}
