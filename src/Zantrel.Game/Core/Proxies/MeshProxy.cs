using Zantrel.Engine.Graphics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Core.Proxies;

/// <summary>
/// Gives its object a pick proxy made from its own drawn mesh, so a part written in content needs no
/// authored proxy: one triangle collider under the scene's shared proxy root, on the proxy layer,
/// standing for this object. The proxy keeps the object's world scale as it was at start.
/// </summary>
public sealed class MeshProxy : Component
{
    /// <summary>The proxy made at start; null before then or when the object draws nothing.</summary>
    public SceneObject? Proxy { get; private set; }

    protected override void Start()
    {
        if (Get<MeshRenderer>()?.mesh is not { } mesh) return;
        var proxy = SceneObject.Create(Name + ConcaveInit.RootName, ConcaveInit.SharedRoot(Runtime));
        proxy.Layer = Runtime.Layers.Of(ConcaveRehit.LayerName);
        proxy.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        proxy.Transform.LocalScale = Transform.LossyScale;
        proxy.Add<MeshCollider>().mesh = mesh;
        proxy.Add<ConcaveRehit>().parentObject = Object;
        Proxy = proxy;
    }
}
