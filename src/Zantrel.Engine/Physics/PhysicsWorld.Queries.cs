using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Platform;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Physics;

/// <summary>
/// Queries against the world as of the last step, or later when something was synced since. Rays
/// that start inside a collider do not hit it. Queries only read, so rays may run on many threads
/// between steps (<see cref="RaycastBatch"/> does).
/// </summary>
public sealed partial class PhysicsWorld
{
    private bool Accepts(IDynamicTreeProxy proxy, int layerMask, bool includeTriggers)
    {
        var c = ColliderOf(proxy);
        if (c is not { registered: true, drifting: false }) return false;
        return Accepts(c, layerMask, includeTriggers);
    }

    private static bool Accepts(Collider c, int layerMask, bool includeTriggers)
    {
        if (c.isTrigger && !includeTriggers) return false;
        if (c.owner is { detectCollisions: false }) return false;
        return (layerMask & (1 << c.Object.Layer)) != 0;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.Everything, bool includeTriggers = false)
    {
        SyncForRays();
        return RaycastNow(origin, direction, out hit, maxDistance, layerMask, includeTriggers);
    }

    /// <summary>The nearest collider along the ray on <paramref name="layerMask"/> that <paramref name="accept"/> also takes.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool includeTriggers,
        Func<Collider, bool> accept)
    {
        SyncForRays();
        return RaycastNow(origin, direction, out hit, maxDistance, layerMask, includeTriggers, accept);
    }

    private bool RaycastNow(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool includeTriggers,
        Func<Collider, bool>? accept = null)
    {
        hit = default;
        Vector3 dir = direction.Normalized();
        if (dir == Vector3.Zero || !origin.IsFinite() || float.IsNaN(maxDistance) || maxDistance <= 0f) return false;
        JVector o = Units.ToWorld(origin), d = Units.J(dir);
        float max = float.IsFinite(maxDistance) ? maxDistance * Units.Scale : float.MaxValue;
        bool found = NearestRay(o, d, max,
            proxy => Accepts(proxy, layerMask, includeTriggers) && (accept == null || accept(ColliderOf(proxy)!)),
            out IDynamicTreeProxy? proxy, out JVector normal, out float lambda);
        if (!found) lambda = max;
        foreach (var c in drifting)
        {
            if (!Accepts(c, layerMask, includeTriggers) || (accept != null && !accept(c)) || !c.proxy!.RayCast(o, d, out JVector n, out float l) || !(l > 0f) || !(l < lambda)) continue;
            (found, proxy, normal, lambda) = (true, c.proxy, n, l);
        }
        if (!found || proxy == null) return false;
        hit = new RaycastHit(origin + dir * (lambda * Units.InverseScale), Units.V(normal), lambda * Units.InverseScale, ColliderOf(proxy)!);
        return true;
    }

    /// <summary>
    /// The nearest surface a ray from <paramref name="o"/> along <paramref name="d"/> meets in the
    /// solver's tree within <paramref name="max"/> (solver units), of the proxies
    /// <paramref name="accept"/> takes. The tree is laid out, and so walked, in an order that
    /// follows the order its pairs were met in, which differs from one process to the next; so of
    /// surfaces at the same distance (two faces flush with each other) the one first by collider
    /// and shape is taken, not the one the walk happens to meet first, or two runs of the same play
    /// would part. Each proxy is cast here, and handed back to the walk only when it is nearer than
    /// any so far, so the walk still leaves out what lies beyond.
    /// </summary>
    private bool NearestRay(JVector o, JVector d, float max, Func<IDynamicTreeProxy, bool> accept,
        out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
    {
        IDynamicTreeProxy? best = null;
        JVector bestNormal = JVector.Zero;
        float bestLambda = max;
        world.DynamicTree.RayCast(o, d, max, candidate =>
        {
            if (!accept(candidate) || candidate is not IRayCastable castable
                || !castable.RayCast(o, d, out JVector n, out float l) || !(l > 0f)) return false;
            bool nearer = l < bestLambda;
            if (!nearer && !(best != null && l == bestLambda && Precedes(candidate, best))) return false;
            (best, bestNormal, bestLambda) = (candidate, n, l);
            return nearer;
        }, null, out _, out _, out _);
        (proxy, normal, lambda) = (best, bestNormal, bestLambda);
        return best != null;
    }

    /// <summary>
    /// The nearest hit of a shape swept from <paramref name="position"/> along <paramref name="direction"/>
    /// within <paramref name="max"/>, of the proxies <paramref name="accept"/> takes and the hits
    /// <paramref name="keep"/> keeps; of hits at the same distance, as for <see cref="NearestRay"/>,
    /// the one first by collider and shape.
    /// </summary>
    private bool NearestSweep<T>(T support, JQuaternion orientation, JVector position, JVector direction, float max,
        DynamicTree.SweepCastFilterPre accept, DynamicTree.SweepCastFilterPost keep, out DynamicTree.SweepCastResult nearest)
        where T : ISupportMappable
    {
        DynamicTree.SweepCastResult best = default;
        world.DynamicTree.SweepCast(support, orientation, position, direction, max, candidate =>
        {
            if (!accept(candidate) || candidate is not ISweepTestable testable
                || !testable.Sweep(support, orientation, position, direction, out JVector a, out JVector b, out JVector n, out float l)
                || l > (best.Entity == null ? max : best.Lambda))
                return false;
            var hit = new DynamicTree.SweepCastResult { Entity = candidate, PointA = a, PointB = b, Normal = n, Lambda = l };
            if (!keep(hit)) return false;
            bool nearer = best.Entity == null || l < best.Lambda;
            if (!nearer && !Precedes(candidate, best.Entity!)) return false;
            best = hit;
            return nearer;
        }, null, out _, out _, out _, out _, out _);
        nearest = best;
        return best.Entity != null;
    }

    /// <summary>The fixed order that settles a tie between two proxies: by collider, then by shape within it.</summary>
    private bool Precedes(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        int ca = ColliderOf(a)?.id ?? 0, cb = ColliderOf(b)?.id ?? 0;
        return ca != cb ? ca < cb : ProxyId(a) < ProxyId(b);
    }

    private static ulong ProxyId(IDynamicTreeProxy proxy) => proxy switch
    {
        RigidBodyShape shape => shape.ShapeId,
        TriangleProxy triangles => triangles.Id,
        _ => 0,
    };

    /// <summary>Every collider along the ray, nearest first, each once.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.Everything, bool includeTriggers = false)
    {
        SyncForRays();
        Vector3 dir = direction.Normalized();
        if (dir == Vector3.Zero || !origin.IsFinite()) return [];
        JVector o = Units.ToWorld(origin), d = Units.J(dir);
        var candidates = new List<IDynamicTreeProxy>();
        world.DynamicTree.Query(candidates, o, d);
        foreach (var c in drifting)
            if (Accepts(c, layerMask, includeTriggers)) candidates.Add(c.proxy!);
        var best = new Dictionary<Collider, RaycastHit>();
        foreach (var proxy in candidates)
        {
            bool accepted = proxy is TriangleProxy { Owner.drifting: true } || Accepts(proxy, layerMask, includeTriggers);
            if (!accepted || proxy is not IRayCastable castable) continue;
            if (!castable.RayCast(o, d, out JVector normal, out float lambda) || !(lambda > 0f)) continue;
            float distance = lambda * Units.InverseScale;
            if (distance > maxDistance) continue;
            var c = ColliderOf(proxy)!;
            if (best.TryGetValue(c, out var h) && h.distance <= distance) continue;
            best[c] = new RaycastHit(origin + dir * distance, Units.V(normal), distance, c);
        }
        var hits = best.Values.ToArray();
        Array.Sort(hits, (a, b) => a.distance != b.distance ? a.distance.CompareTo(b.distance) : a.collider.id.CompareTo(b.collider.id));
        return hits;
    }

    internal bool RaycastCollider(Collider c, Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        SyncForRays();
        hit = default;
        Vector3 dir = direction.Normalized();
        if (dir == Vector3.Zero || !origin.IsFinite() || !c.registered) return false;
        JVector o = Units.ToWorld(origin), d = Units.J(dir);
        float best = float.MaxValue;
        foreach (IRayCastable castable in ProxiesOf(c))
        {
            if (!castable.RayCast(o, d, out JVector normal, out float lambda) || !(lambda > 0f)) continue;
            float distance = lambda * Units.InverseScale;
            if (distance > maxDistance || distance >= best) continue;
            best = distance;
            hit = new RaycastHit(origin + dir * distance, Units.V(normal), distance, c);
        }
        return best < float.MaxValue;
    }

    private static IEnumerable<IDynamicTreeProxy> ProxiesOf(Collider c)
    {
        foreach (var s in c.shapes) yield return s;
        if (c.proxy != null) yield return c.proxy;
    }

    /// <summary>
    /// Many rays at once, spread over worker threads; the call returns when all are done. A ray
    /// that hits nothing leaves a default hit, whose <see cref="RaycastHit.Hit"/> is false.
    /// </summary>
    public void RaycastBatch(RaycastCommand[] commands, RaycastHit[] results)
    {
        if (results.Length < commands.Length) throw new ArgumentException("Each ray needs a place for its hit.", nameof(results));
        SyncForRays();
        Jobs.Run(commands.Length, i =>
        {
            var c = commands[i];
            RaycastNow(c.origin, c.direction, out results[i], c.maxDistance, c.layerMask, c.includeTriggers);
        });
    }

    /// <summary>A ball swept along a ray. Colliders it overlaps at the start are passed through.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.Everything, bool includeTriggers = false) =>
        SweepSphere(origin, radius, direction, out hit, maxDistance, proxy => Accepts(proxy, layerMask, includeTriggers));

    /// <summary>A ball swept along a ray against the solid colliders <paramref name="accept"/> takes; colliders it overlaps at the start are passed through.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, Func<Collider, bool> accept) =>
        SweepSphere(origin, radius, direction, out hit, maxDistance,
            proxy => ColliderOf(proxy) is { registered: true, drifting: false, isTrigger: false } c && c.owner is not { detectCollisions: false } && accept(c));

    private bool SweepSphere(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, DynamicTree.SweepCastFilterPre accept)
    {
        SyncForQuery();
        hit = default;
        Vector3 dir = direction.Normalized();
        if (dir == Vector3.Zero || !origin.IsFinite() || !(radius > 0f) || !float.IsFinite(radius)) return false;
        JVector o = Units.ToWorld(origin), d = Units.J(dir);
        float max = float.IsFinite(maxDistance) ? maxDistance * Units.Scale : 1e7f;
        if (!NearestSweep(SupportPrimitives.CreateSphere(radius * Units.Scale), JQuaternion.Identity, o, d, max, accept,
                result => result.Lambda > 0f, out var nearest))
            return false;
        // The sweep's normal points into the obstacle; a hit's normal faces the caster.
        hit = new RaycastHit(Units.ToScene(nearest.PointB), -Units.V(nearest.Normal).Normalized(), nearest.Lambda * Units.InverseScale, ColliderOf(nearest.Entity!)!);
        return true;
    }

    internal bool CapsuleCast(float radius, float halfLength, Quaternion rotation, Vector3 position, Vector3 direction, float maxDistance,
        float skin, Func<Collider, bool> accept, out RaycastHit hit)
    {
        hit = default;
        Vector3 dir = direction.Normalized();
        if (dir == Vector3.Zero) return false;
        JVector o = Units.ToWorld(position), d = Units.J(dir);
        JQuaternion q = Units.J(rotation);
        if (!NearestSweep(SupportPrimitives.CreateCapsule(radius * Units.Scale, halfLength * Units.Scale), q, o, d, maxDistance * Units.Scale,
                proxy => ColliderOf(proxy) is { registered: true, isTrigger: false } c && accept(c),
                // A surface touched at the start, or grazed within the skin, blocks only a move into it,
                // never one along or away from it.
                result => result.Lambda > skin * Units.Scale || JVector.Dot(JVector.NormalizeSafe(result.Normal), d) > 0.1f,
                out var nearest))
            return false;
        hit = new RaycastHit(Units.ToScene(nearest.PointB), -Units.V(nearest.Normal).Normalized(), nearest.Lambda * Units.InverseScale, ColliderOf(nearest.Entity!)!);
        return true;
    }

    /// <summary>Colliders that reach into a ball, in the order they joined the world.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = Layers.Everything, bool includeTriggers = false)
    {
        SyncForQuery();
        if (!center.IsFinite() || !(radius >= 0f)) return [];
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-6f) * Units.Scale);
        JVector p = Units.ToWorld(center);
        JVector r = new(radius * Units.Scale);
        return Overlap(ref sphere, JQuaternion.Identity, p, new JBoundingBox(p - r, p + r), layerMask, includeTriggers);
    }

    /// <summary>Colliders that reach into a box given by its centre, half extents and rotation.</summary>
    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, int layerMask = Layers.Everything, bool includeTriggers = false)
    {
        SyncForQuery();
        if (!center.IsFinite() || !halfExtents.IsFinite() || !rotation.IsFinite()) return [];
        Vector3 half = Vector3.Max(Vector3.Abs(halfExtents), new Vector3(1e-6f));
        var box = SupportPrimitives.CreateBox(Units.ToWorld(half));
        Bounds b = new Bounds(Vector3.Zero, half).Transformed(Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(center));
        return Overlap(ref box, Units.J(rotation), Units.ToWorld(center), new JBoundingBox(Units.ToWorld(b.Min), Units.ToWorld(b.Max)),
            layerMask, includeTriggers);
    }

    private Collider[] Overlap<T>(ref T support, JQuaternion orientation, JVector position, JBoundingBox box, int layerMask, bool includeTriggers)
        where T : ISupportMappable
    {
        var candidates = new List<IDynamicTreeProxy>();
        world.DynamicTree.Query(candidates, box);
        var found = new List<Collider>();
        foreach (var proxy in candidates)
        {
            if (!Accepts(proxy, layerMask, includeTriggers)) continue;
            var c = ColliderOf(proxy)!;
            if (found.Contains(c)) continue;
            bool overlaps = proxy switch
            {
                TriangleProxy tri => tri.Overlaps(ref support, orientation, position, box),
                ColliderShape shape => OverlapShape(ref support, orientation, position, shape),
                _ => false,
            };
            if (overlaps) found.Add(c);
        }
        found.Sort((a, b) => a.id.CompareTo(b.id));
        return [.. found];
    }

    private static bool OverlapShape<T>(ref T support, JQuaternion orientation, JVector position, ColliderShape shape) where T : ISupportMappable
    {
        RigidBody body = shape.RigidBody;
        JQuaternion qb = body.Orientation;
        JVector pb = body.Position;
        return NarrowPhase.Overlap(support, shape, orientation, qb, position, pb);
    }

    /// <summary>The point of a collider nearest to a point; the point itself when it lies inside.</summary>
    public Vector3 ClosestPoint(Collider collider, Vector3 point)
    {
        SyncForQuery();
        if (!point.IsFinite() || !collider.registered) return point;
        if (collider.proxy != null) return collider.proxy.ClosestPoint(point);
        Vector3 best = point;
        float bestDistance = float.MaxValue;
        var probe = SupportPrimitives.CreatePoint();
        JQuaternion identity = JQuaternion.Identity;
        JVector p = Units.ToWorld(point);
        foreach (var each in collider.shapes)
        {
            var shape = each;
            RigidBody body = shape.RigidBody;
            JQuaternion qb = body.Orientation;
            JVector pb = body.Position;
            if (!NarrowPhase.Distance(probe, shape, identity, qb, p, pb,
                    out _, out JVector onShape, out _, out float distance))
                return point;
            if (distance < bestDistance) (bestDistance, best) = (distance, Units.ToScene(onShape));
        }
        return best;
    }

    internal Bounds BoundsOf(Collider c)
    {
        SyncForQuery();
        bool any = false;
        Bounds b = default;
        foreach (var proxy in ProxiesOf(c))
        {
            JBoundingBox box = proxy.WorldBoundingBox;
            var nb = Bounds.FromMinMax(Units.ToScene(box.Min), Units.ToScene(box.Max));
            b = any ? b.Encapsulate(nb) : nb;
            any = true;
        }
        return any ? b : new Bounds(c.Transform.Position, Vector3.Zero);
    }
}
