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
/// A light aircraft that flies itself step by step, with no body of its own. The side arrows turn
/// the control wheel, and the rudder and ailerons with it; forward opens the throttle, back pulls
/// a little reverse pitch and raises the spoilers. On the runway it rolls along its nose and
/// turns on a circle set by the wheel; past its rotation point (<see cref="v2Point"/>, along
/// world x) it climbs or sinks on <see cref="takeOffCurve"/> between <see cref="minHeight"/> and
/// <see cref="maxHeight"/>, banks with the wheel and drifts that way, and stays over the same
/// stretch of world while the <see cref="grounds"/> scroll beneath it.
/// <para>
/// Too slow above the ground, robbed of a part it needs, or crashed, it gets its body from its
/// <see cref="PrepRigidbody"/> and falls as one with its parts still on; the engine then tells
/// each struck part of its own knocks, so none need passing on.
/// </para>
/// </summary>
public sealed class Airplane : Component, IFlightSpeed
{
    /// <summary>Degrees the wheel turns a frame for each second its arrow has been held.</summary>
    public const float WheelRate = 5f;

    /// <summary>The wheel's limit either way, degrees; a step that would reach it is refused.</summary>
    public const float WheelLimit = 60f;

    /// <summary>Degrees the spoilers rise a frame for each second back is held, and come in a second once let go.</summary>
    public const float SpoilerRate = 20f;

    public const float SpoilerLimit = 60f;

    /// <summary>Share of <see cref="accelerationMultiplier"/> the back arrow gives, astern.</summary>
    public const float ReverseShare = 0.2f;

    /// <summary>Within this height over <see cref="minHeight"/> it is on the ground: drag, no stall.</summary>
    public const float GroundBand = 0.1f;

    /// <summary>Scene units sunk a step in the air with the throttle shut.</summary>
    public const float GlideStep = 0.01f;

    /// <summary>Bank shown for each degree of wheel times <see cref="steerMultiplier"/>, the other way.</summary>
    public const float BankGain = -1.5f;

    /// <summary>Sideways drift a second for each degree of bank, scene units.</summary>
    public const float DriftRate = 0.1f;

    /// <summary>
    /// A taxi turn whose sine is smaller than this is taken as straight: near a centred wheel (or a
    /// half turn) the circle's centre would lie so far off that the plane jittered round it.
    /// </summary>
    public const float StraightSine = 0.001f;

    private const float RestSpeed = 0.01f;
    private const float Unset = 0.00001f;

    /// <summary>Speed the stored velocity never reaches, scene units a second.</summary>
    public float topSpeed;

    /// <summary>The nose in the plane's own frame, and the axis it moves along.</summary>
    public Vector3 forwardDirection;

    /// <summary>Gain from the wheel to the taxi turn and to the bank.</summary>
    public float steerMultiplier;

    /// <summary>Thrust with the forward arrow held.</summary>
    public float accelerationMultiplier = 1f;

    /// <summary>Taxi turn radius with <see cref="steer"/> at 90 degrees.</summary>
    public float turnRadiusMultiplier = 1f;

    /// <summary>How fast it turns along the curve its wheel sets, as a share of what its speed and radius give.</summary>
    public float turnSpeedMultiplier = 1f;

    /// <summary>Share of the stored velocity lost each step on the ground; twice that once it has its body.</summary>
    public float dragMultiplier = 0.01f;

    /// <summary>Parts without which it cannot fly.</summary>
    public Disassemble?[] prerequisites = [];

    /// <summary>The control wheel, told its angle with "OnLinkedRotation", degrees.</summary>
    public SceneObject? steering;

    /// <summary>Told the wheel's angle.</summary>
    public SceneObject? rudder;

    /// <summary>Told the wheel's angle; the right ones its negative.</summary>
    public SceneObject?[] leftAilerons = [];

    /// <summary>The right ailerons, told the wheel's angle turned the other way.</summary>
    public SceneObject?[] rightAilerons = [];

    /// <summary>Told <see cref="spoilerAngle"/>.</summary>
    public SceneObject?[] spoilers = [];

    /// <summary>The elevators, told the plane's height while it flies.</summary>
    public SceneObject? leftRearAileron;

    /// <summary>The right elevator, told the plane's height while it flies, as the left one is.</summary>
    public SceneObject? rightRearAileron;

    /// <summary>Told "OnLinkedTouch": true from the first thrust or reverse on, false once it has fallen or lost a part it needs.</summary>
    public SceneObject?[] propellers = [];

    /// <summary>The wheels it stands on: one off, parked or taxiing, and it gets its body and settles on what is left.</summary>
    public Disassemble?[] standsOn = [];

    /// <summary>Surfaces whose first material scrolls under the plane once it is past its rotation point.</summary>
    public SceneObject?[] grounds = [];

    /// <summary>
    /// Trees and the like beside and ahead of its way, slid back past it in flight as far as the
    /// grounds scroll, and round again ahead once half of <see cref="sceneryLength"/> behind it:
    /// the world goes by, and what it drifts into low it strikes.
    /// </summary>
    public SceneObject?[] scenery = [];

    /// <summary>The stretch of world along x, centred on the plane, that the scenery goes round in.</summary>
    public float sceneryLength = 1000f;

    /// <summary>Each ground's texture offset before any scroll.</summary>
    public float[] groundTextureOffset = [];

    /// <summary>Climb a step, over <see cref="takeOffScaleY"/>, for the height over <see cref="takeOffScaleX"/>.</summary>
    public Curve takeOffCurve = new(new CurveKey(0f, 0f), new CurveKey(1f, 1f));

    /// <summary>The height, scene units, that stands for 1 along the take-off curve.</summary>
    public float takeOffScaleX = 1f;
    /// <summary>The climb a step that stands for the curve's 1, scene units.</summary>
    public float takeOffScaleY = 1f;

    /// <summary>Past this point's world x the plane rotates and flies.</summary>
    public Vector3 v2Point;

    /// <summary>Lift-off speed, and the least it flies at above the ground.</summary>
    public float takeOffVelocity;

    /// <summary>The world height of the origin standing on the ground.</summary>
    public float minHeight;

    /// <summary>The world height it climbs to and no further.</summary>
    public float maxHeight;

    /// <summary>The wheel taken at the last thrust or reverse, times <see cref="steerMultiplier"/>; 0 until the first.</summary>
    [State] public float steer;

    /// <summary>The wheel's angle, degrees: right positive. Let go, it stays where it is.</summary>
    [State] public float tempSteer;

    [State] public float acceleration;

    /// <summary>Displacement a step in the plane's own frame.</summary>
    [State] public Vector3 relativeVelocity;

    [State] public float forwardTime;
    [State] public float backTime;

    /// <summary>Spoiler angle, degrees, 0 to <see cref="SpoilerLimit"/>.</summary>
    [State] public float spoilerAngle;

    /// <summary>Game time the spoilers' retraction was last stepped from; 0 while they are out and held, or in.</summary>
    [State] public float spoilerTime;

    /// <summary>Game time it passed its rotation point; 0 until then.</summary>
    [State] public float flyTime;

    /// <summary>How far the grounds have scrolled.</summary>
    [State] public float distanceTravelled;

    private AudioSource? sound;
    private bool propellersOn;

    protected override void Awake()
    {
        sound = Get<AudioSource>();
        // It is moved in its physics steps, with no body to be drawn between them.
        GetOrAdd<SmoothMotion>();
    }

    /// <summary>It has its body: it crashed, stalled or lost a part, and falls for good.</summary>
    public bool IsLoose => Object.Has<Rigidbody>();

    /// <summary>Past its rotation point: it flies, or lies wrecked where it came down beyond it.</summary>
    public bool PastRotation => Transform.Position.X > v2Point.X;

    /// <summary>True while no prerequisite is off; one being dragged is still there.</summary>
    public bool CheckPrerequisites()
    {
        foreach (var p in prerequisites)
            if (p.IsAlive() && p!.GetDisassembled()) return false;
        return true;
    }

    /// <summary>The body it falls as, made by its <see cref="PrepRigidbody"/>; a second call returns the same one.</summary>
    public Rigidbody? CreateRigidbody() => Get<PrepRigidbody>()?.CreateRigidbody();

    // ---- The buttons ---------------------------------------------------------------------------------

    public void OnRightArrow(float deltatime) => Turn(deltatime, 1f);

    public void OnLeftArrow(float deltatime) => Turn(deltatime, -1f);

    /// <summary>A held arrow turns the wheel further each frame, the rudder and ailerons with it; let go, it stays.</summary>
    private void Turn(float held, float side)
    {
        if (IsLoose || !CheckPrerequisites() || held <= 0f) return;
        float w = tempSteer + side * HeldStep.ThisFrame(WheelRate * held);
        if (MathF.Abs(w) >= WheelLimit) return;
        tempSteer = w;
        steering?.Send(MessageNames.OnLinkedRotation, w);
        rudder?.Send(MessageNames.OnLinkedRotation, w);
        leftAilerons.Send(MessageNames.OnLinkedRotation, w);
        rightAilerons.Send(MessageNames.OnLinkedRotation, -w);
    }

    public void OnForwardArrow(float deltatime)
    {
        if (IsLoose || !CheckPrerequisites())
        {
            acceleration = 0f;
            return;
        }
        if (deltatime > 0f)
        {
            acceleration = accelerationMultiplier;
            TakeSteer();
        }
        else if (backTime == 0f) acceleration = 0f;
        forwardTime = deltatime;
    }

    /// <summary>
    /// Held, a little reverse and the spoilers rising; let go, the thrust stops unless forward is
    /// held, and the spoilers come in from then on.
    /// </summary>
    public void OnBackArrow(float deltatime)
    {
        if (IsLoose || !CheckPrerequisites())
        {
            acceleration = 0f;
            return;
        }
        if (deltatime > 0f)
        {
            spoilerAngle = MathF.Min(spoilerAngle + HeldStep.ThisFrame(SpoilerRate * deltatime), SpoilerLimit);
            spoilerTime = 0f;
            acceleration = -ReverseShare * accelerationMultiplier;
            TakeSteer();
            spoilers.Send(MessageNames.OnLinkedRotation, spoilerAngle);
        }
        else
        {
            if (forwardTime == 0f) acceleration = 0f;
            if (spoilerAngle > 0f && spoilerTime == 0f) spoilerTime = Time.Now;
        }
        backTime = deltatime;
    }

    /// <summary>The taxi turn follows the wheel as it stands at each thrust or reverse.</summary>
    private void TakeSteer()
    {
        steer = steerMultiplier * tempSteer;
        if (steer == 0f) steer = Unset;
    }

    /// <summary>The crash sensor struck something; what it was does not matter.</summary>
    public void OnLinkedCrash(SceneObject struck)
    {
        _ = struck;
        if (!IsLoose) CreateRigidbody();
    }

    // ---- Each physics step ---------------------------------------------------------------------------

    protected override void FixedStep()
    {
        if (IsLoose && sound != null && sound.IsPlaying && sound.pitch == 0.5f)
        {
            sound.Stop();
            Runtime.Destroy(sound);
            sound = null;
        }
        RetractSpoilers();
        if (!IsLoose && LostFooting()) CreateRigidbody();
        if (forwardDirection.Near(Vector3.Zero) || steer == 0f) return;
        bool running = !IsLoose && CheckPrerequisites();
        if (running != propellersOn)
        {
            propellersOn = running;
            propellers.Send(MessageNames.OnLinkedTouch, running);
        }

        float dt = RunClock.FixedDelta;
        float h = Transform.Position.Y;
        bool grounded = h <= minHeight + GroundBand;
        float drag = IsLoose ? 2f * dragMultiplier : grounded ? dragMultiplier : 0f;

        if (!PastRotation)
        {
            if (!IsLoose) Taxi(dt);
        }
        else Fly(h, grounded, dt);

        var v = relativeVelocity + forwardDirection * acceleration * dt - drag * relativeVelocity;
        if (v.Length() / dt < topSpeed) relativeVelocity = v;
        if (relativeVelocity.Length() / dt <= RestSpeed) relativeVelocity = Vector3.Zero;
        Hum(dt);
    }

    /// <summary>A wheel it stands on has come off: standing on nothing there, it must fall.</summary>
    private bool LostFooting()
    {
        if (Transform.Position.Y > minHeight + GroundBand) return false;
        foreach (var w in standsOn)
            if (w.IsAlive() && w!.GetDisassembled()) return true;
        return false;
    }

    /// <summary>Speed, scene units a second.</summary>
    public float Speed => relativeVelocity.Length() / RunClock.FixedDelta;

    float IFlightSpeed.FlightSpeed => Speed;

    /// <summary>On the runway: rolls along by its velocity and turns on the circle the wheel sets.</summary>
    private void Taxi(float dt)
    {
        Transform.Translate(relativeVelocity);
        float sine = MathF.Sin(steer * Scalar.Deg2Rad);
        if (MathF.Abs(sine) < StraightSine) return;
        float side = MathF.Sign(steer);
        float radius = side * turnRadiusMultiplier / sine;
        Vector3 pivot = Transform.Position - Transform.Forward * radius * side;
        float ahead = MathF.Sign(Vector3.Dot(forwardDirection, relativeVelocity));
        float degrees = ahead * turnSpeedMultiplier * relativeVelocity.Length() / radius * Scalar.Rad2Deg * dt * steer;
        Transform.RotateAround(pivot, Transform.Up, degrees);
    }

    /// <summary>Past the rotation point: climbs or sinks on the curve, stalls when too slow, banks and drifts; the grounds scroll.</summary>
    private void Fly(float h, bool grounded, float dt)
    {
        if (flyTime == 0f) flyTime = Time.Now;
        if (Vector3.Dot(relativeVelocity, forwardDirection) < 0f) relativeVelocity = Vector3.Zero;

        float dy = (acceleration > 0f ? 1f : -1f) * takeOffCurve.Evaluate(h / takeOffScaleX) * takeOffScaleY;
        if (acceleration == 0f) dy = -GlideStep;
        dy = Math.Clamp(h + dy, minHeight, maxHeight) - h;
        if (!IsLoose && (!grounded || Speed >= takeOffVelocity)) Transform.Translate(new Vector3(0f, dy, 0f), inWorld: true);

        // On the ground a landing slows under its drag without stalling, whatever its speed.
        if (!IsLoose && ((!grounded && Speed < takeOffVelocity) || !CheckPrerequisites())) CreateRigidbody();

        if (!IsLoose)
        {
            float height = Transform.Position.Y;
            Object.Send(MessageNames.OnLinkedRotation, height);
            leftRearAileron?.Send(MessageNames.OnLinkedRotation, height);
            rightRearAileron?.Send(MessageNames.OnLinkedRotation, height);
        }

        float flown = relativeVelocity.Length() * 0.5f * Scalar.Clamp01((Time.Now - flyTime) * 0.25f);
        distanceTravelled += flown;
        ScrollingGround.Scroll(grounds, groundTextureOffset, distanceTravelled);
        PassScenery(flown);

        if (IsLoose) return;
        // On its wheels it runs level whatever the wheel says: it banks, and drifts, once off the ground.
        float bank = grounded ? 0f : steerMultiplier * BankGain * tempSteer;
        if (bank == 0f) bank = Unset;
        var euler = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(bank, euler.Y, euler.Z);
        Transform.Translate(new Vector3(0f, 0f, bank * DriftRate * dt), inWorld: true);
    }

    /// <summary>The scenery slides back as far as the ground has, each piece round to the front once far enough behind.</summary>
    private void PassScenery(float flown)
    {
        if (flown == 0f) return;
        float behind = Transform.Position.X - 0.5f * sceneryLength;
        foreach (var piece in scenery)
        {
            if (!piece.IsAlive()) continue;
            var at = piece!.Transform.Position;
            at.X -= flown;
            if (at.X < behind) at.X += sceneryLength;
            piece.Transform.Position = at;
        }
    }

    /// <summary>Let go, the spoilers come in at their rate from the moment back was released.</summary>
    private void RetractSpoilers()
    {
        if (spoilerTime == 0f) return;
        float now = Time.Now;
        spoilerAngle -= (now - spoilerTime) * SpoilerRate;
        spoilerTime = now;
        if (spoilerAngle <= 0f) spoilerAngle = spoilerTime = 0f;
        spoilers.Send(MessageNames.OnLinkedRotation, spoilerAngle);
    }

    /// <summary>The engine's note rises with speed; once fallen, it is put away when it reaches its lowest.</summary>
    private void Hum(float dt)
    {
        if (sound == null) return;
        if (!sound.IsPlaying) sound.Play();
        float pitch = 2f * (relativeVelocity.Length() / dt) / topSpeed + 0.5f;
        if (sound.pitch != pitch) sound.pitch = pitch;
    }
}
