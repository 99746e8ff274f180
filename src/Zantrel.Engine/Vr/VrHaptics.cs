namespace Zantrel.Engine.Vr;

/// <summary>A vibration asked of a controller: seconds of delay and length, hertz, strength 0 to 1.</summary>
public readonly record struct VrPulse(float Delay, float Duration, float Frequency, float Amplitude, VrInputSource Source);

/// <summary>
/// The vibration output, "/actions/default/out/Haptic". Requests wait in order until the device
/// plays them (up to <see cref="Capacity"/>, the oldest giving way), and each hand keeps the real
/// time its last pulse began, so a caller can space its buzzes.
/// </summary>
public sealed class VrHaptics(Func<double> realNow)
{
    public const string ActionPath = "/actions/default/out/Haptic";
    public const int Capacity = 32;

    private readonly Queue<VrPulse> pending = new();
    private readonly double[] lastPulse = [double.NegativeInfinity, double.NegativeInfinity, double.NegativeInfinity];

    public int Count => pending.Count;

    public void Execute(float delay, float duration, float frequency, float amplitude, VrInputSource source)
    {
        if (pending.Count == Capacity) pending.Dequeue();
        pending.Enqueue(new VrPulse(Math.Max(delay, 0f), Math.Max(duration, 0f), frequency, Math.Clamp(amplitude, 0f, 1f), source));
        double start = realNow() + Math.Max(delay, 0f);
        lastPulse[(int)source] = start;
        if (source == VrInputSource.Any) lastPulse[1] = lastPulse[2] = start;
    }

    /// <summary>Real seconds since the run began at which the hand's last pulse begins; negative infinity before any.</summary>
    public double LastPulse(VrInputSource source) => lastPulse[(int)source];

    /// <summary>The oldest request not yet played, if any.</summary>
    public bool Take(out VrPulse pulse) => pending.TryDequeue(out pulse);
}
