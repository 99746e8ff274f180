/*
 * Checks how a Boat answers its arrows, levers and missing propellers, and how a Titanic component
 * sinks the hull it sits on. Build makes a hull with its screws, rudder and two listeners, runs
 * one frame and hands them over in a Rig. A test then calls the message methods directly, steps
 * the TestRun clock and reads fields, the Rigidbody or what the listeners heard. Off fakes a
 * removed part, and Liner sets the rates of a sinking. What comes from physics or a timer needs
 * frames run between the change and its check.
 */
using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Physics;
using Zantrel.Game.Machines.Vehicles;
using Zantrel.Game.Tests.Parts;

namespace Zantrel.Game.Tests.Machines;

public sealed class BoatTests
{
    private sealed record Rig(Boat Boat, Disassemble Left, Disassemble Centre, Disassemble Right, Disassemble Rudder, Recorder Wheel, Recorder LeftLever);

    /// <summary>A hull with no gravity, on three propellers and a rudder at its stern, with a wheel and a left lever to tell.</summary>
    private static Rig Build(TestRun run)
    {
        var hull = new SceneObject("Boat");
        hull.Add<BoxCollider>().size = new Vector3(2, 1, 8);
        var prep = hull.Add<PrepRigidbody>();
        prep.mass = 100f;
        Disassemble Part(string name, float x) => PartScene.Part(name, hull.Transform, new Vector3(x, -0.4f, -4f));
        var boat = hull.Add<Boat>();
        (boat.leftPropeller.propeller, boat.leftPropeller.rotateDirection) = (Part("Left propeller", -0.8f), Vector3.UnitZ);
        (boat.centerPropeller.propeller, boat.centerPropeller.rotateDirection) = (Part("Centre propeller", 0f), Vector3.UnitZ);
        (boat.rightPropeller.propeller, boat.rightPropeller.rotateDirection) = (Part("Right propeller", 0.8f), Vector3.UnitZ);
        boat.rudder = Part("Rudder", 0f);
        boat.rudder.Transform.LocalPosition = new Vector3(0, -0.3f, -4.4f);
        (boat.forwardDirection, boat.boatUpAxis) = (new Vector3(0, 0, 50), Vector3.UnitY);
        var wheel = PartScene.Listener("Wheel");
        var lever = PartScene.Listener("Left lever");
        (boat.steering, boat.leftThrottleObj) = (wheel.Object, lever.Object);
        run.Frames(1, RunClock.FixedDelta);
        return new Rig(boat, boat.leftPropeller.propeller, boat.centerPropeller.propeller, boat.rightPropeller.propeller, boat.rudder, wheel, lever);
    }

    /// <summary>
    /// Puts a part in the state of one that has come off by writing the state directly, without
    /// pulling it. The colliders are switched on by hand because the boat turns them off on
    /// propellers that are home, and a loose part should have them.
    /// </summary>
    private static void Off(Disassemble part)
    {
        part.disassembleState = DisassembleState.Disassembled;
        foreach (var c in part.Object.GetAll<Collider>()) c.Enabled = true;
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(120)]
    public void Held_right_the_wheel_goes_over_and_the_levers_split_the_same_at_any_frame_rate_each_stopped_short_of_its_limit(int fps)
    {
        using var run = new TestRun();
        var rig = Build(run);
        for (int frame = 1; frame <= fps; frame++)
        {
            // The argument is the time held so far, not the frame's length, so it climbs to 1 at
            // each rate. With steps scaled by frame time, the wheel's sum would be 155 at 30
            // frames a second and 151.25 at 120, both inside the range below.
            rig.Boat.OnRightArrow(frame / (float)fps);
            run.Frames(1, 1.0 / fps);
        }
        // A second held at 60 frames a second: 5 x (1 + 2 + ... + 60) / 60 degrees, less one frame's step
        // that the levers' stops refused.
        Assert.InRange(rig.Boat.steer, 145f, 158f);
        // A range, because how far short of its stop a lever ends depends on the size of the step
        // that was refused, and so on the frame rate.
        Assert.InRange(rig.Boat.leftThrottle, 105f, 120f);
        Assert.Equal(-rig.Boat.leftThrottle, rig.Boat.rightThrottle);
        Assert.Equal(rig.Boat.steer, rig.Wheel.rotations[^1]);
        Assert.Equal(rig.Boat.leftThrottle, rig.LeftLever.rotations[^1]);

        // Zero is what a released arrow sends; it must leave the wheel where it was instead of
        // centring it.
        float steer = rig.Boat.steer;
        rig.Boat.OnRightArrow(0f);
        rig.Boat.OnForwardArrow(0f);
        Assert.Equal(steer, rig.Boat.steer);
    }

    [Fact]
    public void A_forward_direction_within_rounding_of_zero_drives_nothing()
    {
        using var run = new TestRun();
        var rig = Build(run);
        // Tiny but not equal to zero, so a plain comparison with Vector3.Zero would let it
        // through, and normalising it would give a full unit direction.
        rig.Boat.forwardDirection = new Vector3(0, 0, 1e-6f);
        Quaternion still = rig.Left.Transform.LocalRotation;
        rig.Boat.OnForwardArrow(0.5f);
        run.Frames(3, RunClock.FixedDelta);
        Assert.Null(rig.Boat.Get<Rigidbody>());
        Assert.Equal(still, rig.Left.Transform.LocalRotation);
    }

    [Fact]
    public void A_propeller_taken_off_or_part_way_out_keeps_its_colliders_while_those_home_turn_without_theirs()
    {
        using var run = new TestRun();
        var rig = Build(run);
        Off(rig.Left);
        // Only the state is set here, so finding this collider on later shows that the boat left
        // it alone; the left one's was switched on by Off.
        rig.Right.disassembleState = DisassembleState.InProgress;
        rig.Boat.OnForwardArrow(0.5f);
        run.Frames(3, RunClock.FixedDelta);
        Assert.True(rig.Left.Get<Collider>()!.Enabled, "the loose propeller falls on its collider");
        Assert.True(rig.Right.Get<Collider>()!.Enabled, "the propeller part way out keeps its collider");
        Assert.False(rig.Centre.Get<Collider>()!.Enabled);
    }

    /// <summary>
    /// The left screw is off in each row and only the left lever is moved at first. That leaves the
    /// centre screw, at a mean of (100 + 0) / 2 = 50, and its push needs both itself and the
    /// rudder: take either away and the boat stands still.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    public void A_propeller_that_came_off_pushes_nothing_at_itself_and_the_rudder_takes_the_wash_of_the_screws_still_on(bool centreOff, bool rudderOff, bool drives)
    {
        using var run = new TestRun();
        var rig = Build(run);
        Off(rig.Left);
        if (centreOff) Off(rig.Centre);
        if (rudderOff) Off(rig.Rudder);
        rig.Boat.OnLeftThrottleRotation(100f);
        run.Frames(10, RunClock.FixedDelta);
        var rb = rig.Boat.Get<Rigidbody>();
        Assert.NotNull(rb);
        Assert.True(rig.Boat.canOn, "the right propeller is still on");
        // The left lever's own screw is gone; the centre screw, turning at the levers' mean, still pushes at the rudder.
        if (drives) Assert.True(rb!.Velocity.Z > 0.01f, $"the centre screw drives it on: {rb.Velocity}");
        else Assert.Equal(0f, rb!.Velocity.Length(), 4);

        rig.Boat.OnRightThrottleRotation(100f);
        run.Frames(10, RunClock.FixedDelta);
        Assert.True(rb.Velocity.Z > 0.01f, $"the right propeller drives it on: {rb.Velocity}");
    }

    [Fact]
    public void With_only_her_centre_screw_left_she_still_makes_way()
    {
        using var run = new TestRun();
        var rig = Build(run);
        Off(rig.Left);
        Off(rig.Right);
        rig.Boat.OnForwardArrow(1f);
        run.Frames(20, RunClock.FixedDelta);
        var rb = rig.Boat.Get<Rigidbody>()!;
        Assert.True(rig.Boat.canOn);
        Assert.True(rb.Velocity.Z > 0.01f, $"she makes no way: {rb.Velocity}");
    }

    [Fact]
    public void The_last_propeller_being_pulled_keeps_it_running_and_once_off_the_boat_stops_for_good_where_it_lies()
    {
        using var run = new TestRun();
        var rig = Build(run);
        var sound = SceneObject.Create("Engine sound", rig.Boat.Transform).Add<Zantrel.Engine.Audio.AudioSource>();
        (sound.clip, sound.loop) = (Clip(), true);
        rig.Boat.engineSound = sound;
        rig.Boat.OnForwardArrow(0.5f);
        Off(rig.Left);
        Off(rig.Centre);
        // A part being pulled still counts as fitted: with the other two off, this one alone keeps
        // canOn, the body and the sound.
        rig.Right.disassembleState = DisassembleState.InProgress;
        run.Frames(5, RunClock.FixedDelta);
        Assert.True(rig.Boat.canOn);
        Assert.NotNull(rig.Boat.Get<Rigidbody>());
        Assert.True(sound.IsPlaying);

        Off(rig.Right);
        run.Frames(2, RunClock.FixedDelta);
        Assert.False(rig.Boat.canOn);
        Assert.Null(rig.Boat.Get<Rigidbody>());
        Assert.False(sound.IsPlaying);
        // Refitting a propeller does not revive the boat: canOn went false when the last one came
        // off and stays so.
        Off(rig.Left);
        rig.Left.disassembleState = DisassembleState.Assembled;
        run.Frames(2, RunClock.FixedDelta);
        Assert.False(rig.Boat.canOn);
    }

    /// <summary>
    /// Gives a Titanic rates and limits it can run through within the 2000 frames the test allows.
    /// Two of them show in the checks: limitBeforeSink of 10 is about where the pitch ends in stage
    /// 1, and translationSinkLimit of -20 is a depth the wreck has passed when it rests.
    /// </summary>
    private static Titanic Liner(SceneObject o)
    {
        var liner = o.Add<Titanic>();
        liner.rotationSinkRate = new Vector3(2, 0, 0);
        liner.limitBeforeFloat = new Vector3(4, 0, 0);
        liner.rotationSinkRateStern = new Vector3(4, 0, 0);
        liner.translationFloatRate = new Vector3(0, -1, 0);
        liner.limitBeforeSink = new Vector3(10, 0, 0);
        liner.translationSinkRate = new Vector3(0, -5, 0);
        liner.inverseRotationSinkRate = new Vector3(-1, 0, 0);
        liner.translationSinkLimit = new Vector3(0, -20, 0);
        liner.collideSound = Clip();
        return liner;
    }

    private static Zantrel.Engine.Audio.AudioClip Clip() => new("thud", 1000, 1, new float[100]);

    private static int Copies(TestRun run, string name) => run.Runtime.Scenes.AllRoots().Count(o => o.Name == name);

    [Fact]
    public void Holed_twice_the_liner_founders_once_fifteen_seconds_after_the_first_its_stern_told_of_both()
    {
        using var run = new TestRun();
        var rig = Build(run);
        var liner = Liner(rig.Boat.Object);
        liner.titanicController = rig.Boat;
        var stern = PartScene.Listener("Stern");
        liner.titanicStern = stern.Object;
        var torn = PartScene.Part("Funnel", rig.Boat.Transform, new Vector3(0, 2, 0));
        var steam = SceneObject.Create("Steam", rig.Boat.Transform).Add<ParticleEmitter>();
        // Switched off and inactive, so that finding it playing at the end proves the break woke
        // it.
        steam.emitting = false;
        steam.Object.SetActive(false);
        (liner.breakDisassembles, liner.breakEmitters) = ([torn.Object], [steam]);

        liner.OnLinkedDisassemble(DisassembleState.Disassembled);
        run.Frames(250, RunClock.FixedDelta);
        // The second holing comes 250 frames in. If it restarted the delay, the sinking would
        // begin 250 frames later than is checked below: 740 frames after the first holing the
        // stage is still 0, and at 760 it is 1.
        liner.OnLinkedDisassemble(DisassembleState.Disassembled);
        Assert.Equal(["Disassembled", "Disassembled"], stern.heard);
        run.Frames(490, RunClock.FixedDelta);
        Assert.Equal(0, liner.sinkingStage);
        Assert.True(rig.Boat.canOn);

        run.Frames(20, RunClock.FixedDelta);
        Assert.Equal(1, liner.sinkingStage);
        Assert.False(rig.Boat.canOn);
        Assert.Null(rig.Boat.Get<Rigidbody>());
        // Follows the sinking frame by frame until stage 3, with 2000 frames as a cap so that a
        // stuck stage fails the test instead of hanging it. The pitch is taken after the stage is
        // read, so rise ends as the last one seen in stage 1.
        float rise = 0f;
        int stage = 1;
        for (int i = 0; i < 2000 && liner.sinkingStage < 3; i++)
        {
            run.Frames(1, RunClock.FixedDelta);
            Assert.True(liner.sinkingStage >= stage, $"the second holing does not start it over: stage {liner.sinkingStage} after {stage}");
            stage = liner.sinkingStage;
            if (stage == 1) rise = liner.Transform.LocalEulerAngles.X;
        }
        Assert.Equal(3, liner.sinkingStage);
        Assert.InRange(rise, 9f, 10.2f);
        Assert.True(torn.GetDisassembled(), "the break tore the funnel away");
        Assert.True(steam.Object.ActiveSelf && steam.IsPlaying);
        Assert.Equal(1, Copies(run, Titanic.CollideSoundName));

        // Drawn between the steps, the wreck shows where it came to rest a step later.
        run.Frames(2, RunClock.FixedDelta);
        Vector3 wreck = liner.Transform.Position;
        Assert.True(wreck.Y < -20f);
        run.Frames(300, RunClock.FixedDelta);
        Assert.Equal(wreck, liner.Transform.Position);
        Assert.Equal(3, liner.sinkingStage);
    }

    [Fact]
    public void A_stern_section_with_no_boat_of_its_own_founders_when_told()
    {
        using var run = new TestRun();
        var stern = Liner(new SceneObject("Stern"));
        stern.OnLinkedDisassemble(DisassembleState.InProgress);
        // 800 frames is longer than the delay, so stage 0 here means that a part only being pulled
        // never started the countdown.
        run.Frames(800, RunClock.FixedDelta);
        Assert.Equal(0, stern.sinkingStage);
        stern.OnLinkedDisassemble(DisassembleState.Disassembled);
        run.Frames(760, RunClock.FixedDelta);
        Assert.True(stern.sinkingStage >= 1);
    }
}
