using System.Globalization;

namespace Zantrel.Engine.Scenes;

/// <summary>
/// The local date and time, the one place the game reads the machine's clock. A run started at a
/// set moment (<see cref="RuntimeOptions.LocalTime"/>, and every repeatable run) reads that moment
/// plus the real seconds the run has lasted, so a clock on a shelf shows the same in every test,
/// shot and playtest.
/// </summary>
public sealed class WallClock(RunClock clock, DateTime? start)
{
    /// <summary>The moment a repeatable run starts at when no other is given: a weekday morning.</summary>
    public static readonly DateTime Fixed = new(2026, 6, 12, 10, 8, 30, DateTimeKind.Local);

    private DateTime? start = start;
    private double startedAt;

    /// <summary>True while the time is set rather than read from the machine.</summary>
    public bool IsSet => start != null;

    /// <summary>The local date and time now.</summary>
    public DateTime Now => start is { } s ? s.AddSeconds(clock.RealNow - startedAt) : DateTime.Now;

    /// <summary>From now on the clock reads <paramref name="moment"/>, running on with real time.</summary>
    public void Set(DateTime moment)
    {
        start = moment;
        startedAt = clock.RealNow;
    }

    /// <summary>Goes back to reading the machine's clock.</summary>
    public void Unset() => start = null;

    /// <summary>
    /// Now, written in a custom date and time format ("HH:mm", "ddd d MMM"), with the same names and
    /// digits on every machine; a format that cannot be written gives null.
    /// </summary>
    public string? Format(string format) => Write(Now, format);

    /// <summary><paramref name="moment"/> in <paramref name="format"/>, or null when the format cannot be written.</summary>
    public static string? Write(DateTime moment, string format)
    {
        if (string.IsNullOrEmpty(format)) return null;
        try
        {
            return moment.ToString(format, CultureInfo.InvariantCulture);
        }
        catch (FormatException)
        {
            return null;
        }
    }

    /// <summary>Why <paramref name="format"/> cannot be written, or null when it can.</summary>
    public static string? FormatMistake(string format)
    {
        if (string.IsNullOrEmpty(format)) return "the date and time format is empty";
        // One letter alone names a standard format; what it gives differs between machines.
        if (format.Length == 1) return $"'{format}' alone is a standard format, not a custom one: write the fields out (\"HH:mm\"), or '%{format}' for the one field";
        return Write(Fixed, format) == null ? $"'{format}' is not a date and time format (a quote or '%' left open?)" : null;
    }
}
