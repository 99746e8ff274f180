namespace Zantrel.Engine.Physics.Wheels;

/// <summary>
/// The spring and damper between a wheel and its body. The spring is at its natural length with
/// the wheel hanging at full droop, so it holds a load of <c>spring × compression</c>; the
/// target position says where along the travel (0 full droop, 1 fully up) the designer wants
/// the wheel to sit at rest, and is what a vehicle reads when it sizes the travel.
/// </summary>
public sealed class SuspensionSpring
{
    /// <summary>Newtons of the scene per scene unit of compression.</summary>
    public float spring = 35000f;

    /// <summary>Newtons of the scene per scene unit a second of compression speed.</summary>
    public float damper = 4500f;

    /// <summary>0..1 along the travel.</summary>
    public float targetPosition = 0.5f;
}
