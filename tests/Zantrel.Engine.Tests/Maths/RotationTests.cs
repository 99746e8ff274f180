using System.Numerics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Tests.Maths;

/// <summary>Euler angles, the zero cases of directions, and the order in which matrices and transforms compose.</summary>
public sealed class RotationTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    private static void SameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(Quaternion.AngleBetween(expected, actual) < 0.05f, $"expected {expected}, got {actual}");

    [Fact]
    public void Euler_angles_turn_about_z_then_x_then_y()
    {
        var v = new Vector3(0.3f, -1.2f, 2f);
        var byHand = Quaternion.AngleAxis(40, Vector3.UnitY).Rotate(Quaternion.AngleAxis(30, Vector3.UnitX).Rotate(Quaternion.AngleAxis(50, Vector3.UnitZ).Rotate(v)));
        Near(byHand, Quaternion.Euler(30, 40, 50).Rotate(v));
    }

    [Theory]
    // Left-handed, y up: a quarter turn about y takes forward to the right, about x takes forward down, about z takes right to up.
    [InlineData(0, 90, 0, 0, 0, 1, 1, 0, 0)]
    [InlineData(90, 0, 0, 0, 0, 1, 0, -1, 0)]
    [InlineData(0, 0, 90, 1, 0, 0, 0, 1, 0)]
    public void A_quarter_turn_goes_the_left_handed_way(float x, float y, float z, float vx, float vy, float vz, float ex, float ey, float ez) =>
        Near(new Vector3(ex, ey, ez), Quaternion.Euler(x, y, z).Rotate(new Vector3(vx, vy, vz)));

    [Theory]
    [InlineData(10, 20, 30, 10, 20, 30)]
    [InlineData(-30, 370, -90, 330, 10, 270)]
    [InlineData(0, -0.00001f, 0, 0, 0, 0)] // a hair below a full turn reads as 0, not 360
    [InlineData(80, 200, 300, 80, 200, 300)]
    [InlineData(100, 0, 0, 80, 180, 180)] // past straight down, x folds back and y and z turn half round
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        var back = Quaternion.Euler(x, y, z).ToEuler();
        Near(new Vector3(ex, ey, ez), back, 2e-3f);
        SameRotation(Quaternion.Euler(x, y, z), Quaternion.Euler(back));
    }

    [Fact]
    public void Reading_back_keeps_the_rotation_for_any_angles_including_gimbal_lock()
    {
        var random = new Random(4);
        for (int i = 0; i < 500; i++)
        {
            var angles = new Vector3(random.NextSingle() * 720 - 360, random.NextSingle() * 720 - 360, random.NextSingle() * 720 - 360);
            if (i % 10 == 0) angles.X = i % 20 == 0 ? 90 : -90;
            var q = Quaternion.Euler(angles);
            var back = q.ToEuler();
            Assert.All([back.X, back.Y, back.Z], a => Assert.InRange(a, 0f, 359.9999f));
            SameRotation(q, Quaternion.Euler(back));
        }
    }

    [Fact]
    public void Zero_and_degenerate_directions_give_zero_or_no_turn_never_nan()
    {
        Assert.Equal(Vector3.Zero, Vector3.Zero.Normalized());
        Assert.Equal(Vector3.Zero, new Vector3(1e-12f, 0, 0).Normalized());
        Assert.Equal(Vector2.Zero, Vector2.Zero.Normalized());
        Near(Vector3.UnitY, new Vector3(0, 1e-3f, 0).Normalized());
        Assert.Equal(Quaternion.Identity, Quaternion.AngleAxis(45, Vector3.Zero));
        Assert.Equal(Quaternion.Identity, Quaternion.LookRotation(Vector3.Zero));
        Assert.Equal(Quaternion.Identity, Quaternion.FromToRotation(Vector3.Zero, Vector3.UnitX));
        Assert.Equal(0f, Vector3.AngleBetween(Vector3.Zero, Vector3.UnitX));
        Assert.Equal(Vector3.Zero, Vector3.Project(Vector3.One, Vector3.Zero));
        Assert.Equal(Vector3.One, Vector3.ProjectOnPlane(Vector3.One, Vector3.Zero));
        Assert.True(Vector3.Slerp(Vector3.Zero, Vector3.UnitX, 0.5f).IsFinite());
    }

    [Theory]
    [InlineData(0, 0, 1, 0, 1, 0)] // straight up: up is parallel to forward
    [InlineData(0, -1, 0, 0, 1, 0)]
    [InlineData(1, 2, 3, 0, 1, 0)]
    public void Look_rotation_points_forward_along_the_direction(float fx, float fy, float fz, float ux, float uy, float uz)
    {
        var forward = new Vector3(fx, fy, fz);
        var q = Quaternion.LookRotation(forward, new Vector3(ux, uy, uz));
        Assert.True(q.IsFinite());
        Near(forward.Normalized(), q.Rotate(Vector3.UnitZ));
    }

    [Theory]
    [InlineData(1, 0, 0, 0, 1, 0)]
    [InlineData(1, 0, 0, -1, 0, 0)] // opposite: any half turn will do, but it must be one
    [InlineData(0, 0, 2, 0, 0, -5)]
    public void From_to_turns_one_direction_onto_the_other(float ax, float ay, float az, float bx, float by, float bz)
    {
        var a = new Vector3(ax, ay, az);
        var b = new Vector3(bx, by, bz);
        Near(b.Normalized(), Quaternion.FromToRotation(a, b).Rotate(a.Normalized()));
    }

    [Fact]
    public void Matrices_apply_left_to_right_and_a_transform_scales_then_turns_then_moves()
    {
        var scale = Matrix4x4.CreateScale(2);
        var move = Matrix4x4.CreateTranslation(10, 0, 0);
        // Scale, then move: written scale * move.
        Near(new Vector3(12, 0, 0), Vector3.Transform(Vector3.UnitX, scale * move));
        Near(new Vector3(22, 0, 0), Vector3.Transform(Vector3.UnitX, move * scale));

        using var run = new TestRun();
        var parent = new SceneObject("Parent").Transform;
        parent.LocalPosition = new Vector3(0, 5, 0);
        parent.LocalRotation = Quaternion.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = SceneObject.Create("Child", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);
        child.LocalRotation = Quaternion.Euler(90, 0, 0);
        // The child's forward offset is doubled, turned to the right, then lifted.
        Near(new Vector3(2, 5, 0), child.Position);
        Near(child.Position, parent.TransformPoint(child.LocalPosition));
        // The child's own forward: down by its own turn, then the parent's turn leaves down as down.
        Near(-Vector3.UnitY, child.Rotation.Rotate(Vector3.UnitZ));
        Near(new Vector3(0.5f, 0.25f, -3), child.InverseTransformPoint(child.TransformPoint(new Vector3(0.5f, 0.25f, -3))));
        Near(child.TransformPoint(Vector3.UnitX), Vector3.Transform(Vector3.UnitX, child.LocalToWorld));
    }
}
