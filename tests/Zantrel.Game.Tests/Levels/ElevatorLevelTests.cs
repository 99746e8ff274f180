/*
 * Runs the live elevator level frame by frame and checks how car, doors, call buttons, camera and
 * alarm act together. Each test builds its own Lift, which loads the scene and finds objects by
 * path. Input then goes in through Tap, Click and Hold, or straight to a switch or part with
 * OnTouch and TakeOff. The level advances only as frames are run, so Frames or RunUntil stands
 * between an action and its check. Floors count from 0 while landings and displays count from 1,
 * and RelativePosition is in storeys: 0 bottom, 1 middle, 2 top.
 */
using System.Numerics;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Input;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Engine.UI;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Switches;
using Zantrel.Game.Interface.Camera;
using Zantrel.Game.Machines.Lifts;
using EngineCamera = Zantrel.Engine.Graphics.Camera;

namespace Zantrel.Game.Tests.Levels;

/// <summary>The lift level played as a player plays it: taps on its buttons, the arrow keys and the on-screen buttons.</summary>
public sealed class ElevatorLevelTests
{
    /// <summary>
    /// Follows one trip from call to exit, so the steps depend on each other: the car has to stand
    /// open at the top before Ride in, and the camera has to have settled in the cab before the
    /// button inside is tapped.
    /// </summary>
    [Fact]
    public void Called_to_the_top_floor_it_comes_up_opens_both_doors_and_carries_the_camera_down_to_the_bottom()
    {
        using var lift = new Lift();
        Assert.True(lift.CountedParts >= 100, $"{lift.CountedParts} parts");
        var call = lift.Button("/Landing 3/Down button");
        // Both leaves are measured while shut, because the later checks compare positions. A left
        // leaf opens towards smaller X, so start minus end comes out positive.
        float leafAt = lift.Find("/Landing 3/Landing door L").Transform.Position.X;
        float carLeafAt = lift.Find("/Car/Car door/Car door L").Transform.Position.X;

        lift.Tap(call.Object, from: new Vector3(-0.6f, 8.5f, -2.4f));
        Assert.True(call.isOn, "the call button lights");
        Assert.True(lift.RunUntil(() => lift.Door.doorState == ElevatorDoorState.Open, 900), $"stuck at {lift.Elevator.RelativePosition} in {lift.Elevator.elevatorState}");
        // Zero-based floor 2 is the third landing, hence the 3 on its display.
        Assert.Equal(2, lift.Elevator.GetLandedFloor());
        Assert.False(call.isOn, "the answered call goes out");
        Assert.Equal("3", lift.Find("/Landing 3/Display/Floor digits").Get<Engine.Graphics.TextMesh>()!.text);
        Assert.True(leafAt - lift.Find("/Landing 3/Landing door L").Transform.Position.X > 0.45f, "the landing door slid open with the car's");
        Assert.True(carLeafAt - lift.Find("/Car/Car door/Car door L").Transform.Position.X > 0.45f);

        // In on the on-screen button, down with the car's bottom button, and the camera rides along.
        lift.Click("Ride in");
        var cam = lift.Camera.Transform;
        var stop = lift.Find("/Car/Camera stop");
        var cab = lift.Find("/Car/Cab volume").Transform;
        // Being parented to the cab is not enough, as a camera move may still be under way, so the
        // wait also requires that no entry of camFloors has a next move left.
        Assert.True(lift.RunUntil(() => cam.Parent == cab && lift.Elevator.camFloors.All(c => c!.nextMove == null), 300), $"the camera goes into the car: {cam.Position} target {lift.Camera.Object.Get<MouseOrbit>()!.GetCameraTarget()!.Position} parent {cam.Parent?.Name} moves {string.Join(",", lift.Elevator.camFloors.Select(c => c!.nextMove?.Name))}");
        Assert.True(Vector3.Distance(cam.Position, stop.Transform.Position) < 0.25f, $"the camera stands at {cam.Position}, the stop at {stop.Transform.Position}");
        Assert.Same(call.Transform, lift.Camera.Object.Get<MouseOrbit>()!.target); // the click was the button's, not a pick behind it
        var ears = lift.Camera.Object.GetInChildren<AudioListener>()!.Object;
        // The pattern fails both when there is no filter and when its cutoff is too high, so one
        // check covers presence and strength.
        Assert.True(ears.Get<AudioLowPassFilter>() is { cutoffFrequency: < 2000f }, "aboard, the cab muffles what the camera hears");
        var bottom = lift.Button("/Car/Car button 1");
        lift.Tap(bottom.Object, from: bottom.Transform.Position + new Vector3(-0.3f, 0.1f, 0.6f));
        Assert.True(bottom.isOn);
        Assert.Same(cab, cam.Parent);
        // Read after the tap, because Tap itself places the camera. From floor 2 to floor 0 at
        // three units a storey makes the 6 units expected below.
        float camHeight = cam.Position.Y;
        // Floor and door are tested together, since the door may still be open at the top when
        // this wait begins.
        Assert.True(lift.RunUntil(() => lift.Elevator.IsLanded(0) && lift.Door.doorState == ElevatorDoorState.Open, 1800),
            $"stuck at {lift.Elevator.RelativePosition} in {lift.Elevator.elevatorState}, door {lift.Door.doorState}");
        Assert.True(MathF.Abs(camHeight - cam.Position.Y - 6f) < 0.1f, $"the camera went down {camHeight - cam.Position.Y}");
        Assert.Equal("1", lift.Find("/Car/Car display/Floor digits").Get<Engine.Graphics.TextMesh>()!.text);

        // Out onto the bottom landing.
        lift.Click("Step out");
        var landing = lift.Find("/Landing 1/Camera stop");
        Assert.True(lift.RunUntil(() => cam.Parent != cab && Vector3.Distance(cam.Position, landing.Transform.Position) < 0.25f, 300), $"the camera stands at {cam.Position}");
        Assert.Null(ears.Get<AudioLowPassFilter>());
        Assert.False(lift.AlarmRings, "a car riding on its ropes down to the pit's edge sets nothing off");
    }

    /// <summary>
    /// Boards straight from the view the level opens with, without a tap having placed the camera
    /// near a landing first.
    /// </summary>
    [Fact]
    public void Ride_in_from_the_opening_view_puts_the_camera_in_the_car_looking_along_the_shaft_to_its_back_wall()
    {
        using var lift = new Lift();
        var orbit = lift.Camera.Object.Get<MouseOrbit>()!;
        Assert.DoesNotContain(lift.Elevator.camFloors, c => c!.containsCamera);
        lift.Click("Ride in");
        Vector3 stop = lift.Find("/Car/Camera stop").Transform.Position;
        // Click has run only six frames by now, so the camera must reach the stop almost at once;
        // a slow glide would fail here.
        Assert.True(Vector3.Distance(stop, lift.Camera.Transform.Position) < 0.05f, $"the camera stands at {lift.Camera.Transform.Position}, the stop at {stop}");
        Assert.True(Vector3.Distance(new Vector3(0f, stop.Y, 5f), orbit.GetCameraTarget()!.Position) < 0.05f, $"the pivot is at {orbit.GetCameraTarget()!.Position}");
        lift.Frames(60);
        Assert.Same(lift.Find("/Car/Cab volume").Transform, lift.Camera.Transform.Parent);
        // A forward Z above 0.95 allows the view about 18 degrees off the shaft's axis.
        Assert.True(lift.Camera.Transform.Forward.Z > 0.95f, $"the view looks along {lift.Camera.Transform.Forward}");
    }

    [Fact]
    public void The_alarm_button_in_the_car_rings_the_landing_bell_and_lights_its_lamp_until_it_is_pressed_again()
    {
        using var lift = new Lift();
        var alarm = lift.Button("/Car/Alarm button");
        var from = alarm.Transform.Position + new Vector3(-0.2f, 0.05f, 0.7f);
        Assert.False(lift.AlarmRings);
        lift.Tap(alarm.Object, from);
        Assert.True(alarm.isOn, "the tap pressed the alarm button");
        Assert.True(lift.AlarmRings, "the bell rings and the lamp is lit");
        lift.Tap(alarm.Object, from);
        Assert.False(alarm.isOn);
        // Stricter than negating AlarmRings, which needs bell and lamp together and would already
        // be false if only one of them had stopped.
        Assert.False(lift.Bell.IsPlaying || lift.AlarmLamp.ActiveSelf, "pressed again, the bell stops and the lamp goes out");
    }

    /// <summary>
    /// The lamp has to survive the loss of the screws and go out at the first pull, so it is
    /// checked at both points.
    /// </summary>
    [Fact]
    public void Pulling_the_cars_ceiling_light_puts_its_lamp_out_at_once()
    {
        using var lift = new Lift();
        var light = lift.Find("/Car/Ceiling light").Get<Disassemble>()!;
        var lamp = lift.Find("/Car/Ceiling light/Lamp");
        // ToList settles the set of screws before the first comes off, so the search is not still
        // walking the car's children during TakeOff.
        foreach (var screw in lift.Find("/Car").GetAllInChildren<Disassemble>().Where(p => p.Name.StartsWith("Ceiling light screw", StringComparison.Ordinal)).ToList())
            screw.TakeOff();
        lift.Frames(2);
        Assert.True(lamp.Alive && lamp.GetInChildren<Engine.Graphics.Light>() != null);
        light.OnDisassemble(); // the first pull
        lift.Frames(2);
        // InProgress shows the fitting is pulled but not yet fully off, which ties the lamp's end
        // to the pull and not to the finished removal.
        Assert.Equal(DisassembleState.InProgress, light.disassembleState);
        Assert.False(lamp.Alive, "the lamp went out as the fitting was pulled");
    }

    /// <summary>
    /// The stages build on one another: the hand drive leaves the car near 1.5 storeys, the
    /// override takes it on to the top, and the last two holds start from there.
    /// </summary>
    [Fact]
    public void The_arrow_keys_drive_it_by_hand_and_a_lit_override_is_put_out_once_at_the_end_of_travel()
    {
        using var lift = new Lift();
        float start = lift.Elevator.RelativePosition;
        lift.Hold(Key.UpArrow, 90);
        float moved = lift.Elevator.RelativePosition - start;
        Assert.InRange(moved, 0.4f, 0.6f); // a unit a second, three units a storey, from the middle floor
        lift.Frames(2);
        Assert.Equal(ElevatorState.Stopped, lift.Elevator.elevatorState);

        var up = lift.Button("/Machine room/Cabinet/Up switch");
        lift.Tap(up.Object, from: up.Transform.Position + new Vector3(0.2f, 0.3f, -0.9f));
        Assert.True(up.isOn);
        int flips = 0;
        // Starts as true to match the lit switch asserted above, so its going out is the first
        // flip. A switch flickering at the end of travel would give more than one, and one left
        // lit would give none.
        bool was = true;
        for (int i = 0; i < 600 && lift.Elevator.elevatorState != ElevatorState.Stopped; i++)
        {
            lift.Frames(1);
            if (up.isOn != was) flips++;
            was = up.isOn;
        }
        Assert.Equal(1, flips);
        Assert.False(up.isOn);
        Assert.InRange(lift.Elevator.RelativePosition, 2f, 2.05f);

        // Held past the top, the arrow neither moves the car nor touches the switch.
        lift.Hold(Key.UpArrow, 30);
        Assert.False(up.isOn);
        Assert.InRange(lift.Elevator.RelativePosition, 2f, 2.05f);
        lift.Hold(Key.DownArrow, 60);
        // Sixty frames are one second, so one unit or a third of a storey: from 2 to 2.05 the car
        // comes down to about 1.67 to 1.72.
        Assert.InRange(lift.Elevator.RelativePosition, 1.55f, 1.75f);
    }

    [Fact]
    public void A_call_put_out_while_the_car_lands_halts_it_where_it_is()
    {
        using var lift = new Lift();
        var call = lift.Button("/Landing 1/Up button");
        lift.Tap(call.Object, from: new Vector3(-0.6f, 2.5f, -2.4f));
        // LandingDown comes before the car has landed, so the call is withdrawn while it is still
        // short of the floor.
        Assert.True(lift.RunUntil(() => lift.Elevator.elevatorState == ElevatorState.LandingDown, 900));
        call.OnTouch();
        lift.Frames(2);
        Assert.Equal(ElevatorState.Stopped, lift.Elevator.elevatorState);
        // No floor is requested any more, which the index shows as -1.
        Assert.Equal(-1, lift.Elevator.FloorRequestIndex);
        float at = lift.Elevator.RelativePosition;
        lift.Frames(60);
        // Exact equality allows no creep at all over the 60 frames.
        Assert.Equal(at, lift.Elevator.RelativePosition);
        Assert.Equal(ElevatorDoorState.Closed, lift.Door.doorState);
    }

    /// <summary>
    /// From floor 1 the car goes up to the top call, then down to the middle one and last to the
    /// bottom, although the bottom button was pressed before the middle one.
    /// </summary>
    [Fact]
    public void It_answers_calls_ahead_of_it_first_nearest_first_and_those_behind_it_on_the_way_back()
    {
        using var lift = new Lift();
        var e = lift.Elevator;
        var top = lift.Button("/Landing 3/Down button");
        var bottom = lift.Button("/Landing 1/Up button");
        var middle = lift.Button("/Landing 2/Down button");
        var arrow = lift.Find("/Car/Car display/Direction arrow").Get<Engine.Graphics.TextMesh>()!;
        string Where() => $"at {e.RelativePosition} in {e.elevatorState}, door {lift.Door.doorState}";

        top.OnTouch();
        // Past 1.3 the car has left the middle floor behind, so the bottom call comes in while the
        // top one is still ahead.
        Assert.True(lift.RunUntil(() => e.elevatorState == ElevatorState.MovingUp && e.RelativePosition > 1.3f, 600), Where());
        Assert.Equal(">", arrow.text);
        bottom.OnTouch(); // behind the car: it keeps going up
        Assert.True(lift.RunUntil(() => lift.Door.doorState == ElevatorDoorState.Open, 900), Where());
        Assert.Equal(2, e.GetLandedFloor());
        Assert.False(top.isOn);
        Assert.True(bottom.isOn);

        middle.OnTouch(); // on the way down, nearer than the bottom call
        // Moving off has to be awaited first: the door is still open at the top, and the next wait
        // for an open door would succeed there at once.
        Assert.True(lift.RunUntil(() => e.elevatorState == ElevatorState.MovingDown, 900), Where());
        Assert.Equal("<", arrow.text);
        Assert.True(lift.RunUntil(() => lift.Door.doorState == ElevatorDoorState.Open, 900), Where());
        Assert.Equal(1, e.GetLandedFloor());
        Assert.False(middle.isOn);
        Assert.True(bottom.isOn);
        // The arrow is blank while the car stands open, even with the bottom call still waiting.
        Assert.Equal("", arrow.text);

        // The door already stands open at the middle floor, so floor 0 has to be part of the
        // condition.
        Assert.True(lift.RunUntil(() => e.GetLandedFloor() == 0 && lift.Door.doorState == ElevatorDoorState.Open, 1200), Where());
        Assert.False(bottom.isOn);
        Assert.Equal("1", lift.Find("/Car/Car display/Floor digits").Get<Engine.Graphics.TextMesh>()!.text);
    }

    [Fact]
    public void Called_where_it_stands_it_opens_at_once_and_with_both_overrides_on_it_drives_down()
    {
        using var lift = new Lift();
        var e = lift.Elevator;
        Assert.Equal(1, e.GetLandedFloor());
        var here = lift.Button("/Landing 2/Up button");
        here.OnTouch();
        lift.Frames(3);
        Assert.False(here.isOn);
        Assert.Equal(ElevatorDoorState.Opening, lift.Door.doorState);
        Assert.Equal(1, e.GetLandedFloor());

        var up = lift.Button("/Machine room/Cabinet/Up switch");
        var down = lift.Button("/Machine room/Cabinet/Down switch");
        up.OnTouch();
        down.OnTouch();
        lift.Frames(30); // the overrides start it even with the door open
        Assert.Equal(ElevatorState.MovingDown, e.elevatorState);
        // Thirty frames at full speed are half a unit, a sixth of a storey, which would bring the
        // car to about 0.83; the limit leaves room for a slower start.
        Assert.True(e.RelativePosition < 0.95f, $"at {e.RelativePosition}");
    }

    [Fact]
    public void With_its_shackles_out_the_car_drops_down_the_shaft_and_breaks_up_in_the_pit()
    {
        using var lift = new Lift();
        var car = lift.Find("/Car");
        var mat = lift.Find("/Car/Floor mat").Get<Disassemble>()!;
        float ropeEnd = lift.Find("/Rope end 1").Transform.Position.Y;
        // Descending order on a bool puts true first, so the parts with "pin" in their name come
        // off before the other shackle parts.
        foreach (var shackle in car.GetAllInChildren<Disassemble>().Where(p => p.Name.StartsWith("Shackle", StringComparison.Ordinal)).OrderByDescending(p => p.Name.Contains("pin")).ToList())
            shackle.TakeOff();
        lift.Frames(2);
        Assert.True(lift.Elevator.ElevatorFreeFall);
        // The mat leaving the Assembled state is taken as the sign that the crash has broken up
        // the cab.
        Assert.True(lift.RunUntil(() => mat.disassembleState != DisassembleState.Assembled, 300), $"the car hangs at {car.Transform.Position.Y}");
        Assert.True(car.Transform.Position.Y < 1.0f, $"the car stopped at {car.Transform.Position.Y}");
        Assert.Null(lift.Elevator.elevatorMass);
        Assert.True(lift.AlarmRings, "the car in the pit set the alarm off");
        // Holds both when the fitting has left the car and when it is still there without its
        // lamp.
        Assert.False(lift.Find("/Car").Transform.FindChild("Ceiling light")?.FindChild("Lamp") != null, "the crash put the cab's lamp out");
        // The counterweight drops too, and the ropes run with it over the sheave.
        lift.Frames(120);
        float fell = ropeEnd - lift.Find("/Rope end 1").Transform.Position.Y;
        Assert.True(fell > 2.5f, $"the counterweight's rope end fell {fell}");
        Assert.InRange(lift.Find("/Counterweight").Transform.Position.Y, 0f, 1.5f);
    }

    [Fact]
    public void A_counterweight_dropping_into_its_pit_sets_the_alarm_off_on_its_own_sensor()
    {
        using var lift = new Lift();
        lift.Find("/Building/Car pit sensor").SetActive(false); // the car drops too: hear only the counterweight's side
        var weight = lift.Find("/Counterweight");
        foreach (var shackle in weight.GetAllInChildren<Disassemble>().Where(p => p.Name.StartsWith("Shackle", StringComparison.Ordinal)).OrderByDescending(p => p.Name.Contains("pin")).ToList())
            shackle.TakeOff();
        lift.Frames(2);
        Assert.True(lift.Elevator.CounterweightFreeFall);
        // Checked right after the release, so the alarm awaited next comes from the drop's end and
        // not from its start.
        Assert.False(lift.AlarmRings);
        Assert.True(lift.RunUntil(() => lift.AlarmRings, 300), $"the counterweight hangs at {weight.Transform.Position.Y}");
        Assert.True(weight.Transform.Position.Y < 1.0f, $"the alarm went off with the counterweight at {weight.Transform.Position.Y}");
    }

    /// <summary>The level, live, with the player's camera, taps and keys.</summary>
    private sealed class Lift : IDisposable
    {
        /// <summary>
        /// Run is set by its initialiser before this body starts. The content goes in before the
        /// scene is asked for, and both waits run frames up to a limit, so a load that never ends
        /// fails the test instead of hanging it. The lookups come last because they need the loaded
        /// scene.
        /// </summary>
        public Lift()
        {
            GameContent.Install(Run.Runtime, ContentFolder());
            var load = Run.Runtime.Scenes.LoadAsync("elevator");
            for (int i = 0; i < 600 && !load.IsDone; i++) Run.Frames(1);
            Assert.True(load.IsDone, "the level loads");
            // Taps land on the level only once the loading screen over it has gone.
            for (int i = 0; i < 600 && Run.Runtime.Scenes.Find("/Loading") != null; i++) Run.Frames(1);
            Run.Frames(2);
            Elevator = Find("/Elevator").Get<Elevator>()!;
            Door = Find("/Car/Car door").Get<ElevatorDoor>()!;
            Camera = EngineCamera.Main!;
        }

        public TestRun Run { get; } = new();

        public Elevator Elevator { get; }

        public ElevatorDoor Door { get; }

        public EngineCamera Camera { get; }

        /// <summary>
        /// Throws on a missing path, so the failure names the path instead of surfacing later as a
        /// null.
        /// </summary>
        public SceneObject Find(string path) => Run.Runtime.Scenes.Find(path) ?? throw new InvalidOperationException("no " + path);

        public int CountedParts => Run.Runtime.Scenes.AllRoots().Sum(o => o.GetAllInChildren<Disassemble>().Count(p => !p.isOptional && !p.doNotCount));

        public ButtonSwitch Button(string path) => Find(path).Get<ButtonSwitch>()!;

        public AudioSource Bell => Find("/Landing 1/Alarm bell").Get<AudioSource>()!;

        public SceneObject AlarmLamp => Find("/Landing 1/Alarm lamp").Transform.FindChild("Lit")!.Object;

        /// <summary>The landing's alarm bell rings and its lamp is lit and glares.</summary>
        public bool AlarmRings => Bell.IsPlaying && AlarmLamp.ActiveSelf && AlarmLamp.GetInChildren<Zantrel.Engine.Graphics.LensFlare>() is { IsActiveAndEnabled: true };

        public void Frames(int n) => Run.Frames(n);

        /// <summary>
        /// Tests the condition before each frame and once more after the last, so a state already
        /// reached costs no frames and one reached on the final frame still counts. At the limit it
        /// returns false, and the caller's message reports where things stuck.
        /// </summary>
        public bool RunUntil(Func<bool> done, int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                if (done()) return true;
                Run.Frames(1);
            }
            return done();
        }

        /// <summary>Stands the camera at <paramref name="from"/> looking at the object, and taps it with the mouse.</summary>
        public void Tap(SceneObject target, Vector3 from)
        {
            var t = Camera.Transform;
            Vector3 aim = target.Transform.Position;
            t.Position = from;
            t.LookAt(aim);
            // The orbit's pivot moves too, so that it and the camera agree on the point looked at.
            if (Camera.Object.Get<MouseOrbit>()?.GetCameraTarget() is { } pivot) pivot.Position = aim;
            Run.Frames(3);
            Click(Screen(aim));
            // A tap takes 37 frames in all (3 + 2 + 2 + 30), during which the car and doors may
            // already be moving.
            Run.Frames(30);
        }

        /// <summary>Clicks the on-screen button of this name.</summary>
        public void Click(string name)
        {
            var button = Run.Runtime.Scenes.AllRoots().SelectMany(r => r.GetAllInChildren<Button>()).First(b => b.Name == name);
            // The rectangle's centre is used as it is, while a world point first has its Y turned
            // over in Screen.
            Click(button.Get<RectTransform>()!.ScreenRect.Center);
            Run.Frames(2);
        }

        public void Hold(Key key, int frames) =>
            new InputScript().Now(InputEvent.Key(key, true)).Wait(frames).Now(InputEvent.Key(key, false)).Wait(1).Play(Run.Runtime);

        private void Click(Vector2 at)
        {
            // The pointer moves before the press, and the release follows two frames later, so the
            // game sees the button held and not pressed and released within one frame.
            Run.Runtime.Input.Enqueue([InputEvent.MouseMoved(at), InputEvent.MouseButton(MouseButton.Left, true, at)]);
            Run.Frames(2);
            Run.Runtime.Input.Enqueue([InputEvent.MouseButton(MouseButton.Left, false, at)]);
            Run.Frames(2);
        }

        private Vector2 Screen(Vector3 world)
        {
            var p = Camera.WorldToScreenPoint(world);
            // The camera measures Y from the bottom and the mouse from the top: in a window 720
            // high, a point at 100 becomes 620.
            return new Vector2(p.X, Run.Runtime.Input.Screen.Height - p.Y);
        }

        public void Dispose() => Run.Dispose();

        private static string ContentFolder() => Checkout.Content();
    }
}
