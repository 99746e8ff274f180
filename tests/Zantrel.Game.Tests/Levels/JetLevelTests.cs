using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Input;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.UI;
using Zantrel.Game.Core.Hub;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Machines.Aircraft;

namespace Zantrel.Game.Tests.Levels;

/// <summary>
/// The fighter jet level flown as a player flies it: the throttle slider dragged and the keys of
/// the on-screen buttons held through the input queue.
/// </summary>
public sealed class JetLevelTests
{
    private sealed class Pilot : IDisposable
    {
        public readonly LevelHand Hand = new("jet");
        public readonly int Fps;

        public Pilot(int fps = 60)
        {
            Fps = fps;
            Hand.FrameSeconds = 1.0 / fps;
        }

        public FighterJet Jet => Hand.Get<FighterJet>("/Jet");

        public Transform Body => Jet.Transform;

        public bool Wrecked => Jet.Object.Has<Rigidbody>();

        public void Hold(float seconds, params Key[] keys) => Hand.Hold(seconds, Fps, keys);

        public void Wait(float seconds) => Hand.Frames((int)MathF.Round(seconds * Fps));

        /// <summary>Presses the throttle slider's track at that share of its height, from the bottom.</summary>
        public void Throttle(float share)
        {
            var bar = Hand.Run.Runtime.Scenes.AllRoots().SelectMany(r => r.GetAllInChildren<Slider>()).First(s => s.Transform.Parent?.Name == "Throttle");
            var r = bar.RectTransform.ScreenRect;
            float inset = Hand.Run.Runtime.Ui.Theme.KnobSize / 2f;
            var at = new Vector2(r.Center.X, r.Y + r.Height - inset - share * (r.Height - 2f * inset));
            Hand.Press(at);
            Hand.Release(at);
        }

        /// <summary>Degrees the nose stands over the horizon.</summary>
        public float Nose => MathF.Asin(Vector3.Transform(Vector3.UnitZ, Body.Rotation).Y) * Scalar.Rad2Deg;

        /// <summary>Full throttle from the slider and nothing else: it rolls, lifts its nose at flying speed and climbs away.</summary>
        public void TakeOff()
        {
            Throttle(1f);
            for (int i = 0; i < 15 * Fps && Body.Position.Y < 5f; i++) Hand.Frames(1);
            Assert.True(Body.Position.Y >= 5f, $"it climbs away: {Body.Position} at {Jet.Speed}, lifted off at {Jet.flyTime} s");
        }

        public void Dispose() => Hand.Dispose();
    }

    /// <summary>
    /// The readout tells the speed it flies at, which its place in the world does not show once
    /// the ground scrolls under it, and how high it is over the runway it stood on.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(120)]
    public void Its_readout_tells_the_speed_it_flies_at_and_its_height_over_the_runway(int fps)
    {
        using var p = new Pilot(fps);
        var speed = p.Hand.Get<Text>("/ControlUI/Readout/Speed/Value");
        var height = p.Hand.Get<Text>("/ControlUI/Readout/Height/Value");
        float runway = p.Body.Position.Y;
        p.Wait(0.2f);
        Assert.Equal(("0 km/h", "0 m"), (speed.text, height.text));
        p.TakeOff();
        p.Wait(3f);
        Assert.False(p.Wrecked);
        Assert.True(p.Jet.Speed > p.Jet.takeOffVelocity, $"it flies at {p.Jet.Speed}");
        Assert.Equal(AircraftReadout.Kmh(p.Jet.Speed), speed.text);
        Assert.Equal(AircraftReadout.Metres(p.Body.Position.Y - runway), height.text);
        Assert.True(p.Body.Position.Y - runway > 5f);
    }

    [Fact]
    public void It_is_a_fighter_of_two_hundred_parts_and_more_that_waits_for_its_throttle()
    {
        using var p = new Pilot();
        Assert.True(p.Hand.CountedParts >= 200, $"{p.Hand.CountedParts} counted parts");
        Assert.True(p.Hand.Part("/Jet").doNotCount);
        Assert.Equal(p.Hand.CountedParts, GameManager.Instance.GetParts());
        Vector3 start = p.Body.Position;
        p.Hold(0.5f, Key.RightArrow);
        p.Hold(0.5f, Key.UpArrow);
        Assert.Equal(start, p.Body.Position);
        Assert.False(p.Wrecked);

        // A throttle lever swung to its stop, as its drag reports it, is full throttle, and the
        // other cockpit's lever swings with it.
        var rear = p.Hand.Find("/Jet/Cockpit/Rear throttle").Transform;
        var idle = rear.LocalRotation;
        p.Hand.Find("/Jet/Throttle router").Send("OnLinkedRotation", 45f);
        Assert.Equal(0.375f, p.Jet.acceleration, 1e-4f);
        p.Wait(0.1f);
        Assert.Equal(45f, Quaternion.AngleBetween(idle, rear.LocalRotation), 0.5f);
    }

    /// <summary>A take-off at a frame rate, and how far a held right arrow then rolls it.</summary>
    private static (float runway, float roll) TakeOffAndRoll(int fps)
    {
        using var p = new Pilot(fps);
        p.TakeOff();
        float runway = p.Jet.flyTime;
        // Lifted off, the field's mown grass streams back under it.
        Assert.NotEqual(0f, p.Hand.Get<MeshRenderer>("/Airfield").materials[0].MainTextureOffset.X);
        var before = p.Body.Rotation;
        p.Hold(1f, Key.RightArrow);
        var right = Vector3.Transform(Vector3.UnitX, p.Body.Rotation);
        Assert.True(right.Y < -0.05f, $"the right wing drops: {right.Y}");
        Assert.False(p.Wrecked);
        return (runway, Quaternion.AngleBetween(before, p.Body.Rotation));
    }

    [Fact]
    public void The_throttle_takes_it_down_the_runway_and_off_and_the_arrows_roll_it_alike_at_30_60_and_120_frames_a_second()
    {
        var at60 = TakeOffAndRoll(60);
        Assert.InRange(at60.roll, 5f, 120f);
        foreach (int fps in new[] { 30, 120 })
        {
            var other = TakeOffAndRoll(fps);
            Assert.True(MathF.Abs(other.runway - at60.runway) < 0.1f * at60.runway, $"lifted off at {other.runway} s at {fps} against {at60.runway}");
            Assert.True(MathF.Abs(other.roll - at60.roll) < 0.2f * at60.roll, $"rolled {other.roll} at {fps} against {at60.roll}");
        }
    }

    /// <summary>
    /// Opened up from the slider and left alone, it lifts off at its flying speed a few hundred metres
    /// down the runway, raises its nose to its take-off attitude and climbs away; the forward arrow
    /// held all the while keeps it on its wheels but never puts its nose into the runway.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(120)]
    public void Opened_up_and_left_alone_it_takes_off_and_held_down_its_nose_stays_off_the_runway(int fps)
    {
        using (var p = new Pilot(fps))
        {
            p.TakeOff();
            Assert.InRange(p.Jet.flyTime, 4f, 10f);
            Assert.InRange(p.Body.Position.Z, 150f, 500f);
            p.Wait(6f);
            Assert.InRange(p.Nose, 8f, 12f);
            Assert.True(p.Body.Position.Y > 40f, $"it climbs on: {p.Body.Position.Y}");
            Assert.False(p.Wrecked);
        }
        using (var p = new Pilot(fps))
        {
            var radome = p.Hand.Find("/Jet/Radome").Transform;
            var script = new InputScript();
            script.Now(InputEvent.Key(Key.UpArrow, true));
            script.Play(p.Hand.Run.Runtime, 1.0 / fps);
            p.Throttle(1f);
            float lowest = float.MaxValue;
            for (int i = 0; i < 10 * fps; i++)
            {
                p.Hand.Frames(1);
                lowest = MathF.Min(lowest, MathF.Min(p.Nose, radome.TransformPoint(new Vector3(0f, 0f, 1.8f)).Y));
            }
            Assert.True(p.Jet.Speed > p.Jet.takeOffVelocity, $"it ran up to {p.Jet.Speed}");
            Assert.True(lowest > -0.01f, $"its nose went down to {lowest}");
            Assert.False(p.Wrecked);
        }
    }

    /// <summary>
    /// Dived into the field with the forward arrow it breaks up where it strikes; let down onto the
    /// runway on a throttle just under idle it lands on its wheels and rolls to a stop, but with its
    /// gear raised from the wheel button it breaks up as it touches.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(120)]
    public void Flown_into_the_ground_or_landed_with_its_gear_up_it_breaks_up_and_with_its_gear_down_it_lands(int fps)
    {
        using (var p = new Pilot(fps))
        {
            p.TakeOff();
            p.Wait(3f);
            p.Hold(2f, Key.UpArrow);
            Assert.True(p.Nose < -10f, $"its nose is down: {p.Nose}");
            int whole = GameManager.Instance.GetParts();
            var struck = new[] { "/Jet/Canopy", "/Jet/Radar unit", "/Jet/Drop tank" }.Select(p.Hand.Part).ToArray();
            for (int i = 0; i < 20 * fps && !p.Wrecked; i++) p.Hand.Frames(1);
            Assert.True(p.Wrecked, $"it dives on to {p.Body.Position}");
            Assert.True(p.Body.Position.Y < 3f, $"it breaks up on the ground, at {p.Body.Position}");
            // What strikes the runway first is torn away: the nose, the canopy and what hangs under it.
            p.Wait(1f);
            Assert.True(whole - GameManager.Instance.GetParts() >= 20, $"{whole - GameManager.Instance.GetParts()} parts torn off");
            Assert.All(struck, part => Assert.True(part.GetDisassembled(), part.Name));
        }
        foreach (bool gearUp in new[] { false, true })
        {
            using var p = new Pilot(fps);
            p.TakeOff();
            if (gearUp) p.Hand.Click("GearButton");
            p.Wait(3f);
            Assert.Equal(!gearUp, p.Jet.gearDown);
            p.Throttle(0.2f);
            for (int i = 0; i < 10 * fps && p.Body.Position.Y > 0f && !p.Wrecked; i++) p.Hand.Frames(1);
            Assert.True(p.Body.Position.Y < 0.05f, $"it is let down to {p.Body.Position}");
            Assert.Equal(gearUp, p.Wrecked);
            if (gearUp)
            {
                // Down on its belly it goes on at the speed it flew, shedding what is under it,
                // and slides to a stop down the runway instead of where it touched.
                int whole = GameManager.Instance.GetParts();
                var under = new[] { "/Jet/Drop tank", "/Jet/Main gear/Left gear pivot/Left strut" }.Select(p.Hand.Part).ToArray();
                float touched = p.Body.Position.Z, flying = p.Jet.Speed;
                Assert.Equal(0f, flying);
                p.Hand.Frames(1);
                Assert.True(p.Body.Position.Z > touched + 0.5f, $"it stops where it touched, {touched}: {p.Body.Position}");
                p.Wait(3f);
                Assert.True(whole - GameManager.Instance.GetParts() >= 15, $"{whole - GameManager.Instance.GetParts()} parts torn off");
                Assert.All(under, part => Assert.True(part.GetDisassembled(), part.Name));
                continue;
            }
            p.Wait(15f);
            Assert.False(p.Wrecked);
            Assert.Equal(0f, p.Jet.Speed, 0.1f);
            Assert.InRange(p.Nose, -0.5f, 0.5f);
        }
    }

    /// <summary>
    /// Dived steeply into the field, it carries its pitot probe and radome under the ground's face
    /// in the step before its nose sensor tells of the strike; knocked off there, they come back up
    /// out of the ground and lie on it, never falling out under the world.
    /// </summary>
    [Theory]
    [InlineData(30, 3f)]
    [InlineData(60, 4f)]
    [InlineData(120, 3f)]
    public void Dived_into_the_field_what_it_sheds_lands_on_the_field_not_under_it(int fps, float pushed)
    {
        using var p = new Pilot(fps);
        var nose = new[] { p.Hand.Part("/Jet/Pitot probe"), p.Hand.Part("/Jet/Radome") };
        p.TakeOff();
        p.Wait(3f);
        p.Hold(pushed, Key.UpArrow);
        for (int i = 0; i < 20 * fps && !p.Wrecked; i++) p.Hand.Frames(1);
        Assert.True(p.Wrecked, $"it dives on to {p.Body.Position}");
        p.Wait(4f);
        Assert.All(nose, n => Assert.True(n.Alive, $"{n.Name} fell out of the world"));
        Assert.All(nose, n => Assert.InRange(n.Transform.Position.Y, -0.1f, 3f));
    }

    [Fact]
    public void In_flight_the_eject_button_throws_the_canopy_and_fires_both_seats_clear()
    {
        using var p = new Pilot();
        p.TakeOff();
        var canopy = p.Hand.Part("/Jet/Canopy");
        var seats = new[] { p.Hand.Part("/Jet/Cockpit/Front seat"), p.Hand.Part("/Jet/Cockpit/Rear seat") };
        var handle = p.Hand.Part("/Jet/Cockpit/Front seat/Ejection handle");
        int unlocked = 0;
        p.Hand.Run.Runtime.Log.AddSink(e => unlocked += e.Message == "Achievement unlocked: GOOSE" ? 1 : 0);
        p.Hand.Click("EjectButton");
        Assert.Equal(DisassembleState.Disassembled, handle.disassembleState);
        Assert.Equal(DisassembleState.Disassembled, canopy.disassembleState);
        p.Wait(0.8f);
        Assert.All(seats, s => Assert.Equal(DisassembleState.Disassembled, s.disassembleState));
        p.Wait(0.5f);
        Assert.All(seats, s => Assert.True(s.Transform.Position.Y > p.Body.Position.Y + 3f, $"{s.Name} fired to {s.Transform.Position.Y}, the jet at {p.Body.Position.Y}"));
        Assert.False(p.Wrecked);
        // Both seats go, and the ejection is one achievement.
        Assert.Equal(1, unlocked);
    }

    [Fact]
    public void In_the_air_the_gear_button_stows_the_gear_and_lowers_it_again_and_each_missile_press_fires_one()
    {
        using var p = new Pilot();
        p.TakeOff();
        var pivot = p.Hand.Find("/Jet/Main gear/Left gear pivot").Transform;
        var down = pivot.LocalRotation;
        p.Hold(0.1f, Key.G);
        Assert.True(p.Jet.gearPending);
        p.Wait(2.5f);
        Assert.False(p.Jet.gearDown, "the gear is up");
        Assert.False(p.Jet.gearPending);
        Assert.True(Quaternion.AngleBetween(down, pivot.LocalRotation) > 80f, "the leg is folded into its bay");
        p.Hold(0.1f, Key.G);
        p.Wait(2.5f);
        Assert.True(p.Jet.gearDown, "and down again");

        // A missile fired is gone from the count, but it was not taken off: it scores nothing.
        var rails = p.Jet.missiles;
        int parts = GameManager.Instance.GetParts();
        int score = GameManager.Instance.GetScore();
        p.Hold(0.1f, Key.LeftControl);
        Assert.Single(rails, r => r!.projectileDummy == null);
        p.Hold(0.1f, Key.LeftControl);
        Assert.Equal(2, rails.Count(r => r!.projectileDummy == null));
        p.Wait(0.5f);
        Assert.Equal(parts - 2, GameManager.Instance.GetParts());
        Assert.Equal(score, GameManager.Instance.GetScore());
        Assert.False(p.Wrecked);
    }

    /// <summary>Lifted off, the field's picture slides back under it along the runway, not sideways across it.</summary>
    [Fact]
    public void The_field_streams_back_under_it_along_the_runway()
    {
        using var p = new Pilot();
        var field = p.Hand.Get<MeshRenderer>("/Airfield");
        var mesh = field.mesh!;
        // The field's top face, and the way across the world its picture's width runs there.
        var positions = mesh.Positions.ToArray();
        var uvs = mesh.Uvs.ToArray();
        var normals = mesh.Normals.ToArray();
        int[] face = [.. Enumerable.Range(0, positions.Length).Where(i => normals[i].Y > 0.99f)];
        int low = face.MinBy(i => uvs[i].X), high = face.MaxBy(i => uvs[i].X);
        Vector3 width = field.Transform.TransformPoint(positions[high]) - field.Transform.TransformPoint(positions[low]);
        p.TakeOff();
        // The mowing bands, twenty metres apart, slide on by a small share of their picture a step.
        float before = field.materials[0].DetailTextureOffset.X;
        p.Wait(0.1f);
        float slid = Scalar.Repeat(field.materials[0].DetailTextureOffset.X - before, 1f);
        Assert.True(slid > 0f && slid < 0.5f, $"the bands slid {slid}");
        // A picture slid on by its offset shows what it draws further back along its width.
        Vector3 streams = Vector3.Normalize(-width);
        var ahead = Vector3.Normalize(p.Body.Forward with { Y = 0f });
        Assert.True(Vector3.Dot(streams, ahead) < -0.99f, $"the field streams {streams}, the jet flies {ahead}");
    }

    [Fact]
    public void The_view_rides_along_with_it_down_the_runway_and_up_into_its_flight_box()
    {
        using var p = new Pilot();
        p.TakeOff();
        p.Wait(20f);
        Assert.True(p.Body.Position.Length() > 500f, $"flown on to {p.Body.Position}");
        var cam = Camera.Main!;
        var seen = cam.WorldToScreenPoint(p.Body.Position);
        var screen = p.Hand.Run.Runtime.Input.Screen;
        Assert.True(seen.Z > 0f && seen.X > 0f && seen.X < screen.Width && seen.Y > 0f && seen.Y < screen.Height, $"the jet shows at {seen} in {screen.Width}x{screen.Height}");
        Assert.True(Vector3.Distance(cam.Transform.Position, p.Body.Position) < 80f, $"the camera is {Vector3.Distance(cam.Transform.Position, p.Body.Position)} away");
    }

    /// <summary>Where the top of a stick's grip stands from its base, in the jet's axes.</summary>
    private static Vector3 Lean(Transform stick) => stick.TransformPoint(new Vector3(0f, 0.46f, 0f)) - stick.Position;

    [Fact]
    public void The_arrows_lean_both_sticks_the_turn_buttons_push_the_pedals_and_the_engine_glows_at_its_nozzle()
    {
        using var p = new Pilot();
        var sticks = new[] { "/Jet/Cockpit/Front stick gimbal/Front stick", "/Jet/Cockpit/Rear stick gimbal/Rear stick" }.Select(s => p.Hand.Find(s).Transform).ToArray();
        var left = p.Hand.Find("/Jet/Cockpit/Rear left pedal").Transform;
        var right = p.Hand.Find("/Jet/Cockpit/Rear right pedal").Transform;
        var leftRest = left.LocalRotation;
        var rightRest = right.LocalRotation;
        var exhaust = Assert.Single(p.Jet.engineExhausts)!;
        Assert.False(exhaust.ActiveSelf);

        // Each key held for half a second, looked at while it is still down, then let go.
        void Held(Key key, Action whileDown)
        {
            var down = new InputScript();
            down.Now(InputEvent.Key(key, true));
            down.Wait(30);
            down.Play(p.Hand.Run.Runtime, 1.0 / 60);
            whileDown();
            var up = new InputScript();
            up.Now(InputEvent.Key(key, false));
            up.Wait(30);
            up.Play(p.Hand.Run.Runtime, 1.0 / 60);
        }

        Held(Key.LeftArrow, () => Assert.All(sticks, s => Assert.True(Lean(s).X < -0.08f, $"{s.Name} leans left: {Lean(s)}")));
        Assert.All(sticks, s => Assert.True(MathF.Abs(Lean(s).X) < 0.01f, $"{s.Name} stands up again: {Lean(s)}"));
        Held(Key.RightArrow, () => Assert.All(sticks, s => Assert.True(Lean(s).X > 0.08f, $"{s.Name} leans right: {Lean(s)}")));
        Held(Key.UpArrow, () => Assert.All(sticks, s => Assert.True(Lean(s).Z > 0.08f, $"{s.Name} is pushed forward: {Lean(s)}")));
        Held(Key.DownArrow, () => Assert.All(sticks, s => Assert.True(Lean(s).Z < -0.08f, $"{s.Name} is pulled back: {Lean(s)}")));
        Assert.All(sticks, s => Assert.True(Lean(s).Y > 0.459f, $"{s.Name} stands up again: {Lean(s)}"));
        Held(Key.Z, () =>
        {
            Assert.Equal(15f, Quaternion.AngleBetween(leftRest, left.LocalRotation), 1f);
            Assert.Equal(0f, Quaternion.AngleBetween(rightRest, right.LocalRotation), 1f);
        });
        Assert.Equal(0f, Quaternion.AngleBetween(leftRest, left.LocalRotation), 1f);

        // Opened up, the engine's exhaust glows at the nozzle; broken up, it goes out.
        p.Throttle(0.5f);
        p.Wait(0.2f);
        Assert.True(exhaust.ActiveSelf);
        p.Jet.SelfDisassemble();
        Assert.False(exhaust.ActiveSelf);
    }

    [Fact]
    public void A_held_arrow_lifts_its_nose_at_a_pace_a_newcomer_can_follow()
    {
        using var p = new Pilot();
        p.TakeOff();
        p.Wait(3f);
        float before = p.Nose;
        p.Hold(2f, Key.DownArrow);
        Assert.InRange(p.Nose - before, 10f, 40f);
        Assert.False(p.Wrecked);
    }

    /// <summary>
    /// Lined up on the taxiway with the hangar's doors ahead, or far enough back up the field to lift
    /// off short of the tower, and opened up from the throttle slider, it runs into the building and
    /// breaks up there, its radome and canopy knocked off.
    /// </summary>
    [Theory]
    [InlineData("/Hangar", -75f, 80f, false)]
    [InlineData("/Control tower", -90f, 340f, true)]
    public void Taxied_into_the_hangar_or_flown_into_the_tower_it_breaks_up(string building, float x, float z, bool airborne)
    {
        using var p = new Pilot();
        p.Body.Position = new Vector3(x, 0f, z);
        p.Body.Rotation = Quaternion.AngleAxis(180f, Vector3.UnitY);
        var struck = p.Hand.Find(building).Get<Collider>()!.Bounds;
        var knocked = new[] { p.Hand.Part("/Jet/Radome"), p.Hand.Part("/Jet/Canopy") };
        p.Throttle(1f);
        for (int i = 0; i < 20 * p.Fps && !p.Wrecked; i++) p.Hand.Frames(1);
        Assert.True(p.Wrecked, $"it runs on to {p.Body.Position} at {p.Jet.Speed}");
        Assert.Equal(airborne, p.Jet.flyTime > 0f);
        Vector3 at = p.Body.Position;
        Assert.True(MathF.Abs(at.Z - struck.Center.Z) < struck.Extents.Z + 10f, $"it breaks up at {at}, by {building} at {struck.Center}");
        Assert.All(knocked, k => Assert.Equal(DisassembleState.Disassembled, k.disassembleState));
    }

    [Fact]
    public void The_gear_raised_on_the_runway_breaks_it_up()
    {
        using var p = new Pilot();
        p.Hold(0.1f, Key.G);
        p.Wait(3f);
        Assert.True(p.Wrecked);
    }

    [Fact]
    public void Pulled_the_ejection_handle_throws_the_canopy_and_then_fires_both_seats()
    {
        using var p = new Pilot();
        var handle = p.Hand.Find("/Jet/Cockpit/Front seat/Ejection handle").Transform;
        var canopy = p.Hand.Part("/Jet/Canopy");
        var seats = new[] { p.Hand.Part("/Jet/Cockpit/Front seat"), p.Hand.Part("/Jet/Cockpit/Rear seat") };
        // Taken by the top of its yellow loop, seen from over the instrument panel.
        Vector3 grab = handle.Position + new Vector3(0f, 0.08f, 0f);
        p.Hand.Drag(grab, new Vector3(0.4f, 1f, 1.2f), t => grab + new Vector3(0f, 0.6f, 0.2f) * t, 12);
        Assert.Equal(DisassembleState.Disassembled, canopy.disassembleState);
        Assert.All(seats, s => Assert.NotEqual(DisassembleState.Disassembled, s.disassembleState));
        p.Wait(0.8f);
        Assert.All(seats, s => Assert.Equal(DisassembleState.Disassembled, s.disassembleState));
        p.Wait(0.5f);
        Assert.All(seats, s => Assert.True(s.Transform.Position.Y > 5f, $"{s.Name} fired to {s.Transform.Position.Y}"));
    }

    [Fact]
    public void Climbed_high_and_shut_down_it_stalls_and_losing_its_nozzle_in_the_air_breaks_it_up()
    {
        using (var p = new Pilot())
        {
            p.TakeOff();
            p.Hold(1f, Key.DownArrow);
            p.Wait(15f);
            float high = p.Body.Position.Y;
            Assert.True(high > 200f, $"it climbs on with its nose up: {high}");
            p.Throttle(0f);
            p.Wait(4f);
            Assert.True(p.Wrecked, $"it stalls: {p.Jet.Speed} at {p.Body.Position.Y}");
        }
        using (var p = new Pilot())
        {
            p.TakeOff();
            float high = p.Body.Position.Y;
            p.Hand.Part("/Jet/Engine/Nozzle").TakeOff();
            p.Wait(0.2f);
            Assert.True(p.Wrecked);
            // It carries on the way it was flying as it falls.
            var wreck = p.Jet.Get<Rigidbody>()!.Velocity;
            Assert.True(wreck.Z > 5f && wreck.Length() > 15f, $"it flies on at {wreck}");
            // Thrown up on its climb, it comes down on the field however it lands.
            p.Wait(8f);
            Assert.True(p.Body.Position.Y < 20f, $"it falls from {high} to {p.Body.Position.Y}");
        }
    }
}
