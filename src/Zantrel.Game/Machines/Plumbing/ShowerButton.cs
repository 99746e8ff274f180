using System.Collections;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Sound;
using Zantrel.Game.Core.Switches;

namespace Zantrel.Game.Machines.Plumbing;

/// <summary>
/// A shower's start and stop button: a tap runs the pump and the water, another stops them. The
/// water comes out of the last whole piece of the hose: the head while it is on, else the end of
/// the segment the hose now ends at, so it moves as segments are pulled off. Take out a part the
/// shower cannot run without (<see cref="prereqShowers"/>) and it stops for good.
/// <para>
/// The water is shown by the particle effects of each piece of <see cref="showerTargets"/>, the
/// outlet at the valve first and the head last; while the water that leaves it falls over
/// <see cref="tray"/>, the tray fills and drains as a basin does.
/// </para>
/// </summary>
public sealed class ShowerButton : Component, IControl
{
    /// <summary>Game seconds from a change to the pump's loop following it.</summary>
    public const float SoundLag = 0.25f;

    /// <summary>The water's way, in the order it passes: the outlet at the valve, the hose's segments, the head.</summary>
    public Disassemble?[] showerTargets = [];

    /// <summary>Once any of these is off, the shower is dead.</summary>
    public Disassemble?[] prereqShowers = [];

    [State] public bool isOn { get; private set; }

    /// <summary>The shower can still be switched.</summary>
    [State] public bool canOn { get; private set; } = true;

    public bool Works => canOn;

    /// <summary>Played as it starts the shower.</summary>
    public AudioClip? onSoundClip;

    /// <summary>Played as it stops the shower.</summary>
    public AudioClip? offSoundClip;

    /// <summary>Loops while the pump runs.</summary>
    public AudioClip? pumpSoundClip;

    /// <summary>
    /// Told "OnLinkedTouch" with whether the shower runs, whenever it may have changed: the lamp in
    /// the button that shows it is on, which goes out with it and for good once the shower is dead.
    /// </summary>
    public SceneObject?[] lamps = [];

    /// <summary>The tray under the shower: it fills while the water falls over its water's area.</summary>
    public Sink? tray;

    /// <summary>The piece the water now comes out of; none while there is nowhere for it to come from.</summary>
    [State] public Disassemble? showerTarget { get; private set; }

    private AudioSource? pumpAudioSrc;
    private WaterSurface? trayWater;
    private readonly List<ParticleEmitter> emitters = [];
    // The joints that join each piece to the one before it, from the start.
    private readonly Dictionary<Disassemble, List<Joint>> joins = [];

    protected override void Start()
    {
        if (pumpSoundClip != null) pumpAudioSrc = LoopSound.Make(Transform, "Shower sound", pumpSoundClip);
        trayWater = tray.IsAlive() && tray!.liquid.IsAlive() ? tray.liquid!.Get<WaterSurface>() : null;
        // A piece built jointed to the one before it is cut from the hose once that joint has gone:
        // its own configurable joint, or one on the piece before that ties the two together.
        for (int i = 0; i < showerTargets.Length; i++)
        {
            if (!showerTargets[i].IsAlive()) continue;
            var piece = showerTargets[i]!;
            var before = i > 0 && showerTargets[i - 1].IsAlive() ? showerTargets[i - 1]!.Object : null;
            var found = new List<Joint>();
            if (piece.Get<ConfigurableJoint>() is { } own) found.Add(own);
            if (before != null)
                foreach (var joint in before.GetAll<Joint>())
                    if (joint.ConnectedBody?.Object == piece.Object || joint.connectedObject == piece.Object) found.Add(joint);
            if (found.Count > 0) joins[piece] = found;
        }
    }

    public void OnTouch()
    {
        if (!canOn) return;
        isOn = !isOn;
        if (onSoundClip != null && offSoundClip != null)
            OneShotSound.Play("Shower Button sound", isOn ? onSoundClip : offSoundClip, Transform.Position, rolloff: AudioRolloffMode.Logarithmic);
        StartRoutine(Water());
    }

    /// <summary>A part of the shower moved: a needed one off kills the shower, and the water finds its way again.</summary>
    public void OnLinkedDisassemble(DisassembleState state)
    {
        if (WaterWay.AnyTakenOff(prereqShowers))
        {
            isOn = false;
            canOn = false;
        }
        StartRoutine(Water());
    }

    /// <summary>A joint of the hose broke (its segments pass their breaks on here): once it is gone, at the frame's end, the water finds its way again.</summary>
    public void OnJointBreak(float breakForce) => StartRoutine(AfterJointBreak());

    private IEnumerator AfterJointBreak()
    {
        yield return Wait.EndOfFrame;
        yield return Water();
    }

    protected override void FixedStep()
    {
        if (!tray.IsAlive()) return;
        bool falls = isOn && trayWater != null && Spout() is { } spout && trayWater.Covers(spout.Transform.Position);
        if (falls != tray!.tapOn) tray.OnTapOnOff(falls);
    }

    /// <summary>The water as things stand: only the outlet runs, and the pump follows a quarter second later.</summary>
    private IEnumerator Water()
    {
        foreach (var piece in showerTargets) WaterWay.Emit(piece, false, emitters);
        showerTarget = Outlet();
        WaterWay.Emit(showerTarget, isOn, emitters);
        lamps.Send(MessageNames.OnLinkedTouch, isOn);
        if (pumpAudioSrc == null) yield break;
        yield return Wait.Seconds(SoundLag);
        WaterWay.Follow(pumpAudioSrc, isOn);
    }

    /// <summary>
    /// The last piece before the first one cut from the hose (gone, loose from a broken joint, or,
    /// for a piece held on by no joint, taken off or on its way off), or the head when none is;
    /// none when the outlet itself is off.
    /// </summary>
    private Disassemble? Outlet()
    {
        if (showerTargets.Length == 0 || WaterWay.Off(showerTargets[0])) return null;
        int k = 0;
        while (k + 1 < showerTargets.Length && !Cut(showerTargets[k + 1])) k++;
        return showerTargets[k];
    }

    private bool Cut(Disassemble? piece)
    {
        if (piece is not { Alive: true }) return true;
        // A piece jointed into the hose stays on it while its joints hold, wherever it is lifted to.
        if (joins.TryGetValue(piece, out var held)) return held.Exists(j => !j.IsAlive());
        return piece.disassembleState != DisassembleState.Assembled;
    }

    /// <summary>Where the water leaves the outlet: its first effect.</summary>
    private ParticleEmitter? Spout()
    {
        if (!showerTarget.IsAlive()) return null;
        showerTarget!.Object.GetAllInChildren(emitters);
        ParticleEmitter? first = null;
        foreach (var e in emitters)
            if (e.GetInParent<Disassemble>() == showerTarget)
            {
                first = e;
                break;
            }
        emitters.Clear();
        return first;
    }
}
