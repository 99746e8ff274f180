/*
 * Plays a looped tone through SDL's disk audio driver, which writes the mix to a file in place of
 * a sound card, then reads the file back and checks its length and peak. The driver hints hold for
 * the whole process, so they are set before the speakers open and reset in the finally block.
 */
using Zantrel.Desktop.Audio;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using static SDL.SDL3;

namespace Zantrel.Desktop.Tests.Audio;

// SDL is one library state per process: its tests run one at a time with the window's.
[Collection(WindowCollection.Name)]
public sealed class SpeakersTests
{
    [Fact]
    public void The_speakers_play_the_mix_into_a_recording_device()
    {
        string file = Path.Combine(Path.GetTempPath(), $"speakers-{Environment.ProcessId}.raw");
        SDL_SetHint("SDL_AUDIO_DRIVER", "disk");
        SDL_SetHint("SDL_AUDIO_DISK_OUTPUT_FILE", file);
        try
        {
            using var run = new TestRun();
            new SceneObject("Ears").Add<AudioListener>();
            var source = new SceneObject("Tone").Add<AudioSource>();
            source.clip = Tone();
            source.loop = true;
            source.Play();
            using var speakers = new Speakers(run.Runtime.Audio);
            if (!speakers.Open())
            {
                // Only a machine where the sound system cannot start at all has nothing to test.
                Assert.Contains("did not start", speakers.Failure);
                return;
            }
            // Each pass gives the engine 0.02 s and sleeps about as long, some 0.6 s in all, so
            // the device has real time in which to take the mix.
            for (int i = 0; i < 30; i++)
            {
                run.Frames(1, 0.02);
                Thread.Sleep(20);
            }
            // Closed before the file is read, so that the recording is finished; the using
            // disposes it once more at the end.
            speakers.Dispose();
            Assert.Null(speakers.Failure);
            var bytes = File.ReadAllBytes(file);
            var samples = new float[bytes.Length / 4];
            Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * 4);
            Assert.True(samples.Length > 4800, $"only {samples.Length} samples were recorded");
            float peak = samples.Max(MathF.Abs);
            Assert.InRange(peak, 0.2f, 1f);
        }
        finally
        {
            SDL_ResetHint("SDL_AUDIO_DRIVER");
            SDL_ResetHint("SDL_AUDIO_DISK_OUTPUT_FILE");
            File.Delete(file);
        }
    }

    private static AudioClip Tone()
    {
        // One second holds 441 whole cycles, so the loop joins without a jump.
        var data = new float[48000];
        for (int i = 0; i < data.Length; i++) data[i] = 0.8f * MathF.Sin(2f * MathF.PI * 441f * i / 48000f);
        return new AudioClip("tone", 48000, 1, data);
    }
}
