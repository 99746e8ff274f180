using System.Globalization;

namespace Zantrel.Dev.Soak;

/// <summary>
/// Long trials of the game's sturdiness, each with its figures: kills while records are saved,
/// replays of the heaviest level, mutated content, and two copies sharing the preferences. The
/// tests run each of them short; this runs them as long as asked.
/// </summary>
public sealed class SoakCommand : ICommand
{
    public string Name => "soak";

    public string Summary => "[kills|replays|mutations|copies] [--count N] [--seed S]: sturdiness trials and their figures (a row each: soak, runs, failures, figures)";

    private static readonly string[] Kinds = ["kills", "replays", "mutations", "copies"];

    public int Run(DevOptions options)
    {
        var words = options.Positional("--count", "--seed", "--data", "--round", "--seconds");
        // The processes the trials start and kill are this tool too, in a mode of their own.
        if (words.Count >= 1 && words[0] == RecordWriter.Mode) return RecordWriter.Run(options);
        if (words.Count >= 1 && words[0] == SettingsWriter.Mode) return SettingsWriter.Run(options);
        if (words.Count > 1 || (words.Count == 1 && !Kinds.Contains(words[0])))
            throw new UsageException($"Usage: ./dev soak [{string.Join('|', Kinds)}] [--count N] [--seed S] [--json]");
        int? count = null;
        if (options.Value("--count") is { } c)
            count = int.TryParse(c, out int n) && n > 0 ? n : throw new UsageException($"--count wants a count above 0, not '{c}'.");
        int seed = 1;
        if (options.Value("--seed") is { } s && !int.TryParse(s, out seed)) throw new UsageException($"--seed wants a whole number, not '{s}'.");

        var table = new Table("soak", "runs", "failures", "figures");
        bool failed = false;
        foreach (var kind in words.Count == 1 ? [words[0]] : Kinds)
        {
            SoakResult result = kind switch
            {
                "kills" => KillSoak.Run(count ?? 200, seed, Console.Error.WriteLine),
                "replays" => ReplaySoak.Run(options.ContentFolder, count ?? 50, Console.Error.WriteLine),
                "mutations" => MutationSoak.Run(options.ContentFolder, count ?? 1000, seed, Console.Error.WriteLine),
                _ => CopiesSoak.Run(count ?? 10, seed, Console.Error.WriteLine),
            };
            table.Add(kind, result.Runs, result.Failures.Count, result.Figures);
            foreach (var f in result.Failures.Take(30)) Console.Error.WriteLine($"{kind}: {f}");
            failed |= result.Failures.Count > 0;
        }
        table.Print(options.Json);
        return failed ? 1 : 0;
    }

    internal static string Number(double v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}

/// <summary>What a trial did: how many rounds, what went wrong in them, and its figures in one line.</summary>
public sealed class SoakResult
{
    public int Runs { get; set; }

    public List<string> Failures { get; } = [];

    public string Figures { get; set; } = "";
}
