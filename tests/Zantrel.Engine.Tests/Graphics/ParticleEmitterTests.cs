/*
 * Runs particle emitters through a test runtime in fixed frames and checks where the particles
 * lie, how many are out and when a play ends. The first test makes position depend on age alone,
 * so emission inside a long frame can be measured. The other two share one short effect from Puff,
 * whose emission time plus particle lifetime sets the frame counts they wait. Timed theories run
 * at 1/60 s and 0.1 s, so a result may not hang on the frame length.
 */
using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Tests.Graphics;

public sealed class ParticleEmitterTests
{
    [Theory]
    [InlineData(1.0 / 60)]
    [InlineData(0.1)]
    public void A_stream_lies_evenly_along_its_path_whatever_the_frame_rate(double frame)
    {
        using var run = new TestRun();
        var o = new SceneObject("Tap");
        var stream = o.Add<ParticleEmitter>();
        stream.rate = 200f;
        stream.speed = 2f;
        // With no spread, drag or gravity, a particle's Z is its age times the speed. Neighbours
        // are born 1/200 s apart and so lie 2/200 = 0.01 apart, even though a 0.1 s frame has to
        // emit 20 at once.
        stream.spreadAngle = 0f;
        stream.drag = 0f;
        stream.gravity = Vector3.Zero;
        stream.lifetime = 10f;
        stream.lifetimeSpread = 0f;
        run.Frames((int)Math.Round(0.3 / frame), frame);

        // 60 particles from 0.3 s of emission, each as far along as its age says, 0.01 apart.
        var zs = stream.Particles.ToArray().Select(p => p.position.Z).Order().ToArray();
        Assert.InRange(zs.Length, 58, 61);
        // Single throws if two particles share a Z, so a clump born at one instant fails here too.
        for (int i = 0; i < zs.Length; i++)
            Assert.Equal(stream.Particles.ToArray().Single(p => p.position.Z == zs[i]).age * 2f, zs[i], 1e-4f);
        for (int i = 1; i < zs.Length; i++)
            Assert.InRange(zs[i] - zs[i - 1], 0.009f, 0.011f);
    }

    /// <summary>
    /// Emission lasts 0.5 s and a particle 0.4 s, so everything is gone about 0.9 s after Play.
    /// </summary>
    private static ParticleEmitter Puff(SceneObject o)
    {
        var puff = o.Add<ParticleEmitter>();
        puff.emitting = false;
        puff.burst = 12;
        puff.rate = 100f;
        puff.duration = 0.5f;
        puff.lifetime = 0.4f;
        puff.lifetimeSpread = 0f;
        return puff;
    }

    [Theory]
    [InlineData(1.0 / 60)]
    [InlineData(0.1)]
    public void A_played_burst_throws_its_particles_at_once_emits_for_its_duration_and_ends(double frame)
    {
        using var run = new TestRun();
        var puff = Puff(new SceneObject("Juice"));
        run.Frames(3, frame);
        Assert.Equal(0, puff.Count);

        puff.Play();
        Assert.Equal(12, puff.Count);
        Assert.True(puff.IsPlaying);
        // Math.Round takes 4.5 to the even 4, so the long frames stop at 0.4 s and the short ones
        // at 0.45 s, both inside the duration.
        run.Frames((int)Math.Round(0.45 / frame), frame);
        Assert.True(puff.emitting, "still inside its half second");
        run.Frames((int)Math.Round(0.1 / frame) + 1, frame);
        Assert.False(puff.emitting, "the play has ended by itself");
        Assert.True(puff.IsPlaying, "its last particles are still out");
        // Brings the total past 1 s in both cases, beyond the 0.9 s at which the last particle
        // dies.
        run.Frames((int)Math.Round(0.5 / frame), frame);
        Assert.False(puff.IsPlaying);
        Assert.Equal(0, puff.Count);
    }

    [Fact]
    public void Copies_of_an_effect_play_where_it_stands_and_each_removes_itself_when_done()
    {
        using var run = new TestRun();
        var cup = new SceneObject("Cup");
        var splash = SceneObject.Create("Splash", cup.Transform);
        splash.Transform.Position = new Vector3(1f, 2f, 3f);
        Puff(splash);
        splash.SetActive(false);

        var first = AutoDestructParticleSystem.PlayCopy(splash);
        var second = AutoDestructParticleSystem.PlayCopy(splash, cup.Transform);
        Assert.Equal(new Vector3(1f, 2f, 3f), first.Transform.Position);
        Assert.Same(cup.Transform, second.Transform.Parent);
        Assert.True(first.ActiveInHierarchy && second.ActiveInHierarchy);
        Assert.Equal(12, first.Get<ParticleEmitter>()!.Count);
        Assert.False(splash.ActiveSelf, "the effect itself stays put away");

        // 30 frames are 0.5 s, with late particles still out; 70 are about 1.17 s, past the 0.9 s
        // the effect needs.
        run.Frames(30, 1.0 / 60);
        Assert.True(first.Alive && second.Alive, "still playing");
        run.Frames(40, 1.0 / 60);
        Assert.False(first.Alive);
        Assert.False(second.Alive);
        Assert.True(splash.Alive);
    }
}
