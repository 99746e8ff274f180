namespace Zantrel.Game.Interface.Bridges;

/// <summary>Opens the maker's page on the social network; without a bridge it does nothing.</summary>
public static class FacebookUtilsAndroid
{
    /// <summary>
    /// Opens the page: the app link when it is a web address, else the web address. Anything that
    /// is not http or https is refused and logged.
    /// </summary>
    /// <returns>Whether a page was opened.</returns>
    public static bool OpenFacebookPage(string? fbAppUrl, string? fbPageUrl)
    {
        if (PlatformBridge.Current is not { } bridge) return false;
        var address = PlatformBridge.WebAddress(fbAppUrl) ?? PlatformBridge.WebAddress(fbPageUrl);
        if (address == null)
        {
            Engine.Scenes.Runtime.Current.Log.Warning($"Not a web address, not opened: {fbPageUrl}");
            return false;
        }
        bridge.OpenPage(address);
        return true;
    }
}
