/*
 * Checks the two inverse-kinematics solvers by building small bone chains in code, solving once,
 * and measuring the world positions and rotations that come out. Leg makes a three-bone limb whose
 * offsets fix its reach at 0.9, and the limb tests hand it to LimbIK.Solve with a target, a knee
 * hint and a weight. The look-at test builds its own spine and head for LookAtIK.Solve. No frames
 * are run: the solvers write to the transforms, which are read back straight after.
 */
using System.Numerics;
using Zantrel.Engine.Animation;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Tests.Animation;

public sealed class IKTests
{
    /// <summary>A leg hanging straight down from a hip 1 m up: thigh and shin 0.45 m each, the foot at the ground.</summary>
    private static (Transform Thigh, Transform Shin, Transform Foot) Leg(SceneObject body)
    {
        var thigh = new SceneObject("UpperLeg.L").Transform;
        thigh.SetParent(body.Transform, keepWorldPose: false);
        thigh.LocalPosition = new Vector3(0, 1f, 0);
        // The half turn about z points the thigh's +y down, so the positive child offsets lead
        // downwards: the shin lands at y 0.55 and the foot at 0.1.
        thigh.LocalRotation = Quaternion.Euler(0, 0, 180);
        var shin = new SceneObject("LowerLeg.L").Transform;
        shin.SetParent(thigh, keepWorldPose: false);
        shin.LocalPosition = new Vector3(0, 0.45f, 0);
        var foot = new SceneObject("Foot.L").Transform;
        foot.SetParent(shin, keepWorldPose: false);
        foot.LocalPosition = new Vector3(0, 0.45f, 0);
        foot.LocalRotation = Quaternion.Euler(90, 0, 0);
        return (thigh, shin, foot);
    }

    /// <summary>
    /// The targets lie within the 0.9 reach of the hip at (0, 1, 0); the first, for example, is
    /// √(0.7² + 0.2²) ≈ 0.73 away.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.3f, 0.2f)]     // raised onto a step: the knee comes forward
    [InlineData(0.1f, 0.5f, -0.1f)]  // tucked up and back
    [InlineData(-0.1f, 0.2f, 0.3f)]  // reaching out in front
    public void A_reachable_target_is_met_with_the_knee_bent_towards_the_hint_and_the_foot_kept_level(float x, float y, float z)
    {
        using var run = new TestRun();
        var (thigh, shin, foot) = Leg(new SceneObject("Body"));
        // Taken before solving, because bending the thigh and shin would otherwise carry the
        // foot's world rotation along with them.
        var footTurn = foot.Rotation;
        var target = new Vector3(x, y, z);
        LimbIK.Solve(thigh, shin, foot, target, Vector3.UnitZ, 1f);
        Assert.True(Vector3.Distance(foot.Position, target) < 1e-3f, $"foot at {foot.Position}, target {target}");
        Vector3 hip = thigh.Position, knee = shin.Position;
        // The knee lies on the hint's side of the hip-to-foot line.
        Vector3 line = Vector3.Normalize(target - hip);
        Vector3 off = Vectors.ProjectOnPlane(knee - hip, line);
        Assert.True(Vector3.Dot(off, Vector3.UnitZ) > 0f, $"knee at {knee} bends away from the hint");
        Assert.Equal(0.45f, Vector3.Distance(hip, knee), 3);
        Assert.Equal(0.45f, Vector3.Distance(knee, foot.Position), 3);
        Assert.True(Rotations.AngleBetween(footTurn, foot.Rotation) < 0.01f);
    }

    [Fact]
    public void A_target_out_of_reach_straightens_the_limb_towards_it_and_half_weight_goes_half_way()
    {
        using var run = new TestRun();
        var (thigh, shin, foot) = Leg(new SceneObject("Body"));
        // The target is 3 away, so the limb can only point at it at nearly its full 0.9 length.
        LimbIK.Solve(thigh, shin, foot, new Vector3(0, 1f, 3f), Vector3.UnitZ, 1f);
        Vector3 dir = Vector3.Normalize(foot.Position - thigh.Position);
        Assert.True(Vector3.Dot(dir, Vector3.UnitZ) > 0.999f, $"leg points {dir}");
        Assert.True(Vector3.Distance(thigh.Position, foot.Position) > 0.89f);

        var (t2, s2, f2) = Leg(new SceneObject("Other"));
        var start = f2.Position;
        LimbIK.Solve(t2, s2, f2, new Vector3(0, 0.3f, 0.2f), Vector3.UnitZ, 0.5f);
        // The foot starts √(0.2² + 0.2²) ≈ 0.28 from the target and must have moved between 0.05
        // and 0.23: neither left behind nor arrived.
        Assert.InRange(Vector3.Distance(f2.Position, start), 0.05f, Vector3.Distance(start, new Vector3(0, 0.3f, 0.2f)) - 0.05f);
    }

    [Theory]
    [InlineData(30f, 30f)]
    [InlineData(-50f, -50f)]
    [InlineData(150f, 70f)]
    public void Look_at_turns_the_head_to_the_target_up_to_its_limit(float bearing, float turned)
    {
        using var run = new TestRun();
        var body = new SceneObject("Body");
        var spine = new SceneObject("Spine").Transform;
        spine.SetParent(body.Transform, false);
        spine.LocalPosition = new Vector3(0, 1f, 0);
        var head = new SceneObject("Head").Transform;
        head.SetParent(spine, false);
        head.LocalPosition = new Vector3(0, 0.6f, 0);
        var target = head.Position + Vector3.Transform(Vector3.UnitZ * 3f, Quaternion.Euler(0, bearing, 0));
        // Weights pair with bones by index, and the last argument caps the turn in degrees, so a
        // bearing of 150 ends at 70.
        LookAtIK.Solve([spine, head], [0.4f, 1f], Vector3.UnitZ, target, 1f, 70f);
        float yaw = Vectors.SignedAngle(Vector3.UnitZ, Vectors.ProjectOnPlane(head.Forward, Vector3.UnitY), Vector3.UnitY);
        Assert.Equal(turned, yaw, 1f);
        Assert.True(Vector3.Dot(head.Up, Vector3.UnitY) > 0.99f, "the head stays upright");
    }
}
