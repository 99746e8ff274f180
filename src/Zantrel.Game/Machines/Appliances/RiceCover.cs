using System.Numerics;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Switches;

namespace Zantrel.Game.Machines.Appliances;

/// <summary>
/// A rice cooker's lid and its catch. Shut, the lid is locked on its hinge; the release button
/// pops it open by <see cref="onRotate"/>, and it becomes a hinge the player can swing up to
/// 90 degrees. Swung up past <see cref="closeThreshold"/> and brought back down within
/// <see cref="ClosingAngle"/> of shut, it snaps shut, locks and lets the button out again.
/// <para>
/// Popping and snapping shut tell the lid's listeners its new angle, as a swing does, so the pot
/// below follows the lid however it moved.
/// </para>
/// <para>
/// The lid stays on its hinge until a part that names it in its listeners (the hinge pin) comes
/// out; from then on it comes off at the top of its swing.
/// </para>
/// </summary>
public sealed class RiceCover : Component
{
    /// <summary>Degrees from shut within which a lid brought down snaps shut.</summary>
    public const float ClosingAngle = 3f;

    /// <summary>Degrees the lid must be swung past after it pops before bringing it down shuts it.</summary>
    public float closeThreshold = 40f;

    /// <summary>The release button, let out again when the lid shuts.</summary>
    public ButtonSwitch? buttonSwitch;

    /// <summary>Played when the lid pops and when it shuts; neither plays unless both are set.</summary>
    public AudioClip? onSoundClip, offSoundClip;

    /// <summary>Euler degrees, about the lid's own axes, it turns from its shut pose as it locks.</summary>
    public Vector3 offRotate;

    /// <summary>Euler degrees, about the lid's own axes, it springs up when the button pops it.</summary>
    public Vector3 onRotate;

    private Disassemble? dis;
    private Quaternion shutRotation = Quaternion.Identity;
    // Popped and not yet swung past the threshold: a return to shut is not yet a close.
    private bool initialOpen;
    private bool closing;

    /// <summary>The lid is shut and locked.</summary>
    public bool IsClosed { get; private set; } = true;

    protected override void Start()
    {
        dis = Get<Disassemble>();
        shutRotation = Transform.LocalRotation;
    }

    public void OnLinkedTouch(bool isOn)
    {
        if (IsClosed && isOn) Open();
    }

    /// <summary>The hinge angle as the lid is swung, in degrees from shut.</summary>
    public void OnLinkedRotation(float angle)
    {
        if (!dis.IsAlive() || dis!.GetDisassembled()) return;
        if (!IsClosed && !initialOpen && angle <= ClosingAngle) closing = true;
        else if (angle > closeThreshold) initialOpen = false;
    }

    /// <summary>Once the hinge pin is out the lid comes off at the top of its swing.</summary>
    public void OnLinkedDisassemble(DisassembleState state)
    {
        if (state == DisassembleState.Disassembled && dis.IsAlive()) dis!.disassembleOnExceedConstraint = true;
    }

    /// <summary>
    /// The drag sets the lid's pose after it reports its angle, so a close it reported is done here,
    /// once the frame's drag step is over.
    /// </summary>
    protected override void LateUpdate()
    {
        if (!closing) return;
        closing = false;
        if (!IsClosed && dis.IsAlive() && !dis!.GetDisassembled()) Close();
    }

    private void Open()
    {
        if (!dis.IsAlive() || dis!.GetDisassembled()) return;
        dis.canDisassemble = true;
        dis.rotationDirection = Vector3.UnitX;
        dis.rotationAngle = 90f;
        dis.rotationMandatory = true;
        Transform.LocalRotation *= Quaternion.Euler(onRotate);
        dis.SetDistanceRotated(onRotate.Length());
        initialOpen = true;
        IsClosed = false;
        TellAngle(onRotate.Length());
        PlaySound(onSoundClip);
    }

    private void Close()
    {
        // The hand lets go of the lid as it snaps shut; it is still a hinge as it does, so the
        // release neither takes it off nor sees a finished swing.
        if (dis!.IsDragging()) dis.StopDrag();
        dis.canDisassemble = false;
        dis.rotationDirection = Vector3.Zero;
        dis.rotationAngle = 0.001f;
        dis.rotationMandatory = false;
        Transform.LocalRotation = shutRotation * Quaternion.Euler(offRotate);
        dis.SetDistanceRotated(0f);
        IsClosed = true;
        TellAngle(0f);
        PlaySound(offSoundClip);
        LetButtonOut();
    }

    /// <summary>The release button springs back out, ready to pop the lid again.</summary>
    private void LetButtonOut()
    {
        if (!buttonSwitch.IsAlive()) return;
        buttonSwitch!.canOn = true;
        if (buttonSwitch.isOn) buttonSwitch.OnTouch();
        buttonSwitch.canOn = true;
    }

    /// <summary>A lid that springs or snaps to an angle tells what follows its hinge, as a swing does.</summary>
    private void TellAngle(float angle) => dis!.listeners.Send(MessageNames.OnLinkedRotation, angle);

    private void PlaySound(AudioClip? clip)
    {
        if (onSoundClip != null && offSoundClip != null) SwitchSound.Play(clip, Transform.Position);
    }
}
