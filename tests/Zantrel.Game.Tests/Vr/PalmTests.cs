/*
 * Drives a simulated VR headset through queued input and checks how the right hand's palm holds
 * and throws a loose ball. Headset opens a level by name, and its Hand finds objects by path and
 * steps the frames. The ball test is one continuous sequence, so order matters: the wrist is
 * rolled before the ball is dropped, and the ball must be resting before the grip closes.
 */
using System.Numerics;
using Zantrel.Engine.Input;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Vr;
using Zantrel.Game.Vr.Hands;

namespace Zantrel.Game.Tests.Vr;

/// <summary>The simulated hands carrying on the palm and throwing, driven through the input queue.</summary>
public sealed class PalmTests
{
    private const string RightHand = Headset.Rig + "/Right hand";

    /// <summary>A ball dropped just above the palm's face.</summary>
    private static Rigidbody Ball(Headset vr, SteamVRPalm palm)
    {
        // Lengths are multiplied by the palm's world scale, so the ball keeps the same proportion
        // to the hand in a level built larger than life.
        float s = palm.Transform.LossyScale.Y, radius = 0.035f * s;
        Vector3 up = Vector3.Transform(palm.palmUpDirection, palm.Transform.Rotation);
        // The centre starts 0.055 scaled units out, 0.035 of radius and 0.02 of clearance, so the
        // ball falls onto the palm instead of starting inside it.
        var ball = SceneObject.Create("Ball", null, palm.Transform.Position + up * (0.02f * s + radius));
        // An uneven turn, unlike the palm's own, lets the later check tell a kept rotation from
        // one snapped to the palm.
        ball.Transform.Rotation = Quaternion.Euler(30f, 60f, 10f);
        var body = ball.Add<Rigidbody>();
        body.mass = 0.2f;
        ball.Add<SphereCollider>().radius = radius;
        // These frames let the ball drop and settle, so callers get one already at rest.
        vr.Hand.Frames(40);
        return body;
    }

    [Fact]
    public void Each_hand_names_its_own_palm_and_fingers()
    {
        using var vr = new Headset("chair");
        foreach (var side in new[] { "/Left hand", "/Right hand" })
        {
            var hand = vr.Hand.Get<SteamVRMouseOrbit>(Headset.Rig + side);
            Assert.Same(vr.Hand.Get<SteamVRPalm>(Headset.Rig + side + "/Palm"), hand.palm);
            Assert.Same(hand.Object.Get<SteamVRDynamicFingers>(), hand.dynamicFingers);
        }
    }

    [Fact]
    public void A_ball_on_the_upturned_palm_is_carried_by_the_grip_and_thrown_with_the_hands_speed()
    {
        using var vr = new Headset("chair");
        var palm = vr.Hand.Get<SteamVRPalm>(RightHand + "/Palm");
        var carry = vr.Hand.Get<HandCarry>(RightHand);
        // Palm down, nothing rests on it and the grip takes nothing.
        vr.Grip(true);
        Assert.Empty(carry.Carried);
        vr.Grip(false);

        // Looking level, the hand rolled over holds its palm flat.
        vr.LookAt(vr.Head.Position + vr.Head.TransformDirection(Vector3.UnitZ) with { Y = 0f } * 10f);
        vr.Hold(Key.Z, 64);
        Assert.True(Vector3.Transform(palm.palmUpDirection, palm.Transform.Rotation).Y > 0.5f, "the wrist rolled palm up");
        var ball = Ball(vr, palm);
        Assert.Contains(ball, palm.GetRigidbodies());

        // The ball's rotation as seen from the palm, which stays constant while both turn
        // together.
        Quaternion lying = Quaternion.Inverse(palm.Transform.Rotation) * ball.Transform.Rotation;
        vr.Grip(true);
        Assert.Equal([ball.Transform], carry.Carried);
        vr.Hand.Frames(10);
        float turned = Quaternion.AngleBetween(lying, Quaternion.Inverse(palm.Transform.Rotation) * ball.Transform.Rotation);
        Assert.True(turned < 3f, $"held, the ball keeps the turn it lay at on the palm, not the palm's own: turned {turned} degrees");
        Assert.True(ball.Get<SteamVRPalmedObject>()!.IsConnectedToMe(ball));
        Assert.Single(palm.GetJoints());

        // Carried about, it stays on the palm.
        float s = palm.Transform.LossyScale.Y;
        vr.MoveHand(vr.Head.TransformDirection(new Vector3(-0.2f, 0.1f, 0f)) * s);
        Assert.True(Vector3.Distance(ball.Transform.Position, palm.Transform.Position) < 0.08f * s, "the ball rides on the palm");

        // Swung to the right and let go mid-swing, it flies on to the right.
        Vector3 right = vr.Head.TransformDirection(Vector3.UnitX);
        // The release is queued at step 4 of 6, while the hand is still travelling; after the
        // swing there would be no speed to pass on.
        vr.MoveHand(right * (0.3f * s), steps: 6, during: i =>
        {
            if (i == 4) vr.Enqueue(InputEvent.MouseButton(MouseButton.Right, false, new Vector2(640, 360)));
        });
        Assert.Empty(carry.Carried);
        Assert.Null(ball.Get<SteamVRPalmedObject>());
        Assert.Empty(palm.GetJoints());
        // The dot product counts only the speed along the swing, so falling does not help it pass.
        Assert.True(Vector3.Dot(ball.Velocity, right) > 0.5f * s, $"thrown at {ball.Velocity}");
        vr.Hand.Frames(20);
        Assert.False(palm.isThrowing);
        Assert.Equal(vr.Runtime.Layers.Of("HandCollider"), palm.Object.Layer);
    }
}
