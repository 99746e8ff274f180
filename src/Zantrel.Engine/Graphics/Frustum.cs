using System.Numerics;
using Zantrel.Engine.Maths;

namespace Zantrel.Engine.Graphics;

/// <summary>The six planes of a view volume, normals pointing inward, for culling boxes.</summary>
public readonly struct Frustum
{
    private readonly Vector4 l, r, b, t, n, f;

    /// <summary>From a row-vector view-projection matrix with clip depth 0..1.</summary>
    public Frustum(Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        l = Norm(c4 + c1);
        r = Norm(c4 - c1);
        b = Norm(c4 + c2);
        t = Norm(c4 - c2);
        n = Norm(c3);
        f = Norm(c4 - c3);
    }

    private static Vector4 Norm(Vector4 p)
    {
        float len = new Vector3(p.X, p.Y, p.Z).Length();
        return len > 0f ? p / len : p;
    }

    /// <summary>False only when the box lies wholly outside one plane.</summary>
    public bool Intersects(Bounds box) =>
        Inside(l, box) && Inside(r, box) && Inside(b, box) && Inside(t, box) && Inside(n, box) && Inside(f, box);

    private static bool Inside(Vector4 p, Bounds box)
    {
        Vector3 nrm = new(p.X, p.Y, p.Z);
        float reach = MathF.Abs(nrm.X) * box.Extents.X + MathF.Abs(nrm.Y) * box.Extents.Y + MathF.Abs(nrm.Z) * box.Extents.Z;
        return Vector3.Dot(nrm, box.Center) + p.W >= -reach;
    }
}
