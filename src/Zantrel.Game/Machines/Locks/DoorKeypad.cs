using System.Collections;
using System.Globalization;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Annotations;
using Zantrel.Game.Core.Sound;

namespace Zantrel.Game.Machines.Locks;

/// <summary>
/// A digit key of a door's keypad, pressed through the switch on its object: each press (not the
/// release) beeps and types its digit on the keypad it sits on (the <see cref="KeypadEntry"/> above
/// it), and shows what is typed on the keypad's display. When the last digits typed are
/// <see cref="combination"/>, the lock clicks open and, a moment later, <see cref="unlockAction"/>
/// runs; every correct code does it again.
/// </summary>
public sealed class DoorKeypad : Component
{
    /// <summary>Seconds from the last digit to the unlock sound, and from that to the unlock action.</summary>
    public const float UnlockDelay = 0.5f;

    /// <summary>The door's code, a string of digits.</summary>
    public string combination = "9308";

    /// <summary>This key's digit.</summary>
    [Min(0)] public int myNumber;

    /// <summary>Played at each key, and as the right code unlocks.</summary>
    public AudioClip? beepSoundClip, unlockSoundClip;

    /// <summary>What the code opens.</summary>
    public EventList? unlockAction;

    /// <summary>Shows the digits typed.</summary>
    public TextMesh? numberDisplay;

    private KeypadEntry? keypad;

    protected override void Start()
    {
        keypad = Object.GetInParent<KeypadEntry>();
        if (keypad == null) Runtime.Log.Error($"{Object.Path}: a door key sits on no keypad (no KeypadEntry above it)");
    }

    public void OnLinkedTouch(bool isOn)
    {
        if (isOn) StartRoutine(Press());
    }

    private IEnumerator Press()
    {
        if (!keypad.IsAlive()) yield break;
        string typed = keypad!.Type(myNumber.ToString(CultureInfo.InvariantCulture));
        if (numberDisplay.IsAlive()) numberDisplay!.text = typed;
        Pool(beepSoundClip, "Beep");
        if (!keypad.Matches(combination)) yield break;
        Runtime.Log.Info("unlocked combination");
        if (unlockSoundClip != null)
        {
            yield return Wait.Seconds(UnlockDelay);
            Pool(unlockSoundClip, "Unlock");
        }
        if (unlockAction == null) yield break;
        yield return Wait.Seconds(UnlockDelay);
        unlockAction.Invoke();
    }

    private void Pool(AudioClip? clip, string title)
    {
        if (clip != null) AudioPlayerManager.PrepSound(clip, title, Object, 0, null)?.Play();
    }
}
