using System.Numerics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Tools.Shatter;

/// <summary>Gives the faces a cut opens up their texture coordinates and tangents.</summary>
public abstract class UvMapper : Component
{
    /// <summary>
    /// Tangents and coordinates for the cut outline's points (object space) on each side of the plane;
    /// side A lies where <paramref name="planeNormal"/> points.
    /// </summary>
    public abstract void Map(IReadOnlyList<Vector3> points, Vector3 planeNormal, out Vector4[] tangentsA, out Vector4[] tangentsB,
        out Vector2[] uvsA, out Vector2[] uvsB);

    /// <summary>
    /// The plane's own axes: u across it, horizontal where it can be, v = u × normal. Each side gets
    /// u as tangent, with opposite handedness since the two caps face opposite ways.
    /// </summary>
    protected static Vector2[] PlaneCoordinates(IReadOnlyList<Vector3> points, Vector3 planeNormal, out Vector4[] tangentsA,
        out Vector4[] tangentsB)
    {
        Vector3 u = Vector3.Cross(planeNormal, Vector3.UnitY);
        if (u.LengthSquared() < 1e-10f) u = Vector3.Cross(planeNormal, Vector3.UnitZ);
        Vector3 v = Vector3.Cross(u, planeNormal).Normalized();
        u = u.Normalized();
        tangentsA = new Vector4[points.Count];
        tangentsB = new Vector4[points.Count];
        var coords = new Vector2[points.Count];
        for (int i = 0; i < points.Count; i++)
        {
            tangentsA[i] = new Vector4(u, 1f);
            tangentsB[i] = new Vector4(u, -1f);
            coords[i] = new Vector2(Vector3.Dot(points[i], u), Vector3.Dot(points[i], v));
        }
        return coords;
    }
}
