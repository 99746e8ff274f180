using System.Collections;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;

namespace Zantrel.Game.Core.Links;

/// <summary>
/// Switches the sounds of its object and everything under it on and off, after delays, when a
/// switch says so: a fan's hum, a motor's whine. When its linked part leaves Assembled the sounds
/// stop for good, or with <see cref="negateDisassembly"/> start for good.
/// </summary>
public sealed class LinkedSound : Component
{
    /// <summary>The sounds are switched on, or on their way on.</summary>
    [State] public bool on;

    /// <summary>Cleared for good when the linked part leaves Assembled.</summary>
    public bool canOn = true;

    /// <summary>Game seconds before the sounds start.</summary>
    public float emitterOnDelay;

    /// <summary>Game seconds before the sounds stop.</summary>
    public float emitterOffDelay;

    /// <summary>Taking the part off starts the sounds instead of stopping them.</summary>
    public bool negateDisassembly;

    private readonly List<AudioSource> sources = [];

    public void OnLinkedTouch(bool value)
    {
        if (!canOn) return;
        if (!on && value) StartRoutine(SwitchOn());
        else if (on && !value) StartRoutine(SwitchOff());
    }

    public void OnLinkedDisassemble(DisassembleState state)
    {
        if (state == DisassembleState.Assembled) return;
        StartRoutine(negateDisassembly ? SwitchOn() : SwitchOff());
        canOn = false;
    }

    /// <remarks>
    /// After its delay each switch acts only if no later switch has reversed it, so a quick on and
    /// off ends silent, as the switch says, instead of starting a sound nothing will stop.
    /// </remarks>
    private IEnumerator SwitchOn()
    {
        if (!canOn || on) yield break;
        on = true;
        if (emitterOnDelay > 0f) yield return Wait.Seconds(emitterOnDelay);
        if (!on) yield break;
        Object.GetAllInChildren(sources);
        foreach (var s in sources) s.Play();
        sources.Clear();
    }

    private IEnumerator SwitchOff()
    {
        on = false;
        if (emitterOffDelay > 0f) yield return Wait.Seconds(emitterOffDelay);
        if (on) yield break;
        Object.GetAllInChildren(sources);
        foreach (var s in sources) s.Stop();
        sources.Clear();
    }
}
