using System.Numerics;
using Zantrel.Engine.Animation;
using Zantrel.Engine.Input;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.UI;
using Zantrel.Engine.Vr;
using Zantrel.Game.Characters.Bodies;
using Zantrel.Game.Core;
using Zantrel.Game.Core.Switches;
using Zantrel.Game.Tools.Bar;
using Zantrel.Game.Tools.Hammer;
using Zantrel.Game.Tools.Spawn;
using Zantrel.Game.Tools.SpawnMenu;
using Zantrel.Game.Vr.Hands;
using Zantrel.Game.Vr.Held;
using Zantrel.Game.Vr.Input;

namespace Zantrel.Game.Tests.Vr;

/// <summary>The tool bar's tools held in the simulated hands, colliding through their stand-ins, driven through the input queue.</summary>
public sealed class HeldToolTests
{
    private const string RightHand = Headset.Rig + "/Right hand";

    /// <summary>The tool bar's tool on <paramref name="key"/> taken into the right hand.</summary>
    private static HandTool Take(Headset vr, Key key, string name)
    {
        // The level runs for 30 frames before the key goes down. The key is then held for 2
        // frames, let go with 1 more and followed by 3, so the tool has 6 frames to reach the hand
        // before its name is checked.
        vr.Hand.Frames(30);
        vr.Hold(key, 2);
        vr.Hand.Frames(3);
        var hand = vr.Hand.Get<HandTool>(RightHand);
        Assert.Equal(name, hand.Held?.uiName);
        return hand;
    }

    private static HandTool TakeHammer(Headset vr) => Take(vr, Key.Digit2, "Hammer");

    [Fact]
    public void The_hammer_sits_in_the_hand_its_stand_in_colliding_for_it_and_the_grip_drops_it_with_its_colliders_back()
    {
        using var vr = new Headset("chair");
        var hand = TakeHammer(vr);
        var hammer = hand.Held!;
        Assert.NotNull(hammer.Get<SteamVRHammer>());
        Assert.Same(hand.Transform, hammer.Transform.Parent);
        Assert.False(vr.Right.Enabled, "a hand holding a tool pulls no parts");
        var proxy = hand.Proxy!;
        Assert.Equal(vr.Runtime.Layers.Of("HandObjectCollider"), proxy.Object.Layer);
        Assert.All(hammer.Object.GetAll<Collider>(), c => Assert.False(c.Enabled));
        Assert.NotEmpty(proxy.Object.GetAll<Collider>());
        Assert.All(proxy.Object.GetAll<Collider>(), c => Assert.True(c.Enabled));

        // The stand-in keeps up with the hand as it moves.
        float s = hand.Transform.LossyScale.Y;
        // The offset is given in metres along the view's axes, turned into world axes and scaled
        // by the rig. MoveHand takes a world offset and undoes both steps, so the hand goes 0.15 m
        // left and 0.1 m up in 20 small steps.
        vr.MoveHand(vr.Head.TransformDirection(new Vector3(-0.15f, 0.1f, 0f)) * s);
        vr.Hand.Frames(10);
        Assert.True(Vector3.Distance(proxy.Transform.Position, hammer.Transform.Position) < 0.02f * s,
            $"the stand-in is {Vector3.Distance(proxy.Transform.Position, hammer.Transform.Position) / s} m from the hammer");
        float turned = Quaternion.AngleBetween(proxy.Transform.Rotation, hammer.Transform.Rotation);
        Assert.True(turned < 3f, $"the stand-in is turned {turned} degrees from the hammer");

        vr.Grip(true, 1);
        Assert.Null(hand.Held);
        Assert.Null(hammer.Transform.Parent);
        Assert.All(hammer.Object.GetAll<Collider>(), c => Assert.True(c.Enabled));
        Assert.NotNull(hammer.Get<Rigidbody>());
        vr.Hand.Frames(1);
        Assert.False(proxy.Alive, "the stand-in went with the release");
        Assert.True(vr.Right.Enabled);
        vr.Grip(false);
    }

    [Fact]
    public void A_hammer_swung_into_a_part_strikes_it_and_the_hand_buzzes()
    {
        using var vr = new Headset("chair");
        var hand = TakeHammer(vr);
        var hammer = hand.Held!.Get<SteamVRHammer>()!;
        var seat = vr.Hand.Part("/Chair/Seat");
        // Read after the hammer is in hand, so that a time already set by then does not pass for a
        // blow.
        float grabbed = hammer.LastHammerTime;
        // Crouched at the chair's front, looking down at its seat.
        var rig = vr.Hand.Find(Headset.Rig).Transform;
        rig.Position = rig.Position with { X = 0f, Z = -2.4f };
        // Left Control stays down for the rest of the test, since letting it go would end the
        // crouch the aim depends on.
        vr.Press(Key.LeftControl, true);
        vr.Hand.Frames(30);
        vr.LookAt(seat.Transform.Position + new Vector3(0f, 0.05f, 0.5f));
        int before = vr.Device.Played.Count;
        // Drawn back, then thrust out at arm's length.
        vr.Enqueue(InputEvent.Wheel(new Vector2(0, -10)));
        // The hand gets 20 frames to finish drawing back. The thrust then sends 5 notches in each
        // of three frames, 15 out against 10 back, so the hammer is moving when it meets the seat.
        vr.Hand.Frames(20);
        for (int i = 0; i < 3; i++)
        {
            vr.Enqueue(InputEvent.Wheel(new Vector2(0, 5)));
            vr.Hand.Frames(1);
        }
        vr.Hand.Frames(10);
        Assert.True(hammer.LastHammerTime > grabbed, "the blow landed");
        // The source and the frequency are both compared, so a pulse in the other hand or one of
        // another kind does not count as the blow.
        Assert.Contains(vr.Device.Played.Skip(before), p => p.Source == VrInputSource.RightHand && p.Frequency == SteamVRColliderProxy.HapticFrequency);
    }

    [Fact]
    public void The_rifle_fires_from_the_trigger_and_the_other_palm_on_its_fore_end_holds_it_two_handed()
    {
        using var vr = new Headset("chair");
        vr.Hand.Frames(30);
        vr.Hold(Key.Digit4, 2);
        vr.Hand.Frames(3);
        var right = vr.Hand.Get<HandTool>(RightHand);
        var rifle = right.Held!;
        Assert.Equal("Rifle", rifle.uiName);

        // The wrist rolled, the stand-in turns with the rifle.
        vr.Hold(Key.Z, 20);
        vr.Hand.Frames(20);
        float rolled = Quaternion.AngleBetween(right.Proxy!.Transform.Rotation, rifle.Transform.Rotation);
        Assert.True(rolled < 3f, $"rolled, the stand-in is turned {rolled} degrees from the rifle");
        // The mark is set after the roll, so only pulses from the trigger pull that follows are
        // counted. The trigger goes down once and stays down for 30 frames, so three or more
        // pulses mean the rifle repeats by itself.
        int before = vr.Device.Played.Count;
        vr.Trigger(true, 30);
        vr.Trigger(false, 2);
        int shots = vr.Device.Played.Skip(before).Count(p => p.Frequency == SteamVRHapticFeedback.Frequency);
        Assert.True(shots >= 3, $"{shots} shots buzzed the hand in half a second of the trigger held");
        var body = vr.Hand.Get<PlayerPuppetBehaviour>(Headset.Rig + "/Avatar/Puppet");
        Assert.True(body.rightRecoilTime > 0f && body.leftRecoilTime == 0f, "the shots kicked the arm that holds the rifle");
        // Full weight with one hand on the rifle is the starting value. The two-handed grip has to
        // bring it below 1, and letting go has to restore it.
        var holding = vr.Hand.Get<Ragdoll>(Headset.Rig + "/Avatar/Puppet").Muscle(HumanBone.RightHand)!;
        Assert.Equal(1f, holding.muscleWeight);

        // The left hand laid on the fore-end, and gripped.
        vr.Press(Key.Tab, true);
        // The full press of Tab leaves the left hand active after the key is up, so the wheel,
        // hand movement and grip below all act on the left hand while the right keeps the rifle.
        vr.Press(Key.Tab, false);
        var palm = vr.Hand.Get<SteamVRPalm>(Headset.Rig + "/Left hand/Palm");
        var foreEnd = rifle.Transform.Find("Fore-end")!;
        float s = palm.Transform.LossyScale.Y;
        // The palm's goal is a point 2 cm above the fore-end, measured along the view's up
        // direction and not the world's.
        Vector3 onTop = foreEnd.Position + vr.Head.TransformDirection(Vector3.UnitY) * (0.02f * s);
        // The gap from palm to goal is turned into the head's frame and divided by the scale,
        // giving metres right, up and forward, because the forward part needs a different control
        // from the other two.
        Vector3 d = Vector3.Transform(onTop - palm.Transform.Position, Quaternion.Inverse(vr.Head.Rotation)) / s;
        // MoveHand uses only the sideways and upward parts of an offset, so the depth goes by the
        // wheel. Notches are whole: a depth of 2.6 notches sends 3, which leaves at most half a
        // notch of error.
        vr.Enqueue(InputEvent.Wheel(new Vector2(0, MathF.Round(d.Z / SimulatedHeadset.ReachPerNotch))));
        vr.MoveHand(vr.Head.TransformDirection(d with { Z = 0f }) * s);
        vr.Hand.Frames(4);
        Assert.Contains(right.Proxy!.Get<Rigidbody>(), palm.GetRigidbodies());
        vr.Grip(true, 3);
        var carry = vr.Hand.Get<HandCarry>(Headset.Rig + "/Left hand");
        Assert.True(carry.isTwoHanded);
        Assert.True(right.IsSteadied);
        Assert.Same(rifle, right.Held);
        Assert.True(holding.muscleWeight < 1f, "the hand the other helps goes weak");
        // Aimed by both hands, the rifle's stand-in turns with it and stays turned so.
        vr.Hand.Frames(10);
        float aimed = Quaternion.AngleBetween(right.Proxy!.Transform.Rotation, rifle.Transform.Rotation);
        Assert.True(aimed < 3f, $"held two-handed, the stand-in is turned {aimed} degrees from the rifle");

        // Only the left hand lets go here, so the rifle has to stay in the right one, which takes
        // back its full strength.
        vr.Grip(false, 3);
        Assert.False(right.IsSteadied);
        Assert.Equal(1f, holding.muscleWeight);
        Assert.Same(rifle, right.Held);
    }

    [Fact]
    public void The_finder_s_power_button_answers_the_touchpad_of_the_hand_holding_it_and_of_no_hand_once_dropped()
    {
        using var vr = new Headset("chair");
        var finder = Take(vr, Key.Digit8, "Finder").Held!;
        var power = finder.Transform.Find("Power")!.Object.Get<ButtonSwitch>()!;
        var touchpad = power.Get<VrBooleanAction>()!;
        Assert.True(power.isOn, "taken in hand, the finder switches on");
        Assert.Equal(VrInputSource.RightHand, touchpad.inputSource);
        // Left Shift works as the active hand's touchpad. Held over several frames it must switch
        // the button once only, or the finder could end up on again.
        vr.Hold(Key.LeftShift, 2);
        vr.Hand.Frames(2);
        Assert.False(power.isOn, "a touch of the holding hand's touchpad switches it off");

        // The other hand's touchpad does nothing to it.
        vr.Press(Key.Tab, true);
        vr.Press(Key.Tab, false);
        vr.Hold(Key.LeftShift, 2);
        vr.Hand.Frames(2);
        Assert.False(power.isOn);
        // Tab makes the right hand active again, and the same touch now switches the finder on.
        // This shows that the touch before was ignored because of its hand, and it lets the grip
        // below reach the hand with the finder.
        vr.Press(Key.Tab, true);
        vr.Press(Key.Tab, false);
        vr.Hold(Key.LeftShift, 2);
        vr.Hand.Frames(2);
        Assert.True(power.isOn);

        vr.Grip(true, 1);
        Assert.Null(vr.Hand.Get<HandTool>(RightHand).Held);
        Assert.False(touchpad.Enabled);
        Assert.Equal(VrInputSource.Any, touchpad.inputSource);
        vr.Grip(false);
    }

    [Fact]
    public void The_on_screen_fire_button_fires_the_tool_in_the_hand_and_leaves_the_trigger_alone()
    {
        using var vr = new Headset("chair");
        var pistol = Take(vr, Key.Digit3, "Pistol").Held!;
        int before = vr.Device.Played.Count;
        // The button shows for the tool in the hand; Escape gives the mouse to the screen, and
        // pressed with it, the button fires.
        var fire = vr.Hand.Find("/WeaponUI/Fire");
        Assert.True(fire.ActiveInHierarchy);
        vr.Hold(Key.Escape, 1);
        // The press and the release both go to the middle of the button's rectangle on the screen,
        // 8 frames apart, which leaves time for the shot.
        Vector2 at = fire.Get<RectTransform>()!.ScreenRect.Center;
        vr.Hand.Press(at);
        vr.Hand.Frames(8);
        vr.Hand.Release(at);
        Assert.Equal(0f, vr.Runtime.Vr.Actions.GetValue(VrActions.Trigger, VrInputSource.RightHand));
        Assert.Contains(vr.Device.Played.Skip(before), p => p.Frequency == SteamVRHapticFeedback.Frequency);
        Assert.Same(pistol, vr.Hand.Get<HandTool>(RightHand).Held);
    }

    [Fact]
    public void A_model_picked_from_the_spawn_menu_sits_in_the_hand_and_the_trigger_places_it_where_the_view_meets_the_ground()
    {
        using var vr = new Headset("sandbox");
        var bar = vr.Hand.Get<WeaponUI>(WeaponUI.ObjectPath);
        // Waits until the bar has finished preloading, for at most 100 frames so that the test
        // cannot hang.
        for (int i = 0; i < 100 && bar.preloading; i++) vr.Hand.Frames(1);
        var model = vr.Hand.Find("/Spawn menu").GetAllInChildren<SteamVRSpawnTool>(includeInactive: true).First(t => t.Name == "Crate");
        // The slot is noted while the model still sits in it, because picking the model changes
        // its parent to the hand. Both returns to the menu are checked against it.
        var slot = model.Transform.Parent;
        slot!.Object.Send(MessageNames.OnTouch);
        vr.Hand.Frames(3);
        var hand = vr.Hand.Get<HandTool>(RightHand);
        Assert.Same(model, hand.Held);
        Assert.Same(hand.Transform, model.Transform.Parent);

        // Looking at the ground two metres ahead, the trigger puts the crate there.
        var head = vr.Head;
        float s = head.LossyScale.Y;
        // The forward direction is flattened and normalised first, so the point is 2 m ahead
        // however the head is tilted, and 1.5 m below it. The view ends up about 37 degrees down,
        // the angle whose tangent is 1.5 / 2.
        vr.LookAt(head.Position + (Vector3.Normalize(head.Forward with { Y = 0f }) * 2f - Vector3.UnitY * 1.5f) * s);
        vr.Hand.Frames(10);
        // Each placement is expected to add one entry to the undo buffer, so its count tells
        // whether the trigger placed anything.
        int before = SpawnUndoBuffer.Instance.undoBuffer.Count;
        vr.Trigger(true);
        vr.Trigger(false, 3);
        Assert.Equal(before + 1, SpawnUndoBuffer.Instance.undoBuffer.Count);
        Assert.Null(hand.Held);
        Assert.Same(slot, model.Transform.Parent);
        Assert.True(vr.Right.Enabled, "the emptied hand pulls parts again");

        // Picked again and put away for the bare hands, it goes back to the menu and places nothing.
        slot!.Object.Send(MessageNames.OnTouch);
        vr.Hand.Frames(3);
        Assert.Same(model, hand.Held);
        // Choosing entry 0 of the bar empties the hand without a trigger pull, so the undo count
        // below must not have moved.
        bar.FireSelectionChanged(0);
        vr.Hand.Frames(2);
        Assert.Null(hand.Held);
        Assert.Same(slot, model.Transform.Parent);
        Assert.Equal(before + 1, SpawnUndoBuffer.Instance.undoBuffer.Count);
    }

    [Theory]
    [InlineData("Right hand", false)]
    [InlineData("Left hand", true)]
    public void The_thumb_and_palm_fingers_close_round_a_held_tools_handle_and_open_when_it_is_put_away(string side, bool switchHand)
    {
        using var vr = new Headset("chair");
        vr.Hand.Frames(30);
        // The hand is switched before the open pose is read and the hammer is taken, so both
        // concern the hand named by the case.
        if (switchHand) vr.Hold(Key.Tab, 1);
        var fingers = vr.Hand.Get<SteamVRDynamicFingers>(Headset.Rig + "/" + side);
        // Adding 1 picks the bone after the finger's first one.
        int middle = HandBones.First(Finger.Middle) + 1, thumb = HandBones.First(Finger.Thumb) + 1, index = HandBones.First(Finger.Index) + 1;
        // The array keeps the order middle, thumb, index, which the comparisons below rely on. The
        // rotations are local, so a moving or turning hand does not count as a bending finger.
        Quaternion[] open = [.. new[] { middle, thumb, index }.Select(b => fingers.renderBones[b]!.LocalRotation)];
        vr.Hold(Key.Digit2, 2);
        vr.Hand.Frames(10);
        Assert.NotNull(vr.Hand.Get<HandTool>(Headset.Rig + "/" + side).Held);
        Assert.True(Quaternion.AngleBetween(open[0], fingers.renderBones[middle]!.LocalRotation) > 30f, "the middle finger wraps the handle");
        Assert.True(Quaternion.AngleBetween(open[1], fingers.renderBones[thumb]!.LocalRotation) > 10f, "so does the thumb");
        Assert.True(Quaternion.AngleBetween(open[2], fingers.renderBones[index]!.LocalRotation) < 3f, "the index finger waits on the trigger");
        vr.Hold(Key.Digit1, 2);
        vr.Hand.Frames(10);
        Assert.True(Quaternion.AngleBetween(open[0], fingers.renderBones[middle]!.LocalRotation) < 3f);
    }
}
