using System.Numerics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Platform;
using Zantrel.Engine.Vr;

namespace Zantrel.Game.Vr.Hands;

/// <summary>
/// The batched finger update: every finger's 101 sweep steps are worked out as plain arithmetic
/// on the job threads, their 505 fingertip rays cast as one batch, and each drawn finger set at
/// the first step whose ray grips the target, else at its tracked pose. Unlike the main update it
/// has no palm sweep, no smoothing and leaves the finger colliders alone: a finger closing on a
/// body the palm carries grips it there and holds it, unswept, for as long as the palm carries.
/// The work arrays are made once, by <see cref="InitDynamicFingerJobs"/>, so a frame allocates nothing.
/// </summary>
public sealed partial class SteamVRDynamicFingers
{
    public const int Steps = 101;

    private Vector3[] openHandPoseBonePos = [], closedHandPoseBonePos = [];
    private Quaternion[] openHandPoseBoneRot = [], closedHandPoseBoneRot = [];
    private RaycastCommand[] fingerRaycasts1 = [];
    private RaycastHit[] fingerRaycastHits1 = [];
    private FingerCurlJob[] jobs = [];
    private readonly bool[] swept = new bool[5];
    private Action<int>? runJob;

    /// <summary>Makes the work arrays and copies the open and closed poses for this hand, once before the first batched update.</summary>
    public void InitDynamicFingerJobs()
    {
        Copy(HandBones.Reference(openReferencePose, IsLeft), out openHandPoseBonePos, out openHandPoseBoneRot);
        Copy(HandBones.Reference(closedReferencePose, IsLeft), out closedHandPoseBonePos, out closedHandPoseBoneRot);
        fingerRaycasts1 = new RaycastCommand[5 * Steps];
        fingerRaycastHits1 = new RaycastHit[5 * Steps];
        jobs = [.. Enumerable.Range(0, 5).Select(f => new FingerCurlJob(f, openHandPoseBonePos, openHandPoseBoneRot, closedHandPoseBonePos, closedHandPoseBoneRot))];
    }

    public bool JobsReady => jobs.Length == 5;

    /// <summary>The batched finger update, once a frame after the skeleton has taken the tracking.</summary>
    public void DoUpdateJobs()
    {
        if (!JobsReady) InitDynamicFingerJobs();
        var skeleton = Skeleton;
        skeleton.Curls.CopyTo(fingerCurls);
        Matrix4x4 wristToWorld = Bone(renderBones, HandBones.Wrist)?.LocalToWorld ?? HandTransform.LocalToWorld;
        isPointing = Pointing();
        Array.Clear(fingersGrippingTarget);
        // A finger the palm holds keeps its hold while the palm carries, not only the memory's half second.
        for (int f = 0; f < 5; f++)
            if (isPalming && palmFingersCurl[f] != 0 && fingersGripped[f] is { Object.Alive: true } held) Grip(f, held);

        float scale = MathF.Abs(HandTransform.LossyScale.X);
        bool grip = isToggleGrip && Runtime.Vr.Actions.GetState(VrActions.Grip, Source);
        for (int f = 0; f < 5; f++) jobs[f].Prepare(skeleton, wristToWorld, scale, isToggleGrip, grip, isPinchDragging, isGrabbing);
        Jobs.Run(5, runJob ??= f => jobs[f].Execute());

        // A finger the palm holds keeps its pose and casts nothing.
        for (int f = 0; f < 5; f++)
        {
            swept[f] = !(isPalming && palmFingersCurl[f] != 0);
            for (int s = 0; s < Steps; s++)
            {
                var r = jobs[f].raycastInfos[s].ray1;
                fingerRaycasts1[f * Steps + s] = new RaycastCommand(r.Origin, r.Direction, swept[f] ? RayLength * scale : 0f, raycastLayer);
            }
        }
        Physics.RaycastBatch(fingerRaycasts1, fingerRaycastHits1);

        for (int f = 0; f < 5; f++)
        {
            if (!swept[f]) continue;
            for (int s = 0; s < Steps; s++)
            {
                var hit = fingerRaycastHits1[f * Steps + s];
                if (hit.Hit)
                {
                    PoseRendered(f, jobs[f].raycastInfos[s], skeleton);
                    if (DoFingerTarget(f, hit) || HoldPalmed(f, hit, s)) break;
                }
                else if (s == Steps - 1) PoseRendered(f, jobs[f].raycastInfos[s], skeleton);
            }
        }
    }

    private void PoseRendered(int finger, in RaycastBoneInfo step, HandSkeleton skeleton)
    {
        for (int i = 0; i < Slots; i++)
        {
            int b = fingerBoneIdxs[finger, i];
            if (b < 0 || Bone(renderBones, b) is not { } render) continue;
            step.GetBonePosAndRot(i, out var p, out var q);
            render.SetLocalPositionAndRotation(p * skeleton.ScaleUnder(render.Parent), q);
        }
    }

    /// <summary>A finger that closes on a body the palm carries grips it, and the palm holds it at that step.</summary>
    private bool HoldPalmed(int finger, RaycastHit hit, int step)
    {
        if (PalmedBody(Resolve(hit.collider)) is not { } held) return false;
        palmFingersCurl[finger] = Math.Max(step, 1);
        return Grip(finger, held);
    }

    private static void Copy(HandPose pose, out Vector3[] positions, out Quaternion[] rotations)
    {
        positions = [.. pose.Bones.Select(b => b.Position)];
        rotations = [.. pose.Bones.Select(b => b.Rotation)];
    }
}

/// <summary>One step of one finger's sweep: its five bones' local poses and the fingertip ray in the world.</summary>
public struct RaycastBoneInfo
{
    public int finger;
    public int icurl;
    public Vector3 metacarpalPos, proximalPos, intermediatePos, distalPos, tipPos;
    public Quaternion metacarpalRot, proximalRot, intermediateRot, distalRot, tipRot;
    public Ray ray1;

    /// <summary>The pose of bone slot 0 (metacarpal) to 4 (tip); any other slot reads as none.</summary>
    public readonly void GetBonePosAndRot(int slot, out Vector3 position, out Quaternion rotation) =>
        (position, rotation) = slot switch
        {
            0 => (metacarpalPos, metacarpalRot),
            1 => (proximalPos, proximalRot),
            2 => (intermediatePos, intermediateRot),
            3 => (distalPos, distalRot),
            4 => (tipPos, tipRot),
            _ => (Vector3.Zero, Quaternion.Identity),
        };

    /// <summary>Stores the pose of slot 0 to 4; any other slot is ignored.</summary>
    public void SetBonePosAndRot(int slot, Vector3 position, Quaternion rotation)
    {
        switch (slot)
        {
            case 0: (metacarpalPos, metacarpalRot) = (position, rotation); break;
            case 1: (proximalPos, proximalRot) = (position, rotation); break;
            case 2: (intermediatePos, intermediateRot) = (position, rotation); break;
            case 3: (distalPos, distalRot) = (position, rotation); break;
            case 4: (tipPos, tipRot) = (position, rotation); break;
        }
    }
}

/// <summary>
/// The sweep of one finger, run on a job thread: from the open pose towards the tracked one (or
/// the closed fist under a held latching grip) in 101 steps, each with its fingertip ray. It reads
/// only the poses it was given and writes only its own records.
/// </summary>
public sealed class FingerCurlJob(int fingerIdx, Vector3[] openHandPoseBonePos, Quaternion[] openHandPoseBoneRot,
    Vector3[] closedHandPoseBonePos, Quaternion[] closedHandPoseBoneRot)
{
    public readonly Vector3[] handSkeletonBonePos = new Vector3[5];
    public readonly Quaternion[] handSkeletonBoneRot = new Quaternion[5];
    public readonly RaycastBoneInfo[] raycastInfos = new RaycastBoneInfo[SteamVRDynamicFingers.Steps];
    public readonly int[] fingerBoneLookup = [.. Enumerable.Range(0, 5).Select(i => SteamVRDynamicFingers.fingerBoneIdxs[fingerIdx, i])];
    public readonly int fingerIdx = fingerIdx;
    public bool isToggleGrip, gripState, isPinchDragging, isGrabbing;
    public float scaleFactor;
    public Matrix4x4 wristToWorld;

    /// <summary>Takes this frame's tracked pose of the finger and the hand's state, on the main thread.</summary>
    public void Prepare(HandSkeleton skeleton, Matrix4x4 wrist, float scale, bool toggleGrip, bool grip, bool pinchDragging, bool grabbing)
    {
        (wristToWorld, scaleFactor, isToggleGrip, gripState, isPinchDragging, isGrabbing) = (wrist, scale, toggleGrip, toggleGrip && grip, pinchDragging, grabbing);
        for (int i = 0; i < 5; i++)
        {
            int b = fingerBoneLookup[i];
            if (b < 0) continue;
            handSkeletonBonePos[i] = skeleton.Bones[b].Position;
            handSkeletonBoneRot[i] = skeleton.Bones[b].Rotation;
        }
    }

    public void Execute()
    {
        bool fist = SteamVRDynamicFingers.Wraps(fingerIdx, isGrabbing, isPinchDragging) || isToggleGrip && gripState && !isPinchDragging && !isGrabbing && fingerIdx >= (int)Finger.Middle;
        for (int s = 0; s < raycastInfos.Length; s++)
        {
            float t = s / 100f;
            var info = new RaycastBoneInfo { finger = fingerIdx, icurl = s };
            for (int i = 0; i < 5; i++)
            {
                int b = fingerBoneLookup[i];
                if (b < 0) continue;
                Vector3 toPos = fist ? closedHandPoseBonePos[b] : handSkeletonBonePos[i];
                Quaternion toRot = fist ? closedHandPoseBoneRot[b] : handSkeletonBoneRot[i];
                info.SetBonePosAndRot(i, Vector3.Lerp(openHandPoseBonePos[b], toPos, t), Quaternion.Lerp(openHandPoseBoneRot[b], toRot, t));
            }
            // The wrist's matrix carries the hand's scale, so the offset back from the tip is given unscaled.
            Matrix4x4 m = GetFingerToWorldMatrix(4, info);
            Vector3 down = Vector3.TransformNormal(-Vector3.UnitY, m);
            info.ray1 = new Ray(Vector3.Transform(-SteamVRDynamicFingers.RayOffset * Vector3.UnitX, m), down.LengthSquared() > 0f ? Vector3.Normalize(down) : -Vector3.UnitY);
            raycastInfos[s] = info;
        }
    }

    /// <summary>The finger bone of <paramref name="slot"/> to the world: the wrist, then each bone from the metacarpal out, at unit scale.</summary>
    public Matrix4x4 GetFingerToWorldMatrix(int slot, in RaycastBoneInfo record)
    {
        Matrix4x4 m = Matrix4x4.Identity;
        for (int i = Math.Min(slot, 4); i >= 0; i--)
        {
            if (fingerBoneLookup[i] < 0) continue;
            record.GetBonePosAndRot(i, out var p, out var q);
            // Row vectors: the nearer bone's own turn and place come first.
            m *= Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(p);
        }
        return m * wristToWorld;
    }
}
