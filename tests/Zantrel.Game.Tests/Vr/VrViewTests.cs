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

    /// <summary>The simulated headset, its head leant away from the body by <see cref="lean"/> in the play space.</summary>
    private sealed class Leaning(SimulatedHeadset inner) : IVrDevice
    {
        public Vector3 lean;

        public void Read(VrSystem vr, InputSystem input, float realSeconds)
        {
            inner.Read(vr, input, realSeconds);
            vr.Head = vr.Head with { Position = vr.Head.Position + lean };
        }

        public void Play(VrPulse pulse) => inner.Play(pulse);
    }

    [Fact]
    public void A_head_leant_into_a_wall_leaves_the_view_at_the_walls_face_and_upright_it_is_not_moved()
    {
        using var hand = new LevelHand("arena", vr: true);
        var device = new Leaning(VrMode.Simulated(hand.Run.Runtime)!);
        hand.Run.Runtime.Vr.Start(device);
        var eye = hand.Find(Rig + "/Head").Transform;
        var physical = hand.Find(Rig + "/Physical head").Transform;

        // Backed up against the long wall.
        hand.Run.Runtime.Input.Enqueue(InputEvent.Key(Key.S, true));
        hand.Frames(300);
        hand.Run.Runtime.Input.Enqueue(InputEvent.Key(Key.S, false));
        hand.Frames(30);
        Vector3 upright = eye.Position;
        Assert.True(Vector3.Distance(upright, eye.Parent!.TransformPoint(new Vector3(0f, SimulatedHeadset.EyeHeight, 0f))) < 0.01f, "standing, the view is where the tracking puts it");

        device.lean = new Vector3(0f, 0f, -0.8f);
        hand.Frames(3);
        var wants = hand.Find(Rig + "/Head/Head target").Transform;
        Assert.True(eye.Parent!.TransformPoint(new Vector3(0f, SimulatedHeadset.EyeHeight, -0.8f)).Z < WallFace - 0.2f, "the tracked head is in the wall");
        Assert.True(physical.Position.Z > WallFace + 0.09f, $"the physical head at {physical.Position} stays on this side of the wall");
        // Drawn back to the threshold from the physical head, on the line towards the tracked one, out of the wall.
        Assert.Equal(0.1f, Vector3.Distance(wants.Position, physical.Position), 3);
        Assert.True(eye.Position.Z > WallFace, $"the view at {eye.Position} stays out of the wall");
    }

    private static (Camera Camera, MeshRenderer Edge) View(TestRun run)
    {
        var o = new SceneObject("Head");
        var camera = o.Add<Camera>();
        (camera.fieldOfView, camera.nearClip, camera.farClip) = (60f, 0.05f, 100f);
        run.Runtime.Graphics.ScreenSize = new Vector2(1000, 1000);
        // Beyond the view's own side edge, 30 degrees out, a box at 40 degrees.
        var edge = new SceneObject("Edge").Add<MeshRenderer>();
        edge.mesh = Shapes.Box(new Vector3(0.1f, 0.1f, 0.1f));
        edge.Transform.Position = new Vector3(MathF.Tan(40f * Scalar.Deg2Rad) * 5f, 0f, 5f);
        return (camera, edge);
    }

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
        run.Runtime.Vr.Display.LeftEyeToHead = Matrix4x4.CreateRotationY(15f * Scalar.Deg2Rad) * Matrix4x4.CreateTranslation(-0.032f, 0f, 0f);
        adjust.Enabled = true;
        run.Frames(1);
        Assert.True(adjust.isCantedFov);
        Assert.True(Drawn(run, edge));

        adjust.Enabled = false;
        run.Frames(1);
        Assert.Equal(camera.ViewProjection, camera.CullingMatrix);
        Assert.False(Drawn(run, edge));
    }
}
