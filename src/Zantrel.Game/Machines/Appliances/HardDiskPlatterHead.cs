using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;

namespace Zantrel.Game.Machines.Appliances;

/// <summary>
/// Holds a hard disk's head stack on while its parking lever stands short of
/// <see cref="FreeAngle"/>: the part may be dragged off only while the lever is turned that far.
/// Once the part is off the lever changes nothing.
/// </summary>
public sealed class HardDiskPlatterHead : Component
{
    /// <summary>The lever angle, degrees, from which the heads are free of their latch.</summary>
    public const float FreeAngle = 25f;

    private Disassemble? dis;

    protected override void Start() => dis = Get<Disassemble>();

    /// <summary>The lever's angle, degrees.</summary>
    public void OnLinkedRotation(float angle)
    {
        if (!dis.IsAlive() || dis!.disassembleState == DisassembleState.Disassembled) return;
        dis.canDisassemble = angle >= FreeAngle;
    }
}
