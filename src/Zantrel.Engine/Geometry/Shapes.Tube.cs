using System.Numerics;
using Zantrel.Engine.Maths;

namespace Zantrel.Engine.Geometry;

public static partial class Shapes
{
    /// <summary>
    /// A round tube of <paramref name="radius"/> along a path of points: a cable, a pipe, a frame
    /// bar. The rings follow the path without twisting (each turned only as far as the path bends),
    /// and at a bend a ring widens across the bend so the tube keeps its thickness. An open tube is
    /// closed with flat discs; a <paramref name="closed"/> one joins its end to its start, its frames
    /// evened out so the seam does not twist. u runs round, v along the path, in scene units.
    /// </summary>
    public static Mesh Tube(Vector3[] path, float radius, int sides = 0, bool closed = false)
    {
        var p = new List<Vector3>();
        foreach (var q in path)
            if (p.Count == 0 || Vector3.DistanceSquared(p[^1], q) > 1e-12f) p.Add(q);
        if (closed && p.Count > 1 && Vector3.DistanceSquared(p[0], p[^1]) <= 1e-12f) p.RemoveAt(p.Count - 1);
        if (p.Count < (closed ? 3 : 2)) throw new ArgumentException("A tube needs two distinct points (three when closed).", nameof(path));
        float r = MathF.Abs(radius);
        int around = Around(sides, r), n = p.Count, spans = closed ? n : n - 1;

        var dir = new Vector3[spans];
        for (int s = 0; s < spans; s++) dir[s] = (p[(s + 1) % n] - p[s]).Normalized();
        var tangent = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            bool end = !closed && (i == 0 || i == n - 1);
            Vector3 before = dir[(i + spans - 1) % spans], after = dir[i % spans];
            tangent[i] = end ? (i == 0 ? dir[0] : dir[spans - 1]) : (before + after).Normalized();
            if (tangent[i] == Vector3.Zero) tangent[i] = after;
        }
        var normal = new Vector3[n];
        normal[0] = MeshTools.AnyPerpendicular(tangent[0]);
        // Through each span's own direction, so both rings of a span agree on where its straight
        // generators run even where the path bends out of one plane.
        for (int i = 1; i < n; i++) normal[i] = Transport(Transport(normal[i - 1], tangent[i - 1], dir[i - 1]), dir[i - 1], tangent[i]);
        if (closed)
        {
            // Coming round again, the frame has turned by some angle about the start's tangent;
            // undo it a little at each ring so the seam meets itself.
            Vector3 back = Transport(Transport(normal[n - 1], tangent[n - 1], dir[n - 1]), dir[n - 1], tangent[0]);
            float twist = Vector3.SignedAngle(back, normal[0], tangent[0]) * Scalar.Deg2Rad;
            for (int i = 1; i < n; i++) normal[i] = Vector3.Transform(normal[i], Quaternion.CreateFromAxisAngle(tangent[i], twist * i / n));
        }

        var mb = new MeshBuilder();
        var ringStart = new int[n + 1];
        float v = 0f;
        for (int i = 0; i <= (closed ? n : n - 1); i++)
        {
            int k = i % n;
            if (i > 0) v += Vector3.Distance(p[i - 1], p[k]);
            ringStart[i] = mb.VertexCount;
            for (int j = 0; j <= around; j++)
            {
                Vector3 d = RingDirection(normal[k], tangent[k], j % around, around);
                mb.Vertex(p[k] + RingOffset(d, k), d, new Vector2(2f * MathF.PI * r * j / around, v));
            }
        }
        for (int i = 0; i < spans; i++)
            for (int j = 0; j < around; j++)
            {
                int a = ringStart[i] + j, b = ringStart[i + 1] + j;
                mb.Quad(a, b, b + 1, a + 1);
            }
        if (!closed)
        {
            Cap(0, -1f);
            Cap(n - 1, 1f);
        }
        return mb.ToMesh("Tube");

        // Offset of the ring point in direction d, widened across the bend by 1 / cos(half the bend).
        Vector3 RingOffset(Vector3 d, int i)
        {
            if (!closed && (i == 0 || i == n - 1)) return d * r;
            Vector3 before = dir[(i + spans - 1) % spans], after = dir[i % spans];
            Vector3 bend = Vector3.ProjectOnPlane(after - before, tangent[i]).Normalized();
            float stretch = 1f / MathF.Max(Vector3.Dot(tangent[i], after), 0.25f);
            return (d + bend * (Vector3.Dot(d, bend) * (stretch - 1f))) * r;
        }

        void Cap(int i, float side)
        {
            Vector3 facing = tangent[i] * side;
            int centre = mb.Vertex(p[i], facing, Vector2.Zero);
            int start = mb.VertexCount;
            for (int j = 0; j < around; j++)
            {
                Vector3 d = RingDirection(normal[i], tangent[i], j, around);
                Vector3 offset = RingOffset(d, i);
                mb.Vertex(p[i] + offset, facing, new Vector2(Vector3.Dot(offset, normal[i]) * side, Vector3.Dot(offset, Vector3.Cross(normal[i], tangent[i]))));
            }
            for (int j = 0; j < around; j++)
            {
                int a = start + j, b = start + (j + 1) % around;
                if (side < 0) mb.Triangle(centre, a, b);
                else mb.Triangle(centre, b, a);
            }
        }
    }

    /// <summary>
    /// A coil about y: a spring of coil <paramref name="radius"/> (to the wire's middle), wound from a
    /// wire of radius <paramref name="wire"/>. <paramref name="height"/> is the whole coil's, wire included.
    /// </summary>
    public static Mesh Helix(float radius, float wire, float height, float turns, int sides = 0)
    {
        float w = MathF.Abs(wire), rise = MathF.Max(MathF.Abs(height) - 2f * w, 0f);
        int perTurn = Math.Max(16, Segments.ForCircle(radius));
        int steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(turns) * perTurn));
        var path = new Vector3[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float t = (float)i / steps, a = 2f * MathF.PI * turns * t;
            path[i] = new Vector3(radius * MathF.Cos(a), -rise * 0.5f + rise * t, radius * MathF.Sin(a));
        }
        var mesh = Tube(path, w, sides);
        mesh.Name = "Helix";
        return mesh;
    }

    /// <summary>Point j of a ring round tangent t: increasing j turns from n towards cross(n, t), which faces the quads out.</summary>
    private static Vector3 RingDirection(Vector3 n, Vector3 t, int j, int around)
    {
        float a = 2f * MathF.PI * j / around;
        return n * MathF.Cos(a) + Vector3.Cross(n, t) * MathF.Sin(a);
    }

    /// <summary>Carries a frame normal from one tangent to the next by the smallest turn.</summary>
    private static Vector3 Transport(Vector3 normal, Vector3 from, Vector3 to)
    {
        Vector3 moved = Vector3.Transform(normal, Quaternion.FromToRotation(from, to));
        moved = Vector3.ProjectOnPlane(moved, to).Normalized();
        return moved == Vector3.Zero ? MeshTools.AnyPerpendicular(to) : moved;
    }
}
