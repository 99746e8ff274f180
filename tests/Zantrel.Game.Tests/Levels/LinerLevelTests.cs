/*
 * Plays the liner level from start to finish and checks how the ship answers: steaming, steering,
 * smoke, bridge controls, loose parts, foundering and the engine readout. Each test opens its own
 * "liner" level in a LevelHand, disposed at the end, so no state passes between tests. A test
 * finds objects by scene path, holds keys or drags parts, lets simulated time pass, then reads
 * positions and component fields. She starts out heading along +Z with +X to starboard, and the
 * signs and drag directions rely on that. Foundering is followed through Titanic.sinkingStage,
 * which goes from 0 afloat to 3.
 */
using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Input;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.UI;
using Zantrel.Game.Interface.Effects;
using Zantrel.Game.Machines.Vehicles;
using EngineCamera = Zantrel.Engine.Graphics.Camera;

namespace Zantrel.Game.Tests.Levels;

/// <summary>The liner steamed, steered, holed and sunk as a player does: keys and the mouse through the input queue.</summary>
public sealed class LinerLevelTests
{
    /// <summary>
    /// Turns seconds into a whole number of frames of 1/fps each, so the same simulated time passes
    /// at any rate: 30 seconds is 900 frames at 30 fps and 3600 at 120. The step comes from fps
    /// alone, so callers that also set FrameSeconds must derive it from the same fps.
    /// </summary>
    private static void Run(LevelHand hand, float seconds, int fps) => hand.Run.Frames((int)MathF.Round(seconds * fps), 1.0 / fps);

    /// <summary>
    /// Heading in degrees from the forward vector's X and Z: 0 along +Z, positive towards +X. A
    /// forward of (1, 0, 1) gives 45. The factor is 180 divided by pi.
    /// </summary>
    private static float Yaw(Transform t) => MathF.Atan2(t.Forward.X, t.Forward.Z) * 57.29578f;

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(120)]
    public void Rung_ahead_she_steams_off_and_the_right_arrow_brings_her_round_to_starboard_the_same_at_any_frame_rate(int fps)
    {
        using var hand = new LevelHand("liner");
        Assert.True(hand.CountedParts >= 200, $"{hand.CountedParts} parts");
        var boat = hand.Get<Boat>("/Liner");
        var liner = boat.Transform;
        Vector3 start = liner.Position;

        hand.Hold(1.5f, fps, Key.UpArrow);
        Assert.InRange(boat.leftThrottle, 100f, 120f);
        Assert.Equal(boat.leftThrottle, boat.rightThrottle);
        Run(hand, 30f, fps);
        Vector3 run = liner.Position - start;
        Assert.InRange(run.Z, 80f, 300f);
        // Holding a straight course before the helm is touched shows that the later yaw comes from
        // the rudder and not from drift.
        Assert.True(MathF.Abs(run.X) < 2f && MathF.Abs(Yaw(liner)) < 1f, $"she held her course: {run}, {Yaw(liner)}");
        Assert.Equal(start.Y, liner.Position.Y, 3);
        Assert.True(hand.Get<Rigidbody>("/Liner").Velocity.Z > 3f);

        hand.Hold(1f, fps, Key.RightArrow);
        Assert.InRange(boat.steer, 130f, 160f);
        Run(hand, 20f, fps);
        // The heading is positive because starboard is +X. The band is wide, but all three frame
        // rates must land in it.
        Assert.InRange(Yaw(liner), 10f, 60f);
    }

    [Fact]
    public void Under_way_her_funnels_smoke_streams_aft_and_a_funnel_taken_off_smokes_no_more()
    {
        using var hand = new LevelHand("liner");
        var funnel = hand.Part("/Liner/Funnel 2");
        var smoke = hand.Find("/Liner/Funnel 2/Smoke").Get<ParticleEmitter>()!;
        // The fourth funnel has an emitter too, but its rate is zero, so smoke is looked for on
        // the others only.
        Assert.Equal(0f, hand.Find("/Liner/Stern/Funnel 4/Smoke").Get<ParticleEmitter>()!.rate);
        hand.Hold(1.5f, 60, Key.UpArrow);
        Run(hand, 25f, 60);
        Vector3 top = smoke.Transform.Position;
        // Projects each particle's offset from the funnel top onto her heading, so a particle 8
        // units astern counts as -8. The top is read after the run because it has moved with her.
        // Average throws on an empty sequence, so the test also fails if there is no smoke at all.
        float aft = smoke.Particles.ToArray().Average(p => Vector3.Dot(p.position - top, hand.Find("/Liner").Transform.Forward));
        Assert.True(aft < -5f, $"the smoke stands {aft} m off the funnel's top along her course");

        funnel.TakeOff();
        hand.Frames(2);
        Assert.False(smoke.emitting, "a funnel lifted off has no boilers under it");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void In_the_opening_view_the_engine_readout_covers_no_part_of_her_at_either_shape_of_screen(int width, int height)
    {
        using var hand = new LevelHand("liner", screen: new Vector2(width, height));
        // Single throws unless exactly one active object is named Readout, so a second one on
        // screen breaks this test.
        var readout = hand.Run.Runtime.Scenes.AllRoots().SelectMany(r => r.GetAllInChildren<RectTransform>())
            .Single(r => r.Name == "Readout" && r.Object.ActiveInHierarchy).ScreenRect;
        // A part counts as covered when the centre of its bounds projects inside the readout; one
        // whose edge alone slips under it still passes.
        var covered = hand.Find("/Liner").GetAllInChildren<MeshRenderer>()
            .Where(r => r.Enabled && readout.Contains(hand.Screen(r.WorldBounds.Center))).Select(r => r.Name).ToList();
        Assert.True(covered.Count == 0, $"the readout at {readout} covers {string.Join(", ", covered)}");
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(120)]
    public void On_the_bridge_the_telegraph_handles_and_the_wheel_dragged_ring_down_her_engines_and_put_her_rudder_over_and_the_arrows_move_them_too(int fps)
    {
        using var hand = new LevelHand("liner") { FrameSeconds = 1.0 / fps };
        var boat = hand.Get<Boat>("/Liner");
        var port = hand.Find("/Liner/Port telegraph handle").Transform;
        var starboard = hand.Find("/Liner/Starboard telegraph handle").Transform;
        var wheel = hand.Find("/Liner/Wheel").Transform;
        var rudder = hand.Find("/Liner/Stern/Rudder").Transform;
        // Both rotations are saved before anything is dragged, as the rest positions that later
        // turns are measured from.
        Quaternion rudderAmidships = rudder.LocalRotation, starboardStop = starboard.LocalRotation;

        // At rest, the wheel's rim drawn round clockwise, as the helmsman behind it sees it: right rudder.
        Vector3 hub = wheel.Position, rim = wheel.TransformPoint(new Vector3(0, 0.75f, 0));
        // The pointer follows an arc about the hub, reaching 60 degrees at t = 1. A straight pull
        // would leave the rim.
        hand.Drag(rim, new Vector3(0.4f, 0.6f, 3f), t => hub + Vector3.Transform(rim - hub, Quaternion.AngleAxis(60f * t, wheel.Forward)), 16);
        Assert.InRange(boat.steer, 20f, 80f);
        // The dot of two unit rotations is the cosine of half the angle between them, so below
        // 0.9999 means a turn of more than about 1.6 degrees.
        Assert.True(Quaternion.Dot(rudderAmidships, rudder.LocalRotation) < 0.9999f, "the rudder went over with the wheel");

        // The port handle's knob pushed forward over the dial, seen from abeam.
        Vector3 knob = port.TransformPoint(new Vector3(0, 0.58f, 0));
        Vector3 spindle = port.Position;
        // A positive turn about +X carries an upright knob towards +Z, which is ahead.
        hand.Drag(knob, new Vector3(3f, 0.3f, 0), t => spindle + Vector3.Transform(knob - spindle, Quaternion.AngleAxis(80f * t, Vector3.UnitX)), 16);
        Assert.InRange(boat.leftThrottle, 40f, 119f);
        // The starboard throttle must still be exactly zero, which proves that the handles work
        // separately and that the headway below comes from the port engine.
        Assert.Equal(0f, boat.rightThrottle);
        Vector3 start = boat.Transform.Position;
        Run(hand, 10f, fps);
        Assert.True(boat.Transform.Position.Z > start.Z + 1f, "rung ahead on the port engine she gets under way");

        // The arrows move the handles they ring down with.
        hand.Hold(0.5f, fps, Key.UpArrow);
        Assert.True(boat.rightThrottle > 10f);
        // The handle's turn from its stop, in degrees, matches the throttle value to within one: a
        // throttle of 45 puts it between 44 and 46 degrees.
        Assert.InRange(Quaternion.AngleBetween(starboardStop, starboard.LocalRotation), boat.rightThrottle - 1f, boat.rightThrottle + 1f);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(120)]
    public void A_hull_plate_pulled_off_founders_her_fifteen_seconds_later_in_stages_to_the_sea_floor_and_what_tore_away_lies_there(int fps)
    {
        using var hand = new LevelHand("liner") { FrameSeconds = 1.0 / fps };
        var titanic = hand.Get<Titanic>("/Liner");
        var stern = hand.Get<Titanic>("/Liner/Stern");
        var plate = hand.Part("/Liner/Hull plate S8");
        var funnel = hand.Part("/Liner/Funnel 1");
        Vector3 grab = plate.Transform.Position + new Vector3(0.2f, 6f, 0);
        hand.Drag(grab, new Vector3(40, 4, 0), t => grab + new Vector3(8f * t, 0, 0), 12);
        Assert.True(plate.GetDisassembled());

        // The checks at 13 and 16 seconds bracket the fifteen-second delay, leaving room for the
        // time the drag itself takes.
        Run(hand, 13f, fps);
        Assert.Equal(0, titanic.sinkingStage);
        Run(hand, 3f, fps);
        Assert.Equal(1, titanic.sinkingStage);
        Assert.False(hand.Get<Boat>("/Liner").canOn);

        float bowDown = 0f, screws = 0f;
        var stages = new List<int>();
        var screw = hand.Find("/Liner/Stern/Propeller C").Transform;
        // Gives up after 60 simulated seconds, so a ship that never reaches the floor fails on the
        // stage list instead of hanging the test.
        for (int i = 0; i < fps * 60 && titanic.sinkingStage < 3; i++)
        {
            hand.Frames(1);
            // Adds a stage only when it differs from the last one noted, so 1, 1, 2, 2, 3 becomes
            // [1, 2, 3]. A stage skipped or gone back to would show in the list.
            if (stages.Count == 0 || stages[^1] != titanic.sinkingStage) stages.Add(titanic.sinkingStage);
            if (titanic.sinkingStage == 1) bowDown = MathF.Max(bowDown, titanic.Transform.LocalEulerAngles.X);
            screws = MathF.Max(screws, screw.Position.Y);
        }
        Assert.Equal([1, 2, 3], stages);
        Assert.InRange(bowDown, 15f, 20f);
        Assert.True(screws > 63f, $"the stern rose with her screws clear of the water: the centre one at {screws}");
        // The stern carries its own Titanic component, with a stage separate from the bow's.
        Assert.True(stern.sinkingStage >= 2, "the stern broke away on its hinge");
        Assert.True(funnel.GetDisassembled(), "the break tore the forward funnel away");
        Assert.InRange(titanic.Transform.Position.Y, -31f, -28f);

        Run(hand, 20f, fps);
        Assert.Equal(3, titanic.sinkingStage);
        Assert.True(funnel.Alive, "the funnel lies on the sea floor, not lost below it");
        Assert.InRange(funnel.Transform.Position.Y, -45f, 0f);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(120)]
    public void Her_founding_is_watched_from_above_the_water_until_she_is_all_under_then_from_under_it_standing_off_her_wreck(int fps)
    {
        using var hand = new LevelHand("liner") { FrameSeconds = 1.0 / fps };
        var titanic = hand.Get<Titanic>("/Liner");
        var fog = hand.Get<WaterFog>("/Level/Camera rig/Main Camera/Underwater");
        var screw = hand.Find("/Liner/Stern/Propeller C").Transform;
        var eye = EngineCamera.Main!.Transform;
        // The opening view is kept as a position and a point 290 units along its line of sight,
        // because the eye transform is live and the view has to be restored after the drag.
        Vector3 opening = eye.Position, aim = opening + eye.Forward * 290f;
        var plate = hand.Part("/Liner/Hull plate S8");
        Vector3 grab = plate.Transform.Position + new Vector3(0.2f, 6f, 0);
        hand.Drag(grab, new Vector3(40, 4, 0), t => grab + new Vector3(8f * t, 0, 0), 12);
        Assert.True(plate.GetDisassembled());
        // Back to the opening view to watch her go.
        hand.Look(aim, opening);

        bool brokeInView = false, screwsSeenRisen = false;
        for (int i = 0; i < fps * 80 && titanic.sinkingStage < 3; i++)
        {
            // The stage is read before the frame so that the step from 1 to 2 is caught on the
            // very frame it happens, and the view is judged then.
            int stage = titanic.sinkingStage;
            hand.Frames(1);
            if (stage == 1 && titanic.sinkingStage == 2) brokeInView = !fog.inWater && hand.InView(screw.Position) && hand.InView(titanic.Transform.Position);
            // Once set this stays set: a single frame with the screw 3 units clear, the camera
            // above water and the screw in view is enough.
            if (screw.Position.Y > fog.waterLevel + 3f && !fog.inWater && hand.InView(screw.Position)) screwsSeenRisen = true;
        }
        Assert.Equal(3, titanic.sinkingStage);
        Assert.True(brokeInView, $"at the break the camera at {eye.Position} was {(fog.inWater ? "under" : "above")} the water");
        Assert.True(screwsSeenRisen, "her screws were seen lifted out of the water");

        Run(hand, 6f, fps);
        float off = LevelHand.OffNearestPiece(hand.Find("/Liner"), eye.Position);
        Assert.True(fog.inWater, $"on the sea floor she is watched from under the water, not from {eye.Position}");
        // The camera's distance is judged against how far one can see under water: a ClearDistance
        // of 50 would allow 30 to 75.
        Assert.InRange(off, fog.ClearDistance * 0.6f, fog.ClearDistance * 1.5f);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(120)]
    public void Run_onto_the_iceberg_she_loses_her_bow_plates_and_founders(int fps)
    {
        using var hand = new LevelHand("liner") { FrameSeconds = 1.0 / fps };
        var liner = hand.Find("/Liner").Transform;
        var plate = hand.Part("/Liner/Bow plate S2");
        var berg = hand.Find("/Iceberg").Transform.Position;
        // She is set 230 units short of the berg and 14 to port of its centre, so it meets her
        // starboard bow, where plate S2 is.
        liner.Position = new Vector3(berg.X - 14f, liner.Position.Y, berg.Z - 230f);
        hand.Frames(2);
        hand.Hold(1.5f, fps, Key.UpArrow);
        var titanic = hand.Get<Titanic>("/Liner");
        for (int i = 0; i < fps * 90 && titanic.sinkingStage == 0; i++) hand.Frames(1);
        Assert.Equal(1, titanic.sinkingStage);
        Assert.True(plate.GetDisassembled(), "the strike tore her bow plate away");
    }

    [Fact]
    public void As_she_founders_the_sea_puts_out_her_funnels_smoke()
    {
        using var hand = new LevelHand("liner");
        var titanic = hand.Get<Titanic>("/Liner");
        var smokes = new[] { 1, 2, 3 }.Select(n => hand.Find($"/Liner/Funnel {n}/Smoke").Get<ParticleEmitter>()!).ToArray();
        // All three must be smoking first, or the check at the end would prove nothing.
        Assert.All(smokes, smoke => Assert.True(smoke.emitting));
        hand.Part("/Liner/Hull plate S8").TakeOff();
        for (int i = 0; i < 60 * 80 && titanic.sinkingStage < 3; i++) hand.Frames(1);
        Assert.Equal(3, titanic.sinkingStage);
        // The funnel still on her, and those torn away at the break, lie under the water, smoking no more.
        Assert.All(smokes, smoke => Assert.False(smoke.emitting, $"a funnel smokes at {smoke.Transform.Position}, under the water"));
    }

    [Fact]
    public void A_lifeboat_swung_out_over_the_side_drops_into_the_sea_and_floats()
    {
        using var hand = new LevelHand("liner");
        var boat = hand.Part("/Liner/Lifeboat 2");
        Vector3 grab = boat.Transform.Position + new Vector3(0, 0.4f, 0);
        hand.Drag(grab, new Vector3(20, 8, 6), t => grab + new Vector3(6f * t, 0, 0), 10);
        Assert.True(boat.GetDisassembled());
        Run(hand, 25f, 60);
        // This band is the sea's surface; a boat that did not float would go on down towards the
        // floor, far below zero.
        Assert.InRange(boat.Transform.Position.Y, 58f, 61.5f);
    }

    [Fact]
    public void A_screw_drawn_off_its_shaft_under_way_sinks_onto_the_sea_floor_and_stays_there_while_she_steams_on_the_other_two()
    {
        using var hand = new LevelHand("liner");
        var boat = hand.Get<Boat>("/Liner");
        hand.Hold(1.5f, 60, Key.UpArrow);
        var screw = hand.Part("/Liner/Stern/Propeller L");
        // Read after the engines are rung, since she is already moving and the screw with her.
        Vector3 grab = screw.Transform.Position;
        hand.Drag(grab, new Vector3(-25, 0, -6), t => grab + new Vector3(0, 0, -6f * t), 12);
        Assert.True(screw.GetDisassembled());
        Run(hand, 20f, 60);
        Assert.True(screw.Alive, "the screw is not lost below the floor");
        Assert.InRange(screw.Transform.Position.Y, -44f, -30f);
        Assert.True(boat.canOn);
        Assert.True(hand.Get<Rigidbody>("/Liner").Velocity.Z > 1f);
    }

    [Fact]
    public void With_both_wing_screws_drawn_off_she_still_steams_ahead_on_her_centre_screw()
    {
        using var hand = new LevelHand("liner");
        var boat = hand.Get<Boat>("/Liner");
        var liner = boat.Transform;
        // Each screw is reached from its own side, -25 for port and 25 for starboard, and drawn 6
        // units aft.
        foreach (var side in new[] { "L", "R" })
        {
            var screw = hand.Part("/Liner/Stern/Propeller " + side);
            Vector3 grab = screw.Transform.Position;
            hand.Drag(grab, new Vector3(side == "L" ? -25 : 25, 0, -6), t => grab + new Vector3(0, 0, -6f * t), 12);
            Assert.True(screw.GetDisassembled());
        }
        Vector3 start = liner.Position;
        hand.Hold(1.5f, 60, Key.UpArrow);
        Run(hand, 30f, 60);
        Assert.True(boat.canOn);
        Assert.True(liner.Position.Z - start.Z > 15f, $"she made only {liner.Position - start}");
    }

    [Fact]
    public void The_readout_by_her_controls_names_the_orders_her_engines_are_rung_to_her_helm_and_her_speed()
    {
        using var hand = new LevelHand("liner");
        var order = hand.Get<Text>("/ControlUI/Readout/Order/Value");
        var helm = hand.Get<Text>("/ControlUI/Readout/Helm/Value");
        var speed = hand.Get<Text>("/ControlUI/Readout/Speed/Value");
        var rudder = hand.Find("/Liner/Stern/Rudder").Transform;
        Quaternion amidships = rudder.LocalRotation;
        hand.Frames(2);
        Assert.Equal(("STOP", "MIDSHIPS", "0.0 kn"), (order.text, helm.text, speed.text));

        hand.Hold(1.5f, 60, Key.UpArrow);
        Assert.Equal("FULL AHEAD", order.text);
        Run(hand, 20f, 60);
        float knots = hand.Get<Rigidbody>("/Liner").Velocity.Z * VesselReadout.KnotsPerUnit;
        Assert.True(knots > 3f, $"she makes {knots} knots");
        // The text must match the body's own speed to one decimal, with a point whatever the
        // machine's culture: 12.34 reads "12.3 kn".
        Assert.Equal(knots.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " kn", speed.text);

        // Hard over to starboard, the port engine stays full ahead and the starboard one is rung back.
        hand.Hold(1f, 60, Key.RightArrow);
        // With the engines on different orders the readout splits into two lines, port first, so
        // the second line is the starboard order.
        Assert.StartsWith("P FULL AHEAD\nS ", order.text);
        Assert.NotEqual("S FULL AHEAD", order.text.Split('\n')[1]);
        float over = Quaternion.AngleBetween(amidships, rudder.LocalRotation);
        Assert.True(over > 5f, $"the rudder went over only {over} degrees");
        // The helm shows the rudder's real angle, not the wheel's. AngleBetween has no sign, so
        // the side comes from the prefix: 23.6 degrees reads "STBD 24".
        Assert.Equal("STBD " + MathF.Round(over).ToString(System.Globalization.CultureInfo.InvariantCulture), helm.text);

        // Brought back by the left arrow, the helm reads port once the wheel is past midships.
        hand.Hold(1.5f, 60, Key.LeftArrow);
        // The left arrow was held half a second longer than the right one, which takes the helm
        // beyond midships.
        Assert.StartsWith("PORT ", helm.text);
    }
}
