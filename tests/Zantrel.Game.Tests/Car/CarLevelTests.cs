/*
 * Plays the car level from its real content and checks driving, braking, steering, crashing,
 * dents, the cameras and the hinged bonnet. Load brings the level up and returns the car, Hold
 * presses keys for a number of frames, and the assertions then read speeds, positions and part
 * states. For dents, a panel's mesh is kept before the blow, Dent lists the vertices that moved
 * from it, and AssertDented judges their direction and depth. The car starts facing world +Z, and
 * many of the checks rely on that. Times are given in frames, sixty to the second unless a test
 * sets another step.
 */
using System.Numerics;
using Zantrel.Engine.Animation;
using Zantrel.Engine.Geometry;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Input;
using Zantrel.Engine.Tests;
using Zantrel.Game.Characters.Mannequins;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Interface.Selection;
using Zantrel.Game.Tests.Levels;
using DrivenCar = Zantrel.Game.Machines.Vehicles.Car;

namespace Zantrel.Game.Tests.Car;

/// <summary>The car level driven as a player drives it: arrow keys through the input queue.</summary>
public sealed class CarLevelTests
{
    private static string ContentFolder() => Checkout.Content();

    private static DrivenCar Load(TestRun run)
    {
        // The content must be installed before a level can be asked for by name.
        GameContent.Install(run.Runtime, ContentFolder());
        var load = run.Runtime.Scenes.LoadAsync("car");
        // Loading advances only as frames run. The limit of 600 makes a load that hangs fail the
        // assertion below instead of looping for ever.
        for (int i = 0; i < 600 && !load.IsDone; i++) run.Frames(1);
        Assert.True(load.IsDone);
        run.Frames(2);
        return run.Runtime.Scenes.Find("/Car")!.Get<DrivenCar>()!;
    }

    /// <summary>Holds the keys for the frames given, then lets go.</summary>
    private static void Hold(TestRun run, int frames, params Key[] keys)
    {
        // The keys go down together, stay down for the given frames and come up together; the last
        // frame lets the release be handled before the caller looks at the car.
        var script = new InputScript();
        foreach (var k in keys) script.Now(InputEvent.Key(k, true));
        script.Wait(frames);
        foreach (var k in keys) script.Now(InputEvent.Key(k, false));
        script.Wait(1);
        script.Play(run.Runtime);
    }

    /// <summary>
    /// Measured along the car's own forward axis, so sideways and vertical motion do not count and
    /// reversing gives a negative number. The car must have a Rigidbody by then, so callers drive
    /// it first.
    /// </summary>
    private static float ForwardSpeed(DrivenCar car) =>
        Vector3.Dot(car.Rigidbody!.Velocity, car.Transform.TransformDirection(Vector3.UnitZ));

    [Fact]
    public void The_up_arrow_drives_it_forward_through_the_gears_and_the_down_arrow_brakes_it_with_the_lamps_lit()
    {
        using var run = new TestRun();
        var car = Load(run);
        Assert.True(car.Object.GetAllInChildren<Disassemble>().Count(p => !p.isOptional) >= 200);
        Vector3 start = car.Transform.Position;

        Hold(run, 180, Key.UpArrow);
        Assert.NotNull(car.Rigidbody);
        float speed = ForwardSpeed(car);
        Assert.True(speed > 5f, $"speed after three seconds {speed}");
        Assert.True(car.currentGear > 0, "it should have shifted up");
        Assert.True(car.Transform.Position.Z - start.Z > 5f);
        Assert.True(car.IsUpright());

        var lamp = run.Runtime.Scenes.Find("/Car/Body/Tail lamp 1/Brake light")!.Get<Light>()!;
        Assert.False(lamp.Enabled);
        // The key is pressed in this script and released only in the next one, so the lamp is read
        // while the brake is held. Together they hold it for 20 + 130 = 150 frames, or two and a
        // half seconds.
        var script = new InputScript().Now(InputEvent.Key(Key.DownArrow, true)).Wait(20);
        script.Play(run.Runtime);
        Assert.True(lamp.Enabled, "braking lights the brake lamps");
        new InputScript().Wait(130).Now(InputEvent.Key(Key.DownArrow, false)).Wait(2).Play(run.Runtime);
        // The same key also backs the car away once it is slow, so the speed is limited only from
        // above.
        Assert.True(ForwardSpeed(car) < 1f, $"still at {ForwardSpeed(car)} after two and a half seconds of braking from {speed}");
    }

    [Fact]
    public void A_round_through_the_windscreen_bursts_it_into_shards_and_the_rear_window_stays_whole()
    {
        using var run = new TestRun();
        var car = Load(run);
        var screen = run.Runtime.Scenes.Find("/Car/Body/Windscreen")!.Get<Zantrel.Game.Tools.Damage.Glass>()!;
        var rear = run.Runtime.Scenes.Find("/Car/Body/Rear window")!.Get<Zantrel.Game.Tools.Damage.Glass>()!;
        // Inactive objects are searched as well, so the emitter is found whether or not it is
        // active while the glass is whole.
        var shards = screen.Object.GetInChildren<ParticleEmitter>(includeInactive: true)!;
        // From high in front, down through the glass and into the dashboard.
        Vector3 middle = screen.Transform.Position;
        Vector3 from = middle + car.Transform.TransformDirection(new Vector3(0f, 1.5f, 2f));
        // The start is 1.5 up and 2 ahead, 2.5 from the glass, so at a speed of 100 the round
        // arrives in 0.025 s, well within the ten frames.
        Zantrel.Game.Tests.Weapons.Range.Bullet(from, 100f * Vector3.Normalize(middle - from), bombPower: 4f);
        run.Frames(10);

        Assert.True(screen.broken);
        Assert.True(shards.Count > 0, "shards in the air");
        Assert.False(rear.broken);
    }

    [Fact]
    public void Parked_it_stands_still()
    {
        using var run = new TestRun();
        var car = Load(run);
        Hold(run, 3, Key.DownArrow); // wakes the body without driving it anywhere
        // The springs get a second and a half to settle, so that only movement after that counts
        // as drift.
        run.Frames(90);
        Assert.NotNull(car.Rigidbody);
        Vector3 parked = car.Transform.Position;
        run.Frames(300);
        float drift = Vector3.Distance(parked, car.Transform.Position);
        Assert.True(drift < 0.01f, $"drifted {drift} in five seconds at rest");
        // A cosine of 0.999 allows a lean of about 2.6 degrees.
        Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.999f, "it sits level on its springs");
    }

    [Fact]
    public void Steering_right_while_driving_turns_it_right_and_it_stays_on_its_wheels()
    {
        using var run = new TestRun();
        var car = Load(run);
        Hold(run, 60, Key.UpArrow);
        Hold(run, 120, Key.UpArrow, Key.RightArrow);
        Hold(run, 90, Key.UpArrow);
        // Read a second and a half after the right arrow was let go, so the wheel must still be
        // turned well to the right by then.
        Assert.True(car.tempSteer > 30f, $"steering wheel at {car.tempSteer}");
        Vector3 heading = car.Transform.TransformDirection(Vector3.UnitZ);
        // Zero along +Z and growing towards +X, which is the car's right; the factor is 180
        // divided by pi and turns radians into degrees.
        float yaw = MathF.Atan2(heading.X, heading.Z) * 57.29578f;
        Assert.True(yaw > 15f, $"heading {yaw} degrees");
        Assert.True(car.IsUpright());
        // Stricter than IsUpright needs to be for this test: 0.95 is a lean of about 18 degrees.
        Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.95f, "it should corner without leaning over");
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(120)]
    public void A_second_of_the_right_arrow_turns_the_steering_wheel_as_far_at_any_frame_rate(int fps)
    {
        using var run = new TestRun();
        var car = Load(run);
        // As many frames as the rate, each 1/fps long, so the key is held for one second in every
        // case: 30 steps of 1/30 s or 120 of 1/120 s.
        new InputScript().Now(InputEvent.Key(Key.RightArrow, true)).Wait(fps).Now(InputEvent.Key(Key.RightArrow, false)).Wait(2)
            .Play(run.Runtime, 1.0 / fps);
        // Five degrees a sixtieth of a second for each second held: 150 degrees after a second.
        Assert.InRange(car.tempSteer, 140f, 152f);
    }

    [Fact]
    public void Driven_into_the_wall_its_two_crash_test_mannequins_come_out_of_their_seats_dead()
    {
        using var run = new TestRun();
        Load(run);
        string[] seats = ["driver", "passenger"];
        foreach (var seat in seats)
        {
            // The ragdoll is inactive while the mannequin is seated, so the search has to include
            // inactive objects.
            var puppet = run.Runtime.Scenes.Find($"/Car/Mannequin {seat}")!.GetInChildren<Ragdoll>(includeInactive: true)!;
            Assert.False(puppet.Object.ActiveInHierarchy, "seated, the figure is still");
        }
        Hold(run, 540, Key.UpArrow);
        foreach (var seat in seats)
        {
            // Thrown out of its seat, a mannequin need not be under the car any more, so all roots
            // are searched and the name tells the two apart. First throws if it is nowhere in the
            // scene.
            var wrapper = run.Runtime.Scenes.AllRoots().SelectMany(r => r.GetAllInChildren<MannequinCrashTest>()).Select(c => c.Object).First(o => o.Name == $"Mannequin {seat}");
            var puppet = wrapper.GetInChildren<Ragdoll>()!;
            Assert.True(puppet.Object.ActiveInHierarchy, $"the {seat} should have become a ragdoll");
            Assert.Equal(RagdollState.Dead, puppet.state);
            // The crash test component found above must be the only one left, so whatever else the
            // seated mannequin carried is gone.
            Assert.Single(wrapper.Components);
            // Limp, not flung apart: every body stays within reach of the hips.
            var hips = puppet.Root!.Body.Position;
            Assert.All(puppet.Muscles, m => Assert.True(Vector3.Distance(m.Body.Position, hips) < 1.5f, $"{m.Name} at {m.Body.Position}, hips at {hips}"));
        }
    }

    [Fact]
    public void Driven_into_the_wall_it_sheds_its_front_and_on_three_wheels_it_still_backs_away()
    {
        using var run = new TestRun();
        var car = Load(run);
        // Looked up before the crash, because a part that comes off may no longer be found under
        // this path.
        var bumper = run.Runtime.Scenes.Find("/Car/Body/Front bumper")!.Get<Disassemble>()!;
        Hold(run, 540, Key.UpArrow);
        Assert.NotEqual(DisassembleState.Assembled, bumper.disassembleState);
        Assert.True(car.canOn, "the crash takes off the front, not the drive");

        // Taken off directly, so the loss of the wheel does not depend on how the crash went.
        run.Runtime.Scenes.Find("/Car/Corner FL/Hub/Wheel")!.Get<Disassemble>()!.TakeOff();
        float z = car.Transform.Position.Z;
        Hold(run, 150, Key.DownArrow);
        Assert.True(car.canOn, "a front wheel is not a drive wheel");
        // Backing away lowers z, so the difference is positive when the car has moved as it
        // should.
        Assert.True(z - car.Transform.Position.Z > 0.5f, $"backed only from {z} to {car.Transform.Position.Z}");
        Assert.True(car.IsUpright());
    }

    [Fact]
    public void A_camera_sat_in_the_cabin_rides_with_the_car_and_is_let_go_once_it_leaves()
    {
        using var run = new TestRun();
        var car = Load(run);
        var cabin = run.Runtime.Scenes.Find("/Car/Cabin volume")!.Transform;
        var cam = Camera.Main!.Transform;
        var orbit = cam.Object.Get<Zantrel.Game.Interface.Camera.MouseOrbit>()!;
        // The offset is given along world axes but checked later in the cabin's own frame; the two
        // agree because the car starts unturned.
        cam.Position = cabin.Position + new Vector3(-0.3f, 0.1f, -0.2f);
        // The point the camera orbits is moved along with it, here and when it leaves, because
        // MouseOrbit ties the view to that point.
        orbit.GetCameraTarget()!.Position = cabin.Position + new Vector3(0f, 0f, 5f);
        run.Frames(2);
        Assert.Same(cabin, cam.Parent);

        Hold(run, 120, Key.UpArrow);
        Assert.True(car.Transform.Position.Z > 2f, $"the car only reached {car.Transform.Position.Z}");
        Assert.Same(cabin, cam.Parent);
        // Measured within the cabin, so the distance the car has driven drops out and only sliding
        // inside it counts.
        Vector3 seat = cabin.InverseTransformPoint(cam.Position);
        Assert.True(Vector3.Distance(seat, new Vector3(-0.3f, 0.1f, -0.2f)) < 0.3f, $"the camera slid to {seat} in the cabin");

        cam.Position = car.Transform.Position + new Vector3(6f, 3f, 0f);
        orbit.GetCameraTarget()!.Position = car.Transform.Position;
        run.Frames(2);
        Assert.Null(cam.Parent);
    }

    [Fact]
    public void The_camera_outside_travels_with_the_car_as_it_is_driven()
    {
        using var run = new TestRun();
        var car = Load(run);
        var cam = Camera.Main!.Transform;
        var pivot = cam.Object.Get<Zantrel.Game.Interface.Camera.MouseOrbit>()!.GetCameraTarget()!;
        // Offsets are kept in world axes. The car drives straight, so they can be compared
        // afterwards without allowing for a turn.
        Vector3 start = car.Transform.Position, offset = cam.Position - start, aim = pivot.Position - start;
        Hold(run, 180, Key.UpArrow);
        Assert.True(car.Transform.Position.Z - start.Z > 5f, $"the car only reached {car.Transform.Position}");
        Assert.False(cam.IsChildOf(car.Transform), "the camera rides outside the car");
        Vector3 now = car.Transform.Position;
        Assert.True(Vector3.Distance(offset, cam.Position - now) < 0.1f, $"the camera stands at {cam.Position - now} from the car, not {offset}");
        Assert.True(Vector3.Distance(aim, pivot.Position - now) < 0.1f, $"the view aims at {pivot.Position - now} from the car, not {aim}");
    }

    /// <summary>
    /// Each vertex of a panel that has moved, where it was in the undented mesh refined the same way
    /// and how far it went, in the panel's own frame.
    /// </summary>
    private static List<(Vector3 At, Vector3 Moved)> Dent(MeshRenderer panel, Mesh undented, float? range = null)
    {
        // Refined as the first dent's component refined it: the panel's own, or the car's.
        var flat = undented.Refined((range ?? panel.Get<Zantrel.Game.Tools.Damage.MeshCollisionDeform>()!.demolutionRange) * Zantrel.Game.Tools.Damage.MeshCollisionDeform.RefinedEdgeOfRange);
        var now = panel.mesh!.Positions;
        // Vertices are compared by index, which works only if both meshes were refined alike. A
        // range other than the one the dent used can give a different count and fails here.
        Assert.Equal(flat.VertexCount, now.Length);
        var moved = new List<(Vector3, Vector3)>();
        // Differences up to 0.0001 are taken as rounding. The place reported is the one before the
        // blow, so distances from the blow are not changed by the dent itself.
        for (int i = 0; i < now.Length; i++)
            if (Vector3.Distance(now[i], flat.Positions[i]) > 1e-4f) moved.Add((flat.Positions[i], now[i] - flat.Positions[i]));
        return moved;
    }

    /// <summary>
    /// A dent shows: a patch of vertices pushed in the way the blow went, about as deep as the panel
    /// allows, and all near the blow when it is known (a crash may dent again where the car runs on).
    /// </summary>
    private static void AssertDented(List<(Vector3 At, Vector3 Moved)> moved, Vector3 into, string what, Vector3? near = null, float deepest = 0.16f)
    {
        // The dot product is the depth along the blow, so into must have length one and be in the
        // panel's frame. A vertex pushed outward gives a negative value and is not counted.
        int pushedIn = moved.Count(m => Vector3.Dot(m.Moved, into) > 0.02f);
        Assert.True(pushedIn >= 8, $"{pushedIn} of the {moved.Count} vertices of the {what} that moved went in along {into}");
        // Max would throw on an empty list, but the count above has already failed in that case.
        Assert.InRange(moved.Max(m => Vector3.Dot(m.Moved, into)), 0.04f, deepest);
        if (near is { } at)
            Assert.All(moved, m => Assert.True(Vector3.Distance(m.At, at) < 0.6f, $"a vertex at {m.At} moved, far from the blow at {at}"));
    }

    [Fact]
    public void Driven_into_the_wall_its_bumper_and_the_nose_behind_it_are_pushed_in_and_the_back_is_left_alone()
    {
        using var run = new TestRun();
        Load(run);
        MeshRenderer Panel(string name) => run.Runtime.Scenes.Find("/Car/Body/" + name)!.Get<MeshRenderer>()!;
        var (bumper, nose, rear, roof) = (Panel("Front bumper"), Panel("Nose panel"), Panel("Rear bumper"), Panel("Roof"));
        // Denting gives a renderer a mesh of its own, so the shared ones are kept here, both to
        // compare with and to show that untouched panels still use them.
        var (bumperMesh, noseMesh, rearMesh, roofMesh) = (bumper.mesh!, nose.mesh!, rear.mesh!, roof.mesh!);
        Hold(run, 540, Key.UpArrow);
        // Each point where it met the wall pushes in, so a flat blow dents several times over.
        AssertDented(Dent(bumper, bumperMesh), -Vector3.UnitZ, "bumper", deepest: 0.45f);
        // The nose lies behind the bumper and is dented with a range of 0.3, passed in because its
        // vertices were refined by that and not by a component of its own.
        AssertDented(Dent(nose, noseMesh, range: 0.3f), -Vector3.UnitZ, "nose", deepest: 0.45f);
        // Nothing struck these: they keep the shared mesh.
        Assert.Same(rearMesh, rear.mesh);
        Assert.Same(roofMesh, roof.mesh);
    }

    [Fact]
    public void A_round_into_the_door_dents_it_in_round_the_hole()
    {
        using var run = new TestRun();
        var car = Load(run);
        var door = run.Runtime.Scenes.Find("/Car/Body/Side R/Door")!.Get<MeshRenderer>()!;
        var undented = door.mesh!;
        Vector3 outward = car.Transform.TransformDirection(Vector3.UnitX);
        // The centre of the door's collider, brought 0.05 outward towards its skin.
        Vector3 hit = door.Get<Zantrel.Engine.Physics.Collider>()!.Bounds.Center + outward * 0.05f;
        // Fired from 3 outside straight back at the door, so at a speed of 100 it arrives in 0.03
        // s.
        Zantrel.Game.Tests.Weapons.Range.Bullet(hit + 3f * outward, -100f * outward, bombPower: 4f);
        run.Frames(10);
        // The hit is turned into the door's frame because Dent reports its vertices there.
        AssertDented(Dent(door, undented), -Vector3.UnitX, "door", door.Transform.InverseTransformPoint(hit));
    }

    [Fact]
    public void A_hammer_blow_from_the_tool_bar_dents_the_bonnet_it_lands_on()
    {
        using var run = new TestRun();
        Load(run);
        run.Frames(60); // the bar warms its tools up
        var bonnet = run.Runtime.Scenes.Find("/Car/Body/Bonnet")!.Get<MeshRenderer>()!;
        var undented = bonnet.mesh!;
        var cam = Camera.Main!;
        // Left on, the orbit could move the camera away from the spot set below, and the blow
        // would land elsewhere.
        cam.Get<Zantrel.Game.Interface.Camera.MouseOrbit>()!.Enabled = false;
        Vector3 middle = bonnet.WorldBounds.Center + new Vector3(0.35f, 0f, 0f); // beside the chrome strip down its middle
        cam.Transform.Position = middle + new Vector3(0f, 1.2f, 1.4f);
        // This brings the chosen spot to the middle of the view, which is where both buttons are
        // pressed, at 640 by 360.
        cam.Transform.LookAt(middle);
        // The second button holds the hammer; both mouse buttons together are the fire button.
        new InputScript().Now(InputEvent.Key(Key.Digit2, true)).Wait(2).Now(InputEvent.Key(Key.Digit2, false)).Wait(5).Play(run.Runtime);
        var bar = run.Runtime.Scenes.Find("/WeaponUI")!.Get<Zantrel.Game.Tools.Bar.WeaponUI>()!;
        Assert.Equal("Hammer", bar.currentTool?.uiName);
        // Both buttons go down in the same step, so neither is taken as a click of its own first.
        new InputScript()
            .Now(InputEvent.MouseButton(MouseButton.Left, true, new Vector2(640, 360)), InputEvent.MouseButton(MouseButton.Right, true, new Vector2(640, 360)))
            .Wait(3)
            .Now(InputEvent.MouseButton(MouseButton.Left, false, new Vector2(640, 360)), InputEvent.MouseButton(MouseButton.Right, false, new Vector2(640, 360)))
            .Wait(10)
            .Play(run.Runtime);
        // The first vertex that moved serves as the centre for the nearness check, so the dent has
        // to be one compact patch around it.
        var moved = Dent(bonnet, undented);
        // In along the blow, which came down from the camera.
        AssertDented(moved, bonnet.Transform.InverseTransformDirection(Vector3.Normalize(middle - cam.Transform.Position)), "bonnet", moved[0].At);
    }

    /// <summary>Freed of its hinges, the bonnet lifted by its nose swings up on them to its stop before it comes away.</summary>
    [Fact]
    public void The_bonnet_lifted_by_its_nose_swings_up_to_its_stop_before_it_comes_away()
    {
        using var car = new LevelHand("car");
        foreach (var name in new[] { "Bonnet hinge bolt 1", "Bonnet hinge bolt 2", "Bonnet hinge bolt 3", "Bonnet hinge bolt 4", "Bonnet hinge 1", "Bonnet hinge 2" })
            car.Part("/Car/Body/" + name).TakeOff();
        car.Frames(30);
        var bonnet = car.Part("/Car/Body/Bonnet");
        Vector3 hinge = bonnet.Transform.Position;
        Quaternion closed = bonnet.Transform.Rotation;
        // Kept as an offset from the hinge with the bonnet closed, so that turning this one vector
        // gives every point of the lifting path.
        Vector3 nose = bonnet.Transform.TransformPoint(new Vector3(0.3f, -0.16f, 1.1f)) - hinge;
        // Seen from the right side, the nose drawn up and back over the hinge.
        car.Tap(hinge + nose, new Vector3(3.2f, 1.2f, 0.4f));
        // The tap has to select the bonnet before the press and drag that follow can lift it.
        Assert.True(bonnet.Get<TouchAnim>()!.GetSelected());
        car.Press(car.Screen(hinge + nose));
        float opened = 0f;
        bool off = false;
        for (int i = 1; i <= 60; i++)
        {
            // Turning about -X raises a point that lies towards +Z. The pull grows by 2.5 degrees
            // a step, reaches 100 at step 40 and stays there for the remaining 20.
            var up = Quaternion.CreateFromAxisAngle(-Vector3.UnitX, float.DegreesToRadians(MathF.Min(100f, i * 2.5f)));
            car.Move(car.Screen(hinge + Vector3.Transform(nose, up)));
            // The angle from the closed pose is twice the arc cosine of the quaternions' dot
            // product: 0.866 gives 60 degrees. Abs is needed because a quaternion and its negative
            // are the same rotation, and Min keeps rounding from pushing the value past 1. Once
            // the bonnet is off it is no longer measured, so opened holds the last angle on the
            // hinge.
            if (bonnet.disassembleState != DisassembleState.Disassembled)
                opened = float.RadiansToDegrees(2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(closed, bonnet.Transform.Rotation)))));
            else
            {
                off = true;
                break;
            }
        }
        // Both must hold: it swung well open first, and it did come off in the end.
        Assert.True(opened > 55f, $"it came off at {opened:0} degrees");
        Assert.True(off, $"it opened to {opened:0} degrees and stayed on");
        car.Release(car.Screen(hinge));
    }
}
