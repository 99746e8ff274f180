using System.Numerics;

namespace Zantrel.Engine.Vr;

/// <summary>
/// A tracked device's pose in the play space (the rig's own frame): metres, a rotation, how fast
/// it moves (metres a second) and turns (degrees a second about each axis), and whether the
/// tracking sees it at all.
/// </summary>
public record struct TrackedPose(Vector3 Position, Quaternion Rotation, Vector3 Velocity, Vector3 AngularVelocity, bool Valid)
{
    public static TrackedPose Lost => new(Vector3.Zero, Quaternion.Identity, Vector3.Zero, Vector3.Zero, false);
}
