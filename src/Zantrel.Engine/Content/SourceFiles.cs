namespace Zantrel.Engine.Content;

/// <summary>Reads content files by their name relative to the folder, each parsed once.</summary>
internal sealed class SourceFiles(ContentFolder folder)
{
    private readonly Dictionary<string, Node?> parsed = new(StringComparer.Ordinal);

    public ContentFolder Folder => folder;

    /// <summary>The file's top node, or null with the reason in <paramref name="errors"/> (located in the file itself).</summary>
    public Node? Read(string relative, ContentErrors errors)
    {
        string display = folder.Display(relative);
        if (parsed.TryGetValue(relative, out var known)) return known;
        if (folder.Resolve(relative, out string? refusal) is not { } path)
        {
            errors.Add(display, 1, refusal!);
            return null;
        }
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add(display, 1, $"cannot read the file: {e.Message}");
            return parsed[relative] = null;
        }
        // A broken file stays broken for this run; its messages were reported with the first reading.
        return parsed[relative] = YamlReader.Read(text, display, errors);
    }
}
