using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Interface.Bridges;

/// <summary>The door onto the run's platform bridge, which the host installs and headless runs go without.</summary>
public static class PlatformBridge
{
    private sealed class Slot
    {
        public IPlatformBridge? Bridge;
    }

    /// <summary>The bridge of the current run, or null when there is none.</summary>
    public static IPlatformBridge? Current => Of(Runtime.Current);

    public static IPlatformBridge? Of(Runtime runtime) => runtime.Single<Slot>().Bridge;

    public static void Install(Runtime runtime, IPlatformBridge? bridge) => runtime.Single<Slot>().Bridge = bridge;

    /// <summary>
    /// The address as a web page to open, or null: only absolute http and https addresses are
    /// opened, so a configured value can never start a program or open a local file.
    /// </summary>
    public static Uri? WebAddress(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri)) return null;
        return uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps ? uri : null;
    }
}
