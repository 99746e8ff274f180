using Zantrel.Engine.Animation;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Services;
using Zantrel.Game.Core.Sound;
using Zantrel.Game.Tools.Damage;

namespace Zantrel.Game.Machines.Plumbing;

/// <summary>
/// A flush toilet. Its cistern is a <see cref="Sink"/> filled by an inlet valve, a <see cref="Tap"/>
/// that the float drives: the float tells the valve how far the cistern is below full, as the
/// valve's handle angle, so the valve's <c>onAngle</c> is a depth of water here, small beside the
/// cistern's <c>maxVolume</c>, and it shuts as the cistern tops up. The flush handle turned past
/// 40 degrees with the cistern over four fifths full opens the outlet for the flush's length and
/// flushes the bowl; with less water it only clanks. Take the float ball off and the inlet runs
/// on into the overflow. Flush the paper down and the achievement "TOILET" is had.
/// <para>
/// The handle's turn and the parts' events arrive through routers in the scene, renamed to this
/// component's receivers.
/// </para>
/// </summary>
public sealed class Toilet : Component
{
    public const string Achievement = "TOILET";

    /// <summary>Degrees past which the handle flushes, and below which it must come back before the next.</summary>
    public const float FlushAngle = 40f, ReturnAngle = 20f;

    /// <summary>Share of a full cistern it takes to flush.</summary>
    public const float FlushShare = 0.8f;

    /// <summary>The water standing in the bowl; its animator takes the trigger "Flush".</summary>
    public SceneObject? toiletBowlWater;

    /// <summary>Its particle effects play at each flush.</summary>
    public SceneObject? toiletBowlFlush;

    /// <summary>The flush seen once the rim is broken or the cistern is off: water straight out of the cistern.</summary>
    public SceneObject? cisternFlush;

    /// <summary>Its particle effects stir the bowl's water at a flush.</summary>
    public SceneObject? toiletBowlRipple;

    /// <summary>The flush; its length is the flush's.</summary>
    public AudioClip? flushSound;

    /// <summary>Seconds the outlet stays open when there is no flush sound to time it.</summary>
    public float flushDuration = 3f;

    /// <summary>The handle turned with too little water in the cistern.</summary>
    public AudioClip? emptyFlushSound;

    /// <summary>The cistern's water; its object may also be <see cref="Breakable"/>.</summary>
    public Sink? cistern;

    /// <summary>The inlet valve.</summary>
    public Tap? tap;

    /// <summary>Told the cistern's volume as "OnLinkedMovement".</summary>
    public SceneObject? floatArm;

    /// <summary>The float ball's part: while it is on, the float drives the inlet; once it is off, the inlet stays open.</summary>
    public SceneObject? floatBall;

    /// <summary>Its particle effects show water running out of the overflow.</summary>
    public SceneObject? overflowValve;

    /// <summary>Its particle effects show the inlet's jet.</summary>
    public SceneObject? inletValve;

    /// <summary>Loops while the overflow runs.</summary>
    public AudioClip? drainSoundClip;

    /// <summary>The bowl's volume, by its world bounds: paper inside it at a flush is flushed.</summary>
    public Collider? toiletBowlTrigger;

    public SceneObject? toiletPaper;

    /// <summary>The achievement was given by this toilet.</summary>
    [State] public bool toiletAchievement { get; private set; }

    /// <summary>A flush (or an empty one) was started and the handle has not come back yet.</summary>
    [State] public bool isFlushing { get; private set; }

    /// <summary>The handle's last angle, degrees.</summary>
    [State] public float handleAngle { get; private set; }

    /// <summary>The lift arm's hook is off: the handle no longer reaches the flush valve.</summary>
    [State] public bool isHookDisassembled { get; private set; }

    private AudioSource? drainAudioSrc;
    private Disassemble? ball;
    private readonly List<ParticleEmitter> emitters = [];

    protected override void Start()
    {
        if (drainSoundClip != null) drainAudioSrc = LoopSound.Make(Transform, "Drain sound", drainSoundClip);
        ball = floatBall.IsAlive() ? floatBall!.Get<Disassemble>() : null;
    }

    public void OnHandleTurn(float angle)
    {
        handleAngle = angle;
        if (isHookDisassembled) return;
        if (angle > FlushAngle && !isFlushing)
        {
            if (cistern.IsAlive() && cistern!.volume > FlushShare * cistern.maxVolume) Flush();
            else if (emptyFlushSound != null)
            {
                isFlushing = true;
                OneShotSound.Play("Flush sound", emptyFlushSound, Transform.Position);
            }
        }
        else if (angle < ReturnAngle && isFlushing) isFlushing = false;
    }

    /// <summary>The handle worked as a spring-back switch: pressed, it is turned past the flush point; let go, it is back.</summary>
    public void OnHandlePress(bool down) => OnHandleTurn(down ? FlushAngle + 5f : 0f);

    public void OnToiletBowlBreak()
    {
        if (toiletBowlWater.IsAlive()) toiletBowlWater!.Destroy();
    }

    public void OnToiletRimBreak()
    {
        OnToiletBowlBreak();
        toiletBowlFlush = cisternFlush;
    }

    public void OnCisternDisassemble() => toiletBowlFlush = cisternFlush;

    /// <summary>The siphon out lets the cistern go, unless it is broken.</summary>
    public void OnSiphonDisassemble()
    {
        if (!(cistern.IsAlive() && cistern!.Get<Breakable>() is { } b && b.IsBroken())) Flush();
    }

    public void OnHookDisassemble() => isHookDisassembled = true;

    /// <summary>The outlet shuts again: run by name when the flush is over.</summary>
    public void StopFlushing()
    {
        if (cistern.IsAlive()) cistern!.OnLinkedMovement(0f);
    }

    private void Flush()
    {
        isFlushing = true;
        if (cistern.IsAlive()) cistern!.OnLinkedMovement(1f);
        OneShotSound.Play("Flush sound", flushSound, Transform.Position);
        CancelInvoke(nameof(StopFlushing));
        Invoke(nameof(StopFlushing), flushSound?.Length ?? flushDuration);
        Play(toiletBowlFlush, true);
        if (toiletBowlWater.IsAlive())
        {
            toiletBowlWater!.Get<Animator>()?.SetTrigger("Flush");
            Play(toiletBowlRipple, true);
        }
        if (!toiletAchievement && toiletBowlTrigger.IsAlive() && toiletPaper.IsAlive()
            && toiletBowlTrigger!.Bounds.Contains(toiletPaper!.Transform.Position))
        {
            toiletAchievement = true;
            AchievementManager.For(Runtime).UnlockAchievement(Achievement);
        }
    }

    protected override void FixedStep()
    {
        if (!cistern.IsAlive()) return;
        float v = cistern!.volume, full = cistern.maxVolume;
        // With no ball to lift it the valve's arm hangs down, as over an empty cistern, and the inlet stays open.
        bool floats = ball.IsAlive() && ball!.disassembleState == DisassembleState.Assembled;
        if (floats && floatArm.IsAlive()) floatArm!.Send(MessageNames.OnLinkedMovement, v);
        if (tap.IsAlive()) tap!.Object.Send(MessageNames.OnLinkedRotation, floats ? full - v : full);
        bool overflowing = tap.IsAlive() && tap!.isOn && v >= full;
        Play(overflowValve, overflowing, keep: true);
        if (drainAudioSrc != null)
        {
            if (overflowing && !drainAudioSrc.IsPlaying) drainAudioSrc.Play();
            else if (!overflowing && drainAudioSrc.IsPlaying) drainAudioSrc.Pause();
        }
        if (inletValve.IsAlive())
        {
            inletValve!.GetAllInChildren(emitters);
            foreach (var e in emitters) e.lifetime = 0.6f - 0.3f * v / full;
            emitters.Clear();
        }
    }

    /// <summary>
    /// Plays or stops the particle effects on and under an object. A flush plays each once; with
    /// <paramref name="keep"/> a running effect is left to run, so a steady stream is not restarted.
    /// </summary>
    private void Play(SceneObject? effect, bool on, bool keep = false)
    {
        if (!effect.IsAlive()) return;
        effect!.GetAllInChildren(emitters);
        foreach (var e in emitters)
        {
            if (!on) e.Stop();
            else if (!keep || !e.emitting) e.Play();
        }
        emitters.Clear();
    }
}
