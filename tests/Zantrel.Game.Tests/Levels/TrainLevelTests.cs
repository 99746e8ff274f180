/*
 * Drives the train level with held keys and mouse drags, then compares transforms, part states,
 * sound and readout text with expected figures. Each test opens its own LevelHand on the level and
 * disposes it at the end, so no train state passes from one test to the next. Rest poses and start
 * positions are read before the first input, because the later assertions measure turn and travel
 * against them. Where a test takes a frame rate, waits are given in seconds and turned into
 * frames, so the same tolerances must hold at each rate.
 */
using System.Numerics;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Input;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.UI;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Machines.Vehicles;

namespace Zantrel.Game.Tests.Levels;

/// <summary>
/// The steam locomotive level driven as a player drives it: the arrow keys held through the input
/// queue at 30, 60 and 120 frames a second, a regulator handle dragged in the cab, and the train
/// run back into the buffer stop behind it.
/// </summary>
public sealed class TrainLevelTests
{
    private const string Cab = "/Train/Locomotive/Cab/";

    private static Train TrainOf(LevelHand hand) => hand.Get<Train>("/Train");

    /// <summary>
    /// Converts seconds to a whole number of frames of 1/fps each: 10 s is 300 frames at 30 fps and
    /// 1200 at 120, the same simulated time. No key is held meanwhile, so the train runs on
    /// whatever regulator setting the last input left.
    /// </summary>
    private static void Wait(LevelHand hand, int fps, float seconds) => hand.Run.Frames((int)MathF.Round(seconds * fps), 1.0 / fps);

    /// <summary>
    /// Angle between two orientations in degrees. It sees only the final pose, so whole extra turns
    /// do not show.
    /// </summary>
    private static float Turned(Quaternion rest, Quaternion now) => Quaternion.AngleBetween(rest, now);

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(120)]
    public void The_up_arrow_opens_the_regulator_both_handles_together_and_it_runs_off_down_the_line_wheels_and_rods_turning(int fps)
    {
        using var hand = new LevelHand("train");
        var train = TrainOf(hand);
        Assert.True(hand.CountedParts >= 120, $"{hand.CountedParts} counted parts");
        var left = hand.Find(Cab + "Regulator handle L").Transform;
        var right = hand.Find(Cab + "Regulator handle R").Transform;
        var wheelset = hand.Find("/Train/Locomotive/Driving wheelset 2").Transform;
        var rod = hand.Find("/Train/Locomotive/Driving wheelset 2/Coupling rod L").Transform;
        Quaternion leftRest = left.Rotation, wheelRest = wheelset.LocalRotation;
        // The rod's offset from the wheelset's centre, not its world position, so the crank pin's
        // circle can be checked apart from the distance the train has run.
        Vector3 pinRest = rod.Position - wheelset.Position, start = train.Transform.Position;

        hand.Hold(0.5f, fps, Key.UpArrow);
        // Held half a second, the regulator stands a third open, at 30, 60 or 120 frames a second alike.
        Assert.InRange(train.frontThrottle, 30f, 45f);
        Assert.InRange(Turned(leftRest, left.Rotation), 30f, 45f);
        Assert.True(Turned(left.Rotation, right.Rotation) < 0.5f, "the two handles stand at one angle on their spindle");

        Wait(hand, fps, 10f);
        Vector3 run = train.Transform.Position - start;
        // Against its drag it gathers some six metres a second in ten seconds and covers thirty-odd.
        Assert.InRange(run.Z, 28f, 42f);
        Assert.True(MathF.Abs(run.X) < 1e-3f && MathF.Abs(run.Y) < 1e-3f, $"it left the rails: {run}");
        // relativeVelocity is a distance per fixed step, so dividing by the step length gives
        // metres a second.
        Assert.InRange(train.relativeVelocity.Z / RunClock.FixedDelta, 4.5f, 7.5f);
        // The coupled wheels have rolled the distance run, and the rod has gone round with its crank pin, level.
        var rolled = wheelRest * Quaternion.CreateFromAxisAngle(Vector3.UnitX, run.Z / 0.875f);
        // Rolling without slip turns a wheel by distance over radius: 35 m over 0.875 m is 40
        // radians, about 6.4 turns. Only the part turn left over is compared here; the range on
        // run.Z above bounds the distance itself.
        Assert.True(Turned(rolled, wheelset.LocalRotation) < 1f, $"the wheels stand {Turned(rolled, wheelset.LocalRotation)} degrees off the distance run");
        Vector3 pin = Vector3.Transform(pinRest, Quaternion.CreateFromAxisAngle(Vector3.UnitX, run.Z / 0.875f));
        Assert.True(Vector3.Distance(pin, rod.Position - wheelset.Position) < 0.02f, "the coupling rod rides on its crank pin");
        // A dot product above 0.999 allows a tilt of about 2.5 degrees.
        Assert.True(Vector3.Dot(rod.Up, Vector3.UnitY) > 0.999f && Vector3.Dot(rod.Forward, Vector3.UnitZ) > 0.999f, "and stays level");
        Assert.True(hand.Get<AudioSource>("/Train").IsPlaying, "it is heard working");
    }

    [Fact]
    public void Driven_off_down_the_line_past_the_end_of_the_platform_the_engine_stays_in_view()
    {
        using var hand = new LevelHand("train");
        var train = TrainOf(hand);
        var cam = Zantrel.Engine.Graphics.Camera.Main!;
        var screen = hand.Run.Runtime.Input.Screen;
        hand.Hold(3f, 60, Key.UpArrow);
        for (int i = 0; i < 20; i++)
        {
            Wait(hand, 60, 1f);
            // A point up on the engine rather than the train's origin, recomputed each second
            // because the train keeps moving.
            Vector3 boiler = train.Transform.Position + new Vector3(0, 2.5f, 2f);
            Vector2 at = hand.Screen(boiler);
            // The dot product comes first because a point behind the camera can still project to
            // coordinates inside the screen.
            Assert.True(Vector3.Dot(boiler - cam.Transform.Position, cam.Transform.Forward) > 0f && at.X > 0 && at.X < screen.Width && at.Y > 0 && at.Y < screen.Height,
                $"after {i + 1} s, {train.Transform.Position.Z:F0} m down the line, the engine shows at {at}");
        }
        // Without this a train that never moved would pass, since it would simply stay in view.
        Assert.True(train.Transform.Position.Z > 200f, $"it ran only to {train.Transform.Position}");
    }

    [Theory]
    [InlineData("R", 2.9f, 30)]
    [InlineData("R", 2.9f, 120)]
    [InlineData("L", -2.9f, 60)]
    [InlineData("L", -2.9f, 120)]
    public void Either_regulator_handle_dragged_forward_through_its_cab_window_opens_the_regulator_and_the_other_swings_with_it(string side, float window, int fps)
    {
        // The frame length is set on the hand itself, so the drag and the later Frames call both
        // run at the tested rate. The drag's step count, 20 * fps / 60, grows with it: 10 steps at
        // 30 fps, 40 at 120. The multiplication must come first, as fps / 60 alone is zero in
        // integers at 30.
        using var hand = new LevelHand("train") { FrameSeconds = 1.0 / fps };
        var train = TrainOf(hand);
        var handle = hand.Find(Cab + "Regulator handle " + side).Transform;
        var other = hand.Find(Cab + "Regulator handle " + (side == "R" ? "L" : "R")).Transform;
        Quaternion otherRest = other.Rotation;
        // The grip point is given in the handle's own space and taken to world space before the
        // drag, while the handle is still at rest.
        Vector3 knob = handle.TransformPoint(new Vector3(0, 0.56f, -0.06f));
        Vector3 start = train.Transform.Position;
        // From beside the cab, through the driver's or the fireman's window.
        hand.Drag(knob, new Vector3(window, -0.2f, -0.4f), t => knob + new Vector3(0, -0.12f * t, 0.3f * t), 20 * fps / 60);
        Assert.True(train.frontThrottle > 10f, $"the regulator stands at {train.frontThrottle}");
        Assert.True(Turned(otherRest, other.Rotation) > 10f, "the other handle swings on the spindle too");
        Assert.True(Turned(handle.Rotation, other.Rotation) < 0.5f, "the two handles stand at one angle on their spindle");
        // Four seconds at the tested rate.
        hand.Frames(4 * fps);
        Assert.True(train.Transform.Position.Z > start.Z + 1f, "it draws away");
    }

    [Theory]
    [InlineData("near", 30)]
    [InlineData("near", 60)]
    [InlineData("near", 120)]
    [InlineData("far", 30)]
    [InlineData("far", 60)]
    [InlineData("far", 120)]
    public void Run_into_a_buffer_stop_it_loses_that_end_s_buffer_beam_and_moves_no_more(string stop, int fps)
    {
        using var hand = new LevelHand("train");
        var train = TrainOf(hand);
        bool far = stop == "far";
        // Run up the line to within a few metres of the far stop, its front sensor short of the stop's buffers.
        if (far) train.Transform.Position = new Vector3(0, train.Transform.Position.Y, 1480f);
        // The trailing space is part of the prefix: adding "buffer beam" or "buffer L" completes
        // the part's name.
        string end = far ? "/Train/Locomotive/Front " : "/Train/Tender/Rear ";
        string other = far ? "/Train/Tender/Rear buffer beam" : "/Train/Locomotive/Front buffer beam";
        var beam = hand.Part(end + "buffer beam");
        var buffer = hand.Part(end + "buffer L");
        hand.Hold(0.5f, fps, far ? Key.UpArrow : Key.DownArrow);
        // The absolute value covers both directions, since the down arrow drives the regulator
        // negative.
        Assert.True(MathF.Abs(train.frontThrottle) > 30f);
        Wait(hand, fps, 8f);
        Assert.Equal(DisassembleState.Disassembled, beam.disassembleState);
        Assert.Equal(DisassembleState.Disassembled, buffer.disassembleState);
        Assert.False(train.canOn);
        // Only the end that struck may break; the beam at the opposite end must still be on.
        Assert.Equal(DisassembleState.Assembled, hand.Part(other).disassembleState);

        Vector3 at = train.Transform.Position;
        hand.Hold(0.5f, fps, far ? Key.DownArrow : Key.UpArrow);
        Wait(hand, fps, 3f);
        // Compared exactly, with no tolerance: driving away from the stop must not shift the train
        // at all once canOn is false.
        Assert.Equal(at, train.Transform.Position);
    }

    [Fact]
    public void The_readout_by_its_controls_shows_the_regulator_its_speed_and_the_way_left_to_the_far_buffers()
    {
        using var hand = new LevelHand("train");
        var train = TrainOf(hand);
        var regulator = hand.Get<Text>("/ControlUI/Readout/Regulator/Value");
        var speed = hand.Get<Text>("/ControlUI/Readout/Speed/Value");
        var ahead = hand.Get<Text>("/ControlUI/Readout/Ahead/Value");
        // Lets the readout update before its text is read.
        hand.Frames(2);
        Assert.Equal(("SHUT", "0 km/h", "1.49 km"), (regulator.text, speed.text, ahead.text));

        hand.Hold(2f, 60, Key.UpArrow);
        Wait(hand, 60, 20f);
        Assert.Equal(MathF.Round(train.frontThrottle / Train.ThrottleLimit * 100f) + "% FWD", regulator.text);
        // Uses the length of the velocity, so the expected speed carries no sign, unlike the
        // regulator text with its FWD.
        float kmh = train.relativeVelocity.Length() / RunClock.FixedDelta * TrainReadout.KmhPerUnit;
        Assert.True(kmh > 20f, $"it runs at only {kmh} km/h");
        Assert.Equal(MathF.Round(kmh) + " km/h", speed.text);
        // The way left is worked out from figures held in this test, so moving the far stop means
        // changing them too. At Z = 100 it gives 1385.07 m. Only the formatting is borrowed from
        // TrainReadout, and the literal "1.49 km" above checks that separately.
        float left = 1494.37f - 9.3f - train.Transform.Position.Z;
        Assert.Equal(TrainReadout.Distance(left), ahead.text);

        // Run on into the far stop: the way left is gone, and it stands there.
        for (int i = 0; i < 150 && train.canOn; i++) Wait(hand, 60, 1f);
        // The loop ends either when canOn drops or after 150 simulated seconds, and this tells the
        // two apart.
        Assert.False(train.canOn, "it reached the far stop");
        hand.Frames(2);
        Assert.Equal(("0 km/h", "0 m"), (speed.text, ahead.text));
    }
}
