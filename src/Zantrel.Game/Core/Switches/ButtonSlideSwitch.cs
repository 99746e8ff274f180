using Zantrel.Engine.Audio;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Links;
using Zantrel.Game.Core.Parts;

namespace Zantrel.Game.Core.Switches;

/// <summary>
/// A switch worked by how far a linked part has slid or turned: a slider, a rotary knob with a
/// click at one end. It goes on above <see cref="onDistance"/> and off below
/// <see cref="offDistance"/>; with the off point below the on point the band between holds the
/// state, so a value hovering at one point does not chatter.
/// </summary>
public sealed class ButtonSlideSwitch : Component
{
    /// <summary><see cref="LinkedMovementMode.Translation"/> listens to travel, <see cref="LinkedMovementMode.Rotation"/> to angles.</summary>
    public LinkedMovementMode linkedMovementMode = LinkedMovementMode.Translation;

    /// <summary>Whether it is on now.</summary>
    public bool isOn;

    /// <summary>It switches; cleared for good once a linked part leaves its place.</summary>
    public bool canOn = true;

    /// <summary>Played as it goes on.</summary>
    public AudioClip? onSoundClip;

    /// <summary>Played as it goes off.</summary>
    public AudioClip? offSoundClip;

    /// <summary>Receive every linked value as "OnLinkedMovement", and "OnLinkedTouch" when the switch flips.</summary>
    public SceneObject?[] touchListeners = [];

    /// <summary>The linked value must exceed this to switch on.</summary>
    public float onDistance;

    /// <summary>The linked value must fall below this to switch off.</summary>
    public float offDistance;

    /// <summary>Seconds after switching on that it acts as if the value had gone back to 0; 0 for never.</summary>
    public float offTimer;

    private Disassemble? dis;

    protected override void Start() => dis = Get<Disassemble>();

    public void OnLinkedMovement(float travel)
    {
        if (linkedMovementMode == LinkedMovementMode.Translation) Apply(travel);
    }

    public void OnLinkedRotation(float angle)
    {
        if (linkedMovementMode == LinkedMovementMode.Rotation) Apply(angle);
    }

    public void SetCanOn(bool can) => canOn = can;

    /// <summary>The automatic switch-off: the value 0.</summary>
    public void OffTimer() => Apply(0f);

    /// <summary>Disabled while the linked part is off; a slider whose knob is pulled off reads 0 first.</summary>
    public void OnLinkedDisassemble(DisassembleState state)
    {
        if (state != DisassembleState.Disassembled)
        {
            canOn = true;
            return;
        }
        if (linkedMovementMode == LinkedMovementMode.Translation) Apply(0f);
        canOn = false;
    }

    private void Apply(float x)
    {
        if ((dis.IsAlive() && dis!.disassembleState == DisassembleState.Disassembled) || !canOn) return;
        bool switched = false;
        if (!isOn && x > onDistance)
        {
            isOn = switched = true;
            if (offTimer > 0f)
            {
                CancelInvoke(nameof(OffTimer));
                Invoke(nameof(OffTimer), offTimer);
            }
        }
        if (isOn && x < offDistance)
        {
            isOn = false;
            switched = true;
            if (offTimer > 0f) CancelInvoke(nameof(OffTimer));
        }
        if (switched) SwitchSound.Play(isOn ? onSoundClip : offSoundClip, Transform.Position);

        foreach (var listener in touchListeners)
        {
            if (!listener.IsAlive()) continue;
            listener!.Send(MessageNames.OnLinkedMovement, x);
            if (switched && listener.IsAlive()) listener.Send(MessageNames.OnLinkedTouch, isOn);
        }
    }
}
