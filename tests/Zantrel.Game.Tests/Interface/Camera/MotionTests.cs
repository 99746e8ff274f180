/*
 * Drives the orbit camera with scripted or directly queued input and checks where it ends up when
 * orbiting, zooming, looking round, walking, flying and landing. A test creates its own OrbitRig,
 * so no camera state carries over, then adds floors, walls or a walking body as needed. It plays
 * input, lets frames pass so that the motion can come to rest, and reads the camera and the orbit
 * point back from the rig. Distances rest on the opening view, with the camera at (0, 1, -6), and
 * on sixty frames making one second. A key queued as pressed stays held until a release is queued.
 */
using System.Numerics;
using Zantrel.Engine.Input;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Hub;

namespace Zantrel.Game.Tests.Interface.Camera;

public sealed class MotionTests
{
    /// <summary>The camera's height angle above the orbit target, degrees.</summary>
    private static float Elevation(OrbitRig rig)
    {
        Vector3 d = rig.CameraObject.Transform.Position - rig.OrbitTarget;
        // Height over straight distance is the sine of the angle, so the heading drops out and the
        // sign tells above from below: 1 up and 6 back gives 1/6.08, about 9.5 degrees.
        return MathF.Asin(d.Y / d.Length()) * 180f / MathF.PI;
    }

    [Fact]
    public void Orbiting_keeps_the_distance_and_stops_at_the_pitch_limits()
    {
        using var rig = new OrbitRig();
        float distance = rig.Distance;
        Vector2 from = new(900, 600);
        rig.Play(new InputScript().Drag(from, from + new Vector2(300f, 0f), frameCount: 20), settle: 30);
        Assert.Equal(distance, rig.Distance, 0.05f);
        // Shows that the drag really swung the camera; without it, a camera that ignored the input
        // would pass the distance check.
        Assert.NotEqual(-6f, rig.CameraObject.Transform.Position.Z, 0.5f);

        rig.Play(new InputScript().Drag(from, from + new Vector2(0f, 600f), frameCount: 40), settle: 30);
        Assert.InRange(Elevation(rig), 60f, 80.5f);
        // Screen y grows downward and dragging down raises the camera. These two long drags push
        // on against the upper limit, which has to hold.
        rig.Play(new InputScript().Drag(new(900, 20), new(900, 700), frameCount: 40).Drag(new(900, 20), new(900, 700), frameCount: 40), settle: 30);
        Assert.InRange(Elevation(rig), 60f, 80.5f);
        // Three drags this time, because the camera has to travel from the upper limit all the way
        // to the lower one.
        rig.Play(new InputScript().Drag(new(900, 700), new(900, 20), frameCount: 40).Drag(new(900, 700), new(900, 20), frameCount: 40)
            .Drag(new(900, 700), new(900, 20), frameCount: 40), settle: 30);
        Assert.InRange(Elevation(rig), -80.5f, -60f);
        Assert.Equal(distance, rig.Distance, 0.05f);
    }

    [Fact]
    public void One_wheel_notch_zooms_a_tenth_of_the_opening_distance_and_the_limits_hold()
    {
        using var rig = new OrbitRig();
        float opening = rig.Orbit.OpeningDistance;
        Assert.Equal(rig.Distance, opening, 0.01f);
        rig.Play(new InputScript().Wheel(1));
        Assert.Equal(opening * 0.9f, rig.Distance, 0.01f);
        Assert.False(rig.Orbit.IsFlying(), "the wheel only zooms");
        rig.Play(new InputScript().Wheel(-2));
        // A notch is a fixed step, not a share of the current distance: 0.9 + 2 × 0.1 gives 1.1.
        // Growing by a tenth of the current distance would give 0.9 × 1.21 = 1.089, which the
        // tolerance tells apart.
        Assert.Equal(opening * 1.1f, rig.Distance, 0.01f);

        rig.Orbit.distanceMin = 2f;
        var zoomIn = new InputScript();
        // Thirty notches ask for three times the opening distance, far more than there is room
        // for. The range leaves one notch of slack above the limit, so it holds whether the last
        // step is cut short or dropped.
        for (int i = 0; i < 30; i++) zoomIn.Wheel(1);
        rig.Play(zoomIn);
        Assert.InRange(rig.Distance, 2f, 2f + opening * 0.1f);

        rig.Orbit.distanceMax = 10f;
        var zoomOut = new InputScript();
        for (int i = 0; i < 60; i++) zoomOut.Wheel(-1);
        rig.Play(zoomOut);
        Assert.InRange(rig.Distance, 10f - opening * 0.1f, 10f);
    }

    [Fact]
    public void The_wheel_zooms_toward_what_is_under_the_cursor_and_keeps_it_there()
    {
        using var rig = new OrbitRig();
        float opening = rig.Orbit.OpeningDistance;
        // The plate's front corner, low on the left of the view.
        Vector3 corner = new(-0.9f, 0.05f, -0.9f);
        Vector2 at = rig.ScreenOf(corner);
        Vector2 middle = rig.ScreenOf(rig.OrbitTarget);
        // The pointer move gets a frame of its own before the notches, so the zoom already knows
        // where the cursor is.
        rig.Play(new InputScript().Now(InputEvent.MouseMoved(at)).Wait().Wheel(1).Wheel(1).Wheel(1), settle: 30);

        Assert.Equal(opening * 0.7f, rig.Distance, 0.02f);
        Vector2 now = rig.ScreenOf(corner);
        // Zooming on the middle of the view to 0.7 of the distance would push the corner outward
        // by roughly 1/0.7, or 43 percent of its distance from the middle; a tenth is the most
        // allowed.
        Assert.True(Vector2.Distance(now, at) < 0.1f * Vector2.Distance(at, middle), $"the corner went from {at} to {now}");
        // Back out the same way: the camera returns to where it was.
        rig.Play(new InputScript().Wheel(-3), settle: 30);
        // Zooming toward the cursor also shifts the camera sideways, so the whole position is
        // compared, not just the distance.
        Assert.True(Vector3.Distance(new Vector3(0f, 1f, -6f), rig.CameraObject.Transform.Position) < 0.02f, $"came back to {rig.CameraObject.Transform.Position}");
    }

    [Theory]
    // Down and left onto the plate's near corner: the orbit point comes to rest on it.
    [InlineData(-0.6f, 0.3f, true)]
    // Further, past the plate to the floor beside it: it stays as far off as it was.
    [InlineData(-12f, 6f, false)]
    public void Let_go_after_looking_round_with_the_right_button_on_a_part_the_orbit_point_rests_on_it(float right, float down, bool onPart)
    {
        using var rig = new OrbitRig();
        rig.Ground(-0.05f);
        Vector2 at = new(640f, 360f);
        var look = new InputScript().Now(InputEvent.MouseMoved(at), InputEvent.MouseButton(MouseButton.Right, true, at)).Wait();
        // Twenty small moves add up to 12 pixels left and 6 down in the first case, and 240 left
        // and 120 down in the second.
        for (int i = 1; i <= 20; i++) look.MoveTo(at.X + right * i, at.Y + down * i);
        // The button is still down when this script ends, so the values read next describe the
        // view before the release.
        rig.Play(look.Wait(20), settle: 1);
        Vector3 looked = rig.OrbitTarget, eye = rig.CameraObject.Transform.Position;
        // The release comes at the exact point of the last move, so it adds no turn of its own.
        rig.Play(new InputScript().Now(InputEvent.MouseButton(MouseButton.Right, false, at + new Vector2(right, down) * 20f)).Wait(), settle: 30);

        Assert.Equal(onPart, Vector3.Distance(looked, rig.OrbitTarget) > 0.1f);
        // The plate's top lies at 0.05, so this height places the orbit point on its surface.
        if (onPart) Assert.Equal(0.05f, rig.OrbitTarget.Y, 0.01f);
        // Along the same line of sight, so the view it turns to is the one the look left.
        float off = Vector3.Dot(Vector3.Normalize(rig.OrbitTarget - eye), Vector3.Normalize(looked - eye));
        // A dot product of 0.99999 allows about a quarter of a degree. The camera itself must not
        // move at all, hence the exact comparison. Min keeps a product rounded to just above 1
        // from turning the angle in the message into NaN.
        Assert.True(off > 0.99999f && rig.CameraObject.Transform.Position == eye, $"the point moved off the line of sight by {MathF.Acos(MathF.Min(off, 1f)) * 180f / MathF.PI} degrees");
    }

    [Fact]
    public void Orbiting_down_stops_above_the_floor_and_still_swings_round()
    {
        using var rig = new OrbitRig();
        rig.Ground(-0.05f);
        var down = new InputScript();
        // Without a floor, three such drags reach the lower pitch limit, far below the plate; here
        // the ground has to stop the camera first.
        for (int i = 0; i < 3; i++) down.Drag(new(900, 700), new(900, 20), frameCount: 40);
        rig.Play(down, settle: 10);
        Vector3 low = rig.CameraObject.Transform.Position;
        // The camera keeps groundRadius between itself and the floor at -0.05, give or take 0.02.
        Assert.InRange(low.Y, -0.05f + rig.Orbit.groundRadius - 0.02f, 0.3f);

        // Round the plate along the floor, at the height it got down to.
        rig.Play(new InputScript().Drag(new(600, 400), new(900, 400), frameCount: 20), settle: 10);
        Vector3 round = rig.CameraObject.Transform.Position;
        // Resting on the floor must not block sideways motion, so a real swing is required and not
        // just a valid height.
        Assert.True(Vector3.Distance(low, round) > 1f, $"the camera stayed at {round}");
        Assert.InRange(round.Y, -0.05f + rig.Orbit.groundRadius - 0.02f, 0.3f);
    }

    [Fact]
    public void Laid_on_the_floor_by_orbiting_down_the_camera_orbits_back_up_and_the_wheel_takes_it_right_in_to_its_nearest()
    {
        using var rig = new OrbitRig();
        rig.Ground(-0.05f);
        var down = new InputScript();
        for (int i = 0; i < 3; i++) down.Drag(new(900, 700), new(900, 20), frameCount: 40);
        rig.Play(down, settle: 10);
        rig.Play(new InputScript().Drag(new(900, 100), new(900, 500), frameCount: 40), settle: 10);
        Assert.True(rig.CameraObject.Transform.Position.Y > 1f, $"the camera stayed down at {rig.CameraObject.Transform.Position}");

        rig.Orbit.distanceMin = 1.5f;
        var zoomIn = new InputScript();
        for (int i = 0; i < 30; i++) zoomIn.Wheel(1);
        rig.Play(zoomIn);
        // The notches ask for far more than the way in, so the camera has to end on the limit
        // itself; being stopped early by the floor would leave it farther out.
        Assert.Equal(1.5f, rig.Distance, 0.02f);
    }

    [Fact]
    public void Orbiting_round_a_wall_stops_where_the_wall_would_hide_the_orbit_point_and_swings_back_from_there()
    {
        using var rig = new OrbitRig();
        // A wall standing behind the plate, narrower than the orbit, as the bathroom's tiles stand behind the basin.
        var wall = new SceneObject("Wall");
        // The wall spans x -2 to 2 at z = 1.5. Seen from above, the line from the orbit point past
        // its edge runs along (2, 1.5), so on an orbit of about 6 the view is lost near x = 4.8, z
        // = 3.6.
        wall.Transform.Position = new Vector3(0f, 1f, 1.5f);
        wall.Add<BoxCollider>().size = new Vector3(4f, 4f, 0.1f);
        rig.Frames(1);
        // The ray ends at the orbit point, so whatever stands beyond it doesn't count as hiding
        // it.
        bool Sees()
        {
            Vector3 eye = rig.CameraObject.Transform.Position, toward = rig.OrbitTarget - eye;
            return !Engine.Physics.Physics.Raycast(eye, Vector3.Normalize(toward), toward.Length(), 1 << Layers.Default);
        }

        rig.Play(new InputScript().Drag(new(400, 400), new(700, 400), frameCount: 30), settle: 10);
        Vector3 stopped = rig.CameraObject.Transform.Position;
        Assert.True(Sees(), $"the wall hides the orbit point from {stopped}");
        // Past the wall's plane but outside its width: the camera went as far round as the sight
        // line allows, rather than halting in front.
        Assert.True(stopped.Z > 1.5f && MathF.Abs(stopped.X) > 2f, $"the camera stopped at {stopped}, not by the wall's edge");
        // An unchanged distance shows that the turn was stopped and the camera was not pulled in
        // to clear the wall.
        Assert.Equal(6.05f, rig.Distance, 0.1f);

        // Drags the opposite way to the first, to show that the stop holds in one direction and
        // doesn't trap the camera.
        rig.Play(new InputScript().Drag(new(1100, 400), new(900, 400), frameCount: 20), settle: 10);
        Assert.True(Vector3.Distance(stopped, rig.CameraObject.Transform.Position) > 1f, "the camera did not swing back");
        Assert.True(Sees());
    }

    /// <summary>
    /// The name serves the failure message; the key is what drives the case.
    /// </summary>
    public static TheoryData<string, Key> GroundCases() => new()
    {
        // Flying down onto a deck: the camera comes to rest on it.
        { "Q", Key.Q },
        // Flying forward while looking down: the camera runs on along the road instead of into it.
        { "W", Key.W },
    };

    [Theory]
    [MemberData(nameof(GroundCases))]
    public void A_flying_camera_stops_on_the_ground(string name, Key key)
    {
        using var rig = new OrbitRig();
        rig.Ground(0f, 1000f);
        rig.CameraObject.Transform.Position = new Vector3(0f, 3f, -6f);
        // Looking down at a point well under the ground.
        rig.Orbit.GetCameraTarget()!.Position = new Vector3(0f, -3f, 0f);
        // Thirty frames let the camera turn to the lowered target before a key is pressed.
        rig.Orbit.DoFlying(true);
        rig.Frames(30);
        rig.Runtime.Input.Enqueue(InputEvent.Key(key, true));
        // Two and a half seconds at 5 a second is 12.5 units, ample to cover the drop of 3 even on
        // the slant.
        rig.Frames(150);
        Vector3 landed = rig.CameraObject.Transform.Position;
        Assert.InRange(landed.Y, rig.Orbit.groundRadius, rig.Orbit.groundRadius + 0.05f);
        // The key is still held, so the camera keeps being pushed at the ground and has to stay
        // above it.
        rig.Frames(30);
        Vector3 now = rig.CameraObject.Transform.Position;
        Assert.True(now.Y >= rig.Orbit.groundRadius, $"{name}: sank to {now}");
    }

    [Fact]
    public void On_foot_the_wheel_steps_toward_the_orbit_point_and_stays_on_the_floor()
    {
        using var rig = new OrbitRig();
        rig.WalkFloor(-0.1f);
        var body = rig.Body(1f, 0.25f);
        rig.CameraObject.Transform.Position = new Vector3(0f, 0.55f, -6f);
        // Lets the body settle on the floor first, so that settling isn't counted as part of the
        // step.
        rig.Frames(30);
        Vector3 start = rig.CameraObject.Transform.Position;
        rig.Play(new InputScript().Wheel(1), settle: 10);
        Vector3 moved = rig.CameraObject.Transform.Position - start;
        Assert.False(rig.Orbit.IsFlying());
        Assert.True(body.isGrounded);
        // A step along the line of sight could change the height; on foot the motion has to stay
        // level while still covering ground.
        Assert.True(moved.Z > 0.3f && MathF.Abs(moved.Y) < 0.02f, $"moved {moved}");
    }

    [Fact]
    public void A_pinch_that_would_pass_a_limit_does_not_move_the_camera()
    {
        using var rig = new OrbitRig();
        float distance = rig.Distance;
        // With just 0.005 of room, even a slight zoom in would pass the limit.
        rig.Orbit.distanceMin = distance - 0.005f;
        Vector3 before = rig.CameraObject.Transform.Position;
        // Two fingers spreading: a zoom in, past the near limit.
        var pinch = new InputScript()
            .Now(InputEvent.TouchBegan(1, new(550, 360)), InputEvent.TouchBegan(2, new(650, 360))).Wait();
        // The fingers go from 100 to 400 pixels apart, 30 more a step, and are lifted where they
        // last moved to.
        for (int i = 1; i <= 10; i++)
            pinch.Now(InputEvent.TouchMoved(1, new(550 - i * 15, 360)), InputEvent.TouchMoved(2, new(650 + i * 15, 360))).Wait();
        pinch.Now(InputEvent.TouchEnded(1, new(400, 360)), InputEvent.TouchEnded(2, new(800, 360))).Wait();
        rig.Play(pinch);
        // Exact equality: the pinch is refused outright, not cut down to the 0.005 still
        // available.
        Assert.Equal(before, rig.CameraObject.Transform.Position);
        Assert.False(rig.Orbit.IsFlying());

        rig.Orbit.distanceMin = 0.1f;
        // The same pinch with room to move shows that the limit was what held the camera before.
        // Unlike the wheel, a pinch that moves the camera sets it flying.
        rig.Play(pinch);
        Assert.InRange(rig.Distance, 0.1f, distance - 0.1f);
        Assert.True(rig.Orbit.IsFlying());
    }

    /// <summary>
    /// The vectors are displacements after one second: 2.5 on foot, 4.5 with Shift and 5 in flight.
    /// Held direction keys don't add up, so W with D gives x alone and no diagonal, and in flight
    /// Shift replaces W instead of speeding it up.
    /// </summary>
    public static TheoryData<string, bool, Key[], Vector3> KeyCases() => new()
    {
        { "W", false, [Key.W], new(0, 0, 2.5f) },
        { "W with Shift", false, [Key.W, Key.LeftShift], new(0, 0, 4.5f) },
        { "W and D: D wins", false, [Key.W, Key.D], new(2.5f, 0, 0) },
        { "S", false, [Key.S], new(0, 0, -2.5f) },
        { "W in flight", true, [Key.W], new(0, 0, 5f) },
        { "E in flight", true, [Key.E], new(0, 5f, 0) },
        { "Shift in flight descends over W", true, [Key.W, Key.LeftShift], new(0, -5f, 0) },
    };

    [Theory]
    [MemberData(nameof(KeyCases))]
    public void Keys_move_at_the_speed_the_settings_show(string name, bool flying, Key[] keys, Vector3 perSecond)
    {
        using var rig = new OrbitRig();
        Assert.Equal(2.5f, GameManager.Instance.GetMovementSpeedInMeters());
        // Level the camera, so its axes are the world's.
        rig.Focus.Transform.Position = new Vector3(0f, 1f, 0f);
        rig.Orbit.target = rig.Focus.Transform;
        rig.Orbit.SetCameraTarget();
        rig.CameraObject.Transform.LookAt(rig.Focus.Transform.Position);
        if (flying) rig.Orbit.DoFlying(true);
        rig.Frames(1);

        Vector3 start = rig.CameraObject.Transform.Position;
        foreach (var k in keys) rig.Runtime.Input.Enqueue(InputEvent.Key(k, true));
        rig.Frames(60);
        Vector3 moved = rig.CameraObject.Transform.Position - start;
        // A frame of flight covers 0.083, so a single missed frame there fails; a walking frame of
        // 0.042 stays within the tolerance.
        Assert.True(Vector3.Distance(perSecond, moved) < 0.05f, $"{name}: moved {moved}, expected {perSecond}");
    }

    [Fact]
    public void A_followed_vehicle_carries_the_camera_past_its_farthest_distance_from_the_start_and_walking_stays_bounded_round_it()
    {
        using var rig = new OrbitRig();
        // The drive of 60 is three times this bound, so a bound still measured from the start
        // would hold the camera back.
        rig.Orbit.distanceMax = 20f;
        var vehicle = new SceneObject("Vehicle");
        rig.Orbit.follow = vehicle.Transform;
        rig.Frames(2);
        Vector3 offset = rig.CameraObject.Transform.Position - vehicle.Transform.Position;
        // Driven sixty metres away, a metre a frame: the camera rides along the whole way.
        for (int i = 0; i < 60; i++)
        {
            vehicle.Transform.Position += Vector3.UnitX;
            rig.Frames(1);
        }
        Vector3 now = rig.CameraObject.Transform.Position - vehicle.Transform.Position;
        Assert.True(Vector3.Distance(offset, now) < 0.01f, $"offset {offset} became {now}");

        // Walking still stops at the bound, measured round where the vehicle has carried it.
        rig.Runtime.Input.Enqueue(InputEvent.Key(Key.S, true));
        // Ten seconds at 2.5 a second would carry the camera 25 units farther back, past the bound
        // of 20.
        rig.Frames(600);
        Vector3 walked = rig.CameraObject.Transform.Position - new Vector3(60f, 0f, 0f);
        Assert.InRange(walked.Length(), 15f, 20.5f);
    }

    /// <summary>Looks well down and holds W for a second; what the camera moved.</summary>
    private static Vector3 WalkLookingDown(OrbitRig rig, float minPitch)
    {
        rig.Orbit.GetCameraTarget()!.Position = new Vector3(0f, -5f, 0f);
        rig.Frames(60);
        Assert.True(rig.CameraObject.Transform.EulerAngles.X > minPitch);
        Vector3 start = rig.CameraObject.Transform.Position;
        rig.Runtime.Input.Enqueue(InputEvent.Key(Key.W, true));
        rig.Frames(60);
        return rig.CameraObject.Transform.Position - start;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Walking_keeps_the_shown_speed_on_the_level_whatever_the_camera_pitch(bool withBody)
    {
        using var rig = new OrbitRig();
        if (withBody)
        {
            // The walking body stands on part proxies, not on the default layer.
            rig.WalkFloor(-0.1f);
            rig.Body(1f, 0.25f);
            rig.CameraObject.Transform.Position = new Vector3(0f, 0.55f, -6f);
        }
        Vector3 moved = WalkLookingDown(rig, 25f);
        Assert.True(!withBody || rig.Orbit.character!.isGrounded);
        // Speed is measured on the level: at a pitch of 45 degrees, moving along the view and
        // dropping the height would leave only about 1.77 of the 2.5.
        Assert.Equal(2.5f, new Vector2(moved.X, moved.Z).Length(), 0.1f);
        Assert.Equal(0f, moved.Y, 0.02f);
    }

    [Fact]
    public void Flown_down_onto_a_deck_and_landed_the_player_stands_on_it_looking_ahead_but_lands_nowhere_off_it()
    {
        using var rig = new OrbitRig();
        // A deck as the levels build one: a solid slab, and its copy that the walking body stands on.
        rig.Ground(0f);
        rig.WalkFloor(0f);
        // The body is centred 0.75 below the camera and is 1.7 high, so its feet are 0.75 + 0.85 =
        // 1.6 below the eye, the height expected after landing.
        var body = rig.Body(1.7f, 0.3f, new Vector3(0f, -0.75f, 0f));
        rig.Orbit.DoFlying(true);
        // Beyond the deck's edge there is nothing to land on: the flight goes on.
        rig.CameraObject.Transform.Position = new Vector3(80f, 4f, -6f);
        // Two quick presses of Space toggle flying, but the way back to walking needs something
        // underneath to stand on.
        rig.Play(new InputScript().Key(Key.Space).Wait(5).Key(Key.Space), settle: 10);
        Assert.True(rig.Orbit.IsFlying(), "landed over nothing");

        rig.CameraObject.Transform.Position = new Vector3(0f, 4f, -6f);
        // Tilts the view well down, so the level view checked at the end has to come from the
        // landing.
        rig.Orbit.GetCameraTarget()!.Position = new Vector3(0f, -2f, 0f);
        rig.Play(new InputScript().Key(Key.Q, heldFrames: 120), settle: 10);
        // Flown down, the camera is far lower than eye height, so landing has to lift it as well
        // as end the flight.
        Assert.InRange(rig.CameraObject.Transform.Position.Y, 0f, 0.3f);

        rig.Play(new InputScript().Key(Key.Space).Wait(5).Key(Key.Space), settle: 60);
        Assert.False(rig.Orbit.IsFlying());
        Assert.True(body.isGrounded, "the body stands on the deck");
        // The camera stands at eye height: the body's feet on the deck.
        Assert.Equal(1.6f, rig.CameraObject.Transform.Position.Y, 0.05f);
        Assert.True(MathF.Abs(rig.CameraObject.Transform.Forward.Y) < 0.05f, $"the view looks along {rig.CameraObject.Transform.Forward}");
    }

    [Fact]
    public void Walking_without_a_body_goes_up_and_down_with_the_ground()
    {
        using var rig = new OrbitRig();
        rig.Ground(-0.5f);
        // A step half a unit up, from three units ahead of the plate on.
        var step = new SceneObject("Step");
        // One unit high and centred at -0.5, the step has its top at 0, and it spans z 3 to 9.
        step.Transform.Position = new Vector3(0f, -0.5f, 6f);
        step.Add<BoxCollider>().size = new Vector3(20f, 1f, 6f);
        Vector3 start = rig.CameraObject.Transform.Position;
        Assert.Equal(0f, WalkLookingDown(rig, 40f).Y, 0.001f);
        // W is still held from the helper: three more seconds make about 10 units in all, from z =
        // -6 to 4, which is past the step's edge at 3.
        rig.Frames(180);
        Vector3 moved = rig.CameraObject.Transform.Position - start;
        Assert.True(moved.Z > 9.5f, $"walked {moved}");
        Assert.Equal(0.5f, moved.Y, 0.02f);
    }

    /// <summary>
    /// At sixty frames a second, 23 frames are 0.383 seconds and 25 are 0.417, one on either side
    /// of the limit; 24 would land right on 0.4, where rounding decides.
    /// </summary>
    [Theory]
    [InlineData(1 / 60.0, 23, true)]
    [InlineData(1 / 60.0, 25, false)]
    // On slow frames the queue holds the second press back behind the first one's release: the
    // earliest it can come still counts, however long that took.
    [InlineData(0.25, 1, true)]
    [InlineData(0.25, 3, false)]
    public void A_second_Space_within_four_tenths_of_a_second_toggles_flying(double frameSeconds, int framesApart, bool flies)
    {
        using var rig = new OrbitRig();
        // The first press takes up one frame of the gap, hence one less to wait. The closing
        // frames give a held-back second press time to arrive.
        new InputScript().Key(Key.Space).Wait(framesApart - 1).Key(Key.Space).Wait(2).Play(rig.Runtime, frameSeconds);
        Assert.Equal(flies, rig.Orbit.IsFlying());
    }

    [Fact]
    public void Slow_motion_does_not_slow_the_camera()
    {
        using var rig = new OrbitRig();
        rig.Orbit.DoFlying(true);
        rig.Runtime.Clock.Scale = 0.1f;
        Vector3 start = rig.CameraObject.Transform.Position;
        rig.Runtime.Input.Enqueue(InputEvent.Key(Key.E, true));
        rig.Frames(60);
        // A full second at flight speed is 5 units; on the scaled clock it would be 0.5.
        Assert.Equal(5f, rig.CameraObject.Transform.Position.Y - start.Y, 0.05f);
    }
}
