/*
 * Checks a follower that turns linked values into translation, rotation or scale, and passes its
 * own motion on to listeners. It is driven either by dragging a real slide or hinge, or by sending
 * it messages directly. In the relative modes the first value is only a reference and later
 * changes are applied from there, so the tests send a starting value before the one that counts.
 * The absolute modes ease towards the value over frames at a set rate. Poses are read from the
 * transform, reports from an ear.
 */
using System.Numerics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Core.Links;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Tests.Parts;
using static Zantrel.Game.Tests.Links.LinkScene;

namespace Zantrel.Game.Tests.Links;

public sealed class LinkedMovementTests
{
    /// <summary>
    /// Away from the origin, so a follower that set its position instead of adding to its start
    /// would be noticed.
    /// </summary>
    private static readonly Vector3 Home = new(5, 0, 0);

    public enum Driver { Slide, Hinge }

    /// <summary>
    /// Columns after the mode are the translation, rotation and scale per unit of linked value,
    /// then the expected shift, turn about z and final scale. The slide ends at 0.5, so 2 gives a
    /// shift of 1, 100 gives 50 degrees and a scale of 1 gives 1.5. The hinge ends at 75 degrees,
    /// so 2 gives 150 and 0.01 gives 0.75. Rows whose mode does not match the driver expect no
    /// change.
    /// </summary>
    public static TheoryData<Driver, LinkedMovementMode, Vector3, Vector3, Vector3, Vector3, float, Vector3> Modes => new()
    {
        // The slide is taken hold of at 0, which the follower hears as its reference, and pulled to 0.2 and then 0.5.
        { Driver.Slide, LinkedMovementMode.Translation, new(0, 0, 2), default, default, new(0, 0, 1f), 0f, Vector3.One },
        { Driver.Slide, LinkedMovementMode.AbsoluteTranslation, new(0, 0, 2), default, default, new(0, 0, 1f), 0f, Vector3.One },
        { Driver.Slide, LinkedMovementMode.Translation, default, new(0, 0, 100), default, default, 50f, Vector3.One },
        { Driver.Slide, LinkedMovementMode.Translation, default, default, new(1, 0, 0), default, 0f, new(1.5f, 1, 1) },
        { Driver.Slide, LinkedMovementMode.Rotation, new(0, 0, 2), new(0, 0, 2), default, default, 0f, Vector3.One },
        // The knob is taken hold of at 0 degrees (the reference) and turned to 30 and then 75.
        { Driver.Hinge, LinkedMovementMode.Rotation, default, new(0, 0, 2), default, default, 150f, Vector3.One },
        { Driver.Hinge, LinkedMovementMode.AbsoluteRotation, default, new(0, 0, 2), default, default, 150f, Vector3.One },
        { Driver.Hinge, LinkedMovementMode.Rotation, new(0, 0.01f, 0), default, default, new(0, 0.75f, 0), 0f, Vector3.One },
        { Driver.Hinge, LinkedMovementMode.Translation, new(0, 0, 1), new(0, 0, 2), default, default, 0f, Vector3.One },
        { Driver.Hinge, LinkedMovementMode.FreeRotation, new(0, 0, 1), new(0, 0, 2), default, default, 0f, Vector3.One },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void A_dragged_part_drives_a_follower_as_its_mode_says(Driver driver, LinkedMovementMode mode, Vector3 translation,
        Vector3 rotation, Vector3 scale, Vector3 moved, float turned, Vector3 scaled)
    {
        using var run = new TestRun();
        var follower = new SceneObject("Follower").Add<LinkedMovement>();
        follower.Transform.Position = Home;
        follower.linkedMovementMode = mode;
        follower.linkedTranslationDirection = translation;
        follower.linkedRotationDirection = rotation;
        follower.linkedScaleDirection = scale;

        if (driver == Driver.Slide)
        {
            var handle = PartScene.Slide("Handle", null, Vector3.Zero, 1f);
            handle.listeners = [follower.Object];
            run.Frames(1);
            // The slide is gripped a little off its axis. The drag points keep that offset, so
            // only their y counts as travel.
            var grab = new Vector3(0.05f, 0, 0);
            Assert.True(handle.StartDrag(grab, true));
            foreach (float y in new[] { 0f, 0.2f, 0.5f }) handle.DoDrag(grab + new Vector3(0, y, 0), true);
        }
        else
        {
            var knob = PartScene.Part("Knob", null, Vector3.Zero);
            knob.rotationDirection = Vector3.UnitY;
            knob.rotationAngle = 180f;
            knob.disassembleOnExceedConstraint = false;
            knob.listeners = [follower.Object];
            run.Frames(1);
            Assert.True(knob.StartDrag(At(0), true));
            foreach (float a in new[] { 0f, 30f, 75f }) knob.DoDrag(At(a), true);
        }

        AssertNear(Home + moved, follower.Transform.Position);
        // TurnAbout answers between -180 and 180, so the turns in the table have to stay within
        // that range to compare equal.
        Assert.Equal(turned, TurnAbout(follower.Transform.LocalRotation, Vector3.UnitZ), 2);
        AssertNear(scaled, follower.Transform.LocalScale);
    }

    /// <summary>A follower with a part of its own, on a hinge about its local z, that tells an ear.</summary>
    private static (LinkedMovement Follower, Ear Ear) Gear(TestRun run, Action<LinkedMovement> setUp)
    {
        var ear = Ear.Make();
        var o = new SceneObject("Gear");
        // With a part of its own, the follower reports the angle it has accumulated instead of the
        // one it was sent.
        o.Add<Disassemble>();
        var gear = o.Add<LinkedMovement>();
        // Two degrees for each linked degree, which keeps sent and reported angles apart. The
        // setUp below may still replace it before the first frame.
        gear.linkedRotationDirection = new Vector3(0, 0, 2);
        gear.listeners = [ear.Object];
        setUp(gear);
        run.Frames(1);
        return (gear, ear);
    }

    /// <summary>
    /// With a threshold of 15 the change of 10 is held back, then 25 is applied at once as 50. In
    /// the third row the change since 0 never reaches 15, so nothing moves. With a delay of 5, the
    /// 3 is held back and the 6 gets past it; the gear ends at 8 * 2 = 16, but the only report is
    /// 4, the last step from 6 to 8 doubled.
    /// </summary>
    public static TheoryData<string, float, float, float[], float[], float> Collecting => new()
    {
        // name, threshold, delay, angles sent, angles reported, final turn in degrees
        { "each change", 0f, 0f, [0, 10, 25], [20, 50], 50f },
        { "threshold", 15f, 0f, [0, 10, 25], [50], 50f },
        { "threshold never passed", 15f, 0f, [0, 5, 10, 7], [], 0f },
        { "one-time delay", 0f, 5f, [0, 3, 6, 8], [4], 16f },
    };

    [Theory]
    [MemberData(nameof(Collecting))]
    public void Changes_are_collected_and_the_part_passes_its_own_accumulated_angle_on(string name, float threshold, float delay,
        float[] sent, float[] reported, float turned)
    {
        using var run = new TestRun();
        var (gear, ear) = Gear(run, g =>
        {
            g.rotateThreshold = threshold;
            g.rotateDelay = delay;
        });
        // No frames run between the values: in this mode the follower turns and reports as the
        // message arrives.
        foreach (float a in sent) gear.Object.Send("OnLinkedRotation", a);
        Assert.True(reported.SequenceEqual(ear.rotations), $"{name}: reported {string.Join(", ", ear.rotations)}");
        Assert.Equal(turned, TurnAbout(gear.Transform.LocalRotation, Vector3.UnitZ), 3);
    }

    [Fact]
    public void A_dead_zone_ignores_small_values_and_the_next_one_moves_from_the_last_applied()
    {
        using var run = new TestRun();
        // Values closer to 0 than 3 are dropped. Here 5 is the reference, -2 is ignored, and 8
        // moves by (8 - 5) * 2 = 6. Had -2 been taken, there would have been reports of -14 and
        // then 6.
        var (gear, ear) = Gear(run, g => g.angleOffset = 3f);
        foreach (float a in new[] { 5f, -2f, 8f }) gear.Object.Send("OnLinkedRotation", a);
        Assert.Equal([6f], ear.rotations);
        Assert.Equal(8f, gear.PrevAngle);
    }

    [Fact]
    public void Absolute_translation_eases_to_a_jump_of_the_linked_value_and_reports_every_frame()
    {
        using var run = new TestRun();
        var ear = Ear.Make();
        var o = new SceneObject("Piston");
        o.Add<Disassemble>();
        var piston = o.Add<LinkedMovement>();
        piston.linkedMovementMode = LinkedMovementMode.AbsoluteTranslation;
        piston.linkedTranslationDirection = Vector3.UnitY;
        piston.absoluteTranslateRate = 2f;
        piston.listeners = [ear.Object];
        run.Frames(1);
        o.Send("OnLinkedMovement", 0f);
        // The jump is covered at 2 units per second: about 0.5 after 15 frames and 1 after 30.
        o.Send("OnLinkedMovement", 1f);

        run.Frames(15); // a quarter of a second
        Assert.InRange(o.Transform.Position.Y, 0.45f, 0.55f);
        run.Frames(20);
        Assert.Equal(1f, o.Transform.Position.Y, 5);
        // 35 frames have run but only about 30 reports arrive, so reporting ends when the piston
        // gets there.
        Assert.InRange(ear.movements.Count, 29, 32);
        Assert.True(ear.movements.Zip(ear.movements.Skip(1)).All(p => p.Second > p.First), "the travel rises every frame");
        Assert.Equal(1f, ear.movements[^1], 5);
    }

    [Fact]
    public void Absolute_rotation_eases_the_short_way_round_and_lands_on_the_value_itself()
    {
        using var run = new TestRun();
        var o = new SceneObject("Dial");
        var dial = o.Add<LinkedMovement>();
        dial.linkedMovementMode = LinkedMovementMode.AbsoluteRotation;
        dial.linkedRotationDirection = Vector3.UnitZ;
        // At 60 degrees per second the short way of 20 degrees takes about 20 frames, while 340
        // the other way would need 340 and could not finish in the 30 run here.
        dial.absoluteRotateRate = 60f;
        run.Frames(1);
        o.Send("OnLinkedRotation", 10f);
        o.Send("OnLinkedRotation", 350f);
        run.Frames(30);
        // The value is kept as it was sent, although the pose it leads to reads as -10.
        Assert.Equal(350f, dial.PrevAngle);
        // 20 degrees back, not 340 forwards.
        Assert.Equal(-10f, TurnAbout(o.Transform.LocalRotation, Vector3.UnitZ), 3);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 20f)]
    public void A_follower_whose_part_is_off_stops_unless_told_to_keep_moving(bool moveWhenDisassembled, float turned)
    {
        using var run = new TestRun();
        var (gear, _) = Gear(run, g => g.moveWhenDisassembled = moveWhenDisassembled);
        // The reference goes in while the part is still on. Without it, the 10 would itself become
        // the reference and both rows would end at 0.
        gear.Object.Send("OnLinkedRotation", 0f);
        gear.Get<Disassemble>()!.disassembleState = DisassembleState.Disassembled;
        gear.Object.Send("OnLinkedRotation", 10f);
        Assert.Equal(turned, TurnAbout(gear.Transform.LocalRotation, Vector3.UnitZ), 3);
    }

    [Fact]
    public void A_value_that_is_not_a_number_moves_nothing_and_later_values_still_follow()
    {
        using var run = new TestRun();
        var (gear, ear) = Gear(run, _ => { });
        // The bad values sit between good ones because changes are measured from the last value:
        // had NaN been kept, the step to 10 would be NaN as well. Skipping them leaves steps of 10
        // and 10, reported as 20 and 40.
        foreach (float a in new[] { 0f, float.NaN, 10f, float.PositiveInfinity, 20f }) gear.Object.Send("OnLinkedRotation", a);
        Assert.Equal([20f, 40f], ear.rotations);
        Assert.Equal(40f, TurnAbout(gear.Transform.LocalRotation, Vector3.UnitZ), 3);
    }

    [Fact]
    public void A_rotation_parent_swings_the_follower_around_it_and_tells_nobody()
    {
        using var run = new TestRun();
        var pivot = new SceneObject("Pivot");
        pivot.Transform.Position = new Vector3(1, 0, 0);
        var (door, ear) = Gear(run, g =>
        {
            // A linked value of 1 is a quarter turn about y. The door stands at (-1, 0, 0) from
            // the pivot, which the turn carries to (0, 0, 1), so it ends at (1, 0, 1).
            g.linkedRotationDirection = new Vector3(0, 90, 0);
            g.linkedRotationParent = pivot;
        });
        door.Object.Send("OnLinkedRotation", 0f);
        door.Object.Send("OnLinkedRotation", 1f);
        AssertNear(new Vector3(1, 0, 1), door.Transform.Position);
        // The door has a part and a listener like any other gear, so the silence comes from the
        // rotation parent alone.
        Assert.Empty(ear.rotations);
    }

    [Fact]
    public void A_free_rotation_is_taken_as_it_comes_and_passed_on_unchanged()
    {
        using var run = new TestRun();
        var ear = new SceneObject("Next").Add<FreeEar>();
        var o = new SceneObject("Ball");
        var ball = o.Add<LinkedMovement>();
        ball.linkedMovementMode = LinkedMovementMode.FreeRotation;
        ball.linkedRotationDirection = Vector3.UnitX; // one degree per degree
        ball.listeners = [ear.Object];
        run.Frames(1);
        // Turns about a diagonal, not about the x of linkedRotationDirection, so the pose matches
        // only if the follower keeps the axis it is sent.
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1, 1, 0)), 0.5f);
        o.Send("OnLinkedRotationFree", q);
        Assert.True(Quaternion.Dot(q, o.Transform.LocalRotation) > 0.99999f);
        // Passed on although the ball has no part of its own.
        Assert.Equal([q], ear.got);
    }

    /// <summary>
    /// A separate listener, since Ear has no handler for a rotation sent as a quaternion.
    /// </summary>
    private sealed class FreeEar : Component
    {
        public readonly List<Quaternion> got = [];

        public void OnLinkedRotationFree(Quaternion q) => got.Add(q);
    }
}
