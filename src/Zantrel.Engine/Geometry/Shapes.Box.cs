using System.Numerics;
using Zantrel.Engine.Maths;

namespace Zantrel.Engine.Geometry;

public static partial class Shapes
{
    /// <summary>
    /// A box of the given full size with edges rounded by <paramref name="bevel"/> (a radius in
    /// scene units, limited to half the smallest side). The rounding is a true quarter circle with
    /// smooth normals; each face carries half of each edge's arc, cut into even angular steps, so
    /// the six faces meet on exact shared rows. Texture coordinates run in scene units over each
    /// face and its half of the arcs. A box without bevel has 24 vertices and 12 triangles.
    /// </summary>
    public static Mesh Box(Vector3 size, float bevel = 0f, int bevelSegments = 0)
    {
        Vector3 e = Vector3.Abs(size) * 0.5f;
        float b = Math.Clamp(bevel, 0f, MathF.Min(e.X, MathF.Min(e.Y, e.Z)));
        if (b < 1e-6f) b = 0f;
        Vector3 c = e - new Vector3(b);
        // Each face carries half of a quarter arc, so a face takes half the segments.
        int half = b == 0f ? 0 : Math.Max(1, ((bevelSegments > 0 ? bevelSegments : BevelSegments(b)) + 1) / 2);
        float[][] lines = [Lines(c.X, b, half), Lines(c.Y, b, half), Lines(c.Z, b, half)];

        var mb = new MeshBuilder();
        Span<Vector3> faceNormals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (Vector3 n in faceNormals)
        {
            Vector3 v = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            // Seen from outside, u runs to the right (left-handed: right = up × forward, forward = -n).
            Vector3 u = Vector3.Cross(n, v);
            int ua = Axis(u), va = Axis(v);
            float[] us = lines[ua], vs = lines[va];
            int start = mb.VertexCount;
            float depth = Vector3.Dot(Vector3.Abs(n), e);
            for (int i = 0; i < us.Length; i++)
                for (int j = 0; j < vs.Length; j++)
                {
                    Vector3 onCube = n * depth + u * us[i] + v * vs[j];
                    Vector3 inner = Vector3.Clamp(onCube, -c, c);
                    Vector3 normal = b > 0f ? (onCube - inner).Normalized() : n;
                    Vector3 position = b > 0f ? inner + normal * b : onCube;
                    var uv = new Vector2(Unroll(us[i], c[ua], b), Unroll(vs[j], c[va], b));
                    mb.Vertex(position, normal, uv);
                }
            for (int i = 0; i + 1 < us.Length; i++)
                for (int j = 0; j + 1 < vs.Length; j++)
                {
                    int a = start + i * vs.Length + j;
                    mb.Quad(a, a + 1, a + vs.Length + 1, a + vs.Length);
                }
        }
        return mb.ToMesh("Box");
    }

    /// <summary>
    /// Grid lines across one axis of a face: the flat middle from -c to c, then on each side the
    /// points whose arc angles step evenly up to 45 degrees (tan spacing on the unrounded cube).
    /// </summary>
    private static float[] Lines(float c, float b, int half)
    {
        var list = new List<float>();
        for (int k = half; k >= 0; k--) list.Add(-(c + b * MathF.Tan(k * MathF.PI / 4f / Math.Max(half, 1))));
        if (c > 1e-6f) list.Add(c);
        for (int k = 1; k <= half; k++) list.Add(c + b * MathF.Tan(k * MathF.PI / 4f / half));
        return [.. list];
    }

    /// <summary>Distance over the rounded surface from the face's middle to a grid line at x.</summary>
    private static float Unroll(float x, float c, float b)
    {
        float a = MathF.Abs(x);
        float d = a <= c || b == 0f ? a : c + b * MathF.Atan((a - c) / b);
        return x < 0f ? -d : d;
    }

    private static int Axis(Vector3 unit) => MathF.Abs(unit.X) > 0.5f ? 0 : MathF.Abs(unit.Y) > 0.5f ? 1 : 2;
}
