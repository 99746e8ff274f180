namespace Zantrel.Engine.Audio;

/// <summary>
/// A sound held in memory as interleaved float samples in -1..1. A clip never changes once made,
/// so the mixer thread may read it while the main thread hands it to other sources.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] samples;

    /// <param name="name">What scenes and the sound pool call the clip; pooled sounds match clips by this name.</param>
    /// <param name="sampleRate">Frames per second.</param>
    /// <param name="channels">1 (mono) or 2 (stereo, left first).</param>
    /// <param name="samples">Interleaved samples; the array is taken over, not copied.</param>
    public AudioClip(string name, int sampleRate, int channels, float[] samples)
    {
        if (sampleRate is < 1000 or > 384000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "A sample rate must lie between 1000 and 384000 Hz.");
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has one or two channels.");
        if (samples.Length % channels != 0) throw new ArgumentException("The sample count is not a whole number of frames.", nameof(samples));
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        this.samples = samples;
    }

    public string Name { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Frames (one sample per channel) in the clip.</summary>
    public int Frames => samples.Length / Channels;

    /// <summary>Seconds at pitch 1.</summary>
    public float Length => (float)Frames / SampleRate;

    public ReadOnlySpan<float> Samples => samples;

    internal float[] Data => samples;

    /// <summary>Largest absolute sample.</summary>
    public float Peak()
    {
        float p = 0f;
        foreach (float s in samples) p = MathF.Max(p, MathF.Abs(s));
        return p;
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {SampleRate} Hz)";
}
