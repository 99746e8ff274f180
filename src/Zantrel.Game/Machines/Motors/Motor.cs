using System.Collections;
using System.Numerics;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Sound;

namespace Zantrel.Game.Machines.Motors;

/// <summary>
/// The drive of a rotor part: a fan, a chuck, a hair dryer's impeller. Switched on by a linked
/// switch it spins up along a ramp and turns its object; switched off it coasts down. Every frame
/// it tells <see cref="motorListeners"/> its angle as "OnLinkedMotor", so gears and shafts follow.
/// <para>
/// While it runs, the solid colliders under it are off: the spinning pieces would otherwise
/// fight each other and the housing. Once a linked part leaves its place the motor stops for
/// good, though the rotor still coasts to rest.
/// </para>
/// </summary>
public sealed class Motor : Component
{
    /// <summary>Real seconds between a switch and the running loop's start or stop when there is no clip to wait for.</summary>
    public const float SoundLag = 0.25f;

    public const string LoopName = "Motor sound";
    public const string OnSoundName = "Motor On sound";
    public const string OffSoundName = "Motor Off sound";

    /// <summary>Running; set in the scene, the motor starts up at the start as if switched on.</summary>
    public bool on;
    /// <summary>Switches reach it; cleared for good once a linked part leaves its place.</summary>
    public bool canOn = true;

    /// <summary>Top rotor speed, degrees per second along <see cref="linkedRotationDirection"/>.</summary>
    public float speed = 200f;

    /// <summary>Coasting deceleration, as a share of <see cref="speed"/> per second: 0.1 coasts to rest in 10 s. A running motor slows to a lowered speed at the same rate.</summary>
    public float damping = 0.1f;

    /// <summary>Spin-up acceleration, as a multiple of <see cref="speed"/> per second: 10 reaches it in 0.1 s.</summary>
    public float ramping = 10f;

    /// <summary>Report the turn summed since start, which grows without wrapping, instead of the local Euler angles.</summary>
    public bool absoluteTotalRotation;

    /// <summary>The rotor's axis in its own frame; its length scales the turn.</summary>
    public Vector3 linkedRotationDirection;

    /// <summary>Played as it is switched on, before the running loop.</summary>
    public AudioClip? motorOnSoundClip;

    /// <summary>The running loop.</summary>
    public AudioClip? motorSoundClip;

    /// <summary>Played as it is switched off, in place of the running loop.</summary>
    public AudioClip? motorOffSoundClip;

    /// <summary>The loop keeps playing while the rotor coasts, its pitch and volume falling with the speed, and stops at rest; no stop clip plays.</summary>
    public bool pitchFollowsSpeed;

    /// <summary>Objects told the rotor's angle as "OnLinkedMotor" each frame it turns: the gears, shafts and blades it drives.</summary>
    public SceneObject?[] motorListeners = [];

    /// <summary>When set, the parts' own collision re-enable flags are left as they are.</summary>
    public bool renableCollisionsOnDisassemble = true;

    private Disassemble? dis;
    private AudioSource? motorAudioSrc;
    private bool prepared;
    private float velocity;
    private Vector3 totalRotation;
    private Vector3 rotationDelta;

    /// <summary>Rotor speed now, degrees per second.</summary>
    public float GetVelocity() => velocity;

    /// <summary>The turn summed since start, Euler degrees in the rotor's own frame.</summary>
    public Vector3 TotalRotation => totalRotation;

    /// <summary>The running loop's source, or null without a loop clip.</summary>
    public AudioSource? LoopSource => motorAudioSrc;

    protected override void Start()
    {
        Prepare();
        // Set running in the scene (a hard disk's spindle), it starts up as if switched on.
        if (!on) return;
        on = false;
        OnLinkedTouch(true);
    }

    // Made at start, or at the first switch when that comes sooner.
    private void Prepare()
    {
        if (prepared) return;
        prepared = true;
        dis = Get<Disassemble>();
        if (motorSoundClip != null) motorAudioSrc = LoopSound.Make(Transform, LoopName, motorSoundClip);
    }

    protected override void Update()
    {
        if (MotorChain.Stopped(dis))
        {
            if (pitchFollowsSpeed && motorAudioSrc is { IsPlaying: true }) motorAudioSrc.Pause();
            return;
        }
        float dt = Runtime.Clock.Delta;
        rotationDelta = velocity * linkedRotationDirection * dt;
        if (on)
        {
            Turn();
            // Up to a raised target along the ramp; down to a lowered one at the coasting rate,
            // as a fan switched to its lower speed winds down to it.
            if (velocity < speed) velocity = MathF.Min(velocity + speed * ramping * dt, speed);
            else if (velocity > speed) velocity = MathF.Max(velocity - damping * speed * dt, speed);
        }
        else if (velocity > 0f)
        {
            Turn();
            velocity -= damping * speed * dt;
            if (velocity <= 0f)
            {
                velocity = 0f;
                if (pitchFollowsSpeed) motorAudioSrc?.Pause();
                SetDisassembleRenable(true);
            }
        }
        if (pitchFollowsSpeed && motorAudioSrc != null && speed > 0f)
        {
            float share = Math.Clamp(velocity / speed, 0f, 1f);
            motorAudioSrc.pitch = 0.4f + 0.6f * share;
            motorAudioSrc.volume = share;
        }
        Vector3 reported = absoluteTotalRotation ? totalRotation : Transform.LocalEulerAngles;
        motorListeners.Send(MessageNames.OnLinkedMotor, Vector3.Dot(reported, linkedRotationDirection));
    }

    private void Turn()
    {
        Transform.Rotate(rotationDelta);
        totalRotation += rotationDelta;
    }

    // ---- Switching -------------------------------------------------------------------------------

    public void OnLinkedTouch(bool onState)
    {
        if (!canOn || onState == on) return;
        Prepare();
        StartRoutine(onState ? MotorOn() : MotorOff());
    }

    public void OnLinkedToggle() => OnLinkedTouch(!on);

    /// <summary>A linked part leaving its place stops the motor for good; the rotor still coasts to rest.</summary>
    public void OnLinkedDisassemble(DisassembleState state)
    {
        if (state == DisassembleState.Assembled) return;
        Prepare();
        StartRoutine(MotorOff());
        canOn = false;
    }

    /// <summary>Swaps the running loop for another clip while the motor runs (a hair dryer's second speed).</summary>
    public void ChangePlayingClip(AudioClip? clip)
    {
        if (!canOn || !on || motorAudioSrc == null) return;
        if (motorAudioSrc.IsPlaying) motorAudioSrc.Stop();
        motorAudioSrc.clip = clip;
        motorAudioSrc.Play();
    }

    private IEnumerator MotorOn()
    {
        if (!canOn || on) yield break;
        on = true;
        SetColliders(false);
        if (motorAudioSrc == null) yield break;
        if (motorOnSoundClip != null)
        {
            var start = MotorSounds.Once(Transform, OnSoundName, motorOnSoundClip);
            yield return Wait.RealSeconds(motorOnSoundClip.Length);
            if (start.IsAlive()) start!.Destroy();
        }
        else
        {
            yield return Wait.RealSeconds(SoundLag);
        }
        if (on && !motorAudioSrc.IsPlaying) motorAudioSrc.Play();
    }

    private IEnumerator MotorOff()
    {
        if (!on) yield break;
        on = false;
        // A loop that follows the rotor winds down with it and stops when it rests.
        if (motorAudioSrc == null || pitchFollowsSpeed) yield break;
        if (motorOffSoundClip != null)
        {
            motorAudioSrc.Pause();
            MotorSounds.Once(Transform, OffSoundName, motorOffSoundClip);
            yield break;
        }
        yield return Wait.RealSeconds(SoundLag);
        // Switched on again inside the lag, the loop belongs to the new run.
        if (!on) motorAudioSrc.Pause();
    }

    // ---- Collisions of the spinning parts ---------------------------------------------------------

    public void SetColliders(bool state) =>
        MotorChain.SetColliders(this, state, renableCollisionsOnDisassemble, nearestPart: false, motorListeners);

    public void SetDisassembleRenable(bool state) =>
        MotorChain.SetDisassembleRenable(this, state, renableCollisionsOnDisassemble, motorListeners);
}
