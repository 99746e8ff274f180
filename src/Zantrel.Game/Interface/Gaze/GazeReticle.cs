using System.Numerics;
using Zantrel.Engine.Geometry;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Interface.Gaze;

/// <summary>
/// The ring in the middle of the view that shows where the gaze rests. It sits on what the gaze
/// meets, drawn over everything, and keeps the same size on screen at any distance; with nothing
/// under the gaze it floats a little way ahead, smaller. It grows while the gaze is on something.
/// </summary>
public sealed class GazeReticle : Component
{
    /// <summary>Ring radius as a share of its distance from the eye: its size on screen.</summary>
    public float angularSize = 0.012f;
    /// <summary>How far ahead the ring floats with nothing under the gaze, scene units.</summary>
    public float restDistance = 3f;
    /// <summary>How much larger the ring is while the gaze rests on something.</summary>
    public float growOnTarget = 1.6f;
    /// <summary>Shares of full size per second at which the ring grows and shrinks.</summary>
    public float growSpeed = 8f;

    private float grown;

    /// <summary>What the gaze rests on, or null.</summary>
    public SceneObject? Target { get; private set; }

    public Vector3 TargetPoint { get; private set; }

    public static GazeReticle Make(Runtime runtime)
    {
        var o = new SceneObject("Gaze reticle");
        var ring = o.Add<MeshRenderer>();
        ring.mesh = Shapes.Torus(1f, 0.14f, 32, 8);
        ring.castShadows = ring.receiveShadows = false;
        ring.Material = new Material("Reticle") { color = new Vector4(1f, 1f, 1f, 0.85f), emission = new Vector3(1f), blend = BlendMode.Transparent, drawOnTop = true };
        var reticle = o.Add<GazeReticle>();
        o.SetActive(false);
        return reticle;
    }

    /// <summary>The gaze came to rest on <paramref name="target"/> at <paramref name="point"/>.</summary>
    public void OnGazeStart(Engine.Graphics.Camera? eye, SceneObject target, Vector3 point, bool interactive)
    {
        Target = target;
        TargetPoint = point;
        Place(eye, point);
    }

    /// <summary>The gaze left whatever it rested on.</summary>
    public void OnGazeExit(Engine.Graphics.Camera? eye, SceneObject? target)
    {
        Target = null;
        if (eye != null) Place(eye, eye.Transform.Position + eye.Transform.Forward * restDistance);
    }

    private void Place(Engine.Graphics.Camera? eye, Vector3 point)
    {
        if (eye == null) return;
        var from = eye.Transform;
        float goal = Target != null ? 1f : 0f;
        grown += Math.Clamp(goal - grown, -growSpeed * Time.RealDelta, growSpeed * Time.RealDelta);
        float distance = MathF.Max(eye.nearClip * 2f, Vector3.Distance(from.Position, point));
        // Just short of the surface, so the ring is not cut by what it sits on.
        Transform.Position = from.Position + from.Forward * (distance * 0.98f);
        Transform.Rotation = from.Rotation * Quaternion.AngleAxis(90f, Vector3.UnitX);
        float size = angularSize * distance * (1f + (growOnTarget - 1f) * grown);
        Transform.LocalScale = new Vector3(size);
    }
}
