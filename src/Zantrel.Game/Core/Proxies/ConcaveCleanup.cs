using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Core.Proxies;

/// <summary>Put on an object that has registered proxies: when the object goes, its proxies go with it.</summary>
public sealed class ConcaveCleanup : Component
{
    public void OnDestroy() => ConcaveJobManager.Instance?.DestroyConcaveRehit(Object);
}
