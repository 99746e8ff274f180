using System.Diagnostics;
using Zantrel.Engine.Platform;
using Zantrel.Game.Interface.Bridges;

namespace Zantrel.Desktop.Bridges;

/// <summary>
/// The desktop's picture album, sharing and pages: pictures go to the user's pictures folder,
/// "sharing" shows the picture in the system's viewer, and pages open in the browser. Programs are
/// started directly with the path or address as their single argument, never through a shell,
/// so no character in a name can become a command.
/// </summary>
public sealed class DesktopBridge(RunLog log, Func<ProcessStartInfo, bool>? start = null, Func<string, string?>? environment = null) : IPlatformBridge
{
    private readonly Func<ProcessStartInfo, bool> start = start ?? StartProcess;
    private readonly Func<string, string?> environment = environment ?? Environment.GetEnvironmentVariable;

    /// <summary>The program that opens a file or address with the user's chosen application.</summary>
    public static string Opener => OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    public string PicturesFolder()
    {
        string home = environment("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string? configured = environment("XDG_PICTURES_DIR");
        if (string.IsNullOrWhiteSpace(configured))
        {
            string config = environment("XDG_CONFIG_HOME") is { Length: > 0 } c ? c : Path.Combine(home, ".config");
            configured = UserDirs.Read(Path.Combine(config, "user-dirs.dirs"), "XDG_PICTURES_DIR", home);
        }
        return string.IsNullOrWhiteSpace(configured) ? Path.Combine(home, "Pictures") : configured;
    }

    /// <summary>A desktop album is just its folder: nothing to register.</summary>
    public void PictureAdded(string path) { }

    public void Share(string text, string imagePath)
    {
        log.Info($"Share: {text}");
        Open(imagePath);
    }

    public void OpenPage(Uri address)
    {
        if (PlatformBridge.WebAddress(address.OriginalString) == null)
        {
            log.Warning($"Not a web address, not opened: {address}");
            return;
        }
        Open(address.AbsoluteUri);
    }

    private void Open(string what)
    {
        var info = new ProcessStartInfo(Opener) { UseShellExecute = false };
        info.ArgumentList.Add(what);
        try
        {
            if (!start(info)) log.Warning($"{Opener} did not start for {what}");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Warning($"{what} could not be opened: {e.Message}");
        }
    }

    private static bool StartProcess(ProcessStartInfo info)
    {
        using var p = Process.Start(info);
        return p != null;
    }
}
