using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Zantrel.Engine.Platform;

/// <summary>
/// The key-value preferences store: ints, floats and strings, kept as one JSON file.
/// A change reaches the disk within a second, at <see cref="Flush"/> and as the game closes
/// (<see cref="Dispose"/>, which waits longer for another copy and warns of any change it could
/// not write), by writing a new file
/// beside the old one, forcing it to the disk and renaming it over, so a crash or a kill never
/// leaves half a file. Copies of the game running at once take turns through a lock file, and
/// each writes only the keys it changed over what the file holds, so neither undoes the other's
/// records; a key with a merge (<see cref="MergeWith"/>) joins the two copies' texts instead.
/// <para>
/// Reading never fails on what the file holds: a value that is not what its kind says, or that
/// its setter could not have written, is dropped or brought into range with a warning naming its
/// key, and the rest is kept. Only a file that is no JSON object at all is kept aside, and play
/// starts from defaults. A disk that cannot be written to gives one warning, and play goes on with
/// the settings in memory; the file on the disk is only ever replaced whole.
/// </para>
/// </summary>
public sealed class Preferences : IDisposable
{
    /// <summary>How long a change may wait before it is written.</summary>
    public static readonly TimeSpan WriteDelay = TimeSpan.FromSeconds(0.5);

    /// <summary>How long a write waits for another copy of the game to finish its own.</summary>
    public static readonly TimeSpan LockWait = TimeSpan.FromSeconds(2);

    /// <summary>How long the last write, as the game closes, waits for another copy: long past any write it makes, short of seeming hung.</summary>
    public static readonly TimeSpan QuitWait = TimeSpan.FromSeconds(5);

    private readonly Lock gate = new();
    private readonly Lock writing = new();
    private readonly Dictionary<string, Value> values = new(StringComparer.Ordinal);
    private readonly HashSet<string> changed = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<string, string, string>> merges = new(StringComparer.Ordinal);
    private readonly string? path;
    private readonly RunLog log;
    private readonly Action<string>? unwritable;
    private readonly Timer? timer;
    private bool dirty;
    private bool warnedUnwritable;
    /// <summary>Disposed: changes are no longer written on a timer.</summary>
    private bool closed;

    private readonly record struct Value(char Kind, long Int, float Float, string? Text);

    /// <summary>An in-memory store that never touches the disk (tests, tools).</summary>
    public Preferences(RunLog log) => this.log = log;

    /// <summary>
    /// A store backed by the file at <paramref name="path"/>. A disk that cannot take a write is
    /// told, once, to <paramref name="unwritable"/> with the reason (by default, a warning of its
    /// own). What a start had to drop or bring into range is written back soon, so it is said once.
    /// </summary>
    public Preferences(string path, RunLog log, Action<string>? unwritable = null)
    {
        this.path = path;
        this.log = log;
        this.unwritable = unwritable;
        bool mended = Load();
        timer = new Timer(_ => Flush(), null, Timeout.Infinite, Timeout.Infinite);
        if (mended)
            lock (gate) MarkDirty();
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

    /// <summary>
    /// Has a write of <paramref name="key"/> join what another copy of the game stored there: the
    /// text written is <paramref name="merge"/>(on the disk, this copy's). Records use it so that
    /// neither copy loses what the other confirmed. Runs under the file's lock, on the writing thread.
    /// </summary>
    public void MergeWith(string key, Func<string, string, string> merge)
    {
        lock (gate) merges[key] = merge;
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
            changed.Add(key);
            MarkDirty();
        }
    }

    private void MarkDirty()
    {
        if (dirty) return;
        dirty = true;
        if (!closed) timer?.Change(WriteDelay, Timeout.InfiniteTimeSpan);
    }

    /// <summary>
    /// Writes pending changes now and returns once they are on the disk (or failed). Safe from
    /// any thread; two writes never cross, so an older state is never renamed over a newer one.
    /// </summary>
    public void Flush() => Write(quitting: false);

    /// <summary>The pending changes to the disk; as the game closes, waiting longer for another copy and saying what could not be written.</summary>
    private void Write(bool quitting)
    {
        if (path == null) return;
        lock (writing)
        {
            Dictionary<string, Value> mine;
            Dictionary<string, Func<string, string, string>> joins;
            string[] keys;
            lock (gate)
            {
                if (!dirty) return;
                dirty = false;
                mine = new Dictionary<string, Value>(values, StringComparer.Ordinal);
                joins = new Dictionary<string, Func<string, string, string>>(merges, StringComparer.Ordinal);
                keys = [.. changed];
                changed.Clear();
            }
            string temp = path + ".tmp";
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                using var turn = TakeTurn(quitting ? QuitWait : LockWait);
                if (turn == null)
                {
                    // Another copy holds the file for longer than a write takes: in play, try again shortly.
                    Retry(keys);
                    if (quitting)
                        log.Warning($"Preferences were not saved to {path}: another copy of the game kept it locked for {QuitWait.TotalSeconds:0} s, "
                                    + $"so this run's changes to {string.Join(", ", keys.Order(StringComparer.Ordinal))} are lost.");
                    return;
                }
                // What other copies wrote stays, unless this copy changed the same key since.
                var merged = ReadOrEmpty();
                foreach (var key in keys) merged[key] = Joined(key, merged, mine[key], joins);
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
                // A full disk, a read-only disk or a folder that cannot be made: the old file is whole.
                try { File.Delete(temp); } catch (Exception) { /* nothing was written */ }
                lock (gate)
                {
                    changed.UnionWith(keys);
                    if (warnedUnwritable) return;
                    warnedUnwritable = true;
                }
                if (unwritable != null) unwritable(e.Message);
                else log.Warning($"Preferences cannot be saved to {path}: {e.Message}. Settings will last only until the game closes.");
            }
        }
    }

    private static Value Joined(string key, Dictionary<string, Value> onDisk, Value mine,
                                Dictionary<string, Func<string, string, string>> joins)
    {
        if (mine.Kind != 's' || !joins.TryGetValue(key, out var join)) return mine;
        if (!onDisk.TryGetValue(key, out var theirs) || theirs.Kind != 's' || theirs.Text == mine.Text) return mine;
        return mine with { Text = join(theirs.Text!, mine.Text!) };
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

    /// <summary>The lock file that copies of the game take turns on; null when another copy keeps it past <paramref name="wait"/>.</summary>
    private FileStream? TakeTurn(TimeSpan wait)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            try
            {
                return new FileStream(path + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException e) when (HeldByAnother(e) && waited.Elapsed < wait)
            {
                Thread.Sleep(10);
            }
            catch (IOException e) when (HeldByAnother(e))
            {
                return null;
            }
        }
    }

    /// <summary>
    /// The lock is taken by another copy: the only failure worth waiting out. Any other (a read-only
    /// or full disk, a lock file that is a link gone wrong) is reported at once.
    /// </summary>
    private static bool HeldByAnother(IOException e) =>
        e.HResult is EWouldBlockLinux or EWouldBlockMac or SharingViolation or LockViolation;

    private const int EWouldBlockLinux = 11;
    private const int EWouldBlockMac = 35;
    private const int SharingViolation = unchecked((int)0x80070020);
    private const int LockViolation = unchecked((int)0x80070021);

    /// <summary>The file as it is on the disk now, or nothing when it is missing or unreadable (it is then written afresh).</summary>
    private Dictionary<string, Value> ReadOrEmpty()
    {
        try
        {
            return File.Exists(path) ? Parse(File.ReadAllText(path!), null) : new Dictionary<string, Value>(StringComparer.Ordinal);
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            return new Dictionary<string, Value>(StringComparer.Ordinal);
        }
    }

    /// <summary>Writes what is pending, the last time: a change made after this stays in memory.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (closed) return;
            closed = true;
        }
        timer?.Dispose();
        Write(quitting: true);
    }

    private static string Serialise(Dictionary<string, Value> values)
    {
        var root = new JsonObject();
        foreach (var (key, v) in values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            root[key] = v.Kind switch
            {
                'i' => new JsonObject { ["int"] = v.Int },
                'f' => new JsonObject { ["float"] = float.IsNaN(v.Float) ? 0f : Math.Clamp(v.Float, -float.MaxValue, float.MaxValue) },
                _ => new JsonObject { ["string"] = v.Text },
            };
        }
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>
    /// The values of the file, each checked alone: one that is not what its kind says is dropped,
    /// with a word to <paramref name="warn"/> naming its key. Throws only when the text is no JSON
    /// object at all.
    /// </summary>
    /// <remarks>
    /// Read token by token, with no limit to how deep a value nests: a reader's usual limit (64)
    /// would refuse the whole file for one value nested past it, and a document reader slows with
    /// the square of the depth. A value of the wrong shape is skipped in one pass, however deep.
    /// </remarks>
    private static Dictionary<string, Value> Parse(string text, Action<string>? warn)
    {
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(text), new JsonReaderOptions { MaxDepth = int.MaxValue });
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) throw new FormatException("the top level is not an object");
        var read = new Dictionary<string, Value>(StringComparer.Ordinal);
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string key = reader.GetString()!;
            reader.Read();
            if (Read(ref reader, out string? problem) is not { } v)
            {
                warn?.Invoke($"Preferences: '{key}' {problem}; it is left out.");
                continue;
            }
            if (problem != null) warn?.Invoke($"Preferences: '{key}' {problem}.");
            if (!read.TryAdd(key, v))
            {
                warn?.Invoke($"Preferences: '{key}' is there twice; the last is kept.");
                read[key] = v;
            }
        }
        // Anything after the object is not JSON, and throws here.
        reader.Read();
        return read;
    }

    /// <summary>
    /// One typed value, read from its first token to its last and brought into the range its
    /// setter allows; null when it cannot be read.
    /// </summary>
    private static Value? Read(ref Utf8JsonReader reader, out string? problem)
    {
        problem = null;
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            reader.Skip();
            return Refused(out problem, "is not a typed value");
        }
        Value? value = null;
        int kinds = 0;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string kind = reader.GetString()!;
            reader.Read();
            if (++kinds == 1) value = Typed(kind, ref reader, out problem);
            reader.Skip();
        }
        if (kinds > 1) return Refused(out problem, "has more than one kind");
        if (kinds == 0) return Refused(out problem, "has no kind");
        return value;
    }

    /// <summary>The value of one kind, from the token the reader stands on.</summary>
    private static Value? Typed(string kind, ref Utf8JsonReader reader, out string? problem)
    {
        problem = null;
        var token = reader.TokenType;
        switch (kind)
        {
            case "int" when token == JsonTokenType.Number && reader.TryGetDouble(out double d):
                double whole = Math.Round(Math.Clamp(d, int.MinValue, int.MaxValue));
                if (whole != d) problem = $"was {Raw(reader)}, kept as {whole:R}";
                return new Value('i', (long)whole, 0f, null);
            case "float" when token == JsonTokenType.Number && reader.TryGetDouble(out double f):
                // Only a number past the largest float is out of range: the largest is written as 3.4028235E+38, a little above it.
                float kept = (float)Math.Clamp(f, -float.MaxValue, float.MaxValue);
                if (float.IsInfinity((float)f)) problem = $"was {Raw(reader)}, kept as {kept:R}";
                return new Value('f', 0, kept, null);
            case "string" when token == JsonTokenType.String:
                return new Value('s', 0, 0f, reader.GetString());
            case "int" or "float" or "string":
                return Refused(out problem, $"holds {Describe(token)} where {(kind == "string" ? "a text" : "a number")} belongs");
            default:
                return Refused(out problem, $"has the unknown kind '{kind}'");
        }
    }

    private static string Raw(in Utf8JsonReader reader) => Encoding.UTF8.GetString(reader.ValueSpan);

    private static string Describe(JsonTokenType token) => token switch
    {
        JsonTokenType.StartObject => "object",
        JsonTokenType.StartArray => "array",
        _ => token.ToString().ToLowerInvariant(),
    };

    private static Value? Refused(out string problem, string why)
    {
        problem = why;
        return null;
    }

    /// <summary>Reads the file; true when something in it was dropped or brought into range, and the file should be written back.</summary>
    private bool Load()
    {
        if (path == null || !File.Exists(path) && !File.Exists(path + ".tmp")) return false;
        // A write cut short by a kill leaves its new file behind; the old one is still whole.
        try
        {
            using var turn = TakeTurn(LockWait);
            if (turn != null) File.Delete(path + ".tmp");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* left for the next start */ }
        if (!File.Exists(path)) return false;
        bool mended = false;
        try
        {
            var read = Parse(File.ReadAllText(path), problem =>
            {
                log.Warning(problem);
                mended = true;
            });
            foreach (var (key, v) in read) values[key] = v;
        }
        catch (Exception e) when (e is JsonException or FormatException or IOException or UnauthorizedAccessException)
        {
            values.Clear();
            string aside = path + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            try { File.Move(path, aside, overwrite: true); }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException) { aside = "(could not be moved)"; }
            log.Warning($"Preferences at {path} could not be read ({e.Message}); kept aside as {aside}, starting from defaults.");
        }
        return mended;
    }
}
