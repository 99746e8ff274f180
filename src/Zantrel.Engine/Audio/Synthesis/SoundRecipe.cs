namespace Zantrel.Engine.Audio.Synthesis;

/// <summary>
/// A sound described by a few numbers and rendered into a clip when content loads. Each kind of
/// recipe is a plain class whose public fields a sound file sets by name; <see cref="Kinds"/> maps
/// the kind names used there to the classes. The same recipe and seed always give the same clip.
/// </summary>
public abstract class SoundRecipe
{
    /// <summary>Frames per second of the rendered clip.</summary>
    public int sampleRate = 44100;

    /// <summary>Peak level the clip is scaled to, 0..1; 0 keeps the level as synthesised.</summary>
    public float peak = 0.8f;

    /// <summary>Seed of every random choice in the recipe.</summary>
    public int seed = 1;

    /// <summary>The kind names a sound file uses, with the recipe class each one makes.</summary>
    public static IReadOnlyDictionary<string, Type> Kinds { get; } = new Dictionary<string, Type>(StringComparer.Ordinal)
    {
        ["strike"] = typeof(StrikeRecipe),
        ["noise"] = typeof(NoiseRecipe),
        ["engine"] = typeof(EngineRecipe),
        ["click"] = typeof(ClickRecipe),
        ["music"] = typeof(MusicRecipe),
    };

    /// <summary>True for recipes long enough to hold up a screen: <see cref="Make"/> renders those on a worker.</summary>
    protected virtual bool RendersLater => false;

    /// <summary>
    /// The recipe's clip as content wants it: rendered now, or, for a long recipe, read from the
    /// cache of rendered sounds, or else rendered on a worker (see <see cref="AudioClip.Later"/>)
    /// and kept there. Faulty numbers are reported at once, as <see cref="Render"/> reports them.
    /// </summary>
    public AudioClip Make(string name)
    {
        Check();
        if (!RendersLater) return Render(name);
        string? kept = RenderedSounds.Folder() is { } folder ? RenderedSounds.PathFor(this, folder) : null;
        if (kept != null && RenderedSounds.Read(kept, name, sampleRate) is { } clip) return clip;
        return AudioClip.Later(name, sampleRate, () =>
        {
            var made = Render(name);
            if (kept != null) RenderedSounds.Write(kept, made);
            return made;
        });
    }

    /// <summary>Renders the recipe. Faulty numbers are reported as <see cref="ArgumentException"/>s naming the field.</summary>
    public AudioClip Render(string name)
    {
        Check();
        var random = new Random(seed);
        float[] samples = Synthesise(random, out int channels);
        float max = 0f;
        foreach (float s in samples)
        {
            if (!float.IsFinite(s)) throw new InvalidOperationException($"The {GetType().Name} for '{name}' produced a non-finite sample.");
            max = MathF.Max(max, MathF.Abs(s));
        }
        if (peak > 0f && max > 1e-9f)
        {
            float k = peak / max;
            for (int i = 0; i < samples.Length; i++) samples[i] *= k;
        }
        return new AudioClip(name, sampleRate, channels, samples);
    }

    private void Check()
    {
        if (sampleRate is < 8000 or > 192000) throw new ArgumentException($"sampleRate {sampleRate} must lie between 8000 and 192000", nameof(sampleRate));
        if (!float.IsFinite(peak) || peak is < 0f or > 1f) throw new ArgumentException($"peak {peak} must lie between 0 and 1", nameof(peak));
        Validate();
    }

    /// <summary>Throws an <see cref="ArgumentException"/> naming the first field out of range.</summary>
    protected abstract void Validate();

    /// <summary>Interleaved samples at <see cref="sampleRate"/>, at any level (the caller scales to <see cref="peak"/>).</summary>
    protected abstract float[] Synthesise(Random random, out int channels);

    protected static void Require(bool ok, string field, string rule)
    {
        if (!ok) throw new ArgumentException($"{field} {rule}", field);
    }
}
