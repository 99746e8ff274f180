using System.Collections;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Sound;
using Zantrel.Game.Core.Switches;

namespace Zantrel.Game.Machines.Appliances;

/// <summary>
/// What an espresso machine's running buttons share: a tap starts a run and a second tap ends it.
/// A run blinks the button once a second for <see cref="extractionTime"/> seconds, runs the pump
/// and lets the stream out of the outlet the machine's state chooses, and while it runs the other
/// buttons are locked out ("OnButtonEnable"). However a run ends (tapped off, over by itself, or
/// its button killed), the others are let in again.
/// <para>
/// The outlets are an ordered list: the stream leaves the first one whose next one is off, or the
/// last when none is, so a portafilter taken off moves the coffee to the group head above it.
/// Taking off any of <see cref="prereqEspressos"/> kills the button for good.
/// </para>
/// </summary>
public abstract class EspressoButton : Component, IControl
{
    /// <summary>Seconds between the button's click and the pump taking up.</summary>
    public const float PumpDelay = 0.25f;

    /// <summary>The outlets, in order; the particle streams under them are what flows.</summary>
    public Disassemble?[] portafilterTargets = [];

    /// <summary>Parts whose removal kills the button.</summary>
    public Disassemble?[] prereqEspressos = [];

    /// <summary>The other buttons, locked out while this one runs.</summary>
    public SceneObject?[] otherButtons = [];

    /// <summary>Seconds a run lasts.</summary>
    public float extractionTime = 18f;

    /// <summary>The button face's dark and lit pictures.</summary>
    public Texture? offButtons, onButtons;

    /// <summary>The button's clicks and the pump's running loop; each is left out when not given.</summary>
    public AudioClip? onSoundClip, pumpSoundClip, offSoundClip;

    /// <summary>Running: its stream may flow.</summary>
    public bool isOn;

    /// <summary>Whole seconds the current run has counted.</summary>
    protected int currentTime;

    /// <summary>Taps are taken; cleared while another button runs and for good once the button is killed.</summary>
    protected bool canOn = true;

    /// <summary>Killed by a prerequisite part coming off.</summary>
    protected bool disassembled;

    private Disassemble? portafilterTarget0;
    // The outlet whose streams this button set flowing.
    private Disassemble? streaming;
    private AudioSource? pumpAudioSrc;
    private Routine? run;
    private readonly List<ParticleEmitter> emitters = [];

    /// <summary>Taps are taken now.</summary>
    public bool CanOn => canOn;

    /// <summary>Killed for good.</summary>
    public bool Dead => disassembled;

    public bool Works => canOn && !disassembled;

    /// <summary>The outlet the stream now leaves; none when the list is empty.</summary>
    public Disassemble? Outlet => portafilterTarget0;

    /// <summary>The pump is running.</summary>
    public bool Pumping => pumpAudioSrc is { IsPlaying: true };

    /// <summary>Whole seconds of the run so far.</summary>
    public int Seconds => currentTime;

    /// <summary>The word the per-second log line starts with.</summary>
    protected abstract string LogName { get; }

    /// <summary>The stream flows now.</summary>
    protected abstract bool Flowing { get; }

    /// <summary>Which streams under an outlet are this button's.</summary>
    protected virtual bool IsStream(ParticleEmitter emitter) => true;

    protected override void Start()
    {
        if (pumpSoundClip != null) pumpAudioSrc = LoopSound.Make(Transform, "Pump sound", pumpSoundClip);
        ChooseOutlet();
    }

    public void OnTouch()
    {
        if (!canOn || disassembled) return;
        isOn = !isOn;
        if (isOn) TurnOn();
        else EndRun();
        otherButtons.Send(MessageNames.OnButtonEnable, !isOn);
    }

    /// <summary>Another button locks this one out while it runs and lets it in when it ends; a killed button stays dead.</summary>
    public void OnButtonEnable(bool isEnable)
    {
        if (disassembled) return;
        canOn = isEnable;
        ShowFace(isEnable ? onButtons : offButtons);
    }

    /// <summary>
    /// A part it listens to moved: a prerequisite off kills it, ending a run it was on; an outlet off
    /// moves the stream. Neither starts a run.
    /// </summary>
    public void OnLinkedDisassemble(DisassembleState state)
    {
        if (!disassembled && PrerequisiteOff())
        {
            bool wasOn = isOn;
            disassembled = true;
            canOn = false;
            isOn = false;
            StopRun();
            PausePump();
            ShowFace(offButtons);
            if (wasOn) otherButtons.Send(MessageNames.OnButtonEnable, true);
        }
        UpdateFlow();
    }

    /// <summary>Starts a fresh run, ending any run still counting.</summary>
    protected virtual void TurnOn()
    {
        StopRun();
        currentTime = 0;
        Click("Button On sound", onSoundClip);
        UpdateFlow();
        run = StartRoutine(Run());
    }

    /// <summary>The run ends now: stream off, pump paused, the off click.</summary>
    protected virtual void EndRun()
    {
        StopRun();
        isOn = false;
        currentTime = 0;
        UpdateFlow();
        PausePump();
        Click("Button Off sound", offSoundClip);
        ShowFace(onButtons);
    }

    /// <summary>What happens when the run has counted its time.</summary>
    protected virtual void RunOver()
    {
        EndRun();
        otherButtons.Send(MessageNames.OnButtonEnable, true);
    }

    /// <summary>The two halves of each second's blink: dark then lit, unless a kind says otherwise.</summary>
    protected virtual (Texture? First, Texture? Second) Blink => (offButtons, onButtons);

    /// <summary>Whether the pump starts with the run, a moment after the click; the steam's follows its stream instead.</summary>
    protected virtual bool PumpWithRun => true;

    /// <summary>
    /// The run, counted in physics steps so that it lasts its time to the step whatever the frame
    /// rate: a blink each second, its halves half a second each, and the pump a moment after the click.
    /// </summary>
    private IEnumerator Run()
    {
        int half = StepsIn(0.5f), second = 2 * half, pumpAt = StepsIn(PumpDelay);
        var (firstLook, secondLook) = Blink;
        for (int step = 0; ; step++)
        {
            if (PumpWithRun && step == pumpAt) PlayPump();
            if (step % second == 0)
            {
                if (currentTime >= extractionTime) break;
                Runtime.Log.Info(LogName + " shot: " + currentTime);
                ShowFace(firstLook);
            }
            else if (step % second == half) ShowFace(secondLook);
            yield return Wait.FixedStep;
            if ((step + 1) % second == 0) currentTime++;
        }
        run = null;
        RunOver();
    }

    private static int StepsIn(float seconds) => Math.Max(1, (int)MathF.Round(seconds / RunClock.FixedDelta));

    private void StopRun()
    {
        StopRoutine(run);
        run = null;
    }

    /// <summary>
    /// Chooses the outlet and lets this button's streams flow from it, or stops the ones it let
    /// flow. A button touches only the streams it started, so the single and double shot keys,
    /// which share their outlets, never stop each other's coffee.
    /// </summary>
    protected void UpdateFlow()
    {
        ChooseOutlet();
        var flowFrom = Flowing && portafilterTarget0.IsAlive() ? portafilterTarget0 : null;
        if (streaming != flowFrom)
        {
            if (streaming.IsAlive()) SetStreams(streaming!, false);
            if (flowFrom != null) SetStreams(flowFrom, true);
            streaming = flowFrom;
        }
        if (!PumpWithRun)
        {
            if (Flowing) PlayPump();
            else PausePump();
        }
    }

    /// <summary>Picks the outlet the stream leaves now: the first whose next one is off or gone, else the last.</summary>
    private void ChooseOutlet()
    {
        portafilterTarget0 = null;
        for (int i = 0; i < portafilterTargets.Length; i++)
        {
            bool last = i == portafilterTargets.Length - 1;
            if (last || Gone(portafilterTargets[i + 1]))
            {
                portafilterTarget0 = portafilterTargets[i];
                return;
            }
        }
    }

    private static bool Gone(Disassemble? part) => !part.IsAlive() || part!.GetDisassembled();

    private void SetStreams(Disassemble outlet, bool flowing)
    {
        outlet.Object.GetAllInChildren(emitters);
        foreach (var e in emitters)
        {
            if (!IsStream(e)) continue;
            if (!flowing) e.Stop();
            else if (!e.emitting) e.Play();
        }
        emitters.Clear();
    }

    private bool PrerequisiteOff()
    {
        foreach (var p in prereqEspressos)
            if (p.IsAlive() && p!.GetDisassembled()) return true;
        return false;
    }

    private void PlayPump()
    {
        if (pumpAudioSrc.IsAlive() && !pumpAudioSrc!.IsPlaying) pumpAudioSrc.Play();
    }

    private void PausePump()
    {
        if (pumpAudioSrc.IsAlive() && pumpAudioSrc!.IsPlaying) pumpAudioSrc.Pause();
    }

    private void Click(string name, AudioClip? clip) => OneShotSound.Play(name, clip, Transform.Position);

    protected void ShowFace(Texture? face) => ShowFace(this, face);

    /// <summary>Puts a picture on a button's face: the first material of its own renderer.</summary>
    internal static void ShowFace(Component button, Texture? face)
    {
        if (face == null || button.Get<MeshRenderer>() is not { } renderer || renderer.materials.Length == 0) return;
        var m = renderer.OwnMaterial(0);
        if (m.albedoMap != face) m.SetTexture("_MainTex", face);
    }
}
