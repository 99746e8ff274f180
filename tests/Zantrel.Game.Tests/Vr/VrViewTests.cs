/*
 * Checks two things about the head camera: that the view stays out of a wall the tracked head
 * leans into, and that culling widens when the eye displays are canted. The level tests queue key
 * events or set the simulated device's yaw and pitch, step frames, then read the rig's transforms
 * and matrices. The last test needs no level: View builds a camera and a box just outside its
 * view, and Drawn asks whether the box reached the frame's opaque list. Input and display changes
 * are followed by frames before their effect is asserted.
 */
using System.Numerics;
using Zantrel.Engine.Geometry;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Input;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Engine.Vr;
using Zantrel.Game.Tests.Levels;
using Zantrel.Game.Vr;
using Zantrel.Game.Vr.View;

namespace Zantrel.Game.Tests.Vr;

/// <summary>The head camera kept out of walls, and culled wide enough for canted displays.</summary>
public sealed class VrViewTests
{
    private const string Rig = "/Level/[CameraRig]";

    /// <summary>The arena's long wall's face towards the deck, z.</summary>
    private const float WallFace = -3.85f;

    [Fact]
    public void A_head_leant_into_a_wall_with_the_lean_key_leaves_the_view_at_the_walls_face_and_upright_it_is_not_moved()
    {
        using var hand = new LevelHand("arena", vr: true);
        var device = VrMode.Simulated(hand.Run.Runtime)!;
        var eye = hand.Find(Rig + "/Head").Transform;
        var physical = hand.Find(Rig + "/Physical head").Transform;

        // Backed up against the long wall, turned to face it and stepped up to it.
        hand.Run.Runtime.Input.Enqueue(InputEvent.Key(Key.S, true));
        // Walking backwards carries the body towards negative z, where WallFace lies, so it has to
        // turn by 180 degrees afterwards to face the wall it has reached.
        hand.Frames(300);
        hand.Run.Runtime.Input.Enqueue(InputEvent.Key(Key.S, false));
        device.Yaw = 180f;
        device.Pitch = 0f;
        hand.Frames(30);
        hand.Run.Runtime.Input.Enqueue(InputEvent.Key(Key.W, true));
        hand.Frames(20);
        hand.Run.Runtime.Input.Enqueue(InputEvent.Key(Key.W, false));
        hand.Frames(30);
        // The expected place is eye height above the rig's origin, taken through the parent's
        // transform so that the rig's own position and scale are counted.
        Vector3 upright = eye.Position;
        Assert.True(Vector3.Distance(upright, eye.Parent!.TransformPoint(new Vector3(0f, SimulatedHeadset.EyeHeight, 0f))) < 0.01f, "standing, the view is where the tracking puts it");

        hand.Run.Runtime.Input.Enqueue(InputEvent.Key(Key.R, true));
        hand.Frames(30);
        var wants = hand.Find(Rig + "/Head/Head target").Transform;
        // The tracked pose comes from the runtime and not from the eye, which is held back.
        // Without this check the later ones could pass merely because the lean never reached the
        // wall.
        Assert.True(eye.Parent!.TransformPoint(hand.Run.Runtime.Vr.Head.Position).Z < WallFace - 0.1f, "the tracked head is in the wall");
        Assert.True(physical.Position.Z > WallFace + 0.09f, $"the physical head at {physical.Position} stays on this side of the wall");
        // Drawn back to within the threshold of the physical head, and the eyes, ahead of the neck, out of the wall.
        Assert.True(Vector3.Distance(wants.Position, physical.Position) < 0.15f, $"the head target is drawn back to {Vector3.Distance(wants.Position, physical.Position)} from the physical head");
        Assert.True(eye.Position.Z > WallFace + 0.03f, $"the view at {eye.Position} stays out of the wall, clear of its near plane");

        // Upright again, the view is back where the tracking puts it.
        hand.Run.Runtime.Input.Enqueue(InputEvent.Key(Key.R, false));
        hand.Frames(30);
        Assert.True(Vector3.Distance(eye.Position, eye.Parent!.TransformPoint(hand.Run.Runtime.Vr.Head.Position)) < 0.01f);
    }

    [Fact]
    public void The_simulated_headsets_displays_are_canted_so_the_head_camera_culls_wide_for_them()
    {
        using var hand = new LevelHand("torch", vr: true);
        var head = hand.Get<Camera>(Rig + "/Head");
        var adjust = hand.Get<SteamVRFrustumAdjust>(Rig + "/Head");
        hand.Frames(2);
        Assert.True(adjust.isCantedFov);
        Assert.NotEqual(head.ViewProjection, head.CullingMatrix);
        // M11 shrinks as the horizontal field grows: a half-angle of 30 degrees gives about 1.73
        // and one of 45 degrees gives 1. A smaller value therefore means wider culling.
        Assert.True(adjust.projectionMatrix.M11 < head.ProjectionMatrix.M11, "the culling reaches wider than the view");
    }

    private static (Camera Camera, MeshRenderer Edge) View(TestRun run)
    {
        var o = new SceneObject("Head");
        var camera = o.Add<Camera>();
        (camera.fieldOfView, camera.nearClip, camera.farClip) = (60f, 0.05f, 100f);
        // A square screen makes the horizontal field equal to the vertical 60 degrees, which puts
        // the side edge at 30 degrees.
        run.Runtime.Graphics.ScreenSize = new Vector2(1000, 1000);
        // Beyond the view's own side edge, 30 degrees out, a box at 40 degrees.
        var edge = new SceneObject("Edge").Add<MeshRenderer>();
        edge.mesh = Shapes.Box(new Vector3(0.1f, 0.1f, 0.1f));
        // At a depth of 5 the box stands at x = tan 40° × 5, about 4.2, while the view's edge is
        // at tan 30° × 5, about 2.89, so plain culling drops it.
        edge.Transform.Position = new Vector3(MathF.Tan(40f * Scalar.Deg2Rad) * 5f, 0f, 5f);
        return (camera, edge);
    }

    /// <summary>
    /// Assert.Single also requires the frame to hold exactly one view, so a stray second camera
    /// fails the test instead of confusing the answer.
    /// </summary>
    private static bool Drawn(TestRun run, MeshRenderer r) => Assert.Single(run.Runtime.Graphics.Frame.Views).Opaque.Exists(i => i.Source == r);

    [Fact]
    public void Canted_displays_widen_the_culling_to_take_in_the_outer_edges_and_parallel_ones_leave_it_alone()
    {
        using var run = new TestRun();
        var (camera, edge) = View(run);
        var adjust = camera.Object.Add<SteamVRFrustumAdjust>();
        run.Frames(1);
        Assert.False(adjust.isCantedFov);
        Assert.Equal(camera.ViewProjection, camera.CullingMatrix);
        Assert.False(Drawn(run, edge));

        // Displays turned 15 degrees outwards: switched on again, the culling takes the box in.
        adjust.Enabled = false;
        // The 30 degree half-angle plus 15 degrees of cant reaches 45 degrees, enough to take in
        // the box at 40. The pose is changed while the component is off, so that switching it on
        // meets the new value.
        run.Runtime.Vr.Display.LeftEyeToHead = Matrix4x4.CreateRotationY(15f * Scalar.Deg2Rad) * Matrix4x4.CreateTranslation(-0.032f, 0f, 0f);
        adjust.Enabled = true;
        run.Frames(1);
        Assert.True(adjust.isCantedFov);
        Assert.True(Drawn(run, edge));

        // Switching the component off must hand culling back to the camera's own matrix, or the
        // widened one would stay in force.
        adjust.Enabled = false;
        run.Frames(1);
        Assert.Equal(camera.ViewProjection, camera.CullingMatrix);
        Assert.False(Drawn(run, edge));
    }
}
