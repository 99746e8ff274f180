using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Zantrel.Engine.Physics;

/// <summary>Holds two bodies together rigidly, as they were when it was built.</summary>
public sealed class FixedJoint : Joint
{
    private protected override void Build(World world, RigidBody b1, RigidBody b2, JVector anchor1, JVector anchor2, JVector axis)
    {
        var weld = new WeldJoint(world, b1, b2, anchor1);
        // A soft weld droops under load.
        weld.BallSocket.Softness = 0f;
        weld.FixedAngle.Softness = 0f;
        Adopt(weld, [weld.BallSocket], [weld.FixedAngle]);
    }
}
