/*
 * Tests the mixer by rendering sound into memory and measuring it, with no audio device. MixerRig
 * supplies the run, the listener, the test clips and the measures; its Render calls Audio.Update
 * first, so changes to sources and listener take effect in the block that follows. Most checks
 * skip the first Ramp frames or a multiple of them, since gains glide to new values. A flat source
 * reaches each stereo side at √0.5, a factor that returns in the expected levels. The last tests
 * leave Render aside, wholly or in part, and let the frame clock end sounds.
 */
using System.Numerics;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Audio.Dsp;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Tests.Audio;

public sealed class MixerTests
{
    /// <summary>
    /// Counted in frames, as Rms expects. Where a buffer is sliced directly, the number is
    /// multiplied by the 2 channels, because samples are interleaved.
    /// </summary>
    private const int Ramp = (int)(Mixer.RampSeconds * MixerRig.Rate);

    [Theory]
    [InlineData(5f, 0f, 0f, 1)]   // right
    [InlineData(-5f, 0f, 0f, 0)]  // left
    [InlineData(3f, 0f, -3f, 1)]  // behind and to the right
    public void A_placed_source_is_louder_on_its_side(float x, float y, float z, int loud)
    {
        using var rig = new MixerRig();
        rig.Source(MixerRig.Sine(0.5f), new Vector3(x, y, z), spatialBlend: 1f);
        var output = rig.Render(0.3f);
        // Channel 0 is left and 1 is right, so 1 - loud picks the opposite side.
        float quiet = MixerRig.Rms(output, 2, 1 - loud, Ramp), strong = MixerRig.Rms(output, 2, loud, Ramp);
        Assert.True(strong > 0.05f, $"too quiet: {strong}");
        Assert.True(strong > 3f * quiet, $"loud side {strong}, other side {quiet}");
    }

    [Fact]
    public void A_source_straight_ahead_or_flat_is_centred_and_a_turned_listener_hears_it_turned()
    {
        using var rig = new MixerRig();
        var ahead = rig.Source(MixerRig.Sine(0.5f), new Vector3(0, 0, 4), spatialBlend: 1f);
        var output = rig.Render(0.2f);
        Assert.Equal(MixerRig.Rms(output, 2, 0, Ramp), MixerRig.Rms(output, 2, 1, Ramp), 3);
        // Turning the listener 90 degrees to the left puts what was ahead on its right.
        rig.Listener.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2);
        output = rig.Render(0.2f);
        // The turn is -90 degrees about y, which brings the listener's right-hand side round to
        // +z, where the source is. Twice the ramp is skipped because the gains first have to glide
        // over from the centred position.
        Assert.True(MixerRig.Rms(output, 2, 1, 2 * Ramp) > 3f * MixerRig.Rms(output, 2, 0, 2 * Ramp));
    }

    /// <summary>
    /// Logarithmic falls as 1 over the distance and is held at 1 closer in. Linear reaches 0 at the
    /// maximum of 10 and stays there; 5.5 is halfway between 1 and 10, hence 0.5.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloffMode.Logarithmic, 2f, 0.5f)]
    [InlineData(AudioRolloffMode.Logarithmic, 4f, 0.25f)]
    [InlineData(AudioRolloffMode.Logarithmic, 0.5f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 5.5f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 12f, 0f)]
    [InlineData(AudioRolloffMode.Custom, 5f, 0.25f)]
    public void Roll_off_follows_its_mode(AudioRolloffMode mode, float distance, float expected)
    {
        using var rig = new MixerRig();
        var near = rig.Source(MixerRig.Sine(0.5f), new Vector3(0, 0, 1), spatialBlend: 1f, play: false);
        var far = rig.Source(MixerRig.Sine(0.5f), new Vector3(0, 0, distance), spatialBlend: 1f, play: false);
        foreach (var s in new[] { near, far })
        {
            s.rolloffMode = mode;
            s.maxDistance = 10f;
            // The curve's time is the distance divided by maxDistance, so 5 of 10 reads it at 0.5:
            // 1 - 1.5 × 0.5 = 0.25.
            s.rolloffCurve = Curve.Linear(0f, 1f, 1f, -0.5f); // 0.25 at half the maximum distance
        }
        Assert.Equal(expected, far.RolloffGain(distance), 4);
        near.Play();
        // Both sources are straight ahead, so dividing one level by the other cancels the panning
        // and the sine's own level and leaves only the roll-off.
        float reference = MixerRig.Rms(rig.Render(0.2f), 2, 0, Ramp);
        near.Stop();
        far.Play();
        rig.Render(0.05f); // let the first one fade out
        float measured = MixerRig.Rms(rig.Render(0.2f), 2, 0, Ramp);
        // The near source need not be at full gain: on the custom curve its distance of 1 gives
        // 0.85, so the expected ratio there is 0.25 / 0.85 ≈ 0.29.
        Assert.Equal(expected / near.RolloffGain(1f), measured / reference, 2);
    }

    [Fact]
    public void A_pitch_of_two_plays_a_clip_in_half_its_length()
    {
        using var rig = new MixerRig();
        var s = rig.Source(MixerRig.Sine(1f, 220f), play: false);
        s.pitch = 2f;
        s.Play();
        // At double pitch 0.45 s of output uses up 0.9 s of the clip, leaving 0.05 s of sound for
        // the next block.
        rig.Render(0.45f);
        // Render updates before it fills the buffer, so another update is made before IsPlaying is
        // read.
        rig.Audio.Update();
        Assert.True(s.IsPlaying);
        Assert.Equal(0.9f, s.Time, 2);
        var tail = rig.Render(0.1f);
        rig.Audio.Update();
        Assert.False(s.IsPlaying);
        // The clip ran out near 0.5 s: the last 0.04 s of the block are silent.
        Assert.Equal(0f, MixerRig.Rms(tail, 2, 0, (int)(0.06f * MixerRig.Rate)));
    }

    [Fact]
    public void Sixteen_loud_clips_at_once_never_clip_and_start_and_stop_on_ramps()
    {
        using var rig = new MixerRig();
        // Flat and placed sources alternate. The tones stay between 60 and 105 Hz because a
        // full-scale sine at 105 Hz moves by at most 0.014 a frame, so a big step points to a
        // missing ramp and not to the tone.
        var sources = Enumerable.Range(0, 16).Select(i => rig.Source(MixerRig.Sine(2f, 60f + 3f * i), new Vector3(i - 8, 0, 2), spatialBlend: i % 2)).ToArray();
        var start = rig.Render(0.5f);
        Assert.True(MixerRig.Peak(start) < 1f, $"peak {MixerRig.Peak(start)}");
        Assert.True(MixerRig.Peak(start) > 0.5f);
        // Sixteen full-scale starts without ramps would jump by more than 1 in one frame.
        Assert.True(MixerRig.LargestStep(start, 2) < 0.08f, $"step {MixerRig.LargestStep(start, 2)}");
        foreach (var s in sources) s.Stop();
        var stop = rig.Render(0.1f);
        Assert.True(MixerRig.LargestStep(stop, 2) < 0.08f, $"step {MixerRig.LargestStep(stop, 2)}");
        // After four ramps the output has to be exactly silent, not merely quiet.
        Assert.Equal(0f, MixerRig.Peak(stop[(4 * Ramp * 2)..]));
    }

    [Fact]
    public void Pause_holds_the_playhead_and_resumes_where_it_was()
    {
        using var rig = new MixerRig();
        var s = rig.Source(MixerRig.Sine(2f));
        rig.Render(0.3f);
        s.Pause();
        var paused = rig.Render(0.5f);
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, MixerRig.Peak(paused[(2 * Ramp * 2)..]));
        // The playhead runs on while the pause fades out, so it may stop up to two ramps after 0.3
        // s, but the 0.5 s of paused output must not move it.
        Assert.InRange(s.Time, 0.3f, 0.3f + 2f * Mixer.RampSeconds);
        s.Play();
        var resumed = rig.Render(0.2f);
        Assert.True(s.IsPlaying);
        // 0.3 s before the pause plus 0.2 s after it, with the same allowance for the fade.
        Assert.InRange(s.Time, 0.5f, 0.5f + 2f * Mixer.RampSeconds);
        Assert.True(MixerRig.LargestStep(resumed, 2) < 0.05f);
    }

    [Fact]
    public void The_listener_pause_spares_sources_that_ignore_it_and_master_volume_scales_the_rest()
    {
        using var rig = new MixerRig();
        var music = rig.Source(MixerRig.Sine(1f));
        music.ignoreListenerPause = true;
        var effect = rig.Source(MixerRig.Sine(1f));
        rig.Audio.Paused = true;
        rig.Render(0.2f);
        Assert.True(music.Time > 0.19f);
        Assert.True(effect.Time < 0.01f);
        rig.Audio.Paused = false;
        music.Stop();
        rig.Audio.Volume = 0.5f;
        float level = MixerRig.Rms(rig.Render(0.2f), 2, 0, 4 * Ramp);
        // Master volume 0.5, times 0.7071 for a flat source on one side, divided by √2 for the RMS
        // of a sine: 0.25.
        Assert.Equal(0.5f * 0.7071f / MathF.Sqrt(2f), level, 2);
    }

    [Fact]
    public void A_quiet_mix_passes_the_limiter_untouched()
    {
        using var rig = new MixerRig();
        var clip = MixerRig.Sine(0.5f, 330f, 0.6f);
        var s = rig.Source(clip);
        s.volume = 0.8f;
        var output = rig.Render(0.3f);
        for (int i = 2 * Ramp; i < output.Length / 2; i++)
            Assert.Equal(0.8f * MathF.Sqrt(0.5f) * clip.Samples[i], output[i * 2], 5);
    }

    [Fact]
    public void The_limiter_is_exact_below_its_threshold_and_stays_below_one_above_it()
    {
        // The fixed seed gives the same samples on each run; they stay between -0.8 and 0.8.
        var random = new Random(3);
        var quiet = Enumerable.Range(0, 4000).Select(_ => (float)(random.NextDouble() * 1.6 - 0.8)).ToArray();
        // Process works in place, so a copy is limited and compared with the untouched samples,
        // bit for bit.
        var copy = quiet.ToArray();
        new SoftLimiter().Process(copy, 2, 48000);
        Assert.Equal(quiet, copy);
        var loud = Enumerable.Range(0, 4000).Select(i => 8f * MathF.Sin(i * 0.05f)).ToArray();
        new SoftLimiter().Process(loud, 1, 48000);
        Assert.All(loud, x => Assert.InRange(x, -0.99995f, 0.99995f));
        // Rules out a limiter that stays in range by turning everything down too far.
        Assert.True(loud.Max() > 0.75f);
    }

    [Fact]
    public void One_shots_play_over_the_clip_and_a_delayed_play_starts_late()
    {
        using var rig = new MixerRig();
        var s = rig.Source(MixerRig.Constant(0.3f, 0.2f), play: false);
        s.PlayDelayed(0.1f);
        s.PlayOneShot(MixerRig.Constant(0.05f, 0.3f));
        var output = rig.Render(0.3f);
        // Reads a single left sample and divides out the √0.5 of a flat source, so the results
        // compare directly with the clips' constant values.
        float Level(float at) => output[(int)(at * MixerRig.Rate) * 2] / MathF.Sqrt(0.5f);
        // Three moments tell the sounds apart: at 0.02 s only the one-shot sounds, at 0.08 s it
        // has ended and the delayed clip has not begun, and at 0.2 s the clip is alone.
        Assert.Equal(0.3f, Level(0.02f), 3);
        Assert.Equal(0f, Level(0.08f), 3);
        Assert.Equal(0.2f, Level(0.2f), 3);
        // The clip runs from 0.1 s to 0.4 s, so it outlasts the 0.3 s that were rendered.
        Assert.True(s.IsPlaying);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_low_pass_muffles_what_it_is_on(bool onListener)
    {
        using var rig = new MixerRig();
        var high = rig.Source(MixerRig.Sine(1f, 6000f));
        var filter = (onListener ? rig.Listener.Object : high.Object).Add<AudioLowPassFilter>();
        filter.cutoffFrequency = 500f;
        // Has no filter of its own, so what it loses can only come from the listener.
        var other = rig.Source(MixerRig.Sine(1f, 6000f), play: false);
        float muffled = MixerRig.Rms(rig.Render(0.2f), 2, 0, 1000);
        high.Stop();
        other.Play();
        // Lets the stopped source fade out, so the next measurement holds the second source alone.
        rig.Render(0.02f);
        float otherLevel = MixerRig.Rms(rig.Render(0.2f), 2, 0, 1000);
        Assert.True(muffled < 0.02f, $"muffled {muffled}");
        // The listener's filter covers every source; a source's own covers that source alone.
        if (onListener) Assert.True(otherLevel < 0.02f);
        else Assert.True(otherLevel > 0.4f);
    }

    [Fact]
    public void Inside_a_reverb_zone_a_sound_rings_on_after_it_stops()
    {
        float Tail(bool inZone)
        {
            using var rig = new MixerRig();
            var zone = new SceneObject("Hall").Add<AudioReverbZone>();
            zone.Transform.Position = new Vector3(inZone ? 0 : 100, 0, 0);
            zone.preset = AudioReverbPreset.Hall;
            var s = rig.Source(MixerRig.Sine(0.3f, 300f), play: true);
            // The clip lasts 0.3 s, so it is over before the second render, which can only pick up
            // reverberation.
            rig.Render(0.4f);
            return MixerRig.Rms(rig.Render(0.3f), 2, 0);
        }
        Assert.True(Tail(true) > 0.01f, $"tail {Tail(true)}");
        // With the zone 100 away from the listener there must be no trace of reverb, so the
        // comparison is exact.
        Assert.Equal(0f, Tail(false));
    }

    [Fact]
    public void Surround_layouts_place_sounds_on_their_speakers()
    {
        using var rig = new MixerRig();
        var s = rig.Source(MixerRig.Sine(1f), new Vector3(0, 0, 5), spatialBlend: 1f);
        var output = rig.Render(0.2f, 6);
        float[] levels = [.. Enumerable.Range(0, 6).Select(c => MixerRig.Rms(output, 6, c, Ramp))];
        Assert.Equal(2, Array.IndexOf(levels, levels.Max())); // centre
        Assert.Equal(0f, levels[3]);                            // nothing to the low-frequency channel
        s.Transform.Position = new Vector3(-3, 0, -3);
        output = rig.Render(0.2f, 6);
        // The longer skip leaves out the glide from the centre speaker to the new place, which
        // would otherwise blur the levels.
        levels = [.. Enumerable.Range(0, 6).Select(c => MixerRig.Rms(output, 6, c, 4 * Ramp))];
        Assert.Equal(4, Array.IndexOf(levels, levels.Max())); // back left
    }

    [Fact]
    public void The_best_speaker_mode_is_applied_and_logged()
    {
        using var rig = new MixerRig();
        var lines = new List<string>();
        rig.Runtime.Log.AddSink(e => lines.Add(e.Message));
        rig.Audio.DriverSpeakerMode = SpeakerModes.ForChannels(6);
        // Read after the driver's mode is set, so the difference below counts only the change made
        // by UseBestSpeakerMode.
        int version = rig.Audio.ConfigurationVersion;
        rig.Audio.UseBestSpeakerMode();
        Assert.Equal(SpeakerMode.Mode5point1, rig.Audio.Configuration.speakerMode);
        Assert.Equal(version + 1, rig.Audio.ConfigurationVersion);
        Assert.Contains("Audio speaker mode set to Mode5point1 voices: 32", lines);
    }

    [Fact]
    public void Without_a_host_the_frame_clock_ends_sounds_and_frees_their_voices()
    {
        using var rig = new MixerRig();
        var s = rig.Source(MixerRig.Sine(0.1f));
        // 3 frames of 0.02 s make 0.06 s, short of the clip's 0.1 s; the next 5 bring it to 0.16
        // s, past its end.
        rig.Runtime.Run(3, 0.02);
        Assert.True(s.IsPlaying);
        rig.Runtime.Run(5, 0.02);
        Assert.False(s.IsPlaying);
        // Asks for three times as many one-shots as there are voices, so the final count also
        // shows that running out leaves none of them stuck.
        for (int i = 0; i < 3 * AudioSystem.MaxVoices; i++) s.PlayOneShot(MixerRig.Sine(0.01f));
        rig.Runtime.Run(3, 0.02);
        Assert.Equal(0, rig.Audio.ActiveVoices);
    }

    [Fact]
    public void A_clip_made_later_waits_silent_at_its_start_and_a_failed_one_ends()
    {
        // A run that is not repeatable lets a source wait for its clip; the repeatable case is
        // tested separately below.
        using var rig = new MixerRig(repeatable: false);
        using var gate = new ManualResetEventSlim();
        var later = AudioClip.Later("later", MixerRig.Rate, () =>
        {
            // Holds the maker back until the test opens the gate, so the clip is certain to be
            // unfinished during the first render.
            gate.Wait();
            return MixerRig.Constant(0.3f, 0.5f);
        });
        var source = rig.Source(later);
        Assert.False(later.IsReady);
        Assert.Equal(0f, MixerRig.Peak(rig.Render(0.2f)));
        Assert.True(source.IsPlaying);

        gate.Set();
        Assert.Equal(0.3f, later.Length, 3);
        // The whole clip still sounds: the wait did not eat into it.
        var output = rig.Render(0.4f);
        int heard = 0;
        for (int i = 0; i < output.Length; i += 2)
            if (MathF.Abs(output[i]) > 0.1f) heard++;
        // 0.3 s is 14400 frames. The margin of 960 either way covers the ramps, where the level of
        // about 0.35 is still under the 0.1 threshold.
        Assert.InRange(heard, (int)(0.28f * MixerRig.Rate), (int)(0.32f * MixerRig.Rate));

        var broken = AudioClip.Later("broken", MixerRig.Rate, () => throw new InvalidDataException("no tune"));
        var failing = rig.Source(broken);
        // The maker fails on its own time, so the test waits for that, for two seconds at most,
        // before rendering.
        SpinWait.SpinUntil(() => broken.Failed, 2000);
        rig.Render(0.05f);
        rig.Runtime.Run(2, 0.02);
        Assert.False(failing.IsPlaying);
        // Asking a failed clip for its contents brings back the maker's own exception.
        Assert.Throws<InvalidDataException>(() => broken.Frames);
    }

    [Fact]
    public void In_a_repeatable_run_a_clip_made_later_ends_when_its_length_says_however_slow_the_worker()
    {
        using var rig = new MixerRig();
        var later = AudioClip.Later("slow", MixerRig.Rate, () =>
        {
            // Slower than the frames below take: the game time must not wait for the worker.
            Thread.Sleep(300);
            return MixerRig.Constant(0.1f, 0.5f);
        });
        var source = rig.Source(later);
        // The clip's end is bracketed in game time: still playing after 0.12 s, over by 0.24 s.
        rig.Runtime.Run(6, 0.02);
        Assert.True(source.IsPlaying);
        rig.Runtime.Run(6, 0.02);
        Assert.False(source.IsPlaying);
    }
}
