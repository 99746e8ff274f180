using System.Numerics;
using Zantrel.Engine.Animation;
using Zantrel.Engine.Input;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Engine.Vr;
using Zantrel.Game.Core;
using Zantrel.Game.Vr.Hands;
using Zantrel.Game.Vr.Held;
using Query = Zantrel.Engine.Physics.Physics;

namespace Zantrel.Game.Tests.Vr;

/// <summary>A held tool passing through the holder's body on the holding side, and colliding again once let go.</summary>
public sealed class CollisionIgnoreTests
{
    /// <summary>A jointed figure with its ragdoll, and a tool with one solid collider and one trigger held under the ragdoll.</summary>
    private static (Ragdoll Puppet, SteamVRCollisionIgnore Ignore, Collider Solid, Collider Trigger) Holder(TestRun run)
    {
        var loader = GameContent.Install(run.Runtime, Checkout.Content());
        var rig = new SceneObject("Rig");
        var figure = loader.Instantiate("mannequin/figure", rig.Transform)!;
        var puppetObject = SceneObject.Create("Puppet", rig.Transform);
        var puppet = puppetObject.Add<Ragdoll>();
        puppet.target = figure.Transform;
        var tool = SceneObject.Create("Tool", puppetObject.Transform, new Vector3(0f, 1f, 2f));
        var solid = tool.Add<BoxCollider>();
        var trigger = SceneObject.Create("Trigger", tool.Transform).Add<SphereCollider>();
        trigger.isTrigger = true;
        var ignore = tool.Add<SteamVRCollisionIgnore>();
        ignore.toolParts = [tool];
        ignore.ignoredBodyParts = [SteamVRCollisionIgnore.IgnorePart.Hand, SteamVRCollisionIgnore.IgnorePart.ForeArm];
        ignore.releaseDelay = 0.5f;
        run.Frames(2);
        Assert.True(puppet.Built);
        return (puppet, ignore, solid, trigger);
    }

    private static Collider[] Of(Ragdoll puppet, HumanBone bone) => puppet.Muscle(HumanBones.Name(bone))!.Body.Object.GetAll<Collider>();

    [Fact]
    public void A_grab_passes_through_the_holding_sides_hand_and_forearm_and_a_regrab_in_the_delay_forgets_no_pair()
    {
        using var run = new TestRun();
        var (puppet, ignore, solid, trigger) = Holder(run);
        ignore.OnGrabInputSource(VrInputSource.RightHand);
        foreach (var bone in (HumanBone[])[HumanBone.RightHand, HumanBone.RightLowerArm])
            Assert.All(Of(puppet, bone), c => Assert.True(Query.GetIgnoreCollision(solid, c), bone + " passes through"));
        foreach (var bone in (HumanBone[])[HumanBone.LeftHand, HumanBone.LeftLowerArm, HumanBone.RightUpperArm, HumanBone.Chest])
            Assert.All(Of(puppet, bone), c => Assert.False(Query.GetIgnoreCollision(solid, c), bone + " still collides"));
        Assert.All(Of(puppet, HumanBone.RightHand), c => Assert.False(Query.GetIgnoreCollision(trigger, c)));

        // Let go, and taken by the other hand inside the delay: the right side collides again.
        ignore.OnUnGrabInputSource();
        run.Frames(6);
        Assert.All(Of(puppet, HumanBone.RightHand), c => Assert.True(Query.GetIgnoreCollision(solid, c), "held through the delay"));
        ignore.OnGrabInputSource(VrInputSource.LeftHand);
        Assert.All(Of(puppet, HumanBone.RightHand), c => Assert.False(Query.GetIgnoreCollision(solid, c)));
        Assert.All(Of(puppet, HumanBone.LeftHand), c => Assert.True(Query.GetIgnoreCollision(solid, c)));

        // Let go for good: past the delay every pair collides and no record is left.
        ignore.OnUnGrabInputSource();
        run.Frames(40);
        Assert.All(Of(puppet, HumanBone.LeftHand), c => Assert.False(Query.GetIgnoreCollision(solid, c)));
        Assert.Empty(solid.Object.GetAll<SteamVRCollisionIgnoreRestore>());
    }

    /// <summary>
    /// The player's figure is drawn and carries no colliders of its own: what of the body can meet a
    /// held tool is the tracked hands' palm and fingers, and the walking capsule.
    /// </summary>
    [Theory]
    [InlineData(Key.Digit2, "Hammer")]
    [InlineData(Key.Digit4, "Rifle")]
    [InlineData(Key.Digit8, "Finder")]
    public void Any_tool_in_the_headsets_hand_and_its_stand_in_pass_through_the_holding_hand_and_dropped_the_tool_meets_it_again(Key key, string name)
    {
        using var vr = new Headset("chair");
        vr.Hand.Frames(30);
        vr.Hold(key, 2);
        vr.Hand.Frames(3);
        var hand = vr.Hand.Get<HandTool>(Headset.Rig + "/Right hand");
        var tool = hand.Held!;
        Assert.Equal(name, tool.uiName);
        Collider[] Own(string side) => HandTool.HandColliders(vr.Hand.Find(Headset.Rig + "/" + side + " hand")).ToArray();
        Assert.Empty(vr.Hand.Get<Ragdoll>(Headset.Rig + "/Avatar/Puppet").Object.GetAllInChildren<Collider>());
        var stand = hand.Proxy!.Object.GetAllInChildren<Collider>();
        Assert.NotEmpty(stand);
        bool Ignored(Collider[] tool, Collider[] body) => body.All(b => tool.All(c => Query.GetIgnoreCollision(c, b)));
        bool Meets(Collider[] tool, Collider[] body) => body.All(b => tool.All(c => !Query.GetIgnoreCollision(c, b)));
        Assert.NotEmpty(Own("Right"));
        Assert.True(Ignored(stand, Own("Right")), "the stand-in passes through the palm and fingers holding it");
        Assert.True(Meets(stand, Own("Left")), "the other hand still knocks it");
        var capsule = vr.Hand.Get<Collider>(Headset.Rig + "/Body");
        Assert.True(Ignored(stand, [capsule]), "the walking body never meets it");

        // Dropped, the tool's own colliders meet the hand again, and nothing is left ignored.
        vr.Grip(true, 1);
        vr.Grip(false, 1);
        Assert.Null(hand.Held);
        var own = tool.Object.GetAllInChildren<Collider>().Where(c => !c.isTrigger).ToArray();
        Assert.NotEmpty(own);
        Assert.True(Meets(own, Own("Right")));
        Assert.Empty(tool.Object.GetAllInChildren<SteamVRCollisionIgnoreRestore>());
    }
}
