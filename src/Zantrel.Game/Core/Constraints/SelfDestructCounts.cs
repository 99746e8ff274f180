namespace Zantrel.Game.Core.Constraints;

/// <summary>How many <see cref="SelfDestruct"/> components of each category have started in this run; never reset.</summary>
public sealed class SelfDestructCounts
{
    private readonly Dictionary<string, int> counts = new(StringComparer.Ordinal);

    public int this[string category] => counts.GetValueOrDefault(category);

    /// <summary>The count before this start, which then grows by one.</summary>
    public int Take(string category)
    {
        int n = counts.GetValueOrDefault(category);
        counts[category] = n + 1;
        return n;
    }
}
