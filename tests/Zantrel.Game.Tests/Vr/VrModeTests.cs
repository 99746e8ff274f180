/*
 * Loads levels in VR mode and checks where the player is stood, what the eyes see and how the
 * simulated headset's keys, mouse and panels behave. Placement tests compare the rig and the main
 * camera with the model's measured box, mostly as angles and as distances in the rig's own scale.
 * Control tests queue input, run frames so that it is read, and then look at panels, trackers or
 * key bindings. Each test loads its own level, and EngineCamera.Main is read after loading because
 * it depends on the mode.
 */
using System.Numerics;
using Zantrel.Engine.Input;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.UI;
using Zantrel.Engine.Vr;
using Zantrel.Game.Interface.Camera;
using Zantrel.Game.Interface.Screens;
using Zantrel.Game.Tests.Levels;
using Zantrel.Game.Vr;
using Zantrel.Game.Vr.Hands;
using Zantrel.Game.Vr.Input;
using EngineCamera = Zantrel.Engine.Graphics.Camera;

namespace Zantrel.Game.Tests.Vr;

/// <summary>Levels loaded in VR mode, the simulated headset worked through the input queue.</summary>
public sealed class VrModeTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private const string Rig = "/Level/[CameraRig]";

    /// <summary>
    /// Drops the height so that distances and facings are compared along the ground. A vertical
    /// vector becomes zero and has no direction left to normalise.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => v with { Y = 0f };

    [Fact]
    public void A_level_in_vr_mode_stands_the_body_before_the_model_at_the_levels_scale_in_place_of_the_screen_camera()
    {
        using var hand = new LevelHand("chair", vr: true);
        var rig = hand.Find(Rig).Transform;
        Assert.True(rig.Object.ActiveInHierarchy);
        // This level's rig is four times life size, so distances from the body are judged against
        // the rig's scale.
        Assert.Equal(4f, rig.LocalScale.X, 3);
        Assert.Same(hand.Get<EngineCamera>(Rig + "/Head"), EngineCamera.Main);
        Assert.False(hand.Get<EngineCamera>("/Level/Camera rig/Main Camera").Enabled);
        Assert.False(hand.Get<MouseOrbit>("/Level/Camera rig/Main Camera").Enabled);
        Assert.Same(hand.Get<EngineCamera>(Rig + "/Head"), Zantrel.Game.Vr.Input.SteamVRInputModule.UICamera);

        // On the floor, facing the chair from a step away, the chair below the eyes in the middle of the view.
        Assert.InRange(rig.Position.Y, 0f, 0.05f);
        Vector3 seat = hand.Find("/Chair/Seat").Transform.Position;
        Vector3 across = Flat(seat - rig.Position);
        // The upper bound is three of the body's own metres, 12 units at scale 4.
        Assert.InRange(across.Length(), 0.5f, 3f * rig.LocalScale.X);
        // A dot product above 0.95 allows about 18 degrees off the chair. The head's 0.9 further
        // down allows about 26 degrees, and includes the tilt down to the seat because that
        // direction is not flattened.
        Assert.True(Vector3.Dot(rig.Forward, across.Normalized()) > 0.95f);
        var head = EngineCamera.Main!.Transform;
        Assert.True(Vector3.Dot(head.Forward, (seat - head.Position).Normalized()) > 0.9f, "the head starts looking at the model");
    }

    [Theory]
    [InlineData("car", "/Car")]
    [InlineData("tank", "/Tank")]
    [InlineData("train", "/Train")]
    [InlineData("elevator", "/Building")]
    [InlineData("fan", "/Fan")]
    [InlineData("hoverboard", "/Hoverboard")]
    [InlineData("toilet", "/Toilet")]
    public void The_body_starts_facing_the_model_as_the_screen_camera_does_a_step_from_its_side(string level, string model)
    {
        using var hand = new LevelHand(level, vr: true);
        var rig = hand.Find(Rig).Transform;
        var seen = hand.Find(model);
        // The model's box is measured from the object itself, so the same checks serve models of
        // any size. The measuring has to succeed before the box is used.
        Assert.True(OpeningView.MeasureObject(seen, out var box));
        Vector3 to = Flat(box.Center - rig.Position);
        // 0.85 allows about 32 degrees between the body's facing and the middle of the model.
        Assert.True(Vector3.Dot(rig.Forward, to.Normalized()) > 0.85f, $"the body faces {Vector3.Dot(rig.Forward, to.Normalized())} of the way to the {level}'s model");
        var head = EngineCamera.Main!.Transform;
        Assert.True(Vector3.Dot(Flat(head.Forward).Normalized(), to.Normalized()) > 0.85f, "the head looks the way the body faces");
        // Clear of the model, and no further from its side than a couple of strides.
        Vector2 feet = new(rig.Position.X, rig.Position.Z);
        // Clamping the feet to the box's footprint gives the nearest point of the model on the
        // ground. Feet at X 0 before a box from 2 to 6 give 2. Feet inside the box give
        // themselves, so the gap is zero and the range below fails.
        Vector2 nearest = Vector2.Clamp(feet, new(box.Min.X, box.Min.Z), new(box.Max.X, box.Max.Z));
        // Divided by the rig's scale, the gap is in the body's own metres: 2 units at scale 4 is
        // half a metre.
        float gap = Vector2.Distance(feet, nearest) / rig.LocalScale.X;
        Assert.InRange(gap, 0.2f, 2.5f);
        // The floor may lie somewhat below or above the model's underside, so the feet's height is
        // only held to a range that grows with the scale.
        Assert.InRange(rig.Position.Y - box.Min.Y, -1f * rig.LocalScale.X, 2f * rig.LocalScale.X);
    }

    /// <summary>
    /// Upright, the view is narrow: the body stands back far enough that the car's length shows
    /// across it much as it does in a wide window, rather than a door panel from a step away.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void The_car_shows_end_to_end_across_the_view_in_a_wide_window_and_an_upright_one(int width, int height)
    {
        // The window's size is given at loading, because the starting place depends on the shape
        // of the view.
        using var hand = new LevelHand("car", vr: true, screen: new Vector2(width, height));
        hand.Frames(10);
        var camera = EngineCamera.Main!;
        Assert.True(OpeningView.MeasureObject(hand.Find("/Car"), out var box));
        // How far the car's ends, along the line through its middle across the view, stand out
        // to the side, as a share of the half view.
        float tan = MathF.Tan(camera.fieldOfView * 0.5f * MathF.PI / 180f) * width / height;
        var head = camera.Transform;
        // The cross product of up and a level facing is a level unit vector across the view.
        Vector3 facing = Flat(box.Center - head.Position).Normalized(), across = Vector3.Cross(Vector3.UnitY, facing);
        // Projects the box's half sizes onto that line. Seen straight along Z this is just the
        // half size in X, and from an angle both sides add their share.
        float half = MathF.Abs(across.X) * box.Extents.X + MathF.Abs(across.Z) * box.Extents.Z;
        float widest = 0f;
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // Only the direction from the eye is needed: the sideways share is X over Z, in which
            // a uniform scale cancels out.
            Vector3 local = head.InverseTransformDirection(box.Center + across * (side * half) - head.Position);
            // A value of 1 puts that end of the car exactly on the view's side edge, 0.5 halfway
            // there. The larger of the two ends counts.
            widest = MathF.Max(widest, MathF.Abs(local.X / local.Z) / tan);
        }
        output.WriteLine($"{width}x{height}: the car reaches {widest:0.00} of the way to the view's side");
        // Below 0.2 the car would be a speck in the distance. Up to 1.4 lets an end stand a little
        // outside the view.
        Assert.InRange(widest, 0.2f, 1.4f);
    }

    [Fact]
    public void At_sea_the_body_stands_on_the_liner_s_boat_deck_not_on_the_sea_bed()
    {
        using var hand = new LevelHand("liner", vr: true);
        hand.Frames(30);
        var rig = hand.Find(Rig).Transform;
        var liner = hand.Find("/Liner").Transform;
        // Measured in the liner's own space, so the ship's place and tilt at sea don't affect the
        // deck's height or the bounds of the hull.
        Vector3 onBoard = liner.InverseTransformPoint(rig.Position);
        Assert.InRange(onBoard.Y, 19.4f, 19.8f);
        Assert.True(MathF.Abs(onBoard.X) < 14f && MathF.Abs(onBoard.Z) < 130f, $"on board at {onBoard}");
        // On the open deck: not inside a deckhouse, nor under a lifeboat or a roof's overhang.
        var head = EngineCamera.Main!.Transform;
        // Five rays, one over the rig and four half a unit to each side, so that an overhang
        // beside the player is found too.
        foreach (var (x, z) in (ReadOnlySpan<(float, float)>)[(0f, 0f), (0.5f, 0f), (-0.5f, 0f), (0f, 0.5f), (0f, -0.5f)])
        {
            // Starting 0.3 above the feet keeps the ray from beginning in the deck itself.
            Vector3 from = rig.Position + new Vector3(x, 0.3f, z);
            bool covered = Zantrel.Engine.Physics.Physics.Raycast(from, Vector3.UnitY, out var hit, 10f, hand.Run.Runtime.Layers.Mask("Default", "ConcaveRehit"));
            // The hit's collider is read only when the ray struck something, and its path then
            // names the obstacle in the message.
            Assert.False(covered, $"{(covered ? hit.collider!.Object.Path : "")} stands over the player");
        }
        Assert.True(head.Position.Y > rig.Position.Y + 1.2f, "the player stands up on the deck");
    }

    [Fact]
    public void In_the_car_a_hand_s_stick_pushed_forward_drives_it_as_the_on_screen_arrow_does_and_let_go_it_stops_pressing()
    {
        using var vr = new Headset("car");
        var mapping = vr.Hand.Get<SteamVRControlsOverride>("/ControlUI");
        // The order matters as well as the names: the forward arrow's tracker is taken by index 0
        // below.
        Assert.Equal(["ForwardArrow", "BackArrow", "LeftArrow", "RightArrow"], mapping.GetButtonTrackers().Select(b => b.buttonName));
        Assert.Same(mapping, vr.Hand.Get<SteamVRButtonControls>(Rig + "/Right hand").controlsOverride);
        var car = vr.Hand.Find("/Car").Transform;
        Vector3 start = car.Position;
        // The up key is the hand's stick: the on-screen arrow leaves it to the stick, so the car hears one press, not two.
        var arrow = vr.Hand.Get<Zantrel.Game.Interface.Screens.ControlUI>("/ControlUI/ForwardArrow");
        var forward = mapping.GetButtonTrackers()[0];
        vr.Press(Key.UpArrow, true);
        vr.Hand.Frames(5);
        // The tracker counts time while the arrow on the screen stays unpressed. If both took the
        // key, the car would be driven twice by one press.
        Assert.True(forward.buttonTime > 0f && !arrow.IsPressed, "the stick, not the key, presses it");
        vr.Hand.Frames(145);
        vr.Press(Key.UpArrow, false);
        // Read straight after the release, before more frames are run: the held time must go back
        // to exactly zero and not fade.
        Assert.Equal(0f, forward.buttonTime);
        vr.Hand.Frames(30);
        // Only movement along the car's facing counts. Sliding sideways adds nothing and rolling
        // backwards is negative.
        float driven = Vector3.Dot(car.Position - start, car.Forward);
        Assert.True(driven > 1f, $"the car went {driven} m forward");
    }

    [Fact]
    public void Once_the_first_controls_panel_is_closed_the_mouse_turns_the_head_and_the_left_button_closes_the_index_finger_joint_by_joint()
    {
        using var hand = new LevelHand("torch", vr: true);
        var headset = VrMode.Simulated(hand.Run.Runtime)!;
        var controls = hand.Find(Rig + "/Headset controls/Panel");
        // While the controls panel is open the mouse belongs to the screen, so mouse look must
        // stay off until the panel is closed further down.
        Assert.False(headset.MouseLook, "the panel has the mouse, to be closed with");
        Assert.Contains("W A S D", hand.Get<Text>(Rig + "/Headset controls/Panel/Rows/Keys").text);
        // Meanwhile each hand holds a controller and says what its buttons do, beside it, for a headset's eyes.
        var helps = new[] { "Left", "Right" }.Select(side => hand.Get<SteamVRControlsHelp>(Rig + $"/{side} hand/Controls help")).ToArray();
        Assert.All(helps, h => Assert.True(h.Shown && h.renderModel!.ActiveSelf));
        Assert.Contains("Trigger", hand.Get<Text>(Rig + "/Right hand/Controls help/Labels/Text").text);
        var labels = helps[1].model!.Transform;
        // The labels' forward should run from the eyes towards the labels, that is, away from the
        // reader. Above 0.99 is within about 8 degrees.
        Assert.True(Vector3.Dot(labels.Forward, (labels.Position - EngineCamera.Main!.Transform.Position).Normalized()) > 0.99f, "the labels face the eyes");
        hand.Get<HeadsetControlsUI>(Rig).OnClose();
        // Closing the panel must hide both the help and the controller model in each hand, so
        // neither of the two may remain on.
        Assert.All(helps, h => Assert.False(h.Shown || h.renderModel!.ActiveSelf));
        Assert.False(controls.ActiveSelf);
        Assert.True(headset.MouseLook);
        Assert.True(hand.Run.Runtime.Input.Cursor.Locked);

        var head = hand.Find(Rig + "/Head").Transform;
        // The yaw is taken before the mouse moves. A move of 100 should turn the head 15 degrees,
        // 0.15 for each unit, and DeltaAngle keeps the difference right across the 180 degree
        // wrap.
        float yaw = head.LocalRotation.ToEuler().Y;
        hand.Run.Runtime.Input.Enqueue(InputEvent.MouseMoved(new Vector2(700, 360), new Vector2(100, 0)));
        hand.Frames(1);
        Assert.Equal(15f, Scalar.DeltaAngle(yaw, head.LocalRotation.ToEuler().Y), 1);

        var bones = hand.Get<TrackedSkeleton>(Rig + "/Right hand").bones;
        Assert.Equal(HandBones.Count, bones.Length);
        Assert.All(bones, b => Assert.True(b is { Object.Alive: true }));
        // Bones are found by an offset from the finger's first one: 1 for the knuckle and 3 for
        // the joint near the tip.
        var knuckle = bones[HandBones.First(Finger.Index) + 1]!;
        var tipJoint = bones[HandBones.First(Finger.Index) + 3]!;
        // Local rotations are kept from the open hand, so each joint's own bend is measured and
        // not the turn it inherits from the joints before it.
        var (knuckleOpen, tipOpen) = (knuckle.LocalRotation, tipJoint.LocalRotation);
        hand.Run.Runtime.Input.Enqueue(InputEvent.MouseButton(MouseButton.Left, true, new Vector2(700, 360)));
        hand.Frames(12);
        Assert.True(Quaternion.AngleBetween(knuckleOpen, knuckle.LocalRotation) > 30f);
        Assert.True(Quaternion.AngleBetween(tipOpen, tipJoint.LocalRotation) > 25f);
        var ring = bones[HandBones.First(Finger.Ring) + 1]!;
        // The ring finger's knuckle must still match the open reference pose exactly, which shows
        // that the left button moves the index finger without dragging this one along.
        Assert.Equal(HandBones.Reference(HandReference.Open, false).Bones[HandBones.First(Finger.Ring) + 1].Rotation, ring.LocalRotation);
    }

    [Fact]
    public void Escape_first_gives_the_mouse_back_to_the_screen_and_only_a_second_press_asks_about_leaving()
    {
        using var vr = new Headset("chair");
        var headset = vr.Device;
        // The leave panel starts hidden, so it is looked up with inactive objects included and the
        // same reference is checked after both presses.
        var leave = vr.Runtime.Scenes.Find("/Level/HUD/Leave panel", includeInactive: true)!;
        Assert.True(headset.MouseLook);
        // Each press is held for one frame and followed by two more, so the two count as separate
        // presses and the panels have time to react.
        vr.Hold(Key.Escape, 1);
        vr.Hand.Frames(2);
        Assert.False(headset.MouseLook);
        Assert.False(vr.Runtime.Input.Cursor.Locked);
        Assert.False(leave.ActiveSelf, "freeing the mouse asks nothing");
        vr.Hold(Key.Escape, 1);
        vr.Hand.Frames(2);
        Assert.True(leave.ActiveSelf);
    }

    [Fact]
    public void Escape_while_the_controls_panel_shows_closes_it_and_asks_nothing()
    {
        using var vr = new Headset("chair");
        var controls = vr.Runtime.Scenes.Find(Headset.Rig + "/Headset controls/Panel", includeInactive: true)!;
        var leave = vr.Runtime.Scenes.Find("/Level/HUD/Leave panel", includeInactive: true)!;
        // F1 brings the controls panel up, which is what makes the next Escape close it instead of
        // freeing the mouse.
        vr.Hold(Key.F1, 1);
        vr.Hand.Frames(2);
        Assert.True(controls.ActiveSelf);
        vr.Hold(Key.Escape, 1);
        vr.Hand.Frames(2);
        Assert.False(controls.ActiveSelf);
        Assert.False(leave.ActiveSelf, "closing the controls asks nothing");
        Assert.True(vr.Device.MouseLook, "the view has the mouse again");
    }

    [Fact]
    public void The_settings_give_a_headset_control_the_next_key_pressed_taking_it_from_the_control_that_had_it()
    {
        using var vr = new Headset("chair");
        var keys = vr.Device.Keys;
        // The mouse given back to the screen clicks the settings open, and stays the settings' own.
        vr.Hold(Key.Escape, 1);
        vr.Hand.Frames(2);
        // The click goes through the real pointer path, so the button's centre on the screen is
        // needed. Move, press and release are then run in frames of their own, as the button has
        // to see each change.
        Vector2 at = vr.Hand.Find("/Level/HUD/Bottom/Settings").Get<RectTransform>()!.ScreenRect.Center;
        vr.Enqueue(InputEvent.MouseMoved(at));
        vr.Hand.Frames(1);
        vr.Enqueue(InputEvent.MouseButton(MouseButton.Left, true, at));
        vr.Hand.Frames(1);
        vr.Enqueue(InputEvent.MouseButton(MouseButton.Left, false, at));
        vr.Hand.Frames(3);
        Assert.NotNull(vr.Runtime.Scenes.Find("/Settings"));
        Assert.False(vr.Device.MouseLook, "the settings keep the mouse");
        const string rows = "/Settings/Window/View/Content/Headset keys";
        Assert.True(vr.Hand.Find(rows).ActiveInHierarchy, "the key rows show in VR mode");
        var walk = vr.Hand.Get<Button>(rows + "/WalkForward/Key");
        var teleport = vr.Hand.Get<Button>(rows + "/Teleport/Key");
        Assert.Equal("W", walk.label);
        Assert.Equal("walk forward", vr.Hand.Get<Text>(rows + "/WalkForward/Says").text);

        // The back key while a row listens stops it and leaves the settings open.
        walk.Press();
        vr.Hand.Frames(1);
        Assert.Equal(HeadsetKeysUI.Listening, walk.label);
        vr.Hold(Key.Escape, 1);
        vr.Hand.Frames(2);
        Assert.NotNull(vr.Runtime.Scenes.Find("/Settings"));
        Assert.Equal("W", walk.label);

        // T given to walking forward: the teleport is left without a key, and the choice is kept.
        walk.Press();
        vr.Hold(Key.T, 1);
        vr.Hand.Frames(2);
        // A key serves one control at a time: T moves to walking forward, and the teleport that
        // had it is left with Key.None and not with the old W.
        Assert.Equal(Key.T, keys[HeadsetControl.WalkForward]);
        Assert.Equal(Key.None, keys[HeadsetControl.Teleport]);
        Assert.Equal("T", walk.label);
        Assert.Equal(HeadsetKeys.Label(Key.None), teleport.label);
        // A second HeadsetKeys built on the same preferences has to read the choice from there,
        // which shows it was stored and not merely changed in the live object.
        Assert.Equal(Key.T, new HeadsetKeys(vr.Runtime.Preferences)[HeadsetControl.WalkForward]);
    }

    [Fact]
    public void In_the_arena_the_body_stands_on_the_deck_where_the_level_puts_it()
    {
        using var hand = new LevelHand("arena", vr: true);
        Vector3 start = hand.Find("/Level/Headset start").Transform.Position, at = hand.Find(Rig).Transform.Position;
        // Across the ground the rig must be exactly at the level's marker. Only the height may
        // differ, by up to 0.1 above it, and the scale here is life size.
        Assert.Equal(Flat(start), Flat(at));
        Assert.InRange(at.Y - start.Y, 0f, 0.1f);
        Assert.Equal(1f, hand.Find(Rig).Transform.LocalScale.Y);
    }

    [Fact]
    public void Screen_play_leaves_the_body_switched_off_and_the_menu_switch_turns_the_mode_on_for_the_run()
    {
        using var hand = new LevelHand("torch");
        // The rig exists in the level but is inactive, so a plain search for active objects would
        // not do.
        Assert.False(hand.Run.Runtime.Scenes.Find(Rig, includeInactive: true)!.ActiveSelf);
        Assert.Same(hand.Get<EngineCamera>("/Level/Camera rig/Main Camera"), EngineCamera.Main);
        Assert.False(VrMode.IsOn(hand.Run.Runtime));
        // The menu's switch, clicked.
        var from = new SceneObject("From").Add<BaseUI>();
        from.PushGUI(from.Object, "ui/menu");
        hand.Frames(2);
        hand.Click("VR mode");
        // The switch must act on the running game at once: the mode reads as on, and the runtime's
        // VR device is now the simulated headset.
        Assert.True(VrMode.IsOn(hand.Run.Runtime));
        Assert.IsType<SimulatedHeadset>(hand.Run.Runtime.Vr.Device);
    }
}
