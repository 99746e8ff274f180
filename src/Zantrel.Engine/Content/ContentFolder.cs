namespace Zantrel.Engine.Content;

/// <summary>
/// The content folder, and the one way in: every path a file names is resolved here, and only
/// plain relative paths that stay inside the folder (links followed) are given out.
/// </summary>
public sealed class ContentFolder
{
    private readonly string realRoot;

    public ContentFolder(string root)
    {
        Root = Path.GetFullPath(root);
        realRoot = RealPath(Root);
        Label = Path.GetFileName(Root.TrimEnd(Path.DirectorySeparatorChar));
    }

    public string Root { get; }

    /// <summary>The folder's own name, which starts every file name in a message ("content/levels/chair.yaml").</summary>
    public string Label { get; }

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
            refusal = $"'{relative}' is an absolute path; name files relative to the content folder";
            return null;
        }
        string[] steps = relative.Split('/', '\\');
        if (steps.Any(s => s == ".."))
        {
            refusal = $"'{relative}' climbs out with '..'; files must lie inside the content folder";
            return null;
        }
        string full = Path.GetFullPath(Path.Combine(Root, relative));
        if (!Inside(RealPath(full), realRoot))
        {
            refusal = $"'{relative}' leads out of the content folder through a link";
            return null;
        }
        return full;
    }

    /// <summary>The YAML files of a subfolder (and its subfolders), as names relative to the folder, sorted; links out are left out.</summary>
    public IEnumerable<string> Files(string subfolder, string extension = ".yaml")
    {
        string dir = Path.Combine(Root, subfolder);
        if (!Directory.Exists(dir)) return [];
        return Directory.EnumerateFiles(dir, "*" + extension, SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Root, f).Replace('\\', '/'))
            .Where(f => Resolve(f, out _) != null)
            .Order(StringComparer.Ordinal);
    }

    private static bool Inside(string path, string root) =>
        path == root || path.StartsWith(root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    /// <summary>The path with every link along it followed, as far as the path exists.</summary>
    private static string RealPath(string full)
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
                var target = info.ResolveLinkTarget(returnFinalTarget: true);
                next = target == null ? next : RealPath(Path.GetFullPath(target.FullName));
            }
            current = next;
        }
        return current;
    }
}
