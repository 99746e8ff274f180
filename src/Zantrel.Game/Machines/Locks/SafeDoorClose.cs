using Zantrel.Engine.Audio;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Links;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Sound;

namespace Zantrel.Game.Machines.Locks;

/// <summary>
/// The sounds of a door that swings or slides: coming back to within <see cref="openThreshold"/>
/// of shut it plays <see cref="doorCloseSound"/>, and leaving that band <see cref="doorOpenSound"/>,
/// once each time. It hears a linked hinge's angle in <see cref="LinkedMovementMode.Rotation"/>
/// and a linked slide's travel in <see cref="LinkedMovementMode.Translation"/>; other modes do nothing.
/// </summary>
public sealed class SafeDoorClose : Component
{
    /// <summary>Played as the door comes back to shut, and as it leaves shut.</summary>
    public AudioClip? doorCloseSound, doorOpenSound;

    /// <summary>What it hears: a hinge's angle (rotation) or a slide's travel (translation).</summary>
    public LinkedMovementMode linkedMovementMode;

    /// <summary>Degrees or scene units from shut within which the door counts as shut.</summary>
    public float openThreshold = 0.1f;

    /// <summary>The door stands shut; set it for a door that starts shut, or its first movement sounds it shutting.</summary>
    public bool closed;

    private Disassemble? dis;

    protected override void Start() => dis = Get<Disassemble>();

    public void OnLinkedRotation(float angle)
    {
        if (linkedMovementMode == LinkedMovementMode.Rotation) DoLinkedMovement(angle);
    }

    public void OnLinkedMovement(float distance)
    {
        if (linkedMovementMode == LinkedMovementMode.Translation) DoLinkedMovement(distance);
    }

    public void DoLinkedMovement(float value)
    {
        if (dis.IsAlive() && dis!.disassembleState == DisassembleState.Disassembled) return;
        bool shut = MathF.Abs(value) <= openThreshold;
        if (shut == closed) return;
        closed = shut;
        if (shut) OneShotSound.Play("Door close sound", doorCloseSound, Transform.Position);
        else OneShotSound.Play("Door open sound", doorOpenSound, Transform.Position);
    }
}
