/*
 * Builds a small demonstration scene entirely from code, meshes included. Build enters the
 * runtime's scope, creates the camera, lights, materials and objects, writes the floor settings
 * and hands back the camera. Part turns a mesh and a material into a placed object. Each shape
 * builder fills parallel lists of positions and normals, passes its triangles through Tri, which
 * settles winding and drops empty ones, and ends in Make, which adds texture coordinates. The
 * class keeps no state between calls, so each call to a shape builder makes a new mesh.
 */
using System.Numerics;
using Zantrel.Engine.Geometry;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;

namespace Zantrel.Desktop.Rendering;

/// <summary>
/// A still life built in code for looking at the renderer: bevelled blocks, a turned metal part,
/// a rubber ring, glass and a glowing lamp on the studio floor, seen from a three-quarter angle.
/// </summary>
public static class TestScene
{
    public const string Name = "test";

    /// <summary>Fills the runtime's active scene; returns the camera.</summary>
    public static Camera Build(Runtime runtime)
    {
        // Scene objects below are constructed without naming a runtime or scene, so this scope has
        // to be open before the first of them and stays open until the method returns.
        using var scope = runtime.Enter();
        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var camera = camObj.Add<Camera>();
        camera.fieldOfView = 32f;
        camObj.Transform.Position = new Vector3(2.45f, 1.75f, -3.0f);
        camObj.Transform.LookAt(new Vector3(0.08f, 0.36f, 0.02f));

        var sunObj = new SceneObject("Sun");
        var sun = sunObj.Add<Light>();
        sun.intensity = 3.2f;
        sun.color = new Vector3(1f, 0.96f, 0.9f);
        sunObj.Transform.Rotation = Quaternion.Euler(52f, 38f, 0f);

        // Placed straight above the glowing ball: the ball is centred at height 0.2 with radius
        // 0.05, so the light at 0.3 hangs 0.05 over its top. Light, ball, base and sparks repeat
        // the same x and z, and have to be moved together.
        var fillObj = new SceneObject("Lamp light");
        var fill = fillObj.Add<Light>();
        fill.type = LightType.Point;
        fill.color = new Vector3(1f, 0.62f, 0.3f);
        fill.intensity = 0.6f;
        fill.range = 2.5f;
        fillObj.Transform.Position = new Vector3(1.25f, 0.3f, 0.75f);

        var oak = new Material("Oak") { color = new Vector4(0.42f, 0.25f, 0.12f, 1f), roughness = 0.55f, grain = "oak" };
        // The shaft and the lamp base share this one instance, so a change here shows on both.
        var steel = new Material("Brushed steel") { color = new Vector4(0.78f, 0.78f, 0.8f, 1f), metallic = 1f, roughness = 0.32f, grain = "brushed" };
        var brass = new Material("Brass") { color = new Vector4(0.9f, 0.68f, 0.32f, 1f), metallic = 1f, roughness = 0.22f };
        var rubber = new Material("Rubber") { color = new Vector4(0.035f, 0.035f, 0.04f, 1f), roughness = 0.85f, grain = "rubber" };
        var fabric = new Material("Fabric") { color = new Vector4(0.12f, 0.22f, 0.45f, 1f), roughness = 0.9f, grain = "fabric" };
        var concrete = new Material("Concrete") { color = new Vector4(0.3f, 0.3f, 0.29f, 1f), roughness = 0.85f, grain = "concrete" };
        var glass = Material.Transparent(new Vector4(0.55f, 0.75f, 0.8f, 0.3f), 0.03f, "Glass");
        glass.grain = "glass";
        var paint = new Material("Red paint") { color = new Vector4(0.62f, 0.06f, 0.04f, 1f), roughness = 0.28f };
        var lamp = Material.Emissive(new Vector3(1f, 0.6f, 0.25f), 6f, "Lamp");

        // Heights are worked out by hand so that things rest on each other. Boxes, spheres and the
        // ring have their origin at the centre, turned parts at profile height 0. The plinth, 0.14
        // high and centred at 0.07, tops out at 0.14; the oak block, centred at 0.35 with half
        // height 0.21, spans 0.14 to 0.56, where the shaft starts. The nut sits at 0.14 and the
        // glass ball at 0.14 + 0.17 = 0.31. A change to the plinth's height has to be carried
        // through all of these.
        Part("Concrete plinth", Box(new Vector3(1.7f, 0.14f, 1.25f), 0.03f), concrete, new Vector3(0.05f, 0.07f, 0.15f), 8f);
        var block = Part("Oak block", Box(new Vector3(0.95f, 0.42f, 0.62f), 0.045f), oak, new Vector3(-0.1f, 0.35f, 0.3f), -12f);
        Part("Steel shaft", Lathe([new(0f, 0f), new(0.16f, 0f), new(0.17f, 0.01f), new(0.17f, 0.08f), new(0.1f, 0.09f), new(0.09f, 0.12f),
            new(0.09f, 0.62f), new(0.12f, 0.63f), new(0.125f, 0.66f), new(0.125f, 0.7f), new(0.11f, 0.71f), new(0f, 0.71f)], 64),
            steel, new Vector3(0.05f, 0.56f, 0.33f), 0f);
        Part("Brass nut", Lathe([new(0.05f, 0f), new(0.13f, 0f), new(0.14f, 0.01f), new(0.14f, 0.07f), new(0.13f, 0.08f), new(0.05f, 0.08f), new(0.05f, 0f)], 6, flat: true),
            brass, new Vector3(0.5f, 0.14f, -0.2f), 10f);
        Part("Glass ball", Sphere(0.17f, 48), glass, new Vector3(-0.45f, 0.31f, -0.2f), 0f).castShadows = false;
        Part("Red cube", Box(new Vector3(0.36f, 0.36f, 0.36f), 0.05f), paint, new Vector3(1.2f, 0.18f, -0.45f), 28f);
        Part("Rubber ring", Torus(0.2f, 0.06f, 64, 24), rubber, new Vector3(0.45f, 0.06f, -0.95f), 0f);
        Part("Fabric cushion", Box(new Vector3(0.6f, 0.16f, 0.5f), 0.07f), fabric, new Vector3(-1.2f, 0.08f, -0.35f), 20f);
        Part("Lamp", Sphere(0.05f, 24), lamp, new Vector3(1.25f, 0.2f, 0.75f), 0f).castShadows = false;
        Part("Lamp base", Lathe([new(0f, 0f), new(0.12f, 0f), new(0.12f, 0.03f), new(0.04f, 0.05f), new(0.03f, 0.14f), new(0f, 0.14f)], 40),
            steel, new Vector3(1.25f, 0.0f, 0.75f), 0f);

        var sparks = new SceneObject("Sparks");
        sparks.Transform.Position = new Vector3(1.25f, 0.23f, 0.75f);
        sparks.Transform.Rotation = Quaternion.Euler(-90f, 0f, 0f);
        var e = sparks.Add<ParticleEmitter>();
        e.rate = 30f;
        e.speed = 0.35f;
        e.lifetime = 1.2f;
        e.startSize = 0.02f;
        e.endSize = 0.006f;
        // Colour components above 1 make the sparks brighter than plain white can be; alpha runs
        // to 0, so they fade out instead of vanishing at the end of their life.
        e.startColor = new Vector4(3f, 1.6f, 0.6f, 1f);
        e.endColor = new Vector4(2f, 0.5f, 0.1f, 0f);
        // Positive y, so this lifts the sparks rather than pulling them down.
        e.gravity = new Vector3(0, 0.05f, 0);

        // Parented to the oak block, so it follows the block's place and turn. The block is 0.62
        // deep, which puts its front face at z = -0.31; -0.315 holds the text 0.005 clear of the
        // wood, and must follow any change of that depth.
        var label = SceneObject.Create("Label", block.Transform, new Vector3(0f, 0f, -0.315f));
        var text = label.Add<TextMesh>();
        text.text = "ZANTREL";
        text.characterSize = 0.11f;
        text.bold = true;
        text.color = new Vector4(0.95f, 0.92f, 0.85f, 0.85f);

        // These go to the runtime's graphics settings, not to an object in the scene.
        runtime.Graphics.Settings.floorCenter = new Vector3(0f, 0f, 0.2f);
        runtime.Graphics.Settings.floorFadeStart = 3.5f;
        runtime.Graphics.Settings.floorFadeEnd = 11f;
        return camera;
    }

    /// <summary>
    /// Returns the renderer so that a caller can adjust it, as for the shadowless glass and lamp,
    /// or reach its transform, as the label does.
    /// </summary>
    private static MeshRenderer Part(string name, Mesh mesh, Material material, Vector3 at, float yaw)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.Transform.Rotation = Quaternion.Euler(0f, yaw, 0f);
        var r = o.Add<MeshRenderer>();
        r.mesh = mesh;
        r.materials = [material];
        return r;
    }

    // ---- Meshes made here until the shared shape library lands ------------------------------------

    /// <summary>A box with rounded edges: a subdivided cube pulled onto the rounded surface.</summary>
    internal static Mesh Box(Vector3 size, float bevel)
    {
        Vector3 h = size * 0.5f;
        // The radius stays below the smallest half extent, so the inner box used for rounding
        // keeps some thickness on each axis and its lower bound stays under its upper one.
        float r = MathF.Min(bevel, MathF.Min(h.X, MathF.Min(h.Y, h.Z)) * 0.99f);
        const int arc = 5;
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var idx = new List<int>();
        Vector3[] axes = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ];
        for (int a = 0; a < 3; a++)
            for (int sign = -1; sign <= 1; sign += 2)
            {
                // u and v follow the axis cyclically, so u × v points along +axis. On the negative
                // faces that is inward, and Tri turns those triangles round.
                Vector3 n = axes[a] * sign, u = axes[(a + 1) % 3], v = axes[(a + 2) % 3];
                float[] us = Samples(Dot(h, u), r, arc), vs = Samples(Dot(h, v), r, arc);
                int start = pos.Count;
                foreach (float sv in vs)
                    foreach (float su in us)
                    {
                        // A point on the sharp, unrounded face; the extents come from Dot, which
                        // ignores sign.
                        Vector3 p = n * Dot(h, n * sign) + u * su + v * sv;
                        // The nearest point of the box shrunk by r. Over the flat middle the
                        // offset from it is n * r, so the point stays put; at a corner it is (r,
                        // r, r), so the normal becomes the diagonal and the point is drawn in to
                        // distance r. Neighbouring faces reach the same positions and normals
                        // along their common border, which leaves no visible seam.
                        Vector3 inner = Vector3.Clamp(p, -h + new Vector3(r), h - new Vector3(r));
                        Vector3 dir = (p - inner).Normalized();
                        // With a radius of 0 the point and its inner point coincide and give no
                        // direction, so the face's own normal stands in.
                        if (dir == Vector3.Zero) dir = n;
                        pos.Add(inner + dir * r);
                        nrm.Add(dir);
                    }
                int cols = us.Length;
                for (int y = 0; y < vs.Length - 1; y++)
                    for (int x = 0; x < cols - 1; x++)
                    {
                        int i0 = start + y * cols + x;
                        Tri(idx, pos, nrm, i0, i0 + 1, i0 + cols);
                        Tri(idx, pos, nrm, i0 + 1, i0 + cols + 1, i0 + cols);
                    }
            }
        return Make("Box", pos, nrm, idx);
    }

    /// <summary>
    /// With a unit axis as one argument this picks out the size of the other's component along it,
    /// whichever way the axis points.
    /// </summary>
    private static float Dot(Vector3 a, Vector3 b) => MathF.Abs(Vector3.Dot(a, b));

    /// <summary>Coordinates across a face: dense over the rounded edges, two steps across the flat middle.</summary>
    private static float[] Samples(float half, float r, int arc)
    {
        // For half = 0.18, r = 0.05 and arc = 5 this gives 13 values: six from -0.18 to -0.13,
        // then 0, then six from 0.13 to 0.18. The two overwritten entries pin the ends of the flat
        // part to exactly the bounds Box clamps to, free of cosine rounding.
        var s = new List<float>();
        for (int k = 0; k <= arc; k++) s.Add(-half + r * (1f - MathF.Cos(k / (float)arc * MathF.PI / 2f)));
        s[^1] = -half + r;
        s.Add(0f);
        for (int k = arc; k >= 0; k--) s.Add(half - r * (1f - MathF.Cos(k / (float)arc * MathF.PI / 2f)));
        s[arc + 2] = half - r;
        return [.. s];
    }

    /// <summary>A profile of (radius, height) turned about y; <paramref name="flat"/> gives faceted sides (a nut).</summary>
    internal static Mesh Lathe(Vector2[] profile, int segments, bool flat = false)
    {
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var idx = new List<int>();
        for (int i = 0; i < profile.Length - 1; i++)
        {
            Vector2 a = profile[i], b = profile[i + 1];
            Vector2 edge = b - a;
            // The edge turned a quarter clockwise, so the profile's direction decides which side
            // is outside: rising edges face away from the axis, falling ones towards it. The nut's
            // last edge, from (0.05, 0.08) down to (0.05, 0), thus becomes the wall of its hole.
            var n2 = new Vector2(edge.Y, -edge.X).Normalized();
            for (int s = 0; s < segments; s++)
            {
                float t0 = s / (float)segments * MathF.Tau, t1 = (s + 1) / (float)segments * MathF.Tau;
                float tm = (t0 + t1) * 0.5f;
                Vector3 Rim(Vector2 p, float t) => new(p.X * MathF.Cos(t), p.Y, p.X * MathF.Sin(t));
                // Smooth sides take the normal at each vertex's own angle; flat ones use the
                // middle of the segment for all four corners. With 6 segments those lie at 30°,
                // 90° and so on.
                Vector3 N(float t) => new Vector3(n2.X * MathF.Cos(flat ? tm : t), n2.Y, n2.X * MathF.Sin(flat ? tm : t)).Normalized();
                // Each quad gets four vertices of its own, so creases between profile edges stay
                // sharp. Where a profile point has radius 0, two corners meet and Tri drops the
                // empty half.
                int start = pos.Count;
                pos.AddRange([Rim(a, t0), Rim(a, t1), Rim(b, t0), Rim(b, t1)]);
                nrm.AddRange([N(t0), N(t1), N(t0), N(t1)]);
                Tri(idx, pos, nrm, start, start + 1, start + 2);
                Tri(idx, pos, nrm, start + 1, start + 3, start + 2);
            }
        }
        return Make("Lathe", pos, nrm, idx);
    }

    internal static Mesh Sphere(float radius, int segments)
    {
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var idx = new List<int>();
        int rings = segments / 2;
        // Both loops include their end, so the first and last columns lie on the same meridian as
        // separate vertices; 48 segments give 25 rows of 49. Each pole is a full row of vertices
        // at one spot, and the empty triangles there are dropped by Tri.
        for (int y = 0; y <= rings; y++)
            for (int x = 0; x <= segments; x++)
            {
                float th = y / (float)rings * MathF.PI, ph = x / (float)segments * MathF.Tau;
                var n = new Vector3(MathF.Sin(th) * MathF.Cos(ph), MathF.Cos(th), MathF.Sin(th) * MathF.Sin(ph));
                pos.Add(n * radius);
                nrm.Add(n);
            }
        for (int y = 0; y < rings; y++)
            for (int x = 0; x < segments; x++)
            {
                int a = y * (segments + 1) + x, b = a + 1, c = a + segments + 1, d = c + 1;
                Tri(idx, pos, nrm, a, b, c);
                Tri(idx, pos, nrm, b, d, c);
            }
        return Make("Sphere", pos, nrm, idx);
    }

    internal static Mesh Torus(float radius, float tube, int segments, int sides)
    {
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var idx = new List<int>();
        for (int i = 0; i <= segments; i++)
            for (int j = 0; j <= sides; j++)
            {
                // u runs round the ring, which lies flat in the xz plane, and v round the tube: v
                // = 0 faces outward, half a turn faces the hole.
                float u = i / (float)segments * MathF.Tau, v = j / (float)sides * MathF.Tau;
                var centre = new Vector3(MathF.Cos(u), 0, MathF.Sin(u)) * radius;
                var n = new Vector3(MathF.Cos(u) * MathF.Cos(v), MathF.Sin(v), MathF.Sin(u) * MathF.Cos(v));
                pos.Add(centre + n * tube);
                nrm.Add(n);
            }
        for (int i = 0; i < segments; i++)
            for (int j = 0; j < sides; j++)
            {
                int a = i * (sides + 1) + j, b = a + 1, c = a + sides + 1, d = c + 1;
                Tri(idx, pos, nrm, a, b, c);
                Tri(idx, pos, nrm, b, d, c);
            }
        return Make("Torus", pos, nrm, idx);
    }

    /// <summary>Adds a triangle wound to face along its vertices' normals.</summary>
    private static void Tri(List<int> idx, List<Vector3> pos, List<Vector3> nrm, int a, int b, int c)
    {
        // Positions and normals of all three corners must already be in the lists. The cross
        // product's length is twice the triangle's area, so the limit drops areas under about 5e-8
        // square units, as at sphere poles and lathe tips. If the face points against the summed
        // normals, two corners are swapped, which lets callers list them in either order.
        Vector3 f = Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]);
        if (f.LengthSquared() < 1e-14f) return;
        if (Vector3.Dot(f, nrm[a] + nrm[b] + nrm[c]) < 0f) (b, c) = (c, b);
        idx.Add(a); idx.Add(b); idx.Add(c);
    }

    private static Mesh Make(string name, List<Vector3> pos, List<Vector3> nrm, List<int> idx)
    {
        var uv = new Vector2[pos.Count];
        for (int i = 0; i < uv.Length; i++)
        {
            Vector3 p = pos[i], n = nrm[i];
            // Planar coordinates in scene units along the two axes the normal leans away from.
            uv[i] = MathF.Abs(n.Y) > 0.7f ? new Vector2(p.X, p.Z) : MathF.Abs(n.X) > MathF.Abs(n.Z) ? new Vector2(p.Z, p.Y) : new Vector2(p.X, p.Y);
        }
        var m = new Mesh(name);
        // All indices go in as a single inner list, just as Part gives its renderer a single
        // material.
        m.Set([.. pos], [.. nrm], uv, [[.. idx]]);
        return m;
    }
}
