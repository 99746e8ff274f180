namespace Zantrel.Engine.Content;

/// <summary>Suggests the valid name nearest a misspelt one.</summary>
public static class Names
{
    /// <summary>"; did you mean 'radius'?" when a candidate is close enough to be a likely slip, else "".</summary>
    public static string Suggest(string wrong, IEnumerable<string> valid) => Nearest(wrong, valid) is { } best ? $"; did you mean '{best}'?" : "";

    /// <summary>The candidate close enough to a misspelt name to be a likely slip, or null.</summary>
    public static string? Nearest(string wrong, IEnumerable<string> valid)
    {
        string? best = null;
        int bestDistance = int.MaxValue;
        foreach (var v in valid)
        {
            int d = Distance(wrong.ToLowerInvariant(), v.ToLowerInvariant());
            if (d < bestDistance) { best = v; bestDistance = d; }
        }
        if (best == null) return null;
        int allowed = Math.Max(2, Math.Min(wrong.Length, best.Length) / 3);
        return bestDistance <= allowed ? best : null;
    }

    /// <summary>Edits (insert, delete, replace, swap of neighbours) between two words.</summary>
    public static int Distance(string a, string b)
    {
        var d = new int[a.Length + 1, b.Length + 1];
        for (int i = 0; i <= a.Length; i++) d[i, 0] = i;
        for (int j = 0; j <= b.Length; j++) d[0, j] = j;
        for (int i = 1; i <= a.Length; i++)
            for (int j = 1; j <= b.Length; j++)
            {
                int cost = a[i - 1] == b[j - 1] ? 0 : 1;
                d[i, j] = Math.Min(Math.Min(d[i - 1, j] + 1, d[i, j - 1] + 1), d[i - 1, j - 1] + cost);
                if (i > 1 && j > 1 && a[i - 1] == b[j - 2] && a[i - 2] == b[j - 1]) d[i, j] = Math.Min(d[i, j], d[i - 2, j - 2] + 1);
            }
        return d[a.Length, b.Length];
    }
}
