/*
 * Plays the tank level through a LevelHand that each test creates and disposes itself, feeding it
 * keys or a dragged joystick and reading the outcome from transforms, track distances, colliders
 * and scene roots. A test takes its baseline first, then sends input, lets frames run and
 * compares. Three of the four tests repeat at 30, 60 and 120 frames a second under the same
 * limits, so behaviour that drifts with the frame step fails them. Frame counts there are worked
 * out from fps to cover equal time.
 */
using System.Numerics;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Input;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Machines.Vehicles;
using Zantrel.Game.Tools.Projectiles;

namespace Zantrel.Game.Tests.Levels;

/// <summary>The tank level driven, turned and fired as a player does: keys and the joystick through the input queue.</summary>
public sealed class TankLevelTests
{
    private static Tank TankOf(LevelHand hand) => hand.Get<Tank>("/Tank");

    /// <summary>
    /// Heading in degrees from the forward vector's ground part: 0 along +Z, 90 along +X. It wraps
    /// at ±180, so subtracting two readings is sound only while the turn between them stays clear
    /// of that line.
    /// </summary>
    private static float Yaw(Transform t) => MathF.Atan2(t.Forward.X, t.Forward.Z) * 57.29578f;

    /// <summary>
    /// Counts scene roots by exact name; an object parented under another is not seen.
    /// </summary>
    private static int Copies(LevelHand hand, string name) => hand.Run.Runtime.Scenes.AllRoots().Count(o => o.Name == name);

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(120)]
    public void The_up_arrow_drives_it_off_on_its_tracks_and_the_left_arrow_turns_it_on_the_spot_at_any_frame_rate(int fps)
    {
        using var hand = new LevelHand("tank");
        var tank = TankOf(hand);
        Assert.True(hand.CountedParts >= 150, $"{hand.CountedParts} parts");
        var hull = hand.Find("/Tank/Hull").Transform;
        var sprocket = hand.Find("/Tank/Hull/Running gear L/Sprocket").Transform;
        Quaternion sprocketAtRest = sprocket.LocalRotation;
        Vector3 start = hull.Position;

        hand.Hold(3f, fps, Key.UpArrow);
        Vector3 driven = hull.Position - start;
        // Over three seconds this asks for an average of 4 to just over 6 units a second along +Z.
        Assert.InRange(driven.Z, 12f, 19f);
        Assert.True(MathF.Abs(driven.X) < 0.3f, $"it pulled aside to {driven}");
        // A quaternion and its negative are the same rotation, so a dot near +1 or near -1 both
        // mean unturned. The 0.999 limit asks for about five degrees of turn.
        Assert.True(Quaternion.Dot(sprocketAtRest, sprocket.LocalRotation) is < 0.999f and > -0.999f, "the sprocket turns as it drives");
        var (left, right) = (tank.wheels[2], tank.wheels[3]);
        Assert.True(left.totalTrackDist > 10f && MathF.Abs(left.totalTrackDist - right.totalTrackDist) < 0.5f, $"tracks ran {left.totalTrackDist} and {right.totalTrackDist}");

        // These frames let the hull come to rest before the second baselines are read; leftover
        // roll would otherwise count as sliding in the turn.
        hand.Frames(150);
        float yaw = Yaw(hull), leftRun = left.totalTrackDist, rightRun = right.totalTrackDist;
        Vector3 at = hull.Position;
        hand.Hold(2f, fps, Key.LeftArrow);
        hand.Frames(30);
        // Turning left lowers the yaw. The straight drive leaves the heading near 0, so a drop of
        // up to 110 degrees does not wrap.
        Assert.InRange(Yaw(hull) - yaw, -110f, -55f);
        Assert.True(Vector3.Distance(at, hull.Position) < 0.3f, $"turning it slid from {at} to {hull.Position}");
        // The distance is signed and falls when a track runs backwards, so one side must gain over
        // 5 while the other loses over 5.
        Assert.True(left.totalTrackDist > leftRun + 5f && right.totalTrackDist < rightRun - 5f, "the inner track runs back against the outer");
        Assert.True(tank.isGrounded);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(120)]
    public void The_fire_button_shoots_a_shell_clear_of_its_own_barrel_with_a_flash_that_clears_away_a_kick_and_the_reload(int fps)
    {
        using var hand = new LevelHand("tank") { FrameSeconds = 1.0 / fps };
        var tank = TankOf(hand);
        var hull = hand.Find("/Tank/Hull").Transform;
        var barrel = hand.Part("/Tank/Hull/Turret/Cradle/Barrel");
        // Half a second at each rate (15, 30 or 60 frames) lets the hull settle, so the later push
        // is measured from rest.
        hand.Frames(fps / 2);
        Vector3 rest = hull.Position;

        new InputScript().Now(InputEvent.Key(Key.LeftControl, true)).Wait(3).Now(InputEvent.Key(Key.LeftControl, false)).Wait(3).Play(hand.Run.Runtime, 1.0 / fps);
        Assert.True(tank.isFiring);
        Assert.Equal(1, Copies(hand, "Shell"));
        Assert.Equal(1, Copies(hand, "Muzzle flash"));
        var wheel = hand.Find("/Tank/Hull/Running gear R/Arm 3/Road wheel");
        Assert.All(wheel.GetAll<Collider>(), c => Assert.False(c.Enabled));

        // Followed frame by frame while it flies, the shell gets well down-range, past the barrel's end.
        var shell = hand.Run.Runtime.Scenes.AllRoots().First(o => o.Name == "Shell");
        // Starts at the lowest float so that the first position read replaces it. The furthest
        // point is kept because the shell may be gone before the half second is up.
        float reach = float.MinValue;
        for (int i = 0; i < fps / 2 && shell.Alive; i++)
        {
            reach = MathF.Max(reach, shell.Transform.Position.Z);
            hand.Frames(1);
        }
        Assert.True(reach > 60f, $"the shell got no further than {reach}");
        Assert.Equal(DisassembleState.Assembled, barrel.disassembleState);
        // The shell flies towards +Z, so the recoil must show as a move towards -Z.
        Assert.True(hull.Position.Z < rest.Z - 0.01f, $"the shot pushed the hull from {rest} only to {hull.Position}");
        Assert.True(hand.Get<AudioSource>("/Tank/Hull/Turret/Breech").IsPlaying, "the loader is heard after the shot");

        hand.Frames(2 * fps);
        Assert.Equal(0, Copies(hand, "Muzzle flash"));
        Assert.False(tank.isFiring, "the gun is back in battery");
    }

    [Fact]
    public void With_education_on_the_command_line_the_fire_button_never_fires()
    {
        // The key is held for a longer wait here than in the firing test, so a shot that was
        // merely late would still show up.
        using var hand = new LevelHand("tank", arguments: [ProjectileLauncher.EducationFlag]);
        var tank = TankOf(hand);
        new InputScript().Now(InputEvent.Key(Key.LeftControl, true)).Wait(60).Now(InputEvent.Key(Key.LeftControl, false)).Wait(3).Play(hand.Run.Runtime);
        Assert.False(tank.isFiring);
        Assert.Equal(0, Copies(hand, "Shell"));
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(120)]
    public void The_joystick_tilted_aside_turns_the_turret_and_pulled_back_raises_the_gun(int fps)
    {
        using var hand = new LevelHand("tank") { FrameSeconds = 1.0 / fps };
        var turret = hand.Find("/Tank/Hull/Turret").Transform;
        var cradle = hand.Find("/Tank/Hull/Turret/Cradle").Transform;
        var stick = hand.Find("/Tank/Hull/Turret/Joystick mount/Joystick").Transform;
        Vector3 knob = stick.Position + new Vector3(0, 0.38f, 0);
        float yaw = Yaw(turret);
        // From behind and above: leant over to the right and back towards the viewer.
        hand.Drag(knob, new Vector3(0, 1.5f, -2.5f), t => knob + new Vector3(0.25f * t, 0, -0.25f * t), 40 * fps / 60);
        Assert.True(Yaw(turret) - yaw > 2f, $"the turret turned from {yaw} to {Yaw(turret)}");
        float raised = cradle.LocalEulerAngles.X;
        // Raising the gun turns it negatively about X, and the angle reads within 0 to 360: 5
        // degrees up reads as 355. Below 359 therefore means raised by more than one degree.
        Assert.True(raised > 180f && raised < 359f, $"the gun is at {raised} degrees");
        // Let go, the turret collides again in its own shape, not the stand-in's.
        Assert.False(TankOf(hand).turretColliderPlaceholder!.ActiveSelf);
        Assert.All(turret.Object.GetAll<Collider>(), c => Assert.True(c.Enabled));
    }
}
