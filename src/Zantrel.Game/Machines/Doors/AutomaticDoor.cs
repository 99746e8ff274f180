using System.Numerics;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Parts;

namespace Zantrel.Game.Machines.Doors;

/// <summary>
/// A sliding double door. Something coming into its trigger zone, or "OnOpen", opens it: the
/// right leaf plays the three offset curves forwards from where it stood and the left leaf the
/// same offsets mirrored. It stays open while something stays in the zone and closes
/// <see cref="doorCloseTimeout"/> seconds after the last of it, playing the curves backwards; a
/// turn in mid-stroke carries on from the point the leaves had reached.
/// <para>
/// Fully open it tells <see cref="listeners"/> "OnOpen", fully shut "OnClose", so doors chain.
/// A door that is already open when told "OnOpen" only stays open longer, and one already shut
/// ignores "OnClose": two doors listing each other settle instead of telling each other for ever.
/// </para>
/// </summary>
public sealed class AutomaticDoor : Component
{
    /// <summary>The right leaf's offset from where it stands shut, scene units in its parent's frame, over seconds of the stroke.</summary>
    public Curve doorAnimationX = new(), doorAnimationY = new(), doorAnimationZ = new();

    /// <summary>Played as the doors start to open, and as they start to close.</summary>
    public AudioClip? openSound, closeSound;

    /// <summary>The leaves; either may be left empty. A leaf whose part has come off is left where it is.</summary>
    public SceneObject? doorL, doorR;

    /// <summary>Seconds the door stays open after the last thing left its zone.</summary>
    public float doorCloseTimeout = 5f;

    /// <summary>Objects told "OnOpen" as the doors are fully open and "OnClose" as they are fully shut.</summary>
    public SceneObject?[] listeners = [];

    [State] public AutomaticDoorState state;

    private double openingTime, openTime, closingTime;
    private Vector3 initialXR, initialXL;
    private float animationDuration;
    private AudioSource? source;

    /// <summary>Seconds a full stroke takes: the last key of the longest curve.</summary>
    public float AnimationDuration => animationDuration;

    protected override void Start()
    {
        if (doorR.IsAlive()) initialXR = doorR!.Transform.LocalPosition;
        if (doorL.IsAlive()) initialXL = doorL!.Transform.LocalPosition;
        animationDuration = MathF.Max(LastKey(doorAnimationX), MathF.Max(LastKey(doorAnimationY), LastKey(doorAnimationZ)));
        source = Get<AudioSource>();
    }

    private static float LastKey(Curve? c) => c is { Length: > 0 } ? c.keys[^1].time : 0f;

    public void OnOpen()
    {
        // Already open: the wait before closing starts again, and nobody is told twice.
        if (state == AutomaticDoorState.Open) OnStayOpen();
        else StateTransition(AutomaticDoorState.Opening);
    }

    public void OnClose()
    {
        if (state != AutomaticDoorState.Closed) StateTransition(AutomaticDoorState.Closing);
    }

    /// <summary>Something is still in the way: the wait before closing starts again.</summary>
    public void OnStayOpen() => openTime = Runtime.Clock.Now;

    public void OnTriggerEnter(Collider other) => OnOpen();

    public void OnTriggerStay(Collider other) => OnStayOpen();

    /// <summary>Moves to <paramref name="next"/>, setting the stroke's clock so that a turn mid-stroke starts from where the leaves are.</summary>
    public void StateTransition(AutomaticDoorState next)
    {
        double now = Runtime.Clock.Now, d = animationDuration;
        AudioClip? sound = null;
        switch (state, next)
        {
            case (AutomaticDoorState.Closed, AutomaticDoorState.Opening):
                openingTime = now;
                sound = openSound;
                break;
            case (AutomaticDoorState.Closing, AutomaticDoorState.Opening):
                openingTime = now - (d - Math.Min(d, now - closingTime));
                sound = openSound;
                break;
            case (AutomaticDoorState.Opening, AutomaticDoorState.Closing):
                closingTime = now - (d - Math.Min(d, now - openingTime));
                sound = closeSound;
                break;
            case (AutomaticDoorState.Open, AutomaticDoorState.Closing):
                closingTime = now;
                sound = closeSound;
                break;
            case (AutomaticDoorState.Opening, AutomaticDoorState.Open):
                openTime = now;
                break;
        }
        if (sound != null) source?.PlayOneShot(sound);
        var was = state;
        state = next;
        if (was == next) return;
        if (next == AutomaticDoorState.Open) listeners.Send(MessageNames.OnOpen);
        else if (next == AutomaticDoorState.Closed) listeners.Send(MessageNames.OnClose);
    }

    protected override void Update()
    {
        double now = Runtime.Clock.Now;
        switch (state)
        {
            case AutomaticDoorState.Opening:
                Place((float)(now - openingTime));
                if (now - openingTime > animationDuration) StateTransition(AutomaticDoorState.Open);
                break;
            case AutomaticDoorState.Open:
                if (now - openTime > doorCloseTimeout) StateTransition(AutomaticDoorState.Closing);
                break;
            case AutomaticDoorState.Closing:
                Place(animationDuration - (float)(now - closingTime));
                if (now - closingTime > animationDuration) StateTransition(AutomaticDoorState.Closed);
                break;
        }
    }

    /// <summary>Both leaves at <paramref name="t"/> seconds into the opening stroke, held to its ends.</summary>
    private void Place(float t)
    {
        t = Math.Clamp(t, 0f, animationDuration);
        var offset = new Vector3(doorAnimationX.Evaluate(t), doorAnimationY.Evaluate(t), doorAnimationZ.Evaluate(t));
        if (Moves(doorR)) doorR!.Transform.LocalPosition = initialXR + offset;
        if (Moves(doorL)) doorL!.Transform.LocalPosition = initialXL - offset;
    }

    private static bool Moves(SceneObject? leaf) =>
        leaf.IsAlive() && leaf!.Get<Disassemble>() is not { disassembleState: DisassembleState.Disassembled };
}
