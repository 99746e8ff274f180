using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Proxies;
using Zantrel.Game.Tools.Holes;

namespace Zantrel.Game.Tools.Projectiles;

/// <summary>
/// The flight of a bullet. Each frame one ray covers the frame's whole path; only when it meets
/// something is the path walked again in short steps with four rays a step, one per kind of
/// surface: bullet-hole objects, concave proxies (the exact shape of a concave part), plain
/// colliders, and the "Ignore Raycast" layer. The nearest surface a step finds is the hit. A bullet
/// that passes through or glances off flies on along the rest of the frame's path, so a second
/// plate behind the first is found in the same frame.
/// </summary>
public sealed partial class Projectile
{
    /// <summary>Most surfaces one bullet answers in one frame; a bullet caught between two plates gives up here.</summary>
    public const int MaxImpactsPerFrame = 8;

    /// <summary>Gap, world units, kept from a surface the bullet leaves, so its next ray does not meet that surface again.</summary>
    private const float Skin = 0.001f;

    private const int HoleRay = 0, ConcaveRay = 1, DefaultRay = 2, IgnoreRay = 3;

    private int defaultLayerMask, bulletHoleLayerMask, concaveLayerMask, ignoreRaycastLayerMask, allLayerMask;
    private readonly RaycastCommand[] rcsInitial = new RaycastCommand[1];
    private readonly RaycastCommand[] rcs = new RaycastCommand[4];
    private readonly RaycastHit[] rcHits = new RaycastHit[4];

    /// <summary>
    /// A body reached only through the proxy that the same step's concave ray met takes this many
    /// times the blow.
    /// </summary>
    private const float ProxyPushFactor = 400f;

    /// <summary>
    /// What one search found: the hit, the object that takes it, which ray found it, and what the proxy
    /// met by that step's concave ray stands for, if it met one.
    /// </summary>
    private readonly record struct Impact(RaycastHit Hit, SceneObject? Target, int Ray, SceneObject? ProxyOwner = null);

    private void MakeMasks()
    {
        var layers = Runtime.Layers;
        defaultLayerMask = layers.Mask("Default", "ShatterTool", "HandCollider", "Puppet");
        bulletHoleLayerMask = layers.Mask(BulletHole.LayerName);
        concaveLayerMask = layers.Mask(ConcaveRehit.LayerName);
        ignoreRaycastLayerMask = layers.Mask("Ignore Raycast");
        allLayerMask = defaultLayerMask | bulletHoleLayerMask | concaveLayerMask | ignoreRaycastLayerMask;
    }

    private void Fly(float dt)
    {
        if (allLayerMask == 0) MakeMasks();
        Vector3 position = Transform.Position;
        Vector3 dir = rigidVelocity.Normalized();
        float remaining = rigidVelocity.Length() * dt;
        for (int impacts = 0; remaining > 0f && dir != Vector3.Zero; impacts++)
        {
            if (impacts == MaxImpactsPerFrame || Search(position, dir, remaining) is not { } impact)
            {
                if (impacts < MaxImpactsPerFrame) position += dir * remaining;
                break;
            }
            var outcome = Respond(impact);
            if (!isKinematic) return; // stopped at the surface, where Respond left it
            remaining -= impact.Hit.distance;
            if (outcome is { } exit)
            {
                remaining -= Vector3.Distance(impact.Hit.point, exit);
                position = exit;
            }
            else position = impact.Hit.point + impact.Hit.normal * Skin;
            dir = rigidVelocity.Normalized();
            position += dir * Skin;
        }
        Transform.Position = position;
        Turn(dt);
        rigidVelocity += (Runtime.Physics.Gravity + Transform.TransformDirection(rigidForce) / Mass) * dt;
    }

    private float Mass => rigid is { Alive: true, mass: > 0f } body ? body.mass : 1f;

    private void Turn(float dt)
    {
        if (homingTarget is { Alive: true } target)
        {
            Quaternion aim = Quaternion.LookRotation(target.Transform.Position - Transform.Position);
            Transform.Rotation = Quaternion.RotateTowards(Transform.Rotation, aim, slewRate);
        }
        else if (rigidSpin != Vector3.Zero) Transform.Rotate(rigidSpin * (10f * dt));
        else if (rigidVelocity != Vector3.Zero) Transform.Rotation = Quaternion.LookRotation(rigidVelocity, Vector3.UnitY);
    }

    /// <summary>
    /// The first surface that takes a hit along <paramref name="length"/> from <paramref name="from"/>.
    /// The launcher, the projectile itself, and proxies that stand for nothing are passed over.
    /// </summary>
    private Impact? Search(Vector3 from, Vector3 dir, float length)
    {
        // Start a hair behind the bullet: a frame that ended exactly on a surface still sees it.
        float covered = -Skin;
        while (covered < length)
        {
            Vector3 start = from + dir * covered;
            float rest = length - covered;
            rcsInitial[0] = new RaycastCommand(start, dir, rest, allLayerMask);
            Physics.RaycastBatch(rcsInitial, rcHits);
            if (!rcHits[0].Hit) return null;

            if (Walk(start, dir, rest, out float passed) is not { } found) return null;
            if (found.Target != null)
                return found with { Hit = found.Hit with { distance = MathF.Max(0f, covered + passed) } };
            // Something to pass over: go on from just beyond it.
            covered += passed + Skin;
        }
        return null;
    }

    /// <summary>
    /// Walks the path in fine steps. Returns the hit that ends the walk, whose target is null when it is
    /// to be passed over; <paramref name="passed"/> is then its distance from <paramref name="from"/>.
    /// </summary>
    private Impact? Walk(Vector3 from, Vector3 dir, float length, out float passed)
    {
        passed = 0f;
        float step = MathF.Min(length, raycastMaxIncrement);
        int n = (int)MathF.Ceiling(length / step);
        var proxies = ConcaveJobManager.Instance;
        for (int i = 0; i < n; i++)
        {
            float along = i * step;
            float segment = MathF.Min(step, length - along);
            if (segment <= 0f) break;
            // Each step starts a hair before the last one ended: a ray that starts exactly on a
            // surface does not see it, and step ends fall on surfaces more often than one would think.
            float back = i == 0 ? 0f : Skin;
            Vector3 p = from + dir * (along - back);
            segment += back;
            rcs[HoleRay] = new RaycastCommand(p, dir, segment, bulletHoleLayerMask);
            rcs[ConcaveRay] = new RaycastCommand(p, dir, segment, concaveLayerMask);
            rcs[DefaultRay] = new RaycastCommand(p, dir, segment, defaultLayerMask);
            rcs[IgnoreRay] = new RaycastCommand(p, dir, segment, ignoreRaycastLayerMask);
            Physics.RaycastBatch(rcs, rcHits);

            Impact? best = null;
            for (int ray = 0; ray < 4; ray++)
            {
                var hit = rcHits[ray];
                if (!hit.Hit || best is { } b && b.Hit.distance <= hit.distance) continue;
                if (ray == DefaultRay && proxies != null && proxies.SlotsOf(StandIn(hit.collider)).Count > 0)
                    continue; // the proxy is the exact shape; its own ray answers for it
                best = new Impact(hit, TargetOf(hit, ray), ray);
            }
            if (best is { } found)
            {
                passed = along - back + found.Hit.distance;
                var concave = rcHits[ConcaveRay];
                var owner = concave.Hit ? concave.collider.Get<ConcaveRehit>()?.parentObject : null;
                return found with { Hit = found.Hit with { distance = passed }, ProxyOwner = owner };
            }
        }
        return null;
    }

    /// <summary>The object a hit lands on, or null for one to pass over (the launcher, this projectile, an empty proxy).</summary>
    private SceneObject? TargetOf(RaycastHit hit, int ray)
    {
        var t = hit.collider.Transform;
        if (t.IsChildOf(Transform)) return null;
        if (projectileLauncher is { Alive: true } launcher)
        {
            var ignored = ignoreParentHierarchy ? launcher.Transform.Root : launcher.Transform;
            if (t.IsChildOf(ignored)) return null;
        }
        if (ray == ConcaveRay)
        {
            var parent = hit.collider.Get<ConcaveRehit>()?.parentObject;
            return parent is { Alive: true } && TargetCollider(parent) != null ? parent : null;
        }
        return hit.collider.Object;
    }

    /// <summary>The object a plain collider stands for: the nearest one at or above it with a mesh renderer.</summary>
    private static SceneObject StandIn(Collider c) => c.Object.GetInParent<MeshRenderer>()?.Object ?? c.Object;

    /// <summary>The collider that takes a hit for <paramref name="target"/>: its own, or for a proxied part the first below it.</summary>
    private static Collider? TargetCollider(SceneObject target) =>
        target.Get<Collider>() ?? target.GetInChildren<Collider>();

    /// <summary>
    /// Answers one hit: bullet holes, then passing through, glancing off or stopping, then the blow and
    /// the push. Returns the exit point when the bullet passes through.
    /// </summary>
    private Vector3? Respond(Impact impact)
    {
        var hit = impact.Hit;
        var target = impact.Target!;
        var col = hit.collider.Object == target ? hit.collider : TargetCollider(target)!;

        isKinematic = false;
        Vector3 impulse = rigidVelocity * (Mass * 0.1f);
        Transform.Position = hit.point;
        Quaternion r = Transform.Rotation;
        Transform.Rotation = r * Quaternion.FromToRotation(Vector3.UnitZ, Transform.InverseTransformDirection(-hit.normal));

        bool ricochetAllowed = true;
        Vector3? exit = null;
        foreach (var hole in target.GetAll<BulletHole>())
        {
            hole.OnProjectileEnter(this, hit.normal);
            if (hole.penetrate && hole.PenetrationExit != Vector3.Zero)
            {
                isKinematic = true;
                exit = hole.PenetrationExit;
                if (Runtime.Clock.Scale < 1f) rigidSpin += Vector3.UnitX * Runtime.Random.Next(250, 1000);
                rigidVelocity += Kick();
            }
            ricochetAllowed &= hole.ricochet;
        }

        if (isKinematic) Transform.Rotation = r;
        else
        {
            float graze = 90f - Vector3.AngleBetween(-rigidVelocity, hit.normal);
            if (graze > 0f && graze < 20f && ricochetAllowed)
            {
                Transform.Rotation = r;
                Vector3 axis = Vector3.Cross(rigidVelocity, hit.normal);
                Transform.Rotation = Quaternion.AngleAxis(2f * graze, axis) * r;
                rigidVelocity = Vector3.Transform(rigidVelocity, Quaternion.AngleAxis(2f * graze, axis));
                isKinematic = true;
                if (Runtime.Clock.Scale < 1f) rigidSpin += Vector3.UnitX * (graze * Runtime.Random.Next(250, 1000));
                rigidVelocity += Kick();
            }
        }

        DoCollisionEnter(col, destroyProjectile: !isKinematic);

        var body = target.GetInParent<Rigidbody>();
        float factor = 1f;
        if (body == null && impact.ProxyOwner is { Alive: true } owner && owner.Get<Rigidbody>() is { } proxied)
        {
            body = proxied;
            factor = ProxyPushFactor;
        }
        body?.AddForceAtPosition(impulse * factor, hit.point, ForceMode.Impulse);
        return exit;
    }

    /// <summary>The small random change of course a bullet takes through or off a surface: whole units per second on world x and y.</summary>
    private Vector3 Kick() => new(Runtime.Random.Next(-10, 10), Runtime.Random.Next(-10, 10), 0f);
}
