using Zantrel.Engine.Audio;
using Zantrel.Engine.Content;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.UI;

namespace Zantrel.Game.Interface.Screens;

/// <summary>Leaving the level for the main menu, and replaying it.</summary>
public sealed partial class LevelUI
{
    public const string KeepTag = "DontDestroyOnLoad";

    public void OnMainMenu()
    {
        Runtime.Clock.Scale = 1f;
        if (mouseOrbit.IsAlive() && mouseOrbit!.IsTurnOn3D()) mouseOrbit.TurnOn3D(false);
        DestroyLevel();
        previousGui = MainMenuUI.Instance(Runtime);
        if (previousGui == null)
        {
            // The level was opened directly, with no menu behind it: the game starts over from its
            // first screen rather than leave nothing on the screen.
            if (Runtime.HasSingle<ContentLoader>()) Runtime.Scenes.LoadAsync(Runtime.Single<ContentLoader>(static () => null!).Project.FirstScene);
            return;
        }
        ResumeMusic();
        PopGUI();
    }

    public void OnReload()
    {
        string scene = Runtime.Scenes.Active.Name;
        DestroyLevel();
        if (timeSlider.IsAlive()) timeSlider!.Object.SetActive(false);
        Runtime.Clock.Scale = 1f;
        Show(completePanel, false);
        isComplete = false;
        StartLoading(scene);
    }

    /// <summary>
    /// Tears the level down, keeping what outlives it: objects tagged to be kept, the event system,
    /// this screen (until it pops) and the main camera, stripped to its camera and listener.
    /// </summary>
    public void DestroyLevel()
    {
        Runtime.Log.Info("destroying level");
        Hub.OnDestroyLevel();
        var main = Engine.Graphics.Camera.Main?.Object;
        // A camera inside the level's rig steps out of it first, or the menu would have nothing behind it.
        if (main != null && main.Transform.Parent != null) main.Transform.SetParent(null);
        foreach (var root in Runtime.Scenes.Active.Roots.ToArray())
        {
            if (root == main || root.CompareTag(KeepTag) || root.Has<EventSystem>() || root.Has<LevelUI>()) continue;
            root.Destroy();
        }
        if (main != null)
        {
            foreach (var c in main.Components.ToArray())
                if (c is not (Engine.Graphics.Camera or AudioListener or RectTransform)) c.Destroy();
            foreach (var child in main.Transform.Children.ToArray()) child.Object.Destroy();
        }
        GC.Collect();
        Runtime.Log.Info("destroying level done");
    }
}
