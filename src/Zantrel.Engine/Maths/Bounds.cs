using System.Numerics;

namespace Zantrel.Engine.Maths;

/// <summary>An axis-aligned box.</summary>
public record struct Bounds(Vector3 Center, Vector3 Extents)
{
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, (max - min) * 0.5f);

    public readonly Vector3 Min => Center - Extents;

    public readonly Vector3 Max => Center + Extents;

    public readonly Vector3 Size => Extents * 2f;

    public readonly bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    public readonly bool Intersects(Bounds o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;

    public readonly Bounds Encapsulate(Vector3 p) => FromMinMax(Vector3.Min(Min, p), Vector3.Max(Max, p));

    public readonly Bounds Encapsulate(Bounds b) => FromMinMax(Vector3.Min(Min, b.Min), Vector3.Max(Max, b.Max));

    public readonly Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, Min, Max);

    /// <summary>Whether a box is a wide, flat plate: a floor, a test ground, a slab.</summary>
    public readonly bool IsFlat => Extents.Y < 0.05f * MathF.Max(Extents.X, Extents.Z);

    /// <summary>
    /// The box round a model's pieces, leaving out the wide, flat plates it stands on (a plate whose
    /// top is no more than its own thickness above the foot of everything else that is not flat,
    /// such as paving laid proud of the floor); all of them when nothing else is left.
    /// </summary>
    public static Bounds OfModel(IReadOnlyList<Bounds> pieces)
    {
        const float Skin = 0.01f;
        float foot = float.PositiveInfinity;
        foreach (var b in pieces)
            if (!b.IsFlat) foot = MathF.Min(foot, b.Min.Y);
        bool any = false;
        Bounds fit = default;
        foreach (var b in pieces)
        {
            if (b.IsFlat && b.Max.Y <= foot + MathF.Max(Skin, b.Size.Y)) continue;
            fit = any ? fit.Encapsulate(b) : b;
            any = true;
        }
        if (any) return fit;
        foreach (var b in pieces)
        {
            fit = any ? fit.Encapsulate(b) : b;
            any = true;
        }
        return fit;
    }

    /// <summary>The box that holds this one after a transform.</summary>
    public readonly Bounds Transformed(Matrix4x4 m)
    {
        Vector3 c = Vector3.Transform(Center, m);
        Vector3 e = new(
            MathF.Abs(m.M11) * Extents.X + MathF.Abs(m.M21) * Extents.Y + MathF.Abs(m.M31) * Extents.Z,
            MathF.Abs(m.M12) * Extents.X + MathF.Abs(m.M22) * Extents.Y + MathF.Abs(m.M32) * Extents.Z,
            MathF.Abs(m.M13) * Extents.X + MathF.Abs(m.M23) * Extents.Y + MathF.Abs(m.M33) * Extents.Z);
        return new Bounds(c, e);
    }

    /// <summary>Distance along the ray to the box, or null when the ray misses it.</summary>
    public readonly float? Raycast(Ray ray)
    {
        float tMin = 0f, tMax = float.PositiveInfinity;
        for (int i = 0; i < 3; i++)
        {
            float o = ray.Origin[i], d = ray.Direction[i], lo = Min[i], hi = Max[i];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < lo || o > hi) return null;
                continue;
            }
            float t1 = (lo - o) / d, t2 = (hi - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return null;
        }
        return tMin;
    }
}

/// <summary>A half-line from an origin along a unit direction.</summary>
public readonly record struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = direction.Normalized();
    }

    public Vector3 Origin { get; }

    public Vector3 Direction { get; }

    public Vector3 At(float distance) => Origin + Direction * distance;
}
