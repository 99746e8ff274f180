using Zantrel.Engine.Scenes;
using Zantrel.Engine.UI;
using Zantrel.Game.Core.Hub;
using Zantrel.Game.Interface.Input;

namespace Zantrel.Game.Interface.Screens;

/// <summary>The title screen: a picture chosen for the screen's shape, and quitting the game.</summary>
public sealed class TitleUI : BaseUI
{
    public SceneObject? exitButton;

    private Image? splash;
    private string splashImage = "";
    private int screenWidth;

    /// <summary>The picture chosen for the screen, by name.</summary>
    public string SplashImage => splashImage;

    protected override void Start()
    {
        splash = Transform.FindChild("Splash")?.Object.Get<Image>();
        Runtime.Scenes.KeepAcrossLoads(Object);
    }

    public void OnExit() => Runtime.Quit();

    /// <summary>The welcome panel's close button: the controls help is not shown again.</summary>
    public void OnCloseWelcomeUI() => GameManager.Instance.SetShowCameraLookHelp(false);

    public void LoadSplash()
    {
        var screen = Runtime.Ui.ScreenSize;
        screenWidth = (int)screen.X;
        var info = SplashImageInfo.For((int)screen.X, (int)screen.Y, Runtime.Log.Info);
        splashImage = info.Filename;
        Runtime.Log.Info("Splash image: " + splashImage);
    }

    protected override void Update()
    {
        StylusTracker.UpdateTapCount(1);
        if (screenWidth != (int)Runtime.Ui.ScreenSize.X)
        {
            LoadSplash();
            if (splash.IsAlive()) splash!.picture = splashImage;
        }
        if (Runtime.Ui.BackReleased) OnExit();
    }
}
