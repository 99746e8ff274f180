using System.Numerics;

namespace Zantrel.Engine.Geometry;

/// <summary>Closed outlines in the xy plane, counter-clockwise, for extrusions, lofts and their holes.</summary>
public static class Outlines
{
    /// <summary>A circle about <paramref name="centre"/>; zero segments picks a count from the radius.</summary>
    public static Vector2[] Circle(float radius, int segments = 0, Vector2 centre = default)
    {
        int n = segments >= 3 ? segments : Segments.ForCircle(radius);
        var pts = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float a = 2f * MathF.PI * i / n;
            pts[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        return pts;
    }

    /// <summary>A rectangle of the given full size about <paramref name="centre"/>, its corners rounded by <paramref name="cornerRadius"/>.</summary>
    public static Vector2[] Rectangle(Vector2 size, float cornerRadius = 0f, Vector2 centre = default)
    {
        Vector2 h = Vector2.Abs(size) * 0.5f;
        float r = Math.Clamp(cornerRadius, 0f, MathF.Min(h.X, h.Y));
        if (r < 1e-6f) return [centre + new Vector2(-h.X, -h.Y), centre + new Vector2(h.X, -h.Y), centre + new Vector2(h.X, h.Y), centre + new Vector2(-h.X, h.Y)];
        int steps = Math.Max(2, Segments.ForArc(r, 90f, 2));
        var pts = new List<Vector2>();
        Vector2[] corners = [new(h.X - r, -h.Y + r), new(h.X - r, h.Y - r), new(-h.X + r, h.Y - r), new(-h.X + r, -h.Y + r)];
        for (int c = 0; c < 4; c++)
            for (int k = 0; k <= steps; k++)
            {
                float a = (c * 90f - 90f + 90f * k / steps) * MathF.PI / 180f;
                var p = centre + corners[c] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
                if (pts.Count == 0 || Vector2.DistanceSquared(pts[^1], p) > 1e-12f) pts.Add(p);
            }
        if (Vector2.DistanceSquared(pts[0], pts[^1]) <= 1e-12f) pts.RemoveAt(pts.Count - 1);
        return [.. pts];
    }

    /// <summary>Signed area in square units: positive for counter-clockwise outlines.</summary>
    public static float SignedArea(ReadOnlySpan<Vector2> outline)
    {
        double a = 0;
        for (int i = 0, j = outline.Length - 1; i < outline.Length; j = i++)
            a += (double)outline[j].X * outline[i].Y - (double)outline[i].X * outline[j].Y;
        return (float)(a * 0.5);
    }
}
