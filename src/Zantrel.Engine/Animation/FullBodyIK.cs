using System.Numerics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Animation;

/// <summary>A point a limb reaches for: a target object and how strongly it pulls.</summary>
public sealed class IKEffector
{
    /// <summary>The object the limb's end reaches for; none leaves the limb as animated.</summary>
    public Transform? target;

    /// <summary>0..1; above 1 counts as 1.</summary>
    public float positionWeight;

    /// <summary>0..1 of the target's rotation the limb's end takes.</summary>
    public float rotationWeight;

    /// <summary>The bone at the end of the limb (hand or foot), found by name at start.</summary>
    public Transform? Bone { get; internal set; }

    /// <summary>The limb's top bone (upper arm or thigh).</summary>
    public Transform? Root { get; internal set; }

    internal Transform? Middle { get; set; }

    /// <summary>The middle and end bones' places in their parents as built, which a limb's length multiplier scales.</summary>
    internal Vector3 MiddleBase { get; set; }

    internal Vector3 BoneBase { get; set; }
}

/// <summary>
/// Adjusts an animated humanoid after its animator: feet placed on the ground under them with
/// the hips lowered to let the lower foot reach, the head turned to a look target, and hands
/// and feet reaching for effector targets. A tracked body's head effector turns the neck and
/// head to look as its target does, and a target lower than <see cref="headHeight"/> bends the
/// knees under it, the feet kept where they stand. Bones are found by name below the object.
/// </summary>
public sealed class FullBodyIK : Poser
{
    public IKEffector leftHand = new();
    public IKEffector rightHand = new();
    public IKEffector leftFoot = new();
    public IKEffector rightFoot = new();

    /// <summary>What the head follows (a tracked headset's neck): the position weight crouches to it, the rotation weight looks with it.</summary>
    public IKEffector head = new();

    /// <summary>How high the head target stands above this object when the body stands straight, metres at scale 1.</summary>
    public float headHeight = 1.45f;

    /// <summary>The deepest crouch, as a share of the legs' length.</summary>
    public float crouchLimit = 0.65f;

    /// <summary>How many times its built length each arm reaches: the upper and lower arm are stretched or shortened alike.</summary>
    public float leftArmLengthMultiplier = 1f;
    public float rightArmLengthMultiplier = 1f;

    /// <summary>A point the head turns to; none for no turn.</summary>
    public Transform? lookAtTarget;

    public float lookAtWeight = 1f;

    /// <summary>Largest turn of the head and spine together, degrees.</summary>
    public float lookAtLimit = 70f;

    /// <summary>Feet find the ground below them.</summary>
    public bool grounding = true;

    /// <summary>How far, in metres at scale 1, a foot may be raised or lowered to meet the ground.</summary>
    public float groundReach = 0.3f;

    /// <summary>Layers a foot stands on.</summary>
    public List<string> groundLayers = ["Default"];

    /// <summary>Seconds over which the hips and feet settle to a new ground height.</summary>
    public float groundSmoothing = 0.08f;

    private Transform? hips;
    private Transform[] lookChain = [];
    private static readonly float[] LookShares = [0.2f, 0.3f, 0.4f, 1f];
    // A tracked head turns on the neck alone: a spine bent with it would bring the body in under the eyes.
    private Transform[] headChain = [];
    private static readonly float[] HeadShares = [0.35f, 1f];
    private int groundMask;
    private float hipsOffset;
    private float leftOffset, rightOffset;
    // The grounder's work is laid over the pose it is given. A figure that no clip poses (one moved
    // by tracking) would still hold last frame's: its legs start from their rest pose instead, and
    // its hips from where they were before the grounder last lowered them, so it never lifts a foot
    // off its own lift.
    private Transform[] legs = [];
    private Quaternion[] legsRest = [];
    private Vector3 hipsBefore, hipsWrote;
    private Animator? animator;

    /// <summary>Lower than ragdoll followers, which track the pose this leaves.</summary>
    public override int Order => 10;


    protected override void Awake()
    {
        hips = Find("Hips");
        Limb(leftHand, "UpperArm.L", "LowerArm.L", "Hand.L");
        Limb(rightHand, "UpperArm.R", "LowerArm.R", "Hand.R");
        Limb(leftFoot, "UpperLeg.L", "LowerLeg.L", "Foot.L");
        Limb(rightFoot, "UpperLeg.R", "LowerLeg.R", "Foot.R");
        lookChain = [.. new[] { "Spine", "Chest", "Neck", "Head" }.Select(Find).OfType<Transform>()];
        headChain = [.. new[] { "Neck", "Head" }.Select(Find).OfType<Transform>()];
        head.Bone = headChain.LastOrDefault();
        head.Root = hips;
        animator = Get<Animator>();
        legs = [.. new[] { leftFoot.Root, leftFoot.Middle, leftFoot.Bone, rightFoot.Root, rightFoot.Middle, rightFoot.Bone }.OfType<Transform>()];
        legsRest = [.. legs.Select(b => b.LocalRotation)];
        hipsBefore = hipsWrote = hips?.LocalPosition ?? Vector3.Zero;
        groundMask = Runtime.Layers.Mask([.. groundLayers]);
    }

    private void Limb(IKEffector e, string upper, string middle, string end)
    {
        e.Root = Find(upper);
        e.Middle = Find(middle);
        e.Bone = Find(end);
        e.MiddleBase = e.Middle?.LocalPosition ?? Vector3.Zero;
        e.BoneBase = e.Bone?.LocalPosition ?? Vector3.Zero;
    }

    /// <summary>Lays the arm's length multiplier over the arm as built.</summary>
    private static void Stretch(IKEffector e, float multiplier)
    {
        if (e.Middle == null || e.Bone == null) return;
        e.Middle.LocalPosition = e.MiddleBase * multiplier;
        e.Bone.LocalPosition = e.BoneBase * multiplier;
    }

    private Transform? Find(string name) => HumanBones.FindBelow(Transform, name);

    /// <summary>The feet and hips settle afresh where the body now stands, as after a teleport.</summary>
    public void Reset() => leftOffset = rightOffset = hipsOffset = 0f;

    protected internal override void Pose(float dt)
    {
        float scale = Transform.LossyScale.Z;
        Vector3 up = Vector3.UnitY, forward = Transform.Forward, right = Transform.Right;
        bool crouching = head is { target.Object.Alive: true, positionWeight: > 0f };
        if (hips != null && (grounding || crouching)) Unground(hips);
        bool moved = grounding && Ground(dt, scale);
        moved |= crouching && Crouch(scale);
        if (hips != null && moved) hipsWrote = hips.LocalPosition;
        if (lookAtTarget is { Object.Alive: true } look && lookChain.Length > 0)
            LookAtIK.Solve(lookChain, LookShares, Vector3.UnitZ, look.Position, lookAtWeight, lookAtLimit);
        if (head is { target.Object.Alive: true, rotationWeight: > 0f } && headChain.Length > 0)
        {
            var t = head.target!;
            LookAtIK.Solve(headChain, HeadShares, Vector3.UnitZ, t.Position + t.Forward * scale, head.rotationWeight, lookAtLimit);
        }
        Stretch(leftHand, leftArmLengthMultiplier);
        Stretch(rightHand, rightArmLengthMultiplier);
        // Elbows bend back and a little out; knees forward.
        Reach(leftHand, -forward - right * 0.3f - up * 0.2f);
        Reach(rightHand, -forward + right * 0.3f - up * 0.2f);
        Reach(leftFoot, forward);
        Reach(rightFoot, forward);
    }

    private static void Reach(IKEffector e, Vector3 hint)
    {
        if (e.target is not { Object.Alive: true } t || e.Root == null || e.Middle == null || e.Bone == null) return;
        if (e.positionWeight > 0f) LimbIK.Solve(e.Root, e.Middle, e.Bone, t.Position, hint, e.positionWeight);
        if (e.rotationWeight > 0f) e.Bone.Rotation = Quaternion.Slerp(e.Bone.Rotation, t.Rotation, Scalar.Clamp01(e.rotationWeight));
    }

    /// <summary>
    /// The head target below its standing height: the hips come down by as much, the feet stay
    /// where they are and the knees bend forward over them. Whether the hips moved.
    /// </summary>
    private bool Crouch(float scale)
    {
        if (hips == null || leftFoot is not { Root: { } thighL, Middle: { } kneeL, Bone: { } footL } || rightFoot is not { Root: { } thighR, Middle: { } kneeR, Bone: { } footR })
            return false;
        Vector3 up = Transform.Up;
        float low = headHeight * scale - Vector3.Dot(head.target!.Position - Transform.Position, up);
        float legs = Vector3.Distance(thighL.Position, kneeL.Position) + Vector3.Distance(kneeL.Position, footL.Position);
        float drop = Math.Clamp(low * Scalar.Clamp01(head.positionWeight), 0f, legs * crouchLimit);
        if (drop < 1e-4f) return false;
        Vector3 atL = footL.Position, atR = footR.Position;
        hips.Position -= up * drop;
        LimbIK.Solve(thighL, kneeL, footL, atL, Transform.Forward, 1f);
        LimbIK.Solve(thighR, kneeR, footR, atR, Transform.Forward, 1f);
        return true;
    }

    /// <summary>
    /// Each foot keeps the height the clip gives it above the body's base, measured from the
    /// ground under it instead; the hips come down by the lower foot's drop so it can reach.
    /// Whether the hips moved.
    /// </summary>
    private bool Ground(float dt, float scale)
    {
        if (hips == null || leftFoot.Bone == null || rightFoot.Bone == null) return false;
        float reach = groundReach * scale;
        float baseY = Transform.Position.Y;
        float wantL = FootOffset(leftFoot.Bone, baseY, reach);
        float wantR = FootOffset(rightFoot.Bone, baseY, reach);
        float k = groundSmoothing > 0f ? 1f - MathF.Exp(-dt / groundSmoothing) : 1f;
        leftOffset += (wantL - leftOffset) * k;
        rightOffset += (wantR - rightOffset) * k;
        hipsOffset += (MathF.Min(MathF.Min(leftOffset, rightOffset), 0f) - hipsOffset) * k;
        if (MathF.Abs(leftOffset) < 1e-4f && MathF.Abs(rightOffset) < 1e-4f && MathF.Abs(hipsOffset) < 1e-4f) return false;
        Vector3 footL = leftFoot.Bone.Position, footR = rightFoot.Bone.Position;
        hips.Position += Vector3.UnitY * hipsOffset;
        Vector3 knee = Transform.Forward;
        if (leftFoot.Root != null && leftFoot.Middle != null)
            LimbIK.Solve(leftFoot.Root, leftFoot.Middle, leftFoot.Bone, footL + Vector3.UnitY * leftOffset, knee, 1f);
        if (rightFoot.Root != null && rightFoot.Middle != null)
            LimbIK.Solve(rightFoot.Root, rightFoot.Middle, rightFoot.Bone, footR + Vector3.UnitY * rightOffset, knee, 1f);
        return true;
    }

    /// <summary>For a figure no clip poses: the legs back at rest, and the hips where the grounder and the crouch found them.</summary>
    private void Unground(Transform hipsBone)
    {
        if (animator is { Controller: not null }) return;
        if (hipsBone.LocalPosition == hipsWrote) hipsBone.LocalPosition = hipsBefore;
        hipsBefore = hipsWrote = hipsBone.LocalPosition;
        for (int i = 0; i < legs.Length; i++) legs[i].LocalRotation = legsRest[i];
    }

    /// <summary>How far the foot should move up (positive) or down to stand on what is under it; 0 when there is nothing in reach.</summary>
    private float FootOffset(Transform foot, float baseY, float reach)
    {
        Vector3 p = foot.Position;
        float lift = p.Y - baseY;
        Vector3 from = new(p.X, baseY + reach, p.Z);
        if (!Physics.Physics.Raycast(from, -Vector3.UnitY, out var hit, reach * 2f, groundMask)) return 0f;
        if (hit.collider.Transform.IsChildOf(Transform))
        {
            // The body's own segments (a figure with no ragdoll collides through them): look past them.
            float nearest = float.PositiveInfinity;
            foreach (var h in Physics.Physics.RaycastAll(from, -Vector3.UnitY, reach * 2f, groundMask))
                if (h.distance < nearest && !h.collider.Transform.IsChildOf(Transform)) (nearest, hit) = (h.distance, h);
            if (float.IsPositiveInfinity(nearest)) return 0f;
        }
        return Math.Clamp(hit.point.Y + lift - p.Y, -reach, reach);
    }
}
