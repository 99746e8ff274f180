using System.Numerics;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Sound;

namespace Zantrel.Game.Machines.Arcade;

/// <summary>
/// An arcade claw machine. The trolley runs over the prize pit left and right (x) on its bracket
/// and forward and back (y) on the gantry, driven by the on-screen arrows or by tilting the
/// joystick; the two carriers follow the travel as "OnLinkedMovement". The claw button lets the
/// claw down open, and pressed again closes it: a loose body whose middle sits inside the grab
/// zone is welded to the claw and carried up, to be let go over the chute with another press.
/// <para>
/// The claw hangs from its head, a slide part that the machine lowers by the claw's opening: all
/// the way when open, not at all when closed empty, half way when closed on a prize. Its fingers
/// and the winch follow that travel. Taking off the x drive, the y drive or the claw stops only
/// that function; taking off the controlling part stops the machine.
/// </para>
/// </summary>
public sealed class ClawMachine : Component
{
    public const string StringMotorSoundName = "String motor sound";

    /// <summary>Carries the left and right travel.</summary>
    public SceneObject? trolleyBracket;

    /// <summary>Carries the forward and back travel.</summary>
    public SceneObject? trolleyGantry;

    /// <summary>The claw's string: the claw works only while it is there.</summary>
    public SceneObject? stringRope;

    /// <summary>Holds the prize's weld; needs a (kinematic) rigid body.</summary>
    public SceneObject? clawBody;

    /// <summary>The claw's head: a slide part whose <see cref="Disassemble.constrainDistance"/> is the full drop.</summary>
    public Disassemble? clawTriangle;

    /// <summary>The zone a prize must sit in to be taken.</summary>
    public Collider? grabCollider;

    /// <summary>The joystick: a freely turning part; half its rotation angle is the dead zone.</summary>
    public Disassemble? joystick;

    /// <summary>Trolley travel limits, scene units from where it starts.</summary>
    public float leftLimit, rightLimit, forwardLimit, backLimit;

    /// <summary>It works; cleared for good once the part that controls it is off.</summary>
    public bool canOn = true;
    /// <summary>Its power is on.</summary>
    public bool isOn = true;
    [State] public bool disableClaw, disableX, disableY;

    /// <summary>Objects told the trolley's travel left and right as "OnLinkedMovement", scene units.</summary>
    public SceneObject?[] xListeners = [];
    /// <summary>Objects told the trolley's travel forward and back as "OnLinkedMovement", scene units.</summary>
    public SceneObject?[] yListeners = [];

    /// <summary>Follow the claw's travel as "OnLinkedRotation": the fingers and the winch drum.</summary>
    public SceneObject?[] stringMotorListeners = [];

    /// <summary>The winch's whirr, played as the claw sets off up or down.</summary>
    public AudioClip? stringMotorSound;

    /// <summary>Scene units per second.</summary>
    public float trolleySpeed = 0.5f;

    /// <summary>How fast the claw goes down and up, scene units per second.</summary>
    public float clawSpeed = 0.01f;

    /// <summary>-1, 0 or 1, from the arrows.</summary>
    [State] public float leftRight, forwardBack;

    /// <summary>-1..1, from the joystick.</summary>
    [State] public float joyLeftRight, joyForwardBack;

    [State] public float trolleyX, trolleyY;

    /// <summary>How far the claw is to be let down: full when open, 0 closed empty, half closed on a prize.</summary>
    [State] public float clawOpening;

    [State] public SceneObject? grabbedObject;

    private Vector3 triangleStartPos;
    private AudioSource? motorLoop;

    /// <summary>The claw holds a prize in its weld.</summary>
    public bool IsHolding => clawBody.IsAlive() && clawBody!.Get<FixedJoint>() is { Alive: true, connectedBody.Alive: true };

    /// <summary>How far the claw hangs below where it started.</summary>
    public float ClawDrop => clawTriangle.IsAlive() ? triangleStartPos.Y - clawTriangle!.Transform.LocalPosition.Y : 0f;

    private float FullOpening => clawTriangle.IsAlive() ? clawTriangle!.constrainDistance : 0f;

    private bool Running => canOn && isOn;

    private bool ClawWorks => Running && !disableClaw && stringRope.IsAlive();

    protected override void Start()
    {
        if (clawTriangle.IsAlive()) triangleStartPos = clawTriangle!.Transform.LocalPosition;
        motorLoop = Get<AudioSource>();
        if (motorLoop != null) motorLoop.loop = true;
    }

    // ---- The arrows: a press holds an axis, a release frees it unless the other arrow holds it --

    public void OnLeftArrow(float deltatime)
    {
        if (Running && !disableX) leftRight = Arrow(deltatime, leftRight, -1f);
    }

    public void OnRightArrow(float deltatime)
    {
        if (Running && !disableX) leftRight = Arrow(deltatime, leftRight, 1f);
    }

    public void OnForwardArrow(float deltatime)
    {
        if (Running && !disableY) forwardBack = Arrow(deltatime, forwardBack, 1f);
    }

    public void OnBackArrow(float deltatime)
    {
        if (Running && !disableY) forwardBack = Arrow(deltatime, forwardBack, -1f);
    }

    private static float Arrow(float held, float axis, float direction)
    {
        if (held > 0f) return direction;
        return axis == -direction ? axis : 0f;
    }

    // ---- The joystick ------------------------------------------------------------------------------

    public void OnLinkedRotationFree(Quaternion rotation)
    {
        if (!Running || !joystick.IsAlive()) return;
        Vector3 tilt = joystick!.Transform.LocalEulerAngles;
        float x = Scalar.DeltaAngle(0f, tilt.X), z = Scalar.DeltaAngle(0f, tilt.Z);
        float dead = joystick.rotationAngle / 2f;
        joyForwardBack = disableY || MathF.Abs(x) <= dead ? 0f : Math.Clamp(x, -1f, 1f);
        joyLeftRight = disableX || MathF.Abs(z) <= dead ? 0f : Math.Clamp(-z, -1f, 1f);
    }

    /// <summary>Let go, the joystick springs back upright.</summary>
    public void OnDragStop()
    {
        if (joystick.IsAlive() && joystick!.disassembleState != DisassembleState.Disassembled)
            joystick.Transform.LocalEulerAngles = Vector3.Zero;
        joyLeftRight = 0f;
        joyForwardBack = 0f;
    }

    // ---- The claw ----------------------------------------------------------------------------------

    /// <summary>
    /// The claw button. A claw closed on a prize opens and lets it go; an open claw closes; a
    /// claw closed empty opens.
    /// </summary>
    public void OnLinkedTouch(bool isOn)
    {
        if (clawOpening > 0f && !IsHolding) OnRetract();
        else OnGrab();
    }

    /// <summary>Opens the claw, which goes down, and drops whatever it held.</summary>
    public void OnGrab()
    {
        if (!ClawWorks) return;
        clawOpening = FullOpening;
        Release();
        PlayOneShot(stringMotorSound);
    }

    /// <summary>Closes the claw, which goes up, on a prize when one sits in the grab zone.</summary>
    public void OnRetract()
    {
        if (!ClawWorks) return;
        clawOpening = 0f;
        if (grabbedObject.IsAlive() && grabCollider.IsAlive() && clawBody.IsAlive()
            && grabbedObject!.Get<Rigidbody>() is { Alive: true } prize
            && grabCollider!.Bounds.Contains(grabbedObject.Transform.Position))
        {
            var weld = clawBody!.Get<FixedJoint>() ?? clawBody.Add<FixedJoint>();
            weld.connectedBody = prize;
            prize.WakeUp();
            clawOpening = FullOpening / 2f;
        }
        PlayOneShot(stringMotorSound);
    }

    private void Release()
    {
        if (clawBody.IsAlive() && clawBody!.Get<FixedJoint>() is { } weld)
        {
            weld.connectedBody?.WakeUp();
            weld.Destroy();
        }
    }

    public void OnGrabEnter(Collider other)
    {
        if (other.IsAlive() && other.AttachedBody is { Alive: true } body) grabbedObject = body.Object;
    }

    public void OnGrabExit(Collider other)
    {
        if (other.IsAlive() && other.AttachedBody is { Alive: true } body && body.Object == grabbedObject) grabbedObject = null;
    }

    // ---- Parts taken off ---------------------------------------------------------------------------

    /// <summary>The controlling part is off: the machine stops for good.</summary>
    public void OnLinkedDisassemble(DisassembleState state)
    {
        if (state != DisassembleState.Disassembled) return;
        canOn = false;
        isOn = false;
        motorLoop?.Pause();
    }

    /// <summary>The left-right drive is off; an arrow held as it went lets go too.</summary>
    public void OnDisableXMovement(DisassembleState state)
    {
        if (state != DisassembleState.Disassembled) return;
        disableX = true;
        leftRight = 0f;
        joyLeftRight = 0f;
    }

    public void OnDisableYMovement(DisassembleState state)
    {
        if (state != DisassembleState.Disassembled) return;
        disableY = true;
        forwardBack = 0f;
        joyForwardBack = 0f;
    }

    /// <summary>The claw is off its string: it holds nothing any more.</summary>
    public void OnDisableClaw(DisassembleState state)
    {
        if (state != DisassembleState.Disassembled) return;
        disableClaw = true;
        Release();
    }

    protected override void Update()
    {
        if (!isOn) return;
        float step = trolleySpeed * Runtime.Clock.Delta;
        trolleyX = Math.Clamp(trolleyX + step * (leftRight + joyLeftRight), leftLimit, rightLimit);
        trolleyY = Math.Clamp(trolleyY + step * (forwardBack + joyForwardBack), backLimit, forwardLimit);
        if (trolleyBracket.IsAlive()) trolleyBracket!.Send(MessageNames.OnLinkedMovement, trolleyX);
        xListeners.Send(MessageNames.OnLinkedMovement, trolleyX);
        if (trolleyGantry.IsAlive()) trolleyGantry!.Send(MessageNames.OnLinkedMovement, trolleyY);
        yListeners.Send(MessageNames.OnLinkedMovement, trolleyY);

        bool driving = leftRight != 0f || forwardBack != 0f || joyLeftRight != 0f || joyForwardBack != 0f;
        if (motorLoop != null)
        {
            if (driving && !motorLoop.IsPlaying) motorLoop.Play();
            else if (!driving && motorLoop.IsPlaying) motorLoop.Pause();
        }

        if (!clawTriangle.IsAlive() || clawTriangle!.disassembleState == DisassembleState.Disassembled) return;
        var head = clawTriangle.Transform;
        Vector3 at = head.LocalPosition;
        at.Y = Scalar.MoveTowards(at.Y, triangleStartPos.Y - clawOpening, clawSpeed * Runtime.Clock.Delta);
        if (at.Y != head.LocalPosition.Y) head.LocalPosition = at;
        float o = triangleStartPos.Y - at.Y;
        clawTriangle.listeners.Send(MessageNames.OnLinkedMovement, o);
        stringMotorListeners.Send(MessageNames.OnLinkedRotation, o);
    }

    /// <summary>The winch's sounds come from a child of the machine, so they travel with it.</summary>
    private void PlayOneShot(AudioClip? clip) => OneShotSound.Play(StringMotorSoundName, clip, Transform.Position, parent: Transform);
}
