using System.Text.RegularExpressions;
using Zantrel.Engine.Input;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core;

namespace Zantrel.Dev.Soak;

/// <summary>
/// Damages the content one small change at a time (a line dropped, doubled or cut short, a number
/// made huge, negative or not a number, a key misspelt, a bracket lost, a file emptied), or as an
/// attacker would (values nested thousands deep, an alias inside itself, copies by the hundred
/// thousand, templates in templates thousands deep, a file named outside the content folder), and
/// starts a level that reads the changed file. Each must end in a located error ("file:line:
/// message") or a level that works: never in an exception that escapes, an unlocated error, or a
/// load that does not finish.
/// </summary>
public static partial class MutationSoak
{
    /// <summary>Seconds a mutated load and its first frames may take before it counts as hung.</summary>
    private const double HangSeconds = 60;

    /// <summary>Frames a mutated level plays after it loads.</summary>
    private const int PlayFrames = 40;

    private enum Outcome { Works, Located, Failed }

    public static SoakResult Run(string content, int mutations, int seed, Action<string>? progress = null)
    {
        var result = new SoakResult();
        string copy = Path.Combine(Path.GetTempPath(), "zantrel-mutations-" + Guid.NewGuid().ToString("N")[..8]);
        CopyFolder(content, copy);
        var files = Directory.GetFiles(copy, "*.yaml", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToList();
        var levels = Directory.GetFiles(Path.Combine(copy, "levels"), "*.yaml").Select(f => Path.GetFileNameWithoutExtension(f)!).Order(StringComparer.Ordinal).ToList();
        var texts = files.ToDictionary(f => f, File.ReadAllText);
        int works = 0, located = 0;
        try
        {
            // Side by side: each runtime lives on its own thread, and each thread mutates its own copy.
            int threads = Math.Clamp(Environment.ProcessorCount / 4, 1, 4);
            var copies = Enumerable.Range(0, threads).Select(t => copy + "-" + t).ToList();
            foreach (var c in copies)
            {
                CopyFolder(copy, c);
                WriteChain(c);
            }
            var failures = new List<string>[threads];
            var outcomes = new Outcome[mutations];
            Parallel.For(0, threads, new ParallelOptions { MaxDegreeOfParallelism = threads }, t =>
            {
                failures[t] = [];
                for (int i = t; i < mutations; i += threads)
                {
                    // Mixed by hand: HashCode differs from process to process, and a seed must give the same mutations in every run.
                    var random = new Random(unchecked((seed * 1_000_003) + i));
                    string file = files[random.Next(files.Count)];
                    string relative = Path.GetRelativePath(copy, file);
                    string target = Path.Combine(copies[t], relative);
                    var (mutated, what) = Mutate(texts[file], random);
                    File.WriteAllText(target, mutated);
                    string level = LevelFor(relative, texts[file], levels, texts, copy, random);
                    var (outcome, why) = Try(copies[t], level);
                    outcomes[i] = outcome;
                    if (outcome == Outcome.Failed) failures[t].Add($"mutation {i}: {relative}: {what}; playing {level}: {why}");
                    File.WriteAllText(target, texts[file]);
                    if (why.StartsWith("hung", StringComparison.Ordinal)) break;
                    if (t == 0 && i % 100 == 0) progress?.Invoke($"mutations: {i} of {mutations}");
                }
            });
            foreach (var f in failures) result.Failures.AddRange(f);
            works = outcomes.Count(o => o == Outcome.Works);
            located = outcomes.Count(o => o == Outcome.Located);
            result.Runs = mutations;
            foreach (var c in copies) Directory.Delete(c, recursive: true);
        }
        finally
        {
            Directory.Delete(copy, recursive: true);
        }
        result.Figures = $"{mutations} mutations: {works} working levels, {located} located errors, {result.Failures.Count} failures";
        return result;
    }

    /// <summary>The level to start for a changed file: itself, a level that names it, or any.</summary>
    private static string LevelFor(string relative, string text, List<string> levels, Dictionary<string, string> texts, string root, Random random)
    {
        string name = Path.GetFileNameWithoutExtension(relative);
        if (relative.StartsWith("levels", StringComparison.Ordinal)) return name;
        var users = levels.Where(l => texts[Path.Combine(root, "levels", l + ".yaml")].Contains(name, StringComparison.Ordinal)).ToList();
        return users.Count > 0 ? users[random.Next(users.Count)] : levels[random.Next(levels.Count)];
    }

    /// <summary>
    /// The stack a load gets here: the least the game's main thread has where it runs (Windows
    /// gives a program 1 MB), so content that would overflow the game's stack overflows the soak's.
    /// </summary>
    private const int GameStack = 1024 * 1024;

    /// <summary>Loads the level in a fresh run and plays a few frames, on a thread of its own so a hang can be seen.</summary>
    private static (Outcome, string) Try(string content, string level)
    {
        (Outcome, string) answer = (Outcome.Failed, "hung");
        var thread = new Thread(() => answer = Load(content, level), GameStack) { IsBackground = true };
        thread.Start();
        if (!thread.Join(TimeSpan.FromSeconds(HangSeconds))) return (Outcome.Failed, $"hung: no answer within {HangSeconds} s");
        return answer;
    }

    private static (Outcome, string) Load(string content, string level)
    {
        var unlocated = new List<string>();
        bool anyLocated = false;
        try
        {
            using var runtime = new Runtime(new RuntimeOptions { Deterministic = true, Headless = true });
            runtime.Log.AddSink(e =>
            {
                if (e.Level != Engine.Platform.LogLevel.Error || e.Message.Contains("too fast", StringComparison.Ordinal)) return;
                if (LocatedError().IsMatch(e.Message)) anyLocated = true;
                else lock (unlocated) unlocated.Add(e.Message);
            });
            using var scope = runtime.Enter();
            var loader = GameContent.Install(runtime, content);
            runtime.Input.Enqueue(InputEvent.Screen(1280, 720, 1f, 96f));
            if (loader.HasScene(level)) runtime.Scenes.Load(level);
            runtime.Run(PlayFrames);
            if (loader.Errors.Any) anyLocated = true;
        }
        catch (Exception e)
        {
            return (Outcome.Failed, $"{e.GetType().Name}: {e.Message} {e.StackTrace?.Split('\n').FirstOrDefault()?.Trim()}");
        }
        if (unlocated.Count > 0) return (Outcome.Failed, "an error that names no place in the content: " + unlocated[0]);
        return anyLocated ? (Outcome.Located, "") : (Outcome.Works, "");
    }

    /// <summary>A content error as the loader reports it: "file.yaml:12: message".</summary>
    [GeneratedRegex(@"^[^\s:]+\.yaml:\d+: ")]
    private static partial Regex LocatedError();

    // ---- Mutations ---------------------------------------------------------------------------------

    private static readonly string[] Numbers = ["1e30", "-1e30", "-1", "0", "NaN", ".inf", "-.inf", "99999999999", "1e-30", "-0"];

    private static readonly string[] Garbage = ["{", "}", "[", "]", ":", "- ", "\"", "'", "*", "&a", "!!int", "\t", "?", "|", ">", "%", "@", "\0"];

    private static (string Text, string What) Mutate(string text, Random random)
    {
        var lines = text.Split('\n').ToList();
        int at = random.Next(lines.Count);
        switch (random.Next(13))
        {
            case 0:
                lines.RemoveAt(at);
                return (Join(lines), $"line {at + 1} dropped");
            case 1:
                lines.Insert(at, lines[at]);
                return (Join(lines), $"line {at + 1} doubled");
            case 2:
                lines[at] = lines[at][..random.Next(lines[at].Length + 1)];
                return (Join(lines), $"line {at + 1} cut short");
            case 3:
                {
                    var numbers = NumberPattern().Matches(text);
                    if (numbers.Count == 0) goto case 0;
                    var m = numbers[random.Next(numbers.Count)];
                    string n = Numbers[random.Next(Numbers.Length)];
                    return (text[..m.Index] + n + text[(m.Index + m.Length)..], $"the number {m.Value} at {m.Index} made {n}");
                }
            case 4:
                {
                    var keys = KeyPattern().Matches(text);
                    if (keys.Count == 0) goto case 0;
                    var m = keys[random.Next(keys.Count)];
                    var name = m.Groups[1];
                    string misspelt = name.Value.Length > 1 ? name.Value.Remove(random.Next(name.Value.Length), 1) : name.Value + "x";
                    return (text[..name.Index] + misspelt + text[(name.Index + name.Length)..], $"the key {name.Value} made {misspelt}");
                }
            case 5:
                {
                    int i = random.Next(text.Length + 1);
                    string g = Garbage[random.Next(Garbage.Length)];
                    return (text.Insert(i, g), $"'{Escape(g)}' put in at {i}");
                }
            case 6:
                {
                    if (text.Length == 0) goto case 5;
                    int i = random.Next(text.Length);
                    return (text.Remove(i, 1), $"character {i} removed");
                }
            case 7:
                return (text[..random.Next(text.Length + 1)], "the file cut short");
            case 8:
                return (random.Next(2) == 0 ? "" : "\n\n", "the file emptied");
            case 9:
                {
                    // Indentation moved: a line joins its parent's level, or a child's.
                    string line = lines[at];
                    lines[at] = random.Next(2) == 0 && line.StartsWith("  ", StringComparison.Ordinal) ? line[2..] : "  " + line;
                    return (Join(lines), $"line {at + 1} moved sideways");
                }
            case 11:
                {
                    // A value swapped for one made to hang, crash or reach out.
                    var values = ValuePattern().Matches(text);
                    if (values.Count == 0) goto case 12;
                    var m = values[random.Next(values.Count)];
                    string v = Hostile[random.Next(Hostile.Length)]();
                    var g = m.Groups[1];
                    return (text[..g.Index] + v + text[(g.Index + g.Length)..], $"the value '{g.Value}' made {Shorten(v)}");
                }
            case 12:
                {
                    // An object made to repeat, or to nest, past all bounds.
                    int owner = lines.FindIndex(at, l => l.TrimStart().StartsWith("- name:", StringComparison.Ordinal));
                    if (owner < 0) goto case 0;
                    string indent = new(' ', lines[owner].Length - lines[owner].TrimStart().Length + 2);
                    string repeat = Repeats[random.Next(Repeats.Length)];
                    lines.Insert(owner + 1, indent + repeat);
                    return (Join(lines), $"'{repeat}' put in after line {owner + 1}");
                }
            default:
                {
                    // A value swapped for one of another kind.
                    var values = ValuePattern().Matches(text);
                    if (values.Count == 0) goto case 0;
                    var m = values[random.Next(values.Count)];
                    string[] others = ["[]", "{}", "[1, 2]", "yes", "~", "\"text\"", "[[0, 0, 0]]", "{a: 1}", "../Nowhere", "/No/Such/Object"];
                    string v = others[random.Next(others.Length)];
                    var g = m.Groups[1];
                    return (text[..g.Index] + v + text[(g.Index + g.Length)..], $"the value '{g.Value}' made {v}");
                }
        }
    }

    private static readonly Func<string>[] Hostile =
    [
        () => new string('[', 20_000) + new string(']', 20_000),
        () => "&a [*a, *a]",
        () => "*nowhere",
        () => "\"" + new string('(', 40_000) + "1" + new string(')', 40_000) + "\"",
        () => "\"" + string.Concat(Enumerable.Repeat("1 + ", 20_000)) + "1\"",
        () => "models/../../../etc/passwd",
        () => "/proc/self/environ",
        () => "{box: [9999999, 9999999, 9999999]}",
        () => "{model: /dev/zero}",
    ];

    /// <summary>Templates that each use the next, far past the chain the content may make; one hostile change uses the first.</summary>
    private const int ChainLength = 5_000;

    private const string Chain = "soak-chain";

    private static void WriteChain(string content)
    {
        string folder = Path.Combine(content, "templates", Chain);
        Directory.CreateDirectory(folder);
        for (int i = 0; i < ChainLength; i++)
            File.WriteAllText(Path.Combine(folder, $"t{i}.yaml"), $"name: Link\nchildren:\n  - use: {Chain}/t{i + 1}\n");
        File.WriteAllText(Path.Combine(folder, $"t{ChainLength}.yaml"), "name: End\n");
    }

    private static readonly string[] Repeats =
    [
        $"children: [{{use: {Chain}/t0}}]",
        "row: {count: 1000000, step: [0.1, 0, 0]}",
        "grid: {count: [1000, 1000, 1000], step: [1, 1, 1]}",
        "ring: {count: 99999999, radius: 1}",
        "mirror: [x, y, z, x, y, z, x, y, z, x, y, z, x, y, z, x, y, z, x, y, z, x, y, z, x, y, z, x, y, z, x]",
        "scale: 10000000",
    ];

    private static string Shorten(string v) => v.Length <= 40 ? v : v[..37] + "...";

    private static string Join(List<string> lines) => string.Join('\n', lines);

    private static string Escape(string s) => s.Replace("\0", "\\0", StringComparison.Ordinal).Replace("\t", "\\t", StringComparison.Ordinal);

    [GeneratedRegex(@"-?\d+(\.\d+)?")]
    private static partial Regex NumberPattern();

    [GeneratedRegex(@"([A-Za-z][A-Za-z0-9]*):")]
    private static partial Regex KeyPattern();

    [GeneratedRegex(@": ([^\s,{}\[\]][^,{}\[\]\n]*)")]
    private static partial Regex ValuePattern();

    private static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), overwrite: true);
    }

}
