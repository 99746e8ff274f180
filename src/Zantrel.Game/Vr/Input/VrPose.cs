using System.Numerics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Vr;

namespace Zantrel.Game.Vr.Input;

/// <summary>
/// A tracked controller's pose on its hand object: which hand it is and how fast it moves. The
/// headset layer writes it each frame, its speeds carried from the play space into the world;
/// without a headset it keeps its scene values.
/// </summary>
public sealed class VrPose : Component
{
    public VrInputSource inputSource = VrInputSource.Any;

    /// <summary>World units per second.</summary>
    [State] public Vector3 velocity;

    /// <summary>Degrees per second about each world axis.</summary>
    [State] public Vector3 angularVelocity;

    /// <summary>The device reports a pose: it is connected and seen by the tracking.</summary>
    [State] public bool isValid;

    protected override void Update()
    {
        var vr = Runtime.Vr;
        if (!vr.On || inputSource == VrInputSource.Any) return;
        var pose = vr.Hand(inputSource).Pose;
        isValid = pose.Valid;
        var space = vr.Rig is { Alive: true } rig ? rig.Transform : null;
        velocity = space?.TransformVector(pose.Velocity) ?? pose.Velocity;
        angularVelocity = space != null ? Vector3.Transform(pose.AngularVelocity, space.Rotation) : pose.AngularVelocity;
    }
}
