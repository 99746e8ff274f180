using System.Collections;
using System.Globalization;
using System.Numerics;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.UI;
using Zantrel.Game.Characters.Bodies;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Hub;
using Zantrel.Game.Interface.Camera;
using Zantrel.Game.Interface.Input;
using Zantrel.Game.Vr;

namespace Zantrel.Game.Interface.Screens;

/// <summary>
/// The level's heads-up display and the owner of its flow: it starts the level in the hub, shows
/// score, clock and the parts left, shows the completion panel a little after the last part came
/// off, places and fires the level's bomb, gives hints, takes screenshots, lays out the
/// camera-look pad for the camera, and leaves or replays the level.
/// </summary>
public sealed partial class LevelUI : BaseUI
{
    public const string ControlUiPath = "/ControlUI";
    public const string WeaponUiPath = "/WeaponUI";
    public const string SandboxUiPath = "/SandboxUI";

    /// <summary>Records exist for levels 0 to 50.</summary>
    public int level;
    /// <summary>The level's name, for the share text.</summary>
    public string levelName = "";
    public MouseOrbit? mouseOrbit;
    /// <summary>The template of the bomb the bomb button places.</summary>
    public string bombPrefab = "";
    public Vector3 bombPosition;
    [State] public SceneObject? activeBomb;
    /// <summary>Game seconds the slow-motion slider stays after the bomb is fired.</summary>
    public float bombDuration = 5f;
    public AudioClip? cameraSound;
    public AudioClip? completeSound;
    public Text? scoreText, timeText, partsText, bonusText;
    public Text? completeTitleText, completeScoreText, completeHighScoreText, completeTimeText, completeBestTimeText;
    public SceneObject? exitPanel;
    public SceneObject? screenShotPanel;
    /// <summary>The screenshot preview's picture.</summary>
    public SceneObject? screenShot;
    public SceneObject? completePanel;
    public SceneObject? scorePanel, partsPanel, expanderButton, bottomPanel;
    public SceneObject? bottomBar;

    /// <summary>The level's number and name between the score and the parts left; it drops to a row of its own where they would meet.</summary>
    public SceneObject? namePanel;
    public SceneObject? bombLockButton, bombUnlockButton, bombExplodeButton;
    public SceneObject? cameraLook, cameraLookFlyMode, cameraLookFly;
    public SceneObject?[] adPanels = [];
    public SceneObject? hintButton, hintPanel;
    public Scrollbar? timeSlider;
    public SceneObject? weaponExpanderButton;
    public SceneObject? bloodOverlay;
    /// <summary>
    /// False: the level never shows the completion panel (the hub still records it). Such a level
    /// (the sandbox, the arena) has no parts to count down, so its parts panel stays hidden.
    /// </summary>
    public bool canComplete = true;
    [State] public SceneObject? adAdapter;
    public SceneObject? screenshotButton, settingsButton, screenshotShareButton;

    private bool isComplete;
    private bool extendedPlay;
    private float completionDelay = 3f;
    private double completionTime;
    private int score, parts, bonus;
    private bool started;

    // What the records were when the level started: only a record this run set is "New!".
    private int hiScoreAtStart;
    private float bestTimeAtStart = float.PositiveInfinity;

    private readonly Vector3[] corners = new Vector3[4];

    /// <summary>Seconds of game time between the last part coming off and the completion panel.</summary>
    public float CompletionDelay => completionDelay;

    public bool IsComplete => isComplete;

    private static GameManager Hub => GameManager.Instance;

    private bool TimeSliderShown => timeSlider.IsAlive() && timeSlider!.Object.ActiveSelf;

    protected override void OnEnable()
    {
        // No ads are shown in levels.
        if (adAdapter.IsAlive()) adAdapter!.Destroy();
        adAdapter = null;
        SetControls(true);
        if (mouseOrbit.IsAlive())
        {
            // Back from the settings in the headset mode, the headset camera keeps the camera; in
            // VR mode the tracked body has it for good.
            mouseOrbit!.Enabled = !mouseOrbit.HandedToHeadset && !VrMode.IsOn(Runtime);
            // A tap on a button, or on one of a machine's controls, is the button's, not a pick of
            // whatever lies behind it.
            mouseOrbit.SetInterfaceTest(p => Runtime.Ui.Raycast(p).Target is { } hit && (hit.GetInParent<Button>() != null || hit.GetInParent<ControlUI>() != null));
        }
    }

    protected override void Start()
    {
        Runtime.Log.Info("Load level " + level.ToString(CultureInfo.InvariantCulture));
        Hub.OnLoadLevel(level);
        hiScoreAtStart = Hub.GetHiScore();
        bestTimeAtStart = Hub.GetBestTime();
        if (MainMenuUI.Instance(Runtime) is { } menu) previousGui = menu;
        if (mouseOrbit.IsAlive() && bloodOverlay.IsAlive() && mouseOrbit!.Get<Player>() is { } player)
            player.SetBloodOverlay(bloodOverlay!.Get<Image>());
        Show(partsPanel, canComplete);
        started = true;
    }

    protected override void Update()
    {
        if (!started) return;
        TouchTracker.UpdateTapCount(scale);
        StylusTracker.UpdateTapCount(1);
        UpdateTexts();
        UpdateTurningTip();
        UpdateHeldTip();
        UpdateCompletion();
        UpdateBombFaces();
        UpdateVoidedNotice();
        UpdateAchievementNotice();
        UpdateLayout();
        UpdateBackKey();
    }

    private void UpdateTexts()
    {
        var hub = Hub;
        Write(scoreText, ref score, hub.GetScore());
        Write(partsText, ref parts, hub.GetParts());
        Write(bonusText, ref bonus, hub.GetBonusParts());
        if (timeText.IsAlive()) timeText!.text = hub.GetTimeString();
    }

    private static void Write(Text? text, ref int shown, int value)
    {
        if (value == shown) return;
        shown = value;
        if (text.IsAlive()) text!.text = value.ToString(CultureInfo.InvariantCulture);
    }

    private void UpdateBackKey()
    {
        if (!Runtime.Ui.BackReleased) return;
        // The simulated headset answers first: back while the view has the mouse frees the mouse.
        Runtime.Vr.Rig?.Object.Send(MessageNames.OnBack);
        if (!Runtime.Ui.BackReleased) return;
        // Then the tool bar: back while a model is being placed cancels the placing.
        Runtime.Scenes.Find(WeaponUiPath)?.Send(MessageNames.OnBack);
        if (!Runtime.Ui.BackReleased) return;
        if (mouseOrbit.IsAlive() && mouseOrbit!.IsTurnOn3D()) mouseOrbit.TurnOn3D(false);
        else if (exitPanel is { Alive: true, ActiveSelf: true }) OnPlay();
        else if (screenShotPanel is { Alive: true, ActiveSelf: true }) OnScreenshotExit();
        else if (hintPanel is { Alive: true, ActiveSelf: true }) OnHintExit();
        else OnExit();
    }

    // ---- Buttons ------------------------------------------------------------------------------

    public void OnExit()
    {
        SetControls(false);
        Show(exitPanel, true);
    }

    public void OnPlay()
    {
        SetControls(true);
        HideNextFrame(exitPanel);
    }

    /// <summary>Leaving for the settings: the controls and the camera rest until this screen is on again.</summary>
    public void OnSettings()
    {
        SetControls(false);
        if (mouseOrbit.IsAlive()) mouseOrbit!.Enabled = false;
    }

    public void On3D()
    {
        if (mouseOrbit.IsAlive()) mouseOrbit!.TurnOn3D(!mouseOrbit.IsTurnOn3D());
    }

    public void OnTimeSlider() { }

    public void OnApplicationQuit() => Hub.OnDestroyLevel();

    /// <summary>
    /// The level going with its screen (quitting, or the run closing) is no play: its parts are
    /// torn down after this, and the hub must not count them off as taken apart.
    /// </summary>
    public void OnDestroy() => Hub.OnDestroyLevel();

    // ---- Shared switches ------------------------------------------------------------------------

    private static void Show(SceneObject? o, bool on)
    {
        if (o.IsAlive()) o!.SetActive(on);
    }

    /// <summary>Shows a line of the level's (a tip, a notice) for some seconds of real time.</summary>
    private void ShowAWhile(SceneObject? line, float seconds)
    {
        Show(line, true);
        StartRoutine(HideAfter(line, seconds));
    }

    private static IEnumerator HideAfter(SceneObject? line, float seconds)
    {
        yield return Wait.RealSeconds(seconds);
        Show(line, false);
    }

    /// <summary>The on-screen controls' canvas, which holds the level's machine buttons.</summary>
    private void SetControls(bool on) => SetCanvas(ControlUiPath, on);

    private void SetToolBar(bool on)
    {
        SetCanvas(WeaponUiPath, on);
        Show(weaponExpanderButton, on);
    }

    private void SetCanvas(string path, bool on)
    {
        if (Runtime.Scenes.Find(path, includeInactive: true)?.Get<Canvas>() is { } canvas) canvas.Enabled = on;
    }
}
