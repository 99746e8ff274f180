using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Game.Core.Switches;
using Zantrel.Game.Machines.Appliances;
using Zantrel.Game.Machines.Motors;

namespace Zantrel.Game.Tests.Levels;

/// <summary>The hair dryer level worked by hand: its two slide switches tapped through the input queue, and its cord pulled.</summary>
public sealed class HairDryerLevelTests
{
    /// <summary>Where the camera stands to tap a switch: off the handle's side, a little in front.</summary>
    private static readonly Vector3 Beside = new(0.3f, 0.1f, -1.2f);

    private sealed class Dryer : IDisposable
    {
        public readonly LevelHand Hand = new("hair-dryer");

        public Motor Motor => Hand.Get<Motor>("/Hair dryer/Fan");

        public ButtonSwitch Power => Hand.Get<ButtonSwitch>("/Hair dryer/Power switch");

        public ButtonSwitch Speed => Hand.Get<ButtonSwitch>("/Hair dryer/Speed switch");

        public Light Glow => Hand.Find("/Hair dryer/Element/Coil/Glow").Get<Light>()!;

        public float CoilEmission => Hand.Get<MeshRenderer>("/Hair dryer/Element/Coil").materials[0].emission.X;

        public void Tap(ButtonSwitch knob) => Hand.Tap(knob.Object, Beside);

        /// <summary>Runs for some seconds of play, 50 frames to the second.</summary>
        public void Run(float seconds) => Hand.Run.Frames((int)(seconds * 50), 0.02);

        public void Dispose() => Hand.Dispose();
    }

    [Fact]
    public void Speed_1_runs_the_fan_and_lights_the_element_speed_2_doubles_it_and_back_on_speed_1_it_winds_down()
    {
        using var dryer = new Dryer();
        Assert.True(dryer.Hand.CountedParts >= 30, $"{dryer.Hand.CountedParts} parts");
        Assert.False(dryer.Glow.Enabled);
        float cold = dryer.CoilEmission;

        dryer.Tap(dryer.Power);
        Assert.True(dryer.Power.isOn, "the tap slid the power switch to I");
        Assert.True(dryer.Motor.on);
        Assert.True(dryer.Glow.Enabled);
        Assert.True(dryer.CoilEmission > cold + 1f, "the coil glows");
        dryer.Run(2);
        Assert.Equal(HairDryer.Speed1, dryer.Motor.GetVelocity(), 1);
        Assert.True(dryer.Glow.intensity > 1f, "the element has come up to heat");

        dryer.Tap(dryer.Speed);
        Assert.True(dryer.Speed.isOn);
        dryer.Run(2);
        Assert.Equal(HairDryer.Speed2, dryer.Motor.GetVelocity(), 1);

        // Back on speed 1 the fan winds down to it, still running, and stays there.
        dryer.Tap(dryer.Speed);
        Assert.True(dryer.Motor.GetVelocity() > HairDryer.Speed1 + 50f, "it winds down, not drops");
        dryer.Run(3);
        Assert.True(dryer.Motor.on);
        Assert.Equal(HairDryer.Speed1, dryer.Motor.GetVelocity(), 1);

        dryer.Tap(dryer.Power);
        Assert.False(dryer.Motor.on);
        Assert.False(dryer.Glow.Enabled);
        Assert.True(dryer.CoilEmission < cold + 0.1f, "the coil is dark again");
        dryer.Run(3);
        Assert.Equal(0f, dryer.Motor.GetVelocity());
    }

    [Fact]
    public void Speed_2_alone_runs_nothing_power_off_first_leaves_it_off_and_a_pulled_cord_kills_it()
    {
        using var dryer = new Dryer();
        dryer.Tap(dryer.Speed);
        Assert.False(dryer.Motor.on, "speed 2 without the power switch");
        dryer.Tap(dryer.Power);
        dryer.Run(2);
        Assert.Equal(HairDryer.Speed2, dryer.Motor.GetVelocity(), 1);

        // Power off first, then speed 2 off: the fan stays off and runs down to rest.
        dryer.Tap(dryer.Power);
        dryer.Tap(dryer.Speed);
        Assert.False(dryer.Speed.isOn);
        Assert.False(dryer.Motor.on);
        dryer.Run(4);
        Assert.False(dryer.Motor.on);
        Assert.Equal(0f, dryer.Motor.GetVelocity());

        // Pulled, the cord leaves the switches dead.
        dryer.Hand.Part("/Hair dryer/Cord").OnDisassemble();
        dryer.Tap(dryer.Power);
        Assert.True(dryer.Power.isOn);
        Assert.False(dryer.Motor.on);
        Assert.False(dryer.Glow.Enabled);
    }
}
