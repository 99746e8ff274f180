/*
 * Runs the benches a figure name selects, prints each figure against its limit, and turns the
 * outcome into an exit code. Figures holds the limits and Groups holds the measuring code, tied
 * together by name alone. Run copies the wanted figures, then takes the groups in table order: a
 * group's delegate measures through the bench classes and writes into those copies, which are
 * printed before the next group starts. The private level helpers read the content's levels folder
 * to decide which levels the load, draw and memory benches are given.
 */
using System.Globalization;
using System.Text.Json;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Parts;

namespace Zantrel.Dev.Bench;

/// <summary>
/// Measures the game's speed, memory and start-up and prints each figure beside its limit. The
/// measures that share a run (the standing model's time, bytes and growth; the draw's rate and
/// ratio) are taken together; a ratio's two sides run in one process, after a warm-up.
/// </summary>
public sealed class BenchCommand : ICommand
{
    public string Name => "bench";

    public string Summary => "[NAME]: speed, memory and start-up figures beside their limits (--json: one object a line; --level A,B: the draw figures of those levels alone)";

    /// <summary>A figure and its limit; <c>AtLeast</c> for figures that must not fall below it.</summary>
    private sealed record Figure(string Name, double Limit, bool AtLeast = false)
    {
        /// <summary>
        /// NaN until a group writes it. Comparisons with NaN are false, so a figure nobody measured
        /// fails Within whichever way its limit points.
        /// </summary>
        public double Value { get; set; } = double.NaN;

        /// <summary>Where the figure was taken, when it is the worst of several (a level's name).</summary>
        public string? Where { get; set; }

        public bool Within => AtLeast ? Value >= Limit : Value <= Limit;
    }

    /// <summary>
    /// Run is handed only the figures asked for, so a group with several names must look each up
    /// with TryGetValue. A group with one name can index directly, since it runs only when that
    /// name is wanted.
    /// </summary>
    private sealed record Group(string[] Names, Action<DevOptions, Dictionary<string, Figure>> Run);

    /// <summary>
    /// Each name here must also stand in a group. One without a group would never be printed, yet
    /// its NaN would still make the exit code 1.
    /// </summary>
    private static readonly Figure[] Figures =
    [
        new("pile.ratio.1", 1.2), new("pile.ratio.all", 1.2), new("rest.ms", 0.1), new("rest.bytes", 0), new("rest.growth", 1.5),
        new("blast.p99ms", 12), new("blast.settle", 15), new("load.ms", 1000), new("start.ms", 1000), new("start.cold.ms", 2500), new("draw.fps", 25, AtLeast: true), new("draw.ratio", 2), new("memory.mb", 600),
    ];

    private static readonly Group[] Groups =
    [
        new(["pile.ratio.1"], (o, f) => f["pile.ratio.1"].Value = PileBench.Ratio(o.ContentFolder, 1)),
        new(["pile.ratio.all"], (o, f) => f["pile.ratio.all"].Value = PileBench.Ratio(o.ContentFolder, PileBench.AllThreads)),
        new(["rest.ms", "rest.bytes", "rest.growth"], (o, f) =>
        {
            // A warm-up whose result is dropped, so that the small run, which is the divisor of
            // the growth, does not carry first-run costs.
            RestBench.Measure(o.ContentFolder, 500);
            var small = RestBench.Measure(o.ContentFolder, 2000);
            var large = RestBench.Measure(o.ContentFolder, 8000);
            if (f.TryGetValue("rest.ms", out var ms)) ms.Value = large.Milliseconds;
            // The limit is 0, so the worse of the two runs is kept: allocation at either size
            // fails the figure.
            if (f.TryGetValue("rest.bytes", out var bytes)) bytes.Value = Math.Max(small.BytesPerFrame, large.BytesPerFrame);
            // Time at the large size over time at the small one: 0.06 ms against 0.05 ms gives
            // 1.2, within 1.5 although the size argument is four times as big.
            if (f.TryGetValue("rest.growth", out var growth)) growth.Value = large.Milliseconds / small.Milliseconds;
        }),
        new(["blast.p99ms", "blast.settle"], (o, f) =>
        {
            var r = BlastBench.Measure(o.ContentFolder);
            if (f.TryGetValue("blast.p99ms", out var p99)) p99.Value = r.P99Milliseconds;
            // A blast that never comes to rest stops at 3600 frames and reports 60 s, well over
            // the limit of 15.
            if (f.TryGetValue("blast.settle", out var settle)) settle.Value = r.SettleSeconds;
        }),
        new(["load.ms"], (o, f) => f["load.ms"].Value = LoadBench.Measure(o.ContentFolder, Levels(o.ContentFolder)).Max(l => l.Milliseconds)),
        new(["start.ms", "start.cold.ms"], (o, f) =>
        {
            if (f.TryGetValue("start.ms", out var warm)) warm.Value = ProcessBench.StartMilliseconds(o.ContentFolder);
            if (f.TryGetValue("start.cold.ms", out var cold)) cold.Value = ProcessBench.StartMilliseconds(o.ContentFolder, cold: true);
        }),
        new(["draw.fps", "draw.ratio"], (o, f) =>
        {
            var levels = DrawBench.Measure(o.ContentFolder, DrawLevels(o));
            // The table of levels is kept out of --json output, where each line must be an object.
            if (!o.Json)
                foreach (var l in levels)
                    Console.WriteLine(FormattableString.Invariant(
                        $"  {l.Level,-12} {l.Fps,6:0.0} fps  ratio {l.Ratio,4:0.00}  scale {l.Scale:0.00}  ms: update {l.UpdateMs,5:0.0} interface {l.InterfaceMs,5:0.0} draw {l.DrawMs,5:0.0} bare {l.BareMs,5:0.0}"));
            // The lowest rate and the highest ratio are picked separately, so the two figures may
            // name different levels.
            var slowest = levels.MinBy(l => l.Fps);
            var widest = levels.MaxBy(l => l.Ratio);
            if (f.TryGetValue("draw.fps", out var fps)) (fps.Value, fps.Where) = (slowest.Fps, slowest.Level);
            if (f.TryGetValue("draw.ratio", out var ratio)) (ratio.Value, ratio.Where) = (widest.Ratio, widest.Level);
        }),
        new(["memory.mb"], (o, f) => f["memory.mb"].Value = ProcessBench.PeakMegabytes(o.ContentFolder, Heaviest(o.ContentFolder))),
    ];

    public int Run(DevOptions options)
    {
        var words = options.Positional("--level");
        if (words.Count > 1) throw new UsageException("Usage: ./dev bench [NAME] [--json] [--level A,B]");
        string? only = words.Count == 1 ? words[0] : null;
        if (only != null && !Figures.Any(f => f.Name == only || f.Name.StartsWith(only + ".", StringComparison.Ordinal)))
            throw new UsageException($"There is no figure '{only}'; there are {string.Join(", ", Figures.Select(f => f.Name))}.");
        // The added dot makes a name match whole segments: "start" picks start.ms and
        // start.cold.ms, "start.cold" picks the second, and "sta" picks nothing.
        bool Wanted(string name) => only == null || name == only || name.StartsWith(only + ".", StringComparison.Ordinal);

        // Figures are mutable and the table is static, so each run fills copies and leaves the
        // table's values at NaN.
        var figures = Figures.Where(f => Wanted(f.Name)).Select(f => f with { }).ToDictionary(f => f.Name);
        foreach (var g in Groups.Where(g => g.Names.Any(Wanted)))
        {
            // Holds the same Figure objects as figures, so what the group writes here is what
            // Print and the exit code read.
            var mine = g.Names.Where(figures.ContainsKey).ToDictionary(n => n, n => figures[n]);
            g.Run(options, mine);
            foreach (var name in mine.Keys) Print(options.Json, figures[name]);
        }
        return figures.Values.All(f => f.Within) ? 0 : 1;
    }

    private static void Print(bool json, Figure f)
    {
        // Rounding is for display only; Within compares the full value. A ratio of 1.2004 prints
        // as 1.2 and is still OVER its limit of 1.2.
        double value = Math.Round(f.Value, 3);
        if (json)
        {
            var line = new Dictionary<string, object> { ["name"] = f.Name, ["value"] = value, ["limit"] = f.Limit };
            if (f.Where != null) line["where"] = f.Where;
            Console.WriteLine(JsonSerializer.Serialize(line));
            return;
        }
        string limit = (f.AtLeast ? ">= " : "<= ") + f.Limit.ToString(CultureInfo.InvariantCulture);
        string where = f.Where != null ? $"  ({f.Where})" : "";
        Console.WriteLine($"{f.Name,-12} {value.ToString("0.###", CultureInfo.InvariantCulture),10}  {limit,-9} {(f.Within ? "ok" : "OVER")}{where}");
        Console.Out.Flush();
    }

    /// <summary>The levels named by --level, or every level.</summary>
    private static IEnumerable<string> DrawLevels(DevOptions o)
    {
        var all = AllLevels(o.ContentFolder).ToList();
        // The option narrows the levels drawn, not the figures run; those are chosen by the
        // positional name.
        if (o.Value("--level") is not { } named) return all;
        var levels = named.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Names match exactly, case included, and are checked before the bench opens its window.
        // The order given is kept, and a repeated name is measured twice.
        if (levels.FirstOrDefault(l => !all.Contains(l)) is { } unknown) throw new UsageException($"There is no level '{unknown}'.");
        return levels;
    }

    /// <summary>Every level, by name.</summary>
    private static IEnumerable<string> AllLevels(string content) =>
        Directory.GetFiles(Path.Combine(content, "levels"), "*.yaml").Select(f => Path.GetFileNameWithoutExtension(f)!).Order(StringComparer.Ordinal);

    /// <summary>The levels with counted parts, by name.</summary>
    private static List<string> Levels(string content)
    {
        using var runtime = new Runtime(new RuntimeOptions { Headless = true });
        using var scope = runtime.Enter();
        var loader = GameContent.Install(runtime, content);
        var levels = new List<string>();
        foreach (var name in Directory.GetFiles(Path.Combine(content, "levels"), "*.yaml").Select(Path.GetFileNameWithoutExtension).Order())
        {
            var scene = loader.BuildScene(name!);
            // One counted part, active or not, is enough. LoadBench waits until the part count
            // rises above zero, so a level without any would run into its timeout.
            if (scene.Roots.Any(r => r.GetAllInChildren<Disassemble>(includeInactive: true).Any(p => !p.doNotCount))) levels.Add(name!);
        }
        return levels;
    }

    /// <summary>The level that draws the most triangles.</summary>
    private static string Heaviest(string content)
    {
        using var runtime = new Runtime(new RuntimeOptions { Headless = true });
        using var scope = runtime.Enter();
        var loader = GameContent.Install(runtime, content);
        string best = "";
        // Starts below zero so that the first level is taken even if it has no triangles.
        long most = -1;
        foreach (var name in Directory.GetFiles(Path.Combine(content, "levels"), "*.yaml").Select(Path.GetFileNameWithoutExtension).Order())
        {
            var scene = loader.BuildScene(name!);
            // Counted per renderer, so a mesh shared by ten renderers adds its triangles ten
            // times; a renderer without a mesh adds none.
            long triangles = scene.Roots.Sum(r => r.GetAllInChildren<Zantrel.Engine.Graphics.MeshRenderer>().Sum(m => (long)(m.mesh?.TriangleCount ?? 0)));
            // On a tie the earlier name stays: 500, 900, 900 gives the second level.
            if (triangles > most) (best, most) = (name!, triangles);
        }
        return best;
    }
}
