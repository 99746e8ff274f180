using Jitter2.Collision;

namespace Zantrel.Engine.Physics;

/// <summary>
/// Decides which overlapping pairs the solver tests: not triggers, not switched-off layers or pairs,
/// not bodies joined without collision. Concave proxies are collided here and then refused, since
/// the solver has no narrow phase for them. Runs on solver threads and only reads.
/// </summary>
internal sealed class PairFilter(PhysicsWorld physics) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is TriangleProxy pa) return Concave(pa, proxyB);
        if (proxyB is TriangleProxy pb) return Concave(pb, proxyA);
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return false;
        return Collides(a.Collider, b.Collider);
    }

    private bool Concave(TriangleProxy proxy, IDynamicTreeProxy other)
    {
        if (other is ColliderShape shape && Collides(proxy.Owner, shape.Collider)
            && !(shape.Collider.owner is { } rb && proxy.Owner.Transform.IsChildOf(rb.Transform)))
            proxy.Collide(physics.Solver, shape);
        return false;
    }

    private bool Collides(Collider a, Collider b)
    {
        if (a.isTrigger || b.isTrigger) return false;
        if (a.owner is { detectCollisions: false } || b.owner is { detectCollisions: false }) return false;
        if (!physics.LayersCollide(a.Object.Layer, b.Object.Layer)) return false;
        if (physics.PairIgnored(a, b)) return false;
        if (a.owner != null && b.owner != null && physics.JoinedWithoutCollision(a.owner, b.owner)) return false;
        return true;
    }
}
