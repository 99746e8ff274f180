namespace Zantrel.Engine.Audio;

/// <summary>
/// How many speakers the mix is made for. Channels come in the order sound devices expect:
/// front left, front right, then centre and low-frequency where present, then the rear and side pairs.
/// </summary>
public enum SpeakerMode
{
    Mono,
    Stereo,
    Quad,
    Mode5point1,
    Mode7point1,
}

public static class SpeakerModes
{
    extension(SpeakerMode mode)
    {
        /// <summary>Channels the mixer renders for this mode.</summary>
        public int Channels => mode switch
        {
            SpeakerMode.Mono => 1,
            SpeakerMode.Stereo => 2,
            SpeakerMode.Quad => 4,
            SpeakerMode.Mode5point1 => 6,
            _ => 8,
        };
    }

    /// <summary>The richest mode that fits a device of <paramref name="channels"/> channels.</summary>
    public static SpeakerMode ForChannels(int channels) => channels switch
    {
        >= 8 => SpeakerMode.Mode7point1,
        >= 6 => SpeakerMode.Mode5point1,
        >= 4 => SpeakerMode.Quad,
        >= 2 => SpeakerMode.Stereo,
        _ => SpeakerMode.Mono,
    };
}

/// <summary>The mixer's settings, read and applied together through <see cref="AudioSystem.Reset"/>.</summary>
public record struct AudioConfiguration
{
    public AudioConfiguration() { }

    public SpeakerMode speakerMode = SpeakerMode.Stereo;

    /// <summary>Frames per second the host is asked for; the mixer renders at whatever rate the host pulls.</summary>
    public int sampleRate = 48000;

    /// <summary>Frames per device block the host asks for: smaller is quicker to respond, larger is safer from dropouts.</summary>
    public int dspBufferSize = 1024;

    /// <summary>Voices mixed at once; beyond this the least important are kept running silently.</summary>
    public int numRealVoices = 32;

    /// <summary>Voices tracked at all, audible or not.</summary>
    public int numVirtualVoices = 128;
}
