/*
 * Checks a motor's speed, its reports to listeners, its sounds, and how it treats parts and
 * colliders around it. Rotor builds a motor with a Driven listener that records each angle and
 * each collider message; tests switch the motor with OnLinkedTouch or OnLinkedToggle, run frames
 * of 0.02 seconds and compare with values worked out by hand. Frame counts are chosen to fall just
 * before and just after an expected change, so altering Step or a clip's length means working them
 * out again.
 */
using System.Numerics;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Machines.Motors;
using static Zantrel.Game.Tests.Links.LinkScene;

namespace Zantrel.Game.Tests.Machines;

/// <summary>Writes down what a motor tells the things it drives.</summary>
internal sealed class Driven : Component
{
    public readonly List<float> angles = [];
    public readonly List<string> heard = [];

    /// <summary>
    /// The names and arguments of these methods have to match the calls made on a listener, which
    /// is held as a plain SceneObject and not as a Driven.
    /// </summary>
    public void OnLinkedMotor(float angle) => angles.Add(angle);

    public void SetColliders(bool state) => heard.Add($"colliders {state}");

    public void SetDisassembleRenable(bool state) => heard.Add($"renable {state}");

    public static Driven Make(string name = "Driven") => new SceneObject(name).Add<Driven>();
}

public sealed class MotorTests
{
    private const float Step = 0.02f;
    /// <summary>
    /// 48000 samples at 48000 a second: a loop of one second.
    /// </summary>
    private static readonly AudioClip Hum = new("hum", 48000, 1, new float[48000]);

    /// <summary>
    /// Makes a rotor turning about Z with an empty entry ahead of its real listener. setUp is
    /// applied before the first frame, so clips and flags are in place when the motor starts up;
    /// the tests read LoopSource straight after.
    /// </summary>
    private static (Motor Motor, Driven Driven) Rotor(TestRun run, Action<Motor>? setUp = null)
    {
        var driven = Driven.Make();
        var o = new SceneObject("Rotor");
        var motor = o.Add<Motor>();
        motor.linkedRotationDirection = Vector3.UnitZ;
        motor.motorListeners = [null, driven.Object];
        setUp?.Invoke(motor);
        run.Frames(1, Step);
        return (motor, driven);
    }

    [Fact]
    public void A_motor_spins_up_in_a_tenth_of_a_second_turns_its_object_and_coasts_to_rest_in_ten()
    {
        using var run = new TestRun();
        var (motor, driven) = Rotor(run, m => m.absoluteTotalRotation = true);
        motor.OnLinkedTouch(true);
        // Five steps are a tenth of a second, and each adds 40 degrees a second to reach 200.
        run.Frames(5, Step);
        Assert.Equal(200f, motor.GetVelocity(), 3);
        run.Frames(20, Step);
        // 0, 40, 80, 120, 160 degrees a second over the first five steps, then 200.
        float turned = (0 + 40 + 80 + 120 + 160) * Step + 200f * 20 * Step;
        Assert.Equal(turned, motor.TotalRotation.Z, 2);
        Assert.Equal(turned, TurnAbout(motor.Transform.LocalRotation, Vector3.UnitZ), 1);
        Assert.Equal(turned, driven.angles[^1], 2);

        motor.OnLinkedTouch(false);
        // Drops the collider message from switching on, so that what is heard from here on belongs
        // to the coasting.
        driven.heard.Clear();
        // 490 steps are 9.8 seconds, just short of rest, and the 15 after them pass the ten-second
        // mark. The parts' flags may be handed back only once the rotor stands still.
        run.Frames(490, Step);
        Assert.True(motor.GetVelocity() > 0f);
        Assert.Empty(driven.heard);
        run.Frames(15, Step);
        Assert.Equal(0f, motor.GetVelocity());
        Assert.Equal(["renable True"], driven.heard);
        int reports = driven.angles.Count;
        run.Frames(3, Step);
        Assert.Equal(reports + 3, driven.angles.Count); // at rest it still reports, every frame
    }

    [Fact]
    public void A_motor_reports_its_local_euler_angle_unless_asked_for_the_growing_total()
    {
        using var run = new TestRun();
        var (wrapped, wrappedEar) = Rotor(run);
        var (total, totalEar) = Rotor(run, m => m.absoluteTotalRotation = true);
        wrapped.OnLinkedTouch(true);
        total.OnLinkedTouch(true);
        run.Frames(100, Step);
        float turned = totalEar.angles[^1];
        Assert.Equal(388f, turned, 1); // 8 degrees while ramping, then 95 steps at 200 a second
        // The total is 388, past one full turn, so the wrapped angle reads 28.
        Assert.Equal(turned - 360f, wrappedEar.angles[^1], 1);
        Assert.All(wrappedEar.angles, a => Assert.InRange(a, 0f, 360f));
    }

    [Fact]
    public void Switching_twice_starts_one_run_toggling_flips_and_a_lowered_speed_slows_the_rotor_at_its_coasting_rate()
    {
        using var run = new TestRun();
        var (motor, driven) = Rotor(run, m => m.damping = 1f);
        motor.OnLinkedTouch(true);
        // The motor is already on, so this second switch must not send the collider message again.
        motor.Object.Send("OnLinkedTouch", true);
        Assert.Equal(["colliders False"], driven.heard);
        run.Frames(10, Step);
        Assert.Equal(200f, motor.GetVelocity(), 3);
        motor.speed = 50f;
        run.Frames(10, Step);
        // Ten steps are 0.2 seconds, which takes 10 off and leaves 190.
        Assert.Equal(200f - 50f * 10 * Step, motor.GetVelocity(), 3); // 50 degrees a second each second
        // Three more seconds at that rate would take 150 off and reach 40, so finding 50 shows
        // that the slowing ends at the new speed.
        run.Frames(150, Step);
        Assert.Equal(50f, motor.GetVelocity(), 3); // and no further while it runs
        Assert.True(motor.on);

        motor.Object.Send("OnLinkedToggle");
        Assert.False(motor.on);
        motor.OnLinkedToggle();
        Assert.True(motor.on);
    }

    [Fact]
    public void The_running_loop_starts_and_stops_a_moment_after_the_switch_and_a_quick_switch_back_keeps_it()
    {
        using var run = new TestRun();
        var (motor, _) = Rotor(run, m => m.motorSoundClip = Hum);
        var loop = motor.LoopSource!;
        Assert.Equal(Motor.LoopName, loop.Object.Name);
        Assert.Same(motor.Transform, loop.Transform.Parent);

        motor.OnLinkedTouch(true);
        // The loop is still silent after 0.2 seconds and playing after 0.3, so the lag ends
        // between the two.
        run.Frames(10, Step);
        Assert.False(loop.IsPlaying);
        run.Frames(5, Step);
        Assert.True(loop.IsPlaying);

        motor.OnLinkedTouch(false);
        run.Frames(5, Step);
        motor.OnLinkedTouch(true); // back on before the off lag ran out
        // Watched for 0.4 seconds, longer than the lag, and frame by frame: a switch-off left
        // pending would silence the loop somewhere in here, and a single check at the end could
        // miss a short gap.
        for (int i = 0; i < 20; i++)
        {
            run.Frames(1, Step);
            Assert.True(loop.IsPlaying, $"silent {i + 1} frames after switching back on");
        }

        motor.OnLinkedTouch(false);
        run.Frames(15, Step);
        // Paused and not merely silent: the source is held, to be used again at the next start.
        Assert.True(loop.IsPaused);
    }

    [Fact]
    public void Start_and_stop_clips_play_on_their_own_objects_and_the_loop_waits_for_the_start_clip()
    {
        using var run = new TestRun();
        // 24000 samples last half a second, so the loop must be silent at 0.4 seconds and playing
        // at 0.6. The stop clip lasts a tenth.
        var start = new AudioClip("start", 48000, 1, new float[24000]);
        var stop = new AudioClip("stop", 48000, 1, new float[4800]);
        var (motor, _) = Rotor(run, m => (m.motorSoundClip, m.motorOnSoundClip, m.motorOffSoundClip) = (Hum, start, stop));
        var loop = motor.LoopSource!;
        // Looks up a live child by name at the moment of the call; the Alive test keeps out sound
        // objects that have already been destroyed.
        SceneObject? Child(string name) => motor.Transform.Children.Select(c => c.Object).FirstOrDefault(o => o.Name == name && o.Alive);

        motor.OnLinkedTouch(true);
        Assert.NotNull(Child(Motor.OnSoundName));
        run.Frames(20, Step);
        Assert.False(loop.IsPlaying);
        run.Frames(10, Step);
        Assert.True(loop.IsPlaying);
        Assert.Null(Child(Motor.OnSoundName));

        motor.OnLinkedTouch(false);
        // With a stop clip the loop pauses in the same call, with no lag, as the clip takes over
        // from it.
        Assert.True(loop.IsPaused);
        Assert.NotNull(Child(Motor.OffSoundName));
    }

    [Fact]
    public void A_loop_that_follows_the_rotor_winds_down_with_it_and_stops_at_rest()
    {
        using var run = new TestRun();
        var (motor, _) = Rotor(run, m => (m.motorSoundClip, m.pitchFollowsSpeed) = (Hum, true));
        var loop = motor.LoopSource!;
        motor.OnLinkedTouch(true);
        run.Frames(20, Step);
        Assert.Equal(1f, loop.pitch, 3);
        motor.OnLinkedTouch(false);
        // Five seconds is half of the coast, so the rotor is at about 100 degrees a second. The
        // pitch has dropped, but not to half: it stays between 0.6 and 0.8.
        run.Frames(250, Step);
        Assert.True(loop.IsPlaying);
        Assert.InRange(loop.pitch, 0.6f, 0.8f);
        // 510 steps in all, 10.2 seconds, are enough to bring the rotor to rest, and only then may
        // the loop pause.
        run.Frames(260, Step);
        Assert.True(loop.IsPaused);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_rotor_blown_off_keeps_spinning_and_one_taken_off_by_hand_stops(bool exploded, bool turns)
    {
        using var run = new TestRun();
        var driven = Driven.Make();
        var o = new SceneObject("Rotor");
        var part = o.Add<Disassemble>();
        part.outOfBoundsDestroy = false;
        var motor = o.Add<Motor>();
        motor.linkedRotationDirection = Vector3.UnitZ;
        motor.absoluteTotalRotation = true;
        motor.motorListeners = [driven.Object];
        run.Frames(1, Step);
        motor.OnLinkedTouch(true);
        run.Frames(10, Step);

        (part.disassembleState, part.isExploded) = (DisassembleState.Disassembled, exploded);
        int reports = driven.angles.Count;
        float angle = motor.TotalRotation.Z;
        run.Frames(10, Step);
        Assert.Equal(turns, motor.TotalRotation.Z > angle);
        // A rotor taken off by hand falls silent as well as still; this differs from one at rest
        // on the machine, which goes on reporting each frame.
        Assert.Equal(turns ? reports + 10 : reports, driven.angles.Count);
    }

    [Fact]
    public void A_linked_part_coming_off_stops_the_motor_for_good_but_the_rotor_coasts()
    {
        using var run = new TestRun();
        var (motor, _) = Rotor(run);
        motor.OnLinkedTouch(true);
        run.Frames(10, Step);
        // A message that the part is still on must leave the motor running; only one that it is
        // leaving breaks the drive.
        motor.OnLinkedDisassemble(DisassembleState.Assembled);
        Assert.True(motor.on);
        motor.Object.Send("OnLinkedDisassemble", DisassembleState.InProgress);
        Assert.False(motor.on);
        motor.OnLinkedTouch(true);
        motor.OnLinkedToggle();
        Assert.False(motor.on);
        run.Frames(10, Step);
        // After 0.2 seconds of coasting at 20 degrees a second each second, about 196 is left. The
        // range rules out both a dead stop and a motor still driven at 200.
        Assert.InRange(motor.GetVelocity(), 150f, 199f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Switching_on_turns_off_the_solid_colliders_of_parts_still_on_and_drops_their_bodies(bool keepFlags)
    {
        using var run = new TestRun();
        var (motor, driven) = Rotor(run, m => m.renableCollisionsOnDisassemble = keepFlags);
        // Adds a child with a collider and a part of its own, so each piece differs from a plain
        // solid, attached one in just the respect the test names.
        Collider Piece(string name, bool trigger = false, DisassembleState state = DisassembleState.Assembled, bool body = false)
        {
            var o = SceneObject.Create(name, motor.Transform);
            var c = o.Add<BoxCollider>();
            c.isTrigger = trigger;
            var part = o.Add<Disassemble>();
            (part.disassembleState, part.outOfBoundsDestroy) = (state, false);
            if (body) o.Add<Rigidbody>().isKinematic = true;
            return c;
        }
        var blade = Piece("Blade", body: true);
        var sensor = Piece("Sensor", trigger: true);
        var loose = Piece("Loose", state: DisassembleState.Disassembled);
        run.Frames(1, Step);

        motor.OnLinkedTouch(true);
        run.Frames(1, Step);
        Assert.False(blade.Enabled);
        Assert.Null(blade.Object.Get<Rigidbody>());
        Assert.True(sensor.Enabled);
        Assert.True(loose.Enabled);
        // While running, an attached part takes the motor's own setting; the loose one is passed
        // over and keeps its flag in both cases.
        Assert.Equal(keepFlags, blade.Object.Get<Disassemble>()!.renableCollisionsOnDisassemble);
        Assert.True(loose.Object.Get<Disassemble>()!.renableCollisionsOnDisassemble);
        Assert.Equal(["colliders False"], driven.heard);

        motor.OnLinkedTouch(false);
        // 520 steps are 10.4 seconds, past the end of the coast, when the flag goes back to true
        // even if the motor had cleared it.
        run.Frames(520, Step);
        Assert.False(blade.Enabled); // colliders stay off until their parts come off
        Assert.True(blade.Object.Get<Disassemble>()!.renableCollisionsOnDisassemble);
    }
}
