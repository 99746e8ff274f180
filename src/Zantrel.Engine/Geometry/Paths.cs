using System.Numerics;

namespace Zantrel.Engine.Geometry;

/// <summary>Paths of points for tubes: a few hand-placed points become a smooth bend.</summary>
public static class Paths
{
    /// <summary>
    /// A curve through every given point (centripetal Catmull-Rom, which neither overshoots nor
    /// loops at tight corners), with <paramref name="steps"/> pieces per span. A closed path also
    /// runs from the last point back round to the first; its first point is not repeated.
    /// </summary>
    public static Vector3[] Smooth(Vector3[] points, int steps = 8, bool closed = false)
    {
        var result = new List<Vector3>(Math.Max(1, (closed ? points.Length : points.Length - 1) * steps + 1));
        Smooth(points, result, steps, closed);
        return [.. result];
    }

    /// <summary>The same curve, added to the end of <paramref name="into"/>; nothing is allocated once it has room.</summary>
    public static void Smooth(IReadOnlyList<Vector3> points, List<Vector3> into, int steps = 8, bool closed = false)
    {
        int n = points.Count;
        if (n < 3 || steps < 2)
        {
            for (int i = 0; i < n; i++) into.Add(points[i]);
            return;
        }
        int spans = closed ? n : n - 1;
        for (int s = 0; s < spans; s++)
        {
            Vector3 p0 = At(s - 1), p1 = At(s), p2 = At(s + 1), p3 = At(s + 2);
            float t1 = Knot(p0, p1), t2 = t1 + Knot(p1, p2), t3 = t2 + Knot(p2, p3);
            for (int k = 0; k < steps; k++)
            {
                float t = t1 + (t2 - t1) * k / steps;
                Vector3 a1 = Mix(p0, p1, 0, t1, t), a2 = Mix(p1, p2, t1, t2, t), a3 = Mix(p2, p3, t2, t3, t);
                Vector3 b1 = Mix(a1, a2, 0, t2, t), b2 = Mix(a2, a3, t1, t3, t);
                into.Add(Mix(b1, b2, t1, t2, t));
            }
        }
        if (!closed) into.Add(points[n - 1]);

        Vector3 At(int i) => closed ? points[((i % n) + n) % n]
            : i < 0 ? 2 * points[0] - points[1] : i >= n ? 2 * points[n - 1] - points[n - 2] : points[i];
    }

    private static float Knot(Vector3 a, Vector3 b) => MathF.Max(MathF.Sqrt(Vector3.Distance(a, b)), 1e-4f);

    private static Vector3 Mix(Vector3 a, Vector3 b, float ta, float tb, float t) =>
        tb - ta < 1e-9f ? a : a * ((tb - t) / (tb - ta)) + b * ((t - ta) / (tb - ta));
}
