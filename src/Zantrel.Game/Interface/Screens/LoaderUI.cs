using Zantrel.Engine.Content;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.UI;

namespace Zantrel.Game.Interface.Screens;

/// <summary>
/// The first screen: it waits until the game's data file is present, fetching it when it is
/// missing, then switches the title screen and the music on and removes itself. On a desktop the
/// data is installed with the game (<see cref="InstalledDataFiles"/>), so the title opens in the
/// first frame.
/// </summary>
public sealed class LoaderUI : BaseUI
{
    public const string Downloading = "Downloading data files, please wait...";
    public const string NoStorage = "Error: External storage not available!";

    public SceneObject? musicPlayer;
    /// <summary>The status line's text object.</summary>
    public SceneObject? statusText;

    private string mainOBBPath = "";
    private string expOBBPath = "";

    /// <summary>The data source; the content folder unless a test gives another.</summary>
    public IDataFiles? DataFiles { get; set; }

    protected override void Start()
    {
        DataFiles ??= new InstalledDataFiles(Runtime.HasSingle<ContentLoader>()
            ? Runtime.Single<ContentLoader>(static () => throw new InvalidOperationException()).Folder.Root
            : AppContext.BaseDirectory);
        // A window starts with the focus, and nothing tells the game of that first gain.
        OnApplicationFocus(true);
    }

    public void OnApplicationFocus(bool focus)
    {
        if (!focus || DataFiles == null) return;
        DataFiles.Init();
        expOBBPath = DataFiles.GetExpansionFilePath();
        if (expOBBPath.Length > 0) mainOBBPath = DataFiles.GetMainDataPath(expOBBPath);
        if (mainOBBPath.Length > 0) return;
        Runtime.Log.Info("Fetching OBB");
        DataFiles.Fetch();
        CancelInvoke();
        InvokeRepeating(nameof(CheckOBB), 1f, 1f);
    }

    public void CheckOBB()
    {
        if (expOBBPath.Length > 0 && DataFiles != null) mainOBBPath = DataFiles.GetMainDataPath(expOBBPath);
        if (mainOBBPath.Length == 0) return;
        Runtime.Log.Info("OBB downloaded");
        CancelInvoke(nameof(CheckOBB));
    }

    protected override void Update()
    {
        if (titleScreen is { Alive: true, ActiveSelf: true }) return;
        string status = mainOBBPath.Length == 0 ? Downloading : expOBBPath.Length == 0 ? NoStorage : "";
        if (status.Length == 0)
        {
            Runtime.Log.Info("OBB available, starting main title");
            OpenTitle();
        }
        else if (statusText?.Get<Text>() is { } line) line.text = status;
    }

    private void OpenTitle()
    {
        if (titleScreen.IsAlive()) titleScreen!.SetActive(true);
        if (musicPlayer.IsAlive()) musicPlayer!.SetActive(true);
        CancelInvoke();
        Object.Destroy();
    }
}
