namespace Zantrel.Desktop.Bridges;

/// <summary>Reads the desktop's table of the user's folders: lines such as <c>XDG_PICTURES_DIR="$HOME/Pictures"</c>.</summary>
public static class UserDirs
{
    /// <summary>The folder named by <paramref name="key"/>, with <c>$HOME</c> expanded; null when the file or the line is missing.</summary>
    public static string? Read(string file, string key, string home)
    {
        if (!File.Exists(file)) return null;
        try
        {
            foreach (string raw in File.ReadLines(file))
            {
                string line = raw.Trim();
                if (line.StartsWith('#') || !line.StartsWith(key + "=", StringComparison.Ordinal)) continue;
                string value = line[(key.Length + 1)..].Trim().Trim('"');
                value = value.Replace("$HOME", home, StringComparison.Ordinal);
                // The table's way of saying "none": the home folder itself.
                return value.Length == 0 || Path.TrimEndingDirectorySeparator(value) == Path.TrimEndingDirectorySeparator(home) ? null : value;
            }
        }
        catch (IOException)
        {
        }
        return null;
    }
}
