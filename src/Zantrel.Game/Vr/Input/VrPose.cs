using System.Numerics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Vr;

namespace Zantrel.Game.Vr.Input;

/// <summary>
/// A tracked controller's pose on its hand object: which hand it is and how fast it moves. The
/// headset driver writes it each frame; without one it keeps its scene values.
/// </summary>
public sealed class VrPose : Component
{
    public VrInputSource inputSource = VrInputSource.Any;

    /// <summary>World units per second.</summary>
    public Vector3 velocity;

    /// <summary>Degrees per second about each world axis.</summary>
    public Vector3 angularVelocity;

    /// <summary>The device reports a pose: it is connected and seen by the tracking.</summary>
    public bool isValid;
}
