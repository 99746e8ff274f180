namespace Zantrel.Dev;

/// <summary>What every command takes: a command word, its own words, --json and --content DIR.</summary>
public sealed class DevOptions
{
    public string? Command { get; private set; }

    public List<string> Arguments { get; } = [];

    public bool Json { get; private set; }

    public string ContentFolder { get; private set; } = FindContent();

    /// <summary>
    /// The content folder as it was given, when it is not the game's own: messages name its files
    /// from it, and a command they suggest carries it (null for the game's own folder).
    /// </summary>
    public string? ContentLabel { get; private set; }

    /// <summary>" --content DIR" for a command to suggest about a folder kept elsewhere; empty for the game's own.</summary>
    public string ContentArgument => ContentLabel == null ? "" : $" --content {ContentLabel}";

    public string? Error { get; private set; }

    public static DevOptions Parse(string[] args)
    {
        var o = new DevOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            if (a == "--json") o.Json = true;
            else if (a == "--content")
            {
                if (i + 1 >= args.Length) { o.Error = "--content needs a folder."; break; }
                string given = args[++i];
                o.ContentFolder = Path.GetFullPath(given);
                o.ContentLabel = o.ContentFolder == FindContent() ? null : given.TrimEnd('/');
            }
            else if (o.Command == null && !a.StartsWith('-')) o.Command = a;
            else o.Arguments.Add(a);
        }
        return o;
    }

    /// <summary>The value after a named option, or null.</summary>
    public string? Value(string name)
    {
        int i = Arguments.IndexOf(name);
        if (i < 0) return null;
        if (i + 1 >= Arguments.Count) throw new UsageException($"{name} needs a value.");
        return Arguments[i + 1];
    }

    public bool Flag(string name) => Arguments.Contains(name);

    /// <summary>Words that are not options or option values.</summary>
    public List<string> Positional(params string[] valueOptions)
    {
        var list = new List<string>();
        for (int i = 0; i < Arguments.Count; i++)
        {
            if (valueOptions.Contains(Arguments[i])) { i++; continue; }
            if (!Arguments[i].StartsWith("--", StringComparison.Ordinal)) list.Add(Arguments[i]);
        }
        return list;
    }

    private static string FindContent()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "content")) && File.Exists(Path.Combine(d.FullName, "content", "project.yaml")))
                return Path.Combine(d.FullName, "content");
        return Path.GetFullPath("content");
    }
}
