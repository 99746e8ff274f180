/*
 * Gathers rows in memory and writes them only on Print, since column widths depend on the longest
 * cell of the whole table.
 */
using System.Globalization;
using System.Text.Json;

namespace Zantrel.Dev;

/// <summary>Rows of results: a table for people, or one JSON object a line with --json.</summary>
public sealed class Table(params string[] columns)
{
    private readonly List<object?[]> rows = [];

    public void Add(params object?[] values)
    {
        // Print indexes rows by column, so a row of another length is refused here.
        if (values.Length != columns.Length) throw new ArgumentException("A row needs one value per column.");
        rows.Add(values);
    }

    public int Count => rows.Count;

    public void Print(bool json, TextWriter? output = null)
    {
        var w = output ?? Console.Out;
        if (json)
        {
            foreach (var row in rows)
            {
                // Raw values skip Format, so JSON keeps types and precision: 0.12345 stays whole
                // here but shows as 0.123 in the table.
                var obj = new Dictionary<string, object?>();
                for (int i = 0; i < columns.Length; i++) obj[columns[i]] = row[i];
                w.WriteLine(JsonSerializer.Serialize(obj));
            }
            return;
        }
        var text = rows.Select(r => r.Select(Format).ToArray()).ToList();
        // Max throws on an empty sequence, hence the 0 when there are no rows.
        var widths = columns.Select((c, i) => Math.Max(c.Length, text.Count == 0 ? 0 : text.Max(r => r[i].Length))).ToArray();
        w.WriteLine(string.Join("  ", columns.Select((c, i) => c.PadRight(widths[i]))).TrimEnd());
        foreach (var r in text)
            w.WriteLine(string.Join("  ", r.Select((v, i) => IsNumber(v) ? v.PadLeft(widths[i]) : v.PadRight(widths[i]))).TrimEnd());
    }

    /// <summary>
    /// Float and double must come before IFormattable, which they also implement, or they would
    /// lose the three-decimal limit.
    /// </summary>
    private static string Format(object? v) => v switch
    {
        null => "",
        bool b => b ? "yes" : "no",
        float f => f.ToString("0.###", CultureInfo.InvariantCulture),
        double d => d.ToString("0.###", CultureInfo.InvariantCulture),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => v.ToString() ?? "",
    };

    /// <summary>
    /// Judges the formatted text, so a string "12" is right-aligned too, while an empty cell is
    /// not.
    /// </summary>
    private static bool IsNumber(string s) => double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out _);
}
