/*
 * Checks how GameManager loads, upgrades, repairs and stores player settings and level records. A
 * test opens a TestRun, seeds its Runtime.Preferences under raw key names and only then builds a
 * manager, because stored values are read and repaired during construction. Results are checked
 * through the manager's getters or Save, through the raw keys, and through the run's log. A second
 * manager over the same Runtime acts as a reload, while a second TestRun over the same DataFolder
 * goes through the file. Key names, array blocks and warning texts are literals, so changing them
 * in the game shows up here.
 */
using Zantrel.Engine.Platform;
using Zantrel.Engine.Tests;
using Zantrel.Game.Core.Hub;

namespace Zantrel.Game.Tests.Core.Hub;

/// <summary>
/// Managers are reached in two ways. GameManager.Instance belongs to the TestRun that is open, so
/// it is read inside one; new GameManager(run.Runtime) forces a fresh load, which lets one test
/// load the same store twice.
/// </summary>
public sealed class GameSaveTests
{
    /// <summary>
    /// A text no setter produces. Planted under a key, it shows whether a later call wrote there:
    /// if it is still present, nothing was written.
    /// </summary>
    private const string Untouched = "untouched";

    /// <summary>
    /// The store starts empty, so the values below are defaults or results of the upgrade. Defaults
    /// stay in memory; a key other than Version appears only once something sets it.
    /// </summary>
    [Fact]
    public void A_first_run_upgrades_to_the_current_layout_and_writes_only_the_version()
    {
        using var run = new TestRun();
        var hub = GameManager.Instance;
        Assert.Same(hub, GameManager.Instance);

        var s = hub.Save;
        Assert.Equal(GameSave.VERSION, s.version);
        Assert.Equal(["Version"], run.Runtime.Preferences.Keys());
        Assert.Equal(2, run.Runtime.Preferences.GetInt("Version"));
        Assert.Equal(1, hub.GetMovementMode());
        Assert.Equal(1, hub.GetGraphicsQuality());
        Assert.Equal(0.25f, hub.GetMovementSpeed());
        Assert.Equal(0.1f, hub.GetTurningSpeed());
        Assert.True(hub.GetSoundOn() && hub.GetGuideDots3D() && hub.GetShowCameraLookHelp() && hub.GetFocusOnSelected());
        // One entry per level, present before a level has been played. Positive infinity means no
        // time yet, so a finite time is always the better one.
        Assert.Equal(51, s.hiScores.Length);
        Assert.All(s.bestTimes, t => Assert.Equal(float.PositiveInfinity, t));
        Assert.Equal(51, s.levelsCompleted.Length);
        Assert.Empty(hub.GetWeaponButtons());
    }

    /// <summary>
    /// Version 1 lacks only the step to 2, so movement mode stays at its starting 0. Version -3
    /// also runs the step for a fresh save, which sets it to 1. Version 5 is above the current 2,
    /// so no step runs and the number is not lowered.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 2)] // only the camera-look help is reset
    [InlineData(5, 0, 5)] // a newer save is left alone
    [InlineData(-3, 1, 2)] // a negative version is taken as a fresh one
    public void Older_saves_upgrade_step_by_step(int stored, int movementMode, int written)
    {
        using var run = new TestRun();
        var p = run.Runtime.Preferences;
        p.SetInt("Version", stored);
        p.SetInt("ShowCameraLookHelp", 0);
        var hub = new GameManager(run.Runtime);
        Assert.Equal(written, p.GetInt("Version"));
        Assert.Equal(movementMode, hub.GetMovementMode());
        // The help was stored as off, so a true here can only come from the upgrade: 1 and -3 are
        // below 2 and switch it on, while 5 leaves the stored 0 in force.
        Assert.Equal(stored < 2, hub.GetShowCameraLookHelp());
        // The upgraded switch stays in memory until it is next set.
        Assert.Equal(0, p.GetInt("ShowCameraLookHelp"));
    }

    /// <summary>
    /// The index is the level, so entries must keep their places when the length is corrected to
    /// 51: 30 scores gain 21 zeros, 60 times lose the last nine, and 3 flags gain 48 false ones.
    /// </summary>
    [Fact]
    public void Record_arrays_pad_or_trim_to_one_entry_per_level()
    {
        using var run = new TestRun();
        var p = run.Runtime.Preferences;
        p.SetString("HiScores", ArrayCodec.Encode(Enumerable.Range(1, 30).ToArray()));
        p.SetString("BestTimes", ArrayCodec.Encode(Enumerable.Range(1, 60).Select(i => (float)i).ToArray()));
        p.SetString("LevelsCompleted", ArrayCodec.Encode([true, false, true]));
        var s = new GameManager(run.Runtime).Save;

        Assert.Equal([.. Enumerable.Range(1, 30), .. Enumerable.Repeat(0, 21)], s.hiScores);
        Assert.Equal(Enumerable.Range(1, 51).Select(i => (float)i), s.bestTimes);
        Assert.Equal([true, false, true, .. Enumerable.Repeat(false, 48)], s.levelsCompleted);
    }

    [Fact]
    public void Damaged_values_are_logged_and_load_as_defaults()
    {
        // The patterns are registered before the manager is built, because building it is what
        // logs these messages.
        using var run = new TestRun()
            .Expect("^Corrupt preference file for BestTimes$")
            .Expect("^Corrupt preference file for HiScores$")
            .Expect("^LevelsCompleted is not a boolean array$")
            .Expect("^Corrupt preference file for WeaponButtons$");
        var p = run.Runtime.Preferences;
        // This is valid Base64, but the six bytes inside do not form a float array. HiScores below
        // fails earlier, as its text is not Base64, yet both end in the same kind of message.
        p.SetString("BestTimes", Convert.ToBase64String(new byte[6]));
        p.SetString("HiScores", "%%not base64%%");
        // A well-formed array of the wrong element type: it decodes, so it gets its own message
        // instead of the corrupt one.
        p.SetString("LevelsCompleted", ArrayCodec.Encode([1, 2, 3]));
        p.SetInt("WeaponButtons", 7); // not a string at all
        p.SetFloat("MasterVolume", float.NaN);
        p.SetFloat("MovementSpeed", float.NaN);
        var hub = new GameManager(run.Runtime);

        // One match for each damaged array. The two NaN floats add none; they read as the defaults
        // 1 and 0.25, since NaN has no nearer end of a range to move to.
        Assert.Equal(4, run.Matched.Count);
        Assert.All(hub.Save.bestTimes, t => Assert.Equal(float.PositiveInfinity, t));
        Assert.Equal(new int[51], hub.Save.hiScores);
        Assert.Equal(new bool[51], hub.Save.levelsCompleted);
        Assert.Empty(hub.GetWeaponButtons());
        Assert.Equal(1f, hub.GetMasterVolume());
        Assert.Equal(0.25f, hub.GetMovementSpeed());
    }

    /// <summary>
    /// Keeps the order of the log, which some tests compare position by position, and leaves out
    /// entries of other levels.
    /// </summary>
    private static List<string> Warnings(TestRun run) =>
        [.. run.Runtime.Log.Recent().Where(e => e.Level == LogLevel.Warning).Select(e => e.Message)];

    /// <summary>
    /// Key, stored value, and the end of the 0 to 1 range it must land on. Even -3e38 and
    /// float.MaxValue are finite, so they move to the nearest end and not to the default.
    /// </summary>
    public static TheoryData<string, float, float> OutOfRange => new()
    {
        { "MovementSpeed", -3e38f, 0f },
        { "MovementSpeed", float.MaxValue, 1f },
        { "TurningSpeed", 40f, 1f },
        { "MasterVolume", -0.5f, 0f },
        { "SlowMotion", 2f, 1f },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_stored_speed_or_level_no_slider_reaches_is_brought_into_range_with_a_warning(string key, float stored, float kept)
    {
        using var run = new TestRun();
        run.Runtime.Preferences.SetFloat(key, stored);
        var hub = new GameManager(run.Runtime);
        // The last arm catches any key not named above, so a new key in OutOfRange needs its own
        // arm or the test reads slow motion for it.
        float read = key switch
        {
            "MovementSpeed" => hub.GetMovementSpeed(),
            "TurningSpeed" => hub.GetTurningSpeed(),
            "MasterVolume" => hub.GetMasterVolume(),
            _ => hub.GetSlowMotion(),
        };
        Assert.Equal(kept, read);
        // Assert.Single hands back the only warning and fails on none or on two, so the repair
        // must be reported exactly once.
        Assert.Matches($"^Preferences: '{key}' was .*; it is {kept}", Assert.Single(Warnings(run)));
        // Written back as it reads, so the next start has nothing to say.
        Assert.Equal(kept, run.Runtime.Preferences.GetFloat(key));
    }

    /// <summary>
    /// An invalid choice goes to its default, not to the nearest valid number: viewing mode 7 reads
    /// as 0, graphics quality -1 as 1 and MSAA 3 as 2.
    /// </summary>
    [Fact]
    public void Stored_choices_that_are_no_choice_read_as_their_defaults_and_setters_keep_to_their_range()
    {
        using var run = new TestRun();
        var p = run.Runtime.Preferences;
        p.SetInt("ViewingMode3D", 7);
        p.SetInt("GraphicsQuality", -1);
        p.SetInt("CustomMSAA", 3);
        // Zero is a valid choice here, so it must survive the load without a warning.
        p.SetInt("CustomBloom", 0);
        p.SetString("HiScores", ArrayCodec.Encode([10, 20, -5]));
        p.SetString("BestTimes", ArrayCodec.Encode([-1f, 80f]));
        var hub = new GameManager(run.Runtime);
        // The order is that of loading, not of the seeding above: best times are reported before
        // high scores. Only the bad entry of an array is replaced, and its level is named.
        Assert.Collection(Warnings(run),
            w => Assert.StartsWith("Preferences: 'ViewingMode3D' was 7", w),
            w => Assert.StartsWith("Preferences: 'GraphicsQuality' was -1", w),
            w => Assert.StartsWith("Preferences: 'CustomMSAA' was 3", w),
            w => Assert.StartsWith("Preferences: 'BestTimes' of level 0 was -1", w),
            w => Assert.StartsWith("Preferences: 'HiScores' of level 2 was -5", w));
        Assert.Equal((0, 1, 2, 0), (hub.GetViewingMode3D(), hub.GetGraphicsQuality(), hub.GetCustomGraphicsParameter("MSAA"), hub.GetCustomGraphicsParameter("Bloom")));
        Assert.Equal([10, 20, 0], hub.Save.hiScores[..3]);
        Assert.Equal([float.PositiveInfinity, 80f], hub.Save.bestTimes[..2]);
        // Loading the same store again adds no warning and gives the same values, so a correction
        // has to outlast the manager that made it.
        var again = new GameManager(run.Runtime);
        Assert.Equal(5, Warnings(run).Count);
        Assert.Equal((0, 1, 2), (again.GetViewingMode3D(), again.GetGraphicsQuality(), again.GetCustomGraphicsParameter("MSAA")));
        Assert.Equal([10, 20, 0], again.Save.hiScores[..3]);

        // Setters limit their input as well: a huge negative speed becomes 0, an infinite volume
        // 1, and NaN for slow motion 0.
        hub.SetMovementSpeed(-3e38f);
        hub.SetMasterVolume(float.PositiveInfinity);
        hub.SetSlowMotion(float.NaN);
        Assert.Equal((0f, 1f, 0f), (hub.GetMovementSpeed(), hub.GetMasterVolume(), hub.GetSlowMotion()));
    }

    [Fact]
    public void Completed_flags_past_their_count_keep_those_that_are_readable()
    {
        using var run = new TestRun();
        // The bytes 51, 0, 0, 0 give the count, lowest byte first, but a single byte of flags
        // follows, enough for 8. Flags are read from the lowest bit up, so 0b101 is true, false,
        // true, and the other levels are false.
        var block = new byte[] { 2, 51, 0, 0, 0, 0b0000_0101 };
        run.Runtime.Preferences.SetString("LevelsCompleted", Convert.ToBase64String(block));
        var hub = new GameManager(run.Runtime);
        Assert.Equal([true, false, true, .. Enumerable.Repeat(false, 48)], hub.Save.levelsCompleted);
        Assert.Equal("Preferences: 'LevelsCompleted' counts more flags than it holds; the 8 it holds are kept.", Assert.Single(Warnings(run)));
        // The second load returns the same flags, and the warning count stays at one.
        Assert.Equal(hub.Save.levelsCompleted, new GameManager(run.Runtime).Save.levelsCompleted);
        Assert.Single(Warnings(run));
    }

    /// <summary>
    /// Records merge level by level instead of the last writer replacing the whole array, so
    /// neither copy loses what only it achieved.
    /// </summary>
    [Fact]
    public void Two_copies_writing_records_at_once_keep_the_better_of_each_level()
    {
        string folder = Path.Combine(Path.GetTempPath(), "zantrel-copies-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Both copies start from the same file, then each completes levels the other does not know of.
            using (var a = new TestRun(new() { DataFolder = folder }))
            using (var b = new TestRun(new() { DataFolder = folder }))
            {
                // Both managers load before either copy flushes, so neither has seen the other's
                // records when it writes.
                _ = new GameManager(a.Runtime);
                _ = new GameManager(b.Runtime);
                var pa = a.Runtime.Preferences;
                var pb = b.Runtime.Preferences;
                pa.SetString("HiScores", ArrayCodec.Encode([100, 0, 30]));
                pa.SetString("BestTimes", ArrayCodec.Encode([70f, float.PositiveInfinity, 90f]));
                pa.SetString("LevelsCompleted", ArrayCodec.Encode([true, false, true]));
                // The first copy's records reach the folder before the second copy writes. The
                // second is closed first and the first last, so the merged result must also
                // survive the closing of a copy that never read it.
                pa.Flush();
                pb.SetString("HiScores", ArrayCodec.Encode([50, 40, 0]));
                pb.SetString("BestTimes", ArrayCodec.Encode([65f, 120f, float.PositiveInfinity]));
                pb.SetString("LevelsCompleted", ArrayCodec.Encode([true, true, false]));
                pb.Flush();
            }
            using var next = new TestRun(new() { DataFolder = folder });
            var hub = new GameManager(next.Runtime);
            // The higher score wins (100 over 50, 40 over 0, 30 over 0), the shorter time wins (65
            // over 70, 120 and 90 over infinity), and a level counts as completed if either copy
            // completed it.
            Assert.Equal([100, 40, 30], hub.Save.hiScores[..3]);
            Assert.Equal([65f, 120f, 90f], hub.Save.bestTimes[..3]);
            Assert.Equal([true, true, true], hub.Save.levelsCompleted[..3]);
        }
        finally
        {
            // The run named next is disposed at the end of the try block, before this line, so it
            // is closed when its folder goes.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_warns_once_and_play_goes_on_saving_nothing()
    {
        // A plain file where the folder should be.
        string blocked = Path.Combine(Path.GetTempPath(), "zantrel-blocked-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(blocked, "");
        try
        {
            // The folder's parent is a file, so creating the folder must fail. Opening the run
            // must not throw because of it.
            using var run = new TestRun(new() { DataFolder = Path.Combine(blocked, "Zantrel") });
            var hub = GameManager.Instance;
            hub.SetMasterVolume(0.5f);
            // An explicit flush with nowhere to write must neither throw nor add a second warning,
            // and the volume stays in memory.
            run.Runtime.Preferences.Flush();
            Assert.Equal(0.5f, hub.GetMasterVolume());
            Assert.Matches("^Nothing will be saved: the data folder .* cannot be made", Assert.Single(Warnings(run)));
        }
        finally
        {
            File.Delete(blocked);
        }
    }

    /// <summary>
    /// Comparisons with NaN are false, so a NaN record could never be beaten. It becomes infinity,
    /// and the valid 80 beside it is kept.
    /// </summary>
    [Fact]
    public void A_best_time_that_is_not_a_number_reads_as_none()
    {
        using var run = new TestRun();
        run.Runtime.Preferences.SetString("BestTimes", ArrayCodec.Encode([float.NaN, 80f]));
        var hub = new GameManager(run.Runtime);
        Assert.Equal(float.PositiveInfinity, hub.Save.bestTimes[0]);
        Assert.Equal(80f, hub.Save.bestTimes[1]);
    }

    [Fact]
    public void Bools_are_stored_as_one_and_zero_and_read_true_only_for_one()
    {
        using var run = new TestRun();
        var p = run.Runtime.Preferences;
        // Sound is on by default, so reading false proves that the stored 2 was used and taken as
        // off.
        p.SetInt("SoundOn", 2);
        p.SetInt("GuideDots3D", 1);
        var hub = new GameManager(run.Runtime);
        Assert.False(hub.GetSoundOn());
        Assert.True(hub.GetGuideDots3D());
        hub.SetGuideDots3D(false);
        Assert.Equal(0, p.GetInt("GuideDots3D"));
    }

    /// <summary>Each setter writes its key when the value changes and leaves the store alone when it does not.</summary>
    public static TheoryData<string, Action<GameManager>, Action<GameManager>> Setters => new()
    {
        { "SoundOn", h => h.SetSoundOn(false), h => h.SetSoundOn(false) },
        { "MasterVolume", h => h.SetMasterVolume(0.5f), h => h.SetMasterVolume(0.5f) },
        { "ViewingMode3D", h => h.SetViewingMode3D(3), h => h.SetViewingMode3D(3) },
        { "GuideDots3D", h => h.SetGuideDots3D(false), h => h.SetGuideDots3D(false) },
        { "ShowCameraLookHelp", h => h.SetShowCameraLookHelp(false), h => h.SetShowCameraLookHelp(false) },
        { "FocusOnSelected", h => h.SetFocusOnSelected(false), h => h.SetFocusOnSelected(false) },
        { "GraphicsQuality", h => h.SetGraphicsQuality(99), h => h.SetGraphicsQuality(99) },
        { "SlowMotion", h => h.SetSlowMotion(0.2f), h => h.SetSlowMotion(0.2f) },
        { "MovementSpeed", h => h.SetMovementSpeed(0.1234f), h => h.SetMovementSpeed(0.1251f) },
        { "TurningSpeed", h => h.SetTurningSpeed(0.2f), h => h.SetTurningSpeed(0.2049f) },
    };

    /// <summary>
    /// For the two speeds the second value differs but rounds to the first: 0.1234 and 0.1251 both
    /// give 0.125, and 0.2 and 0.2049 both give 0.2. The comparison must therefore come after
    /// rounding.
    /// </summary>
    [Theory]
    [MemberData(nameof(Setters))]
    public void Scalar_setters_write_only_on_change(string key, Action<GameManager> change, Action<GameManager> same)
    {
        using var run = new TestRun();
        var p = run.Runtime.Preferences;
        var hub = new GameManager(run.Runtime);
        // Loading does not write defaults, so the key can only appear through the setter.
        Assert.False(p.HasKey(key));
        change(hub);
        Assert.True(p.HasKey(key));
        // The store now disagrees with the manager. A setter that compared with the store would
        // write; one that compares with the value in memory leaves the text alone.
        p.SetString(key, Untouched);
        same(hub);
        Assert.Equal(Untouched, p.GetString(key));
    }

    /// <summary>
    /// The value is rounded to thousandths, then to multiples of five: 0.1234 gives 123, 123 / 5 is
    /// 24.6, which rounds to 25, and 25 * 5 is 0.125. For 0.0024 the steps are 2, 0.4 and 0.
    /// </summary>
    [Theory]
    [InlineData(0.1234f, 0.125f)]
    [InlineData(0.1225f, 0.12f)] // 122.5 rounds to the even 122, and 24.4 to 24
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.0024f, 0f)]
    public void Movement_speed_keeps_steps_of_five_thousandths(float given, float kept)
    {
        using var run = new TestRun();
        var hub = new GameManager(run.Runtime);
        hub.SetMovementSpeed(given);
        Assert.Equal(kept, hub.GetMovementSpeed(), 1e-6f);
        Assert.Equal(kept, run.Runtime.Preferences.GetFloat("MovementSpeed"), 1e-6f);
        // The speed in meters is ten times the kept value, not the given one: 0.1234 yields 1.25.
        Assert.Equal(kept * 10f, hub.GetMovementSpeedInMeters(), 1e-5f);
    }

    /// <summary>
    /// Halves go to the even neighbour, so 12.5 falls to 12 while 13.5 rises to 14. Degrees are the
    /// kept value times 1000 and the multiplier is it times 10: 0.12 gives 120 and 1.2.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 0.12f, 120)] // 12.5 rounds to the even 12
    [InlineData(0.135f, 0.14f, 140)]
    [InlineData(0.3333f, 0.33f, 330)]
    public void Turning_speed_keeps_hundredths(float given, float kept, int degrees)
    {
        using var run = new TestRun();
        var hub = new GameManager(run.Runtime);
        hub.SetTurningSpeed(given);
        Assert.Equal(kept, hub.GetTurningSpeed(), 1e-6f);
        Assert.Equal(degrees, hub.GetTurningSpeedInDegrees());
        Assert.Equal(kept * 10f, hub.GetTurningSpeedAsMultiplier(), 1e-5f);
    }

    /// <summary>
    /// 1.26 is 12.6 tenths, which rounds to 13, and GetTurningSpeed then returns 1.3, not 0.13.
    /// </summary>
    [Fact]
    public void The_multiplier_setter_keeps_tenths_without_dividing()
    {
        using var run = new TestRun();
        var hub = new GameManager(run.Runtime);
        hub.SetTurningSpeedAsMultiplier(1.26f);
        Assert.Equal(1.3f, hub.GetTurningSpeed(), 1e-6f);
    }

    [Fact]
    public void A_custom_graphics_switch_writes_all_six_keys()
    {
        using var run = new TestRun();
        var p = run.Runtime.Preferences;
        var hub = new GameManager(run.Runtime);
        string[] keys = ["CustomAntialiasing", "CustomMSAA", "CustomSSAO", "CustomAutoExposure", "CustomBloom", "CustomHDRToneMapping"];

        hub.SetCustomGraphicsParameter("Bloom", 0);
        // The fallback of -1 would expose a key that was not written. Bloom is the fifth key; the
        // other five hold their current values although only Bloom was set.
        Assert.Equal([1, 2, 1, 0, 0, 1], keys.Select(k => p.GetInt(k, -1)));
        Assert.Equal(0, hub.GetCustomGraphicsParameter("Bloom"));

        // Text replaces the numbers, so the numbers read next can only come from a new write.
        foreach (var k in keys) p.SetString(k, Untouched);
        hub.SetCustomGraphicsParameter("bloom", 4); // names are case-sensitive: nothing changes, all six are written
        Assert.Equal([1, 2, 1, 0, 0, 1], keys.Select(k => p.GetInt(k, -1)));
        Assert.Equal(0, hub.GetCustomGraphicsParameter("bloom"));

        // EyeAdapt matches none of the six key names, so it is checked through the getter, and
        // MSAA through its key.
        hub.SetCustomGraphicsParameter("EyeAdapt", 1);
        hub.SetCustomGraphicsParameter("MSAA", 8);
        Assert.Equal(1, hub.GetCustomGraphicsParameter("EyeAdapt"));
        Assert.Equal(8, p.GetInt("CustomMSAA"));
    }

    /// <summary>
    /// Unlike the scalar setters, this one writes even when the layout is unchanged, so the planted
    /// text is overwritten by the second call.
    /// </summary>
    [Fact]
    public void The_tool_bar_layout_is_written_on_every_set_but_never_empty()
    {
        using var run = new TestRun().Expect("^The Int32 array cannot have 0 entries when setting WeaponButtons$");
        var p = run.Runtime.Preferences;
        var hub = new GameManager(run.Runtime);
        int[] layout = [3, 1, 4];
        hub.SetWeaponButtons(layout);
        p.SetString("WeaponButtons", Untouched);
        hub.SetWeaponButtons(layout);
        Assert.Equal(ArrayCodec.Encode(layout), p.GetString("WeaponButtons"));

        // An empty layout is refused with a logged message, and the stored one stays, as the
        // reload below confirms.
        hub.SetWeaponButtons([]);
        Assert.Single(run.Matched);
        Assert.Equal(ArrayCodec.Encode(layout), p.GetString("WeaponButtons"));
        Assert.Equal(layout, new GameManager(run.Runtime).GetWeaponButtons());
    }

    /// <summary>
    /// These settings live only as long as the manager. Movement mode 0 differs from the 1 of a
    /// first run, so it is a real change that still adds no key.
    /// </summary>
    [Fact]
    public void Settings_of_the_run_never_reach_the_store()
    {
        using var run = new TestRun();
        var hub = new GameManager(run.Runtime);
        var before = run.Runtime.Preferences.Keys();
        hub.SetFullscreen(false);
        hub.SetSpeakerMode(1);
        hub.SetMovementMode(0);
        hub.SetPlayerHeight(1.9f);
        hub.SetFullbody(false);
        Assert.Equal(before, run.Runtime.Preferences.Keys());
        Assert.False(hub.GetFullscreen() || hub.GetFullbody());
        Assert.Equal(1.9f, hub.GetPlayerHeight());
    }

    [Fact]
    public void A_save_survives_a_restart_through_the_file()
    {
        string folder = Path.Combine(Path.GetTempPath(), "zantrel-save-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Nothing calls Flush here, so closing the run has to write the file.
            using (var run = new TestRun(new() { DataFolder = folder, Deterministic = true }))
            {
                var hub = GameManager.Instance;
                hub.SetMasterVolume(0.3f);
                hub.SetWeaponButtons([5, 6]);
            }
            using (var run = new TestRun(new() { DataFolder = folder, Deterministic = true }))
            {
                // Instance must be a new manager in the second run. Movement mode is not stored:
                // it starts at 0, and only the upgrade of a fresh save sets it to 1.
                var hub = GameManager.Instance;
                Assert.Equal(0.3f, hub.GetMasterVolume());
                Assert.Equal([5, 6], hub.GetWeaponButtons());
                Assert.Equal(0, hub.GetMovementMode()); // the upgrade ran in the first run only
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
