/*
 * Checks how living bodies take damage, die and, for the player, heal and come back. Hit points do
 * not call the body directly: their hurt and die events are wired by name to its Hurt and Kill
 * methods, and each test depends on that wiring. Character builds a whole enemy this way, while
 * the player tests put Player and HitPoints on one camera object. Time moves in fixed steps, so
 * frame counts stand for seconds. Kill and death totals live in static counters that outlast a
 * test, so they are compared with a value read beforehand.
 */
using System.Numerics;
using Zantrel.Engine.Animation;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Characters.Bodies;
using Zantrel.Game.Interface.Quality;
using Zantrel.Game.Tools.Damage;

namespace Zantrel.Game.Tests.Characters;

/// <summary>A stand-in for a figure's brain: something the game runs on the animated root.</summary>
internal sealed class Brain : Component
{
}

/// <summary>Counts the calls an event list makes to it.</summary>
internal sealed class Witness : Component
{
    public int calls;

    public void Saw() => calls++;
}

public sealed class BodyTests
{
    /// <summary>
    /// Seconds per frame: 50 frames make one second.
    /// </summary>
    private const double Step = 0.02;

    /// <summary>A character: root, animated figure with the body, ragdoll object, hit points wired to hurt and kill.</summary>
    internal static Enemy Character(string name, Vector3 at, float health = 20f)
    {
        var root = new SceneObject(name);
        root.Transform.Position = at;
        var figure = SceneObject.Create("Mannequin", root.Transform);
        figure.Add<Brain>();
        var ragdollObject = SceneObject.Create("Ragdoll", root.Transform);
        var ragdoll = ragdollObject.Add<Ragdoll>();
        ragdoll.target = figure.Transform;
        ragdoll.Enabled = false;
        var limb = SceneObject.Create("Limb", ragdollObject.Transform);
        // The limb starts on the Puppet layer so that a test can see death move it to the default
        // one. It has to stay the ragdoll object's first child, since it is looked up by index.
        limb.Layer = run_Layer("Puppet");
        limb.Add<SphereCollider>().radius = 0.2f;
        var hp = ragdollObject.Add<HitPoints>();
        hp.hitPoints = health;
        var body = figure.Add<Enemy>();
        body.pm = ragdoll;
        body.hp = hp;
        // Calls are found by component and method name, and nameof keeps these strings in step
        // when a method is renamed.
        hp.hurtAction.calls.Add(new EventCall { target = figure, component = nameof(Enemy), method = nameof(Enemy.Hurt) });
        hp.dieAction.calls.Add(new EventCall { target = figure, component = nameof(Enemy), method = nameof(Enemy.Kill) });
        return body;
    }

    /// <summary>
    /// Reads the current runtime, so a TestRun must exist before a character is built.
    /// </summary>
    private static int run_Layer(string name) => Runtime.Current.Layers.Of(name);

    private static void Floor(string tag = "Untagged", float x = 0f)
    {
        var o = new SceneObject("Floor " + tag);
        o.Tag = tag;
        // The box is 1 high, so its top lies at y = 0, where the characters stand. At 4 wide, the
        // lava covers x from -2 to 2 and the floor at x = 10 covers 8 to 12, clear of it.
        o.Transform.Position = new Vector3(x, -0.5f, 0);
        o.Add<BoxCollider>().size = new Vector3(4, 1, 4);
    }

    [Fact]
    public void Lava_burns_a_living_body_to_death_and_the_death_is_counted_once()
    {
        using var run = new TestRun();
        Floor("Lava");
        Floor(x: 10f);
        var burning = Character("Burning", Vector3.Zero);
        var safe = Character("Safe", new Vector3(10, 0, 0));
        int killsBefore = StatsUI.kills;
        run.Frames(1, Step);
        // The first burn of 5 lands on the very first frame, taking 20 to 15, without waiting out
        // the half second between burns.
        Assert.Equal(15f, burning.hp!.hitPoints);
        run.Frames(30, Step); // past half a second more
        Assert.Equal(10f, burning.hp.hitPoints);
        Assert.True(burning.hurtTime > 0.4f);
        run.Frames(60, Step);
        // By now 91 frames, or 1.82 s, have passed; burns at about 0, 0.5, 1 and 1.5 s use up the
        // 20 points.
        Assert.True(burning.isDead);
        Assert.Equal(RagdollState.Dead, burning.pm!.state);
        // Death switches off the other component on the figure but leaves the body itself enabled.
        Assert.False(burning.Object.Get<Brain>()!.Enabled);
        Assert.True(burning.Enabled);
        Assert.Equal(Layers.Default, burning.pm.Object.Transform.GetChild(0).Object.Layer);
        Assert.Equal(20f, safe.hp!.hitPoints);

        // Killing the dead again, or the lava going on, repeats nothing.
        burning.Kill();
        run.Frames(50, Step);
        Assert.Equal(killsBefore + 1, StatsUI.kills);
        Assert.Equal(0f, burning.hp.hitPoints);
    }

    [Fact]
    public void A_body_far_below_the_world_takes_its_character_with_it_but_the_player_only_dies()
    {
        using var run = new TestRun();
        var fallen = Character("Fallen", new Vector3(0, -70, 0));
        var cam = new SceneObject("Camera");
        cam.Transform.Position = new Vector3(0, -70, 0);
        var hp = cam.Add<HitPoints>();
        hp.hitPoints = 100f;
        var player = cam.Add<Player>();
        player.hp = hp;
        hp.dieAction.calls.Add(new EventCall { target = cam, component = nameof(Player), method = nameof(Player.Kill) });
        run.Frames(3, Step);
        // The whole character goes, not just the figure: the object checked is the root above it.
        Assert.False(fallen.Transform.Parent!.Object.Alive);
        Assert.True(cam.Alive);
        Assert.True(player.isDead);
        Assert.Same(player, Player.instance);
    }

    [Fact]
    public void The_player_heals_after_a_quiet_spell_fades_out_when_killed_and_comes_back_where_it_started()
    {
        using var run = new TestRun();
        var cam = new SceneObject("Camera");
        cam.Transform.Position = new Vector3(1, 2, 3);
        var hp = cam.Add<HitPoints>();
        hp.hitPoints = 100f;
        var player = cam.Add<Player>();
        player.hp = hp;
        player.healRate = 5f;
        var witness = cam.Add<Witness>();
        player.aliveEvent.calls.Add(new EventCall { target = cam, component = nameof(Witness), method = nameof(Witness.Saw) });
        hp.hurtAction.calls.Add(new EventCall { target = cam, component = nameof(Player), method = nameof(Player.Hurt) });
        hp.dieAction.calls.Add(new EventCall { target = cam, component = nameof(Player), method = nameof(Player.Kill) });
        run.Frames(1, Step);
        // Read at full health, as the baseline for the hurt values below.
        HardwareDetect.GetVignetteColorIntensity(out var fullColor, out float fullIntensity);

        hp.OnHit(50f);
        run.Frames(50, Step);
        HardwareDetect.GetVignetteColorIntensity(out var hurtColor, out float hurtIntensity);
        // With 50 of 100 points lost, the vignette is halfway from its normal colour to full red,
        // and its intensity halfway from normal to 1.
        Assert.Equal(Vector3.Lerp(fullColor, Vector3.UnitX, 0.5f), hurtColor);
        Assert.Equal(fullIntensity + (1f - fullIntensity) * 0.5f, hurtIntensity, 3);
        run.Frames(450, Step); // 10 s after the hurt: no healing yet
        Assert.Equal(50f, hp.hitPoints);
        run.Frames(100, Step); // two seconds of healing at five a second
        // About 12 s after the hit, two seconds at 5 a second have brought 50 to about 60. The
        // range leaves room for the frame on which healing starts.
        Assert.InRange(hp.hitPoints, 58f, 61f);

        // Moved away from the start so that coming back to (1, 2, 3) proves a real return.
        cam.Transform.Position = new Vector3(9, 9, 9);
        int deaths = StatsUI.deaths;
        hp.OnHit(1000f);
        Assert.True(player.isDead);
        // The hit has already killed the player through the die event; this second call must
        // neither count another death nor upset the fade.
        player.Kill();
        run.Frames(255, Step); // 5.1 s: faded right down
        Assert.Equal(-8f, run.Runtime.Graphics.Quality.Effects.postExposure, 3);
        Assert.Equal(0, witness.calls);
        // Together with the 255 frames before, this makes 385 frames, or 7.7 s since death.
        run.Frames(130, Step); // past 7.5 s
        Assert.False(player.isDead);
        Assert.Equal(100f, hp.hitPoints);
        Assert.Equal(new Vector3(1, 2, 3), cam.Transform.Position);
        Assert.Equal(0f, run.Runtime.Graphics.Quality.Effects.postExposure);
        Assert.Equal(1, witness.calls);
        Assert.Equal(deaths + 1, StatsUI.deaths);
    }
}
