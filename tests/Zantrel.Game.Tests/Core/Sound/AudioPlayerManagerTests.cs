/*
 * Checks the fixed pool of sound slots behind AudioPlayerManager.PrepSound: which slot a request
 * gets, what it is called, how loud it is and when it becomes free again. A request only prepares
 * a slot, and the caller must call Play to start it. Fill occupies slots with clips a minute long,
 * so they stay busy throughout a test, and the order in which it started them decides which slot
 * is oldest. Slots are tidied up during requests and frames, so the tests run frames between
 * steps.
 */
using System.Numerics;
using Zantrel.Engine.Platform;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Core.Sound;

namespace Zantrel.Game.Tests.Core.Sound;

public sealed class AudioPlayerManagerTests
{
    /// <summary>Plays one long clip per slot, a frame apart, so each slot has its own start time; returns them oldest first.</summary>
    private static List<AudioPlayerClipInfo> Fill(TestRun run, int count, int priority, Func<int, string>? clipName = null)
    {
        var slots = new List<AudioPlayerClipInfo>();
        for (int i = 0; i < count; i++)
        {
            // By default each slot gets a clip name of its own, because several sounds of one clip
            // are turned down and that would disturb tests about priority.
            var slot = AudioPlayerManager.PrepSound(Clips.Silent(clipName?.Invoke(i) ?? $"clip {i}", 60f), "Test", Vector3.Zero, priority, null);
            Assert.NotNull(slot);
            slot.Play();
            slots.Add(slot);
            // Without this frame the slots would share one start time and none could be called the
            // oldest.
            run.Frames(1);
        }
        return slots;
    }

    [Fact]
    public void The_pool_has_sixteen_slots_that_are_reused_and_live_across_loads()
    {
        using var run = new TestRun();
        var pool = AudioPlayerManager.audioSources;
        Assert.Equal(16, pool.Count);
        Assert.Same(pool, AudioPlayerManager.audioSources);
        Assert.All(pool, s => Assert.Same(run.Runtime.Scenes.Persistent, s.placeholderObject.Scene));
        Assert.All(pool, s => Assert.True(s.IsFree()));

        // The first request takes the first slot of the list; its name is built from the title and
        // the clip name, and its object moves to the requested place.
        var first = AudioPlayerManager.PrepSound(Clips.Silent("thud", 0.5f), "Bomb", new Vector3(1, 2, 3), 0, null)!;
        Assert.Same(pool[0], first);
        Assert.Equal("Bomb thud", first.Name);
        Assert.Equal(new Vector3(1, 2, 3), first.placeholderObject.Transform.Position);
        first.Play();
        Assert.True(first.IsPlaying("thud"));
        // Long enough for the half-second clip to end; the slot then gives up its name and serves
        // the next request again.
        run.Frames(40);
        Assert.True(first.IsFree());
        Assert.Equal(AudioPlayerClipInfo.CleanName, first.Name);
        Assert.Same(first, AudioPlayerManager.PrepSound(Clips.Silent("thud", 0.5f), "Bomb", Vector3.Zero, 0, null));
    }

    /// <summary>
    /// The pool is full of priority 5. Requests with 5 or 3 may take a slot over and one with 6 may
    /// not, so a lower number ranks higher and an equal one is enough.
    /// </summary>
    [Theory]
    [InlineData(5, true)]
    [InlineData(3, true)]
    [InlineData(6, false)]
    public void With_every_slot_busy_a_request_takes_the_oldest_only_when_its_priority_allows(int priority, bool gets)
    {
        using var run = new TestRun();
        var slots = Fill(run, 16, priority: 5);
        var taken = AudioPlayerManager.PrepSound(Clips.Silent("new", 1f), "Test", Vector3.Zero, priority, null);
        if (!gets)
        {
            Assert.Null(taken);
            // A refused request must leave the running sounds alone.
            Assert.All(slots, s => Assert.False(s.IsFree()));
            return;
        }
        Assert.Same(slots[0], taken);
        Assert.Equal("Test new", taken!.Name);
        Assert.Equal(priority, taken.Priority);
        // The slot is prepared but not yet played, so the start time of the sound it replaced has
        // been cleared.
        Assert.Equal(0f, taken.PlayStartTime);
    }

    /// <summary>
    /// From four sounds up, the volumes climb from 0.25 in steps of 0.75 / n, oldest first. For
    /// four the step is 0.1875, giving 0.25, 0.4375, 0.625 and 0.8125; for five it is 0.15. Three
    /// sounds stay at full volume.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 1f, 1f, 1f })]
    [InlineData(4, new[] { 0.25f, 0.4375f, 0.625f, 0.8125f })]
    [InlineData(5, new[] { 0.25f, 0.4f, 0.55f, 0.7f, 0.85f })]
    public void Four_or_more_sounds_of_one_clip_are_turned_down_oldest_quietest(int same, float[] volumes)
    {
        using var run = new TestRun();
        var slots = Fill(run, same, priority: 0, clipName: _ => "clatter");
        // The request itself sets the volumes of the sounds already playing; the new one is not
        // counted among them.
        AudioPlayerManager.PrepSound(Clips.Silent("clatter", 1f), "Test", Vector3.Zero, 0, null);
        for (int i = 0; i < same; i++) Assert.Equal(volumes[i], slots[i].Volume, 4);
    }

    [Fact]
    public void A_full_pool_gives_the_quietest_of_a_ramped_clip_to_the_next_sound()
    {
        using var run = new TestRun();
        // These eleven start first, so by age alone one of them would be taken. The five clatter
        // sounds make the pool full and are ramped by the request, and the oldest of them, at
        // 0.25, is the quietest slot.
        var others = Fill(run, 11, priority: 0);
        var same = Fill(run, 5, priority: 0, clipName: _ => "clatter");
        var taken = AudioPlayerManager.PrepSound(Clips.Silent("clatter", 1f), "Test", Vector3.Zero, 0, null);
        Assert.Same(same[0], taken);
        Assert.All(others, s => Assert.Equal(1f, s.Volume));
    }

    [Fact]
    public void A_slot_whose_object_was_destroyed_is_reset_and_free_in_the_same_request()
    {
        using var run = new TestRun();
        var owner = new SceneObject("Crate");
        owner.Transform.Position = new Vector3(4, 0, 0);
        // Given an object instead of a position, the slot takes its place from the object, adds
        // the object's name to its own and is tied to the object's life.
        var tied = AudioPlayerManager.PrepSound(Clips.Silent("knock", 60f), "Collision sound", owner, 0, null)!;
        Assert.Equal("Collision sound knock Crate", tied.Name);
        Assert.Equal(new Vector3(4, 0, 0), tied.placeholderObject.Transform.Position);
        tied.Play();
        // Fills the other fifteen slots, so no free one can hide whether the tied slot was
        // released.
        Fill(run, 15, priority: 0);
        owner.Destroy();
        run.Frames(1);
        Assert.True(tied.audiosrc.IsPlaying, "nothing looks at the slot until the next request");

        // Priority 1 may take over no busy slot, so only the reset slot can serve it.
        var next = AudioPlayerManager.PrepSound(Clips.Silent("bang", 1f), "Test", Vector3.Zero, 1, null);
        Assert.Same(tied, next);
        Assert.Equal("Test bang", next!.Name);
    }

    [Fact]
    public void A_request_for_an_object_without_a_slot_warns_and_gets_nothing()
    {
        using var run = new TestRun();
        var warnings = new List<string>();
        // Keeps only the pool's own warnings, so another warning of the run can't change the
        // count.
        run.Runtime.Log.AddSink(e => { if (e.Level == LogLevel.Warning && e.Message.StartsWith("No free", StringComparison.Ordinal)) warnings.Add(e.Message); });
        Fill(run, 16, priority: 0);
        // The same refusal for a bare position stays silent; only a request made for an object
        // warns, with its title and priority.
        Assert.Null(AudioPlayerManager.PrepSound(Clips.Silent("x", 1f), "Test", Vector3.Zero, 2, null));
        Assert.Empty(warnings);
        Assert.Null(AudioPlayerManager.PrepSound(Clips.Silent("x", 1f), "Hammer", new SceneObject("Nail"), 2, null));
        Assert.Equal(["No free audio slot: Hammer priority 2"], warnings);
    }

    [Fact]
    public void A_slot_is_released_after_the_clip_length_in_real_time_whatever_the_pitch_and_time_scale()
    {
        using var run = new TestRun();
        // With time at a tenth, game time would need ten real seconds for this clip, and a pitch
        // of 2 would end it in half a second. The slot is still taken after 55 frames and free
        // after 65, which fits only the clip's own second in real time.
        run.Runtime.Clock.Scale = 0.1f;
        var slot = AudioPlayerManager.PrepSound(Clips.Silent("whine", 1f), "Test", Vector3.Zero, 0, null)!;
        slot.Pitch = 2f;
        slot.Play();
        run.Frames(55);
        Assert.False(slot.IsFree());
        Assert.Equal(2f, slot.Pitch);
        run.Frames(10);
        Assert.True(slot.IsFree());
        // Release puts the pitch back to 1, so the next user of the slot does not inherit it.
        Assert.Equal(1f, slot.Pitch);
    }
}
