using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Core.Filters;

/// <summary>
/// The 1€ filter on one float: a low-pass filter whose cutoff rises with the signal's speed, so a
/// hand held still is smoothed hard and a quick move follows with little lag. Parameters are in
/// hertz: the sampling frequency, the cutoff at rest, how fast the cutoff grows with speed
/// (beta, in cutoff per unit of speed) and the cutoff of the speed estimate.
/// </summary>
public sealed class OneEuroFilter
{
    /// <summary>Passed as the timestamp when there is none; the sampling frequency is then taken as given.</summary>
    public const float NoTimestamp = -1f;

    private const float TwoPi = 6.2831855f;

    private float freq;
    private float mincutoff;
    private float beta;
    private float dcutoff;
    private readonly LowPassFilter x;
    private readonly LowPassFilter dx;
    private float lasttime = NoTimestamp;

    public OneEuroFilter(float freq, float mincutoff, float beta = 0f, float dcutoff = 1f)
    {
        SetFrequency(freq);
        SetMinCutoff(mincutoff);
        this.beta = beta;
        SetDerivateCutoff(dcutoff);
        x = new LowPassFilter(Alpha(this.mincutoff));
        dx = new LowPassFilter(Alpha(this.dcutoff));
    }

    public float Freq => freq;

    public float MinCutoff => mincutoff;

    public float Beta => beta;

    public float DCutoff => dcutoff;

    /// <summary>The last output.</summary>
    public float CurrValue { get; private set; }

    /// <summary>The output before the last.</summary>
    public float PrevValue { get; private set; }

    public void SetFrequency(float f)
    {
        if (f > 0f) freq = f;
        else Runtime.CurrentOrNull?.Log.Error("freq should be > 0");
    }

    public void SetMinCutoff(float mc)
    {
        if (mc > 0f) mincutoff = mc;
        else Runtime.CurrentOrNull?.Log.Error("mincutoff should be > 0");
    }

    public void SetBeta(float b) => beta = b;

    public void SetDerivateCutoff(float dc)
    {
        if (dc > 0f) dcutoff = dc;
        else Runtime.CurrentOrNull?.Log.Error("dcutoff should be > 0");
    }

    public void UpdateParams(float freq, float mincutoff, float beta, float dcutoff)
    {
        SetFrequency(freq);
        SetMinCutoff(mincutoff);
        SetBeta(beta);
        SetDerivateCutoff(dcutoff);
        x.SetAlpha(Alpha(this.mincutoff));
        dx.SetAlpha(Alpha(this.dcutoff));
    }

    /// <summary>
    /// Filters one sample. With real timestamps (seconds) the frequency follows the spacing of the
    /// samples; a timestamp that does not move forward keeps the previous frequency rather than
    /// dividing by zero.
    /// </summary>
    public float Filter(float value, float timestamp = NoTimestamp)
    {
        PrevValue = CurrValue;
        if (timestamp != NoTimestamp && lasttime != NoTimestamp && timestamp > lasttime) freq = 1f / (timestamp - lasttime);
        lasttime = timestamp;
        float d = x.HasLastRawValue() ? (value - x.LastRawValue()) * freq : 0f;
        float ed = dx.FilterWithAlpha(d, Alpha(dcutoff));
        float cutoff = mincutoff + beta * MathF.Abs(ed);
        CurrValue = x.FilterWithAlpha(value, Alpha(cutoff));
        return CurrValue;
    }

    /// <summary>The next sample passes unchanged; parameters and last values are kept.</summary>
    public void Reset()
    {
        x.Reset();
        dx.Reset();
    }

    /// <summary>Smoothing factor of a cutoff at the current frequency; a frequency of 0 gives 1, a pass-through.</summary>
    private float Alpha(float cutoff)
    {
        float te = 1f / freq;
        float tau = 1f / (TwoPi * cutoff);
        return 1f / (1f + tau / te);
    }
}
