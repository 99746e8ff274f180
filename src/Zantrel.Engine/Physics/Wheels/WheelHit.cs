using System.Numerics;

namespace Zantrel.Engine.Physics.Wheels;

/// <summary>Where and how a wheel touches the ground this step.</summary>
/// <param name="point">The contact point, world space.</param>
/// <param name="normal">The ground's normal there.</param>
/// <param name="forwardDir">The tread's rolling direction along the ground.</param>
/// <param name="sidewaysDir">Across the tread, along the ground.</param>
/// <param name="force">The suspension's push, scene newtons.</param>
/// <param name="forwardSlip">Tread speed minus ground speed along the tread, scene units a second.</param>
/// <param name="sidewaysSlip">The tread's sliding speed across itself.</param>
/// <param name="collider">What the wheel stands on.</param>
public readonly record struct WheelHit(Vector3 point, Vector3 normal, Vector3 forwardDir, Vector3 sidewaysDir, float force,
    float forwardSlip, float sidewaysSlip, Collider collider);
