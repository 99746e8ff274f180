namespace Zantrel.Game.Interface.Bridges;

/// <summary>
/// The services of the machine the game runs on that the game itself cannot reach: the picture
/// album, sharing a picture and opening a web page. The host installs one at start with
/// <see cref="PlatformBridge.Install"/>; without one the helpers that use it do nothing.
/// </summary>
public interface IPlatformBridge
{
    /// <summary>The folder the player's pictures are kept in.</summary>
    string PicturesFolder();

    /// <summary>Tells the album about a picture that was just put into its folder.</summary>
    void PictureAdded(string path);

    /// <summary>Offers a picture, with a line of text, to whatever the machine shares pictures with.</summary>
    void Share(string text, string imagePath);

    /// <summary>Opens a web page. The address has been checked to be http or https.</summary>
    void OpenPage(Uri address);
}
