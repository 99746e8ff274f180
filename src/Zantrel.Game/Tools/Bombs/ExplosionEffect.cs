using System.Numerics;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Tools.Bombs;

/// <summary>
/// The look of a blast, on the root of an effect template: a short bright flash from the point
/// light at or under it, and a burst from every particle emitter at or under it (fire, smoke,
/// sparks), which then emit at their own rate for <see cref="emitTime"/> and stop. Switching the
/// object on sets it off; <see cref="Restart"/> shows it from a given moment of its course.
/// </summary>
public sealed class ExplosionEffect : Component
{
    /// <summary>Brightness of the flash at its start.</summary>
    public float flashIntensity = 40f;

    /// <summary>Seconds of game time for the flash to die away.</summary>
    public float flashTime = 0.25f;

    /// <summary>Particles each emitter throws out at once.</summary>
    public int burst = 40;

    /// <summary>Seconds the emitters keep emitting after the burst.</summary>
    public float emitTime = 0.1f;

    private readonly List<ParticleEmitter> emitters = [];
    private Light? flash;
    private float elapsed;

    /// <summary>Seconds from the blast until the last particle can have faded.</summary>
    public float Duration
    {
        get
        {
            Find();
            float longest = flashTime;
            foreach (var e in emitters) longest = MathF.Max(longest, emitTime + e.lifetime + e.lifetimeSpread);
            return longest;
        }
    }

    /// <summary>Seconds since the blast, as shown.</summary>
    public float Elapsed => elapsed;

    protected override void OnEnable() => Restart(0f);

    /// <summary>Sets the effect off again, as it looks <paramref name="time"/> seconds in; particles already gone are not brought back.</summary>
    public void Restart(float time)
    {
        Find();
        elapsed = MathF.Max(0f, time);
        foreach (var e in emitters)
        {
            e.Clear();
            e.emitting = elapsed < emitTime;
            if (elapsed < emitTime) e.Emit(burst);
        }
        Shine();
    }

    protected override void Update()
    {
        elapsed += Runtime.Clock.Delta;
        if (elapsed >= emitTime)
            foreach (var e in emitters) e.emitting = false;
        Shine();
    }

    private void Shine()
    {
        if (flash == null) return;
        float left = flashTime > 0f ? MathF.Max(0f, 1f - elapsed / flashTime) : 0f;
        // Squared, so the flash is bright for a moment and then drops away rather than dimming evenly.
        flash.intensity = flashIntensity * left * left;
        flash.Enabled = left > 0f;
    }

    private void Find()
    {
        emitters.Clear();
        Object.GetAllInChildren(emitters, includeInactive: true);
        flash ??= Object.GetInChildren<Light>(includeInactive: true);
    }

    /// <summary>
    /// An inactive template for a bomb's <see cref="BombExplosion.explosion"/>: a warm flash, a
    /// fireball, dark smoke that rolls upward and sparks that fall. About 3 units across at scale 1.
    /// </summary>
    public static SceneObject MakeTemplate(string name = "Explosion", Runtime? runtime = null)
    {
        var root = SceneObject.CreateDetached(name, runtime);
        root.SetActive(false);
        root.Add<ExplosionEffect>();
        root.Add<AutoDestructParticleSystem>();
        var light = root.Add<Light>();
        light.type = LightType.Point;
        light.color = new Vector3(1f, 0.72f, 0.42f);
        light.range = 14f;
        light.shadows = ShadowKind.None;

        Emitter(root, "Fire", e =>
        {
            e.rate = 300f;
            e.lifetime = 0.55f;
            e.lifetimeSpread = 0.2f;
            e.speed = 5f;
            e.drag = 3f;
            e.gravity = new Vector3(0, 2.5f, 0);
            e.startSize = 0.9f;
            e.endSize = 1.8f;
            e.startColor = new Vector4(1f, 0.85f, 0.45f, 1f);
            e.endColor = new Vector4(0.9f, 0.2f, 0.05f, 0f);
            e.additive = true;
        });
        Emitter(root, "Smoke", e =>
        {
            e.rate = 120f;
            e.lifetime = 2.6f;
            e.lifetimeSpread = 0.6f;
            e.speed = 3f;
            e.drag = 1.6f;
            e.gravity = new Vector3(0, 1.2f, 0);
            e.startSize = 0.8f;
            e.endSize = 3.2f;
            e.startColor = new Vector4(0.18f, 0.16f, 0.15f, 0.75f);
            e.endColor = new Vector4(0.35f, 0.34f, 0.33f, 0f);
            e.additive = false;
        });
        Emitter(root, "Sparks", e =>
        {
            e.rate = 150f;
            e.lifetime = 1.1f;
            e.lifetimeSpread = 0.4f;
            e.speed = 12f;
            e.drag = 0.4f;
            e.gravity = new Vector3(0, -9f, 0);
            e.startSize = 0.07f;
            e.endSize = 0.03f;
            e.startColor = new Vector4(1f, 0.95f, 0.7f, 1f);
            e.endColor = new Vector4(1f, 0.4f, 0.1f, 0f);
            e.additive = true;
        });
        return root;
    }

    private static void Emitter(SceneObject root, string name, Action<ParticleEmitter> set)
    {
        var o = SceneObject.CreateDetached(name, root.Runtime);
        o.Transform.SetParent(root.Transform, false);
        var e = o.Add<ParticleEmitter>();
        // Every direction: the cone opens all the way round the forward axis.
        e.spreadAngle = 180f;
        e.emitting = false;
        e.maxParticles = 400;
        set(e);
    }
}
