using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Zantrel.Engine.Physics;

/// <summary>
/// Pulls the two anchors back towards the distance they had when built, once they stray beyond
/// [<see cref="minDistance"/>, <see cref="maxDistance"/>] of it (scene units, 0 and 0 for an exact length).
/// </summary>
public sealed class SpringJoint : Joint
{
    /// <summary>Newtons per scene unit of stretch.</summary>
    public float spring = 10f;
    /// <summary>Newtons per scene unit per second.</summary>
    public float damper = 0.2f;
    /// <summary>How much nearer than the built distance the anchors may come before the spring pushes, scene units.</summary>
    public float minDistance;
    /// <summary>How much farther than the built distance the anchors may stray before the spring pulls, scene units.</summary>
    public float maxDistance;

    protected override int SettingsKey() => HashCode.Combine(base.SettingsKey(), spring, damper, minDistance, maxDistance);

    private protected override void Build(World world, RigidBody b1, RigidBody b2, JVector anchor1, JVector anchor2, JVector axis)
    {
        var limit = Add<DistanceLimit>(world, b1, b2, isLinear: true);
        float lo = -MathF.Abs(minDistance) * Units.Scale, hi = MathF.Abs(maxDistance) * Units.Scale;
        limit.Initialize(anchor1, anchor2, new LinearLimit(lo, hi));
        (limit.Softness, limit.Bias) = Spring(spring, damper);
    }
}
