using System.Numerics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Graphics;

/// <summary>A flat ribbon through points that always faces the camera: ropes, beams, guides.</summary>
public sealed class LineRenderer : Component
{
    /// <summary>The points, in world space unless <see cref="useWorldSpace"/> is off.</summary>
    public Vector3[] positions = [];
    /// <summary>The points are in world space; cleared, in its object's own space, moving with it.</summary>
    public bool useWorldSpace = true;
    /// <summary>The last point is joined back to the first.</summary>
    public bool loop;
    /// <summary>Width in scene units at the first and at the last point.</summary>
    public float startWidth = 0.02f;
    public float endWidth = 0.02f;
    /// <summary>Linear colour and alpha at the first point; it changes evenly to <see cref="endColor"/>.</summary>
    public Vector4 startColor = Vector4.One;
    /// <summary>Linear colour and alpha at the last point.</summary>
    public Vector4 endColor = Vector4.One;
    /// <summary>Glow added to the colour; above 1 blooms.</summary>
    public float emission = 1f;
    /// <summary>A mask of layer bits: it is drawn only while its object's layer is in this mask and in the camera's.</summary>
    public int cullingMask = Layers.Everything;

    public void SetPositions(Vector3[] points) => positions = points;

    /// <summary>A point in world space.</summary>
    public Vector3 WorldPoint(int index) => useWorldSpace ? positions[index] : Transform.TransformPoint(positions[index]);

    protected override void OnEnable() => Runtime.Graphics.Register(this);

    protected override void OnDisable() => Runtime.Graphics.Unregister(this);
}
