using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Interface.Bridges
{
    /// <summary>An empty shell where a platform's main-thread dispatcher would sit; it does nothing here.</summary>
    public sealed class Dispatcher : Component;

    /// <summary>An empty shell for a desktop plugin of another platform; it does nothing here.</summary>
    public sealed class UrqPluginOSX : Component;

    /// <summary>An empty shell for a desktop store's client; no store is connected, so it never initialises.</summary>
    public sealed class SteamManager : Component
    {
        public static bool Initialized => false;
    }
}

namespace UrqPluginWin10
{
    /// <summary>
    /// An empty shell for another desktop platform's plugin: memory figures are 0, reviewing and
    /// sharing do nothing, and the picture operations complete at once without touching a file.
    /// </summary>
    public static class UrqPlugin
    {
        public static ulong GetApplicationCurrentMemoryUsage() => 0;

        public static ulong GetApplicationPeakMemoryUsage() => 0;

        public static ulong GetApplicationMemoryUsageLimit() => 0;

        public static void ReviewApp() { }

        public static void ShareMedia(string title, string caption, string filepath) { }

        public static Task DeleteScreenshot(string path) => Task.CompletedTask;

        public static Task WriteScreenshot(string path, byte[] pngBytes) => Task.CompletedTask;

        public static Task SavePicture(string path) => Task.CompletedTask;
    }
}
