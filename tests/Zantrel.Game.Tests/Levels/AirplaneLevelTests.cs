using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Input;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Hub;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Interface.Camera;
using Zantrel.Game.Machines.Aircraft;
using Zantrel.Game.Machines.Motors;

namespace Zantrel.Game.Tests.Levels;

/// <summary>The light aircraft flown as a player flies it: the keys of the on-screen buttons held through the input queue.</summary>
public sealed class AirplaneLevelTests
{
    private sealed class Pilot : IDisposable
    {
        public readonly LevelHand Hand = new("airplane");

        public Airplane Plane => Hand.Get<Airplane>("/Airplane");

        public Transform Body => Plane.Transform;

        public Motor Propeller => Hand.Get<Motor>("/Airplane/Propeller/Propeller");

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

        public void Dispose() => Hand.Dispose();
    }

    [Fact]
    public void It_is_a_light_aircraft_of_a_hundred_and_fifty_parts_and_more_parked_on_its_runway()
    {
        using var p = new Pilot();
        Assert.True(p.Hand.CountedParts >= 150, $"{p.Hand.CountedParts} counted parts");
        Assert.Equal(p.Hand.CountedParts, GameManager.Instance.GetParts());
        Vector3 start = p.Body.Position;
        // The wheel turned before any throttle leaves it parked, its propeller still.
        p.Hold(60, 0.5f, Key.RightArrow);
        Assert.Equal(start, p.Body.Position);
        Assert.False(p.Propeller.on);
        Assert.True(p.Plane.tempSteer > 5f);
    }

    /// <summary>
    /// The nose wheel's spat, which a hint lights first, shows whole from the opening view: a press
    /// on its upper half takes the spat, not the fork whose legs run down inside it to the axle,
    /// and a drag up lifts it off.
    /// </summary>
    [Fact]
    public void From_the_opening_view_a_press_on_the_nose_spat_takes_the_spat_and_a_drag_up_lifts_it_off()
    {
        using var hand = new LevelHand("airplane", screen: new Vector2(1280, 720));
        var spat = hand.Part("/Airplane/Landing gear/Nose fork/Nose spat");
        var orbit = Camera.Main!.Object.Get<MouseOrbit>()!;
        Vector3 at = spat.Transform.Position;
        var missed = new List<Vector3>();
        for (float dy = 0.04f; dy <= 0.2f; dy += 0.04f)
            for (float dz = -0.08f; dz <= 0.081f; dz += 0.04f)
            {
                Vector3 point = at + new Vector3(0f, dy, dz);
                if (orbit.Pick(hand.Screen(point), out var hit) && orbit.FindHitTargetTransform(hit.transform) != spat.Transform) missed.Add(point);
            }
        Assert.Empty(missed);

        hand.Press(hand.Screen(at));
        hand.Release(hand.Screen(at));
        hand.Frames(LevelHand.AfterTap);
        Assert.Same(spat.Transform, orbit.target);
        at = spat.Transform.Position;
        hand.Press(hand.Screen(at));
        for (int i = 1; i <= 20; i++) hand.Move(hand.Screen(at + new Vector3(0f, 0.04f * i, 0f)));
        hand.Release(hand.Screen(at + new Vector3(0f, 0.8f, 0f)));
        hand.Frames(2);
        Assert.Equal(DisassembleState.Disassembled, spat.disassembleState);
    }

    /// <summary>The wheel held over, then the throttle: where the taxi has taken it and which way it points.</summary>
    private static (Vector3 at, Vector3 nose) Taxi(int fps)
    {
        using var p = new Pilot();
        p.Hold(fps, 0.4f, Key.RightArrow);
        p.Hold(fps, 2f, Key.UpArrow);
        Assert.True(p.Propeller.on, "the propeller turns once the engine runs");
        return (p.Body.Position, p.Body.Right);
    }

    [Fact]
    public void It_taxis_round_a_curve_to_the_held_wheel_alike_at_30_60_and_120_frames_a_second()
    {
        var at60 = Taxi(60);
        Assert.True(at60.at.X > 5f && at60.at.Z < -0.3f, $"taxied to {at60.at}");
        Assert.True(at60.nose.Z < -0.1f, $"nose {at60.nose}");
        foreach (int fps in new[] { 30, 120 })
        {
            var other = Taxi(fps);
            Assert.True(Vector3.Distance(other.at, at60.at) < 0.15f * at60.at.Length(), $"{other.at} at {fps} against {at60.at}");
            Assert.True(Vector3.Dot(other.nose, at60.nose) > 0.98f, $"nose {other.nose} at {fps} against {at60.nose}");
        }
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(120)]
    public void Full_throttle_down_the_runway_it_lifts_off_past_its_rotation_point_over_a_field_that_streams_away_and_banks_to_the_wheel(int fps)
    {
        using var p = new Pilot();
        var camera = p.Hand.Get<Zantrel.Engine.Graphics.Camera>("/Level/Camera rig/Main Camera").Transform;
        Vector3 offset = camera.Position - p.Body.Position;
        // It stands on the runway's centre line, its nose down the runway, and runs straight along it.
        Assert.Equal(0f, p.Body.Position.Z, 0.01f);
        Assert.True(Vector3.Dot(p.Body.Right, Vector3.UnitX) > 0.999f, $"nose {p.Body.Right}");
        var tree = p.Hand.Find("/Airfield/Tree line/Tree by the runway 1").Transform;
        float treeAt = tree.Position.X;
        p.Hold(fps, 14f, Key.UpArrow);
        Assert.False(p.Plane.IsLoose);
        Assert.Equal(0f, p.Body.Position.Z, 0.01f);
        // The trees have gone by it, as far back as the ground has slid.
        Assert.True(treeAt - tree.Position.X > 20f, $"the tree by the runway stood at {treeAt} and is now at {tree.Position.X}");
        // The view has ridden along with it, down the runway and up.
        Assert.True(Vector3.Distance(offset, camera.Position - p.Body.Position) < 0.5f, $"camera left at {camera.Position}, the aircraft at {p.Body.Position}");
        Assert.True(p.Body.Position.X > p.Plane.v2Point.X, $"at {p.Body.Position}");
        Assert.True(p.Body.Position.Y > 5f, $"climbed to {p.Body.Position.Y}");
        var field = p.Hand.Get<MeshRenderer>("/Airfield/Field").materials[0];
        Assert.NotEqual(Vector2.Zero, field.MainTextureOffset);
        Assert.NotEqual(Vector2.Zero, field.DetailTextureOffset);

        float z = p.Body.Position.Z;
        p.Hold(fps, 0.5f, Key.RightArrow);
        p.Hold(fps, 2f, Key.UpArrow);
        Vector3 leftWing = Vector3.Transform(Vector3.UnitZ, p.Body.Rotation);
        Assert.True(leftWing.Y > 0.15f, $"left wing {leftWing}");
        Assert.True(p.Body.Position.Z < z - 0.5f, $"drifted from {z} to {p.Body.Position.Z}");
        Assert.False(p.Plane.IsLoose);
    }

    /// <summary>
    /// Climbed at full throttle to the height of a tall tree and then held back, it slows under its
    /// flying speed before it is down, stalls and falls whole from where it was.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(120)]
    public void Held_back_from_the_height_of_a_tree_it_stalls_above_the_field(int fps)
    {
        using var p = new Pilot();
        var script = new InputScript();
        script.Now(InputEvent.Key(Key.UpArrow, true));
        script.Play(p.Hand.Run.Runtime, 1.0 / fps);
        for (int i = 0; i < 30 * fps && p.Body.Position.Y < 25f; i++) p.Hand.Run.Frames(1, 1.0 / fps);
        p.Hold(fps, 0.1f, Key.UpArrow);
        Assert.True(p.Body.Position.Y >= 25f, $"climbed to {p.Body.Position.Y}");
        var back = new InputScript();
        back.Now(InputEvent.Key(Key.DownArrow, true));
        back.Play(p.Hand.Run.Runtime, 1.0 / fps);
        for (int i = 0; i < 20 * fps && !p.Plane.IsLoose; i++) p.Hand.Run.Frames(1, 1.0 / fps);
        Assert.True(p.Plane.IsLoose, $"it glides on at {p.Plane.Speed}, {p.Body.Position.Y} up");
        Assert.True(p.Body.Position.Y > 1f, $"it stalls only once down, at {p.Body.Position.Y}");
    }

    /// <summary>
    /// Rolling down the runway past its rotation point and not yet flying, it runs level on its
    /// wheels with the wheel held over; once off the ground the wheel banks it.
    /// </summary>
    [Fact]
    public void On_its_wheels_past_the_rotation_point_the_wheel_does_not_bank_it()
    {
        using var p = new Pilot();
        var script = new InputScript();
        script.Now(InputEvent.Key(Key.UpArrow, true));
        script.Play(p.Hand.Run.Runtime, 1.0 / 60);
        for (int i = 0; i < 30 * 60 && !p.Plane.PastRotation; i++) p.Hand.Run.Frames(1, 1.0 / 60);
        Assert.True(p.Plane.PastRotation, $"it rolls on to {p.Body.Position}");
        float worst = 0f;
        var held = new InputScript();
        held.Now(InputEvent.Key(Key.RightArrow, true));
        held.Play(p.Hand.Run.Runtime, 1.0 / 60);
        for (int i = 0; i < 120; i++)
        {
            p.Hand.Run.Frames(1, 1.0 / 60);
            if (p.Body.Position.Y > 0.05f) break;
            Vector3 leftWing = Vector3.Transform(Vector3.UnitZ, p.Body.Rotation);
            worst = MathF.Max(worst, MathF.Abs(MathF.Asin(Math.Clamp(leftWing.Y, -1f, 1f)) * Scalar.Rad2Deg));
        }
        Assert.True(worst < 1f, $"banked {worst} degrees on its wheels");
        for (int i = 0; i < 600 && p.Body.Position.Y < 10f; i++) p.Hand.Run.Frames(1, 1.0 / 60);
        Assert.True(Vector3.Transform(Vector3.UnitZ, p.Body.Rotation).Y > 0.15f, $"in the air it banks: {p.Body.Rotation} at {p.Body.Position}");
    }

    /// <summary>Held over a moment while it taxis, the wheel turns it gently; the other arrow held as long brings it back and it runs straight.</summary>
    [Fact]
    public void A_moment_on_an_arrow_turns_it_gently_and_as_long_on_the_other_centres_the_wheel()
    {
        using var p = new Pilot();
        p.Hold(60, 3f, Key.UpArrow);
        float Heading() => MathF.Atan2(-p.Body.Right.Z, p.Body.Right.X) * Scalar.Rad2Deg;
        p.Hold(60, 0.4f, Key.UpArrow, Key.RightArrow);
        p.Hold(60, 1.5f, Key.UpArrow);
        float turned = Heading();
        Assert.InRange(turned, 5f, 45f);
        p.Hold(60, 0.4f, Key.UpArrow, Key.LeftArrow);
        Assert.InRange(p.Plane.tempSteer, -1f, 1f);
        float straight = Heading();
        p.Hold(60, 1f, Key.UpArrow);
        Assert.InRange(Heading() - straight, -2f, 2f);
        Assert.False(p.Plane.IsLoose);
    }

    /// <summary>Parked, a main wheel taken off lets it down on that side; taxied into the hangar it is wrecked there.</summary>
    [Fact]
    public void A_wheel_taken_off_lets_it_down_and_taxied_into_the_hangar_it_is_wrecked()
    {
        using (var p = new Pilot())
        {
            var standing = p.Body.Rotation;
            p.Hand.Part("/Airplane/Landing gear/Main wheel R").TakeOff();
            p.Hand.Run.Frames(120, 1.0 / 60);
            Assert.True(p.Plane.IsLoose);
            float lean = Quaternion.AngleBetween(standing, p.Body.Rotation);
            Assert.True(lean > 1f, $"it settles onto its leg, leaning {lean} degrees, at {p.Body.Position}");
        }
        using (var p = new Pilot())
        {
            // Turned round on the apron, the hangar's open front ahead of it.
            p.Body.Position = new Vector3(-34f, 0f, 30f);
            p.Body.Rotation = Quaternion.AngleAxis(-90f, Vector3.UnitY);
            Assert.True(Vector3.Dot(p.Body.Right, Vector3.UnitZ) > 0.99f, $"nose {p.Body.Right}");
            for (int i = 0; i < 20 && !p.Plane.IsLoose; i++) p.Hold(60, 0.5f, Key.UpArrow);
            Assert.True(p.Plane.IsLoose, $"it taxis on to {p.Body.Position}");
            Assert.InRange(p.Body.Position.Z, 40f, 75f);
        }
    }

    [Fact]
    public void Held_back_high_over_the_field_it_stalls_and_falls_whole_and_a_part_lost_in_the_air_brings_it_down_too()
    {
        using var p = new Pilot();
        p.Hold(60, 30f, Key.UpArrow);
        Assert.True(p.Body.Position.Y > 40f, $"climbed to {p.Body.Position.Y}");
        for (int i = 0; i < 30 && !p.Plane.IsLoose; i++) p.Hold(60, 1f, Key.DownArrow);
        Assert.True(p.Plane.IsLoose, $"at {p.Body.Position.Y}, {p.Plane.Speed}");
        Assert.True(p.Body.Position.Y > 1f, $"stalled on the ground at {p.Body.Position.Y}");
        Assert.True(p.Hand.Get<Motor>("/Airplane/Propeller/Propeller").on == false, "its propeller winds down");
        // It drops as one body with every part still on it (they may knock off where it lands).
        int left = GameManager.Instance.GetParts();
        float top = p.Body.Position.Y;
        p.Hand.Run.Frames(15, 1.0 / 60);
        Assert.True(p.Body.Position.Y < top - 0.2f, $"fell from {top} to {p.Body.Position.Y}");
        Assert.Equal(left, GameManager.Instance.GetParts());

        using var q = new Pilot();
        q.Hold(60, 14f, Key.UpArrow);
        Assert.False(q.Plane.IsLoose);
        q.Hand.Part("/Airplane/Tail/Rudder").TakeOff(Zantrel.Game.Core.Parts.RemovalCause.Struck);
        q.Hold(60, 0.5f, Key.UpArrow);
        Assert.True(q.Plane.IsLoose);
        float y = q.Body.Position.Y;
        q.Hand.Run.Frames(60, 1.0 / 60);
        Assert.True(q.Body.Position.Y < y - 1f, $"fell from {y} to {q.Body.Position.Y}");
    }
}
