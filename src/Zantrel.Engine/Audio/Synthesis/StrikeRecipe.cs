namespace Zantrel.Engine.Audio.Synthesis;

/// <summary>What a struck object is made of: the spacing of its partials and how fast they die.</summary>
public enum StrikeMaterial
{
    /// <summary>A bar or screw: widely spaced, long-ringing partials, each a close pair that beats.</summary>
    Metal,

    /// <summary>Bright partials that ring for a while with little damping of the highs.</summary>
    Glass,

    /// <summary>A short, dull knock with a thump of contact noise.</summary>
    Wood,

    /// <summary>A hollow tap that dies almost at once.</summary>
    Plastic,

    /// <summary>A dead, gritty knock.</summary>
    Stone,
}

/// <summary>
/// A struck resonator: a handful of decaying partials set ringing by a short contact. Screws,
/// covers, panels, bottles and boards knocking together. Partials are tuned by the material's
/// ratios, their strength falls with <see cref="brightness"/>, and the contact (soft mallet to hard
/// tip) decides how much of the top end is excited. Bounces repeat the hit, quicker and softer,
/// like a dropped screw.
/// </summary>
public sealed class StrikeRecipe : SoundRecipe
{
    /// <summary>What the struck thing is made of: metal, glass, wood, plastic or stone.</summary>
    public StrikeMaterial material = StrikeMaterial.Metal;

    /// <summary>Hz of the lowest partial.</summary>
    public float frequency = 600f;

    /// <summary>Partial frequencies as multiples of <see cref="frequency"/>; empty takes the material's.</summary>
    public float[] ratios = [];

    /// <summary>Seconds for the lowest partial to fall by 60 dB; 0 takes the material's.</summary>
    public float decay;

    /// <summary>0..1: 0 leaves mostly the lowest partial, 1 gives every partial equal strength.</summary>
    public float brightness = 0.5f;

    /// <summary>0..1: a soft contact (0) rounds off the high partials and starts them gently; a hard one (1) adds a click.</summary>
    public float hardness = 0.5f;

    /// <summary>0..1 random mistuning of the partials, for a less ideal object.</summary>
    public float detune = 0.1f;

    /// <summary>Extra hits after the first, each nearer and softer than the last.</summary>
    public int bounces;

    /// <summary>Seconds from the first hit to the second.</summary>
    public float bounceGap = 0.12f;

    /// <summary>0..1: how much of the gap and the strength each bounce keeps.</summary>
    public float bounceDecay = 0.55f;

    /// <summary>Seconds of the clip; 0 is long enough for the ring to fall away.</summary>
    public float length;

    private readonly record struct Character(float[] Ratios, float Decay, float Damping, float Noise, float Beat);

    private Character Material => material switch
    {
        StrikeMaterial.Glass => new([1f, 2.32f, 4.25f, 6.63f, 9.38f], 0.9f, 0.35f, 0.05f, 0.0008f),
        StrikeMaterial.Wood => new([1f, 2.57f, 4.21f, 6.05f, 7.9f], 0.14f, 0.9f, 0.35f, 0f),
        StrikeMaterial.Plastic => new([1f, 1.72f, 2.91f, 4.3f], 0.07f, 0.7f, 0.25f, 0f),
        StrikeMaterial.Stone => new([1f, 1.61f, 2.43f, 3.88f, 5.2f], 0.05f, 1.1f, 0.5f, 0f),
        _ => new([1f, 2.756f, 5.404f, 8.933f, 13.34f], 1.2f, 0.55f, 0.08f, 0.0015f),
    };

    protected override void Validate()
    {
        Require(float.IsFinite(frequency) && frequency is >= 20f and <= 12000f, nameof(frequency), "must lie between 20 and 12000 Hz");
        Require(ratios.All(r => float.IsFinite(r) && r > 0f), nameof(ratios), "must all be above 0");
        Require(float.IsFinite(decay) && decay is >= 0f and <= 20f, nameof(decay), "must lie between 0 and 20 s");
        Require(brightness is >= 0f and <= 1f, nameof(brightness), "must lie between 0 and 1");
        Require(hardness is >= 0f and <= 1f, nameof(hardness), "must lie between 0 and 1");
        Require(detune is >= 0f and <= 1f, nameof(detune), "must lie between 0 and 1");
        Require(bounces is >= 0 and <= 20, nameof(bounces), "must lie between 0 and 20");
        Require(bounceGap is > 0.005f and <= 2f, nameof(bounceGap), "must lie between 0.005 and 2 s");
        Require(bounceDecay is > 0f and < 1f, nameof(bounceDecay), "must lie between 0 and 1");
        Require(float.IsFinite(length) && length is >= 0f and <= 30f, nameof(length), "must lie between 0 and 30 s");
    }

    protected override float[] Synthesise(Random random, out int channels)
    {
        channels = 1;
        var m = Material;
        float[] partials = ratios.Length > 0 ? ratios : m.Ratios;
        float t60 = decay > 0f ? decay : m.Decay;
        int rate = sampleRate;

        // Hit times and strengths.
        var hits = new List<(float At, float Strength)> { (0f, 1f) };
        float gap = bounceGap, strength = 1f, at = 0f;
        for (int b = 0; b < bounces; b++)
        {
            at += gap * (0.9f + 0.2f * (float)random.NextDouble());
            strength *= bounceDecay;
            gap *= bounceDecay;
            hits.Add((at, strength));
        }
        float seconds = length > 0f ? length : MathF.Min(at + t60 * 1.05f + 0.02f, 12f);
        var output = new float[Math.Max(1, (int)(seconds * rate))];

        // A contact of this many seconds; its spectrum falls away above about 1 / contact.
        float contact = 0.004f * MathF.Pow(0.05f, hardness);
        float nyquist = rate * 0.45f;
        foreach (var (hitAt, hitStrength) in hits)
        {
            int start = (int)(hitAt * rate);
            for (int k = 0; k < partials.Length; k++)
            {
                float mistune = 1f + detune * 0.03f * ((float)random.NextDouble() - 0.5f) * (k == 0 ? 0.2f : 1f);
                float f = frequency * partials[k] * mistune;
                if (f >= nyquist) continue;
                float weight = MathF.Pow(partials[k], -2.2f * (1f - brightness));
                float excite = MathF.Exp(-MathF.Pow(f * contact * 0.7f, 2f));
                float ring = t60 / MathF.Pow(partials[k], m.Damping);
                float amp = hitStrength * weight * excite * (0.8f + 0.4f * (float)random.NextDouble());
                AddMode(output, start, f, ring, amp, contact, rate, (float)(random.NextDouble() * 0.5));
                // Metal and glass partials come in close pairs whose beating gives the shimmer.
                if (m.Beat > 0f && k > 0) AddMode(output, start, f * (1f + m.Beat * (k + 1)), ring * 0.9f, amp * 0.5f, contact, rate, 0f);
            }
            AddContactNoise(output, start, contact, hitStrength * (m.Noise + 0.3f * hardness), frequency, random, rate);
        }
        Synth.FadeEnds(output, 1, rate, 0.005f);
        return output;
    }

    /// <summary>One partial: a sine whose rise follows the contact and whose fall lasts <paramref name="t60"/> seconds.</summary>
    private static void AddMode(float[] output, int start, float f, float t60, float amp, float contact, int rate, float phase)
    {
        float decayPerSample = Synth.DecayFactor(t60, rate);
        float rise = MathF.Exp(-1f / MathF.Max(1f, contact * 0.5f * rate));
        double w = 2.0 * Math.PI * f / rate;
        // A rotating phasor is far cheaper than a sine per sample.
        float c = (float)Math.Cos(w), s = (float)Math.Sin(w);
        float re = MathF.Cos(phase * 2f * MathF.PI), im = MathF.Sin(phase * 2f * MathF.PI);
        float env = amp, attack = 1f;
        int end = output.Length;
        for (int i = start; i < end; i++)
        {
            attack *= rise;
            output[i] += env * (1f - attack) * im;
            float nr = re * c - im * s;
            im = re * s + im * c;
            re = nr;
            env *= decayPerSample;
            if (env < 1e-6f) break;
        }
    }

    /// <summary>The tick of the contact itself: a short burst of noise, brighter for a harder hit.</summary>
    private static void AddContactNoise(float[] output, int start, float contact, float amp, float frequency, Random random, int rate)
    {
        if (amp <= 0f) return;
        var band = Dsp.Biquad.BandPass(rate, MathF.Min(rate * 0.4f, MathF.Max(frequency * 2f, 0.3f / contact)), 0.8f);
        int n = Math.Min(output.Length - start, (int)((contact * 3f + 0.003f) * rate));
        for (int i = 0; i < n; i++)
        {
            float env = MathF.Exp(-i / MathF.Max(1f, (contact + 0.0008f) * rate));
            output[start + i] += amp * 0.5f * env * band.Process(Synth.White(random));
        }
    }
}
