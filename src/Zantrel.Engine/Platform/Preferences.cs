using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Zantrel.Engine.Platform;

/// <summary>
/// The key-value preferences store: ints, floats and strings, kept as one JSON file.
/// A change reaches the disk within a second, and at <see cref="Flush"/>, by writing a new file
/// beside the old one and renaming it over, so a crash or a second copy of the game never leaves
/// half a file. An unreadable file is kept aside and play starts from defaults.
/// </summary>
public sealed class Preferences : IDisposable
{
    /// <summary>How long a change may wait before it is written.</summary>
    public static readonly TimeSpan WriteDelay = TimeSpan.FromSeconds(0.5);

    private readonly Lock gate = new();
    private readonly Dictionary<string, Value> values = new(StringComparer.Ordinal);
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

    public string? FilePath => path;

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

    public void DeleteKey(string key)
    {
        lock (gate)
        {
            if (values.Remove(key)) MarkDirty();
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            values.Clear();
            MarkDirty();
        }
    }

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
            MarkDirty();
        }
    }

    private void MarkDirty()
    {
        if (dirty) return;
        dirty = true;
        timer?.Change(WriteDelay, Timeout.InfiniteTimeSpan);
    }

    /// <summary>Writes pending changes now. Safe from any thread.</summary>
    public void Flush()
    {
        if (path == null) return;
        string text;
        lock (gate)
        {
            if (!dirty) return;
            dirty = false;
            text = Serialise();
        }
        string temp = $"{path}.{Environment.ProcessId}.{Environment.CurrentManagedThreadId}.tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(temp, text);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (Exception) { /* nothing was written */ }
            lock (gate)
            {
                if (warnedUnwritable) return;
                warnedUnwritable = true;
            }
            log.Warning($"Preferences cannot be saved to {path}: {e.Message}. Settings will last only until the game closes.");
        }
    }

    public void Dispose()
    {
        timer?.Dispose();
        Flush();
    }

    private string Serialise()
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

    private void Load()
    {
        if (path == null || !File.Exists(path)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(path)) as JsonObject
                ?? throw new FormatException("the top level is not an object");
            foreach (var (key, node) in root)
            {
                if (node is not JsonObject o || o.Count != 1) throw new FormatException($"'{key}' is not a typed value");
                var (kind, raw) = o.First();
                values[key] = kind switch
                {
                    "int" => new Value('i', raw!.GetValue<long>(), 0f, null),
                    "float" => new Value('f', 0, raw!.GetValue<float>(), null),
                    "string" => new Value('s', 0, 0f, raw!.GetValue<string>()),
                    _ => throw new FormatException($"'{key}' has the unknown kind '{kind}'"),
                };
            }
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
