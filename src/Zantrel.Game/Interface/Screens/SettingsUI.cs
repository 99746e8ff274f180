/*
 * Fills the settings controls from the hub when the screen starts, then writes changes back
 * through the public handlers. The sound and full screen handlers store first and then tell the
 * object concerned to refresh; the two speeds are stored and read back, so the screen shows what
 * the hub kept. The toggle arrays, ViewTexts, ViewLogs and PresetDescriptions are used by
 * position, so a new viewing mode or preset must be added at the same place in each list of its
 * group. The graphics handlers stay idle until Start has set their flags.
 */
using System.Globalization;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.UI;
using Zantrel.Game.Core.Hub;
using Zantrel.Game.Core.Sound;
using Zantrel.Game.Interface.Quality;
using Zantrel.Game.Vr;

namespace Zantrel.Game.Interface.Screens;

/// <summary>
/// The settings screen. Every change is written at once through the hub; volume, music and the
/// custom post-processing switches also take effect at once, while a new graphics preset waits
/// for the next start and says so.
/// </summary>
public sealed partial class SettingsUI : BaseUI
{
    /// <summary>
    /// Controls may be left unset: IsOn reads a missing toggle as off, and SetOn, SetActive and
    /// Show pass over a missing control.
    /// </summary>
    public Toggle? soundOnOffToggle;
    public Text? masterVolumeText;
    public Slider? masterVolumeBar;
    public Text? slowMotionText;
    public Slider? slowMotionBar;
    public Text? movementSpeedTitle, movementSpeedText;
    public SceneObject? movementSpeedPanel;
    public Slider? movementSpeedBar;
    public Text? turningSpeedTitle, turningSpeedText;
    public SceneObject? turningSpeedPanel;
    public Slider? turningSpeedBar;
    public Toggle? surroundHeadphonesToggle, surroundSpeakersToggle;
    public Toggle? movementModeHeadToggle, movementModeControllerToggle;
    public Toggle? showFullBodyToggle;

    /// <summary>The rows that only mean something with the whole body: shown while VR mode is on.</summary>
    public SceneObject?[] vrRows = [];

    /// <summary>The headset's key rows: while one listens for a key, the back key is theirs.</summary>
    public HeadsetKeysUI? headsetKeys;
    public Toggle? wiggleToggle;
    public SceneObject? wiggleText;
    public Toggle? crossEyeToggle;
    public SceneObject? crossEyeText;
    public Toggle? parallelEyeToggle;
    public SceneObject? parallelEyeText;
    public Toggle? sbsToggle;
    public SceneObject? sbsText;
    public Toggle? vrToggle;
    public SceneObject? vrText;
    public Toggle? guideDotsToggle;
    public SceneObject? guideDotsText;
    public SceneObject? graphicsPanel, graphicsCustomPanel;
    public Toggle? graphicsCustomToggle, graphicsUltimateToggle, graphicsUltraToggle, graphicsHighToggle, graphicsMediumToggle, graphicsLowToggle;
    public Toggle? graphicsNoneAAToggle, graphicsFXAAToggle, graphicsTAAToggle;
    public Toggle? graphicsMSAA0xToggle, graphicsMSAA2xToggle, graphicsMSAA4xToggle, graphicsMSAA8xToggle;
    public Toggle? graphicsBloomToggle, graphicsSSAOToggle, graphicsHDRToggle, graphicsEyeAdaptToggle;
    public SceneObject? graphicsRestartText;
    public Text? graphicsDescText;
    public Toggle? fullScreenToggle, focusOnSelectedToggle, showControlsHelpToggle;

    /// <summary>
    /// The stored preset value, not a position: 99 for the custom preset, whose index is 5. Start
    /// sets it and OnGraphics leaves it alone, so it still tells which preset the screen opened
    /// with.
    /// </summary>
    private int currentIndex;
    /// <summary>
    /// Holds OnGraphics back until the end of Start, so that setting the toggles from the hub can't
    /// store a preset or change effects.
    /// </summary>
    private bool graphicsInit;
    /// <summary>
    /// Does the same for OnAntiAliasing, OnMSAA, OnMiscEffects and OnResetEffects; set once
    /// LoadCustomSwitches is done.
    /// </summary>
    private bool customGraphicsInit;

    /// <summary>The presets as stored, from the cheapest, with what each shows.</summary>
    public static IReadOnlyList<(int Value, string Description)> PresetDescriptions { get; } =
    [
        (0, "Quarter resolution textures, No shadows."),
        (1, "Half resolution textures, Low resolution shadows."),
        (2, "Full resolution textures, High resolution shadows."),
        (3, "High + Soft shadows, Sun shafts."),
        (4, "Ultra + HDR, Post processing, FXAA, Bloom, SSAO, Anisotropic textures."),
        (99, "Ultimate with configurable post processing settings."),
    ];

    private static GameManager Hub => GameManager.Instance;

    /// <summary>
    /// In the order of PresetDescriptions, since OnGraphics, UpdateDescription and Start use one
    /// index for both. Each read builds a new array, so the loops take it once.
    /// </summary>
    private Toggle?[] PresetToggles => [graphicsLowToggle, graphicsMediumToggle, graphicsHighToggle, graphicsUltraToggle, graphicsUltimateToggle, graphicsCustomToggle];

    /// <summary>
    /// The position is the viewing mode number kept by the hub, from 0 for wiggle to 4 for VR;
    /// ViewTexts and ViewLogs must keep the same order.
    /// </summary>
    private Toggle?[] ViewToggles => [wiggleToggle, crossEyeToggle, parallelEyeToggle, sbsToggle, vrToggle];

    private SceneObject?[] ViewTexts => [wiggleText, crossEyeText, parallelEyeText, sbsText, vrText];

    /// <summary>Percent as shown: halves go to the even neighbour.</summary>
    public static string Percent(float value) =>
        ((int)MathF.Round(value * 100f, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture) + " %";

    protected override void Start()
    {
        var hub = Hub;
        SetOn(soundOnOffToggle, hub.GetSoundOn());
        SetOn(guideDotsToggle, hub.GetGuideDots3D());
        SetOn(fullScreenToggle, hub.GetFullscreen());
        SetOn(focusOnSelectedToggle, hub.GetFocusOnSelected());
        SetOn(showControlsHelpToggle, hub.GetShowCameraLookHelp());
        Show(slowMotionText, slowMotionBar, Percent(hub.GetSlowMotion()), hub.GetSlowMotion());
        ShowMovement();
        ShowTurning();
        Show(masterVolumeText, masterVolumeBar, Percent(hub.GetMasterVolume()), hub.GetMasterVolume());
        SetOn(showFullBodyToggle, hub.GetFullbody());
        foreach (var row in vrRows) SetActive(row, VrMode.IsOn(Runtime));
        // A value other than 0 or 1 leaves both toggles as they are; the movement mode below works
        // the same way.
        if (hub.GetSpeakerMode() == 1) SetOn(surroundSpeakersToggle, true);
        else if (hub.GetSpeakerMode() == 0) SetOn(surroundHeadphonesToggle, true);
        if (hub.GetMovementMode() == 1) SetOn(movementModeControllerToggle, true);
        else if (hub.GetMovementMode() == 0) SetOn(movementModeHeadToggle, true);
        int mode = hub.GetViewingMode3D();
        // The range check protects the array index: a stored -1 or 5 selects no toggle.
        if (mode is >= 0 and < 5) SetOn(ViewToggles[mode], true);

        currentIndex = hub.GetGraphicsQuality();
        int preset = PresetIndex(currentIndex);
        if (preset >= 0) SetOn(PresetToggles[preset], true);
        LoadCustomSwitches();
        customGraphicsInit = true;
        // Called directly, because OnGraphics still returns early until the next line sets its
        // flag.
        UpdateDescription();
        graphicsInit = true;
    }

    protected override void Update()
    {
        // The pattern also holds when headsetKeys is null, so without the key rows the back key
        // simply closes the screen.
        if (Runtime.Ui.BackReleased && headsetKeys is not { IsListening: true }) PopGUI();
    }

    /// <summary>
    /// Turns a stored preset value into its position in PresetDescriptions: 4 gives 4, 99 gives 5,
    /// and 5, which is not listed, gives -1, on which Start selects no preset.
    /// </summary>
    private static int PresetIndex(int value)
    {
        for (int i = 0; i < PresetDescriptions.Count; i++)
            if (PresetDescriptions[i].Value == value) return i;
        return -1;
    }

    // ---- Sound, speeds and switches ---------------------------------------------------------------

    public void OnSoundOnOff()
    {
        // Stored before the player is told to refresh, so a refresh that reads the hub finds the
        // new state. The choice is kept even when no player is found.
        Hub.SetSoundOn(IsOn(soundOnOffToggle));
        if (Runtime.Scenes.Find(MusicPlayer.ObjectPath)?.Get<MusicPlayer>() is { } music) music.RefreshState();
        else Runtime.Log.Info("Warning: MusicPlayer not found");
    }

    /// <summary>
    /// Passes the value on unchanged to the slider, the live listener and the hub; only the label
    /// is rounded, so 0.504 shows as "50 %".
    /// </summary>
    public void OnMasterVolume(float vol)
    {
        Show(masterVolumeText, masterVolumeBar, Percent(vol), vol);
        AudioListener.Volume = vol;
        Hub.SetMasterVolume(vol);
    }

    public void OnSlowMotion(float scale)
    {
        Show(slowMotionText, slowMotionBar, Percent(scale), scale);
        Hub.SetSlowMotion(scale);
    }

    /// <summary>The hub keeps the speed in steps; the slider snaps back to the step it kept.</summary>
    public void OnMovementSpeed(float speed)
    {
        // The write must come first, since ShowMovement takes both the label and the slider
        // position from the hub, not from the argument.
        Hub.SetMovementSpeed(speed);
        ShowMovement();
    }

    public void OnTurningSpeed(float speed)
    {
        Hub.SetTurningSpeed(speed);
        ShowTurning();
    }

    /// <summary>
    /// Label and slider use different getters: metres per second with two decimals for the text,
    /// the hub's own speed value for the bar.
    /// </summary>
    private void ShowMovement() => Show(movementSpeedText, movementSpeedBar,
        Hub.GetMovementSpeedInMeters().ToString("F2", CultureInfo.InvariantCulture) + " m/s", Hub.GetMovementSpeed());

    private void ShowTurning() => Show(turningSpeedText, turningSpeedBar,
        Hub.GetTurningSpeedAsMultiplier().ToString("F1", CultureInfo.InvariantCulture) + " x", Hub.GetTurningSpeed());

    public void OnGuideDots3D() => Hub.SetGuideDots3D(IsOn(guideDotsToggle));

    public void OnFullscreen()
    {
        Hub.SetFullscreen(IsOn(fullScreenToggle));
        if (Runtime.Scenes.Find(HardwareDetect.ObjectPath)?.Get<HardwareDetect>() is { } detect) detect.RefreshFullscreen();
        else Runtime.Log.Info("Warning: HardwareDetect not found");
    }

    public void OnFocusOnSelected() => Hub.SetFocusOnSelected(IsOn(focusOnSelectedToggle));

    public void OnControlsHelp() => Hub.SetShowCameraLookHelp(IsOn(showControlsHelpToggle));

    public void OnShowBody(bool show) => Hub.SetFullbody(show);

    /// <summary>
    /// Mode 0 is headphones and 1 is speakers, as Start reads them back. The number is stored
    /// without looking at the toggle.
    /// </summary>
    public void OnSurroundHeadphones() => Hub.SetSpeakerMode(0);

    public void OnSurroundSpeakers() => Hub.SetSpeakerMode(1);

    public void OnMovementModeHead() => Hub.SetMovementMode(0);

    public void OnMovementModeController() => Hub.SetMovementMode(1);

    // ---- Viewing modes ----------------------------------------------------------------------------

    private static readonly string[] ViewLogs = ["gm set wiggle", "gm set cross", "gm set parallel", "gm set sbs", "gm set vr"];

    public void OnWiggleToggle() => OnViewingMode(0);

    public void OnCrossEyeToggle() => OnViewingMode(1);

    public void OnParallelEyeToggle() => OnViewingMode(2);

    public void OnSBSToggle() => OnViewingMode(3);

    public void OnVRToggle() => OnViewingMode(4);

    /// <summary>
    /// The hub gets the index of the toggle that is on, while the text follows the argument:
    /// OnSBSToggle passes 3, so of the mode texts only sbsText is made active. With no toggle on,
    /// the stored mode stays as it was.
    /// </summary>
    private void OnViewingMode(int shown)
    {
        var toggles = ViewToggles;
        for (int i = 0; i < toggles.Length; i++)
        {
            if (!IsOn(toggles[i])) continue;
            Runtime.Log.Info(ViewLogs[i]);
            Hub.SetViewingMode3D(i);
        }
        var texts = ViewTexts;
        for (int i = 0; i < texts.Length; i++) SetActive(texts[i], i == shown);
        SetActive(guideDotsText, false);
    }

    // ---- Helpers --------------------------------------------------------------------------------

    private static bool IsOn(Toggle? t) => t.IsAlive() && t!.isOn;

    private static void SetOn(Toggle? t, bool on)
    {
        if (t.IsAlive()) t!.IsOn = on;
    }

    private static void SetActive(SceneObject? o, bool on)
    {
        if (o.IsAlive()) o!.SetActive(on);
    }

    /// <summary>
    /// The slider is set without notifying, so a handler that calls this during a slider change
    /// does not set itself off again.
    /// </summary>
    private static void Show(Text? text, Slider? bar, string shown, float value)
    {
        if (text.IsAlive()) text!.text = shown;
        if (bar.IsAlive()) bar!.SetValueWithoutNotify(value);
    }
}
