using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Input;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.UI;
using Zantrel.Game.Core.Hub;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Proxies;
using Zantrel.Game.Interface.Camera;
using Zantrel.Game.Interface.Screens;
using Zantrel.Game.Interface.Selection;
using Zantrel.Game.Machines.Aircraft;
using Zantrel.Game.Machines.Motors;

namespace Zantrel.Game.Tests.Levels;

/// <summary>The helicopter level flown as a player flies it: the collective lever dragged on screen, the arrow and pedal keys held.</summary>
public sealed class HelicopterLevelTests
{
    private sealed class Pilot : IDisposable
    {
        public readonly LevelHand Hand = new("helicopter");
        private readonly int fps;

        public Pilot(int fps)
        {
            this.fps = fps;
            Hand.FrameSeconds = 1.0 / fps;
        }

        public Helicopter Heli => Hand.Get<Helicopter>("/Helicopter");

        public Transform Body => Heli.Transform;

        public Motor Rotor => Hand.Get<Motor>("/Helicopter/Rotor/Rotor head");

        public Slider Lever => Hand.Get<Slider>("/ControlUI/Collective/Bar");

        /// <summary>Presses the on-screen lever where it stands at that share of its travel, from the bottom.</summary>
        public void Collective(float share)
        {
            var r = Lever.RectTransform.ScreenRect;
            float inset = Hand.Run.Runtime.Ui.Theme.KnobSize / 2f * r.Height / Lever.RectTransform.Rect.Height;
            var at = new Vector2(r.X + r.Width / 2f, r.Y + r.Height - inset - share * (r.Height - 2f * inset));
            Hand.Press(at);
            Hand.Release(at);
            Hand.Frames(2);
            Assert.InRange(Lever.value, share - 0.03f, share + 0.03f);
        }

        public void Hold(float seconds, params Key[] keys) => Hand.Hold(seconds, fps, keys);

        public void Wait(float seconds) => Hand.Frames((int)MathF.Round(seconds * fps));

        public void Dispose() => Hand.Dispose();
    }

    [Fact]
    public void It_is_a_helicopter_of_a_hundred_and_fifty_parts_and_more_parked_on_its_pad_its_own_root_left_out()
    {
        using var p = new Pilot(60);
        Assert.True(p.Hand.CountedParts >= 150, $"{p.Hand.CountedParts} counted parts");
        Assert.True(p.Hand.Part("/Helicopter").doNotCount);
        Assert.Equal(p.Hand.CountedParts, GameManager.Instance.GetParts());
        Vector3 start = p.Body.Position;
        p.Hold(0.5f, Key.UpArrow, Key.RightArrow, Key.X);
        Assert.Equal(start, p.Body.Position);
        Assert.False(p.Rotor.on);
    }

    /// <summary>
    /// One flight: the lever raised spins the rotors up and lifts it; a touch of forward, and the
    /// lever let right down sets it back on its pad with its rotors stopping.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(120)]
    public void The_lever_lifts_it_the_arrows_and_pedals_steer_it_and_let_down_over_its_pad_it_lands(int fps)
    {
        using var p = new Pilot(fps);
        p.Collective(0.6f);
        Assert.True(p.Rotor.on, "the rotors run up");
        p.Wait(4f);
        Assert.Equal(Helicopter.HelicopterState.Started, p.Heli.state);
        Assert.True(p.Body.Position.Y > 3f, $"it climbed to {p.Body.Position}");
        var blade = p.Hand.Find("/Helicopter/Rotor/Rotor head/Blade grip 1").Transform;

        // The pedals turn it, the side arrows bank it.
        float yaw = p.Body.Rotation.ToEuler().Y;
        p.Hold(1f, Key.X);
        Assert.True(MathF.Abs(Mathf(p.Body.Rotation.ToEuler().Y - yaw)) > 5f, $"turned from {yaw} to {p.Body.Rotation.ToEuler().Y}");
        p.Hold(0.3f, Key.RightArrow);
        Assert.True(p.Heli.tempSteer > 0f, $"bank input {p.Heli.tempSteer}");
        p.Hold(0.3f, Key.LeftArrow);

        // Forward held opens the twist grip on the collective; let go, it closes again.
        var grip = p.Hand.Find("/Helicopter/Cockpit/Collective pivot/Collective lever/Throttle grip").Transform;
        Quaternion shut = grip.LocalRotation;
        float Turned() => 2f * Scalar.Rad2Deg * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(shut, grip.LocalRotation))));
        // The back arrow opens it as well, and takes back the tilt forward gave.
        foreach (var key in new[] { Key.UpArrow, Key.DownArrow })
        {
            var script = new InputScript();
            script.Now(InputEvent.Key(key, true));
            script.Wait((int)MathF.Round(0.4f * fps));
            script.Play(p.Hand.Run.Runtime, 1.0 / fps);
            Assert.True(Turned() > 8f, $"the grip turned {Turned()} degrees with {key} held");
            p.Hand.Run.Runtime.Input.Enqueue(InputEvent.Key(key, false));
            p.Wait(0.05f);
        }
        p.Wait(1f);
        Assert.True(Turned() < 1f, $"and back to {Turned()} once let go");

        // A touch of forward, short of a tilt that drifts it, and the lever right down: it lands.
        p.Hold(0.1f, Key.UpArrow);
        p.Collective(0f);
        p.Wait(8f);
        Assert.True(p.Heli.state == Helicopter.HelicopterState.Stopped, $"landing {p.Heli.isLanding} fwd {p.Heli.forwardTime} back {p.Heli.backTime} coll {p.Heli.directCollective} at {p.Body.Position}");
        Assert.False(p.Heli.Get<Rigidbody>()!.isKinematic, "handed to the physics on its pad");
        Assert.InRange(p.Body.Position.Y, -0.1f, 0.3f);
        Assert.True(new Vector2(p.Body.Position.X, p.Body.Position.Z).Length() < 7f, $"on the first pad at {p.Body.Position}");
        Assert.False(p.Rotor.on, "the rotors are let run down");
        Assert.False(p.Heli.IsWrecked);
        Assert.All(new[] { "Skid tube 1", "Skid tube 2" }, n => Assert.Equal(DisassembleState.Assembled, p.Hand.Part($"/Helicopter/Skids/{n}").disassembleState));
        _ = blade;

        // Raised again, it takes off again.
        p.Collective(0.8f);
        p.Wait(5f);
        Assert.True(p.Body.Position.Y > 3f, $"off again, at {p.Body.Position}");
    }

    /// <summary>
    /// From the opening view the doors come off first: in sight, large enough for a hint's glow to
    /// be seen, and lifted off their hinge pins with the mouse. The hint lights one such part.
    /// </summary>
    [Fact]
    public void From_the_opening_view_a_door_lifts_off_first_and_a_hint_lights_a_part_that_shows()
    {
        using var p = new Pilot(60);
        var hud = p.Hand.Run.Runtime.Scenes.AllRoots().SelectMany(r => r.GetAllInChildren<LevelUI>()).Single();
        GameManager.Instance.SetUsedHint(true);
        hud.OnHintButton();
        var lit = Assert.Single(p.Hand.Run.Runtime.Scenes.AllRoots().SelectMany(r => r.GetAllInChildren<Disassemble>()), d => d.Get<TouchAnim>() is { } a && a.GetSelected());
        Assert.True(LevelHand.ShareOfView(lit) >= LevelUI.HintShare, $"the hint lit {lit.Object.Name}, {LevelHand.ShareOfView(lit)} of the view across");
        p.Wait(1f);

        var door = p.Hand.Run.Runtime.Scenes.AllRoots().SelectMany(r => r.GetAllInChildren<Disassemble>()).Single(d => d.Object.Name.StartsWith("Door ", StringComparison.Ordinal) && !d.Object.Name.Contains("pin") && d.Transform.Position.X < 0f);
        Assert.True(door.CanDrag(), "a door comes off at once");
        Vector3 at = door.Transform.Position;
        Vector3 from = Camera.Main!.Transform.Position;
        Assert.True(PartPick.Raycast(from, at - from, out _, out var seen) && seen!.Transform.IsChildOf(door.Transform), $"the door is hidden behind {seen?.Name}");
        p.Hand.Drag(at, new Vector3(-4f, 0.5f, 1f), t => at + new Vector3(0f, 0.6f * t, 0f), 12);
        p.Wait(1f);
        Assert.Equal(DisassembleState.Disassembled, door.disassembleState);
    }

    /// <summary>
    /// The cyclic stick, reached once the doors and windscreen are off and leant forward with the
    /// mouse while its bolt still holds it in its socket, tilts the helicopter's input forward as
    /// the up arrow does; its rotors run on the pad.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(120)]
    public void The_cyclic_stick_dragged_forward_in_the_open_cabin_tilts_it_forward(int fps)
    {
        using var p = new Pilot(fps);
        p.Collective(0.3f);
        p.Wait(4f);
        Assert.Equal(Helicopter.HelicopterState.Started, p.Heli.state);
        // The doors and the windscreen taken off and carried away; the stick's bolt is still in.
        foreach (var d in new[] { "Door 1", "Door 2", "Windscreen" })
        {
            var door = p.Hand.Part($"/Helicopter/Cockpit/{d}");
            door.TakeOff();
            p.Wait(0.1f);
            door.Get<Rigidbody>()!.Position = new Vector3(30f, 1f, 30f);
        }
        p.Wait(1f);
        var stick = p.Hand.Find("/Helicopter/Cockpit/Cyclic pitch/Cyclic roll/Cyclic stick").Transform;
        Vector3 top = stick.Position + stick.Up * 0.42f;
        p.Hand.Drag(top, new Vector3(-2.2f, 0.3f, 0.2f), t => top + p.Body.Forward * (0.12f * t), 10);
        Assert.True(p.Heli.flyTime > 0.5f, $"tilt input {p.Heli.flyTime}, stick input {p.Heli.directCyclicY}");
        Assert.True(MathF.Abs(p.Heli.tempSteer) < 0.5f * p.Heli.flyTime, $"little bank: {p.Heli.tempSteer}");
    }

    /// <summary>
    /// The lever raised to the top climbs it to its ceiling; the view rises with it and keeps it in
    /// the window with the ground straight under it, where it would land, in sight all the way.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(120)]
    public void Climbing_at_full_collective_it_stays_in_view_over_the_ground_it_would_land_on(int fps)
    {
        using var p = new Pilot(fps);
        var camera = Camera.Main!;
        p.Collective(1f);
        for (int i = 0; i < 16; i++)
        {
            p.Wait(0.5f);
            foreach (var (what, at) in new[] { ("it", p.Body.Position + Vector3.UnitY), ("the ground under it", p.Body.Position with { Y = 0f }) })
            {
                Vector3 s = camera.WorldToScreenPoint(at);
                Assert.True(s.Z > 0f && s.X > 0f && s.X < 1280f && s.Y > 0f && s.Y < 720f, $"after {0.5f * (i + 1)} s {what} at {at} shows at {s}");
            }
        }
        Assert.InRange(p.Body.Position.Y, p.Heli.maxHeight - 1f, p.Heli.maxHeight + 0.01f);
    }

    private static float Mathf(float degrees) => ((degrees % 360f) + 540f) % 360f - 180f;

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(120)]
    public void Until_forward_has_been_pressed_the_lever_let_down_leaves_it_on_its_pad_with_the_rotors_running(int fps)
    {
        using var p = new Pilot(fps);
        p.Collective(0.6f);
        p.Wait(4f);
        p.Collective(0f);
        p.Wait(8f);
        Assert.InRange(p.Body.Position.Y, -0.1f, 0.3f);
        Assert.Equal(Helicopter.HelicopterState.Started, p.Heli.state);
        Assert.True(p.Rotor.on);
    }

    /// <summary>Dropped from its ceiling by a lost tail blade, it lands hard enough to tear its skids off.</summary>
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(120)]
    public void Dropped_from_a_height_it_lands_hard_enough_to_lose_its_skids(int fps)
    {
        using var p = new Pilot(fps);
        p.Collective(1f);
        p.Wait(4f);
        Assert.True(p.Body.Position.Y > 10f, $"up at {p.Body.Position}");
        var skids = new[] { "Skid tube 1", "Skid tube 2" }.Select(n => p.Hand.Part($"/Helicopter/Skids/{n}")).ToArray();
        p.Hand.Part("/Helicopter/Tail/Tail rotor head/Tail blade 1").TakeOff();
        p.Wait(4f);
        Assert.True(p.Body.Position.Y < 1.5f, $"down at {p.Body.Position}");
        Assert.All(skids, s => Assert.Equal(DisassembleState.Disassembled, s.disassembleState));
    }

    [Fact]
    public void A_tail_blade_lost_in_the_air_brings_it_down_for_good()
    {
        using var p = new Pilot(60);
        p.Collective(0.8f);
        p.Wait(5f);
        float y = p.Body.Position.Y;
        Assert.True(y > 3f);
        p.Hand.Part("/Helicopter/Tail/Tail rotor head/Tail blade 1").TakeOff();
        p.Wait(3f);
        Assert.True(p.Heli.IsWrecked);
        Assert.True(p.Body.Position.Y < 1.5f, $"fell from {y} to {p.Body.Position}");
        p.Collective(0.8f);
        p.Wait(2f);
        Assert.True(p.Body.Position.Y < 1.5f, "its lever is refused now");
    }

    /// <summary>
    /// A look round with the right button let go over the grass leaves the orbit point as far off as
    /// it was, not out on the ground where the look ran: the ground is no part to turn round, and a
    /// point out there would swing the view away from the helicopter it follows.
    /// </summary>
    [Fact]
    public void A_right_button_look_let_go_over_the_ground_keeps_the_orbit_point_off_the_ground()
    {
        using var p = new Pilot(60);
        var camera = Camera.Main!;
        var pivot = camera.Object.Get<MouseOrbit>()!.GetCameraTarget()!;
        float far = Vector3.Distance(camera.Transform.Position, pivot.Position);
        Vector2 at = new(640f, 360f);
        var look = new InputScript().Now(InputEvent.MouseMoved(at), InputEvent.MouseButton(MouseButton.Right, true, at)).Wait();
        for (int i = 1; i <= 20; i++) look.MoveTo(at.X + 8f * i, at.Y + 6f * i);
        look.Wait(10).Now(InputEvent.MouseButton(MouseButton.Right, false, at + new Vector2(160f, 120f))).Wait(30);
        look.Play(p.Hand.Run.Runtime, 1.0 / 60);
        Assert.Equal(far, Vector3.Distance(camera.Transform.Position, pivot.Position), 0.05f);
    }
}
