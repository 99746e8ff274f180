using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Core.Proxies;

/// <summary>
/// For an object whose proxies were authored as a child subtree named "_Concave": moves them, flat and
/// active, under the scene's shared proxy root, so they leave the moving part's hierarchy and start.
/// </summary>
public sealed class ConcaveInit : Component
{
    public const string RootName = "_Concave";

    protected override void Start() => InitConcave();

    /// <summary>A projectile launcher sends this right after it makes a projectile.</summary>
    public void OnConcaveInit() => InitConcave();

    public void InitConcave()
    {
        if (Transform.FindChild(RootName) is not { } authored) return;
        var root = SharedRoot(Runtime);
        var all = new List<Transform>();
        Collect(authored, all);
        foreach (var t in all)
        {
            t.SetParent(root);
            t.Object.SetActive(true);
        }
        Runtime.Destroy(authored.Object);
    }

    /// <summary>The current scene's "_Concave" root, made on first need; a root gone with its scene is made again.</summary>
    public static Transform SharedRoot(Runtime runtime)
    {
        var holder = runtime.Single<RootHolder>();
        if (holder.root is not { Alive: true })
        {
            holder.root = SceneObject.CreateDetached(RootName, runtime);
            holder.root.AttachTo(runtime.Scenes.Active);
        }
        return holder.root.Transform;
    }

    private static void Collect(Transform t, List<Transform> into)
    {
        into.Add(t);
        foreach (var child in t.Children) Collect(child, into);
    }

    private sealed class RootHolder
    {
        public SceneObject? root;
    }
}
