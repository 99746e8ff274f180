using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;

namespace Zantrel.Game.Core.Links;

/// <summary>Destroys its object when a linked part reaches a state: a seal that vanishes as the lid lifts.</summary>
public sealed class LinkedDestroy : Component
{
    /// <summary>Game seconds between the state and the destruction.</summary>
    public float destroyDelay;

    /// <summary>The state that fires it; InProgress also fires on Disassembled, for a part blown straight off.</summary>
    public DisassembleState linkedState = DisassembleState.InProgress;

    public void OnLinkedDisassemble(DisassembleState state)
    {
        if (state == linkedState || (linkedState == DisassembleState.InProgress && state == DisassembleState.Disassembled))
            Object.Destroy(destroyDelay);
    }
}
