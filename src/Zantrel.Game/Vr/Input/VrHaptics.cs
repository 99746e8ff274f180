using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Vr.Input;

/// <summary>A vibration asked of a controller: seconds of delay and length, hertz, strength 0 to 1.</summary>
public readonly record struct VrPulse(float Delay, float Duration, float Frequency, float Amplitude, VrInputSource Source);

/// <summary>
/// The run's vibration requests, in the order they were made. A headset driver takes them with
/// <see cref="Take"/> each frame and plays them on the controllers; with no driver they wait, up to
/// <see cref="Capacity"/>, the oldest giving way.
/// </summary>
public sealed class VrHaptics
{
    public const int Capacity = 32;

    private readonly Queue<VrPulse> pending = new();

    /// <summary>The run's haptics.</summary>
    public static VrHaptics Current => Runtime.Current.Single<VrHaptics>();

    public int Count => pending.Count;

    public void Execute(float delay, float duration, float frequency, float amplitude, VrInputSource source)
    {
        if (pending.Count == Capacity) pending.Dequeue();
        pending.Enqueue(new VrPulse(delay, duration, frequency, Math.Clamp(amplitude, 0f, 1f), source));
    }

    /// <summary>The oldest request not yet played, if any.</summary>
    public bool Take(out VrPulse pulse) => pending.TryDequeue(out pulse);
}
