/*
 * Checks that SteamVRSkeletonRetarget carries the finger pose of a tracked hand onto the avatar's
 * finger bones. One test plays the arena level in VR, closes the simulated hands by key and mouse
 * and compares the two skeletons with AssertFingersOnTracked. The others use Pair to build a bare
 * rig and figure, where single bones can be turned or the setup made unusable. Frames have to run
 * before anything is compared, because the retarget finds its bones and writes the pose as frames
 * pass.
 */
using System.Numerics;
using Zantrel.Engine.Animation;
using Zantrel.Engine.Input;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Engine.Vr;
using Zantrel.Game.Tests.Levels;
using Zantrel.Game.Vr;
using Zantrel.Game.Vr.Avatar;

namespace Zantrel.Game.Tests.Vr;

/// <summary>The avatar's own fingers taking the pose of the tracked hands.</summary>
public sealed class AvatarHandTests
{
    private const string Rig = "/Level/[CameraRig]";

    /// <summary>Every avatar finger bone lies on its tracked bone, turned into the avatar's axes.</summary>
    private static void AssertFingersOnTracked(LevelHand hand, VrInputSource side)
    {
        string name = side == VrInputSource.LeftHand ? "Hand.L" : "Hand.R";
        var avatar = HumanBones.FindBelow(hand.Find(Rig + "/Avatar/Mannequin").Transform, name)!;
        var retarget = avatar.Object.Get<SteamVRSkeletonRetarget>()!;
        var tracked = hand.Get<TrackedSkeleton>(Rig + (side == VrInputSource.LeftHand ? "/Left hand" : "/Right hand"));
        // Distances in the scene grow with the avatar's scale, so the tolerance is multiplied by
        // it and the message divides by it to report metres.
        float scale = avatar.LossyScale.Y;
        Quaternion turn = SteamVRSkeletonRetarget.Turn(hand: false, side == VrInputSource.LeftHand);
        var wrist = tracked.bones[HandBones.Wrist]!;
        // A quaternion and its negative are the same turn, so a dot product near 1 or near -1 both
        // count as a match. The limit of 0.999 allows about 5 degrees.
        Assert.True(Quaternion.Dot(wrist.Rotation, avatar.Rotation * SteamVRSkeletonRetarget.Turn(hand: true, side == VrInputSource.LeftHand)) is > 0.999f or < -0.999f, $"the avatar's hand lies {Quaternion.AngleBetween(wrist.Rotation, avatar.Rotation * SteamVRSkeletonRetarget.Turn(hand: true, side == VrInputSource.LeftHand))} degrees off the tracked one");
        int written = 0;
        for (int b = HandBones.Wrist + 1; b < HandBones.Count; b++)
        {
            // Tracked bones with no counterpart on the avatar have a null entry and are skipped.
            if (retarget.DestBones[b] is not { } bone) continue;
            written++;
            var source = tracked.bones[b]!;
            // Measured from each hand's wrist: the solver may leave the avatar's hand short of a hand out of its reach.
            float off = Vector3.Distance(source.Position - wrist.Position, bone.Position - avatar.Position);
            Assert.True(off < 0.002f * scale, $"{bone.Name} lies {off / scale:0.0000} m from {source.Name}");
            Assert.True(Quaternion.Dot(source.Rotation, bone.Rotation * turn) is > 0.999f or < -0.999f, $"{bone.Name} is turned off its tracked bone");
        }
        // Of the 30 bones after the wrist, 19 must have been compared; without this count, a
        // retarget that mapped no bones would pass the loop unchecked.
        Assert.Equal(19, written);
    }

    /// <summary>
    /// Presses a key for one frame and releases it for one. Inside this class the method's name
    /// hides the Key enum in expressions, which is why callers write Engine.Input.Key.G in full.
    /// </summary>
    private static void Key(LevelHand hand, Key key)
    {
        hand.Run.Runtime.Input.Enqueue(InputEvent.Key(key, true));
        hand.Frames(1);
        hand.Run.Runtime.Input.Enqueue(InputEvent.Key(key, false));
        hand.Frames(1);
    }

    [Fact]
    public void The_avatars_fingers_open_and_close_on_the_tracked_ones_joint_by_joint_on_either_hand()
    {
        using var hand = new LevelHand("arena", vr: true);
        hand.Get<HeadsetControlsUI>(Rig).OnClose();
        hand.Frames(30);
        AssertFingersOnTracked(hand, VrInputSource.RightHand);
        AssertFingersOnTracked(hand, VrInputSource.LeftHand);

        var index = HumanBones.Find(hand.Find(Rig + "/Avatar/Mannequin").Transform, HumanBone.RightIndexDistal)!;
        // The open position is kept before any input, since the bone itself moves as the hand
        // closes.
        Vector3 open = index.Position;
        // A grip held on the right hand and half a pinch: the avatar's fist closes with the tracked one.
        Key(hand, Engine.Input.Key.G);
        hand.Run.Runtime.Input.Enqueue(InputEvent.MouseButton(MouseButton.Left, true, new Vector2(640, 360)));
        hand.Frames(4);
        AssertFingersOnTracked(hand, VrInputSource.RightHand);
        Assert.True(Vector3.Distance(open, index.Position) > 0.01f * index.LossyScale.Y, "the index finger closed");
        hand.Run.Runtime.Input.Enqueue(InputEvent.MouseButton(MouseButton.Left, false, new Vector2(640, 360)));

        var little = HumanBones.Find(hand.Find(Rig + "/Avatar/Mannequin").Transform, HumanBone.LeftLittleDistal)!;
        var wrist = HumanBones.Find(hand.Find(Rig + "/Avatar/Mannequin").Transform, HumanBone.LeftHand)!;
        // Measured while the left hand is still open; curling must then bring the fingertip bone
        // more than 2 cm, at the avatar's scale, closer to the wrist.
        float reach = Vector3.Distance(little.Position, wrist.Position);
        // Tab comes first so that the next G closes the left hand. The key is already up again
        // when the fingers are compared, so the grip has to outlast the press.
        Key(hand, Engine.Input.Key.Tab);
        Key(hand, Engine.Input.Key.G);
        hand.Frames(10);
        AssertFingersOnTracked(hand, VrInputSource.LeftHand);
        Assert.True(reach - Vector3.Distance(little.Position, wrist.Position) > 0.02f * little.LossyScale.Y, "the little finger curled into the palm");
    }

    /// <summary>A tracked right hand of <paramref name="bones"/> bones under a rig, and an avatar hand of its own to write.</summary>
    private static (SteamVRSkeletonRetarget, Transform[]) Pair(int bones, bool fingers)
    {
        // No frame runs in here, so a caller can still change the retarget, such as its bodyPart,
        // before it looks for a skeleton.
        var root = new SceneObject("[CameraRig]");
        var rig = root.Add<VrCameraRig>();
        var hand = SceneObject.Create("Right hand", root.Transform);
        rig.rightHand = hand.Transform;
        var skeleton = hand.Add<TrackedSkeleton>();
        var pose = HandBones.Reference(HandReference.Open, left: false).Bones;
        var made = new Transform[bones];
        for (int b = 0; b < bones; b++)
        {
            // Parents come before their children in bone order, so made[parent] already exists. A
            // bone past the standard count, as in the set of 32, hangs from bone 0 and gets no
            // reference pose.
            int parent = b < HandBones.Count ? HandBones.Parent(b) : 0;
            made[b] = SceneObject.Create("bone " + b, parent < 0 ? hand.Transform : made[parent]).Transform;
            if (b < HandBones.Count) made[b].SetLocalPositionAndRotation(pose[b].Position, pose[b].Rotation);
        }
        skeleton.bones = made;
        var figure = new SceneObject("Figure");
        figure.Add<Animator>();
        var avatarHand = SceneObject.Create("Hand.R", figure.Transform);
        if (fingers) avatarHand.Add<WoodenFingers>();
        var retarget = avatarHand.Add<SteamVRSkeletonRetarget>();
        retarget.bodyPart = VrInputSource.RightHand;
        return (retarget, made);
    }

    [Fact]
    public void A_still_tracked_hand_leaves_the_avatar_in_its_start_pose_a_bent_finger_bends_it_and_the_wrist_is_never_written()
    {
        using var run = new TestRun();
        var (retarget, bones) = Pair(HandBones.Count, fingers: true);
        // The first frames let the retarget fill DestBones and settle, so the recorded start is
        // the pose it holds while the tracked hand is still.
        run.Frames(2);
        var start = retarget.DestBones.Select(t => t == null ? default : (t.LocalPosition, t.LocalRotation)).ToArray();
        run.Frames(3);
        for (int b = 0; b < HandBones.Count; b++)
            if (retarget.DestBones[b] is { } t)
            {
                Assert.True(Vector3.Distance(start[b].LocalPosition, t.LocalPosition) < 1e-6f, t.Name);
                Assert.True(MathF.Abs(Quaternion.Dot(start[b].LocalRotation, t.LocalRotation)) > 0.99999f, t.Name);
            }

        var avatarHand = retarget.DestBones[HandBones.Wrist]!;
        Quaternion handTurn = avatarHand.LocalRotation;
        // The tracked wrist turns 40 degrees in the same frame as the finger bends. The avatar's
        // hand must not follow, and the finger must still bend by its own 60 degrees alone.
        bones[HandBones.Wrist].LocalRotation = Quaternion.AngleAxis(40f, Vector3.UnitX);
        var proximal = retarget.DestBones[7]!;
        Quaternion before = proximal.LocalRotation;
        bones[7].LocalRotation *= Quaternion.AngleAxis(60f, Vector3.UnitX);
        run.Frames(1);
        Assert.Equal(handTurn, avatarHand.LocalRotation);
        // The angle between two rotations is twice the arc cosine of their dot product: 60 degrees
        // gives a dot of about 0.866, whose arc cosine is 30. Abs treats both signs as one turn,
        // and Min keeps rounding above 1 from yielding NaN. The last argument allows one degree of
        // error.
        Assert.Equal(60f, 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(before, proximal.LocalRotation)))) * Scalar.Rad2Deg, 1f);
    }

    /// <summary>
    /// The counts lie one below and one above the 31 expected; the third case has the right count
    /// but no WoodenFingers on the avatar's hand.
    /// </summary>
    [Theory]
    [InlineData(30, true, "has 30 bones, not 31")]
    [InlineData(32, true, "has 32 bones, not 31")]
    [InlineData(31, false, "no finger bones for the right hand")]
    public void A_skeleton_of_another_count_or_an_avatar_without_fingers_is_told_once_and_writes_nothing(int bones, bool fingers, string told)
    {
        using var run = new TestRun().Expect(told);
        var (retarget, _) = Pair(bones, fingers);
        // Several frames run so that a message repeated on each frame would fail the single match
        // below.
        run.Frames(5);
        Assert.Single(run.Matched);
        Assert.Empty(retarget.DestBones);
    }

    [Fact]
    public void Without_a_rig_or_with_any_hand_there_is_no_skeleton_to_retarget()
    {
        using var run = new TestRun().Expect("No skeleton found to retarget");
        var figure = new SceneObject("Figure");
        figure.Add<Animator>();
        // No rig exists when this left hand is added, and the one Pair builds next sets just its
        // right hand, so there is no tracked left hand to find.
        SceneObject.Create("Hand.L", figure.Transform).Add<SteamVRSkeletonRetarget>().bodyPart = VrInputSource.LeftHand;
        var (any, _) = Pair(HandBones.Count, fingers: true);
        any.bodyPart = VrInputSource.Any;
        run.Frames(3);
        // One message for each of the two hands, although three frames have run.
        Assert.Equal(2, run.Matched.Count);
    }
}
