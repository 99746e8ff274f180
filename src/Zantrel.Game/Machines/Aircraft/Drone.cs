using System.Numerics;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Physics;
using Zantrel.Game.Machines.Vehicles;

namespace Zantrel.Game.Machines.Aircraft;

/// <summary>
/// A quadcopter that flies itself step by step between <see cref="minHeight"/> and
/// <see cref="maxHeight"/>, never pushed by the physics. The forward and back arrows tilt it and
/// make it climb, the side arrows bank it, and a tilt or bank drifts it that way; the ascent and
/// descent buttons climb or sink it level. With nothing held in the air it sinks slowly; on the
/// ground it settles level on its skids, whatever tilt and bank its inputs are left at, and its
/// propellers stop unless it is still banked. Losing a prerequisite, or a crash, stops
/// the propellers and takes the drone's own part off, so that it falls as one body.
/// <para>
/// A root carrying a kinematic <see cref="Rigidbody"/> is flown through it, so that it is drawn
/// smoothly between steps; the drone is loose once that body is dynamic. A loose drone's knocks
/// need no passing on: the engine tells the struck part's own object of each.
/// </para>
/// </summary>
public sealed class Drone : Component
{
    /// <summary>Degrees the tilt or bank input moves a frame for each second its arrow has been held.</summary>
    public const float InputRate = 5f;

    /// <summary>Scene units climbed a step while a thrust or the ascent button is held; the descent button sinks it as fast.</summary>
    public const float ClimbStep = 0.2f;

    /// <summary>Scene units sunk a step in the air with nothing held.</summary>
    public const float SinkStep = 0.04f;

    /// <summary>Within this height over <see cref="minHeight"/> the drone is on the ground.</summary>
    public const float GroundBand = 0.1f;

    /// <summary>Below this bank input, in degrees either way, the propellers stop on the ground.</summary>
    public const float StillBank = 0.5f;

    /// <summary>Above this tilt input, in degrees either way, the drone drifts forward or back.</summary>
    public const float DriftTilt = 5f;

    /// <summary>Share of the way to level the drone settles each step on the ground.</summary>
    public const float SettleRate = 0.25f;

    /// <summary>Scene units of drift a step at a full sine of the tilt; the bank's drift is this times the bank angle a second.</summary>
    public const float DriftStep = 0.1f;

    /// <summary>Angle shown for each degree of input times <see cref="steerMultiplier"/>.</summary>
    public const float AngleGain = 1.5f;

    private const float RestSpeed = 0.01f;
    private const float Unset = 0.00001f;

    /// <summary>Speed the stored velocity never reaches, scene units a second.</summary>
    public float topSpeed;

    /// <summary>The nose in the drone's own frame; the stored velocity runs along it. Zero keeps it parked.</summary>
    public Vector3 forwardDirection;

    /// <summary>Gain of the tilt and bank angles shown and of the drift they make.</summary>
    public float steerMultiplier;

    /// <summary>Thrust while forward or back is held (its negative for back).</summary>
    public float accelerationMultiplier = 1f;

    /// <summary>Share of the stored velocity lost each step on the ground; twice that once loose.</summary>
    public float dragMultiplier = 0.01f;

    /// <summary>Parts without which it cannot fly: one off and it falls.</summary>
    public Disassemble?[] prerequisites = [];

    /// <summary>Told the bank input with "OnLinkedRotation", degrees.</summary>
    public SceneObject? steering;

    /// <summary>Told "OnLinkedTouch" every step: true while they run.</summary>
    public SceneObject?[] propellers = [];

    /// <summary>The world height of the origin standing on the ground.</summary>
    public float minHeight;

    /// <summary>The world height the origin climbs to and no further.</summary>
    public float maxHeight;

    /// <summary>Limit of the tilt and bank inputs, degrees; a step that would reach it is refused.</summary>
    public float flyAngle = 45f;

    /// <summary>Nonzero from the first thrust or climb input on; until then the drone is parked.</summary>
    [State] public float steer;

    /// <summary>Bank input, degrees: right positive.</summary>
    [State] public float tempSteer;

    /// <summary>Thrust: plus or minus <see cref="accelerationMultiplier"/> while forward or back is held.</summary>
    [State] public float acceleration;

    /// <summary>Displacement a step along <see cref="forwardDirection"/>, for the engine's pitch.</summary>
    [State] public Vector3 relativeVelocity;

    [State] public float forwardTime;
    [State] public float backTime;
    [State] public float ascentTime;
    [State] public float descentTime;

    /// <summary>Tilt input, degrees: forward positive. It stays where the arrows leave it.</summary>
    [State] public float flyTime;

    private AudioSource? sound;
    private bool propellersOn;

    protected override void Awake() => sound = Get<AudioSource>();

    /// <summary>
    /// Left to the physics: it has crashed or lost a part, and its own part has come off. A body
    /// that has come to rest and been given up leaves it loose all the same.
    /// </summary>
    public bool IsLoose => Get<Disassemble>() is { disassembleState: not DisassembleState.Assembled } || Get<Rigidbody>() is { isKinematic: false };

    /// <summary>True while no prerequisite is off; one being dragged is still there.</summary>
    public bool CheckPrerequisites()
    {
        foreach (var p in prerequisites)
            if (p.IsAlive() && p!.GetDisassembled()) return false;
        return true;
    }

    /// <summary>The body the drone falls as, made by its <see cref="PrepRigidbody"/>; for the scene to call.</summary>
    public Rigidbody? CreateRigidbody() => Get<PrepRigidbody>()?.CreateRigidbody();

    // ---- The buttons ---------------------------------------------------------------------------------

    public void OnRightArrow(float deltatime) => Bank(deltatime, 1f);

    public void OnLeftArrow(float deltatime) => Bank(deltatime, -1f);

    /// <summary>A held arrow banks further each frame; let go, the bank stays where it is.</summary>
    private void Bank(float held, float side)
    {
        if (IsLoose || !CheckPrerequisites() || held <= 0f) return;
        float w = tempSteer + side * HeldStep.ThisFrame(InputRate * held);
        if (MathF.Abs(w) >= flyAngle) return;
        tempSteer = w;
        if (steering.IsAlive()) steering!.Send(MessageNames.OnLinkedRotation, w);
    }

    public void OnForwardArrow(float deltatime)
    {
        if (Thrust(deltatime, 1f, backTime)) forwardTime = deltatime;
    }

    public void OnBackArrow(float deltatime)
    {
        if (Thrust(deltatime, -1f, forwardTime)) backTime = deltatime;
    }

    /// <summary>
    /// Forward or back held: thrust that way, tilting further each frame. Let go, the thrust stops
    /// unless the other is held. False when refused, and the held time is not kept.
    /// </summary>
    private bool Thrust(float held, float side, float otherHeld)
    {
        if (IsLoose || !CheckPrerequisites())
        {
            acceleration = 0f;
            return false;
        }
        if (held > 0f)
        {
            acceleration = side * accelerationMultiplier;
            Wake();
            float tilt = flyTime + side * HeldStep.ThisFrame(InputRate * held);
            if (MathF.Abs(tilt) < flyAngle) flyTime = tilt;
        }
        else if (otherHeld == 0f) acceleration = 0f;
        return true;
    }

    public void OnAscentArrow(float deltatime) => ascentTime = Climb(deltatime);

    public void OnDescentArrow(float deltatime) => descentTime = Climb(deltatime);

    /// <summary>A climb button's held time as kept: refused, it counts as let go.</summary>
    private float Climb(float held)
    {
        if (IsLoose || !CheckPrerequisites()) return 0f;
        if (held > 0f) Wake();
        return held;
    }

    /// <summary>The first input wakes the drone; the bank at each later one is kept, though only its being set is read.</summary>
    private void Wake()
    {
        steer = steerMultiplier * tempSteer;
        if (steer == 0f) steer = Unset;
    }

    /// <summary>The crash sensor struck something; what it was does not matter.</summary>
    public void OnLinkedCrash(SceneObject struck)
    {
        _ = struck;
        Crash();
    }

    /// <summary>The propellers stop and the drone's own part comes off, which gives it its body.</summary>
    private void Crash()
    {
        if (IsLoose) return;
        SwitchPropellers(false);
        Get<Disassemble>()?.TakeOff(RemovalCause.Struck);
    }

    // ---- Each physics step ---------------------------------------------------------------------------

    protected override void FixedStep()
    {
        bool loose = IsLoose;
        if (loose && sound != null && sound.IsPlaying && sound.pitch == 0.5f)
        {
            sound.Stop();
            Runtime.Destroy(sound);
            sound = null;
        }
        if (!CheckPrerequisites())
        {
            Crash();
            return;
        }
        if (forwardDirection.Near(Vector3.Zero) || steer == 0f) return;

        float dt = RunClock.FixedDelta;
        var rb = Get<Rigidbody>();
        Vector3 position = rb?.Position ?? Transform.Position;
        Quaternion rotation = rb?.Rotation ?? Transform.Rotation;
        float h = position.Y;
        bool grounded = h <= minHeight + GroundBand;
        float drag = loose ? 2f * dragMultiplier : grounded ? dragMultiplier : 0f;

        // A loose drone's propellers stay stopped as it falls.
        if (!loose) SwitchPropellers(!(grounded && MathF.Abs(tempSteer) <= StillBank));

        bool rising = acceleration != 0f || ascentTime > 0f;
        bool sinking = descentTime > 0f;
        float d = ((rising ? 1f : 0f) - (sinking ? 1f : 0f)) * ClimbStep;
        d = Math.Clamp(h + d, minHeight, maxHeight) - h;

        if (!loose)
        {
            position += Vector3.Transform(new Vector3(0f, d, 0f), rotation);
            if (!grounded) Fly(ref position, ref rotation, rising || sinking, dt);
            else rotation = Quaternion.Slerp(rotation, Quaternion.Euler(0f, rotation.ToEuler().Y, 0f), SettleRate);
            if (rb is { isKinematic: true })
            {
                rb.MovePosition(position);
                rb.MoveRotation(rotation);
            }
            else Transform.SetPositionAndRotation(position, rotation);
        }

        var v = relativeVelocity + forwardDirection * acceleration * dt - drag * relativeVelocity;
        if (v.Length() / dt < topSpeed) relativeVelocity = v;
        if (relativeVelocity.Length() / dt <= RestSpeed) relativeVelocity = Vector3.Zero;
        Hum(loose, dt);
    }

    /// <summary>In the air: sinks with nothing held, shows the tilt and bank, and drifts with them.</summary>
    private void Fly(ref Vector3 position, ref Quaternion rotation, bool climbing, float dt)
    {
        if (!climbing) position.Y -= SinkStep;
        float bank = -AngleGain * steerMultiplier * tempSteer;
        if (bank == 0f) bank = Unset;
        float yaw = rotation.ToEuler().Y;
        rotation = Quaternion.Euler(AngleGain * steerMultiplier * flyTime, yaw, bank);
        if (MathF.Abs(flyTime) > DriftTilt) position.Z += DriftStep * MathF.Sin(flyTime * Scalar.Deg2Rad);
        if (MathF.Abs(bank) > 0.01f) position.X -= DriftStep * bank * dt;
    }

    /// <summary>
    /// The motors' whine, its pitch rising with speed. Flying, it is heard while the propellers
    /// turn, so a drone landed with them stopped is silent; loose, a whine still playing winds
    /// down with the stored velocity and is put away once at its lowest.
    /// </summary>
    private void Hum(bool loose, float dt)
    {
        if (sound == null) return;
        if (!sound.IsPlaying)
        {
            // Once loose its motors are never started again.
            if (loose || !propellersOn) return;
            sound.Play();
        }
        else if (!loose && !propellersOn)
        {
            sound.Pause();
            return;
        }
        float pitch = 2f * (relativeVelocity.Length() / dt) / topSpeed + 0.5f;
        if (sound.pitch != pitch) sound.pitch = pitch;
    }

    private void SwitchPropellers(bool on)
    {
        propellersOn = on;
        propellers.Send(MessageNames.OnLinkedTouch, on);
    }
}
