using System.Diagnostics;
using System.Globalization;
using System.Numerics;

namespace Zantrel.Desktop.Tests;

/// <summary>
/// The game as a player starts it: its own process, in a window on the test display, with a data
/// folder of its own so it starts as on a fresh machine. Input goes in through the X server, as a
/// mouse would send it; what the game did is read from its log, its preferences and its pixels.
/// </summary>
internal sealed class PlayGame : IDisposable
{
    public const int Width = 1280, Height = 720;

    private readonly Process process;
    private readonly string home = Path.Combine(Path.GetTempPath(), "zantrel-play-" + Guid.NewGuid().ToString("N"));
    private string window = "";

    public PlayGame(IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Zantrel.dll"), "--content", ContentFolder, "--size", $"{Width}x{Height}" },
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        start.Environment["XDG_DATA_HOME"] = home;
        start.Environment["DISPLAY"] = Environment.GetEnvironmentVariable("DISPLAY");
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) start.Environment[k] = v;
        process = Process.Start(start)!;
        // Drained so a chatty audio library cannot fill the pipe and stall the game.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public static string ContentFolder
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "content", "project.yaml"))) return Path.Combine(d.FullName, "content");
            throw new DirectoryNotFoundException("No content folder above the test assembly.");
        }
    }

    public Process Process => process;

    public string DataFolder => Path.Combine(home, "Zantrel");

    public string Log => File.Exists(LogPath) ? Read(LogPath) : "";

    public string PreferencesText => File.Exists(Path.Combine(DataFolder, "preferences.json")) ? Read(Path.Combine(DataFolder, "preferences.json")) : "";

    private string LogPath => Path.Combine(DataFolder, "log.txt");

    private static string Read(string path)
    {
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(s).ReadToEnd();
    }

    /// <summary>Waits until the log holds <paramref name="text"/>; fails the test with the log when it does not come.</summary>
    public void WaitForLog(string text, double seconds = 20)
    {
        var clock = Stopwatch.StartNew();
        while (!Log.Contains(text, StringComparison.Ordinal))
        {
            if (process.HasExited) Assert.Fail($"The game ended (exit {process.ExitCode}) before logging '{text}'. Log:\n{Log}");
            if (clock.Elapsed.TotalSeconds > seconds) Assert.Fail($"The game did not log '{text}' within {seconds} s. Log:\n{Log}");
            Thread.Sleep(50);
        }
    }

    /// <summary>Finds the game's window on the display.</summary>
    public void FindWindow()
    {
        var clock = Stopwatch.StartNew();
        while (window.Length == 0 && clock.Elapsed.TotalSeconds < 15)
        {
            window = Tool("xdotool", "search", "--pid", process.Id.ToString(CultureInfo.InvariantCulture)).Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault() ?? "";
            if (window.Length == 0) Thread.Sleep(100);
        }
        Assert.True(window.Length > 0, "The game's window did not appear.");
    }

    /// <summary>Presses a key chord in the window, such as "alt+Return".</summary>
    public void Key(string chord) => Tool("xdotool", "key", "--window", window, chord);

    /// <summary>The window's position and size on the display, as the X server has them.</summary>
    public (int X, int Y, int W, int H) Geometry()
    {
        var values = new Dictionary<string, int>();
        foreach (var line in Tool("xdotool", "getwindowgeometry", "--shell", window).Split('\n', StringSplitOptions.TrimEntries))
            if (line.Split('=') is [var key, var value] && int.TryParse(value, CultureInfo.InvariantCulture, out int n)) values[key] = n;
        int Get(string key) => values.GetValueOrDefault(key);
        return (Get("X"), Get("Y"), Get("WIDTH"), Get("HEIGHT"));
    }

    /// <summary>The display's size in pixels.</summary>
    public static (int W, int H) DisplaySize()
    {
        var parts = Tool("xdotool", "getdisplaygeometry").Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
    }

    public void MoveTo(Vector2 p) =>
        Tool("xdotool", "mousemove", "--window", window, Coord(p.X), Coord(p.Y));

    public void Click(Vector2 p)
    {
        MoveTo(p);
        Thread.Sleep(80);
        Tool("xdotool", "click", "1");
    }

    /// <summary>Presses at <paramref name="from"/>, moves through <paramref name="path"/> a frame or two apart, and lets go.</summary>
    public void Drag(Vector2 from, IEnumerable<Vector2> path)
    {
        MoveTo(from);
        Thread.Sleep(80);
        Tool("xdotool", "mousedown", "1");
        Thread.Sleep(80);
        foreach (var p in path)
        {
            MoveTo(p);
            Thread.Sleep(30);
        }
        Thread.Sleep(200);
        Tool("xdotool", "mouseup", "1");
    }

    /// <summary>The window's pixels in a rectangle, RGB, rows from the top.</summary>
    public byte[] Pixels((int X, int Y, int W, int H) r) => Pixels(r.X, r.Y, r.W, r.H);

    public byte[] Pixels(int x, int y, int w, int h)
    {
        var start = new ProcessStartInfo("import")
        {
            ArgumentList = { "-window", window, "-crop", $"{w}x{h}+{x}+{y}", "-depth", "8", "rgb:-" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var p = Process.Start(start)!;
        using var bytes = new MemoryStream();
        p.StandardOutput.BaseStream.CopyTo(bytes);
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, "Could not read the window's pixels: " + p.StandardError.ReadToEnd());
        return bytes.ToArray();
    }

    public void Terminate() => Tool("kill", "-TERM", process.Id.ToString(CultureInfo.InvariantCulture));

    private static string Coord(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    private static string Tool(string name, params string[] args)
    {
        var start = new ProcessStartInfo(name) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit(5000);
        }
        process.Dispose();
        try
        {
            Directory.Delete(home, recursive: true);
        }
        catch (IOException)
        {
            // A file the game still held; the temporary folder is cleared later.
        }
    }
}
