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
    public string[] allowMessages = [];
    public EventList[] assembledConditionAction = [];
    public EventList[] inProgressConditionAction = [];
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
