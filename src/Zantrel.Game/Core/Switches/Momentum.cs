using System.Numerics;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Parts;

namespace Zantrel.Game.Core.Switches;

/// <summary>
/// A flywheel's run-on for a dragged hinge part: let go while turning, the part keeps turning at
/// the speed it was released with and slows by a constant <see cref="drag"/>, passing its angle on
/// as a drag would, so whatever is linked to it coasts down too.
/// <para>
/// The angle it sends carries on from the last dragged angle without wrapping, so a follower sees
/// one smooth run rather than a jump back at each full turn; the part's own stored angle follows,
/// so the next drag takes up where the coasting stopped.
/// </para>
/// </summary>
public sealed class Momentum : Component
{
    public const string SoundObjectName = "Momentum sound";

    /// <summary>Scales the measured speed of the drag.</summary>
    public float speedMultiplier = 1f;

    /// <summary>Degrees per second lost each second.</summary>
    public float drag;

    /// <summary>A loop played while coasting, higher the faster it turns.</summary>
    public AudioClip? momentumSoundClip;

    /// <summary>Receive the coasting angle as "OnLinkedRotation" every frame.</summary>
    public SceneObject?[] listeners = [];

    private bool isInit;
    private bool isDragging;
    private float prevAngle;
    private double prevTime;
    private Vector3 rotationDirection;
    private float velocity;
    private float initialVelocity;
    private float angle;
    private Disassemble? dis;
    private AudioSource? momentumAudioSrc;

    /// <summary>Degrees per second, signed about the hinge axis.</summary>
    public float Velocity => velocity;

    /// <summary>The hinge angle in degrees: the last dragged one, carried on by coasting.</summary>
    public float Angle => angle;

    public AudioSource? Sound => momentumAudioSrc;

    protected override void Start()
    {
        dis = Get<Disassemble>();
        rotationDirection = dis?.rotationDirection ?? Vector3.Zero;
        if (momentumSoundClip != null)
        {
            var o = SceneObject.Create(SoundObjectName, null, Transform.Position);
            momentumAudioSrc = SwitchSound.Placed(o, momentumSoundClip);
            momentumAudioSrc.loop = true;
        }
    }

    public void OnLinkedRotation(float a)
    {
        if (PartOff || !float.IsFinite(a)) return;
        double t = Runtime.Clock.Now;
        // A later value in the same instant has no time to measure a speed over, and a jump too wide
        // for a float has no finite speed behind it: either only moves the reference, and the speed
        // stays as last measured.
        if (isInit && t > prevTime)
        {
            float measured = speedMultiplier * (a - prevAngle) / (float)(t - prevTime);
            if (float.IsFinite(measured)) velocity = measured;
        }
        isInit = true;
        prevAngle = angle = a;
        prevTime = t;
    }

    public void OnDragStart()
    {
        if (!PartOff) isDragging = true;
    }

    public void OnDragStop()
    {
        if (PartOff) return;
        isDragging = false;
        // The release speed, already scaled, is the reference the sound's pitch falls from.
        initialVelocity = velocity;
        if (velocity != 0f) momentumAudioSrc?.Play();
        else momentumAudioSrc?.Stop();
    }

    /// <summary>A crash sensor struck the part: it stops dead.</summary>
    public void OnLinkedCrash()
    {
        velocity = 0f;
        momentumAudioSrc?.Stop();
    }

    public void OnLinkedDisassemble(DisassembleState state)
    {
        if (state == DisassembleState.Disassembled) momentumAudioSrc?.Stop();
    }

    protected override void Update()
    {
        if ((PartOff && !dis!.isExploded) || !isInit || isDragging || velocity == 0f || !float.IsFinite(velocity)) return;
        float dt = Runtime.Clock.Delta;
        if (momentumAudioSrc != null)
            momentumAudioSrc.pitch = Scalar.Lerp(0.4f, 1f, initialVelocity == 0f ? 1f : MathF.Abs(velocity / initialVelocity));

        float turn = velocity * dt;
        Transform.LocalRotation *= Quaternion.AngleAxis(turn, rotationDirection);
        angle += turn;
        if (dis.IsAlive() && !PartOff) dis!.SetDistanceRotated(angle);

        float before = Scalar.Sign(velocity);
        velocity -= before * drag * dt;
        // Coming to rest exactly on zero ends the run as surely as passing it.
        if (velocity == 0f || Scalar.Sign(velocity) != before)
        {
            velocity = 0f;
            momentumAudioSrc?.Stop();
        }
        listeners.Send(MessageNames.OnLinkedRotation, angle);
    }

    private bool PartOff => dis.IsAlive() && dis!.disassembleState == DisassembleState.Disassembled;
}
