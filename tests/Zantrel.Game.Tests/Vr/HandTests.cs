/*
 * Checks the hand's components one at a time on bare scene objects, without loading a scene. Most
 * tests call a component's message method or set an input's state directly, then read its fields,
 * a Log of what listeners heard, or the runtime's haptic queue. Frames are run only where a test
 * needs the engine to step, as before a throw or after an object is destroyed.
 */
using System.Numerics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Engine.UI;
using Zantrel.Engine.Vr;
using Zantrel.Game.Tools.Core;
using Zantrel.Game.Vr;
using Zantrel.Game.Vr.Input;
using EngineCamera = Zantrel.Engine.Graphics.Camera;

namespace Zantrel.Game.Tests.Vr;

/// <summary>The hand's pinch, its inputs bound to the hand that holds a tool, its buzz and its interface pointer.</summary>
public sealed class HandTests
{
    /// <summary>Writes down what it hears.</summary>
    private sealed class Log : Component
    {
        /// <summary>
        /// The list can be replaced, so two logs may write into one and show the order between
        /// them.
        /// </summary>
        public List<string> heard = [];
        public string tag = "";

        /// <summary>
        /// Rounding to three decimals keeps float noise from the multiplication by ten out of the
        /// compared text.
        /// </summary>
        public void OnPinch(float v) => heard.Add($"{tag}OnPinch {v:0.###}");

        public void OnTouch() => heard.Add($"{tag}OnTouch");

        /// <summary>
        /// Called by name from the event lists that the Mark helper of the test class builds.
        /// </summary>
        public void Mark(string what) => heard.Add(what);
    }

    /// <summary>
    /// The fire value is multiplied by ten and held to 0..1. In the first case 0.04 is no touch yet
    /// and 0.06 is; in the second the repeated 0.2 changes nothing and is not told; in the third
    /// the hand opens to 0, and 0.01 is a pinch but no new touch.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.004f, 0.006f }, new[] { "OnPinch 0.04", "OnPinch 0.06", "OnTouch" })]
    [InlineData(new[] { 0.2f, 0.2f }, new[] { "OnPinch 1", "OnTouch" })]
    [InlineData(new[] { 0.5f, 0f, 0.001f }, new[] { "OnPinch 1", "OnTouch", "OnPinch 0", "OnPinch 0.01" })]
    public void A_fire_value_becomes_a_pinch_told_on_each_change_and_a_touch_as_it_first_closes(float[] fired, string[] heard)
    {
        using var run = new TestRun();
        var log = new SceneObject("Listener").Add<Log>();
        var hand = new SceneObject("Hand").Add<SteamVRMouseOrbit>();
        // The null entry has to be passed over without stopping the rest.
        hand.listeners = [log.Object, null];
        foreach (float t in fired) hand.OnFire(t);
        Assert.Equal(heard, log.heard);
        Assert.Equal(Math.Clamp(fired[^1] * 10f, 0f, 1f), hand.lastTriggerVal);
    }

    [Fact]
    public void Each_listener_hears_its_pinch_and_then_its_touch_before_the_next_listener()
    {
        using var run = new TestRun();
        var first = new SceneObject("First").Add<Log>();
        var second = new SceneObject("Second").Add<Log>();
        (first.tag, second.tag, second.heard) = ("1 ", "2 ", first.heard);
        var hand = new SceneObject("Hand").Add<SteamVRMouseOrbit>();
        hand.listeners = [first.Object, second.Object];
        hand.OnFire(0.01f);
        // Both logs share one list. Telling every pinch before any touch would put 2 OnPinch
        // second.
        Assert.Equal(["1 OnPinch 0.1", "1 OnTouch", "2 OnPinch 0.1", "2 OnTouch"], first.heard);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(0.5f)]
    public void A_thrown_tool_leaves_along_the_holders_forward_at_ten_units_a_second_whatever_its_uniform_scale(float scale)
    {
        using var run = new TestRun();
        var holder = new SceneObject("Hand");
        // A quarter turn about y makes the holder's forward +x, so a throw along the world's z
        // would fail.
        holder.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        holder.Transform.LocalScale = new Vector3(scale);
        var tool = SceneObject.Create("Grenade", holder.Transform);
        var body = tool.Add<Rigidbody>();
        // Gravity would add to the velocity that is compared below.
        body.useGravity = false;
        var hand = tool.Add<SteamVRMouseOrbit>();
        run.Frames(1);
        hand.OnThrow(0f);
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, holder.Transform.Rotation);
        // A velocity that took on the holder's scale would come out at 20 or 5 instead of 10.
        Assert.True(Vector3.Distance(10f * forward, body.Velocity) < 1e-3f, $"{body.Velocity}");
    }

    /// <summary>
    /// Builds a list of one call, found by method name, so the target must carry a Log.
    /// </summary>
    private static EventList Mark(SceneObject target, string what) =>
        new() { calls = [new EventCall { target = target, method = "Mark", argument = what }] };

    [Fact]
    public void An_input_of_this_hand_runs_the_list_for_its_state_and_the_other_hands_input_runs_none()
    {
        using var run = new TestRun();
        var hand = new SceneObject("Right hand");
        // The filter's hand is the right one by this pose; each input carries its own source to be
        // matched against it.
        hand.Add<VrPose>().inputSource = VrInputSource.RightHand;
        hand.Add<SteamVRMouseOrbit>().trackedObj = hand.Get<VrPose>();
        var log = hand.Add<Log>();
        var filter = SceneObject.Create("Trigger filter", hand.Transform).Add<SteamVRBooleanFilter>();
        filter.allowMessages = [SteamVRBooleanFilter.MessageName];
        filter.trueConditionAction = [Mark(hand, "pulled")];
        filter.falseConditionAction = [Mark(hand, "let go")];
        var right = new SceneObject("Right trigger").Add<VrBooleanAction>();
        var left = new SceneObject("Left trigger").Add<VrBooleanAction>();
        (right.inputSource, right.listeners) = (VrInputSource.RightHand, [filter.Object]);
        (left.inputSource, left.listeners) = (VrInputSource.LeftHand, [filter.Object]);

        right.SetState(true);
        right.SetState(true); // no change, nothing told
        left.SetState(true);
        right.SetState(false);
        Assert.Equal(["pulled", "let go"], log.heard);

        // Switched off, or with its name where the lists do not reach, the filter runs nothing.
        filter.Object.SetActive(false);
        // The input was last false, so this is a real change that only the inactive filter keeps
        // quiet.
        right.SetState(true);
        filter.Object.SetActive(true);
        // The name's place in allowMessages picks the list to run. It now stands at index 1, while
        // both arrays of lists hold only index 0.
        filter.allowMessages = ["OnOther", SteamVRBooleanFilter.MessageName];
        right.SetState(false);
        Assert.Equal(["pulled", "let go"], log.heard);
    }

    [Fact]
    public void A_tool_taken_binds_its_inputs_to_the_hand_and_let_go_they_fall_silent_for_any_hand()
    {
        using var run = new TestRun();
        var holder = new SceneObject("Hand");
        var tool = new SceneObject("Pistol").Add<SteamVRTool>();
        tool.listeners = [tool.Object];
        var binding = tool.Object.Add<SteamVRGrabInputSource>();
        var trigger = SceneObject.Create("Trigger", tool.Transform).Add<VrBooleanAction>();
        var slide = SceneObject.Create("Slide release", tool.Transform).Add<VrBooleanAction>();
        // Starting disabled shows that a grab switches on inputs that were off, not only those
        // already on.
        slide.Enabled = false;
        run.Frames(1);

        tool.Transform.SetParent(holder.Transform);
        tool.OnGrab(holder);
        binding.OnGrabInputSource(VrInputSource.LeftHand);
        Assert.All(new[] { trigger, slide }, a => Assert.True(a.Enabled && a.inputSource == VrInputSource.LeftHand));

        // The binding is not called directly this time, so the release has to reach it by way of
        // the tool, which lists its own object as a listener.
        tool.OnUnGrab(holder);
        Assert.All(new[] { trigger, slide }, a => Assert.True(!a.Enabled && a.inputSource == VrInputSource.Any));
    }

    [Fact]
    public void A_launch_buzzes_the_hand_that_holds_the_tool_and_a_tool_in_no_hand_buzzes_nothing()
    {
        using var run = new TestRun();
        var hand = new SceneObject("Left hand");
        hand.Add<VrPose>().inputSource = VrInputSource.LeftHand;
        var gun = SceneObject.Create("Rifle", hand.Transform);
        gun.Add<SteamVRHapticFeedback>();
        var loose = new SceneObject("Pistol");
        loose.Add<SteamVRHapticFeedback>();

        gun.Send("OnLaunch");
        loose.Send("OnLaunch");
        // Take removes the pulse it returns, so the failing second Take shows that the loose
        // pistol queued none.
        Assert.True(run.Runtime.Vr.Haptics.Take(out var pulse));
        Assert.Equal(new VrPulse(0f, 0.1f, 60f, 1f, VrInputSource.LeftHand), pulse);
        Assert.False(run.Runtime.Vr.Haptics.Take(out _));
    }

    [Fact]
    public void The_vr_input_module_is_over_the_interface_only_while_its_laser_rests_on_a_live_element()
    {
        using var run = new TestRun();
        var module = new SceneObject("Event system").Add<SteamVRInputModule>();
        Assert.False(module.IsPointerOver(PointerId.Mouse));
        var button = new SceneObject("Button");
        module.pointerData = new PointerEventData { pointerEnter = button };
        // Any pointer id gets the same answer here: what counts is the element held in
        // pointerData.
        Assert.True(module.IsPointerOver(7));
        button.Destroy();
        // The pointer data still refers to the destroyed button, and that must no longer count as
        // being over the interface.
        run.Frames(1);
        Assert.False(module.IsPointerOver(7));

        // UICamera is static, one camera for all modules, so this check needs none to be left set
        // from before.
        Assert.Null(SteamVRInputModule.UICamera);
        var camera = new SceneObject("Panel camera").Add<EngineCamera>();
        SteamVRInputModule.UICamera = camera;
        Assert.Same(camera, SteamVRInputModule.UICamera);
    }
}
