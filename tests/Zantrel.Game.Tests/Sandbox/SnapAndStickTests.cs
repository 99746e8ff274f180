/*
 * Tests three building aids: snap points that line a ghost up with placed objects, the undo buffer
 * for spawned objects, and the sticky tool that attaches to the surface in view. The scenes are
 * built by hand, with Pointed making objects that carry snap points and StickyRig making a camera,
 * a ground slab and a held tool. Each test enters the run's runtime before creating objects, since
 * they are constructed without naming one. Frames are stepped between actions so that components
 * can react before the result is read.
 */
using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Core.Physics;
using Zantrel.Game.Tests.Weapons;
using Zantrel.Game.Tools.Snap;
using Zantrel.Game.Tools.Spawn;
using Zantrel.Game.Tools.SpawnMenu;
using Zantrel.Game.Vr;

namespace Zantrel.Game.Tests.Sandbox;

public sealed class SnapAndStickTests
{
    /// <summary>
    /// Three points not on one line, which together fix both position and rotation. Order matters:
    /// index 0 is the pivot, 1 fixes a direction from it, and 2 settles the roll about that
    /// direction.
    /// </summary>
    private static readonly Vector3[] Corner = [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ];

    /// <summary>An object with a snap point at each of <paramref name="points"/>, in its own frame.</summary>
    private static (SceneObject o, SteamVRSnapPoint[] points) Pointed(string name, Vector3 at, Quaternion turn, params Vector3[] points)
    {
        var o = new SceneObject(name);
        o.Transform.SetPositionAndRotation(at, turn);
        var made = new SteamVRSnapPoint[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            var p = SceneObject.Create($"Snap {i}", o.Transform, points[i]);
            made[i] = p.Add<SteamVRSnapPoint>();
            // Sets the reach for finding a partner. The first test's ghost starts about 0.09 from
            // its partner, inside 0.3, while the second test begins with its placed object 3 units
            // away.
            made[i].snapDistance = 0.3f;
            made[i].DoScaling(1f);
        }
        return (o, made);
    }

    [Fact]
    public void One_point_moves_the_ghost_onto_its_partner_a_second_swings_it_about_the_first_and_a_third_about_the_line_of_both()
    {
        using var run = new TestRun();
        using var scope = run.Runtime.Enter();
        var (_, placed) = Pointed("Placed", Vector3.Zero, Quaternion.Identity, Corner);
        // The right-hand factor applies first: a tilt of 0.14 about X, then a yaw of 0.17 about Y.
        // The tilt leaves the X point where it was, so swinging that point home undoes only the
        // yaw and leaves the Z point about 0.14 off for the third snap.
        var turn = Quaternion.CreateFromYawPitchRoll(0.17f, 0f, 0f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.14f);
        var (ghost, points) = Pointed("Ghost", new Vector3(0.06f, 0.04f, -0.05f), turn, Corner);
        foreach (var p in points) p.StartSnapping(ghost);
        run.Frames(1);

        Assert.True(points[0].DoSnapTranslate());
        Assert.Same(placed[0], points[0].otherPoint);
        Assert.Equal(placed[0].Transform.Position, points[0].Transform.Position);
        // Moving the ghost does not turn it, so the third point must still be off its partner.
        Assert.True(Vector3.Distance(placed[2].Transform.Position, points[2].Transform.Position) > 0.05f);

        Assert.True(points[1].DoSnapRotate());
        Assert.True(Vector3.Distance(placed[1].Transform.Position, points[1].Transform.Position) < 1e-4f);
        Assert.True(Vector3.Distance(placed[0].Transform.Position, points[0].Transform.Position) < 1e-4f, "the pivot stays put");
        // The roll about the first two points is left for the third.
        Assert.True(Vector3.Distance(placed[2].Transform.Position, points[2].Transform.Position) > 0.05f);

        Assert.True(points[2].DoSnapRotate());
        for (int i = 0; i < 3; i++)
            Assert.True(Vector3.Distance(placed[i].Transform.Position, points[i].Transform.Position) < 1e-3f, $"point {i}");
        Assert.Equal(Quaternion.Identity, ghost.Transform.Rotation, new QuaternionNear(1e-3f));
    }

    [Fact]
    public void A_ghost_never_snaps_to_itself_nor_without_a_first_point_nor_once_stopped()
    {
        using var run = new TestRun();
        using var scope = run.Runtime.Enter();
        // The two points are 0.05 apart, well within each other's reach, so only their belonging
        // to the same ghost keeps them from pairing.
        var (ghost, points) = Pointed("Ghost", Vector3.Zero, Quaternion.Identity, Vector3.Zero, new Vector3(0.05f, 0f, 0f));
        foreach (var p in points) p.StartSnapping(ghost);
        Pointed("Placed", new Vector3(3f, 0f, 0f), Quaternion.Identity, Vector3.Zero);
        run.Frames(1);
        Assert.False(points[0].DoSnapTranslate());
        Assert.False(points[1].DoSnapRotate());

        // Now the first point is 0.1 and the second 0.05 from the placed point, so distance no
        // longer explains a refusal.
        ghost.Transform.Position = new Vector3(2.9f, 0f, 0f);
        run.Frames(1);
        Assert.False(points[1].DoSnapRotate()); // no point has met a partner yet
        points[0].StopSnapping();
        Assert.False(points[0].DoSnapTranslate());
        // A refused snap must leave the ghost exactly where it was.
        Assert.Equal(new Vector3(2.9f, 0f, 0f), ghost.Transform.Position);
    }

    [Fact]
    public void Undo_removes_from_the_end_and_passes_over_objects_already_gone()
    {
        using var run = new TestRun();
        using var scope = run.Runtime.Enter();
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        var c = new SceneObject("C");
        foreach (var o in new[] { a, b, c }) SpawnUndoBuffer.AddUndo(o);
        c.Destroy();
        // The newest entry is C, already destroyed, so this call is used up on it and B survives
        // until the next one.
        SpawnUndoBuffer.DoUndo();
        Assert.True(b.Alive);
        SpawnUndoBuffer.DoUndo();
        Assert.False(b.Alive);
        Assert.True(a.Alive);
        SpawnUndoBuffer.DoUndo();
        // Three objects were added, so this fourth call finds nothing left to undo and must do no
        // harm.
        SpawnUndoBuffer.DoUndo();
        Assert.Empty(SpawnUndoBuffer.Instance.undoBuffer);
    }

    /// <summary>A camera looking down at a ground slab from 4 units up, holding a sticky tool with a ghost.</summary>
    private static (SteamVRStickyTool tool, Camera cam, SceneObject ground) StickyRig(TestRun run)
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        // A quarter turn about X points the camera's forward axis, +Z, straight down; the opposite
        // sign, used later, points it at the sky.
        cam.Transform.SetPositionAndRotation(new Vector3(0f, 4f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f));
        var camera = cam.Add<Camera>();
        // The slab is on the IgnoreRaycast layer, yet the tool is expected to find it.
        var ground = new SceneObject("Ground") { Layer = Layers.IgnoreRaycast };
        ground.Add<BoxCollider>().size = new Vector3(10f, 1f, 10f);
        // The box is 1 high and centred at -0.5, so its top face lies at height 0.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);

        // The tool hangs off to one side of the camera, so a ghost at X and Z of zero shows that
        // the aim follows the view centre and not the tool.
        var o = SceneObject.Create("Sticky", cam.Transform, new Vector3(0.1f, -0.2f, 0.5f));
        o.Add<MeshRenderer>();
        o.Add<SphereCollider>().radius = 0.05f;
        o.Add<PrepRigidbody>().useGravity = true;
        o.Add<SteamVRMouseOrbit>().raycastOrigins = [o.Transform];
        var tool = o.Add<SteamVRStickyTool>();
        tool.showFireButton = true;
        // The ghost and the stuck tool should rest this far above the surface, hence the expected
        // height of 0.5.
        tool.stickyOffset = 0.5f;
        run.Frames(1);
        tool.OnGrab(cam);
        run.Frames(2);
        return (tool, camera, ground);
    }

    [Fact]
    public void A_sticky_tool_sticks_where_the_view_centre_meets_the_ground_and_falls_loose_over_nothing()
    {
        using var run = new TestRun();
        using var scope = run.Runtime.Enter();
        var (tool, cam, ground) = StickyRig(run);
        var ghost = tool.ghost!;
        Assert.Equal(new Vector3(0f, 0.5f, 0f), ghost.Transform.Position, new Vector3Near(1e-3f));
        // The tool has a sphere collider but its ghost must not.
        Assert.Null(ghost.Get<SphereCollider>());

        // A release by anything but the holder is ignored, so the tool stays parented to the
        // camera.
        tool.OnUnGrab(ground); // not its holder
        Assert.Same(cam.Transform, tool.Transform.Parent);

        tool.OnUnGrab(cam.Object);
        run.Frames(1);
        Assert.Same(ground.Transform, tool.Transform.Parent);
        Assert.Equal(new Vector3(0f, 0.5f, 0f), tool.Transform.Position, new Vector3Near(1e-3f));
        Assert.Equal(Vector3.UnitY, tool.Transform.Up, new Vector3Near(1e-3f));
        Assert.Null(tool.Get<Rigidbody>());
        Assert.False(ghost.Alive);

        // Clears the first camera and ground away, with a frame to take effect, so that the second
        // rig does not compete with them.
        cam.Object.Destroy();
        ground.Destroy();
        run.Frames(1);
        var (loose, cam2, _) = StickyRig(run);
        cam2.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f); // the sky
        run.Frames(1);
        // With no surface in view, the ghost is parked far behind the camera instead of being
        // shown at a stale spot.
        Assert.True(loose.ghost!.Transform.LocalPosition.Z < -900f);
        loose.OnUnGrab(cam2.Object);
        run.Frames(1);
        Assert.Null(loose.Transform.Parent);
        Assert.False(loose.Get<Rigidbody>()!.isKinematic);
    }
}

internal sealed class QuaternionNear(float tolerance) : IEqualityComparer<Quaternion>
{
    /// <summary>
    /// The absolute value is needed because q and -q are the same rotation. For unit quaternions
    /// the dot product is the cosine of half the angle between them, so a tolerance of 0.001
    /// accepts about 5 degrees.
    /// </summary>
    public bool Equals(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 1f - tolerance;

    /// <summary>
    /// Quaternions that count as equal must share a hash, and with a tolerance only a constant
    /// guarantees that.
    /// </summary>
    public int GetHashCode(Quaternion q) => 0;
}
