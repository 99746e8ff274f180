using Zantrel.Engine.Audio;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;

namespace Zantrel.Game.Core.Switches;

/// <summary>
/// A button that flips other switches, and only when its dependencies are on: a start button that
/// needs the door shut and the power on. It clicks whether or not the toggle goes through.
/// </summary>
public sealed class ButtonToggleSwitch : Component, IControl
{
    /// <summary>It flips other switches; cleared for good once a linked part leaves its place.</summary>
    public bool canOn = true;

    /// <summary>Played at each press.</summary>
    public AudioClip? toggleSoundClip;

    /// <summary>Receive "OnLinkedToggle" when the toggle goes through.</summary>
    public SceneObject?[] toggleListeners = [];

    /// <summary>Switches that must all be on. An empty or destroyed entry is skipped, as in listener lists.</summary>
    public ButtonSwitch?[] dependencies = [];

    private Disassemble? dis;

    protected override void Start() => dis = Get<Disassemble>();

    public bool Works => canOn && !(dis.IsAlive() && dis!.disassembleState == DisassembleState.Disassembled);

    public void OnTouch()
    {
        if (dis.IsAlive() && dis!.disassembleState == DisassembleState.Disassembled) return;
        SwitchSound.Play(toggleSoundClip, Transform.Position);
        if (!canOn) return;
        foreach (var dependency in dependencies)
            if (dependency.IsAlive() && !dependency!.isOn) return;
        toggleListeners.Send(MessageNames.OnLinkedToggle);
    }

    public void OnLinkedDisassemble(DisassembleState state) => canOn &= state == DisassembleState.Assembled;
}
