using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Maths;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Switches;
using Zantrel.Game.Machines.Appliances;

namespace Zantrel.Game.Tests.Levels;

/// <summary>The toaster level worked by hand: its lever pushed down and lifted, its browning knob turned, its cord pulled, all through the input queue.</summary>
public sealed class ToasterLevelTests
{
    /// <summary>Where the camera stands to work the controls: off the control end, a little in front.</summary>
    private static readonly Vector3 EndOn = new(2.6f, 0.4f, -1.2f);

    private sealed class Kitchen : IDisposable
    {
        public readonly LevelHand Hand = new("toaster");
        public int Unlocks;

        public Kitchen() => Hand.Run.Runtime.Log.AddSink(e =>
        {
            if (e.Message == "Achievement unlocked: TOAST") Unlocks++;
        });

        public Toaster Toaster => Hand.Get<Toaster>("/Toaster");

        public Disassemble Carriage => Hand.Part("/Toaster/Carriage");

        public ButtonSlideSwitch Lever => Hand.Get<ButtonSlideSwitch>("/Toaster/Carriage");

        public ToasterBread Bread(int n) => Hand.Get<ToasterBread>($"/Toaster/Carriage/Bread {n}");

        public ToasterElement Element(int n) => Hand.Get<ToasterElement>($"/Toaster/Element card {n}/Wire");

        public Light Glow => Hand.Get<Light>("/Toaster/Element card 2/Wire/Slot glow 1");

        public Vector3 Knob => Hand.Find("/Toaster/Carriage").Transform.TransformPoint(new Vector3(1.62f, 1.32f, -0.35f));

        /// <summary>Takes the lever's knob and moves it <paramref name="by"/> up or down (negative), and lets go.</summary>
        public void MoveLever(float by)
        {
            Vector3 at = Knob;
            Hand.Drag(at, EndOn, t => at + new Vector3(0, by * t, 0), steps: 10);
        }

        /// <summary>Turns the browning knob by its rim, seen from the end, by <paramref name="degrees"/>.</summary>
        public void TurnKnob(float degrees)
        {
            Vector3 centre = Hand.Find("/Toaster/Browning knob").Transform.Position + new Vector3(0.05f, 0, 0);
            Vector3 Rim(float a) => centre + Vector3.Transform(new Vector3(0, 0.1f, 0), Quaternion.AngleAxis(a, Vector3.UnitX));
            Hand.Drag(Rim(0), new Vector3(2.4f, 0.1f, 0.05f), t => Rim(degrees * t), steps: (int)MathF.Abs(degrees / 10f));
        }

        /// <summary>Runs for some seconds of play at <paramref name="fps"/> frames a second.</summary>
        public void Run(float seconds, int fps = 50) => Hand.Run.Frames((int)MathF.Round(seconds * fps), 1.0 / fps);

        public void Dispose() => Hand.Dispose();
    }

    [Fact]
    public void The_lever_drops_the_bread_and_latches_the_elements_glow_the_bread_browns_and_the_toaster_pops_in_its_time()
    {
        using var k = new Kitchen();
        Assert.True(k.Hand.CountedParts >= 60, $"{k.Hand.CountedParts} parts");
        Vector3 up = k.Carriage.Transform.LocalPosition;

        k.MoveLever(-1.2f);
        Assert.True(k.Lever.isOn, "pushed to the bottom, the lever latched");
        Assert.True(k.Toaster.IsOn);
        Assert.Equal(-0.8f, k.Carriage.Transform.LocalPosition.Y - up.Y, 2);
        Assert.Equal(4f, k.Toaster.ToastingTime, 3);
        k.Run(1.8f);
        Assert.True(k.Element(1).Heat == 1f && k.Element(2).Heat == 1f && k.Element(3).Heat == 1f, "the wires have come up to heat");
        var wire = k.Hand.Get<MeshRenderer>("/Toaster/Element card 2/Wire").materials[0];
        Assert.Equal(k.Element(2).onTint, wire.GetColor("_EmissionColor"));
        Assert.True(k.Glow.Enabled && k.Glow.intensity == k.Element(2).lightIntensity, "the slots are lit from inside");
        float browning = k.Bread(1).BurnLevel;
        Assert.True(browning > 0.2f, $"the bread is browning ({browning})");
        var crumb = k.Hand.Get<MeshRenderer>("/Toaster/Carriage/Bread 1").materials[0];
        Assert.Equal(browning, crumb.GetFloat("_Blend"), 3);
        Assert.Equal(k.Bread(1).BurnLevel, k.Bread(2).BurnLevel, 3);

        // Four seconds in it pops: the lever is let go and springs back up its slot, and the heat goes.
        k.Run(2.4f);
        Assert.False(k.Toaster.IsOn);
        Assert.False(k.Lever.isOn, "the pop told the lever's switch");
        k.Run(0.3f);
        Assert.Equal(up, k.Carriage.Transform.LocalPosition);
        Assert.InRange(k.Bread(1).BurnLevel, 0.5f, 0.6f);
        k.Run(1.6f);
        Assert.Equal(0f, k.Element(1).Heat);
        Assert.False(k.Glow.Enabled);
        Assert.Equal(Vector4.Zero with { W = 1 }, wire.GetColor("_EmissionColor"));
        Assert.False(k.Bread(1).isOn);
    }

    [Theory]
    [InlineData(50)]
    [InlineData(10)]
    public void A_lever_let_go_halfway_springs_straight_up_in_its_time_whatever_the_frame_rate(int fps)
    {
        using var k = new Kitchen();
        Vector3 up = k.Carriage.Transform.LocalPosition;
        k.MoveLever(-0.4f);
        Assert.False(k.Lever.isOn);
        Assert.False(k.Toaster.IsOn);
        // Let go short of the latch, it is already on its way back; halfway through its time it is halfway there.
        float left = up.Y - k.Carriage.Transform.LocalPosition.Y;
        Assert.InRange(left, 0.05f, 0.4f);
        k.Run(k.Toaster.transitionTime / 2f - 2f / 60f, fps);
        Vector3 mid = k.Carriage.Transform.LocalPosition;
        Assert.Equal(up.X, mid.X, 4);
        Assert.Equal(up.Z, mid.Z, 4);
        Assert.InRange(up.Y - mid.Y, left * 0.3f, left * 0.7f);
        k.Run(k.Toaster.transitionTime, fps);
        Assert.Equal(up, k.Carriage.Transform.LocalPosition);
        Assert.Equal(0f, k.Bread(1).BurnLevel);
    }

    [Fact]
    public void The_knob_sets_the_time_long_toasting_darkens_and_smokes_the_bread_cooked_once_and_lifting_the_lever_stops_it()
    {
        using var k = new Kitchen();
        k.TurnKnob(150);
        Assert.Equal(8f, k.Toaster.ToastingTime, 0);
        k.TurnKnob(200);
        Assert.Equal(12f, k.Toaster.ToastingTime, 1);

        var bread = k.Hand.Get<MeshRenderer>("/Toaster/Carriage/Bread 1");
        Vector4 fresh = bread.materials[1].GetColor("_Tint");
        k.MoveLever(-1.2f);
        Assert.True(k.Toaster.IsOn);
        k.Run(9f);
        var crust = bread.materials[1];
        Assert.True(k.Bread(1).Cooked, "past toasted, the bread burns");
        Assert.True(crust.GetColor("_Tint").X < fresh.X - 0.1f, "and darkens");
        Assert.True(crust.GetFloat("_Blend") == 1f);
        Assert.True(k.Hand.Get<ParticleEmitter>("/Toaster/Carriage/Bread 1/Smoke").emitting, "it smokes");
        Assert.Equal(2, k.Unlocks);

        // Lifted by hand, the lever lets the toaster go early; the smoke dies away.
        k.MoveLever(0.5f);
        Assert.False(k.Toaster.IsOn);
        Assert.False(k.Lever.isOn);
        float burnt = k.Bread(1).BurnLevel;
        k.Run(2f);
        Assert.Equal(burnt, k.Bread(1).BurnLevel);
        Assert.False(k.Hand.Get<ParticleEmitter>("/Toaster/Carriage/Bread 1/Smoke").emitting);
        Assert.Equal(2, k.Unlocks);

        // Toasted again, it burns on but is cooked only the once.
        k.MoveLever(-1.2f);
        k.Run(3f);
        Assert.True(k.Bread(1).BurnLevel > burnt + 0.3f);
        Assert.Equal(2, k.Unlocks);
    }

    [Fact]
    public void With_the_cord_pulled_the_lever_no_longer_latches_and_nothing_heats()
    {
        using var k = new Kitchen();
        k.MoveLever(-1.2f);
        Assert.True(k.Toaster.IsOn);
        k.Hand.Part("/Toaster/Cord").OnDisassemble();
        Assert.False(k.Toaster.IsOn, "the power went: it popped");
        k.Run(0.5f);
        Assert.Equal(0f, k.Carriage.Transform.LocalPosition.Y, 3);

        k.MoveLever(-1.2f);
        Assert.False(k.Toaster.IsOn);
        k.Run(2f);
        Assert.Equal(0f, k.Carriage.Transform.LocalPosition.Y, 3);
        Assert.Equal(0f, k.Element(2).Heat);
        Assert.False(k.Bread(2).isOn);
    }
}
