/*
 * Tests the One Euro filter, a low-pass filter whose cutoff rises with the speed of the signal, in
 * its plain and generic forms, and the low-pass filter with a fixed alpha. The constructor takes
 * frequency, least cutoff, beta and derivative cutoff; with beta at 0 the cutoff stays put, so
 * outputs can be worked out by hand from Alpha20. The filters carry state from call to call, so
 * the order of the Filter calls matters in each test. Refused values show up as log messages,
 * which the run matches against the patterns given to Expect.
 */
using System.Numerics;
using Zantrel.Engine.Tests;
using Zantrel.Game.Core.Filters;

namespace Zantrel.Game.Tests.Core.Filters;

public sealed class OneEuroFilterTests
{
    // At 20 Hz with a 1 Hz cutoff each output moves this fraction towards the input.
    private const float Alpha20 = 1f / (1f + 20f / 6.2831855f);

    [Fact]
    public void The_first_value_passes_and_a_step_is_followed_by_the_rest_cutoff()
    {
        using var run = new TestRun();
        var f = new OneEuroFilter(20, 1, 0, 1);
        Assert.Equal(0f, f.Filter(0f));
        Assert.Equal(Alpha20, f.Filter(1f), 1e-6f);
        // Ties the constant to a number worked out apart from the filter: 20 / 6.2832 is 3.183,
        // and 1 / 4.183 is 0.2391.
        Assert.Equal(0.2391f, Alpha20, 1e-4f);
        // PrevValue is the output before the latest one, not the latest input, so it trails
        // CurrValue by one call.
        Assert.Equal(0f, f.PrevValue);
        f.Filter(1f);
        Assert.Equal(Alpha20, f.PrevValue, 1e-6f);

        float y = f.CurrValue;
        // Each call leaves 0.761 of the remaining distance, so after 60 calls less than a
        // millionth of it is left.
        for (int i = 0; i < 60; i++) y = f.Filter(1f);
        Assert.Equal(1f, y, 1e-4f);
    }

    [Fact]
    public void Noise_is_smoothed_and_speed_shortens_the_lag()
    {
        using var run = new TestRun();
        // The fixed seed gives the same noise in each run, so the bounds below cannot fail by
        // chance.
        var rng = new Random(7);
        var still = new OneEuroFilter(60, 1, 0, 1);
        double noiseIn = 0, noiseOut = 0;
        for (int i = 0; i < 600; i++)
        {
            float noisy = 5f + (float)(rng.NextDouble() - 0.5) * 0.2f;
            float y = still.Filter(noisy);
            // The first sample passes unfiltered and takes time to fade, so two seconds of samples
            // are left out of the sums.
            if (i < 120) continue;
            noiseIn += (noisy - 5f) * (noisy - 5f);
            noiseOut += (y - 5f) * (y - 5f);
        }
        // Alpha is about 0.095 here, which keeps under a quarter of the noise's amplitude.
        Assert.InRange(Math.Sqrt(noiseOut / noiseIn), 0.1, 0.3);

        // A ramp: with beta the cutoff rises with speed and the output trails less.
        var plain = new OneEuroFilter(60, 1, 0, 1);
        var quick = new OneEuroFilter(60, 1, 0.5f, 1);
        float lagPlain = 0, lagQuick = 0;
        // The ramp climbs 6 units a second. Plain settles at a lag of 0.1 * 60 / 6.2832, about
        // 0.95. With beta 0.5 the cutoff becomes 1 + 0.5 * 6 = 4 Hz and the lag a quarter of that,
        // about 0.24, which is under the third asked for. The lags kept are those of the last
        // sample.
        for (int i = 0; i < 120; i++)
        {
            float x = i * 0.1f;
            lagPlain = x - plain.Filter(x);
            lagQuick = x - quick.Filter(x);
        }
        Assert.True(lagQuick < lagPlain / 3, $"lag {lagQuick} against {lagPlain}");
    }

    [Fact]
    public void Reset_keeps_the_parameters_and_passes_the_next_value()
    {
        using var run = new TestRun();
        var f = new OneEuroFilter(20, 1, 0, 1);
        f.Filter(0f);
        f.Filter(1f);
        f.Reset();
        Assert.Equal(9f, f.Filter(9f));
        // The step after a reset starts from 9, giving about 9.239; anything left of the earlier 0
        // and 1 would pull it lower.
        Assert.Equal(9f + Alpha20 * (10f - 9f), f.Filter(10f), 1e-5f);
        Assert.Equal(20f, f.Freq);
    }

    [Fact]
    public void Refused_parameters_are_logged_and_a_zero_frequency_passes_the_input()
    {
        using var run = new TestRun().Expect("^freq should be > 0$").Expect("^mincutoff should be > 0$").Expect("^dcutoff should be > 0$");
        var f = new OneEuroFilter(0, 1, 0, 1);
        Assert.Single(run.Matched);
        f.Filter(0f);
        // In the formula of Alpha20 a rate of 0 gives 1 / (1 + 0) = 1, so the output is the input
        // itself.
        Assert.Equal(3f, f.Filter(3f));

        var g = new OneEuroFilter(20, 1, 0, 1);
        // Each parameter is judged on its own: 10 is taken, the two bad cutoffs are refused and
        // keep their old values, and a beta of 0 is allowed. That adds two messages to the one
        // from the constructor.
        g.UpdateParams(10, -1, 0, 0);
        Assert.Equal(10f, g.Freq);
        Assert.Equal(1f, g.MinCutoff);
        Assert.Equal(1f, g.DCutoff);
        Assert.Equal(3, run.Matched.Count);
    }

    [Fact]
    public void Timestamps_set_the_frequency_and_a_repeated_one_keeps_it()
    {
        using var run = new TestRun();
        // The starting rate of 1000 is far from the 1 / 0.05 = 20 Hz that the timestamps give, so
        // matching Alpha20 proves the rate was replaced.
        var f = new OneEuroFilter(1000, 1, 0, 1);
        f.Filter(0f, 0f);
        Assert.Equal(Alpha20, f.Filter(1f, 0.05f), 1e-5f);
        Assert.Equal(20f, f.Freq, 1e-3f);
        // The interval is zero here, and a rate worked out from it would be infinite.
        float y = f.Filter(1f, 0.05f);
        Assert.True(float.IsFinite(y));
        Assert.Equal(20f, f.Freq, 1e-3f);
    }

    [Fact]
    public void The_low_pass_filter_refuses_an_alpha_outside_its_range()
    {
        using var run = new TestRun().Expect(@"^alpha should be in \(0\.0\., 1\.0\]$");
        var lp = new LowPassFilter(0.5f, 0f);
        lp.SetAlpha(0f);
        lp.SetAlpha(1.5f);
        Assert.Equal(2, run.Matched.Count);
        Assert.Equal(0.5f, lp.Alpha);
        Assert.False(lp.HasLastRawValue());
        // The first value passes whatever the alpha; the second gives 0.5 * 4 + 0.5 * 2 = 3, while
        // the last raw value is the input 4.
        lp.Filter(2f);
        Assert.Equal(3f, lp.Filter(4f));
        Assert.Equal(4f, lp.LastRawValue());
    }

    [Fact]
    public void Vectors_are_filtered_per_component()
    {
        using var run = new TestRun();
        var f = new OneEuroFilter<Vector3>(20, 1, 0, 1);
        f.Filter(Vector3.Zero);
        var v = f.Filter(new Vector3(1, 2, -4));
        Assert.Equal(new Vector3(1, 2, -4) * Alpha20, v);
        Assert.Equal(v, f.CurrValueVector3);
        Assert.Equal(Vector3.Zero, f.PrevValueVector3);
    }

    [Fact]
    public void A_rotation_in_the_other_hemisphere_is_flipped_before_filtering()
    {
        using var run = new TestRun();
        var f = new OneEuroFilter<Quaternion>(20, 1, 0, 1);
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        f.Filter(q);
        // The same turn written as -q: the output stays where it was instead of swinging through zero.
        var r = f.Filter(-q);
        Assert.Equal(q.X, r.X, 1e-6f);
        Assert.Equal(q.Y, r.Y, 1e-6f);
        Assert.Equal(q.W, r.W, 1e-6f);

        // Between two different turns the result is a blend, not renormalised.
        var p = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2.5f);
        // The turns are 2.2 rad apart, 1.1 rad between the quaternions, so mixing them with
        // Alpha20 gives a length of about 0.895. Code that uses the result as a pure rotation must
        // normalise it first.
        var blend = f.Filter(p);
        Assert.NotEqual(1f, blend.Length(), 1e-3f);
    }

    [Fact]
    public void A_kind_mismatch_is_logged_and_does_not_crash()
    {
        using var run = new TestRun()
            .Expect("^WARNING! Type mismatch Quaternion, but declared as Vector2$")
            .Expect("^WARNING! Type mismatch Vector3, but declared as Single$")
            .Expect("^Single is not a supported type$");
        var f = new OneEuroFilter<Vector2>(20, 1, 0, 1);
        var q = f.Filter(new Quaternion(1, 2, 3, 4));
        Assert.Equal(new Quaternion(1, 2, 3, 4), q); // first values pass; the components it has no filter for pass too
        var bad = new OneEuroFilter<float>(20, 1, 0, 1);
        Assert.Equal(new Vector3(1, 2, 3), bad.Filter(new Vector3(1, 2, 3)));
        // The order matters: the unsupported type is reported when the filter is constructed,
        // before the mismatch found by its first call.
        Assert.Equal(["WARNING! Type mismatch Quaternion, but declared as Vector2", "Single is not a supported type",
            "WARNING! Type mismatch Vector3, but declared as Single"], run.Matched);
    }
}
