using System.Numerics;
using Zantrel.Engine.Input;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Engine.Vr;
using Zantrel.Game.Core.Proxies;
using Zantrel.Game.Vr;
using Zantrel.Game.Vr.Hands;
using Zantrel.Game.Vr.Input;

namespace Zantrel.Game.Tests.Vr;

/// <summary>The fingers of a simulated hand closing round what it pinches, one by one, and what they remember of it.</summary>
public sealed class DynamicFingerTests
{
    /// <summary>A rig of one right hand, worked by the simulated headset, and a block to close the fingers on.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly TestRun Run = new();
        public readonly Transform Hand;
        public readonly SteamVRDynamicFingers Fingers;
        public readonly HandPull Pull;
        public readonly float Scale;
        public SceneObject? Block;

        public Rig(bool batched, float scale)
        {
            Scale = scale;
            VrMode.Set(Run.Runtime, true);
            var root = new SceneObject("[CameraRig]");
            root.Transform.LocalScale = Vector3.One * scale;
            var head = SceneObject.Create("Head", root.Transform);
            var hand = SceneObject.Create("Right hand", root.Transform);
            hand.Add<VrPose>().inputSource = VrInputSource.RightHand;
            Fingers = hand.Add<SteamVRDynamicFingers>();
            hand.Add<WoodenHand>();
            var orbit = hand.Add<SteamVRMouseOrbit>();
            orbit.dynamicFingers = Fingers;
            var pointer = SceneObject.Create("Pointer", hand.Transform);
            pointer.Transform.LocalPosition = new Vector3(0f, 0f, 0.1f);
            Pull = hand.Add<HandPull>();
            (Pull.hand, Pull.pointer, Pull.batchedFingers) = (orbit, pointer.Transform, batched);
            var rig = root.Add<VrCameraRig>();
            (rig.head, rig.rightHand) = (head.Transform, hand.Transform);
            Hand = hand.Transform;
            Run.Frames(3);
        }

        /// <summary>
        /// A block in the hand's frame: a top just under the open fingers for them to close on, and
        /// a face ahead for the hand's ray to point at, so the block is the target the fingers expect.
        /// </summary>
        public void PlaceBlock(float top = -0.028f)
        {
            Block = new SceneObject("Block");
            Block.Transform.SetPositionAndRotation(Hand.Position, Hand.Rotation);
            Block.Transform.LocalScale = Vector3.One * Scale;
            Box("Table", new Vector3(-0.05f, top - 0.05f, 0.2f), new Vector3(0.3f, 0.1f, 0.3f));
            Box("Face", new Vector3(0f, 0f, 0.4f), new Vector3(0.3f, 0.3f, 0.05f));
            Engine.Physics.Physics.SyncTransforms();
            Run.Frames(2);
        }

        private void Box(string name, Vector3 at, Vector3 size)
        {
            var o = SceneObject.Create(name, Block!.Transform);
            o.Layer = Run.Runtime.Layers.Of(ConcaveRehit.LayerName);
            o.Transform.LocalPosition = at;
            o.Add<BoxCollider>().size = size;
        }

        public void Trigger(bool pull, int frames)
        {
            Run.Runtime.Input.Enqueue(InputEvent.MouseButton(MouseButton.Left, pull, new Vector2(640, 360)));
            Run.Frames(frames);
        }

        public Transform Bone(int b) => Fingers.renderBones[b]!;

        /// <summary>How far above the block's top a bone is, metres at life size.</summary>
        public float AboveTop(int b, float top = -0.028f) => Block!.Transform.InverseTransformPoint(Bone(b).Position).Y - top;

        public void Dispose() => Run.Dispose();
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(false, 4f)]
    [InlineData(true, 1f)]
    [InlineData(true, 4f)]
    public void A_pulled_trigger_closes_the_index_finger_onto_the_pinched_block_and_stops_it_at_the_surface(bool batched, float scale)
    {
        using var rig = new Rig(batched, scale);
        int tip = HandBones.Tip(Finger.Index), knuckle = HandBones.First(Finger.Index) + 1;

        // In the air the finger closes all the way, to its tracked pose.
        rig.Trigger(true, 30);
        var skeleton = rig.Run.Runtime.Vr.Right.Skeleton;
        Assert.True(Quaternion.AngleBetween(skeleton.Bones[knuckle].Rotation, rig.Bone(knuckle).LocalRotation) < 3f);
        rig.Trigger(false, 30);

        rig.PlaceBlock();
        Assert.Same(rig.Block!.Transform, rig.Pull.Target);
        Assert.Same(rig.Block.Transform, rig.Fingers.pinchTarget);
        rig.Trigger(true, 30);
        Assert.True(rig.Fingers.IsGrippingTarget((int)Finger.Index, rig.Block.Transform));
        Assert.InRange(rig.AboveTop(tip), -0.004f, SteamVRDynamicFingers.RayLength + 0.01f);
        Assert.True(Quaternion.AngleBetween(skeleton.Bones[knuckle].Rotation, rig.Bone(knuckle).LocalRotation) > 10f, "stopped short of its tracked pose");
        Assert.Equal(HandBones.Count, rig.Fingers.renderBones.Length);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(false, 4f)]
    [InlineData(true, 1f)]
    [InlineData(true, 4f)]
    public void The_fingertip_ray_reaches_as_far_in_a_scaled_hand_as_in_a_life_sized_one(bool batched, float scale)
    {
        using var rig = new Rig(batched, scale);
        rig.PlaceBlock();
        rig.Trigger(true, 30);
        // The finger stops once its ray meets the top: at about a ray's length above it, at life
        // size. A ray left unscaled would let a hand four times life size close to a quarter of that.
        float above = rig.AboveTop(HandBones.Tip(Finger.Index));
        Assert.True(rig.Fingers.IsGrippingTarget((int)Finger.Index, rig.Block!.Transform));
        Assert.InRange(above, SteamVRDynamicFingers.RayLength * 0.5f, SteamVRDynamicFingers.RayLength + 0.003f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Fingers_closed_round_a_body_the_palm_carries_keep_their_grip_for_as_long_as_it_is_carried(bool batched)
    {
        using var rig = new Rig(batched, 1f);
        rig.PlaceBlock();
        var block = rig.Block!.Transform;
        // Carried, not pinched: the hand no longer points at it.
        block.FindChild("Face")!.Object.Destroy();
        rig.Run.Frames(2);
        Assert.Null(rig.Fingers.pinchTarget);
        rig.Fingers.StartPalmingGrab([block], false);
        rig.Run.Runtime.Input.Enqueue(InputEvent.MouseButton(MouseButton.Right, true, new Vector2(640, 360)));
        rig.Run.Frames(10);
        Assert.True(rig.Fingers.IsPalmGrip(block), "the palm fingers close on the carried block");
        // Well past the grip memory's half second, still carried and still gripped.
        rig.Run.Frames(90);
        Assert.True(rig.Fingers.IsPalmGrip(block), "still held after a second and a half");
        rig.Fingers.StopPalmingGrab();
        rig.Run.Runtime.Input.Enqueue(InputEvent.MouseButton(MouseButton.Right, false, new Vector2(640, 360)));
        rig.Run.Frames(60);
        Assert.False(rig.Fingers.IsPalmGrip(block), "let go, the hand opens");
    }

    [Fact]
    public void A_finger_remembers_only_the_target_it_gripped_and_only_for_half_a_second_and_none_at_the_start()
    {
        using var rig = new Rig(false, 1f);
        var other = new SceneObject("Other").Transform;
        Assert.Equal(0, rig.Fingers.GetFingerGripCount(other));

        rig.PlaceBlock();
        rig.Trigger(true, 30);
        var block = rig.Block!.Transform;
        int gripping = rig.Fingers.GetFingerGripCount(block);
        Assert.InRange(gripping, 1, 5);
        Assert.Equal(0, rig.Fingers.GetFingerGripCount(other));

        // The block goes: the fingers touch nothing, and count as still gripping it for a moment.
        rig.Block.Destroy();
        rig.Run.Frames(1);
        rig.Run.Frames(6);
        Assert.True(rig.Fingers.GetFingerGripCount(block) >= 1);
        Assert.Equal(0, rig.Fingers.GetFingerGripCount(other));
        rig.Run.Frames(30);
        Assert.Equal(0, rig.Fingers.GetFingerGripCount(block));
    }

    [Theory]
    [InlineData(Finger.Thumb)]
    [InlineData(Finger.Index)]
    [InlineData(Finger.Pinky)]
    public void A_finger_jobs_chain_from_the_wrist_reaches_the_fingertip_of_the_pose_it_swept_each_bone_once(Finger finger)
    {
        using var run = new TestRun();
        var closed = HandBones.Reference(HandReference.Closed, false).Bones;
        var skeleton = new HandSkeleton(false);
        skeleton.Pose([1f, 1f, 1f, 1f, 1f]);
        var wrist = Matrix4x4.CreateScale(3f) * Matrix4x4.CreateFromQuaternion(Quaternion.CreateFromYawPitchRoll(0.4f, 0.2f, 0.1f)) * Matrix4x4.CreateTranslation(1f, 2f, 3f);
        var job = new FingerCurlJob((int)finger, [.. closed.Select(b => b.Position)], [.. closed.Select(b => b.Rotation)], [.. closed.Select(b => b.Position)], [.. closed.Select(b => b.Rotation)]);
        job.Prepare(skeleton, wrist, 3f, false, false, false, false);
        job.Execute();

        Span<BonePose> root = stackalloc BonePose[HandBones.Count];
        HandBones.ToRoot(skeleton.Bones, root);
        // The chain starts at the wrist, which sits at the root with no turn in these poses.
        Vector3 expected = Vector3.Transform(root[HandBones.Tip(finger)].Position, wrist);
        Vector3 chained = Vector3.Transform(Vector3.Zero, job.GetFingerToWorldMatrix(4, job.raycastInfos[100]));
        Assert.True(Vector3.Distance(expected, chained) < 1e-4f, $"{chained} against {expected}");

        // The ray starts a centimetre of the hand's size beside the tip, scaled once, and points along its down axis.
        var ray = job.raycastInfos[100].ray1;
        Assert.Equal(0.03f, Vector3.Distance(ray.Origin, chained), 4);
    }
}
