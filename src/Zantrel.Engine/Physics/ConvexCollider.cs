using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Zantrel.Engine.Geometry;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Physics;

/// <summary>The convex hull of a mesh's points; may sit on a moving body.</summary>
/// <remarks>
/// A hull keeps at most <see cref="MaxPoints"/> points, the mesh's extremes in evenly spread
/// directions: support mapping walks every point, and a dense mesh would cost more than it shows.
/// </remarks>
public sealed class ConvexCollider : Collider
{
    public const int MaxPoints = 64;

    [Kept] private Mesh? meshValue;

    /// <summary>The mesh whose points it wraps, as a model file or a shape.</summary>
    public Mesh? mesh
    {
        get => meshValue;
        set => Set(ref meshValue, value);
    }

    internal override Mesh? ShapeMesh => mesh;

    internal override int ShapeKey() => HashCode.Combine(base.ShapeKey(), mesh, mesh?.Version ?? 0);

    internal override RigidBodyShape? BuildShape(in Matrix4x4 toFrame, out JVector translation, out JMatrix rotation)
    {
        translation = JVector.Zero;
        rotation = JMatrix.Identity;
        if (mesh == null || mesh.VertexCount == 0) return null;
        Matrix4x4 m = Matrix4x4.CreateTranslation(center) * toFrame;
        var points = Extremes(mesh.Positions);
        var world = new JVector[points.Count];
        for (int i = 0; i < world.Length; i++) world[i] = Units.ToWorld(Vector3.Transform(points[i], m));
        try
        {
            return new PointCloudShape(world);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException)
        {
            // A flat or degenerate point set has no volume: stand in a thin box around it.
            JVector min = world[0], max = world[0];
            foreach (var p in world)
            {
                min = JVector.Min(min, p);
                max = JVector.Max(max, p);
            }
            translation = (min + max) * 0.5f;
            JVector size = JVector.Max(max - min, new JVector(MinimumSize * Units.Scale));
            return new BoxShape(size);
        }
    }

    private static List<Vector3> Extremes(ReadOnlySpan<Vector3> positions)
    {
        if (positions.Length <= MaxPoints) return [.. positions];
        var chosen = new HashSet<int>();
        // Directions on a spiral over the sphere: even enough, and the same every time.
        float golden = MathF.PI * (3f - MathF.Sqrt(5f));
        for (int k = 0; k < MaxPoints; k++)
        {
            float y = 1f - 2f * (k + 0.5f) / MaxPoints, r = MathF.Sqrt(1f - y * y), a = golden * k;
            Vector3 d = new(MathF.Cos(a) * r, y, MathF.Sin(a) * r);
            int best = 0;
            float bestDot = float.MinValue;
            for (int i = 0; i < positions.Length; i++)
            {
                float dot = Vector3.Dot(positions[i], d);
                if (dot > bestDot) (bestDot, best) = (dot, i);
            }
            chosen.Add(best);
        }
        var list = new List<Vector3>(chosen.Count);
        foreach (int i in chosen.Order()) list.Add(positions[i]);
        return list;
    }
}
