namespace Zantrel.Engine.Audio.Synthesis;

public enum NoiseColour
{
    /// <summary>Equal energy at every frequency: hiss.</summary>
    White,

    /// <summary>Softer highs: air, wind, surf.</summary>
    Pink,

    /// <summary>Mostly lows: roar and rumble.</summary>
    Brown,
}

public enum NoiseFilter
{
    LowPass,
    BandPass,
    HighPass,
}

/// <summary>
/// Shaped noise: whooshes (a band sweeping up through a swell), slides and scrapes (a narrow,
/// fluttering band, looped), explosions (a low-pass closing over a fast hit, a rumble beneath and
/// crackle on top), steam and air. The filter's cutoff sweeps exponentially from start to end.
/// </summary>
public sealed class NoiseRecipe : SoundRecipe
{
    /// <summary>Seconds of the clip.</summary>
    public float length = 1f;

    /// <summary>Seconds to rise from silence at the start.</summary>
    public float attack = 0.01f;

    /// <summary>Seconds for the sound to fall by 60 dB after the attack; 0 holds it level until the release.</summary>
    public float decay;

    /// <summary>Seconds of fade at the end.</summary>
    public float release = 0.1f;

    /// <summary>The noise before the filter: white hiss, softer pink, or rumbling brown.</summary>
    public NoiseColour colour = NoiseColour.White;

    /// <summary>What the filter lets through: what lies below its cutoff, a band round it, or what lies above.</summary>
    public NoiseFilter filter = NoiseFilter.LowPass;

    /// <summary>Hz of the filter at the start.</summary>
    public float cutoffStart = 2000f;

    /// <summary>Hz of the filter at the end.</summary>
    public float cutoffEnd = 2000f;

    /// <summary>Filter sharpness: 0.7 is plain, higher whistles at the cutoff.</summary>
    public float resonance = 0.7f;

    /// <summary>0..1: level of a low rumble under the noise (explosions, heavy slides).</summary>
    public float rumble;

    /// <summary>Hz of the rumble.</summary>
    public float rumbleFrequency = 45f;

    /// <summary>Seconds for the rumble to fall by 60 dB; it outlasts the noise when longer than <see cref="decay"/>.</summary>
    public float rumbleDecay = 1.5f;

    /// <summary>0..1: density of sharp pops, decaying with the sound (debris, fire).</summary>
    public float crackle;

    /// <summary>Hz of a random wobble in level (the chatter of a scrape); 0 for none.</summary>
    public float flutterRate;

    /// <summary>0..1: depth of the wobble.</summary>
    public float flutterDepth = 0.5f;

    /// <summary>Makes the end flow into the start so the clip loops without a seam; attack, decay and release are ignored.</summary>
    public bool loop;

    protected override void Validate()
    {
        Require(float.IsFinite(length) && length is > 0.005f and <= 60f, nameof(length), "must lie between 0.005 and 60 s");
        Require(attack is >= 0f and <= 60f, nameof(attack), "must lie between 0 and 60 s");
        Require(decay is >= 0f and <= 60f, nameof(decay), "must lie between 0 and 60 s");
        Require(release is >= 0f and <= 60f, nameof(release), "must lie between 0 and 60 s");
        Require(cutoffStart is >= 20f and <= 20000f, nameof(cutoffStart), "must lie between 20 and 20000 Hz");
        Require(cutoffEnd is >= 20f and <= 20000f, nameof(cutoffEnd), "must lie between 20 and 20000 Hz");
        Require(resonance is >= 0.3f and <= 20f, nameof(resonance), "must lie between 0.3 and 20");
        Require(rumble is >= 0f and <= 1f, nameof(rumble), "must lie between 0 and 1");
        Require(rumbleFrequency is >= 15f and <= 300f, nameof(rumbleFrequency), "must lie between 15 and 300 Hz");
        Require(rumbleDecay is > 0f and <= 60f, nameof(rumbleDecay), "must lie between 0 and 60 s");
        Require(crackle is >= 0f and <= 1f, nameof(crackle), "must lie between 0 and 1");
        Require(flutterRate is >= 0f and <= 200f, nameof(flutterRate), "must lie between 0 and 200 Hz");
        Require(flutterDepth is >= 0f and <= 1f, nameof(flutterDepth), "must lie between 0 and 1");
    }

    protected override float[] Synthesise(Random random, out int channels)
    {
        channels = 1;
        int rate = sampleRate;
        int frames = Math.Max(2, (int)(length * rate));
        // A loop is rendered with an extra stretch that is folded back over its start.
        int overlap = loop ? Math.Min(frames / 2, (int)(0.25f * rate)) : 0;
        var output = new float[frames + overlap];
        var pink = new Synth.Pink();
        var brown = new Synth.Brown();
        var shaper = new Dsp.Biquad();
        var rumbleFilter = Dsp.Biquad.LowPass(rate, rumbleFrequency, 1.2f);
        var crackleFilter = Dsp.Biquad.HighPass(rate, 1500f, 0.7f);
        var dcBlock = Dsp.Biquad.HighPass(rate, 20f, 0.7f);
        float decayFactor = decay > 0f ? Synth.DecayFactor(decay, rate) : 1f;
        float rumbleFactor = Synth.DecayFactor(rumbleDecay, rate);
        float env = 1f, rumbleEnv = 1f, flutter = 1f, flutterTarget = 1f, pop = 0f;
        int flutterEvery = flutterRate > 0f ? Math.Max(1, (int)(rate / flutterRate)) : int.MaxValue;
        float ratio = cutoffEnd / cutoffStart;
        int attackFrames = (int)(attack * rate);
        for (int i = 0; i < output.Length; i++)
        {
            if (i % 64 == 0)
            {
                float t = Math.Clamp((float)i / frames, 0f, 1f);
                float cutoff = cutoffStart * MathF.Pow(ratio, t);
                switch (filter)
                {
                    case NoiseFilter.BandPass: shaper.SetBandPass(rate, cutoff, resonance); break;
                    case NoiseFilter.HighPass: shaper.SetHighPass(rate, cutoff, resonance); break;
                    default: shaper.SetLowPass(rate, cutoff, resonance); break;
                }
            }
            float w = Synth.White(random);
            float n = colour switch { NoiseColour.Pink => pink.Next(w), NoiseColour.Brown => brown.Next(w), _ => w * 0.5f };
            float y = shaper.Process(n);
            if (flutterRate > 0f)
            {
                if (i % flutterEvery == 0) flutterTarget = 1f - flutterDepth * (float)random.NextDouble();
                flutter += (flutterTarget - flutter) * 0.002f * (200f / MathF.Max(10f, rate / (float)flutterEvery));
                y *= flutter;
            }
            if (crackle > 0f && random.NextDouble() < crackle * 0.004 * env)
                pop += (0.5f + (float)random.NextDouble()) * crackle * (random.Next(2) * 2 - 1);
            y += crackleFilter.Process(pop) * 0.6f;
            pop *= 0.9f;
            float shaped = y * env;
            if (rumble > 0f)
                shaped += rumble * rumbleEnv * 6f * rumbleFilter.Process(Synth.White(random));
            if (!loop)
            {
                if (i < attackFrames) shaped *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / attackFrames);
                else
                {
                    env *= decayFactor;
                    rumbleEnv *= rumbleFactor;
                }
            }
            output[i] = dcBlock.Process(shaped);
        }
        if (loop) return FoldLoop(output, frames, overlap);
        Synth.FadeEnds(output, 1, rate, MathF.Max(release, 0.002f));
        return output;
    }

    /// <summary>Crossfades the stretch past the end into the start, so that the last frame runs on into the first.</summary>
    internal static float[] FoldLoop(float[] rendered, int frames, int overlap)
    {
        var looped = rendered.AsSpan(0, frames).ToArray();
        for (int i = 0; i < overlap; i++)
        {
            float t = (i + 0.5f) / overlap;
            float fadeIn = MathF.Sin(t * MathF.PI * 0.5f), fadeOut = MathF.Cos(t * MathF.PI * 0.5f);
            looped[i] = looped[i] * fadeIn + rendered[frames + i] * fadeOut;
        }
        return looped;
    }
}
