using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Input;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Switches;
using Zantrel.Game.Machines.Lights;
using Zantrel.Game.Machines.Vehicles;

namespace Zantrel.Game.Tests.Levels;

/// <summary>
/// The hoverboard level ridden as a player rides it: the power button tapped, then the arrow keys
/// held through the input queue, at 30, 60 and 120 frames a second alike.
/// </summary>
public sealed class HoverboardLevelTests
{
    /// <summary>Where the camera stands to tap the power button: behind the board, a little to its right and above.</summary>
    private static readonly Vector3 Behind = new(0.5f, 0.6f, -1.8f);

    /// <param name="fps">The frame rate its taps run at.</param>
    private sealed class Rider(int fps = 60) : IDisposable
    {
        public readonly LevelHand Hand = new("hoverboard") { FrameSeconds = 1.0 / fps };

        public Hoverboard Board => Hand.Get<Hoverboard>("/Hoverboard");

        public LED LeftLight => Hand.Get<LED>("/Hoverboard/Half L/Headlight");

        public LED RightLight => Hand.Get<LED>("/Hoverboard/Half R/Headlight");

        public ButtonSwitch Power => Hand.Get<ButtonSwitch>("/Hoverboard/Right bay/Power button");

        public Transform Body => Board.Transform;

        /// <summary>The board's heading, radians from +z towards +x.</summary>
        public float Heading
        {
            get
            {
                var nose = Vector3.Transform(Vector3.UnitZ, Body.Rotation);
                return MathF.Atan2(nose.X, nose.Z);
            }
        }

        public void SwitchOn()
        {
            TapPower();
            Assert.True(Power.isOn, "the tap presses the power button in");
        }

        /// <summary>Taps the power button and lets a second go by, so that the next tap is not taken for a double tap.</summary>
        public void TapPower()
        {
            Hand.Tap(Power.Object, Behind);
            Hand.Frames(fps);
        }

        /// <summary>Holds the keys for that many seconds at <paramref name="fps"/> frames a second, one let go after another.</summary>
        public void Hold(int fps, float seconds, params Key[] keys)
        {
            var script = new InputScript();
            foreach (var k in keys) script.Now(InputEvent.Key(k, true));
            script.Wait((int)MathF.Round(seconds * fps));
            foreach (var k in keys) script.Now(InputEvent.Key(k, false)).Wait(1);
            script.Play(Hand.Run.Runtime, 1.0 / fps);
        }

        public void Wait(int fps, float seconds) => Hand.Run.Frames((int)MathF.Round(seconds * fps), 1.0 / fps);

        public void Dispose() => Hand.Dispose();
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(120)]
    public void It_is_a_board_of_two_halves_with_their_insides_and_it_stands_dark_until_the_power_button_is_pressed(int fps)
    {
        using var r = new Rider(fps);
        Assert.True(r.Hand.CountedParts >= 40, $"{r.Hand.CountedParts} counted parts");
        Assert.False(LevelHand.Lit(r.LeftLight) || LevelHand.Lit(r.RightLight));
        Vector3 start = r.Body.Position;
        r.Hold(fps, 1f, Key.UpArrow);
        Assert.Equal(start, r.Body.Position);

        r.SwitchOn();
        Assert.True(r.Board.isOn);
        Assert.True(LevelHand.Lit(r.LeftLight) && LevelHand.Lit(r.RightLight));
        Assert.True(PowerShown(r), "the button's ring and the battery gauge light");

        r.TapPower();
        Assert.False(r.Power.isOn || r.Board.isOn);
        Assert.False(LevelHand.Lit(r.LeftLight) || LevelHand.Lit(r.RightLight));
        Assert.False(PowerShown(r));
    }

    /// <summary>Whether the ring round the power button and the battery gauge show the board on; the two must agree.</summary>
    private static bool PowerShown(Rider r)
    {
        var ring = r.Hand.Get<LEDMaterial>("/Hoverboard/Right bay/Power button/Button ring");
        var gauge = r.Hand.Get<LEDMaterial>("/Hoverboard/Middle/Pivot cover/Battery gauge");
        Assert.Equal(ring.on, gauge.on);
        Assert.Equal(gauge.on ? "indicator-green" : "indicator-off", gauge.Get<MeshRenderer>()!.Material!.Name);
        return ring.on;
    }

    [Fact]
    public void From_the_opening_view_a_foot_pad_tapped_and_dragged_up_the_screen_peels_off()
    {
        using var r = new Rider();
        var pad = r.Hand.Part("/Hoverboard/Half R/Foot pad");
        Vector2 at = r.Hand.Screen(pad.Transform.Position);
        r.Hand.Press(at);
        r.Hand.Release(at);
        r.Hand.Frames(40);
        // The tap turns the view onto the pad: it is pressed where it shows now.
        at = r.Hand.Screen(pad.Transform.Position);
        r.Hand.Press(at);
        for (int i = 1; i <= 30; i++) r.Hand.Move(at - new Vector2(0, 8 * i));
        r.Hand.Release(at - new Vector2(0, 240));
        r.Hand.Frames(10);
        Assert.Equal(DisassembleState.Disassembled, pad.disassembleState);
    }

    /// <summary>What one ride does at a frame rate: the distance forward, the coast to rest, the heading a spin gives.</summary>
    private static (float ahead, float spin) Ride(int fps)
    {
        using var r = new Rider();
        r.SwitchOn();
        Vector3 start = r.Body.Position;
        r.Hold(fps, 1.5f, Key.UpArrow);
        float ahead = r.Body.Position.Z - start.Z;
        Assert.True(MathF.Abs(r.Body.Position.X - start.X) < 1e-3f, "straight ahead");
        Assert.True(r.Hand.Get<Zantrel.Engine.Audio.AudioSource>("/Hoverboard").IsPlaying, "the motors hum");

        r.Wait(fps, 3f);
        Assert.Equal(Vector3.Zero, r.Board.relativeVelocity);
        Assert.False(r.Hand.Get<Zantrel.Engine.Audio.AudioSource>("/Hoverboard").IsPlaying, "at rest the hum stops");

        // Holding right spins it clockwise seen from above, about its middle, with the right light dark.
        Vector3 before = r.Body.Position;
        float heading = r.Heading;
        var script = new InputScript().Now(InputEvent.Key(Key.RightArrow, true)).Wait(fps / 2);
        script.Play(r.Hand.Run.Runtime, 1.0 / fps);
        Assert.False(LevelHand.Lit(r.RightLight));
        Assert.True(LevelHand.Lit(r.LeftLight));
        new InputScript().Wait(fps / 2).Now(InputEvent.Key(Key.RightArrow, false)).Wait(2).Play(r.Hand.Run.Runtime, 1.0 / fps);
        Assert.True(LevelHand.Lit(r.RightLight), "let go, the right light comes back");
        Assert.True(Vector3.Distance(before, r.Body.Position) < 0.01f, "it turns on the spot");
        float spin = r.Heading - heading;
        return (ahead, spin);
    }

    [Fact]
    public void The_arrows_ride_it_forward_and_spin_it_the_same_at_30_60_and_120_frames_a_second()
    {
        var at60 = Ride(60);
        // A second and a half from rest, nearly at its ten units a second.
        Assert.InRange(at60.ahead, 8f, 15f);
        // Two radians a second, held one second.
        Assert.InRange(at60.spin, 1.7f, 2.3f);
        foreach (int fps in new[] { 30, 120 })
        {
            var other = Ride(fps);
            Assert.True(MathF.Abs(other.ahead - at60.ahead) < 0.06f * at60.ahead, $"{other.ahead} ahead at {fps} frames a second against {at60.ahead} at 60");
            Assert.True(MathF.Abs(other.spin - at60.spin) < 0.06f * at60.spin, $"{other.spin} turned at {fps} against {at60.spin}");
        }
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(120)]
    public void Holding_both_sides_and_letting_go_one_after_the_other_leaves_both_lights_lit(int fps)
    {
        using var r = new Rider();
        r.SwitchOn();
        var rt = r.Hand.Run.Runtime;
        double dt = 1.0 / fps;
        new InputScript().Now(InputEvent.Key(Key.RightArrow, true)).Wait(fps / 4).Now(InputEvent.Key(Key.LeftArrow, true)).Wait(fps / 4).Play(rt, dt);
        Assert.False(LevelHand.Lit(r.LeftLight) || LevelHand.Lit(r.RightLight));
        new InputScript().Now(InputEvent.Key(Key.RightArrow, false)).Wait(fps / 4).Play(rt, dt);
        Assert.Equal(-1f, r.Board.tempSteer);
        Assert.True(LevelHand.Lit(r.RightLight));
        Assert.False(LevelHand.Lit(r.LeftLight));
        new InputScript().Now(InputEvent.Key(Key.LeftArrow, false)).Wait(2).Play(rt, dt);
        Assert.Equal(0f, r.Board.tempSteer);
        Assert.True(LevelHand.Lit(r.LeftLight) && LevelHand.Lit(r.RightLight));
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(120)]
    public void Ridden_into_the_far_wall_it_loses_its_front_bumpers_and_dies_for_good(int fps)
    {
        using var r = new Rider(fps);
        var bumpers = new[] { r.Hand.Part("/Hoverboard/Half L/Front bumper"), r.Hand.Part("/Hoverboard/Half R/Front bumper") };
        r.SwitchOn();
        r.Hold(fps, 5f, Key.UpArrow);
        Assert.False(r.Board.canOn || r.Board.isOn, $"still running at {r.Body.Position} with {r.Board.relativeVelocity}");
        Assert.All(bumpers, b => Assert.Equal(DisassembleState.Disassembled, b.disassembleState));
        Assert.False(LevelHand.Lit(r.LeftLight) || LevelHand.Lit(r.RightLight));
        Assert.False(PowerShown(r), "dead, it shows no power");
        Assert.True(r.Body.Position.Z < 30f, $"it stopped at the wall, not past it: {r.Body.Position.Z}");

        Vector3 at = r.Body.Position;
        r.TapPower();
        r.TapPower();
        r.Hold(fps, 1f, Key.DownArrow);
        Assert.Equal(at, r.Body.Position);
        Assert.False(PowerShown(r), "its button pressed again lights nothing");
    }
}
