using Zantrel.Engine.Content;
using Zantrel.Engine.Input;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.UI;
using Zantrel.Engine.Vr;

namespace Zantrel.Game.Vr;

/// <summary>
/// The settings' rows of the simulated headset's keys, one a control: its button shows the key
/// it has, and pressed, listens for the next key and gives it to the control (a key another
/// control had is taken from it, and that control shows none). The back key stops the listening
/// and keeps the key. The keys are kept for later runs.
/// </summary>
public sealed class HeadsetKeysUI : Component
{
    public const string Listening = "press a key";

    /// <summary>The template of one row; it takes "control" and "says".</summary>
    public string rowTemplate = "ui/key-row";

    private HeadsetControl? listening;

    /// <summary>A row waits for its key: the back key is its, to stop it.</summary>
    public bool IsListening => listening != null;

    protected override void Awake()
    {
        if (!Runtime.HasSingle<ContentLoader>()) return;
        var loader = Runtime.Single<ContentLoader>(static () => throw new InvalidOperationException("No content is loaded."));
        foreach (var control in HeadsetKeys.All)
            loader.Instantiate(rowTemplate, Transform, new Dictionary<string, object?> { ["control"] = control.ToString(), ["says"] = HeadsetKeys.Says(control) });
    }

    protected override void Start() => Fill();

    /// <summary>A row's key button: it listens for the next key, or stops listening when pressed again.</summary>
    public void OnKeyButton(string control)
    {
        listening = Enum.TryParse(control, out HeadsetControl c) && listening != c ? c : null;
        Fill();
    }

    protected override void Update()
    {
        if (listening is not { } control) return;
        if (Runtime.Ui.BackReleased)
        {
            Runtime.Ui.UseBack();
            listening = null;
            Fill();
            return;
        }
        if (VrMode.Simulated(Runtime) is not { } headset || Pressed() is not { } key) return;
        headset.Keys.Rebind(control, key);
        listening = null;
        Fill();
    }

    /// <summary>The key pressed this frame, the back key aside.</summary>
    private Key? Pressed()
    {
        var keyboard = Controls.Keyboard;
        if (!keyboard.AnyPressed) return null;
        foreach (var key in Enum.GetValues<Key>())
            if (key is not (Key.None or Key.Escape) && keyboard.Pressed(key)) return key;
        return null;
    }

    private void Fill()
    {
        var keys = VrMode.Simulated(Runtime)?.Keys;
        foreach (var control in HeadsetKeys.All)
            if (Transform.FindChild(control.ToString())?.FindChild("Key")?.Object.Get<Button>() is { } button)
                button.label = control == listening ? Listening : keys != null ? HeadsetKeys.Label(keys[control]) : "";
    }
}
