using System.Collections;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Sound;

namespace Zantrel.Game.Machines.Plumbing;

/// <summary>
/// A tap over a basin: its handle runs the water from the spout into <see cref="sink"/>, and with
/// the stopper out the water runs on down the waste, out of the last pipe still joined. Pull a
/// supply hose and the tap is dry for good.
/// <para>
/// Water is shown by the particle effects on or under the parts of <see cref="pipeTargets"/>: the
/// spout first, then the waste's pieces in the order the water passes them. Each change replays
/// the water; the running and draining loops follow a quarter second later.
/// </para>
/// </summary>
public sealed class Tap : Component
{
    /// <summary>Game seconds from a change to the running loop following it, and again to the draining loop.</summary>
    public const float SoundLag = 0.25f;

    /// <summary>The water's way: the spout, then the waste's pieces in order.</summary>
    public Disassemble?[] pipeTargets = [];

    /// <summary>Loops while the tap runs.</summary>
    public AudioClip? tapSoundClip;

    /// <summary>Loops while water drains.</summary>
    public AudioClip? drainSoundClip;

    /// <summary>The supply: once any of these is off, the tap is dry.</summary>
    public Disassemble?[] prereqHose = [];

    /// <summary>The basin it fills.</summary>
    public Sink? sink;

    /// <summary>Degrees the handle must turn past to run the water.</summary>
    public float onAngle = 5f;

    [State] public bool isOn { get; private set; }

    /// <summary>The tap can still be turned on.</summary>
    [State] public bool canOn { get; private set; } = true;

    /// <summary>The stopper is in.</summary>
    [State] public bool stopperOn { get; private set; } = true;

    /// <summary>The basin last said it holds water.</summary>
    [State] public bool sinkHasWater { get; private set; }

    /// <summary>The piece of the waste the draining water now leaves by; none while nothing drains there.</summary>
    [State] public Disassemble? pipeTarget0 { get; private set; }

    private AudioSource? tapAudioSrc, drainAudioSrc;
    private readonly List<ParticleEmitter> emitters = [];

    public bool IsOn() => isOn;

    /// <summary>Water drains from the waste: the stopper is out and water is running or standing.</summary>
    public bool Draining => !stopperOn && (isOn || sinkHasWater);

    protected override void Start()
    {
        if (tapSoundClip != null) tapAudioSrc = LoopSound.Make(Transform, "Tap sound", tapSoundClip);
        if (drainSoundClip != null) drainAudioSrc = LoopSound.Make(Transform, "Drain sound", drainSoundClip);
    }

    /// <summary>The handle's turn: past <see cref="onAngle"/> either way it runs, back within it it stops.</summary>
    public void OnLinkedRotation(float angle)
    {
        if (!canOn) return;
        bool open = MathF.Abs(angle) > onAngle;
        if (open != isOn) Turn(open);
    }

    /// <summary>The handle worked as a switch: a tap lifts it and the water runs, another drops it.</summary>
    public void OnLinkedTouch(bool lifted)
    {
        if (canOn && lifted != isOn) Turn(lifted);
    }

    /// <summary>The stopper's slide: lifted past a hundredth of a unit it is out.</summary>
    public void OnLinkedMovement(float distance)
    {
        bool seated = distance <= 0.01f;
        if (seated == stopperOn) return;
        stopperOn = seated;
        StartRoutine(Water());
    }

    public void OnSinkEmpty(bool isEmpty)
    {
        sinkHasWater = !isEmpty;
        StartRoutine(Water());
    }

    /// <summary>A supply hose off leaves the tap dry for good; any other piece moving replays the water's way.</summary>
    public void OnLinkedDisassemble(DisassembleState state)
    {
        if (WaterWay.AnyTakenOff(prereqHose))
        {
            isOn = false;
            canOn = false;
            if (sink.IsAlive()) sink!.tapOn = false;
        }
        StartRoutine(Water());
    }

    private void Turn(bool on)
    {
        isOn = on;
        if (sink.IsAlive()) sink!.tapOn = on;
        StartRoutine(Water());
    }

    /// <summary>
    /// The water's way as things stand: the spout runs with the tap, and with the stopper out the
    /// water leaves by the last piece of the waste whose next piece is still on.
    /// </summary>
    private IEnumerator Water()
    {
        foreach (var target in pipeTargets) Emit(target, false);
        bool drains = Draining;
        // The waste starts at the second target; without one there is nowhere for the water to show.
        pipeTarget0 = !stopperOn && pipeTargets.Length > 1 ? Outlet() : null;
        Emit(pipeTarget0, drains);
        if (pipeTargets.Length > 0) Emit(pipeTargets[0], isOn);

        if (tapAudioSrc != null)
        {
            yield return Wait.Seconds(SoundLag);
            WaterWay.Follow(tapAudioSrc, isOn);
        }
        if (drainAudioSrc != null)
        {
            yield return Wait.Seconds(SoundLag);
            WaterWay.Follow(drainAudioSrc, drains && Draining);
        }
    }

    /// <summary>
    /// The last piece of the waste before the first one taken off, or the waste's end; none when
    /// that piece is itself off, so a pipe lying on the floor never pours.
    /// </summary>
    private Disassemble? Outlet()
    {
        int last = pipeTargets.Length - 1, k = 1;
        while (k < last && !WaterWay.Off(pipeTargets[k + 1])) k++;
        return WaterWay.Off(pipeTargets[k]) ? null : pipeTargets[k];
    }

    private void Emit(Disassemble? target, bool on) => WaterWay.Emit(target, on, emitters);
}
