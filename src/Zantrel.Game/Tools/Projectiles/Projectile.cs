using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Tools.Bombs;
using Zantrel.Game.Tools.Damage;

namespace Zantrel.Game.Tools.Projectiles;

/// <summary>
/// A shell, rocket or bullet in flight. Its template's body decides how it flies: a dynamic body is
/// moved by the physics engine, pushed by a steady thrust and spin, and stops at its first contact; a
/// kinematic body (a bullet) moves itself every frame and finds what it hits with rays along the
/// whole of the frame's path, so it never skips a thin plate however fast it goes or however long the
/// frame. Either way the hit takes the struck part off (or costs it hit points), stops the projectile
/// and sets off the bomb it carries, with the struck collider first in line. A bullet may instead pass
/// through thin material or glance off at a graze and fly on.
/// </summary>
public sealed partial class Projectile : Component
{
    /// <summary>Steady force in the projectile's own frame.</summary>
    public Vector3 thrust;

    /// <summary>Launch velocity in the projectile's own frame (its scale included).</summary>
    public Vector3 velocity;

    /// <summary>Per-axis spread added to <see cref="velocity"/> at launch: each component r adds an even draw from -r to r.</summary>
    public Vector3 randomVelocity;

    /// <summary>Per-axis spread added to <see cref="thrust"/> at launch: each component r adds an even draw from -r to r.</summary>
    public Vector3 randomForce;

    /// <summary>Steady torque (dynamic), or spin rate in tenths of degrees per second about its own axes (kinematic).</summary>
    public Vector3 spin;

    /// <summary>Per-axis spread added to <see cref="spin"/> at launch: each component r adds an even draw from -r to r.</summary>
    public Vector3 randomSpin;

    /// <summary>Trails, left behind to fade when the projectile stops.</summary>
    public List<ParticleEmitter?> smokeEmitters = [];

    /// <summary>Seconds after launch during which it collides with nothing.</summary>
    public float armTime;

    /// <summary>Seconds after launch at which the projectile is destroyed; 0 or less keeps it.</summary>
    public float dieTime = 5f;

    /// <summary>Above 0, thrust and spin stop this many seconds after launch.</summary>
    public float forceDuration;

    /// <summary>What it steers toward in flight, turning at most <see cref="slewRate"/>; none flies straight.</summary>
    public SceneObject? homingTarget;

    /// <summary>Degrees the heading may turn toward the target per physics step (dynamic) or per frame (kinematic).</summary>
    public float slewRate;

    /// <summary>Hits are answered at all: stopping, taking parts off, the bomb.</summary>
    public bool explodeOnCollision = true;

    /// <summary>The ray test passes over everything under the launcher's root, not only under the launcher.</summary>
    public bool ignoreParentHierarchy;

    [State] public bool isLaunched;

    /// <summary>Game time of the launch.</summary>
    [State] public float launchTime;

    /// <summary>The launcher's object, whose colliders this projectile never hits.</summary>
    [State] public SceneObject? projectileLauncher;

    /// <summary>Launched with a kinematic body and still flying on its own.</summary>
    [State] public bool isKinematic;

    /// <summary>Length of one fine ray step, world units: short enough not to miss a thin plate or a concave proxy.</summary>
    public float raycastMaxIncrement = 0.3f;

    private Rigidbody? rigid;
    private Vector3 rigidVelocity;
    private Vector3 rigidSpin;
    private Vector3 rigidForce;
    private Disassemble? dis;

    /// <summary>World velocity of a kinematic flight, units per second.</summary>
    public Vector3 RigidVelocity
    {
        get => rigidVelocity;
        set => rigidVelocity = value;
    }

    /// <summary>The kinematic spin, as set at launch and changed by ricochets in slow motion.</summary>
    public Vector3 RigidSpin => rigidSpin;

    protected override void Start()
    {
        dis = Get<Disassemble>();
        MakeMasks();
    }

    /// <summary>Sets off: velocity, thrust and spin with their spreads, arming delay, thrust cut-off and end of life.</summary>
    public void OnLaunch()
    {
        isLaunched = true;
        launchTime = (float)Runtime.Clock.Now;
        rigid = Get<Rigidbody>();
        rigidVelocity = Transform.TransformVector(velocity + Spread(randomVelocity));
        if (rigid != null) rigid.Velocity = rigidVelocity;
        // Without a body there is nothing for the physics engine to move: it flies itself.
        isKinematic = rigid == null || rigid.isKinematic;

        var force = GetOrAdd<ConstantForce>();
        force.relativeForce = thrust + Spread(randomForce);
        force.relativeTorque = spin + Spread(randomSpin);
        rigidForce = force.relativeForce;
        rigidSpin = force.relativeTorque;

        if (armTime > 0f)
        {
            Disarm();
            Invoke(nameof(Arm), armTime);
        }
        if (forceDuration > 0f) Invoke(nameof(EndThrust), forceDuration);
        if (dieTime > 0f) Object.Destroy(dieTime);
    }

    /// <summary>Remembers the launcher and stops the projectile's colliders touching the launcher's.</summary>
    public void OnSetProjectileLauncher(SceneObject? launcher)
    {
        projectileLauncher = launcher;
        if (launcher is not { Alive: true }) return;
        var theirs = launcher.GetAllInChildren<Collider>(includeInactive: true);
        foreach (var mine in Object.GetAllInChildren<Collider>(includeInactive: true))
        {
            if (mine.isTrigger) continue;
            foreach (var other in theirs)
                if (!other.isTrigger) Physics.IgnoreCollision(mine, other);
        }
    }

    public void Arm() => SetDetection(true);

    public void Disarm() => SetDetection(false);

    /// <summary>Called by name once the thrust has had its time.</summary>
    public void EndThrust()
    {
        if (Get<ConstantForce>() is { } force) force.Destroy();
    }

    /// <summary>A dynamic projectile's contact; a bullet finds its own hits.</summary>
    public void OnCollisionEnter(Collision collision)
    {
        if (!isLaunched || !isKinematic) DoCollisionEnter(collision.collider, destroyProjectile: true);
    }

    /// <summary>
    /// The hit: a struck part still on the model loses hit points, or comes off when it has none;
    /// the projectile stops and stops colliding; its bomb goes off with the struck collider first.
    /// With <paramref name="destroyProjectile"/> false (a bullet flying on) a bomb of power 800 or
    /// less stays, ready for the next hit.
    /// </summary>
    public void DoCollisionEnter(Collider? col, bool destroyProjectile)
    {
        if (!isLaunched || !explodeOnCollision || col is not { Alive: true } || col.isTrigger) return;
        if (col.Transform.IsChildOf(Transform)) return;
        if (projectileLauncher is { Alive: true } launcher && col.Transform.IsChildOf(launcher.Transform)) return;

        var bomb = Get<Bomb>();
        if (col.Object.GetInParent<Disassemble>() is { } part && part.disassembleState != DisassembleState.Disassembled)
        {
            var hp = part.Get<HitPoints>();
            if (hp != null && bomb != null) hp.OnHit(bomb);
            if (hp == null || hp.IsZero) part.TakeOff(RemovalCause.Struck);
        }

        if (rigid is { Alive: true }) rigid.Velocity = Vector3.Zero;
        EndThrust();
        foreach (var c in Object.GetAllInChildren<Collider>()) c.Enabled = false;

        if (bomb != null)
        {
            bomb.AddExplodingObject(col);
            bomb.SelfDestruct = destroyProjectile || bomb.power > 800f;
        }
        Object.Send(MessageNames.OnBomb);

        if (destroyProjectile) LeaveSmoke();
    }

    protected override void FixedStep()
    {
        if (!isLaunched || isKinematic || homingTarget is not { Alive: true } target || rigid is not { Alive: true }) return;
        Quaternion aim = Quaternion.LookRotation(target.Transform.Position - Transform.Position);
        rigid.Rotation = Quaternion.RotateTowards(Transform.Rotation, aim, slewRate);
    }

    protected override void Update()
    {
        if (!isLaunched || !isKinematic || dis is { } part && part.IsDragging()) return;
        float dt = Runtime.Clock.FrameDelta;
        if (!(dt > 0f)) return;
        Fly(dt);
        if (forceDuration > 0f && Runtime.Clock.Now > launchTime + forceDuration)
        {
            rigidForce = Vector3.Zero;
            rigidSpin = Vector3.Zero;
            forceDuration = 0f;
        }
    }

    private void SetDetection(bool on)
    {
        if (Get<Rigidbody>() is { } rb) rb.detectCollisions = on;
    }

    private void LeaveSmoke()
    {
        foreach (var smoke in smokeEmitters)
        {
            if (smoke is not { Alive: true }) continue;
            smoke.emitting = false;
            smoke.Transform.SetParent(null);
            smoke.Object.Destroy(5f);
        }
    }

    private Vector3 Spread(Vector3 r)
    {
        if (r == Vector3.Zero) return Vector3.Zero;
        return new Vector3(Even(r.X), Even(r.Y), Even(r.Z));
    }

    private float Even(float r) => r * (float)(Runtime.Random.NextDouble() * 2.0 - 1.0);
}
