using Zantrel.Engine.Scenes;
using Zantrel.Engine.UI;
using Zantrel.Game.Vr;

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

    /// <summary>The switch for the headset mode, which holds for the rest of the run.</summary>
    public Toggle? vrToggle;

    protected override void Start()
    {
        if (vrToggle.IsAlive()) vrToggle!.SetIsOnWithoutNotify(VrMode.IsOn(Runtime));
        Runtime.Single<Holder>().menu = Object;
        if (Transform.Parent == null) Runtime.Scenes.KeepAcrossLoads(Object);
    }

    public void OnBackButton() => PopActiveGUI();

    public void OnVrMode(bool on) => VrMode.Set(Runtime, on);

    protected override void Update()
    {
        if (Runtime.Ui.BackReleased) PopActiveGUI();
    }
}
