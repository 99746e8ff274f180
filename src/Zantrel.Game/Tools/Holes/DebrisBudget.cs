namespace Zantrel.Game.Tools.Holes;

/// <summary>Live debris particles of each budget category in this run, shared by all debris effects.</summary>
public sealed class DebrisBudget
{
    private readonly Dictionary<string, int> counts = new(StringComparer.Ordinal);

    public int this[string category]
    {
        get => counts.GetValueOrDefault(category);
        set => counts[category] = value;
    }

    public void Ensure(string category) => counts.TryAdd(category, 0);
}
