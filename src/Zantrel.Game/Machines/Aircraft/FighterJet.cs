using System.Numerics;
using Zantrel.Engine.Animation;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Services;
using Zantrel.Game.Machines.Vehicles;
using Zantrel.Game.Tools.Projectiles;

namespace Zantrel.Game.Machines.Aircraft;

/// <summary>
/// A fighter jet that flies itself step by step, never pushed by the physics. The throttle
/// starts it rolling down the runway with its flaps coming out; at its take-off speed it lifts
/// off, and from then on (or once past its V2 point) it climbs with its nose or a bank, rolls,
/// pitches and yaws from its stick and pedals, and keeps to the front of its flight box while the
/// ground scrolls underneath. It breaks up, its own part coming off so that it falls as one body,
/// when it stalls, touches down with its gear up, crashes or loses a part it needs; a wreck is
/// never flown again.
/// <para>
/// Its controls and equipment, the accumulators they fill, the gear, the ejection seats and the
/// missiles, are in <c>FighterJet.Controls.cs</c>.
/// </para>
/// </summary>
public sealed partial class FighterJet : Component, IFlightSpeed
{
    /// <summary>Throttle at which the engine neither speeds nor slows the jet.</summary>
    public const float IdleThrottle = 0.25f;

    /// <summary>Throttle over which the afterburner lights.</summary>
    public const float AfterburnerThrottle = 0.95f;

    /// <summary>Degrees the spoilers rise for each share of throttle under idle.</summary>
    public const float SpoilerGain = 240f;

    /// <summary>Scene units over <see cref="minHeight"/> within which the jet is on its runway.</summary>
    public const float GroundBand = 0.1f;

    /// <summary>Scene units the jet moves forward each step while it flies, to the front of its box.</summary>
    public const float FlightStep = 0.5f;

    /// <summary>Scene units sunk each step for each unit of negative acceleration in the air.</summary>
    public const float SinkGain = 6f;

    /// <summary>Degrees a second the jet levels towards its starting attitude on the runway.</summary>
    public const float LevelRate = 25f;

    /// <summary>Seconds after lift-off over which the ground's scroll comes up to speed.</summary>
    public const float ScrollRamp = 4f;

    /// <summary>Share of the speed that the ground's texture scrolls by.</summary>
    public const float ScrollShare = 0.25f;

    /// <summary>Degrees over its standing attitude that the nose comes up to by itself at take-off speed.</summary>
    public const float RotationAttitude = 10f;

    /// <summary>Degrees a second the nose comes up at take-off speed.</summary>
    public const float RotationRate = 5f;

    /// <summary>Scene units over <see cref="minHeight"/> under which the nose comes up by itself.</summary>
    public const float ClimbOutHeight = 30f;

    private const float RestSpeed = 0.01f;
    private const float Unset = 0.00001f;

    /// <summary>Speed the jet never reaches, scene units a second.</summary>
    public float topSpeed;

    /// <summary>The nose in the jet's own frame; the axis of its motion. Zero keeps it parked.</summary>
    public Vector3 forwardDirection;

    /// <summary>How hard the side arrows roll it in the air, and steer its nose wheel on the ground.</summary>
    public float steerMultiplier = 1f;

    /// <summary>Throttle gain over the idle point.</summary>
    public float accelerationMultiplier = 1f;

    /// <summary>Throttle gain at or under the idle point.</summary>
    public float decelerationMultiplier = 1f;

    /// <summary>How hard the up and down arrows raise and drop its nose.</summary>
    public float pitchMultiplier = 1f;
    /// <summary>How hard the turning arrows yaw it.</summary>
    public float yawMultiplier = 1f;

    /// <summary>Share of the stored velocity lost each step on the ground; twice that once a wreck, none in the air.</summary>
    public float dragMultiplier = 0.01f;

    /// <summary>Climb for each unit of acceleration with the nose up or banked.</summary>
    public float climbMultiplier = 0.5f;

    /// <summary>Degrees the rudders, pedals, ailerons, elevators, slats and flaps move at full deflection.</summary>
    public float controlSurfaceAngle = 15f;

    /// <summary>Degrees the stick leans sideways for a side arrow.</summary>
    public float joystickRollAngle = 15f;

    /// <summary>Degrees the stick leans fore and aft for the forward and back arrows.</summary>
    public float joystickPitchAngle = 15f;

    /// <summary>Degrees the throttle lever stands at full throttle.</summary>
    public float throttleAngle = 45f;

    /// <summary>Parts without which it cannot fly: one off and it breaks up.</summary>
    public Disassemble?[] prerequisites = [];

    /// <summary>Ground surfaces whose first material's texture scrolls under it in flight.</summary>
    public SceneObject?[] grounds = [];

    /// <summary>The first texture offset of each ground.</summary>
    public float[] groundTextureOffset = [];

    /// <summary>Plays the main gear and its doors going up and down.</summary>
    public Animator? landingGearAnimator;
    /// <summary>Plays the nose gear and its doors going up and down.</summary>
    public Animator? noseGearAnimator;
    /// <summary>Played as the gear goes down.</summary>
    public AudioSource? gearExtendSound;
    /// <summary>Played as the gear goes up.</summary>
    public AudioSource? gearRetractSound;

    /// <summary>The engine's loop, its pitch rising with speed.</summary>
    public AudioSource? engineSound;

    /// <summary>The afterburners' roar, playing while they are lit.</summary>
    public AudioSource? afterburnerSound;

    /// <summary>Played once each time it climbs out.</summary>
    public AudioSource? takeoffSound;

    /// <summary>Played as the canopy is thrown off.</summary>
    public AudioSource? canopyJettisonSound;
    /// <summary>Played as the seats fire.</summary>
    public AudioSource? ejectionSound;

    /// <summary>The cockpit's gear lever, told "OnLinkedRotation": 90 up, 0 down.</summary>
    public SceneObject? gearLever;

    /// <summary>The canopy's pieces, each a part, thrown off by the ejection handle.</summary>
    public SceneObject?[] canopyJettison = [];

    /// <summary>The seats, each a part, fired after the canopy.</summary>
    public SceneObject?[] ejectionSeats = [];

    /// <summary>The handle the eject button pulls off, as a hand pulling it would; its part tells <see cref="OnEject"/>.</summary>
    public Disassemble? ejectionHandle;

    /// <summary>The wheels that roll on the runway: their part, spin axis and radius.</summary>
    public CarWheel[] wheels = [];

    /// <summary>The box it is kept inside while it flies; none leaves it free.</summary>
    public Collider? flyBounds;

    // The controls and surfaces it moves, each told its angle, degrees, as "OnLinkedRotation".
    /// <summary>The rudders, turning with the yaw.</summary>
    public SceneObject?[] rudders = [];
    /// <summary>The sticks in the cockpits, leaning sideways with the roll.</summary>
    public SceneObject?[] joystickRolls = [];
    /// <summary>The sticks in the cockpits, leaning back and forth with the pitch.</summary>
    public SceneObject?[] joystickPitchs = [];
    /// <summary>The throttle levers, moving with the throttle.</summary>
    public SceneObject?[] throttles = [];
    /// <summary>The left rudder pedals, pushed as it yaws left.</summary>
    public SceneObject?[] leftPedals = [];
    /// <summary>The right rudder pedals, pushed as it yaws right.</summary>
    public SceneObject?[] rightPedals = [];
    /// <summary>The left ailerons, against the right ones with the roll.</summary>
    public SceneObject?[] leftAilerons = [];
    /// <summary>The right ailerons.</summary>
    public SceneObject?[] rightAilerons = [];
    /// <summary>The left flaps, coming out over a second as the take-off roll begins.</summary>
    public SceneObject?[] leftFlaps = [];
    /// <summary>The right flaps.</summary>
    public SceneObject?[] rightFlaps = [];
    /// <summary>The left tailplane, with the pitch.</summary>
    public SceneObject?[] leftRearElevators = [];
    /// <summary>The right tailplane.</summary>
    public SceneObject?[] rightRearElevators = [];
    /// <summary>The spoilers, rising as the throttle goes under idle.</summary>
    public SceneObject?[] spoilers = [];
    /// <summary>The left leading-edge slats.</summary>
    public SceneObject?[] leftSlats = [];
    /// <summary>The right leading-edge slats.</summary>
    public SceneObject?[] rightSlats = [];

    /// <summary>Told the raw throttle, 0 to 1, with "OnLinkedRotation".</summary>
    public SceneObject?[] nozzleFlaps = [];

    /// <summary>Told "OnLinkedTouch": true while the engine runs.</summary>
    public SceneObject?[] engineFan = [];

    /// <summary>Switched on over <see cref="AfterburnerThrottle"/> and told their level, 0 to 1, with "OnLinkedMovement".</summary>
    public SceneObject?[] afterburners = [];

    /// <summary>Active while the engine runs.</summary>
    public SceneObject?[] engineExhausts = [];

    /// <summary>Its missiles' launchers: each press of the rocket button fires the next one still on its rail.</summary>
    public ProjectileLauncher?[] missiles = [];

    /// <summary>Camera carriers told "OnLinkedDisassemble" when the jet is lost.</summary>
    public SceneObject?[] cameraMovers = [];

    /// <summary>Past this point of the runway, in the world, it counts as rolling out for take-off.</summary>
    public Vector3 v2Point;

    /// <summary>Lift-off speed, and the speed under which it stalls in the air, scene units a second.</summary>
    public float takeOffVelocity;

    /// <summary>World height of the origin standing on its wheels.</summary>
    public float minHeight;

    /// <summary>Nonzero from the first throttle on; until then it is parked.</summary>
    [State] public float steer;

    /// <summary>Roll, pitch and yaw to turn at the next flight step, degrees before their gains.</summary>
    [State] public float tempSteer;

    [State] public float tempPitch;
    [State] public float tempYaw;

    /// <summary>Set by the throttle: negative under idle.</summary>
    [State] public float acceleration;

    /// <summary>Displacement a physics step, in the jet's own frame.</summary>
    [State] public Vector3 relativeVelocity;

    [State] public float forwardTime;
    [State] public float backTime;
    [State] public float leftTime;
    [State] public float rightTime;
    [State] public float leftPedalTime;
    [State] public float rightPedalTime;

    /// <summary>The stick's and pedal parts' last angles, degrees.</summary>
    [State] public float directRoll;

    [State] public float directPitch;
    [State] public float directRudderLeft;
    [State] public float directRudderRight;

    /// <summary>Game time of lift-off; 0 until then.</summary>
    [State] public float flyTime;

    /// <summary>How far the ground's texture has scrolled.</summary>
    [State] public float distanceTravelled;

    [State] public Quaternion originalRotation = Quaternion.Identity;

    /// <summary>Game time the take-off roll began; 0 until then.</summary>
    [State] public float takeoffTime;

    /// <summary>The take-off sound has played for this climb.</summary>
    [State] public bool takeoffDone;

    [State] public bool gearDown = true;

    /// <summary>A gear movement is running.</summary>
    [State] public bool gearPending;

    /// <summary>It flies; cleared for good once it breaks up.</summary>
    public bool canOn = true;
    [State] public bool gearUpAchievement;

    /// <summary>The roll, pitch and yaw axes in the jet's own frame, set from <see cref="forwardDirection"/>.</summary>
    [State] public Vector3 rightBasis = Vector3.UnitX;

    [State] public Vector3 upBasis = Vector3.UnitY;
    [State] public Vector3 forwardBasis = Vector3.UnitZ;

    private Disassemble? dis;
    private bool wrecked;

    /// <summary>Where this physics step found the jet.</summary>
    private Vector3 stepStart;

    /// <summary>How it moved in the world in its last step, a second's worth: a wreck, or a seat fired, leaves at that speed.</summary>
    private Vector3 flown;

    protected override void Awake()
    {
        // It is moved, and its wheels turned, in its physics steps, with no body to be drawn between them.
        GetOrAdd<SmoothMotion>();
        foreach (var w in wheels)
            if (w.wheel.IsAlive()) w.wheel!.GetOrAdd<SmoothMotion>();
    }

    protected override void Start()
    {
        originalRotation = Transform.Rotation;
        stepStart = Transform.Position;
        dis = Get<Disassemble>();
        forwardBasis = forwardDirection;
        var turn = Quaternion.FromToRotation(Vector3.UnitZ, forwardDirection);
        rightBasis = Vector3.Transform(Vector3.UnitX, turn);
        upBasis = Vector3.Transform(Vector3.UnitY, turn);
        // A linked control takes the first angle it is told as where it stands: told its rest
        // angle now, it shows the first move of each input, a throttle opened at once included.
        foreach (var controls in (SceneObject?[][])[rudders, joystickRolls, joystickPitchs, throttles, leftPedals, rightPedals, leftAilerons, rightAilerons,
                     leftFlaps, rightFlaps, leftRearElevators, rightRearElevators, spoilers, leftSlats, rightSlats, nozzleFlaps])
            controls.Send(MessageNames.OnLinkedRotation, 0f);
        if (gearLever.IsAlive()) gearLever!.Send(MessageNames.OnLinkedRotation, 0f);
    }

    private bool HasBody => Object.Has<Rigidbody>();

    private float Height => Transform.Position.Y;

    private static float Dt => RunClock.FixedDelta;

    /// <summary>Speed, scene units a second, from the displacement a step.</summary>
    public float Speed => relativeVelocity.Length() / Dt;

    float IFlightSpeed.FlightSpeed => Speed;

    /// <summary>True while no prerequisite is off; one being dragged is still there. Told to the camera movers when one is.</summary>
    public bool CheckPrerequisites()
    {
        foreach (var p in prerequisites)
        {
            if (!p.IsAlive() || !p!.GetDisassembled()) continue;
            TellCameraMovers();
            return false;
        }
        return true;
    }

    private void TellCameraMovers()
    {
        foreach (var mover in cameraMovers)
            if (mover.IsAlive()) mover!.SendRequired(MessageNames.OnLinkedDisassemble, DisassembleState.Disassembled);
    }

    /// <summary>The guarded inputs are refused once it is a wreck or has lost a part.</summary>
    private bool Refused => HasBody || !CheckPrerequisites();

    // ---- The throttle --------------------------------------------------------------------------------

    /// <summary>The throttle, 0 to 1: under a quarter it slows the jet and raises the spoilers, over 0.95 it lights the afterburner.</summary>
    public void OnThrottle(float throttle)
    {
        if (Refused)
        {
            acceleration = 0f;
            return;
        }
        steer = steerMultiplier * tempSteer;
        if (steer == 0f) steer = Unset;
        acceleration = (throttle - IdleThrottle) * (throttle > IdleThrottle ? accelerationMultiplier : decelerationMultiplier);
        nozzleFlaps.Send(MessageNames.OnLinkedRotation, throttle);
        spoilers.Send(MessageNames.OnLinkedRotation, throttle > IdleThrottle ? 0f : (IdleThrottle - throttle) * SpoilerGain);
        throttles.Send(MessageNames.OnLinkedRotation, throttleAngle * throttle);
        if (throttle > AfterburnerThrottle)
        {
            float a = (throttle - AfterburnerThrottle) / (1f - AfterburnerThrottle);
            if (afterburnerSound != null)
            {
                if (!afterburnerSound.IsPlaying) afterburnerSound.Play();
                afterburnerSound.volume = 0.5f * a + 0.5f;
            }
            foreach (var flame in afterburners)
            {
                if (!flame.IsAlive()) continue;
                if (!flame!.ActiveSelf) flame.SetActive(true);
                flame.Send(MessageNames.OnLinkedMovement, a);
            }
        }
        else PutOutAfterburners();
    }

    private void PutOutAfterburners()
    {
        if (afterburnerSound != null && afterburnerSound.IsPlaying) afterburnerSound.Stop();
        foreach (var flame in afterburners)
            if (flame.IsAlive() && flame!.ActiveSelf) flame.SetActive(false);
    }

    // ---- Each physics step ---------------------------------------------------------------------------

    protected override void FixedStep()
    {
        if (forwardDirection.Near(Vector3.Zero) || steer == 0f)
        {
            tempPitch = tempYaw = tempSteer = 0f;
            DoGearUpCrash();
            return;
        }
        bool body = HasBody;
        if (!body) stepStart = Transform.Position;
        // The ground's height is the same for drag as for every other rule.
        float drag = body ? 2f * dragMultiplier : Height <= minHeight + GroundBand ? dragMultiplier : 0f;
        if (flyTime > 0f || PastV2)
        {
            if (Vector3.Dot(relativeVelocity, forwardDirection) < 0f) relativeVelocity = Vector3.Zero;
            Scroll();
            if (!body && canOn)
            {
                DoFlying();
                DoLanding();
                DoGearUpCrash();
                DoStall();
            }
        }
        else if (!body && canOn) Roll();

        if (!HasBody) flown = (Transform.Position - stepStart) / Dt;

        var v = relativeVelocity + forwardDirection * acceleration * Dt - drag * relativeVelocity;
        if (v.Length() / Dt < topSpeed) relativeVelocity = v;
        if (Speed <= RestSpeed) relativeVelocity = Vector3.Zero;
        Hum();
    }

    /// <summary>Whether it is out past <see cref="v2Point"/> along its forward axis.</summary>
    private bool PastV2 => (Transform.Position * forwardDirection).LengthSquared() > (v2Point * forwardDirection).LengthSquared();

    /// <summary>The take-off roll: the engine starts, the flaps come out over a second, and it rolls on by its velocity.</summary>
    private void Roll()
    {
        tempPitch = tempYaw = tempSteer = 0f;
        float now = (float)Runtime.Clock.FixedNow;
        if (takeoffTime == 0f) takeoffTime = now;
        engineFan.Send(MessageNames.OnLinkedTouch, true);
        foreach (var exhaust in engineExhausts)
            if (exhaust.IsAlive()) exhaust!.SetActive(true);
        Transform.Position += Transform.TransformDirection(relativeVelocity);
        float flaps = controlSurfaceAngle * Math.Clamp(now - takeoffTime, 0f, 1f);
        leftFlaps.Send(MessageNames.OnLinkedRotation, flaps);
        rightFlaps.Send(MessageNames.OnLinkedRotation, flaps);
        RollWheels();
        DoFlying();
        DoGearUpCrash();
    }

    /// <summary>The ground's pictures scroll by a share of the distance flown, coming up to speed over the first seconds after lift-off.</summary>
    private void Scroll()
    {
        float now = (float)Runtime.Clock.FixedNow;
        distanceTravelled += relativeVelocity.Length() * ScrollShare * Math.Clamp((now - flyTime) / ScrollRamp, 0f, 1f);
        ScrollingGround.Scroll(grounds, groundTextureOffset, distanceTravelled);
    }

    private void RollWheels()
    {
        float degrees = Vector3.Dot(relativeVelocity, forwardDirection);
        foreach (var w in wheels)
        {
            if (!w.wheel.IsAlive() || w.wheel!.disassembleState != DisassembleState.Assembled || !w.wheel.Transform.IsChildOf(Transform)) continue;
            var t = w.wheel.Transform;
            float turn = degrees / w.radius * Scalar.Rad2Deg;
            t.LocalRotation = Quaternion.Normalize(t.LocalRotation * Quaternion.AngleAxis(turn, w.rotateDirection));
        }
    }

    /// <summary>
    /// Flight: nothing on the runway under take-off speed; otherwise it lifts off, turns by its
    /// accumulators, climbs with its nose or bank, pushes on to the front of its box and sinks on a
    /// closed throttle, never below its runway.
    /// </summary>
    private void DoFlying()
    {
        float h = Height;
        if (h <= minHeight + GroundBand && Speed < takeOffVelocity) return;
        float now = (float)Runtime.Clock.FixedNow;
        if (flyTime == 0f) flyTime = now;
        if (takeoffSound != null && !takeoffDone && h > minHeight + 1f)
        {
            if (!takeoffSound.IsPlaying) takeoffSound.Play();
            takeoffDone = true;
        }
        if (takeoffDone && h < minHeight + 1f) takeoffDone = false;

        // On its wheels it cannot roll, nor drop its nose below where it stands: the runway holds
        // it up. Low over the runway at flying speed, with the throttle open, the stick not pushed
        // and the nose not dived under the horizon, the nose comes up by itself to its take-off
        // attitude, and it climbs away.
        bool onWheels = h <= minHeight + GroundBand;
        float roll = onWheels ? 0f : steerMultiplier * tempSteer;
        if (roll == 0f) roll = Unset;
        float pitch = pitchMultiplier * tempPitch;
        float noseUp = NoseElevation(Transform.Rotation) - NoseElevation(originalRotation);
        if (onWheels) pitch = MathF.Min(pitch, MathF.Max(noseUp, 0f));
        if (h <= minHeight + ClimbOutHeight && acceleration > 0f && !Pushed && noseUp > -1f && noseUp < RotationAttitude)
            pitch = MathF.Min(pitch, -MathF.Min(RotationRate * Dt, RotationAttitude - noseUp));
        var r = Transform.Rotation;
        r *= Quaternion.AngleAxis(roll, forwardBasis);
        r *= Quaternion.AngleAxis(pitch, rightBasis);
        r *= Quaternion.AngleAxis(yawMultiplier * tempYaw, upBasis);
        Transform.Rotation = Quaternion.Normalize(r);
        tempSteer = tempPitch = tempYaw = 0f;

        float f = Vector3.Dot(Transform.TransformDirection(forwardBasis), Vector3.UnitY);
        float side = Vector3.Dot(Transform.TransformDirection(rightBasis), Vector3.UnitY);
        float k = acceleration * climbMultiplier * (f + MathF.Abs(side));
        Vector3 p = Transform.Position + Transform.TransformDirection(new Vector3(0f, k, 0f) + forwardDirection * FlightStep);
        if (acceleration < 0f) p.Y += SinkGain * acceleration;
        if (flyBounds.IsAlive())
        {
            var box = flyBounds!.Bounds;
            if (!box.Contains(p)) p = box.ClosestPoint(p);
        }
        // A closed throttle or a nose-down climb sinks it only as far as its runway, never through it.
        p.Y = MathF.Max(p.Y, minHeight);
        Transform.Position = p;
    }

    /// <summary>The forward arrow is held or the stick part leant forward: the nose is being held down.</summary>
    private bool Pushed => forwardTime > 0f || directPitch > 0f || tempPitch > 0f;

    /// <summary>Degrees the nose stands over the horizon in that attitude.</summary>
    private float NoseElevation(Quaternion attitude) => MathF.Asin(Math.Clamp(Vector3.Transform(forwardBasis, attitude).Y, -1f, 1f)) * Scalar.Rad2Deg;

    /// <summary>On its runway it levels out towards the attitude it started in, and its wheels roll.</summary>
    private void DoLanding()
    {
        if (Height > minHeight) return;
        Transform.Rotation = Quaternion.RotateTowards(Transform.Rotation, originalRotation, LevelRate * Dt);
        RollWheels();
    }

    private void DoGearUpCrash()
    {
        if (Height > minHeight || gearDown) return;
        SelfDisassemble();
        if (gearUpAchievement) return;
        gearUpAchievement = true;
        AchievementManager.Instance.UnlockAchievement("GEARUP");
    }

    private void DoStall()
    {
        if ((Height > minHeight && Speed < takeOffVelocity) || !CheckPrerequisites()) SelfDisassemble();
    }

    /// <summary>The crash sensor struck something; what it was does not matter.</summary>
    public void OnLinkedCrash(SceneObject struck)
    {
        _ = struck;
        SelfDisassemble();
    }

    /// <summary>The speed and way it flew in its last physics step, in the world, scene units a second.</summary>
    private Vector3 Flown => Get<Rigidbody>() is { } rb ? rb.Velocity : flown;

    /// <summary>
    /// How a wreck leaves: as it moved in the world, and along its nose at the speed it flew,
    /// of which the ground streaming under it showed what its motion in the world did not.
    /// </summary>
    private Vector3 Leaving
    {
        get
        {
            Vector3 moved = Flown;
            if (HasBody) return moved;
            Vector3 nose = Transform.TransformDirection(forwardBasis);
            return moved + nose * MathF.Max(0f, Speed - Vector3.Dot(moved, nose));
        }
    }

    /// <summary>
    /// The break-up: the engine stops, the afterburners go out and the jet's own part comes off,
    /// which gives it its body to fall as; the camera movers are told. Once only.
    /// </summary>
    public void SelfDisassemble()
    {
        if (dis == null || dis.GetDisassembled()) return;
        acceleration = 0f;
        canOn = false;
        Vector3 leaving = Leaving;
        dis.TakeOff(RemovalCause.Struck);
        // It goes on the way it was flying, at the speed it flew: the ground stops streaming
        // under it and the wreck carries that speed itself, into whatever it strikes.
        relativeVelocity = Vector3.Zero;
        if (Get<Rigidbody>() is { } rb) rb.Velocity = leaving;
        engineFan.Send(MessageNames.OnLinkedTouch, false);
        foreach (var exhaust in engineExhausts)
            if (exhaust.IsAlive()) exhaust!.SetActive(false);
        PutOutAfterburners();
        TellCameraMovers();
    }

    /// <summary>
    /// The engine, its pitch rising with speed and silent at rest. A wreck's engine winds down with
    /// its stored velocity and, once at its lowest, stops for good.
    /// </summary>
    private void Hum()
    {
        if (engineSound == null) return;
        if (wrecked) return;
        float pitch = Speed * 2f / topSpeed + 0.5f;
        if (HasBody && (pitch == 0.5f || !engineSound.IsPlaying))
        {
            engineSound.Stop();
            wrecked = true;
            return;
        }
        if (!engineSound.IsPlaying) engineSound.Play();
        if (engineSound.pitch != pitch) engineSound.pitch = pitch;
        engineSound.volume = Math.Clamp((pitch - 0.5f) / 0.1f, 0f, 1f);
    }
}
