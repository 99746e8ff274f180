using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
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

    internal override int ShapeKey() =>
        HashCode.Combine(base.ShapeKey(), heights == null ? 0 : RuntimeHelpers.GetHashCode(heights), size);

    internal override RigidBodyShape? BuildShape(in Matrix4x4 toFrame, out JVector translation, out JMatrix rotation)
    {
        translation = JVector.Zero;
        rotation = JMatrix.Identity;
        return null;
    }

    internal override TriangleTree? BuildTree()
    {
        if (heights == null) return null;
        int rows = heights.GetLength(0), cols = heights.GetLength(1);
        if (rows < 2 || cols < 2) return null;
        var vertices = new Vector3[rows * cols];
        for (int i = 0; i < rows; i++)
            for (int j = 0; j < cols; j++)
                vertices[i * cols + j] = new Vector3(
                    (j / (float)(cols - 1) - 0.5f) * size.X, heights[i, j], (i / (float)(rows - 1) - 0.5f) * size.Y) + center;
        var indices = new int[(rows - 1) * (cols - 1) * 6];
        int k = 0;
        for (int i = 0; i < rows - 1; i++)
            for (int j = 0; j < cols - 1; j++)
            {
                int a = i * cols + j, b = a + cols, c = a + 1, d = b + 1;
                // Both triangles face up: cross(b - a, c - a) has a positive y.
                indices[k++] = a; indices[k++] = b; indices[k++] = c;
                indices[k++] = c; indices[k++] = b; indices[k++] = d;
            }
        return new TriangleTree(vertices, indices);
    }
}
