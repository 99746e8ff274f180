using Zantrel.Engine.Scenes;
using Zantrel.Engine.Vr;

namespace Zantrel.Game.Vr.Input;

/// <summary>
/// Turns an on/off input of this hand into scene-wired event lists: the lists at the index of
/// "OnSteamVRBoolean" in <see cref="allowMessages"/>, one array for on and one for off. An input
/// of the other hand, or one that arrives while this object is switched off, does nothing.
/// </summary>
public sealed class SteamVRBooleanFilter : Component
{
    public const string MessageName = "OnSteamVRBoolean";

    public string[] allowMessages = [];
    public EventList[] trueConditionAction = [];
    public EventList[] falseConditionAction = [];

    public void OnSteamVRBoolean(VrBooleanAction? behaviour, VrInputSource inputSrc, bool isOn)
    {
        if (!Object.ActiveSelf) return;
        var pose = GetInParent<SteamVRMouseOrbit>()?.trackedObj;
        if (pose is not { Alive: true } || inputSrc != pose.inputSource || !CheckFilter(MessageName)) return;
        CheckTranslate(MessageName, isOn ? trueConditionAction : falseConditionAction)?.Invoke();
    }

    private bool CheckFilter(string msg) => Array.IndexOf(allowMessages, msg) >= 0;

    private EventList? CheckTranslate(string msg, EventList[] lists)
    {
        int i = Array.IndexOf(allowMessages, msg);
        return i >= 0 && i < lists.Length ? lists[i] : null;
    }
}
