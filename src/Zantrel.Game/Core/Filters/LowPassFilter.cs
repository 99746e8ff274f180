using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Core.Filters;

/// <summary>Exponential smoothing of one float: each output moves the fraction alpha from the last output towards the input.</summary>
public sealed class LowPassFilter
{
    private float y;
    private float a;
    private float s;
    private bool initialized;

    public LowPassFilter(float alpha, float initval = 0f)
    {
        y = s = initval;
        SetAlpha(alpha);
    }

    /// <summary>The smoothing factor, in (0, 1]; 1 passes the input through.</summary>
    public float Alpha => a;

    /// <summary>Refuses an alpha outside (0, 1] with an error and keeps the previous one.</summary>
    public void SetAlpha(float alpha)
    {
        if (alpha is <= 0f or > 1f || float.IsNaN(alpha))
        {
            Runtime.CurrentOrNull?.Log.Error("alpha should be in (0.0., 1.0]");
            return;
        }
        a = alpha;
    }

    /// <summary>The first value after construction or <see cref="Reset"/> passes unchanged.</summary>
    public float Filter(float value)
    {
        float result = initialized ? a * value + (1f - a) * s : value;
        initialized = true;
        s = result;
        y = value;
        return result;
    }

    public float FilterWithAlpha(float value, float alpha)
    {
        SetAlpha(alpha);
        return Filter(value);
    }

    public bool HasLastRawValue() => initialized;

    public float LastRawValue() => y;

    /// <summary>The next value passes unchanged; the last values are kept.</summary>
    public void Reset() => initialized = false;
}
