using System.Globalization;

namespace Zantrel.Engine.Platform;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, double RealTime);

/// <summary>
/// The run's log. Lines go to every sink as they come; the last few hundred stay in memory so that
/// tests and tools can read them back. Thread-safe: jobs may log.
/// </summary>
public sealed class RunLog
{
    private const int Kept = 512;

    private readonly Lock gate = new();
    private readonly Queue<LogEntry> recent = new();
    private readonly List<Action<LogEntry>> sinks = [];
    private readonly Func<double> clock;

    public RunLog(Func<double>? clock = null) => this.clock = clock ?? (() => 0d);

    /// <summary>Errors logged since the run began; tests and the playtester read it.</summary>
    public int ErrorCount { get; private set; }

    public int WarningCount { get; private set; }

    /// <summary>Adds a sink that sees every line from now on. Sinks run under the log's lock.</summary>
    public void AddSink(Action<LogEntry> sink)
    {
        lock (gate) sinks.Add(sink);
    }

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, clock());
        lock (gate)
        {
            if (level == LogLevel.Error) ErrorCount++;
            else if (level == LogLevel.Warning) WarningCount++;
            recent.Enqueue(entry);
            if (recent.Count > Kept) recent.Dequeue();
            foreach (var sink in sinks) sink(entry);
        }
    }

    public LogEntry[] Recent()
    {
        lock (gate) return [.. recent];
    }

    public static string Format(LogEntry e) =>
        string.Create(CultureInfo.InvariantCulture, $"{e.RealTime,9:F3} {Tag(e.Level)} {e.Message}");

    private static string Tag(LogLevel level) => level switch
    {
        LogLevel.Info => "info ",
        LogLevel.Warning => "warn ",
        _ => "ERROR",
    };
}

/// <summary>
/// Writes log lines to a file as they come, flushing each. A file that cannot be opened, or a disk
/// that fills up, stops the file (never the game): <paramref name="failed"/> hears why, once, in
/// the words of the system.
/// </summary>
public sealed class LogFile(string path, Action<string>? failed = null) : IDisposable
{
    private StreamWriter? writer = Open(path, failed);

    public bool IsOpen => writer != null;

    public void Write(LogEntry e)
    {
        if (writer == null) return;
        try
        {
            writer.WriteLine(RunLog.Format(e));
        }
        catch (Exception x) when (x is IOException or ObjectDisposedException)
        {
            Close();
            failed?.Invoke(x.Message);
        }
    }

    public void Dispose() => Close();

    private void Close()
    {
        var w = writer;
        writer = null;
        try { w?.Dispose(); }
        catch (IOException) { /* the last lines could not be flushed */ }
    }

    private static StreamWriter? Open(string path, Action<string>? failed)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            return new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failed?.Invoke(e.Message);
            return null;
        }
    }
}
