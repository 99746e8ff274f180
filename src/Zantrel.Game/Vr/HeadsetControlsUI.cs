using System.Text;
using Zantrel.Engine.Input;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.UI;
using Zantrel.Engine.Vr;
using Zantrel.Game.Vr.Hands;

namespace Zantrel.Game.Vr;

/// <summary>
/// The panel of the simulated headset's controls, as they are bound now: shown by itself the
/// first time the mode is played, and again with the help key. Closing it keeps it closed for
/// later runs.
/// </summary>
public sealed class HeadsetControlsUI : Component
{
    public const string SeenPreference = "headset controls seen";

    /// <summary>The two columns: the keys, and what they do.</summary>
    public Text? keysText, doesText;

    /// <summary>The panel shown and hidden; the component stays awake on the rig to hear the help and back keys.</summary>
    public SceneObject? panel;

    protected override void Start()
    {
        Fill();
        Show(Runtime.Preferences.GetInt(SeenPreference) == 0);
    }

    protected override void Update()
    {
        if (VrMode.Simulated(Runtime) is not { } headset || !headset.Keys.Pressed(Controls.Keyboard, HeadsetControl.Help)) return;
        Fill();
        Show(panel is { ActiveSelf: false });
    }

    public void OnClose()
    {
        Runtime.Preferences.SetInt(SeenPreference, 1);
        Show(false);
    }

    /// <summary>The back key while the panel shows closes it, and asks nothing more.</summary>
    public void OnBack()
    {
        if (panel is not { ActiveSelf: true }) return;
        OnClose();
        Runtime.Ui.UseBack();
    }

    /// <summary>While the panel shows, the mouse is the screen's, to close it with; each hand says what its buttons do meanwhile.</summary>
    private void Show(bool show)
    {
        panel?.SetActive(show);
        Get<SimulatedHeadsetMouse>()?.Look(!show);
        foreach (var help in Object.GetAllInChildren<SteamVRControlsHelp>(includeInactive: true)) help.OnControlsHelp(show);
    }

    private void Fill()
    {
        if (VrMode.Simulated(Runtime) is not { } headset) return;
        var k = headset.Keys;
        string K(HeadsetControl c) => HeadsetKeys.Label(k[c]);
        (string Keys, string Does)[] rows =
        [
            ("mouse", "turn the head"),
            ($"{K(HeadsetControl.WalkForward)} {K(HeadsetControl.WalkLeft)} {K(HeadsetControl.WalkBack)} {K(HeadsetControl.WalkRight)}", "walk"),
            ($"{K(HeadsetControl.Fly)} twice; {K(HeadsetControl.FlyUp)} {K(HeadsetControl.FlyDown)}", "fly or land; up and down"),
            ($"{K(HeadsetControl.Crouch)}; {K(HeadsetControl.Lean)}", "crouch, held on lie down; lean the head forward"),
            (K(HeadsetControl.SwitchHand), "which hand the mouse moves"),
            ($"{K(HeadsetControl.MoveHand)} + mouse, wheel", "move that hand; its reach"),
            ("left button", "pinch what the hand points at; move to pull; fire a tool in hand"),
            ($"right button, {K(HeadsetControl.GripToggle)}", "grip what is on the palm, let go to throw; drop a tool; hold on"),
            ($"{K(HeadsetControl.RollLeft)} {K(HeadsetControl.RollRight)}", "roll the wrist (palm up to carry)"),
            (K(HeadsetControl.Teleport), "aim a teleport; let go to go"),
            ($"{K(HeadsetControl.StickUp)} {K(HeadsetControl.StickDown)} {K(HeadsetControl.StickLeft)} {K(HeadsetControl.StickRight)}; {K(HeadsetControl.Touchpad)} + wheel", "the hand's stick; its touchpad"),
            ($"{K(HeadsetControl.Calibrate)}, {K(HeadsetControl.HeightDown)} {K(HeadsetControl.HeightUp)}", "measure your height (look ahead); a centimetre less, more"),
            ("look at your feet", "your height on a board: point and pull, or touch, its buttons"),
            ("Esc", "the mouse to the screen; click the view to take it back"),
            (K(HeadsetControl.ThirdPerson), "see yourself from behind, and back"),
            (K(HeadsetControl.Help), "these controls; change keys in Settings"),
        ];
        var keys = new StringBuilder();
        var does = new StringBuilder();
        foreach (var (key, what) in rows)
        {
            keys.AppendLine(key);
            does.AppendLine(what);
        }
        if (keysText.IsAlive()) keysText!.text = keys.ToString().TrimEnd();
        if (doesText.IsAlive()) doesText!.text = does.ToString().TrimEnd();
    }
}
