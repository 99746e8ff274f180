/*
 * Checks how a Momentum wheel measures its speed from the angles it is sent and how it spends that
 * speed once let go. The coasting and crash tests share Spun, which sends a drag start, thirty
 * rising angles one frame apart and a drag stop, then hands over a wheel already in motion. The
 * last two tests send angles themselves, so the frames they run between messages set the time each
 * speed is measured over.
 */
using System.Numerics;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Switches;
using static Zantrel.Game.Tests.Links.LinkScene;

namespace Zantrel.Game.Tests.Links;

public sealed class MomentumTests
{
    /// <summary>A wheel on a hinge about z with a flywheel, turned by hand at <paramref name="speed"/> for half a second.</summary>
    private static (Momentum Wheel, Ear Ear) Spun(TestRun run, float from, float speed, float drag = 90f)
    {
        var ear = Ear.Make();
        var o = new SceneObject("Wheel");
        var part = o.Add<Disassemble>();
        (part.rotationDirection, part.rotationAngle, part.disassembleOnExceedConstraint) = (Vector3.UnitZ, 10000f, false);
        var wheel = o.Add<Momentum>();
        (wheel.drag, wheel.momentumSoundClip, wheel.listeners) = (drag, new AudioClip("hum", 48000, 1, new float[48000]), [ear.Object]);
        run.Frames(1);
        o.Send("OnDragStart");
        // The angle follows the run's clock from here, so its slope is the wanted speed. The first
        // angle sent is from itself and the last, 29 frames on, is 200 + 180 * 29/60 = 287 in the
        // coasting test.
        double start = run.Runtime.Clock.Now;
        for (int i = 0; i < 30; i++)
        {
            o.Send("OnLinkedRotation", from + speed * (float)(run.Runtime.Clock.Now - start));
            run.Frames(1);
        }
        Assert.Empty(ear.rotations); // held, it does not turn by itself
        o.Send("OnDragStop");
        return (wheel, ear);
    }

    [Fact]
    public void Released_while_turning_it_coasts_down_by_its_drag_and_falls_silent()
    {
        using var run = new TestRun();
        var (wheel, ear) = Spun(run, 200f, 180f);
        float released = wheel.Angle;
        Assert.Equal(180f, wheel.Velocity, 1);
        Assert.True(wheel.Sound!.IsPlaying);

        // A drag of 90 takes 90 degrees a second off the speed every second: 180 falls to 90 after
        // 60 frames and to zero after 120, so 130 frames end past the stop. The way covered is 180
        // * 180 / (2 * 90) = 180 degrees.
        run.Frames(60);
        Assert.InRange(wheel.Velocity, 85f, 95f);
        Assert.InRange(wheel.Sound.pitch, 0.65f, 0.75f);
        run.Frames(70);
        Assert.Equal(0f, wheel.Velocity);
        Assert.False(wheel.Sound.IsPlaying);
        Assert.InRange(wheel.Angle - released, 177f, 183f);

        // The angle runs on past a full turn without wrapping, and the part keeps it for the next drag.
        Assert.True(ear.rotations.Zip(ear.rotations.Skip(1)).All(p => p.Second > p.First), "the angle rises every frame");
        Assert.Equal(wheel.Angle, ear.rotations[^1]);
        Assert.True(wheel.Angle > 360f);
        Assert.Equal(wheel.Angle, wheel.Get<Disassemble>()!.GetDistanceRotated());
        // The pose holds the turn made since the release, and DeltaAngle wraps the difference, so
        // 180 and -180 count as equal.
        Assert.Equal(0f, Scalar.DeltaAngle(wheel.Angle - released, TurnAbout(wheel.Transform.LocalRotation, Vector3.UnitZ)), 1);
    }

    [Fact]
    public void A_crash_stops_it_dead()
    {
        using var run = new TestRun();
        var (wheel, ear) = Spun(run, 0f, 120f);
        run.Frames(10);
        wheel.Object.Send("OnLinkedCrash", run.Runtime.Scenes.Active.Roots[0]);
        // Count and pose are taken after the crash, when the wheel would otherwise still have had
        // about 120 - 90 * 10/60 = 105 degrees a second to coast with.
        int sent = ear.rotations.Count;
        var pose = wheel.Transform.LocalRotation;
        run.Frames(10);
        Assert.Equal(0f, wheel.Velocity);
        Assert.False(wheel.Sound!.IsPlaying);
        Assert.Equal(sent, ear.rotations.Count);
        Assert.Equal(pose, wheel.Transform.LocalRotation);
    }

    [Fact]
    public void Two_angles_in_the_same_instant_keep_the_speed_finite_and_the_next_is_measured_from_the_later()
    {
        using var run = new TestRun();
        var o = new SceneObject("Wheel");
        var wheel = o.Add<Momentum>();
        run.Frames(1);
        o.Send("OnLinkedRotation", 0f);
        run.Frames(1);
        o.Send("OnLinkedRotation", 10f);
        float measured = wheel.Velocity;
        o.Send("OnLinkedRotation", 20f);
        Assert.Equal(measured, wheel.Velocity);
        // From 20 to 30 in one frame is the same 10 degrees as from 0 to 10, hence the same speed.
        // Measured from the 10 instead, it would come out doubled.
        run.Frames(1);
        o.Send("OnLinkedRotation", 30f);
        Assert.Equal(measured, wheel.Velocity, 2);
        Assert.True(float.IsFinite(o.Transform.LocalRotation.W));
    }

    [Fact]
    public void A_turn_too_fast_to_measure_is_not_taken_and_the_wheel_keeps_a_pose()
    {
        using var run = new TestRun();
        var o = new SceneObject("Wheel");
        var part = o.Add<Disassemble>();
        part.rotationDirection = Vector3.UnitZ;
        var wheel = o.Add<Momentum>();
        run.Frames(1);
        o.Send("OnLinkedRotation", 0f);
        run.Frames(1);
        o.Send("OnLinkedRotation", 30f);
        float measured = wheel.Velocity;
        Assert.True(measured > 0f);
        // The difference of these two overflows: no finite speed stands behind it.
        o.Send("OnLinkedRotation", -3e38f);
        // The large negative angle came in the same instant as the 30, so it leaves the speed
        // alone and becomes the base for the next one.
        run.Frames(1);
        o.Send("OnLinkedRotation", 3e38f);
        Assert.Equal(measured, wheel.Velocity);
        run.Frames(3);
        var q = o.Transform.LocalRotation;
        Assert.True(float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W), $"pose {q}");
    }
}
