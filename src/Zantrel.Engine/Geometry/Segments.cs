namespace Zantrel.Engine.Geometry;

/// <summary>
/// How finely to cut round things. Counts follow the size, so that a chord never strays more
/// than <see cref="Tolerance"/> from the true curve: a screw head gets a dozen segments, a wheel
/// several dozen, and neither wastes triangles. Smooth normals hide the facets; only the
/// silhouette shows them, and that is what the tolerance bounds.
/// </summary>
public static class Segments
{
    /// <summary>Largest gap, in scene units, between a chord and its arc.</summary>
    public const float Tolerance = 0.002f;

    public const int MinCircle = 8;

    public const int MaxCircle = 64;

    /// <summary>Segments round a full circle: a multiple of four from 8 to 64, so the axes land on vertices.</summary>
    public static int ForCircle(float radius)
    {
        int n = ForArc(radius, 360f, MinCircle);
        n = (n + 3) / 4 * 4;
        return Math.Clamp(n, MinCircle, MaxCircle);
    }

    /// <summary>Segments along an arc of <paramref name="degrees"/>, at least <paramref name="min"/>.</summary>
    public static int ForArc(float radius, float degrees, int min = 1)
    {
        radius = MathF.Abs(radius);
        float sweep = MathF.Abs(degrees) * MathF.PI / 180f;
        if (radius <= Tolerance * 0.5f || sweep <= 0f) return Math.Max(min, 1);
        // A chord over angle a strays r (1 - cos(a / 2)) from its arc.
        float step = 2f * MathF.Acos(1f - Tolerance / radius);
        int n = (int)MathF.Ceiling(sweep / step - 1e-4f);
        int max = (int)MathF.Ceiling(MaxCircle * sweep / (2f * MathF.PI));
        return Math.Clamp(n, Math.Max(min, 1), Math.Max(max, Math.Max(min, 1)));
    }
}
