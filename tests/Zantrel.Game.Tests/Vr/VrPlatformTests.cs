using System.Numerics;
using Zantrel.Engine.Animation;
using Zantrel.Engine.Input;
using Zantrel.Game.Machines.Lifts;
using Zantrel.Game.Vr;

namespace Zantrel.Game.Tests.Vr;

/// <summary>The VR body carried by something that moves: the lift's car.</summary>
public sealed class VrPlatformTests
{
    [Fact]
    public void Stood_in_the_lift_car_the_whole_body_rides_up_with_it_kinematic_and_stepping_out_gives_it_back_its_own_weight()
    {
        using var vr = new Headset("elevator");
        var rig = vr.Hand.Find(Headset.Rig).Transform;
        var level = rig.Parent;
        var body = vr.Hand.Get<SteamVRCharacterController>(Headset.Rig + "/Body");
        var puppet = vr.Hand.Get<Ragdoll>(Headset.Rig + "/Avatar/Puppet");
        var head = puppet.Muscle(HumanBone.Head)!.Body.Object;
        int bodyLayer = head.Layer;
        puppet.mode = RagdollMode.Active;
        var car = vr.Hand.Find("/Car").Transform;
        var cab = vr.Hand.Find("/Car/Cab volume").Transform;
        var eyes = vr.Head;

        Vector3 from = rig.Position;
        rig.Position = car.Position;
        body.OnPlayerTeleport(rig.Position - from);
        vr.Hand.Frames(30);
        Assert.Same(cab, rig.Parent);
        Assert.True(body.isCaptured);
        Assert.Equal(RagdollMode.Kinematic, puppet.mode);
        Assert.Equal(vr.Runtime.Layers.Of("BulletHole"), head.Layer);
        Assert.Same(rig, eyes.Parent);

        // Sent up a storey, the rig, the head and the figure keep their places in the car.
        float floor = rig.Position.Y - car.Position.Y;
        // The top floor's button in the car, tapped by the hand's laser: looked at, the trigger pulled and let go.
        float start = car.Position.Y;
        vr.LookAt(vr.Hand.Find("/Car/Car button 3").Transform.Position);
        vr.Trigger(true, 4);
        vr.Trigger(false, 2);
        Vector3 hipsInCar = car.InverseTransformPoint(puppet.Muscle(HumanBone.Hips)!.Body.Position);
        for (int i = 0; i < 60 * 12 && car.Position.Y - start < 1.5f; i++)
        {
            vr.Hand.Frames(1);
            Assert.Equal(floor, rig.Position.Y - car.Position.Y, 3);
        }
        Assert.True(car.Position.Y - start >= 1.5f, "the car went up");
        Assert.True(Vector3.Distance(hipsInCar, car.InverseTransformPoint(puppet.Muscle(HumanBone.Hips)!.Body.Position)) < 0.05f, "the figure rides in the car");
        Assert.Equal(Engine.Vr.SimulatedHeadset.EyeHeight * rig.LossyScale.Y, eyes.Position.Y - rig.Position.Y, 2);

        // Out on the top landing, a floor with no part on it, the body is let go: its own ragdoll
        // mode, layers and weight again, and it stands on the floor.
        var door = vr.Hand.Get<ElevatorDoor>("/Car/Car door");
        for (int i = 0; i < 60 * 20 && door.doorState != ElevatorDoorState.Open; i++) vr.Hand.Frames(1);
        Assert.Equal(ElevatorDoorState.Open, door.doorState);
        from = rig.Position;
        rig.Position = car.TransformPoint(new Vector3(0f, 0.05f, -1.6f));
        body.OnPlayerTeleport(rig.Position - from);
        vr.Hand.Frames(60);
        Assert.Same(level, rig.Parent);
        Assert.False(body.isCaptured);
        Assert.Equal(RagdollMode.Active, puppet.mode);
        Assert.Equal(bodyLayer, head.Layer);
        Assert.True(body.cc!.Enabled);
        Assert.Equal(car.Position.Y, rig.Position.Y, 1);
    }

    [Fact]
    public void Teleported_into_the_car_the_body_stands_on_its_floor_and_its_sides_stop_a_walk()
    {
        using var vr = new Headset("car");
        var rig = vr.Hand.Find(Headset.Rig).Transform;
        var body = vr.Hand.Get<SteamVRCharacterController>(Headset.Rig + "/Body");
        var car = vr.Hand.Find("/Car").Transform;
        var cabin = vr.Hand.Find("/Car/Cabin volume").Transform;
        vr.Hand.Frames(30);
        Vector3 between = cabin.Position - car.Right * 0.05f;
        Assert.True(Engine.Physics.Physics.Raycast(between, -Vector3.UnitY, out var floor, 2f, vr.Runtime.Layers.Mask("Default")));
        Vector3 from = rig.Position;
        rig.Position = floor.point;
        body.OnPlayerTeleport(rig.Position - from);
        vr.Hand.Frames(30);
        Assert.True(body.isCaptured);
        Assert.True(MathF.Abs(rig.Position.Y - floor.point.Y) < 0.02f, $"the feet are {rig.Position.Y - floor.point.Y} m above the floor they were put on");

        // Walked at the passenger's door and on for two seconds, the body stays inside.
        vr.LookAt(vr.Head.Position + car.Right * 2f);
        vr.Hold(Key.W, 120);
        float across = Vector3.Dot(rig.Position - cabin.Position, car.Right);
        Assert.True(across < 0.75f, $"the body walked {across} m from the middle of the cabin, through its side");
        Assert.True(body.isCaptured);
        Assert.True(MathF.Abs(rig.Position.Y - floor.point.Y) < 0.05f, $"the feet are {rig.Position.Y - floor.point.Y} m above the floor");
    }
}
