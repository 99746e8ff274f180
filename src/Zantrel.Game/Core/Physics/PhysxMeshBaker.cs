using Zantrel.Engine.Geometry;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Core.Physics;

/// <summary>
/// Builds the collision data of every mesh in the loaded scenes when it is enabled, in parallel
/// batches, so the first contact with a concave part costs nothing extra.
/// </summary>
public sealed class PhysxMeshBaker : Component
{
    /// <summary>Every mesh found so far, once per holder; earlier enables' entries stay.</summary>
    public List<Mesh> meshes = [];
    public int meshesPerJob = 10;

    protected override void OnEnable()
    {
        var holders = new List<MeshRenderer>();
        foreach (var root in Runtime.Scenes.AllRoots()) root.GetAllInChildren(holders);
        foreach (var h in holders)
            if (h.Enabled && h.mesh != null) meshes.Add(h.mesh);
        Runtime.Physics.BakeMeshes(meshes);
    }
}
