/*
 * Drives a bomb through a headless run and checks its blast by the messages, motion, effects and
 * clock changes it causes. Most tests follow one path: build a TestRun, put boxes under objects
 * that carry a Recorder, take a started bomb from MakeBomb, send it OnBomb, advance with Steps and
 * read what was heard. Targets are worked off over later frames, so the number of frames run
 * decides how far a blast has come when it is checked. Settings go on after MakeBomb, whose frame
 * starts the bomb; tests that need the state before that frame, or a bomb with a parent, build it
 * by hand.
 */
using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Core.Hub;
using Zantrel.Game.Core.Links;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Sound;
using Zantrel.Game.Tools.Bombs;
using Zantrel.Game.Tools.Core;

namespace Zantrel.Game.Tests.Tools.Bombs;

/// <summary>Writes down the blast messages its object receives, with the frame each came in (one physics step a frame here).</summary>
internal sealed class Recorder : Component
{
    /// <summary>
    /// Grows in step with the list of frame numbers, so index i in both belongs to the same
    /// message; three messages a target put target t at 3t to 3t + 2.
    /// </summary>
    public readonly List<string> heard = [];
    public readonly List<long> steps = [];

    private void Note(string what)
    {
        heard.Add(what);
        steps.Add(Runtime.Clock.Frame);
    }

    /// <summary>
    /// Takes the count at the moment of the message, because the list belongs to the bomb and
    /// shrinks as the blast goes on.
    /// </summary>
    public void OnPreExplode(List<Collider> waiting) => Note($"pre {waiting.Count}");

    public void OnPreExplodeCollider(Collider c) => Note("collider " + c.Name);

    public void OnExplode(Bomb bomb) => Note("explode " + bomb.Name);

    public void OnUnGrab(SceneObject holder) => Note("ungrab " + holder.Name);
}

/// <summary>What the level screen does around a bomb: fire it, and give the time back after the slow-motion period.</summary>
internal sealed class SlowMotionPeriod : Component
{
    public float bombDuration = 5f;

    public void Fire(Bomb bomb)
    {
        bomb.Object.Send("OnBomb");
        // The call is timed in game time: at scale 0.25, a period of 0.2 s takes 0.8 s of frame
        // time. A slower blast therefore also puts off the moment the scale is given back.
        Invoke(nameof(OnBombDone), bombDuration);
    }

    public void OnBombDone() => Runtime.Clock.Scale = 1f;
}

public sealed class BombTests
{
    private static Bomb MakeBomb(TestRun run, Vector3 at = default)
    {
        var o = new SceneObject("Bomb");
        o.Transform.Position = at;
        var bomb = o.Add<Bomb>();
        // Runs the bomb's first frame, which scales its power and sets NormalizedPower and
        // SelfDestruct. Sent OnBomb before it, the bomb would still have a NormalizedPower of 0.
        run.Frames(1);
        return bomb;
    }

    private static Collider Box(string name, Vector3 at, Transform? parent = null)
    {
        // Without a parent the box becomes a root object. The position is set after parenting and
        // is a world position, so callers give distances from the scene's origin whatever the
        // parent.
        var o = parent == null ? new SceneObject(name) : SceneObject.Create(name, parent);
        o.Transform.Position = at;
        return o.Add<BoxCollider>();
    }

    /// <summary>
    /// A frame as long as the fixed delta makes one physics step at time scale 1; with a slowed
    /// clock the same n frames hold fewer steps.
    /// </summary>
    private static void Steps(TestRun run, int n) => run.Frames(n, RunClock.FixedDelta);

    /// <summary>
    /// Three colliders below the Lamp give nine messages, three for each. Six steps leave room for
    /// those three targets, the step spent on Loose, and some to spare.
    /// </summary>
    [Fact]
    public void A_blast_reaches_one_target_a_physics_step_with_its_three_messages_in_order()
    {
        using var run = new TestRun();
        var lamp = new SceneObject("Lamp").Add<Recorder>();
        foreach (var (name, x) in new[] { ("Shade", 1f), ("Stem", 1.5f), ("Foot", 2f) })
            Box(name, new Vector3(x, 0, 0), lamp.Transform);
        Box("Loose", new Vector3(0, 1, 0)); // a root collider: no target, but still a step
        Box("Far", new Vector3(20, 0, 0)).Object.Add<Recorder>();
        var bomb = MakeBomb(run);
        // Set to 0 so that the blast leaves frames and physics steps matched one to one, which the
        // frame numbers compared below depend on.
        bomb.slowMotion = 0f;
        Assert.Equal(10f, bomb.NormalizedPower);

        bomb.Object.Send("OnBomb");
        Steps(run, 6);

        Assert.Equal(9, lamp.heard.Count);
        for (int i = 0; i < 3; i++)
        {
            Assert.StartsWith("pre ", lamp.heard[3 * i]);
            Assert.StartsWith("collider ", lamp.heard[3 * i + 1]);
            Assert.Equal("explode Bomb", lamp.heard[3 * i + 2]);
            // Frame numbers only grow, so an equal first and last message puts the middle one in
            // the same step too.
            Assert.Equal(lamp.steps[3 * i], lamp.steps[3 * i + 2]);
        }
        // The prefix "collider " is nine characters long, so h[9..] leaves the name. The names are
        // sorted because the order among the three targets is not part of what is checked.
        Assert.Equal(["Foot", "Shade", "Stem"], lamp.heard.Where(h => h.StartsWith("collider ", StringComparison.Ordinal)).Select(h => h[9..]).Order());
        var distinct = lamp.steps.Distinct().ToArray();
        Assert.Equal(3, distinct.Length);
        // Pairs each step with the next one. A difference of 1 throughout means no frame went by
        // between the Lamp's targets, so the step for Loose has to fall before or after all three.
        Assert.All(distinct.Zip(distinct.Skip(1)), p => Assert.Equal(1, p.Second - p.First));
        Assert.Empty(Assert.Single(run.Runtime.Scenes.Active.Roots, r => r.Name == "Far").Get<Recorder>()!.heard);
        Assert.False(bomb.Object.Alive, "a bomb from the scenes destroys itself after its last target");
    }

    /// <summary>
    /// The cover starts at x 1.5 with a kinematic body, which neither falls nor drifts. Going past
    /// x 2, away from the bomb at the origin, therefore shows that it was freed and pushed.
    /// </summary>
    [Fact]
    public void A_blast_blows_a_part_off_as_a_bomb_use_and_throws_it_away_from_the_centre()
    {
        using var run = new TestRun();
        var cover = Box("Cover", new Vector3(1.5f, 0.5f, 0)).Object;
        var part = cover.Add<Disassemble>();
        cover.Add<Rigidbody>().isKinematic = true;
        var bomb = MakeBomb(run);
        bomb.slowMotion = 0f;
        bomb.power = 2000f;
        // Steps without a blast first, so that the later change of state can be put down to the
        // bomb and not to the part coming loose by itself.
        Steps(run, 2);
        Assert.Equal(DisassembleState.Assembled, part.GetDisassembleState());

        bomb.Object.Send("OnBomb");
        Steps(run, 10);
        Assert.Equal(DisassembleState.Disassembled, part.GetDisassembleState());
        Assert.True(part.isExploded, "the blast counted as a bomb use");
        Assert.True(cover.Transform.Position.X > 2f, $"thrown outward, now at {cover.Transform.Position}");
    }

    /// <summary>
    /// Valve and bottle lie about 1.9 and 1.6 from the bomb, both inside the radius of 3, so each
    /// collider gets a blast of its own.
    /// </summary>
    [Fact]
    public void A_relay_on_a_collider_inside_a_part_takes_that_colliders_blast_ahead_of_the_part_and_passes_it_on()
    {
        using var run = new TestRun();
        var bottle = Box("Bottle", new Vector3(1.5f, 0.5f, 0)).Object;
        var part = bottle.Add<Disassemble>();
        var valve = Box("Valve", new Vector3(1.5f, 1.2f, 0), bottle.Transform).Object;
        var relay = valve.Add<LinkedExplode>();
        relay.damageMultiplier = 0.5f;
        var charge = new SceneObject("Charge").Add<Recorder>();
        relay.listeners = [charge.Object];
        var bomb = MakeBomb(run);
        bomb.slowMotion = 0f;
        bomb.radius = 3f;

        // The relay makes the valve its own hit target although a part sits above it; the bottle's
        // collider resolves to the bottle, where the part is.
        Assert.Same(valve.Transform, Bomb.FindHitTargetTransform(valve.Transform));
        Assert.Same(bottle.Transform, Bomb.FindHitTargetTransform(bottle.Transform));
        bomb.Object.Send("OnBomb");
        Steps(run, 4);
        // The listener gets the explode message once, without the pre and collider messages that a
        // struck target hears. The relay's multiplier of 0.5 shows up on the bomb.
        Assert.Equal(["explode Bomb"], charge.heard);
        Assert.Equal(0.5f, bomb.DamageMultiplier);
        Assert.Equal(DisassembleState.Disassembled, part.GetDisassembleState()); // by its own collider
    }

    /// <summary>
    /// The result is the smaller of the saved factor and the current scale: 0.3 against 1 gives
    /// 0.3, while 0.3 against 0.2 leaves 0.2.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(0.3f, 1f, 0.3f)]
    [InlineData(0.3f, 0.3f, 0.3f)]
    [InlineData(0.3f, 0.2f, 0.2f)] // never raised
    public void A_blast_lowers_the_time_scale_to_the_saved_slow_motion_factor(float factor, float before, float after)
    {
        using var run = new TestRun();
        GameManager.Instance.SetSlowMotion(factor);
        var bomb = MakeBomb(run);
        run.Runtime.Clock.Scale = before;
        bomb.Object.Send("OnBomb");
        // No frame has run since the message, so the scale has to drop within the send itself.
        Assert.Equal(after, run.Runtime.Clock.Scale);
    }

    /// <summary>
    /// Guards against a blast that sets the slow scale anew for later targets and so undoes what
    /// the level gave back.
    /// </summary>
    [Fact]
    public void The_time_given_back_after_the_slow_motion_period_stays_while_the_blast_goes_on()
    {
        using var run = new TestRun();
        GameManager.Instance.SetSlowMotion(0.25f);
        var model = new SceneObject("Shelf").Add<Recorder>();
        // Thirty books from x 0 to 2.9 make a queue long enough to outlast the slow-motion period,
        // and 30 times three messages make the 90 expected at the end.
        for (int i = 0; i < 30; i++) Box($"Book {i}", new Vector3(0.1f * i, 0, 0), model.Transform);
        var bomb = MakeBomb(run);
        var level = new SceneObject("Level").Add<SlowMotionPeriod>();
        level.bombDuration = 0.2f;

        level.Fire(bomb);
        Assert.Equal(0.25f, run.Runtime.Clock.Scale);
        run.Frames(30, 1.0 / 60); // 0.125 s of game time
        Assert.Equal(0.25f, run.Runtime.Clock.Scale);
        // At quarter speed the 0.2 s period ends at about the 48th of the 60 frames, so this
        // second batch begins slow and ends at full speed.
        run.Frames(30, 1.0 / 60);
        Assert.Equal(1f, run.Runtime.Clock.Scale);
        Assert.True(bomb.Alive && bomb.explodingObjects.Count > 0, "targets are still waiting");
        // Forty steps at full speed are more than the thirty targets could need, so the blast has
        // run out before the last checks.
        Steps(run, 40);
        Assert.Equal(1f, run.Runtime.Clock.Scale);
        Assert.Equal(90, model.heard.Count);
    }

    [Fact]
    public void A_delayed_effect_comes_on_after_its_game_time_delay_and_its_delay_object_goes()
    {
        using var run = new TestRun();
        GameManager.Instance.SetSlowMotion(0.5f);
        var bomb = MakeBomb(run);
        bomb.bombExplosions = [new BombExplosion(0.5f, ExplosionEffect.MakeTemplate("Blast", run.Runtime))];
        bomb.emitterDestroyDelay = 0.3f;

        bomb.Object.Send("OnBomb");
        // The effect exists at once but is inactive, so a plain search would miss it.
        var effect = run.Runtime.Scenes.Find("/Blast", includeInactive: true)!;
        Assert.False(effect.ActiveSelf);
        Assert.NotNull(run.Runtime.Scenes.Find("/" + Bomb.DelayName));
        Assert.NotNull(run.Runtime.Scenes.Find("/" + Bomb.CleanupName));

        run.Frames(45, 0.02); // 0.45 s of game time at half speed
        Assert.False(effect.ActiveSelf);
        // Ten more frames bring game time to 0.55 s, past the delay of 0.5 s.
        run.Frames(10, 0.02);
        Assert.True(effect.ActiveSelf);
        run.Frames(1);
        // Searches inactive objects as well, so null means the helper object has gone and is not
        // merely switched off.
        Assert.Null(run.Runtime.Scenes.Find("/" + Bomb.DelayName, includeInactive: true));
        Assert.Null(run.Runtime.Scenes.Find("/" + Bomb.CleanupName, includeInactive: true));
    }

    /// <summary>
    /// Follows one effect through its life at 0, 10, 70 and 270 frames of 0.02 s: flash and
    /// particles at once, flash faded, smoke alone, then nothing.
    /// </summary>
    [Fact]
    public void A_blast_flashes_throws_fire_and_smoke_sounds_through_the_pool_and_clears_its_effect_away()
    {
        using var run = new TestRun();
        var bomb = MakeBomb(run, new Vector3(0, 1, 0));
        bomb.explosionScale = new Vector3(2, 2, 2);
        bomb.bombExplosions = [new BombExplosion(0f, ExplosionEffect.MakeTemplate("Blast", run.Runtime))];
        bomb.bombSoundClip = BlastSound.Clip(run.Runtime);

        bomb.Object.Send("OnBomb");
        var effect = run.Runtime.Scenes.Find("/Blast")!;
        Assert.Equal(new Vector3(0, 1, 0), effect.Transform.Position);
        Assert.Equal(new Vector3(2, 2, 2), effect.Transform.LocalScale);
        var flash = effect.Get<Light>()!;
        Assert.Equal(LightType.Point, flash.type);
        Assert.True(flash.intensity > 30f);
        // The list is kept because index 1, the smoke, is counted again later, when the effect's
        // own object no longer has an emitter to find.
        var emitters = effect.GetAllInChildren<ParticleEmitter>();
        Assert.Equal(["Fire", "Smoke", "Sparks"], emitters.Select(e => e.Name));
        Assert.All(emitters, e => Assert.True(e.Count > 0));
        Assert.Contains(AudioPlayerManager.audioSources, s => s.Name == "Bomb " + BlastSound.ClipName && s.audiosrc.IsPlaying);

        run.Frames(10, 0.02);
        Assert.True(flash.intensity < 5f, "the flash is short");
        run.Frames(60, 0.02);
        Assert.True(effect.Alive && effect.Get<ParticleEmitter>() == null && emitters[1].Count > 0, "smoke lingers");
        run.Frames(200, 0.02);
        Assert.False(effect.Alive);
    }

    /// <summary>
    /// Compares the first tenth of a second with the second from 1 to 2. The clip has to last at
    /// least two seconds, or the window would read past its end.
    /// </summary>
    [Fact]
    public void The_blast_sound_is_a_crack_over_a_long_low_rumble()
    {
        var clip = BlastSound.Recipe().Render(BlastSound.ClipName);
        var s = clip.Samples.ToArray();
        int rate = clip.SampleRate;
        (float rms, float crossings) Window(float from, float to)
        {
            // Returns loudness as the root of the mean square, and pitch as sign changes a second.
            // Dividing by the window's length makes windows of different length comparable: 40
            // changes in 0.1 s count as 400.
            int a = (int)(from * rate), b = (int)(to * rate);
            double sum = 0;
            int cross = 0;
            for (int i = a; i < b; i++)
            {
                sum += s[i] * s[i];
                // The test on i keeps the first sample from being compared with one before the
                // window, which at the clip's start would be index -1. Zero counts as positive.
                if (i > a && (s[i] >= 0) != (s[i - 1] >= 0)) cross++;
            }
            return ((float)Math.Sqrt(sum / (b - a)), cross / (to - from));
        }
        var head = Window(0f, 0.1f);
        var tail = Window(1f, 2f);
        Assert.True(head.rms > 0.1f, $"a loud start, rms {head.rms}");
        Assert.True(tail.rms > 0.01f && tail.rms < head.rms, $"a tail that carries on below it, rms {tail.rms}");
        // A pure tone changes sign twice a cycle, so 400 crossings a second correspond to 200 Hz.
        Assert.True(tail.crossings < 400f && head.crossings > 2 * tail.crossings,
            $"the tail is low ({tail.crossings} crossings a second against {head.crossings} at the start)");
    }

    [Fact]
    public void Another_bomb_sets_this_one_off_at_once_but_its_own_blast_does_not()
    {
        using var run = new TestRun();
        var first = MakeBomb(run);
        first.slowMotion = 0f;
        var second = MakeBomb(run, new Vector3(1, 0, 0));
        // The blast reaches a collider's parent, so a bomb is struck through a collider of its own below it.
        Box("Casing", new Vector3(1, 0, 0), second.Transform);
        // A long fuse, so that the second bomb starting at once can be told from one that waits;
        // being struck sets it to 0.
        second.bombDelay = 3f;
        second.Object.Add<Recorder>();
        run.Frames(1);

        // Called directly rather than sent, so the Recorder does not hear it. The bomb passed is
        // itself, and it must not start.
        second.OnExplode(second);
        Assert.False(second.isExploding);
        first.Object.Send("OnBomb");
        Assert.Contains("explode Bomb", second.Get<Recorder>()!.heard);
        Assert.True(second.isExploding);
        Assert.Equal(0f, second.bombDelay);
        Steps(run, 3);
        Assert.False(first.Object.Alive);
        Assert.False(second.Object.Alive);
    }

    /// <summary>
    /// Two colliders with three messages each make six, so each target was served once despite the
    /// two starts.
    /// </summary>
    [Fact]
    public void A_second_start_while_the_blast_runs_does_nothing()
    {
        using var run = new TestRun();
        var model = new SceneObject("Model").Add<Recorder>();
        Box("A", new Vector3(1, 0, 0), model.Transform);
        Box("B", new Vector3(2, 0, 0), model.Transform);
        var bomb = MakeBomb(run);
        bomb.Object.Send("OnBomb");
        bomb.Object.Send("OnBomb");
        Steps(run, 4);
        Assert.Equal(6, model.heard.Count);
    }

    /// <summary>
    /// Struck lies at 3 and Near at 0.5, so distance cannot explain Struck going first; it was
    /// queued before the blast looked for colliders.
    /// </summary>
    [Fact]
    public void Ignored_colliders_are_never_targets_duplicates_are_listed_once_and_a_struck_collider_goes_first()
    {
        using var run = new TestRun();
        var model = new SceneObject("Model").Add<Recorder>();
        var near = Box("Near", new Vector3(0.5f, 0, 0), model.Transform);
        var struck = Box("Struck", new Vector3(3, 0, 0), model.Transform);
        var launcher = new SceneObject("Launcher");
        var own = Box("Barrel", new Vector3(0.2f, 0, 0), launcher.Transform);
        own.Object.Add<Recorder>();
        // The muzzle's blast would reach its parent, the barrel, where a Recorder listens. That
        // list staying empty shows that colliders deeper below the ignored object are left out
        // too.
        SceneObject.Create("Muzzle", own.Transform).Add<BoxCollider>();
        var bomb = MakeBomb(run);
        bomb.IgnoreObject = launcher.Transform;

        bomb.AddExplodingObject(struck);
        bomb.AddExplodingObject(struck);
        bomb.AddExplodingObject(own);
        Assert.Equal([struck], bomb.explodingObjects);
        bomb.Object.Send("OnBomb");
        Steps(run, 4);
        Assert.Equal(["collider Struck", "collider Near"], model.heard.Where(h => h.StartsWith("collider", StringComparison.Ordinal)));
        Assert.Empty(own.Object.Get<Recorder>()!.heard);
        Assert.NotEqual(near, struck);
    }

    [Fact]
    public void A_bomb_waiting_for_the_middle_button_burns_its_fuse_without_a_blast_and_stays_spent()
    {
        using var run = new TestRun();
        var model = new SceneObject("Model").Add<Recorder>();
        Box("A", new Vector3(1, 0, 0), model.Transform);
        var bomb = MakeBomb(run);
        bomb.bombTrigger = true;
        bomb.bombDelay = 0.1f;
        bomb.Object.Send("OnBomb");
        Steps(run, 20);
        Assert.Empty(model.heard);
        // The flag stays set after the fuse has burnt, and the second OnBomb has no effect even
        // with bombTrigger cleared.
        Assert.True(bomb.isExploding);
        bomb.bombTrigger = false;
        bomb.Object.Send("OnBomb");
        Steps(run, 5);
        Assert.Empty(model.heard);
        Assert.True(bomb.Object.Alive);
    }

    /// <summary>
    /// Letting go and hiding happen within the send, before any frame. The object itself stays
    /// alive until its target has been served, since the blast still runs on it.
    /// </summary>
    [Fact]
    public void A_held_grenade_is_let_go_then_hidden_then_destroyed_after_its_last_target()
    {
        using var run = new TestRun();
        var model = new SceneObject("Model").Add<Recorder>();
        Box("A", new Vector3(1, 0, 0), model.Transform);
        var hand = new SceneObject("Hand");
        var grenade = SceneObject.Create("Grenade", hand.Transform);
        grenade.Add<SteamVRTool>().parentObj = hand;
        var look = grenade.Add<MeshRenderer>();
        var heard = grenade.Add<Recorder>();
        var bomb = grenade.Add<Bomb>();
        bomb.radius = 2f;
        run.Frames(1);

        grenade.Send("OnBomb");
        Assert.Equal(["ungrab Hand"], heard.heard);
        Assert.Null(grenade.Transform.Parent);
        Assert.False(look.Enabled);
        Assert.True(grenade.Alive);
        Steps(run, 2);
        Assert.False(grenade.Alive);
        Assert.Equal(3, model.heard.Count);
    }

    /// <summary>
    /// Built by hand to see the values on both sides of the first frame. A scale of 2 turns power
    /// 10 into 20 while NormalizedPower comes out as 10, and a damage multiplier of 0.5 then halves
    /// that to 5.
    /// </summary>
    [Fact]
    public void Power_is_scaled_at_the_first_frame_and_a_bomb_that_is_kept_can_go_off_again()
    {
        using var run = new TestRun();
        var o = new SceneObject("Mine");
        o.Transform.LocalScale = new Vector3(2, 2, 2);
        var bomb = o.Add<Bomb>();
        Assert.Equal((10f, 0f, false), (bomb.power, bomb.NormalizedPower, bomb.SelfDestruct));
        var model = new SceneObject("Model").Add<Recorder>();
        Box("A", new Vector3(1, 0, 0), model.Transform);
        run.Frames(1);
        Assert.Equal((20f, 10f, true), (bomb.power, bomb.NormalizedPower, bomb.SelfDestruct));
        bomb.damageMultiplier = 0.5f;
        Assert.Equal(5f, bomb.NormalizedPower);

        // Has to follow the first frame, which sets SelfDestruct to true. Kept alive, the bomb
        // clears isExploding after its target, and two blasts on one collider give six messages.
        bomb.SelfDestruct = false;
        bomb.slowMotion = 0f;
        o.Send("OnBomb");
        Steps(run, 2);
        Assert.True(o.Alive);
        Assert.False(bomb.isExploding);
        o.Send("OnBomb");
        Steps(run, 2);
        Assert.Equal(6, model.heard.Count);
    }
}
