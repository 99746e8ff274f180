namespace Zantrel.Engine.Audio.Synthesis;

public enum MusicMode
{
    Major,
    Minor,
    Dorian,
    Mixolydian,
    Lydian,
}

/// <summary>
/// A calm piece from a small generative score: a chord progression held by a soft pad, a plucked
/// bass, a gentle electric-piano melody made of phrases that return with small changes, and a
/// quiet arpeggio in some passes, all in a shared room. The piece is a whole number of passes
/// through the progression, and the room's tail is folded over the start, so it loops seamlessly.
/// The same seed writes the same tune.
/// </summary>
public sealed class MusicRecipe : SoundRecipe
{
    public MusicRecipe() => peak = 0.7f;

    /// <summary>A piece lasts minutes and takes a second or more to render; the screen it plays under should not wait for it.</summary>
    protected override bool RendersLater => true;

    /// <summary>Seconds wanted; the piece is rounded to whole passes through the progression.</summary>
    public float seconds = 150f;

    /// <summary>Beats a minute.</summary>
    public float tempo = 68f;

    /// <summary>Beats in a bar.</summary>
    public int beatsPerBar = 4;

    /// <summary>MIDI note of the key's tonic in the bass register (50 is the D below middle C).</summary>
    public int root = 50;

    /// <summary>The scale the chords and the tune are built on.</summary>
    public MusicMode mode = MusicMode.Major;

    /// <summary>Scale degrees (1 to 7) of the chords in turn.</summary>
    public int[] progression = [1, 6, 4, 5];

    /// <summary>Bars each chord of the progression lasts.</summary>
    public int barsPerChord = 2;

    /// <summary>Adds the seventh to every chord, for a softer colour.</summary>
    public bool sevenths = true;

    /// <summary>0..1 levels of the parts.</summary>
    public float pad = 0.5f;

    /// <summary>0..1 level of the bass line.</summary>
    public float bass = 0.45f;

    /// <summary>0..1 level of the tune.</summary>
    public float melody = 0.5f;

    /// <summary>0..1 level of the broken chords played in some passes through the progression.</summary>
    public float arpeggio = 0.2f;

    /// <summary>0..1: how open the pad's filter is.</summary>
    public float padBrightness = 0.35f;

    /// <summary>0..1: level of the room.</summary>
    public float reverb = 0.35f;

    private readonly record struct Note(double Start, double Length, int Pitch, float Velocity);

    protected override void Validate()
    {
        Require(seconds is >= 5f and <= 900f, nameof(seconds), "must lie between 5 and 900 s");
        Require(tempo is >= 30f and <= 200f, nameof(tempo), "must lie between 30 and 200 beats a minute");
        Require(beatsPerBar is >= 2 and <= 8, nameof(beatsPerBar), "must lie between 2 and 8");
        Require(root is >= 28 and <= 64, nameof(root), "must lie between MIDI notes 28 and 64");
        Require(progression.Length > 0 && progression.All(d => d is >= 1 and <= 7), nameof(progression), "must list scale degrees from 1 to 7");
        Require(barsPerChord is >= 1 and <= 8, nameof(barsPerChord), "must lie between 1 and 8");
        foreach (var (v, n) in new[] { (pad, nameof(pad)), (bass, nameof(bass)), (melody, nameof(melody)), (arpeggio, nameof(arpeggio)), (padBrightness, nameof(padBrightness)), (reverb, nameof(reverb)) })
            Require(v is >= 0f and <= 1f, n, "must lie between 0 and 1");
    }

    private ReadOnlySpan<int> Scale => mode switch
    {
        MusicMode.Minor => [0, 2, 3, 5, 7, 8, 10],
        MusicMode.Dorian => [0, 2, 3, 5, 7, 9, 10],
        MusicMode.Mixolydian => [0, 2, 4, 5, 7, 9, 10],
        MusicMode.Lydian => [0, 2, 4, 6, 7, 9, 11],
        _ => [0, 2, 4, 5, 7, 9, 11],
    };

    /// <summary>MIDI note of a scale step counted from the tonic (0), any number of octaves up or down.</summary>
    private int Pitch(int step)
    {
        int octave = (int)Math.Floor(step / 7.0);
        return root + 12 * octave + Scale[step - octave * 7];
    }

    protected override float[] Synthesise(Random random, out int channels)
    {
        channels = 2;
        int rate = sampleRate;
        double beat = 60.0 / tempo;
        int barsPerPass = progression.Length * barsPerChord;
        double passSeconds = barsPerPass * beatsPerBar * beat;
        int passes = Math.Max(1, (int)Math.Round(seconds / passSeconds));
        double loopSeconds = passes * passSeconds;
        const float tail = 5f;
        int loopFrames = (int)Math.Round(loopSeconds * rate);
        int frames = loopFrames + (int)(tail * rate);
        var left = new float[frames];
        var right = new float[frames];

        var phraseA = WriteMelody(random, barsPerPass);
        var phraseB = Vary(phraseA, random);
        var padL = new float[frames];
        var padR = new float[frames];
        for (int p = 0; p < passes; p++)
        {
            double passStart = p * passSeconds;
            for (int c = 0; c < progression.Length; c++)
            {
                double at = passStart + c * barsPerChord * beatsPerBar * beat;
                double length = barsPerChord * beatsPerBar * beat;
                int degree = progression[c] - 1;
                foreach (int pitch in ChordPitches(degree)) RenderPadNote(padL, padR, at, length, pitch, random);
                RenderBass(left, right, at, length, degree, p == 0, random, beat);
                bool arpOn = passes > 2 && p % 4 is 2 or 3;
                if (arpOn && arpeggio > 0f) RenderArpeggio(left, right, at, length, degree, beat);
            }
            bool melodyOn = (passes == 1 || p > 0) && p % 4 != 3;
            if (melodyOn && melody > 0f)
                foreach (var n in p % 2 == 1 ? phraseA : phraseB)
                    RenderPiano(left, right, passStart + n.Start * beat, n.Length * beat, n.Pitch, n.Velocity, random);
        }
        FilterPad(padL, padR);
        for (int i = 0; i < frames; i++)
        {
            left[i] += padL[i];
            right[i] += padR[i];
        }
        if (reverb > 0f)
        {
            var room = new Dsp.Reverb();
            room.Prepare(rate);
            room.SetDecay(3.2f, 0.55f);
            var mono = new float[frames];
            for (int i = 0; i < frames; i++) mono[i] = 0.5f * (left[i] + right[i]);
            room.Process(mono, left, right, reverb * 2.5f);
        }
        // Fold the ring-out past the end over the start: the piece then follows itself with no seam.
        var output = new float[loopFrames * 2];
        for (int i = 0; i < loopFrames; i++)
        {
            float l = left[i], r = right[i];
            int wrap = i + loopFrames;
            if (wrap < frames)
            {
                l += left[wrap];
                r += right[wrap];
            }
            output[i * 2] = l;
            output[i * 2 + 1] = r;
        }
        return output;
    }

    private IEnumerable<int> ChordPitches(int degree)
    {
        // Chord tones as scale steps, voiced around the octave above the bass.
        int[] steps = sevenths ? [degree, degree + 2, degree + 4, degree + 6] : [degree, degree + 2, degree + 4];
        foreach (int s in steps)
        {
            int pitch = Pitch(s) + 12;
            while (pitch > root + 24) pitch -= 12;
            while (pitch < root + 9) pitch += 12;
            yield return pitch;
        }
    }

    private bool IsChordTone(int step, int degree)
    {
        int d = ((step - degree) % 7 + 7) % 7;
        return d is 0 or 2 or 4 || (sevenths && d == 6);
    }

    // ---- The score ---------------------------------------------------------------------------

    /// <summary>One pass of melody, in beats from the pass's start: four-bar phrases of a few notes, each ending long on a chord tone.</summary>
    private List<Note> WriteMelody(Random random, int bars)
    {
        double[][] rhythms =
        [
            [2, 2], [1, 1, 2], [3, 1], [1.5, 0.5, 2], [2, 1, 1], [-1, 1, 2], [1, 1, 1, 1], [-2, 1, 1],
        ];
        var notes = new List<Note>();
        int step = 9; // scale steps above the tonic: the third of the octave above the pad
        double scale = beatsPerBar / 4.0;
        for (int bar = 0; bar < bars; bar++)
        {
            int degree = progression[bar / barsPerChord % progression.Length] - 1;
            bool phraseEnd = bar % 4 == 3;
            double[] rhythm = phraseEnd ? [2, -2] : rhythms[random.Next(rhythms.Length)];
            double at = bar * beatsPerBar;
            foreach (double r in rhythm)
            {
                double length = Math.Abs(r) * scale;
                bool strong = Math.Abs(at % 2) < 1e-6;
                if (r > 0 && random.NextDouble() > 0.08)
                {
                    if (strong || phraseEnd) step = NearestChordTone(step + random.Next(-2, 3), degree);
                    else step += random.NextDouble() < 0.7 ? (random.Next(2) * 2 - 1) : (random.Next(2) * 4 - 2);
                    step = Math.Clamp(step, 6, 15);
                    float velocity = (strong ? 0.85f : 0.65f) + 0.15f * (float)random.NextDouble();
                    notes.Add(new Note(at, length * (phraseEnd ? 1.8 : 0.95), Pitch(step) + 12, velocity));
                }
                at += length;
            }
        }
        return notes;
    }

    private int NearestChordTone(int step, int degree)
    {
        for (int d = 0; d < 4; d++)
        {
            if (IsChordTone(step + d, degree)) return step + d;
            if (IsChordTone(step - d, degree)) return step - d;
        }
        return step;
    }

    /// <summary>The phrase again, with a few notes moved a step and a few dropped, so it returns familiar but not copied.</summary>
    private static List<Note> Vary(List<Note> phrase, Random random)
    {
        var varied = new List<Note>(phrase.Count);
        foreach (var n in phrase)
        {
            double roll = random.NextDouble();
            if (roll < 0.08) continue;
            int shift = roll < 0.3 ? (random.Next(2) * 2 - 1) * 2 : 0;
            varied.Add(n with { Pitch = n.Pitch + shift, Velocity = n.Velocity * (0.9f + 0.2f * (float)random.NextDouble()) });
        }
        return varied;
    }

    // ---- The instruments ---------------------------------------------------------------------

    /// <summary>Two detuned saws a side for one chord tone, fading in and out slowly across the chord.</summary>
    private void RenderPadNote(float[] l, float[] r, double at, double length, int pitch, Random random)
    {
        int rate = sampleRate;
        float f = Synth.NoteFrequency(pitch);
        const float attack = 1.4f, release = 1.8f;
        int start = (int)(at * rate), held = (int)(length * rate), end = Math.Min(l.Length, start + held + (int)(release * rate));
        float level = pad * 0.08f;
        Span<float> phase = [(float)random.NextDouble(), (float)random.NextDouble(), (float)random.NextDouble(), (float)random.NextDouble()];
        Span<float> step = [f * 0.9965f / rate, f * 1.0035f / rate, f * 1.0012f / rate, f * 0.9988f / rate];
        for (int i = start; i < end; i++)
        {
            float t = (i - start) / (float)rate;
            float env = t < attack ? 0.5f - 0.5f * MathF.Cos(MathF.PI * t / attack) : 1f;
            if (i >= start + held) env *= MathF.Exp(-4f * (i - start - held) / (release * rate));
            float a = 0f, b = 0f;
            for (int k = 0; k < 4; k++)
            {
                float s = Synth.Saw(phase[k], step[k]);
                phase[k] += step[k];
                if (phase[k] >= 1f) phase[k] -= 1f;
                if (k % 2 == 0) a += s; else b += s;
            }
            l[i] += level * env * (a * 0.8f + b * 0.2f);
            r[i] += level * env * (b * 0.8f + a * 0.2f);
        }
    }

    /// <summary>Darkens the pad with a low-pass whose cutoff breathes slowly.</summary>
    private void FilterPad(float[] l, float[] r)
    {
        int rate = sampleRate;
        var fl = new Dsp.Biquad();
        var fr = new Dsp.Biquad();
        float baseCutoff = 350f + 1400f * padBrightness;
        for (int i = 0; i < l.Length; i++)
        {
            if (i % 128 == 0)
            {
                float breath = 1f + 0.35f * MathF.Sin(2f * MathF.PI * i / (rate * 11f));
                fl.SetLowPass(rate, baseCutoff * breath, 0.8f);
                fr.SetLowPass(rate, baseCutoff * breath * 1.05f, 0.8f);
            }
            l[i] = fl.Process(l[i]);
            r[i] = fr.Process(r[i]);
        }
    }

    /// <summary>The chord's root on the first beat of each bar, sometimes answered on the middle beat; only downbeats in the opening pass.</summary>
    private void RenderBass(float[] l, float[] r, double at, double length, int degree, bool sparse, Random random, double beat)
    {
        if (bass <= 0f) return;
        int pitch = Pitch(degree);
        while (pitch > root + 7) pitch -= 12;
        double bar = beatsPerBar * beat;
        for (double t = 0; t < length - 1e-6; t += bar)
        {
            Pluck(l, r, at + t, sparse ? bar : bar * 0.5, pitch, bass * 0.5f, 2.5f, 0.5f);
            if (!sparse && random.NextDouble() < 0.45)
                Pluck(l, r, at + t + bar * 0.5 + (random.NextDouble() < 0.3 ? beat : 0), beat * 1.5, random.NextDouble() < 0.5 ? pitch : pitch + 7, bass * 0.35f, 2f, 0.5f);
        }
    }

    /// <summary>Chord tones broken in eighths an octave above the pad.</summary>
    private void RenderArpeggio(float[] l, float[] r, double at, double length, int degree, double beat)
    {
        int[] steps = [degree + 7, degree + 9, degree + 11, degree + 14, degree + 11, degree + 9];
        int k = 0;
        for (double t = 0; t < length - 1e-6; t += beat * 0.5, k++)
        {
            int pitch = Pitch(steps[k % steps.Length]) + 12;
            Pluck(l, r, at + t, beat * 0.5, pitch, arpeggio * 0.18f * (k % 2 == 0 ? 1f : 0.75f), 0.7f, 0.3f);
        }
    }

    /// <summary>A sine pluck with a touch of its octave; <paramref name="pan"/> 0 left .. 1 right.</summary>
    private void Pluck(float[] l, float[] r, double at, double length, int pitch, float level, float t60, float pan)
    {
        int rate = sampleRate;
        float f = Synth.NoteFrequency(pitch);
        int start = (int)(at * rate), held = (int)(length * rate), end = Math.Min(l.Length, start + held + (int)(0.12f * rate));
        float decay = Synth.DecayFactor(t60, rate), env = level;
        float gl = MathF.Cos(pan * MathF.PI * 0.5f), gr = MathF.Sin(pan * MathF.PI * 0.5f);
        double w = 2 * Math.PI * f / rate;
        for (int i = start; i < end; i++)
        {
            int n = i - start;
            float rise = MathF.Min(1f, n / (0.006f * rate));
            float fall = n > held ? MathF.Exp(-(n - held) / (0.03f * rate)) : 1f;
            float s = (float)(Math.Sin(w * n) + 0.25 * Math.Sin(2 * w * n)) * env * rise * fall;
            l[i] += s * gl;
            r[i] += s * gr;
            env *= decay;
        }
    }

    /// <summary>A soft electric piano: a sine frequency-modulated by its own pitch, the modulation dying faster than the note, with a slow vibrato.</summary>
    private void RenderPiano(float[] l, float[] r, double at, double length, int pitch, float velocity, Random random)
    {
        int rate = sampleRate;
        float f = Synth.NoteFrequency(pitch);
        int start = (int)(at * rate), held = (int)(length * rate), end = Math.Min(l.Length, start + held + (int)(0.4f * rate));
        float level = melody * 0.22f * velocity;
        float decay = Synth.DecayFactor(3.5f, rate), indexDecay = Synth.DecayFactor(0.9f, rate);
        float env = 1f, index = 1.3f * velocity;
        double phase = 0, mod = 0;
        float vibratoPhase = (float)random.NextDouble();
        for (int i = start; i < end; i++)
        {
            int n = i - start;
            float t = n / (float)rate;
            float vibrato = 1f + 0.0035f * MathF.Min(1f, MathF.Max(0f, t - 0.3f)) * MathF.Sin(2f * MathF.PI * (5f * t + vibratoPhase));
            mod += 2 * Math.PI * f * vibrato / rate;
            phase += 2 * Math.PI * f * vibrato / rate;
            float rise = MathF.Min(1f, n / (0.004f * rate));
            float fall = n > held ? MathF.Exp(-(n - held) / (0.08f * rate)) : 1f;
            float s = (float)Math.Sin(phase + (index + 0.15f) * Math.Sin(mod)) * env * rise * fall * level;
            l[i] += s * 0.75f;
            r[i] += s * 0.95f;
            env *= decay;
            index *= indexDecay;
        }
    }
}
