using System.Diagnostics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Interface.Screens;

/// <summary>Opens web addresses in the system's browser; a run without a window only logs them.</summary>
public static class Links
{
    /// <summary>False when there is no address, or it is not a web address.</summary>
    public static bool Open(Runtime runtime, string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("https" or "http"))
        {
            runtime.Log.Info($"No page to open for '{url}'.");
            return false;
        }
        runtime.Log.Info("Open URL " + uri);
        if (Bridges.PlatformBridge.Of(runtime) is { } bridge)
        {
            bridge.OpenPage(uri);
            return true;
        }
        if (runtime.Options.Headless) return true;
        try
        {
            string opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
            using var _ = Process.Start(new ProcessStartInfo(opener, uri.ToString()) { UseShellExecute = false });
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            runtime.Log.Warning($"The page {uri} could not be opened: {e.Message}");
        }
        return true;
    }
}
