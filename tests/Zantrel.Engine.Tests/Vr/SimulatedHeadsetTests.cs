/*
 * Drives a simulated headset with queued mouse and key events and reads the results from the
 * headset, the VR system and the scene's camera rig. Rig sets this up: it starts the headset on a
 * fresh runtime, then builds a head and two hands in the scene and puts a Watcher on the right
 * hand. Events reach the headset when a frame runs, so the tests go through Send or Hold and
 * assert afterwards. Keys and buttons stay down across frames until an event releases them. The
 * action-set test uses VrActions alone, with no runtime.
 */
using System.Numerics;
using Zantrel.Engine.Input;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Vr;

namespace Zantrel.Engine.Tests.Vr;

/// <summary>The simulated headset driven through the input queue, as the player's mouse and keys drive it.</summary>
public sealed class SimulatedHeadsetTests
{
    /// <summary>Notes, in its update, where the head camera stands, and what the hand objects hear.</summary>
    private sealed class Watcher : Component
    {
        public Transform? head;
        public Quaternion seen;
        public List<string> heard = [];

        /// <summary>
        /// Copies the rotation during the update, so a test can tell whether the head was posed
        /// before this ran or after it in the same frame. The head must be assigned before the
        /// first frame.
        /// </summary>
        protected override void Update() => seen = head!.LocalRotation;

        public void OnSteamVRConnectedChanged(bool on) => heard.Add("connected " + on);

        public void OnSteamVRDeviceType(int type) => heard.Add("type " + type);
    }

    private sealed class Rig : IDisposable
    {
        public readonly TestRun Run = new();
        public readonly SimulatedHeadset Headset;
        public readonly VrCameraRig CameraRig;
        public readonly Watcher Watcher;

        public Rig()
        {
            Headset = new SimulatedHeadset(new HeadsetKeys(Run.Runtime.Preferences));
            Run.Runtime.Vr.Start(Headset);
            var rig = new SceneObject(VrCameraRig.ObjectName);
            CameraRig = rig.Add<VrCameraRig>();
            CameraRig.head = SceneObject.Create("Head", rig.Transform).Transform;
            CameraRig.leftHand = SceneObject.Create("Left hand", rig.Transform).Transform;
            CameraRig.rightHand = SceneObject.Create("Right hand", rig.Transform).Transform;
            Watcher = CameraRig.rightHand.Object.Add<Watcher>();
            Watcher.head = CameraRig.head;
        }

        public VrSystem Vr => Run.Runtime.Vr;

        /// <summary>
        /// Enqueued events take effect in the one frame run here, so events passed together are
        /// handled in the same frame and the caller can assert straight away.
        /// </summary>
        public void Send(params InputEvent[] events)
        {
            Run.Runtime.Input.Enqueue(events);
            Run.Frames(1);
        }

        /// <summary>
        /// Send already runs the first frame, so frames - 1 remain: Hold(key, 30) runs 30 in all.
        /// The key is left down.
        /// </summary>
        public void Hold(Key key, int frames = 1)
        {
            Send(InputEvent.Key(key, true));
            Run.Frames(frames - 1);
        }

        public void Dispose() => Run.Dispose();
    }

    [Fact]
    public void The_mouse_turns_the_head_and_the_camera_has_the_pose_before_any_update_runs()
    {
        using var rig = new Rig();
        rig.Run.Frames(1);
        rig.Send(InputEvent.MouseMoved(new Vector2(700, 300), new Vector2(200, -100)));
        Assert.Equal(200 * SimulatedHeadset.DegreesPerPixel, rig.Headset.Yaw, 3);
        Assert.Equal(-100 * SimulatedHeadset.DegreesPerPixel, rig.Headset.Pitch, 3);
        Assert.Equal(rig.Vr.Head.Rotation, rig.CameraRig.head!.LocalRotation);
        Assert.Equal(rig.Vr.Head.Rotation, rig.Watcher.seen);
        Assert.Equal(SimulatedHeadset.EyeHeight, rig.CameraRig.head.LocalPosition.Y, 4);
        // 30 degrees in 1/60 s is 1800 degrees per second but about 31 radians per second, so a
        // bound of 100 also pins the unit to degrees.
        Assert.True(rig.Vr.Head.AngularVelocity.Length() > 100f, "the head turned 30 degrees in a 60th of a second");

        // Looking far up stops short of the zenith; the hands stay in front of the eyes.
        rig.Send(InputEvent.MouseMoved(new Vector2(700, 0), new Vector2(0, -2000)));
        Assert.Equal(-85f, rig.Headset.Pitch);
        Vector3 hand = rig.Vr.Right.Pose.Position - rig.Vr.Head.Position;
        Assert.True(Vector3.Dot(hand, Vector3.Transform(Vector3.UnitZ, rig.Vr.Head.Rotation)) > 0.3f);
    }

    [Fact]
    public void The_hand_key_with_the_mouse_moves_only_the_active_hand_and_tab_changes_which()
    {
        using var rig = new Rig();
        // The key comes before the move in the batch, so the move already belongs to the hand. Yaw
        // staying at 0 shows that the head got none of it.
        rig.Send(InputEvent.Key(Key.LeftAlt, true), InputEvent.MouseMoved(new Vector2(650, 360), new Vector2(100, 0)));
        rig.Send(InputEvent.Wheel(new Vector2(0, 2)));
        Assert.Equal(0f, rig.Headset.Yaw);
        Assert.Equal(SimulatedHeadset.RightRest + new Vector3(100 * SimulatedHeadset.MetresPerPixel, 0, 2 * SimulatedHeadset.ReachPerNotch), rig.Headset.Reach(VrInputSource.RightHand));
        Assert.Equal(SimulatedHeadset.LeftRest, rig.Headset.Reach(VrInputSource.LeftHand));
        Assert.Equal(rig.Vr.Right.Pose.Position, rig.CameraRig.rightHand!.LocalPosition);

        rig.Send(InputEvent.Key(Key.Tab, true));
        // Alt is still down from the first batch, and releasing Tab does not switch back. The 40
        // pixels go down the screen, so the hand sinks and its Y gets smaller.
        rig.Send(InputEvent.Key(Key.Tab, false), InputEvent.MouseMoved(new Vector2(650, 400), new Vector2(0, 40)));
        Assert.Equal(VrInputSource.LeftHand, rig.Headset.ActiveHand);
        Assert.Equal(SimulatedHeadset.LeftRest.Y - 40 * SimulatedHeadset.MetresPerPixel, rig.Headset.Reach(VrInputSource.LeftHand).Y, 5);
        Assert.True(rig.Vr.Right.Pose.Velocity == Vector3.Zero, "the other hand stayed where it was");

        // Without the hand key the mouse is the head's again.
        rig.Send(InputEvent.Key(Key.LeftAlt, false), InputEvent.MouseMoved(new Vector2(660, 400), new Vector2(10, 0)));
        Assert.Equal(10 * SimulatedHeadset.DegreesPerPixel, rig.Headset.Yaw, 4);
    }

    [Fact]
    public void The_left_button_ramps_the_trigger_to_full_in_a_tenth_of_a_second_and_closes_the_index_finger()
    {
        using var rig = new Rig();
        var open = HandBones.Reference(HandReference.Open, false).Bones;
        int updates = 0;
        rig.Vr.Right.Skeleton.BonesUpdated += _ => updates++;
        rig.Send(InputEvent.MouseButton(MouseButton.Left, true, new Vector2(640, 360)));
        // The press frame and two of 0.02 s come to about 0.057 s of the 0.1 s ramp, so the
        // trigger is near the middle. Four more frames add 0.08 s, and the value stops at 1.
        rig.Run.Frames(2, 0.02);
        float early = rig.Vr.Actions.GetValue(VrActions.Trigger, VrInputSource.RightHand);
        Assert.InRange(early, 0.3f, 0.7f);
        Assert.Equal(early, rig.Vr.Right.Skeleton.Curl(Finger.Index));
        rig.Run.Frames(4, 0.02);
        Assert.Equal(1f, rig.Vr.Actions.GetValue(VrActions.Trigger, VrInputSource.RightHand));
        Assert.True(rig.Vr.Actions.GetState(VrActions.Squeeze, VrInputSource.Any));
        Assert.Equal(0f, rig.Vr.Actions.GetValue(VrActions.Trigger, VrInputSource.LeftHand));
        // One bone update per frame: 1 from Send, then 2, then 4.
        Assert.Equal(7, updates);

        // The index tip has come in towards the palm; the middle finger, without the grip, has not moved.
        var bones = rig.Vr.Right.Skeleton.Bones;
        int tip = HandBones.Aux(Finger.Index);
        Assert.True(bones[tip].Position.Z < open[tip].Position.Z - 0.03f, $"{bones[tip].Position} against {open[tip].Position}");
        Assert.Equal(open[HandBones.Aux(Finger.Middle)], bones[HandBones.Aux(Finger.Middle)]);

        rig.Send(InputEvent.MouseButton(MouseButton.Right, true, new Vector2(640, 360)));
        Assert.True(rig.Vr.Actions.GetStateDown(VrActions.Grip, VrInputSource.RightHand));
        Assert.Equal(1f, rig.Vr.Right.Skeleton.Curl(Finger.Ring));
        rig.Run.Frames(1);
        Assert.False(rig.Vr.Actions.GetStateDown(VrActions.Grip, VrInputSource.RightHand), "down only in the frame it went down");
        Assert.True(rig.Vr.Actions.GetState(VrActions.Grip, VrInputSource.RightHand));
    }

    [Fact]
    public void Walking_keys_fill_the_walk_stick_and_only_a_quick_second_press_of_space_flies()
    {
        using var rig = new Rig();
        rig.Send(InputEvent.Key(Key.W, true), InputEvent.Key(Key.D, true));
        // Two keys give (0.707, 0.707), not (1, 1), so the stick's length stays 1 on the diagonal.
        Assert.Equal(Vector2.Normalize(Vector2.One), rig.Vr.Actions.GetVector(VrActions.Walk, VrInputSource.Any));
        rig.Send(InputEvent.Key(Key.W, false), InputEvent.Key(Key.D, false));
        Assert.Equal(Vector2.Zero, rig.Vr.Actions.GetVector(VrActions.Walk, VrInputSource.Any));

        int flights = 0;
        // Looks at the fly state after the press frame and again after the release frame, so
        // flights counts the looks that find it on. A total of 1 after two quick taps means the
        // second tap turned it on for one of its two frames.
        void Tap()
        {
            rig.Send(InputEvent.Key(Key.Space, true));
            if (rig.Vr.Actions.GetState(VrActions.Fly, VrInputSource.Any)) flights++;
            rig.Send(InputEvent.Key(Key.Space, false));
            if (rig.Vr.Actions.GetState(VrActions.Fly, VrInputSource.Any)) flights++;
        }
        Tap();
        Tap();
        Assert.Equal(1, flights);
        // Thirty frames, about half a second, are too long a gap, so the next tap counts as a
        // first press again.
        rig.Run.Frames(30);
        Tap();
        Assert.Equal(1, flights);
        rig.Run.Frames(30);
        Tap();
        Assert.Equal(1, flights);

        // Holding the crouch key lowers the head more than half a metre.
        rig.Hold(Key.LeftControl, 30);
        Assert.Equal(SimulatedHeadset.EyeHeight - SimulatedHeadset.CrouchDrop, rig.Vr.Head.Position.Y, 4);
    }

    [Fact]
    public void A_hand_tells_once_that_it_came_and_a_key_given_elsewhere_is_kept_for_the_next_run()
    {
        using var rig = new Rig();
        rig.Run.Frames(3);
        Assert.Equal(["connected True", "type 1"], rig.Watcher.heard);

        var keys = rig.Headset.Keys;
        // W was bound to walking forward. Giving it to teleport leaves walking forward with no
        // key, so one press cannot do both.
        keys.Rebind(HeadsetControl.Teleport, Key.W);
        Assert.Equal(Key.W, keys[HeadsetControl.Teleport]);
        Assert.Equal(Key.None, keys[HeadsetControl.WalkForward]);
        rig.Send(InputEvent.Key(Key.W, true));
        Assert.True(rig.Vr.Actions.GetState(VrActions.Teleport, VrInputSource.RightHand));
        Assert.Equal(Vector2.Zero, rig.Vr.Actions.GetVector(VrActions.Walk, VrInputSource.Any));

        // A second set of keys over the same preferences stands for the next run: it must read
        // back the new binding and the emptied one.
        var again = new HeadsetKeys(rig.Run.Runtime.Preferences);
        Assert.Equal(Key.W, again[HeadsetControl.Teleport]);
        Assert.Equal(Key.None, again[HeadsetControl.WalkForward]);
    }

    [Fact]
    public void A_pulse_is_played_on_its_hand_and_each_hand_keeps_the_time_of_its_last()
    {
        using var rig = new Rig();
        var haptics = rig.Vr.Haptics;
        Assert.Equal(double.NegativeInfinity, haptics.LastPulse(VrInputSource.LeftHand));
        rig.Run.Frames(10);
        double now = rig.Run.Runtime.Clock.RealNow;
        haptics.Execute(0.05f, 0.1f, 60f, 2f, VrInputSource.RightHand);
        // The time kept is when the pulse is due, the call's time plus its 0.05 s delay, and it is
        // set before another frame has run.
        Assert.Equal(now + 0.05, haptics.LastPulse(VrInputSource.RightHand), 5);
        Assert.Equal(double.NegativeInfinity, haptics.LastPulse(VrInputSource.LeftHand));
        haptics.Execute(0f, 0.1f, 60f, 0.5f, VrInputSource.Any);
        Assert.Equal(now, haptics.LastPulse(VrInputSource.LeftHand), 5);
        rig.Run.Frames(1);
        // Played keeps the order of the calls. The strength of 2 arrives as 1, while 0.5 passes
        // unchanged.
        Assert.Equal([new VrPulse(0.05f, 0.1f, 60f, 1f, VrInputSource.RightHand), new VrPulse(0f, 0.1f, 60f, 0.5f, VrInputSource.Any)], rig.Headset.Played);
        Assert.Equal(0, haptics.Count);
    }

    [Fact]
    public void Action_sets_stack_by_priority_and_a_set_asked_again_moves_to_its_new_priority()
    {
        var actions = new VrActions();
        Assert.Equal(VrActions.DefaultSet, actions.TopSet);
        actions.ActivateSet("pistol", 10);
        actions.ActivateSet("menu", 5);
        Assert.Equal("pistol", actions.TopSet);
        actions.ActivateSet("menu", 20);
        Assert.Equal("menu", actions.TopSet);
        actions.DeactivateSet("menu");
        actions.DeactivateSet("pistol");
        // One deactivation removes menu though it was activated twice, so the second call moved
        // the entry and did not add another.
        Assert.Equal(VrActions.DefaultSet, actions.TopSet);
        Assert.False(actions.IsActive("menu"));
    }
}
