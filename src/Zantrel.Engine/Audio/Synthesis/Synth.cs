namespace Zantrel.Engine.Audio.Synthesis;

/// <summary>Small building blocks shared by the recipes.</summary>
internal static class Synth
{
    /// <summary>Per-sample factor for an exponential fall of 60 dB over <paramref name="t60"/> seconds.</summary>
    public static float DecayFactor(float t60, int rate) => MathF.Pow(0.001f, 1f / MathF.Max(1e-4f, t60 * rate));

    /// <summary>Equal-tempered frequency of a MIDI note number.</summary>
    public static float NoteFrequency(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>Uniform noise in -1..1.</summary>
    public static float White(Random r) => (float)(r.NextDouble() * 2.0 - 1.0);

    /// <summary>Fades the first and last <paramref name="seconds"/> so a sound starts and ends at rest.</summary>
    public static void FadeEnds(Span<float> samples, int channels, int rate, float seconds, bool start = false)
    {
        int frames = samples.Length / channels;
        int n = Math.Min(frames / 2, Math.Max(1, (int)(seconds * rate)));
        for (int i = 0; i < n; i++)
        {
            float g = 0.5f - 0.5f * MathF.Cos(MathF.PI * i / n);
            for (int c = 0; c < channels; c++)
            {
                samples[(frames - 1 - i) * channels + c] *= g;
                if (start) samples[i * channels + c] *= g;
            }
        }
    }

    /// <summary>Band-limited sawtooth, -1..1, from a phase in 0..1 advancing by <paramref name="step"/> a sample.</summary>
    public static float Saw(float phase, float step)
    {
        float y = 2f * phase - 1f;
        return y - PolyBlep(phase, step);
    }

    private static float PolyBlep(float t, float dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }

    /// <summary>Pink-ish noise: white noise through three one-pole stages (about -3 dB per octave over the audible range).</summary>
    public struct Pink
    {
        private float b0, b1, b2;

        public float Next(float white)
        {
            b0 = 0.99765f * b0 + white * 0.0990460f;
            b1 = 0.96300f * b1 + white * 0.2965164f;
            b2 = 0.57000f * b2 + white * 1.0526913f;
            return (b0 + b1 + b2 + white * 0.1848f) * 0.25f;
        }
    }

    /// <summary>Brown noise: leaky integrated white noise (-6 dB per octave).</summary>
    public struct Brown
    {
        private float y;

        public float Next(float white)
        {
            y = 0.995f * y + white * 0.1f;
            return y * 1.5f;
        }
    }
}
