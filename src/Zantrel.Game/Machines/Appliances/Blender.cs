using System.Collections;
using System.Numerics;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Sound;

namespace Zantrel.Game.Machines.Appliances;

/// <summary>
/// A blender's spinning blade, on the base's drive and on the jar's blade. The knob's angle runs it:
/// past 30 degrees either way it spins, faster the further it is turned (200 degrees a second just
/// past the click, 650 at 90), with the motor's hum rising; back inside 30 it clicks off and runs
/// down over 4 s. A knob flicked on and off at once leaves the blade stopping and the motor quiet.
/// <para>
/// When the blender comes apart both blades stop for good and the knob, no longer held by the
/// base, pulls straight off its shaft.
/// </para>
/// </summary>
public sealed class Blender : Component
{
    /// <summary>Knob angle, degrees either way, past which the blades run.</summary>
    public const float OnAngle = 30f;

    /// <summary>Seconds between the knob's click and the motor taking up (or dropping) its hum.</summary>
    public const float MotorDelay = 0.25f;

    [State] public bool on;
    /// <summary>It runs; cleared for good once it is switched off after running, or a linked part leaves its place.</summary>
    public bool canOn = true;

    /// <summary>Blade speed, degrees per second.</summary>
    public float speed = 200f;

    /// <summary>The blade's axis in its own frame, times the speed.</summary>
    public Vector3 linkedRotationDirection = Vector3.UnitY;

    /// <summary>The knob's click.</summary>
    public AudioClip? onSoundClip;

    /// <summary>The motor's running loop.</summary>
    public AudioClip? motorSoundClip;

    /// <summary>The jar's blade, stopped with this one.</summary>
    public Blender? jarBlade;

    /// <summary>The knob, freed to pull off once the blender comes apart.</summary>
    public Disassemble? knob;

    private Disassemble? dis;
    private AudioSource? motorAudioSrc;
    private float velocity;
    private Routine? motorChange;

    /// <summary>Degrees a second the blade is turning now.</summary>
    public float Velocity => on ? speed : velocity;

    /// <summary>The motor's hum is playing.</summary>
    public bool Humming => motorAudioSrc is { IsPlaying: true };

    protected override void Start()
    {
        dis = Get<Disassemble>();
        if (motorSoundClip != null) motorAudioSrc = LoopSound.Make(Transform, "Blender sound", motorSoundClip);
    }

    /// <summary>The knob's angle in degrees, either way from off.</summary>
    public void OnLinkedRotation(float angle)
    {
        if ((dis.IsAlive() && dis!.GetDisassembled()) || !canOn) return;
        float turn = MathF.Abs(angle);
        if (turn <= OnAngle)
        {
            if (!on) return;
            on = false;
            Click();
            return;
        }
        speed = 7.5f * turn - 25f;
        if (!on && onSoundClip != null)
        {
            on = true;
            if (motorAudioSrc != null) motorAudioSrc.pitch = speed / 400f;
            Click();
        }
        if (motorAudioSrc != null) motorAudioSrc.pitch = 0.4375f + turn / 480f;
        on = true;
    }

    /// <summary>Switches off with its click and the motor's stop, then never runs again.</summary>
    public void Off()
    {
        OnLinkedRotation(0f);
        canOn = false;
    }

    public void OnLinkedDisassemble(DisassembleState state)
    {
        if (state != DisassembleState.Disassembled) return;
        Off();
        if (jarBlade.IsAlive()) jarBlade!.Off();
        if (!knob.IsAlive()) return;
        knob!.rotationDirection = Vector3.Zero;
        knob.rotationMandatory = false;
        knob.rotationAngle = 0f;
        knob.disassembleOnExceedConstraint = true;
        knob.constrainDirection = new Vector3(0f, 0f, -1f);
        knob.constrainDistance = 0.5f;
        knob.constrainMandatory = true;
        knob.ResetProgressTransform();
    }

    protected override void Update()
    {
        // A blade blown off by a blast keeps turning; one taken off by hand is still.
        if (dis.IsAlive() && dis!.GetDisassembled() && !dis.isExploded) return;
        float dt = Runtime.Clock.Delta;
        if (on)
        {
            Transform.Rotate(linkedRotationDirection * (speed * dt));
            velocity = speed;
        }
        else if (velocity > 0f)
        {
            Transform.Rotate(linkedRotationDirection * (velocity * dt));
            velocity = MathF.Max(0f, velocity - 0.25f * speed * dt);
        }
    }

    /// <summary>
    /// The knob's click, and a moment later the motor taking up or dropping its hum. The hum
    /// follows the knob as it stands when that moment comes, so a later click replaces an earlier
    /// one still waiting: a knob flicked on and off again stays silent.
    /// </summary>
    private void Click()
    {
        if (onSoundClip == null) return;
        OneShotSound.Play("Blender Knob sound", onSoundClip, Transform.Position);
        if (motorAudioSrc == null) return;
        StopRoutine(motorChange);
        motorChange = StartRoutine(MotorAfterClick());
    }

    private IEnumerator MotorAfterClick()
    {
        yield return Wait.Seconds(MotorDelay);
        if (!motorAudioSrc.IsAlive()) yield break;
        if (!on) motorAudioSrc!.Pause();
        else if (!motorAudioSrc!.IsPlaying) motorAudioSrc.Play();
    }
}
