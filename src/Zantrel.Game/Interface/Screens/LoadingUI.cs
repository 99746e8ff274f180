using Zantrel.Engine.Scenes;
using Zantrel.Engine.UI;

namespace Zantrel.Game.Interface.Screens;

/// <summary>
/// Shows a scene load's progress. It starts the load itself the first time it is switched on,
/// and goes with the scene it replaces.
/// </summary>
public sealed class LoadingUI : BaseUI
{
    public Text? progressText;
    /// <summary>Its fill shows the progress.</summary>
    public Image? progressBar;
    /// <summary>Show <see cref="progress"/> instead of the scene load's (the tool bar's warm-up uses it).</summary>
    public bool useOwnProgress;
    /// <summary>0 to 1, written from outside.</summary>
    [State] public float progress;

    private bool started;

    public void SetLoadingLevel(string levelName) => loadingLevel = levelName;

    public void SetProgressText(string text)
    {
        if (progressText.IsAlive()) progressText!.text = text;
    }

    public void SetProgress(float value) => progress = value;

    protected override void OnEnable()
    {
        if (started) return;
        started = true;
        LoadLevel();
    }

    protected override void Update()
    {
        if (!progressBar.IsAlive()) return;
        // The last tenth is the new scene waking, which this screen does not live to see.
        progressBar!.fillAmount = useOwnProgress ? progress : (loadProgress?.Progress ?? 0f) * 0.9f;
    }
}
