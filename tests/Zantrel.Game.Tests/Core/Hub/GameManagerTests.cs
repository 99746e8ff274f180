/*
 * Tests the hub that follows a level: how many parts remain, the score, the clock, and the records
 * kept in the preferences. A test makes FakeParts, loads a level so the hub counts them, lets time
 * pass with Frame, and takes parts off; TakeOff and OnDestroy report to the hub at once, so
 * results can be read on the next line. A part's score is its mesh's vertex count, which is why
 * the tests choose small round numbers. Parts must exist before OnLoadLevel to be counted in.
 */
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Core.Hub;
using Zantrel.Game.Core.Parts;

namespace Zantrel.Game.Tests.Core.Hub;

public sealed class GameManagerTests
{
    [Fact]
    public void Before_any_level_nothing_is_complete_and_removals_change_nothing()
    {
        using var run = new TestRun();
        // Using declarations are disposed in reverse order, so the level is left before the run
        // tears the scene down. The other way round, parts still on the model would report
        // themselves from OnDestroy during teardown.
        using var level = new LeaveLevel();
        var hub = GameManager.Instance;
        var part = FakePart.Make("Cover", 8);
        Assert.False(hub.IsLevelCompleted());
        part.TakeOff();
        // The count reads 1 with no level loaded, although the part was neither counted in nor
        // counted off.
        Assert.Equal(1, hub.GetParts());
        Assert.Equal(0, hub.GetScore());
        Assert.Equal(0, part.disassembleCounted);
    }

    [Fact]
    public void Loading_counts_assembled_parts_and_bonus_parts_apart()
    {
        using var run = new TestRun();
        using var level = new LeaveLevel();
        var model = new SceneObject("Model");
        var counted = FakePart.Make("Cover", 4, model.Transform);
        var bonus = FakePart.Make("Sticker", 4, model.Transform);
        bonus.optional = true;
        var bonusUncounted = FakePart.Make("Badge", 4, model.Transform);
        // Being optional outweighs doNotCount: this part is still one of the two bonus parts,
        // while the frame below, with doNotCount alone, lands in neither count.
        bonusUncounted.optional = bonusUncounted.doNotCount = true;
        var uncounted = FakePart.Make("Frame", 4, model.Transform);
        uncounted.doNotCount = true;
        var moving = FakePart.Make("Hatch", 4, model.Transform);
        moving.state = DisassembleState.InProgress;
        var hidden = FakePart.Make("Spare", 4, model.Transform);
        hidden.Object.SetActive(false);

        var hub = GameManager.Instance;
        hub.OnLoadLevel(3);
        // The cover alone is left: the hatch is already moving and the spare is inactive, so
        // neither is counted.
        Assert.Equal(1, hub.GetParts());
        Assert.Equal(2, hub.GetBonusParts());
        Assert.Equal(1, counted.assembleCounted);
        Assert.Equal(0, bonus.assembleCounted + uncounted.assembleCounted + moving.assembleCounted + hidden.assembleCounted);
        Assert.False(hub.IsLevelCompleted());
    }

    [Fact]
    public void A_parent_scores_its_attached_children_and_each_child_scores_again()
    {
        using var run = new TestRun();
        using var level = new LeaveLevel();
        var cover = FakePart.Make("Cover", 100);
        var screwA = FakePart.Make("Screw A", 10, cover.Transform);
        var screwB = FakePart.Make("Screw B", 20, cover.Transform);
        var hiddenMesh = SceneObject.Create("Hidden", cover.Transform);
        FakePart.Mesh(hiddenMesh, 1000);
        hiddenMesh.SetActive(false);
        var hub = GameManager.Instance;
        hub.OnLoadLevel(0);
        // More than a minute passes before the level is finished, because a completion in under a
        // minute logs a message, as a later test expects. Other tests wait 61 to 90 s for the same
        // reason.
        run.Runtime.Frame(70);

        cover.TakeOff();
        // 100 for the cover plus 10 and 20 for the screws still on it; the 1000 vertices of the
        // inactive child are left out. The screws then add their 30 a second time.
        Assert.Equal(130, hub.GetScore());
        screwA.TakeOff();
        screwB.TakeOff();
        Assert.Equal(160, hub.GetScore());
        Assert.True(hub.IsLevelCompleted());
        Assert.Equal(160, hub.GetHiScore());
    }

    [Fact]
    public void A_part_destroyed_on_the_model_scores_with_the_children_it_takes_along()
    {
        using var run = new TestRun();
        using var level = new LeaveLevel();
        var cover = FakePart.Make("Cover", 100);
        var bracket = SceneObject.Create("Bracket", cover.Transform);
        FakePart.Mesh(bracket, 7);
        var other = FakePart.Make("Other", 1);
        var hub = GameManager.Instance;
        hub.OnLoadLevel(0);

        // Destroying the cover runs its OnDestroy, which reports it because it has not been
        // counted off. The bracket is a bare mesh and no part, yet its 7 vertices are scored with
        // the cover's 100.
        run.Runtime.DestroyImmediate(cover.Object);
        Assert.Equal(107, hub.GetScore());
        Assert.Equal(1, hub.GetParts());
        Assert.Equal(1, cover.disassembleCounted);

        run.Runtime.Frame(70);
        other.TakeOff();
        run.Runtime.DestroyImmediate(other.Object); // already counted off: no second report
        Assert.Equal(108, hub.GetScore());
        Assert.Equal(0, hub.GetParts());
    }

    [Fact]
    public void A_part_knocked_off_before_anything_is_touched_sets_the_clock_going_from_the_levels_start()
    {
        using var run = new TestRun();
        using var level = new LeaveLevel();
        var hub = GameManager.Instance;
        var bumper = FakePart.Make("Bumper", 30);
        var part = FakePart.Make("Lid", 50);
        hub.OnLoadLevel(7);
        run.Runtime.Frame(62);
        // The level has been loaded for 62 s, but the clock shows nothing until something is
        // selected or removed.
        Assert.Equal("00:00", hub.GetTimeString());

        bumper.TakeOff();
        run.Runtime.Frame(5);
        // The first removal starts the clock as of the level's loading: 62 + 5 = 67 s.
        Assert.Equal("01:07", hub.GetTimeString());
        // A selection after it does not set the clock back.
        hub.EnableTimer(true);
        run.Runtime.Frame(3);
        part.TakeOff();
        Assert.Equal("01:10.00", hub.GetEndTimeString());
    }

    [Fact]
    public void Completion_stops_the_clock_and_keeps_records_only_when_better()
    {
        using var run = new TestRun();
        using var level = new LeaveLevel();
        var p = run.Runtime.Preferences;
        var hub = GameManager.Instance;

        var part = FakePart.Make("Lid", 50);
        hub.OnLoadLevel(7);
        hub.EnableTimer(true);
        run.Runtime.Frame(75.5);
        part.TakeOff();
        // Ten seconds after completion must not reach the end time, which stays at 75.5 s.
        run.Runtime.Frame(10);
        Assert.True(hub.IsLevelCompleted());
        Assert.Equal("01:15.50", hub.GetEndTimeString());
        Assert.Equal("01:15.50", hub.GetBestTimeString());
        Assert.Equal(50, hub.GetHiScore());
        Assert.True(hub.HasLevelBeenCompleted(7));
        Assert.False(hub.HasLevelBeenCompleted(6));

        // Stored as whole arrays, read back by the next run.
        var next = new GameManager(run.Runtime);
        Assert.Equal(50, next.Save.hiScores[7]);
        Assert.Equal(75.5f, next.Save.bestTimes[7], 1e-3f);
        Assert.True(next.Save.levelsCompleted[7]);

        // A slower run with a lower score changes neither record.
        run.Runtime.DestroyImmediate(part.Object);
        part = FakePart.Make("Lid", 40);
        hub.OnDestroyLevel();
        hub.OnLoadLevel(7);
        hub.EnableTimer(true);
        run.Runtime.Frame(90);
        // Taken just before the slower run completes, so that the comparison below covers what
        // completion itself writes.
        string times = p.GetString("BestTimes"), scores = p.GetString("HiScores");
        part.TakeOff();
        Assert.Equal("01:30.00", hub.GetEndTimeString());
        Assert.Equal("01:15.50", hub.GetBestTimeString());
        Assert.Equal(50, hub.GetHiScore());
        Assert.Equal(times, p.GetString("BestTimes"));
        Assert.Equal(scores, p.GetString("HiScores"));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_bomb_or_a_hint_voids_the_records(bool bomb, bool hint)
    {
        using var run = new TestRun();
        using var level = new LeaveLevel();
        var part = FakePart.Make("Lid", 50);
        // The hub learns of a bomb from the part's own flag when the part is reported, so nothing
        // needs to be called for it; a hint is set on the hub directly.
        part.exploded = bomb;
        var hub = GameManager.Instance;
        hub.OnLoadLevel(2);
        hub.SetUsedHint(hint);
        hub.EnableTimer(true);
        run.Runtime.Frame(70);
        part.TakeOff();

        Assert.True(hub.IsLevelCompleted());
        Assert.Equal(bomb, hub.GetUsedBomb());
        // The 50 vertices of the lid are withheld: the level counts as completed, but with no
        // score, no time and no record.
        Assert.Equal(0, hub.GetScore());
        Assert.Equal("--:--.--", hub.GetEndTimeString());
        Assert.Equal("--:--.--", hub.GetTimeString());
        Assert.Equal("--:--.--", hub.GetBestTimeString());
        Assert.Equal(0, hub.GetHiScore());
        Assert.False(hub.HasLevelBeenCompleted(2));
        // The keys are missing altogether, which shows that nothing was saved, not even arrays of
        // zeros.
        Assert.False(run.Runtime.Preferences.HasKey("HiScores"));
        Assert.False(run.Runtime.Preferences.HasKey("LevelsCompleted"));
        // Timer stopped at completion.
        float t = hub.GetTime();
        run.Runtime.Frame(5);
        Assert.Equal(t, hub.GetTime());
    }

    [Fact]
    public void The_last_bonus_part_completes_again_with_the_higher_score()
    {
        using var run = new TestRun();
        using var level = new LeaveLevel();
        var main = FakePart.Make("Cover", 10);
        var bonus = FakePart.Make("Sticker", 5);
        bonus.optional = true;
        var hub = GameManager.Instance;
        hub.OnLoadLevel(4);
        hub.EnableTimer(true);
        run.Runtime.Frame(61);
        main.TakeOff();
        Assert.Equal(10, hub.GetHiScore());
        Assert.Equal("01:01.00", hub.GetBestTimeString());

        run.Runtime.Frame(30);
        bonus.TakeOff();
        // Taking off the last bonus part completes the level a second time, so the score record
        // rises from 10 to 15.
        Assert.Equal(0, hub.GetBonusParts());
        Assert.Equal(15, hub.GetHiScore());
        // The time between the two completions counts: 61 + 30 = 91 s.
        Assert.Equal("01:31.00", hub.GetEndTimeString());
        Assert.Equal("01:01.00", hub.GetBestTimeString()); // the later time is not a better one
    }

    [Fact]
    public void A_level_of_bonus_parts_only_is_complete_at_once_and_completes_with_the_last()
    {
        using var run = new TestRun();
        using var level = new LeaveLevel();
        var a = FakePart.Make("A", 3);
        var b = FakePart.Make("B", 4);
        a.optional = b.optional = true;
        var hub = GameManager.Instance;
        hub.OnLoadLevel(5);
        // No counted part remains from the start, so the level reads as completed, but it is not
        // recorded as such until the last bonus part is off.
        Assert.True(hub.IsLevelCompleted());
        hub.EnableTimer(true);
        run.Runtime.Frame(80);
        // Asking for the timer has no effect on a level that already reads as completed, even
        // after 80 s.
        Assert.Equal(0f, hub.GetTime());

        a.TakeOff();
        Assert.False(hub.HasLevelBeenCompleted(5));
        b.TakeOff();
        Assert.True(hub.HasLevelBeenCompleted(5));
        Assert.Equal(7, hub.GetHiScore());
        Assert.Equal(1, b.disassembleCounted);
    }

    [Fact]
    public void Parts_never_counted_in_still_count_off_and_a_negative_count_never_completes()
    {
        using var run = new TestRun();
        using var level = new LeaveLevel();
        var part = FakePart.Make("Cover", 1);
        var hub = GameManager.Instance;
        hub.OnLoadLevel(1);
        run.Runtime.Frame(70);
        part.TakeOff();
        Assert.True(hub.IsLevelCompleted());
        // This part was made after loading and so was not counted in, but its removal still lowers
        // the count, from 0 to -1. Completion asks for exactly zero, so the level reads as
        // unfinished again.
        FakePart.Make("Spawned", 1).TakeOff();
        Assert.Equal(-1, hub.GetParts());
        Assert.False(hub.IsLevelCompleted());
    }

    [Fact]
    public void More_than_ten_counted_parts_lost_below_the_world_count_as_a_bomb()
    {
        using var run = new TestRun();
        using var level = new LeaveLevel();
        var parts = Enumerable.Range(0, 12).Select(i => FakePart.Make("P" + i, 1)).ToArray();
        var uncounted = FakePart.Make("Frame", 1);
        uncounted.doNotCount = true;
        var off = FakePart.Make("Off", 1);
        var hub = GameManager.Instance;
        hub.OnLoadLevel(0);
        // The state is changed without a report, so the hub has to look at the part's state when
        // it falls and see that it is off already.
        off.state = DisassembleState.Disassembled;
        // Ten reports that must be ignored come first; if they counted, the limit would be passed
        // by the first real part below.
        for (int i = 0; i < 5; i++)
        {
            hub.OnOutOfBounds(uncounted);
            hub.OnOutOfBounds(off);
        }
        for (int i = 0; i < 10; i++) hub.OnOutOfBounds(parts[i]);
        Assert.False(hub.GetUsedBomb());
        // Ten lost parts are allowed; the eleventh turns the run into one with a bomb.
        hub.OnOutOfBounds(parts[10]);
        Assert.True(hub.GetUsedBomb());
    }

    [Fact]
    public void A_run_faster_than_a_minute_is_logged_and_still_kept()
    {
        using var run = new TestRun().Expect("^Best time 12.5 too fast!$");
        using var level = new LeaveLevel();
        var part = FakePart.Make("Lid", 1);
        var hub = GameManager.Instance;
        hub.OnLoadLevel(9);
        hub.EnableTimer(true);
        run.Runtime.Frame(12.5);
        part.TakeOff();
        Assert.Single(run.Matched);
        // The message is a warning and nothing more: the 12.5 s still become the best time.
        Assert.Equal(12.5f, hub.GetBestTime(), 1e-3f);
    }

    [Fact]
    public void A_level_number_without_records_is_played_but_keeps_none()
    {
        using var run = new TestRun();
        using var level = new LeaveLevel();
        var part = FakePart.Make("Lid", 9);
        var hub = GameManager.Instance;
        // Level 51 has no place in the record arrays. Play and score go on as usual, while reading
        // its records gives the empty values and -1 is answered with false instead of an
        // exception.
        hub.OnLoadLevel(51);
        hub.EnableTimer(true);
        run.Runtime.Frame(70);
        part.TakeOff();
        Assert.True(hub.IsLevelCompleted());
        Assert.Equal(9, hub.GetScore());
        Assert.Equal(0, hub.GetHiScore());
        Assert.Equal("--:--.--", hub.GetBestTimeString());
        Assert.False(hub.HasLevelBeenCompleted(51));
        Assert.False(hub.HasLevelBeenCompleted(-1));
        Assert.False(run.Runtime.Preferences.HasKey("HiScores"));
    }

    [Fact]
    public void The_clock_runs_on_real_time_from_the_first_selection()
    {
        using var run = new TestRun();
        using var level = new LeaveLevel();
        FakePart.Make("Lid", 1);
        var hub = GameManager.Instance;
        hub.OnLoadLevel(0);
        run.Runtime.Frame(5);
        Assert.Equal(0f, hub.GetTime());
        hub.EnableTimer(true);
        // Slows game time to a tenth. The clock must still gain 2 + 1.5 = 3.5 s; on scaled time it
        // would gain 0.35 s.
        Time.Scale = 0.1f;
        run.Runtime.Frame(2);
        hub.EnableTimer(true); // a running clock is not restarted
        run.Runtime.Frame(1.5);
        Assert.Equal(3.5f, hub.GetTime(), 1e-4f);
        Assert.Equal("00:03", hub.GetTimeString());
        hub.EnableTimer(false);
        // A stopped clock keeps its reading: these ten seconds are not added.
        run.Runtime.Frame(10);
        Assert.Equal(3.5f, hub.GetTime(), 1e-4f);
    }

    /// <summary>
    /// Fractions are cut, not rounded, so 59.996 stays at 00:59 and does not jump ahead. From 3600
    /// s on the display is held at 59:59, since it has no room for hours.
    /// </summary>
    [Theory]
    [InlineData(0.0, "00:00")]
    [InlineData(59.996, "00:59")]
    [InlineData(61.9, "01:01")]
    [InlineData(3599.9, "59:59")]
    [InlineData(3600.0, "59:59")]
    [InlineData(7300.0, "59:59")]
    public void The_running_clock_shows_minutes_and_whole_seconds(double seconds, string shown)
    {
        using var run = new TestRun();
        using var level = new LeaveLevel();
        FakePart.Make("Lid", 1);
        var hub = GameManager.Instance;
        hub.OnLoadLevel(0);
        hub.EnableTimer(true);
        run.Runtime.Frame(seconds);
        Assert.Equal(shown, hub.GetTimeString());
    }

    /// <summary>
    /// Rounding to hundredths comes first, so 59.996 becomes 60.00 and then 01:00.00; splitting
    /// first would give 00:60.00. With the cap, anything from an hour up shows as 59:59.00 with its
    /// fraction dropped, while 3599.99 keeps its own; without the cap the minutes run on past 59.
    /// </summary>
    [Theory]
    [InlineData(75.5f, true, "01:15.50")]
    [InlineData(59.996f, true, "01:00.00")]
    [InlineData(119.999f, true, "02:00.00")]
    [InlineData(0.004f, true, "00:00.00")]
    [InlineData(3599.99f, true, "59:59.99")]
    [InlineData(3600.5f, true, "59:59.00")]
    [InlineData(3600.5f, false, "60:00.50")]
    public void Precise_times_round_before_they_split(float seconds, bool cap, string shown) =>
        Assert.Equal(shown, TimeText.Precise(seconds, cap));

    [Fact]
    public void Command_line_flags_match_whole_arguments_only()
    {
        using var run = new TestRun(new() { Deterministic = true, Arguments = ["-education", "-quality=2"] });
        using var level = new LeaveLevel();
        var hub = GameManager.Instance;
        // The match is exact and minds case: a shorter or longer name fails, and -quality is not
        // found because the argument as a whole is -quality=2.
        Assert.True(hub.HasCommandLineArgument("-education"));
        Assert.False(hub.HasCommandLineArgument("-educ"));
        Assert.False(hub.HasCommandLineArgument("-education2"));
        Assert.False(hub.HasCommandLineArgument("-EDUCATION"));
        Assert.False(hub.HasCommandLineArgument("-quality"));
    }
}
