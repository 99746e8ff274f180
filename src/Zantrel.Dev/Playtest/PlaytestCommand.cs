/*
 * Turns the command line into one of two kinds of run and the outcome into rows and an exit code.
 * A run without a seed plays each level to its end with a LevelPlayer; a seed hands over to
 * RunRandom and its RandomPlayer. Either way each scene gets a player of its own, disposed of
 * before its report is read. Problem lines go out scene by scene, while the table is printed once
 * after the last one. Bad options and unknown scenes throw UsageException instead of returning a
 * code.
 */
namespace Zantrel.Dev.Playtest;

/// <summary>
/// Plays levels through without a window, through the pointer alone, and reports for each whether
/// it could be completed. Exit 1 when a level that has parts to take off was not completed.
/// </summary>
public sealed class PlaytestCommand : ICommand
{
    /// <summary>Frames a level may run when --frames does not say: ten minutes of play.</summary>
    public const int DefaultFrames = 36000;

    public string Name => "playtest";

    /// <summary>Frames a random play runs when --frames does not say.</summary>
    public const int DefaultRandomFrames = 3000;

    /// <summary>Where a random play of every level also starts, besides the levels: the start-up screen.</summary>
    public const string StartScene = "loader";

    public string Summary => "[SCENE] [--frames N] [--vr] [--trace]: play levels through with the pointer, or by hand in VR mode; a row per level (scene, completed, parts, errors)."
        + " With --random SEED: play at random instead (scene, seed, frames, errors, trace)";

    public string Help => """
        Usage: ./dev playtest [SCENE] [--frames N] [--vr] [--trace]
               ./dev playtest --random SEED [--frames N] [--vr] [SCENE]

        Without --random, plays each level (or only SCENE) through headless with the pointer, as
        a player would: every counted part is found, tapped and dragged off in an order its
        prerequisites allow, and a part no view can reach is reported with what stands in the
        way. With --random, plays the title and every level at random through the same input,
        pressing every button it finds, for N frames; a seed repeats exactly. A row per level,
        and below it what went wrong and the errors logged; without --random the exit code is 1
        when a level that can be completed was not. With --vr the level is played in VR mode by
        the simulated headset's mouse and keys: the body is set down beside each part (standing,
        crouched, lying on the floor or flying), the head turned until the right hand's laser
        picks it, and the pinch drawn along its way out, carried aside and let go; codes on
        keypads are not typed. With --random and --vr the random play is in VR mode, the
        simulated headset's keys among those it presses.
        """;

    /// <summary>
    /// The table goes to standard output and the problems and trace to standard error, so the
    /// table, JSON included, can be piped on by itself.
    /// </summary>
    public int Run(DevOptions options) => Run(options, Console.Out, Console.Error);

    public int Run(DevOptions options, TextWriter output, TextWriter problems)
    {
        // The two options named here are the ones read with a value below; --vr and --trace are
        // plain flags.
        var words = options.Positional("--frames", "--random");
        if (words.Count > 1) throw new UsageException("Usage: ./dev playtest [SCENE] [--frames N] [--random SEED] [--vr] [--trace] [--json]");
        // Null means no random play; any whole number, 0 and negatives included, selects it.
        int? seed = null;
        if (options.Value("--random") is { } r)
            seed = int.TryParse(r, out int s) ? s : throw new UsageException($"--random wants a whole number, not '{r}'.");
        int maxFrames = seed == null ? DefaultFrames : DefaultRandomFrames;
        // TryParse writes straight into maxFrames, so the default survives only when --frames is
        // absent: with --random 7 alone it stays 3000, and with --frames 500 it becomes 500. Zero
        // is refused along with text that is no number.
        if (options.Value("--frames") is { } f && (!int.TryParse(f, out maxFrames) || maxFrames <= 0))
            throw new UsageException($"--frames wants a count above 0, not '{f}'.");
        var levels = Levels(options.ContentFolder);
        // Leaves before the level check below, because random play also accepts scenes that are no
        // level, such as the start-up screen.
        if (seed is { } randomSeed) return RunRandom(options, words, levels, randomSeed, maxFrames, output, problems);
        if (words.Count == 1)
        {
            if (!levels.Contains(words[0]))
                throw new UsageException($"There is no level named '{words[0]}'; there are {(levels.Count == 0 ? "none" : string.Join(", ", levels))}.");
            levels = [words[0]];
        }

        var table = new Table("scene", "completed", "parts", "errors");
        bool failed = false;
        foreach (var scene in levels)
        {
            // Declared outside the using so that the report outlives its player. LevelPlayer never
            // resets its frame count, so sharing one between levels would let the first eat into
            // the next one's frames.
            LevelReport report;
            using (var player = new LevelPlayer(options.ContentFolder, maxFrames, options.Flag("--trace") ? problems.WriteLine : null, options.ContentLabel, options.Flag("--vr")))
                report = player.Play(scene);
            // The row counts every unexpected error, repeats included, while the lines below show
            // at most ten different ones: the same error logged 25 times gives 25 here and one
            // line there.
            table.Add(scene, report.Completed, $"{report.TakenOff}/{report.Counted}", report.Errors.Count);
            foreach (var (part, why) in report.Stuck) problems.WriteLine($"{scene}: could not take off {part}: {why}");
            foreach (var w in report.Warnings) problems.WriteLine($"{scene}: warning: {w}");
            if (report.Failure != null) problems.WriteLine($"{scene}: {report.Failure}");
            foreach (var e in report.Errors.Distinct().Take(10)) problems.WriteLine($"{scene}: error: {e}");
            // A level with no counted parts shows as not completed yet does not fail the run; nor
            // do errors or warnings by themselves.
            if (report.Completable && !report.Completed) failed = true;
        }
        table.Print(options.Json, output);
        return failed ? 1 : 0;
    }

    /// <summary>
    /// Random play from one scene, or from the start-up screen and then each level in turn. Exit 1
    /// when any run logged an error, threw, lost a pose or got stuck.
    /// </summary>
    private static int RunRandom(DevOptions options, List<string> words, List<string> levels, int seed, int frames, TextWriter output, TextWriter problems)
    {
        List<string> scenes = words.Count == 1 ? [words[0]] : [StartScene, .. levels];
        bool trace = options.Flag("--trace");
        var table = new Table("scene", "seed", "frames", "errors", "trace");
        bool failed = false;
        foreach (var scene in scenes)
        {
            RandomReport report;
            // Every scene starts from the same seed, so one scene can be replayed alone by giving
            // its name and that seed.
            using (var player = new RandomPlayer(options.ContentFolder, scene, seed, frames, trace ? line => problems.WriteLine($"{scene}: {line}") : null, options.Flag("--vr")))
                report = player.Play();
            if (report.Missing)
                throw new UsageException($"There is no scene named '{scene}'; the levels are {(levels.Count == 0 ? "none" : string.Join(", ", levels))}.");
            table.Add(scene, seed, report.Frames, report.Errors.Count, report.Fingerprint);
            // Repeats are kept here, unlike in a level's play-through: 25 errors print 20 lines
            // and then "and 5 errors more".
            foreach (var e in report.Errors.Take(20)) problems.WriteLine($"{scene}: error: {e}");
            if (report.Errors.Count > 20) problems.WriteLine($"{scene}: and {report.Errors.Count - 20} errors more");
            failed |= report.Errors.Count > 0;
        }
        table.Print(options.Json, output);
        return failed ? 1 : 0;
    }

    /// <summary>The levels of a content folder, by name, in order.</summary>
    public static List<string> Levels(string contentFolder)
    {
        string folder = Path.Combine(contentFolder, "levels");
        // No folder means no levels, not a failure: a plain run then prints a table without rows
        // and returns 0.
        if (!Directory.Exists(folder)) return [];
        // Ordinal order keeps the rows the same whatever the machine's culture; capitals sort
        // before small letters.
        return [.. Directory.GetFiles(folder, "*.yaml").Select(Path.GetFileNameWithoutExtension).OfType<string>().Order(StringComparer.Ordinal)];
    }
}
