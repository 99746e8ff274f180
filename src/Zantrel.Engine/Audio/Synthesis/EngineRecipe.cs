namespace Zantrel.Engine.Audio.Synthesis;

/// <summary>
/// A running engine, rendered as a seamless loop of whole engine cycles: each cylinder fires a
/// short pressure pulse in turn, a little stronger or weaker than its neighbours, and the pulse
/// train rings an exhaust resonance and a low body. Play it looping and set the source's pitch to
/// the current rpm divided by <see cref="rpm"/>; the firing rate, and so the note, follows.
/// </summary>
public sealed class EngineRecipe : SoundRecipe
{
    /// <summary>Revolutions a minute the clip is rendered at; pitch 1 sounds this speed.</summary>
    public float rpm = 900f;

    /// <summary>Cylinders firing in turn: the number of beats in each revolution, or half that on four strokes.</summary>
    public int cylinders = 4;

    /// <summary>True fires every cylinder each revolution; false (four-stroke) every other.</summary>
    public bool twoStroke;

    /// <summary>0..1: how much the cylinders differ in strength; this gives an idle its lope.</summary>
    public float unevenness = 0.2f;

    /// <summary>Hz of the exhaust's resonance, the engine's vowel.</summary>
    public float resonance = 180f;

    /// <summary>Sharpness of that resonance.</summary>
    public float q = 4f;

    /// <summary>Seconds a firing pulse takes to die: shorter is rasp, longer is thud.</summary>
    public float pulseDecay = 0.004f;

    /// <summary>0..1: level of the low body under the exhaust note.</summary>
    public float body = 0.6f;

    /// <summary>0..1: intake and mechanical hiss riding on the firings.</summary>
    public float noise = 0.15f;

    /// <summary>0..1: valve-train clatter, a high tick with each firing.</summary>
    public float clatter = 0.1f;

    /// <summary>Seconds of loop wanted; the clip is rounded to whole engine cycles.</summary>
    public float length = 1f;

    protected override void Validate()
    {
        Require(float.IsFinite(rpm) && rpm is >= 60f and <= 20000f, nameof(rpm), "must lie between 60 and 20000");
        Require(cylinders is >= 1 and <= 16, nameof(cylinders), "must lie between 1 and 16");
        Require(unevenness is >= 0f and <= 1f, nameof(unevenness), "must lie between 0 and 1");
        Require(resonance is >= 30f and <= 5000f, nameof(resonance), "must lie between 30 and 5000 Hz");
        Require(q is >= 0.5f and <= 30f, nameof(q), "must lie between 0.5 and 30");
        Require(pulseDecay is >= 0.0002f and <= 0.05f, nameof(pulseDecay), "must lie between 0.0002 and 0.05 s");
        Require(body is >= 0f and <= 1f, nameof(body), "must lie between 0 and 1");
        Require(noise is >= 0f and <= 1f, nameof(noise), "must lie between 0 and 1");
        Require(clatter is >= 0f and <= 1f, nameof(clatter), "must lie between 0 and 1");
        Require(length is >= 0.05f and <= 30f, nameof(length), "must lie between 0.05 and 30 s");
    }

    protected override float[] Synthesise(Random random, out int channels)
    {
        channels = 1;
        int rate = sampleRate;
        float cycleSeconds = (twoStroke ? 1f : 2f) * 60f / rpm;
        int cycles = Math.Max(1, (int)MathF.Round(length / cycleSeconds));
        // Whole cycles of whole samples, so every repeat lines up exactly.
        int cycleFrames = Math.Max(cylinders, (int)MathF.Round(cycleSeconds * rate));
        int loopFrames = cycleFrames * cycles;
        const int warmUp = 3;

        var strength = new float[cylinders];
        for (int c = 0; c < cylinders; c++) strength[c] = 1f - unevenness * (float)random.NextDouble();
        // Cycle-to-cycle variation, repeating with the loop so the seam is invisible.
        var wobble = new float[cycles * cylinders];
        for (int i = 0; i < wobble.Length; i++) wobble[i] = 1f + 0.25f * unevenness * Synth.White(random);
        var hiss = new float[loopFrames];
        for (int i = 0; i < loopFrames; i++) hiss[i] = Synth.White(random);
        var firingAt = new int[cylinders];
        for (int c = 0; c < cylinders; c++) firingAt[c] = c * cycleFrames / cylinders;

        var exhaust = Dsp.Biquad.BandPass(rate, resonance, q);
        var second = Dsp.Biquad.BandPass(rate, resonance * 2.7f, q * 0.8f);
        var bodyFilter = Dsp.Biquad.LowPass(rate, MathF.Min(cylinders * rpm / 60f * 1.5f, 400f), 1.5f);
        var tick = Dsp.Biquad.BandPass(rate, 3500f, 2f);
        // Pressure pulses are all positive; without this their average would sit in the output as an offset.
        var dcBlock = Dsp.Biquad.HighPass(rate, 20f, 0.7f);
        var output = new float[loopFrames];
        float pulse = 0f, tickEnv = 0f;
        float pulseFactor = MathF.Exp(-1f / (pulseDecay * rate));
        float tickFactor = MathF.Exp(-1f / (0.0015f * rate));
        int total = loopFrames * warmUp;
        for (int n = 0; n < total + loopFrames; n++)
        {
            int inLoop = n % loopFrames;
            int cycle = inLoop / cycleFrames, inCycle = inLoop % cycleFrames;
            for (int c = 0; c < cylinders; c++)
            {
                if (inCycle != firingAt[c]) continue;
                pulse += strength[c] * wobble[cycle * cylinders + c];
                tickEnv += clatter;
            }
            float x = dcBlock.Process(pulse + noise * 0.3f * pulse * hiss[inLoop]);
            float y = exhaust.Process(x) * 1.5f + second.Process(x) * 0.4f + body * 1.2f * bodyFilter.Process(x);
            y += tick.Process(hiss[inLoop]) * tickEnv;
            pulse *= pulseFactor;
            tickEnv *= tickFactor;
            // Past the warm-up every filter has settled into the loop's steady state.
            if (n >= total) output[inLoop] = y;
        }
        return output;
    }
}
