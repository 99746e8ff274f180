using System.Numerics;

namespace Zantrel.Engine.Geometry;

public static partial class Shapes
{
    /// <summary>
    /// A skin through outlines at heights along z: a bottle, a fuselage, a handle. Outlines may wind
    /// either way; point i of one section joins point i of the next, and when the counts differ every
    /// outline is resampled evenly by length to the largest count (its corners may then soften).
    /// Normals are smooth except where neighbouring faces turn by more than
    /// <see cref="CreaseDegrees"/> degrees. With <paramref name="capped"/> the first and last sections are
    /// closed with flat faces.
    /// </summary>
    public static Mesh Loft(LoftSection[] sections, bool capped = true)
    {
        if (sections.Length < 2) throw new ArgumentException("A loft needs at least two sections.", nameof(sections));
        var outlines = new Vector2[sections.Length][];
        for (int k = 0; k < sections.Length; k++)
        {
            var o = CleanLoop(sections[k].Outline);
            if (o.Length < 3) throw new ArgumentException($"Section {k} needs at least three distinct points.", nameof(sections));
            if (Outlines.SignedArea(o) < 0) Array.Reverse(o);
            outlines[k] = o;
        }
        int count = outlines.Max(o => o.Length);
        bool resampled = false;
        for (int k = 0; k < outlines.Length; k++)
            if (outlines[k].Length != count)
            {
                outlines[k] = Resample(outlines[k], count);
                resampled = true;
            }
        // Resampled outlines have lost their given correspondence; turn each to sit closest to the
        // one before, so the skin does not twist.
        if (resampled)
            for (int k = 1; k < outlines.Length; k++) outlines[k] = Aligned(outlines[k], outlines[k - 1]);

        var side = new MeshBuilder();
        float v = 0f;
        for (int k = 0; k < outlines.Length; k++)
        {
            if (k > 0)
            {
                float step = 0f;
                for (int i = 0; i < count; i++)
                    step += Vector3.Distance(new Vector3(outlines[k - 1][i], sections[k - 1].Z), new Vector3(outlines[k][i], sections[k].Z));
                v += step / count;
            }
            float u = 0f;
            for (int i = 0; i <= count; i++)
            {
                if (i > 0) u += Vector2.Distance(outlines[k][i - 1], outlines[k][i % count]);
                side.Vertex(new Vector3(outlines[k][i % count], sections[k].Z), Vector3.Zero, new Vector2(u, v));
            }
        }
        for (int k = 0; k + 1 < outlines.Length; k++)
            for (int i = 0; i < count; i++)
            {
                int a = k * (count + 1) + i, d = a + count + 1;
                side.Quad(a, a + 1, d + 1, d);
            }
        var mb = new MeshBuilder();
        mb.Append(side.ToMesh().WithCreasedNormals(CreaseDegrees), Matrix4x4.Identity);
        if (capped)
        {
            int[] tris = Triangulator.Triangulate(outlines[0]);
            for (int end = 0; end < 2; end++)
            {
                int k = end == 0 ? 0 : outlines.Length - 1;
                float facing = end == 0 ? -1f : 1f;
                int start = mb.VertexCount;
                foreach (var q in outlines[k]) mb.Vertex(new Vector3(q, sections[k].Z), new Vector3(0, 0, facing), new Vector2(-facing * q.X, q.Y));
                int[] t = k == 0 ? tris : Triangulator.Triangulate(outlines[k]);
                for (int i = 0; i < t.Length; i += 3)
                    if (facing > 0) mb.Triangle(start + t[i], start + t[i + 1], start + t[i + 2]);
                    else mb.Triangle(start + t[i], start + t[i + 2], start + t[i + 1]);
            }
        }
        // Everything above assumed the sections climb along z.
        if (sections[^1].Z < sections[0].Z) mb.FlipAll();
        return mb.ToMesh("Loft");
    }

    private static Vector2[] Aligned(Vector2[] loop, Vector2[] to)
    {
        int n = loop.Length, best = 0;
        float bestCost = float.PositiveInfinity;
        for (int shift = 0; shift < n; shift++)
        {
            float cost = 0f;
            for (int i = 0; i < n && cost < bestCost; i++) cost += Vector2.DistanceSquared(loop[(i + shift) % n], to[i]);
            if (cost < bestCost)
            {
                bestCost = cost;
                best = shift;
            }
        }
        var result = new Vector2[n];
        for (int i = 0; i < n; i++) result[i] = loop[(i + best) % n];
        return result;
    }

    /// <summary>The closed outline as <paramref name="count"/> points spaced evenly along it, starting at its first point.</summary>
    private static Vector2[] Resample(Vector2[] loop, int count)
    {
        float total = Perimeter(loop), step = total / count, walked = 0f;
        var result = new Vector2[count];
        int edge = 0;
        for (int i = 0; i < count; i++)
        {
            float want = i * step;
            while (true)
            {
                float len = Vector2.Distance(loop[edge], loop[(edge + 1) % loop.Length]);
                if (walked + len >= want || edge == loop.Length - 1)
                {
                    float t = len > 0f ? Math.Clamp((want - walked) / len, 0f, 1f) : 0f;
                    result[i] = Vector2.Lerp(loop[edge], loop[(edge + 1) % loop.Length], t);
                    break;
                }
                walked += len;
                edge++;
            }
        }
        return result;
    }
}
