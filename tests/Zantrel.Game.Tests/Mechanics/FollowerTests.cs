using System.Numerics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Core.Followers;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Tests.Parts;
using static Zantrel.Game.Tests.Links.LinkScene;

namespace Zantrel.Game.Tests.Mechanics;

public sealed class FollowerTests
{
    private static readonly Quaternion Quarter = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

    [Fact]
    public void A_follower_is_dragged_to_its_leaders_pose_until_its_part_is_off()
    {
        using var run = new TestRun();
        var lid = PartScene.Part("Lid", null, Vector3.Zero);
        var handle = new SceneObject("Handle").Add<ObjectFollower>();
        handle.followerObject = lid.Object;
        handle.Transform.SetPositionAndRotation(new Vector3(1, 2, 3), Quarter);
        run.Frames(1);
        AssertNear(new Vector3(1, 2, 3), lid.Transform.Position);
        Assert.True(Quaternion.Dot(Quarter, lid.Transform.Rotation) > 0.9999f);

        lid.TakeOff();
        handle.Transform.Position = new Vector3(5, 5, 5);
        run.Frames(1);
        Assert.True(Vector3.Distance(new Vector3(5, 5, 5), lid.Transform.Position) > 1f);
    }

    [Fact]
    public void A_parent_follower_keeps_its_offset_in_the_followed_frame_scaled_by_its_world_scale()
    {
        using var run = new TestRun();
        var mast = new SceneObject("Mast");
        mast.Transform.LocalScale = new Vector3(2);
        mast.Transform.SetPositionAndRotation(new Vector3(1, 0, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f));
        var flag = new SceneObject("Flag").Add<ObjectParentFollower>();
        (flag.followObject, flag.positionOffset, flag.rotationOffset) = (mast, Vector3.UnitY, Quarter);
        run.Frames(1);
        // Two units along the mast's up axis, which points along world -x.
        AssertNear(new Vector3(-1, 0, 0), flag.Transform.Position);
        Assert.True(Quaternion.Dot(mast.Transform.Rotation * Quarter, flag.Transform.Rotation) > 0.9999f);

        flag.followPosition = false;
        flag.Transform.Position = new Vector3(7, 7, 7);
        run.Frames(1);
        AssertNear(new Vector3(7, 7, 7), flag.Transform.Position);
    }

    /// <summary>A lift cab with a 2-unit box volume, a crate inside it, a crate outside and a lamp that is its child.</summary>
    private static (ObjectMover Cab, SceneObject Inside, SceneObject Outside, SceneObject Lamp) Lift(TestRun run, bool allowMovement)
    {
        var cab = new SceneObject("Cab");
        cab.Add<BoxCollider>().size = new Vector3(2);
        var inside = new SceneObject("Crate");
        inside.Transform.Position = new Vector3(0.5f, 0, 0);
        var outside = new SceneObject("Barrel");
        outside.Transform.Position = new Vector3(4, 0, 0);
        var lamp = SceneObject.Create("Lamp", cab.Transform, new Vector3(0, 0.5f, 0));
        var mover = cab.Add<ObjectMover>();
        (mover.allowMovement, mover.carriedObjects) = (allowMovement, [inside, null, outside, lamp]);
        run.Frames(1);
        return (mover, inside, outside, lamp);
    }

    [Fact]
    public void A_carrier_moves_what_lies_inside_its_volume_by_its_own_displacement_and_leaves_the_rest()
    {
        using var run = new TestRun();
        var (cab, inside, outside, lamp) = Lift(run, allowMovement: true);
        inside.Transform.Position += new Vector3(0, 0, 0.25f);
        cab.Transform.Position += new Vector3(0, 0.5f, 0);
        run.Frames(1);
        AssertNear(new Vector3(0.5f, 0.5f, 0.25f), inside.Transform.Position);
        AssertNear(new Vector3(4, 0, 0), outside.Transform.Position);
        AssertNear(new Vector3(0, 1f, 0), lamp.Transform.Position);
    }

    [Fact]
    public void A_carrier_without_free_movement_pins_what_it_carries_at_its_starting_offset_turned_with_it()
    {
        using var run = new TestRun();
        var (cab, inside, _, _) = Lift(run, allowMovement: false);
        inside.Transform.Position += new Vector3(0, 0, 0.25f);
        cab.Transform.Rotation = Quarter;
        run.Frames(1);
        AssertNear(new Vector3(0, 0, -0.5f), inside.Transform.Position);
    }

    /// <summary>A turntable volume in a microwave, and a cup lying loose above it.</summary>
    private static (ObjectParenter Plate, Disassemble Cup, List<string> Heard) Turntable(TestRun run)
    {
        var heard = new List<string>();
        var plate = new SceneObject("Turntable");
        plate.Add<BoxCollider>().size = new Vector3(2, 0.5f, 2);
        plate.Get<BoxCollider>()!.isTrigger = true;
        var listener = Notes.On(new SceneObject("Microwave"), heard);
        var parenter = plate.Add<ObjectParenter>();
        parenter.listeners = [listener.Object];
        var cup = PartScene.Part("Cup", null, new Vector3(0, 1, 0));
        run.Frames(1);
        cup.TakeOff();
        return (parenter, cup, heard);
    }

    [Fact]
    public void A_taken_off_part_falling_into_the_volume_is_taken_in_and_let_go_when_it_leaves()
    {
        using var run = new TestRun();
        var (plate, cup, heard) = Turntable(run);
        for (int i = 0; i < 60 && cup.Transform.Parent == null; i++) run.Frames(1, 0.02);
        Assert.Same(plate.Transform, cup.Transform.Parent);
        Assert.Contains("parented Cup", heard);
        Assert.Contains(Mechanics.Infos(run), m => m.StartsWith("microwave: ", StringComparison.Ordinal));

        cup.Object.Get<Rigidbody>()!.useGravity = false;
        cup.Object.Get<Rigidbody>()!.Velocity = Vector3.Zero;
        cup.Transform.Position = new Vector3(10, 0, 0);
        run.Frames(3, 0.02);
        Assert.Null(cup.Transform.Parent);
        Assert.Equal("unparented Cup", heard[^1]);
    }

    [Fact]
    public void A_part_still_on_its_model_or_still_dragged_is_never_taken_in()
    {
        using var run = new TestRun();
        var (plate, cup, heard) = Turntable(run);
        var model = new SceneObject("Model");
        var knob = PartScene.Part("Knob", model.Transform, new Vector3(0.5f, 0, 0));
        var body = knob.Object.Add<Rigidbody>();
        body.useGravity = false;
        cup.Transform.Position = new Vector3(-0.5f, 0, 0);
        cup.Object.Get<Rigidbody>()!.useGravity = false;
        Assert.True(cup.StartDrag(cup.Transform.Position, true));
        run.Frames(5, 0.02);
        Assert.Null(cup.Transform.Parent);
        Assert.Same(model.Transform, knob.Transform.Parent);
        Assert.DoesNotContain(heard, h => h.StartsWith("parented", StringComparison.Ordinal));
        cup.StopDrag();
        run.Frames(2, 0.02);
        Assert.Same(plate.Transform, cup.Transform.Parent);
    }

    [Fact]
    public void A_tipped_volume_drops_every_child_at_once_without_telling_anyone()
    {
        using var run = new TestRun();
        var (plate, cup, heard) = Turntable(run);
        var spoon = SceneObject.Create("Spoon", plate.Transform, new Vector3(0.3f, 0, 0));
        cup.Transform.SetParent(plate.Transform);
        // The cup has lain still long enough to give its body up.
        run.Runtime.Destroy(cup.Object.Get<Rigidbody>()!);
        run.Frames(1);
        Assert.Null(cup.Object.Get<Rigidbody>());
        plate.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        run.Frames(1);
        Assert.Equal(0, plate.Transform.ChildCount);
        Assert.Null(spoon.Transform.Parent);
        Assert.DoesNotContain(heard, h => h.StartsWith("unparented", StringComparison.Ordinal));
        // Let go, it falls rather than hanging where it lay.
        Assert.True(cup.Object.Get<Rigidbody>() is { isKinematic: false, useGravity: true }, "the released cup has a moving body again");
        float y = cup.Transform.Position.Y;
        run.Frames(10, 0.02);
        Assert.True(cup.Transform.Position.Y < y - 0.05f, $"the cup fell from {y} to {cup.Transform.Position.Y}");
    }

    [Fact]
    public void A_teleporter_places_its_target_once_and_a_collider_trigger_keeps_its_collider_a_trigger()
    {
        using var run = new TestRun();
        var target = new SceneObject("Player");
        var mark = new SceneObject("Spawn mark");
        mark.Transform.SetPositionAndRotation(new Vector3(3, 1, 0), Quarter);
        mark.Add<ObjectTeleporter>().targetObject = target;
        var zone = new SceneObject("Zone");
        var box = zone.Add<BoxCollider>();
        zone.Add<ColliderTrigger>();
        run.Frames(1, 0.02);
        AssertNear(new Vector3(3, 1, 0), target.Transform.Position);
        mark.Transform.Position = Vector3.Zero;
        Assert.True(box.isTrigger);
        box.isTrigger = false;
        run.Frames(1, 0.02);
        Assert.True(box.isTrigger);
        AssertNear(new Vector3(3, 1, 0), target.Transform.Position);
    }
}
