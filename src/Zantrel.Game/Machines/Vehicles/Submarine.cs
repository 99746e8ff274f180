using System.Numerics;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Physics;
using Zantrel.Game.Core.Sound;
using Zantrel.Game.Interface.Effects;
using Zantrel.Game.Machines.Water;

namespace Zantrel.Game.Machines.Vehicles;

/// <summary>
/// A submarine that floats by its <see cref="Buoyancy"/> and is pushed about by forces on its
/// body. Two throttles drive it: the left one pushes at the centre of mass, and the rudder bends
/// a share of both into a turn at the stern. The diving planes' dive value pushes it down until
/// <see cref="maxDepth"/>; it comes up again on its buoyancy alone. The torpedo button opens the
/// next tube's bow cap over a second, fires the tube and shuts the cap over another.
/// <para>
/// It stops for good where it is, its body given up, once both propellers have come off or a
/// prerequisite is off. A hull part that reports itself off sinks it, once: buoyancy off, a body
/// made if it had none, the bubbles let out, the hull groans, and the camera movers inside are
/// told, so a camera riding in it goes down with it.
/// </para>
/// <para>
/// A propeller, the rudder, a plane or a bow cap being dragged is still in place; only one that
/// has come off stops counting. What has come off gives no thrust, and its colliders are left on,
/// as every loose part's are; a screw being dragged keeps its own too, as the boat's does.
/// </para>
/// </summary>
public sealed class Submarine : Component
{
    public const string SoundName = "Submarine sound";

    /// <summary>Steering degrees a step for each second an arrow has been held, and their limit either way.</summary>
    public const float SteerSensitivity = 5f, SteerLimit = 360f;

    /// <summary>Throttle a step for each second an arrow has been held, and its limit either way.</summary>
    public const float ThrottleSensitivity = 5f, ThrottleLimit = 120f;

    /// <summary>Dive value a step for each second a dive button has been held.</summary>
    public const float DiveSensitivity = 10f;

    /// <summary>Dive value for each degree the diving control is dragged.</summary>
    public const float DivingControlRatio = 33f;

    /// <summary>Share of both throttles the rudder bends into the turn.</summary>
    public const float RudderShare = 0.125f;

    /// <summary>Downward push for each unit of dive.</summary>
    public const float DivePush = 5f;

    /// <summary>Degrees a propeller turns each physics step for each unit of its throttle.</summary>
    public const float PropellerTurn = 0.1f;

    /// <summary>The boat is upright, and so driven, while its up axis is within this dot product of world up.</summary>
    public const float UprightDot = 0.5f;

    /// <summary>The port screw, with its part and how it turns.</summary>
    public Propeller? leftPropeller;
    /// <summary>The starboard screw, with its part and how it turns.</summary>
    public Propeller? rightPropeller;

    /// <summary>The rudder part: the turning share of the thrust pushes at it, along its own axes.</summary>
    public Disassemble? rudder;

    /// <summary>Forward in the submarine's frame; its length is the push of one unit of throttle. It does not drive while this is zero.</summary>
    public Vector3 forwardDirection;

    /// <summary>It drives; cleared once no screw is left on or a prerequisite is off.</summary>
    public bool canOn = true;
    /// <summary>Parts it cannot go without: once one is off, it stops for good.</summary>
    public Disassemble?[] prerequisites = [];

    /// <summary>Up in the submarine's frame, for the upright test; also the way the dive pushes, taken as a world direction.</summary>
    public Vector3 boatUpAxis;

    /// <summary>The steering wheel: told the steering angle by the arrows.</summary>
    public SceneObject? steering;

    /// <summary>The throttle levers; only dragged, the arrows do not move them.</summary>
    public SceneObject? leftThrottleObj;
    public SceneObject? rightThrottleObj;

    /// <summary>Told the dive value; their colliders are off while a dive button is held.</summary>
    public SceneObject?[] divingPlanes = [];

    /// <summary>Launchers fired by "OnBomb", each with its own part; the bow cap of each is at the same place in <see cref="torpedoDoors"/>.</summary>
    public SceneObject?[] torpedoTubes = [];

    /// <summary>Told their opening, 0 shut to 1 open.</summary>
    public SceneObject?[] torpedoDoors = [];

    /// <summary>Played as a bow cap starts to open and as it starts to shut.</summary>
    public AudioClip? torpedoDoorSound;

    /// <summary>The camera's underwater look; its dry volumes stop counting once the hull is breached.</summary>
    public WaterFog? waterFog;

    /// <summary>Bubble emitters, switched on as it sinks.</summary>
    public SceneObject?[] bubbles = [];

    /// <summary>Camera movers inside the hull, told when it sinks.</summary>
    public SceneObject?[] cameraMovers = [];

    /// <summary>Played as the hull is opened and it starts to sink: the hull's groan.</summary>
    public AudioClip? metalGroanSound;
    /// <summary>Played with the groan: the rush of water and bubbles.</summary>
    public AudioClip? sinkingSound;

    /// <summary>World height at or above which a rise stops counting down the dive.</summary>
    public float minDepth;

    /// <summary>World height at or below which the dive stops.</summary>
    public float maxDepth;

    /// <summary>The dive value's limit either way.</summary>
    public float diveRate = 500f;

    private AudioSource? sound;
    private Propeller[] screws = [];
    private readonly List<Collider> scratch = [];

    /// <summary>The steering angle, degrees.</summary>
    [State] public float steer;

    [State] public float leftThrottle, rightThrottle;

    /// <summary>Above zero it dives, below zero it is coming up.</summary>
    [State] public float dive;

    /// <summary>The seconds each dive button was last reported held; 0 released.</summary>
    [State] public float ascentArrow, descentArrow;

    /// <summary>The tube whose turn it is.</summary>
    [State] public int torpedoIdx;

    /// <summary>How far the moving bow cap is open, 0 to 1.</summary>
    [State] public float torpedoDoorAngle;

    /// <summary>1 while a bow cap opens, -1 while it shuts, 0 at rest.</summary>
    [State] public int torpedoDoorState;

    /// <summary>Upright, and so pushed.</summary>
    [State] public bool isGrounded;

    /// <summary>The hull has been breached and it is going down.</summary>
    public bool Sunk { get; private set; }

    public Rigidbody? Rigidbody => Get<Rigidbody>();

    protected override void Awake() => sound = Get<AudioSource>();

    protected override void Start() => screws = [.. new[] { leftPropeller, rightPropeller }.OfType<Propeller>()];

    // ---- The arrows, the wheel, the levers and the diving control ---------------------------------

    public void OnRightArrow(float deltatime) => SteerBy(deltatime, 1f);

    public void OnLeftArrow(float deltatime) => SteerBy(deltatime, -1f);

    /// <summary>Turns the wheel and rudder one step, and runs the outer throttle up and the inner one down.</summary>
    private void SteerBy(float held, float side)
    {
        if (!(held > 0f)) return;
        float step = HeldStep.ThisFrame(held);
        float angle = steer + side * SteerSensitivity * step;
        if (MathF.Abs(angle) < SteerLimit) steer = angle;
        if (steering.IsAlive()) steering!.Send(MessageNames.OnLinkedRotation, steer);
        if (rudder.IsAlive()) rudder!.Object.Send(MessageNames.OnLinkedRotation, steer);
        HandleThrottle(side * step, -side * step);
    }

    public void OnForwardArrow(float deltatime)
    {
        if (!(deltatime > 0f)) return;
        float step = HeldStep.ThisFrame(deltatime);
        HandleThrottle(step, step);
    }

    public void OnBackArrow(float deltatime)
    {
        if (!(deltatime > 0f)) return;
        float step = HeldStep.ThisFrame(deltatime);
        HandleThrottle(-step, -step);
    }

    /// <summary>
    /// Steps each throttle by its share of a step, already scaled to the frame by the caller; a
    /// step that would reach the limit is refused.
    /// </summary>
    public void HandleThrottle(float deltaleft, float deltaright)
    {
        float left = leftThrottle + ThrottleSensitivity * deltaleft;
        if (MathF.Abs(left) < ThrottleLimit) leftThrottle = left;
        float right = rightThrottle + ThrottleSensitivity * deltaright;
        if (MathF.Abs(right) < ThrottleLimit) rightThrottle = right;
    }

    public void OnAscentArrow(float deltatime)
    {
        ascentArrow = deltatime;
        if (!(deltatime > 0f)) return;
        if (dive > -diveRate) dive -= HeldStep.ThisFrame(DiveSensitivity * deltatime);
        TellPlanes();
    }

    public void OnDescentArrow(float deltatime)
    {
        descentArrow = deltatime;
        if (!(deltatime > 0f)) return;
        if (dive < diveRate) dive += HeldStep.ThisFrame(DiveSensitivity * deltatime);
        TellPlanes();
    }

    /// <summary>
    /// The wheel dragged round: the steering angle, and the throttles split as the arrows split
    /// them, the outer screw ahead and the inner astern, so that the wheel turned right goes right as
    /// the right arrow does. The rudder turns with it.
    /// </summary>
    public void OnSteeringRotation(float angle)
    {
        if (!canOn) return;
        steer = angle;
        leftThrottle = Math.Clamp(angle, -ThrottleLimit, ThrottleLimit);
        rightThrottle = Math.Clamp(-angle, -ThrottleLimit, ThrottleLimit);
        if (rudder.IsAlive()) rudder!.Object.Send(MessageNames.OnLinkedRotation, steer);
    }

    public void OnDivingRotation(float angle)
    {
        if (!canOn) return;
        dive = Math.Clamp(DivingControlRatio * angle, -diveRate, diveRate);
        TellPlanes();
    }

    public void OnLeftThrottleRotation(float angle)
    {
        if (canOn) leftThrottle = angle;
    }

    public void OnRightThrottleRotation(float angle)
    {
        if (canOn) rightThrottle = angle;
    }

    private void TellPlanes()
    {
        foreach (var plane in divingPlanes)
            if (plane.IsAlive()) plane!.Send(MessageNames.OnLinkedRotation, dive);
    }

    // ---- The torpedo tubes --------------------------------------------------------------------------

    /// <summary>
    /// Opens the bow cap of the next tube still in place; held, it fires the tubes one after the
    /// other, each once the last cap has shut.
    /// </summary>
    public void OnFireTorpedo()
    {
        if (torpedoIdx == torpedoTubes.Length) torpedoIdx = 0;
        while (torpedoIdx < torpedoTubes.Length && !TubeInPlace(torpedoTubes[torpedoIdx])) torpedoIdx++;
        if (torpedoIdx >= torpedoTubes.Length || torpedoDoorState != 0) return;
        var door = torpedoIdx < torpedoDoors.Length ? torpedoDoors[torpedoIdx] : null;
        if (!door.IsAlive()) return;
        torpedoDoorState = 1;
        SetDoorColliders(door!, false);
        PlayDoorSound();
    }

    /// <summary>One physics step of the moving cap: open, fire the tube behind it, shut, and the next tube's turn.</summary>
    private void MoveDoor(float h)
    {
        var door = torpedoIdx < torpedoDoors.Length ? torpedoDoors[torpedoIdx] : null;
        if (door.IsAlive()) door!.Send(MessageNames.OnLinkedRotation, torpedoDoorAngle);
        torpedoDoorAngle = Math.Clamp(torpedoDoorAngle + h * torpedoDoorState, 0f, 1f);
        if (torpedoDoorState == 1 && torpedoDoorAngle >= 1f)
        {
            var tube = torpedoIdx < torpedoTubes.Length ? torpedoTubes[torpedoIdx] : null;
            if (TubeInPlace(tube)) tube!.Send(MessageNames.OnBomb);
            torpedoDoorState = -1;
            PlayDoorSound();
        }
        else if (torpedoDoorState == -1 && torpedoDoorAngle <= 0f)
        {
            torpedoDoorState = 0;
            if (door.IsAlive()) SetDoorColliders(door!, true);
            torpedoIdx++;
        }
    }

    /// <summary>A tube that has come off, or is gone, fires no more.</summary>
    private static bool TubeInPlace(SceneObject? tube) => tube.IsAlive() && tube!.Get<Disassemble>()?.GetDisassembled() != true;

    /// <summary>A cap's colliders are off while it swings; one that has come off keeps its own.</summary>
    private void SetDoorColliders(SceneObject door, bool on)
    {
        if (door.Get<Disassemble>()?.GetDisassembled() == true) return;
        scratch.Clear();
        door.GetAll(scratch);
        foreach (var c in scratch) c.Enabled = on;
    }

    private void PlayDoorSound()
    {
        if (torpedoDoorSound != null && sound.IsAlive()) sound!.PlayOneShot(torpedoDoorSound);
    }

    // ---- Each physics step ------------------------------------------------------------------------------

    protected override void FixedStep()
    {
        if (!canOn) return;
        canOn = IDriveWheel.AnyOn(screws);
        foreach (var p in prerequisites)
            if (p.IsAlive() && p!.GetDisassembled()) canOn = false;
        isGrounded = Vector3.Dot(Transform.TransformDirection(boatUpAxis), Vector3.UnitY) > UprightDot;
        if (!canOn)
        {
            Stop();
            return;
        }

        bool throttled = leftThrottle != 0f || rightThrottle != 0f;
        if (throttled) IDriveWheel.StopTurningColliders(screws, scratch);
        SetPlaneColliders(ascentArrow == 0f && descentArrow == 0f);
        float h = Time.FixedDelta;
        if (torpedoDoorState != 0) MoveDoor(h);

        if (forwardDirection.Near(Vector3.Zero) || !throttled && dive == 0f) return;
        var rb = Rigidbody ?? Get<PrepRigidbody>()?.CreateRigidbody();
        if (rb == null) return;
        if (!rb.isKinematic)
        {
            if (isGrounded) Push(rb, h);
            if (throttled)
            {
                TurnPropeller(leftPropeller, leftThrottle);
                TurnPropeller(rightPropeller, rightThrottle);
            }
        }
        if (sound.IsAlive() && !sound!.IsPlaying) sound.Play();
    }

    /// <summary>
    /// The left screw's thrust at the centre of mass, the rudder's share of both at the rudder, and
    /// the dive. A screw or rudder that has come off pushes nothing.
    /// </summary>
    private void Push(Rigidbody rb, float h)
    {
        bool left = Present(leftPropeller?.propeller), right = Present(rightPropeller?.propeller);
        if (leftThrottle != 0f && left)
            rb.AddForceAtPosition(Transform.TransformDirection(leftThrottle * forwardDirection) * h, rb.WorldCenterOfMass);
        float wash = (left ? MathF.Abs(leftThrottle) : 0f) + (right ? MathF.Abs(rightThrottle) : 0f);
        if (wash > 0f && Present(rudder))
        {
            var at = rudder!.Transform;
            rb.AddForceAtPosition(at.TransformDirection(wash * RudderShare * forwardDirection) * h, at.Position, ForceMode.Force);
        }

        float height = Transform.Position.Y;
        if (dive > 0f && height <= maxDepth) dive = 0f;
        if (dive < 0f && height >= minDepth) dive = 0f;
        if (dive > 0f) rb.AddForceAtPosition(-DivePush * dive * boatUpAxis * h, rb.WorldCenterOfMass);
    }

    private static void TurnPropeller(Propeller? screw, float throttle)
    {
        if (screw?.propeller is not { Alive: true } part || part.disassembleState != DisassembleState.Assembled) return;
        part.Transform.LocalRotation *= Quaternion.AngleAxis(PropellerTurn * throttle, screw.rotateDirection);
    }

    /// <summary>The planes swing while a dive button is held, without their colliders; one that has come off keeps its own.</summary>
    private void SetPlaneColliders(bool on)
    {
        foreach (var plane in divingPlanes)
        {
            if (!plane.IsAlive() || plane!.Get<Disassemble>()?.GetDisassembled() == true || plane.Get<Collider>() is not { } c) continue;
            if (c.Enabled != on) c.Enabled = on;
        }
    }

    /// <summary>In place: there, and not come off. One being dragged is still in place.</summary>
    private static bool Present(Disassemble? part) => part.IsAlive() && !part!.GetDisassembled();

    /// <summary>Stops it for good where it is: the engine falls silent and the body is given up.</summary>
    public void Stop()
    {
        canOn = false;
        if (sound.IsAlive() && sound!.IsPlaying) sound.Stop();
        if (Rigidbody is { } rb) Runtime.Destroy(rb);
    }

    // ---- The hull breached ------------------------------------------------------------------------------

    /// <summary>A hull part off sinks it; it goes down once, whatever else reports afterwards.</summary>
    public void OnLinkedDisassemble(DisassembleState distate)
    {
        if (distate != DisassembleState.Disassembled || Sunk) return;
        Sunk = true;
        if (waterFog.IsAlive()) waterFog!.ClearSubColliders();
        if (Get<Buoyancy>() is { } buoyancy) buoyancy.Enabled = false;
        if (Rigidbody == null) Get<PrepRigidbody>()?.CreateRigidbody();
        foreach (var b in bubbles)
            if (b.IsAlive()) b!.SetActive(true);
        PlayOneShot(metalGroanSound);
        PlayOneShot(sinkingSound);
        canOn = false;
        foreach (var mover in cameraMovers)
            if (mover.IsAlive()) mover!.SendRequired(MessageNames.OnLinkedDisassemble, DisassembleState.Disassembled);
        if (sound.IsAlive() && sound!.IsPlaying) sound.Stop();
    }

    public void SetWaterFogCamera(WaterFog foggy) => waterFog = foggy;

    /// <summary>Plays a clip once on an object of its own that travels with the boat.</summary>
    public void PlayOneShot(AudioClip? clip) => OneShotSound.Play(SoundName, clip, Transform.Position, parent: Transform);

    /// <summary>One of the two screws: the part that turns, and its spin axis in its own frame.</summary>
    public sealed class Propeller : IDriveWheel
    {
        public Disassemble? propeller;
        public Vector3 rotateDirection = Vector3.UnitZ;

        public Disassemble? Part => propeller;

        public bool Drives => true;
    }
}
