using Zantrel.Engine.Animation;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Vr;
using Zantrel.Game.Tools.Core;
using Zantrel.Game.Vr.Hands;

namespace Zantrel.Game.Vr.Held;

/// <summary>
/// Keeps a held tool from fighting the body that holds it: while a hand holds it, the tool's solid
/// colliders, and those of the stand-in that collides for it, pass through the chosen parts of the
/// player's body on the holding hand's side. Let go, they collide again, at once or after
/// <see cref="releaseDelay"/>. A tool that has none is given one for the holding hand and forearm
/// when a hand takes it.
/// </summary>
public sealed class SteamVRCollisionIgnore : Component
{
    /// <summary>Body parts, each on the side of the holding hand where it has one.</summary>
    public enum IgnorePart { Hand = 0, ForeArm = 1, UpperArm = 2, Torso = 3, Head = 4, Pelvis = 5, UpperLeg = 6, LowerLeg = 7, Foot = 8 }

    /// <summary>The tool's objects whose colliders (their own and below) take part; an empty entry is passed over.</summary>
    public SceneObject?[] toolParts = [];
    public IgnorePart[] ignoredBodyParts = [];

    /// <summary>Seconds after release before the body collides again; 0 or less at once.</summary>
    public float releaseDelay;

    public readonly List<Collider> ignoredBodyColliders = [];

    private const string RestoreMethod = nameof(RestoreCollisions);

    /// <summary>What a tool that chooses no body parts of its own passes through while held: the holding hand and its forearm.</summary>
    public static readonly IgnorePart[] HeldInHand = [IgnorePart.Hand, IgnorePart.ForeArm];

    /// <summary>
    /// The tool's own ignore, or for a tool that has none, one over the whole tool that passes
    /// through <see cref="HeldInHand"/>: every tool taken into a hand is kept off the arm holding it.
    /// </summary>
    public static SteamVRCollisionIgnore Of(SteamVRTool tool)
    {
        if (tool.Get<SteamVRCollisionIgnore>() is { } own) return own;
        var made = tool.Object.Add<SteamVRCollisionIgnore>();
        (made.toolParts, made.ignoredBodyParts) = ([tool.Object], HeldInHand);
        return made;
    }

    /// <summary>
    /// A hand took the tool. What an earlier grab still ignores (a re-grab within the delay) is
    /// restored first, so no pair is forgotten; then the new hand's side is ignored.
    /// </summary>
    public void OnGrabInputSource(VrInputSource source)
    {
        CancelInvoke(RestoreMethod);
        RestoreCollisions();
        var puppet = GetInParent<Ragdoll>() ?? PlayerOf(Transform)?.puppet;
        if (puppet != null)
            foreach (var part in ignoredBodyParts)
                foreach (var bone in Bones(part, source == VrInputSource.LeftHand))
                    if (puppet.Muscle(HumanBones.Name(bone)) is { } muscle)
                        ignoredBodyColliders.AddRange(muscle.Body.Object.GetAll<Collider>());
        // The player's figure is drawn, not solid: its hands collide as the tracked hands' own palm
        // and fingers, and the hand holding the tool is what its Hand entry passes through.
        if (ignoredBodyParts.Contains(IgnorePart.Hand) && GetInParent<HandTool>() is { } holding)
            ignoredBodyColliders.AddRange(HandTool.HandColliders(holding.Object));
        IgnoreCollisions();
    }

    public void OnUnGrabInputSource()
    {
        CancelInvoke(RestoreMethod);
        if (releaseDelay > 0f) Invoke(RestoreMethod, releaseDelay);
        else RestoreCollisions();
    }

    public void IgnoreCollisions() => Each(true);

    public void RestoreCollisions()
    {
        Each(false);
        ignoredBodyColliders.Clear();
    }

    public static void DoIgnoreCollision(Collider toolc, Collider bodyc, bool ignore)
    {
        var record = SteamVRCollisionIgnoreRestore.Init(toolc);
        if (ignore) record.AddIgnoredCollider(bodyc);
        else record.RemoveIgnoredCollider(bodyc);
    }

    private void Each(bool ignore)
    {
        if (ignoredBodyColliders.Count == 0) return;
        var tool = GetInParent<SteamVRTool>()?.Transform ?? Transform;
        var colliders = new List<Collider>();
        foreach (var part in toolParts)
            if (part.IsAlive()) Solid(part!, colliders);
        // The stand-ins that collide for the held tool are what would meet the body.
        foreach (var root in Runtime.Scenes.AllRoots())
            if (root.Get<SteamVRColliderProxy>() is { } proxy && proxy.parentTool == tool) Solid(root, colliders);
        foreach (var bodyc in ignoredBodyColliders)
            foreach (var toolc in colliders)
                if (bodyc.IsAlive()) DoIgnoreCollision(toolc, bodyc, ignore);
    }

    private static void Solid(SceneObject o, List<Collider> into)
    {
        foreach (var c in o.GetAllInChildren<Collider>())
            if (!c.isTrigger) into.Add(c);
    }

    /// <summary>The player body holding this: the rig's, when the tool is in one of its hands.</summary>
    public static SteamVRCharacterController? PlayerOf(Transform t) =>
        t.Object.GetInParent<VrCameraRig>()?.Object.GetInChildren<SteamVRCharacterController>();

    private static HumanBone[] Bones(IgnorePart part, bool left) => part switch
    {
        IgnorePart.Hand => [left ? HumanBone.LeftHand : HumanBone.RightHand],
        IgnorePart.ForeArm => [left ? HumanBone.LeftLowerArm : HumanBone.RightLowerArm],
        IgnorePart.UpperArm => [left ? HumanBone.LeftUpperArm : HumanBone.RightUpperArm],
        IgnorePart.Torso => [HumanBone.UpperChest, HumanBone.Chest, HumanBone.Spine],
        IgnorePart.Head => [HumanBone.Head],
        IgnorePart.Pelvis => [HumanBone.Hips],
        IgnorePart.UpperLeg => [left ? HumanBone.LeftUpperLeg : HumanBone.RightUpperLeg],
        IgnorePart.LowerLeg => [left ? HumanBone.LeftLowerLeg : HumanBone.RightLowerLeg],
        _ => [left ? HumanBone.LeftFoot : HumanBone.RightFoot],
    };
}
