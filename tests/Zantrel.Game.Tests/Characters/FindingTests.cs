/*
 * Exercises EnemyFinder and EnemySpawner in a small live scene. The finder tests build seekers and
 * bodies whose side is a Faction on the parent object, run a few frames, then read the choice from
 * MannequinMan's enemy and target. The spawner tests drive a real spawner by the clock and send
 * the wake-up message by hand. The spawner's count and listener list are static, so a test must
 * open its TestRun before it touches them or creates any scene object.
 */
using System.Numerics;
using Zantrel.Engine.Animation;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Characters.Bodies;
using Zantrel.Game.Characters.Factions;
using Zantrel.Game.Characters.Mannequins;
using Zantrel.Game.Characters.Spawning;
using Zantrel.Game.Core;
using Zantrel.Game.Vr;

namespace Zantrel.Game.Tests.Characters;

/// <summary>Writes down that it was told to fight.</summary>
internal sealed class Sleeper : Component
{
    /// <summary>
    /// A count rather than a flag, so that a message delivered twice would show as 2.
    /// </summary>
    public int woken;

    public void OnEnemyActivate() => woken++;
}

public sealed class FindingTests
{
    /// <summary>
    /// Fifty frames make one second, so the frame counts below read as times: 45 frames are 0.9 s,
    /// 200 are 4 s.
    /// </summary>
    private const double Step = 0.02;

    /// <summary>
    /// The faction goes on the body's parent, not on the body itself. A null side adds no Faction
    /// component at all, which is a different case from belonging to another side.
    /// </summary>
    private static Enemy Sided(string name, string? side, Vector3 at)
    {
        var body = BodyTests.Character(name, at);
        if (side != null) body.Transform.Parent!.Object.Add<Faction>().faction = side;
        return body;
    }

    /// <summary>
    /// Here too the side sits on the root above the figure. Home is the man's target before the
    /// finder first runs, so a test can tell whether that target is given back later.
    /// </summary>
    private static (EnemyFinder Finder, MannequinMan Man, SceneObject Home) Finder(string side)
    {
        var home = new SceneObject("Home");
        var root = new SceneObject("Seeker " + side);
        root.Add<Faction>().faction = side;
        var figure = SceneObject.Create("Mannequin", root.Transform);
        var man = figure.Add<MannequinMan>();
        man.target = home;
        return (figure.Add<EnemyFinder>(), man, home);
    }

    [Fact]
    public void A_finder_picks_a_living_body_of_the_other_side_and_goes_home_when_none_is_left()
    {
        using var run = new TestRun();
        var (finder, man, home) = Finder("A");
        var friend = Sided("Friend", "A", new Vector3(1, 0, 0));
        var sideless = Sided("Sideless", null, new Vector3(0, 0, 1));
        var foe = Sided("Foe", "B", new Vector3(3, 0, 0));
        var far = Sided("Far foe", "B", new Vector3(30, 0, 0));
        // The friend and the sideless body are both nearer, at 1 unit, than the foe at 3, so
        // distance alone would pick the wrong one.
        run.Frames(3, Step);
        Assert.Same(foe.Object, man.enemy);
        Assert.Same(foe.Object, man.target);

        foe.Kill();
        // The far foe is still alive at 30 units, so a null enemy here also shows that the search
        // has a limited reach.
        run.Frames(30, Step);
        Assert.Null(man.enemy);
        Assert.Same(home, man.target);

        // An enemy that is no body at all is dropped without fuss.
        man.enemy = new SceneObject("Scarecrow");
        run.Frames(30, Step);
        Assert.Null(man.enemy);
        Assert.NotNull(friend);
        Assert.NotNull(sideless);
        Assert.NotNull(far);
        Assert.NotNull(finder.Faction);
    }

    /// <summary>A VR player of side B: its capsule carries the VR body, and its hurtable body is the figure its ragdoll follows.</summary>
    private static (SceneObject Capsule, Enemy Player) VrPlayer(Vector3 at, bool withRagdoll)
    {
        var rig = new SceneObject("[CameraRig]");
        rig.Add<Faction>().faction = "B";
        var capsule = SceneObject.Create("Body", rig.Transform, at);
        // The layer is looked up by name on the current runtime, so call this only while a TestRun
        // is open.
        capsule.Layer = Runtime.Current.Layers.Of("Player");
        var cc = capsule.Add<CharacterController>();
        var vr = capsule.Add<SteamVRCharacterController>();
        var figure = SceneObject.Create("Mannequin", rig.Transform, at);
        var player = figure.Add<Enemy>();
        if (withRagdoll)
        {
            // The ragdoll stays disabled and serves only as the link from the VR body's puppet to
            // the figure to be hurt.
            var ragdoll = SceneObject.Create("Puppet", rig.Transform).Add<Ragdoll>();
            (ragdoll.target, ragdoll.Enabled) = (figure.Transform, false);
            vr.puppet = ragdoll;
        }
        // A body beside the capsule that is not the VR body's: a finder never takes it for the player.
        capsule.Add<Enemy>();
        vr.cc = cc;
        return (capsule, player);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_vr_player_is_found_through_its_ragdoll_and_without_one_not_at_all(bool withRagdoll)
    {
        using var run = new TestRun();
        var (_, man, home) = Finder("A");
        var (_, player) = VrPlayer(new Vector3(2, 0, 0), withRagdoll);
        run.Frames(3, Step);
        // Without a ragdoll the capsule's own Enemy is still there 2 units away, yet the enemy
        // stays null and home stays the target.
        Assert.Same(withRagdoll ? player.Object : null, man.enemy);
        Assert.Same(withRagdoll ? player.Object : home, man.target);
    }

    [Fact]
    public void A_finder_twice_the_size_looks_twice_as_far()
    {
        using var run = new TestRun();
        var (finder, man, _) = Finder("B");
        // The scale is set on the parent, so the finder has to take it from the hierarchy. A foe
        // found at 15 units at double size means a reach of at least 7.5 at normal size.
        finder.Transform.Parent!.LocalScale = new Vector3(2f);
        var foe = Sided("Foe", "A", new Vector3(15, 0, 0));
        run.Frames(3, Step);
        Assert.Same(foe.Object, man.enemy);
    }

    [Fact]
    public void The_spawner_keeps_within_its_cap_and_only_its_own_enemies_free_a_place()
    {
        using var run = new TestRun();
        var cam = new SceneObject("Camera");
        cam.Add<Camera>();
        var template = new SceneObject("Enemy template");
        template.SetActive(false);
        var spawner = new SceneObject("Spawner").Add<EnemySpawner>();
        spawner.enemyTemplate = template;
        spawner.spawnProbability = 1f;
        spawner.spawnInterval = 1f;
        // 45 frames are 0.9 s, just short of the 1 s interval; the next ten pass it and bring the
        // first enemy.
        run.Frames(45, Step);
        Assert.Equal(0, EnemySpawner.globalEnemyCount);
        run.Frames(10, Step);
        Assert.Equal(1, EnemySpawner.globalEnemyCount);
        // Twenty seconds at one certain spawn a second is more than enough to fill up. The count
        // then rests one above MAXENEMY, at 11.
        run.Frames(20 * 50, Step);
        Assert.Equal(EnemySpawner.MAXENEMY + 1, EnemySpawner.globalEnemyCount);
        // The template shares the name prefix but is inactive, so ActiveSelf keeps it out of the
        // copies.
        var copies = run.Runtime.Scenes.Active.Roots.Where(r => r.Name.StartsWith("Enemy template", StringComparison.Ordinal) && r.ActiveSelf).ToList();
        Assert.Equal(11, copies.Count);
        Assert.All(copies, c => Assert.InRange(Vector3.Distance(c.Transform.Position, spawner.Transform.Position), 0f, 25f));

        // A body the spawner never made changes nothing when it goes; one it made frees its place, once.
        var stranger = BodyTests.Character("Stranger", Vector3.Zero);
        run.Frames(1, Step);
        stranger.Transform.Parent!.Object.Destroy();
        run.Frames(1, Step);
        Assert.Equal(11, EnemySpawner.globalEnemyCount);
        copies[0].Destroy();
        run.Frames(1, Step);
        Assert.Equal(10, EnemySpawner.globalEnemyCount);

        // With the chance at 0, four more intervals pass and the freed place stays empty.
        spawner.spawnProbability = 0f;
        run.Frames(200, Step);
        Assert.Equal(10, EnemySpawner.globalEnemyCount);
    }

    [Fact]
    public void The_fight_word_reaches_each_waiting_figure_once()
    {
        using var run = new TestRun();
        // Sending the word with nobody listening has to pass quietly.
        EnemySpawner.ActivateEnemies();
        var a = new SceneObject("A");
        var sleeperA = a.Add<Sleeper>();
        var b = new SceneObject("B");
        var sleeperB = b.Add<Sleeper>();
        var gone = new SceneObject("Gone");
        gone.Add<Sleeper>();
        EnemySpawner.AddListener(a);
        EnemySpawner.AddListener(a);
        EnemySpawner.AddListener(gone);
        EnemySpawner.AddListener(b);
        EnemySpawner.RemoveListener(new SceneObject("Never added"));
        gone.Destroy();
        run.Frames(1, Step);
        EnemySpawner.ActivateEnemies();
        Assert.Equal(1, sleeperA.woken);
        Assert.Equal(1, sleeperB.woken);
        // The figures a, gone and b make three: adding a again makes no second entry, and the
        // destroyed one is still counted after the message.
        Assert.Equal(3, EnemySpawner.listeners.Count);
        // The receiving method is matched by its name, so renaming it on one side only would leave
        // the sleepers asleep.
        Assert.Equal(MessageNames.OnEnemyActivate, nameof(Sleeper.OnEnemyActivate));
    }
}
