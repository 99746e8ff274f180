using Zantrel.Engine.Audio;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Sound;

namespace Zantrel.Game.Machines.Plumbing;

/// <summary>
/// A spring clamp on a hose's end: slid far enough along its part it opens with a click, slid back
/// it closes with another, and the hose hears "OnClampOpen" or "OnClampClose" when the drag ends.
/// A clamp whose hose is already off when the level starts (<see cref="clampParentCheck"/>) opens
/// itself a second in, and tells nothing after.
/// </summary>
public sealed class HoseClamp : Component
{
    /// <summary>Game seconds after the start that a clamp checks for hoses already off.</summary>
    public const float ParentCheckDelay = 1f;

    /// <summary>The hose this clamp holds; without one the clamp does nothing.</summary>
    public Disassemble? hose;

    /// <summary>Travel along the clamp's slide from which it counts as open.</summary>
    public float clampDistance = 0.15f;

    /// <summary>Played as the clamp slides open.</summary>
    public AudioClip? openSoundClip;

    /// <summary>Played as the clamp slides shut again.</summary>
    public AudioClip? closeSoundClip;

    /// <summary>Check, a second after the start, whether a hose of this object's clamps is already off.</summary>
    public bool clampParentCheck;

    /// <summary>The hoses of every clamp on this object.</summary>
    [State] public List<Disassemble> clampParents { get; } = [];

    /// <summary>Slid past the open point, the hose not yet told.</summary>
    [State] public bool openPending { get; private set; }

    /// <summary>Slid back below the open point after opening, the hose not yet told.</summary>
    [State] public bool closePending { get; private set; }

    /// <summary>The hose was told this clamp is open.</summary>
    [State] public bool isOpen { get; private set; }

    protected override void Start()
    {
        if (!clampParentCheck) return;
        foreach (var clamp in Object.GetAll<HoseClamp>())
            if (clamp.hose.IsAlive()) clampParents.Add(clamp.hose!);
        Invoke(nameof(ClampParentCheck), ParentCheckDelay);
    }

    /// <summary>The clamp's slide along its part.</summary>
    public void OnLinkedMovement(float distance)
    {
        if (!hose.IsAlive()) return;
        if (!openPending && distance >= clampDistance)
        {
            openPending = true;
            closePending = false;
            Click(openSoundClip);
        }
        // Only a clamp that was past the open point closes: the first steps of an opening are silent.
        else if (openPending && distance < clampDistance)
        {
            openPending = false;
            closePending = true;
            Click(closeSoundClip);
        }
    }

    public void OnDragStop()
    {
        if (!ParentOff()) TellHose();
    }

    /// <summary>A hose already off leaves its clamp open.</summary>
    public void ClampParentCheck()
    {
        if (!ParentOff()) return;
        openPending = true;
        closePending = false;
        TellHose();
    }

    private bool ParentOff()
    {
        foreach (var parent in clampParents)
            if (parent.IsAlive() && parent.disassembleState == DisassembleState.Disassembled) return true;
        return false;
    }

    private void TellHose()
    {
        if (!hose.IsAlive()) return;
        if (openPending && !isOpen)
        {
            isOpen = true;
            hose!.Object.Send(MessageNames.OnClampOpen);
        }
        else if (closePending && isOpen)
        {
            isOpen = false;
            hose!.Object.Send(MessageNames.OnClampClose);
        }
    }

    private void Click(AudioClip? clip) => OneShotSound.Play("HoseClamp sound", clip, Transform.Position);
}
