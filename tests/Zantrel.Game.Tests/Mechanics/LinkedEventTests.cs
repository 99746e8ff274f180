using System.Numerics;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Core.Links;
using Zantrel.Game.Core.Parts;

namespace Zantrel.Game.Tests.Mechanics;

public sealed class LinkedEventTests
{
    /// <summary>A fan with a hum on itself and one on its motor below it, both looping.</summary>
    private static (LinkedSound Sound, AudioSource[] Sources) Fan(TestRun run, Action<LinkedSound>? setUp = null)
    {
        var fan = new SceneObject("Fan");
        var motor = SceneObject.Create("Motor", fan.Transform);
        AudioSource Hum(SceneObject o)
        {
            var s = o.Add<AudioSource>();
            (s.clip, s.loop, s.playOnAwake) = (Mechanics.Clip("hum"), true, false);
            return s;
        }
        var sources = new[] { Hum(fan), Hum(motor) };
        var sound = fan.Add<LinkedSound>();
        (sound.emitterOnDelay, sound.emitterOffDelay) = (0.5f, 0.25f);
        setUp?.Invoke(sound);
        run.Frames(1);
        return (sound, sources);
    }

    private static bool[] Playing(AudioSource[] sources) => [.. sources.Select(s => s.IsPlaying)];

    [Fact]
    public void A_linked_sound_comes_on_after_its_delay_once_however_often_it_is_switched_on_and_goes_off_after_its_own()
    {
        using var run = new TestRun();
        var (sound, sources) = Fan(run);
        sound.Object.Send("OnLinkedTouch", false);
        Assert.Equal(0, run.Runtime.Routines.Count);
        sound.Object.Send("OnLinkedTouch", true);
        sound.Object.Send("OnLinkedTouch", true);
        Assert.Equal(1, run.Runtime.Routines.Count);
        run.Frames(24);
        Assert.Equal([false, false], Playing(sources));
        run.Frames(8);
        Assert.Equal([true, true], Playing(sources));

        sound.Object.Send("OnLinkedTouch", false);
        Assert.False(sound.on);
        run.Frames(10);
        Assert.Equal([true, true], Playing(sources));
        run.Frames(8);
        Assert.Equal([false, false], Playing(sources));
    }

    [Fact]
    public void A_sound_switched_off_before_its_delay_ran_out_stays_silent()
    {
        using var run = new TestRun();
        var (sound, sources) = Fan(run);
        sound.Object.Send("OnLinkedTouch", true);
        run.Frames(6);
        sound.Object.Send("OnLinkedTouch", false);
        run.Frames(60);
        Assert.Equal([false, false], Playing(sources));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Taking_the_linked_part_off_settles_the_sound_for_good(bool negate, bool playing)
    {
        using var run = new TestRun();
        var (sound, sources) = Fan(run, s => s.negateDisassembly = negate);
        if (!negate)
        {
            sound.Object.Send("OnLinkedTouch", true);
            run.Frames(40);
        }
        sound.Object.Send("OnLinkedDisassemble", DisassembleState.InProgress);
        sound.Object.Send("OnLinkedDisassemble", DisassembleState.Disassembled);
        run.Frames(40);
        Assert.Equal([playing, playing], Playing(sources));
        sound.Object.Send("OnLinkedTouch", !playing);
        run.Frames(40);
        Assert.Equal([playing, playing], Playing(sources));
        Assert.False(sound.canOn);
    }

    private static T Calls<T>(SceneObject target, string method) where T : EventList, new() =>
        new() { calls = [new EventCall { target = target, method = method }] };

    private static EventList Calls(SceneObject target, string method) => Calls<EventList>(target, method);

    [Fact]
    public void A_one_shot_timer_runs_once_after_its_wait_and_a_restart_waits_afresh()
    {
        using var run = new TestRun();
        var bell = Notes.On(new SceneObject("Bell"));
        var timer = new SceneObject("Kitchen timer").Add<LinkedTimer>();
        (timer.timerDuration, timer.repeat, timer.timerAction) = (0.5f, false, Calls(bell.Object, "Ping"));
        run.Frames(20);
        timer.StartTimer();
        run.Frames(20);
        Assert.Empty(bell.heard);
        run.Frames(12);
        Assert.Equal(["ping Bell"], bell.heard);
        run.Frames(120);
        Assert.Single(bell.heard);
    }

    [Theory]
    [InlineData(0.25f, 4, 5)]
    [InlineData(0f, 1, 1)]
    [InlineData(-1f, 1, 1)]
    public void A_repeating_timer_runs_every_interval_and_one_without_a_positive_interval_runs_once(float interval, int atLeast, int atMost)
    {
        using var run = new TestRun();
        var lamp = Notes.On(new SceneObject("Lamp"));
        var timer = new SceneObject("Blinker").Add<LinkedTimer>();
        (timer.timerDuration, timer.repeatDuration, timer.timerAction) = (0.1f, interval, Calls(lamp.Object, "Ping"));
        run.Frames(66);
        Assert.InRange(lamp.heard.Count, atLeast, atMost);
        timer.StopTimer();
        int seen = lamp.heard.Count;
        run.Frames(60);
        Assert.Equal(seen, lamp.heard.Count);
    }

    /// <summary>Writes down the collider it is handed.</summary>
    private sealed class Catcher : Component
    {
        public readonly List<string> caught = [];

        public void Catch(Collider c) => caught.Add(c.Object.Name);

        public void Ping() => caught.Add("ping");
    }

    [Fact]
    public void A_linked_trigger_hands_a_listed_objects_collider_to_its_lists_and_ignores_the_rest()
    {
        using var run = new TestRun();
        var catcher = new SceneObject("Catcher").Add<Catcher>();
        var trigger = new SceneObject("Gate").Add<LinkedTrigger>();
        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(5, 0, 0);
        var stone = new SceneObject("Stone");
        stone.Transform.Position = new Vector3(-5, 0, 0);
        trigger.onCollisionWith = [null, ball];
        trigger.triggerEnterAction = Calls<LinkedTriggerEvent>(catcher.Object, "Catch");
        trigger.triggerExitAction = Calls<LinkedTriggerEvent>(catcher.Object, "Catch");
        trigger.OnTriggerEnter(stone.Add<SphereCollider>());
        trigger.OnTriggerEnter(ball.Add<SphereCollider>());
        trigger.OnTriggerExit(ball.Get<SphereCollider>()!);
        Assert.Equal(["Ball", "Ball"], catcher.caught);
    }

    [Fact]
    public void A_trigger_action_counts_only_a_listed_objects_own_collider()
    {
        using var run = new TestRun();
        var catcher = new SceneObject("Catcher").Add<Catcher>();
        var action = new SceneObject("Door sensor").Add<TriggerEnterAction>();
        var cat = new SceneObject("Cat");
        cat.Transform.Position = new Vector3(5, 0, 0);
        var tail = SceneObject.Create("Tail", cat.Transform).Add<SphereCollider>();
        action.triggerEnterObjects = [cat];
        action.triggerEnterAction = Calls(catcher.Object, "Ping");
        action.OnTriggerEnter(tail);
        Assert.Empty(catcher.caught);
        action.OnTriggerEnter(cat.Add<SphereCollider>());
        action.OnTriggerExit(cat.Get<SphereCollider>()!);
        Assert.Equal(["ping"], catcher.caught);
    }

    [Fact]
    public void A_linked_texture_scrolls_and_stretches_its_own_material_by_each_change_and_leaves_the_shared_one_alone()
    {
        using var run = new TestRun();
        var shared = new Material("Belt rubber");
        shared.SetTexture("_BumpMap", new Texture(1, 1, name: "bumps"));
        var belt = new SceneObject("Belt");
        var renderer = belt.Add<MeshRenderer>();
        renderer.materials = [new Material("Frame"), shared];
        var texture = belt.Add<LinkedTexture>();
        (texture.linkedMovementMode, texture.materialIndex) = (LinkedMovementMode.Translation, 1);
        (texture.linkedTranslationDirection, texture.linkedScaleDirection) = (new Vector2(0, 0.5f), new Vector2(1, 0));
        run.Frames(1);

        foreach (float travel in new[] { 1f, 3f, float.NaN, 2f })
            belt.Send("OnLinkedMovement", travel);
        belt.Send("OnLinkedRotation", 10f);
        var own = renderer.materials[1];
        Assert.NotSame(shared, own);
        Assert.Equal(new Vector2(0, 0.5f), own.MainTextureOffset);
        Assert.Equal(new Vector2(0, 0.5f), own.GetTextureOffset("_BumpMap"));
        Assert.Equal(new Vector2(2, 1), own.MainTextureScale);
        Assert.False(own.HasProperty("_DetailAlbedoMap"));
        Assert.Equal(Vector2.Zero, shared.MainTextureOffset);
        Assert.Equal(Vector2.One, shared.GetTextureScale("_BumpMap"));
    }
}
