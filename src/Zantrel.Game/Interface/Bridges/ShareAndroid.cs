namespace Zantrel.Game.Interface.Bridges;

/// <summary>Shares a picture with a line of text through the platform; without a bridge it does nothing.</summary>
public static class ShareAndroid
{
    /// <returns>Whether a bridge took the picture.</returns>
    public static bool OpenAndroidShare(string myText, string imgPath)
    {
        if (PlatformBridge.Current is not { } bridge) return false;
        bridge.Share(myText, imgPath);
        return true;
    }
}
