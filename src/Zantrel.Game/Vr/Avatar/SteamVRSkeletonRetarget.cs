using System.Numerics;
using Zantrel.Engine.Animation;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Platform;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Vr;

namespace Zantrel.Game.Vr.Avatar;

/// <summary>
/// Lays one tracked hand's finger pose onto the avatar's own finger bones every frame, after
/// everything else has moved the tracked bones. The two bone sets are paired once at start, by
/// the humanoid bone each tracked bone stands for; then each frame one batch reads the tracked
/// bones' local poses and a second turns each into the avatar's axes and writes it onto its
/// avatar bone. The root and the wrist are paired but never written: the avatar's hand stays
/// where the body's solver puts it. It sits on the avatar's hand bone, below the figure's animator.
/// </summary>
/// <remarks>
/// The avatar's finger bones lie in other axes than the tracked ones: a finger bone's x is the
/// tracked bone's -z, and so on (<see cref="ToAvatar(Quaternion, bool)"/>). The positions turn
/// with the same axes as the rotations, so a finger keeps its shape; a metacarpal, which hangs from
/// the hand, turns with the hand's axes instead.
/// </remarks>
public sealed class SteamVRSkeletonRetarget : Component
{
    public VrInputSource bodyPart;

    /// <summary>The tracked hand whose fingers are copied; found at start under the rig.</summary>
    public TrackedSkeleton? skeleton;

    /// <summary>The tracked play space: the scene's rig, else what the scene gives.</summary>
    public SceneObject? cameraRig;

    /// <summary>The figure whose bones are written; found at start on this object or above it.</summary>
    public Animator? animator;

    /// <summary>The root of the tracked bones; the skeleton's own root when the scene gives none.</summary>
    public Transform? steamVRHandRoot;

    /// <summary>The avatar bone for each tracked bone of a left hand, none where the avatar has no such bone.</summary>
    public static readonly HumanBone?[] humanoidBoneLookupLeft = Lookup(left: true);

    public static readonly HumanBone?[] humanoidBoneLookupRight = Lookup(left: false);

    private readonly List<Transform> sourceBones = new(HandBones.Count);
    private readonly List<Transform?> destBones = new(HandBones.Count);
    private readonly Vector3[] sourcePos = new Vector3[HandBones.Count];
    private readonly Quaternion[] sourceRot = new Quaternion[HandBones.Count];
    private readonly Quaternion[] sourceInitialRotInv = new Quaternion[HandBones.Count];
    private readonly Quaternion[] destInitialRot = new Quaternion[HandBones.Count];
    private ParallelTransformSourceBoneJob sourceBoneJob;
    private ParallelTransformDestBoneJob destBoneJob;
    private Action<int>? runSource, runDest;

    public bool IsLeft { get; private set; }

    /// <summary>The avatar bone each tracked bone is written to, by tracked bone number; empty until paired.</summary>
    public IReadOnlyList<Transform?> DestBones => destBones;

    public static bool IsMetacarpal(int i) => i is 2 or 6 or 11 or 16 or 21;

    public static bool IsProximal(int i) => i is 2 or 7 or 12 or 17 or 22;

    protected override void Start()
    {
        animator = GetInParent<Animator>();
        if (Runtime.Vr.Rig is { Alive: true } rig) cameraRig = rig.Object;
        if (cameraRig.IsAlive())
            foreach (var s in cameraRig!.GetAllInChildren<TrackedSkeleton>())
                if (bodyPart != VrInputSource.Any && s.source == bodyPart)
                {
                    skeleton = s;
                    s.BonesUpdated += OnBoneTransform;
                }
        if (skeleton == null)
        {
            Runtime.Log.Error($"{Object.Path}: No skeleton found to retarget");
            return;
        }
        steamVRHandRoot ??= skeleton.bones.Length > 0 ? skeleton.bones[HandBones.Root] : null;
        if (steamVRHandRoot is { Object.ActiveInHierarchy: true } root) Collect(root);
        if (skeleton.source is not (VrInputSource.LeftHand or VrInputSource.RightHand))
        {
            Runtime.Log.Error($"{Object.Path}: No hand skeleton found to retarget");
            return;
        }
        IsLeft = skeleton.source == VrInputSource.LeftHand;
        // The numbering is read from the order of the bones: any other count would pair them wrongly.
        if (sourceBones.Count != HandBones.Count)
        {
            Runtime.Log.Error($"{Object.Path}: the tracked hand has {sourceBones.Count} bones, not {HandBones.Count}; its fingers are not retargeted");
            return;
        }
        if (animator == null) return;
        var lookup = IsLeft ? humanoidBoneLookupLeft : humanoidBoneLookupRight;
        var hand = Bone(lookup[HandBones.Wrist]);
        var paired = new Transform?[HandBones.Count];
        for (int i = 0; i < HandBones.Count; i++)
        {
            var t = Bone(lookup[i]);
            // The avatar's own metacarpal, where it has one between the hand and the proximal bone.
            if (IsMetacarpal(i) && t == null && Bone(lookup[i + 1]) is { Parent: { } above } && above != hand) t = above;
            paired[i] = t;
        }
        if (!paired.Any(t => t != null && t != hand))
        {
            Runtime.Log.Error($"{Object.Path}: the avatar has no finger bones for the {(IsLeft ? "left" : "right")} hand to retarget");
            return;
        }
        for (int i = 0; i < HandBones.Count; i++)
        {
            sourceInitialRotInv[i] = Quaternion.Inverse(sourceBones[i].LocalRotation);
            destInitialRot[i] = paired[i]?.LocalRotation ?? Quaternion.Identity;
            destBones.Add(paired[i]);
        }
    }

    protected override void LateUpdate()
    {
        if (animator == null || skeleton == null || destBones.Count == 0) return;
        sourceBoneJob = new ParallelTransformSourceBoneJob(sourcePos, sourceRot);
        Jobs.Run(sourceBones.Count, runSource ??= i => sourceBoneJob.Execute(i, sourceBones[i]));
        destBoneJob = new ParallelTransformDestBoneJob(sourcePos, sourceRot, sourceInitialRotInv, destInitialRot, IsLeft);
        Jobs.Run(destBones.Count, runDest ??= i =>
        {
            if (destBones[i] is { } t) destBoneJob.Execute(i, t);
        });
    }

    public void OnDestroy()
    {
        if (skeleton != null) skeleton.BonesUpdated -= OnBoneTransform;
    }

    private void OnBoneTransform(TrackedSkeleton _) { }

    private Transform? Bone(HumanBone? bone) => bone is { } b && animator != null ? animator.GetBoneTransform(b) : null;

    private void Collect(Transform t)
    {
        sourceBones.Add(t);
        foreach (var c in t.Children)
            if (c.Object.ActiveInHierarchy) Collect(c);
    }

    /// <summary>A tracked bone's turn in the avatar's axes.</summary>
    public static Quaternion ToAvatar(Quaternion r, bool left) =>
        left ? new Quaternion(-r.Z, -r.X, r.Y, r.W) : new Quaternion(-r.Z, r.X, -r.Y, r.W);

    /// <summary>A tracked bone's place in its parent in the avatar's axes: a finger's, or a metacarpal's in the hand.</summary>
    public static Vector3 ToAvatar(Vector3 p, bool metacarpal, bool left) => (metacarpal, left) switch
    {
        (true, false) => new Vector3(-p.Y, p.Z, -p.X),
        (false, false) => new Vector3(-p.Z, p.X, -p.Y),
        (true, true) => new Vector3(-p.Y, -p.Z, p.X),
        (false, true) => new Vector3(-p.Z, -p.X, p.Y),
    };

    /// <summary>
    /// The turn from a tracked bone's axes to its avatar bone's: the finger axes, or the hand's. A
    /// point at <c>p</c> in a tracked bone is at <c>Turn.Rotate(p)</c> in its avatar bone.
    /// </summary>
    public static Quaternion Turn(bool hand, bool left) =>
        Quaternion.LookRotation(ToAvatar(Vector3.UnitZ, hand, left), ToAvatar(Vector3.UnitY, hand, left));

    private static HumanBone?[] Lookup(bool left)
    {
        var first = left ? HumanBones.LeftFingers : HumanBones.RightFingers;
        var table = new HumanBone?[HandBones.Count];
        table[HandBones.Wrist] = left ? HumanBone.LeftHand : HumanBone.RightHand;
        for (int j = 0; j < 3; j++) table[2 + j] = first + j;
        // The other fingers skip their metacarpal: the avatar's is found from its proximal bone.
        for (int f = 0; f < 4; f++)
            for (int j = 0; j < 3; j++) table[7 + 5 * f + j] = first + 3 + 4 * f + 1 + j;
        return table;
    }
}

/// <summary>Reads each tracked bone's local pose.</summary>
public readonly struct ParallelTransformSourceBoneJob(Vector3[] sourcePosAccessArray, Quaternion[] sourceRotAccessArray)
{
    public void Execute(int i, Transform t)
    {
        sourcePosAccessArray[i] = t.LocalPosition;
        sourceRotAccessArray[i] = t.LocalRotation;
    }
}

/// <summary>Writes each avatar bone from its tracked bone's pose: the turn from the start pose, in the avatar's axes.</summary>
public readonly struct ParallelTransformDestBoneJob(
    Vector3[] sourcePosAccessArray, Quaternion[] sourceRotAccessArray, Quaternion[] sourceInitialRotInv, Quaternion[] destInitialRot, bool isLeft)
{
    public void Execute(int i, Transform t)
    {
        Vector3 p = sourcePosAccessArray[i];
        // A pose that is not a number leaves the bone as it was; the root and wrist are the solver's.
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z) || i <= HandBones.Wrist) return;
        Quaternion r = sourceInitialRotInv[i] * sourceRotAccessArray[i];
        t.SetLocalPositionAndRotation(
            SteamVRSkeletonRetarget.ToAvatar(p, SteamVRSkeletonRetarget.IsMetacarpal(i), isLeft),
            destInitialRot[i] * SteamVRSkeletonRetarget.ToAvatar(r, isLeft));
    }
}
