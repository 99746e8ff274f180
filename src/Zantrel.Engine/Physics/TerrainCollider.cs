using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Zantrel.Engine.Geometry;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Physics;

/// <summary>
/// Ground made from a grid of heights: rows along z, columns along x, spanning <see cref="size"/>
/// and centred on the object. Heights are in scene units above the object. Assign a new array to
/// change the ground; edits inside the same array are not seen.
/// </summary>
public sealed class TerrainCollider : Collider
{
    [Kept] private float[,]? heightsValue;

    /// <summary>The ground's height above the object at each point of its grid, scene units: a row for each step along z.</summary>
    public float[,]? heights
    {
        get => heightsValue;
        set => Set(ref heightsValue, value);
    }
    [Kept] private Vector2 sizeValue = new(10f, 10f);

    /// <summary>Span in x and z, in scene units.</summary>
    public Vector2 size
    {
        get => sizeValue;
        set => Set(ref sizeValue, value);
    }

    internal override bool IsConcave => true;

    internal override Vector3 OwnSize
    {
        get
        {
            if (heights is not { } h || h.Length == 0) return Vector3.Zero;
            float low = float.PositiveInfinity, high = float.NegativeInfinity;
            foreach (float y in h)
            {
                low = MathF.Min(low, y);
                high = MathF.Max(high, y);
            }
            return new(MathF.Abs(size.X), high - low, MathF.Abs(size.Y));
        }
    }

    internal override int ShapeKey() =>
        HashCode.Combine(base.ShapeKey(), heights == null ? 0 : RuntimeHelpers.GetHashCode(heights), size);

    internal override RigidBodyShape? BuildShape(in Matrix4x4 toFrame, out JVector translation, out JMatrix rotation)
    {
        translation = JVector.Zero;
        rotation = JMatrix.Identity;
        return null;
    }

    /// <summary>The ground's triangles are the ones its height field draws, each cell split along its shorter diagonal.</summary>
    internal override TriangleTree? BuildTree()
    {
        if (heights is not { } h || h.GetLength(0) < 2 || h.GetLength(1) < 2) return null;
        var ground = Shapes.HeightField(h, size);
        return TriangleTree.FromMesh(center == Vector3.Zero ? ground : ground.Transformed(Matrix4x4.CreateTranslation(center)));
    }
}
