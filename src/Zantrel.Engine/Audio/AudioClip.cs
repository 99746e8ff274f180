namespace Zantrel.Engine.Audio;

/// <summary>
/// A sound held in memory as interleaved float samples in -1..1. A clip never changes once made,
/// so the mixer thread may read it while the main thread hands it to other sources. A long clip
/// may be made later, on a worker (<see cref="Later"/>): until then it plays as silence that
/// holds its place, and reading its samples waits for them.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] samples = [];
    private readonly int channels;
    private readonly Task<AudioClip>? making;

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
        this.channels = channels;
        this.samples = samples;
    }

    private AudioClip(string name, int sampleRate, Task<AudioClip> making)
    {
        Name = name;
        SampleRate = sampleRate;
        this.making = making;
    }

    /// <summary>
    /// A clip whose samples <paramref name="make"/> renders on a worker, starting now; the clip it
    /// returns must have <paramref name="sampleRate"/>. Sources may play it at once: it sounds
    /// from its start as soon as it is ready.
    /// </summary>
    public static AudioClip Later(string name, int sampleRate, Func<AudioClip> make)
    {
        var task = Task.Run(() =>
        {
            var made = make();
            if (made.SampleRate != sampleRate) throw new InvalidOperationException($"'{name}' was promised at {sampleRate} Hz and made at {made.SampleRate} Hz.");
            return made;
        });
        return new AudioClip(name, sampleRate, task);
    }

    public string Name { get; }

    public int SampleRate { get; }

    /// <summary>False while a clip made later is still being rendered (or if that failed); the mixer then holds its voices silent.</summary>
    public bool IsReady => making == null || making.IsCompletedSuccessfully;

    /// <summary>Returns once a clip made later is rendered, or its rendering failed.</summary>
    public void WaitUntilMade()
    {
        if (making is not { IsCompleted: false }) return;
        try
        {
            making.Wait();
        }
        catch (AggregateException)
        {
            // A failed rendering is told by Failed, and the mixer ends the voice.
        }
    }

    /// <summary>A clip made later whose rendering threw; it never sounds, and reading it throws that error.</summary>
    public bool Failed => making is { IsFaulted: true };

    /// <summary>The clip that holds the samples: this one, or the one made later, waited for.</summary>
    private AudioClip Whole => making == null ? this : making.GetAwaiter().GetResult();

    public int Channels => Whole.channels;

    /// <summary>Frames (one sample per channel) in the clip.</summary>
    public int Frames
    {
        get
        {
            var w = Whole;
            return w.samples.Length / w.channels;
        }
    }

    /// <summary>Seconds at pitch 1.</summary>
    public float Length => (float)Frames / SampleRate;

    public ReadOnlySpan<float> Samples => Whole.samples;

    internal float[] Data => Whole.samples;

    /// <summary>Largest absolute sample.</summary>
    public float Peak()
    {
        float p = 0f;
        foreach (float s in Whole.samples) p = MathF.Max(p, MathF.Abs(s));
        return p;
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {SampleRate} Hz)";
}
