using System.Globalization;

namespace Zantrel.Game.Core.Hub;

/// <summary>Clock readings as the level screen shows them.</summary>
public static class TimeText
{
    /// <summary>Shown instead of a time when a bomb or a hint voided the run.</summary>
    public const string None = "--:--.--";

    /// <summary>Minutes and whole seconds, "mm:ss", seconds truncated; an hour or more shows 59:59.</summary>
    public static (int Minutes, int Seconds) Clock(float seconds)
    {
        long whole = float.IsFinite(seconds) ? (long)Math.Max(0f, seconds) : 0;
        if (whole >= 3600) return (59, 59);
        return ((int)(whole / 60), (int)(whole % 60));
    }

    public static string Format(int minutes, int seconds) => string.Create(CultureInfo.InvariantCulture, $"{minutes:00}:{seconds:00}");

    /// <summary>
    /// "mm:ss.ff". The reading is rounded to hundredths before it is split into minutes and
    /// seconds, so 59.996 s reads "01:00.00" and never "00:60.00". With <paramref name="capAtHour"/>
    /// an hour or more shows "59:59.00".
    /// </summary>
    public static string Precise(float seconds, bool capAtHour)
    {
        long hundredths = float.IsFinite(seconds) ? (long)Math.Round(Math.Max(0.0, seconds) * 100.0, MidpointRounding.AwayFromZero) : 0;
        if (capAtHour && hundredths >= 360_000) return "59:59.00";
        long minutes = hundredths / 6000, rest = hundredths % 6000;
        return string.Create(CultureInfo.InvariantCulture, $"{minutes:00}:{rest / 100:00}.{rest % 100:00}");
    }
}
