using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;

namespace Zantrel.Game.Machines.Locks;

/// <summary>
/// A part that works loose when a part it is linked to comes off: a handle whose spindle nut is
/// undone. The linked part lists this object among its listeners; when it is off, this part may
/// come off and takes one step off by itself, so a handle already turned falls away.
/// </summary>
public sealed class SafeDoorHandle : Component
{
    public void OnLinkedDisassemble(DisassembleState state)
    {
        if (state != DisassembleState.Disassembled || Get<Disassemble>() is not { } part) return;
        part.canDisassemble = true;
        part.OnDisassemble();
    }
}
