/*
 * Plays the submarine level frame by frame through scripted keys, wheel turns and pointer drags,
 * then checks where the boat, her parts, the camera and the torpedo end up. Each test builds its
 * own LevelHand and disposes of it at the end, so no level state passes from one test to the next.
 * A test finds the Submarine with SubOf, captures start values, plays input through the hand, lets
 * time run with Wait or Frames, and reads transforms and fields. The frame-rate theories give
 * times in seconds and convert them to frames, so the same bounds must hold at each rate. Parts
 * that hold a plate or the tower must come off before it does.
 */
using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Input;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.UI;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Interface.Camera;
using Zantrel.Game.Interface.Effects;
using Zantrel.Game.Machines.Vehicles;
using EngineCamera = Zantrel.Engine.Graphics.Camera;

namespace Zantrel.Game.Tests.Levels;

/// <summary>The submarine level driven, dived, fired and sunk as a player does: keys through the input queue.</summary>
public sealed class SubmarineLevelTests
{
    private static Submarine SubOf(LevelHand hand) => hand.Get<Submarine>("/Submarine");

    /// <summary>
    /// Heading in degrees, zero along +Z and growing towards +X: a Forward of (1, 0, 0) gives 90.
    /// It wraps at plus or minus 180, so plain subtraction of two headings is right only while
    /// neither crosses that line.
    /// </summary>
    private static float Yaw(Transform t) => MathF.Atan2(t.Forward.X, t.Forward.Z) * 57.29578f;

    /// <summary>
    /// Turns seconds into whole frames and plays them with no input, each 1/fps long: half a second
    /// is 15 frames at 30 fps and 60 at 120 fps.
    /// </summary>
    private static void Wait(LevelHand hand, float seconds, int fps) => new InputScript().Wait((int)MathF.Round(seconds * fps)).Play(hand.Run.Runtime, 1.0 / fps);

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(120)]
    public void The_up_arrow_drives_it_ahead_afloat_and_the_right_arrow_turns_it_to_starboard_at_any_frame_rate(int fps)
    {
        using var hand = new LevelHand("submarine");
        var sub = SubOf(hand);
        Assert.True(hand.CountedParts >= 120, $"{hand.CountedParts} parts");
        var boat = sub.Transform;
        // A Vector3 is a value, so this keeps the starting point while the boat moves on.
        Vector3 start = boat.Position;

        hand.Hold(3f, fps, Key.UpArrow);
        // The key is already up here; the distance is measured over the hold and these five
        // seconds together.
        Wait(hand, 5f, fps);
        Vector3 run = boat.Position - start;
        Assert.InRange(run.Z, 10f, 60f);
        Assert.True(MathF.Abs(run.X) < 3f, $"it pulled aside to {run}");
        // This band of heights, -2.5 to -0.3, is what the tests take as afloat; it is checked
        // again after the turn and after surfacing.
        Assert.InRange(boat.Position.Y, -2.5f, -0.3f);
        Assert.True(sub.isGrounded);

        float yaw = Yaw(boat);
        hand.Hold(1.2f, fps, Key.RightArrow);
        Wait(hand, 6f, fps);
        // Read six seconds after the key went up, so the split between the screws must outlast the
        // key press.
        Assert.True(sub.rightThrottle < sub.leftThrottle, "the right arrow runs the port screw up and the starboard one down");
        Assert.InRange(Yaw(boat) - yaw, 4f, 90f);
        Assert.InRange(boat.Position.Y, -2.5f, -0.3f);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(120)]
    public void The_dive_button_takes_it_down_to_its_depth_on_its_planes_and_it_comes_up_again(int fps)
    {
        using var hand = new LevelHand("submarine");
        var sub = SubOf(hand);
        var plane = hand.Find("/Submarine/Port/Bow plane").Transform;
        // The local rotation is taken relative to the parent, so the boat's own pitching and
        // turning do not count as a swing of the plane.
        Quaternion level = plane.LocalRotation;
        hand.Hold(0.5f, fps, Key.UpArrow);
        hand.Hold(3f, fps, Key.PageDown);
        Assert.InRange(sub.dive, sub.diveRate, sub.diveRate * 1.1f);
        // The dot of two unit quaternions is the cosine of half the angle between them, so below
        // 0.999 means more than about 5 degrees of swing.
        Assert.True(Quaternion.Dot(level, plane.LocalRotation) < 0.999f, "the bow planes swing to dive");

        float deepest = sub.Transform.Position.Y;
        // Forty half-second steps give her 20 seconds; sampling after each step catches the lowest
        // point, which the final position alone would miss.
        for (int i = 0; i < 40; i++)
        {
            Wait(hand, 0.5f, fps);
            deepest = MathF.Min(deepest, sub.Transform.Position.Y);
        }
        Assert.InRange(deepest, -13f, -8f);
        // The dive must have run back to exactly zero with no rise key pressed, which is why she
        // can come up by herself in the next check.
        Assert.Equal(0f, sub.dive);
        Assert.True(sub.Transform.Position.Y > deepest + 3f, $"it stays down at {sub.Transform.Position.Y}");
    }

    /// <summary>Degrees between where the camera looks and the way to a point.</summary>
    private static float OffAim(Transform eye, Vector3 point) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(eye.Forward, Vector3.Normalize(point - eye.Position)), -1f, 1f)) * 57.29578f;

    [Theory]
    [InlineData(30)]
    [InlineData(120)]
    public void Dived_she_is_seen_under_the_surface_the_view_going_down_with_her_and_coming_up_again_and_the_readout_shows_her_depth(int fps)
    {
        // The hand's own frame length is set to the same 1/fps that Wait plays, so stepping by
        // either road keeps one frame rate.
        using var hand = new LevelHand("submarine") { FrameSeconds = 1.0 / fps };
        var sub = SubOf(hand);
        var fog = hand.Get<WaterFog>("/Level/Camera rig/Main Camera/Underwater");
        var eye = EngineCamera.Main!.Transform;
        Assert.True(eye.Position.Y > 5f && !fog.inWater, "the level opens on her from above the water");
        // From above, the harbour's water is see-through near at hand and murky deeper down.
        var look = hand.Run.Runtime.Graphics.Settings;
        Assert.Equal(BlendMode.Transparent, hand.Find("/Sea/Surface").Get<MeshRenderer>()!.Material!.blend);
        Assert.Equal((fog.murkFromAbove, fog.waterLevel), (look.waterDensity, look.waterHeight));
        // The equality above would also hold with both densities at zero, so this makes sure there
        // is murk to lose: the check under water expects exactly zero.
        Assert.True(look.waterDensity > 0f);

        hand.Hold(3f, fps, Key.PageDown);
        var depth = hand.Get<Text>("/ControlUI/Readout/Depth/Value");
        float deepest = 0f, lowestEye = 0f;
        bool seen = false;
        string depthShown = "";
        // Stops once she has risen 3 m above her lowest sample, or after 20 seconds. With deepest
        // starting at 0, the loop is entered while she floats.
        for (int i = 0; i < 40 && sub.Transform.Position.Y < deepest + 3f; i++)
        {
            Wait(hand, 0.5f, fps);
            // Taken before the skip below, so the camera's lowest point is followed on the way up
            // as well as on the way down.
            lowestEye = MathF.Min(lowestEye, eye.Position.Y);
            // Samples on the rise are passed over, so depthShown and seen keep what was true at
            // her lowest sample when the loop ends.
            if (sub.Transform.Position.Y > deepest) continue;
            deepest = sub.Transform.Position.Y;
            depthShown = depth.text;
            // Overwritten at each new low, not accumulated: an earlier good view cannot make up
            // for a bad one at the bottom. The view counts only if the surface murk is off, the
            // eye is under water, some piece of her is within the clear distance, and she lies
            // within 30 degrees of the view's centre.
            seen = look.waterDensity == 0f && fog.inWater && eye.Position.Y < -0.5f && LevelHand.OffNearestPiece(sub.Object, eye.Position) < fog.ClearDistance && OffAim(eye, sub.Transform.Position) < 30f;
        }
        Assert.True(deepest < -8f, $"she dived only to {deepest}");
        Assert.True(seen, $"at her deepest the camera at {eye.Position} saw her at {sub.Transform.Position} from {(fog.inWater ? "under" : "above")} the water");
        Assert.True(lowestEye > -15f, $"the camera went down to {lowestEye}, through the harbour floor");
        // The readout shows whole metres, positive downwards: a height of -9.4 must read "9 m".
        // The invariant culture keeps the expected text the same on any machine.
        Assert.Equal(MathF.Round(-deepest).ToString(System.Globalization.CultureInfo.InvariantCulture) + " m", depthShown);

        // Back on the surface, so is the view.
        Wait(hand, 8f, fps);
        Assert.InRange(sub.Transform.Position.Y, -2.5f, -0.3f);
        Assert.True(!fog.inWater && eye.Position.Y > 3f, $"the camera stayed at {eye.Position}");
    }

    [Theory]
    [InlineData(Key.LeftArrow)]
    [InlineData(Key.RightArrow)]
    public void From_her_berth_a_first_turn_either_way_takes_her_clear_of_the_quay(Key arrow)
    {
        using var hand = new LevelHand("submarine");
        var sub = SubOf(hand);
        // The face is taken as 7 m from the quay's centre towards -X, the side she lies on, so
        // face minus her X is a positive gap while she is clear. It is measured from her
        // transform's position, not from her side.
        float face = hand.Find("/Quay").Transform.Position.X - 7f, closest = float.MaxValue;
        hand.Hold(1f, 60, arrow);
        for (int i = 0; i < 40; i++)
        {
            Wait(hand, 1f, 60);
            Vector3 at = sub.Transform.Position;
            // Only samples within 100 m of the origin along Z count towards the closest approach.
            if (MathF.Abs(at.Z) < 100f) closest = MathF.Min(closest, face - at.X);
        }
        Assert.True(closest > 8f, $"she came within {closest} m of the quay's face");
    }

    [Fact]
    public void Driven_up_to_the_breakwater_she_carries_the_view_along_but_not_into_the_stone()
    {
        using var hand = new LevelHand("submarine");
        var sub = SubOf(hand);
        // The camera stands off the breakwater's face, below its top, looking back at her from ahead.
        const float face = 164f;
        // The first point is what is looked at, the second where the eye stands: 3 m short of the
        // face at Z 161, so a camera carried ahead with her would soon reach the stone.
        hand.Look(sub.Transform.Position + new Vector3(0, 2, 0), new Vector3(0, 1.5f, face - 3f));
        var eye = EngineCamera.Main!.Transform;
        hand.Hold(4f, 60, Key.UpArrow);
        float most = eye.Position.Z;
        for (int i = 0; i < 10; i++)
        {
            Wait(hand, 0.5f, 60);
            // The furthest point is kept, since a camera that went into the stone and came back
            // would pass a check of its last position.
            most = MathF.Max(most, eye.Position.Z);
        }
        // She must really have moved, or a camera that stood still would pass the next check
        // without being tried.
        Assert.True(sub.Transform.Position.Z > 10f, $"she ran only to {sub.Transform.Position}");
        Assert.True(most < face, $"the camera went into the breakwater, to {most}");
    }

    /// <summary>How far a plane has swung from where it lay, degrees.</summary>
    private static float Swing(Quaternion from, Quaternion to) => MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(from, to)), 0f, 1f)) * 2f * 57.29578f;

    [Theory]
    [InlineData(30, 0.3f)]
    [InlineData(120, 0.3f)]
    [InlineData(30, 0.8f)]
    [InlineData(120, 0.8f)]
    public void A_short_press_of_the_dive_button_swings_the_planes_and_a_press_under_a_second_takes_her_under(int fps, float press)
    {
        using var hand = new LevelHand("submarine");
        var sub = SubOf(hand);
        var plane = hand.Find("/Submarine/Port/Bow plane").Transform;
        // Swing measures from this rotation as twice the arc cosine of the dot. It takes the
        // absolute value because a quaternion and its negative are the same rotation, and clamps
        // because a dot rounded above 1 would give NaN. A dot of 0.99756 comes out at 8 degrees.
        Quaternion level = plane.LocalRotation;
        Wait(hand, 2f, fps);
        // Read after two seconds of rest, so that her settling in the water is not mistaken for an
        // effect of the button.
        float afloat = sub.Transform.Position.Y;
        hand.Hold(press, fps, Key.PageDown);
        // The dive builds with the square of the time held, but the planes go most of the way over on
        // the first of it: a third of a second's press puts them a good 8 degrees over.
        Assert.True(Swing(level, plane.LocalRotation) > 8f, $"the bow planes swung {Swing(level, plane.LocalRotation)} degrees");

        float deepest = afloat;
        for (int i = 0; i < 30; i++)
        {
            Wait(hand, 0.5f, fps);
            deepest = MathF.Min(deepest, sub.Transform.Position.Y);
        }
        // The 0.8 s press must take her below -6; the 0.3 s press need only settle her a tenth of
        // a metre deeper than she floated.
        if (press > 0.5f) Assert.True(deepest < -6f, $"she went down only to {deepest}, from {afloat}");
        else Assert.True(deepest < afloat - 0.1f, $"she did not settle any deeper than {afloat}");
    }

    /// <summary>
    /// Angle between her up axis and the vertical, whose cosine is Up.Y, so heel and pitch both
    /// count and heading does not. An Up.Y of 0.342 gives 70 degrees; the clamp keeps a value
    /// rounded past 1 from giving NaN.
    /// </summary>
    private static float Tilt(Transform t) => MathF.Acos(Math.Clamp(t.Up.Y, -1f, 1f)) * 57.29578f;

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(120)]
    public void Dived_in_a_turn_and_knocked_over_it_rights_itself_and_comes_up_on_the_rise_button(int fps)
    {
        using var hand = new LevelHand("submarine");
        var sub = SubOf(hand);
        var boat = sub.Transform;
        hand.Hold(6f, fps, Key.UpArrow);
        hand.Hold(4f, fps, Key.RightArrow);
        hand.Hold(3f, fps, Key.PageDown);
        float worst = 0f;
        // Eight seconds in half-second steps; the worst tilt is kept, so a heel that has already
        // passed off still counts.
        for (int i = 0; i < 16; i++)
        {
            Wait(hand, 0.5f, fps);
            worst = MathF.Max(worst, Tilt(boat));
        }
        Assert.True(boat.Position.Y < -6f, $"dived only to {boat.Position.Y}");
        // She heels in the turn as she goes under, and no further.
        Assert.InRange(worst, 0f, 15f);

        // A knock (a quay wall, the breakwater) rolls her well over, deep under water.
        var rb = sub.Rigidbody!;
        Assert.True(boat.Position.Y < -5f, $"she is already up at {boat.Position.Y}");
        // Multiplied on the left, the knock is applied after her present rotation and about a
        // world axis. That axis is her own Forward, so she rolls about her length whatever her
        // heading or pitch.
        rb.Rotation = Quaternion.AngleAxis(70f, boat.Forward) * rb.Rotation;
        // Her screws still drive her on her beam-ends, so she comes back a little slower than she would stopped.
        Wait(hand, 10f, fps);
        Assert.InRange(Tilt(boat), 0f, 15f);

        hand.Hold(2f, fps, Key.PageUp);
        Wait(hand, 10f, fps);
        Assert.InRange(boat.Position.Y, -2.5f, -0.3f);
        Assert.InRange(Tilt(boat), 0f, 15f);
        Assert.True(sub.isGrounded);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(120)]
    public void The_torpedo_button_opens_a_bow_cap_fires_the_tube_behind_it_and_shuts_it(int fps)
    {
        using var hand = new LevelHand("submarine") { FrameSeconds = 1.0 / fps };
        var sub = SubOf(hand);
        var cap = hand.Find("/Submarine/Upper bow cap 1").Transform;
        Quaternion shut = cap.LocalRotation;
        Vector3 freeEdge = new(0.48f, 0, 0), middle = new(0.24f, 0, 0);
        // World points, taken while the cap is shut. They would move with the hull too, so the
        // test presses no drive key before comparing them.
        Vector3 shutEdge = cap.TransformPoint(freeEdge), shutMiddle = cap.TransformPoint(middle);
        // Rounding keeps the short key press from vanishing at a low rate: 0.05 s is 2 frames at
        // 30 fps, 3 at 60 and 6 at 120.
        int Frames(float seconds) => (int)MathF.Round(seconds * fps);
        new InputScript().Now(InputEvent.Key(Key.LeftControl, true)).Wait(Frames(0.05f)).Now(InputEvent.Key(Key.LeftControl, false)).Wait(Frames(0.67f)).Play(hand.Run.Runtime, 1.0 / fps);
        // The door state is followed through the cycle: 1 about 0.7 s after the press begins, -1
        // half a second later, and 0 when the cap is shut.
        Assert.Equal(1, sub.torpedoDoorState);
        Assert.True(Quaternion.Dot(shut, cap.LocalRotation) < 0.99f, "the cap swings open");
        // Hinged at its outer edge, it swings out ahead of the bow and round, clear of the tube's mouth.
        Assert.True(cap.TransformPoint(freeEdge).Z > shutEdge.Z + 0.2f, $"the cap's free edge went from {shutEdge} to {cap.TransformPoint(freeEdge)}");
        Assert.True(Vector3.Distance(cap.TransformPoint(middle), shutMiddle) > 0.2f, "the cap cleared the tube's mouth");
        hand.Frames(Frames(0.5f));
        // The torpedo is looked for among the scene's root objects, so it must have left the
        // boat's hierarchy. Single throws if there is none or more than one, so one press must
        // fire one torpedo.
        var torpedo = hand.Run.Runtime.Scenes.AllRoots().Single(o => o.Name == "Torpedo");
        Assert.Equal(-1, sub.torpedoDoorState);
        hand.Frames(Frames(0.67f));
        Assert.True(torpedo.Transform.Position.Z > 40f, $"the torpedo ran only to {torpedo.Transform.Position}");
        // Its run shows from above as a white track of froth on the surface behind it.
        var wake = torpedo.GetAllInChildren<ParticleEmitter>().Single().Particles.ToArray();
        // Some particle must lie above the water and over 10 m behind, which a burst at the
        // torpedo itself would not satisfy.
        Assert.Contains(wake, p => p.position.Y > 0f && p.position.Z < torpedo.Transform.Position.Z - 10f);
        hand.Frames(Frames(0.5f));
        // After one shot the door is at rest and the tube index has moved from 0 to 1.
        Assert.Equal((0, 1), (sub.torpedoDoorState, sub.torpedoIdx));
        Assert.True(Quaternion.Dot(shut, cap.LocalRotation) > 0.999f, "the cap is shut again");
    }

    [Fact]
    public void The_wheel_zooms_the_opening_view_right_into_the_control_room_where_the_camera_rides_along_and_back_out_on_foot()
    {
        using var hand = new LevelHand("submarine");
        var room = hand.Find("/Submarine/Control room volume").Get<CameraMover>()!;
        var orbit = EngineCamera.Main!.Get<MouseOrbit>()!;
        var walkPad = hand.Find("/Level/HUD/Look");
        var zoom = new InputScript();
        // Forty single notches with two frames after each, so the zoom is worked out over many
        // frames and not in one jump. Nothing runs until Play.
        for (int i = 0; i < 40; i++) zoom.Wheel(1).Wait(2);
        zoom.Wait(10).Play(hand.Run.Runtime);
        Assert.True(room.IsCarrying, $"the camera stopped at {EngineCamera.Main!.Transform.Position}");
        Assert.True(orbit.isFlying, "riding in her, the view flies through her bulkheads");

        hand.Hold(4f, 60, Key.UpArrow);
        Wait(hand, 3f, 60);
        // Checked after she has driven and coasted, since a camera left behind in the world would
        // fall out of the moving volume.
        Assert.True(room.IsCarrying, "driven off, the camera stays aboard");

        // Zoomed back out, the camera steps off her as it came aboard: on foot, the pad saying Walk.
        var back = new InputScript();
        for (int i = 0; i < 40; i++) back.Wheel(-1).Wait(2);
        back.Wait(10).Play(hand.Run.Runtime);
        Assert.False(room.IsCarrying, $"the camera is still aboard at {EngineCamera.Main!.Transform.Position}");
        Assert.False(orbit.isFlying, "the view went on flying after it left her");
        Assert.True(walkPad.ActiveSelf, "the pad says Fly");
    }

    /// <summary>A drag of a wheel's rim round its hub, about the wheel's own axis, by <paramref name="degrees"/>.</summary>
    private static Func<float, Vector3> RoundHub(Transform wheel, Vector3 rim, float degrees) =>
        t => wheel.Position + Vector3.Transform(rim - wheel.Position, Quaternion.AngleAxis(degrees * t, wheel.Up));

    [Theory]
    [InlineData("telegraph", 30)]
    [InlineData("telegraph", 60)]
    [InlineData("telegraph", 120)]
    [InlineData("helm", 30)]
    [InlineData("helm", 60)]
    [InlineData("helm", 120)]
    [InlineData("diving wheel", 30)]
    [InlineData("diving wheel", 60)]
    [InlineData("diving wheel", 120)]
    public void In_the_control_room_the_telegraph_the_helm_and_the_diving_wheel_dragged_drive_her_steer_her_and_take_her_down(string control, int fps)
    {
        using var hand = new LevelHand("submarine") { FrameSeconds = 1.0 / fps };
        var sub = SubOf(hand);
        var boat = sub.Transform;
        // The drag takes 8, 16 or 32 steps at 30, 60 or 120 fps, in proportion to the rate.
        // Multiplying first matters: fps / 60 in whole numbers would be 0 at 30.
        int steps = 16 * fps / 60;
        Vector3 start = boat.Position;
        if (control == "telegraph")
        {
            // The port telegraph's knob pushed ahead, seen from the port side of the control room.
            var lever = hand.Find("/Submarine/Port telegraph").Transform;
            Vector3 knob = lever.TransformPoint(new Vector3(0, 0.72f, 0));
            // The second argument is the camera's offset from the grabbed point, hence the
            // subtraction of the knob. The path swings the knob about the lever's foot on the
            // boat's right axis, so t = 0.5 puts it 20 degrees over.
            hand.Drag(knob, boat.TransformPoint(new Vector3(-1.5f, 0.3f, 3.4f)) - knob, t => lever.Position + Vector3.Transform(knob - lever.Position, Quaternion.AngleAxis(40f * t, boat.Right)), steps);
            Assert.InRange(sub.leftThrottle, 15f, 60f);
            // The port lever must leave the starboard screw at exactly zero.
            Assert.Equal(0f, sub.rightThrottle);
            Wait(hand, 5f, fps);
            Assert.True(boat.Position.Z > start.Z + 3f, $"rung ahead she ran only from {start} to {boat.Position}");
        }
        else if (control == "helm")
        {
            // The rim drawn round, seen from behind the wheel: the rudder goes over, the throttles
            // split the way the wheel went, and she turns that way, slowly, on her screws alone.
            var helm = hand.Find("/Submarine/Helm").Transform;
            var rudder = hand.Find("/Submarine/Rudder").Transform;
            Quaternion amidships = rudder.LocalRotation;
            Vector3 rim = helm.TransformPoint(new Vector3(0.4f, 0, 0));
            // RoundHub starts at the rim itself and carries it round the hub about the wheel's Up
            // axis, 30 degrees at t = 0.5. The camera stands 1.6 m from the hub on the side away
            // from Up.
            hand.Drag(rim, helm.Position - 1.6f * helm.Up - rim, RoundHub(helm, rim, 60f), steps);
            Assert.True(MathF.Abs(sub.steer) > 20f, $"the helm steers {sub.steer}");
            Assert.Equal(MathF.Sign(sub.steer), MathF.Sign(sub.leftThrottle));
            // Equal and opposite throttles, one screw ahead and the other astern, turn her without
            // driving her on.
            Assert.Equal(-sub.leftThrottle, sub.rightThrottle);
            Assert.True(Quaternion.Dot(amidships, rudder.LocalRotation) < 0.9999f, "the rudder went over with the helm");
            float yaw = Yaw(boat);
            Wait(hand, 6f, fps);
            // DeltaAngle gives the signed difference between headings across the 180-degree wrap,
            // so its sign can be compared with that of steer.
            float turned = Scalar.DeltaAngle(yaw, Yaw(boat));
            Assert.True(MathF.Sign(turned) == MathF.Sign(sub.steer) && MathF.Abs(turned) > 1f, $"steered {sub.steer}, she turned {turned} degrees");
        }
        else
        {
            // Turned, the planes go over and she goes down on them.
            var plane = hand.Find("/Submarine/Port/Bow plane").Transform;
            Quaternion level = plane.LocalRotation;
            var wheel = hand.Find("/Submarine/Diving wheel").Transform;
            Vector3 rim = wheel.TransformPoint(new Vector3(0.32f, 0, 0));
            hand.Drag(rim, wheel.Position - 1.6f * wheel.Up - rim, RoundHub(wheel, rim, 30f), steps);
            // Read straight after the drag, before time runs on, because the dive setting falls
            // back to zero as she goes down.
            Assert.True(sub.dive > 100f, $"the diving wheel set a dive of {sub.dive}");
            Assert.True(Swing(level, plane.LocalRotation) > 10f, "the planes went over with the diving wheel");
            float deepest = boat.Position.Y;
            for (int i = 0; i < 16; i++)
            {
                Wait(hand, 0.5f, fps);
                deepest = MathF.Min(deepest, boat.Position.Y);
            }
            Assert.True(deepest < -6f, $"she went down only to {deepest}");
        }
    }

    [Fact]
    public void A_hull_plate_off_sinks_it_with_bubbles_and_the_camera_in_the_control_room_goes_down_with_it()
    {
        using var hand = new LevelHand("submarine");
        var sub = SubOf(hand);
        var room = hand.Find("/Submarine/Control room volume");
        var fog = hand.Get<WaterFog>("/Level/Camera rig/Main Camera/Underwater");
        // The eye is put at the volume's own position, looking 2 m ahead, and the frames that
        // follow let the CameraMover take it up.
        hand.Look(room.Transform.Position + new Vector3(0, 0, 2), room.Transform.Position);
        hand.Frames(5);
        Assert.True(room.Get<CameraMover>()!.IsCarrying, "the camera rides in the control room");
        Assert.True(fog.inSub);

        var plate = hand.Part("/Submarine/Aft battery plate");
        // The parts that hold the plate come off first, and a few frames pass before the plate
        // itself is taken off.
        foreach (var p in plate.prerequisites) p!.Get<Disassemble>()!.TakeOff();
        hand.Frames(5);
        plate.TakeOff();
        hand.Frames(2);
        Assert.True(sub.Sunk);
        Assert.True(hand.Find("/Submarine/Bubbles fore").ActiveSelf);
        hand.Frames(60 * 15);
        Assert.InRange(sub.Transform.Position.Y, -18f, -10f);
        Assert.True(room.Get<CameraMover>()!.IsCarrying, "the camera went down inside it");
        Assert.True(EngineCamera.Main!.Transform.Position.Y < -6f);
        Assert.True(fog.inWater, "inside the breached hull the camera is under water");
    }

    [Fact]
    public void The_soft_patch_over_the_aft_battery_lifts_out_between_the_casing_sides_once_its_deck_and_bolts_are_off()
    {
        using var hand = new LevelHand("submarine");
        var sub = SubOf(hand);
        var plate = hand.Part("/Submarine/Aft battery plate");
        var casings = new[] { hand.Part("/Submarine/Aft battery casing 1"), hand.Part("/Submarine/Aft battery casing 2") };
        // The shortest way into her: the deck over the patch, which nothing holds, and the patch's four bolts.
        Assert.Empty(hand.Part("/Submarine/Aft battery deck").prerequisites);
        var holders = plate.prerequisites.Select(p => p!.Name).ToArray();
        // The five are the deck over the patch and its four bolts.
        Assert.Equal(5, holders.Length);
        foreach (var p in plate.prerequisites)
        {
            p!.Get<Disassemble>()!.TakeOff();
            p.Transform.Position += new Vector3(0, 0, 100);
        }
        hand.Frames(5);
        // Lifted straight up, it passes between the casing's sides, not through them.
        var patch = plate.Get<MeshRenderer>()!.WorldBounds;
        // For each casing side, the distance of its centre from her centre line less its half
        // thickness gives its inner face; the nearer one counts. A centre 1.2 m out with a half
        // thickness of 0.1 leaves 1.1. The bounds lie along the world axes, so this measures
        // across her only while she points along Z.
        float between = casings.Min(c => MathF.Abs(c.Get<MeshRenderer>()!.WorldBounds.Center.X - sub.Transform.Position.X) - c.Get<MeshRenderer>()!.WorldBounds.Extents.X);
        Assert.True(patch.Extents.X < between, $"the patch is {2 * patch.Extents.X} m across; the casing's sides stand {2 * between} m apart at the deck");
        Vector3 grab = plate.Transform.TransformPoint(new Vector3(0.3f, 2.3f, 0.5f));
        hand.Drag(grab, new Vector3(0.5f, 6f, 1.5f), t => grab + new Vector3(0, 3f * t, 0), 12);
        Assert.True(plate.GetDisassembled(), $"the patch is {plate.disassembleState} with {string.Join(", ", holders)} off");
        Assert.True(sub.Sunk);
        // The casing sides must still be on, which shows the patch came out between them and not
        // because they had gone.
        Assert.All(casings, c => Assert.False(c.GetDisassembled()));
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(120)]
    public void A_hull_plate_pulled_off_with_the_pointer_sinks_it_to_the_sea_floor_at_any_frame_rate(int fps)
    {
        using var hand = new LevelHand("submarine") { FrameSeconds = 1.0 / fps };
        var sub = SubOf(hand);
        // What holds the plate down is cleared away, out of the pointer's road; the plate itself is
        // pulled up off the pressure hull with the pointer, seen from above.
        var plate = hand.Part("/Submarine/Aft battery plate");
        foreach (var p in plate.prerequisites)
        {
            p!.Get<Disassemble>()!.TakeOff();
            p.Transform.Position += new Vector3(0, 0, 100);
        }
        hand.Frames(5);
        // With only the fastenings gone she still floats, so the sinking below is down to the
        // plate itself.
        Assert.False(sub.Sunk);
        Vector3 grab = plate.Transform.TransformPoint(new Vector3(0.3f, 2.2f, 0.5f));
        hand.Drag(grab, new Vector3(0.5f, 6f, 1.5f), t => grab + new Vector3(0, 3f * t, 0), 12);
        Assert.True(plate.GetDisassembled(), $"the plate is {plate.disassembleState}");
        Assert.True(sub.Sunk);
        Assert.True(hand.Find("/Submarine/Bubbles fore").ActiveSelf);
        // Fifteen seconds at each rate: 450, 900 or 1800 frames.
        hand.Frames(fps * 15);
        Assert.InRange(sub.Transform.Position.Y, -18f, -10f);
    }

    [Fact]
    public void The_conning_tower_lying_on_the_harbour_floor_is_lifted_off_it_by_the_pointer()
    {
        // 600 kg off the boat on the sand beside her: a drag lifts it as it lifts a screw, not a
        // spring too weak for its weight.
        using var hand = new LevelHand("submarine");
        var tower = hand.Part("/Submarine/Conning tower");
        foreach (var p in tower.prerequisites)
        {
            p!.Get<Disassemble>()!.TakeOff();
            p.Transform.Position += new Vector3(0, 0, 100);
        }
        hand.Frames(5);
        tower.TakeOff();
        hand.Frames(2);
        // Set 14 m to her side and above the floor, then given 300 frames to fall and come to rest
        // before its height is taken.
        tower.Get<Rigidbody>()!.Position = new Vector3(14, -12, 0);
        hand.Frames(300);
        float lay = tower.Transform.Position.Y;
        Assert.True(lay < -13f, $"it lies on the floor: {tower.Transform.Position}");

        Vector3 grab = tower.Transform.Position + Vector3.UnitY;
        hand.Tap(grab, new Vector3(0, 8, -20));
        // Screen heights grow downwards, so taking 240 away moves the pointer up. The point is
        // projected after the tap, in the view that the drag will use.
        Vector2 at = hand.Screen(grab), to = at - new Vector2(0, 240);
        hand.Press(at);
        // Starts at 1 because the press already stands at the first point; each move is 4 units
        // up, and the last lands exactly on the target.
        for (int i = 1; i <= 60; i++) hand.Move(Vector2.Lerp(at, to, i / 60f));
        // The button stays down while the tower catches up with the pointer.
        hand.Frames(60);
        float rose = tower.Transform.Position.Y - lay;
        // Where the pointer now points in the world, taken along its ray at the grabbed point's
        // distance from the camera. Its height above the grab is how far a perfect lift would go.
        Vector3 under = EngineCamera.Main!.Get<MouseOrbit>()!.FindCameraScreenPointToRay(to).At(Vector3.Distance(EngineCamera.Main.Transform.Position, grab));
        // The tower must make more than 60 percent of that height: for a pointer 5 m up, more than
        // 3 m.
        Assert.True(rose > 0.6f * (under.Y - grab.Y), $"it rose {rose:0.00} m of the pointer's {under.Y - grab.Y:0.00}");
        // Let go only after the rise is measured, as the tower would drop back once released.
        hand.Release(to);
    }
}
