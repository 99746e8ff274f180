using Zantrel.Engine.Platform;

namespace Zantrel.Engine.Tests.Platform;

public sealed class PreferencesTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "zantrel-prefs-" + Guid.NewGuid().ToString("N"));
    private string File_ => Path.Combine(folder, "preferences.json");

    public PreferencesTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        foreach (var f in Directory.GetFiles(folder)) File.SetAttributes(f, FileAttributes.Normal);
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Values_keep_their_kind_and_survive_a_restart()
    {
        var log = new RunLog();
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
    public void A_change_reaches_the_disk_within_a_second_without_a_flush()
    {
        using var p = new Preferences(File_, new RunLog());
        p.SetInt("Version", 2);
        var deadline = DateTime.UtcNow.AddSeconds(1);
        while (!File.Exists(File_) && DateTime.UtcNow < deadline) Thread.Sleep(20);
        Assert.True(File.Exists(File_));
        Assert.Contains("\"Version\"", File.ReadAllText(File_));
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"A\": 3}")]
    [InlineData("{\"A\": {\"colour\": 1}}")]
    public void An_unreadable_file_is_kept_aside_and_play_starts_from_defaults(string text)
    {
        File.WriteAllText(File_, text);
        var log = new RunLog();
        using var p = new Preferences(File_, log);
        Assert.Empty(p.Keys());
        Assert.Equal(1, log.WarningCount);
        var aside = Directory.GetFiles(folder, "preferences.json.unreadable-*");
        Assert.Single(aside);
        Assert.Equal(text, File.ReadAllText(aside[0]));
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
        Assert.Equal(1, log.WarningCount);
    }

    [Fact]
    public void Two_stores_writing_one_file_leave_it_readable()
    {
        using var a = new Preferences(File_, new RunLog());
        using var b = new Preferences(File_, new RunLog());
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
            b.SetFloat("MasterVolume", 0.5f);
            b.Flush();
            // The same key changed by both: the later write has it.
            a.SetInt("Version", 1);
            b.SetInt("Version", 2);
            a.Flush();
            b.Flush();
        }
        using var read = new Preferences(File_, new RunLog());
        Assert.Equal("from a", read.GetString("HiScores"));
        Assert.Equal(0.5f, read.GetFloat("MasterVolume"));
        Assert.Equal(2, read.GetInt("Version"));
    }

    [Fact]
    public void A_write_cut_short_leaves_the_old_file_whole_and_its_remains_are_cleared()
    {
        using (var p = new Preferences(File_, new RunLog())) p.SetInt("Version", 2);
        File.WriteAllText(File_ + ".tmp", "{ \"Version\": {\"in");
        var log = new RunLog();
        using (var again = new Preferences(File_, log))
        {
            Assert.Equal(2, again.GetInt("Version"));
            again.SetInt("Version", 3);
        }
        Assert.Equal(0, log.WarningCount);
        Assert.Equal(["preferences.json", "preferences.json.lock"], Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }
}
