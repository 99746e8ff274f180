using System.Numerics;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Physics;

namespace Zantrel.Game.Machines.Vehicles;

/// <summary>
/// A ship on three screws and a rudder, steered from its bridge. Its two throttle levers push the
/// hull at the wing propellers, and their mean pushes it at the rudder along the rudder's own
/// forward axis, so a rudder put over bends that thrust into a turn. The side arrows put the wheel
/// and the rudder over and open one lever as they close the other, so it turns on its screws too;
/// the levers stay where they were left, and so do the wheel and the rudder: the ship holds her
/// helm until the other arrow brings the wheel back. Dragged, the wheel and the levers set the
/// steering and the throttles themselves.
/// <para>
/// It runs while a propeller is on (one being pulled off still counts) and no prerequisite is
/// off; after that it stops for good, giving up its body so the hull stays where it lies. A
/// propeller or rudder that has come off pushes nothing, and only those fully home lose their
/// colliders while they turn (one being pulled off keeps its own); the centre screw alone still drives her, at the rudder.
/// </para>
/// </summary>
public sealed class Boat : Component
{
    /// <summary>The wheel turns this many degrees, and a lever this many, a frame per second held, at 60 frames a second.</summary>
    public const float ControlRate = 5f;

    /// <summary>The wheel stops short of a full turn either way; a lever short of this many degrees.</summary>
    public const float SteerLimit = 360f, ThrottleLimit = 120f;

    /// <summary>The upright test: the boat's up axis within this dot product of world up.</summary>
    public const float UprightDot = 0.5f;

    /// <summary>A propeller and the axis it spins about in its own frame; each drives the boat.</summary>
    public sealed class Propeller : IDriveWheel
    {
        public Disassemble? propeller;
        public Vector3 rotateDirection;

        Disassemble? IDriveWheel.Part => propeller;

        bool IDriveWheel.Drives => true;
    }

    /// <summary>Its three screws, port, centre and starboard, each with its part and how it turns.</summary>
    public Propeller leftPropeller = new(), centerPropeller = new(), rightPropeller = new();

    /// <summary>The rudder part; the thrust at it follows its own axes.</summary>
    public Disassemble? rudder;

    /// <summary>Forward in the boat's frame, times the push a degree of lever gives, scene newtons; it does not drive while this is zero.</summary>
    public Vector3 forwardDirection;

    /// <summary>It steams; cleared once no screw is left on, a prerequisite is off, or it founders.</summary>
    public bool canOn = true;
    /// <summary>Parts it cannot go without: once one is off, it stops for good.</summary>
    public Disassemble?[] prerequisites = [];

    /// <summary>Up in the boat's frame, for the upright test.</summary>
    public Vector3 boatUpAxis;

    /// <summary>The steering wheel, told the wheel's angle.</summary>
    public SceneObject? steering;

    /// <summary>The engine telegraphs' handles, port and starboard, told the engines' orders.</summary>
    public SceneObject? leftThrottleObj, rightThrottleObj;

    /// <summary>The engines' sound, started with the first thrust and stopped only with the boat.</summary>
    public AudioSource? engineSound;

    /// <summary>The wheel's angle, degrees.</summary>
    [State] public float steer;

    /// <summary>The levers' angles, degrees.</summary>
    [State] public float leftThrottle, rightThrottle;

    /// <summary>Upright, and so pushed.</summary>
    [State] public bool isGrounded;

    private readonly List<Collider> scratch = [];
    private Propeller[] propellers = [];

    private static bool Present(Disassemble? part) => part.IsAlive() && !part!.GetDisassembled();

    private static bool On(Disassemble? part) => part.IsAlive() && part!.disassembleState == DisassembleState.Assembled;

    protected override void Start() => propellers = [leftPropeller, centerPropeller, rightPropeller];

    // ---- The arrows and the levers ---------------------------------------------------------------

    public void OnRightArrow(float deltatime) => Steer(deltatime, 1f);

    public void OnLeftArrow(float deltatime) => Steer(deltatime, -1f);

    private void Steer(float held, float side)
    {
        if (held <= 0f) return;
        float step = HeldStep.ThisFrame(held);
        float next = steer + side * ControlRate * step;
        if (MathF.Abs(next) < SteerLimit)
        {
            steer = next;
            if (steering.IsAlive()) steering!.Send(MessageNames.OnLinkedRotation, steer);
            if (rudder.IsAlive()) rudder!.Object.Send(MessageNames.OnLinkedRotation, steer);
        }
        HandleThrottle(side * step, -side * step);
    }

    public void OnForwardArrow(float deltatime)
    {
        if (deltatime <= 0f) return;
        float step = HeldStep.ThisFrame(deltatime);
        HandleThrottle(step, step);
    }

    public void OnBackArrow(float deltatime)
    {
        if (deltatime <= 0f) return;
        float step = HeldStep.ThisFrame(deltatime);
        HandleThrottle(-step, -step);
    }

    /// <summary>Moves each lever by its share of a step; a lever that would reach its stop stays.</summary>
    public void HandleThrottle(float deltaleft, float deltaright)
    {
        float left = leftThrottle + ControlRate * deltaleft;
        if (MathF.Abs(left) < ThrottleLimit)
        {
            leftThrottle = left;
            if (leftThrottleObj.IsAlive()) leftThrottleObj!.Send(MessageNames.OnLinkedRotation, leftThrottle);
        }
        float right = rightThrottle + ControlRate * deltaright;
        if (MathF.Abs(right) < ThrottleLimit)
        {
            rightThrottle = right;
            if (rightThrottleObj.IsAlive()) rightThrottleObj!.Send(MessageNames.OnLinkedRotation, rightThrottle);
        }
    }

    /// <summary>The wheel dragged round: its angle is the steering, and the rudder goes over with it.</summary>
    public void OnSteeringRotation(float angle)
    {
        if (!canOn) return;
        steer = angle;
        if (rudder.IsAlive()) rudder!.Object.Send(MessageNames.OnLinkedRotation, steer);
    }

    public void OnLeftThrottleRotation(float angle)
    {
        if (canOn) leftThrottle = angle;
    }

    public void OnRightThrottleRotation(float angle)
    {
        if (canOn) rightThrottle = angle;
    }

    /// <summary>Stops the boat for good: its engines fall silent and it gives up its body.</summary>
    public void Stop()
    {
        canOn = false;
        if (engineSound.IsAlive() && engineSound!.IsPlaying) engineSound.Stop();
        if (Get<Rigidbody>() is { } rb) Runtime.Destroy(rb);
    }

    // ---- Each physics step -------------------------------------------------------------------------

    protected override void FixedStep()
    {
        if (!canOn) return;
        canOn = IDriveWheel.AnyOn(propellers);
        foreach (var p in prerequisites)
            if (p.IsAlive() && p!.GetDisassembled()) canOn = false;
        isGrounded = Vector3.Dot(Transform.TransformDirection(boatUpAxis), Vector3.UnitY) > UprightDot;
        if (!canOn)
        {
            Stop();
            return;
        }
        if (leftThrottle != 0f || rightThrottle != 0f) IDriveWheel.StopTurningColliders(propellers, scratch);
        if (forwardDirection.Near(Vector3.Zero) || leftThrottle == 0f && rightThrottle == 0f) return;

        var rb = Get<Rigidbody>();
        if (rb == null)
        {
            if (Get<PrepRigidbody>() is not { } prep) return;
            rb = prep.CreateRigidbody();
        }
        if (rb is { isKinematic: false })
        {
            if (isGrounded) Push(rb);
            Spin();
        }
        if (engineSound.IsAlive() && !engineSound!.IsPlaying) engineSound.Play();
    }

    /// <summary>
    /// Each lever pushes at its own propeller while that is on. The rudder, while it is on, is pushed
    /// by the wash of the screws ahead of it: the mean of both levers while the centre screw, which
    /// turns at their mean just ahead of it, is on; without that, half of each wing screw's lever
    /// while that screw is on. So a ship left with her centre screw alone still makes way.
    /// </summary>
    private void Push(Rigidbody rb)
    {
        float h = Time.FixedDelta;
        bool left = Present(leftPropeller.propeller), right = Present(rightPropeller.propeller), centre = Present(centerPropeller.propeller);
        if (leftThrottle != 0f && left)
            rb.AddForceAtPosition(Transform.TransformDirection(leftThrottle * forwardDirection) * h, leftPropeller.propeller!.Transform.Position);
        if (rightThrottle != 0f && right)
            rb.AddForceAtPosition(Transform.TransformDirection(rightThrottle * forwardDirection) * h, rightPropeller.propeller!.Transform.Position);
        float wash = (left || centre ? MathF.Abs(leftThrottle) : 0f) + (right || centre ? MathF.Abs(rightThrottle) : 0f);
        if (wash > 0f && Present(rudder))
            rb.AddForceAtPosition(rudder!.Transform.TransformDirection(wash * 0.5f * forwardDirection) * h, rudder.Transform.Position);
    }

    /// <summary>Each propeller still on turns by a tenth of its lever's degrees a step; the centre one by the levers' mean.</summary>
    private void Spin()
    {
        Turn(leftPropeller, 0.1f * leftThrottle);
        Turn(rightPropeller, 0.1f * rightThrottle);
        Turn(centerPropeller, (0.1f * rightThrottle + 0.1f * leftThrottle) * 0.5f);
    }

    private static void Turn(Propeller p, float degrees)
    {
        if (On(p.propeller)) p.propeller!.Transform.LocalRotation *= Quaternion.AngleAxis(degrees, p.rotateDirection);
    }
}
