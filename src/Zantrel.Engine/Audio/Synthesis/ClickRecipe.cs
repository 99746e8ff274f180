namespace Zantrel.Engine.Audio.Synthesis;

/// <summary>
/// Clicks and clacks: buttons, switches, latches, ratchets. Each click is a tiny ringing body and a
/// tick of noise; a switch is two clicks (press and release), the second lower and softer.
/// </summary>
public sealed class ClickRecipe : SoundRecipe
{
    /// <summary>Hz of the ringing body of the click.</summary>
    public float frequency = 2500f;

    /// <summary>Seconds for the body to fall by 60 dB.</summary>
    public float decay = 0.015f;

    /// <summary>0..1: share of ringing tone against the noise tick.</summary>
    public float tone = 0.5f;

    /// <summary>Number of clicks.</summary>
    public int clicks = 1;

    /// <summary>Seconds between clicks.</summary>
    public float gap = 0.03f;

    /// <summary>0..1: strength of each click after the first, against the one before.</summary>
    public float followLevel = 0.6f;

    /// <summary>Pitch of each click after the first, against the one before.</summary>
    public float followPitch = 0.85f;

    protected override void Validate()
    {
        Require(frequency is >= 100f and <= 15000f, nameof(frequency), "must lie between 100 and 15000 Hz");
        Require(decay is >= 0.001f and <= 1f, nameof(decay), "must lie between 0.001 and 1 s");
        Require(tone is >= 0f and <= 1f, nameof(tone), "must lie between 0 and 1");
        Require(clicks is >= 1 and <= 64, nameof(clicks), "must lie between 1 and 64");
        Require(gap is >= 0.001f and <= 2f, nameof(gap), "must lie between 0.001 and 2 s");
        Require(followLevel is >= 0f and <= 1f, nameof(followLevel), "must lie between 0 and 1");
        Require(followPitch is >= 0.25f and <= 4f, nameof(followPitch), "must lie between 0.25 and 4");
    }

    protected override float[] Synthesise(Random random, out int channels)
    {
        channels = 1;
        int rate = sampleRate;
        float seconds = gap * (clicks - 1) + decay * 1.2f + 0.01f;
        var output = new float[(int)(seconds * rate)];
        float level = 1f, f = frequency;
        for (int k = 0; k < clicks; k++)
        {
            int start = (int)(k * gap * rate);
            float factor = Synth.DecayFactor(decay, rate);
            float noiseFactor = MathF.Exp(-1f / (0.0006f * rate));
            var band = Dsp.Biquad.HighPass(rate, MathF.Min(f * 1.5f, rate * 0.4f), 0.7f);
            float env = level, noiseEnv = level, phase = (float)random.NextDouble();
            float step = f / rate;
            for (int i = start; i < output.Length && env > 1e-5f; i++)
            {
                float body = MathF.Sin(2f * MathF.PI * phase) * env * tone;
                float tick = band.Process(Synth.White(random)) * noiseEnv * (1f - tone * 0.7f);
                // The first few samples rise over 0.2 ms, so the click is crisp but not a bare step.
                float rise = MathF.Min(1f, (i - start) / (0.0002f * rate));
                output[i] += (body + tick) * rise;
                phase += step;
                if (phase >= 1f) phase -= 1f;
                env *= factor;
                noiseEnv *= noiseFactor;
            }
            level *= followLevel * (0.9f + 0.2f * (float)random.NextDouble());
            f *= followPitch;
        }
        Synth.FadeEnds(output, 1, rate, 0.002f);
        return output;
    }
}
