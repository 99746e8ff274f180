using Zantrel.Engine.Input;
using Zantrel.Engine.Platform;

namespace Zantrel.Engine.Vr;

/// <summary>What a key does on the simulated headset.</summary>
public enum HeadsetControl
{
    WalkForward, WalkBack, WalkLeft, WalkRight, Fly, FlyUp, FlyDown, Crouch, SwitchHand, MoveHand,
    GripToggle, RollLeft, RollRight, Teleport, StickUp, StickDown, StickLeft, StickRight, Touchpad,
    Calibrate, HeightDown, HeightUp, Help, ThirdPerson, EyeTracking, Lean,
}

/// <summary>
/// The keys of the simulated headset, each changeable. A change is kept in the preferences under
/// "headset key " and the control's name, so it holds for the next run; a key given to a second
/// control leaves the first one without a key.
/// </summary>
public sealed class HeadsetKeys
{
    public const string PreferencePrefix = "headset key ";

    private static readonly (HeadsetControl Control, Key Key, string Says)[] Defaults =
    [
        (HeadsetControl.WalkForward, Key.W, "walk forward"),
        (HeadsetControl.WalkBack, Key.S, "walk back"),
        (HeadsetControl.WalkLeft, Key.A, "step left"),
        (HeadsetControl.WalkRight, Key.D, "step right"),
        (HeadsetControl.Fly, Key.Space, "twice: fly or land"),
        (HeadsetControl.FlyUp, Key.E, "fly up"),
        (HeadsetControl.FlyDown, Key.Q, "fly down"),
        (HeadsetControl.Crouch, Key.LeftControl, "crouch; held on, down on the floor"),
        (HeadsetControl.SwitchHand, Key.Tab, "which hand the mouse moves"),
        (HeadsetControl.MoveHand, Key.LeftAlt, "with the mouse and wheel: move the hand"),
        (HeadsetControl.GripToggle, Key.G, "grip, and hold on"),
        (HeadsetControl.RollLeft, Key.Z, "roll the wrist"),
        (HeadsetControl.RollRight, Key.X, "roll the wrist back"),
        (HeadsetControl.Teleport, Key.T, "aim a teleport; let go to go"),
        (HeadsetControl.StickUp, Key.UpArrow, "the hand's stick up"),
        (HeadsetControl.StickDown, Key.DownArrow, "the hand's stick down"),
        (HeadsetControl.StickLeft, Key.LeftArrow, "the hand's stick left"),
        (HeadsetControl.StickRight, Key.RightArrow, "the hand's stick right"),
        (HeadsetControl.Touchpad, Key.LeftShift, "with the wheel: the touchpad"),
        (HeadsetControl.Calibrate, Key.C, "measure your height"),
        (HeadsetControl.HeightDown, Key.LeftBracket, "a centimetre shorter"),
        (HeadsetControl.HeightUp, Key.RightBracket, "a centimetre taller"),
        (HeadsetControl.Help, Key.F1, "these controls"),
        (HeadsetControl.ThirdPerson, Key.F2, "see yourself from behind"),
        (HeadsetControl.EyeTracking, Key.I, "eye tracking on or off: the eyes look where the head faces"),
        (HeadsetControl.Lean, Key.R, "lean the head forward"),
    ];

    private readonly Key[] keys = new Key[Defaults.Length];
    private readonly Preferences? preferences;

    /// <summary>The default keys, changed by what the preferences keep.</summary>
    public HeadsetKeys(Preferences? preferences = null)
    {
        this.preferences = preferences;
        foreach (var (control, key, _) in Defaults)
        {
            keys[(int)control] = key;
            if (preferences?.GetString(PreferencePrefix + control) is { Length: > 0 } saved && Enum.TryParse(saved, out Key k) && Enum.IsDefined(k))
                keys[(int)control] = k;
        }
    }

    public Key this[HeadsetControl control] => keys[(int)control];

    /// <summary>What the control does, in the words of the controls panel.</summary>
    public static string Says(HeadsetControl control) => Defaults[(int)control].Says;

    public static IEnumerable<HeadsetControl> All => Defaults.Select(d => d.Control);

    /// <summary>Gives the control a new key, taking it from any other control that had it.</summary>
    public void Rebind(HeadsetControl control, Key key)
    {
        for (int i = 0; i < keys.Length; i++)
            if (keys[i] == key && i != (int)control) Save((HeadsetControl)i, Key.None);
        Save(control, key);
    }

    /// <summary>A key as printed on the controls panel: "Ctrl", "[", "Up", "F1".</summary>
    public static string Label(Key key) => key switch
    {
        Key.None => "(none)",
        Key.LeftControl or Key.RightControl => "Ctrl",
        Key.LeftAlt or Key.RightAlt => "Alt",
        Key.LeftShift or Key.RightShift => "Shift",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.UpArrow => "Up",
        Key.DownArrow => "Down",
        Key.LeftArrow => "Left",
        Key.RightArrow => "Right",
        >= Key.Digit1 and <= Key.Digit9 => ((int)key - (int)Key.Digit1 + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Key.Digit0 => "0",
        _ => key.ToString(),
    };

    /// <summary>Whether some control of the headset is worked by this key.</summary>
    public bool Binds(Key key) => key != Key.None && Array.IndexOf(keys, key) >= 0;

    public bool Held(KeyboardState keyboard, HeadsetControl control) => this[control] != Key.None && keyboard.Held(this[control]);

    public bool Pressed(KeyboardState keyboard, HeadsetControl control) => this[control] != Key.None && keyboard.Pressed(this[control]);

    private void Save(HeadsetControl control, Key key)
    {
        keys[(int)control] = key;
        preferences?.SetString(PreferencePrefix + control, key.ToString());
    }
}
