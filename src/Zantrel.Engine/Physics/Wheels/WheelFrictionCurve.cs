namespace Zantrel.Engine.Physics.Wheels;

/// <summary>
/// How hard a tyre grips for how much it slips: the force rises from nothing to its peak at the
/// extremum, falls away to the asymptote as the tyre breaks loose, and stays there. Slip is the
/// speed at which the tread slides over the ground, scene units a second; values are friction
/// coefficients, multiplied by <see cref="stiffness"/> and then by the load on the wheel.
/// </summary>
public sealed class WheelFrictionCurve
{
    public float extremumSlip = 0.4f;
    public float extremumValue = 1f;
    public float asymptoteSlip = 0.8f;
    public float asymptoteValue = 0.5f;

    /// <summary>Scales the whole curve; 0 is ice.</summary>
    public float stiffness = 1f;

    /// <summary>The friction coefficient at a slip of either sign; the result has the slip's sign.</summary>
    public float Evaluate(float slip)
    {
        float s = MathF.Abs(slip);
        float value;
        if (s <= extremumSlip) value = extremumSlip > 0f ? extremumValue * s / extremumSlip : extremumValue;
        else if (s >= asymptoteSlip) value = asymptoteValue;
        else
        {
            // A smooth step from the peak down to the sliding value.
            float t = (s - extremumSlip) / (asymptoteSlip - extremumSlip);
            t = t * t * (3f - 2f * t);
            value = extremumValue + (asymptoteValue - extremumValue) * t;
        }
        return MathF.CopySign(value * stiffness, slip);
    }

    /// <summary>The most this curve can give, for the friction circle.</summary>
    public float Peak => MathF.Max(extremumValue, asymptoteValue) * stiffness;

    public WheelFrictionCurve Clone() => (WheelFrictionCurve)MemberwiseClone();
}
