using System.Numerics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Core.Links;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Tests.Parts;

namespace Zantrel.Game.Tests.Mechanics;

public sealed class CrashTests
{
    private sealed record Rig(LinkedCrash Sensor, SceneObject Car, Disassemble Hood, Disassemble Door, SceneObject Wall, SceneObject Airbag,
        List<string> Heard, Notes HoodNotes, Notes DoorNotes);

    /// <summary>A car moved without a body, with a bumper sensor, two parts it loses, an airbag to switch on and a thin wall ahead.</summary>
    private static Rig Car(TestRun run, Action<LinkedCrash, SceneObject> setUp)
    {
        var heard = new List<string>();
        var car = new SceneObject("Car");
        var bumper = SceneObject.Create("Bumper", car.Transform);
        bumper.Add<BoxCollider>().size = Vector3.One;
        var hood = PartScene.Part("Hood", car.Transform, new Vector3(0, 1, 0));
        var door = PartScene.Part("Door", car.Transform, new Vector3(0, 0, 1));
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(3, 0, 0);
        wall.Add<BoxCollider>().size = new Vector3(0.1f, 2, 0.4f);
        var airbag = SceneObject.Create("Airbag", car.Transform);
        airbag.SetActive(false);
        var listener = new SceneObject("Dashboard");
        Notes.On(listener, heard);

        var sensor = bumper.Add<LinkedCrash>();
        sensor.minCrashVelocity = 5f;
        sensor.disassembleThese = [hood.Object, door.Object];
        sensor.enableThese = [airbag];
        sensor.listeners = [listener];
        sensor.crashSound = Mechanics.Clip("crunch");
        setUp(sensor, wall);
        run.Frames(1, 0.02);
        return new Rig(sensor, car, hood, door, wall, airbag, heard, Notes.On(hood.Object, heard), Notes.On(door.Object, heard));
    }

    /// <summary>Drives the car along +x at 10 a second until the listeners hear of a crash, or it has passed the wall.</summary>
    private static int DriveUntilCrash(TestRun run, Rig rig)
    {
        for (int frame = 0; frame < 30; frame++)
        {
            rig.Car.Transform.Position += new Vector3(0.2f, 0, 0);
            run.Frames(1, 0.02);
            if (rig.Heard.Any(h => h.StartsWith("crash", StringComparison.Ordinal))) return frame;
        }
        return -1;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_car_striking_the_wall_at_speed_blasts_its_listed_parts_off_in_order_then_tells_its_listeners_and_fires_the_airbag(bool everything)
    {
        using var run = new TestRun();
        var rig = Car(run, (s, wall) =>
        {
            s.onCollisionWithEverything = everything;
            if (!everything) s.onCollisionWith = [null, s.Object, wall];
        });
        Assert.True(DriveUntilCrash(run, rig) >= 0, "the crash was noticed");
        Assert.Equal(["explode Hood active True", "explode Door active True", "crash Wall"], rig.Heard);
        Assert.True(rig.Hood.GetDisassembled() && rig.Door.GetDisassembled());
        Assert.All(rig.HoodNotes.bombs.Concat(rig.DoorNotes.bombs), b => Assert.False(b.usedBomb));
        Assert.False(rig.Hood.isExploded, "a crash is no bomb use");
        Assert.True(rig.Airbag.ActiveSelf);
        Assert.Equal(1, Mechanics.Count(run, "Crash sound"));
        Assert.Equal(0, Mechanics.Count(run, LinkedCrash.DummyName));

        // Ramming on with nothing left to lose only fires the airbag again.
        rig.Airbag.SetActive(false);
        rig.Sensor.velocity = new Vector3(20, 0, 0);
        rig.Sensor.OnCollisionEnter(new Collision(rig.Wall.Get<BoxCollider>()!, null, [], Vector3.Zero, Vector3.Zero));
        Assert.Equal(3, rig.Heard.Count);
        Assert.True(rig.Airbag.ActiveSelf);
    }

    [Fact]
    public void A_car_slower_than_the_crash_speed_passes_through_without_a_crash()
    {
        using var run = new TestRun();
        var rig = Car(run, (s, _) =>
        {
            s.onCollisionWithEverything = true;
            s.minCrashVelocity = 50f;
        });
        Assert.Equal(-1, DriveUntilCrash(run, rig));
        Assert.Empty(rig.Heard);
        Assert.False(rig.Airbag.ActiveSelf);
    }

    /// <summary>Moves its object at a steady speed each physics step, as a vehicle without a body moves.</summary>
    private sealed class Mover : Component
    {
        public Vector3 speed, acceleration;

        /// <summary>When set, the steps at which its speed estimate was seen to change.</summary>
        public LinkedCrash? watched;
        public readonly List<int> changedAt = [];
        private int steps;
        private Vector3 seen;

        protected override void FixedStep()
        {
            if (watched != null && watched.velocity != seen) changedAt.Add(steps);
            seen = watched?.velocity ?? default;
            speed += acceleration * Time.FixedDelta;
            Transform.Position += speed * Time.FixedDelta;
            steps++;
        }
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(120)]
    public void The_sensor_checks_once_in_four_physics_steps_and_its_speed_estimate_is_the_speed_at_any_frame_rate(int fps)
    {
        using var run = new TestRun();
        var rig = Car(run, (_, _) => { });
        var mover = rig.Car.Add<Mover>();
        mover.speed = new Vector3(2f, 0, 0);
        run.Frames(fps, 1.0 / fps);
        Assert.Equal(2f, rig.Sensor.velocity.X, 3);

        // Speeding up, every check gives a new estimate: they come four steps apart however the steps fall into frames.
        mover.acceleration = new Vector3(1f, 0, 0);
        mover.watched = rig.Sensor;
        run.Frames(fps, 1.0 / fps);
        var checkedAt = mover.changedAt.Skip(1).ToList();
        Assert.True(checkedAt.Count >= 10, $"{checkedAt.Count} checks");
        Assert.All(checkedAt.Zip(checkedAt.Skip(1)), p => Assert.Equal(LinkedCrash.CheckSteps, p.Second - p.First));
    }

    [Fact]
    public void Triggers_the_cars_own_colliders_and_its_listed_parts_never_count_as_crash_partners()
    {
        using var run = new TestRun();
        var rig = Car(run, (s, _) => s.onCollisionWithEverything = true);
        var sign = new SceneObject("Sign");
        sign.Transform.Position = new Vector3(0, 0, 20);
        var zone = sign.Add<BoxCollider>();
        zone.isTrigger = true;
        var tyre = SceneObject.Create("Tyre", rig.Car.Transform).Add<BoxCollider>();
        rig.Sensor.velocity = new Vector3(20, 0, 0);

        foreach (var c in new Collider[] { zone, tyre, rig.Hood.Object.Get<BoxCollider>()! })
            rig.Sensor.OnTriggerEnter(c);
        Assert.Empty(rig.Heard);
        Assert.False(rig.Airbag.ActiveSelf);

        zone.isTrigger = false;
        rig.Sensor.OnTriggerEnter(zone);
        Assert.Equal("crash Sign", rig.Heard[^1]);
    }
}
