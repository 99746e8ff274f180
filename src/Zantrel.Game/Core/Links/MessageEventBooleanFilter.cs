using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Core.Links;

/// <summary>
/// Runs one of two scene-wired event lists when a switch reports on or off. Each list array is
/// indexed by the position of "OnLinkedTouch" in <see cref="allowMessages"/>. Ignores messages
/// while its own object is switched off; its parents do not matter.
/// </summary>
public sealed class MessageEventBooleanFilter : Component
{
    /// <summary>The names it answers, each one it hears; "OnLinkedTouch" picks the lists at its place.</summary>
    [Heard] public string[] allowMessages = [];
    /// <summary>The lists run when the switch reports on, one for each allowed name.</summary>
    public EventList[] trueConditionAction = [];
    /// <summary>The lists run when the switch reports off, one for each allowed name.</summary>
    public EventList[] falseConditionAction = [];

    public void OnLinkedTouch(bool on)
    {
        if (!Object.ActiveSelf) return;
        ConditionLists.Pick(allowMessages, on ? trueConditionAction : falseConditionAction, MessageNames.OnLinkedTouch)?.Invoke();
    }
}
