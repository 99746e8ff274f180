using System.Numerics;
using Zantrel.Engine.Geometry;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Graphics;

/// <summary>
/// A water surface that moves: a flat grid across its object's x and z whose heights run a damped
/// wave. Water falling on it (<see cref="fallPoint"/>, at a rate set by <see cref="ripple"/>) or a
/// <see cref="Drop"/> sends rings out that run to the edges, bounce and die away, and the surface
/// settles flat again. A settled surface with nothing falling on it costs nothing.
/// <para>
/// Each surface draws with its own copy of <see cref="material"/>, so stirring one never changes
/// another that was given the same look.
/// </para>
/// </summary>
public sealed class WaterSurface : Component
{
    /// <summary>Width along x and depth along z, scene units in the object's frame.</summary>
    public Vector2 size = Vector2.One;

    /// <summary>Cells along the longer side; the shorter side takes cells of the same size.</summary>
    public int resolution = 24;

    /// <summary>How fast a ring spreads, scene units per second.</summary>
    public float waveSpeed = 0.8f;

    /// <summary>Share of the waves' motion lost per second.</summary>
    public float damping = 1.5f;

    /// <summary>How stirred the water is, 0 still to 1 churned: the share of <see cref="drops"/> falling each second.</summary>
    public float ripple;

    /// <summary>Drops a second at a ripple of 1.</summary>
    public float drops = 40f;

    /// <summary>Depth of the dent a drop makes at a ripple of 1, scene units.</summary>
    public float dropDepth = 0.012f;

    /// <summary>Where water falls on the surface (a stream's foot); none scatters drops all over.</summary>
    public Transform? fallPoint;

    /// <summary>How far round <see cref="fallPoint"/> the drops land, scene units.</summary>
    public float fallRadius = 0.02f;

    /// <summary>The look; the surface draws with a copy of its own.</summary>
    public Material? material;

    /// <summary>How much a slope brightens or darkens the water, per unit of rise over run.</summary>
    private const float ShadeGain = 4f;

    /// <summary>Heights below which a surface counts as settled, scene units.</summary>
    private const float Still = 2e-5f;

    private int nx, nz;
    private float dx, dz;
    private float[] height = [], speed = [];
    private Vector3[] positions = [], normals = [];
    private Vector4[] shades = [];
    private Mesh? mesh;
    private Material? own;
    private float baseRoughness;
    private float owed;
    private bool settled = true, edited;

    /// <summary>The copy of <see cref="material"/> this surface draws with; null before it starts.</summary>
    public Material? OwnMaterial => own;

    /// <summary>The surface lies flat and nothing is falling on it.</summary>
    public bool Settled => settled;

    /// <summary>The height of the surface above its rest at a point of the object's x and z, scene units.</summary>
    public float HeightAt(float x, float z)
    {
        if (height.Length == 0) return 0f;
        int i = Math.Clamp((int)MathF.Round((x + size.X / 2f) / dx), 0, nx - 1);
        int k = Math.Clamp((int)MathF.Round((z + size.Y / 2f) / dz), 0, nz - 1);
        return height[k * nx + i];
    }

    protected override void Start()
    {
        Build();
        var renderer = GetOrAdd<MeshRenderer>();
        renderer.castShadows = false;
        renderer.mesh = mesh;
        var look = material ?? renderer.Material;
        if (look != null)
        {
            own = look.Instance(look.Name + " (" + Object.Name + ")");
            baseRoughness = own.roughness;
            renderer.materials = [own];
        }
    }

    /// <summary>Whether a world point stands over the water: above the surface and within its width and depth.</summary>
    public bool Covers(Vector3 worldPoint)
    {
        Vector3 p = Transform.InverseTransformPoint(worldPoint);
        return p.Y >= 0f && MathF.Abs(p.X) <= size.X / 2f && MathF.Abs(p.Z) <= size.Y / 2f;
    }

    /// <summary>A drop falling on the surface at a world point, <paramref name="depth"/> scene units deep.</summary>
    public void Drop(Vector3 worldPoint, float depth)
    {
        if (height.Length == 0) return;
        Vector3 p = Transform.InverseTransformPoint(worldPoint);
        Poke(p.X, p.Z, depth);
    }

    protected override void FixedStep()
    {
        if (height.Length == 0) return;
        Rain(RunClock.FixedDelta);
        if (settled) return;
        Spread(RunClock.FixedDelta);
        edited = true;
    }

    protected override void LateUpdate()
    {
        if (!edited || mesh == null) return;
        edited = false;
        for (int k = 0; k < nz; k++)
            for (int i = 0; i < nx; i++)
            {
                int n = k * nx + i;
                positions[n].Y = height[n];
                float sx = (height[k * nx + Math.Min(i + 1, nx - 1)] - height[k * nx + Math.Max(i - 1, 0)]) / (2f * dx);
                float sz = (height[Math.Min(k + 1, nz - 1) * nx + i] - height[Math.Max(k - 1, 0) * nx + i]) / (2f * dz);
                normals[n] = Vector3.Normalize(new Vector3(-sx, 1f, -sz));
                shades[n] = Shade(sx, sz);
            }
        mesh.SetPositions(positions, normals, shades);
        if (own != null)
        {
            float roughness = Math.Clamp(baseRoughness + ripple * 0.08f, 0f, 1f);
            if (own.roughness != roughness) own.SetFloat("roughness", roughness);
        }
    }

    /// <summary>
    /// The tint of a point by its slope: the faces of a ring that lean towards the room's light are
    /// brighter and the backs darker, as glints and shadows read on real water whatever the room
    /// round it reflects.
    /// </summary>
    private static Vector4 Shade(float sx, float sz)
    {
        float lean = Math.Clamp((0.6f * sx + 0.8f * sz) * ShadeGain, -0.45f, 0.45f);
        return new Vector4(1f + lean, 1f + lean, 1f + lean * 0.7f, 1f + MathF.Abs(lean) * 0.6f);
    }

    /// <summary>The drops owed this step, each at its own place round the fall point.</summary>
    private void Rain(float dt)
    {
        if (!(ripple > 0f))
        {
            owed = 0f;
            return;
        }
        owed += drops * ripple * dt;
        float depth = dropDepth * MathF.Sqrt(ripple);
        var random = Runtime.Random;
        while (owed >= 1f)
        {
            owed -= 1f;
            float x, z;
            if (fallPoint != null && fallPoint.Object.Alive)
            {
                Vector3 p = Transform.InverseTransformPoint(fallPoint.Position);
                float a = (float)random.NextDouble() * MathF.Tau, r = fallRadius * MathF.Sqrt((float)random.NextDouble());
                (x, z) = (p.X + r * MathF.Cos(a), p.Z + r * MathF.Sin(a));
            }
            else
            {
                x = ((float)random.NextDouble() - 0.5f) * size.X;
                z = ((float)random.NextDouble() - 0.5f) * size.Y;
            }
            Poke(x, z, depth);
        }
    }

    /// <summary>Pushes the water down round a point of the object's x and z, over a few cells.</summary>
    private void Poke(float x, float z, float depth)
    {
        float ci = (x + size.X / 2f) / dx, ck = (z + size.Y / 2f) / dz;
        if (ci < 0f || ci > nx - 1 || ck < 0f || ck > nz - 1) return;
        const float Reach = 1.6f;
        for (int k = Math.Max(1, (int)(ck - Reach)); k <= Math.Min(nz - 2, (int)(ck + Reach) + 1); k++)
            for (int i = Math.Max(1, (int)(ci - Reach)); i <= Math.Min(nx - 2, (int)(ci + Reach) + 1); i++)
            {
                float d2 = ((i - ci) * (i - ci) + (k - ck) * (k - ck)) / (Reach * Reach);
                if (d2 < 1f) height[k * nx + i] -= depth * (1f - d2) * (1f - d2);
            }
        settled = false;
    }

    /// <summary>
    /// One step of the wave, cut into steps short enough for a ring never to cross half a cell in
    /// one. The edges hold still, so rings bounce back off the sides as they do in a basin.
    /// </summary>
    private void Spread(float dt)
    {
        float cell = MathF.Min(dx, dz);
        int steps = Math.Max(1, (int)MathF.Ceiling(waveSpeed * dt / (0.5f * cell)));
        float h = dt / steps, keep = MathF.Exp(-damping * h);
        float cx = waveSpeed * waveSpeed / (dx * dx), cz = waveSpeed * waveSpeed / (dz * dz);
        float most = 0f;
        for (int s = 0; s < steps; s++)
        {
            for (int k = 1; k < nz - 1; k++)
                for (int i = 1; i < nx - 1; i++)
                {
                    int n = k * nx + i;
                    float pull = cx * (height[n - 1] + height[n + 1] - 2f * height[n]) + cz * (height[n - nx] + height[n + nx] - 2f * height[n]);
                    speed[n] = (speed[n] + pull * h) * keep;
                }
            for (int n = 0; n < height.Length; n++) height[n] += speed[n] * h;
        }
        for (int n = 0; n < height.Length; n++) most = MathF.Max(most, MathF.Abs(height[n]));
        if (most < Still && !(ripple > 0f))
        {
            Array.Clear(height);
            Array.Clear(speed);
            settled = true;
        }
    }

    private void Build()
    {
        float longer = MathF.Max(size.X, size.Y);
        int cells = Math.Max(2, resolution);
        nx = Math.Max(3, (int)MathF.Round(cells * size.X / longer) + 1);
        nz = Math.Max(3, (int)MathF.Round(cells * size.Y / longer) + 1);
        dx = size.X / (nx - 1);
        dz = size.Y / (nz - 1);
        height = new float[nx * nz];
        speed = new float[nx * nz];
        positions = new Vector3[nx * nz];
        normals = new Vector3[nx * nz];
        shades = new Vector4[nx * nz];
        Array.Fill(shades, Vector4.One);
        var uvs = new Vector2[nx * nz];
        for (int k = 0; k < nz; k++)
            for (int i = 0; i < nx; i++)
            {
                int n = k * nx + i;
                positions[n] = new Vector3(i * dx - size.X / 2f, 0f, k * dz - size.Y / 2f);
                normals[n] = Vector3.UnitY;
                uvs[n] = new Vector2(positions[n].X, -positions[n].Z);
            }
        var triangles = new int[(nx - 1) * (nz - 1) * 6];
        int t = 0;
        for (int k = 0; k < nz - 1; k++)
            for (int i = 0; i < nx - 1; i++)
            {
                int a = k * nx + i, b = a + nx, c = a + 1, d = b + 1;
                (triangles[t], triangles[t + 1], triangles[t + 2]) = (a, b, c);
                (triangles[t + 3], triangles[t + 4], triangles[t + 5]) = (c, b, d);
                t += 6;
            }
        mesh = new Mesh(Object.Name + " surface");
        mesh.Set([.. positions], [.. normals], uvs, [triangles], [.. shades]);
        positions = mesh.CopyPositions();
    }
}
