using System.Numerics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Query = Zantrel.Engine.Physics.Physics;

namespace Zantrel.Engine.Tests.Physics;

public sealed class BasicsTests
{
    [Fact]
    public void A_box_dropped_on_the_floor_lands_on_it_and_sleeps()
    {
        using var run = new TestRun();
        Scene.StaticBox("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var box = Scene.Box("Box", new Vector3(0, 2, 0), new Vector3(0.5f, 0.5f, 0.5f));
        var listener = box.Object.Add<Listener>();
        run.Frames(300);
        Assert.InRange(box.Transform.Position.Y, 0.23f, 0.27f);
        Assert.True(box.IsSleeping);
        Assert.Equal(["enter Floor"], listener.heard);
        var contact = listener.collisions[0].contacts[0];
        Assert.True(contact.normal.Y > 0.9f, $"normal {contact.normal}");
        Assert.True(listener.collisions[0].relativeVelocity.Y > 1f, $"relative {listener.collisions[0].relativeVelocity}");
    }

    /// <summary>
    /// A body falling fast enough to pass a thin floor in one step lands on it, never under it, and
    /// the touch that follows tells the speed it came down at, so a hard fall sounds and breaks.
    /// </summary>
    [Theory]
    [InlineData(12f, 0.1f)]
    [InlineData(33f, 0.1f)]
    [InlineData(60f, 0.05f)]
    public void A_body_falling_fast_onto_a_thin_floor_lands_on_it_and_its_touch_tells_its_speed(float speed, float thickness)
    {
        using var run = new TestRun();
        Scene.StaticBox("Floor", new Vector3(0, -thickness / 2f, 0), new Vector3(10, thickness, 10));
        var box = Scene.Box("Box", new Vector3(0, 0.2f + speed * 0.015f, 0), new Vector3(0.3f, 0.3f, 0.3f));
        var listener = box.Object.Add<Listener>();
        box.useGravity = false;
        box.Velocity = new Vector3(0, -speed, 0);
        run.Frames(2);
        box.useGravity = true;
        float lowest = float.MaxValue;
        for (int i = 0; i < 60; i++)
        {
            run.Frames(1);
            lowest = MathF.Min(lowest, box.Transform.Position.Y);
        }
        Assert.InRange(box.Transform.Position.Y, 0.13f, 0.17f);
        Assert.True(lowest > -thickness, $"it went through, down to {lowest}");
        Assert.NotEmpty(listener.collisions);
        float told = listener.collisions[0].relativeVelocity.Y;
        Assert.True(told > 0.8f * speed, $"the touch told {told} for a fall at {speed}");
    }

    /// <summary>
    /// A body dropped fast onto a thick floor, slowed by the solver within the step in which it
    /// went into it and put back, tells its touch at the speed it came down at; the wall it never
    /// reached tells nothing.
    /// </summary>
    [Theory]
    [InlineData(10f)]
    [InlineData(14f)]
    [InlineData(19f)]
    [InlineData(37f)]
    public void A_body_slowed_as_it_strikes_a_floor_tells_the_speed_it_struck_at(float speed)
    {
        using var run = new TestRun();
        Scene.StaticBox("Floor", new Vector3(0, -1f, 0), new Vector3(10, 2f, 10));
        Scene.StaticBox("Wall", new Vector3(3f, 1f, 0), new Vector3(0.2f, 2f, 2f));
        var box = Scene.Box("Box", new Vector3(0, 0.2f + speed * 0.03f, 0), new Vector3(0.4f, 0.2f, 0.6f));
        box.Transform.Rotation = Quaternion.Euler(8f, 20f, 5f);
        var listener = box.Object.Add<Listener>();
        box.useGravity = false;
        box.Velocity = new Vector3(0, -speed, 0);
        run.Frames(2);
        box.useGravity = true;
        run.Frames(60);
        Assert.NotEmpty(listener.collisions);
        Assert.All(listener.collisions, c => Assert.Equal("Floor", c.collider.Object.Name));
        float told = listener.collisions.Max(c => c.relativeVelocity.Length());
        Assert.True(told > 0.8f * speed, $"the touches told at most {told} for a fall at {speed}");
    }

    [Fact]
    public void A_ray_from_inside_a_collider_misses_it_and_hits_the_next()
    {
        using var run = new TestRun();
        Scene.StaticBox("Outer", Vector3.Zero, Vector3.One);
        Scene.StaticBox("Wall", new Vector3(0, 0, 3), Vector3.One);
        Assert.True(Query.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("Wall", hit.gameObject.Name);
        Assert.Equal(2.5f, hit.distance, 3);
        Assert.Equal(-1f, hit.normal.Z, 3);
        Assert.False(Query.Raycast(Vector3.Zero, -Vector3.UnitZ, out _));
    }

    /// <summary>A push off the middle given before the body's first step turns it by its real inertia, as it would a step later.</summary>
    [Fact]
    public void A_push_off_the_middle_of_a_body_not_yet_stepped_turns_it_as_it_would_one_already_in_the_world()
    {
        using var run = new TestRun();
        run.Runtime.Physics.Gravity = Vector3.Zero;
        var early = Scene.Box("Early", new Vector3(-5, 0, 0), new Vector3(4, 0.5f, 0.5f), mass: 10f);
        var later = Scene.Box("Later", new Vector3(5, 0, 0), new Vector3(4, 0.5f, 0.5f), mass: 10f);
        early.AddForceAtPosition(new Vector3(0, 0, 50), new Vector3(-3, 0, 0), ForceMode.Impulse);
        run.Frames(1, 0.02);
        later.AddForceAtPosition(new Vector3(0, 0, 50), new Vector3(7, 0, 0), ForceMode.Impulse);
        run.Frames(1, 0.02);
        Assert.True(float.IsFinite(early.AngularVelocity.Length()) && early.AngularVelocity.Y < -1f, $"spin {early.AngularVelocity}");
        Assert.Equal(later.AngularVelocity.Y, early.AngularVelocity.Y, 1);
        Assert.Equal(later.Velocity.Z, early.Velocity.Z, 2);
    }
}
