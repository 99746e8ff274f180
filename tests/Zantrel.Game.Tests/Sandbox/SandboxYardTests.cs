using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Hub;
using Zantrel.Game.Core.Links;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Switches;
using Zantrel.Game.Interface.Camera;
using Zantrel.Game.Interface.Screens;
using Zantrel.Game.Machines.Motors;

using Zantrel.Game.Tests.Levels;

namespace Zantrel.Game.Tests.Sandbox;

/// <summary>The working things on the sandbox's meadow, switched on by taps as a player does.</summary>
public sealed class SandboxYardTests
{
    private sealed class Yard : IDisposable
    {
        public Yard()
        {
            GameContent.Install(Run.Runtime, Checkout.Content());
            var load = Run.Runtime.Scenes.LoadAsync("sandbox");
            for (int i = 0; i < 400 && !load.IsDone; i++) Run.Frames(1);
            Assert.True(load.IsDone);
            // Taps land on the level only once the loading screen over it has gone.
            for (int i = 0; i < 600 && Run.Runtime.Scenes.Find("/Loading") != null; i++) Run.Frames(1);
            Run.Frames(2);
            Camera = Camera.Main!;
        }

        public TestRun Run { get; } = new();

        public Camera Camera { get; }

        public SceneObject Find(string path) =>
            Run.Runtime.Scenes.Find(path, includeInactive: true) ?? throw new InvalidOperationException($"No {path} in the sandbox.");

        public void Frames(int n) => Run.Frames(n);

        /// <summary>Stands the camera at an offset from the object, looking at it, and taps it with the mouse.</summary>
        public void Tap(SceneObject target, Vector3 offset)
        {
            var t = Camera.Transform;
            Vector3 aim = target.Transform.Position;
            t.Position = aim + offset;
            t.LookAt(aim);
            if (Camera.Object.Get<MouseOrbit>()?.GetCameraTarget() is { } pivot) pivot.Position = aim;
            Run.Frames(3);
            Pointer.Click(Run, Pointer.OnScreen(Run, Camera, aim));
            Run.Frames(2);
        }

        public void Dispose() => Run.Dispose();
    }

    [Fact]
    public void The_sandbox_has_nothing_to_finish_and_never_shows_the_completion_panel()
    {
        using var yard = new Yard();
        var hud = yard.Find("/Level/HUD").Get<LevelUI>()!;
        Assert.Equal(0, GameManager.Instance.GetParts());
        yard.Frames(400);
        Assert.False(hud.completePanel!.ActiveSelf);
    }

    [Fact]
    public void The_bucket_stood_under_the_tap_fills_while_the_water_runs_and_splashes_out_when_knocked_over()
    {
        using var yard = new Yard();
        var bucket = yard.Find("/Garden tap/Bucket");
        var liquid = bucket.Get<Liquid>()!;
        var water = liquid.liquid!;
        var stream = yard.Find("/Garden tap/Stream").Get<ParticleEmitter>()!;
        // The bucket was put on its stand under the spout when the level started.
        var stand = yard.Find("/Garden tap/Bucket stand").Transform;
        Assert.True(Vector3.Distance(stand.Position, bucket.Transform.Position) < 1e-4f, $"bucket at {bucket.Transform.Position}, stand at {stand.Position}");
        Assert.True(Quaternion.Dot(stand.Rotation, bucket.Transform.Rotation) > 0.9999f);
        Assert.False(water.Get<MeshRenderer>()!.Enabled);
        Assert.False(stream.emitting);

        var lever = yard.Find("/Garden tap/Lever");
        yard.Tap(lever, new Vector3(-0.4f, 0.5f, -1.2f));
        Assert.True(lever.Get<ButtonSwitch>()!.isOn, "the lever turned over");
        Assert.True(stream.emitting, "the water runs");
        yard.Frames(30);
        Assert.True(liquid.volume > 0.05f, $"volume {liquid.volume}");
        Assert.True(water.Get<MeshRenderer>()!.Enabled, "the water shows in the bucket");
        yard.Frames(180);
        // Full to the brim it stops rising.
        Assert.InRange(liquid.volume, liquid.maxVolume, liquid.maxVolume + 2 * liquid.scaleRate);
        float full = water.Transform.LocalScale.Y;
        Assert.True(full > 0.3f, $"water height scale {full}");

        // Shut, the tap stops the water and the bucket keeps what it holds.
        yard.Tap(lever, new Vector3(-0.4f, 0.5f, -1.2f));
        Assert.False(stream.emitting);
        Assert.Equal(full, water.Transform.LocalScale.Y);

        // Knocked off its stand and over onto its side past level, it spills at once.
        bucket.Get<Disassemble>()!.TakeOff();
        yard.Frames(1);
        bucket.Transform.Rotation = Quaternion.AngleAxis(120f, Vector3.UnitZ);
        bucket.Transform.Position += Vector3.UnitY * 0.3f;
        yard.Frames(3);
        Assert.Equal(0f, liquid.volume);
        Assert.False(water.Get<MeshRenderer>()!.Enabled);
        Assert.Equal(liquid.oriLiquidScale, water.Transform.LocalScale);
        var splashes = yard.Run.Runtime.Scenes.AllRoots().SelectMany(r => r.GetAllInChildren<ParticleEmitter>())
            .Where(e => e.Name == "Splash" && e.Object.ActiveInHierarchy).ToList();
        var splash = Assert.Single(splashes);
        Assert.True(splash.emitting);
        Assert.NotNull(yard.Run.Runtime.Scenes.Find("/Splash sound"));
        yard.Frames(30);
        Assert.False(splash.emitting, "the splash is a short burst");
        yard.Frames(60);
        Assert.False(splash.Alive, "and it clears itself away once its drops have fallen");
    }

    [Fact]
    public void The_turntable_takes_a_loose_brick_in_carries_it_round_and_drops_all_it_holds_when_the_plate_is_turned_over()
    {
        using var yard = new Yard();
        var plate = yard.Find("/Turntable/Plate");
        var load = yard.Find("/Turntable/Plate/Load").Transform;
        // The pot set out on the plate comes loose at the start and settles into the load space.
        for (int i = 0; i < 120 && yard.Run.Runtime.Scenes.Find("/Turntable/Plate/Load/Pot") == null; i++) yard.Frames(1);
        var pot = yard.Find("/Turntable/Plate/Load/Pot");
        Assert.True(pot.Get<Disassemble>()!.GetDisassembled());
        var motor = yard.Find("/Turntable/Spindle").Get<Motor>()!;

        // A loose brick dropped onto the still plate is taken in.
        var brick = Copying.Instantiate(yard.Find("/Spawnables/Brick"));
        brick.Transform.Position = load.Position + new Vector3(-0.2f, 0.35f, -0.1f);
        brick.SetActive(true);
        yard.Frames(1);
        brick.Get<Disassemble>()!.TakeOff();
        for (int i = 0; i < 120 && brick.Transform.Parent != load; i++) yard.Frames(1);
        Assert.Same(load, brick.Transform.Parent);
        yard.Frames(30);

        yard.Tap(yard.Find("/Turntable/Switch"), new Vector3(0.3f, 0.4f, -1.2f));
        Assert.True(motor.on, "the switch starts the motor");
        Vector3 centre = plate.Transform.Position;
        static float Bearing(Vector3 p, Vector3 c) => MathF.Atan2(p.Z - c.Z, p.X - c.X) * 180f / MathF.PI;
        float brickFrom = Bearing(brick.Transform.Position, centre), potFrom = Bearing(pot.Transform.Position, centre);
        yard.Frames(180);
        float spun = Quaternion.Dot(yard.Find("/Turntable/Spindle").Transform.Rotation, plate.Transform.Rotation);
        Assert.True(MathF.Abs(spun) > 0.9999f, "the plate turns with the spindle");
        float brickTurn = Turn(brickFrom, Bearing(brick.Transform.Position, centre));
        float potTurn = Turn(potFrom, Bearing(pot.Transform.Position, centre));
        Assert.True(MathF.Abs(brickTurn) > 30f, $"the brick went round {brickTurn} degrees");
        Assert.True(MathF.Abs(potTurn - brickTurn) < 8f, $"the pot went {potTurn}, the brick {brickTurn}");
        Assert.True(MathF.Abs(brick.Transform.Position.Y - load.Position.Y) < 0.03f, $"the brick rides on the plate: {brick.Transform.Position.Y}, plate top {load.Position.Y}");

        // The switch stops it and starts it again as often as it is rocked.
        var rocker = yard.Find("/Turntable/Switch");
        yard.Tap(rocker, new Vector3(0.3f, 0.4f, -1.2f));
        Assert.False(motor.on);
        yard.Frames(40); // a pause, or the second tap is a double tap
        yard.Tap(rocker, new Vector3(0.3f, 0.4f, -1.2f));
        Assert.True(motor.on);

        // Knocked off the spindle and turned over, the plate lets go of everything on it.
        plate.Get<Disassemble>()!.TakeOff();
        yard.Frames(30);
        Assert.Null(plate.Transform.Parent); // a loose plate is never taken into its own load space
        Assert.Same(load, brick.Transform.Parent);
        plate.Transform.Rotation = Quaternion.AngleAxis(170f, Vector3.UnitX);
        yard.Frames(2);
        Assert.Null(brick.Transform.Parent);
        Assert.Null(pot.Transform.Parent);
        Assert.Equal(0, load.ChildCount);
        Assert.True(pot.Get<Engine.Physics.Rigidbody>() is { isKinematic: false }, "the pot falls off");
        // The spindle turns on without it.
        Vector3 plateAt = plate.Transform.Position;
        yard.Frames(10);
        Assert.True(Vector3.Distance(plateAt, plate.Transform.Position) > 0.01f || plate.Transform.Position.Y < centre.Y, "the plate falls free");
        Assert.True(Quaternion.Dot(yard.Find("/Turntable/Spindle").Transform.Rotation, plate.Transform.Rotation) < 0.5f);
    }

    private static float Turn(float from, float to)
    {
        float d = to - from;
        while (d > 180f) d -= 360f;
        while (d < -180f) d += 360f;
        return d;
    }

    [Fact]
    public void The_lift_table_rides_up_on_its_ram_with_the_crate_and_comes_back_down()
    {
        using var yard = new Yard();
        var ram = yard.Find("/Lift table/Ram").Transform;
        var table = yard.Find("/Lift table/Table").Transform;
        var crate = yard.Find("/Lift table/Crate").Transform;
        var button = yard.Find("/Lift table/Button");
        float tableFrom = table.Position.Y, onTable = crate.Position.Y - table.Position.Y;
        Vector3 crateFrom = crate.Position;

        yard.Tap(button, new Vector3(0.2f, 0.3f, -1.2f));
        Assert.True(button.Get<ButtonSwitch>()!.isOn);
        yard.Frames(90);
        // Half way: the ram has stretched, the table sits on its head and the crate on the table.
        Assert.InRange(ram.LocalScale.Y, 1.3f, 2.9f);
        Assert.Equal(ram.Position.Y + 0.3f * ram.LossyScale.Y, table.Position.Y, 0.002f);
        Assert.Equal(Vector3.One.X, table.LossyScale.Y, 0.001f); // the table is not stretched with the ram
        Assert.Equal(onTable, crate.Position.Y - table.Position.Y, 0.01f);
        yard.Frames(120);
        Assert.Equal(1f + 0.7f * 3f, ram.LocalScale.Y, 0.05f);
        Assert.Equal(tableFrom + 0.3f * 0.7f * 3f, table.Position.Y, 0.02f);
        Assert.Equal(onTable, crate.Position.Y - table.Position.Y, 0.01f);
        Assert.Equal(crateFrom.X, crate.Position.X, 0.01f);

        yard.Tap(button, new Vector3(0.2f, 0.3f, -1.2f));
        yard.Frames(220);
        Assert.Equal(1f, ram.LocalScale.Y, 0.05f);
        Assert.Equal(tableFrom, table.Position.Y, 0.02f);
        Assert.Equal(crateFrom.Y, crate.Position.Y, 0.02f);

        // Pressed twice, the button is still in its place: taps work it, only a full pull takes it out.
        Assert.NotEqual(DisassembleState.Disassembled, button.Get<Disassemble>()!.disassembleState);
        Assert.Same(yard.Find("/Lift table").Transform, button.Transform.Parent);

        // Knocked loose, the crate lies on the table as a body of its own and still rides up with it.
        crate.Object.Get<Disassemble>()!.TakeOff();
        yard.Frames(60);
        Assert.NotNull(crate.Object.Get<Engine.Physics.Rigidbody>());
        float loose = crate.Position.Y - table.Position.Y;
        yard.Tap(button, new Vector3(0.2f, 0.3f, -1.2f));
        Assert.True(button.Get<ButtonSwitch>()!.isOn);
        yard.Frames(200);
        Assert.Equal(tableFrom + 0.3f * 0.7f * 3f, table.Position.Y, 0.02f);
        Assert.Equal(loose, crate.Position.Y - table.Position.Y, 0.03f);
    }

    [Fact]
    public void The_wheel_turns_with_its_gondolas_hanging_upright_and_one_knocked_off_tumbles_free()
    {
        using var yard = new Yard();
        var wheel = yard.Find("/Ferris wheel/Wheel");
        var gondolas = wheel.Transform.Children.Select(c => c.Object).Where(o => o.Name.StartsWith("Gondola", StringComparison.Ordinal)).ToList();
        Assert.Equal(6, gondolas.Count);
        var starts = gondolas.Select(g => g.Transform.Position).ToList();

        yard.Tap(yard.Find("/Ferris wheel/Start lever"), new Vector3(-0.5f, 0.6f, -1.4f));
        Assert.True(wheel.Get<Motor>()!.on, "the lever starts the wheel");
        yard.Frames(300);
        for (int i = 0; i < gondolas.Count; i++)
        {
            var g = gondolas[i].Transform;
            Assert.True(Vector3.Distance(starts[i], g.Position) > 0.5f, $"{gondolas[i].Name} went round from {starts[i]} to {g.Position}");
            Assert.True(Vector3.Dot(g.Up, Vector3.UnitY) > 0.9999f, $"{gondolas[i].Name} hangs at {g.Up}");
        }

        // Knocked off its pin, a gondola falls and turns as it lands: nothing holds it upright now.
        var loose = gondolas[0];
        loose.Get<Disassemble>()!.TakeOff();
        Assert.False(loose.Get<Uprighter>()!.canOn);
        Assert.Null(loose.Transform.Parent);
        loose.Get<Engine.Physics.Rigidbody>()!.AngularVelocity = new Vector3(4f, 0f, 3f);
        yard.Frames(20);
        Assert.True(Vector3.Dot(loose.Transform.Up, Vector3.UnitY) < 0.99f, $"up {loose.Transform.Up}");
        Assert.True(Vector3.Dot(gondolas[1].Transform.Up, Vector3.UnitY) > 0.9999f);
    }
}
