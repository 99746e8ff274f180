using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;

namespace Zantrel.Game.Core.Links;

/// <summary>
/// Runs one of three scene-wired event lists by the state a part reports. Each list array is
/// indexed by the position of "OnLinkedDisassemble" in <see cref="allowMessages"/>. Ignores
/// messages while its own object is switched off.
/// </summary>
public sealed class MessageEventDisassembleFilter : Component
{
    /// <summary>The names it answers, each one it hears; "OnLinkedDisassemble" picks the lists at its place.</summary>
    [Heard] public string[] allowMessages = [];
    /// <summary>The lists run when the part reports it is back in place, one for each allowed name.</summary>
    public EventList[] assembledConditionAction = [];
    /// <summary>The lists run when the part reports it has started to come off, one for each allowed name.</summary>
    public EventList[] inProgressConditionAction = [];
    /// <summary>The lists run when the part reports it is off, one for each allowed name.</summary>
    public EventList[] disassembledConditionAction = [];

    public void OnLinkedDisassemble(DisassembleState state)
    {
        if (!Object.ActiveSelf) return;
        EventList[]? lists = state switch
        {
            DisassembleState.Assembled => assembledConditionAction,
            DisassembleState.InProgress => inProgressConditionAction,
            DisassembleState.Disassembled => disassembledConditionAction,
            _ => null,
        };
        if (lists != null) ConditionLists.Pick(allowMessages, lists, MessageNames.OnLinkedDisassemble)?.Invoke();
    }
}
