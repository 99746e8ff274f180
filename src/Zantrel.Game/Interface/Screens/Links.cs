using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Interface.Screens;

/// <summary>Opens web addresses through the platform's bridge, which the host installs; a run without one only logs them.</summary>
public static class Links
{
    /// <summary>False when there is no address, or it is not a web address.</summary>
    public static bool Open(Runtime runtime, string url)
    {
        if (Bridges.PlatformBridge.WebAddress(url) is not { } uri)
        {
            runtime.Log.Info($"No page to open for '{url}'.");
            return false;
        }
        runtime.Log.Info("Open URL " + uri);
        Bridges.PlatformBridge.Of(runtime)?.OpenPage(uri);
        return true;
    }
}
