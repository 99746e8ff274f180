using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Maths;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Machines.Appliances;

namespace Zantrel.Game.Tests.Levels;

/// <summary>The blender level worked by hand: its knob turned through the input queue, the jar's lid lifted, an apple dropped in.</summary>
public sealed class BlenderLevelTests
{
    /// <summary>Where the camera stands to turn the knob: straight in front of it.</summary>
    private static readonly Vector3 Front = new(0.05f, 0.1f, -2.4f);

    private sealed class Kitchen : IDisposable
    {
        public readonly LevelHand Hand = new("blender");
        public int Unlocks, Blends;

        public Kitchen() => Hand.Run.Runtime.Log.AddSink(e =>
        {
            if (e.Message == "Achievement unlocked: " + Apple.Achievement) Unlocks++;
            if (e.Message == "apple collide") Blends++;
        });

        public Blender Drive => Hand.Get<Blender>("/Blender/Drive coupling");

        public Blender Blade => Hand.Get<Blender>("/Blender/Jar/Blade assembly");

        /// <summary>Turns the knob by its pointer through the angles <paramref name="angle"/> gives for 0 to 1.</summary>
        public void TurnKnob(Func<float, float> angle, int steps)
        {
            Vector3 centre = Hand.Find("/Blender/Knob").Transform.Position + new Vector3(0, 0, -0.05f);
            Vector3 Rim(float a) => centre + Vector3.Transform(new Vector3(0, 0.13f, 0), Quaternion.AngleAxis(a, Vector3.UnitZ));
            Hand.Drag(Rim(angle(0f)), Front, t => Rim(angle(t)), steps);
        }

        public void TurnKnob(float from, float to) => TurnKnob(t => from + (to - from) * t, steps: 12);

        /// <summary>Lifts a part straight up by <paramref name="by"/>, seen from in front and above.</summary>
        public void Lift(string path, float by, Vector3 grab = default)
        {
            Vector3 at = Hand.Find(path).Transform.Position + grab;
            Hand.Drag(at, new Vector3(0.3f, 1.2f, -2.4f), t => at + new Vector3(0, by * t, 0), steps: 10);
        }

        public void Run(float seconds) => Hand.Run.Frames((int)MathF.Round(seconds * 50), 0.02);

        public void Dispose() => Hand.Dispose();
    }

    [Fact]
    public void The_knob_runs_both_blades_at_a_speed_set_by_its_angle_with_the_motor_humming_and_they_spin_down_when_it_is_turned_off()
    {
        using var k = new Kitchen();
        Assert.True(k.Hand.CountedParts >= 40, $"{k.Hand.CountedParts} parts");
        Quaternion rest = k.Blade.Transform.LocalRotation;

        k.TurnKnob(0, 60);
        Assert.True(k.Drive.on && k.Blade.on);
        float speed = k.Drive.speed;
        Assert.InRange(speed, 7.5f * 50 - 25, 7.5f * 62 - 25);
        Assert.Equal(speed, k.Blade.speed);
        k.Run(0.4f);
        Assert.True(k.Drive.Humming, "the motor took up its hum after the click");
        Assert.NotEqual(rest, k.Blade.Transform.LocalRotation);

        // Back inside the click: off, and the blades run down over four seconds at any speed.
        k.TurnKnob(60, 10);
        Assert.False(k.Drive.on || k.Blade.on);
        // On the way back it slowed with the knob; it stops from there in four seconds.
        float last = k.Blade.speed;
        Assert.InRange(last, 200f, speed);
        k.Run(2f);
        Assert.InRange(k.Blade.Velocity, last * 0.4f, last * 0.6f);
        Assert.False(k.Drive.Humming);
        k.Run(2.2f);
        Assert.Equal(0f, k.Blade.Velocity);
    }

    [Fact]
    public void A_knob_flicked_on_and_off_at_once_leaves_the_motor_silent_and_the_blades_stopping()
    {
        using var k = new Kitchen();
        k.TurnKnob(t => 70f * (1f - MathF.Abs(2f * t - 1f)), steps: 6);
        Assert.False(k.Drive.on);
        k.Run(1f);
        Assert.False(k.Drive.Humming, "the later off replaced the waiting start of the hum");
        k.Run(4f);
        Assert.Equal(0f, k.Drive.Velocity);
    }

    [Fact]
    public void An_apple_dropped_into_the_running_jar_is_blended_once_and_a_jar_lifted_off_stops_its_blade()
    {
        using var k = new Kitchen();
        var lid = k.Hand.Part("/Blender/Jar/Lid");
        // Lifted off and put down beside the blender, out of the way of the jar's mouth.
        Vector3 corner = lid.Transform.Position + new Vector3(0.5f, 0, -0.5f);
        k.Hand.Drag(corner, new Vector3(0.3f, 1.2f, -3.4f), t => corner + new Vector3(-2.6f * MathF.Max(0f, 2f * t - 1f), 0.9f * MathF.Min(1f, 2f * t), 0), steps: 16);
        Assert.Equal(DisassembleState.Disassembled, lid.disassembleState);
        k.Lift("/Apple", 0.5f);
        var apple = k.Hand.Get<Apple>("/Apple");
        k.TurnKnob(0, -60);
        Assert.True(k.Blade.on);

        // Held over the open jar and let go, it falls in among the blades.
        apple.Transform.Position = k.Hand.Find("/Blender/Jar").Transform.Position + new Vector3(0.25f, 2.6f, 0.15f);
        k.Run(1.2f);
        Assert.True(apple.Blending);
        var juice = k.Hand.Get<ParticleEmitter>("/Apple/Juice");
        Assert.True(juice.IsPlaying, "it bursts into juice");
        Assert.False(k.Hand.Get<MeshRenderer>("/Apple").Enabled, "and is gone from sight");
        k.Run(5f);
        Assert.False(apple.Object.Alive);
        Assert.Equal(1, k.Unlocks);
        Assert.Equal(1, k.Blends);

        // The jar lifted off the base: its blade stops for good, while the drive still turns.
        var jar = k.Hand.Part("/Blender/Jar");
        var blade = k.Blade;
        k.Lift("/Blender/Jar", 1.6f);
        Assert.Equal(DisassembleState.Disassembled, jar.disassembleState);
        Assert.False(blade.on || blade.canOn);
        Assert.True(k.Drive.on);
    }

    [Fact]
    public void With_the_jar_and_its_pad_off_the_blender_has_come_apart_and_the_knob_pulls_off_its_shaft()
    {
        using var k = new Kitchen();
        k.TurnKnob(0, 45);
        var knob = k.Hand.Part("/Blender/Knob");
        Assert.InRange(MathF.Abs(knob.GetDistanceRotated()), 40f, 50f);
        Assert.Equal(7.5f * MathF.Abs(knob.GetDistanceRotated()) - 25f, k.Drive.speed, 2);
        k.Lift("/Blender/Jar", 1.6f);
        k.Lift("/Blender/Jar pad", 0.8f, new Vector3(0, 0, -0.5f));
        Assert.False(k.Drive.on || k.Drive.canOn);
        Assert.Equal(0f, knob.rotationAngle);
        Vector3 at = knob.Transform.Position;
        k.Hand.Drag(at, new Vector3(-2.4f, 0.3f, -0.4f), t => at + new Vector3(0, 0, -0.8f * t), steps: 10);
        Assert.Equal(DisassembleState.Disassembled, knob.disassembleState);
    }
}
