using System.Numerics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Graphics;

/// <summary>A flat ribbon through points that always faces the camera: ropes, beams, guides.</summary>
public sealed class LineRenderer : Component
{
    /// <summary>The points, in world space unless <see cref="useWorldSpace"/> is off.</summary>
    public Vector3[] positions = [];
    public bool useWorldSpace = true;
    public bool loop;
    /// <summary>Width in scene units at the first and at the last point.</summary>
    public float startWidth = 0.02f;
    public float endWidth = 0.02f;
    public Vector4 startColor = Vector4.One;
    public Vector4 endColor = Vector4.One;
    /// <summary>Glow added to the colour; above 1 blooms.</summary>
    public float emission = 1f;
    public int cullingMask = Layers.Everything;

    public void SetPositions(Vector3[] points) => positions = points;

    /// <summary>A point in world space.</summary>
    public Vector3 WorldPoint(int index) => useWorldSpace ? positions[index] : Transform.TransformPoint(positions[index]);

    protected override void OnEnable() => Runtime.Graphics.Register(this);

    protected override void OnDisable() => Runtime.Graphics.Unregister(this);
}
