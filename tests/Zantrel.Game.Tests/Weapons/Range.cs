using System.Numerics;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Core.Parts;
using Zantrel.Game.Tests.Parts;
using Zantrel.Game.Tools.Bombs;
using Zantrel.Game.Tools.Holes;
using Zantrel.Game.Tools.Projectiles;

namespace Zantrel.Game.Tests.Weapons;

/// <summary>A shooting range: plates, bullets and hole templates, with no gravity unless a test wants it.</summary>
internal static class Range
{
    public static TestRun Open()
    {
        var run = new TestRun();
        run.Runtime.Layers.Of(BulletHole.LayerName);
        run.Runtime.Physics.Gravity = Vector3.Zero;
        return run;
    }

    /// <summary>A part plate facing -z, its front face at <paramref name="front"/> on the z axis.</summary>
    public static Disassemble Plate(string name, float front, float thickness, float size = 2f)
    {
        var part = PartScene.Part(name, null, new Vector3(0, 0, front + thickness / 2f), new Vector3(size, size, thickness));
        part.Object.Add<MeshRenderer>();
        return part;
    }

    /// <summary>A kinematic bullet at <paramref name="at"/> flying at <paramref name="velocity"/> (world), launched now.</summary>
    public static Projectile Bullet(Vector3 at, Vector3 velocity, float bombPower = 0f)
    {
        var o = new SceneObject("Bullet");
        o.Transform.Position = at;
        o.Add<Rigidbody>().isKinematic = true;
        if (bombPower > 0f)
        {
            var bomb = o.Add<Bomb>();
            bomb.radius = 0.05f;
            bomb.power = bombPower;
            bomb.normalizedPower = bombPower;
            bomb.slowMotion = 0f;
        }
        var p = o.Add<Projectile>();
        p.velocity = velocity;
        p.OnLaunch();
        return p;
    }

    /// <summary>An inactive plain hole mark: what a bullet hole leaves when its template has no decal.</summary>
    public static SceneObject Mark(string name)
    {
        var o = new SceneObject(name);
        o.Add<MeshRenderer>();
        o.SetActive(false);
        return o;
    }

    /// <summary>An inactive debris template that throws <paramref name="burst"/> particles.</summary>
    public static SceneObject Debris(string name, int burst = 6, int limit = 0)
    {
        var o = new SceneObject(name);
        var e = o.Add<ParticleEmitter>();
        e.emitting = false;
        e.lifetime = 0.2f;
        e.lifetimeSpread = 0f;
        var d = o.Add<BulletHoleDebris>();
        d.bursts = [new DebrisBurst { min = burst, max = burst }];
        d.particleLimitCount = limit;
        o.SetActive(false);
        return o;
    }

    /// <summary>A fixed plate that is not a part, facing -z, its front face at <paramref name="front"/>.</summary>
    public static SceneObject Sheet(string name, float front, float thickness, float size = 2f)
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(0, 0, front + thickness / 2f);
        o.Add<BoxCollider>().size = new Vector3(size, size, thickness);
        o.Add<MeshRenderer>();
        return o;
    }

    public static BulletHole Holes(SceneObject target, SceneObject mark, SceneObject? debris = null, bool penetrate = false)
    {
        var hole = target.Add<BulletHole>();
        hole.bulletHolePrefabs = [mark];
        if (debris != null) hole.impactDebrisPrefabs = [debris];
        hole.penetrate = penetrate;
        return hole;
    }

    /// <summary>Marks stuck to an object, by template name.</summary>
    public static List<SceneObject> MarksOn(SceneObject o) =>
        [.. o.Transform.Children.Select(c => c.Object).Where(c => c.Has<MeshRenderer>())];

    public static AudioClip Clip(string name) => new(name, 8000, 1, new float[800]);

    public static int LiveDebris(TestRun run) =>
        run.Runtime.Scenes.AllRoots().Count(r => r.ActiveInHierarchy && r.Has<BulletHoleDebris>());
}
