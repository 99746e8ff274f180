using System.Numerics;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;

namespace Zantrel.Game.Core.Switches;

/// <summary>
/// A switch that follows another: the second rocker of a pair, a lamp's indicator that moves with
/// its main switch. It takes the state it is told, moves into that pose once, and passes the state on.
/// </summary>
public sealed class ButtonSwitchLinked : Component
{
    /// <summary>Whether it is on now.</summary>
    public bool isOn;

    /// <summary>It switches; cleared once a linked part leaves its place, or after one change with <see cref="singleShot"/>.</summary>
    public bool canOn = true;

    /// <summary>Follow one change only.</summary>
    public bool singleShot;

    /// <summary>Played only when both clips are set.</summary>
    public AudioClip? onSoundClip;

    /// <summary>Played as it goes off, when both clips are set.</summary>
    public AudioClip? offSoundClip;

    /// <summary>Objects told "OnLinkedTouch" with the new state at each change.</summary>
    public SceneObject?[] touchListeners = [];

    /// <summary>Euler degrees turned in the object's own frame going off.</summary>
    public Vector3 offRotate;

    /// <summary>Euler degrees turned in the object's own frame going on.</summary>
    public Vector3 onRotate;

    /// <summary>Move going off, in the object's own frame including its scale.</summary>
    public Vector3 offTranslate;

    /// <summary>Move going on, in the object's own frame including its scale.</summary>
    public Vector3 onTranslate;

    private Disassemble? dis;

    protected override void Start() => dis = Get<Disassemble>();

    public void OnLinkedTouch(bool on)
    {
        if ((dis.IsAlive() && dis!.disassembleState == DisassembleState.Disassembled) || !canOn || on == isOn) return;
        isOn = on;
        Transform.Position += Transform.TransformVector(on ? onTranslate : offTranslate);
        Transform.Rotate(on ? onRotate : offRotate);
        if (singleShot) canOn = false;
        if (onSoundClip != null && offSoundClip != null) SwitchSound.Play(on ? onSoundClip : offSoundClip, Transform.Position);
        touchListeners.Send(MessageNames.OnLinkedTouch, isOn);
    }

    public void OnLinkedToggle() => OnLinkedTouch(!isOn);

    public void OnLinkedDisassemble(DisassembleState state) => canOn &= state == DisassembleState.Assembled;
}
