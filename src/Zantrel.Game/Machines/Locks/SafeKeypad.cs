using System.Collections;
using System.Globalization;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Annotations;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Services;
using Zantrel.Game.Core.Sound;
using Zantrel.Game.Core.Switches;

namespace Zantrel.Game.Machines.Locks;

/// <summary>
/// A digit key of a safe's keypad. A tap beeps and types its digit on the keypad it sits on (the
/// <see cref="KeypadEntry"/> above it); when the last digits typed are <see cref="combination"/>
/// the lock lets the handle turn, and every part of the keypad itself may come off. Once the safe
/// is open, or the key itself is coming off, a tap does nothing.
/// </summary>
public sealed class SafeKeypad : Component, IControl
{
    /// <summary>Seconds after the last digit of the code that the lock's unlock sound plays.</summary>
    public const float UnlockSoundDelay = 0.5f;

    public const string Achievement = "NOOB";

    /// <summary>The handle the code frees; it then turns without coming off.</summary>
    public Disassemble? safeDoorHandle;

    /// <summary>The safe's code, a string of digits.</summary>
    public string combination = "9604";

    /// <summary>A second code, which earns an achievement instead of opening anything.</summary>
    public string achievementCode = "4862";

    /// <summary>This key's digit.</summary>
    [Min(0)] public int myNumber;

    /// <summary>Played at each key, and as the right code unlocks.</summary>
    public AudioClip? beepSoundClip, unlockSoundClip;

    private Disassemble? dis;
    private KeypadEntry? keypad;

    protected override void Start()
    {
        dis = Get<Disassemble>();
        keypad = Object.GetInParent<KeypadEntry>();
        if (keypad == null) Runtime.Log.Error($"{Object.Path}: a safe key sits on no keypad (no KeypadEntry above it)");
    }

    public bool Works => keypad is { Alive: true, unlocked: false } && !(dis.IsAlive() && dis!.disassembleState != DisassembleState.Assembled);

    /// <summary>A tap; each runs its own routine, so quick taps each type their digit.</summary>
    public void OnTouch() => StartRoutine(Press());

    private IEnumerator Press()
    {
        if (keypad is not { Alive: true, unlocked: false }) yield break;
        if (dis.IsAlive() && dis!.disassembleState != DisassembleState.Assembled) yield break;
        keypad.Type(myNumber.ToString(CultureInfo.InvariantCulture));
        OneShotSound.Play("Beep sound", beepSoundClip, Transform.Position);
        if (keypad.Matches(combination))
        {
            Unlock(keypad);
            if (unlockSoundClip != null)
            {
                yield return Wait.Seconds(UnlockSoundDelay);
                OneShotSound.Play("Unlock sound", unlockSoundClip, Transform.Position);
            }
        }
        if (keypad.Matches(achievementCode)) AchievementManager.Instance.UnlockAchievement(Achievement);
    }

    /// <summary>The handle turns from now on, and the keypad's own parts, keys and all, may come off.</summary>
    private void Unlock(KeypadEntry entry)
    {
        Runtime.Log.Info("unlocked combination");
        entry.unlocked = true;
        if (safeDoorHandle.IsAlive())
        {
            safeDoorHandle!.canDisassemble = true;
            safeDoorHandle.disassembleOnExceedConstraint = false;
        }
        foreach (var part in entry.Object.GetAllInChildren<Disassemble>())
            part.canDisassemble = true;
    }
}
