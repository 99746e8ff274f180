using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Animation;

/// <summary>
/// The bones of a humanoid, by what they are rather than by what a clip calls them. Each finger
/// runs from the hand outwards; a thumb's first bone is its proximal one, and the other fingers
/// have a metacarpal inside the palm before it.
/// </summary>
public enum HumanBone
{
    Hips, Spine, Chest, UpperChest, Neck, Head,
    LeftShoulder, LeftUpperArm, LeftLowerArm, LeftHand,
    RightShoulder, RightUpperArm, RightLowerArm, RightHand,
    LeftUpperLeg, LeftLowerLeg, LeftFoot,
    RightUpperLeg, RightLowerLeg, RightFoot,
    LeftThumbProximal, LeftThumbIntermediate, LeftThumbDistal,
    LeftIndexMetacarpal, LeftIndexProximal, LeftIndexIntermediate, LeftIndexDistal,
    LeftMiddleMetacarpal, LeftMiddleProximal, LeftMiddleIntermediate, LeftMiddleDistal,
    LeftRingMetacarpal, LeftRingProximal, LeftRingIntermediate, LeftRingDistal,
    LeftLittleMetacarpal, LeftLittleProximal, LeftLittleIntermediate, LeftLittleDistal,
    RightThumbProximal, RightThumbIntermediate, RightThumbDistal,
    RightIndexMetacarpal, RightIndexProximal, RightIndexIntermediate, RightIndexDistal,
    RightMiddleMetacarpal, RightMiddleProximal, RightMiddleIntermediate, RightMiddleDistal,
    RightRingMetacarpal, RightRingProximal, RightRingIntermediate, RightRingDistal,
    RightLittleMetacarpal, RightLittleProximal, RightLittleIntermediate, RightLittleDistal,
}

/// <summary>
/// Where each humanoid bone is in a figure: the bone object of its name anywhere below the
/// figure's root ("Hips", "UpperArm.L", "IndexProximal.R"; `.L` is the figure's own left). A
/// figure may lack a bone (most have no upper chest or shoulders, a mitten hand no fingers); it is
/// then not found.
/// </summary>
public static class HumanBones
{
    private static readonly string[] Body =
    [
        "Hips", "Spine", "Chest", "UpperChest", "Neck", "Head",
        "Shoulder.L", "UpperArm.L", "LowerArm.L", "Hand.L",
        "Shoulder.R", "UpperArm.R", "LowerArm.R", "Hand.R",
        "UpperLeg.L", "LowerLeg.L", "Foot.L",
        "UpperLeg.R", "LowerLeg.R", "Foot.R",
    ];

    private static readonly string[] Fingers =
    [
        "ThumbProximal", "ThumbIntermediate", "ThumbDistal",
        "IndexMetacarpal", "IndexProximal", "IndexIntermediate", "IndexDistal",
        "MiddleMetacarpal", "MiddleProximal", "MiddleIntermediate", "MiddleDistal",
        "RingMetacarpal", "RingProximal", "RingIntermediate", "RingDistal",
        "LittleMetacarpal", "LittleProximal", "LittleIntermediate", "LittleDistal",
    ];

    private static readonly string[] Names =
        [.. Body, .. Fingers.Select(f => f + ".L"), .. Fingers.Select(f => f + ".R")];

    /// <summary>The first finger bone of each hand.</summary>
    public const HumanBone LeftFingers = HumanBone.LeftThumbProximal, RightFingers = HumanBone.RightThumbProximal;

    /// <summary>How many finger bones a hand has.</summary>
    public static int FingerCount => Fingers.Length;

    public static string Name(HumanBone bone) => Names[(int)bone];

    public static Transform? Find(Transform root, HumanBone bone) => FindBelow(root, Name(bone));

    /// <summary>Whether the bone is one of a hand's fingers.</summary>
    public static bool IsFinger(HumanBone bone) => bone >= LeftFingers;

    /// <summary>The first object of this name below <paramref name="root"/>, depth first.</summary>
    public static Transform? FindBelow(Transform root, string name)
    {
        foreach (var c in root.Children)
        {
            if (c.Name == name) return c;
            if (FindBelow(c, name) is { } found) return found;
        }
        return null;
    }
}
