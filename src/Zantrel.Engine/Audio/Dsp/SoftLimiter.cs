namespace Zantrel.Engine.Audio.Dsp;

/// <summary>
/// Keeps a mix inside -1..1 without audible clipping. Below <see cref="Threshold"/> it is exactly
/// transparent. Above it a peak follower lowers the gain (fast attack, slow release) so that many
/// sounds hitting at once are turned down together; a soft knee then rounds off whatever the
/// follower is too slow to catch, so the output never reaches 1 whatever comes in.
/// </summary>
public sealed class SoftLimiter
{
    /// <summary>Peak level the follower holds the mix to.</summary>
    public const float Threshold = 0.8f;

    /// <summary>Level from which the safety curve bends samples towards 1.</summary>
    public const float Knee = 0.9f;

    private float envelope;
    private float gain = 1f;
    private float attack, release, gainSmoothing;
    private int rate;

    public void Reset()
    {
        envelope = 0f;
        gain = 1f;
    }

    /// <summary>Limits interleaved samples in place.</summary>
    public void Process(Span<float> interleaved, int channels, int sampleRate)
    {
        if (rate != sampleRate)
        {
            rate = sampleRate;
            release = MathF.Exp(-1f / (0.15f * sampleRate));
            attack = MathF.Exp(-1f / (0.0005f * sampleRate));
            gainSmoothing = MathF.Exp(-1f / (0.001f * sampleRate));
        }
        for (int i = 0; i + channels <= interleaved.Length; i += channels)
        {
            float peak = 0f;
            for (int c = 0; c < channels; c++) peak = MathF.Max(peak, MathF.Abs(interleaved[i + c]));
            envelope = peak > envelope ? peak + (envelope - peak) * attack : peak + (envelope - peak) * release;
            float want = envelope > Threshold ? Threshold / envelope : 1f;
            // Gain falls almost at once and recovers smoothly; the knee covers the first instants.
            gain = want < gain ? want + (gain - want) * attack : want + (gain - want) * gainSmoothing;
            if (gain > 0.99999f && want == 1f) gain = 1f;
            for (int c = 0; c < channels; c++)
            {
                float x = interleaved[i + c];
                if (gain != 1f) x *= gain;
                interleaved[i + c] = Shape(x);
            }
        }
    }

    /// <summary>Identity up to the knee, then a curve that approaches but never reaches 1.</summary>
    public static float Shape(float x)
    {
        float a = MathF.Abs(x);
        if (a <= Knee) return x;
        if (!float.IsFinite(a)) return float.IsNaN(x) ? 0f : MathF.Sign(x) * 0.9999f;
        const float room = 1f - Knee;
        float y = Knee + room * MathF.Tanh((a - Knee) / room);
        return MathF.CopySign(MathF.Min(y, 0.9999f), x);
    }
}
