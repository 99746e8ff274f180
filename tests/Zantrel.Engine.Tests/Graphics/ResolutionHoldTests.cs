using Zantrel.Engine.Graphics;

namespace Zantrel.Engine.Tests.Graphics;

public sealed class ResolutionHoldTests
{
    /// <summary>Feeds frames whose drawing costs <paramref name="drawAtFull"/> seconds at full size (the square of the scale below it) on top of <paramref name="rest"/>.</summary>
    private static void Run(ResolutionHold hold, double rest, double drawAtFull, double fps, double seconds)
    {
        for (double t = 0; t < seconds;)
        {
            double draw = drawAtFull * hold.Scale * hold.Scale;
            hold.Add(rest + draw, draw, fps);
            t += rest + draw;
        }
    }

    [Theory]
    // The drawing alone overruns a 30 fps frame by half: the scale settles where it fits.
    [InlineData(0.005, 0.050, 30)]
    // Most of the frame is drawing at 60 fps.
    [InlineData(0.002, 0.030, 60)]
    public void Frames_that_run_long_lower_the_scale_until_the_rate_holds_and_it_stays_there(double rest, double draw, double fps)
    {
        var hold = new ResolutionHold();
        Run(hold, rest, draw, fps, 4);
        double frame = rest + draw * hold.Scale * hold.Scale;
        Assert.True(hold.Scale < 1f);
        Assert.True(frame <= 1.05 / fps, $"at {hold.Scale} a frame takes {frame * 1000:0.0} ms");
        // It does not give away more than a step or two of sharpness to do so.
        Assert.True(frame > 0.6 / fps, $"at {hold.Scale} a frame takes only {frame * 1000:0.0} ms");
        float settled = hold.Scale;
        Run(hold, rest, draw, fps, 4);
        Assert.Equal(settled, hold.Scale);
    }

    [Fact]
    public void The_scale_keeps_to_its_floor_and_its_steps_and_climbs_back_to_full_size_when_frames_grow_short()
    {
        var hold = new ResolutionHold();
        // Far too slow for any scale.
        Run(hold, 0.1, 0.5, 30, 6);
        Assert.Equal(hold.MinScale, hold.Scale);
        var seen = new List<float>();
        for (double t = 0; t < 6; t += 0.004)
        {
            if (hold.Add(0.004, 0.003, 30)) seen.Add(hold.Scale);
        }
        Assert.Equal(1f, hold.Scale);
        // Upward it moves at most two steps at a time, so one quick frame does not swing it.
        Assert.All(seen.Zip(seen.Skip(1)), p => Assert.InRange(p.Second - p.First, 0.04f, 2 * ResolutionHold.Step + 1e-4f));
        Assert.All(seen, s => Assert.Equal(0f, MathF.Round(s / ResolutionHold.Step) * ResolutionHold.Step - s, 3));
    }

    [Fact]
    public void A_single_stall_is_not_taken_for_a_slow_machine_and_a_new_scene_starts_at_full_size()
    {
        var hold = new ResolutionHold();
        // A level load or a shader compiled on first sight: one frame of two seconds among quick ones.
        hold.Add(2.0, 2.0, 60);
        Run(hold, 0.002, 0.006, 60, 1);
        Assert.Equal(1f, hold.Scale);
        Run(hold, 0.01, 0.1, 30, 3);
        Assert.True(hold.Scale < 1f);
        hold.Reset();
        Assert.Equal(1f, hold.Scale);
    }
}
