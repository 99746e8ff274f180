using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using SDL;
using Zantrel.Engine.Audio;
using static SDL.SDL3;

namespace Zantrel.Desktop.Audio;

/// <summary>
/// Plays the mixer through the system's sound output. The device thread pulls blocks straight
/// from <see cref="AudioSystem.Render"/>, in the layout of the mixer's current speaker mode (the
/// device converts if it has other speakers); when the mode is reset the stream's format follows
/// from the next block. With no sound device <see cref="Open"/> returns false and the game runs silent.
/// </summary>
public sealed unsafe class Speakers(AudioSystem mixer) : IDisposable
{
    private SDL_AudioStream* stream;
    private GCHandle self;
    private bool subsystem;
    private float[] block = [];
    private int channels, rate, seenVersion = -1;

    /// <summary>Why the output could not be opened, or what went wrong on the device thread; null when all is well.</summary>
    public string? Failure { get; private set; }

    public bool IsOpen => stream != null;

    /// <summary>Opens the default output; false when there is no sound device.</summary>
    public bool Open()
    {
        if (stream != null) return true;
        if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO))
        {
            Failure = "the sound system did not start: " + SDL_GetError();
            return false;
        }
        subsystem = true;
        SDL_AudioSpec device;
        int deviceFrames;
        if (SDL_GetAudioDeviceFormat(SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, &device, &deviceFrames))
            mixer.DriverSpeakerMode = SpeakerModes.ForChannels(device.channels);
        var config = mixer.Configuration;
        seenVersion = mixer.ConfigurationVersion;
        channels = config.speakerMode.Channels;
        rate = config.sampleRate;
        block = new float[Math.Max(config.dspBufferSize, 4096) * channels];
        var spec = new SDL_AudioSpec { format = SDL_AUDIO_F32, channels = channels, freq = rate };
        self = GCHandle.Alloc(this);
        stream = SDL_OpenAudioDeviceStream(SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, &spec, &Pull, GCHandle.ToIntPtr(self));
        if (stream == null)
        {
            Failure = "no sound device could be opened: " + SDL_GetError();
            Close();
            return false;
        }
        SDL_ResumeAudioStreamDevice(stream);
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Pull(IntPtr userdata, SDL_AudioStream* stream, int additionalBytes, int totalBytes)
    {
        if (GCHandle.FromIntPtr(userdata).Target is Speakers speakers) speakers.Fill(stream, additionalBytes);
    }

    /// <summary>On the device thread: renders at least <paramref name="bytes"/> more into the stream.</summary>
    private void Fill(SDL_AudioStream* into, int bytes)
    {
        try
        {
            if (mixer.ConfigurationVersion != seenVersion) Reformat(into);
            int frameBytes = channels * sizeof(float);
            int frames = (bytes + frameBytes - 1) / frameBytes;
            int perBlock = block.Length / channels;
            while (frames > 0)
            {
                int n = Math.Min(frames, perBlock);
                var span = block.AsSpan(0, n * channels);
                mixer.Render(span, channels, rate);
                fixed (float* p = block) SDL_PutAudioStreamData(into, (IntPtr)p, n * frameBytes);
                frames -= n;
            }
        }
        catch (Exception e)
        {
            // Nothing may escape into the device thread; note the fault and let this block be silent.
            Failure ??= $"{e.GetType().Name} while mixing: {e.Message}";
        }
    }

    private void Reformat(SDL_AudioStream* into)
    {
        var config = mixer.Configuration;
        seenVersion = mixer.ConfigurationVersion;
        int wanted = config.speakerMode.Channels;
        if (wanted == channels && config.sampleRate == rate) return;
        var spec = new SDL_AudioSpec { format = SDL_AUDIO_F32, channels = wanted, freq = config.sampleRate };
        if (!SDL_SetAudioStreamFormat(into, &spec, null)) return;
        channels = wanted;
        rate = config.sampleRate;
        // A new layout needs a bigger block at most once; this is the one allocation off the steady path.
        if (block.Length < 4096 * channels) block = new float[4096 * channels];
    }

    private void Close()
    {
        if (stream != null)
        {
            SDL_DestroyAudioStream(stream);
            stream = null;
        }
        if (self.IsAllocated) self.Free();
        if (subsystem)
        {
            SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
            subsystem = false;
        }
    }

    public void Dispose() => Close();
}
