using Zantrel.Engine.Scenes;
using Zantrel.Engine.Vr;

namespace Zantrel.Game.Vr.Input;

/// <summary>
/// One on/off input of a controller (a trigger pulled, a touchpad touched), bound to a hand: each
/// frame it reads <see cref="action"/> of that hand, and each change reaches the
/// <see cref="SteamVRBooleanFilter"/>s on the objects in <see cref="listeners"/>. While the
/// component is disabled, changes are not told.
/// </summary>
public sealed class VrBooleanAction : Component
{
    /// <summary>The controller input read, by its action path; empty for one set by hand.</summary>
    public string action = "";

    public VrInputSource inputSource = VrInputSource.Any;

    public SceneObject?[] listeners = [];

    private bool state;

    public bool State => state;

    protected override void Update()
    {
        if (action.Length > 0 && Runtime.Vr.On) SetState(Runtime.Vr.Actions.GetState(action, inputSource));
    }

    /// <summary>The driver's new reading; only a change is passed on.</summary>
    public void SetState(bool isOn)
    {
        if (state == isOn) return;
        state = isOn;
        if (!IsActiveAndEnabled) return;
        foreach (var o in listeners)
        {
            if (o is not { Alive: true }) continue;
            foreach (var filter in o.GetAll<SteamVRBooleanFilter>()) filter.OnSteamVRBoolean(this, inputSource, isOn);
        }
    }
}
