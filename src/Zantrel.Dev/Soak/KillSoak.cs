using System.Diagnostics;
using Zantrel.Engine.Platform;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Hub;

namespace Zantrel.Dev.Soak;

/// <summary>
/// Kills a process that is saving records, at a random moment, again and again; after each kill
/// the next start must read the preferences without complaint and still hold every record the
/// killed process had seen reach the disk.
/// </summary>
public static class KillSoak
{
    /// <summary>The longest a writer lives before it is killed: long enough to save a few dozen records.</summary>
    private const int MaxLifeMilliseconds = 1500;

    /// <summary>The files a data folder holds for good: the preferences, the lock copies take turns on, and the log.</summary>
    public static readonly string[] Kept = ["preferences.json", "preferences.json.lock", "log.txt"];

    public static SoakResult Run(int kills, int seed, Action<string>? progress = null)
    {
        var result = new SoakResult();
        var random = new Random(seed);
        string data = Path.Combine(Path.GetTempPath(), "zantrel-kills-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(data);
        var confirmed = new Dictionary<int, int>();
        int saved = 0, killedWhileSaving = 0;
        try
        {
            for (int round = 0; round < kills; round++)
            {
                int life = random.Next(MaxLifeMilliseconds);
                var (lines, started) = KillAfter(data, round, life);
                int before = saved;
                foreach (var line in lines)
                {
                    var w = line.Split(' ');
                    if (w is ["saved", var l, var s])
                    {
                        int level = int.Parse(l), score = int.Parse(s);
                        confirmed[level] = Math.Max(confirmed.GetValueOrDefault(level), score);
                        saved++;
                    }
                }
                if (started && saved > before && !lines.Contains("done")) killedWhileSaving++;
                foreach (var problem in NextStart(data, confirmed)) result.Failures.Add($"after kill {round + 1} at {life} ms: {problem}");
                result.Runs++;
                if ((round + 1) % 50 == 0) progress?.Invoke($"kills: {round + 1} of {kills}, {saved} records confirmed so far");
            }
            var litter = Directory.GetFiles(data).Select(f => Path.GetFileName(f)!).Where(f => !Kept.Contains(f)).ToList();
            if (litter.Count > 0) result.Failures.Add($"{litter.Count} files were left beside the preferences: {string.Join(", ", litter.Take(5))}");
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
        result.Figures = $"{kills} kills, {killedWhileSaving} while saving, {saved} records confirmed, {confirmed.Count} levels with records";
        return result;
    }

    /// <summary>Starts a writer, kills it after <paramref name="milliseconds"/>, and returns what it said and whether it got as far as starting.</summary>
    private static (List<string> Lines, bool Started) KillAfter(string data, int round, int milliseconds)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { typeof(KillSoak).Assembly.Location, "soak", RecordWriter.Mode, "--data", data, "--round", round.ToString() })
            start.ArgumentList.Add(a);
        var lines = new List<string>();
        using var p = Process.Start(start) ?? throw new InvalidOperationException("The record writer did not start.");
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data != null) lock (lines) lines.Add(e.Data);
        };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        p.WaitForExit(milliseconds);
        if (!p.HasExited) p.Kill();
        p.WaitForExit();
        lock (lines) return ([.. lines], lines.Contains("started"));
    }

    /// <summary>What is wrong with the next start: a complaint about the file, or a confirmed record that is gone.</summary>
    private static List<string> NextStart(string data, Dictionary<int, int> confirmed)
    {
        var problems = new List<string>();
        using var runtime = new Runtime(new RuntimeOptions { DataFolder = data, Headless = true });
        runtime.Log.AddSink(e =>
        {
            if (e.Level != LogLevel.Info) problems.Add(e.Message);
        });
        using var scope = runtime.Enter();
        var save = GameManager.Instance.Save;
        foreach (var (level, score) in confirmed)
        {
            if (save.hiScores[level] < score) problems.Add($"level {level} had a high score of {score} on disk, and now has {save.hiScores[level]}");
            if (!save.levelsCompleted[level]) problems.Add($"level {level} was completed, and now is not");
            if (!float.IsFinite(save.bestTimes[level])) problems.Add($"level {level} had a best time, and now has none");
        }
        return problems;
    }
}
