using System.Numerics;
using Zantrel.Engine.Animation;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Navigation;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Followers;

namespace Zantrel.Game.Characters.Mannequins;

/// <summary>
/// The brain of a live mannequin. It keeps a stack of states (the top one acts each frame) and
/// drives the animator's parameters; the animator's root motion does the walking, the path agent
/// plans the way and keeps the body on the ground. This file holds the data, the stack, set-up,
/// the per-frame dispatch and the walking states; climbing, fighting and balance live beside it.
/// </summary>
public sealed partial class MannequinMan : Component
{
    public enum MannequinState
    {
        Stopped = 0,
        Starting = 1,
        Walking = 2,
        Stopping = 3,
        TurnAround = 4,
        Climbing = 5,
        LostBalance = 6,
        Pulling = 7,
        Jumping = 8,
        Fighting = 9,
    }

    /// <summary>Element 0 is the current state.</summary>
    public readonly List<MannequinState> stateStack = [];

    /// <summary>The opponent to fight and face.</summary>
    public SceneObject? enemy;

    /// <summary>Where to walk.</summary>
    public SceneObject? target;

    /// <summary>May set off; cleared once stopped.</summary>
    public bool canMove;

    /// <summary>"InputMagnitude" while walking.</summary>
    public float walkingSpeed = 0.25f;

    /// <summary>It runs when its way ahead is long; cleared, it always walks.</summary>
    public bool canRun;

    /// <summary>"InputMagnitude" while running.</summary>
    public float runningSpeed = 1f;

    /// <summary>Metres from the target at which the mannequin stops.</summary>
    public float stoppingDistance = 1f;

    /// <summary>Seconds over which "InputMagnitude" falls to 0 when stopping.</summary>
    public float stopWalkingDuration = 0.1f;

    /// <summary>A target farther than this many metres is not walked to.</summary>
    public float findTargetRange = 1000f;

    /// <summary>Optional two-point line from the body towards where it steers.</summary>
    public LineRenderer? lr;

    [State] public Animator? animator;
    [State] public FullBodyIK? ik;
    [State] public NavAgent? ai;
    [State] public DestinationSetter? destSetter;
    public readonly BlendRoutine blender = new();

    // The fall, climb and grip checks share one batch of four rays, made once.
    private RaycastCommand[]? rcs4;
    private RaycastHit[]? rcHits;
    private int allLayerMask;

    /// <summary>The mannequin's scale: the z of its world scale.</summary>
    private float s = 1f;

    public MannequinState State => stateStack[0];

    // ---- Seams to the fighting and balance states -------------------------------------------------

    /// <summary>Sets <paramref name="fell"/> when the body has lost its footing.</summary>
    partial void FallCheck(ref bool fell);

    /// <summary>Sets <paramref name="started"/> when a fight has begun.</summary>
    partial void FightCheck(ref bool started);

    partial void BalanceBoostFalloff();

    partial void StartBalanceBoost(float seconds);

    partial void FindRagdoll();

    partial void RebuildRagdoll();

    /// <summary>Lets the balance behaviour go limp: the figure falls as a ragdoll.</summary>
    partial void UnpinRagdoll();

    partial void LostBalanceFrame();

    partial void PullingFrame();

    partial void FightingFrame();

    private bool Fell()
    {
        bool fell = false;
        FallCheck(ref fell);
        return fell;
    }

    private bool FightStarted()
    {
        bool started = false;
        FightCheck(ref started);
        return started;
    }

    // ---- The state stack ------------------------------------------------------------------------

    internal void SwitchState(MannequinState newState)
    {
        stateStack.Clear();
        stateStack.Add(newState);
    }

    internal void PushState(MannequinState subState)
    {
        if (!stateStack.Contains(subState)) stateStack.Insert(0, subState);
    }

    internal void PopState(MannequinState subState) => stateStack.Remove(subState);

    internal bool HasState(MannequinState state) => stateStack.Contains(state);

    // ---- Eased parameters -----------------------------------------------------------------------

    private void StartInputMagnitudeBlend(float target, float duration) => blender.StartBlend(animator!, "InputMagnitude", target, duration);

    private void StartInputAngleBlend(float target, float duration) => blender.StartBlend(animator!, "InputAngle", target, duration);

    private void StartWalkStartAngleBlend(float target, float duration) => blender.StartBlend(animator!, "WalkStartAngle", target, duration);

    // ---- Set-up and tear-down -------------------------------------------------------------------

    protected override void Start()
    {
        leftHandIkTarget = MakeHandTarget("Left Hand Ik");
        rightHandIkTarget = MakeHandTarget("Right Hand Ik");
        animator = Get<Animator>();
        ik = Get<FullBodyIK>();
        if (ik != null)
        {
            ik.leftHand.target = leftHandIkTarget;
            ik.rightHand.target = rightHandIkTarget;
        }
        ai = Get<NavAgent>();
        if (ai != null)
        {
            // The agent plans; root motion moves the body.
            ai.updatePosition = false;
            ai.updateRotation = false;
            ai.canMove = false;
            ai.canSearch = false;
            ai.PathSearched += OnPathComplete;
        }
        FindRagdoll();
        destSetter = Get<DestinationSetter>();
        rcs4 = new RaycastCommand[4];
        rcHits = new RaycastHit[4];
        allLayerMask = Runtime.Layers.Mask("Default", "ShatterTool", "Ignore Raycast");
        SwitchState(MannequinState.Stopped);
        RebuildRagdoll();
    }

    private Transform MakeHandTarget(string name)
    {
        var o = new SceneObject(name);
        o.Add<ObjectParentFollower>();
        o.Transform.SetParent(Transform, keepWorldPose: false);
        return o.Transform;
    }

    public void OnDestroy()
    {
        if (ai != null) ai.PathSearched -= OnPathComplete;
        rcs4 = null;
        rcHits = null;
    }

    // ---- The frame ------------------------------------------------------------------------------

    protected override void LateUpdate()
    {
        if (stateStack.Count == 0 || animator == null || ai == null) return;
        s = Transform.LossyScale.Z;
        blender.DoBlend(Time.Delta);
        BalanceBoostFalloff();
        switch (State)
        {
            case MannequinState.Stopped: StoppedFrame(); break;
            case MannequinState.Starting: Fell(); break;
            case MannequinState.Walking: WalkingFrame(); break;
            case MannequinState.Stopping: StoppingFrame(); break;
            case MannequinState.Climbing: ClimbingFrame(); break;
            case MannequinState.LostBalance: LostBalanceFrame(); break;
            case MannequinState.Pulling: PullingFrame(); break;
            case MannequinState.Fighting: FightingFrame(); break;
            case MannequinState.TurnAround:
            case MannequinState.Jumping:
                break;
        }
        // The agent takes the pose the animation gave and hands back the one it accepts; a climb
        // keeps its own height, which the agent would otherwise put back on the ground below.
        ai.SetPose(Transform.Position, Transform.Rotation);
        if (State != MannequinState.Climbing) Transform.Position = ai.Position;
    }

    private void StoppedFrame()
    {
        DoFindTarget();
        if (Fell() || FightStarted() || !canMove) return;
        var goal = enemy.IsAlive() ? enemy : target.IsAlive() ? target : null;
        // Nowhere to go: stay put rather than walk to a stale point.
        if (goal == null) return;
        if (destSetter != null) destSetter.target = goal.Transform;
        ai!.Teleport(Transform.Position, clearPath: true);
        ai.canMove = canMove;
        ai.canSearch = canMove;
        SwitchState(MannequinState.Starting);
    }

    private void WalkingFrame()
    {
        if (Fell() || FightStarted()) return;
        if (ai!.HasPath)
        {
            Vector3 v = Flat(ai.SteeringTarget - Transform.Position) / s;
            Vector3 d = v.Normalized();
            if (lr != null) lr.positions = [Transform.Position, Transform.Position + v];
            StartInputAngleBlend(SignedAngleFromForward(v), 0.25f);
            var p = Transform.Position;
            Transform.Position = new Vector3(p.X, ai.Position.Y, p.Z);
            if (DoClimbDetect(d)) return;
            DoWalkingFeet();
        }
        bool arrived = ai.ApproachingPartEndpoint && target.IsAlive() && Flat(target!.Transform.Position - Transform.Position).Length() < s * stoppingDistance;
        if (!canMove || arrived)
        {
            ai.canMove = false;
            ai.canSearch = false;
            DoStopWalkingFeet();
            StartInputMagnitudeBlend(0f, stopWalkingDuration);
            SwitchState(MannequinState.Stopping);
        }
    }

    private void StoppingFrame()
    {
        if (Fell() || animator!.GetFloat("InputMagnitude") >= 0.01f) return;
        animator.SetFloat("InputMagnitude", 0f);
        canMove = false;
        SwitchState(MannequinState.Stopped);
    }

    /// <summary>A target in range, and not already within twice the stopping distance, lets the mannequin set off.</summary>
    private void DoFindTarget()
    {
        if (!target.IsAlive()) return;
        float distance = Flat(target!.Transform.Position - Transform.Position).Length() / s;
        if (distance > 2f * stoppingDistance && distance < findTargetRange) canMove = true;
    }

    /// <summary>The agent's answer to a path search: walking begins, or stops when there is no way.</summary>
    private void OnPathComplete()
    {
        if (ai == null || animator == null || !ai.canMove || stateStack.Count == 0) return;
        if (State is MannequinState.Climbing or MannequinState.LostBalance or MannequinState.Pulling
            or MannequinState.Jumping or MannequinState.Fighting) return;
        if (!ai.HasPath)
        {
            if (!ai.PathPending) SwitchState(MannequinState.Stopped);
            return;
        }
        Vector3 v = (ai.SteeringTarget - Transform.Position) / s;
        StartWalkStartAngleBlend(SignedAngleFromForward(v), 0.2f);
        animator.SetBool("IsStopLU", false);
        animator.SetBool("IsStopRU", false);
        if (canRun && v.Length() > 10f)
        {
            StartInputMagnitudeBlend(runningSpeed, 0.1f);
            animator.SetBool("Running", true);
        }
        else if (State == MannequinState.Starting || !animator.GetBool("Running"))
        {
            StartInputMagnitudeBlend(walkingSpeed, 0.1f);
            animator.SetBool("Running", false);
        }
        SwitchState(MannequinState.Walking);
    }

    /// <summary>"IsRU": the right foot is the raised one.</summary>
    private void DoWalkingFeet()
    {
        if (ik?.leftFoot.Bone is not { } left || ik.rightFoot.Bone is not { } right) return;
        animator!.SetFloat("IsRU", right.Position.Y > left.Position.Y ? 1f : 0f);
    }

    /// <summary>Which foot is up as the mannequin stops, so the stopping clip puts it down.</summary>
    private void DoStopWalkingFeet()
    {
        if (ik?.leftFoot.Bone is not { } left || ik.rightFoot.Bone is not { } right) return;
        bool leftUp = left.Position.Y > right.Position.Y;
        animator!.SetBool("IsStopLU", leftUp);
        animator.SetBool("IsStopRU", !leftUp);
    }

    private float SignedAngleFromForward(Vector3 v) => Vector3.SignedAngle(Transform.Forward, v, Vector3.UnitY);

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
