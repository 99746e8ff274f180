using System.Numerics;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Input;
using Zantrel.Engine.Scenes;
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
        for (int i = 0; i < 30 && !p.Drone.IsLoose; i++) p.Hold(60, 0.5f, Key.PageUp);
        Assert.True(p.Drone.IsLoose, $"it crashed, at {p.Body.Position}");
        Assert.True(p.Body.Position.Z > 25f, "at the far wall");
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
    /// A newcomer's first flight: a second of forward, then the climb button held until it strikes
    /// the far wall. The view keeps it in the window all the way, in landscape and in portrait,
    /// and comes down with it after the crash to look at it on the paving, never from under the floor.
    /// </summary>
    [Theory]
    [InlineData(30, 1280, 720)]
    [InlineData(60, 1280, 720)]
    [InlineData(120, 1280, 720)]
    [InlineData(60, 720, 1280)]
    public void Flown_up_and_forward_into_the_far_wall_it_stays_in_view_through_the_crash_and_the_fall(int fps, int width, int height)
    {
        using var p = new Pilot(new Vector2(width, height));
        var camera = Zantrel.Engine.Graphics.Camera.Main!;
        void InView(string when)
        {
            Vector3 s = camera.WorldToScreenPoint(p.Body.Position + new Vector3(0f, 0.5f, 0f));
            Assert.True(s.Z > 0f && s.X > 0f && s.X < width && s.Y > 0f && s.Y < height, $"{when}: the drone at {p.Body.Position} shows at {s} in a {width}x{height} window");
            Assert.True(camera.Transform.Position.Y > 0.1f, $"{when}: the camera is down at {camera.Transform.Position}");
        }
        p.Hold(fps, 1f, Key.UpArrow);
        InView("tilted");
        int before = GameManager.Instance.GetParts();
        for (int i = 0; i < 80 && !p.Drone.IsLoose; i++)
        {
            p.Hold(fps, 0.1f, Key.PageUp);
            InView($"climbing {i}");
        }
        Assert.True(p.Drone.IsLoose, $"it crashed, at {p.Body.Position}");
        Assert.True(p.Body.Position.Z > 25f, "at the far wall");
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
    }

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
