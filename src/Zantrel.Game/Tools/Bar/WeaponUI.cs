using System.Collections;
using System.Numerics;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.UI;
using Zantrel.Game.Core.Hub;
using Zantrel.Game.Interface.Camera;
using Zantrel.Game.Tools.Core;

namespace Zantrel.Game.Tools.Bar;

/// <summary>
/// The level's tool chooser and, in screen play, the hand that holds the chosen tool under the
/// camera. It warms every tool template up once behind a loading screen, restores the button
/// layout the player saved, and then selects the first button. The fire button and the two mouse
/// buttons together pass the seconds held on to the tool. Tool options live in one dictionary for
/// the level, so they survive switching tools.
/// </summary>
/// <remarks>
/// The bar is found at "/WeaponUI". Buttons other than the first can be turned through every tool
/// but the bare hands with the arrows; the layout is saved whenever that happens.
/// </remarks>
public sealed partial class WeaponUI : Component
{
    /// <summary>The object name other parts find the bar by.</summary>
    public const string ObjectPath = "/WeaponUI";

    /// <summary>Where the info panel lives; it is optional.</summary>
    public const string ToolMenuPath = "/ToolMenuUI";

    /// <summary>Held tools sit this far ahead of, right of and below the camera, camera-local units.</summary>
    public const float HoldForward = 0.5f, HoldRight = 0.1f, HoldDown = 0.2f;

    /// <summary>The selected button; -1 until the first selection.</summary>
    [State] public int buttonIndex = -1;

    /// <summary>The row, left to right.</summary>
    public WeaponButton[] weaponButtons = [];

    /// <summary>Played when the selection moves to another button.</summary>
    public AudioClip? buttonSound;

    /// <summary>The tool templates; a button's tool index indexes this list. Tool 0 is the bare hands.</summary>
    public SteamVRTool[] weaponList = [];

    /// <summary>The row's rectangle, with a grid layout and optionally an <see cref="iPhoneXInset"/>.</summary>
    public SceneObject? buttonBar;

    /// <summary>The panel behind the shown buttons; it is sized to them every frame.</summary>
    public RectTransform? buttonTray;

    /// <summary>
    /// Arrows beside the row that turn the selected button through the tools, shown only while
    /// some tools have no button of their own in view (a narrow or upright screen).
    /// </summary>
    public SceneObject? toolArrows;
    public Text? flyText;

    /// <summary>Keeps room for a banner with its preferred height.</summary>
    public SceneObject? adPanel;

    /// <summary>The on-screen fire control; shown while the held tool asks for it.</summary>
    public SceneObject? fireButton;

    /// <summary>Slow motion: the square root of the time scale.</summary>
    public Slider? timeSlider;
    public SceneObject? crossHair;
    public bool isSandboxMode;

    /// <summary>The loading screen template; from creation, the loading screen itself, until the warm-up ends.</summary>
    public SceneObject? loadingScreen;

    // ---- Run time ----------------------------------------------------------------------------------

    [State] public bool preloading = true;

    /// <summary>Shown on the loading screen; the warm-up takes it from 0.9 to 1.</summary>
    [State] public float preloadProgress = 0.9f;

    /// <summary>How many buttons fit the row this frame.</summary>
    [State] public int weaponButtonsLength = 1;

    /// <summary>The tool held under the camera, or none.</summary>
    [State] public SteamVRTool? currentTool;

    /// <summary>The last fire value passed on, seconds held.</summary>
    [State] public float lastTriggerVal;
    [State] public bool weaponBarExpanded;

    /// <summary>Real seconds both mouse buttons have been held.</summary>
    [State] public float doubleMouseTime;
    [State] public ToolMenuUI? toolMenuUi;
    [State] public Vector2 fireButtonYPos;
    public MouseOrbit? mouseOrbit;
    [State] public bool isFlying;

    /// <summary>Every tool option of the level by name, as decimal text; starts empty with each bar.</summary>
    public Dictionary<string, string> weaponStates = [];

    /// <summary>Added to the held tool's downward offset: -0.1 while a banner takes room.</summary>
    [State] public float adToolOffset;

    private static readonly Vector3 RemoteSpot = new(-1000f, -1000f, -1000f);

    protected override void Awake()
    {
        if (loadingScreen == null) return;
        var screen = Copying.Instantiate(loadingScreen);
        screen.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        screen.SetActive(true);
        loadingScreen = screen;
        ShowProgress();
    }

    protected override void Start()
    {
        if (Runtime.Scenes.Find(ToolMenuPath, includeInactive: true) is { } menu)
        {
            toolMenuUi = menu.Get<ToolMenuUI>();
            menu.SetActive(false);
        }
        if (fireButton?.Get<RectTransform>() is { } fire) fireButtonYPos = fire.anchoredPosition;
        mouseOrbit = Camera.Main?.Get<MouseOrbit>();
        isFlying = mouseOrbit?.isFlying ?? false;
        foreach (var b in weaponButtons)
        {
            if (b == null) continue;
            if (b.WeaponSprite.Length == 0) ShowTool(b);
            b.SetLocked(!GetToolUnlocked(b.WeaponIndex));
        }
        StartRoutine(PreloadWeapons());
    }

    /// <summary>
    /// Makes each template once under the camera and keeps it for a frame, so that the first real
    /// selection of a tool costs no more than any later one.
    /// </summary>
    private IEnumerator PreloadWeapons()
    {
        Runtime.Log.Info("preloading weapons");
        var holder = Camera.Main?.Transform;
        foreach (var template in weaponList)
        {
            if (template == null) continue;
            var warm = Copying.Instantiate(template.Object, holder);
            warm.Transform.LocalPosition = HoldPose(HoldForward, HoldRight, HoldDown);
            yield return null;
            preloadProgress += 1f / weaponList.Length * 0.1f;
            ShowProgress();
            Runtime.Destroy(warm);
        }
        preloading = false;
        if (loadingScreen != null)
        {
            loadingScreen.SetActive(false);
            Runtime.Destroy(loadingScreen);
            loadingScreen = null;
        }
        Runtime.Log.Info("preloading weapons done");
        LoadButtonList();
        FireSelectionChanged(0);
    }

    private void ShowProgress() => loadingScreen?.Send(LoadingProgressMessage, preloadProgress);

    /// <summary>The loading screen's progress setter, reached by name.</summary>
    private const string LoadingProgressMessage = "SetProgress";

    /// <summary>A held tool does not outlive its bar.</summary>
    public void OnDestroy()
    {
        if (currentTool is { Alive: true } tool && tool.IsGrabbed()) Runtime.Destroy(tool.Object);
    }

    // ---- The saved layout ------------------------------------------------------------------------------

    /// <summary>
    /// Restores the tools the player put on the buttons. The first two buttons always hold tools
    /// 0 and 1; later ones hold 2 or above. A saved layout made with another row or tool list may
    /// be longer than the row or name tools that are not there, and a damaged one may hold a
    /// negative entry, which no button ever had: such entries are passed over and those buttons
    /// keep their scene-set tools. A negative entry is warned of and stored as the button now
    /// holds, so it is said once.
    /// </summary>
    public void LoadButtonList()
    {
        int[] saved = GameManager.Instance.GetWeaponButtons();
        var damaged = new List<string>();
        for (int i = 0; i < saved.Length && i < weaponButtons.Length; i++)
        {
            if (saved[i] < 0)
            {
                damaged.Add($"{saved[i]} for button {i + 1}");
                saved[i] = weaponButtons[i]?.WeaponIndex ?? i;
                continue;
            }
            int tool = i < 2 ? i : Math.Max(saved[i], 2);
            if (tool >= weaponList.Length || weaponButtons[i] is not { } button) continue;
            button.WeaponIndex = tool;
            ShowTool(button);
        }
        if (damaged.Count == 0) return;
        Runtime.Log.Warning($"Preferences: '{SaveKeys.WeaponButtons}' holds {string.Join(", ", damaged)}, which no button ever had; "
                            + "the level's own tools stay on those buttons.");
        GameManager.Instance.SetWeaponButtons(saved);
    }

    public void SaveButtonList()
    {
        var layout = new int[weaponButtons.Length];
        for (int i = 0; i < layout.Length; i++) layout[i] = weaponButtons[i]?.WeaponIndex ?? 0;
        GameManager.Instance.SetWeaponButtons(layout);
    }

    /// <summary>
    /// Puts the button's tool on its face: the icon "weapon_" + the template's name in lower case,
    /// the tool's name beside it, and the lock when this level does not allow the tool.
    /// </summary>
    private void ShowTool(WeaponButton button)
    {
        if (ToolAt(button.WeaponIndex) is not { } tool) return;
        button.WeaponSprite = IconName(tool);
        button.WeaponLabel = tool.uiName.Length > 0 ? tool.uiName : tool.Name;
        button.SetLocked(!GetToolUnlocked(button.WeaponIndex));
    }

    /// <summary>The icon resource of a tool template.</summary>
    public static string IconName(SteamVRTool template) => "weapon_" + template.Name.ToLowerInvariant();

    private SteamVRTool? ToolAt(int index) => index >= 0 && index < weaponList.Length ? weaponList[index] : null;

    private static Vector3 HoldPose(float forward, float right, float down) =>
        Vector3.UnitZ * forward + Vector3.UnitX * right - Vector3.UnitY * down;
}
