using System.Collections;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Sound;

namespace Zantrel.Game.Interface.Screens;

/// <summary>
/// The base of every screen. A screen is made from a template or an existing object is switched
/// on; the screen it replaces is switched off and remembered in <see cref="previousGui"/>, which
/// is all the stack there is: closing a screen follows that one back-link. The base also starts
/// level loads and pauses and resumes the music around a level.
/// </summary>
/// <remarks>
/// The one-argument forms are for buttons, whose wired calls carry one word: a template name, or
/// the path of an existing screen object. Pop and switch destroy the calling screen's own object
/// even when it came with the scene; screens that must come back are pushed and popped "active".
/// </remarks>
public class BaseUI : Component
{
    /// <summary>Sent to a screen made from a template, before it is switched on.</summary>
    public const string InitGui = "InitGUI";

    /// <summary>Screen pixels per canvas unit; 0 until a screen sets it (the level screen does, every frame).</summary>
    [State] public float scale;
    public SceneObject? titleScreen;
    public SceneObject? settingsScreen;
    public SceneObject? helpScreen;
    public SceneObject? aboutScreen;
    /// <summary>The main menu, to which loading screens link back.</summary>
    public SceneObject? mainMenu;
    /// <summary>The template of the loading screen that level loads make.</summary>
    public string loadingScreen = "ui/loading";
    /// <summary>The screen to switch on again when this one closes; empty when there is none.</summary>
    [State] public SceneObject? previousGui;

    /// <summary>The scene this screen's level load loads.</summary>
    protected string loadingLevel = "";

    /// <summary>The running scene load, for the loading screen's bar.</summary>
    protected SceneLoad? loadProgress;

    public string LoadingLevel => loadingLevel;

    // ---- The stack ------------------------------------------------------------------------------

    public void PushGUI(string newGui) => PushGUI(Object, newGui);

    /// <summary>Switches <paramref name="oldGui"/> off and opens a new screen from a template, linked back to it.</summary>
    public SceneObject? PushGUI(SceneObject? oldGui, string newGui)
    {
        if (oldGui.IsAlive()) oldGui!.SetActive(false);
        var made = ScreenTemplates.Make(Runtime, newGui);
        if (made == null) return null;
        made.Send(InitGui);
        if (made.Get<BaseUI>() is { } ui) ui.previousGui = oldGui;
        made.SetActive(true);
        return made;
    }

    /// <summary>Pushes an existing screen, found by its path, switched off or not.</summary>
    public void PushActiveGUI(string newActiveGui)
    {
        var target = Runtime.Scenes.Find(newActiveGui, includeInactive: true);
        if (target == null) Runtime.Log.Error($"{this}: there is no screen '{newActiveGui}' to open.");
        else PushActiveGUI(Object, target);
    }

    /// <summary>As <see cref="PushGUI(SceneObject?, string)"/>, but the new screen already exists: nothing is made and no "InitGUI" is sent.</summary>
    public void PushActiveGUI(SceneObject? oldGui, SceneObject? newActiveGui)
    {
        if (oldGui.IsAlive()) oldGui!.SetActive(false);
        if (!newActiveGui.IsAlive()) return;
        if (newActiveGui!.Get<BaseUI>() is { } ui) ui.previousGui = oldGui;
        newActiveGui.SetActive(true);
    }

    /// <summary>Closes this screen for good and brings back the one it replaced; without a back-link the screen stays.</summary>
    public void PopGUI()
    {
        if (!previousGui.IsAlive()) return;
        var back = previousGui!;
        previousGui = null;
        Object.Destroy();
        back.SetActive(true);
    }

    /// <summary>Switches this screen off, keeping it, and brings back the one it replaced.</summary>
    public void PopActiveGUI()
    {
        if (!previousGui.IsAlive()) return;
        var back = previousGui!;
        previousGui = null;
        Object.SetActive(false);
        back.SetActive(true);
    }

    /// <summary>Replaces this screen by a new one from a template. No back-link is kept: a switch cannot be undone.</summary>
    public void SwitchGUI(string newGui)
    {
        Object.Destroy();
        var made = ScreenTemplates.Make(Runtime, newGui);
        if (made == null) return;
        made.Send(InitGui);
        made.SetActive(true);
        // Assets are read once per run and shared by the content, so there is nothing to unload here.
    }

    /// <summary>Switches panels off one frame later, so a click finishes before its panel goes.</summary>
    public IEnumerator SetInactiveNextFrame(SceneObject?[] panels)
    {
        yield return null;
        foreach (var p in panels)
            if (p.IsAlive()) p!.SetActive(false);
    }

    public IEnumerator SetActiveNextFrame(SceneObject?[] panels)
    {
        yield return null;
        foreach (var p in panels)
            if (p.IsAlive()) p!.SetActive(true);
    }

    /// <summary>Hides panels next frame, on this screen's routines.</summary>
    protected void HideNextFrame(params SceneObject?[] panels) => StartRoutine(SetInactiveNextFrame(panels));

    // ---- Level loading ------------------------------------------------------------------------------

    public void LoadLevel()
    {
        if (!string.IsNullOrEmpty(loadingLevel)) StartRoutine(LoadLevelRoutine());
    }

    private IEnumerator LoadLevelRoutine()
    {
        yield return Wait.EndOfFrame;
        // The content shares each asset for the whole run; unloading has nothing to wait for.
        if (!Runtime.Scenes.Exists(loadingLevel))
        {
            Runtime.Log.Error($"{this}: there is no scene '{loadingLevel}' to load.");
            yield break;
        }
        loadProgress = Runtime.Scenes.LoadAsync(loadingLevel);
        yield return loadProgress;
    }

    /// <summary>
    /// Opens a loading screen for <paramref name="scene"/> over the main menu: the menu is switched
    /// off and the loading screen, linked back to it, loads the scene as soon as it is on.
    /// </summary>
    protected void StartLoading(string scene, string? progressMessage = null)
    {
        var made = ScreenTemplates.Make(Runtime, loadingScreen);
        if (made?.Get<LoadingUI>() is not { } loading)
        {
            if (made != null) Runtime.Log.Error($"{this}: the loading screen '{loadingScreen}' has no LoadingUI.");
            return;
        }
        if (progressMessage != null) loading.SetProgressText(progressMessage);
        loading.SetLoadingLevel(scene);
        var menu = mainMenu.IsAlive() ? mainMenu : MainMenuUI.Instance(Runtime);
        loading.previousGui = menu;
        PushActiveGUI(menu, made);
    }

    // ---- Music --------------------------------------------------------------------------------------

    public void PauseMusic() => Music()?.Pause();

    public void ResumeMusic() => Music()?.Play();

    private MusicPlayer? Music()
    {
        var player = Runtime.Scenes.Find(MusicPlayer.ObjectPath)?.Get<MusicPlayer>();
        if (player == null) Runtime.Log.Info("Warning: MusicPlayer not found");
        return player;
    }
}
