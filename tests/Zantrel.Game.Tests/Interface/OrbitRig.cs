using System.Numerics;
using Zantrel.Engine.Geometry;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Input;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Core.Physics;
using Zantrel.Game.Core.Proxies;
using Zantrel.Game.Interface.Camera;
using Zantrel.Game.Interface.Selection;
using EngineCamera = Zantrel.Engine.Graphics.Camera;

namespace Zantrel.Game.Tests.Interface;

/// <summary>
/// A headless level for the camera: a plate lying flat at the origin with a screw standing in it,
/// both pickable parts, and the main camera six units in front looking at them. Input goes in
/// through the event queue only, one frame at a time.
/// </summary>
public sealed class OrbitRig : IDisposable
{
    public const double Frame = 1.0 / 60;

    public OrbitRig()
    {
        Run = new TestRun();
        int pick = Runtime.Layers.Of(ConcaveRehit.LayerName);
        Focus = new SceneObject("Focus");
        Focus.Transform.Position = new Vector3(0f, 0.2f, 0f);

        Plate = new SceneObject("Plate");
        Plate.Layer = pick;
        Plate.Add<BoxCollider>().size = new Vector3(2f, 0.1f, 2f);
        Plate.Add<TouchAnim>();
        PlatePart = Plate.Add<Disassemble>();
        Plate.Add<PrepRigidbody>();
        Plate.Add<Recorder>();
        Renderer(Plate);

        Screw = SceneObject.Create("Screw", Plate.Transform, new Vector3(0f, 0.2f, 0f));
        Screw.Layer = pick;
        Screw.Add<BoxCollider>().size = new Vector3(0.2f, 0.3f, 0.2f);
        Screw.Add<TouchAnim>();
        ScrewPart = Screw.Add<Disassemble>();
        ScrewPart.constrainDirection = Vector3.UnitY;
        ScrewPart.constrainDistance = 0.3f;
        Screw.Add<PrepRigidbody>().useGravity = true;
        Screw.Add<Recorder>();
        Renderer(Screw);
        PlatePart.prerequisites = [Screw];

        CameraObject = new SceneObject("Main Camera") { Tag = "MainCamera" };
        CameraObject.Transform.Position = new Vector3(0f, 1f, -6f);
        CameraObject.Transform.LookAt(Focus.Transform.Position);
        Camera = CameraObject.Add<EngineCamera>();
        Orbit = CameraObject.Add<MouseOrbit>();
        Orbit.target = Focus.Transform;
        CameraObject.Add<GlowController>();
        Frames(2);
    }

    public TestRun Run { get; }

    public Runtime Runtime => Run.Runtime;

    public SceneObject Focus { get; }

    public SceneObject Plate { get; }

    public Disassemble PlatePart { get; }

    public SceneObject Screw { get; }

    public Disassemble ScrewPart { get; }

    public SceneObject CameraObject { get; }

    public EngineCamera Camera { get; }

    public MouseOrbit Orbit { get; }

    public Vector3 OrbitTarget => Orbit.GetCameraTarget()!.Position;

    public float Distance => Vector3.Distance(CameraObject.Transform.Position, OrbitTarget);

    /// <summary>Where a world point shows on screen, in the input system's pixels (top left, y down).</summary>
    public Vector2 ScreenOf(Vector3 world)
    {
        Vector3 s = Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, Runtime.Graphics.ScreenSize.Y - s.Y);
    }

    public void Frames(int n) => Run.Frames(n, Frame);

    /// <summary>A still slab of level ground on the default layer whose top is at <paramref name="top"/>.</summary>
    public SceneObject Ground(float top, float width = 100f) => Slab("Ground", Layers.Default, top, width);

    /// <summary>A slab on the part proxies' layer, the one the walking body stands on, whose top is at <paramref name="top"/>.</summary>
    public SceneObject WalkFloor(float top) => Slab("Walk floor", Plate.Layer, top, 100f);

    /// <summary>Gives the camera a walking body of this size, its middle <paramref name="center"/> from the camera.</summary>
    public CharacterController Body(float height, float radius, Vector3 center = default)
    {
        CameraObject.Layer = Runtime.Layers.Of(MouseOrbit.PlayerLayer);
        var body = CameraObject.Add<CharacterController>();
        body.height = height;
        body.radius = radius;
        body.center = center;
        Orbit.character = body;
        return body;
    }

    private SceneObject Slab(string name, int layer, float top, float width)
    {
        var slab = new SceneObject(name) { Layer = layer };
        slab.Transform.Position = new Vector3(0f, top - 0.5f, 0f);
        slab.Add<BoxCollider>().size = new Vector3(width, 1f, width);
        Frames(1);
        return slab;
    }

    /// <summary>Plays a script, then lets <paramref name="settle"/> more frames pass.</summary>
    public void Play(InputScript script, int settle = 1)
    {
        script.Play(Runtime, Frame);
        Frames(settle);
    }

    public void Dispose() => Run.Dispose();

    private static void Renderer(SceneObject o)
    {
        var mesh = new Mesh(o.Name);
        mesh.Set([new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)], null, null, [[0, 1, 2]]);
        o.Add<MeshRenderer>().mesh = mesh;
    }
}

/// <summary>Counts the selection messages its object hears.</summary>
public sealed class Recorder : Component
{
    public int selected, deselected, touched;

    public void OnSelected() => selected++;

    public void OnDeselected() => deselected++;

    public void OnTouch() => touched++;
}
