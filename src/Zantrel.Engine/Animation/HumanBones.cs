using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Animation;

/// <summary>The bones of a humanoid, by what they are rather than by what a clip calls them.</summary>
public enum HumanBone
{
    Hips, Spine, Chest, UpperChest, Neck, Head,
    LeftShoulder, LeftUpperArm, LeftLowerArm, LeftHand,
    RightShoulder, RightUpperArm, RightLowerArm, RightHand,
    LeftUpperLeg, LeftLowerLeg, LeftFoot,
    RightUpperLeg, RightLowerLeg, RightFoot,
}

/// <summary>
/// Where each humanoid bone is in a figure: the bone object of its name anywhere below the
/// figure's root ("Hips", "UpperArm.L", "Foot.R"; `.L` is the figure's own left). A figure may
/// lack a bone (most have no upper chest or shoulders); it is then not found.
/// </summary>
public static class HumanBones
{
    private static readonly string[] Names =
    [
        "Hips", "Spine", "Chest", "UpperChest", "Neck", "Head",
        "Shoulder.L", "UpperArm.L", "LowerArm.L", "Hand.L",
        "Shoulder.R", "UpperArm.R", "LowerArm.R", "Hand.R",
        "UpperLeg.L", "LowerLeg.L", "Foot.L",
        "UpperLeg.R", "LowerLeg.R", "Foot.R",
    ];

    public static string Name(HumanBone bone) => Names[(int)bone];

    public static Transform? Find(Transform root, HumanBone bone) => FindBelow(root, Name(bone));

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
