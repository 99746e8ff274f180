using System.Globalization;
using System.Text;
using SkiaSharp;

namespace Zantrel.Desktop.Interface;

/// <summary>
/// The interface's vector icons: line drawings on a 24 x 24 grid, stroked with round ends at a
/// weight that matches the typeface, so they stay crisp and of a piece with the text at any size.
/// A part marked filled is filled as well as stroked.
/// </summary>
public static class InterfaceIcons
{
    public const float Grid = 24f;

    /// <summary>Stroke width on the grid.</summary>
    public const float Stroke = 1.8f;

    public readonly record struct Part(string Path, bool Filled = false);

    public static IReadOnlyDictionary<string, Part[]> All { get; } = new Dictionary<string, Part[]>(StringComparer.Ordinal)
    {
        ["hand"] =
        [
            new("M9 12.5V5a1.6 1.6 0 0 1 3.2 0v6"),
            new("M12.2 10.5a1.6 1.6 0 0 1 3.2 0v1"),
            new("M15.4 11a1.6 1.6 0 0 1 3.2 0v4a6.5 6.5 0 0 1-6.5 6.5h-.6a6 6 0 0 1-4.6-2.2L4.2 15.8a1.7 1.7 0 0 1 2.6-2.2L9 15.6"),
        ],
        ["hammer"] =
        [
            new("M12.5 4.5l3.2-1.8 5.6 5.6-1.8 3.2-2.2-.4-1.6 1.6-3.6-3.6 1.6-1.6z"),
            new("M11.9 11.1L4 19a1.5 1.5 0 0 0 2.1 2.1l7.9-7.9"),
        ],
        ["pistol"] =
        [
            new("M3 7h17.5v4H14l-1 2.5h-3L8.5 20H4.2L6 11H3z"),
            new("M10 13.5c0 1.2.7 1.8 1.8 1.8"),
            new("M17 7V5.5"),
        ],
        ["rifle"] =
        [
            new("M2 10.5h13l1.5-1.5H22v2.5h-3l-1 1H10.5l-1.6 4.5H5.8l1.3-4.5H2z"),
            new("M12 12.5l.6 2.5"),
            new("M15.5 9V7.5h-4V9"),
        ],
        ["rocket"] =
        [
            new("M12 2.5c2.8 2 4.3 5 4.3 8.8V17H7.7v-5.7C7.7 7.5 9.2 4.5 12 2.5z"),
            new("M7.7 12.5L5 15.5V19l2.7-2"),
            new("M16.3 12.5l2.7 3V19l-2.7-2"),
            new("M12 10.8a1.6 1.6 0 1 0 0-3.2 1.6 1.6 0 0 0 0 3.2z"),
            new("M10.5 19.5l1.5 2.5 1.5-2.5"),
        ],
        ["grenade"] =
        [
            new("M17 14.5a6 6 0 1 1-12 0 6 6 0 0 1 12 0z"),
            new("M8.5 9V6.5h5V9"),
            new("M13.5 6.5h2.8l3 4.2"),
            new("M7.3 5.8a1.6 1.6 0 1 1 .1 0"),
        ],
        ["bomb"] =
        [
            new("M10.5 21a7 7 0 1 0 0-14 7 7 0 0 0 0 14z"),
            new("M14.8 8.8l1.8-1.8"),
            new("M16.6 7c.6-1.8 1.8-2.6 3.4-2.6"),
            new("M20.5 2v1.2M22.3 4.2h-1.2M21.8 2.6l-.8.8"),
            new("M7.2 12.5a3.6 3.6 0 0 1 2.8-2.3"),
        ],
        ["finder"] =
        [
            new("M10.5 17.5a7 7 0 1 0 0-14 7 7 0 0 0 0 14z"),
            new("M15.6 15.6L21 21"),
        ],
        ["punch"] =
        [
            new("M14.2 3.5l6.3 6.3-2.6 2.6-6.3-6.3z"),
            new("M16 8.3l-5.2 5.2"),
            new("M10.8 13.5l-1.3 1.3-3.8 3.8"),
            new("M4.2 21.2l1.5-2.6"),
            new("M2.5 14.5l2 .6M6.5 10.5l.6 2M3 18.5l-.8 1.8"),
        ],
        ["glasses"] =
        [
            new("M6.5 18a3.6 3.6 0 1 0 0-7.2 3.6 3.6 0 0 0 0 7.2z"),
            new("M17.5 18a3.6 3.6 0 1 0 0-7.2 3.6 3.6 0 0 0 0 7.2z"),
            new("M10.1 14.2c1.2-1 2.6-1 3.8 0"),
            new("M2.9 14.2L4.6 7.5 7 6.5"),
            new("M21.1 14.2L19.4 7.5 17 6.5"),
        ],
        ["settings"] = [new(Gear(12, 12, 9.2f, 7.2f, 8)), new("M12 15.2a3.2 3.2 0 1 0 0-6.4 3.2 3.2 0 0 0 0 6.4z")],
        ["back"] = [new("M19.5 12H5"), new("M11 5.5L4.5 12l6.5 6.5")],
        ["close"] = [new("M6 6l12 12M18 6L6 18")],
        ["replay"] = [new("M4.5 12a7.5 7.5 0 1 0 2.2-5.3L4.5 9"), new("M4.5 4.2V9h4.8")],
        ["hint"] =
        [
            new("M9.2 17.5h5.6"),
            new("M10 20.8h4"),
            new("M12 2.8a6.2 6.2 0 0 0-3.7 11.2c.6.5.9 1.1.9 1.9v1.6h5.6v-1.6c0-.8.3-1.4.9-1.9A6.2 6.2 0 0 0 12 2.8z"),
        ],
        ["camera"] =
        [
            new("M4.2 7.5h3.1l1.6-2.5h6.2l1.6 2.5h3.1c.8 0 1.2.4 1.2 1.2v9.6c0 .8-.4 1.2-1.2 1.2H4.2c-.8 0-1.2-.4-1.2-1.2V8.7c0-.8.4-1.2 1.2-1.2z"),
            new("M12 16.7a3.6 3.6 0 1 0 0-7.2 3.6 3.6 0 0 0 0 7.2z"),
        ],
        ["play"] = [new("M8 5.2v13.6L18.8 12z", Filled: true)],
        ["check"] = [new("M5 12.5l4.5 4.5L19 7.5")],
        ["info"] = [new("M12 21a9 9 0 1 0 0-18 9 9 0 0 0 0 18z"), new("M12 11v5.5"), new("M12 7.6v.1")],
        ["lock"] = [new("M6.8 10.5h10.4c.8 0 1.3.5 1.3 1.3v7.4c0 .8-.5 1.3-1.3 1.3H6.8c-.8 0-1.3-.5-1.3-1.3v-7.4c0-.8.5-1.3 1.3-1.3z"), new("M8.5 10.5V7.5a3.5 3.5 0 0 1 7 0v3")],
        ["music"] =
        [
            new("M9 18V5.5l11-2.2v12.2"),
            new("M6.5 20.5a2.5 2.5 0 1 0 0-5 2.5 2.5 0 0 0 0 5z"),
            new("M17.5 18a2.5 2.5 0 1 0 0-5 2.5 2.5 0 0 0 0 5z"),
        ],
        ["volume"] =
        [
            new("M4 9.5h3.3L12 5.5v13l-4.7-4H4z"),
            new("M15.5 9.2a4 4 0 0 1 0 5.6"),
            new("M18.2 6.5a7.8 7.8 0 0 1 0 11"),
        ],
        ["chevron-down"] = [new("M6 9.5l6 6 6-6")],
        ["chevron-up"] = [new("M6 14.5l6-6 6 6")],
        ["chevron-left"] = [new("M14.5 6l-6 6 6 6")],
        ["chevron-right"] = [new("M9.5 6l6 6-6 6")],
        // Climb and sink, for what flies or dives: a double chevron, beside the single ones that steer.
        ["ascent"] = [new("M6 12.5l6-6 6 6"), new("M6 18l6-6 6 6")],
        ["descent"] = [new("M6 6l6 6 6-6"), new("M6 11.5l6 6 6-6")],
        // An aircraft's levers and switches: a throttle lever on its quadrant, a gear leg and wheel.
        ["throttle"] = [new("M5 20h14"), new("M7 20a5 5 0 0 1 10 0"), new("M12 20l3-13"), new("M13.2 5.2a2 2 0 1 0 4 0a2 2 0 1 0-4 0", true)],
        // The pedals: turning arrows, the nose swung left or right.
        ["yaw-left"] = [new("M17 19v-6a5 5 0 0 0-5-5H7"), new("M10 5L7 8l3 3")],
        ["yaw-right"] = [new("M7 19v-6a5 5 0 0 1 5-5h5"), new("M14 5l3 3-3 3")],
        ["eject"] = [new("M6 5.5l1.8 11.5H14"), new("M8.5 20h7"), new("M18 16V5"), new("M15.5 7.5L18 5l2.5 2.5")],
        ["landing-gear"] = [new("M9 3h6"), new("M12 3v8.5"), new("M7.5 16a4.5 4.5 0 1 0 9 0a4.5 4.5 0 1 0-9 0"), new("M11 16a1 1 0 1 0 2 0a1 1 0 1 0-2 0", true)],
    };

    /// <summary>The parts of an icon as paths on the grid; null for an unknown name.</summary>
    public static (SKPath Path, bool Filled)[]? Build(string name)
    {
        if (!All.TryGetValue(name, out var parts) && !All.TryGetValue(ToolDrawing(name), out parts)) return null;
        return [.. parts.Select(p => (SKPath.ParseSvgPathData(p.Path) ?? new SKPath(), p.Filled))];
    }

    /// <summary>
    /// Tool icons are named "weapon_" and the tool's name; one without a drawing of its own takes
    /// the plain icon of that name ("weapon_hammer" draws "hammer", the bare hands draw "hand").
    /// </summary>
    private static string ToolDrawing(string name)
    {
        const string prefix = "weapon_";
        if (!name.StartsWith(prefix, StringComparison.Ordinal)) return name;
        string tool = name[prefix.Length..];
        return tool == "hands" ? "hand" : tool;
    }

    /// <summary>A toothed wheel centred on (cx, cy) as path data; teeth are trapezoids, the flanks slightly tapered.</summary>
    private static string Gear(float cx, float cy, float outer, float inner, int teeth)
    {
        var s = new StringBuilder();
        float step = MathF.Tau / teeth;
        for (int i = 0; i < teeth; i++)
        {
            float a = i * step;
            ReadOnlySpan<(float Angle, float Radius)> pts =
            [
                (a - step * 0.30f, inner), (a - step * 0.17f, outer), (a + step * 0.17f, outer), (a + step * 0.30f, inner),
            ];
            foreach (var (angle, r) in pts)
            {
                s.Append(s.Length == 0 ? 'M' : 'L');
                s.Append((cx + r * MathF.Cos(angle)).ToString("0.###", CultureInfo.InvariantCulture)).Append(' ');
                s.Append((cy + r * MathF.Sin(angle)).ToString("0.###", CultureInfo.InvariantCulture));
            }
        }
        return s.Append('Z').ToString();
    }
}
