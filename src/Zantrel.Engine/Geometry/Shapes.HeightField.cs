using System.Numerics;
using Zantrel.Engine.Maths;

namespace Zantrel.Engine.Geometry;

public static partial class Shapes
{
    /// <summary>
    /// A grid of heights (rows along z, columns along x) spanning <paramref name="size"/> in x and z,
    /// centred in x and z; heights are y. It is the upper surface alone, facing +y, with smooth
    /// normals from the neighbouring heights and texture coordinates (x, z). Each cell is split along
    /// its shorter diagonal so ridges and valleys keep their shape.
    /// </summary>
    public static Mesh HeightField(float[,] heights, Vector2 size)
    {
        int rows = heights.GetLength(0), cols = heights.GetLength(1);
        if (rows < 2 || cols < 2) throw new ArgumentException("A height field needs at least two rows and two columns.", nameof(heights));
        float dx = size.X / (cols - 1), dz = size.Y / (rows - 1);
        var mb = new MeshBuilder();
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                float x = -size.X * 0.5f + c * dx, z = -size.Y * 0.5f + r * dz;
                float slopeX = (heights[r, Math.Min(c + 1, cols - 1)] - heights[r, Math.Max(c - 1, 0)]) / ((Math.Min(c + 1, cols - 1) - Math.Max(c - 1, 0)) * dx);
                float slopeZ = (heights[Math.Min(r + 1, rows - 1), c] - heights[Math.Max(r - 1, 0), c]) / ((Math.Min(r + 1, rows - 1) - Math.Max(r - 1, 0)) * dz);
                mb.Vertex(new Vector3(x, heights[r, c], z), new Vector3(-slopeX, 1f, -slopeZ).Normalized(), new Vector2(x, z));
            }
        for (int r = 0; r + 1 < rows; r++)
            for (int c = 0; c + 1 < cols; c++)
            {
                int a = r * cols + c, b = a + cols;
                mb.Quad(a, b, b + 1, a + 1);
            }
        return mb.ToMesh("Height field");
    }
}
