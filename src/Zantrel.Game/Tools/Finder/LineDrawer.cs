using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Tools.Finder;

/// <summary>A single straight line drawn in the world, made on first use; a tooltip's pointer.</summary>
public sealed class LineDrawer
{
    public const string ObjectName = "LineObj";

    public LineRenderer? lineRenderer;

    /// <summary>Width at both ends, scene units.</summary>
    public float lineSize;

    /// <summary>Makes the line as a child of <paramref name="parent"/>, at its origin.</summary>
    public LineDrawer(Transform? parent, float lineSize)
    {
        Make(parent);
        this.lineSize = lineSize;
    }

    /// <summary>Makes the line, at the scene's top, when there is none.</summary>
    public void init(float lineSize)
    {
        if (lineRenderer != null) return;
        Make(null);
        this.lineSize = lineSize;
    }

    public void DrawLineInGameView(Vector3 start, Vector3 end, Vector4 colour)
    {
        if (lineRenderer == null) init(lineSize);
        var line = lineRenderer!;
        line.startColor = line.endColor = colour;
        line.startWidth = line.endWidth = lineSize;
        if (line.positions.Length != 2) line.positions = new Vector3[2];
        line.positions[0] = start;
        line.positions[1] = end;
    }

    public bool IsEnabled() => lineRenderer is { Enabled: true };

    public void Enable()
    {
        if (lineRenderer != null) lineRenderer.Enabled = true;
    }

    public void Disable()
    {
        if (lineRenderer != null) lineRenderer.Enabled = false;
    }

    public void Destroy()
    {
        if (lineRenderer is { Alive: true } line) line.Object.Destroy();
        lineRenderer = null;
    }

    private void Make(Transform? parent)
    {
        var o = parent == null ? new SceneObject(ObjectName) : SceneObject.Create(ObjectName, parent);
        o.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        lineRenderer = o.Add<LineRenderer>();
    }
}
