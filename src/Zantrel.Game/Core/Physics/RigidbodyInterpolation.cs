namespace Zantrel.Game.Core.Physics;

/// <summary>How a body is placed between physics steps, as scenes write it. Bodies made here always interpolate.</summary>
public enum RigidbodyInterpolation
{
    None = 0,
    Interpolate = 1,
    Extrapolate = 2,
}

/// <summary>How a body's contacts are found, as scenes write it: every mode but discrete sweeps the body between steps.</summary>
public enum CollisionDetectionMode
{
    Discrete = 0,
    Continuous = 1,
    ContinuousDynamic = 2,
    ContinuousSpeculative = 3,
}
