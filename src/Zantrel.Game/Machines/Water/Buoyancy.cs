using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Machines.Water;

/// <summary>
/// Makes a body float. The body is sampled by a few points fixed in it; each physics step every
/// point below the water's surface is lifted by its share of the weight of the water the body
/// displaces (less as it nears the surface) and slowed by a drag against the body's motion there.
/// The water is the colliders of <see cref="waterColliders"/>; its surface above a point is found
/// by a ray down onto the volume that holds the point.
/// </summary>
public sealed class Buoyancy : Component
{
    public const float DAMPFER = 0.1f;
    public const float WATER_DENSITY = 1000f;

    /// <summary>The objects whose colliders are the water it floats in.</summary>
    public List<SceneObject?> waterColliders = [];
    /// <summary>The body's own density; its volume is its mass over this.</summary>
    public float density = 500f;
    /// <summary>The body's box is cut into this many cells along each axis, a sample point at each cell's middle.</summary>
    public int slicesPerAxis = 2;
    /// <summary>Only sample points that lie inside the body's concave mesh.</summary>
    public bool isConcave;
    /// <summary>The points are merged down to this many.</summary>
    public int voxelsLimit = 16;
    /// <summary>
    /// Extra drag of the water, per second, in proportion to the share of points under water; 0
    /// adds none. Under raised gravity the lift is stiff near the surface and a light body bobs
    /// on for a long while without it.
    /// </summary>
    public float waterDrag;
    /// <summary>
    /// Where the body's mass centre lies from the middle of its box, in its own space. The water
    /// lifts at the middle of what is under it, so a body wholly under water with its mass in the
    /// middle has nothing to right it; ballast low in a keel (a negative height) turns it back
    /// upright under water as on the surface.
    /// </summary>
    public Vector3 ballast;

    private float voxelHalfHeight;
    private float volume;
    private List<Vector3> voxels = [];
    private bool isMeshCollider;
    private bool isInit;
    private Rigidbody? rb;
    private Collider? shape;
    private Bounds bounds;

    /// <summary>The sample points in the body's own space.</summary>
    public IReadOnlyList<Vector3> Voxels => voxels;

    public bool IsInit => isInit;

    protected override void Start()
    {
        if (!isInit) Init();
    }

    /// <summary>Samples the body; does nothing until the object has a rigid body.</summary>
    public void Init()
    {
        rb = Get<Rigidbody>();
        if (rb == null) return;
        isInit = true;
        shape = Get<Collider>();
        if (shape == null)
        {
            var hull = Object.Add<ConvexCollider>();
            hull.mesh = Get<MeshRenderer>()?.mesh;
            shape = hull;
            Runtime.Log.Warning($"'{Object.Path}' had no collider to float by, so a mesh collider was added to it.");
        }
        isMeshCollider = shape is MeshCollider or ConvexCollider;
        bounds = shape.Bounds;
        voxelHalfHeight = MathF.Min(bounds.Size.X, MathF.Min(bounds.Size.Y, bounds.Size.Z)) / (2f * MathF.Max(slicesPerAxis, 1));
        rb.CenterOfMass = Transform.InverseTransformPoint(bounds.Center) + ballast;
        voxels = SliceIntoVoxels(isMeshCollider && isConcave);
        volume = rb.mass / density;
        WeldPoints(voxels, voxelsLimit);
    }

    /// <summary>Centres of a grid of <see cref="slicesPerAxis"/> cubed cells over the body's box, in body space.</summary>
    public List<Vector3> SliceIntoVoxels(bool concave)
    {
        int n = Math.Max(slicesPerAxis, 1);
        var points = new List<Vector3>(n * n * n);
        Vector3 size = bounds.Size;
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
                for (int k = 0; k < n; k++)
                {
                    Vector3 world = bounds.Min + new Vector3((i + 0.5f) * size.X / n, (j + 0.5f) * size.Y / n, (k + 0.5f) * size.Z / n);
                    if (concave && !PointIsInsideMeshCollider(shape!, world)) continue;
                    points.Add(Transform.InverseTransformPoint(world));
                }
        if (concave && points.Count == 0) points.Add(Transform.InverseTransformPoint(bounds.Center));
        return points;
    }

    /// <summary>True when rays coming from far off in all six axis directions all meet the collider before the point.</summary>
    public static bool PointIsInsideMeshCollider(Collider collider, Vector3 point)
    {
        ReadOnlySpan<Vector3> directions = [Vector3.UnitY, -Vector3.UnitY, -Vector3.UnitX, Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var d in directions)
            if (!collider.Raycast(new Ray(point - d * 1000f, d), out _, 1000f)) return false;
        return true;
    }

    /// <summary>The nearest two points; the first pair of several equally near ones.</summary>
    public static void FindClosestPoints(List<Vector3> list, out int firstIndex, out int secondIndex)
    {
        firstIndex = 0;
        secondIndex = 1;
        float best = float.MaxValue;
        for (int i = 0; i < list.Count - 1; i++)
            for (int j = i + 1; j < list.Count; j++)
            {
                float d = Vector3.Distance(list[i], list[j]);
                if (d < best)
                {
                    best = d;
                    firstIndex = i;
                    secondIndex = j;
                }
            }
    }

    /// <summary>Merges the nearest two points into their midpoint until no more than <paramref name="targetCount"/> are left.</summary>
    public static void WeldPoints(List<Vector3> list, int targetCount)
    {
        if (targetCount < 2 || list.Count < 3) return;
        while (list.Count > targetCount)
        {
            FindClosestPoints(list, out int i, out int j);
            Vector3 mid = (list[i] + list[j]) * 0.5f;
            list.RemoveAt(j);
            list.RemoveAt(i);
            list.Add(mid);
        }
    }

    /// <summary>The height of the water surface above a point, or negative infinity where there is no water.</summary>
    public float GetWaterLevel(Vector3 point)
    {
        foreach (var water in waterColliders)
        {
            if (water is not { Alive: true } || water.Get<Collider>() is not { } c) continue;
            if (!c.Bounds.Contains(point)) continue;
            if (c.Raycast(new Ray(new Vector3(point.X, 1000f, point.Z), -Vector3.UnitY), out var hit)) return hit.point.Y;
        }
        return float.NegativeInfinity;
    }

    protected override void FixedStep()
    {
        rb ??= Get<Rigidbody>();
        if (rb is not { Alive: true }) return;
        if (!isInit) Init();
        if (voxels.Count == 0) return;
        Vector3 share = new Vector3(0f, MathF.Abs(Engine.Physics.Physics.Gravity.Y) * WATER_DENSITY * volume, 0f) / voxels.Count;
        int wet = 0;
        foreach (var local in voxels)
        {
            Vector3 w = Transform.TransformPoint(local);
            float level = GetWaterLevel(w);
            if (!(w.Y - voxelHalfHeight < level)) continue;
            float k = Math.Clamp((level - w.Y) / (2f * voxelHalfHeight) + 0.5f, 0f, 1f);
            Vector3 force = -rb.GetPointVelocity(w) * DAMPFER * rb.mass + MathF.Sqrt(k) * share;
            rb.AddForceAtPosition(force, w);
            wet++;
        }
        if (wet > 0 && waterDrag > 0f) rb.AddForce(-rb.Velocity * (waterDrag * rb.mass * wet / voxels.Count));
    }
}
