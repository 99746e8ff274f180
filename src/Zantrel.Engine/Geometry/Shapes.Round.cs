using System.Numerics;
using Zantrel.Engine.Maths;

namespace Zantrel.Engine.Geometry;

public static partial class Shapes
{
    /// <summary>
    /// A cylinder along y, centred. A <paramref name="bevel"/> (radius in scene units) rounds both
    /// rims with a smooth quarter circle; without one the rims are sharp creases.
    /// </summary>
    public static Mesh Cylinder(float radius, float height, int segments = 0, float bevel = 0f)
    {
        float r = MathF.Abs(radius), h = MathF.Abs(height) * 0.5f;
        float b = Math.Clamp(bevel, 0f, MathF.Min(r, h));
        var bottom = new List<ProfileRing> { new(new(0, -h), new(0, -1)), new(new(r - b, -h), new(0, -1)) };
        var side = new List<ProfileRing>();
        if (b > 1e-6f)
        {
            int q = BevelSegments(b);
            Arc(side, new Vector2(r - b, -h + b), b, -90f, 0f, q);
            Arc(side, new Vector2(r - b, h - b), b, 0f, 90f, q);
        }
        else
        {
            side.Add(new(new(r, -h), new(1, 0)));
            side.Add(new(new(r, h), new(1, 0)));
        }
        var top = new List<ProfileRing> { new(new(r - b, h), new(0, 1)), new(new(0, h), new(0, 1)) };
        return Revolve("Cylinder", [new(bottom, true), new(side, false), new(top, true)], Around(segments, r));
    }

    /// <summary>
    /// A sphere of <paramref name="radius"/> about its middle, its poles on y: cut into
    /// <paramref name="segments"/> round the equator and half as many rings from pole to pole.
    /// </summary>
    public static Mesh Sphere(float radius, int segments = 0)
    {
        float r = MathF.Abs(radius);
        int n = Around(segments, r);
        var rings = new List<ProfileRing>();
        Arc(rings, Vector2.Zero, r, -90f, 90f, Math.Max(2, n / 2));
        return Revolve("Sphere", [new(rings, false)], n);
    }

    /// <summary>A capsule along y; <paramref name="height"/> includes the caps and is at least the diameter.</summary>
    public static Mesh Capsule(float radius, float height, int segments = 0)
    {
        float r = MathF.Abs(radius), h = MathF.Max(MathF.Abs(height) * 0.5f, r);
        int n = Around(segments, r);
        var rings = new List<ProfileRing>();
        Arc(rings, new Vector2(0, -h + r), r, -90f, 0f, Math.Max(1, n / 4));
        Arc(rings, new Vector2(0, h - r), r, 0f, 90f, Math.Max(1, n / 4));
        return Revolve("Capsule", [new(rings, false)], n);
    }

    /// <summary>A ring in the xz plane: <paramref name="radius"/> to the middle of a tube of radius <paramref name="tube"/>.</summary>
    public static Mesh Torus(float radius, float tube, int segments = 0, int sides = 0)
    {
        float t = MathF.Abs(tube), big = MathF.Max(MathF.Abs(radius), t);
        var rings = new List<ProfileRing>();
        Arc(rings, new Vector2(big, 0), t, -180f, 180f, sides > 2 ? sides : Segments.ForCircle(t));
        rings[^1] = rings[0];
        return Revolve("Torus", [new(rings, false)], Around(segments, big + t));
    }

    /// <summary>
    /// A profile of (radius, height) points turned about y. The profile may run either way. An end
    /// that stops short of the axis is closed with a flat disc, and a profile whose last point
    /// repeats its first is a closed loop (a washer, a tyre), so the result is always closed.
    /// Where the profile turns by more than <see cref="CreaseDegrees"/> degrees it stays a crisp
    /// corner; gentler turns are smoothed.
    /// </summary>
    public static Mesh Lathe(Vector2[] profile, int segments = 0)
    {
        var pts = new List<Vector2>();
        foreach (var p in profile)
        {
            if (p.X < -1e-5f) throw new ArgumentException("A lathe profile's radius cannot be negative.", nameof(profile));
            var q = new Vector2(MathF.Max(p.X, 0f), p.Y);
            if (pts.Count == 0 || Vector2.DistanceSquared(pts[^1], q) > 1e-12f) pts.Add(q);
        }
        bool loop = pts.Count >= 4 && Vector2.DistanceSquared(pts[0], pts[^1]) <= 1e-10f;
        if (loop) pts.RemoveAt(pts.Count - 1);
        else if (pts.Count >= 2)
        {
            if (pts[0].X > 1e-6f) pts.Insert(0, new Vector2(0, pts[0].Y));
            if (pts[^1].X > 1e-6f) pts.Add(new Vector2(0, pts[^1].Y));
        }
        if (pts.Count < (loop ? 3 : 2)) throw new ArgumentException("A lathe profile needs at least two distinct points.", nameof(profile));
        float area = 0f;
        for (int i = 0, j = pts.Count - 1; i < pts.Count; j = i++) area += pts[j].X * pts[i].Y - pts[i].X * pts[j].Y;
        if (area < 0f) pts.Reverse();

        int count = pts.Count, segs = loop ? count : count - 1;
        var segNormal = new Vector2[segs];
        for (int s = 0; s < segs; s++)
        {
            Vector2 d = pts[(s + 1) % count] - pts[s];
            segNormal[s] = new Vector2(d.Y, -d.X).Normalized();
        }
        float cosCrease = MathF.Cos(CreaseDegrees * Scalar.Deg2Rad);
        bool Sharp(int vertex) => Vector2.Dot(segNormal[(vertex + segs - 1) % segs], segNormal[vertex % segs]) < cosCrease;

        // A loop starts its runs at a crease if it has one, so no run wraps round the start.
        int first = 0;
        if (loop)
            for (int v = 0; v < count; v++)
                if (Sharp(v))
                {
                    first = v;
                    break;
                }
        var runs = new List<ProfileRun>();
        var run = new List<ProfileRing>();
        bool planar = true;
        for (int k = 0; k < segs; k++)
        {
            int s = (first + k) % segs;
            Vector2 a = pts[s], b = pts[(s + 1) % count];
            if (run.Count == 0) run.Add(new(a, StartNormal(s)));
            planar &= MathF.Abs(a.Y - b.Y) <= 1e-6f * MathF.Max(1f, Vector2.Distance(a, b));
            bool last = k == segs - 1;
            bool sharpEnd = (!loop && last) || Sharp((s + 1) % count);
            run.Add(new(b, sharpEnd ? segNormal[s] : (segNormal[s] + segNormal[(s + 1) % segs]).Normalized()));
            if (last || sharpEnd)
            {
                runs.Add(new(run, planar));
                run = [];
                planar = true;
            }
        }
        // At the axis a nearly flat end is a smooth dome or disc: its normal is the axis itself.
        foreach (var r in runs)
            for (int k = 0; k < r.Rings.Count; k++)
                if (r.Rings[k].P.X <= 1e-7f && MathF.Abs(r.Rings[k].N.Y) > cosCrease)
                    r.Rings[k] = r.Rings[k] with { N = new Vector2(0, MathF.Sign(r.Rings[k].N.Y)) };
        float maxRadius = pts.Max(p => p.X);
        return Revolve("Lathe", runs, Around(segments, maxRadius));

        Vector2 StartNormal(int s) => (!loop && s == 0) || Sharp(s) ? segNormal[s] : (segNormal[(s + segs - 1) % segs] + segNormal[s]).Normalized();
    }

    /// <summary>A point of a turned profile: (radius, height) and its outward normal in that plane.</summary>
    private readonly record struct ProfileRing(Vector2 P, Vector2 N);

    /// <summary>Rings that share vertices; runs meet at creases or where texture mapping changes.</summary>
    private readonly record struct ProfileRun(List<ProfileRing> Rings, bool Planar);

    private static int Around(int segments, float radius) => segments >= 3 ? segments : Segments.ForCircle(radius);

    /// <summary>Appends arc points from <paramref name="from"/> to <paramref name="to"/> degrees, skipping one that repeats the last.</summary>
    private static void Arc(List<ProfileRing> rings, Vector2 centre, float radius, float from, float to, int steps)
    {
        for (int k = 0; k <= steps; k++)
        {
            float a = (from + (to - from) * k / steps) * Scalar.Deg2Rad;
            var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
            if (MathF.Abs(n.X) < 1e-6f) n = new Vector2(0, MathF.Sign(n.Y));
            if (MathF.Abs(n.Y) < 1e-6f) n = new Vector2(MathF.Sign(n.X), 0);
            var p = centre + n * radius;
            if (MathF.Abs(p.X) < 1e-7f) p.X = 0f;
            if (rings.Count > 0 && Vector2.DistanceSquared(rings[^1].P, p) < 1e-14f) continue;
            rings.Add(new(p, n));
        }
    }

    /// <summary>
    /// Turns profile runs about y. Increasing angle runs from +x towards +z, which with the profile
    /// turning counter-clockwise in (radius, height) makes the triangles face out. Rings on the axis
    /// become one vertex per segment, so each fan triangle gets its own texture coordinate. Curved
    /// runs map u round the axis and v along the profile, both in scene units; flat runs map straight
    /// down onto the disc.
    /// </summary>
    private static Mesh Revolve(string name, List<ProfileRun> runs, int segments)
    {
        var cos = new float[segments + 1];
        var sin = new float[segments + 1];
        for (int j = 0; j < segments; j++)
        {
            float a = 2f * MathF.PI * j / segments;
            cos[j] = MathF.Cos(a);
            sin[j] = MathF.Sin(a);
        }
        cos[segments] = cos[0];
        sin[segments] = sin[0];
        var mb = new MeshBuilder();
        float v = 0f;
        foreach (var run in runs)
        {
            var rings = run.Rings;
            if (rings.Count < 2) continue;
            var start = new int[rings.Count];
            var pole = new bool[rings.Count];
            for (int k = 0; k < rings.Count; k++)
            {
                var ring = rings[k];
                if (k > 0) v += Vector2.Distance(rings[k - 1].P, ring.P);
                start[k] = mb.VertexCount;
                pole[k] = ring.P.X <= 1e-7f;
                int columns = pole[k] ? segments : segments + 1;
                for (int j = 0; j < columns; j++)
                {
                    float c, s, angle;
                    if (pole[k])
                    {
                        angle = 2f * MathF.PI * (j + 0.5f) / segments;
                        c = MathF.Cos(angle);
                        s = MathF.Sin(angle);
                    }
                    else
                    {
                        angle = 2f * MathF.PI * j / segments;
                        c = cos[j];
                        s = sin[j];
                    }
                    var position = new Vector3(ring.P.X * c, ring.P.Y, ring.P.X * s);
                    var normal = new Vector3(ring.N.X * c, ring.N.Y, ring.N.X * s);
                    Vector2 uv = run.Planar
                        ? new Vector2(ring.N.Y >= 0f ? position.X : -position.X, position.Z)
                        : new Vector2(angle * ring.P.X, v);
                    mb.Vertex(position, normal, uv);
                }
            }
            for (int k = 0; k + 1 < rings.Count; k++)
            {
                if (pole[k] && pole[k + 1]) continue;
                for (int j = 0; j < segments; j++)
                {
                    // A pole ring has one vertex per segment, standing for both of its corners.
                    int a = start[k] + j, b = start[k + 1] + j;
                    int c = pole[k + 1] ? b : b + 1, d = pole[k] ? a : a + 1;
                    mb.Quad(a, b, c, d);
                }
            }
        }
        return mb.ToMesh(name);
    }
}
