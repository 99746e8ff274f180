namespace Zantrel.Engine.Animation;

/// <summary>How a ragdoll bone bends at the joint to its parent.</summary>
public enum RagdollJointKind
{
    /// <summary>Turns every way: twist about the bone within ±twist, the bone swings within a cone.</summary>
    Ball,
    /// <summary>Bends one way about the bone's own x, from <see cref="RagdollBone.Low"/> to <see cref="RagdollBone.High"/> degrees.</summary>
    Hinge,
}

/// <summary>What a bone is for: a balance behaviour judges a knock by the body and legs, not by the arms.</summary>
public enum RagdollGroup { Hips, Spine, Head, Arm, Hand, Leg, Foot }

/// <summary>
/// One bone of the humanoid set-up: its parent, its share of the body's mass, how its joint bends,
/// and how strongly it is pinned to the animation.
/// </summary>
/// <param name="Name">The bone's object name.</param>
/// <param name="Parent">The parent bone's name; none for the root.</param>
/// <param name="Group">What the bone is for.</param>
/// <param name="MassShare">Its share of the whole body's mass.</param>
/// <param name="Kind">How its joint bends.</param>
/// <param name="Low">Hinge: least bend; ball: twist either way (as a positive number).</param>
/// <param name="High">Hinge: most bend; ball: swing of the bone about its own x.</param>
/// <param name="Across">Ball: swing about its own z.</param>
/// <param name="Pin">How strongly it is pinned to the animation, 0 to 1.</param>
public readonly record struct RagdollBone(
    string Name, string? Parent, RagdollGroup Group, float MassShare, RagdollJointKind Kind,
    float Low, float High, float Across, float Pin);

/// <summary>The humanoid skeleton every mannequin shares, parents before children.</summary>
public static class RagdollBones
{
    public static readonly RagdollBone[] Humanoid =
    [
        new("Hips", null, RagdollGroup.Hips, 0.15f, RagdollJointKind.Ball, 0f, 0f, 0f, 1f),
        new("Spine", "Hips", RagdollGroup.Spine, 0.1f, RagdollJointKind.Ball, 15f, 25f, 18f, 1f),
        new("Chest", "Spine", RagdollGroup.Spine, 0.17f, RagdollJointKind.Ball, 15f, 25f, 18f, 1f),
        new("Neck", "Chest", RagdollGroup.Head, 0.02f, RagdollJointKind.Ball, 25f, 30f, 25f, 1f),
        new("Head", "Neck", RagdollGroup.Head, 0.065f, RagdollJointKind.Ball, 35f, 35f, 30f, 1f),
        new("UpperArm.L", "Chest", RagdollGroup.Arm, 0.035f, RagdollJointKind.Ball, 50f, 95f, 85f, 0.8f),
        new("LowerArm.L", "UpperArm.L", RagdollGroup.Arm, 0.025f, RagdollJointKind.Hinge, 0f, 145f, 0f, 0.6f),
        new("Hand.L", "LowerArm.L", RagdollGroup.Hand, 0.012f, RagdollJointKind.Ball, 20f, 60f, 35f, 0.5f),
        new("UpperArm.R", "Chest", RagdollGroup.Arm, 0.035f, RagdollJointKind.Ball, 50f, 95f, 85f, 0.8f),
        new("LowerArm.R", "UpperArm.R", RagdollGroup.Arm, 0.025f, RagdollJointKind.Hinge, 0f, 145f, 0f, 0.6f),
        new("Hand.R", "LowerArm.R", RagdollGroup.Hand, 0.012f, RagdollJointKind.Ball, 20f, 60f, 35f, 0.5f),
        new("UpperLeg.L", "Hips", RagdollGroup.Leg, 0.1f, RagdollJointKind.Ball, 30f, 75f, 40f, 1f),
        new("LowerLeg.L", "UpperLeg.L", RagdollGroup.Leg, 0.05f, RagdollJointKind.Hinge, -145f, 0f, 0f, 1f),
        new("Foot.L", "LowerLeg.L", RagdollGroup.Foot, 0.018f, RagdollJointKind.Ball, 15f, 35f, 20f, 1f),
        new("UpperLeg.R", "Hips", RagdollGroup.Leg, 0.1f, RagdollJointKind.Ball, 30f, 75f, 40f, 1f),
        new("LowerLeg.R", "UpperLeg.R", RagdollGroup.Leg, 0.05f, RagdollJointKind.Hinge, -145f, 0f, 0f, 1f),
        new("Foot.R", "LowerLeg.R", RagdollGroup.Foot, 0.018f, RagdollJointKind.Ball, 15f, 35f, 20f, 1f),
    ];
}
