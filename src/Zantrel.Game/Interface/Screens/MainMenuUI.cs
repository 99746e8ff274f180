using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Interface.Screens;

/// <summary>The main menu. One lives for the whole run, and every level returns to it.</summary>
public sealed class MainMenuUI : BaseUI
{
    private sealed class Holder
    {
        public SceneObject? menu;
    }

    /// <summary>The run's main menu object, or null.</summary>
    public static SceneObject? Instance(Runtime runtime) =>
        runtime.Single<Holder>().menu is { Alive: true } menu ? menu : null;

    protected override void Start()
    {
        Runtime.Single<Holder>().menu = Object;
        if (Transform.Parent == null) Runtime.Scenes.KeepAcrossLoads(Object);
    }

    public void OnBackButton() => PopActiveGUI();

    protected override void Update()
    {
        if (Runtime.Ui.BackReleased) PopActiveGUI();
    }
}
