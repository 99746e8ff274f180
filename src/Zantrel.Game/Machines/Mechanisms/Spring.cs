using System.Numerics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;

namespace Zantrel.Game.Machines.Mechanisms;

/// <summary>
/// A coil spring that the scene builds squashed (its scale short of one along its axis). When the
/// part that held it compressed comes off, it springs out to its free length, the unit scale.
/// </summary>
public sealed class Spring : Component
{
    public void OnLinkedDisassemble(DisassembleState state)
    {
        if (state == DisassembleState.Disassembled) Transform.LocalScale = Vector3.One;
    }
}
