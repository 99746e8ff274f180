namespace Zantrel.Engine.Content;

/// <summary>One mistake in the content, located at a line of a file (relative to the content folder's parent).</summary>
public sealed record ContentError(string File, int Line, string Message)
{
    public override string ToString() => $"{File}:{Line}: {Message}";
}

/// <summary>
/// Every mistake found while reading content. Loading goes on past a mistake, skipping only the
/// piece that is wrong, so one pass reports them all.
/// </summary>
public sealed class ContentErrors
{
    private readonly List<ContentError> list = [];
    private readonly HashSet<ContentError> seen = [];

    public IReadOnlyList<ContentError> All => list;

    public int Count => list.Count;

    public bool Any => list.Count > 0;

    public void Add(string file, int line, string message)
    {
        var e = new ContentError(file, line, message);
        // A template used many times repeats its mistake once per use; say it once.
        if (seen.Add(e)) list.Add(e);
    }

    internal void Add(Node at, string message) => Add(at.File, at.Line, message);

    public override string ToString() => string.Join('\n', list);
}
