using Zantrel.Engine.Audio;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Sound;

namespace Zantrel.Game.Machines.Locks;

/// <summary>
/// A safe's door on its hinge: swung a quarter turn open, either way, the door may be lifted off
/// and its back panel taken off, and the door's opening sound plays, the first time only. It hears
/// the hinge's angle, degrees, as "OnLinkedRotation".
/// </summary>
public sealed class SafeDoor : Component
{
    /// <summary>Degrees the door must be swung open.</summary>
    public const float OpenAngle = 90f;

    /// <summary>Played as the door is freed to swing open.</summary>
    public AudioClip? doorOpenSound;

    /// <summary>The opening sound has played.</summary>
    [State] public bool played;

    /// <summary>The door, and the panel on its inside; a door needs its panel.</summary>
    public Disassemble? door, backPanel;

    public void OnLinkedRotation(float angle)
    {
        if (MathF.Abs(angle) < OpenAngle) return;
        if (door.IsAlive()) door!.canDisassemble = true;
        if (backPanel.IsAlive()) backPanel!.canDisassemble = true;
        if (played) return;
        played = true;
        Runtime.Log.Info("door open");
        OneShotSound.Play("Door open sound", doorOpenSound, Transform.Position);
    }
}
