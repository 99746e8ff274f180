using System.Numerics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Animation;

/// <summary>Whether a ragdoll's muscles still work.</summary>
public enum RagdollState { Alive, Dead }

/// <summary>How a ragdoll's bodies move: driven by their pins and muscles, or carried exactly on the animated bones.</summary>
public enum RagdollMode { Active, Kinematic }

/// <summary>
/// An active ragdoll: one jointed rigid body for each bone of an animated figure (<see cref="target"/>),
/// made by <see cref="Rebuild"/> as flat children of this object. Each physics step the bodies are
/// pinned to where the animated bones are and their muscles turn them to the animated angles; after
/// animation and IK each frame the bones are put where the bodies are, so what is drawn is the physics. A
/// figure whose ragdoll object is inactive is drawn as animated and collides through its bones' own
/// colliders; while the ragdoll is active those are off and the bodies collide instead.
/// <para>
/// The first <see cref="RagdollBehaviour"/> on this object (<see cref="Behaviour"/>) scales the
/// weights as the figure keeps or loses its balance. <see cref="Kill"/> leaves the figure limp.
/// Lengths in scene units; springs per second squared, dampers per second, as the acceleration
/// given per unit of error.
/// </para>
/// </summary>
public sealed partial class Ragdoll : Poser
{
    /// <summary>Sent to this object once the bodies have been made, with the ragdoll.</summary>
    public const string BuiltMessage = "OnRagdollBuilt";

    /// <summary>The animated figure's root; its bones are found by name below it.</summary>
    public Transform? target;
    [State] public RagdollState state;
    /// <summary>Kinematic, the bodies are put on their bones every step and push what they meet without giving way.</summary>
    public RagdollMode mode;
    /// <summary>How strongly all bodies are pulled to their bones' places, 0 to 1.</summary>
    public float pinWeight = 1f;
    /// <summary>How strongly all muscles turn their bodies to the animated angles, 0 to 1.</summary>
    public float muscleWeight = 1f;
    /// <summary>Stiffness of each muscle turning its body toward the animated angle, before <see cref="muscleWeight"/>.</summary>
    public float muscleSpring = DefaultMuscleSpring;
    /// <summary>How much each muscle resists turning fast, so the body settles on its angle instead of swinging past it.</summary>
    public float muscleDamper = 40f;
    /// <summary>Stiffness of the pull of each body toward its bone's place, before <see cref="pinWeight"/>.</summary>
    public float pinSpring = 100f;
    /// <summary>How much the pin resists the body's speed toward its place, so it arrives without overshooting.</summary>
    public float pinDamper = 20f;
    /// <summary>What is left of the muscles after death: enough that wooden joints keep a little stiffness.</summary>
    public float deadMuscleWeight = 0.06f;
    /// <summary>Kilograms, shared among the bones by the humanoid set-up.</summary>
    public float totalMass = 50f;
    /// <summary>While set, a rebuild gives the muscles the humanoid set-up's spring again.</summary>
    public bool humanoidPreset = true;
    /// <summary>Seconds in which the weights move to a new state's.</summary>
    public float blendTime = 0.2f;
    /// <summary>
    /// A figure that follows a tracked body (the player's own): its joints hold nothing, since the
    /// pose is the player's and the bones stretch to the player's height, and each body is pinned
    /// to its bone's turn as well as its place. It keeps to the tracked pose until a blow, a blast
    /// or a lowered pin lets it go.
    /// </summary>
    public bool tracking;
    /// <summary>The physics layer of the bodies.</summary>
    [LayerName] public string layer = "Puppet";

    public const float DefaultMuscleSpring = 400f;

    private readonly List<RagdollMuscle> muscles = [];
    private readonly List<(Collider Collider, bool Enabled)> boneColliders = [];
    // What a rebuild made, so the next one takes away only that and leaves what the scene wrote.
    private readonly List<Component> made = [];
    private readonly List<SceneObject> madeObjects = [];
    private readonly List<(Rigidbody, Rigidbody)> apart = [];
    private float pinBlend = 1f, muscleBlend = 1f;
    // Seconds of physics run since the animated pose was last read: the pose was the animation's at
    // that moment, and the bodies are stepped on from there, so the targets are carried ahead by it.
    private float sinceRead;
    private bool bonesOff;
    private bool carried;
    private bool wasOff;

    public IReadOnlyList<RagdollMuscle> Muscles => muscles;

    public bool Built => muscles.Count > 0;

    public bool IsAlive => state == RagdollState.Alive;

    /// <summary>The first behaviour on this object: for a mannequin, its balance.</summary>
    public RagdollBehaviour? Behaviour => Get<RagdollBehaviour>();

    /// <summary>The animated figure's root object's animator, or any component of that kind there.</summary>
    public T? TargetComponent<T>() where T : class => target is { Object.Alive: true } t ? t.Object.Get<T>() : null;

    public RagdollMuscle? Muscle(string name)
    {
        foreach (var m in muscles)
            if (m.Name == name) return m;
        return null;
    }

    /// <summary>The muscle of a humanoid bone; none where the figure has no body for it.</summary>
    public RagdollMuscle? Muscle(HumanBone bone) => Muscle(HumanBones.Name(bone));

    /// <summary>The root muscle (the hips), or none before the bodies are made.</summary>
    public RagdollMuscle? Root => muscles.Count > 0 ? muscles[0] : null;

    /// <summary>The muscles go slack and the pins let go for good: the figure falls as a limp ragdoll.</summary>
    public void Kill()
    {
        if (state == RagdollState.Dead) return;
        state = RagdollState.Dead;
        foreach (var b in Object.GetAll<RagdollBehaviour>()) b.OnKilled(this);
    }

    /// <summary>Puts every body on its animated bone, at rest; makes the bodies first if there are none.</summary>
    public void FixMusclesToPose()
    {
        if (!Built) Rebuild();
        ReadTargets(0f);
        foreach (var m in muscles)
        {
            m.Body.Position = m.TargetPosition;
            m.Body.Rotation = m.TargetRotation;
            m.Body.Velocity = Vector3.Zero;
            m.Body.AngularVelocity = Vector3.Zero;
            m.TargetVelocity = Vector3.Zero;
        }
    }

    /// <summary>
    /// Takes the bodies' present pose as the pose to hold: a figure with no animation that has been
    /// pushed or posed keeps the angles it was left in.
    /// </summary>
    public void TakePose() => TakePose(muscles);

    /// <summary>
    /// Takes the present pose of some segments only, each relative to the body it hangs from; the
    /// others go back to the pose they held, carrying these along.
    /// </summary>
    public void TakePose(IEnumerable<RagdollMuscle> which)
    {
        foreach (var m in which)
        {
            Quaternion parent = m.Parent >= 0 ? muscles[m.Parent].Body.Rotation : (m.Target.Parent?.Rotation ?? Quaternion.Identity);
            m.AnimatedLocalRotation = Quaternion.Normalize(Quaternion.Inverse(parent) * m.Body.Rotation);
            if (m.Parent < 0 && m.Target.Parent is { } root)
                m.AnimatedLocalPosition = root.InverseTransformPoint(m.Body.Position);
        }
        // The bones are drawn where the bodies are: each goes back to the pose it holds before the targets are read.
        foreach (var m in muscles)
            if (m.Target is { Object.Alive: true } t) t.SetLocalPositionAndRotation(m.AnimatedLocalPosition, m.AnimatedLocalRotation);
        ReadTargets(0f);
    }

    /// <summary>After the animators and the IK: the drawn pose is the last word.</summary>
    public override int Order => 1000;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (Built) SwitchBoneColliders(off: true);
        if (wasOff && Behaviour is { } behaviour) behaviour.OnReactivate(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        SwitchBoneColliders(off: false);
        wasOff = true;
    }

    protected override void Start()
    {
        if (!Built) Rebuild();
        foreach (var b in Object.GetAll<RagdollBehaviour>()) b.OnRagdollStart(this);
    }

    /// <summary>Before animation: the bones get back their animated pose, so the animator never starts from the physics.</summary>
    protected override void Update()
    {
        foreach (var m in muscles)
            if (m.Target is { Object.Alive: true } t) t.SetLocalPositionAndRotation(m.AnimatedLocalPosition, m.AnimatedLocalRotation);
    }

    /// <summary>After animation and IK: remember the animated pose, then draw the bones where the bodies are.</summary>
    protected internal override void Pose(float dt)
    {
        if (!Built) return;
        ReadTargets(dt);
        foreach (var m in muscles)
            if (m.Target is { Object.Alive: true } t && m.Body is { Alive: true } b)
                t.SetPositionAndRotation(b.Transform.Position, b.Transform.Rotation);
        if (Behaviour is { Enabled: true } behaviour) behaviour.LateStep(this, dt);
    }

    /// <summary>A jump of the animated bone further than this in one frame is a teleport, not a movement.</summary>
    private const float TeleportDistance = 0.5f;

    private void ReadTargets(float dt)
    {
        foreach (var m in muscles)
        {
            if (m.Target is not { Object.Alive: true } t) continue;
            m.AnimatedLocalPosition = t.LocalPosition;
            m.AnimatedLocalRotation = t.LocalRotation;
            Vector3 p = t.Position;
            Vector3 moved = p - m.TargetPosition;
            m.TargetVelocity = dt > 0f && moved.Length() < TeleportDistance * Scale ? moved / dt : Vector3.Zero;
            m.TargetPosition = p;
            m.TargetRotation = t.Rotation;
            m.Lead = 0f;
        }
        sinceRead = 0f;
    }

    /// <summary>The figure's size against the set-up's: the z of the target's world scale.</summary>
    private float Scale => target is { Object.Alive: true } t ? MathF.Max(MathF.Abs(t.LossyScale.Z), 1e-3f) : 1f;

    protected override void FixedStep()
    {
        if (!Built) return;
        float dt = RunClock.FixedDelta;
        foreach (var m in muscles) m.Lead = sinceRead;
        var behaviour = Behaviour;
        if (behaviour is { Enabled: true }) behaviour.Step(this, dt);
        if (Carry(mode == RagdollMode.Kinematic, dt)) return;

        float pinGoal = state == RagdollState.Alive ? 1f : 0f;
        float muscleGoal = state == RagdollState.Alive ? 1f : deadMuscleWeight;
        if (behaviour is { Enabled: true } && state == RagdollState.Alive)
        {
            pinGoal *= behaviour.PinScale;
            muscleGoal *= behaviour.MuscleScale;
        }
        float rate = blendTime > 1e-4f ? dt / blendTime : 1f;
        pinBlend = Scalar.MoveTowards(pinBlend, pinGoal, rate);
        muscleBlend = Scalar.MoveTowards(muscleBlend, muscleGoal, rate);

        float pin = Math.Clamp(pinWeight, 0f, 1f) * pinBlend;
        float muscle = Math.Clamp(muscleWeight, 0f, 1f) * muscleBlend;
        Vector3 gravity = Runtime.Physics.Gravity;
        foreach (var m in muscles)
        {
            if (m.Body is not { Alive: true, isKinematic: false } body) continue;
            float pw = pin * Math.Clamp(m.pinWeight, 0f, 1f);
            float mw = muscle * Math.Clamp(m.muscleWeight, 0f, 1f);
            if (pw > 0f) Pin(m, body, pw, gravity, dt);
            if (m.Detached || tracking) { if (pw > 0f) Turn(m, body, null, pw, 1f, 1f, dt); }
            else if (m.Parent >= 0) { if (mw > 0f) Turn(m, body, muscles[m.Parent].Body, mw, m.muscleSpring, m.muscleDamper, dt); }
            else if (pw > 0f) Turn(m, body, null, pw, 1f, 1f, dt);
        }
        sinceRead += dt;
    }

    /// <summary>
    /// Kinematic, every body is carried onto where its bone will be at the end of the step; coming
    /// back to active, the bodies let go moving as their bones moved. Whether the bodies are carried.
    /// </summary>
    private bool Carry(bool kinematic, float dt)
    {
        if (kinematic != carried)
        {
            carried = kinematic;
            foreach (var m in muscles)
            {
                if (m.Body is not { Alive: true } body || m.Detached) continue;
                body.isKinematic = kinematic;
                if (!kinematic) body.Velocity = m.TargetVelocity;
            }
        }
        if (!kinematic) return false;
        foreach (var m in muscles)
        {
            if (m.Body is not { Alive: true } body || m.Detached) continue;
            body.MovePosition(m.TargetPosition + m.TargetVelocity * (sinceRead + dt));
            body.MoveRotation(m.TargetRotation);
        }
        sinceRead += dt;
        return true;
    }

    /// <summary>
    /// Pulls the body's centre of mass towards where it sits on the animated bone, as a damped spring
    /// on its velocity, and carries its weight in proportion to the pin.
    /// </summary>
    private void Pin(RagdollMuscle m, Rigidbody body, float weight, Vector3 gravity, float dt)
    {
        Quaternion rotation = body.Rotation;
        Vector3 offset = body.WorldCenterOfMass - body.Position;
        // Where the bone will be at the end of this step, as it was moving when last read.
        Vector3 bone = m.TargetPosition + m.TargetVelocity * (sinceRead + dt);
        Vector3 goal = bone + Vector3.Transform(Vector3.Transform(offset, Quaternion.Inverse(rotation)), m.TargetRotation);
        Vector3 error = goal - body.WorldCenterOfMass;
        float reach = pinSpring / MathF.Max(pinDamper, 1e-3f);
        Vector3 wanted = error * MathF.Min(reach, 1f / dt) + m.TargetVelocity;
        float blend = Math.Clamp(pinDamper * dt * weight, 0f, 1f);
        Vector3 v = body.Velocity;
        body.Velocity = v + (wanted - v) * blend - gravity * (dt * weight);
    }

    /// <summary>
    /// Turns the body towards the angle its bone makes with the parent bone (or, for the root, towards
    /// its bone's world rotation), as a damped spring of the muscle's share of the ragdoll's spring and
    /// damper. The parent takes the opposite turn, so muscles move limbs against each other and
    /// cannot lift the figure by themselves.
    /// </summary>
    private void Turn(RagdollMuscle m, Rigidbody body, Rigidbody? parent, float weight, float spring, float damper, float dt)
    {
        Quaternion goal;
        Vector3 parentSpin = Vector3.Zero;
        if (parent != null)
        {
            var pm = muscles[m.Parent];
            Quaternion relative = Quaternion.Inverse(pm.TargetRotation) * m.TargetRotation;
            goal = parent.Rotation * relative;
            parentSpin = parent.AngularVelocity;
        }
        else goal = m.TargetRotation;

        Quaternion error = Quaternion.Normalize(goal * Quaternion.Inverse(body.Rotation));
        if (error.W < 0f) error = new Quaternion(-error.X, -error.Y, -error.Z, -error.W);
        float angle = 2f * MathF.Acos(Math.Clamp(error.W, -1f, 1f));
        Vector3 axis = new Vector3(error.X, error.Y, error.Z).Normalized();
        // The spring's pull is at most the whole error in one step, the damper's at most the whole relative spin.
        float pull = MathF.Min(muscleSpring * MathF.Max(spring, 0f) * dt * weight, 1f / dt);
        float brake = Math.Clamp(muscleDamper * MathF.Max(damper, 0f) * dt * weight, 0f, 1f);
        Vector3 change = axis * (angle * pull) - (body.AngularVelocity - parentSpin) * brake;
        if (!change.IsFinite()) return;
        if (parent is not { isKinematic: false })
        {
            body.AngularVelocity += change;
            return;
        }
        // Shared between the two as one impulse, so a heavy limb cannot spin a light one that carries it.
        float own = Inertia(body), other = Inertia(parent);
        Vector3 impulse = change / (1f / own + 1f / other);
        body.AngularVelocity += impulse / own;
        parent.AngularVelocity -= impulse / other;
    }

    /// <summary>A body's inertia as one number, kg m²: the mean of its principal moments.</summary>
    private static float Inertia(Rigidbody body)
    {
        Vector3 i = body.InertiaTensor;
        return MathF.Max((i.X + i.Y + i.Z) / 3f, 1e-6f);
    }
}
