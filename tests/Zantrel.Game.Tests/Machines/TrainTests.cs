/*
 * Exercises a locomotive's throttle and motion on a root object with one driving and one carrying
 * wheel. Build wires on-screen buttons to keys and to the train, and gives it two recorders as
 * throttle levers, which keep each rotation they are sent. Input reaches the train either through
 * Hold, which plays key events into the runtime, or by calling the lever handlers directly. Build
 * runs no frame, so each test opens a TestRun, builds, and in most cases runs some frames before
 * it reads state.
 */
using System.Numerics;
using Zantrel.Engine.Input;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Engine.UI;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Interface.Screens;
using Zantrel.Game.Machines.Vehicles;
using Zantrel.Game.Tests.Parts;

namespace Zantrel.Game.Tests.Machines;

/// <summary>The locomotive's throttle, run and stop on a small two-wheeled fixture, its buttons held through the input queue.</summary>
public sealed class TrainTests
{
    private sealed record Rig(Train Train, Recorder Front, Recorder Rear, Train.CarWheel Drive, Train.CarWheel Idler);

    private static Rig Build()
    {
        var root = new SceneObject("Locomotive");
        // The hub sits at a height equal to the radius, so the wheel just touches y = 0.
        Train.CarWheel Wheel(string name, float z, bool drive) => new()
        {
            wheel = PartScene.Part(name, root.Transform, new Vector3(0, 0.5f, z)),
            radius = 0.5f,
            isDriveWheel = drive,
        };
        var drive = Wheel("Driving wheel", 1f, true);
        var idler = Wheel("Carrying wheel", -1f, false);
        var front = PartScene.Listener("Front throttle");
        var rear = PartScene.Listener("Rear throttle");
        var train = root.Add<Train>();
        train.wheels = [drive, idler];
        train.topSpeed = 20f;
        train.forwardDirection = Vector3.UnitZ;
        train.carUpAxis = Vector3.UnitY;
        train.accelerationMultiplier = 0.1f;
        train.frontThrottleObj = front.Object;
        train.rearThrottleObj = rear.Object;

        var canvas = new SceneObject("ControlUI");
        canvas.Add<Canvas>().renderMode = CanvasRenderMode.ScreenOverlay;
        // Each key press travels from the key to its ControlUI and on to the train, the control's
        // only listener.
        foreach (var (button, key) in new[] { ("ForwardArrow", Key.UpArrow), ("BackArrow", Key.DownArrow) })
        {
            var control = SceneObject.Create(button, canvas.Transform).Add<ControlUI>();
            control.buttonName = button;
            control.buttonKeyCode = key;
            control.listeners = [root];
        }
        return new Rig(train, front, rear, drive, idler);
    }

    /// <summary>
    /// Seconds become a whole number of frames, so 0.5 s is 15 frames at 30 a second and 60 at 120.
    /// The extra frame at the end lets the release be handled before the caller reads the throttle.
    /// </summary>
    private static void Hold(TestRun run, Key key, float seconds, int fps) =>
        new InputScript().Now(InputEvent.Key(key, true)).Wait((int)MathF.Round(seconds * fps)).Now(InputEvent.Key(key, false)).Wait(1).Play(run.Runtime, 1.0 / fps);

    [Fact]
    public void Holding_forward_opens_the_throttle_alike_at_30_60_and_120_frames_a_second_and_the_levers_follow_mirrored()
    {
        var opened = new List<float>();
        foreach (int fps in new[] { 30, 60, 120 })
        {
            using var run = new TestRun();
            var rig = Build();
            run.Frames(1);
            Hold(run, Key.UpArrow, 2f, fps);
            opened.Add(rig.Train.frontThrottle);
            Assert.Equal(rig.Train.frontThrottle, rig.Front.rotations[^1]);
            // The two levers face opposite ways, so the rear one takes the throttle with its sign
            // turned.
            Assert.Equal(-rig.Train.frontThrottle, rig.Rear.rotations[^1]);
        }
        // Five degrees a sixtieth of a second for each second held would pass 90 well inside two seconds: the step that reaches it is refused.
        Assert.All(opened, t => Assert.InRange(t, 80f, 90f - 1e-3f));
        // Held for half a second, below the limit, the three rates agree.
        var half = new List<float>();
        foreach (int fps in new[] { 30, 60, 120 })
        {
            using var run = new TestRun();
            var rig = Build();
            run.Frames(1);
            Hold(run, Key.UpArrow, 0.5f, fps);
            half.Add(rig.Train.frontThrottle);
        }
        // Three throttles stuck at zero would agree perfectly, so the middle one, at 60 frames a
        // second, must first have moved. The others may then differ from it by less than 12
        // percent.
        Assert.InRange(half[1], 10f, 60f);
        Assert.All(half, t => Assert.True(MathF.Abs(t - half[1]) < 0.12f * half[1], $"{string.Join(", ", half)} at 30, 60 and 120"));
    }

    [Fact]
    public void The_rear_lever_dragged_sets_the_throttle_mirrored_the_front_one_follows_and_the_next_step_moves_both_from_there()
    {
        using var run = new TestRun();
        var rig = Build();
        run.Frames(1);
        rig.Train.OnRearThrottleRotation(30f);
        Assert.Equal(-30f, rig.Train.frontThrottle);
        Assert.Equal([-30f], rig.Front.rotations);
        // The lever being dragged gets no rotation sent back; only the other one is moved to
        // match.
        Assert.Empty(rig.Rear.rotations);
        run.Frames(1);
        rig.Train.HandleThrottle(0.1f);
        // The throttle stood at -30, so adding 30 leaves the size of this step alone. Both levers
        // must move by it from where the drag left them, not from zero.
        float step = rig.Train.frontThrottle + 30f;
        Assert.True(step > 0f);
        Assert.Equal(-30f + step, rig.Front.rotations[^1], 4);
        Assert.Equal(30f - step, rig.Rear.rotations[^1], 4);
        rig.Train.OnFrontThrottleRotation(12f);
        Assert.Equal(12f, rig.Train.frontThrottle);
        Assert.Equal(-12f, rig.Rear.rotations[^1]);
    }

    [Fact]
    public void With_the_throttle_held_open_it_runs_up_towards_where_drag_balances_it_and_the_wheels_turn_with_the_distance()
    {
        using var run = new TestRun();
        var rig = Build();
        var t = rig.Train;
        t.frontThrottle = 20f;
        float h = RunClock.FixedDelta;
        var wheelStart = rig.Drive.wheel!.Transform.LocalRotation;
        // 600 steps of 0.02 s make 12 s of running.
        run.Runtime.Run(600, h);
        // Per step the velocity tends to acceleration x h / drag: 0.1 x 20 x 0.02 / 0.01 = 4, or 200 units a second, past the top speed.
        Assert.True(t.relativeVelocity.Z / h < t.topSpeed);
        Assert.True(t.relativeVelocity.Z / h > 0.9f * t.topSpeed, $"{t.relativeVelocity.Z / h} units a second");
        Assert.True(t.Transform.Position.Z > 50f);
        Assert.NotEqual(wheelStart, rig.Drive.wheel.Transform.LocalRotation);

        // The throttle stays open at 20, so it is the zero top speed that must hold the train
        // still.
        t.topSpeed = 0f;
        t.relativeVelocity = Vector3.Zero;
        // Drawn between its last two steps, it is seen where the last one left it a step later.
        run.Runtime.Run(1, h);
        Vector3 at = t.Transform.Position;
        run.Runtime.Run(50, h);
        Assert.Equal(at, t.Transform.Position);
    }

    [Fact]
    public void A_driving_wheel_being_dragged_keeps_it_running_and_one_taken_off_stops_it_for_good()
    {
        using var run = new TestRun();
        var rig = Build();
        var t = rig.Train;
        t.frontThrottle = 20f;
        // Unlike the tank, the train keeps running while its driving wheel is only being dragged;
        // it stops once the wheel is off.
        rig.Drive.wheel!.disassembleState = DisassembleState.InProgress;
        run.Frames(30);
        Assert.True(t.canOn, "a wheel only being dragged is still on");
        Assert.True(t.Transform.Position.Z > 0f);

        rig.Drive.wheel.disassembleState = DisassembleState.Disassembled;
        run.Frames(2);
        Assert.False(t.canOn);
        // Putting the wheel back must not revive the train, and it must not coast on the speed it
        // had either.
        rig.Drive.wheel.disassembleState = DisassembleState.Assembled;
        Vector3 at = t.Transform.Position;
        run.Frames(30);
        Assert.False(t.canOn);
        Assert.Equal(at, t.Transform.Position);
    }

    [Fact]
    public void On_its_side_it_neither_runs_nor_loses_its_speed()
    {
        using var run = new TestRun();
        var rig = Build();
        var t = rig.Train;
        // A roll about Z leaves the forward axis where it was and lays the up axis flat, so the
        // tilt alone can be what stops the train.
        t.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        t.relativeVelocity = new Vector3(0, 0, 0.1f);
        t.frontThrottle = 20f;
        Vector3 at = t.Transform.Position;
        run.Frames(30);
        Assert.False(t.isGrounded);
        Assert.True(t.turtleAchievement);
        Assert.Equal(at, t.Transform.Position);
        // Exactly the starting value: on its side the train gets neither throttle nor drag.
        Assert.Equal(0.1f, t.relativeVelocity.Z);
    }
}
