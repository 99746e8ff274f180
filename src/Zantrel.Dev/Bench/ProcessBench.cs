using System.Diagnostics;
using System.Globalization;

namespace Zantrel.Dev.Bench;

/// <summary>
/// The game as its own process in a window, with a fresh data folder: how long it takes to put
/// the title up, and how much memory it holds at its peak in a level.
/// </summary>
internal static class ProcessBench
{
    private const double TimeoutSeconds = 30;

    /// <summary>
    /// Milliseconds from the process start to the title opening (its splash picture chosen, drawn
    /// the same frame); the median of three. A cold start finds no shaders the driver compiled on
    /// an earlier run, as on a machine's first start of the game.
    /// </summary>
    public static double StartMilliseconds(string content, bool cold = false)
    {
        var times = new List<double>();
        for (int i = 0; i < 3; i++)
        {
            using var game = new Game(content, cold);
            game.WaitForLog("Splash image:");
            times.Add(game.Clock.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        return times[1];
    }

    /// <summary>Peak resident megabytes of the game in <paramref name="level"/>, a few seconds after it is playable.</summary>
    public static double PeakMegabytes(string content, string level)
    {
        using var game = new Game(content, false, "--level", level);
        game.WaitForLog("Load level");
        Thread.Sleep(5000);
        return game.PeakKilobytes() / 1024.0;
    }

    private sealed class Game : IDisposable
    {
        private readonly Process process;
        private readonly string home = Path.Combine(Path.GetTempPath(), "zantrel-bench-" + Guid.NewGuid().ToString("N"));

        /// <summary>Starts the game with a data folder of its own and, when <paramref name="cold"/>, an empty cache for the driver's compiled shaders.</summary>
        public Game(string content, bool cold, params string[] extra)
        {
            string dll = Path.Combine(AppContext.BaseDirectory, "Zantrel.dll");
            var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { dll, "--content", content, "--size", "1280x720" }.Concat(extra)) start.ArgumentList.Add(a);
            start.Environment["XDG_DATA_HOME"] = home;
            if (cold)
            {
                // Where Mesa, and drivers that follow the desktop's conventions, keep what they compiled.
                start.Environment["XDG_CACHE_HOME"] = Path.Combine(home, "cache");
                start.Environment["MESA_SHADER_CACHE_DIR"] = Path.Combine(home, "cache");
            }
            Clock = Stopwatch.StartNew();
            process = Process.Start(start) ?? throw new InvalidOperationException("The game did not start.");
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public Stopwatch Clock { get; }

        public void WaitForLog(string text)
        {
            string log = Path.Combine(home, "Zantrel", "log.txt");
            while (true)
            {
                if (File.Exists(log))
                {
                    using var s = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                    if (new StreamReader(s).ReadToEnd().Contains(text, StringComparison.Ordinal)) return;
                }
                if (process.HasExited) throw new InvalidOperationException($"The game ended (exit {process.ExitCode}) before it logged '{text}'.");
                if (Clock.Elapsed.TotalSeconds > TimeoutSeconds) throw new InvalidOperationException($"The game did not log '{text}' within {TimeoutSeconds} s.");
                Thread.Sleep(5);
            }
        }

        /// <summary>The process's high-water mark of resident memory, from the kernel.</summary>
        public long PeakKilobytes()
        {
            foreach (var line in File.ReadLines($"/proc/{process.Id}/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(6).Trim().ToString().Split(' ')[0], CultureInfo.InvariantCulture);
            throw new InvalidOperationException("The kernel gave no peak memory for the game.");
        }

        public void Dispose()
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit(5000);
            }
            process.Dispose();
            try
            {
                Directory.Delete(home, recursive: true);
            }
            catch (IOException)
            {
                // The game may still hold its log for a moment; the temporary folder is swept later.
            }
        }
    }
}
