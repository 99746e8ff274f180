using Zantrel.Engine.Maths;

namespace Zantrel.Engine.Tests.Maths;

/// <summary>Curves between and beyond their keys, and the angle and sign conventions of the scalar helpers.</summary>
public sealed class CurveAndScalarTests
{
    [Theory]
    [InlineData(-5f, 10f)] // before the first key: its value
    [InlineData(0f, 10f)]
    [InlineData(1f, 30f)]
    [InlineData(2f, 20f)]
    [InlineData(99f, 20f)] // after the last key: its value
    public void A_curve_passes_through_its_keys_and_holds_its_ends(float t, float expected)
    {
        // Given out of order: the curve sorts its keys by time.
        var curve = new Curve(new CurveKey(2, 20), new CurveKey(0, 10), new CurveKey(1, 30));
        Assert.Equal(expected, curve.Evaluate(t), 4);
    }

    [Fact]
    public void Between_keys_a_curve_follows_its_tangents()
    {
        var line = Curve.Linear(1, 2, 3, 6);
        foreach (float t in new[] { 1.25f, 2f, 2.9f }) Assert.Equal(2 + (t - 1) * 2, line.Evaluate(t), 4);

        var ease = Curve.EaseInOut(0, 0, 1, 10);
        Assert.Equal(5f, ease.Evaluate(0.5f), 4);
        // Flat at both ends: a small step from a key barely moves.
        Assert.True(ease.Evaluate(0.01f) < 0.01f);
        Assert.True(ease.Evaluate(0.99f) > 9.99f);

        var stepped = new Curve(new CurveKey(0, 1, 0, float.PositiveInfinity), new CurveKey(1, 5));
        Assert.Equal(1f, stepped.Evaluate(0.99f));
        Assert.Equal(5f, stepped.Evaluate(1f));

        Assert.Equal(0f, new Curve().Evaluate(0.5f));
        Assert.Equal(7f, new Curve(new CurveKey(3, 7)).Evaluate(-1));
        Assert.Equal(4f, Curve.Constant(4).Evaluate(0.3f));
    }

    [Theory]
    [InlineData(350, 10, 20)]
    [InlineData(10, 350, -20)]
    [InlineData(0, 180, 180)]
    [InlineData(-720, 45, 45)]
    public void The_difference_of_two_angles_is_the_short_way_round(float from, float to, float expected) =>
        Assert.Equal(expected, Scalar.DeltaAngle(from, to), 3);

    [Theory]
    [InlineData(-1f, 360f, 359f)]
    [InlineData(725f, 360f, 5f)]
    [InlineData(-0.5f, 2f, 1.5f)]
    public void Repeat_wraps_negative_and_large_values_into_range(float t, float length, float expected) =>
        Assert.Equal(expected, Scalar.Repeat(t, length), 3);

    [Fact]
    public void Sign_of_zero_is_plus_one_and_smooth_damp_never_overshoots()
    {
        Assert.Equal(1f, Scalar.Sign(0f));
        Assert.Equal(1f, Scalar.Sign(-0f));
        Assert.Equal(-1f, Scalar.Sign(-1e-20f));

        float value = 0, velocity = 0;
        for (int i = 0; i < 200; i++)
        {
            value = Scalar.SmoothDamp(value, 1, ref velocity, 0.3f, 1 / 60f);
            Assert.InRange(value, 0f, 1f);
        }
        Assert.Equal(1f, value, 3);
        // A frame of no time moves nothing and leaves a number.
        float still = Scalar.SmoothDamp(0.5f, 1, ref velocity, 0.3f, 0f);
        Assert.Equal(0.5f, still);
        Assert.True(float.IsFinite(velocity));
    }
}
