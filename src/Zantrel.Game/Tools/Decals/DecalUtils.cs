using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;

namespace DecalSystem;

/// <summary>Which geometry a decal reaches, and the boxes that decide it.</summary>
public static class DecalUtils
{
    /// <summary>Layers searched for meshes under a decal.</summary>
    public static readonly string[] SearchLayers = ["Default", "Ignore Raycast", "ShatterTool", "BulletHole", "HandObjectCollider"];

    /// <summary>The meshes, then the terrains.</summary>
    public static Component[] GetAffectedObjects(Decal decal) => [.. GetAffectedMeshes(decal), .. GetAffectedTerrains(decal)];

    /// <summary>
    /// Renderers with a mesh whose colliders overlap the decal's box, the hit object's own first (whatever
    /// its layer). A collider counts through the nearest renderer at or above it; its own layer must be in
    /// the decal's mask.
    /// </summary>
    public static MeshRenderer[] GetAffectedMeshes(Decal decal)
    {
        if (decal.FilterMask == DecalFilter.TerrainOnly) return [];
        var runtime = decal.Runtime;
        Bounds box = GetBounds(decal);
        var list = new List<MeshRenderer>();
        if (decal.hitObject is { Alive: true } hit && hit.Get<MeshRenderer>() is { mesh: not null } own) list.Add(own);
        var colliders = runtime.Physics.OverlapBox(box.Center, box.Extents, decal.Transform.Rotation, runtime.Layers.Mask(SearchLayers));
        foreach (var c in colliders)
        {
            if (c is not { Alive: true } || c is TerrainCollider) continue;
            var r = c.Object.GetInParent<MeshRenderer>();
            if (r == null) continue;
            if (decal.FilterMask == DecalFilter.SelfOnly && r.Object != decal.hitObject) continue;
            if (r.mesh == null) continue;
            if (HasLayer(decal.LayerMask, c.Object.Layer) && !list.Contains(r)) list.Add(r);
        }
        return [.. list];
    }

    /// <summary>Terrains (height-field colliders) whose box meets the decal's, only for a terrain decal.</summary>
    public static TerrainCollider[] GetAffectedTerrains(Decal decal)
    {
        if (decal.FilterMask != DecalFilter.TerrainOnly) return [];
        Bounds box = GetBounds(decal);
        var found = new List<TerrainCollider>();
        foreach (var root in decal.Runtime.Scenes.Active.Roots)
            foreach (var t in root.GetAllInChildren<TerrainCollider>())
                if (t.IsActiveAndEnabled && t.heights != null && HasLayer(decal.LayerMask, t.Object.Layer) && GetBounds(t).Intersects(box))
                    found.Add(t);
        return [.. found];
    }

    /// <summary>The decal's box in world space, axis-aligned, made a little larger than the decal itself.</summary>
    public static Bounds GetBounds(Decal decal)
    {
        var t = decal.Transform;
        Vector3 hi = t.LossyScale / 1.8f;
        Quaternion rotation = t.Rotation;
        Vector3 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -hi.X : hi.X, (i & 2) == 0 ? -hi.Y : hi.Y, (i & 4) == 0 ? -hi.Z : hi.Z);
            Vector3 turned = Vector3.Transform(corner, rotation);
            min = Vector3.Min(min, turned);
            max = Vector3.Max(max, turned);
        }
        return new Bounds(t.Position, (max - min) * 0.5f);
    }

    /// <summary>A terrain's world box, heights included.</summary>
    public static Bounds GetBounds(TerrainCollider terrain)
    {
        var heights = terrain.heights;
        if (heights == null) return new Bounds(terrain.Transform.Position, default);
        float low = float.PositiveInfinity, high = float.NegativeInfinity;
        foreach (float h in heights)
        {
            low = MathF.Min(low, h);
            high = MathF.Max(high, h);
        }
        int rows = heights.GetLength(0), cols = heights.GetLength(1);
        var local = Bounds.FromMinMax(new Vector3(0f, low, 0f), new Vector3(cols - 1, high, rows - 1));
        return local.Transformed(GetTerrainNativeJob.SampleToWorld(terrain, rows, cols));
    }

    public static bool HasLayer(int mask, int layer) => (mask & (1 << layer)) != 0;

    /// <summary>Keeps scale.x / scale.y at <paramref name="ratio"/> while one of them is edited.</summary>
    public static void FixRatio(ref Vector3 scale, ref Vector3 oldScale, float ratio)
    {
        static bool Near(float a, float b) => MathF.Abs(a - b) <= 1e-6f * MathF.Max(1f, MathF.Max(MathF.Abs(a), MathF.Abs(b)));
        if (!Near(scale.X, oldScale.X)) scale.Y = scale.X / ratio;
        else if (!Near(scale.Y, oldScale.Y) || !Near(scale.X / scale.Y, ratio)) scale.X = scale.Y * ratio;
        oldScale = scale;
    }
}
