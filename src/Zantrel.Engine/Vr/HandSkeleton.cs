using System.Numerics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Vr;

public enum Finger { Thumb = 0, Index = 1, Middle = 2, Ring = 3, Pinky = 4 }

/// <summary>How a finger may move from a reference pose: held, free, only straightening, only closing.</summary>
public enum FingerMovement { Static = 0, Free = 1, Extend = 2, Contract = 3 }

/// <summary>The four reference poses every hand skeleton has.</summary>
public enum HandReference { Open = 0, Closed = 1, OpenPalm = 2, ClosedPalm = 3 }

/// <summary>A bone's place in its parent's frame.</summary>
public readonly record struct BonePose(Vector3 Position, Quaternion Rotation);

/// <summary>A whole hand's bones in one pose, with how each finger may move from it.</summary>
public sealed record HandPose(BonePose[] Bones, FingerMovement[] Movements);

/// <summary>
/// A tracked hand's skeleton: <see cref="HandBones.Count"/> bones in a fixed numbering under one
/// root, their tracked poses (each in its parent's frame, metres at a world scale of 1), and how
/// far each finger is closed, 0 open to 1 closed. The device writes it with <see cref="Pose"/>,
/// which tells <see cref="BonesUpdated"/>.
/// </summary>
public sealed class HandSkeleton(bool left)
{
    private readonly float[] curls = new float[5];

    public bool IsLeft { get; } = left;

    public BonePose[] Bones { get; } = [.. HandBones.Reference(HandReference.Open, left).Bones];

    public ReadOnlySpan<float> Curls => curls;

    /// <summary>How large the hand is in the world; 1 for a hand of life size. The rig sets it from its hand's scale.</summary>
    public float WorldScale { get; set; } = 1f;

    /// <summary>
    /// What a bone's tracked position is multiplied by to be placed under <paramref name="parent"/>:
    /// the world scale less what the parents already scale by, so a hand in a scaled play space is
    /// scaled once.
    /// </summary>
    public float ScaleUnder(Transform? parent) => WorldScale / MathF.Max(MathF.Abs(parent?.LossyScale.Y ?? 1f), 1e-6f);

    public event Action<HandSkeleton>? BonesUpdated;

    public float Curl(Finger finger) => curls[(int)finger];

    /// <summary>Closes each finger as far as its curl, between the open and the closed reference pose.</summary>
    public void Pose(ReadOnlySpan<float> fingerCurls)
    {
        var open = HandBones.Reference(HandReference.Open, IsLeft).Bones;
        var closed = HandBones.Reference(HandReference.Closed, IsLeft).Bones;
        for (int f = 0; f < 5; f++)
        {
            float c = curls[f] = Math.Clamp(fingerCurls[f], 0f, 1f);
            var finger = (Finger)f;
            for (int b = HandBones.First(finger); b < HandBones.First(finger) + HandBones.Length(finger); b++)
                Bones[b] = new BonePose(Vector3.Lerp(open[b].Position, closed[b].Position, c), Quaternion.Slerp(open[b].Rotation, closed[b].Rotation, c));
        }
        HandBones.PlaceAux(Bones);
        BonesUpdated?.Invoke(this);
    }
}

/// <summary>
/// The bone numbering of a hand skeleton and its reference poses. 0 is the root, 1 the wrist;
/// the thumb has four bones (metacarpal, proximal, distal, tip) from 2, each other finger five
/// (metacarpal, proximal, middle, distal, tip) from 6, 11, 16 and 21; 26 to 30 are the fingertips
/// again, in the root's frame, for aiming at what a finger points to. The hand lies palm down with
/// its fingers along +z; a left hand is the right one mirrored through x.
/// </summary>
public static class HandBones
{
    public const int Count = 31;
    public const int Root = 0;
    public const int Wrist = 1;

    private static readonly string[] FingerNames = ["thumb", "index", "middle", "ring", "pinky"];
    private static readonly string[] JointNames = ["metacarpal", "proximal", "middle", "distal", "tip"];
    private static readonly string[] ThumbJointNames = ["metacarpal", "proximal", "distal", "tip"];

    // Right hand, metres: where each finger's metacarpal starts and its knuckle, and its three bones' lengths.
    private static readonly Vector3[] Base = [new(-0.02f, -0.012f, 0.02f), new(-0.01f, 0f, 0.02f), new(-0.003f, 0f, 0.02f), new(0.005f, 0f, 0.02f), new(0.013f, 0f, 0.018f)];
    private static readonly Vector3[] Knuckle = [new(-0.042f, -0.02f, 0.05f), new(-0.025f, 0f, 0.085f), new(-0.008f, 0f, 0.09f), new(0.009f, 0f, 0.085f), new(0.024f, 0f, 0.075f)];
    private static readonly float[][] Lengths = [[0.032f, 0.025f, 0.02f], [0.04f, 0.025f, 0.02f], [0.045f, 0.028f, 0.021f], [0.042f, 0.026f, 0.02f], [0.032f, 0.02f, 0.018f]];

    // Degrees each joint of a finger bends in each reference pose, from the knuckle out.
    private static readonly float[][] Bend = [[8f, 6f, 4f], [45f, 55f, 35f], [0f, 0f, 0f], [80f, 100f, 70f]];
    private static readonly float[][] ThumbBend = [[5f, 5f], [35f, 40f], [0f, 0f], [45f, 55f]];
    private static readonly float[] Spread = [0f, -6f, 0f, 5f, 12f];

    private static readonly HandPose[] Right = [.. Enum.GetValues<HandReference>().Select(r => Build(r, false))];
    private static readonly HandPose[] Left = [.. Enum.GetValues<HandReference>().Select(r => Build(r, true))];

    public static int First(Finger f) => f == Finger.Thumb ? 2 : 6 + 5 * ((int)f - 1);

    /// <summary>Bones of the finger, its tip included.</summary>
    public static int Length(Finger f) => f == Finger.Thumb ? 4 : 5;

    public static int Tip(Finger f) => First(f) + Length(f) - 1;

    public static int Aux(Finger f) => 26 + (int)f;

    /// <summary>The bone a bone hangs from: -1 for the root, the root for the wrist and the fingertip marks, the wrist for a metacarpal.</summary>
    public static int Parent(int bone) => bone switch
    {
        Root => -1,
        Wrist or >= 26 => Root,
        2 or 6 or 11 or 16 or 21 => Wrist,
        _ => bone - 1,
    };

    public static string Name(int bone) => bone switch
    {
        Root => "root",
        Wrist => "wrist",
        >= 26 => FingerNames[bone - 26] + " aim",
        < 6 => "thumb " + ThumbJointNames[bone - 2],
        _ => FingerNames[(bone - 6) / 5 + 1] + " " + JointNames[(bone - 6) % 5],
    };

    public static HandPose Reference(HandReference which, bool left) => (left ? Left : Right)[(int)which];

    /// <summary>Each bone's pose in the root's frame, from the local poses.</summary>
    public static void ToRoot(ReadOnlySpan<BonePose> local, Span<BonePose> root)
    {
        for (int b = 0; b < Count; b++)
        {
            int p = Parent(b);
            if (p < 0) root[b] = local[b];
            else root[b] = new BonePose(root[p].Position + Vector3.Transform(local[b].Position, root[p].Rotation), root[p].Rotation * local[b].Rotation);
        }
    }

    /// <summary>Puts the fingertip marks where the tips are now.</summary>
    internal static void PlaceAux(BonePose[] bones)
    {
        Span<BonePose> root = stackalloc BonePose[Count];
        ToRoot(bones, root);
        for (int f = 0; f < 5; f++) bones[Aux((Finger)f)] = root[Tip((Finger)f)];
    }

    private static HandPose Build(HandReference which, bool left)
    {
        var bones = new BonePose[Count];
        bones[Root] = new BonePose(Vector3.Zero, Quaternion.Identity);
        bones[Wrist] = new BonePose(Vector3.Zero, Quaternion.Identity);
        for (int f = 0; f < 5; f++)
        {
            var finger = (Finger)f;
            int first = First(finger);
            Vector3 along = Knuckle[f] - Base[f];
            bones[first] = new BonePose(Base[f], Quaternion.LookRotation(along, Vector3.UnitY));
            float previous = along.Length();
            var bends = finger == Finger.Thumb ? ThumbBend[(int)which] : Bend[(int)which];
            int joints = Length(finger) - 2;
            for (int j = 0; j < joints; j++)
            {
                // The thumb closes across the palm, the fingers down into it.
                Quaternion bend = finger == Finger.Thumb
                    ? Quaternion.AngleAxis(bends[Math.Min(j, bends.Length - 1)], new Vector3(0.4f, -1f, 0f).Normalized())
                    : Quaternion.AngleAxis(bends[j], Vector3.UnitX);
                if (j == 0 && finger != Finger.Thumb && which == HandReference.OpenPalm)
                    bend = Quaternion.AngleAxis(Spread[f] * 2f, Vector3.UnitY) * bend;
                else if (j == 0 && finger != Finger.Thumb) bend = Quaternion.AngleAxis(Spread[f], Vector3.UnitY) * bend;
                bones[first + 1 + j] = new BonePose(new Vector3(0f, 0f, previous), bend);
                previous = Lengths[f][finger == Finger.Thumb ? j + 1 : j];
            }
            bones[first + Length(finger) - 1] = new BonePose(new Vector3(0f, 0f, previous), Quaternion.Identity);
        }
        PlaceAux(bones);
        if (left)
            for (int b = 0; b < Count; b++)
                bones[b] = new BonePose(bones[b].Position with { X = -bones[b].Position.X }, new Quaternion(bones[b].Rotation.X, -bones[b].Rotation.Y, -bones[b].Rotation.Z, bones[b].Rotation.W));
        FingerMovement move = which switch
        {
            HandReference.Open => FingerMovement.Free,
            HandReference.OpenPalm => FingerMovement.Extend,
            _ => FingerMovement.Contract,
        };
        return new HandPose(bones, [move, move, move, move, move]);
    }
}
