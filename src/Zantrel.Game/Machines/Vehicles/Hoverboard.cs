using System.Numerics;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Machines.Lights;

namespace Zantrel.Game.Machines.Vehicles;

/// <summary>
/// A self-balancing two-wheeled board that moves itself step by step, not pushed by the physics. The power
/// button's "OnLinkedTouch" switches it and its two lights; the forward and back buttons drive it,
/// the side buttons spin it about a pivot beside <see cref="rotationPoint"/> with the light on the
/// side it turns to dark. It runs while a drive wheel is in place and no prerequisite is off, and
/// only while every body under it is kinematic: knocked loose, it is left to the physics. A crash,
/// or a linked part starting to come out, ends it for good, and its power lamps (a ring round the
/// button, a battery gauge) go out with it instead of showing a dead board as on.
/// <para>
/// A board body with a kinematic <see cref="Rigidbody"/> is moved through it, so that it pushes what
/// it drives into and is drawn smoothly between steps; one without is moved by its transform and
/// drawn between steps by its <see cref="SmoothMotion"/>, as the wheels spun in the steps are.
/// </para>
/// </summary>
public sealed class Hoverboard : Component
{
    private const float RestSpeed = 0.1f;
    private const float SpotTurnDegrees = 5f;

    /// <summary>The board body that is driven and turned.</summary>
    public SceneObject? tankBody;

    /// <summary>The left headlight, dark while it spins to the left.</summary>
    public LED? leftLight;
    /// <summary>The right headlight, dark while it spins to the right.</summary>
    public LED? rightLight;

    /// <summary>Lamps that show the board is on (a ring round its power button, a battery gauge): lit while it runs, out once it is switched off or dies.</summary>
    public SceneObject?[] powerLamps = [];
    public HoverboardWheel[] wheels = [];

    /// <summary>Speed limit along the forward axis, scene units a second; 0 never moves.</summary>
    public float topSpeed;

    /// <summary>Forward in the body's frame; zero keeps the board still.</summary>
    public Vector3 forwardDirection;

    /// <summary>It rides; cleared once no drive wheel is left on, a prerequisite is off, or it has crashed.</summary>
    public bool canOn = true;
    /// <summary>Its power is on; the power button switches it.</summary>
    public bool isOn = true;

    /// <summary>The push a physics step while forward is held (its negative for back).</summary>
    public float accelerationMultiplier = 1f;

    /// <summary>How far the turning pivot lies from <see cref="rotationPoint"/>, along the body's right axis.</summary>
    public float turnRadiusMultiplier = 1f;

    /// <summary>Turning speed, radians a second.</summary>
    public float turnSpeedMultiplier = 1f;

    /// <summary>Share of the velocity lost each physics step.</summary>
    public float dragMultiplier = 0.01f;

    /// <summary>Parts it cannot go without: once one is off, it stops for good.</summary>
    public Disassemble?[] prerequisites = [];
    /// <summary>The mark beside which it spins on the spot.</summary>
    public Transform? rotationPoint;

    /// <summary>Up in the body's frame, for the upright test.</summary>
    public Vector3 carUpAxis;

    /// <summary>Played as it sets off from rest.</summary>
    public AudioClip? motorStartSound;
    /// <summary>Played as its power comes on.</summary>
    public AudioClip? onSound;

    /// <summary>-1 turning left, 1 right, 0 straight.</summary>
    [State] public float tempSteer;

    [State] public float acceleration;
    [State] public bool isGrounded;

    /// <summary>Displacement a physics step, in the body's frame.</summary>
    [State] public Vector3 relativeVelocity;

    [State] public float forwardTime;
    [State] public float backTime;

    private AudioSource? sound;
    private readonly List<Rigidbody> bodyScratch = [];

    protected override void Awake() => sound = Get<AudioSource>();

    protected override void Start()
    {
        if (tankBody.IsAlive() && tankBody!.Get<Rigidbody>() == null) tankBody.GetOrAdd<SmoothMotion>();
        foreach (var w in wheels)
            if (w.wheel.IsAlive()) w.wheel!.GetOrAdd<SmoothMotion>();
    }

    public void OnLinkedTouch(bool onState)
    {
        if (!isOn && onState && canOn)
        {
            sound?.PlayOneShot(onSound);
            SetPower(true);
            isOn = true;
        }
        else if (isOn && !onState)
        {
            StopSound();
            SetPower(false);
            isOn = false;
        }
    }

    public void OnRightArrow(float deltatime) => Steer(deltatime, 1f, rightLight);

    public void OnLeftArrow(float deltatime) => Steer(deltatime, -1f, leftLight);

    /// <summary>
    /// A press turns towards its side and darkens that side's light. A release lights it again
    /// whatever the other button does; the turn stops only when the other side is not held.
    /// </summary>
    private void Steer(float held, float side, LED? light)
    {
        if (!canOn || !isOn) return;
        if (held > 0f)
        {
            tempSteer = side;
            Show(light, false);
            return;
        }
        if (tempSteer != -side) tempSteer = 0f;
        Show(light, true);
    }

    public void OnForwardArrow(float deltatime)
    {
        if (!canOn || !isOn) return;
        if (deltatime > 0f)
        {
            if (acceleration == 0f) sound?.PlayOneShot(motorStartSound);
            acceleration = accelerationMultiplier;
        }
        else if (backTime == 0f) acceleration = 0f;
        forwardTime = deltatime;
    }

    public void OnBackArrow(float deltatime)
    {
        if (!canOn || !isOn) return;
        if (deltatime > 0f) acceleration = -accelerationMultiplier;
        else if (forwardTime == 0f) acceleration = 0f;
        backTime = deltatime;
    }

    public void OnLinkedCrash() => Kill();

    public void OnLinkedDisassemble(DisassembleState distate)
    {
        if (distate != DisassembleState.Assembled) Kill();
    }

    private void Kill()
    {
        canOn = false;
        isOn = false;
        StopSound();
        SetPower(false);
    }

    /// <summary>
    /// Keeps the board's object (its sound, what the camera follows) with a body that is not under
    /// it. A body under it already travels with it, and following that would carry the body off by
    /// its own offset every frame.
    /// </summary>
    protected override void Update()
    {
        if (tankBody.IsAlive() && !tankBody!.Transform.IsChildOf(Transform)) Transform.Position = tankBody.Transform.Position;
    }

    protected override void FixedStep()
    {
        if (!isOn || !tankBody.IsAlive() || AnyLoose()) return;
        canOn = false;
        foreach (var w in wheels)
            if (w.isDriveWheel && w.wheel.IsAlive() && w.wheel!.disassembleState == DisassembleState.Assembled) canOn = true;
        foreach (var p in prerequisites)
            if (p.IsAlive() && p!.GetDisassembled()) canOn = false;

        var bodyT = tankBody!.Transform;
        var rb = tankBody.Get<Rigidbody>();
        Quaternion rotation = rb?.Rotation ?? bodyT.Rotation;
        isGrounded = Vector3.Dot(Vector3.Transform(carUpAxis, rotation), Vector3.UnitY) > 0.5f;
        if (!canOn)
        {
            StopSound();
            return;
        }
        if (forwardDirection.Near(Vector3.Zero)) return;
        float h = RunClock.FixedDelta;
        if (isGrounded)
        {
            Drive(bodyT, rb, rotation, h);
            SpinWheels();
        }
        Hum(h);
    }

    private bool AnyLoose()
    {
        bodyScratch.Clear();
        Object.GetAllInChildren(bodyScratch);
        foreach (var rb in bodyScratch)
            if (!rb.isKinematic) return true;
        return false;
    }

    private void Drive(Transform bodyT, Rigidbody? rb, Quaternion rotation, float h)
    {
        var v = relativeVelocity + acceleration * forwardDirection * h - dragMultiplier * relativeVelocity;
        if (MathF.Abs(v.Z) / h < topSpeed) relativeVelocity = v;
        if (MathF.Abs(relativeVelocity.Z) / h <= RestSpeed) relativeVelocity = Vector3.Zero;

        Vector3 position = rb?.Position ?? bodyT.Position;
        Vector3 step = Vector3.Transform(relativeVelocity, rotation);
        position += step - Vector3.UnitY * step.Y;
        if (tempSteer != 0f)
        {
            float sign = tempSteer < 0f ? -1f : 1f;
            Vector3 right = Vector3.Transform(Vector3.UnitX, rotation);
            Vector3 centre = rotationPoint is { Object.Alive: true } ? rotationPoint.Position : position;
            Vector3 pivot = centre + right * turnRadiusMultiplier * sign;
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turnSpeedMultiplier * MathF.Abs(tempSteer) * h * sign);
            position = pivot + Vector3.Transform(position - pivot, turn);
            rotation = Quaternion.Normalize(turn * rotation);
        }
        if (rb is { isKinematic: true })
        {
            rb.MovePosition(position);
            rb.MoveRotation(rotation);
        }
        else bodyT.SetPositionAndRotation(position, rotation);
    }

    /// <summary>The wheels roll with the distance; turning on the spot, the inner side runs back and the outer on.</summary>
    private void SpinWheels()
    {
        float leftFactor = tempSteer == -1f ? -1f : 1f;
        float rightFactor = tempSteer == 1f ? -1f : 1f;
        bool onTheSpot = tempSteer != 0f && forwardTime <= 0f && backTime <= 0f;
        float forwardSign = forwardDirection.Z < 0f ? -1f : 1f;
        foreach (var w in wheels)
        {
            if (!w.wheel.IsAlive() || w.wheel!.disassembleState != DisassembleState.Assembled) continue;
            float a = onTheSpot ? SpotTurnDegrees : forwardSign * relativeVelocity.Z / w.radius * Scalar.Rad2Deg;
            if (w.leftOrRight == -Vector3.UnitX) a *= leftFactor;
            else if (w.leftOrRight == Vector3.UnitX) a *= rightFactor;
            if (MathF.Abs(a) <= 0.01f) continue;
            var t = w.wheel.Transform;
            t.LocalRotation = Quaternion.Normalize(t.LocalRotation * Quaternion.CreateFromAxisAngle(w.rotateDirection.Normalized(), a * Scalar.Deg2Rad));
        }
    }

    private void Hum(float h)
    {
        if (sound == null) return;
        float speed = MathF.Abs(relativeVelocity.Z) / h;
        if (tempSteer != 0f || (forwardTime > 0f || backTime > 0f) && speed > RestSpeed)
        {
            if (!sound.IsPlaying) sound.Play();
        }
        else if (speed < RestSpeed && sound.IsPlaying) sound.Stop();
    }

    private void StopSound()
    {
        if (sound != null && sound.IsPlaying) sound.Stop();
    }

    private void SetPower(bool on)
    {
        Show(leftLight, on);
        Show(rightLight, on);
        powerLamps.Send(MessageNames.OnLinkedTouch, on);
    }

    /// <summary>Switches a light through its object, so a lens glowing beside it follows too.</summary>
    private static void Show(LED? light, bool on)
    {
        if (light.IsAlive()) light!.Object.Send(MessageNames.OnLinkedTouch, on);
    }

    /// <summary>One wheel of a <see cref="Hoverboard"/>: the part that spins and the side it is on.</summary>
    public sealed class HoverboardWheel
    {
        public Disassemble? wheel;

        /// <summary>The spin axis in the wheel part's own frame.</summary>
        public Vector3 rotateDirection = Vector3.UnitX;

        /// <summary>Rolling radius, scene units.</summary>
        public float radius = 0.5f;

        /// <summary>Exactly (-1, 0, 0) on the left, (1, 0, 0) on the right; a turn runs that side backwards.</summary>
        public Vector3 leftOrRight = -Vector3.UnitX;

        public bool isDriveWheel;
    }
}
