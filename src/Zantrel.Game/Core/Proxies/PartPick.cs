using System.Numerics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Query = Zantrel.Engine.Physics.Physics;

namespace Zantrel.Game.Core.Proxies;

/// <summary>
/// The ray test that finds parts: against the part proxies and the shattering objects, nearest hit
/// first. A hit on a proxy stands for the object the proxy names; any other hit for the collider's own object.
/// </summary>
public static class PartPick
{
    /// <summary>The layer of objects that shatter, picked beside the proxies.</summary>
    public const string ShatterLayer = "ShatterTool";

    /// <summary>How far the pointer's pick ray reaches, scene units.</summary>
    public const float Reach = 1000f;

    /// <summary>The layers a pick ray sees.</summary>
    public static int Mask(Runtime runtime) => runtime.Layers.Mask(ConcaveRehit.LayerName, ShatterLayer);

    /// <summary>The object a collider stands for in a ray hit.</summary>
    public static SceneObject Resolve(Collider collider) =>
        collider.Object.Get<ConcaveRehit>()?.parentObject is { Alive: true } parent ? parent : collider.Object;

    /// <summary>Casts a pick ray; <paramref name="target"/> is what the nearest hit stands for.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, out SceneObject? target, float maxDistance = Reach)
    {
        target = null;
        if (!Query.Raycast(origin, direction, out hit, maxDistance, Mask(Runtime.Current))) return false;
        target = Resolve(hit.collider);
        return true;
    }
}
