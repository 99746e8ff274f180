using System.Numerics;

namespace Zantrel.Engine.Audio.Dsp;

/// <summary>
/// Speaker gains for a direction. Stereo uses a constant-power pan on the sideways component, so a
/// sound behind is centred rather than thrown to one side; larger layouts pan between the two
/// speakers either side of the sound. Spread widens a source over an arc, and a source straight
/// above, below or on top of the listener is heard from all speakers alike.
/// </summary>
public static class Panner
{
    /// <summary>Most channels any layout has.</summary>
    public const int MaxChannels = 8;

    private const int SpreadTaps = 9;

    /// <summary>Azimuth of each channel in degrees clockwise from straight ahead; NaN marks the low-frequency channel.</summary>
    public static ReadOnlySpan<float> Azimuths(int channels) => channels switch
    {
        4 => [-45f, 45f, -135f, 135f],
        6 => [-30f, 30f, 0f, float.NaN, -110f, 110f],
        8 => [-30f, 30f, 0f, float.NaN, -150f, 150f, -90f, 90f],
        _ => [],
    };

    /// <summary>
    /// Fills <paramref name="gains"/> (one per channel) for a sound at <paramref name="direction"/>
    /// in the listener's frame (x right, y up, z ahead), widened by <paramref name="spreadDegrees"/>.
    /// A zero direction means "everywhere". The gains have unit power.
    /// </summary>
    public static void Spatial(Span<float> gains, int channels, Vector3 direction, float spreadDegrees)
    {
        gains[..channels].Clear();
        if (channels == 1)
        {
            gains[0] = 1f;
            return;
        }
        float length = direction.Length();
        Vector2 flat = new(direction.X, direction.Z);
        float flatLength = flat.Length();
        // Straight up or down the horizontal direction carries no information: fade to all-round.
        float around = length < 1e-6f ? 1f : 1f - flatLength / length;
        float spread = Math.Clamp(spreadDegrees, 0f, 360f) / 360f;
        float omni = MathF.Max(around * around, spread * spread);
        float azimuth = flatLength < 1e-6f ? 0f : MathF.Atan2(flat.X, flat.Y) * (180f / MathF.PI);
        Span<float> tap = stackalloc float[MaxChannels];
        if (spreadDegrees <= 0.5f) PointGains(gains, channels, azimuth);
        else
        {
            float arc = Math.Clamp(spreadDegrees, 0f, 360f);
            for (int t = 0; t < SpreadTaps; t++)
            {
                float a = azimuth - arc * 0.5f + arc * t / (SpreadTaps - 1);
                PointGains(tap, channels, a);
                for (int c = 0; c < channels; c++) gains[c] += tap[c] * tap[c];
            }
            for (int c = 0; c < channels; c++) gains[c] = MathF.Sqrt(gains[c] / SpreadTaps);
        }
        if (omni > 0f)
        {
            int full = channels == 6 || channels == 8 ? channels - 1 : channels;
            float each = 1f / MathF.Sqrt(full);
            for (int c = 0; c < channels; c++)
            {
                float all = IsLowFrequency(channels, c) ? 0f : each;
                gains[c] = gains[c] * (1f - omni) + all * omni;
            }
        }
        Normalise(gains[..channels]);
    }

    /// <summary>A sound with no position: a constant-power balance between the front pair (-1 left .. 1 right).</summary>
    public static void Flat(Span<float> gains, int channels, float pan)
    {
        gains[..channels].Clear();
        if (channels == 1)
        {
            gains[0] = 1f;
            return;
        }
        float angle = (Math.Clamp(pan, -1f, 1f) + 1f) * MathF.PI * 0.25f;
        gains[0] = MathF.Cos(angle);
        gains[1] = MathF.Sin(angle);
    }

    public static bool IsLowFrequency(int channels, int channel) => channel == 3 && channels is 6 or 8;

    private static void PointGains(Span<float> gains, int channels, float azimuth)
    {
        gains[..channels].Clear();
        if (channels == 2)
        {
            float pan = MathF.Sin(azimuth * (MathF.PI / 180f));
            Flat(gains, 2, pan);
            return;
        }
        ReadOnlySpan<float> az = Azimuths(channels);
        // Find the nearest speaker clockwise and anticlockwise of the sound, then pan between them.
        int left = -1, right = -1;
        float leftGap = 361f, rightGap = 361f;
        for (int c = 0; c < channels; c++)
        {
            if (float.IsNaN(az[c])) continue;
            float d = Wrap(azimuth - az[c]);
            if (d >= 0f && d < leftGap) { leftGap = d; left = c; }
            if (d <= 0f && -d < rightGap) { rightGap = -d; right = c; }
        }
        if (left < 0 || right < 0 || left == right)
        {
            gains[left >= 0 ? left : right] = 1f;
            return;
        }
        float t = leftGap / (leftGap + rightGap);
        gains[left] = MathF.Cos(t * MathF.PI * 0.5f);
        gains[right] = MathF.Sin(t * MathF.PI * 0.5f);
    }

    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f) degrees -= 360f;
        if (degrees < -180f) degrees += 360f;
        return degrees;
    }

    private static void Normalise(Span<float> gains)
    {
        float power = 0f;
        foreach (float g in gains) power += g * g;
        if (power <= 0f) return;
        float k = 1f / MathF.Sqrt(power);
        for (int i = 0; i < gains.Length; i++) gains[i] *= k;
    }
}
