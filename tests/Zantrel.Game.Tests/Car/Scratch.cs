/*
 * Loads the real car scene, holds the up arrow through scripted input and writes the car's state
 * to the test output for reading by eye. Show prints one line of body, wheel and engine values,
 * and Low lists the colliders close to the ground. Both read the car found after loading, so the
 * scene must be loaded first.
 */
using System.Numerics;
using Zantrel.Engine.Input;
using Zantrel.Engine.Tests;
using Zantrel.Game.Core;
using DrivenCar = Zantrel.Game.Machines.Vehicles.Car;
using Zantrel.Engine.Physics.Wheels;

namespace Zantrel.Game.Tests.Car;

public sealed class Scratch(Xunit.Abstractions.ITestOutputHelper o)
{
    [Fact]
    public void Probe()
    {
        using var run = new TestRun();
        GameContent.Install(run.Runtime, "/work/wt/car/content");
        var load = run.Runtime.Scenes.LoadAsync("car");
        // Loading advances with the frames, so they are pumped until it is done, with 600 as the
        // cap.
        for (int i = 0; i < 600 && !load.IsDone; i++) run.Frames(1);
        run.Frames(2);
        var car = run.Runtime.Scenes.Find("/Car")!.Get<DrivenCar>()!;
        var wc = run.Runtime.Scenes.Find("/Car/Corner FR/Wheel collider")!.Get<WheelCollider>()!;
        void Show(string s) {
            // The body can still be null at the first print, so the values taken from it have null
            // fallbacks.
            var b = car.Rigidbody;
            wc.GetGroundHit(out var h);
            string ws = string.Join(" | ", car.wheels.Select(w => $"{w.wheelCollider!.isGrounded} {w.wheelCollider.Extension:F3} {w.wheelCollider.rpm:F0}")); o.WriteLine($"{s} com {(b == null ? default : car.Transform.InverseTransformPoint(b.WorldCenterOfMass))} wheels {ws} hit {h.collider?.Object.Path} rb {h.collider?.AttachedBody?.Object.Path} pos {car.Transform.Position} up {car.Transform.Up} fwd {car.Transform.TransformDirection(Vector3.UnitZ)} v {b?.Velocity} rpm {car.engineRpm} gear {car.currentGear} steer {car.tempSteer} acc {car.acceleration} wrpm {wc.rpm} ext {wc.Extension} grounded {wc.isGrounded} load {h.force} mt {wc.motorTorque} sm {wc.SprungMass} mass {b?.mass}");
        }
        Show("start");
        void Low() { foreach (var c in car.Object.GetAllInChildren<Zantrel.Engine.Physics.Collider>()) if (c.IsActiveAndEnabled && !c.isTrigger && c.Bounds.Min.Y < 0.12f) o.WriteLine($"low {c.Object.Path} {c.GetType().Name} {c.Bounds.Min.Y:F3} body {c.AttachedBody?.Object.Path}"); }
        var script = new InputScript();
        script.Now(InputEvent.Key(Key.UpArrow, true));
        for (int i = 0; i < 8; i++) { script.Wait(30); }
        script.Now(InputEvent.Key(Key.UpArrow, false));
        // Feed gets the frame number before that frame runs, and its result ends the loop. State
        // is printed every 30 frames, half a second at 1/60, and Low runs once at frame 60.
        for (int f = 0; script.Feed(run.Runtime.Input, f); f++) { run.Runtime.Frame(1.0/60); if (f % 30 == 0) Show($"f{f}"); if (f == 60) Low(); }
    }
}
