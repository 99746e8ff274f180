using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;

namespace Zantrel.Game.Machines.Lights;

/// <summary>
/// What the lamp-like switch receivers share: a switch's "OnLinkedTouch" shows the on or off look,
/// and the first time a linked part leaves its place the receiver takes its final look and
/// ignores switches from then on.
/// </summary>
public abstract class SwitchedLook : Component
{
    /// <summary>Showing its on look; set in the scene, it starts lit, and the switch wants <c>isOn: true</c> to match.</summary>
    public bool on;
    /// <summary>Switches reach it; cleared for good once a linked part leaves its place.</summary>
    public bool canOn = true;

    private bool ended;

    /// <summary>A switch asks for a state; nothing while switched out or already in it.</summary>
    public virtual void OnLinkedTouch(bool state)
    {
        if (!canOn || state == on) return;
        if (state) On();
        else Off();
    }

    public void On()
    {
        if (!canOn || on) return;
        ShowOn();
        on = true;
    }

    /// <summary>Shows the off look whatever the state, so it also puts right a look changed by hand.</summary>
    public void Off()
    {
        ShowOff();
        on = false;
    }

    public void SetCanOn(bool value) => canOn = value;

    public void OnLinkedDisassemble(DisassembleState state)
    {
        if (state == DisassembleState.Assembled || ended) return;
        ended = true;
        End();
        canOn = false;
    }

    /// <summary>The final look once a linked part has come out: off, unless a kind says otherwise.</summary>
    protected virtual void End() => Off();

    protected abstract void ShowOn();

    protected abstract void ShowOff();
}
