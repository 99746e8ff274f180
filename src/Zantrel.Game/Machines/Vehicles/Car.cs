using System.Numerics;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Physics.Wheels;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Physics;
using Zantrel.Game.Core.Services;
using Zantrel.Game.Core.Sound;

namespace Zantrel.Game.Machines.Vehicles;

/// <summary>
/// A driven car: one rigid body on wheel colliders, with the visible wheels, hubs, suspension,
/// pedals, steering wheel and engine as ordinary removable parts. The arrow buttons steer,
/// accelerate and brake or reverse; each physics step the car tunes its springs to its load, drives
/// its drive wheels through an engine curve and a gearbox, moves the visible wheels to the
/// simulated ones and turns the engine. Take off every drive wheel, or any prerequisite, and it
/// shuts off for good: the wheel colliders go and the wreck rests on its solid tyres.
/// <para>
/// Before the first pedal press the car has no rigid body and stands as a still model that can be
/// taken apart; the press asks the body's <see cref="PrepRigidbody"/> for one.
/// </para>
/// </summary>
public sealed class Car : Component
{
    public const string EngineSoundName = "Engine rev sound";

    /// <summary>Carries the rigid body (or its deferred body); this object when empty.</summary>
    public SceneObject? body;

    /// <summary>Its wheels, each with its hub, collider and whether it drives and steers.</summary>
    public CarWheel[] wheels = [];

    /// <summary>Forward in the body's frame; its z sign signs the torque and engine speed.</summary>
    public Vector3 forwardDirection;

    /// <summary>It drives; cleared for good once no drive wheel is left on, a prerequisite is off, or it is wrecked.</summary>
    public bool canOn = true;

    /// <summary>Steering-wheel degrees added a sixtieth of a second for each second an arrow has been held.</summary>
    public float steerSensitivity = 5f;

    /// <summary>Steering-wheel limit, degrees; a step that would reach it is refused.</summary>
    public float steerAngle = 360f;

    /// <summary>How hard an arrow presses the throttle or the brake, as a share of full.</summary>
    public float accelerationMultiplier = 1f;
    /// <summary>Parts it cannot go without: once one is off, the car stops for good.</summary>
    public Disassemble?[] prerequisites = [];

    /// <summary>Up in the body's frame, for the upright test.</summary>
    public Vector3 carUpAxis;

    /// <summary>Objects told the steering wheel's angle as "OnLinkedRotation": the wheel in the cab, the track rods.</summary>
    public SceneObject?[] steerings = [];
    /// <summary>The engine's running loop, its pitch rising with the engine's speed.</summary>
    public AudioSource? engineAudioSource;
    /// <summary>Played once as the engine starts.</summary>
    public AudioClip? engineStartSound;
    /// <summary>Played as the throttle is pressed with the car at rest.</summary>
    public AudioClip? engineRevSound;

    /// <summary>Torque factor over engine speed / <see cref="engineMaxRpm"/>.</summary>
    public Curve engineTorqueCurve = new(new CurveKey(0f, 0f), new CurveKey(1f, 1f));

    /// <summary>Lights on while it brakes.</summary>
    public Light?[] brakeLights = [];
    /// <summary>Objects told the crankshaft's angle as "OnLinkedRotation", degrees: the pistons, belts and fan.</summary>
    public SceneObject?[] engines = [];
    /// <summary>Objects told how far the brake pedal is down as "OnLinkedRotation", 0 to 1.</summary>
    public SceneObject?[] brakes = [];
    /// <summary>Objects told how far the throttle pedal is down as "OnLinkedRotation", 0 to 1.</summary>
    public SceneObject?[] throttles = [];

    /// <summary>Road-wheel steer, degrees, with the steering wheel at <see cref="steerAngle"/>.</summary>
    public float maxAngle = 30f;

    /// <summary>Motor torque at curve value 1 and body scale 1, scene newton metres.</summary>
    public float maxTorque = 300f;

    /// <summary>Braking torque on each wheel at body scale 1, scene newton metres.</summary>
    public float brakeTorque = 30000f;

    /// <summary>Wheel sub-stepping: below this speed each step is cut into <see cref="stepsBelow"/>.</summary>
    public float criticalSpeed = 5f;

    /// <summary>Wheel sub-steps of each physics step below <see cref="criticalSpeed"/>.</summary>
    public int stepsBelow = 5;
    /// <summary>Wheel sub-steps of each physics step above <see cref="criticalSpeed"/>.</summary>
    public int stepsAbove = 1;

    /// <summary>Suspension natural frequency, radians a second.</summary>
    public float naturalFrequency = 10f;

    /// <summary>How the suspension settles: 1 comes to rest without a bounce, less bounces, more is slow.</summary>
    public float dampingRatio = 0.8f;

    /// <summary>Lowers the point where the wheel forces act below the centre of mass.</summary>
    public float forceShift = 0.03f;

    /// <summary>Size each suspension's travel so the car rests at its springs' target position.</summary>
    public bool setSuspensionDistance = true;

    /// <summary>Lowest gear first.</summary>
    public float[] gearRatios = [1f];

    /// <summary>The engine's idling speed, turns a minute.</summary>
    public float engineMinRpm = 900f;
    /// <summary>The engine's top speed, turns a minute.</summary>
    public float engineMaxRpm = 6000f;
    /// <summary>Engine speed below which it changes down a gear, turns a minute.</summary>
    public float engineDownShiftRpm = 2000f;
    /// <summary>Engine speed above which it changes up a gear, turns a minute.</summary>
    public float engineUpShiftRpm = 5000f;

    [State] public float tempSteer;
    [State] public float acceleration;
    [State] public bool isStarted;
    [State] public float engineRot;
    [State] public float engineRpm;
    [State] public int currentGear;
    [State] public float forwardTime;
    [State] public float backTime;
    [State] public bool turtleAchievement;

    private readonly List<Collider> colliderScratch = [];

    protected override void Awake()
    {
        body ??= Object;
        float gravityScale = GetGravityScale();
        foreach (var w in wheels)
        {
            if (w.wheelHub != null) w.wheelHubLocalPosition = w.wheelHub.Transform.LocalPosition;
            if (w.wheel != null) w.wheelLocalPosition = body.Transform.InverseTransformPoint(w.wheel.Transform.Position);
            if (w.wheelCollider is { } wc && gravityScale > 0f)
            {
                wc.forwardFriction.stiffness /= gravityScale;
                wc.sidewaysFriction.stiffness /= gravityScale;
            }
        }
        if (wheels.Length > 0 && wheels[0].wheelCollider is { } first)
            first.ConfigureVehicleSubsteps(criticalSpeed, stepsBelow, stepsAbove);
    }

    /// <summary>The body's rigid body, when it has one.</summary>
    public Rigidbody? Rigidbody => body?.Get<Rigidbody>();

    public void OnRightArrow(float deltatime) => Steer(deltatime, 1f);

    public void OnLeftArrow(float deltatime) => Steer(deltatime, -1f);

    private void Steer(float held, float sign)
    {
        if (!(held > 0f)) return;
        float angle = tempSteer + sign * HeldStep.ThisFrame(steerSensitivity * held);
        if (MathF.Abs(angle) >= steerAngle) return;
        tempSteer = angle;
        steerings.Send(MessageNames.OnLinkedRotation, tempSteer);
        foreach (var w in wheels)
            if (w.isSteerWheel && w.wheelHub != null) w.wheelHub.Send(MessageNames.OnLinkedRotation, tempSteer);
    }

    public void OnSteeringRotation(float angle)
    {
        if (canOn) tempSteer = angle;
    }

    public void OnSteeringDragStop() { }

    public void OnForwardArrow(float deltatime)
    {
        if (!canOn) return;
        if (deltatime > 0f)
        {
            Press(accelerationMultiplier, rev: true);
            throttles.Send(MessageNames.OnLinkedRotation, Math.Clamp(2f * deltatime, 0f, 1f));
        }
        else if (backTime == 0f)
        {
            acceleration = 0f;
            throttles.Send(MessageNames.OnLinkedRotation, 0f);
        }
        forwardTime = deltatime;
    }

    public void OnBackArrow(float deltatime)
    {
        if (!canOn) return;
        if (deltatime > 0f)
        {
            Press(-accelerationMultiplier, rev: false);
            brakes.Send(MessageNames.OnLinkedRotation, Math.Clamp(2f * deltatime, 0f, 1f));
        }
        else if (forwardTime == 0f)
        {
            acceleration = 0f;
            brakes.Send(MessageNames.OnLinkedRotation, 0f);
        }
        backTime = deltatime;
    }

    private void Press(float throttle, bool rev)
    {
        if (!isStarted && body?.Get<PrepRigidbody>() is { } prep) prep.CreateRigidbody();
        if (rev && acceleration == 0f && engineRevSound != null) PlayOneShot(engineRevSound);
        acceleration = throttle;
    }

    public void OnWheelDisassembled(int wheelIdx)
    {
        if (wheelIdx >= 0 && wheelIdx < wheels.Length) DoWheelDisassembled(wheels[wheelIdx]);
    }

    protected override void FixedStep()
    {
        if (!canOn) return;
        canOn = IDriveWheel.AnyOn(wheels);
        foreach (var p in prerequisites)
            if (p.IsAlive() && p!.disassembleState == DisassembleState.Disassembled) canOn = false;

        if (!IsUpright() && !turtleAchievement)
        {
            AchievementManager.Instance.UnlockAchievement("TURTLE");
            turtleAchievement = true;
        }
        if (!canOn)
        {
            Shutoff();
            return;
        }
        var rb = Rigidbody;
        if (rb == null) return;
        DoSuspension(rb);
        float u = WheelLoop(rb);
        Gearbox(u);
        EngineSoundAndAngle();
    }

    /// <summary>Whether the car's up axis is within 60 degrees of world up.</summary>
    public bool IsUpright() =>
        body != null && Vector3.Dot(body.Transform.TransformDirection(carUpAxis), Vector3.UnitY) > 0.5f;

    private void DoSuspension(Rigidbody rb)
    {
        Vector3 comLocal = body!.Transform.InverseTransformPoint(rb.WorldCenterOfMass);
        float gravity = Physics.Gravity.Length();
        foreach (var wc in body.GetAllInChildren<WheelCollider>())
        {
            if (!wc.IsActiveAndEnabled) continue;
            float m = wc.SprungMass;
            float k = m * naturalFrequency * naturalFrequency;
            wc.suspensionSpring.spring = k;
            wc.suspensionSpring.damper = 2f * dampingRatio * MathF.Sqrt(k * m);
            float height = body.Transform.InverseTransformPoint(wc.Transform.TransformPoint(wc.center)).Y;
            wc.forceAppPointDistance = comLocal.Y - height + wc.radius - forceShift;
            float target = wc.suspensionSpring.targetPosition;
            if (target > 0f && setSuspensionDistance && k > 0f)
                wc.suspensionDistance = m * gravity / (k * GetRealWorldScale() * target);
        }
    }

    private float WheelLoop(Rigidbody rb)
    {
        float u = 0f;
        float f = Vector3.Dot(forwardDirection, Vector3.UnitZ);
        float s = body!.Transform.LossyScale.Z;
        var bodyT = body.Transform;
        foreach (var w in wheels)
        {
            if (!w.wheel.IsAlive() || w.wheelCollider is { } inactive && !inactive.Object.ActiveInHierarchy) continue;
            if (w.wheel!.GetDisassembled() || w.wheelHub?.Get<Disassemble>() is { } hubPart && hubPart.GetDisassembled())
            {
                DoWheelDisassembled(w);
                continue;
            }
            var wc = w.wheelCollider;
            if (wc == null) continue;
            if (w.isSteerWheel && w.wheelHub != null) wc.steerAngle = maxAngle * tempSteer / steerAngle;
            if (w.isDriveWheel)
            {
                wc.motorTorque = f * acceleration * s * maxTorque * engineTorqueCurve.Evaluate(engineRpm / engineMaxRpm);
                bool moving = rb.Velocity.LengthSquared() > 0.01f * GetRealWorldScale();
                float along = Vector3.Dot(rb.Velocity, bodyT.TransformDirection(forwardDirection));
                bool braking = moving && (acceleration < 0f && along > 0f || acceleration > 0f && along < 0f);
                wc.brakeTorque = braking ? brakeTorque * s : 0f;
                foreach (var light in brakeLights)
                    if (light.IsAlive()) light!.Enabled = braking;
                float rpm = wc.rpm;
                u = (rpm < 0f ? -1f : 1f) * MathF.Max(u, MathF.Abs(rpm));
                if (u != 0f && acceleration == 0f) wc.brakeTorque = wc.mass / 50f;
            }

            wc.GetWorldPose(out var p, out var q);
            Vector3 offset = bodyT.InverseTransformPoint(p) - w.wheelLocalPosition;
            if (w.wheelHub != null)
            {
                w.wheelHub.Transform.LocalPosition = w.wheelHubLocalPosition + offset;
                var unsteer = Quaternion.CreateFromAxisAngle(wc.Transform.Up, -wc.steerAngle * Scalar.Deg2Rad);
                w.wheel.Transform.LocalRotation = Quaternion.Normalize(Quaternion.Inverse(bodyT.Rotation) * unsteer * q);
            }
            else w.wheel.Transform.SetPositionAndRotation(p, q);

            w.wheelListeners.Send(MessageNames.OnLinkedRotation, SpinAngle(w.wheel.Transform.LocalRotation));
            float travel = MathF.Sign(offset.Y) * offset.Length();
            w.suspensions.Send(MessageNames.OnLinkedMovement, travel);
            EnableDisableTireCollider(w, false);
            EnableDisableSuspensions(w, false);
        }
        return u;
    }

    /// <summary>A rotation's angle about x, in [0, 360).</summary>
    private static float SpinAngle(Quaternion rotation)
    {
        rotation = Quaternion.Normalize(rotation);
        if (rotation.W < 0f) rotation = -rotation;
        float angle = 2f * MathF.Acos(Math.Clamp(rotation.W, -1f, 1f)) * Scalar.Rad2Deg;
        var axis = new Vector3(rotation.X, rotation.Y, rotation.Z).Normalized();
        float value = angle * Vector3.Dot(axis, Vector3.UnitX);
        return value < 0f ? value + 360f : value;
    }

    private void Gearbox(float u)
    {
        float f = Vector3.Dot(forwardDirection, Vector3.UnitZ);
        if (gearRatios.Length == 0) return;
        currentGear = Math.Clamp(currentGear, 0, gearRatios.Length - 1);
        float rpm = u * f * gearRatios[currentGear];
        if (rpm > engineUpShiftRpm) currentGear = Math.Min(currentGear + 1, gearRatios.Length - 1);
        else if (rpm < engineDownShiftRpm) currentGear = Math.Max(currentGear - 1, 0);
        engineRpm = Math.Clamp(u * f * gearRatios[currentGear], engineMinRpm, engineMaxRpm);
    }

    private void EngineSoundAndAngle()
    {
        if (engineAudioSource.IsAlive())
        {
            if (!engineAudioSource!.IsPlaying)
            {
                isStarted = true;
                engineAudioSource.Play();
                if (engineStartSound != null) PlayOneShot(engineStartSound);
            }
            engineAudioSource.pitch = MathF.Abs(engineRpm) / engineMaxRpm + 1f;
        }
        engineRot = (engineRot + Time.FixedDelta * 360f * engineRpm / 60f) % 360f;
        if (engineRot < 0f) engineRot += 360f;
        engines.Send(MessageNames.OnLinkedRotation, engineRot);
    }

    /// <summary>Stops the car for good: the wreck rests on its tyres and suspension parts.</summary>
    public void Shutoff()
    {
        if (engineAudioSource.IsAlive() && engineAudioSource!.IsPlaying) engineAudioSource.Stop();
        canOn = false;
        isStarted = false;
        foreach (var w in wheels)
        {
            EnableDisableTireCollider(w, true);
            EnableDisableSuspensions(w, true);
        }
        foreach (var wc in Object.GetAllInChildren<WheelCollider>())
        {
            if (!wc.Object.ActiveInHierarchy) continue;
            wc.motorTorque = 0f;
            wc.Object.SetActive(false);
        }
    }

    private static void DoWheelDisassembled(CarWheel w)
    {
        if (w.wheelCollider is not { } wc || !wc.Object.ActiveInHierarchy) return;
        wc.motorTorque = 0f;
        wc.Object.SetActive(false);
    }

    private void EnableDisableTireCollider(CarWheel w, bool enable)
    {
        var tyre = w.tireCollider;
        if (tyre.IsAlive() && tyre!.Enabled != enable && tyre.Get<Disassemble>() is not { disassembleState: DisassembleState.Disassembled })
            SetColliders(tyre.Object, enable, includeTriggers: false, except: null);
        if (w.wheel.IsAlive() && !w.wheel!.GetDisassembled() && w.wheel.Get<Collider>() is { } own && own.Enabled != enable)
            SetColliders(w.wheel.Object, enable, includeTriggers: false, except: tyre.IsAlive() ? tyre!.Object : null);
    }

    private void EnableDisableSuspensions(CarWheel w, bool enable)
    {
        foreach (var s in w.suspensions)
        {
            if (!s.IsAlive() || s!.Get<Disassemble>() is { disassembleState: DisassembleState.Disassembled }) continue;
            SetColliders(s, enable, includeTriggers: true, except: null);
        }
    }

    private void SetColliders(SceneObject root, bool enable, bool includeTriggers, SceneObject? except)
    {
        colliderScratch.Clear();
        root.GetAllInChildren(colliderScratch, includeInactive: true);
        foreach (var c in colliderScratch)
        {
            if (c.Enabled == enable || !includeTriggers && c.isTrigger) continue;
            if (except != null && (c.Object == except || c.Transform.IsChildOf(except.Transform))) continue;
            c.Enabled = enable;
        }
    }

    /// <summary>Plays a clip once where the car is, on an object of its own.</summary>
    public void PlayOneShot(AudioClip clip) =>
        OneShotSound.Play(EngineSoundName, clip, (body ?? Object).Transform.Position);

    /// <summary>The main camera's z scale: how large the player is against the scene.</summary>
    public static float GetRealWorldScale() => Camera.Main is { } cam ? cam.Transform.LossyScale.Z : 1f;

    /// <summary>World gravity against Earth's.</summary>
    public static float GetGravityScale() => Physics.Gravity.Length() / 9.81f;
}
