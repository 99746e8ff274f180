using System.Numerics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Tools.Core;
using Zantrel.Game.Vr.Held;

namespace Zantrel.Game.Tests.Vr;

/// <summary>A held tool's stand-in built from its colliders, and the follower that ties a held thing to the wrist.</summary>
public sealed class StandInTests
{
    private const int Layer = 14;

    /// <summary>A tool with a box, and children: a solid part with a sphere and a capsule, an inactive part, a trigger and a bare pivot.</summary>
    private static SceneObject Tool()
    {
        var tool = new SceneObject("Tool");
        tool.Add<BoxCollider>().size = new Vector3(0.1f, 0.2f, 0.3f);
        var head = SceneObject.Create("Head", tool.Transform, new Vector3(0f, 0.2f, 0f));
        head.Add<SphereCollider>();
        head.Add<CapsuleCollider>().height = 0.3f;
        var off = SceneObject.Create("Spare", tool.Transform);
        off.Add<BoxCollider>();
        off.SetActive(false);
        SceneObject.Create("Sensor", tool.Transform).Add<SphereCollider>().isTrigger = true;
        SceneObject.Create("Pivot", tool.Transform);
        return tool;
    }

    [Fact]
    public void The_stand_in_copies_the_solid_colliders_keeps_the_tools_off_and_its_release_gives_them_back()
    {
        using var run = new TestRun();
        var tool = Tool();
        // A collider the tool had switched off itself is no business of the grab.
        var idle = tool.Add<CapsuleCollider>();
        idle.Enabled = false;
        var root = SteamVRColliderProxy.Create(tool, tool, Layer);
        Assert.Equal("Tool Proxy", root.Name);
        Assert.Equal(Layer, root.Layer);
        Assert.Single(root.GetAll<Collider>().OfType<BoxCollider>());
        var head = Assert.Single(root.Transform.Children).Object;
        Assert.Equal("Head Proxy", head.Name);
        // The sphere has no copy; the capsule does.
        Assert.IsType<CapsuleCollider>(Assert.Single(head.GetAll<Collider>()));
        Assert.False(root.Get<Rigidbody>()!.isKinematic);

        var proxy = root.Get<SteamVRColliderProxy>()!;
        proxy.AddChild(tool.Transform.Find("Head")!.Object);
        Assert.Single(root.Transform.Children);

        run.Frames(3);
        Assert.False(tool.Get<BoxCollider>()!.Enabled);
        Assert.All(tool.Transform.Find("Head")!.Object.GetAll<Collider>(), c => Assert.False(c.Enabled));
        Assert.True(tool.Transform.Find("Sensor")!.Object.Get<Collider>()!.Enabled, "a trigger is left alone");

        // Released, the tool collides again at once, before the stand-in has gone.
        proxy.Dispose();
        Assert.True(tool.Get<BoxCollider>()!.Enabled);
        Assert.All(tool.Transform.Find("Head")!.Object.GetAll<Collider>(), c => Assert.True(c.Enabled));
        Assert.False(idle.Enabled, "a collider off before the grab stays off after it");
        run.Frames(2);
        Assert.False(root.Alive);
        Assert.True(tool.Get<BoxCollider>()!.Enabled);
    }

    [Fact]
    public void A_part_that_leaves_the_tool_takes_its_stand_in_along_and_one_not_switched_on_stays_put()
    {
        using var run = new TestRun();
        var tool = Tool();
        var root = SteamVRColliderProxy.Create(tool, tool, Layer);
        var headProxy = root.Transform.Children[0].Object;
        tool.Transform.Find("Head")!.SetParent(null);
        run.Frames(3);
        Assert.False(headProxy.Alive);
        Assert.True(root.Alive);

        // A stand-in not switched on leaves its tool's colliders as they are, and never goes by itself.
        var spare = Tool();
        var idle = SteamVRColliderProxy.Create(spare, spare, Layer, canOn: false);
        spare.Transform.Find("Head")!.SetParent(null);
        run.Frames(3);
        Assert.True(spare.Get<BoxCollider>()!.Enabled);
        Assert.Single(idle.Transform.Children);
    }

    [Fact]
    public void A_follower_for_a_free_tool_records_nothing_and_never_piles_up_and_one_in_a_hand_leaves_it_where_it_was()
    {
        using var run = new TestRun();
        var tool = new SceneObject("Tool").Add<SteamVRTool>();
        var wrist = new SceneObject("Wrist").Transform;
        var first = ObjectAnchorFollower.Init(tool, wrist, Vector3.One, Quaternion.Identity, false);
        Assert.Same(first, ObjectAnchorFollower.Init(tool, wrist, Vector3.One, Quaternion.Identity, false));
        Assert.Null(first.wrist);
        Assert.Single(tool.Object.GetAll<ObjectAnchorFollower>());

        // Held with no joint: the anchor is where the tool sits at its grab pose, the tool left where it was.
        var hand = new SceneObject("Hand");
        hand.Transform.SetPositionAndRotation(new Vector3(1f, 2f, 3f), Quaternion.Euler(0f, 90f, 0f));
        wrist.SetParent(hand.Transform, false);
        tool.Transform.SetParent(hand.Transform, false);
        tool.Transform.LocalPosition = new Vector3(0.5f, 0f, 0f);
        tool.OnGrab(hand);
        var held = ObjectAnchorFollower.Init(tool, wrist, new Vector3(0f, 0f, 0.2f), Quaternion.Euler(10f, 0f, 0f), false);
        Assert.Same(first, held);
        Assert.Equal(new Vector3(0.5f, 0f, 0f), tool.Transform.LocalPosition);
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 0.2f), held.anchorOffset) < 1e-5f, $"anchor {held.anchorOffset}");
        Assert.True(Quaternion.AngleBetween(Quaternion.Euler(10f, 0f, 0f), held.anchorRot) < 0.01f);

        var other = new SceneObject("Other wrist").Transform;
        Assert.NotSame(held, ObjectAnchorFollower.Init(tool, other, Vector3.Zero, Quaternion.Identity, false));
        Assert.Equal(2, tool.Object.GetAll<ObjectAnchorFollower>().Length);
    }
}
