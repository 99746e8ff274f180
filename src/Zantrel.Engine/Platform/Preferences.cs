using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Zantrel.Engine.Platform;

/// <summary>
/// The key-value preferences store: ints, floats and strings, kept as one JSON file.
/// A change reaches the disk within a second, and at <see cref="Flush"/>, by writing a new file
/// beside the old one, forcing it to the disk and renaming it over, so a crash or a kill never
/// leaves half a file. Copies of the game running at once take turns through a lock file, and
/// each writes only the keys it changed over what the file holds, so neither undoes the other's
/// records. An unreadable file is kept aside and play starts from defaults.
/// </summary>
public sealed class Preferences : IDisposable
{
    /// <summary>How long a change may wait before it is written.</summary>
    public static readonly TimeSpan WriteDelay = TimeSpan.FromSeconds(0.5);

    /// <summary>How long a write waits for another copy of the game to finish its own.</summary>
    public static readonly TimeSpan LockWait = TimeSpan.FromSeconds(2);

    private readonly Lock gate = new();
    private readonly Lock writing = new();
    private readonly Dictionary<string, Value> values = new(StringComparer.Ordinal);
    private readonly HashSet<string> changed = new(StringComparer.Ordinal);
    private readonly string? path;
    private readonly RunLog log;
    private readonly Timer? timer;
    private bool dirty;
    private bool warnedUnwritable;

    private readonly record struct Value(char Kind, long Int, float Float, string? Text);

    /// <summary>An in-memory store that never touches the disk (tests, tools).</summary>
    public Preferences(RunLog log) => this.log = log;

    /// <summary>A store backed by the file at <paramref name="path"/>.</summary>
    public Preferences(string path, RunLog log)
    {
        this.path = path;
        this.log = log;
        Load();
        timer = new Timer(_ => Flush(), null, Timeout.Infinite, Timeout.Infinite);
    }

    public bool HasKey(string key)
    {
        lock (gate) return values.ContainsKey(key);
    }

    public int GetInt(string key, int fallback = 0)
    {
        lock (gate)
            return values.TryGetValue(key, out var v) && v.Kind == 'i' ? (int)v.Int : fallback;
    }

    public float GetFloat(string key, float fallback = 0f)
    {
        lock (gate)
            return values.TryGetValue(key, out var v) && v.Kind == 'f' ? v.Float : fallback;
    }

    public string GetString(string key, string fallback = "")
    {
        lock (gate)
            return values.TryGetValue(key, out var v) && v.Kind == 's' ? v.Text! : fallback;
    }

    public void SetInt(string key, int value) => Set(key, new Value('i', value, 0f, null));

    public void SetFloat(string key, float value) => Set(key, new Value('f', 0, value, null));

    public void SetString(string key, string value) => Set(key, new Value('s', 0, 0f, value));

    public IReadOnlyList<string> Keys()
    {
        lock (gate) return [.. values.Keys];
    }

    private void Set(string key, Value v)
    {
        lock (gate)
        {
            if (values.TryGetValue(key, out var old) && old == v) return;
            values[key] = v;
            changed.Add(key);
            MarkDirty();
        }
    }

    private void MarkDirty()
    {
        if (dirty) return;
        dirty = true;
        timer?.Change(WriteDelay, Timeout.InfiniteTimeSpan);
    }

    /// <summary>
    /// Writes pending changes now and returns once they are on the disk (or failed). Safe from
    /// any thread; two writes never cross, so an older state is never renamed over a newer one.
    /// </summary>
    public void Flush()
    {
        if (path == null) return;
        lock (writing)
        {
            Dictionary<string, Value> mine;
            string[] keys;
            lock (gate)
            {
                if (!dirty) return;
                dirty = false;
                mine = new Dictionary<string, Value>(values, StringComparer.Ordinal);
                keys = [.. changed];
                changed.Clear();
            }
            string temp = path + ".tmp";
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                using var turn = TakeTurn();
                if (turn == null)
                {
                    // Another copy holds the file for longer than a write takes; try again shortly.
                    Retry(keys);
                    return;
                }
                // What other copies wrote stays, unless this copy changed the same key since.
                var merged = ReadOrEmpty();
                foreach (var key in keys) merged[key] = mine[key];
                foreach (var (key, v) in mine) merged.TryAdd(key, v);
                using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    file.Write(System.Text.Encoding.UTF8.GetBytes(Serialise(merged)));
                    file.Flush(flushToDisk: true);
                }
                File.Move(temp, path, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                try { File.Delete(temp); } catch (Exception) { /* nothing was written */ }
                lock (gate)
                {
                    changed.UnionWith(keys);
                    if (warnedUnwritable) return;
                    warnedUnwritable = true;
                }
                log.Warning($"Preferences cannot be saved to {path}: {e.Message}. Settings will last only until the game closes.");
            }
        }
    }

    private void Retry(string[] keys)
    {
        lock (gate)
        {
            changed.UnionWith(keys);
            dirty = false;
            MarkDirty();
        }
    }

    /// <summary>The lock file that copies of the game take turns on; null when another copy keeps it past <see cref="LockWait"/>.</summary>
    private FileStream? TakeTurn()
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            try
            {
                return new FileStream(path + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (waited.Elapsed < LockWait && Directory.Exists(Path.GetDirectoryName(path)))
            {
                Thread.Sleep(10);
            }
            catch (IOException) when (Directory.Exists(Path.GetDirectoryName(path)))
            {
                return null;
            }
        }
    }

    /// <summary>The file as it is on the disk now, or nothing when it is missing or unreadable (it is then written afresh).</summary>
    private Dictionary<string, Value> ReadOrEmpty()
    {
        try
        {
            return File.Exists(path) ? Parse(File.ReadAllText(path!)) : new Dictionary<string, Value>(StringComparer.Ordinal);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            return new Dictionary<string, Value>(StringComparer.Ordinal);
        }
    }

    public void Dispose()
    {
        timer?.Dispose();
        Flush();
    }

    private static string Serialise(Dictionary<string, Value> values)
    {
        var root = new JsonObject();
        foreach (var (key, v) in values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            root[key] = v.Kind switch
            {
                'i' => new JsonObject { ["int"] = v.Int },
                'f' => new JsonObject { ["float"] = float.IsFinite(v.Float) ? v.Float : 0f },
                _ => new JsonObject { ["string"] = v.Text },
            };
        }
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    private static Dictionary<string, Value> Parse(string text)
    {
        var root = JsonNode.Parse(text) as JsonObject ?? throw new FormatException("the top level is not an object");
        var read = new Dictionary<string, Value>(StringComparer.Ordinal);
        foreach (var (key, node) in root)
        {
            if (node is not JsonObject o || o.Count != 1) throw new FormatException($"'{key}' is not a typed value");
            var (kind, raw) = o.First();
            read[key] = kind switch
            {
                "int" => new Value('i', raw!.GetValue<long>(), 0f, null),
                "float" => new Value('f', 0, raw!.GetValue<float>(), null),
                "string" => new Value('s', 0, 0f, raw!.GetValue<string>()),
                _ => throw new FormatException($"'{key}' has the unknown kind '{kind}'"),
            };
        }
        return read;
    }

    private void Load()
    {
        if (path == null || !File.Exists(path) && !File.Exists(path + ".tmp")) return;
        // A write cut short by a kill leaves its new file behind; the old one is still whole.
        try
        {
            using var turn = TakeTurn();
            if (turn != null) File.Delete(path + ".tmp");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* left for the next start */ }
        if (!File.Exists(path)) return;
        try
        {
            foreach (var (key, v) in Parse(File.ReadAllText(path))) values[key] = v;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException
                                   or UnauthorizedAccessException)
        {
            values.Clear();
            string aside = path + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            try { File.Move(path, aside, overwrite: true); }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException) { aside = "(could not be moved)"; }
            log.Warning($"Preferences at {path} could not be read ({e.Message}); kept aside as {aside}, starting from defaults.");
        }
    }
}
