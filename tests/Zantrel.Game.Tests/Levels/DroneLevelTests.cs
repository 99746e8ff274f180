using System.Numerics;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Input;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.UI;
using Zantrel.Game.Core.Hub;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Proxies;
using Zantrel.Game.Interface.Screens;
using Zantrel.Game.Interface.Selection;
using Zantrel.Game.Machines.Aircraft;
using Zantrel.Game.Machines.Motors;

namespace Zantrel.Game.Tests.Levels;

/// <summary>The drone level flown as a player flies it: the keys of the on-screen buttons held through the input queue.</summary>
public sealed class DroneLevelTests
{
    private sealed class Pilot(Vector2? screen = null) : IDisposable
    {
        public readonly LevelHand Hand = new("drone", screen: screen);

        public Drone Drone => Hand.Get<Drone>("/Drone");

        public Transform Body => Drone.Transform;

        public Motor[] Propellers => [.. new[] { "FR", "FL", "RR", "RL" }.Select(a => Hand.Get<Motor>($"/Drone/Arm {a}/Propeller"))];

        public bool Spinning => Propellers.All(p => p.on && p.GetVelocity() > 0f);

        public bool AnyRunning => Propellers.Any(p => p.on);

        public AudioSource Whine => Hand.Get<AudioSource>("/Drone");

        /// <summary>Holds the keys for that many seconds at <paramref name="fps"/> frames a second, then lets go.</summary>
        public void Hold(int fps, float seconds, params Key[] keys)
        {
            var script = new InputScript();
            foreach (var k in keys) script.Now(InputEvent.Key(k, true));
            script.Wait((int)MathF.Round(seconds * fps));
            foreach (var k in keys) script.Now(InputEvent.Key(k, false));
            script.Wait(2);
            script.Play(Hand.Run.Runtime, 1.0 / fps);
        }

        public void Wait(int fps, float seconds) => Hand.Run.Frames((int)MathF.Round(seconds * fps), 1.0 / fps);

        public void Dispose() => Hand.Dispose();
    }

    [Fact]
    public void It_is_a_quadcopter_of_fifty_parts_and_more_parked_on_the_paving_its_own_root_left_out_of_the_count()
    {
        using var p = new Pilot();
        Assert.True(p.Hand.CountedParts >= 50, $"{p.Hand.CountedParts} counted parts");
        Assert.True(p.Hand.Part("/Drone").doNotCount);
        Assert.Equal(p.Hand.CountedParts, GameManager.Instance.GetParts());
        Vector3 start = p.Body.Position;
        // A bank before any thrust leaves it parked.
        p.Hold(60, 0.5f, Key.RightArrow);
        Assert.Equal(start, p.Body.Position);
        Assert.False(p.AnyRunning);
    }

    /// <summary>One flight at a frame rate: half a second of forward, short of the tilt's limit, the sink after it, and a bank.</summary>
    private static (float tilt, float height, float ahead, float bank) Fly(int fps)
    {
        using var p = new Pilot();
        Vector3 start = p.Body.Position;
        p.Hold(fps, 0.5f, Key.UpArrow);
        Assert.True(p.Spinning, "the propellers run in the air");
        Assert.True(p.Whine.IsPlaying, "and the motors whine");
        float tilt = p.Drone.flyTime;
        float height = p.Body.Position.Y - start.Y;
        Assert.True(tilt is > 5f and < 45f, $"tilt input {tilt}");
        // Nose down: its forward axis dips below the horizon.
        Assert.True(p.Body.Forward.Y < -0.1f, $"forward {p.Body.Forward}");

        // Let go, it sinks while the tilt it was left with drifts it on.
        float z = p.Body.Position.Z, y = p.Body.Position.Y;
        p.Wait(fps, 1f);
        Assert.True(p.Body.Position.Y < y - 1f, $"sank from {y} to {p.Body.Position.Y}");
        Assert.True(p.Body.Position.Z > z + 1f, "drifting forward");
        Assert.Equal(tilt, p.Drone.flyTime);
        float ahead = p.Body.Position.Z - start.Z;

        // A bank to the right rolls it right and drifts it that way, the camera held level.
        float x = p.Body.Position.X;
        p.Hold(fps, 0.5f, Key.RightArrow, Key.PageUp);
        float bank = p.Drone.tempSteer;
        Assert.True(p.Body.Right.Y < -0.05f, $"right side down: {p.Body.Right}");
        Assert.True(p.Body.Position.X > x, "drifting right");
        var cradle = p.Hand.Find("/Drone/Gimbal/Camera cradle").Transform;
        Assert.True(MathF.Abs(cradle.Right.Y) < 0.25f * MathF.Abs(p.Body.Right.Y), $"cradle right {cradle.Right} against the body's {p.Body.Right}");
        return (tilt, height, ahead, bank);
    }

    [Fact]
    public void The_arrows_tilt_it_climb_it_and_bank_it_the_same_at_30_60_and_120_frames_a_second()
    {
        var at60 = Fly(60);
        // Half a second's climb at ten units a second.
        Assert.InRange(at60.height, 3.5f, 5.5f);
        foreach (int fps in new[] { 30, 120 })
        {
            var other = Fly(fps);
            Assert.True(MathF.Abs(other.tilt - at60.tilt) < 0.06f * at60.tilt, $"tilt {other.tilt} at {fps} against {at60.tilt} at 60");
            Assert.True(MathF.Abs(other.height - at60.height) < 0.05f * at60.height, $"climb {other.height} at {fps} against {at60.height}");
            Assert.True(MathF.Abs(other.ahead - at60.ahead) < 0.1f * at60.ahead, $"drift {other.ahead} at {fps} against {at60.ahead}");
            Assert.True(MathF.Abs(other.bank - at60.bank) < 0.1f * at60.bank, $"bank {other.bank} at {fps} against {at60.bank}");
        }
    }

    /// <summary>The readout tells how fast it climbs and how high it is, and nought again once it is down.</summary>
    [Theory]
    [InlineData(30)]
    [InlineData(120)]
    public void Its_readout_tells_its_climb_and_its_height_and_nought_once_it_is_down(int fps)
    {
        using var p = new Pilot();
        var speed = p.Hand.Get<Text>("/ControlUI/Readout/Speed/Value");
        var height = p.Hand.Get<Text>("/ControlUI/Readout/Height/Value");
        float ground = p.Body.Position.Y;
        p.Hand.Run.Runtime.Input.Enqueue([InputEvent.Key(Key.PageUp, true)]);
        p.Wait(fps, 1f);
        Assert.Equal(AircraftReadout.Kmh(Drone.ClimbStep / RunClock.FixedDelta), speed.text);
        Assert.Equal(AircraftReadout.Metres(p.Body.Position.Y - ground), height.text);
        Assert.True(p.Body.Position.Y - ground > 5f, $"it climbed to {p.Body.Position}");
        p.Hand.Run.Runtime.Input.Enqueue([InputEvent.Key(Key.PageUp, false)]);
        p.Hold(fps, 2f, Key.PageDown);
        p.Wait(fps, 3f);
        Assert.Equal(("0 km/h", "0 m"), (speed.text, height.text));
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(120)]
    public void It_climbs_level_to_its_ceiling_sinks_to_the_ground_and_lands_level_with_its_propellers_stopping(int fps)
    {
        using var p = new Pilot();
        p.Hold(fps, 3f, Key.PageUp);
        // Drawn between steps, it shows within a step of where it is.
        Assert.InRange(p.Body.Position.Y, p.Drone.maxHeight - Drone.ClimbStep, p.Drone.maxHeight + 1e-3f);
        Assert.True((p.Body.Position with { Y = 0f }).Length() < 1e-3f, $"straight up: {p.Body.Position}");
        Assert.True(p.Body.Up.Y > 0.9999f, "level");
        Assert.True(p.Spinning);

        // Tilted a little forward, the descent button sinks it faster than letting go does.
        p.Hold(fps, 0.3f, Key.UpArrow);
        Assert.True(p.Drone.flyTime > 5f);
        p.Hold(fps, 1f, Key.PageDown);
        Assert.InRange(p.Body.Position.Y, 9f, 11f);
        p.Wait(fps, 6f);
        Assert.InRange(p.Body.Position.Y, p.Drone.minHeight, p.Drone.minHeight + Drone.GroundBand);
        Assert.True(p.Body.Up.Y > 0.999f, $"it sits level on its skids: up {p.Body.Up}");
        Assert.False(p.AnyRunning, "unbanked on the ground, its propellers stop");
        p.Wait(fps, 3f);
        Assert.True(p.Propellers.All(m => m.GetVelocity() == 0f), "and run down to rest");
        Assert.False(p.Whine.IsPlaying, "the whine stops with them");
        Assert.False(p.Drone.IsLoose);
    }

    [Fact]
    public void Flown_into_the_far_wall_its_propellers_shatter_off_and_it_falls_without_scoring_itself()
    {
        using var p = new Pilot();
        var propellers = p.Propellers;
        int before = GameManager.Instance.GetParts();
        p.Hold(60, 0.6f, Key.UpArrow);
        for (int i = 0; i < 60 && !p.Drone.IsLoose; i++) p.Hold(60, 0.5f, Key.PageUp);
        Assert.True(p.Drone.IsLoose, $"it crashed, at {p.Body.Position}");
        Assert.True(p.Body.Position.Z > 50f, "at the far wall");
        Assert.All(propellers, m => Assert.Equal(DisassembleState.Disassembled, m.Object.Get<Disassemble>()!.disassembleState));
        Assert.Equal(Left(p), GameManager.Instance.GetParts());
        Assert.True(Left(p) <= before - 4, $"{Left(p)} parts left of {before}");

        float y = p.Body.Position.Y;
        p.Wait(60, 3f);
        Assert.True(p.Body.Position.Y < y - 5f, $"fell from {y} to {p.Body.Position.Y}");
        Assert.Equal(Left(p), GameManager.Instance.GetParts());
        // Its inputs are refused from now on.
        Vector3 at = p.Body.Position;
        p.Hold(60, 0.5f, Key.PageUp);
        Assert.True(Vector3.Distance(at, p.Body.Position) < 0.5f);
    }

    /// <summary>
    /// A newcomer's first flight: a second of forward (or back, towards the view behind it), then
    /// the climb button held until it strikes the wall it drifts to. The view keeps it in the window
    /// all the way, in landscape and in portrait, never carried out through the wall ahead of it,
    /// and comes down with it after the crash to look at it on the paving, never from under the floor.
    /// </summary>
    [Theory]
    [InlineData(30, 1280, 720, Key.UpArrow)]
    [InlineData(60, 1280, 720, Key.UpArrow)]
    [InlineData(120, 1280, 720, Key.UpArrow)]
    [InlineData(60, 720, 1280, Key.UpArrow)]
    [InlineData(30, 1280, 720, Key.DownArrow)]
    [InlineData(60, 1280, 720, Key.DownArrow)]
    [InlineData(120, 1280, 720, Key.DownArrow)]
    [InlineData(60, 720, 1280, Key.DownArrow)]
    public void Flown_up_and_away_into_a_wall_it_stays_in_view_through_the_crash_and_the_fall(int fps, int width, int height, Key tilt)
    {
        using var p = new Pilot(new Vector2(width, height));
        var camera = Zantrel.Engine.Graphics.Camera.Main!;
        var walls = p.Hand.Find("/Courtyard/Walls").Transform;
        void InView(string when)
        {
            Vector3 s = camera.WorldToScreenPoint(p.Body.Position + new Vector3(0f, 0.5f, 0f));
            Assert.True(s.Z > 0f && s.X > 0f && s.X < width && s.Y > 0f && s.Y < height, $"{when}: the drone at {p.Body.Position} shows at {s} in a {width}x{height} window");
            Vector3 eye = camera.Transform.Position;
            Assert.True(eye.Y > 0.1f, $"{when}: the camera is down at {eye}");
            Vector3 to = p.Body.Position + new Vector3(0f, 0.5f, 0f) - eye;
            bool hidden = Zantrel.Engine.Physics.Physics.Raycast(eye, to, out var hit, to.Length()) && hit.collider.Transform.IsChildOf(walls);
            Assert.False(hidden, $"{when}: the camera at {eye} sees the drone at {p.Body.Position} through {(hidden ? hit.collider.Object.Name : "")}");
        }
        p.Hold(fps, 1f, tilt);
        InView("tilted");
        int before = GameManager.Instance.GetParts();
        for (int i = 0; i < 160 && !p.Drone.IsLoose; i++)
        {
            p.Hold(fps, 0.1f, Key.PageUp);
            InView($"climbing {i}");
        }
        Assert.True(p.Drone.IsLoose, $"it crashed, at {p.Body.Position}");
        Assert.True(MathF.Abs(p.Body.Position.Z) > 50f, $"at the wall it drifted to, at {p.Body.Position}");
        for (int i = 0; i < 30; i++)
        {
            p.Wait(fps, 0.1f);
            InView($"falling {i}");
        }
        Assert.True(p.Body.Position.Y < 1f, $"down on the paving at {p.Body.Position}");
        Assert.Equal(Left(p), GameManager.Instance.GetParts());
        Assert.True(Left(p) <= before - 4, $"{Left(p)} parts left of {before}");
    }

    /// <summary>
    /// From the opening view the part nearest the middle that can come off is the battery strap,
    /// under the drone out of sight; the hint lights one the camera sees instead.
    /// </summary>
    [Fact]
    public void A_hint_from_the_opening_view_lights_a_part_in_sight_not_the_strap_under_it()
    {
        using var p = new Pilot();
        var hud = p.Hand.Run.Runtime.Scenes.AllRoots().SelectMany(r => r.GetAllInChildren<LevelUI>()).Single();
        GameManager.Instance.SetUsedHint(true);
        hud.OnHintButton();
        var lit = p.Hand.Run.Runtime.Scenes.AllRoots().SelectMany(r => r.GetAllInChildren<Disassemble>())
            .Where(d => d.Get<TouchAnim>() is { } anim && anim.GetSelected()).ToList();
        var part = Assert.Single(lit);
        Assert.NotEqual("Battery strap", part.Object.Name);
        Vector3 from = Zantrel.Engine.Graphics.Camera.Main!.Transform.Position;
        Assert.True(PartPick.Raycast(from, part.Transform.Position - from, out _, out var seen) && seen!.Transform.IsChildOf(part.Transform), $"{part.Object.Name} is hidden behind {seen?.Name}");
        float share = LevelHand.ShareOfView(part);
        Assert.True(share >= LevelUI.HintShare, $"{part.Object.Name} spans {share} of the view, too small for its glow to be seen");
    }

    /// <summary>The parts a newcomer taps first from the opening view come off: a prop nut and a canopy screw, in sight and free.</summary>
    [Fact]
    public void The_opening_view_shows_the_prop_nuts_and_canopy_screws_that_come_off_first()
    {
        using var p = new Pilot();
        var camera = Zantrel.Engine.Graphics.Camera.Main!;
        Vector3 from = camera.Transform.Position;
        foreach (string path in new[] { "/Drone/Arm RL/Prop nut", "/Drone/Arm RR/Prop nut", "/Drone/Body/Canopy screw 1", "/Drone/Body/Canopy screw 3" })
        {
            var part = p.Hand.Part(path);
            Assert.True(part.CanDrag(), $"{path} comes off at once");
            Assert.True(PartPick.Raycast(from, part.Transform.Position + 0.01f * Vector3.UnitY - from, out _, out var seen) && seen!.Transform.IsChildOf(part.Transform), $"{path} is hidden behind {seen?.Name}");
        }
        // Tapped where it shows in the opening view, it lights green.
        var nut = p.Hand.Find("/Drone/Arm RL/Prop nut");
        Vector2 at = p.Hand.Screen(nut.Transform.Position + 0.01f * Vector3.UnitY);
        p.Hand.Press(at);
        p.Hand.Release(at);
        p.Hand.Frames(40);
        Assert.True(nut.Get<TouchAnim>()!.GetSelected());
        Assert.Equal(Highlight.Green, nut.Get<TouchAnim>()!.selectedColor);
    }

    /// <summary>
    /// The remote held at the foot of the view shows the bank the drone keeps after its arrow is let
    /// go: its right stick leans that way, and the other arrow brings drone and stick back level.
    /// </summary>
    [Theory]
    [InlineData(30, 1280, 720)]
    [InlineData(60, 1280, 720)]
    [InlineData(120, 1280, 720)]
    [InlineData(60, 720, 1280)]
    public void The_remote_at_the_foot_of_the_view_leans_its_stick_with_the_bank_until_the_other_arrow_levels_it(int fps, int width, int height)
    {
        using var p = new Pilot(new Vector2(width, height));
        var camera = Zantrel.Engine.Graphics.Camera.Main!;
        var remote = p.Hand.Find("/Level/Camera rig/Main Camera/Remote/Transmitter").Transform;
        var stick = p.Hand.Find("/Level/Camera rig/Main Camera/Remote/Transmitter/Right stick").Transform;
        float Lean() => Vector3.Dot(stick.Up, remote.Right);
        void InView(string when)
        {
            Vector3 s = camera.WorldToScreenPoint(stick.Position);
            Assert.True(s.Z > 0f && s.X > 0f && s.X < width && s.Y > 0f && s.Y < 0.5f * height, $"{when}: the stick shows at {s} in a {width}x{height} window");
        }
        InView("parked");
        p.Hold(fps, 1f, Key.PageUp);
        p.Hold(fps, 0.6f, Key.RightArrow);
        p.Wait(fps, 1f);
        float bank = p.Drone.tempSteer;
        Assert.True(bank > 3f, $"bank {bank}");
        Assert.True(MathF.Abs(Lean() - MathF.Sin(StickGain * bank * Scalar.Deg2Rad)) < 0.03f, $"the stick leans {Lean()} right for a bank of {bank}");
        InView("banked");
        p.Wait(fps, 1f);
        Assert.Equal(bank, p.Drone.tempSteer);
        Assert.True(Lean() > 0.1f, "and stays leant once let go");

        // The other arrow takes the bank back off, and the stick follows it.
        p.Hold(fps, 0.4f, Key.LeftArrow);
        p.Wait(fps, 0.5f);
        Assert.True(p.Drone.tempSteer < bank - 3f, $"the bank came back from {bank} to {p.Drone.tempSteer}");
        float shown = MathF.Sin(StickGain * p.Drone.tempSteer * Scalar.Deg2Rad);
        Assert.True(MathF.Abs(Lean() - shown) < 0.03f, $"the stick leans {Lean()} for a bank of {p.Drone.tempSteer}");
        InView("levelled");
    }

    /// <summary>Degrees the remote's stick leans for each degree of bank.</summary>
    private const float StickGain = 1f;

    /// <summary>Counted parts still on, whatever the crash and the fall knocked off or shattered.</summary>
    private static int Left(Pilot p) =>
        p.Hand.Run.Runtime.Scenes.AllRoots().Sum(r => r.GetAllInChildren<Disassemble>().Count(d => !d.GetDisassembled() && !d.doNotCount && !d.isOptional));

    [Fact]
    public void A_part_it_cannot_fly_without_lost_in_the_air_drops_it_with_its_propellers_stopped()
    {
        using var p = new Pilot();
        p.Hold(60, 1f, Key.PageUp);
        p.Hand.Part("/Drone/Body/Battery lead").TakeOff();
        p.Wait(60, 0.1f);
        Assert.True(p.Drone.IsLoose);
        Assert.False(p.AnyRunning);
        p.Wait(60, 2f);
        Assert.True(p.Body.Position.Y < 2f, $"on the ground at {p.Body.Position}");
    }
}
