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
        stream.spreadAngle = 0f;
        stream.drag = 0f;
        stream.gravity = Vector3.Zero;
        stream.lifetime = 10f;
        stream.lifetimeSpread = 0f;
        run.Frames((int)Math.Round(0.3 / frame), frame);

        // 60 particles from 0.3 s of emission, each as far along as its age says, 0.01 apart.
        var zs = stream.Particles.ToArray().Select(p => p.position.Z).Order().ToArray();
        Assert.InRange(zs.Length, 58, 61);
        for (int i = 0; i < zs.Length; i++)
            Assert.Equal(stream.Particles.ToArray().Single(p => p.position.Z == zs[i]).age * 2f, zs[i], 1e-4f);
        for (int i = 1; i < zs.Length; i++)
            Assert.InRange(zs[i] - zs[i - 1], 0.009f, 0.011f);
    }
}
