namespace Zantrel.Engine.Audio.Dsp;

/// <summary>
/// A second-order filter section (transposed direct form II). Coefficients follow the usual
/// bilinear-transform designs; a struct so that voices keep their filters inline, without allocation.
/// </summary>
public struct Biquad
{
    private float b0, b1, b2, a1, a2;
    private float z1, z2;

    /// <summary>Passes everything unchanged until a design is set.</summary>
    public static Biquad Identity => new() { b0 = 1f };

    public static Biquad LowPass(float sampleRate, float cutoff, float q)
    {
        var f = new Biquad();
        f.SetLowPass(sampleRate, cutoff, q);
        return f;
    }

    public static Biquad HighPass(float sampleRate, float cutoff, float q)
    {
        var f = new Biquad();
        f.SetHighPass(sampleRate, cutoff, q);
        return f;
    }

    public static Biquad BandPass(float sampleRate, float centre, float q)
    {
        var f = new Biquad();
        f.SetBandPass(sampleRate, centre, q);
        return f;
    }

    /// <summary>Low-pass with resonance <paramref name="q"/> (0.707 is flat, higher peaks at the cutoff). Keeps the running state.</summary>
    public void SetLowPass(float sampleRate, float cutoff, float q)
    {
        Prepare(sampleRate, cutoff, q, out float cos, out float alpha);
        float a0 = 1f + alpha;
        b1 = (1f - cos) / a0;
        b0 = b2 = b1 * 0.5f;
        a1 = -2f * cos / a0;
        a2 = (1f - alpha) / a0;
    }

    public void SetHighPass(float sampleRate, float cutoff, float q)
    {
        Prepare(sampleRate, cutoff, q, out float cos, out float alpha);
        float a0 = 1f + alpha;
        b0 = b2 = (1f + cos) * 0.5f / a0;
        b1 = -(1f + cos) / a0;
        a1 = -2f * cos / a0;
        a2 = (1f - alpha) / a0;
    }

    /// <summary>Band-pass with a peak gain of 1 at <paramref name="centre"/>.</summary>
    public void SetBandPass(float sampleRate, float centre, float q)
    {
        Prepare(sampleRate, centre, q, out float cos, out float alpha);
        float a0 = 1f + alpha;
        b0 = alpha / a0;
        b1 = 0f;
        b2 = -alpha / a0;
        a1 = -2f * cos / a0;
        a2 = (1f - alpha) / a0;
    }

    private static void Prepare(float sampleRate, float frequency, float q, out float cos, out float alpha)
    {
        float f = Math.Clamp(frequency, 10f, sampleRate * 0.49f);
        float w = 2f * MathF.PI * f / sampleRate;
        cos = MathF.Cos(w);
        alpha = MathF.Sin(w) / (2f * MathF.Max(q, 0.1f));
    }

    public void Reset() => z1 = z2 = 0f;

    public float Process(float x)
    {
        float y = b0 * x + z1;
        z1 = b1 * x - a1 * y + z2;
        z2 = b2 * x - a2 * y;
        return y;
    }

    public void Process(Span<float> samples)
    {
        for (int i = 0; i < samples.Length; i++) samples[i] = Process(samples[i]);
    }
}
