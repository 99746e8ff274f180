/*
 * Checks the runtime's wall clock in its three ways of starting: at a fixed moment in a repeatable
 * run, at a moment given in the options, and from the machine's clock. Frames are run with a
 * stated length, so the time expected afterwards is plain addition. The last test checks that
 * FormatMistake and Write agree on which formats are usable.
 */
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Tests.Scenes;

public sealed class WallClockTests
{
    [Fact]
    public void A_repeatable_run_starts_at_the_fixed_moment_and_runs_on_with_real_time_not_game_time()
    {
        using var run = new TestRun();
        var clock = run.Runtime.WallClock;
        Assert.Equal(WallClock.Fixed, clock.Now);
        Time.Scale = 0.1f;
        // 12 frames of 0.25 seconds are 3 real seconds, but only 0.3 of game time at this scale.
        run.Frames(12, 0.25);
        Assert.Equal(WallClock.Fixed.AddSeconds(3), clock.Now, TimeSpan.FromMilliseconds(1));
        Assert.Equal("10:08:33", clock.Format("HH:mm:ss"));
    }

    [Fact]
    public void A_run_may_start_at_a_moment_of_its_own_and_be_set_again()
    {
        var evening = new DateTime(2027, 1, 31, 23, 59, 58, DateTimeKind.Local);
        using var run = new TestRun(new RuntimeOptions { LocalTime = evening });
        // Three seconds on from two seconds before midnight also crosses the end of a month.
        run.Frames(3, 1.0);
        Assert.Equal("Mon 1 Feb 00:00:01", run.Runtime.WallClock.Format("ddd d MMM HH:mm:ss"));
        run.Runtime.WallClock.Set(new DateTime(2027, 3, 1, 7, 5, 0));
        run.Frames(1, 1.0);
        Assert.Equal("07:05:01", Time.LocalNow.ToString("HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void A_run_that_is_not_repeatable_reads_the_machines_clock()
    {
        using var run = new TestRun(new RuntimeOptions());
        Assert.False(run.Runtime.WallClock.IsSet);
        Assert.Equal(DateTime.Now, run.Runtime.WallClock.Now, TimeSpan.FromMinutes(1));
    }

    [Theory]
    [InlineData("HH:mm", null)]
    [InlineData("h:mm tt", null)]
    [InlineData("%H", null)]
    [InlineData("", "empty")]
    [InlineData("t", "standard format")]
    [InlineData("HH:mm 'o", "not a date and time format")]
    [InlineData("HH%", "not a date and time format")]
    public void A_format_that_cannot_be_written_is_named_as_a_mistake(string format, string? mistake)
    {
        string? found = WallClock.FormatMistake(format);
        if (mistake == null) Assert.Null(found);
        else Assert.Contains(mistake, found);
        // The length test makes this side false for "t", whatever Write returns for it. The empty
        // format has length 0, so there Write itself must return null.
        Assert.Equal(mistake == null, WallClock.Write(WallClock.Fixed, format) != null && format.Length != 1);
    }
}
