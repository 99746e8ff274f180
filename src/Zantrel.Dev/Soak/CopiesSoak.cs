/*
 * Runs rounds in which two child processes of this same assembly share one temporary data folder,
 * then inspects what they left. Run starts both through Start, collects their standard output and
 * waits for them to end; Records turns that output into the levels, scores and times each copy
 * reported. NextStart then opens the folder with a headless runtime in this process and returns a
 * list of problems, which Run adds to the failures. It has to come after both copies have ended,
 * because it treats leftover files as faults. The folder lives through all rounds, so each round
 * builds on the preferences the last one left.
 */
using System.Diagnostics;
using System.Globalization;
using Zantrel.Engine.Platform;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Hub;

namespace Zantrel.Dev.Soak;

/// <summary>
/// Two copies of the game on one preferences file at once, both changing settings, both quitting
/// (now and then one is killed instead), both completing levels. After each round the next start
/// must read the file without complaint, no temporary file may be left beside it, and every record
/// that either copy had on the disk must still be there, or a better one.
/// </summary>
public static class CopiesSoak
{
    public static SoakResult Run(int rounds, int seed, Action<string>? progress = null, double seconds = 2)
    {
        var result = new SoakResult();
        var random = new Random(seed);
        string data = Path.Combine(Path.GetTempPath(), "zantrel-copies-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(data);
        int killed = 0, records = 0;
        try
        {
            for (int round = 0; round < rounds; round++)
            {
                // Each copy gets its own seed, kept here because the key expected of it afterwards
                // is worked out from that seed.
                int[] seeds = [random.Next(), random.Next()];
                var copies = new[] { Start(data, seconds, seeds[0]), Start(data, seconds, seeds[1]) };
                // Reading starts before the wait, so a copy cannot stall on a full output pipe,
                // and what a killed copy said before its end still counts.
                var said = copies.Select(c => c.StandardOutput.ReadToEndAsync()).ToArray();
                // About one round in four kills the second copy.
                bool kill = random.Next(4) == 0;
                if (kill)
                {
                    // With 2 seconds the kill falls 0 to 1999 ms after both processes were
                    // started.
                    Thread.Sleep(random.Next((int)(seconds * 1000)));
                    copies[1].Kill();
                    killed++;
                }
                foreach (var c in copies)
                {
                    // A copy gets 30 seconds beyond its running time, 32 by default. One that
                    // overruns is killed, which also lets the pending read of its output finish. A
                    // bad exit code is excused only for the copy killed on purpose.
                    if (!c.WaitForExit(TimeSpan.FromSeconds(seconds + 30))) { c.Kill(); result.Failures.Add($"round {round + 1}: a copy did not quit"); }
                    else if (c.ExitCode != 0 && !(kill && c == copies[1])) result.Failures.Add($"round {round + 1}: a copy ended with exit {c.ExitCode}: {c.StandardError.ReadToEnd().Split('\n')[0]}");
                    c.Dispose();
                }
                // A copy that quit wrote its own key; the other copy's writes must have kept it.
                var confirmed = said.SelectMany(s => Records(s.Result)).ToList();
                records += confirmed.Count;
                // A killed copy need not have written its key, so only the first seed is passed
                // then; records reported by either copy are checked regardless.
                foreach (var p in NextStart(data, kill ? [seeds[0]] : seeds, confirmed)) result.Failures.Add($"round {round + 1}: {p}");
                result.Runs++;
                if ((round + 1) % 5 == 0) progress?.Invoke($"copies: {round + 1} of {rounds}");
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
        result.Figures = $"{rounds} rounds of two copies for {SoakCommand.Number(seconds)} s, {killed} with one copy killed; the file readable, the keys of every copy that quit and all {records} records either copy saved kept after each round";
        return result;
    }

    private static Process Start(string data, double seconds, int seed)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        // The invariant culture writes half a second as 0.5 even where the machine's culture uses
        // a comma.
        foreach (var a in new[] { typeof(CopiesSoak).Assembly.Location, "soak", SettingsWriter.Mode, "--data", data, "--seconds", seconds.ToString(CultureInfo.InvariantCulture), "--seed", seed.ToString(CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(a);
        return Process.Start(start) ?? throw new InvalidOperationException("A copy did not start.");
    }

    /// <summary>The records a copy said it had on the disk: level, score and best time.</summary>
    private static IEnumerable<(int Level, int Score, float Time)> Records(string output)
    {
        foreach (var line in output.Split('\n'))
        {
            // Trimming drops the carriage return of Windows line ends. "record 3 1200 41.5" yields
            // level 3, score 1200 and time 41.5; lines of another shape are skipped.
            var w = line.Trim().Split(' ');
            if (w is ["record", var level, var score, var time])
                yield return (int.Parse(level, CultureInfo.InvariantCulture), int.Parse(score, CultureInfo.InvariantCulture),
                              float.Parse(time, CultureInfo.InvariantCulture));
        }
    }

    private static List<string> NextStart(string data, int[] quitNormally, List<(int Level, int Score, float Time)> confirmed)
    {
        var problems = new List<string>();
        // The folder is listed before the runtime below opens it, so only what the copies left is
        // judged.
        foreach (var f in Directory.GetFiles(data))
            if (!KillSoak.Kept.Contains(Path.GetFileName(f))) problems.Add($"{Path.GetFileName(f)} was left beside the preferences");
        using var runtime = new Runtime(new RuntimeOptions { DataFolder = data, Headless = true });
        runtime.Log.AddSink(e =>
        {
            if (e.Level != LogLevel.Info) problems.Add(e.Message);
        });
        using var scope = runtime.Enter();
        var save = GameManager.Instance.Save;
        foreach (var (level, score, time) in confirmed)
        {
            // Either copy may have improved the same level, so equality is not required: for a
            // reported 1200, a stored 1500 passes and 900 fails. Times run the other way, lower
            // being better.
            if (save.hiScores[level] < score) problems.Add($"level {level} lost its high score {score} to {save.hiScores[level]}");
            if (save.bestTimes[level] > time) problems.Add($"level {level} lost its best time {time} to {save.bestTimes[level]}");
            if (!save.levelsCompleted[level]) problems.Add($"level {level} is no longer completed");
        }
        foreach (int seed in quitNormally)
            if (!runtime.Preferences.HasKey(SettingsWriter.KeyOf(seed))) problems.Add($"the key {SettingsWriter.KeyOf(seed)} of a copy that quit is gone");
        if (!File.Exists(Path.Combine(data, "preferences.json"))) problems.Add("there is no preferences file");
        return problems;
    }
}
