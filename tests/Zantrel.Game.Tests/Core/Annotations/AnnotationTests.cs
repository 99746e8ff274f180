/*
 * Covers two small pieces of the annotations code: the attribute that holds a number to a least
 * value, and the component that computes the pose of a chain's last bone and shows it with a
 * marker and a line. The attribute is called directly, while the bone check needs a scene and one
 * frame to do its work.
 */
using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Core.Annotations;
using static Zantrel.Game.Tests.Links.LinkScene;

namespace Zantrel.Game.Tests.Core.Annotations;

public sealed class AnnotationTests
{
    [Theory]
    [InlineData(0.5f, 0.2f, 0.5f)]
    [InlineData(0.5f, 3f, 3f)]
    [InlineData(-1f, -4f, -1f)]
    public void A_least_value_raises_what_lies_below_it(float min, float value, float expected) =>
        Assert.Equal(expected, new MinAttribute(min).GetValue(value));

    /// <summary>
    /// The comparison happens before the cut, so the result can lie below the minimum: 1 is raised
    /// to 2.7 and becomes 2. Cutting goes towards zero, so -3 is raised to -1.5 and becomes -1, not
    /// -2.
    /// </summary>
    [Theory]
    [InlineData(2.7f, 1, 2)]
    [InlineData(2.7f, 5, 5)]
    [InlineData(-1.5f, -3, -1)]
    public void A_least_value_for_whole_numbers_is_compared_as_a_float_and_cut_towards_zero(float min, int value, int expected) =>
        Assert.Equal(expected, new MinAttribute(min).GetValue(value));

    [Fact]
    public void The_bone_check_puts_its_marker_where_the_last_bone_really_is()
    {
        using var run = new TestRun();
        var root = new SceneObject("Rig");
        root.Transform.SetPositionAndRotation(new Vector3(1, 2, 3), Quaternion.Euler(0, 30, 0));
        root.Transform.LocalScale = new Vector3(2f);
        Transform parent = root.Transform;
        var bones = new List<Transform?>();
        for (int i = 0; i < 3; i++)
        {
            // Each bone hangs from the one before with its own offset and turn, so multiplying the
            // chain in the wrong order would put the marker somewhere else.
            var bone = SceneObject.Create($"Bone {i}", parent, new Vector3(0, 0.5f, 0.1f * i)).Transform;
            bone.LocalRotation = Quaternion.Euler(10 * i, 20, 5);
            bones.Add(bone);
            parent = bone;
        }
        var marker = new SceneObject("Marker");
        var line = marker.Add<LineRenderer>();
        var check = root.Add<TestGlobalBone>();
        (check.bones, check.lastBoneCalc) = ([.. bones], marker);
        run.Frames(1);

        var last = bones[^1]!;
        // The bone's own pose includes the rig's scale; the hand computation has unit-scale bones but the scaled parent.
        AssertNear(last.Position, marker.Transform.Position);
        AssertNear(last.Position, line.positions[0]);
        // The line starts at the bone, so the difference of its two points is a direction: the
        // bone's X axis carried into the world.
        AssertNear(last.TransformVector(Vector3.UnitX), line.positions[1] - line.positions[0]);
    }
}
