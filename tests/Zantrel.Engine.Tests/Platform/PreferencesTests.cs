/*
 * Checks the preferences store against real files: typed values, damaged contents, full or blocked
 * disks, and several stores sharing one file. Changes are held in memory and reach the disk after
 * a delay, on Flush or on Dispose, so tests usually close one store and open another to see what
 * was saved. A write uses a ".lock" file and a ".tmp" file beside the target, and several tests
 * plant or hold these to provoke a failure. Trouble is expected as a counted warning in a RunLog,
 * with the values in memory still usable.
 */
using Zantrel.Engine.Platform;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Tests.Platform;

/// <summary>
/// xUnit makes a new instance for each test case, so the constructor and Dispose give every case a
/// folder of its own.
/// </summary>
public sealed class PreferencesTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "zantrel-prefs-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The underscore keeps the name from hiding System.IO.File, which is used throughout this
    /// class.
    /// </summary>
    private string File_ => Path.Combine(folder, "preferences.json");

    public PreferencesTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        // A file left read-only can make the recursive delete fail on Windows, so attributes are
        // reset first.
        foreach (var f in Directory.GetFiles(folder)) File.SetAttributes(f, FileAttributes.Normal);
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Values_keep_their_kind_and_survive_a_restart()
    {
        var log = new RunLog();
        // The block must end before the file is opened again: disposing is what writes the three
        // values, well before the delay would.
        using (var p = new Preferences(File_, log))
        {
            p.SetInt("HiScores", 3);
            p.SetFloat("MasterVolume", 0.25f);
            p.SetString("WeaponButtons", "AQID");
        }
        using var again = new Preferences(File_, log);
        Assert.Equal(3, again.GetInt("HiScores"));
        Assert.Equal(0.25f, again.GetFloat("MasterVolume"));
        Assert.Equal("AQID", again.GetString("WeaponButtons"));
        Assert.Equal(7, again.GetInt("MasterVolume", 7)); // a float is not an int
        Assert.Equal(0, log.WarningCount);
    }

    [Fact]
    public void A_change_reaches_the_disk_after_the_write_delay_without_a_flush()
    {
        using var p = new Preferences(File_, new RunLog());
        // Nothing calls Flush, and the using disposes the store only after the assertions, so a
        // file seen here can only come from the delayed write.
        p.SetInt("Version", 2);
        // The delay is half a second; the slack is for a loaded machine, where the timer fires late.
        var deadline = DateTime.UtcNow + Preferences.WriteDelay + TimeSpan.FromSeconds(10);
        while (!File.Exists(File_) && DateTime.UtcNow < deadline) Thread.Sleep(20);
        Assert.True(File.Exists(File_));
        Assert.Contains("\"Version\"", File.ReadAllText(File_));
        // The new text is written to a ".tmp" beside the target, and none may be left over once
        // the write is done.
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    /// <summary>
    /// The first text is broken JSON; the other two are valid JSON but not an object of named
    /// values. All three count as unreadable.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("null")]
    public void An_unreadable_file_is_kept_aside_and_play_starts_from_defaults(string text)
    {
        File.WriteAllText(File_, text);
        var log = new RunLog();
        using var p = new Preferences(File_, log);
        Assert.Empty(p.Keys());
        Assert.Equal(1, log.WarningCount);
        var aside = Directory.GetFiles(folder, "preferences.json.unreadable-*");
        Assert.Single(aside);
        // The player's text must survive unchanged under the new name, so that it can still be
        // rescued by hand.
        Assert.Equal(text, File.ReadAllText(aside[0]));
    }

    /// <summary>
    /// Each row pairs a file holding one good and one bad value with words the warning must
    /// contain. The last row nests 10,000 arrays, which must be refused as one bad value and not
    /// make the whole file unreadable.
    /// </summary>
    public static TheoryData<string, string> BadValues => new()
    {
        { "{\"Kept\": {\"int\": 4}, \"Bad\": null}", "not a typed value" },
        { "{\"Kept\": {\"int\": 4}, \"Bad\": 3}", "not a typed value" },
        { "{\"Kept\": {\"int\": 4}, \"Bad\": {\"int\": null}}", "null where a number belongs" },
        { "{\"Kept\": {\"int\": 4}, \"Bad\": {\"float\": \"fast\"}}", "string where a number belongs" },
        { "{\"Kept\": {\"int\": 4}, \"Bad\": {\"string\": [1]}}", "array where a text belongs" },
        { "{\"Kept\": {\"int\": 4}, \"Bad\": {\"colour\": 1}}", "unknown kind 'colour'" },
        { "{\"Kept\": {\"int\": 4}, \"Bad\": {\"int\": 1, \"float\": 2}}", "more than one kind" },
        { "{\"Kept\": {\"int\": 4}, \"Bad\": {}}", "no kind" },
        { "{\"Kept\": {\"int\": 4}, \"Bad\": {\"string\": " + Nested(10_000) + "}}", "array where a text belongs" },
    };

    /// <summary>Arrays inside arrays, far deeper than a JSON reader goes by default (64).</summary>
    private static string Nested(int depth) => new string('[', depth) + new string(']', depth);

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_bad_value_is_left_out_with_a_warning_naming_it_and_the_rest_is_kept(string text, string why)
    {
        File.WriteAllText(File_, text);
        var log = new RunLog();
        using (var p = new Preferences(File_, log))
        {
            Assert.Equal(["Kept"], p.Keys());
            Assert.Equal(4, p.GetInt("Kept"));
            var warning = Assert.Single(log.Recent(), e => e.Level == LogLevel.Warning).Message;
            Assert.Contains("'Bad'", warning);
            Assert.Contains(why, warning);
            // Gives the store something to write, so that disposing rewrites the file and the
            // check below sees "Kept" after a full round trip.
            p.SetInt("Other", 1);
        }
        // The file is not set aside, and what was kept is written back whole.
        Assert.Empty(Directory.GetFiles(folder, "*.unreadable-*"));
        using var again = new Preferences(File_, new RunLog());
        Assert.Equal(4, again.GetInt("Kept"));
    }

    [Fact]
    public void A_value_nested_too_deep_in_another_copys_file_costs_only_itself_at_a_write()
    {
        // Opened while no file exists, so the store first meets the other values when Flush reads
        // the file to merge its own change into it.
        using var p = new Preferences(File_, new RunLog());
        File.WriteAllText(File_, "{\"Theirs\": {\"int\": 7}, \"Deep\": {\"int\": " + Nested(100) + "}}");
        p.SetInt("Mine", 1);
        p.Flush();
        using var again = new Preferences(File_, new RunLog());
        // "Deep" is dropped, but its neighbour stays. Keys are sorted because their order in the
        // store is not being tested.
        Assert.Equal(["Mine", "Theirs"], again.Keys().Order(StringComparer.Ordinal));
        Assert.Equal(7, again.GetInt("Theirs"));
    }

    /// <summary>
    /// 1e39 is past the largest float, about 3.4e38, and 2147483648 is one more than the largest
    /// int; both go to the nearest limit. 2.5 loses its fraction, and of two entries with one name
    /// the later wins.
    /// </summary>
    [Theory]
    [InlineData("{\"A\": {\"float\": 1e39}}", 'f', float.MaxValue)]
    [InlineData("{\"A\": {\"float\": -1e300}}", 'f', -float.MaxValue)]
    [InlineData("{\"A\": {\"int\": 2147483648}}", 'i', int.MaxValue)]
    [InlineData("{\"A\": {\"int\": -1e30}}", 'i', int.MinValue)]
    [InlineData("{\"A\": {\"int\": 2.5}}", 'i', 2)]
    [InlineData("{\"A\": {\"int\": 7}, \"A\": {\"int\": 9}}", 'i', 9)]
    public void A_value_its_setter_could_not_store_is_brought_into_range_with_a_warning(string text, char kind, double kept)
    {
        File.WriteAllText(File_, text);
        var log = new RunLog();
        using (var p = new Preferences(File_, log))
        {
            // A double holds every float and int exactly, so one parameter serves both kinds and
            // the comparison can be exact.
            Assert.Equal(kept, kind == 'f' ? (double)p.GetFloat("A") : p.GetInt("A"));
            Assert.Contains("'A'", Assert.Single(log.Recent(), e => e.Level == LogLevel.Warning).Message);
        }
        // What was mended is written back, so the next start says nothing of it.
        var next = new RunLog();
        // Nothing was set in the first store, so the mended value reaches the file only if mending
        // itself counts as a change to write.
        using var again = new Preferences(File_, next);
        Assert.Equal(kept, kind == 'f' ? (double)again.GetFloat("A") : again.GetInt("A"));
        Assert.Equal(0, next.WarningCount);
    }

    [Fact]
    public void A_float_too_large_for_the_file_is_written_as_the_largest_it_holds_and_read_back_without_a_word()
    {
        // JSON has no number for infinity, so the value is brought down to float.MaxValue when
        // written. The next start then finds an ordinary number and has nothing to warn about.
        using (var p = new Preferences(File_, new RunLog())) p.SetFloat("A", float.PositiveInfinity);
        var log = new RunLog();
        using var again = new Preferences(File_, log);
        Assert.Equal(float.MaxValue, again.GetFloat("A"));
        Assert.Equal(0, log.WarningCount);
    }

    [Fact]
    public void A_lock_that_fails_for_another_reason_than_another_copy_warns_at_once()
    {
        // A lock file that is a link to itself can never be opened, however long one waits.
        File.CreateSymbolicLink(File_ + ".lock", File_ + ".lock");
        var log = new RunLog();
        using var p = new Preferences(File_, log);
        p.SetInt("A", 1);
        p.Flush();
        // A lock held by another copy is worth waiting for, but this error will not pass. The
        // failed write must not lose the value in memory either.
        Assert.Equal(1, log.WarningCount);
        Assert.Equal(1, p.GetInt("A"));
    }

    [Fact]
    public void A_full_disk_gives_one_warning_and_leaves_the_saved_file_whole()
    {
        using (var p = new Preferences(File_, new RunLog())) p.SetInt("HiScores", 3);
        string saved = File.ReadAllText(File_);
        var log = new RunLog();
        using (var p = new Preferences(File_, log))
        {
            // Two failed writes must give one warning. Making the link a second time works only if
            // the first is gone, so a failed write has to clear its own ".tmp".
            foreach (int score in new[] { 4, 5 })
            {
                // The new file goes where the disk is always full.
                File.CreateSymbolicLink(File_ + ".tmp", "/dev/full");
                p.SetInt("HiScores", score);
                p.Flush();
            }
            // The game goes on with the newest score although the file still holds 3.
            Assert.Equal(5, p.GetInt("HiScores"));
        }
        Assert.Equal(1, log.WarningCount);
        Assert.Equal(saved, File.ReadAllText(File_));
    }

    [Fact]
    public void A_full_disk_under_the_log_and_the_preferences_gives_one_warning_for_both()
    {
        File.CreateSymbolicLink(Path.Combine(folder, "log.txt"), "/dev/full");
        // The data folder is this test's folder, so the run's preferences use the same path as
        // File_ and its log goes to the planted "log.txt" link.
        using var run = new TestRun(new RuntimeOptions { Deterministic = true, DataFolder = folder });
        var log = run.Runtime.Log;
        File.CreateSymbolicLink(File_ + ".tmp", "/dev/full");
        log.Info("a line that cannot reach the disk");
        run.Runtime.Preferences.SetInt("A", 1);
        run.Runtime.Preferences.Flush();
        log.Info("and another");
        // Log and preferences each fail on their own, yet share one warning: it names the folder,
        // not either file.
        var warning = Assert.Single(log.Recent(), e => e.Level == LogLevel.Warning).Message;
        Assert.StartsWith($"Nothing more will be saved: the data folder {folder} cannot be written", warning, StringComparison.Ordinal);
    }

    [Fact]
    public void A_log_file_on_a_full_disk_stops_with_one_warning_and_never_throws()
    {
        var log = new RunLog();
        // Opening /dev/full on Linux succeeds and only writing fails. The failure is reported to
        // the same log that feeds this file, so the count of one also shows that the report does
        // not set off another.
        using var file = new LogFile("/dev/full", log.Warning);
        log.AddSink(file.Write);
        for (int i = 0; i < 3; i++) log.Error("a line that cannot reach the disk");
        Assert.False(file.IsOpen);
        Assert.Equal(1, log.WarningCount);
        Assert.Contains("/dev/full", log.Recent().Single(e => e.Level == LogLevel.Warning).Message);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_gives_one_warning()
    {
        // A plain file where the folder should be stops even a superuser from writing there.
        string blocked = Path.Combine(folder, "blocked");
        File.WriteAllText(blocked, "");
        var log = new RunLog();
        using (var p = new Preferences(Path.Combine(blocked, "preferences.json"), log))
        {
            p.SetInt("A", 1);
            p.Flush();
            p.SetInt("A", 2);
            p.Flush();
            Assert.Equal(2, p.GetInt("A"));
        }
        // Counted after the block, so the two flushes and the disposal together may give only one
        // warning.
        Assert.Equal(1, log.WarningCount);
    }

    [Fact]
    public void Two_stores_writing_one_file_leave_it_readable()
    {
        using var a = new Preferences(File_, new RunLog());
        using var b = new Preferences(File_, new RunLog());
        // Even numbers go to one store and odd ones to the other, over the seven keys K0 to K6, so
        // both stores and many threads meet on the same file. Which value wins is left open; only
        // readability is checked.
        Parallel.For(0, 200, i =>
        {
            var p = i % 2 == 0 ? a : b;
            p.SetInt("K" + (i % 7), i);
            p.Flush();
        });
        var log = new RunLog();
        using var read = new Preferences(File_, log);
        Assert.Equal(0, log.WarningCount);
        Assert.NotEmpty(read.Keys());
    }

    [Fact]
    public void Two_copies_keep_each_others_changes()
    {
        using (var a = new Preferences(File_, new RunLog()))
        using (var b = new Preferences(File_, new RunLog()))
        {
            a.SetString("HiScores", "from a");
            a.Flush();
            // This store was opened before "HiScores" was written and does not know it. Its flush
            // has to merge with the file rather than replace it.
            b.SetFloat("MasterVolume", 0.5f);
            b.Flush();
            // The same key changed by both: the later write has it.
            a.SetInt("Version", 1);
            b.SetInt("Version", 2);
            // The order of the flushes decides, not that of the sets. When the stores close, the
            // first one still has 1 in memory and must not write it again.
            a.Flush();
            b.Flush();
        }
        using var read = new Preferences(File_, new RunLog());
        Assert.Equal("from a", read.GetString("HiScores"));
        Assert.Equal(0.5f, read.GetFloat("MasterVolume"));
        Assert.Equal(2, read.GetInt("Version"));
    }

    /// <summary>Takes the lock as another copy of the game does while it writes.</summary>
    private FileStream HoldLock() => new(File_ + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);

    [Fact]
    public void Quitting_waits_for_another_copy_that_holds_the_file_longer_than_a_write_in_play_would()
    {
        var log = new RunLog();
        var p = new Preferences(File_, log);
        p.SetInt("HiScores", 3);
        using var held = HoldLock();
        // Frees the lock one second after a write in play would have given up, so the test passes
        // only if Dispose waits longer than LockWait.
        using var release = new Timer(_ => held.Dispose(), null, Preferences.LockWait + TimeSpan.FromSeconds(1), Timeout.InfiniteTimeSpan);

        // Blocks this thread until the timer's thread releases the lock, which is why the release
        // cannot simply follow on the next line.
        p.Dispose();

        Assert.Equal(0, log.WarningCount);
        using var again = new Preferences(File_, new RunLog());
        Assert.Equal(3, again.GetInt("HiScores"));
    }

    [Fact]
    public void Quitting_while_another_copy_keeps_the_file_says_once_which_changes_are_lost()
    {
        var log = new RunLog();
        var p = new Preferences(File_, log);
        p.SetInt("HiScores", 3);
        p.SetFloat("MasterVolume", 0.5f);
        using (HoldLock())
        {
            // The lock stays held throughout, so the first call gives up and names the unsaved
            // keys. The second must neither try again nor warn again.
            p.Dispose();
            p.Dispose();
        }
        var warning = Assert.Single(log.Recent(), e => e.Level == LogLevel.Warning).Message;
        Assert.Contains("HiScores", warning);
        Assert.Contains("MasterVolume", warning);
        Assert.False(File.Exists(File_));
    }

    [Fact]
    public void A_write_cut_short_leaves_the_old_file_whole_and_its_remains_are_cleared()
    {
        using (var p = new Preferences(File_, new RunLog())) p.SetInt("Version", 2);
        // Half a value, as a process that died while writing would leave it. It must not be read
        // in place of the real file.
        File.WriteAllText(File_ + ".tmp", "{ \"Version\": {\"in");
        var log = new RunLog();
        using (var again = new Preferences(File_, log))
        {
            Assert.Equal(2, again.GetInt("Version"));
            again.SetInt("Version", 3);
        }
        Assert.Equal(0, log.WarningCount);
        // The next write clears the remains, while the lock file stays in the folder between
        // writes and is no sign of trouble.
        Assert.Equal(["preferences.json", "preferences.json.lock"], Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }
}
