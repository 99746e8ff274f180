using System.Numerics;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Services;

namespace Zantrel.Game.Machines.Vehicles;

/// <summary>
/// A locomotive that runs along its own forward axis, moved step by step by its transform and
/// drawn smoothly between the steps (<see cref="SmoothMotion"/>). The forward and back buttons
/// step the throttle angle, or either of its two levers is dragged to it; the throttle pushes against a drag that grows with speed, up to a top speed, and the wheels
/// turn with the distance run. The front lever shows the throttle, the rear one its mirror image.
/// Once no drive wheel is on, or a prerequisite is off, it stops for good.
/// </summary>
public sealed class Train : Component
{
    private const float RestSpeed = 0.01f;

    /// <summary>A throttle step's degrees for each second a button has been held.</summary>
    public const float ThrottleSensitivity = 5f;

    /// <summary>The throttle's limit either way, degrees; a step that would reach it is refused.</summary>
    public const float ThrottleLimit = 90f;

    /// <summary>Its wheelsets, each with whether it drives.</summary>
    public CarWheel[] wheels = [];

    /// <summary>Speed limit, scene units a second; 0 never moves.</summary>
    public float topSpeed;

    /// <summary>Forward in the train's own frame; zero keeps it still.</summary>
    public Vector3 forwardDirection;

    /// <summary>It runs; cleared once no driving wheel is left on or a prerequisite is off.</summary>
    public bool canOn = true;

    /// <summary>Acceleration for each degree of throttle.</summary>
    public float accelerationMultiplier = 1f;

    /// <summary>Share of the velocity lost each physics step.</summary>
    public float dragMultiplier = 0.01f;

    /// <summary>Parts it cannot go without: once one is off, it stops for good.</summary>
    public Disassemble?[] prerequisites = [];

    /// <summary>Up in the train's own frame, for the upright test.</summary>
    public Vector3 carUpAxis;

    /// <summary>The regulator handle told the regulator's opening as "OnLinkedRotation".</summary>
    public SceneObject? frontThrottleObj;
    /// <summary>The second regulator handle, told the same.</summary>
    public SceneObject? rearThrottleObj;

    [State] public float acceleration;
    [State] public bool isGrounded;

    /// <summary>Displacement a physics step, in the train's own frame.</summary>
    [State] public Vector3 relativeVelocity;

    /// <summary>The throttle angle, degrees; below zero runs it backwards.</summary>
    [State] public float frontThrottle;

    [State] public bool turtleAchievement;

    private AudioSource? sound;

    protected override void Awake()
    {
        sound = Get<AudioSource>();
        // It is moved, and its wheels turned, in its physics steps, with no body to be drawn between them.
        GetOrAdd<SmoothMotion>();
        foreach (var w in wheels)
            if (w.wheel.IsAlive()) w.wheel!.GetOrAdd<SmoothMotion>();
    }

    public void OnForwardArrow(float deltatime)
    {
        if (deltatime > 0f) HandleThrottle(HeldStep.ThisFrame(deltatime));
    }

    public void OnBackArrow(float deltatime)
    {
        if (deltatime > 0f) HandleThrottle(-HeldStep.ThisFrame(deltatime));
    }

    /// <summary>Steps the throttle by its sensitivity times a step already scaled to the frame by the caller; both levers follow.</summary>
    public void HandleThrottle(float deltathrottle)
    {
        float angle = frontThrottle + ThrottleSensitivity * deltathrottle;
        if (MathF.Abs(angle) >= ThrottleLimit) return;
        frontThrottle = angle;
        if (frontThrottleObj.IsAlive()) frontThrottleObj!.Send(MessageNames.OnLinkedRotation, frontThrottle);
        if (rearThrottleObj.IsAlive()) rearThrottleObj!.Send(MessageNames.OnLinkedRotation, -frontThrottle);
    }

    /// <summary>The front lever dragged sets the throttle, and the rear one, on the same spindle, follows it.</summary>
    public void OnFrontThrottleRotation(float angle)
    {
        if (!canOn) return;
        frontThrottle = angle;
        if (rearThrottleObj.IsAlive()) rearThrottleObj!.Send(MessageNames.OnLinkedRotation, -frontThrottle);
    }

    /// <summary>The rear lever dragged sets the throttle, turned the other way, and the front one follows it.</summary>
    public void OnRearThrottleRotation(float angle)
    {
        if (!canOn) return;
        frontThrottle = -angle;
        if (frontThrottleObj.IsAlive()) frontThrottleObj!.Send(MessageNames.OnLinkedRotation, frontThrottle);
    }

    public void OnThrottleDragStop() { }

    protected override void FixedStep()
    {
        if (!canOn) return;
        canOn = IDriveWheel.AnyOn(wheels);
        foreach (var p in prerequisites)
            if (p.IsAlive() && p!.GetDisassembled()) canOn = false;

        isGrounded = Vector3.Dot(Transform.TransformDirection(carUpAxis), Vector3.UnitY) > 0.5f;
        if (!isGrounded && !turtleAchievement)
        {
            AchievementManager.Instance.UnlockAchievement("TURTLETRAIN");
            turtleAchievement = true;
        }
        if (!canOn)
        {
            if (sound != null && sound.IsPlaying) sound.Stop();
            return;
        }
        if (forwardDirection.Near(Vector3.Zero) || !isGrounded) return;

        float h = RunClock.FixedDelta;
        acceleration = accelerationMultiplier * frontThrottle;
        var v = relativeVelocity + acceleration * forwardDirection * h - dragMultiplier * relativeVelocity;
        if (v.Length() / h < topSpeed) relativeVelocity = v;
        if (relativeVelocity.Length() / h <= RestSpeed) relativeVelocity = Vector3.Zero;
        Transform.Position += Transform.TransformDirection(relativeVelocity);
        SpinWheels();
        if (sound != null && !sound.IsPlaying && relativeVelocity.LengthSquared() > 0f) sound.Play();
    }

    private void SpinWheels()
    {
        float sign = Vector3.Dot(forwardDirection, relativeVelocity) < 0f ? -1f : 1f;
        foreach (var w in wheels)
        {
            if (!w.wheel.IsAlive() || w.wheel!.disassembleState != DisassembleState.Assembled) continue;
            float degrees = sign * relativeVelocity.Length() / w.radius * Scalar.Rad2Deg;
            var t = w.wheel.Transform;
            t.LocalRotation = Quaternion.Normalize(t.LocalRotation * Quaternion.CreateFromAxisAngle(w.rotateDirection.Normalized(), degrees * Scalar.Deg2Rad));
        }
    }

    /// <summary>One wheel of the train: the part that turns, its axis and rolling radius.</summary>
    public sealed class CarWheel : IDriveWheel
    {
        public Disassemble? wheel;

        /// <summary>The spin axis in the wheel part's own frame.</summary>
        public Vector3 rotateDirection = Vector3.UnitX;

        /// <summary>Rolling radius, scene units.</summary>
        public float radius = 0.5f;

        public bool isDriveWheel;

        Disassemble? IDriveWheel.Part => wheel;

        bool IDriveWheel.Drives => isDriveWheel;
    }
}
