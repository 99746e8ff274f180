using System.Numerics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Vr;

namespace Zantrel.Game.Tests.Vr;

/// <summary>Joint targets from wanted poses in the joint body's own frame.</summary>
public sealed class JointTargetTests
{
    private static ConfigurableJoint Joint(Vector3 axis, Vector3 secondary, Vector3 anchor)
    {
        var joint = new SceneObject("Holder").Add<ConfigurableJoint>();
        (joint.axis, joint.secondaryAxis, joint.anchor) = (axis, secondary, anchor);
        return joint;
    }

    public static TheoryData<Vector3, Vector3, Vector3, Vector3> Positions => new()
    {
        // axis, secondary axis, wanted position (the anchor is at (0.5, 0, -1)), target
        { Vector3.UnitX, Vector3.UnitY, new(0.5f, 0f, -1f), Vector3.Zero },
        { Vector3.UnitX, Vector3.UnitY, new(1.5f, 2f, 2f), new(1f, 2f, 3f) },
        // Along z with x as its second axis: right is z, forward y, up x.
        { Vector3.UnitZ, Vector3.UnitX, new(1.5f, 2f, 2f), new(3f, 1f, 2f) },
        // A second axis leaning on the first counts only for its square part.
        { Vector3.UnitX, new(1f, 1f, 0f), new(1.5f, 2f, 2f), new(1f, 2f, 3f) },
        // The axis's length scales the target along it.
        { new(2f, 0f, 0f), Vector3.UnitY, new(1.5f, 0f, -1f), new(2f, 0f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Positions))]
    public void A_wanted_position_becomes_its_offset_from_the_anchor_in_the_joints_axis_frame(Vector3 axis, Vector3 secondary, Vector3 wanted, Vector3 target)
    {
        using var run = new TestRun();
        var joint = Joint(axis, secondary, new Vector3(0.5f, 0f, -1f));
        joint.SetTargetPositionLocal(wanted);
        Assert.True(Vector3.Distance(target, joint.targetPosition) < 1e-5f, $"target {joint.targetPosition}, expected {target}");
    }

    [Fact]
    public void A_body_turned_to_the_joints_own_frame_needs_no_turn_and_any_other_turn_is_taken_from_there()
    {
        using var run = new TestRun();
        var joint = Joint(Vector3.UnitZ, Vector3.UnitX, Vector3.Zero);
        // Right z, forward y, up x: the frame's own rotation looks along y with x up.
        var frame = Quaternion.LookRotation(Vector3.UnitY, Vector3.UnitX);
        joint.SetTargetRotationLocal(frame);
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, joint.targetRotation)) > 0.99999f, $"{joint.targetRotation}");

        var turn = Quaternion.AngleAxis(30f, Vector3.UnitY);
        var target = joint.CalculateTargetRotationLocal(frame * turn);
        Assert.True(MathF.Abs(Quaternion.Dot(turn, target)) > 0.99999f, $"{target}");

        // With the joint's axes on the body's own, the target is the wanted rotation itself.
        var plain = Joint(Vector3.UnitX, Vector3.UnitY, Vector3.Zero);
        Assert.True(MathF.Abs(Quaternion.Dot(turn, plain.CalculateTargetRotationLocal(turn))) > 0.99999f);
    }
}
