namespace Zantrel.Engine.Audio.Dsp;

/// <summary>
/// A small stereo room: parallel damped comb filters into series all-passes per side, the right
/// side with slightly longer lines so the two decorrelate. Cheap enough for the mixer's bus and
/// for rendering music; buffers are made when the sample rate changes, never while running.
/// </summary>
public sealed class Reverb
{
    // Line lengths in samples at 44.1 kHz, mutually prime so the echoes do not pile up.
    private static ReadOnlySpan<int> CombLengths => [1116, 1277, 1422, 1557, 1617, 1491];
    private static ReadOnlySpan<int> AllPassLengths => [556, 441, 341];
    private const int StereoSpread = 23;

    private readonly float[][] combs = new float[12][];
    private readonly float[] combFilter = new float[12];
    private readonly int[] combAt = new int[12];
    private readonly float[][] allPasses = new float[6][];
    private readonly int[] allPassAt = new int[6];
    private readonly float[] combFeedback = new float[12];
    private int rate;
    private float damping = 0.5f;

    public int SampleRate => rate;

    /// <summary>Makes the lines for a sample rate; does nothing when it is unchanged.</summary>
    public void Prepare(int sampleRate)
    {
        if (sampleRate == rate) return;
        rate = sampleRate;
        float scale = sampleRate / 44100f;
        for (int side = 0; side < 2; side++)
        {
            for (int i = 0; i < CombLengths.Length; i++)
                combs[side * 6 + i] = new float[Math.Max(8, (int)((CombLengths[i] + side * StereoSpread) * scale))];
            for (int i = 0; i < AllPassLengths.Length; i++)
                allPasses[side * 3 + i] = new float[Math.Max(8, (int)((AllPassLengths[i] + side * StereoSpread) * scale))];
        }
        Array.Clear(combAt);
        Array.Clear(allPassAt);
        Array.Clear(combFilter);
        SetDecay(1.5f, 0.5f);
    }

    /// <summary>
    /// Seconds for the tail to fall by 60 dB, and how much faster the highs die (0 bright, 1 dull).
    /// </summary>
    public void SetDecay(float decaySeconds, float highDamping)
    {
        if (rate == 0) return;
        float t60 = Math.Clamp(decaySeconds, 0.1f, 20f);
        for (int i = 0; i < combs.Length; i++)
            combFeedback[i] = MathF.Pow(10f, -3f * combs[i].Length / (t60 * rate));
        damping = Math.Clamp(highDamping, 0f, 0.95f);
    }

    public void Clear()
    {
        foreach (var c in combs) if (c != null) Array.Clear(c);
        foreach (var a in allPasses) if (a != null) Array.Clear(a);
        Array.Clear(combFilter);
    }

    /// <summary>Adds the wet signal for <paramref name="input"/> (mono) into the two outputs, scaled by <paramref name="wet"/>.</summary>
    public void Process(ReadOnlySpan<float> input, Span<float> left, Span<float> right, float wet)
    {
        if (rate == 0) throw new InvalidOperationException("Prepare the reverb for a sample rate first.");
        const float inputGain = 0.06f;
        for (int n = 0; n < input.Length; n++)
        {
            float x = input[n] * inputGain;
            left[n] += wet * Side(0, x);
            right[n] += wet * Side(1, x);
        }
    }

    private float Side(int side, float x)
    {
        float sum = 0f;
        for (int i = side * 6; i < side * 6 + 6; i++)
        {
            float[] line = combs[i];
            int at = combAt[i];
            float y = line[at];
            combFilter[i] = y + (combFilter[i] - y) * damping;
            line[at] = x + combFilter[i] * combFeedback[i];
            combAt[i] = at + 1 == line.Length ? 0 : at + 1;
            sum += y;
        }
        for (int i = side * 3; i < side * 3 + 3; i++)
        {
            float[] line = allPasses[i];
            int at = allPassAt[i];
            float held = line[at];
            line[at] = sum + held * 0.5f;
            sum = held - sum;
            allPassAt[i] = at + 1 == line.Length ? 0 : at + 1;
        }
        return sum;
    }
}
