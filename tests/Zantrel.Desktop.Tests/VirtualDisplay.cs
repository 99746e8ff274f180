using System.Diagnostics;

namespace Zantrel.Desktop.Tests;

/// <summary>
/// A display for window tests: the one in DISPLAY, or a virtual one started for the test run
/// and stopped after it.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process? xvfb;

    public VirtualDisplay()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || XvfbPath() is not { } path) return;
        // Xvfb picks a free display itself and writes its number back, so a display left by
        // another run, or one being started beside this one, can never be taken for ours. Without
        // -noreset the server starts over each time its last window closes, and a test that
        // connects in that moment finds no display.
        xvfb = Process.Start(new ProcessStartInfo(path, "-displayfd 1 -screen 0 1920x1080x24 -nolisten tcp -noreset")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        });
        if (xvfb == null) return;
        xvfb.ErrorDataReceived += static (_, _) => { };
        xvfb.BeginErrorReadLine();
        var line = xvfb.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(line.Result, out int number)) return;
        string socket = $"/tmp/.X11-unix/X{number}";
        for (int i = 0; i < 200 && !File.Exists(socket); i++) Thread.Sleep(50);
        // Native code reads the process environment, which the managed setter does not reach.
        Environment.SetEnvironmentVariable("DISPLAY", $":{number}");
        _ = setenv("DISPLAY", $":{number}", 1);
    }

    [System.Runtime.InteropServices.DllImport("libc", CharSet = System.Runtime.InteropServices.CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);

    /// <summary>True when a display exists or one can be started.</summary>
    public static bool Possible => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || XvfbPath() != null;

    private static string? XvfbPath() =>
        new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);

    public void Dispose()
    {
        if (xvfb is not { HasExited: false }) return;
        xvfb.Kill();
        xvfb.WaitForExit(2000);
        xvfb.Dispose();
    }
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<VirtualDisplay>
{
    public const string Name = "Window";
}

/// <summary>A test that needs a real window; skipped, saying why, when no display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!VirtualDisplay.Possible) Skip = "No display and no Xvfb: install xvfb (./test does) to run the window tests.";
    }
}

/// <summary>A table of cases that need a real window; skipped like <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!VirtualDisplay.Possible) Skip = "No display and no Xvfb: install xvfb (./test does) to run the window tests.";
    }
}
