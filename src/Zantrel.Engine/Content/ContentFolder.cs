namespace Zantrel.Engine.Content;

/// <summary>
/// The content folder, and the one way in: every path a file names is resolved here, and only
/// plain relative paths that stay inside the folder (links followed) are given out. A link that
/// goes round in a loop, or a folder that cannot be read, is left out and told to
/// <paramref name="errors"/> at its name. A refusal names the folder as <paramref name="called"/>.
/// Messages name its files from <paramref name="label"/>, by default the folder's own name.
/// </summary>
public sealed class ContentFolder(string root, ContentErrors? errors = null, string called = "the content folder", string? label = null)
{
    private readonly string realRoot = RealPath(Path.GetFullPath(root)) ?? Path.GetFullPath(root);


    public string Root { get; } = Path.GetFullPath(root);

    /// <summary>
    /// What starts every file name in a message: the folder's own name ("content/levels/chair.yaml"),
    /// or the path a tool was given for a folder kept elsewhere, so a name can be copied as it stands.
    /// </summary>
    public string Label { get; } = label ?? Path.GetFileName(Path.GetFullPath(root).TrimEnd(Path.DirectorySeparatorChar));

    /// <summary>How a file inside the folder is named in messages.</summary>
    public string Display(string relative) => Label + "/" + relative.Replace('\\', '/');

    /// <summary>
    /// The full path of a file named relative to the folder, or null with the reason. Refuses
    /// absolute paths, any ".." step, and links that lead out of the folder.
    /// </summary>
    public string? Resolve(string relative, out string? refusal)
    {
        refusal = null;
        if (relative.Length == 0) { refusal = "an empty file name"; return null; }
        if (Path.IsPathRooted(relative) || relative.StartsWith('/') || relative.StartsWith('\\') || relative.Contains(':'))
        {
            refusal = $"'{relative}' is an absolute path; name files relative to {called}";
            return null;
        }
        string[] steps = relative.Split('/', '\\');
        if (steps.Any(s => s == ".."))
        {
            refusal = $"'{relative}' climbs out with '..'; files must lie inside {called}";
            return null;
        }
        string full = Path.GetFullPath(Path.Combine(Root, relative));
        if (RealPath(full) is not { } real)
        {
            refusal = $"'{relative}' is a link that goes round in a loop";
            return null;
        }
        if (!Inside(real, realRoot))
        {
            refusal = $"'{relative}' leads out of {called} through a link";
            return null;
        }
        return full;
    }

    /// <summary>
    /// The YAML files of a subfolder (and its subfolders), as names relative to the folder, sorted.
    /// Links out and links in a loop are left out, and each folder is read once however many links
    /// lead to it.
    /// </summary>
    public IEnumerable<string> Files(string subfolder, string extension = ".yaml")
    {
        string top = Path.Combine(Root, subfolder);
        var found = new List<string>();
        var read = new HashSet<string>(StringComparer.Ordinal);
        var open = new Stack<string>();
        if (Directory.Exists(top)) open.Push(top);
        while (open.Count > 0)
        {
            string dir = open.Pop();
            string relative = Relative(dir);
            string? real = RealPath(dir);
            if (real == null || !Inside(real, realRoot))
            {
                Skip(relative, real == null ? "a link that goes round in a loop" : "a link out of the content folder");
                continue;
            }
            // A link back to a folder already read would read it again, and again.
            if (!read.Add(real)) continue;
            try
            {
                foreach (var f in Directory.EnumerateFiles(dir, "*" + extension))
                {
                    string name = Relative(f);
                    if (Resolve(name, out string? refusal) != null) found.Add(name);
                    else Skip(name, refusal!);
                }
                foreach (var d in Directory.EnumerateDirectories(dir)) open.Push(d);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Skip(relative, $"cannot be read: {e.Message}");
            }
        }
        found.Sort(StringComparer.Ordinal);
        return found;
    }

    private string Relative(string full) => Path.GetRelativePath(Root, full).Replace('\\', '/');

    private void Skip(string relative, string why) => errors?.Add(Display(relative), 1, $"left out: {why}");

    private static bool Inside(string path, string root) =>
        path == root || path.StartsWith(root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    /// <summary>The path with every link along it followed, as far as the path exists; null when a link goes round in a loop.</summary>
    private static string? RealPath(string full)
    {
        string root = Path.GetPathRoot(full) ?? "/";
        string current = root;
        foreach (string step in full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            string next = Path.Combine(current, step);
            FileSystemInfo info = Directory.Exists(next) ? new DirectoryInfo(next) : new FileInfo(next);
            if (!info.Exists && info.LinkTarget == null)
            {
                current = next;
                continue;
            }
            if (info.LinkTarget != null)
            {
                FileSystemInfo? target;
                try
                {
                    target = info.ResolveLinkTarget(returnFinalTarget: true);
                }
                catch (IOException)
                {
                    return null;
                }
                if (target != null)
                {
                    if (RealPath(Path.GetFullPath(target.FullName)) is not { } resolved) return null;
                    next = resolved;
                }
            }
            current = next;
        }
        return current;
    }
}
