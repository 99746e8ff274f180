using System.Numerics;

namespace DecalSystem;

/// <summary>
/// Clipping of convex polygons against planes, and fans of triangles, for the decal passes. A point p
/// is inside a plane when n·p + d > 0.
/// </summary>
public static class PolygonUtils
{
    /// <summary>Vertices a work buffer can hold: a triangle cut by six planes keeps at most nine.</summary>
    public const int ClipBufferSize = 1000;

    /// <summary>Length below which a vector counts as having no direction.</summary>
    public const float MinLength = 0.00001f;

    /// <summary>The vector divided by its length, or zero when it is too short to have a direction.</summary>
    public static Vector3 Normalise(Vector3 v)
    {
        float l = v.Length();
        return l > MinLength ? v / l : Vector3.Zero;
    }

    public static bool IsZero(Vector3 v) => v.LengthSquared() < 1e-10f;

    /// <summary>The part of polygon <paramref name="input"/> inside <paramref name="plane"/>, written to <paramref name="output"/>.</summary>
    public static void Clip(Vector3[] input, int inCount, Vector3[] output, out int outCount, Plane plane)
    {
        outCount = 0;
        for (int i = 0; i < inCount; i++)
        {
            Vector3 a = input[i], b = input[(i + 1) % inCount];
            bool aIn = Inside(plane, a), bIn = Inside(plane, b);
            if (aIn && outCount < output.Length) output[outCount++] = a;
            if (aIn != bIn && outCount < output.Length) output[outCount++] = PlaneLineCast(plane, a, b);
        }
    }

    public static bool Inside(Plane plane, Vector3 p) => Vector3.Dot(plane.Normal, p) + plane.D > 0f;

    /// <summary>Where the line from a towards b meets the plane.</summary>
    public static Vector3 PlaneLineCast(Plane plane, Vector3 a, Vector3 b)
    {
        Vector3 u = Normalise(b - a);
        RaycastPlane(plane, a, u, out float t);
        return a + u * t;
    }

    /// <summary>Distance along a ray to the plane (0 for a ray parallel to it); true when the plane lies ahead.</summary>
    public static bool RaycastPlane(Plane plane, Vector3 origin, Vector3 direction, out float t)
    {
        float den = Vector3.Dot(plane.Normal, direction);
        if (MathF.Abs(den) <= float.Epsilon)
        {
            t = 0f;
            return false;
        }
        t = (-Vector3.Dot(plane.Normal, origin) - plane.D) / den;
        return t > 0f;
    }

    /// <summary>Clips a triangle by six planes in turn; the polygon left ends in <paramref name="bufferIn"/>.</summary>
    public static int ClipByBox(Vector3 a, Vector3 b, Vector3 c, Plane[] planes, Vector3[] bufferIn, Vector3[] bufferOut)
    {
        bufferIn[0] = a;
        bufferIn[1] = b;
        bufferIn[2] = c;
        int count = 3;
        for (int k = 0; k + 1 < planes.Length && count > 0; k += 2)
        {
            Clip(bufferIn, count, bufferOut, out int outCount, planes[k]);
            Clip(bufferOut, outCount, bufferIn, out count, planes[k + 1]);
        }
        return count;
    }

    /// <summary>The six faces of a box of side <paramref name="size"/> about the origin, turned by <paramref name="rotation"/>.</summary>
    public static Plane[] BoxPlanes(float size, Quaternion rotation)
    {
        var planes = new Plane[6];
        Vector3[] axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        for (int i = 0; i < 6; i++) planes[i] = new Plane(Vector3.Transform(axes[i], rotation), size * 0.5f);
        return planes;
    }
}
