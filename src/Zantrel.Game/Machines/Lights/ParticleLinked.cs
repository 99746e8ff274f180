using System.Collections;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;

namespace Zantrel.Game.Machines.Lights;

/// <summary>
/// Starts and stops the particle effects under it with a linked switch, each after its delay of
/// game time: steam that comes a moment after the kettle boils, sparks that die down. A later
/// switch cancels a change still waiting, and an effect whose part has come out, or whose
/// receiver was switched out meanwhile, does not start.
/// </summary>
public sealed class ParticleLinked : Component
{
    [State] public bool on;
    /// <summary>Switches reach it; cleared for good once a linked part leaves its place.</summary>
    public bool canOn = true;

    /// <summary>Game seconds from the switch to the start.</summary>
    public float emitterOnDelay;

    /// <summary>Game seconds from the switch to the stop.</summary>
    public float emitterOffDelay;

    private Disassemble? dis;
    private Routine? pending;

    protected override void Start() => dis = Get<Disassemble>();

    public void OnLinkedTouch(bool state)
    {
        if (!canOn) return;
        if (!on && state) Switch(EmitterOn());
        else if (on && !state) Switch(EmitterOff());
    }

    public void OnLinkedDisassemble(DisassembleState state)
    {
        if (state == DisassembleState.Assembled) return;
        Switch(EmitterOff());
        canOn = false;
    }

    private void Switch(IEnumerator routine)
    {
        StopRoutine(pending);
        pending = StartRoutine(routine);
    }

    private IEnumerator EmitterOn()
    {
        if (!canOn || on) yield break;
        on = true;
        if (emitterOnDelay > 0f) yield return Wait.Seconds(emitterOnDelay);
        if (!on || !canOn || (dis.IsAlive() && dis!.disassembleState == DisassembleState.Disassembled)) yield break;
        SetEmitting(true);
    }

    private IEnumerator EmitterOff()
    {
        on = false;
        if (emitterOffDelay > 0f) yield return Wait.Seconds(emitterOffDelay);
        SetEmitting(false);
    }

    private void SetEmitting(bool emitting)
    {
        foreach (var emitter in Object.GetAllInChildren<ParticleEmitter>())
        {
            if (!emitting) emitter.Stop();
            else if (!emitter.emitting) emitter.Play();
        }
    }
}
