using System.Numerics;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Graphics;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Machines.Appliances;
using Zantrel.Game.Machines.Lights;
using Zantrel.Game.Machines.Motors;

namespace Zantrel.Game.Tests.Levels;

/// <summary>The microwave level worked by hand: its keys tapped and its door swung, all through the input queue.</summary>
public sealed class MicrowaveLevelTests
{
    /// <summary>Where the camera stands to tap the keys: in front of the control panel.</summary>
    private static readonly Vector3 InFront = new(0.2f, 0.3f, -2.4f);

    private sealed class Oven : IDisposable
    {
        public readonly LevelHand Hand = new("microwave");

        public Microwave Microwave => Hand.Get<Microwave>("/Microwave");

        public SegmentDisplay Display => Hand.Get<SegmentDisplay>("/Microwave/Display/Digits");

        public Disassemble Door => Hand.Part("/Microwave/Door");

        public Motor Plate => Hand.Get<Motor>("/Microwave/Glass plate");

        public Motor Fan => Hand.Get<Motor>("/Microwave/Fan blade");

        public LED Lamp => Hand.Get<LED>("/Microwave/Oven lamp");

        public AudioSource Hum => Hand.Get<AudioSource>("/Microwave/Hum");

        public ToasterBread Soup => Hand.Get<ToasterBread>("/Microwave/Soup mug/Soup");

        public ParticleEmitter Steam => Hand.Get<ParticleEmitter>("/Microwave/Soup mug/Soup/Steam");

        public AudioSource Beeper => Hand.Get<AudioSource>("/Microwave");

        public void Press(string key) => Hand.Tap(Hand.Find($"/Microwave/{key} key"), InFront);

        /// <summary>Takes the door by its handle and swings it about the hinge line, seen from above.</summary>
        public void Swing(float from, float degrees)
        {
            Vector3 hinge = Door.Transform.Position + new Vector3(0, 1.52f, 0);
            var path = LevelHand.Around(hinge, 3.1f, from, degrees);
            Hand.Drag(path(0), new Vector3(0.4f, 7f, -1.2f), path, steps: 30);
        }

        /// <summary>How far the door stands open, in degrees.</summary>
        public float DoorAngle
        {
            get
            {
                Vector3 across = Door.Transform.TransformDirection(Vector3.UnitX);
                return MathF.Atan2(-across.Z, across.X) * 180f / MathF.PI;
            }
        }

        public void Run(float seconds) => Hand.Run.Frames((int)MathF.Round(seconds * 50), 0.02);

        public void Dispose() => Hand.Dispose();
    }

    [Fact]
    public void The_keys_set_the_timer_and_start_with_the_door_shut_turns_lights_runs_and_heats_until_the_end_beeps()
    {
        using var o = new Oven();
        Assert.True(o.Hand.CountedParts >= 80, $"{o.Hand.CountedParts} parts");
        var now = o.Hand.Run.Runtime.WallClock.Now;
        Assert.StartsWith($"{now.Hour:D2}", o.Display.text);

        o.Press("10 sec");
        Assert.Equal("00:10", o.Display.text);
        o.Press("10 sec");
        Assert.Equal("00:20", o.Display.text);
        o.Press("Start");
        Assert.Equal(MicrowaveState.On, o.Microwave.State);
        var plate = o.Plate.Transform.Rotation;
        o.Run(2f);
        Assert.True(Quaternion.Dot(plate, o.Plate.Transform.Rotation) < 0.999f, "the plate turns");
        Assert.True(o.Fan.on && LevelHand.Lit(o.Lamp) && o.Hum.IsPlaying, "the fan runs, the lamp lights the cavity and it hums");
        Assert.True(o.Soup.isOn);
        Assert.StartsWith("00:1", o.Display.text);

        // The door opened pauses it; START does nothing until it is shut again, then runs on.
        o.Swing(0f, 50f);
        o.Run(1f);
        Assert.True(o.DoorAngle > 30f, $"the door swings open and stays ({o.DoorAngle})");
        Assert.Equal(MicrowaveState.Pause, o.Microwave.State);
        Assert.False(o.Fan.on || o.Lamp.on || o.Soup.isOn);
        o.Press("Start");
        Assert.Equal(MicrowaveState.Pause, o.Microwave.State);
        // Let go a little short of shut, its latch pulls it home.
        o.Swing(o.DoorAngle, -o.DoorAngle);
        Assert.InRange(o.DoorAngle, 1f, 14f);
        Assert.False(o.Microwave.DoorClosed);
        o.Run(1f);
        Assert.Equal(0f, o.DoorAngle, 1);
        Assert.True(o.Microwave.DoorClosed);
        o.Press("Start");
        Assert.Equal(MicrowaveState.On, o.Microwave.State);

        int beeps = 0;
        bool was = false;
        for (int i = 0; i < 50 * 24; i++)
        {
            o.Hand.Run.Frames(1, 0.02);
            if (o.Beeper.IsPlaying && !was) beeps++;
            was = o.Beeper.IsPlaying;
        }
        Assert.Equal(MicrowaveState.Stop, o.Microwave.State);
        Assert.Equal(Microwave.FinishBeeps, beeps);
        Assert.False(o.Fan.on || o.Lamp.on || o.Soup.isOn);

        // Twenty seconds at full power: the soup is hot, glossy red and steaming.
        Assert.True(o.Soup.BurnLevel > 1f, $"heated ({o.Soup.BurnLevel})");
        var soup = o.Hand.Get<MeshRenderer>("/Microwave/Soup mug/Soup").materials[0];
        Assert.Equal(1f, soup.GetFloat("_Blend"));
    }

    [Fact]
    public void The_soup_steams_once_it_is_hot_and_lifted_out_of_the_open_door_it_is_no_longer_the_ovens_food()
    {
        using var o = new Oven();
        o.Press("1 min");
        o.Press("Start");
        o.Run(1f / o.Soup.blendMultiplier + 1f);
        Assert.True(o.Steam.emitting, "hot, it steams");
        o.Swing(0f, 110f);
        Assert.False(o.Soup.isOn);
        var mug = o.Hand.Part("/Microwave/Soup mug");
        var soup = o.Soup;
        Vector3 rim = mug.Transform.TransformPoint(new Vector3(0, 0.5f, -0.4f));
        o.Hand.Drag(rim, new Vector3(0, 1.2f, -4f), t => rim + new Vector3(0, 1.1f, -3.3f) * t, steps: 20);
        Assert.True(mug.GetDisassembled(), "the mug comes out of the door");
        o.Run(1f);
        Assert.DoesNotContain(soup.Object, o.Microwave.Foods);

        // The plate it stood on, turned a good way round, still slides straight out of the door.
        var plate = o.Hand.Part("/Microwave/Glass plate");
        Vector3 edge = plate.Transform.Position + new Vector3(0.3f, 0.02f, -1.1f);
        o.Hand.Drag(edge, new Vector3(0, 1.5f, -4f), t => edge + new Vector3(0, 0.15f, -3.6f) * t, steps: 24);
        Assert.True(plate.GetDisassembled(), "the plate comes out of the door");
    }
}
