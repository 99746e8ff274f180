/*
 * Works a toilet through its handle and watches the water, valves, emitters and log that follow. A
 * Rig joins a Sink as cistern, a Tap as inlet, a float ball, a bowl trigger and paper to one
 * Toilet; tests then pass handle angles to OnHandleTurn and run frames of 0.02 s. An angle above
 * 40 starts a flush if the cistern is full enough, and the handle must drop below 20 before it can
 * start another. Tests that flush again therefore return the handle to 0 and leave time to refill.
 */
using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Machines.Plumbing;

namespace Zantrel.Game.Tests.Machines;

public sealed class ToiletTests
{
    /// <summary>A cistern of 0.5 filled by a float valve whose on-angle is a depth of water, and a bowl with its paper.</summary>
    private sealed class Rig
    {
        public readonly Toilet toilet;
        public readonly Sink cistern;
        public readonly Tap inlet;
        public readonly Disassemble ball;
        public readonly SceneObject paper;
        public readonly ParticleEmitter overflow, flush;

        public Rig(float volume)
        {
            var tank = new SceneObject("Cistern");
            var water = SceneObject.Create("Water", tank.Transform);
            // The water object's height matches the volume from the start, so the level seen and
            // the level counted agree.
            water.Transform.LocalPosition = new Vector3(0, volume, 0);
            cistern = tank.Add<Sink>();
            cistern.liquid = water;
            cistern.volume = volume;
            cistern.fillRate = 0.005f;
            cistern.drainRate = 0.02f;
            inlet = new SceneObject("Inlet valve").Add<Tap>();
            inlet.sink = cistern;
            inlet.onAngle = 0.02f;
            // The link runs both ways: the inlet knows the sink it fills, and the sink has the
            // inlet among its listeners.
            cistern.sinkListeners = [inlet.Object];
            ball = new SceneObject("Float ball").Add<Disassemble>();
            var bowl = new SceneObject("Bowl");
            var trigger = bowl.Add<BoxCollider>();
            trigger.size = Vector3.One;
            trigger.isTrigger = true;
            paper = new SceneObject("Paper");
            // The bowl's unit trigger reaches 0.5 from the origin, so paper at x = 5 lies outside
            // it until a test moves it in.
            paper.Transform.Position = new Vector3(5, 0, 0);
            overflow = new SceneObject("Overflow").Add<ParticleEmitter>();
            // Both emitters start off, so one found emitting later was switched on during the
            // test.
            overflow.emitting = false;
            flush = new SceneObject("Bowl flush").Add<ParticleEmitter>();
            flush.emitting = false;
            flush.duration = 0.5f;
            toilet = new SceneObject("Toilet").Add<Toilet>();
            toilet.cistern = cistern;
            toilet.tap = inlet;
            toilet.floatBall = ball.Object;
            toilet.overflowValve = overflow.Object;
            toilet.toiletBowlFlush = flush.Object;
            toilet.toiletBowlTrigger = trigger;
            toilet.toiletPaper = paper;
            // One second is 50 of the tests' steps.
            toilet.flushDuration = 1f;
            toilet.emptyFlushSound = new Zantrel.Engine.Audio.AudioClip("clank", 8000, 1, new float[800]);
        }
    }

    /// <summary>
    /// Four fifths of 0.5 is 0.4, and the limit itself does not count: 0.41 flushes, 0.40 does not.
    /// </summary>
    [Theory]
    [InlineData(0.41f, true)]
    [InlineData(0.40f, false)]
    public void The_handle_flushes_only_a_cistern_more_than_four_fifths_full(float volume, bool flushes)
    {
        using var run = new TestRun();
        var rig = new Rig(volume);
        rig.ball.TakeOff();
        run.Frames(1, 0.02);
        rig.toilet.OnHandleTurn(41f);
        // isFlushing is set by the turn of the handle even when no water runs, so it can't tell
        // the two cases apart. The open stopper and the bowl's emitter mark a real flush, the
        // sound object an empty one.
        Assert.True(rig.toilet.isFlushing);
        Assert.Equal(flushes, !rig.cistern.stopperOn);
        Assert.Equal(flushes, rig.flush.emitting);
        Assert.Equal(!flushes, run.Runtime.Scenes.AllRoots().Any(o => o.Name == "Flush sound"));
    }

    [Fact]
    public void A_flush_runs_its_length_once_per_turn_of_the_handle_and_the_float_refills_the_cistern_and_shuts()
    {
        using var run = new TestRun();
        var rig = new Rig(0.5f);
        run.Frames(1, 0.02);
        rig.toilet.OnHandleTurn(60f);
        Assert.False(rig.cistern.stopperOn, "past the flush point the outlet opens");

        // Held past the flush point, wavering between 20 and 40, it flushes on for its length.
        for (int i = 0; i < 45; i++)
        {
            rig.toilet.OnHandleTurn(i % 2 == 0 ? 60f : 30f);
            run.Frames(1, 0.02);
            Assert.False(rig.cistern.stopperOn, $"still flushing {i + 1} steps in");
        }
        Assert.True(rig.cistern.volume < 0.5f - 0.3f, $"the flush empties the cistern: {rig.cistern.volume}");
        Assert.True(rig.inlet.isOn, "the float has dropped and opened the inlet");

        // Its length run, the outlet shuts, clip or none, and the handle still held flushes no more.
        for (int i = 0; i < 60; i++)
        {
            rig.toilet.OnHandleTurn(60f);
            run.Frames(1, 0.02);
        }
        Assert.True(rig.cistern.stopperOn, "one flush to a turn of the handle");
        Assert.True(rig.toilet.isFlushing);
        rig.toilet.OnHandleTurn(19f);
        Assert.False(rig.toilet.isFlushing);

        run.Frames(200, 0.02);
        Assert.False(rig.inlet.isOn, "full again, the float shuts the inlet");
        // The float shuts the inlet a little before full: the lower bound is 0.5 less the valve's
        // on-angle of 0.02 and 0.006 of slack, which makes 0.474.
        Assert.InRange(rig.cistern.volume, 0.5f - 0.02f - 0.006f, 0.5f);
        Assert.False(rig.overflow.emitting);
    }

    /// <summary>
    /// The ball taken off a full cistern, its shut valve's arm drops as over an empty one: the next
    /// flush refills the cistern and the inlet runs on past full into the overflow.
    /// </summary>
    [Fact]
    public void With_its_float_ball_off_the_inlet_runs_on_into_the_overflow()
    {
        using var run = new TestRun();
        var rig = new Rig(0.5f);
        run.Frames(2, 0.02);
        Assert.False(rig.inlet.isOn, "full, the float holds the inlet shut");
        rig.ball.TakeOff();
        run.Frames(2, 0.02);
        rig.toilet.OnHandleTurn(60f);
        // 60 steps are 1.2 s, so the flush has run its length before the handle goes back.
        run.Frames(60, 0.02);
        rig.toilet.OnHandleTurn(0f);
        Assert.True(rig.inlet.isOn, "with no ball to hold it up, the arm hangs and the inlet runs");
        run.Frames(200, 0.02);
        Assert.True(rig.cistern.volume >= rig.cistern.maxVolume);
        Assert.True(rig.inlet.isOn, "full, it runs on");
        Assert.True(rig.overflow.emitting);
    }

    /// <summary>The inlet's jet falls further into an empty cistern than a full one: its drops live 0.6 s at empty, 0.3 s at full.</summary>
    [Theory]
    [InlineData(0f, 0.6f)]
    [InlineData(0.25f, 0.45f)]
    [InlineData(0.5f, 0.3f)]
    public void The_inlet_jet_shortens_as_the_cistern_fills(float volume, float lifetime)
    {
        using var run = new TestRun();
        var rig = new Rig(volume);
        var jet = new SceneObject("Jet").Add<ParticleEmitter>();
        rig.toilet.inletValve = jet.Object;
        // An on-angle of 1 is more than the cistern's whole depth of 0.5, so the float cannot open
        // the inlet and the volume stays as given. The lifetime then falls in a straight line, 0.6
        // x (1 - volume): at 0.25 it is 0.45.
        rig.inlet.onAngle = 1f;
        run.Frames(2, 0.02);
        Assert.Equal(lifetime, jet.lifetime, 1e-4f);
    }

    [Fact]
    public void Paper_flushed_from_the_bowl_gives_the_achievement_once_and_a_hook_off_never_flushes_again()
    {
        using var run = new TestRun();
        var rig = new Rig(0.5f);
        int unlocked = 0;
        // Counts the unlock messages themselves, since the flag on the toilet can't show whether
        // the achievement was given twice.
        run.Runtime.Log.AddSink(e => unlocked += e.Message == "Achievement unlocked: " + Toilet.Achievement ? 1 : 0);
        run.Frames(1, 0.02);
        rig.toilet.OnHandleTurn(45f);
        Assert.False(rig.toilet.toiletAchievement, "the paper lay outside the bowl");
        rig.toilet.OnHandleTurn(0f);
        // Six seconds cover the flush and the refill. A cistern still under four fifths would not
        // flush on the next turn, and the test would prove nothing.
        run.Frames(300, 0.02);

        rig.paper.Transform.Position = Vector3.Zero;
        rig.toilet.OnHandleTurn(45f);
        Assert.True(rig.toilet.toiletAchievement);
        rig.toilet.OnHandleTurn(0f);
        run.Frames(300, 0.02);
        rig.toilet.OnHandleTurn(45f);
        Assert.Equal(1, unlocked);

        rig.toilet.OnHookDisassemble();
        rig.toilet.OnHandleTurn(0f);
        run.Frames(300, 0.02);
        rig.toilet.OnHandleTurn(45f);
        // The cistern has had time to refill and the handle has been returned, so the missing hook
        // is what keeps the outlet shut.
        Assert.True(rig.cistern.stopperOn, "without the hook the handle lifts nothing");
    }
}
