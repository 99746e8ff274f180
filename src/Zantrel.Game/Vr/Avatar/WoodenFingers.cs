using System.Numerics;
using Zantrel.Engine.Animation;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Vr;
using Zantrel.Game.Vr.Hands;

namespace Zantrel.Game.Vr.Avatar;

/// <summary>
/// The avatar's own jointed wooden fingers, built when it wakes on the avatar's hand bone: a
/// palm and, for every finger, a metacarpal inside it and three jointed segments (the thumb's
/// first segment hangs from the hand), each a humanoid bone of its name, in the open pose of the
/// tracked hand as the avatar's axes hold it. <see cref="SteamVRSkeletonRetarget"/> then closes
/// them as the tracked fingers close. The hand's <see cref="handTarget"/> is turned so that the
/// body's solver lays the hand as the tracked one lies.
/// </summary>
public sealed class WoodenFingers : Component
{
    public VrInputSource source = VrInputSource.RightHand;
    public Material? material;

    /// <summary>Radius of a finger segment, metres; the thumb's is a fifth thicker.</summary>
    public float fingerRadius = 0.0085f;

    /// <summary>What the hand reaches for, on the tracked hand; empty to leave its turn alone.</summary>
    public Transform? handTarget;

    protected override void Awake()
    {
        bool left = source == VrInputSource.LeftHand;
        var pose = HandBones.Reference(HandReference.Open, left).Bones;
        Quaternion hand = SteamVRSkeletonRetarget.Turn(hand: true, left), finger = SteamVRSkeletonRetarget.Turn(hand: false, left);
        var bones = new Transform?[HandBones.Count];
        bones[HandBones.Wrist] = Transform;
        for (int b = HandBones.Wrist + 1; b < HandBones.Count; b++)
        {
            if (AvatarBone(b, left) is not { } human || bones[HandBones.Parent(b)] is not { } parent) continue;
            bool metacarpal = SteamVRSkeletonRetarget.IsMetacarpal(b);
            var bone = SceneObject.Create(HumanBones.Name(human), parent).Transform;
            // The tracked bone's pose seen from the avatar's axes: its parent's axes on the left, its own on the right.
            bone.SetLocalPositionAndRotation(
                SteamVRSkeletonRetarget.ToAvatar(pose[b].Position, metacarpal, left),
                (metacarpal ? hand : finger) * pose[b].Rotation * Quaternion.Inverse(finger));
            bones[b] = bone;
        }
        foreach (var s in WoodenHand.Segments(left, fingerRadius))
        {
            if (bones[s.Bone] is not { } bone) continue;
            Quaternion turn = s.Bone == HandBones.Wrist ? hand : finger;
            WoodenHand.Dress(bone, s.Mesh, turn.Rotate(s.At), turn * s.Turn, material);
        }
        if (handTarget != null) handTarget.LocalRotation = Quaternion.Inverse(hand);
    }

    /// <summary>The avatar bone built for a tracked bone: the retarget's, and each finger's own metacarpal.</summary>
    private static HumanBone? AvatarBone(int b, bool left)
    {
        var lookup = left ? SteamVRSkeletonRetarget.humanoidBoneLookupLeft : SteamVRSkeletonRetarget.humanoidBoneLookupRight;
        if (lookup[b] is { } bone) return bone;
        if (b == HandBones.Wrist || !SteamVRSkeletonRetarget.IsMetacarpal(b)) return null;
        // The metacarpal comes just before its proximal bone in the humanoid numbering.
        return lookup[b + 1] - 1;
    }
}
