using System.Numerics;
using DecalSystem;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Proxies;
using Zantrel.Game.Core.Sound;
using Zantrel.Game.Tools.Bombs;
using Zantrel.Game.Tools.Projectiles;

namespace Zantrel.Game.Tools.Holes;

/// <summary>
/// Lets an object show where it was hit. A bullet (or, in bomb mode, a blast) within this
/// component's band of power leaves a hole decal turned to the surface, an impact sound chosen for
/// the material, and debris thrown out of the surface. Penetrable material also finds where the
/// bullet comes out of the far side, marks that too, and tells the bullet through
/// <see cref="PenetrationExit"/>. One object may carry several, for small holes and large scorches.
/// </summary>
public sealed class BulletHole : Component, IBulletHole
{
    /// <summary>The layer of objects whose holes bullets look for first.</summary>
    public const string LayerName = "BulletHole";

    public const string SoundTitle = "Bullet Impact";
    public const int SoundPriority = 1;

    /// <summary>Shared settings, copied over this component's own when it is made.</summary>
    public BulletHoleData? bulletHoleData;

    /// <summary>What leaves the hole: a round that strikes, or a blast that reaches the object.</summary>
    public BulletHoleMode bulletHoleMode = BulletHoleMode.Projectile;

    /// <summary>The blast radius that gives a hole of the template's own size.</summary>
    public float normalizedRadius = 0.15f;

    /// <summary>Lowest power answered (inclusive).</summary>
    public float minPower;

    /// <summary>Power from which this component no longer answers (exclusive).</summary>
    public float maxPower = float.PositiveInfinity;

    /// <summary>Cap of the size multiplier.</summary>
    public float maxRadiusScale = 8f;

    /// <summary>The hole may land only on this object's own mesh.</summary>
    public bool stampOnSelfOnly;

    /// <summary>Bullets may pass through this material.</summary>
    public bool penetrate;

    /// <summary>Bullets may glance off it.</summary>
    public bool ricochet = true;

    /// <summary>When not zero, a fixed surface normal in this object's own frame.</summary>
    public Vector3 normalOverride;

    /// <summary>Hole templates, one drawn at random per impact: objects with a hole decal, or plain marks.</summary>
    public List<SceneObject?> bulletHolePrefabs = [];

    /// <summary>Above 0: each impact sound's pitch is drawn from 1 - v to 1 + v.</summary>
    public float pitchVariance;

    /// <summary>Tint handed to the decal.</summary>
    public Vector4 colorOverride;

    /// <summary>Tint of the debris, applied when its alpha is above 0.</summary>
    public Vector4 debrisColorOverride;

    /// <summary>Size of the debris thrown out of a hole, as a share of its template's, times the hole's own scale.</summary>
    public float debrisScaleOverride = 1f;

    /// <summary>One drawn at random per impact; the first one's name also names the material.</summary>
    public List<AudioClip?> impactSounds = [];

    /// <summary>Every one of these is thrown out of the surface at each impact.</summary>
    public List<SceneObject?> impactDebrisPrefabs = [];

    private Collider? preExplodeCollider;
    private Vector3 penetrationExit;

    /// <summary>Where the last bullet came out of the far side; zero for none. Cleared at every impact.</summary>
    public Vector3 PenetrationExit
    {
        get => penetrationExit;
        set => penetrationExit = value;
    }

    public float MinPower => minPower;

    public Vector4 ColorOverride => colorOverride;

    protected override void Awake() => bulletHoleData?.CopyTo(this);

    private Runtime Run => Runtime;

    /// <summary>A bullet has reached this object's surface and placed itself at the hit point.</summary>
    public void OnProjectileEnter(Projectile? p, Vector3 impactNormal)
    {
        // An exit found for an earlier bullet must never send this one there.
        penetrationExit = Vector3.Zero;
        if (bulletHoleMode != BulletHoleMode.Projectile || p is not { Alive: true } || !p.explodeOnCollision) return;
        var bomb = p.Get<Bomb>();
        if (bomb != null && !InBand(bomb)) return;
        DoProjectileImpact(p.Transform.Position, impactNormal, p.Object, RadiusMultiplier(bomb), Filter, WorldScale);
    }

    public void OnPreExplodeCollider(Collider? c) => preExplodeCollider = c;

    /// <summary>A blast: a scorch where the blast met the collider it reached, facing the bomb.</summary>
    public void OnExplode(Bomb? bomb)
    {
        // The exit is left alone here: only a bullet reads it, and its own impact clears it first.
        if (bulletHoleMode != BulletHoleMode.Bomb || bomb is not { Alive: true } || !InBand(bomb)) return;
        var col = preExplodeCollider is { Alive: true } reached ? reached : Get<Collider>();
        preExplodeCollider = null;
        if (col == null) return;
        float multiplier = RadiusMultiplier(bomb);
        var filter = Filter;
        Vector3 point;
        if (col is TerrainCollider)
        {
            filter = DecalFilter.TerrainOnly;
            if (!col.Raycast(new Ray(bomb.Transform.Position + Vector3.UnitY, -Vector3.UnitY), out var ground, 10f)) return;
            point = ground.point;
        }
        else
        {
            point = col.ClosestPoint(bomb.Transform.Position);
            // A bomb inside the collider gives no direction; a small step back gives one.
            if (point == bomb.Transform.Position)
                bomb.Transform.Position -= bomb.Transform.Forward * (0.01f * bomb.Transform.LossyScale.Z);
        }
        DoProjectileImpact(point, bomb.Transform.Position - point, bomb.Object, multiplier, filter, WorldScale);
    }

    /// <summary>The material the first impact sound names: "Metal", "Wood", ... or "None".</summary>
    public string GetMaterialType()
    {
        if (impactSounds.Count == 0 || impactSounds[0] is not { } first) return "None";
        string n = first.Name;
        if (n.Contains("dirt", StringComparison.Ordinal)) return "Dirt";
        if (n.Contains("metal", StringComparison.Ordinal))
            return n.Contains("metal8", StringComparison.Ordinal) || n.Contains("metal9", StringComparison.Ordinal)
                   || n.Contains("metal10", StringComparison.Ordinal) || n.Contains("metal11", StringComparison.Ordinal)
                ? "MetalThick"
                : "Metal";
        foreach (var (word, type) in Materials)
            if (n.Contains(word, StringComparison.Ordinal)) return type;
        return "None";
    }

    private static readonly (string Word, string Type)[] Materials =
    [
        ("concrete", "Concrete"), ("wood", "Wood"), ("plastic", "Plastic"), ("glass", "Glass"),
        ("ceramic", "Ceramic"), ("fabric", "Fabric"), ("flesh", "Flesh"),
    ];

    /// <summary>A hole template drawn at random; null when there are none.</summary>
    public SceneObject? GetBulletHolePrefab()
    {
        if (bulletHolePrefabs.Count == 0) return null;
        return bulletHolePrefabs[Run.Random.Next(bulletHolePrefabs.Count)];
    }

    /// <summary>The object whose mesh shows the hole: the nearest with a mesh renderer at or above this one.</summary>
    public SceneObject GetAffectedParentObject() => Object.GetInParent<MeshRenderer>()?.Object ?? Object;

    /// <summary>
    /// Marks one impact at <paramref name="point"/>, facing <paramref name="normal"/>, made by
    /// <paramref name="source"/> (a bullet or a bomb, whose pose aims the measuring rays).
    /// </summary>
    public void DoProjectileImpact(Vector3 point, Vector3 normal, SceneObject? source, float radiusMultiplier, DecalFilter filter, float worldScale)
    {
        if (source is not { Alive: true } || bulletHolePrefabs.Count == 0) return;
        penetrationExit = Vector3.Zero;
        Vector3 exit = Vector3.Zero;
        var from = source.Transform;
        Quaternion r = from.Rotation;
        Vector3 forward = from.Forward;
        var test = TestCollider();

        Vector3 n = normal;
        Vector3 exitNormal = normal;
        bool measured = false;
        if (test != null && test.Raycast(new Ray(from.Position - forward * (0.1f * worldScale), forward), out var surface, 10f * worldScale))
        {
            point = surface.point;
            n = surface.normal;
            measured = true;
        }
        if (measured && penetrate && FindExit(test!, from.Position, forward, worldScale) is { } back)
        {
            penetrationExit = exit = back.point;
            exitNormal = back.normal;
        }
        if (normalOverride != Vector3.Zero) n = Transform.TransformDirection(normalOverride);

        var hitObject = GetAffectedParentObject();
        var entry = MakeHole(point, HoleRotation(r, from, n), worldScale, radiusMultiplier, filter, hitObject);

        if (PickSound() is { } clip)
        {
            var slot = AudioPlayerManager.PrepSound(clip, SoundTitle, point, SoundPriority, null);
            if (slot != null)
            {
                slot.Pitch = OneShotSound.VariedPitch(pitchVariance, Run.Random);
                slot.Play();
            }
        }

        if (penetrate && exit != Vector3.Zero && entry != null)
        {
            var exitHole = Copying.Instantiate(entry);
            exitHole.Transform.SetPositionAndRotation(exit, HoleRotation(r, from, exitNormal));
            DoDebris(exit, exitNormal, from, radiusMultiplier, worldScale);
            StampBulletHole(exitHole, hitObject);
        }
        DoDebris(point, n, from, radiusMultiplier, worldScale);
        if (entry != null) StampBulletHole(entry, hitObject);
    }

    /// <summary>Stamps a configured hole copy and removes it; a plain mark with no decal stays, stuck to the struck object.</summary>
    public static void StampBulletHole(SceneObject hole, SceneObject hitObject)
    {
        if (hole.Get<Decal>() is { } decal)
        {
            decal.StampDecal();
            hole.Destroy();
        }
        else if (hole.Has<MeshRenderer>() && hitObject.Alive)
        {
            hole.Transform.SetParent(hitObject.Transform);
            hole.SetActive(true);
        }
        else hole.Destroy();
    }

    private bool InBand(Bomb bomb) => bomb.NormalizedPower >= minPower && bomb.NormalizedPower < maxPower;

    /// <summary>Without a bomb there is no blast radius: the template's own size is used.</summary>
    private float RadiusMultiplier(Bomb? bomb) =>
        bomb == null || !(normalizedRadius > 0f) ? 1f : Math.Clamp(bomb.radius / normalizedRadius, 0f, maxRadiusScale);

    private DecalFilter Filter => stampOnSelfOnly ? DecalFilter.SelfOnly : DecalFilter.ObjectsOnly;

    private static float WorldScale => Camera.Main?.Transform.LossyScale.Z ?? 1f;

    /// <summary>The collider the surface is measured on: the exact concave proxy of the mesh when it has one.</summary>
    private Collider? TestCollider()
    {
        var own = Get<Collider>();
        if (Object.GetInParent<MeshRenderer>() is not { } renderer || ConcaveJobManager.Instance is not { } proxies) return own;
        Collider? last = null;
        foreach (var proxy in proxies.FindConcaveRehit(renderer.Object))
        {
            if (proxy.Get<Collider>() is not { } c) continue;
            last = c;
            if (c is MeshCollider) return c;
        }
        return last ?? own;
    }

    /// <summary>
    /// The back face of the material just entered: rays from one unit ahead (times the world scale) walk
    /// back toward the source, and the last face met that faces along the flight is the one nearest it.
    /// </summary>
    private static RaycastHit? FindExit(Collider test, Vector3 source, Vector3 forward, float worldScale)
    {
        Vector3 start = source + forward * worldScale;
        RaycastHit? found = null;
        for (int guard = 0; guard < 64; guard++)
        {
            float toSource = Vector3.Distance(start, source) - 0.001f * worldScale;
            if (toSource <= 0f || !test.Raycast(new Ray(start, -forward), out var hit, toSource)) break;
            if (Vector3.Dot(hit.normal, forward) > 0f && hit.point != Vector3.Zero) found = hit;
            start = hit.point - forward * (0.001f * worldScale);
        }
        return found;
    }

    /// <summary>Looks into the surface of normal <paramref name="n"/>, with a random roll.</summary>
    private Quaternion HoleRotation(Quaternion r, Transform source, Vector3 n) =>
        r * Quaternion.FromToRotation(-Vector3.UnitZ, source.InverseTransformDirection(n))
          * Quaternion.AngleAxis(Run.Random.Next(-180, 180), Vector3.UnitZ);

    private SceneObject? MakeHole(Vector3 point, Quaternion rotation, float worldScale, float radiusMultiplier, DecalFilter filter, SceneObject hitObject)
    {
        if (GetBulletHolePrefab() is not { Alive: true } template) return null;
        var hole = Copying.Instantiate(template);
        hole.Transform.SetPositionAndRotation(point, rotation);
        hole.Transform.LocalScale *= worldScale;
        if (hole.Get<Decal>() is { } decal)
        {
            decal.FilterMask = filter;
            decal.parentBulletHole = this;
            decal.hitObject = hitObject;
            decal.colorOverride = colorOverride;
            if (normalOverride != Vector3.Zero)
                decal.normalOverride = hole.Transform.InverseTransformDirection(Transform.TransformDirection(normalOverride));
            decal.randomUVScale = new Vector2(Run.Random.Next(2) == 0 ? -1f : 1f, Run.Random.Next(2) == 0 ? -1f : 1f);
            float offset = decal.Offset;
            foreach (var other in hitObject.GetAllInChildren<Decal>(includeInactive: true))
                offset = MathF.Max(offset, other.Offset + 0.0001f);
            decal.Offset = offset;
        }
        hole.Transform.LocalScale *= radiusMultiplier;
        return hole;
    }

    private AudioClip? PickSound()
    {
        if (impactSounds.Count == 0) return null;
        return impactSounds[Run.Random.Next(impactSounds.Count)];
    }

    /// <summary>Throws every debris effect out of the surface at <paramref name="position"/>.</summary>
    private void DoDebris(Vector3 position, Vector3 normal, Transform source, float radiusMultiplier, float worldScale)
    {
        Quaternion outward = source.Rotation * Quaternion.FromToRotation(Vector3.UnitZ, source.InverseTransformDirection(normal));
        foreach (var template in impactDebrisPrefabs)
        {
            if (template is not { Alive: true }) continue;
            var debris = Copying.Instantiate(template);
            debris.Transform.SetPositionAndRotation(position + normal.Normalized() * (0.02f * worldScale), outward);
            debris.Transform.LocalScale *= worldScale;
            float m = debrisScaleOverride * radiusMultiplier;
            if (debris.Get<BulletHoleDebris>() is { } d)
            {
                d.DoPowerScaling(m);
                d.DoColorOverride(debrisColorOverride);
            }
            else debris.Transform.LocalScale *= m;
            debris.SetActive(true);
        }
    }
}
