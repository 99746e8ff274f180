using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Hub;

namespace Zantrel.Game.Interface.Screens;

/// <summary>The first level's welcome panel: a few lines on the controls, shown until the player closes it.</summary>
public sealed class WelcomeUI : Component
{
    protected override void Start() => Object.SetActive(GameManager.Instance.GetShowCameraLookHelp());

    /// <summary>The close button: the panel goes and is not shown again.</summary>
    public void OnClose()
    {
        GameManager.Instance.SetShowCameraLookHelp(false);
        Object.SetActive(false);
    }
}
