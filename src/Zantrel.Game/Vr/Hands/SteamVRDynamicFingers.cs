using System.Numerics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Vr;
using Zantrel.Game.Core.Filters;
using Zantrel.Game.Core.Proxies;
using Zantrel.Game.Interface.Selection;

namespace Zantrel.Game.Vr.Hands;

/// <summary>
/// Poses one tracked hand's drawn fingers so that they close around what they touch instead of
/// passing through it, and keeps which target each finger grips. Each frame every finger is swept
/// in steps from the open pose towards its tracked one; after each step a short ray from the
/// fingertip looks for the part being pinched or carried, and the finger stops at the first step
/// whose ray meets it. The result is smoothed bone by bone and laid on the drawn hand and its
/// finger colliders. The hand driver calls the update and tells it of drags and grabs; the grab
/// logic asks how many fingers grip a target, whether the palm does, and whether the hand is open.
/// </summary>
public sealed partial class SteamVRDynamicFingers : Component
{
    /// <summary>Seconds a finger that let go still counts as gripping what it held.</summary>
    public const float GripMemory = 0.5f;

    /// <summary>A curl at or below this leaves a finger's ray untested: the finger is open.</summary>
    public const float OpenCurl = 0.05f;

    /// <summary>Fingertip ray: its start back from the tip and its length, metres at a hand scale of 1.</summary>
    public const float RayOffset = 0.01f;
    public const float RayLength = 0.015f;

    public HandReference openReferencePose = HandReference.Open;
    public HandReference closedReferencePose = HandReference.Closed;
    public HandReference openPalmReferencePose = HandReference.OpenPalm;
    public HandReference closedPalmReferencePose = HandReference.ClosedPalm;

    /// <summary>An undrawn copy of the hand's bones, by bone number, that the sweep poses to find the fingertips.</summary>
    public Transform?[] raycastBones = [];

    /// <summary>The drawn hand's bones, by bone number.</summary>
    public Transform?[] renderBones = [];

    /// <summary>The bones carrying the finger colliders, by bone number; may be empty.</summary>
    public Transform?[] collisionBones = [];

    /// <summary>The hand's tracked skeleton: which hand it is, and its object's scale sizes the rays.</summary>
    public TrackedSkeleton? handSkeleton;

    /// <summary>Each finger's bones from the hand outwards: metacarpal, proximal, intermediate, distal, tip; -1 where a finger has none.</summary>
    /// <remarks>The thumb has no intermediate bone, so none of its bones is posed twice.</remarks>
    public static readonly int[,] fingerBoneIdxs =
    {
        { 2, 3, -1, 4, 5 },
        { 6, 7, 8, 9, 10 },
        { 11, 12, 13, 14, 15 },
        { 16, 17, 18, 19, 20 },
        { 21, 22, 23, 24, 25 },
    };

    private const int Slots = 5, Tip = 4;

    public readonly float[] fingerCurls = new float[5];
    public readonly Transform?[] fingersGrippingTarget = new Transform?[5];

    /// <summary>Unscaled seconds at which each finger last gripped, and what it gripped then; never, to begin with.</summary>
    public readonly double[] fingersGrippingTime = [double.NegativeInfinity, double.NegativeInfinity, double.NegativeInfinity, double.NegativeInfinity, double.NegativeInfinity];
    private readonly Transform?[] fingersGripped = new Transform?[5];

    /// <summary>For a finger the palm holds, the step (0 to 100) at which its palm ray met the held body; 0 when none.</summary>
    public readonly int[] palmFingersCurl = new int[5];

    [State] public Transform? pinchTarget;
    [State] public Transform? palmTarget;
    [State] public List<Transform>? palmingTargets = [];
    [State] public bool isPinchDragging;
    [State] public bool isPalmDragging;
    [State] public bool isGrabbing;
    [State] public bool isPalming;
    [State] public bool isPointing;
    [State] public bool isToggleGrip;
    [State] public bool isTwoHanded;

    /// <summary>The fingertip ray of the current step.</summary>
    [State] public Ray ray;

    private readonly BonePose[] raycastHand = new BonePose[HandBones.Count];
    private readonly Vector3[] handSkeletonBonePos = new Vector3[Slots];
    private readonly Quaternion[] handSkeletonBoneRot = new Quaternion[Slots];
    private readonly OneEuroFilter<Vector3>[,] fingerPosFilter = new OneEuroFilter<Vector3>[5, Slots];
    private readonly OneEuroFilter<Quaternion>[,] fingerRotFilter = new OneEuroFilter<Quaternion>[5, Slots];
    private int raycastLayer;

    private VrInputSource Source => handSkeleton is { Alive: true } s ? s.source : VrInputSource.RightHand;

    private HandSkeleton Skeleton => Runtime.Vr.Hand(Source).Skeleton;

    private Transform HandTransform => handSkeleton is { Alive: true } s ? s.Transform : Transform;

    private bool IsLeft => Source == VrInputSource.LeftHand;

    protected override void Awake()
    {
        raycastLayer = Runtime.Layers.Mask(ConcaveRehit.LayerName, PartPick.ShatterLayer);
        for (int f = 0; f < 5; f++)
            for (int i = 0; i < Slots; i++)
            {
                fingerPosFilter[f, i] = new OneEuroFilter<Vector3>(10f, 1f, 0f, 1f);
                fingerRotFilter[f, i] = new OneEuroFilter<Quaternion>(10f, 1f, 0f, 1f);
            }
    }

    protected override void Start() => Skeleton.Curls.CopyTo(fingerCurls);

    /// <summary>The controller came or went: whether this hand has a grip that latches.</summary>
    public void OnSteamVRConnectedChanged(bool connected) => isToggleGrip = Runtime.Vr.Actions.Has(VrActions.GripToggle, Source);

    /// <summary>The finger update, once a frame after the skeleton has taken the tracking.</summary>
    public void DoUpdate()
    {
        var skeleton = Skeleton;
        var open = HandBones.Reference(openReferencePose, IsLeft);
        var closed = HandBones.Reference(closedReferencePose, IsLeft);
        var openPalm = HandBones.Reference(openPalmReferencePose, IsLeft);
        var closedPalm = HandBones.Reference(closedPalmReferencePose, IsLeft);
        skeleton.Curls.CopyTo(fingerCurls);
        isPointing = Pointing();
        Array.Clear(fingersGrippingTarget);
        PlaceRaycastWrist(skeleton);

        bool held = isPinchDragging || isPalmDragging || isPalming;
        for (int f = 0; f < 5; f++)
        {
            if (!(isPalming && palmFingersCurl[f] != 0)) FingerSweep(f, open, closed, 2, false);
            if (fingersGrippingTarget[f] == null && f >= (int)Finger.Middle && skeleton.Curl((Finger)f) > 0.5f)
                FingerSweep(f, openPalm, closedPalm, 5, true);
            for (int i = 0; i < Slots; i++)
            {
                int b = fingerBoneIdxs[f, i];
                if (b < 0) continue;
                float frequency = held ? 40f : 10f;
                fingerPosFilter[f, i].UpdateParams(frequency, 1f, 0f, 1f);
                fingerRotFilter[f, i].UpdateParams(frequency, 1f, 0f, 1f);
                if (Bone(renderBones, b) is { } render)
                    render.SetLocalPositionAndRotation(fingerPosFilter[f, i].Filter(raycastHand[b].Position) * skeleton.ScaleUnder(render.Parent), fingerRotFilter[f, i].Filter(raycastHand[b].Rotation));
                if (collisionBones.Length > 0) PoseCollider(f, b);
            }
        }
    }

    /// <summary>A pinch is about to start: fingertip hits on the target already count.</summary>
    public void PrepPinchDrag(Transform? target) => pinchTarget = target;

    public void StartPinchDrag(Transform? target) => (isPinchDragging, pinchTarget) = (true, target);

    public void StopPinchDrag() => (isPinchDragging, pinchTarget) = (false, null);

    public void PrepPalmDrag(Transform? target) => palmTarget = target;

    public void StartPalmDrag(Transform? target) => (isPalmDragging, palmTarget) = (true, target);

    public void StopPalmDrag() => (isPalmDragging, palmTarget) = (false, null);

    public void StartGrab() => isGrabbing = true;

    public void StopGrab() => isGrabbing = false;

    /// <summary>The palm carries these bodies; the list is kept, not copied.</summary>
    public void StartPalmingGrab(List<Transform> targets, bool twoHanded)
    {
        isPalming = true;
        palmingTargets = targets;
        isTwoHanded = twoHanded;
        Array.Clear(palmFingersCurl);
    }

    public void StopPalmingGrab()
    {
        isPalming = false;
        palmingTargets = null;
        isTwoHanded = false;
        Array.Clear(palmFingersCurl);
    }

    /// <summary>
    /// Whether the finger grips <paramref name="target"/>: it does this frame, or it touches nothing
    /// now and gripped that same target within the last <see cref="GripMemory"/> seconds.
    /// </summary>
    public bool IsGrippingTarget(int finger, Transform? target)
    {
        if (target == null) return false;
        if (fingersGrippingTarget[finger] is { } now) return now == target;
        return fingersGripped[finger] == target && Runtime.Clock.RealNow - fingersGrippingTime[finger] < GripMemory;
    }

    public int GetFingerGripCount(Transform? target)
    {
        int n = 0;
        for (int f = 0; f < 5; f++)
            if (IsGrippingTarget(f, target)) n++;
        return n;
    }

    /// <summary>The middle, ring or little finger grips the target.</summary>
    public bool IsPalmGrip(Transform? target) =>
        IsGrippingTarget((int)Finger.Middle, target) || IsGrippingTarget((int)Finger.Ring, target) || IsGrippingTarget((int)Finger.Pinky, target);

    /// <summary>How far the palm fingers are closed: the most closed of the middle, ring and little finger.</summary>
    public float GetPalmGripCurl()
    {
        var s = Skeleton;
        return MathF.Max(s.Curl(Finger.Middle), MathF.Max(s.Curl(Finger.Ring), s.Curl(Finger.Pinky)));
    }

    public bool IsOpenHand() => (fingerCurls[0] + fingerCurls[1] + fingerCurls[2] + fingerCurls[3] + fingerCurls[4]) / 5f < OpenCurl;

    /// <summary>Sets how a finger of a reference pose may move; a finger outside 0 to 4 changes nothing.</summary>
    public static void SetFingerMovementType(HandPose pose, int finger, FingerMovement movement)
    {
        if (finger is >= 0 and < 5) pose.Movements[finger] = movement;
    }

    private bool Pointing()
    {
        float palm = (fingerCurls[2] + fingerCurls[3] + fingerCurls[4]) / 3f;
        return fingerCurls[1] < OpenCurl && palm > 0.9f && !isPinchDragging && !isPalmDragging && !isPalming && !isGrabbing;
    }

    /// <summary>A held tool's handle is wrapped by the thumb and the palm fingers, closed round it; the index finger stays on the trigger.</summary>
    internal static bool Wraps(int finger, bool grabbing, bool pinchDragging) => grabbing && !pinchDragging && finger != (int)Finger.Index;

    /// <summary>The grip counts as held only on a hand whose grip latches.</summary>
    private bool GripHeld() => isToggleGrip && Runtime.Vr.Actions.GetState(VrActions.Grip, Source);

    /// <summary>The undrawn copy's root and wrist follow the tracking, so its fingertips are where the drawn ones would be.</summary>
    private void PlaceRaycastWrist(HandSkeleton skeleton)
    {
        for (int b = HandBones.Root; b <= HandBones.Wrist; b++)
        {
            raycastHand[b] = skeleton.Bones[b];
            if (Bone(raycastBones, b) is { } bone) bone.SetLocalPositionAndRotation(skeleton.Bones[b].Position * skeleton.ScaleUnder(bone.Parent), skeleton.Bones[b].Rotation);
        }
    }

    /// <summary>
    /// Sweeps one finger from the open pose towards its tracked pose (or the closed one, under a
    /// held latching grip) in steps of <paramref name="step"/> hundredths, stopping at the first
    /// step whose fingertip ray grips the target. The finger rests at the pose of that step.
    /// </summary>
    private void FingerSweep(int finger, HandPose open, HandPose closed, int step, bool palming)
    {
        var skeleton = Skeleton;
        float sign = HandTransform.LossyScale.X < 0f ? -1f : 1f;
        float scale = MathF.Abs(HandTransform.LossyScale.X);
        bool fist = Wraps(finger, isGrabbing, isPinchDragging) || finger >= (int)Finger.Middle && isToggleGrip && !isPinchDragging && !isGrabbing && GripHeld();
        for (int i = 0; i < Slots; i++)
        {
            int b = fingerBoneIdxs[finger, i];
            if (b < 0) continue;
            handSkeletonBonePos[i] = skeleton.Bones[b].Position;
            handSkeletonBoneRot[i] = skeleton.Bones[b].Rotation;
        }
        // A finger whose ray is not tested would sweep through to its end pose: it goes straight there.
        bool test = !isGrabbing && !isPointing && fingerCurls[finger] > OpenCurl;
        for (int s = test ? 0 : 100; s <= 100; s += step)
        {
            float t = s / 100f;
            for (int i = 0; i < Slots; i++)
            {
                int b = fingerBoneIdxs[finger, i];
                if (b < 0) continue;
                Vector3 toPos = fist ? closed.Bones[b].Position : handSkeletonBonePos[i];
                Quaternion toRot = fist ? closed.Bones[b].Rotation : handSkeletonBoneRot[i];
                raycastHand[b] = new BonePose(Vector3.Lerp(open.Bones[b].Position, toPos, t), Quaternion.Lerp(open.Bones[b].Rotation, toRot, t));
                if (Bone(raycastBones, b) is { } bone) bone.SetLocalPositionAndRotation(raycastHand[b].Position * skeleton.ScaleUnder(bone.Parent), raycastHand[b].Rotation);
            }
            if (!test || Bone(raycastBones, fingerBoneIdxs[finger, Tip]) is not { } tip) continue;
            ray = new Ray(tip.Position - tip.Right * (sign * scale * RayOffset), -tip.Up);
            if (palming ? PalmRayTest(finger, scale) : FingerRayTest(finger, scale))
            {
                if (palming) palmFingersCurl[finger] = s;
                return;
            }
        }
    }

    private bool FingerRayTest(int finger, float scale)
    {
        if (!Physics.Raycast(ray.Origin, ray.Direction, out var hit, scale * RayLength, raycastLayer)) return false;
        return DoFingerTarget(finger, hit);
    }

    /// <summary>As the finger's test, but a target counts only while dragged, and failing both, a body the palm carries.</summary>
    private bool PalmRayTest(int finger, float scale)
    {
        if (!Physics.Raycast(ray.Origin, ray.Direction, out var hit, scale * RayLength, raycastLayer)) return false;
        Transform target = Resolve(hit.collider);
        if (isPinchDragging && Below(target, pinchTarget)) return Grip(finger, pinchTarget!);
        if (isPalmDragging && Below(target, palmTarget)) return Grip(finger, palmTarget!);
        return PalmedBody(target) is { } held && Grip(finger, held);
    }

    /// <summary>The body the palm carries that <paramref name="target"/> is part of; none when the palm carries nothing.</summary>
    private Transform? PalmedBody(Transform target)
    {
        if (!isPalming || palmingTargets == null) return null;
        foreach (var held in palmingTargets)
            if (Below(target, held)) return held;
        return null;
    }

    /// <summary>Whether a fingertip hit grips the pinch or palm target; a grip is recorded.</summary>
    public bool DoFingerTarget(int finger, RaycastHit hit)
    {
        Transform target = Resolve(hit.collider);
        if (Below(target, pinchTarget)) return Grip(finger, pinchTarget!);
        if (Below(target, palmTarget)) return Grip(finger, palmTarget!);
        return false;
    }

    /// <summary>What a fingertip hit stands for: through the proxy, then to the nearest part with a highlight, else the collider's own object.</summary>
    private static Transform Resolve(Collider collider)
    {
        Transform from = PartPick.Resolve(collider).Transform;
        return TouchAnim.Nearest(from)?.Transform ?? from;
    }

    private static bool Below(Transform target, Transform? of) => of is { Object.Alive: true } && target.IsChildOf(of);

    private bool Grip(int finger, Transform target)
    {
        fingersGrippingTarget[finger] = target;
        fingersGripped[finger] = target;
        fingersGrippingTime[finger] = Runtime.Clock.RealNow;
        return true;
    }

    /// <summary>The finger's collider follows its drawn bone, off where it would be in the way.</summary>
    private void PoseCollider(int finger, int b)
    {
        if (Bone(collisionBones, b) is not { } bone || Bone(renderBones, b) is not { } render) return;
        bone.SetLocalPositionAndRotation(render.LocalPosition, render.LocalRotation);
        if (isTwoHanded || bone.Object.Get<Collider>() is not { } collider) return;
        bool on = !(isPinchDragging && finger <= (int)Finger.Index) && fingersGrippingTarget[finger] == null;
        if (collider.Enabled != on) collider.Enabled = on;
    }

    private static Transform? Bone(Transform?[] bones, int b) => b < bones.Length && bones[b] is { Object.Alive: true } t ? t : null;
}
