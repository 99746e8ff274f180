using System.Collections;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Interface.Screens;

/// <summary>
/// The about screen: who made the game, and buttons to its pages. The addresses are set in the
/// scene; a button whose address is empty is switched off there by the scene's quality rules.
/// </summary>
public sealed class AboutUI : BaseUI
{
    public SceneObject? rateUsText;
    public SceneObject? rateUsButton;

    public string websiteUrl = "";
    public string vrUrl = "";
    public string discordUrl = "";
    public string twitterUrl = "";
    public string facebookUrl = "";
    public string youtubeUrl = "";
    public string storeUrl = "";
    public string otherGameUrl = "";

    public void OnWebsiteButton() => Links.Open(Runtime, websiteUrl);

    public void OnVRButton() => Links.Open(Runtime, vrUrl);

    public void OnDiscordButton() => Links.Open(Runtime, discordUrl);

    public void OnTwitterButton() => Links.Open(Runtime, twitterUrl);

    public void OnFacebookButton() => StartRoutine(OpenNow(facebookUrl));

    public void OnYoutubeButton() => StartRoutine(OpenNow(youtubeUrl));

    public void OnRateUsButton() => Links.Open(Runtime, storeUrl);

    public void OnMurgavel3dButton() => Links.Open(Runtime, otherGameUrl);

    private IEnumerator OpenNow(string url)
    {
        Links.Open(Runtime, url);
        yield break;
    }

    protected override void Update()
    {
        if (Runtime.Ui.BackReleased) PopGUI();
    }
}
