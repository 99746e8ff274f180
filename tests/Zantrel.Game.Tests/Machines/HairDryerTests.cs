/*
 * Builds a fan with a motor and a hair dryer wired to it, works the dryer's two switches, and
 * checks the motor's on state, velocity and loop clip. Both tests take their fixture from one
 * helper, which needs a live TestRun, and game time passes only where a test runs frames. Checks
 * made straight after a switch therefore cover what changes at once, and those after a run of
 * frames cover the ramp.
 */
using System.Numerics;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Machines.Appliances;
using Zantrel.Game.Machines.Motors;

namespace Zantrel.Game.Tests.Machines;

/// <summary>The two speed switches of a hair dryer, sent straight to it in every order a hand can work them.</summary>
public sealed class HairDryerTests
{
    private const float Step = 0.02f;
    private static readonly AudioClip Low = new("low", 48000, 1, new float[48000]);
    private static readonly AudioClip High = new("high", 48000, 1, new float[48000]);

    /// <summary>
    /// The motor sits on a separate object, so the dryer is given it through its motor field. One
    /// frame runs before the pair is returned, so no switch is worked before the scene has had a
    /// frame.
    /// </summary>
    private static (HairDryer Dryer, Motor Motor) Dryer(TestRun run)
    {
        var fan = new SceneObject("Fan");
        var motor = fan.Add<Motor>();
        motor.linkedRotationDirection = Vector3.UnitZ;
        motor.damping = 0.5f;
        motor.motorSoundClip = Low;
        var dryer = new SceneObject("Hair dryer").Add<HairDryer>();
        dryer.motor = motor;
        dryer.speed1Clip = Low;
        dryer.speed2Clip = High;
        run.Frames(1, Step);
        return (dryer, motor);
    }

    [Fact]
    public void Speed_2_doubles_the_fan_and_its_note_and_back_on_speed_1_it_winds_down_to_speed_1()
    {
        using var run = new TestRun();
        var (dryer, motor) = Dryer(run);
        dryer.Object.Send("OnSpeed1", true);
        run.Frames(50, Step);
        Assert.Equal(HairDryer.Speed1, motor.GetVelocity(), 3);
        Assert.Same(Low, motor.LoopSource!.clip);

        dryer.Object.Send("OnSpeed2", true);
        run.Frames(50, Step);
        Assert.Equal(HairDryer.Speed2, motor.GetVelocity(), 3);
        Assert.Same(High, motor.LoopSource!.clip);
        Assert.True(motor.LoopSource.IsPlaying);

        dryer.Object.Send("OnSpeed2", false);
        // No frame has run since the switch, so the note must drop at once, while the fan is still
        // fast.
        Assert.Same(Low, motor.LoopSource!.clip);
        run.Frames(10, Step);
        // Ten frames are 0.2 seconds. The range stays one unit clear of both speeds, so an instant
        // drop fails here just as no drop does.
        Assert.InRange(motor.GetVelocity(), HairDryer.Speed1 + 1f, HairDryer.Speed2 - 1f);
        run.Frames(200, Step);
        Assert.True(motor.on);
        Assert.Equal(HairDryer.Speed1, motor.GetVelocity(), 3);

        dryer.Object.Send("OnSpeed1", false);
        Assert.False(motor.on);
    }

    [Fact]
    public void Speed_2_never_runs_the_fan_without_speed_1_and_turning_speed_1_on_under_it_runs_at_speed_2()
    {
        using var run = new TestRun();
        var (dryer, motor) = Dryer(run);
        dryer.OnSpeed2(true);
        Assert.False(motor.on);

        dryer.OnSpeed1(true);
        run.Frames(50, Step);
        Assert.Equal(HairDryer.Speed2, motor.GetVelocity(), 3);
        Assert.Same(High, motor.LoopSource!.clip);

        // Speed 1 off first, then speed 2: the fan stays off and runs down to rest.
        dryer.OnSpeed1(false);
        dryer.OnSpeed2(false);
        Assert.False(motor.on);
        // Six seconds of run-down; the velocity is then compared without tolerance, so it has to
        // end at exactly zero.
        run.Frames(300, Step);
        Assert.False(motor.on);
        Assert.Equal(0f, motor.GetVelocity());

        // The next start is on the speed 1 note.
        dryer.OnSpeed1(true);
        Assert.Same(Low, motor.LoopSource!.clip);
    }
}
