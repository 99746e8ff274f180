using System.Numerics;
using System.Runtime.InteropServices;
using Zantrel.Engine.Maths;

namespace Zantrel.Engine.Geometry;

public static partial class Shapes
{
    /// <summary>
    /// A closed outline in xy, with any holes (none when left out), pushed out along z by <paramref name="depth"/> (centred).
    /// Loops may wind either way. A <paramref name="bevel"/> (radius in scene units, at most half the
    /// depth) rounds the front and back rims by insetting the faces and sweeping a quarter circle
    /// round every loop; keep it smaller than the outline's narrowest feature. Where the outline
    /// turns by more than <see cref="CreaseDegrees"/> degrees the wall stays creased; gentler turns
    /// (a sampled circle) shade smooth. Walls map u along the loop and v across the depth, the faces map
    /// (x, y), all in scene units.
    /// </summary>
    public static Mesh Extrude(Vector2[] outline, [Optional] Vector2[][]? holes, float depth, float bevel = 0f, int bevelSegments = 0)
    {
        var outer = CleanLoop(outline);
        if (outer.Length < 3) throw new ArgumentException("An outline needs at least three distinct points.", nameof(outline));
        if (Outlines.SignedArea(outer) < 0) Array.Reverse(outer);
        var loops = new List<Vector2[]> { outer };
        foreach (var h in holes ?? [])
        {
            var hole = CleanLoop(h);
            if (hole.Length < 3) continue;
            if (Outlines.SignedArea(hole) > 0) Array.Reverse(hole);
            loops.Add(hole);
        }
        float half = MathF.Abs(depth) * 0.5f;
        float b = Math.Clamp(bevel, 0f, half);
        if (b < 1e-6f) b = 0f;
        var layers = RimLayers(half, b, b > 0f ? (bevelSegments > 0 ? bevelSegments : BevelSegments(b)) : 0);

        var mb = new MeshBuilder();
        var faces = new Vector2[loops.Count][];
        for (int l = 0; l < loops.Count; l++) faces[l] = Wall(mb, loops[l], layers);

        int[] tris = Triangulator.Triangulate(faces[0], faces.Skip(1).ToArray());
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            int start = mb.VertexCount;
            foreach (var face in faces)
                foreach (var p in face)
                    mb.Vertex(new Vector3(p, side * half), new Vector3(0, 0, side), new Vector2(-side * p.X, p.Y));
            // The triangulation winds counter-clockwise in xy, which faces +z.
            for (int i = 0; i < tris.Length; i += 3)
                if (side > 0) mb.Triangle(start + tris[i], start + tris[i + 1], start + tris[i + 2]);
                else mb.Triangle(start + tris[i], start + tris[i + 2], start + tris[i + 1]);
        }
        return mb.ToMesh("Extrusion");
    }

    /// <summary>One step across the rim: inset from the outline, z, and the normal's z and sideways parts.</summary>
    private readonly record struct RimLayer(float Inset, float Z, float NormalZ, float NormalOut, float V);

    private static List<RimLayer> RimLayers(float half, float b, int steps)
    {
        var layers = new List<RimLayer>();
        if (b == 0f)
        {
            layers.Add(new(0, -half, 0, 1, 0));
            layers.Add(new(0, half, 0, 1, 2 * half));
            return layers;
        }
        float arc = b * MathF.PI / 2f / steps;
        for (int k = 0; k <= steps; k++)
        {
            float a = k * MathF.PI / 2f / steps;
            layers.Add(new(b * (1 - MathF.Sin(a)), -half + b * (1 - MathF.Cos(a)), -MathF.Cos(a), MathF.Sin(a), k * arc));
        }
        float straight = 2 * (half - b);
        for (int k = steps; k >= 0; k--)
        {
            if (k == steps && straight < 1e-6f) continue;
            float a = k * MathF.PI / 2f / steps;
            layers.Add(new(b * (1 - MathF.Sin(a)), half - b * (1 - MathF.Cos(a)), MathF.Cos(a), MathF.Sin(a), (2 * steps - k) * arc + straight));
        }
        return layers;
    }

    /// <summary>
    /// Builds the wall round one loop (counter-clockwise for an outline, clockwise for a hole, so the
    /// solid is on the left) and returns the loop inset for the faces.
    /// </summary>
    private static Vector2[] Wall(MeshBuilder mb, Vector2[] loop, List<RimLayer> layers)
    {
        int n = loop.Length;
        var edgeNormal = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            Vector2 d = loop[(i + 1) % n] - loop[i];
            edgeNormal[i] = new Vector2(d.Y, -d.X).Normalized();
        }
        float cosCrease = MathF.Cos(CreaseDegrees * Scalar.Deg2Rad);
        var miter = new Vector2[n];
        var inColumn = new int[n];
        var outColumn = new int[n];
        float u = 0f;
        for (int i = 0; i < n; i++)
        {
            Vector2 nIn = edgeNormal[(i + n - 1) % n], nOut = edgeNormal[i];
            // Moves a point so that both neighbouring edges shift by one unit; capped at needle corners.
            Vector2 m = (nIn + nOut) / MathF.Max(1f + Vector2.Dot(nIn, nOut), 0.125f);
            miter[i] = m;
            bool sharp = Vector2.Dot(nIn, nOut) < cosCrease;
            if (i > 0) u += Vector2.Distance(loop[i - 1], loop[i]);
            Vector2 smooth = (nIn + nOut).Normalized();
            outColumn[i] = Column(mb, loop[i], m, sharp ? nOut : smooth, u, layers);
            if (i == 0)
            {
                // The first point also ends the loop, where u has come round to the full length.
                float total = Perimeter(loop);
                inColumn[0] = Column(mb, loop[0], m, sharp ? nIn : smooth, total, layers);
            }
            else inColumn[i] = sharp ? Column(mb, loop[i], m, nIn, u, layers) : outColumn[i];
        }
        int rows = layers.Count;
        for (int i = 0; i < n; i++)
        {
            int a0 = outColumn[i], b0 = inColumn[(i + 1) % n];
            for (int k = 0; k + 1 < rows; k++)
                mb.Quad(a0 + k, b0 + k, b0 + k + 1, a0 + k + 1);
        }
        var face = new Vector2[n];
        for (int i = 0; i < n; i++) face[i] = loop[i] - miter[i] * layers[0].Inset;
        return face;
    }

    private static int Column(MeshBuilder mb, Vector2 p, Vector2 miter, Vector2 normal, float u, List<RimLayer> layers)
    {
        int start = mb.VertexCount;
        foreach (var l in layers)
        {
            Vector2 xy = p - miter * l.Inset;
            mb.Vertex(new Vector3(xy, l.Z), new Vector3(normal * l.NormalOut, l.NormalZ), new Vector2(u, l.V));
        }
        return start;
    }

    private static float Perimeter(Vector2[] loop)
    {
        float total = 0f;
        for (int i = 0; i < loop.Length; i++) total += Vector2.Distance(loop[i], loop[(i + 1) % loop.Length]);
        return total;
    }

    /// <summary>The loop without repeated neighbours or a closing repeat of its first point.</summary>
    private static Vector2[] CleanLoop(Vector2[] loop)
    {
        var list = new List<Vector2>(loop.Length);
        foreach (var p in loop)
            if (list.Count == 0 || Vector2.DistanceSquared(list[^1], p) > 1e-14f) list.Add(p);
        while (list.Count > 1 && Vector2.DistanceSquared(list[0], list[^1]) <= 1e-14f) list.RemoveAt(list.Count - 1);
        return [.. list];
    }
}
