using Zantrel.Engine.Audio;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Sound;

namespace Zantrel.Game.Machines.Doors;

/// <summary>
/// A drawer that knocks shut: slid back to within <see cref="ShutTravel"/> of home it plays
/// <see cref="closeSoundClip"/> once, and drawn out past it again it can shut again. It hears its
/// own part's travel, so the part lists its own object among its listeners.
/// </summary>
public sealed class Drawer : Component
{
    /// <summary>Travel, scene units, at or under which the drawer counts as shut.</summary>
    public const double ShutTravel = 0.1;

    /// <summary>Played once as the drawer knocks shut.</summary>
    public AudioClip? closeSoundClip;

    /// <summary>
    /// The drawer stands shut. A drawer in a model starts shut, so the first pull, which reports
    /// where it stands before it moves, is silent; clear it for one that starts drawn out.
    /// </summary>
    public bool closed = true;

    private Disassemble? dis;

    protected override void Start() => dis = Get<Disassemble>();

    public void OnLinkedMovement(float distance)
    {
        if (dis.IsAlive() && dis!.disassembleState == DisassembleState.Disassembled) return;
        // Compared as a double: the float nearest 0.1 lies just above it and counts as drawn out.
        if (distance > ShutTravel)
        {
            closed = false;
            return;
        }
        if (closed) return;
        closed = true;
        OneShotSound.Play("Drawer close sound", closeSoundClip, Transform.Position);
    }
}
