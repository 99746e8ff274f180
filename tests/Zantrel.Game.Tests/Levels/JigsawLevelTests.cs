/*
 * Plays the jigsaw level with simulated mouse taps and drags, then checks what the saw's parts
 * did. Each test builds its own Saw, which loads the level through LevelHand, and disposes it at
 * the end, so no test sees parts another has moved. Taps and drags queue input and run frames
 * before they return, so positions and states can be read straight after. Order matters within a
 * test: the screws come out before the shoe is drawn off, and the covers go before the springs and
 * rod are reached.
 */
using System.Numerics;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Switches;
using Zantrel.Game.Machines.Appliances;
using Zantrel.Game.Machines.Motors;

namespace Zantrel.Game.Tests.Levels;

/// <summary>The jigsaw level worked by hand: its trigger tapped, and its shoe, blade clamp, trigger and plunger rod pulled through the input queue.</summary>
public sealed class JigsawLevelTests
{
    /// <summary>Where the camera stands to work the saw: off its right side, a little in front and above.</summary>
    private static readonly Vector3 Beside = new(0.4f, 0.3f, -1.6f);

    private sealed class Saw : IDisposable
    {
        /// <summary>
        /// The level loads while this field is initialised, so it is ready to work as soon as a Saw
        /// exists.
        /// </summary>
        public readonly LevelHand Hand = new("jigsaw");

        public Motor Motor => Hand.Get<Motor>("/Jigsaw/Drive gear");


        /// <summary>
        /// Steps at 0.02 seconds a frame, unlike the 1/60 that taps, drags and Hand.Frames use by
        /// default. The count is cut to whole frames: 3 seconds gives 150.
        /// </summary>
        public void Run(float seconds) => Hand.Run.Frames((int)(seconds * 50), 0.02);

        /// <summary>Taps the part's middle, then drags it along <paramref name="travel"/> from there.</summary>
        public void Pull(Disassemble part, Vector3 travel, Vector3? offset = null)
        {
            // Read once, before the drag, so the path stays anchored where the part began; read
            // inside the lambda, it would run ahead as the part moved.
            Vector3 at = part.Transform.Position;
            Hand.Drag(at, offset ?? Beside, t => at + travel * t, 20);
        }

        /// <summary>Takes the right half and whatever else is named off at once, as if pulled and carried aside.</summary>
        public void Clear(params string[] names)
        {
            // Only the names given are removed, so the right half has to be listed too. A name
            // that isn't in the level throws in Find.
            foreach (var name in names) Hand.Find("/Jigsaw/" + name).Destroy();
            Hand.Frames(2);
        }

        public void Dispose() => Hand.Dispose();
    }


    [Fact]
    public void The_trigger_runs_the_motor_and_the_blade_strokes_up_and_down_on_its_rod_until_tapped_off()
    {
        using var saw = new Saw();
        Assert.True(saw.Hand.CountedParts >= 40, $"{saw.Hand.CountedParts} parts");
        var trigger = saw.Hand.Get<ButtonSwitch>("/Jigsaw/Trigger");
        var blade = saw.Hand.Find("/Jigsaw/Plunger rod/Blade").Transform;
        float rest = blade.Position.Y;

        saw.Hand.Tap(trigger.Object, new Vector3(0.2f, -0.35f, -1.3f));
        Assert.True(trigger.isOn, "the tap pulled the trigger");
        Assert.True(saw.Motor.on);
        float low = rest, high = rest;
        // A hundred frames at 1/60 cover about 1.7 seconds, and sampling after each one catches
        // both ends of the stroke closely enough for the range below.
        for (int i = 0; i < 100; i++)
        {
            saw.Hand.Frames(1);
            low = MathF.Min(low, blade.Position.Y);
            high = MathF.Max(high, blade.Position.Y);
        }
        Assert.InRange(high - low, 0.18f, 0.21f); // the crank's throw, both ways
        // The blade rests at mid-stroke, within 0.02, so it travels about 0.1 to either side of
        // its starting height.
        Assert.Equal(rest, (high + low) / 2f, 0.02f);

        saw.Hand.Tap(trigger.Object, new Vector3(0.2f, -0.35f, -1.3f));
        Assert.False(saw.Motor.on);
        // The switch reads off at once, but the motor gets 3 seconds to come to a stop before its
        // velocity must be exactly zero.
        saw.Run(3);
        Assert.Equal(0f, saw.Motor.GetVelocity());
    }

    /// <summary>The shoe's right edge beside the body (its own x is the saw's left), and where the camera stands to grab it.</summary>
    private static readonly Vector3 ShoeEdge = new(-0.42f, 0.02f, 0), ShoeSide = new(-0.4f, 0.9f, -2.6f);

    [Fact]
    public void Lifted_at_its_edge_the_shoe_tilts_for_a_bevel_and_stays_on_while_its_screws_hold_it()
    {
        using var saw = new Saw();
        var shoe = saw.Hand.Part("/Jigsaw/Shoe plate");
        Vector3 home = shoe.Transform.Position;
        Vector3 grab = shoe.Transform.TransformPoint(ShoeEdge);
        saw.Hand.Drag(grab, ShoeSide, t => grab + new Vector3(0, 0.25f * t, 0), 20);
        Vector3 across = shoe.Transform.TransformDirection(Vector3.UnitX);
        // The grabbed edge lies on the shoe's negative x, so lifting it tips the positive x axis
        // down. A Y below -0.2 means a tilt of more than about 11.5 degrees.
        Assert.True(across.Y < -0.2f, $"the shoe tilted its edge up: {across}");
        Assert.NotEqual(DisassembleState.Disassembled, shoe.GetDisassembleState());
        Assert.Equal(home, shoe.Transform.Position);

        // The tilt has moved the edge, so the grab point is worked out again from the shoe's
        // present pose.
        grab = shoe.Transform.TransformPoint(ShoeEdge);
        saw.Hand.Drag(grab, ShoeSide, t => grab + new Vector3(-1.3f * t, 0, 0), 20);
        Assert.Equal(home, shoe.Transform.Position);
    }

    [Fact]
    public void With_both_screws_out_the_shoe_slides_off_back_with_the_roller_guide()
    {
        using var saw = new Saw();
        var shoe = saw.Hand.Part("/Jigsaw/Shoe plate");
        var plate = shoe.Get<JigsawPlate>()!;
        var roller = saw.Hand.Find("/Jigsaw/Roller guide");
        foreach (int left in new[] { 1, 0 })
        {
            // Here left is the count expected after the pull, so 2 - left gives screw 1 first,
            // then screw 2.
            var screw = saw.Hand.Part("/Jigsaw/Shoe plate/Shoe screw " + (2 - left));
            // The sign of the screw's z stands the camera on that screw's own side: for a negative
            // z the offset is -1.2.
            saw.Pull(screw, new Vector3(0, 0.3f, 0), new Vector3(0.3f, 0.8f, 1.2f * MathF.Sign(screw.Transform.Position.Z)));
            Assert.Equal(left, plate.ScrewsLeft);
        }
        Assert.Same(shoe.Transform, roller.Transform.Parent);

        Vector3 grab = shoe.Transform.TransformPoint(ShoeEdge);
        // Much the same sideways pull as the one the screws resist, 1.4 here against 1.3 there, so
        // their absence is what lets the shoe go.
        saw.Hand.Drag(grab, ShoeSide, t => grab + new Vector3(-1.4f * t, 0, 0), 20);
        Assert.Equal(DisassembleState.Disassembled, shoe.GetDisassembleState());
        Assert.Same(shoe.Transform, roller.Transform.Parent);
    }

    [Fact]
    public void Pulled_parts_let_their_springs_out_and_the_rod_drawn_out_takes_its_bushes_and_blade_along()
    {
        using var saw = new Saw();
        saw.Clear("Right half", "Gear case cover", "Chip guard");
        var clampSpring = saw.Hand.Find("/Jigsaw/Plunger rod/Clamp spring").Transform;
        var triggerSpring = saw.Hand.Find("/Jigsaw/Trigger spring").Transform;
        Assert.True(clampSpring.LocalScale.Y < 0.9f && triggerSpring.LocalScale.Y < 0.9f, "both start squashed");

        saw.Pull(saw.Hand.Part("/Jigsaw/Plunger rod/Blade clamp lever"), new Vector3(0, 0, -0.4f));
        // The comparison is exact on all three axes, so the spring must be fully let out by the
        // time the drag returns, two frames after its release step.
        Assert.Equal(Vector3.One, clampSpring.LocalScale);
        saw.Pull(saw.Hand.Part("/Jigsaw/Trigger"), new Vector3(0, 0, -0.5f));
        Assert.Equal(Vector3.One, triggerSpring.LocalScale);

        var rod = saw.Hand.Part("/Jigsaw/Plunger rod");
        // Looked up before the pull, because drawing the rod out makes the bush its child and this
        // path would then no longer lead to it.
        var bush = saw.Hand.Find("/Jigsaw/Upper bush");
        var blade = saw.Hand.Find("/Jigsaw/Plunger rod/Blade");
        saw.Pull(rod, new Vector3(0, 0, -0.9f));
        Assert.Equal(DisassembleState.Disassembled, rod.GetDisassembleState());
        Assert.Same(rod.Transform, bush.Transform.Parent);
        Assert.Same(rod.Transform, blade.Transform.Parent);
        Assert.False(saw.Motor.canOn, "the drawn rod leaves the motor dead");
    }
}
