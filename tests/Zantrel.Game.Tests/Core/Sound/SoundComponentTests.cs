/*
 * Checks the components that make or shape sound: one-shot objects, collision sounds, volume
 * fades, muffling zones and the music player. Collision sounds go through the AudioPlayerManager
 * pool, so those tests look for a slot by the start of its name, while the others read an
 * AudioSource or a filter directly. Most behaviour depends on time, so tests run a known number of
 * frames, often of 0.02 s, and the expected values follow from that product. Sounding and Zone
 * build the objects that several tests share.
 */
using System.Numerics;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Core.Hub;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Sound;

namespace Zantrel.Game.Tests.Core.Sound;

public sealed class SoundComponentTests
{
    /// <summary>
    /// Gives null when no slot bears the title, which is how a test sees that nothing was played.
    /// Slots lose their name on release, so a finished sound is not found either.
    /// </summary>
    private static AudioPlayerClipInfo? SlotOf(string title) =>
        AudioPlayerManager.audioSources.FirstOrDefault(s => s.Name.StartsWith(title, StringComparison.Ordinal));

    [Fact]
    public void A_one_shot_object_is_named_after_its_sound_and_goes_when_the_clip_has_run_in_game_time()
    {
        using var run = new TestRun();
        run.Runtime.Clock.Scale = 0.5f;
        var source = OneShotSound.Play("Button sound", Clips.Silent("click", 0.2f), new Vector3(0, 1, 0))!;
        var o = source.Object;
        Assert.Equal("Button sound", o.Name);
        Assert.Equal(new Vector3(0, 1, 0), o.Transform.Position);
        Assert.True(source.IsPlaying);
        Assert.Equal((AudioRolloffMode.Linear, 1f, 45f, false), (source.rolloffMode, source.spatialBlend, source.spread, source.playOnAwake));
        // Twenty frames make 0.4 s, which is 0.2 s at half speed: the clip is just at its end and
        // the object still exists. Counted in real time it would have gone by now.
        run.Frames(20, 0.02); // 0.2 s of game time at half speed
        Assert.True(o.Alive);
        run.Frames(22, 0.02);
        Assert.False(o.Alive);
        // A missing clip gives null and no object.
        Assert.Null(OneShotSound.Play("Nothing", null, Vector3.Zero));
    }

    [Fact]
    public void A_varied_pitch_stays_within_its_variance_and_is_one_without()
    {
        // A fixed seed makes the draws the same in every run, so the check that they come near
        // both ends can't fail by chance.
        var random = new Random(3);
        var pitches = Enumerable.Range(0, 200).Select(_ => OneShotSound.VariedPitch(0.2f, random)).ToArray();
        Assert.All(pitches, p => Assert.InRange(p, 0.8f, 1.2f));
        Assert.True(pitches.Min() < 0.85f && pitches.Max() > 1.15f, "the whole range is used");
        // No variance means exactly 1, not merely a value close to it.
        Assert.Equal(1f, OneShotSound.VariedPitch(0f, random));
    }

    /// <summary>
    /// The mass matters because a hit is judged by the other body's mass against this one's. The
    /// clip lasts 0.3 s, during which further hits are ignored.
    /// </summary>
    private static CollisionSound Sounding(string name, float mass = 1f)
    {
        var o = new SceneObject(name);
        o.Add<Rigidbody>().mass = mass;
        o.Add<BoxCollider>();
        var sound = o.Add<CollisionSound>();
        sound.collisionSound = Clips.Silent("knock", 0.3f);
        return sound;
    }

    /// <summary>
    /// Volume is a tenth of the speed: 1.5 gives 0.15 and 6 gives 0.6, while a speed of 1 is still
    /// silent. Against this body's mass of 1 the limit is 0.1, which itself still sounds; 0.05 does
    /// not. The hand layer is silent even at mass 50.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, false, 0f)]
    [InlineData(1.5f, 1f, false, 0.15f)]
    [InlineData(6f, 0.05f, false, 0f)] // lighter than a tenth of this object
    [InlineData(6f, 0.1f, false, 0.6f)]
    [InlineData(6f, 50f, true, 0f)] // a hand weighs nothing
    public void A_hit_sounds_only_above_its_speed_and_from_something_heavy_enough(float speed, float otherMass, bool hand, float volume)
    {
        using var run = new TestRun();
        var sound = Sounding("Pan");
        var other = new SceneObject("Other");
        other.Add<Rigidbody>().mass = otherMass;
        if (hand) other.Layer = run.Runtime.Layers.Of(CollisionSound.HandLayer);
        sound.PerformCollision(other, speed);
        var slot = SlotOf(CollisionSound.SoundTitle);
        if (volume == 0f)
        {
            Assert.Null(slot);
            // A rejected hit must not mark the object as sounding, or it would block a proper hit
            // right after it.
            Assert.False(sound.isColliding);
            return;
        }
        Assert.Equal("Collision sound knock Pan", slot!.Name);
        Assert.Equal(volume, slot.Volume, 4);
        Assert.True(sound.isColliding);
    }

    [Fact]
    public void Hits_while_one_sounds_are_dropped_and_fast_hits_pick_from_the_loud_clips()
    {
        using var run = new TestRun();
        var sound = Sounding("Lid");
        // Hits faster than this choose from collisionSounds and slower ones use collisionSound, so
        // 3 plays knock and 8 plays crash.
        sound.thresholdCollisionSounds = 5f;
        sound.collisionSounds = [Clips.Silent("crash", 0.3f)];
        // The floor has no rigid body and therefore no mass to compare, yet hits against it sound.
        var other = new SceneObject("Floor");

        sound.PerformCollision(other, 3f);
        // Fast enough for the loud clip, but knock is still running, so the hit is dropped and not
        // queued.
        sound.PerformCollision(other, 8f);
        Assert.Equal(["Collision sound knock Lid"], AudioPlayerManager.audioSources.Where(s => !s.IsFree()).Select(s => s.Name));
        // Thirty frames make 0.6 s, past the 0.3 s clip, so the object accepts hits again.
        run.Frames(30, 0.02);
        Assert.False(sound.isColliding);
        sound.PerformCollision(other, 8f);
        Assert.NotNull(SlotOf("Collision sound crash Lid"));
    }

    [Fact]
    public void A_real_contact_sounds_at_its_impact_speed()
    {
        using var run = new TestRun();
        var floor = new SceneObject("Floor");
        floor.Add<BoxCollider>().size = new Vector3(20, 1, 20);
        var sound = Sounding("Crate");
        sound.Transform.Position = new Vector3(0, 3, 0);
        // Stops at the first sound instead of after a fixed time, because the slot loses its name
        // once the short clip has ended. The limit of 120 frames, 2.4 s, keeps a silent failure
        // from looping for ever.
        for (int i = 0; i < 120 && SlotOf(CollisionSound.SoundTitle) == null; i++) run.Frames(1, 0.02);
        var slot = SlotOf(CollisionSound.SoundTitle);
        // With volume at a tenth of the speed, the lower bound of 0.3 asks for at least 3 units
        // per second, so a contact reported with almost no speed fails.
        Assert.NotNull(slot);
        // Falling about 2.5 units under the world's gravity meets the floor at several units per second.
        Assert.InRange(slot.Volume, 0.3f, 2f);
    }

    [Fact]
    public void Each_disassembly_steps_to_the_next_sound_and_the_last_one_stays()
    {
        using var run = new TestRun();
        var sound = Sounding("Cover");
        var clips = new[] { Clips.Silent("a", 0.1f), Clips.Silent("b", 0.1f), Clips.Silent("c", 0.1f) };
        sound.collisionSounds = clips;
        // Only the finished state steps on; a part still coming off keeps its first sound.
        sound.OnLinkedDisassemble(DisassembleState.InProgress);
        Assert.Equal("knock", sound.collisionSound!.Name);
        // One message more than there are clips. The first three play through a, b and c and leave
        // the index at 3, the length of the array; the fourth finds no further clip and changes
        // nothing.
        for (int i = 0; i < 4; i++) sound.Object.Send("OnLinkedDisassemble", DisassembleState.Disassembled);
        Assert.Same(clips[2], sound.collisionSound);
        Assert.Equal(3, sound.collisionIndex);
    }

    [Fact]
    public void A_fade_out_stops_the_source_and_gives_its_volume_back()
    {
        using var run = new TestRun();
        var o = new SceneObject("Radio");
        var source = o.Add<AudioSource>();
        source.clip = Clips.Silent("song", 30f);
        // The volume set here is the level a fade in climbs to and the one given back after a fade
        // out.
        source.volume = 0.8f;
        var fade = o.Add<AudioFade>();
        fade.duration = 2f;
        run.Frames(1);
        fade.FadeIn();
        // The rate is 1 / 2 per second, so 30 frames, 0.6 s, reach 0.3. After 60 more the sum
        // would be 0.9, but the fade stops at the source's own 0.8.
        run.Frames(30, 0.02);
        Assert.Equal(0.3f, source.volume, 1); // one unit of volume per 2 s
        run.Frames(60, 0.02);
        Assert.Equal(0.8f, source.volume, 4);

        fade.FadeOut();
        // One second takes 0.5 off 0.8 and leaves about 0.3, still playing. Silence comes after
        // 1.6 s, and the next 60 frames carry the total to 2.2 s.
        run.Frames(50, 0.02);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.volume, 0.05f, 0.4f);
        run.Frames(60, 0.02);
        Assert.False(source.IsPlaying);
        // The volume returns only once the source has stopped, so the restored level is not heard
        // and a later start is not silent.
        Assert.Equal(0.8f, source.volume);
    }

    [Fact]
    public void A_zone_muffles_the_listener_inside_it_and_only_with_a_filter_of_its_own()
    {
        using var run = new TestRun();
        var camera = new SceneObject("Camera");
        camera.Add<Camera>();
        camera.Add<AudioListener>();
        // The two zones lie ten units apart and reach two units from their middles, so the camera
        // is never in both.
        var muffled = Zone("Case", new Vector3(0, 0, 0), 800f);
        var plain = Zone("Shelf", new Vector3(10, 0, 0), null);
        run.Frames(1);
        Assert.True(muffled.containsCamera);
        // The zone's cutoff appears on a filter on the camera's object, which had none of its own.
        Assert.Equal(800f, camera.Get<AudioLowPassFilter>()!.cutoffFrequency);

        camera.Transform.Position = new Vector3(10, 0, 0);
        run.Frames(1);
        Assert.False(muffled.containsCamera);
        Assert.True(plain.containsCamera);
        // The second zone contains the camera but has no filter, so the camera's filter is removed
        // altogether, not left at the old cutoff.
        Assert.Null(camera.Get<AudioLowPassFilter>());
    }

    [Fact]
    public void A_zone_in_a_part_stops_for_good_once_the_part_starts_coming_off()
    {
        using var run = new TestRun();
        var camera = new SceneObject("Camera");
        camera.Add<Camera>();
        camera.Add<AudioListener>();
        var part = new SceneObject("Housing").Add<Disassemble>();
        var zone = Zone("Inside", Vector3.Zero, 500f);
        // The zone finds its part through its parents, so it must be attached before the first
        // frame. Both are at the origin, which keeps the camera inside.
        zone.Transform.SetParent(part.Transform);
        run.Frames(1);
        Assert.NotNull(camera.Get<AudioLowPassFilter>());
        part.disassembleState = DisassembleState.InProgress;
        run.Frames(1);
        // Puts the part back to its first state to show that the zone does not come back: one
        // frame of InProgress was enough to set isDisassembled for good.
        part.disassembleState = DisassembleState.Assembled;
        run.Frames(1);
        Assert.True(zone.isDisassembled);
        Assert.Null(camera.Get<AudioLowPassFilter>());
    }

    /// <summary>
    /// Builds a trigger box with sides of 4, so it does not push bodies about. A null cutoff leaves
    /// the filter out, which makes a zone that tracks the camera without muffling it. The box and
    /// filter are added before the AudioZone that uses them.
    /// </summary>
    private static AudioZone Zone(string name, Vector3 at, float? cutoff)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var box = o.Add<BoxCollider>();
        box.size = new Vector3(4, 4, 4);
        box.isTrigger = true;
        if (cutoff is { } hz) o.Add<AudioLowPassFilter>().cutoffFrequency = hz;
        return o.Add<AudioZone>();
    }

    [Fact]
    public void The_music_follows_the_sound_setting()
    {
        using var run = new TestRun();
        var o = new SceneObject("MusicPlayer");
        var source = o.Add<AudioSource>();
        source.clip = Clips.Silent("tune", 60f);
        // Keeps the source from starting by itself, so if it plays, the music player started it.
        source.playOnAwake = false;
        var music = o.Add<MusicPlayer>();
        GameManager.Instance.SetSoundOn(true);
        run.Frames(1);
        Assert.True(source.IsPlaying);
        Assert.NotNull(run.Runtime.Scenes.Find(MusicPlayer.ObjectPath));

        GameManager.Instance.SetSoundOn(false);
        // The tests call this after each change of the setting to bring the source in line.
        // Turning sound off pauses the tune instead of stopping it.
        music.RefreshState();
        Assert.True(source.IsPaused);
        // An explicit Play while sound is off must not start the source.
        music.Play();
        Assert.False(source.IsPlaying);

        GameManager.Instance.SetSoundOn(true);
        music.RefreshState();
        Assert.True(source.IsPlaying);
    }
}
