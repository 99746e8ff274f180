/*
 * Plays the hard disk level and checks two chains of effect: the parking latch freeing the head
 * stack, and the power cable stopping the spindle. Each test builds a Drive, which loads the
 * level, finds parts by path and makes drags on the latch and the heads. OpenUp has to come before
 * those drags, since it destroys the parts lying over the actuator. The spindle test leaves the
 * drive closed and steps frames between its readings of the motor.
 */
using System.Numerics;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Machines.Motors;

namespace Zantrel.Game.Tests.Levels;

/// <summary>The hard disk level worked by hand: its parking latch turned and its head stack and power cable pulled through the input queue.</summary>
public sealed class HardDiskLevelTests
{
    /// <summary>Where the camera stands to work inside the drive: above it and a little in front.</summary>
    private static readonly Vector3 Above = new(0.1f, 1.3f, -0.7f);

    private const string Head = "/Hard disk/Actuator mount/Actuator/Head stack";

    private sealed class Drive : IDisposable
    {
        public readonly LevelHand Hand = new("hard-disk");

        public Motor Spindle => Hand.Get<Motor>("/Hard disk/Spindle motor");

        /// <summary>
        /// Searched by path on each read, so the latch test takes a local reference before the lift
        /// that removes the stack.
        /// </summary>
        public Disassemble HeadStack => Hand.Part(Head);

        public void Run(float seconds) => Hand.Run.Frames((int)(seconds * 50), 0.02);

        /// <summary>Clears away what lies over the actuator, as if taken off and carried aside.</summary>
        public void OpenUp()
        {
            string[] names = ["Label", "Cover screw", "Side screw", "Spindle screw", "Pivot screw", "Cover", "Magnet screw", "Top magnet", "Flex screw", "Flex cable"];
            // Names match by their beginning, so "Side screw" covers each numbered one. The
            // children are copied to an array first, because destroying parts while walking the
            // live list could upset the walk.
            foreach (var part in Hand.Find("/Hard disk").Transform.Children.ToArray())
                if (names.Any(n => part.Object.Name.StartsWith(n, StringComparison.Ordinal))) part.Object.Destroy();
            // Lets the removals take effect before anything is dragged.
            Hand.Frames(2);
        }

        /// <summary>Drags the latch's tab round its post by <paramref name="degrees"/>.</summary>
        public void TurnLatch(float degrees)
        {
            Vector3 post = Hand.Find("/Hard disk/Parking latch").Transform.Position;
            // The drag begins at the tab, 0.13 along X from the post, which is bearing 0 on the
            // circle that the path then follows.
            Hand.Drag(post + new Vector3(0.13f, 0, 0), Above, LevelHand.Around(post, 0.13f, 0f, degrees), 20);
        }

        /// <summary>Grabs the head stack by its top arm and lifts it straight up.</summary>
        public void LiftHeads()
        {
            // The grab point is fixed in the stack's own space, so it stays on the arm after the
            // heads have swung.
            Vector3 arm = HeadStack.Transform.TransformPoint(new Vector3(0.25f, 0.189f, 0));
            Hand.Drag(arm, Above, t => arm + new Vector3(0, 0.8f * t, 0), 20);
        }

        public void Dispose() => Hand.Dispose();
    }

    [Fact]
    public void The_heads_stay_parked_until_the_latch_is_turned_then_swing_out_over_the_platters_and_lift_off()
    {
        using var drive = new Drive();
        Assert.True(drive.Hand.CountedParts >= 40, $"{drive.Hand.CountedParts} parts");
        drive.OpenUp();

        // With the latch still closed, the same lift that succeeds at the end must leave the stack
        // assembled.
        drive.LiftHeads();
        Assert.Equal(DisassembleState.Assembled, drive.HeadStack.GetDisassembleState());

        Vector3 tip(Disassemble h) => h.Transform.TransformPoint(new Vector3(0.5f, 0, 0));
        Vector3 spindle = drive.Spindle.Transform.Position;
        // Distance is taken in the XZ plane only, so height plays no part. The tip is the point
        // 0.5 along the stack's own X.
        float parked = Vector2.Distance(new(tip(drive.HeadStack).X, tip(drive.HeadStack).Z), new(spindle.X, spindle.Z));
        drive.TurnLatch(55f);
        var latch = drive.Hand.Part("/Hard disk/Parking latch");
        // The latch is turned but still in place, so it reads InProgress and not Disassembled, and
        // that is enough to free the heads.
        Assert.Equal(DisassembleState.InProgress, latch.GetDisassembleState());
        Assert.True(drive.HeadStack.canDisassemble, "the turned latch frees the heads");
        float swung = Vector2.Distance(new(tip(drive.HeadStack).X, tip(drive.HeadStack).Z), new(spindle.X, spindle.Z));
        Assert.True(parked > 0.44f && swung < parked - 0.1f, $"the heads moved in from {parked} to {swung} from the spindle");

        var heads = drive.HeadStack;
        drive.LiftHeads();
        Assert.Equal(DisassembleState.Disassembled, heads.GetDisassembleState());
    }

    [Fact]
    public void The_platters_spin_from_the_start_and_wind_down_for_good_when_the_power_cable_is_pulled()
    {
        using var drive = new Drive();
        drive.Run(3);
        Assert.True(drive.Spindle.on);
        Assert.Equal(drive.Spindle.speed, drive.Spindle.GetVelocity(), 1);
        var clamp = drive.Hand.Find("/Hard disk/Spindle motor/Clamp screw 1").Transform;
        // The clamp screw sits under the motor in the scene tree, so its moving over five frames
        // shows that the parts really turn and not just that a speed is reported.
        Vector3 before = clamp.Position;
        drive.Hand.Frames(5);
        Assert.NotEqual(before, clamp.Position);

        var cable = drive.Hand.Part("/Hard disk/Power cable");
        Vector3 plug = cable.Transform.Position;
        // The plug is drawn 0.45 along X, seen from that side. The motor must switch off at once,
        // and the 4 s after it let the speed run down to exactly 0.
        drive.Hand.Drag(plug, new Vector3(0.9f, 0.8f, -0.6f), t => plug + new Vector3(0.45f * t, 0, 0), 20);
        Assert.Equal(DisassembleState.Disassembled, cable.GetDisassembleState());
        Assert.False(drive.Spindle.on);
        drive.Run(4);
        Assert.Equal(0f, drive.Spindle.GetVelocity());
    }
}
