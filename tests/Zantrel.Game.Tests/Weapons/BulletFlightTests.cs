/*
 * Fires bullets at plates, sheets and blocks built by the Range helpers and checks where they
 * stop, what they pass through and what they do to the things they hit. A test opens a range,
 * places its targets along z, launches a bullet from a point with a velocity, steps frames, then
 * reads the bullet, the part's state or the hole's marks. A bullet is kinematic while it flies and
 * stops being so once it is stopped, which is how the tests tell the two apart. The z given to a
 * plate or sheet is its near face, so a stopped bullet should rest at that value.
 */
using System.Numerics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Proxies;
using Zantrel.Game.Tools.Damage;
using Zantrel.Game.Tools.Holes;

namespace Zantrel.Game.Tests.Weapons;

public sealed class BulletFlightTests
{
    /// <summary>
    /// The cases range from steps far longer than the plate is thick to short ones. At 20 frames a
    /// second and speed 300 a step covers 15 units, jumping past a 0.01 plate at 10. At 60 and 60 a
    /// step is 1 unit, so the tenth ends on the face.
    /// </summary>
    [Theory]
    [InlineData(20, 300f)]
    [InlineData(120, 300f)]
    [InlineData(20, 40f)]
    [InlineData(120, 40f)]
    [InlineData(60, 60f)] // each frame ends exactly on the plate
    public void A_bullet_stops_at_a_thin_plate_whatever_the_frame_rate(int fps, float speed)
    {
        using var run = Range.Open();
        var plate = Range.Plate("Sheet", 10f, 0.01f);
        var bullet = Range.Bullet(Vector3.Zero, new Vector3(0, 0, speed));
        // Runs for at most one simulated second. The slowest bullet, at 40 units a second, needs
        // only a quarter of that to cover the 10 units.
        for (int i = 0; i < fps && plate.disassembleState != DisassembleState.Disassembled; i++) run.Frames(1, 1.0 / fps);

        Assert.Equal(DisassembleState.Disassembled, plate.disassembleState);
        Assert.False(bullet.isKinematic);
        Assert.Equal(10f, bullet.Transform.Position.Z, 3);
    }

    [Fact]
    public void The_nearest_surface_of_a_fine_step_takes_the_hit_whatever_its_layer()
    {
        using var run = Range.Open();
        var near = Range.Plate("Near", 10.05f, 0.02f);
        var far = Range.Plate("Far", 10.2f, 0.02f);
        // The farther plate alone is put on the bullet hole layer, so a search that preferred that
        // layer to distance would strike the wrong one.
        far.Object.Layer = run.Runtime.Layers.Index(BulletHole.LayerName);
        Range.Bullet(new Vector3(0, 0, 9.9f), new Vector3(0, 0, 30f));
        run.Frames(2);
        Assert.Equal(DisassembleState.Disassembled, near.disassembleState);
        Assert.Equal(DisassembleState.Assembled, far.disassembleState);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_bullet_stopped_by_a_bodiless_sheet_pushes_hard_on_the_body_whose_proxy_lies_just_behind(bool linked)
    {
        using var run = Range.Open();
        run.Runtime.Layers.Of(ConcaveRehit.LayerName);
        var sheet = Range.Sheet("Sheet", 10f, 0.02f);
        sheet.Layer = run.Runtime.Layers.Index(BulletHole.LayerName);
        // A heavy slab just behind the sheet.
        var crate = new SceneObject("Crate");
        // The slab spans 10.025 to 10.075 and the sheet ends at 10.02, which leaves a gap of 0.005
        // between them.
        crate.Transform.Position = new Vector3(0, 0, 10.05f);
        crate.Add<BoxCollider>().size = new Vector3(2f, 2f, 0.05f);
        var body = crate.Add<Rigidbody>();
        body.mass = 1000f;
        var proxy = new SceneObject("Proxy") { Layer = run.Runtime.Layers.Index(ConcaveRehit.LayerName) };
        // Registered, the proxy manager lays it over the slab; on its own it stays out of the way.
        proxy.Transform.Position = new Vector3(5f, 0, 10.05f);
        proxy.Add<BoxCollider>().size = new Vector3(2f, 2f, 0.05f);
        // With no parent the proxy stays 5 units to the side, so the second case shows that the
        // sheet by itself passes no push to the slab.
        proxy.Add<ConcaveRehit>().parentObject = linked ? crate : null;
        run.Frames(1);

        Range.Bullet(new Vector3(0, 0, 9.9f), new Vector3(0, 0, 30f));
        run.Frames(2);
        // A bullet of 1 kg at 30 units a second gives 3 units of impulse, 400 times over.
        float expected = linked ? 3f * 400f / 1000f : 0f;
        // Linked, the slab of mass 1000 should reach 1.2 units a second; unlinked, it should stay
        // at rest.
        Assert.Equal(expected, body.Velocity.Z, 0.05f);
    }

    [Fact]
    public void A_bullet_passes_through_thin_sheet_leaving_holes_and_debris_on_both_faces_then_hits_what_lies_behind()
    {
        using var run = Range.Open();
        var sheet = Range.Sheet("Sheet", 5f, 0.05f);
        var holes = Range.Holes(sheet, Range.Mark("Steel hole"), Range.Debris("Sparks"), penetrate: true);
        var wall = Range.Plate("Wall", 8f, 0.2f);
        Range.Bullet(Vector3.Zero, new Vector3(0, 0, 100f), bombPower: 5f);
        run.Frames(1); // the launch frame: the bullet's bomb starts
        run.Frames(10);

        var marks = Range.MarksOn(sheet);
        // One mark belongs to the entry face at 5 and one to the exit face at 5.05, the near face
        // plus the sheet's thickness.
        Assert.Equal(2, marks.Count);
        Assert.Contains(marks, m => MathF.Abs(m.Transform.Position.Z - 5f) < 1e-3f);
        Assert.Contains(marks, m => MathF.Abs(m.Transform.Position.Z - 5.05f) < 1e-3f);
        Assert.Equal(5.05f, holes.PenetrationExit.Z, 3);
        Assert.Equal(DisassembleState.Disassembled, wall.disassembleState);
        Assert.True(Range.LiveDebris(run) >= 2, "entry and exit debris");
    }

    [Fact]
    public void A_block_deeper_than_a_unit_stops_a_penetrating_bullet()
    {
        using var run = Range.Open();
        var block = Range.Sheet("Block", 5f, 2f);
        var holes = Range.Holes(block, Range.Mark("Hole"), penetrate: true);
        var bullet = Range.Bullet(Vector3.Zero, new Vector3(0, 0, 100f));
        run.Frames(10);
        Assert.False(bullet.isKinematic);
        Assert.Equal(5f, bullet.Transform.Position.Z, 3);
        // The block runs from 5 to 7, so no exit is found. A zero PenetrationExit stands for that,
        // and only the entry mark is left.
        Assert.Equal(Vector3.Zero, holes.PenetrationExit);
        Assert.Single(Range.MarksOn(block));
    }

    [Fact]
    public void An_exit_found_for_one_bullet_never_sends_a_later_one_there()
    {
        using var run = Range.Open();
        var sheet = Range.Sheet("Sheet", 5f, 0.05f);
        var holes = Range.Holes(sheet, Range.Mark("Hole"), penetrate: true);
        // The first bullet's bomb power of 5 lies under this limit and the later one's 500 lies
        // over it.
        holes.maxPower = 50f;
        Range.Bullet(Vector3.Zero, new Vector3(0, 0, 100f), bombPower: 5f);
        run.Frames(10);
        Assert.NotEqual(Vector3.Zero, holes.PenetrationExit);

        // Too strong for this hole's band: the hole ignores it, so it must stop at the sheet.
        var strong = Range.Bullet(new Vector3(0.5f, 0, 0), new Vector3(0, 0, 100f), bombPower: 500f);
        run.Frames(1);
        run.Frames(4);
        // The exit left by the first bullet has to be cleared, or the second could be carried
        // through by a point that was never its own.
        Assert.Equal(Vector3.Zero, holes.PenetrationExit);
        // A bullet that has already been removed counts as stopped, so its position is read only
        // while it is alive.
        Assert.True(!strong.Alive || strong.Transform.Position.Z < 5.01f, "the strong bullet stops at the sheet");
    }

    [Theory]
    [InlineData(10f, true, true)]
    [InlineData(25f, true, false)]
    [InlineData(10f, false, false)]
    public void A_grazing_bullet_glances_off_when_the_angle_is_shallow_and_the_surface_allows(float degrees, bool allowed, bool glances)
    {
        using var run = Range.Open();
        var floor = new SceneObject("Floor");
        floor.Add<BoxCollider>().size = new Vector3(40, 0.1f, 40);
        floor.Transform.Position = new Vector3(0, -0.05f, 0);
        var hole = floor.Add<BulletHole>();
        hole.bulletHolePrefabs = [Range.Mark("Hole")];
        hole.ricochet = allowed;
        float rad = degrees * MathF.PI / 180f;
        // The velocity points down and forwards, at the given angle below the horizontal.
        var v = new Vector3(0, -MathF.Sin(rad), MathF.Cos(rad)) * 300f;
        // Steps back along the path from a point 1 unit up. The factor 0.5 / sin makes the extra
        // height 0.5 at any angle, so the bullet starts 1.5 above the floor's top face at y = 0.
        var bullet = Range.Bullet(new Vector3(0, 1, 0) - v / 300f * (1f / MathF.Sin(rad)) * 0.5f, v);
        run.Frames(6);

        Assert.Equal(glances, bullet.isKinematic);
        // At 10 degrees v.Y is about -52.1, so a rise between 41.1 and 63.1 is accepted.
        if (glances)
        {
            // Mirrored about the floor, give or take the small random change of course.
            Assert.InRange(bullet.RigidVelocity.Y, v.Y * -1f - 11f, -v.Y + 11f);
            Assert.True(bullet.Transform.Position.Y > 0f, "it flies on above the floor");
        }
        else Assert.Equal(0f, bullet.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_part_with_hit_points_left_loses_the_bullets_damage_and_stays_on()
    {
        using var run = Range.Open();
        var plate = Range.Plate("Armour", 5f, 0.1f);
        var hp = plate.Object.Add<HitPoints>();
        hp.hitPoints = 100f;
        Range.Bullet(Vector3.Zero, new Vector3(0, 0, 100f), bombPower: 2000f);
        run.Frames(1);
        run.Frames(10);
        // The blast costs 4 of the 100 points, and the part stays on because some are left.
        Assert.Equal(96f, hp.hitPoints, 3);
        Assert.Equal(DisassembleState.Assembled, plate.disassembleState);
    }

    [Fact]
    public void The_launchers_own_colliders_are_passed_over_and_what_lies_just_beyond_is_hit()
    {
        using var run = Range.Open();
        var gun = new SceneObject("Gun");
        var barrel = SceneObject.Create("Barrel", gun.Transform, new Vector3(0, 0, 0.5f));
        barrel.Add<BoxCollider>().size = new Vector3(0.2f, 0.2f, 0.4f);
        var target = Range.Plate("Target", 0.9f, 0.05f);
        var bullet = Range.Bullet(Vector3.Zero, new Vector3(0, 0, 100f));
        // The launcher is named before the first frame runs, since the flight begins inside the
        // barrel's reach: its collider covers z from 0.3 to 0.7, in front of the target at 0.9.
        bullet.OnSetProjectileLauncher(gun);
        run.Frames(1);
        Assert.Equal(DisassembleState.Disassembled, target.disassembleState);
        Assert.Equal(0.9f, bullet.Transform.Position.Z, 3);
    }
}
