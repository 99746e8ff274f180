/*
 * Plays a simulated right hand on the torch scene, from input to the state of the parts. Each test
 * starts its own Headset and works in the same order: LookAt points the hand at a part, Trigger
 * closes the pinch, MoveHand pulls, and a second Trigger lets go. What the hand does is read from
 * vr.Right, and what became of the part from the part itself.
 */
using System.Numerics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Vr;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Switches;
using Zantrel.Game.Interface.Selection;
using Zantrel.Game.Vr.Hands;

namespace Zantrel.Game.Tests.Vr;

/// <summary>The simulated hands taking parts off and working switches, driven through the input queue.</summary>
public sealed class HandPullTests
{
    [Fact]
    public void A_hand_pointed_at_a_part_selects_it_and_a_pinch_moved_along_its_slide_takes_it_off()
    {
        using var vr = new Headset("torch");
        var cap = vr.Hand.Part("/Torch/Face cap");
        vr.LookAt(cap.Transform.Position);
        Assert.Same(cap.Transform, vr.Right.Target);
        Assert.True(cap.Get<TouchAnim>()!.GetSelected(), "it glows while the hand points at it");

        vr.Trigger(true);
        // The pinch alone must not take the part off; only the movement that follows does.
        Assert.Equal(DisassembleState.Assembled, cap.disassembleState);
        // The cap slides off along the torch, toward the lens end.
        Vector3 along = cap.Transform.TransformDirection(cap.constrainDirection).Normalized();
        vr.MoveHand(along * 0.5f);
        Assert.True(vr.Right.IsDragging);
        Assert.Equal(DisassembleState.Disassembled, cap.disassembleState);

        vr.Trigger(false);
        Assert.False(vr.Right.IsDragging);
        // The hand lets go at once, while the cap's own drag is checked only after sixty frames,
        // which leaves it time to finish.
        vr.Hand.Frames(60);
        Assert.False(cap.IsDragging());
    }

    [Fact]
    public void The_finger_colliders_ride_on_the_drawn_fingers_and_the_pinching_ones_step_aside_while_a_part_is_drawn_off()
    {
        using var vr = new Headset("torch");
        var fingers = vr.Hand.Get<SteamVRDynamicFingers>(Headset.Rig + "/Right hand");
        // Entries of collisionBones may be null or carry no collider, so both are filtered out
        // before counting.
        var colliders = fingers.collisionBones.Where(b => b?.Object.Get<Collider>() != null).Select(b => b!.Object.Get<Collider>()!).ToList();
        // The palm and fifteen finger segments, on the hand's own layer.
        Assert.Equal(16, colliders.Count);
        Assert.All(colliders, c => Assert.Equal(vr.Hand.Run.Runtime.Layers.Of(WoodenHand.ColliderLayer), c.Object.Layer));
        // Takes the bone after the finger's first. This local function hides the enum of the same
        // name, which is why the calls below write Engine.Vr.Finger in full.
        Collider Finger(Finger f) => fingers.collisionBones[HandBones.First(f) + 1]!.Object.Get<Collider>()!;

        var cap = vr.Hand.Part("/Torch/Face cap");
        vr.LookAt(cap.Transform.Position);
        vr.Trigger(true);
        Vector3 along = cap.Transform.TransformDirection(cap.constrainDirection).Normalized();
        vr.MoveHand(along * 0.2f, 8);
        Assert.True(vr.Right.IsDragging);
        Assert.False(Finger(Engine.Vr.Finger.Index).Enabled, "the pinching index finger steps aside");
        Assert.True(Finger(Engine.Vr.Finger.Pinky).Enabled);
        for (int b = HandBones.Wrist; b <= HandBones.Tip(Engine.Vr.Finger.Pinky); b++)
        {
            // The tolerance grows with the rig's scale, so it is a millimetre at life size.
            Assert.True(Vector3.Distance(fingers.renderBones[b]!.Position, fingers.collisionBones[b]!.Position) < 1e-3f * vr.Head.LossyScale.Y);
            // A quaternion and its negative are the same turn, so the sign of the dot product is
            // dropped.
            Assert.True(MathF.Abs(Quaternion.Dot(fingers.renderBones[b]!.Rotation, fingers.collisionBones[b]!.Rotation)) > 0.9999f);
        }
        vr.Trigger(false);
        Assert.True(Finger(Engine.Vr.Finger.Index).Enabled, "let go, it is back");
    }

    [Fact]
    public void A_pinch_let_go_where_it_took_hold_is_a_tap_that_works_a_switch_and_a_part_that_cannot_come_off_stays()
    {
        using var vr = new Headset("torch");
        var boot = vr.Hand.Get<ButtonSwitch>("/Torch/Switch boot");
        vr.LookAt(boot.Transform.Position);
        Assert.Same(boot.Transform, vr.Right.Target);
        vr.Trigger(true, 8);
        Assert.False(boot.isOn, "the press alone does nothing yet");
        vr.Trigger(false, 4);
        Assert.True(boot.isOn, "let go in place, the pinch was a tap");

        // The boot is held by the head: pulled, it stays on, and the hand holds nothing.
        var part = vr.Hand.Part("/Torch/Switch boot");
        // The local position is compared exactly afterwards, so even a slight slip along the slide
        // would fail.
        Vector3 at = part.Transform.LocalPosition;
        vr.Trigger(true);
        vr.MoveHand(part.Transform.TransformDirection(part.constrainDirection).Normalized() * 0.4f);
        Assert.False(vr.Right.IsDragging);
        Assert.Equal(at, part.Transform.LocalPosition);
        Assert.Equal(DisassembleState.Assembled, part.disassembleState);
    }
}
