using System.Numerics;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Filters;
using Zantrel.Game.Core.Links;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Physics;
using Zantrel.Game.Core.Proxies;
using Zantrel.Game.Machines.Motors;
using Zantrel.Game.Machines.Vehicles;

namespace Zantrel.Game.Machines.Aircraft;

/// <summary>
/// A helicopter that flies itself step by step, never pushed by the physics. Raising the
/// collective spins its rotors up; once each is at half its speed it is started, and the
/// collective sets its climb, the forward and back arrows (or the cyclic stick) tilt it and the
/// side arrows bank it, each drifting it that way, and the pedals turn it. Every move is smoothed,
/// so it glides. With the controls let go over a landing spot, which every landing ray must find,
/// it sets down there and is handed to the physics with its rotors stopping; raising the collective
/// again takes it back. A crash, or a lost prerequisite in flight, takes its own part off, and it
/// falls for good.
/// <para>
/// A root carrying a kinematic <see cref="Rigidbody"/> is flown through it: landed, that body is
/// dynamic and rests on the spot; its own part stays on, so a later crash still brings it down.
/// </para>
/// </summary>
public sealed class Helicopter : Component
{
    public enum HelicopterState { Stopped = 0, Starting = 1, Started = 2 }

    /// <summary>Degrees the tilt or bank input moves a frame for each second its arrow has been held.</summary>
    public const float InputRate = 5f;

    /// <summary>A stick or collective part's angle over this is its input.</summary>
    public const float StickDegrees = 15f;

    /// <summary>A pedal part's angle over this is its input.</summary>
    public const float PedalDegrees = 40f;

    /// <summary>Above the ground by this much, over <see cref="minHeight"/>, it is flying.</summary>
    public const float FlyingBand = 0.2f;

    /// <summary>Above this tilt input, in degrees either way, it drifts forward or back.</summary>
    public const float DriftTilt = 5f;

    public const float AngleGain = 1.5f;

    /// <summary>Degrees of yaw a step for each unit of pedal, times <see cref="steerMultiplier"/>.</summary>
    public const float TurnGain = 3f;

    private const float RestSpeed = 0.01f;
    private const float Unset = 0.00001f;
    private const float FilterRate = 10f;

    /// <summary>The fastest it flies, scene units a second; the rotors' pitch rises with its speed toward it.</summary>
    public float topSpeed;

    /// <summary>The nose in its own frame; the sign of its z turns the tilt and bank angles.</summary>
    public Vector3 forwardDirection;

    /// <summary>Gain of the tilt, bank and turn angles.</summary>
    public float steerMultiplier;

    /// <summary>Gain of the collective.</summary>
    public float accelerationMultiplier = 1f;

    /// <summary>Share of the stored velocity lost each step on the ground; twice that with a body, none in flight.</summary>
    public float dragMultiplier = 0.01f;

    /// <summary>Parts it cannot go without: once one is off, it stops for good.</summary>
    public Disassemble?[] prerequisites = [];

    /// <summary>Degrees a control part leans for each second its button has been held.</summary>
    public float cyclicMultiplier;

    /// <summary>The most a control part leans either way, degrees.</summary>
    public float cyclicLimit;

    /// <summary>The cyclic stick, leaning fore and aft with the forward and back buttons.</summary>
    public SceneObject?[] cyclicX = [];

    /// <summary>The cyclic stick, leaning sideways with the side buttons.</summary>
    public SceneObject?[] cyclicZ = [];

    /// <summary>The collective levers, told how far they are raised as "OnLinkedRotation".</summary>
    public SceneObject?[] collectives = [];

    /// <summary>The rotors, each with its <see cref="Motor"/>: told "OnLinkedTouch".</summary>
    public SceneObject?[] propellers = [];

    /// <summary>The tail rotor's pitch controls, leaning with the pedals.</summary>
    public SceneObject?[] tailControls = [];

    /// <summary>Where the landing rays start; each child of one marks where a ray ends.</summary>
    public SceneObject?[] landingRaycasts = [];

    /// <summary>Ground height and ceiling of the origin, before the world scale along y.</summary>
    public float minHeight;

    /// <summary>The ceiling of the origin, before the world scale along y: it climbs no higher.</summary>
    public float maxHeight;

    /// <summary>Limit of the tilt and bank inputs, degrees; a step that would reach it is refused.</summary>
    public float flyAngle = 45f;

    [State] public HelicopterState state;

    /// <summary>Nonzero from the first collective or forward or back input on.</summary>
    [State] public float steer;

    [State] public float tempSteer;

    /// <summary>The collective's push: <see cref="directCollective"/> squared.</summary>
    [State] public float acceleration;

    [State] public float directCollective;
    [State] public float directCyclicX;
    [State] public float directCyclicY;
    [State] public float directRudderLeft;
    [State] public float directRudderRight;
    [State] public Vector3 relativeVelocity;

    /// <summary>The forward and back buttons' held times as the tilt uses them.</summary>
    [State] public float forwardTime;

    [State] public float backTime;
    [State] public float forwardCyclicTime;
    [State] public float backCyclicTime;
    [State] public float leftCyclicTime;
    [State] public float rightCyclicTime;
    [State] public float leftPedalTime;
    [State] public float rightPedalTime;

    /// <summary>Tilt input, degrees: forward positive.</summary>
    [State] public float flyTime;

    /// <summary>The forward button's held time when the rotors came up to speed, taken off what it reports after.</summary>
    [State] public float forwardModifier;

    /// <summary>The origin's height at the start: how far it stands above a spot it lands on.</summary>
    [State] public float bodyOffset;

    [State] public bool isFlying;
    [State] public bool isLanding;

    public readonly OneEuroFilter<Vector3> posFilter = new(FilterRate, 1f, 0f, 1f);
    public readonly OneEuroFilter<Quaternion> rotFilter = new(FilterRate, 1f, 0f, 1f);

    private AudioSource? sound;
    private int landingMask;
    private Func<Collider, bool>? notOwn;

    protected override void Awake()
    {
        sound = Get<AudioSource>();
        landingMask = Runtime.Layers.Mask(ConcaveRehit.LayerName, "ShatterTool", "Ignore Raycast");
        notOwn = NotOwn;
    }

    protected override void Start() => bodyOffset = Transform.Position.Y;

    /// <summary>Flown by its own steps: no body, or a kinematic one. Landed or fallen, it has a dynamic one.</summary>
    private bool Flown => Get<Rigidbody>() is null or { isKinematic: true };

    /// <summary>Fallen for good: its own part has come off.</summary>
    public bool IsWrecked => Get<Disassemble>() is { disassembleState: not DisassembleState.Assembled };

    public bool CheckPrerequisites()
    {
        foreach (var p in prerequisites)
            if (p.IsAlive() && p!.GetDisassembled()) return false;
        return true;
    }

    /// <summary>Every rotor whose motor is running at half its speed or more.</summary>
    public bool CheckRotorRpm()
    {
        foreach (var p in propellers)
            if (p.IsAlive() && p!.Get<Motor>() is { } m && m.GetVelocity() < m.speed / 2f) return false;
        return true;
    }

    public Rigidbody? CreateRigidbody() => Get<PrepRigidbody>()?.CreateRigidbody();

    // ---- The collective ------------------------------------------------------------------------------

    public void OnCollective(float angle) => Collective(angle / StickDegrees);

    public void OnCollectiveScrollbar(float value) => Collective(value);

    private void Collective(float c)
    {
        if (!CheckPrerequisites() || IsWrecked)
        {
            acceleration = 0f;
            return;
        }
        directCollective = accelerationMultiplier * c;
        acceleration = directCollective * directCollective;
        if (steer == 0f) steer = Unset;
        if (c > 0f && state == HelicopterState.Stopped) StartUp();
    }

    /// <summary>
    /// Takes it back from the physics and spins the rotors up. Its smoothing starts afresh from
    /// where it stands, so it does not glide back to where it was before it landed.
    /// </summary>
    private void StartUp()
    {
        if (Get<Rigidbody>() is { } rb)
        {
            rb.isKinematic = true;
            rb.useGravity = false;
        }
        posFilter.Reset();
        rotFilter.Reset();
        propellers.Send(MessageNames.OnLinkedTouch, true);
        state = HelicopterState.Starting;
    }

    // ---- The cyclic stick and the arrows -------------------------------------------------------------

    /// <summary>
    /// The stick's own lean: fore and aft tilts it, sideways banks it, a step each frame it is held
    /// over. Its top pushed forward tilts it forward and pushed right banks it right, as the arrows
    /// that lean it do: a turn that carries the top forward is one about the left axis taken the
    /// other way, so both parts of the lean are read against the turn's axis reversed.
    /// </summary>
    public void OnCyclic(Quaternion rotation)
    {
        Turns.ToAngleAxis(rotation, out float angle, out Vector3 axis);
        Vector3 forward = forwardDirection.Normalized();
        Vector3 left = Vector3.Cross(forward, Vector3.UnitY);
        directCyclicX = -Vector3.Dot(axis, forward) * angle / StickDegrees;
        directCyclicY = -Vector3.Dot(axis, left) * angle / StickDegrees;
        if (state != HelicopterState.Started) return;
        tempSteer = Stepped(tempSteer, HeldStep.ThisFrame(directCyclicX));
        flyTime = Stepped(flyTime, HeldStep.ThisFrame(directCyclicY));
    }

    /// <summary>The input moved by <paramref name="step"/>, or left where it was when that would reach <see cref="flyAngle"/>.</summary>
    private float Stepped(float value, float step) => MathF.Abs(value + step) < flyAngle ? value + step : value;

    private float Lean(float held) => Math.Clamp(cyclicMultiplier * held, -cyclicLimit, cyclicLimit);

    public void OnForwardArrow(float deltatime)
    {
        forwardCyclicTime = deltatime;
        if (backCyclicTime == 0f) cyclicX.Send(MessageNames.OnLinkedRotation, Lean(deltatime));
        if (!Flown || !CheckPrerequisites())
        {
            acceleration = 0f;
            return;
        }
        if (deltatime > 0f && state == HelicopterState.Started)
        {
            Wake();
            flyTime = Stepped(flyTime, HeldStep.ThisFrame(InputRate * forwardTime));
        }
        else if (deltatime <= 0f && backTime == 0f) flyTime = Stepped(flyTime, directCyclicY);
        if (deltatime == 0f) forwardModifier = 0f;
        forwardTime = deltatime - forwardModifier;
        if (backTime == 0f) collectives.Send(MessageNames.OnLinkedRotation, Lean(deltatime));
    }

    public void OnBackArrow(float deltatime)
    {
        backCyclicTime = deltatime;
        if (forwardCyclicTime == 0f) cyclicX.Send(MessageNames.OnLinkedRotation, Lean(-deltatime));
        if (!Flown || !CheckPrerequisites() || state != HelicopterState.Started)
        {
            acceleration = 0f;
            return;
        }
        if (deltatime > 0f)
        {
            Wake();
            flyTime = Stepped(flyTime, -HeldStep.ThisFrame(InputRate * backTime));
        }
        backTime = deltatime;
        if (forwardTime == 0f) collectives.Send(MessageNames.OnLinkedRotation, Lean(deltatime));
    }

    private void Wake()
    {
        steer = steerMultiplier * tempSteer;
        if (steer == 0f) steer = Unset;
    }

    public void OnRightArrow(float deltatime) => Bank(deltatime, ref rightCyclicTime, leftCyclicTime, 1f);

    public void OnLeftArrow(float deltatime) => Bank(deltatime, ref leftCyclicTime, rightCyclicTime, -1f);

    private void Bank(float held, ref float ownTime, float otherTime, float side)
    {
        ownTime = held;
        cyclicZ.Send(MessageNames.OnLinkedRotation, Math.Clamp(cyclicMultiplier * (rightCyclicTime - leftCyclicTime), -cyclicLimit, cyclicLimit));
        if (!Flown || !CheckPrerequisites() || state != HelicopterState.Started) return;
        float candidate;
        if (held > 0f)
        {
            directCyclicX = 0f;
            candidate = tempSteer + side * HeldStep.ThisFrame(InputRate * held);
        }
        else if (otherTime != 0f) return;
        else candidate = tempSteer + directCyclicX;
        if (MathF.Abs(candidate) < flyAngle) tempSteer = candidate;
    }

    // ---- The pedals ----------------------------------------------------------------------------------

    public void OnRightPedal(float deltatime) => Pedal(deltatime, ref rightPedalTime, directRudderRight);

    public void OnLeftPedal(float deltatime) => Pedal(deltatime, ref leftPedalTime, directRudderLeft);

    private void Pedal(float held, ref float pedalTime, float direct)
    {
        if (held > 0f)
        {
            directRudderLeft = directRudderRight = 0f;
            pedalTime = held;
        }
        else pedalTime = direct + held;
        tailControls.Send(MessageNames.OnLinkedRotation, Math.Clamp(cyclicMultiplier * (rightPedalTime - leftPedalTime), -cyclicLimit, cyclicLimit));
    }

    public void OnLeftPedalDirect(float angle) => directRudderLeft = angle / PedalDegrees;

    public void OnRightPedalDirect(float angle) => directRudderRight = angle / PedalDegrees;

    // ---- Crashes -------------------------------------------------------------------------------------

    /// <summary>The crash sensor struck something: the rotors stop and it falls for good.</summary>
    public void OnLinkedCrash(SceneObject struck)
    {
        _ = struck;
        if (!Flown) return;
        propellers.Send(MessageNames.OnLinkedTouch, false);
        Fall();
    }

    private void Fall()
    {
        isFlying = false;
        state = HelicopterState.Stopped;
        Get<Disassemble>()?.TakeOff(RemovalCause.Struck);
    }

    // ---- Landing -------------------------------------------------------------------------------------

    /// <summary>
    /// True when every landing ray meets a spot, its own parts and their pick proxies aside; the
    /// point is the last one met. Without ray objects there is no spot.
    /// </summary>
    public bool DoLandingRaycast(out Vector3 landingPoint)
    {
        landingPoint = Vector3.Zero;
        bool landing = landingRaycasts.Length > 0;
        foreach (var ray in landingRaycasts)
        {
            if (!ray.IsAlive()) continue;
            Vector3 from = ray!.Transform.Position;
            foreach (var end in ray.Transform.Children)
            {
                if (!landing) return false;
                Vector3 to = end.Position - from;
                if (Physics.Raycast(from, to, out var hit, to.Length(), landingMask, false, notOwn!)) landingPoint = hit.point;
                else landing = false;
            }
        }
        return landing;
    }

    private bool NotOwn(Collider c)
    {
        if (c.Transform.IsChildOf(Transform)) return false;
        return c.Object.Get<ConcaveRehit>()?.parentObject is not { } stands || !stands.Transform.IsChildOf(Transform);
    }

    // ---- Each physics step ---------------------------------------------------------------------------

    protected override void FixedStep()
    {
        var rb = Get<Rigidbody>();
        if (!Flown && sound != null && sound.IsPlaying && sound.pitch == 0.5f) sound.Stop();
        if (!CheckPrerequisites())
        {
            if (isFlying) Fall();
            return;
        }
        if (state == HelicopterState.Starting && CheckRotorRpm())
        {
            state = HelicopterState.Started;
            forwardModifier = forwardTime;
            forwardTime = 0.0001f;
            flyTime = 0f;
        }
        if (forwardDirection.Near(Vector3.Zero) || steer == 0f) return;

        float dt = RunClock.FixedDelta;
        float s = Transform.LossyScale.Y;
        Vector3 position = rb?.Position ?? Transform.Position;
        float h = position.Y;
        isLanding = DoLandingRaycast(out Vector3 spot);
        isFlying = h > minHeight * s + FlyingBand;
        float floor = isLanding ? spot.Y + bodyOffset : minHeight * s;

        if (isLanding && forwardTime == 0f && backTime == 0f && directCollective == 0f && state == HelicopterState.Started) Land(rb);

        float m = acceleration * 0.1f / accelerationMultiplier + Math.Clamp(-0.25f * accelerationMultiplier + directCollective * directCollective, -0.5f, 0.25f);
        if (MathF.Abs(m) < 0.002f) m = 0f;
        if (m < 0f && h + m < floor) m = floor - h;
        if (h + m > maxHeight * s) m = maxHeight * s - h;

        if (Flown && state == HelicopterState.Started) Fly(rb, position, m, dt);

        float drag = !Flown ? 2f * dragMultiplier : isFlying ? 0f : dragMultiplier;
        var v = relativeVelocity + forwardDirection * acceleration * dt - drag * relativeVelocity;
        if (v.Length() / dt < topSpeed) relativeVelocity = v;
        if (relativeVelocity.Length() / dt <= RestSpeed) relativeVelocity = Vector3.Zero;
        Hum(dt);
    }

    /// <summary>Set down on the spot: handed to the physics with its part still on, the rotors let run down and the inputs cleared.</summary>
    private void Land(Rigidbody? rb)
    {
        isFlying = false;
        rb ??= CreateRigidbody();
        if (rb != null)
        {
            rb.isKinematic = false;
            rb.useGravity = true;
        }
        propellers.Send(MessageNames.OnLinkedTouch, false);
        flyTime = tempSteer = acceleration = 0f;
        state = HelicopterState.Stopped;
    }

    private void Fly(Rigidbody? rb, Vector3 position, float m, float dt)
    {
        Quaternion rotation = rb?.Rotation ?? Transform.Rotation;
        position = posFilter.Filter(position + Transform.TransformVector(new Vector3(0f, m, 0f)));
        if (isFlying)
        {
            float g = MathF.Sign(forwardDirection.Z);
            float bank = -AngleGain * steerMultiplier * tempSteer * g;
            if (bank == 0f) bank = Unset;
            float yaw = rotation.ToEuler().Y + TurnGain * steerMultiplier * (rightPedalTime - leftPedalTime);
            rotation = rotFilter.Filter(Quaternion.Euler(AngleGain * steerMultiplier * flyTime * g, yaw, bank));
            if (MathF.Abs(flyTime) > DriftTilt)
            {
                float past = flyTime > 0f ? flyTime - DriftTilt : flyTime + DriftTilt;
                Vector3 d = Vector3.Transform(forwardDirection * 0.2f * MathF.Sin(past * Scalar.Deg2Rad), rotation);
                position = posFilter.Filter(position + d with { Y = 0f });
            }
            if (MathF.Abs(bank) > 0.01f)
            {
                Vector3 side = Vector3.Transform(Vector3.UnitX, rotation) * (-0.1f * bank * dt);
                position = posFilter.Filter(position + side with { Y = 0f });
            }
        }
        if (rb is { isKinematic: true })
        {
            rb.MovePosition(position);
            rb.MoveRotation(Quaternion.Normalize(rotation));
        }
        else Transform.SetPositionAndRotation(position, Quaternion.Normalize(rotation));
    }

    /// <summary>
    /// The engine, its pitch rising with speed. Handed to the physics, a whine still playing winds
    /// down and stops at its lowest, and is not started again the step after.
    /// </summary>
    private void Hum(float dt)
    {
        if (sound == null) return;
        if (!sound.IsPlaying)
        {
            if (!Flown) return;
            sound.Play();
        }
        float pitch = 2f * (relativeVelocity.Length() / dt) / topSpeed + 0.5f;
        if (sound.pitch != pitch) sound.pitch = pitch;
    }
}
