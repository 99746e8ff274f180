using System.Numerics;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;

namespace Zantrel.Game.Core.Switches;

/// <summary>
/// A push or toggle button: a tap flips it, it moves into its on or off pose, clicks, and tells
/// <see cref="touchListeners"/> "OnLinkedTouch" with its new state. Machines and the part finder
/// press it by calling <see cref="OnTouch"/>. With <see cref="offTimer"/> it switches itself off
/// again, like a toaster's lever or a stairwell light.
/// </summary>
public sealed class ButtonSwitch : Component, IControl
{
    /// <summary>Whether it is on: set in the scene, it starts on but tells its listeners nothing until a touch switches it off.</summary>
    public bool isOn;

    /// <summary>Touches are accepted.</summary>
    public bool canOn = true;

    /// <summary>Accept one touch only.</summary>
    public bool singleShot;

    /// <summary>A touch never changes <see cref="isOn"/>: a momentary button that presses into its current state.</summary>
    public bool singleState;

    /// <summary>Played as a touch switches it on.</summary>
    public AudioClip? onSoundClip;

    /// <summary>Played as a touch switches it off.</summary>
    public AudioClip? offSoundClip;

    /// <summary>Objects told "OnLinkedTouch" with the new state at each touch: the lamp, motor or machine it works.</summary>
    public SceneObject?[] touchListeners = [];

    /// <summary>Turn applied going off: |vector| degrees about the vector, in the object's own frame.</summary>
    public Vector3 offRotate;

    /// <summary>Turn applied going on: |vector| degrees about the vector, in the object's own frame.</summary>
    public Vector3 onRotate;

    /// <summary>Move applied going off, in the object's own frame including its scale.</summary>
    public Vector3 offTranslate;

    /// <summary>Move applied going on, in the object's own frame including its scale.</summary>
    public Vector3 onTranslate;

    /// <summary>Seconds of game time after switching on that it switches off by itself; 0 for never.</summary>
    public float offTimer;

    private Disassemble? dis;
    private bool canOnPending;

    protected override void Start() => dis = Get<Disassemble>();

    public bool Works => canOn && !(dis.IsAlive() && dis!.disassembleState == DisassembleState.Disassembled);

    /// <summary>A tap, or a press by a machine or tool.</summary>
    public void OnTouch()
    {
        if (canOn) Press();
    }

    /// <summary>
    /// Enables or disables touches. Disabling while the automatic switch-off is pending waits for
    /// it, so a switch is never left stuck on.
    /// </summary>
    public void SetCanOn(bool can)
    {
        if (can) canOnPending = false;
        if (can || !IsInvoking(nameof(OffTimer))) canOn = can;
        else canOnPending = true;
    }

    /// <summary>The automatic switch-off, called by name <see cref="offTimer"/> seconds after switching on.</summary>
    public void OffTimer()
    {
        // The timer ends what a touch began even when touches are no longer accepted (a spent single shot).
        if (isOn) Press();
        if (canOnPending)
        {
            canOnPending = false;
            canOn = false;
        }
    }

    public void OnLinkedDisassemble(DisassembleState state) => canOn &= state == DisassembleState.Assembled;

    private void Press()
    {
        if (dis.IsAlive() && dis!.disassembleState == DisassembleState.Disassembled) return;
        if (!singleState) isOn = !isOn;
        if (singleShot) canOn = false;

        Vector3 translate = isOn ? onTranslate : offTranslate, rotate = isOn ? onRotate : offRotate;
        Transform.Position += Transform.TransformVector(translate);
        Transform.LocalRotation *= Quaternion.AngleAxis(rotate.Length(), rotate);
        if (dis.IsAlive() && dis!.rotationDirection != Vector3.Zero)
            dis.SetDistanceRotated(Vector3.Dot(rotate, dis.rotationDirection));
        if (offTimer > 0f)
        {
            CancelInvoke(nameof(OffTimer));
            if (isOn) Invoke(nameof(OffTimer), offTimer);
        }

        SwitchSound.Play(isOn ? onSoundClip : offSoundClip, Transform.Position);
        touchListeners.Send(MessageNames.OnLinkedTouch, isOn);
    }
}
