using System.Numerics;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Machines.Water;

/// <summary>
/// Water that splashes: a body falling into it (its trigger volume), landing on it (a solid film of
/// water), or a character walking into it faster than <see cref="splashThreshold"/> throws up a
/// splash where it went in, rings on the water and a splash sound. The sounds come from a small
/// pool shared by every splash of the run, so a shower of bodies plays at most
/// <see cref="SplashSounds.MaxSounds"/> at once; the effects always show.
/// </summary>
public sealed class Splash : Component
{
    /// <summary>Depth of the dent a splash makes in the water's surface, scene units.</summary>
    public const float RingDepth = 0.03f;

    /// <summary>The splash sound; without it nothing splashes.</summary>
    public AudioClip? collisionSound;

    public AudioRolloffMode collisionRolloffMode = AudioRolloffMode.Linear;

    /// <summary>Speed a body must go into the water faster than to splash, scene units per second.</summary>
    public float splashThreshold = 1f;

    /// <summary>Copied, played and removed again at each splash: the water thrown up.</summary>
    public ParticleEmitter? splashSystemTemplate;

    /// <summary>Copied, played and removed again at each splash: the ring spreading on the water.</summary>
    public ParticleEmitter? rippleSystemTemplate;

    private WaterSurface? surface;

    protected override void Start()
    {
        surface = GetInParent<WaterSurface>();
        SplashSounds.For(Runtime).Fill();
    }

    /// <summary>A collider came into the water: what its body carries down splashes.</summary>
    public void OnTriggerEnter(Collider other)
    {
        if (other.GetInParent<Rigidbody>() is { } body) Throw(other.Object, body.Velocity.Y);
    }

    /// <summary>A body landed on the water's film.</summary>
    public void OnCollisionEnter(Collision collision) => Throw(collision.gameObject, collision.relativeVelocity.Y);

    /// <summary>A character's capsule ran into the water, or this splashing character ran into something.</summary>
    public void OnControllerColliderHit(ControllerColliderHit hit) => Throw(hit.controller.Object, hit.controller.velocity.Length());

    private void Throw(SceneObject other, float speed)
    {
        if (collisionSound == null || !(MathF.Abs(speed) > splashThreshold)) return;
        Vector3 at = other.Transform.Position;
        Vector3 point = new(at.X, Top(), at.Z);
        Play(splashSystemTemplate, point);
        Play(rippleSystemTemplate, point);
        if (surface != null && surface.Alive) surface.Drop(point, RingDepth);
        SplashSounds.For(Runtime).Play(collisionSound, collisionRolloffMode, at, "Splash sound " + Name);
    }

    /// <summary>The top of the water: this object's own collider, the trigger first.</summary>
    private float Top()
    {
        Collider? own = null;
        foreach (var c in Object.GetAll<Collider>())
            if (own == null || (c.isTrigger && !own.isTrigger)) own = c;
        return own != null ? own.Bounds.Max.Y : Transform.Position.Y;
    }

    private static void Play(ParticleEmitter? effect, Vector3 point)
    {
        if (!effect.IsAlive()) return;
        var copy = AutoDestructParticleSystem.PlayCopy(effect!.Object);
        copy.Transform.Position = point;
    }
}
