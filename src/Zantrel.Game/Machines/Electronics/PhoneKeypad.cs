using Zantrel.Engine.Audio;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Services;
using Zantrel.Game.Core.Sound;
using Zantrel.Game.Core.Switches;
using Zantrel.Game.Machines.Locks;

namespace Zantrel.Game.Machines.Electronics;

/// <summary>
/// A key of a keypad, or the keypad's screen. A tapped key beeps and tells its listeners
/// "OnKeypadCombination" with its own text (a digit, "*", "#", or "&lt;" and "&gt;" for a cursor);
/// the keypad that hears it keeps the last <see cref="digitLimit"/> keys and shows them on its
/// screen, and typing its <see cref="code"/> unlocks an achievement. Taking a part off that names it
/// kills it for good and is passed on to its listeners, so the screen and every key go dead
/// together. What was typed is never written to the log.
/// </summary>
public sealed class PhoneKeypad : Component, IControl
{
    /// <summary>The achievement the code unlocks.</summary>
    public const string Achievement = "NOOB";

    /// <summary>The screen of the keypad that collects the keys; none on a key.</summary>
    public SegmentDisplay? screenText;

    /// <summary>This key's text, sent when it is tapped.</summary>
    public string myNumber = "";

    /// <summary>Played as the key is tapped.</summary>
    public AudioClip? beepSoundClip;

    /// <summary>The key works; cleared for good when a linked part leaves its place.</summary>
    public bool canOn = true;

    /// <summary>The most keys the collecting keypad keeps.</summary>
    public int digitLimit = 8;

    /// <summary>Blank the screen when the keypad is taken apart.</summary>
    public bool clearScreenOnDisassemble;

    /// <summary>The digits that unlock the achievement when they are the last ones typed.</summary>
    public string code = "4862";

    /// <summary>Told "OnKeypadCombination" when this key is tapped, and passed on "OnLinkedDisassemble".</summary>
    public SceneObject?[] listeners = [];

    private KeypadEntry? entry;
    private Disassemble? dis;
    private DisassembleState? passedOn;

    /// <summary>What the collecting keypad holds, oldest key first.</summary>
    public string Combination => entry?.Typed ?? "";

    protected override void Start() => dis = Get<Disassemble>();

    public bool Works => canOn && !(dis.IsAlive() && dis!.GetDisassembled());

    public void OnTouch()
    {
        if (dis.IsAlive() && dis!.GetDisassembled() || !canOn) return;
        OneShotSound.Play("Beep sound", beepSoundClip, Transform.Position);
        listeners.Send(MessageNames.OnKeypadCombination, myNumber);
    }

    public void OnKeypadCombination(string number)
    {
        if (!canOn) return;
        // What was typed is kept on the keypad itself, so a level loaded again starts blank.
        entry ??= GetOrAdd<KeypadEntry>();
        entry.digitLimit = digitLimit;
        entry.Type(number);
        screenText?.Show(entry.Typed);
        if (KeypadEntry.IsCode(code) && entry.Matches(code)) AchievementManager.Instance.UnlockAchievement(Achievement);
    }

    public void OnLinkedDisassemble(DisassembleState state)
    {
        if (state == DisassembleState.Assembled || passedOn == state) return;
        canOn = false;
        if (clearScreenOnDisassemble && screenText.IsAlive()) screenText!.Show("");
        // Once per state, so keys and screen that list each other pass it round only once.
        passedOn = state;
        listeners.Send(MessageNames.OnLinkedDisassemble, state);
    }
}
