namespace Zantrel.Engine.Scenes;

/// <summary>
/// The run's two clocks. Real time is unscaled seconds since start; game time runs at
/// <see cref="Scale"/> and advances in whole physics steps of <see cref="FixedDelta"/>.
/// </summary>
public sealed class RunClock
{
    /// <summary>The physics step length, which nothing changes.</summary>
    public const float FixedDelta = 0.02f;

    /// <summary>A frame longer than this counts as this long, so a stall is never caught up in a spiral.</summary>
    public const float MaxDelta = 0.1f;

    private float scale = 1f;

    public float Scale
    {
        get => scale;
        set => scale = float.IsFinite(value) ? Math.Clamp(value, 0f, 100f) : 1f;
    }

    /// <summary>Game seconds of this frame, or of the step while inside a physics step.</summary>
    public float Delta => InFixedStep ? FixedDelta : FrameDelta;

    /// <summary>Game seconds of this frame.</summary>
    public float FrameDelta { get; private set; }

    /// <summary>Real seconds of this frame, uncapped.</summary>
    public float RealDelta { get; private set; }

    public double Now { get; private set; }

    public double RealNow { get; private set; }

    /// <summary>Game time at the start of the current or last physics step.</summary>
    public double FixedNow { get; internal set; }

    public long Frame { get; private set; }

    public bool InFixedStep { get; internal set; }

    /// <summary>Fraction of a step that game time is past the last physics step, for interpolation.</summary>
    public float StepAlpha { get; internal set; }

    /// <summary>Game seconds owed to physics.</summary>
    internal double Accumulated;

    internal void Advance(double realSeconds)
    {
        if (!double.IsFinite(realSeconds) || realSeconds < 0) realSeconds = 0;
        RealDelta = (float)realSeconds;
        RealNow += realSeconds;
        FrameDelta = (float)Math.Min(realSeconds, MaxDelta) * scale;
        Now += FrameDelta;
        Accumulated += FrameDelta;
        Frame++;
    }
}

/// <summary>The current runtime's clocks.</summary>
public static class Time
{
    public static float Delta => Runtime.Current.Clock.Delta;

    public static float RealDelta => Runtime.Current.Clock.RealDelta;

    public static float FixedDelta => RunClock.FixedDelta;

    public static float Now => (float)Runtime.Current.Clock.Now;

    public static float RealNow => (float)Runtime.Current.Clock.RealNow;

    public static long Frame => Runtime.Current.Clock.Frame;

    /// <summary>The local date and time (see <see cref="WallClock"/>).</summary>
    public static DateTime LocalNow => Runtime.Current.WallClock.Now;

    public static float Scale
    {
        get => Runtime.Current.Clock.Scale;
        set => Runtime.Current.Clock.Scale = value;
    }
}
