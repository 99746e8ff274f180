using System.Collections;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Interface.Screens;

/// <summary>
/// The screen of the scene "Preload", through which the first level of a run passes: it shows
/// "Initializing...", clears what the menus left behind and then loads the level.
/// </summary>
public sealed class PreloadUI : BaseUI
{
    public const string PreloadScene = "Preload";
    public const string PreloadMessage = "Initializing...";

    /// <summary>An object of the preload scene that is destroyed before the level load starts.</summary>
    public SceneObject? preloadObj;

    private bool started;

    private static PreloadState State => Runtime.Current.Single<PreloadState>();

    public static bool IsPreloadDone() => State.preloadDone;

    public static void SetLoadLevelName(string levelName) => State.loadLevelName = levelName;

    public static string GetPreloadLevelName() => PreloadScene;

    public static string GetPreloadMessage() => PreloadMessage;

    protected override void Awake()
    {
        var loading = ScreenTemplates.Make(Runtime, loadingScreen);
        if (loading != null)
        {
            loading.Get<LoadingUI>()?.SetProgressText(PreloadMessage);
            loading.SetActive(true);
        }
        Runtime.Single<PreloadState>().preloadDone = true;
    }

    protected override void OnEnable()
    {
        if (started) return;
        started = true;
        StartRoutine(Preload());
    }

    private IEnumerator Preload()
    {
        yield return Wait.EndOfFrame;
        if (preloadObj.IsAlive()) preloadObj!.Destroy();
        loadingLevel = Runtime.Single<PreloadState>().loadLevelName;
        GC.Collect();
        if (!Runtime.Scenes.Exists(loadingLevel))
        {
            Runtime.Log.Error($"{this}: there is no level '{loadingLevel}' to load.");
            yield break;
        }
        loadProgress = Runtime.Scenes.LoadAsync(loadingLevel);
        yield return loadProgress;
    }
}
