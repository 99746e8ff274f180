/*
 * Checks when a launcher fires, what it tells its listeners and how rounds, recoil and turrets
 * behave. Gun builds the usual setup: a launcher, an inactive round as its template and a
 * LaunchEar that logs each message in order. The tests call the launcher's handlers directly in
 * place of real bombs, switches and magazines, then compare the log and the number of rounds in
 * the scene. Where timing matters they step the run by frames, 60 to the second.
 */
using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Tools.Projectiles;

namespace Zantrel.Game.Tests.Weapons;

/// <summary>Writes down the launch messages it hears.</summary>
internal sealed class LaunchEar : Component
{
    /// <summary>
    /// Kept in order of arrival, so a test can check the sequence as well as the number of
    /// messages.
    /// </summary>
    public readonly List<string> heard = [];

    /// <summary>
    /// No interface ties these handlers to the launcher, so their names must match the messages it
    /// sends.
    /// </summary>
    public void OnLaunch() => heard.Add("launch");
    public void OnLaunchBegin() => heard.Add("begin");
    public void OnLaunchComplete() => heard.Add("complete");
    public void OnLaunchEmpty() => heard.Add("empty");
    public void OnLaunchMagRemoved() => heard.Add("mag out");
    public void OnLaunchMagReload() => heard.Add("mag in");
    public void OnLaunchChambered() => heard.Add("chambered");
}

public sealed class LauncherTests
{
    private static ProjectileLauncher Gun(out LaunchEar ear)
    {
        var gun = new SceneObject("Gun");
        // The template hangs under the gun, one unit ahead of it, which also keeps it out of the
        // count that Rounds takes of root objects.
        var round = SceneObject.Create("Round", gun.Transform, new Vector3(0, 0, 1));
        round.Add<Rigidbody>().isKinematic = true;
        round.Add<Projectile>().velocity = new Vector3(0, 0, 50);
        round.SetActive(false);
        ear = new SceneObject("Ear").Add<LaunchEar>();
        var launcher = gun.Add<ProjectileLauncher>();
        launcher.projectilePrefab = round;
        launcher.launchListeners = [ear.Object];
        return launcher;
    }

    /// <summary>
    /// Fired copies are roots that keep the template's name, so renaming the round in Gun would
    /// make this count zero.
    /// </summary>
    private static int Rounds(TestRun run) => run.Runtime.Scenes.AllRoots().Count(r => r.Name == "Round");

    [Fact]
    public void A_burst_fires_its_shots_apart_and_a_switch_turned_off_stops_it()
    {
        using var run = Range.Open();
        var gun = Gun(out var ear);
        // Repeats come on top of the first shot: 2 gives three rounds. At 0.1 s apart they are out
        // after 0.2 s, within the 30 frames (0.5 s) run below.
        gun.repeatCount = 2;
        gun.repeatDelay = 0.1f;
        run.Frames(1);
        gun.OnBomb();
        run.Frames(30);
        Assert.Equal(3, Rounds(run));
        Assert.Equal(["launch", "begin", "launch", "launch", "complete"], ear.heard);
        var copy = run.Runtime.Scenes.AllRoots().First(r => r.Name == "Round").Get<Projectile>()!;
        Assert.True(copy.isLaunched);
        Assert.Equal(gun.Object, copy.projectileLauncher);

        ear.heard.Clear();
        gun.OnLinkedTouch(true);
        // No frame passes between on and off, so only the immediate first shot gets out. The
        // repeats are dropped, and a stopped burst never reports "complete".
        gun.OnLinkedTouch(false);
        run.Frames(30);
        Assert.Equal(["launch", "begin"], ear.heard);
        // A stopped burst must not block the next one. The log ends at "begin" because the repeats
        // are still waiting for frames.
        gun.OnBomb();
        Assert.Equal("begin", ear.heard[^1]);
    }

    [Fact]
    public void With_the_magazine_out_the_chambered_round_is_the_last_shot()
    {
        using var run = Range.Open();
        var gun = Gun(out var ear);
        run.Frames(1);
        gun.OnChamberedRound();
        gun.OnMagazineUnloaded();
        // The first call spends the chambered round and the second finds nothing, giving "empty".
        // With no repeats set, "complete" comes within the same call.
        gun.OnBomb();
        gun.OnBomb();
        Assert.Equal(1, Rounds(run));
        Assert.Equal(["chambered", "mag out", "launch", "begin", "complete", "empty"], ear.heard);
        gun.OnChamberedRound(); // the magazine is still out: nothing to chamber
        gun.OnBomb();
        Assert.Equal(1, Rounds(run));
        gun.OnMagazineLoaded();
        gun.OnChamberedRound();
        gun.OnBomb();
        Assert.Equal(2, Rounds(run));
    }

    [Fact]
    public void In_the_educational_edition_nothing_fires_even_before_the_first_frame()
    {
        // Built directly rather than through Range.Open, because the edition is chosen by a start
        // argument.
        using var run = new TestRun(new RuntimeOptions { Deterministic = true, Arguments = ["-education"] });
        var gun = Gun(out var ear);
        gun.OnBomb();
        run.Frames(2);
        // By now the launcher component is gone, and a late call on it must still fire nothing.
        gun.OnBomb();
        Assert.Equal(0, Rounds(run));
        Assert.Empty(ear.heard);
        Assert.False(gun.Alive);
    }

    [Fact]
    public void A_launcher_whose_part_moves_stops_firing()
    {
        using var run = Range.Open();
        var gun = Gun(out _);
        run.Frames(1);
        gun.OnLinkedDisassemble(DisassembleState.InProgress);
        gun.OnBomb();
        Assert.Equal(0, Rounds(run));
        // Reassembly lets the gun fire again. The count of one afterwards shows that the refused
        // shot was not saved up.
        gun.OnLinkedDisassemble(DisassembleState.Assembled);
        gun.OnBomb();
        Assert.Equal(1, Rounds(run));
    }

    [Fact]
    public void A_rocket_pushed_by_its_thrust_takes_off_the_part_it_strikes()
    {
        using var run = Range.Open();
        var target = Range.Plate("Target", 3f, 0.5f);
        var rocket = new SceneObject("Rocket");
        rocket.Add<SphereCollider>().radius = 0.1f;
        rocket.Add<Rigidbody>();
        var p = rocket.Add<Projectile>();
        p.thrust = new Vector3(0, 0, 40f);
        run.Frames(1);
        p.OnLaunch();
        Assert.False(p.isKinematic);
        // Steps one frame at a time and stops at the strike, with 120 frames (2 s) as the cap so
        // that a miss fails the assertion below instead of looping forever.
        for (int i = 0; i < 120 && target.disassembleState != DisassembleState.Disassembled; i++) run.Frames(1);
        Assert.Equal(DisassembleState.Disassembled, target.disassembleState);
        // After the strike the thrust is removed and the colliders are off, so the spent rocket no
        // longer pushes or hits anything.
        Assert.Null(rocket.Get<ConstantForce>());
        Assert.All(rocket.GetAll<Collider>(), c => Assert.False(c.Enabled));
    }

    [Fact]
    public void Each_shot_kicks_the_gun_back()
    {
        using var run = Range.Open();
        var gun = Gun(out _);
        var body = gun.Object.Add<Rigidbody>();
        var recoil = SceneObject.Create("Recoil", gun.Transform).Add<RecoilForce>();
        recoil.force = new Vector3(0, 0, -2f);
        gun.launchListeners = [recoil.Object];
        // A quarter turn about Y carries local -z to world -x, so the force (0, 0, -2) must show
        // up as (-2, 0, 0). This proves that the recoil follows the gun's rotation.
        gun.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        run.Frames(1);
        gun.OnBomb();
        // Read with no frame in between, so the kick has to reach the parent's body during the
        // shot itself.
        Assert.Equal(new Vector3(-2f, 0, 0), body.Velocity, new Vector3Near(1e-3f));
    }

    [Theory]
    [InlineData(50f, true)]
    [InlineData(120f, false)]
    public void A_turret_fires_only_at_a_camera_within_range(float distance, bool fires)
    {
        using var run = Range.Open();
        new SceneObject("Camera").Add<Camera>().Transform.Position = new Vector3(0, 0, -distance);
        var mount = new SceneObject("Mount");
        var turret = SceneObject.Create("Turret", mount.Transform).Add<Turret>();
        turret.launcher = Gun(out var ear);
        turret.cooldownTime = 1f;
        run.Frames(200); // 3.3 s: the first shot waits out one cool-down from the start
        // With a cool-down of 1 s the shots fall near 1, 2 and 3 s, and a fourth would come after
        // the run ends.
        Assert.Equal(fires ? 3 : 0, ear.heard.Count(h => h == "launch"));
    }
}

internal sealed class Vector3Near(float tolerance) : IEqualityComparer<Vector3>
{
    /// <summary>
    /// Measures the straight-line distance, so the tolerance covers all three axes together rather
    /// than each one.
    /// </summary>
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

    /// <summary>
    /// Vectors that count as equal can differ in their bits, so a constant is the hash that surely
    /// agrees for them.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
