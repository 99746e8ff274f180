/*
 * Tests how a mannequin's hand takes, keeps and lets go of tools, in two settings. The first tests
 * build bare objects with Hand and Tool and call OnTriggerEnter or OnExplode themselves, so that
 * each rule is seen alone. The sandbox tests use HammerAtAMannequinsHand to bring a mannequin's
 * hand to the hammer in the headset's hand, then work the grip and let the running level produce
 * the touches. Both kinds run frames before the first touch and between touches, because a hand
 * that has just taken a tool refuses another for a while.
 */
using System.Numerics;
using Zantrel.Engine.Input;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Tools.Bombs;
using Zantrel.Game.Tools.Core;
using Zantrel.Game.Vr.Hands;
using Zantrel.Game.Vr.Held;

namespace Zantrel.Game.Tests.Vr;

/// <summary>A placed mannequin's hands taking the tools put into them and letting them fall when it is blown up.</summary>
public sealed class MannequinHandTests
{
    private static SteamVRMannequinHand Hand(string name, SceneObject? figure = null)
    {
        // The hand is put under the figure before the component is added, so the component has its
        // mannequin above it from the start.
        var hand = new SceneObject(name);
        if (figure != null) hand.Transform.SetParent(figure.Transform, false);
        return hand.Add<SteamVRMannequinHand>();
    }

    private static (SteamVRTool Tool, Collider Handle, Rigidbody Body, Joint Joint) Tool(string uiName = "Hammer")
    {
        var o = new SceneObject(uiName);
        var tool = o.Add<SteamVRTool>();
        tool.uiName = uiName;
        tool.grabOffset = new Vector3(0.1f, 0f, 0f);
        (tool.grabRotation, tool.grabLeftRotation) = (new Vector3(0f, 30f, 0f), new Vector3(0f, -30f, 0f));
        var body = o.Add<Rigidbody>();
        var joint = o.Add<FixedJoint>();
        // The only collider sits on a child, so the hand is touched by the handle and has to find
        // the tool above it.
        var handle = new SceneObject("Handle");
        handle.Transform.SetParent(o.Transform, false);
        return (tool, handle.Add<BoxCollider>(), body, joint);
    }

    /// <summary>
    /// The grab offset of 0.1 is multiplied by the tool's scale of 2, giving 0.2. The left hand
    /// mirrors it to -0.2 and uses the tool's left rotation, whose -30 degrees reads back as 330.
    /// </summary>
    [Theory]
    [InlineData("HandGrabberRight", 0.2f, 30f)]
    [InlineData(SteamVRMannequinHand.LeftName, -0.2f, 330f)]
    public void A_tool_touching_the_hand_is_taken_at_its_grab_pose_with_its_body_and_joint_off_and_mirrored_in_the_left_hand(string name, float x, float yaw)
    {
        using var run = new TestRun();
        var hand = Hand(name);
        var (tool, handle, body, joint) = Tool();
        tool.Transform.LocalScale = new Vector3(2f);
        run.Frames(60);
        hand.OnTriggerEnter(handle);
        Assert.Same(hand.Transform, tool.Transform.Parent);
        Assert.True(Vector3.Distance(new Vector3(x, 0f, 0f), tool.Transform.LocalPosition) < 1e-5f, $"at {tool.Transform.LocalPosition}");
        Assert.Equal(yaw, tool.Transform.LocalEulerAngles.Y, 2);
        Assert.False(body.Enabled);
        Assert.False(joint.Enabled);
        Assert.True(body.Alive && joint.Alive, "what the tool is made of is kept for when it is let go");
    }

    /// <summary>
    /// A touch 18 frames after the first tool was taken is refused, and one after 36 frames is
    /// accepted. The refused touch must not start the wait again, or the third touch, only 18
    /// frames after it, would be refused too.
    /// </summary>
    [Fact]
    public void A_second_tool_within_the_cool_down_is_not_taken_and_after_it_is_the_first_falls_with_its_body_back()
    {
        using var run = new TestRun();
        var hand = Hand("HandGrabberRight");
        var first = Tool();
        var second = Tool("Pistol");
        run.Frames(60);
        hand.OnTriggerEnter(first.Handle);
        run.Frames(18);
        hand.OnTriggerEnter(second.Handle);
        Assert.Same(first.Tool.Object, hand.grabbedObject);
        Assert.Null(second.Tool.Transform.Parent);
        run.Frames(18);
        hand.OnTriggerEnter(second.Handle);
        Assert.Same(second.Tool.Object, hand.grabbedObject);
        Assert.Null(first.Tool.Transform.Parent);
        Assert.True(first.Body.Enabled && first.Joint.Enabled);
        Assert.False(first.Body.isKinematic);
    }

    /// <summary>
    /// The refused touches come first and the loose tool last. That the same hand then takes the
    /// loose one shows it was able to take all along, and that the others were turned down for what
    /// they are.
    /// </summary>
    [Fact]
    public void Mannequins_its_own_parts_a_tool_under_the_camera_or_in_a_hand_are_never_taken_and_once_blown_up_nothing_is()
    {
        using var run = new TestRun();
        var figure = new SceneObject("Figure");
        var arm = new SceneObject("Arm");
        arm.Transform.SetParent(figure.Transform, false);
        var hand = Hand("HandGrabberRight", arm);
        var own = new SceneObject("Forearm");
        own.Transform.SetParent(arm.Transform, false);
        var mannequin = Tool(SteamVRMannequinHand.MannequinName);
        var camera = new SceneObject("Camera") { Tag = "MainCamera" };
        camera.Add<Engine.Graphics.Camera>();
        var underCamera = Tool();
        underCamera.Tool.Transform.SetParent(camera.Transform, false);
        var inHand = Tool();
        // OnGrab is called directly to mark the tool as held, so the case needs no headset.
        inHand.Tool.OnGrab(camera);
        var loose = Tool();
        run.Frames(60);
        // The hand sits under the arm and the arm under the figure, so the mannequin is found two
        // levels up, not at the nearest parent.
        Assert.Same(figure, hand.mannequinObject);

        hand.OnTriggerEnter(own.Add<BoxCollider>());
        hand.OnTriggerEnter(mannequin.Handle);
        hand.OnTriggerEnter(underCamera.Handle);
        hand.OnTriggerEnter(inHand.Handle);
        Assert.Null(hand.grabbedObject);

        hand.OnTriggerEnter(loose.Handle);
        Assert.Same(loose.Tool.Object, hand.grabbedObject);
        hand.OnExplode(new SceneObject("Bomb").Add<Bomb>());
        Assert.Null(loose.Tool.Transform.Parent);
        Assert.True(loose.Body.Enabled);
        // The wait outlasts the cool-down, which 36 frames were enough for in the test above, so
        // only the explosion can explain why the next tool is refused.
        run.Frames(60);
        var after = Tool();
        hand.OnTriggerEnter(after.Handle);
        Assert.Null(hand.grabbedObject);
    }

    /// <summary>
    /// The sandbox with a mannequin placed so that its right hand stands where the headset's right
    /// hand holds the hammer from the tool bar.
    /// </summary>
    private static (HandTool Hand, SteamVRTool Hammer, SceneObject Figure) HammerAtAMannequinsHand(Headset vr)
    {
        vr.Hand.Frames(30);
        vr.Hold(Key.Digit2, 2);
        vr.Hand.Frames(3);
        var hand = vr.Hand.Get<HandTool>(Headset.Rig + "/Right hand");
        var hammer = hand.Held!;
        Assert.Equal("Hammer", hammer.uiName);
        var figure = Copying.Instantiate(vr.Runtime.Scenes.AllRoots().Single(o => o.Name == "Spawnables").Transform.Find("Mannequin")!.Object);
        var grabber = figure.Transform.Find("Mannequin/Hips/Spine/Chest/UpperArm.R/LowerArm.R/Hand.R/HandGrabberRight")!.Object.Get<SteamVRMannequinHand>()!;
        // The whole figure is shifted by the gap between its hand and the hammer. With the hammer
        // at x = 1.2 and the hand at 0.5, the figure moves by 0.7 and its hand lands on the
        // hammer. This is done before the figure is made active, so it starts out in place.
        figure.Transform.Position += hammer.Transform.Position - grabber.Transform.Position;
        figure.SetActive(true);
        // The two overlap for 30 frames, which gives the mannequin every chance to take the hammer
        // while the headset still holds it.
        vr.Hand.Frames(30);
        return (hand, hammer, figure);
    }

    [Fact]
    public void In_the_sandbox_a_mannequin_never_snatches_the_headsets_hammer_takes_it_let_go_into_its_hand_and_gives_it_up_whole_to_the_grip()
    {
        using var vr = new Headset("sandbox");
        var (hand, hammer, figure) = HammerAtAMannequinsHand(vr);
        Assert.Same(hammer, hand.Held);
        Assert.Null(SteamVRMannequinHand.Holder(hammer));
        Assert.All(figure.GetAllInChildren<SteamVRMannequinHand>(), h => Assert.Null(h.grabbedObject));

        // Let go there, it drops into a hand of the mannequin's, its body switched off.
        vr.Grip(true, 1);
        vr.Grip(false, 40);
        Assert.Null(hand.Held);
        // Holder looks up whichever mannequin hand has the tool. The check is on its root, so
        // either hand of this figure will do.
        var grabber = SteamVRMannequinHand.Holder(hammer)!;
        Assert.Same(figure.Transform, grabber.Transform.Root);
        var body = hammer.Get<Rigidbody>()!;
        Assert.False(body.Enabled);

        // The hand reached to it across the view, the grip takes it back out: the mannequin gives up its body, which rides in the hand.
        var palm = vr.Hand.Find(Headset.Rig + "/Right hand/Palm").Transform;
        // Only the part of the offset that lies across the view is carried out, which is enough
        // here to bring the palm to the hammer.
        vr.MoveHand(hammer.Transform.Position - palm.Position);
        // The same button does both jobs: squeezed with an empty hand it takes the tool within
        // reach, and squeezed with a tool in hand it drops it.
        vr.Grip(true, 1);
        vr.Grip(false, 1);
        Assert.Same(hammer, hand.Held);
        Assert.Null(grabber.grabbedObject);
        Assert.True(body.Enabled && body.isKinematic);

        // Carried clear and dropped, it falls as a loose tool.
        float s = hand.Transform.LossyScale.Y;
        // The hammer is carried 0.3 m to the left before it is dropped, out of reach of the
        // mannequin's hand, which could otherwise catch it again.
        vr.MoveHand(vr.Head.TransformDirection(new Vector3(-0.3f, 0f, 0f)) * s);
        // The height is read after the sideways move and just before the release, so the drop
        // measured below comes from falling alone.
        float from = hammer.Transform.Position.Y;
        vr.Grip(true, 1);
        vr.Grip(false, 20);
        Assert.Null(hand.Held);
        Assert.Null(grabber.grabbedObject);
        Assert.True(body.Enabled && !body.isKinematic);
        Assert.True(hammer.Transform.Position.Y < from - 0.05f * s, "it falls");
    }

    [Fact]
    public void In_the_sandbox_a_placed_mannequin_takes_a_hammer_dropped_into_its_hand_from_the_headsets_hand_and_a_bomb_makes_it_fall()
    {
        using var vr = new Headset("sandbox");
        var (_, hammer, figure) = HammerAtAMannequinsHand(vr);
        vr.Grip(true, 1);
        vr.Grip(false, 40);
        var grabber = SteamVRMannequinHand.Holder(hammer)!;
        Assert.Same(hammer.Object, grabber.grabbedObject);
        Assert.Same(grabber.Transform, hammer.Transform.Parent);
        // The offset from the hand is compared, not the hammer's position, so the figure may sway
        // as long as the hammer goes with it.
        Vector3 held = hammer.Transform.Position - grabber.Transform.Position;
        vr.Hand.Frames(30);
        Assert.True(Vector3.Distance(held, hammer.Transform.Position - grabber.Transform.Position) < 1e-3f, "it stays in the hand");

        var bomb = new SceneObject("Bomb").Add<Bomb>();
        // The bomb is about 0.64 m from the figure's origin, the square root of 0.25 + 0.16, well
        // inside the radius of 1.5 set below.
        bomb.Transform.Position = figure.Transform.Position + new Vector3(0.5f, 0.4f, 0f);
        (bomb.slowMotion, bomb.radius) = (0f, 1.5f);
        vr.Hand.Frames(1);
        bomb.Object.Send(nameof(Bomb.OnBomb));
        vr.Hand.Frames(120);
        // The hammer must come out as a loose tool: no holder, no parent, and a body that is
        // switched on and free to move.
        Assert.Null(grabber.grabbedObject);
        Assert.Null(hammer.Transform.Parent);
        Assert.True(hammer.Get<Rigidbody>() is { Enabled: true, isKinematic: false });
        Assert.False(grabber.canOn);
    }
}
