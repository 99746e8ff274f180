/*
 * Checks trigger volumes that make the camera their child while it is inside and let it go when it
 * leaves. Volume builds a box with a CameraMover, and each test moves the camera or the volume,
 * runs some frames and reads the camera's parent. The cases go on to inner bounds, nested movers,
 * a part being dragged, a wrecked owner and headset controls. A change of parent shows only after
 * a frame has run.
 */
using System.Numerics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Interface.Camera;
using Zantrel.Game.Interface.Gaze;

namespace Zantrel.Game.Tests.Car;

/// <summary>Volumes that carry the camera while it is inside them.</summary>
public sealed class CameraMoverTests
{
    private static CameraMover Volume(string name, Vector3 at, Vector3 size, SceneObject camera, Transform? parent = null)
    {
        var o = parent == null ? new SceneObject(name) : SceneObject.Create(name, parent);
        // The position is a world one and is set after parenting, so a nested volume given the
        // same point as its parent shares its centre.
        o.Transform.Position = at;
        var box = o.Add<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
        var mover = o.Add<CameraMover>();
        mover.cameraObj = camera;
        return mover;
    }

    [Fact]
    public void The_camera_rides_with_the_volume_while_inside_and_is_let_go_when_it_leaves()
    {
        using var run = new TestRun();
        var camera = new SceneObject("Camera");
        camera.Transform.Position = new Vector3(10, 1, 0);
        var mover = Volume("Cab", new Vector3(0, 1, 0), new Vector3(2, 2, 2), camera);
        run.Frames(2);
        Assert.Null(camera.Transform.Parent);

        // The box is 2 wide around x = 0, so it reaches from -1 to 1 and 0.5 lies inside.
        camera.Transform.Position = new Vector3(0.5f, 1, 0);
        run.Frames(1);
        Assert.Equal(mover.Transform, camera.Transform.Parent);
        mover.Transform.Position += new Vector3(3, 0, 0);
        run.Frames(1);
        // The camera keeps its offset of 0.5 in the volume, which has moved 3 along x.
        Assert.Equal(3.5f, camera.Transform.Position.X, 0.001f);

        camera.Transform.Position = new Vector3(20, 1, 0);
        run.Frames(1);
        Assert.Null(camera.Transform.Parent);
        // Letting go must keep the world position: the camera stays at 20 and does not jump when
        // its parent changes.
        Assert.Equal(20f, camera.Transform.Position.X, 0.001f);
    }

    [Fact]
    public void Outside_its_max_bounds_the_camera_is_not_taken_even_inside_the_volume()
    {
        using var run = new TestRun();
        var camera = new SceneObject("Camera");
        // Inside the volume, which reaches 1 along x, but outside the narrower bounds, which reach
        // 0.5. Moving to 0.2 satisfies both.
        camera.Transform.Position = new Vector3(0.8f, 1, 0);
        var mover = Volume("Cab", new Vector3(0, 1, 0), new Vector3(2, 2, 2), camera);
        var bounds = SceneObject.Create("Bounds", mover.Transform).Add<BoxCollider>();
        bounds.isTrigger = true;
        bounds.size = new Vector3(1, 2, 2);
        mover.maxBounds = bounds;
        run.Frames(2);
        Assert.Null(camera.Transform.Parent);
        camera.Transform.Position = new Vector3(0.2f, 1, 0);
        run.Frames(1);
        Assert.Equal(mover.Transform, camera.Transform.Parent);
    }

    [Fact]
    public void A_nested_mover_listed_as_a_child_carries_the_camera_instead_of_the_outer_one()
    {
        using var run = new TestRun();
        var camera = new SceneObject("Camera");
        camera.Transform.Position = new Vector3(0, 1, 0);
        var outer = Volume("Lift", new Vector3(0, 1, 0), new Vector3(6, 4, 6), camera);
        var inner = Volume("Cab", new Vector3(0, 1, 0), new Vector3(1, 1, 1), camera, outer.Transform);
        // Both volumes contain the camera and name it as theirs; this list is what makes the outer
        // one give way to the inner.
        outer.childMovers = [inner.Object];
        run.Frames(3);
        Assert.Equal(inner.Transform, camera.Transform.Parent);

        // The cab reaches 0.5 along x and the lift 3, so at 2 only the lift still holds the
        // camera.
        camera.Transform.Position = new Vector3(2, 1, 0); // out of the cab, still in the lift
        run.Frames(2);
        Assert.Equal(outer.Transform, camera.Transform.Parent);
    }

    [Fact]
    public void While_a_part_is_dragged_and_for_two_seconds_after_the_camera_counts_as_outside()
    {
        using var run = new TestRun();
        var camera = new SceneObject("Camera");
        camera.Transform.Position = new Vector3(0.5f, 1, 0);
        var mover = Volume("Cab", new Vector3(0, 1, 0), new Vector3(2, 2, 2), camera);
        run.Frames(1);
        Assert.Equal(mover.Transform, camera.Transform.Parent);

        mover.OnCameraMoverDragStart();
        // The camera has not moved, so it is the drag alone that releases it.
        run.Frames(1);
        Assert.Null(camera.Transform.Parent);
        mover.OnCameraMoverDragStop();
        // At sixty frames a second 90 frames are 1.5 s, still within the two seconds; 40 more make
        // about 2.17 s and the camera is taken again.
        run.Frames(90);
        Assert.Null(camera.Transform.Parent);
        run.Frames(40);
        Assert.Equal(mover.Transform, camera.Transform.Parent);
    }

    [Fact]
    public void A_wrecked_owner_keeps_the_camera_while_it_stays_inside_and_once_it_leaves_never_takes_it_again()
    {
        using var run = new TestRun();
        var camera = new SceneObject("Camera");
        camera.Transform.Position = new Vector3(0.5f, 1, 0);
        var owner = new SceneObject("Owner");
        var mover = Volume("Cab", new Vector3(0, 1, 0), new Vector3(2, 2, 2), camera, owner.Transform);
        run.Frames(1);
        Assert.Equal(mover.Transform, camera.Transform.Parent);

        mover.OnLinkedDisassemble(DisassembleState.Disassembled);
        run.Frames(30);
        Assert.Equal(mover.Transform, camera.Transform.Parent);

        camera.Transform.Position = new Vector3(20, 1, 0);
        run.Frames(1);
        Assert.Null(camera.Transform.Parent);
        // The mover disables itself once the camera has left the wreck, which is why coming back
        // inside has no effect.
        Assert.False(mover.Enabled);
        camera.Transform.Position = new Vector3(0.5f, 1, 0);
        run.Frames(2);
        Assert.Null(camera.Transform.Parent);
    }

    [Fact]
    public void A_headset_panel_put_up_before_the_camera_came_in_rides_along_and_stays_behind_when_it_leaves()
    {
        using var run = new TestRun();
        var camera = new SceneObject("Camera");
        camera.Transform.Position = new Vector3(0.5f, 1, 0);
        var panel = SceneObject.Create("Panel", camera.Transform).Add<VRUIEnabler>();
        var ui = new SceneObject("Controls");
        // The controls stand at z = 3, outside the box, and are not children of the camera, so
        // they are carried only because the camera with their panel is inside.
        ui.Transform.Position = new Vector3(0.5f, 0, 3);
        panel.ui = ui;
        var mover = Volume("Cab", new Vector3(0, 1, 0), new Vector3(2, 2, 2), camera);
        run.Frames(1);
        Assert.Same(mover.Transform, ui.Transform.Parent);
        mover.Transform.Position += new Vector3(3, 0, 0);
        run.Frames(1);
        Assert.Equal(3.5f, ui.Transform.Position.X, 0.001f);

        camera.Transform.Position = new Vector3(20, 1, 0);
        run.Frames(1);
        Assert.Null(ui.Transform.Parent);
        // They stay where the volume had brought them, 0.5 plus 3, and do not follow the camera to
        // 20.
        Assert.Equal(3.5f, ui.Transform.Position.X, 0.001f);
    }
}
