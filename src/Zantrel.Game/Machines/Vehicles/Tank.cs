using System.Numerics;
using Zantrel.Engine.Animation;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Hub;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Physics;
using Zantrel.Game.Core.Services;
using Zantrel.Game.Core.Sound;
using Zantrel.Game.Tools.Projectiles;

namespace Zantrel.Game.Machines.Vehicles;

/// <summary>
/// A tracked tank: one hull body pushed along its forward axis and turned on the spot about world
/// up, its road wheels turning and its tracks scrolling with the ground it covers, one side
/// backwards in a turn. The joystick turns the turret and raises the barrel; the fire button
/// shoots: flash, bang, the reload after it, a kick back into the hull and a shell down-range.
/// <para>
/// It drives while a drive wheel is in place and no prerequisite is off, and again once they are
/// back; the gun works while its own prerequisites are in place, driving or not. With
/// "-education" on the command line the fire button does nothing.
/// </para>
/// <para>
/// Whatever turns on the hull keeps its colliders off: a wheel's turning collider would remake
/// the hull's body every step. The hull rides on its tracks, and a wheel taken off collides again
/// as every part does.
/// </para>
/// </summary>
public sealed class Tank : Component
{
    public const string SoundName = "Tank sound";
    public const string IdleState = "Idle";
    public const string FireState = "GunBarrelFire";

    /// <summary>The hull is upright while its up axis is within this dot product of world up.</summary>
    public const float UprightDot = 0.25f;

    /// <summary>A steering lever dragged less than this many degrees either way does not turn.</summary>
    public const float SteeringDeadAngle = 15f;

    /// <summary>Degrees a road wheel turns, and scene units a track runs, each step of a turn on the spot.</summary>
    public const float SpotWheelStep = 5f, SpotTrackStep = -0.1f;

    /// <summary>The reload is heard this long after the shot, seconds.</summary>
    public const float LoadingDelay = 0.5f;

    /// <summary>How far the shot is followed to see whether it meets the shack, scene units.</summary>
    public const float ShotReach = 1000f;

    /// <summary>The hull: its body (or deferred body), impact sounds and its own part.</summary>
    public SceneObject? tankBody;

    /// <summary>Its road wheels, sprockets, idlers and tracks, each with its side and whether it drives.</summary>
    public TankWheel[] wheels = [];

    /// <summary>Forward in the hull's frame; it does not drive while this is zero.</summary>
    public Vector3 forwardDirection;

    /// <summary>It drives; cleared once no drive wheel is left on or a prerequisite is off.</summary>
    public bool canOn = true;

    /// <summary>The push while forward is held, scene newtons; its negative while back is held.</summary>
    public float accelerationMultiplier = 1f;

    /// <summary>Scales the turn: the hull is turned at twice this many radians a second squared.</summary>
    public float turnSpeedMultiplier = 1f;

    /// <summary>Parts it cannot go without: once one is off, it stops for good.</summary>
    public Disassemble?[] prerequisites = [];

    /// <summary>Up in the hull's frame, for the upright test.</summary>
    public Vector3 carUpAxis;

    /// <summary>The steering lever: told -1, 0 or 1.</summary>
    public SceneObject? steering;

    /// <summary>Carries the gun's animator; its forward axis is the way the recoil pushes.</summary>
    public SceneObject? gunAnimator;

    /// <summary>The muzzle flash, copied where it stands at each shot.</summary>
    public SceneObject? gunExplosion;

    /// <summary>Played at the muzzle as the gun fires.</summary>
    public AudioClip? gunSound;

    /// <summary>The reload, started a moment after each shot.</summary>
    public AudioSource? loadingSound;

    /// <summary>The engine's running loop, stopped as the tank stops for good.</summary>
    public AudioSource? engineSound;

    /// <summary>The kick of a shot into the hull along the gun's forward axis, scene newton seconds.</summary>
    public float recoilForce = 5f;

    /// <summary>Parts the gun cannot fire without: once one is off, it fires no more.</summary>
    public Disassemble?[] gunPrerequisites = [];

    /// <summary>The shell, copied where it stands at each shot and launched.</summary>
    public SceneObject? projectileTemplate;

    /// <summary>The turret part the joystick turns; off, the joystick turns nothing.</summary>
    public Disassemble? turret;

    /// <summary>The barrel part; its hinge limits bound the elevation.</summary>
    public Disassemble? barrel;

    /// <summary>The road wheels turn as it drives; the tracks run either way.</summary>
    public bool rotateWheels = true;

    /// <summary>The joystick part whose own tilt turns the turret and raises the barrel.</summary>
    public SceneObject? joystick;

    /// <summary>Lets go of all four arrows every frame: for an input that presses them again each frame.</summary>
    public bool simulateUI;

    /// <summary>The building a shot from inside of counts as shooting oneself.</summary>
    public Collider? shackCollider;

    /// <summary>Stands in for the turret's colliders while the joystick is dragged.</summary>
    public SceneObject? turretColliderPlaceholder;

    /// <summary>-1 left, 0, 1 right.</summary>
    [State] public float tempSteer;

    [State] public float acceleration;

    /// <summary>Upright, and so driven.</summary>
    [State] public bool isGrounded;

    /// <summary>The hull's velocity in its own frame, as last seen upright.</summary>
    [State] public Vector3 relativeVelocity;

    [State] public float forwardTime;
    [State] public float backTime;

    /// <summary>A shot is in progress: the gun's animation has not come back to idle.</summary>
    [State] public bool isFiring;

    [State] public bool fireButton;
    [State] public bool turtleAchievement;

    private readonly List<Collider> turretColliders = [];
    private readonly List<Collider> scratch = [];

    /// <summary>The hull's body, when it has one.</summary>
    public Rigidbody? Rigidbody => tankBody?.Get<Rigidbody>();

    protected override void Start() => StopWheelColliders();

    // ---- The arrows and the steering lever -----------------------------------------------------

    public void OnRightArrow(float deltatime) => Steer(deltatime, 1f);

    public void OnLeftArrow(float deltatime) => Steer(deltatime, -1f);

    private void Steer(float held, float side)
    {
        if (held > 0f) SetSteer(side);
        else if (tempSteer != -side) SetSteer(0f);
    }

    private void SetSteer(float value)
    {
        tempSteer = value;
        if (steering.IsAlive()) steering!.Send(MessageNames.OnLinkedRotation, value);
    }

    public void OnSteeringRotation(float angle)
    {
        if (canOn) tempSteer = MathF.Abs(angle) < SteeringDeadAngle ? 0f : angle > 0f ? 1f : -1f;
    }

    public void OnForwardArrow(float deltatime)
    {
        if (!canOn) return;
        if (deltatime > 0f) acceleration = accelerationMultiplier;
        else if (backTime == 0f) acceleration = 0f;
        forwardTime = deltatime;
    }

    public void OnBackArrow(float deltatime)
    {
        if (!canOn) return;
        if (deltatime > 0f) acceleration = -accelerationMultiplier;
        else if (forwardTime == 0f) acceleration = 0f;
        backTime = deltatime;
    }

    protected override void Update()
    {
        if (!simulateUI) return;
        if (canOn) (acceleration, forwardTime, backTime) = (0f, 0f, 0f);
        OnLeftArrow(0f);
        OnRightArrow(0f);
    }

    // ---- The gun's controls ----------------------------------------------------------------------

    public void OnFire(float fireTime)
    {
        if (!GameManager.Instance.HasCommandLineArgument(ProjectileLauncher.EducationFlag)) fireButton = fireTime > 0f;
    }

    private bool TurretOn => turret.IsAlive() && !turret!.GetDisassembled();

    public void OnJoystickDragStart()
    {
        if (!TurretOn) return;
        if (turretColliderPlaceholder.IsAlive()) turretColliderPlaceholder!.SetActive(true);
        turretColliders.Clear();
        scratch.Clear();
        turret!.Object.GetAllInChildren(scratch);
        foreach (var c in scratch)
        {
            if (c.isTrigger || !c.Enabled) continue;
            c.Enabled = false;
            turretColliders.Add(c);
        }
    }

    /// <summary>Gives back the colliders the drag switched off; those that went with a part taken off meanwhile already have theirs.</summary>
    public void OnJoystickDragStop()
    {
        if (!TurretOn) return;
        foreach (var c in turretColliders)
            if (c.Alive) c.Enabled = true;
        turretColliders.Clear();
        if (turretColliderPlaceholder.IsAlive()) turretColliderPlaceholder!.SetActive(false);
    }

    /// <summary>The angle is a turning speed: degrees a second.</summary>
    public void OnJoystickRotation(float angle)
    {
        if (TurretOn) TurnTurret(angle);
    }

    /// <summary>The joystick's own tilt: sideways turns the turret at that many degrees a second, back and forth sets the barrel's elevation.</summary>
    public void OnJoystickRotationFree(Quaternion rotation)
    {
        if (!TurretOn || !joystick.IsAlive()) return;
        Vector3 tilt = joystick!.Transform.LocalEulerAngles;
        TurnTurret(Signed(tilt.Z));
        if (barrel.IsAlive())
            barrel!.Object.Send(MessageNames.OnLinkedRotation, Math.Clamp(Signed(tilt.X), barrel.rotationMinAngle, barrel.rotationAngle));
    }

    private void TurnTurret(float degreesPerSecond) =>
        turret!.Transform.LocalRotation *= Quaternion.AngleAxis(degreesPerSecond * Time.RealDelta, Vector3.UnitY);

    /// <summary>An Euler angle in (-180, 180].</summary>
    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    // ---- Each physics step -------------------------------------------------------------------------

    protected override void FixedStep()
    {
        canOn = false;
        foreach (var w in wheels)
            if (w.isDriveWheel && w.wheel.IsAlive() && w.wheel!.disassembleState == DisassembleState.Assembled) canOn = true;
        if (!tankBody.IsAlive()) return;
        foreach (var p in prerequisites)
            if (p.IsAlive() && p!.disassembleState == DisassembleState.Disassembled) canOn = false;

        isGrounded = Vector3.Dot(tankBody!.Transform.TransformDirection(carUpAxis), Vector3.UnitY) > UprightDot;
        var impacts = tankBody.Get<CollisionSound>();
        if (impacts != null) impacts.Enabled = !isGrounded;
        if (!isGrounded && !turtleAchievement)
        {
            AchievementManager.Instance.UnlockAchievement("TURTLETANK");
            turtleAchievement = true;
        }

        if (!canOn)
        {
            if (engineSound.IsAlive() && engineSound!.IsPlaying) engineSound.Stop();
            if (impacts != null) impacts.Enabled = true;
        }
        else if (!forwardDirection.Near(Vector3.Zero))
        {
            var rb = Rigidbody;
            if (rb == null)
            {
                if (tankBody.Get<PrepRigidbody>() is not { } prep) return;
                rb = prep.CreateRigidbody();
            }
            if (rb != null && isGrounded) Drive(rb);
            EngineSound();
        }
        Gun();
    }

    private void Drive(Rigidbody rb)
    {
        var hull = tankBody!.Transform;
        relativeVelocity = hull.InverseTransformDirection(rb.Velocity);
        rb.AddForce(hull.TransformDirection(acceleration * forwardDirection));
        rb.AddTorque(Vector3.UnitY * (2f * turnSpeedMultiplier * MathF.Abs(tempSteer) * MathF.Sign(tempSteer)), ForceMode.Acceleration);
        TurnWheels();
    }

    /// <summary>Road wheels turn and tracks run by the ground covered this step; on the spot one side runs back.</summary>
    private void TurnWheels()
    {
        float left = tempSteer == -1f ? -1f : 1f, right = tempSteer == 1f ? -1f : 1f;
        bool onTheSpot = tempSteer != 0f && forwardTime == 0f && backTime == 0f;
        float d = (forwardDirection.Z < 0f ? -1f : 1f) * relativeVelocity.Z * Time.FixedDelta;
        foreach (var w in wheels)
        {
            if (!w.wheel.IsAlive() || w.wheel!.disassembleState != DisassembleState.Assembled) continue;
            float side = w.leftOrRight == -Vector3.UnitX ? left : w.leftOrRight == Vector3.UnitX ? right : 1f;
            if (!w.isTrack)
            {
                float a = side * (onTheSpot ? SpotWheelStep : d / w.radius * Scalar.Rad2Deg);
                if (MathF.Abs(a) > 0.02f && rotateWheels)
                    w.wheel.Transform.LocalRotation *= Quaternion.AngleAxis(a, w.rotateDirection);
            }
            else
            {
                float a = side * (onTheSpot ? SpotTrackStep : d);
                w.totalTrackDist += a;
                if (MathF.Abs(a) > 0.02f) w.wheel.Object.Send(MessageNames.OnLinkedRotation, w.totalTrackDist);
            }
        }
    }

    private void EngineSound()
    {
        if (!engineSound.IsAlive()) return;
        if (!engineSound!.IsPlaying && (tempSteer != 0f || (forwardTime != 0f || backTime != 0f) && MathF.Abs(relativeVelocity.Z) > 0.2f))
            engineSound.Play();
        if (isGrounded && tankBody!.Get<Disassemble>()?.IsDragging() != true)
            engineSound.pitch = Math.Clamp(MathF.Abs(relativeVelocity.Z) / 10f, 0f, 0.5f) + 0.5f;
    }

    // ---- The gun -------------------------------------------------------------------------------------

    private void Gun()
    {
        var animator = gunAnimator.IsAlive() ? gunAnimator!.Get<Animator>() : null;
        if (isFiring && animator != null && animator.GetCurrentStateInfo().IsName(IdleState))
        {
            isFiring = false;
            animator.Enabled = false;
        }
        foreach (var p in gunPrerequisites)
        {
            if (!p.IsAlive() || p!.disassembleState != DisassembleState.Disassembled) continue;
            if (animator is { Enabled: true }) animator.Enabled = false;
            return;
        }
        if (isFiring || !fireButton) return;
        Fire(animator);
    }

    private void Fire(Animator? animator)
    {
        StopWheelColliders();
        if (animator != null)
        {
            animator.Enabled = true;
            animator.Play(FireState);
        }
        Vector3 muzzle = gunExplosion.IsAlive() ? gunExplosion!.Transform.Position : gunAnimator.IsAlive() ? gunAnimator!.Transform.Position : Transform.Position;
        if (gunExplosion.IsAlive()) Flash(gunExplosion!);
        if (gunSound != null) PlayOneShot(gunSound, muzzle);
        if (loadingSound.IsAlive()) loadingSound!.PlayDelayed(LoadingDelay);
        if (gunAnimator.IsAlive() && Rigidbody is { } rb)
            rb.AddForceAtPosition(gunAnimator!.Transform.Forward * recoilForce, tankBody!.Transform.Position, ForceMode.Impulse);
        isFiring = true;
        if (projectileTemplate.IsAlive()) Launch(projectileTemplate!);
    }

    /// <summary>A copy of the flash, played where the muzzle is and cleared away once its last spark has gone.</summary>
    private static void Flash(SceneObject template)
    {
        var flash = Copying.Instantiate(template);
        flash.SetActive(true);
        float life = 0f;
        foreach (var emitter in flash.GetAllInChildren<ParticleEmitter>())
        {
            emitter.Play();
            life = MathF.Max(life, emitter.duration + emitter.lifetime + emitter.lifetimeSpread);
        }
        flash.Destroy(MathF.Max(life, Time.FixedDelta));
    }

    /// <summary>
    /// The shell leaves the muzzle knowing the hull it came from, so it passes over the tank's own
    /// barrel, mantlet and turret on its way out. A shot fired at the shack from inside it, with the
    /// camera in there too, counts as shooting oneself.
    /// </summary>
    private void Launch(SceneObject template)
    {
        var shell = Copying.Instantiate(template);
        shell.SetActive(true);
        if (tankBody.IsAlive()) shell.Send(MessageNames.OnSetProjectileLauncher, tankBody!);
        shell.SendRequired(MessageNames.OnLaunch);
        if (!shackCollider.IsAlive() || Camera.Main is not { } cam) return;
        foreach (var hit in Physics.RaycastAll(shell.Transform.Position, shell.Transform.Forward, ShotReach))
        {
            if (hit.collider != shackCollider) continue;
            if (shackCollider!.Bounds.Contains(cam.Transform.Position)) AchievementManager.Instance.UnlockAchievement("SUICIDE");
            return;
        }
    }

    /// <summary>Every road wheel still on loses its collider, and keeps it off until it is taken off.</summary>
    private void StopWheelColliders()
    {
        foreach (var w in wheels)
        {
            if (w.isTrack || !w.wheel.IsAlive() || w.wheel!.disassembleState != DisassembleState.Assembled) continue;
            scratch.Clear();
            w.wheel.Object.GetAll(scratch);
            foreach (var c in scratch) c.Enabled = false;
        }
    }

    /// <summary>Plays a clip once at a point, on an object of its own.</summary>
    public void PlayOneShot(AudioClip clip, Vector3 position) => OneShotSound.Play(SoundName, clip, position);

    /// <summary>
    /// One road wheel, sprocket, idler or track of a <see cref="Tank"/>: a wheel turns by the ground
    /// it rolls over, a track scrolls by it. On a turn on the spot one side runs backwards.
    /// </summary>
    public sealed class TankWheel
    {
        /// <summary>The wheel or track part.</summary>
        public Disassemble? wheel;

        /// <summary>The wheel's spin axis in its own frame.</summary>
        public Vector3 rotateDirection = Vector3.UnitX;

        /// <summary>Rolling radius, scene units.</summary>
        public float radius = 0.5f;

        /// <summary>The side: exactly (-1, 0, 0) for the left, (1, 0, 0) for the right; anything else runs with neither.</summary>
        public Vector3 leftOrRight = -Vector3.UnitX;

        /// <summary>The tank drives while one of these is in place.</summary>
        public bool isDriveWheel;

        /// <summary>A track, which scrolls rather than turns.</summary>
        public bool isTrack;

        /// <summary>The track's travel so far, scene units: what its scrolling shows.</summary>
        public float totalTrackDist;
    }
}
