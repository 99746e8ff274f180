/*
 * Flies a jet built from simple boxes by calling its control handlers or sending it their
 * messages, then checks its motion, its moving surfaces and whether it has broken up. Runway
 * builds the ground, the flight box, the parts and the jet, in that order because the jet is given
 * the others as it is added. Tests of flight call TakeOff first, then Hold for a button or Frames
 * to let time pass. Recorder objects keep the movements and rotations sent to the surfaces, and
 * Said keeps the log, from which achievements are counted.
 */
using System.Numerics;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Physics;
using Zantrel.Game.Machines.Aircraft;
using Zantrel.Game.Machines.Vehicles;
using Zantrel.Game.Tests.Parts;
using Zantrel.Game.Tools.Projectiles;

namespace Zantrel.Game.Tests.Machines;

/// <summary>
/// A jet on a runway, flown by the messages its controls send: a body of boxes on a wheel, an
/// engine it needs, a canopy and a seat, two missile rails and a flight box, standing on a ground
/// slab at height 1.
/// </summary>
public sealed class FighterJetTests
{
    private sealed class Runway : IDisposable
    {
        /// <summary>
        /// Field initializers run in the order they are written, so this has to stay above the
        /// recorders, whose scene objects are made in the run. The tests that compare flights need
        /// it deterministic.
        /// </summary>
        public readonly TestRun Run = new(new RuntimeOptions { Deterministic = true });
        public readonly FighterJet Jet;
        public readonly Disassemble Engine, Canopy, Seat, Wheel;
        /// <summary>
        /// Left rail first, then right; the missile test relies on that order.
        /// </summary>
        public readonly ProjectileLauncher[] Rails;
        /// <summary>
        /// Each keeps its whole history: the tests read the newest entry with ^1, or search the
        /// list for a value that has since been replaced.
        /// </summary>
        public readonly Recorder Spoilers = PartScene.Listener("Spoilers"), Throttle = PartScene.Listener("Throttle lever"), Flaps = PartScene.Listener("Flaps"), Ailerons = PartScene.Listener("Right ailerons");
        public readonly List<string> Said = [];
        private readonly int fps;

        public Runway(int fps = 60)
        {
            this.fps = fps;
            Run.Runtime.Log.AddSink(e => Said.Add(e.Message));
            var ground = new SceneObject("Ground");
            // The top lies at height 0, half a unit above the centre at -0.5, and the slab runs
            // from z -200 to 3800, well past the end of the flight box.
            ground.Add(new BoxCollider { size = new Vector3(400f, 1f, 4000f), center = new Vector3(0f, -0.5f, 1800f) });
            var box = new SceneObject("Flight box");
            // Spans 150 to either side, heights 0 to 300 and z 0 to 2000. It is a trigger, so it
            // marks out the space without being something to hit.
            var bounds = (BoxCollider)box.Add(new BoxCollider { size = new Vector3(300f, 300f, 2000f), center = new Vector3(0f, 150f, 1000f), isTrigger = true });

            var root = new SceneObject("Jet");
            // The same height as the jet's minHeight below, so it starts out standing on its
            // runway.
            root.Transform.Position = new Vector3(0f, 1f, 0f);
            root.Add(new BoxCollider { size = new Vector3(2f, 1f, 10f) });
            root.Add(new PrepRigidbody { mass = 100f, useGravity = true });
            root.Add(new Disassemble { doNotCount = true });
            Engine = PartScene.Part("Engine", root.Transform, new Vector3(0f, 1f, -3f));
            Canopy = PartScene.Part("Canopy", root.Transform, new Vector3(0f, 1.8f, 2f), new Vector3(0.8f, 0.4f, 2f));
            Seat = PartScene.Part("Seat", root.Transform, new Vector3(0f, 1.3f, 2f), new Vector3(0.6f, 1f, 0.6f));
            Wheel = PartScene.Part("Nose wheel", root.Transform, new Vector3(0f, 0.3f, 3f));
            Rails = [Rail("Left rail", -3f, root), Rail("Right rail", 3f, root)];

            // Added after the parts, since the initializer reads Engine, Canopy, Seat, Wheel and
            // Rails, which would still be null before.
            Jet = (FighterJet)root.Add(new FighterJet
            {
                topSpeed = 150f,
                forwardDirection = Vector3.UnitZ,
                accelerationMultiplier = 0.5f,
                decelerationMultiplier = 0.5f,
                dragMultiplier = 0.003f,
                takeOffVelocity = 70f,
                minHeight = 1f,
                v2Point = new Vector3(0f, 1f, 1500f),
                prerequisites = [Engine],
                canopyJettison = [Canopy.Object],
                ejectionSeats = [Seat.Object],
                wheels = [new CarWheel { wheel = Wheel, radius = 0.3f }],
                missiles = Rails,
                flyBounds = bounds,
                spoilers = [Spoilers.Object],
                throttles = [Throttle.Object],
                leftFlaps = [Flaps.Object],
                rightAilerons = [Ailerons.Object],
            });
            Run.Frames(2, 1.0 / fps);
        }

        private static ProjectileLauncher Rail(string name, float x, SceneObject jet)
        {
            var rail = PartScene.Part(name, jet.Transform, new Vector3(x, 0.8f, 0f), new Vector3(0.1f, 0.1f, 2f));
            var missile = SceneObject.Create("Missile", rail.Transform);
            var flight = SceneObject.Create("Missile in flight", rail.Transform);
            // Inactive, as this one is only what the launcher is given to fire; the active missile
            // beside it is the one seen on the rail.
            flight.SetActive(false);
            var launcher = rail.Object.Add<ProjectileLauncher>();
            launcher.projectilePrefab = flight;
            launcher.projectileDummy = missile;
            return launcher;
        }

        public Transform Body => Jet.Transform;

        /// <summary>
        /// While whole, the jet carries only a PrepRigidbody. A real Rigidbody on its root is the
        /// sign that it has broken up.
        /// </summary>
        public bool Wrecked => Jet.Object.Has<Rigidbody>();

        /// <summary>
        /// Rounded to whole frames of 1/fps, so the same seconds cover the same game time at each
        /// rate: 0.5 is 15 frames at 30 and 60 at 120.
        /// </summary>
        public void Frames(float seconds) => Run.Frames((int)MathF.Round(seconds * fps), 1.0 / fps);

        /// <summary>Holds an on-screen button for that long, a message a frame with the seconds held, then lets it go.</summary>
        public void Hold(string button, float seconds)
        {
            // One second at 60 sends 0, 1/60 and so on up to 59/60, then a last 0 for letting go,
            // which takes a frame of its own: 61 frames in all.
            int n = (int)MathF.Round(seconds * fps);
            for (int i = 0; i < n; i++)
            {
                Jet.Object.Send("On" + button, i / (float)fps);
                Run.Frames(1, 1.0 / fps);
            }
            Jet.Object.Send("On" + button, 0f);
            Run.Frames(1, 1.0 / fps);
        }

        /// <summary>Full throttle until it has lifted off, then a pull back until it climbs clear of the runway.</summary>
        public void TakeOff()
        {
            Jet.OnThrottle(1f);
            // flyTime stays 0 until the wheels leave the ground. The limit is 30 seconds at any
            // frame rate, so a jet that never lifts off fails the next assertion.
            for (int i = 0; i < 30 * fps && Jet.flyTime == 0f; i++) Run.Frames(1, 1.0 / fps);
            Assert.True(Jet.flyTime > 0f, "it lifts off");
            Hold("BackArrow", 1.5f);
            Frames(1f);
            // It stood at height 1, so 3 means it has truly left the runway.
            Assert.True(Body.Position.Y > 3f, $"it climbs: {Body.Position.Y}");
        }

        public void Dispose() => Run.Dispose();
    }

    /// <summary>
    /// The push is the throttle's distance from an idle of 0.25, times the multiplier of 0.5: (0.6
    /// - 0.25) * 0.5 = 0.175, and (0 - 0.25) * 0.5 = -0.125. The afterburner lights at 1 but not
    /// yet at 0.95.
    /// </summary>
    public static TheoryData<float, float, float, bool> Throttles => new()
    {
        // Idle neither speeds nor slows it; shut, it slows and the spoilers stand at 60 degrees.
        { 0.25f, 0f, 0f, false },
        { 0f, -0.125f, 60f, false },
        { 0.6f, 0.175f, 0f, false },
        { 0.95f, 0.35f, 0f, false },
        { 1f, 0.375f, 0f, true },
    };

    [Theory]
    [MemberData(nameof(Throttles))]
    public void The_throttle_sets_the_push_the_spoilers_the_lever_and_the_afterburner(float throttle, float acceleration, float spoilers, bool afterburner)
    {
        using var r = new Runway();
        var flame = SceneObject.Create("Afterburner", r.Body);
        // Added before the flame is switched off, so an active flame after the throttle call is
        // the jet's doing.
        var level = flame.Add<Recorder>();
        flame.SetActive(false);
        r.Jet.afterburners = [flame];
        r.Jet.OnThrottle(throttle);
        Assert.Equal(acceleration, r.Jet.acceleration, 1e-5f);
        Assert.Equal(spoilers, r.Spoilers.rotations[^1], 1e-4f);
        Assert.Equal(45f * throttle, r.Throttle.rotations[^1], 1e-4f);
        Assert.Equal(afterburner, flame.ActiveSelf);
        // Read only when the flame is lit; otherwise nothing need have been recorded, and ^1 on an
        // empty list throws.
        if (afterburner) Assert.Equal(1f, level.movements[^1], 1e-5f);
    }

    [Fact]
    public void Parked_it_waits_then_rolls_with_its_flaps_out_lifts_off_at_its_take_off_speed_over_a_scrolling_ground_and_never_sinks_through_its_runway()
    {
        using var r = new Runway();
        r.Frames(1f);
        // Height is left out, so only drifting along or across the runway counts as not waiting.
        Assert.Equal(Vector3.Zero, r.Body.Position with { Y = 0f });
        var spin = r.Wheel.Transform.LocalRotation;
        r.Jet.OnThrottle(1f);
        r.Frames(1.2f);
        Assert.True(r.Body.Position.Z > 1f, "it rolls");
        Assert.Equal(15f, r.Flaps.rotations[^1], 1e-3f);
        Assert.NotEqual(spin, r.Wheel.Transform.LocalRotation);
        Assert.Equal(0f, r.Jet.flyTime);
        // Brought in while the jet is still rolling, so the test sees the ground's texture at rest
        // before lift-off and sliding after it.
        var field = new SceneObject("Field").Add<MeshRenderer>();
        field.materials = [new Material("Grass") { albedoMap = new Texture(2, 2) }];
        r.Jet.grounds = [field.Object];
        r.Frames(0.5f);
        Assert.Equal(Vector2.Zero, field.materials[0].MainTextureOffset);
        while (r.Jet.flyTime == 0f) r.Frames(0.1f);
        // The loop looks only every tenth of a second, so the speed may have gone a little beyond
        // the take-off speed of 70.
        Assert.InRange(r.Jet.Speed, 70f, 80f);
        // Lifted off, the ground starts to slide back under it.
        r.Frames(0.5f);
        Assert.NotEqual(0f, field.materials[0].MainTextureOffset.X);
        // Shut down again on the runway at speed: it sinks on its closed throttle only as far as the ground.
        r.Jet.OnThrottle(0f);
        r.Frames(1f);
        // Height 1 is the jet's minHeight: it is held there and, with its gear down, comes to no
        // harm.
        Assert.Equal(1f, r.Body.Position.Y, 1e-4f);
        Assert.False(r.Wrecked);
    }

    [Fact]
    public void Flying_it_climbs_rolls_and_keeps_inside_its_box()
    {
        using var r = new Runway();
        r.TakeOff();
        r.Hold("RightArrow", 0.8f);
        // Searched for in the whole history, because letting the button go sends the ailerons on
        // from that angle.
        Assert.True(r.Ailerons.rotations.Contains(-15f), "the right ailerons go up");
        // The body's own X axis seen in the world. Its Y is the sine of the wing's tilt, so -0.05
        // is about 3 degrees down.
        var right = Vector3.Transform(Vector3.UnitX, r.Body.Rotation);
        Assert.True(right.Y < -0.05f, $"the right wing drops: {right.Y}");
        r.Frames(20f);
        Assert.False(r.Wrecked);
        var box = r.Jet.flyBounds!.Bounds;
        // A jet held at a face of the box may lie just outside it by rounding, so a thousandth of
        // a unit is allowed.
        Assert.True(box.Contains(r.Body.Position) || Vector3.Distance(box.ClosestPoint(r.Body.Position), r.Body.Position) < 1e-3f, $"kept in its box at {r.Body.Position}");

    }

    [Fact]
    public void Shut_down_just_after_take_off_high_up_it_stalls_into_a_wreck_before_it_reaches_the_ground()
    {
        using var r = new Runway();
        r.TakeOff();
        // Just under the box's ceiling of 300, which leaves it a long way to fall and time to
        // stall first.
        r.Body.Position = r.Body.Position with { Y = 280f };
        r.Jet.OnThrottle(0f);
        r.Frames(12f);
        Assert.True(r.Wrecked, $"it stalls, at {r.Jet.Speed} and {r.Body.Position.Y} up");
        Assert.False(r.Jet.canOn);
        // A wreck is flown no more.
        r.Jet.OnThrottle(1f);
        Assert.Equal(0f, r.Jet.acceleration);
    }

    [Fact]
    public void The_right_pedal_yaws_it_right_and_the_stick_leant_left_rolls_it_left()
    {
        using var r = new Runway();
        r.TakeOff();
        var nose = Vector3.Transform(Vector3.UnitZ, r.Body.Rotation);
        r.Hold("RightPedal", 1f);
        var turned = Vector3.Transform(Vector3.UnitZ, r.Body.Rotation);
        // Z cross X is Y, so a nose swung from ahead towards the right gives a positive Y.
        // Flattening both directions first leaves climb and dive out of it.
        Assert.True(Vector3.Cross(nose with { Y = 0f }, turned with { Y = 0f }).Y > 0.05f, $"the nose swings right: {nose} to {turned}");

        // The stick held leant 10 degrees to the left for a second, as a drag of it sends each frame.
        var stick = Quaternion.AngleAxis(10f, Vector3.UnitZ);
        for (int i = 0; i < 60; i++)
        {
            r.Jet.OnJoystickRotation(stick);
            r.Frames(1f / 60f);
        }
        Assert.Equal(10f, r.Jet.directRoll, 1e-3f);
        var right = Vector3.Transform(Vector3.UnitX, r.Body.Rotation);
        Assert.True(right.Y > 0.05f, $"the right wing rises: {right}");
        // The leant stick's own angle, with the opposite sign to the -15 that the right arrow
        // gives.
        Assert.Equal(10f, r.Ailerons.rotations[^1], 1e-3f);
    }

    /// <summary>Lifted off, held on the right arrow for a second, and how far it rolled.</summary>
    private static float RollAfterASecond(int fps)
    {
        using var r = new Runway(fps);
        r.TakeOff();
        var before = r.Body.Rotation;
        r.Hold("RightArrow", 1f);
        // The whole angle between the two attitudes, so any pitch or yaw picked up during the
        // second is in it as well.
        return Quaternion.AngleBetween(before, r.Body.Rotation);
    }

    [Fact]
    public void A_held_arrow_rolls_it_as_far_at_30_60_and_120_frames_a_second()
    {
        float at60 = RollAfterASecond(60);
        // Keeps the comparison honest: two jets that hardly rolled would agree at any frame rate.
        Assert.InRange(at60, 10f, 90f);
        foreach (int fps in new[] { 30, 120 })
        {
            float other = RollAfterASecond(fps);
            // Within 15 percent: had it rolled 40 degrees at 60, anything between 34 and 46 would
            // pass.
            Assert.True(MathF.Abs(other - at60) < 0.15f * at60, $"{other} degrees at {fps} against {at60} at 60");
        }
    }

    [Fact]
    public void The_gear_raised_on_the_ground_breaks_it_up_once_with_one_achievement_and_waits_for_its_animation_between_presses()
    {
        using var r = new Runway();
        r.Jet.OnGearButton();
        Assert.True(r.Jet.gearPending);
        r.Jet.OnGearButton();
        Assert.True(r.Jet.gearDown, "a press during the movement does nothing");
        // The press alone only sets the movement going; half a second of it pending must not break
        // the jet.
        r.Frames(0.5f);
        Assert.False(r.Wrecked);
        // Called by hand to end the movement, as there is no animation here to do it.
        r.Jet.SetGearUp();
        r.Frames(0.1f);
        Assert.True(r.Wrecked);
        // A second call on the wreck, which the single achievement below shows to have no further
        // effect.
        r.Jet.SetGearUp();
        r.Frames(0.5f);
        Assert.Single(r.Said, s => s == "Achievement unlocked: GEARUP");
    }

    [Fact]
    public void A_part_it_needs_taken_off_breaks_it_up_in_flight_but_one_only_being_dragged_does_not()
    {
        using var r = new Runway();
        r.TakeOff();
        // Set directly, without TakeOff, to stand for a part being dragged but not yet off. It is
        // put back before the real removal.
        r.Engine.disassembleState = DisassembleState.InProgress;
        r.Frames(0.5f);
        Assert.False(r.Wrecked);
        r.Engine.disassembleState = DisassembleState.Assembled;
        r.Engine.TakeOff();
        r.Frames(0.1f);
        Assert.True(r.Wrecked);
    }

    [Fact]
    public void The_ejection_handle_throws_the_canopy_up_unspun_and_fires_the_seat_half_a_second_after()
    {
        using var r = new Runway();
        // A handle still being pulled must do nothing; only one pulled right out ejects.
        r.Jet.OnEject(DisassembleState.InProgress);
        Assert.Equal(DisassembleState.Assembled, r.Canopy.disassembleState);
        r.Jet.OnEject(DisassembleState.Disassembled);
        Assert.Equal(DisassembleState.Disassembled, r.Canopy.disassembleState);
        r.Frames(0.2f);
        Assert.Equal(DisassembleState.Assembled, r.Seat.disassembleState);
        var canopy = r.Canopy.Get<Rigidbody>()!;
        Assert.True(canopy.Velocity.Y > 5f, $"thrown up at {canopy.Velocity}");
        // Kicked at its own centre of mass, give or take a tenth, it spins far slower than the
        // hundred or so a kick at the world's origin would give it, two units away.
        Assert.True(canopy.AngularVelocity.Length() < 25f, $"spins at {canopy.AngularVelocity.Length()}");
        // 0.6 seconds since the handle came out, past the half-second delay that the 0.2 above
        // fell short of.
        r.Frames(0.4f);
        Assert.Equal(DisassembleState.Disassembled, r.Seat.disassembleState);
        var seat = r.Seat.Get<Rigidbody>()!;
        Assert.True(seat.Velocity.Y > 5f);
        Assert.True(seat.AngularVelocity.Length() < 0.5f, $"the seat spins at {seat.AngularVelocity.Length()}");
        Assert.Single(r.Said, s => s == "Achievement unlocked: GOOSE");
    }

    [Fact]
    public void With_the_canopy_already_off_the_seat_fires_at_once()
    {
        using var r = new Runway();
        r.Canopy.TakeOff();
        r.Frames(0.1f);
        r.Jet.OnEject(DisassembleState.Disassembled);
        // Three frames, far less than the half second the seat waits when there is a canopy to
        // clear.
        r.Frames(0.05f);
        Assert.Equal(DisassembleState.Disassembled, r.Seat.disassembleState);
    }

    [Fact]
    public void Each_press_fires_one_missile_and_a_rail_that_has_come_off_fires_none()
    {
        using var r = new Runway();
        r.Rails[0].Get<Disassemble>()!.TakeOff();
        r.Frames(0.1f);
        r.Jet.OnMissileButton();
        Assert.True(r.Rails[0].projectileDummy.IsAlive(), "the loose rail keeps its missile");
        // Firing clears the dummy from its rail and leaves the launched missile in projectile.
        Assert.Null(r.Rails[1].projectileDummy);
        Assert.NotNull(r.Rails[1].projectile);
        // The right rail is spent, so this press must not fall back on the loose one.
        r.Jet.OnMissileButton();
        Assert.True(r.Rails[0].projectileDummy.IsAlive());
    }

    [Fact]
    public void A_wrecks_engine_winds_down_and_stops_for_good_not_every_other_step()
    {
        using var r = new Runway();
        var engine = r.Jet.Object.Add<AudioSource>();
        engine.loop = true;
        // One second of silence, looped, so it never runs out by itself and a stop has to come
        // from the wreck.
        engine.clip = new AudioClip("engine", 8000, 1, new float[8000]);
        r.Jet.engineSound = engine;
        r.Jet.OnThrottle(1f);
        r.Frames(2f);
        Assert.True(engine.IsPlaying);
        r.Jet.OnLinkedCrash(r.Jet.Object);
        Assert.True(r.Wrecked);
        var playing = new List<bool>();
        for (int i = 0; i < 600; i++)
        {
            r.Run.Frames(1);
            playing.Add(engine.IsPlaying);
        }
        int stoppedAt = playing.IndexOf(false);
        // IndexOf gives -1 if it never stopped, which has to fail here before the value is used to
        // skip.
        Assert.True(stoppedAt >= 0, "it stops");
        Assert.DoesNotContain(true, playing.Skip(stoppedAt));
    }
}
