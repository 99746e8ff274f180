using System.Numerics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Graphics;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float age;
    public float lifetime;
    public float size;
}

/// <summary>
/// Sparks, dust and smoke: camera-facing soft dots emitted from the object's position, moved by
/// their speed and gravity, fading and changing size over their life. Runs on game time.
/// <para>
/// A burst that ends (a splash, a puff of juice) is <see cref="Play"/>ed: it throws out
/// <see cref="burst"/> at once and emits at its rate for <see cref="duration"/>, then stops by
/// itself; it is done once its last particle has faded (<see cref="IsPlaying"/>).
/// </para>
/// </summary>
public sealed class ParticleEmitter : Component
{
    /// <summary>Particles per second while emitting.</summary>
    public float rate = 20f;
    /// <summary>Particles are emitted at the rate now; off, the ones out live their lives.</summary>
    public bool emitting = true;
    /// <summary>Seconds a particle lives, and its spread (plus or minus).</summary>
    public float lifetime = 1.5f;
    /// <summary>Seconds a particle's life may be longer or shorter than <see cref="lifetime"/>, each drawn at random.</summary>
    public float lifetimeSpread = 0.3f;
    /// <summary>Speed in units per second along the object's forward axis, scattered over <see cref="spreadAngle"/> degrees.</summary>
    public float speed = 1f;
    /// <summary>Degrees from the forward axis over which particles set off, each at random within them.</summary>
    public float spreadAngle = 25f;
    /// <summary>World acceleration in units per second squared.</summary>
    public Vector3 gravity = new(0, -2f, 0);
    /// <summary>Share of speed lost per second.</summary>
    public float drag = 0.5f;
    /// <summary>A particle's width as it sets off, scene units.</summary>
    public float startSize = 0.05f;
    /// <summary>Its width as its life ends, scene units; between, it changes evenly.</summary>
    public float endSize = 0.02f;
    /// <summary>Linear colour and alpha as a particle sets off.</summary>
    public Vector4 startColor = new(1f, 0.8f, 0.4f, 1f);
    /// <summary>Linear colour and alpha as its life ends (alpha 0 fades it out).</summary>
    public Vector4 endColor = new(1f, 0.3f, 0.1f, 0f);
    /// <summary>Added light rather than covering what lies behind.</summary>
    public bool additive = true;
    /// <summary>The most particles out at once: none is emitted past it until some have faded.</summary>
    public int maxParticles = 500;
    /// <summary>Particles thrown out at once each time it is played.</summary>
    public int burst;
    /// <summary>Game seconds it emits at its rate once played; 0 for as long as <see cref="emitting"/> stays on.</summary>
    public float duration;

    private Particle[] particles = [];
    private int count;
    private float owed;
    private float emittedFor;

    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    public int Count => count;

    /// <summary>Emits <paramref name="n"/> particles at once (a burst).</summary>
    public void Emit(int n)
    {
        for (int i = 0; i < n; i++) Spawn();
    }

    public void Clear() => count = 0;

    /// <summary>Starts one play: the burst now, then emission at the rate for the duration.</summary>
    public void Play()
    {
        emittedFor = 0f;
        emitting = true;
        Emit(burst);
    }

    /// <summary>Stops emitting; the particles already out live their lives.</summary>
    public void Stop() => emitting = false;

    /// <summary>Emitting, or with particles still out.</summary>
    public bool IsPlaying => emitting || count > 0;

    /// <summary>The colour of a particle at a share 0..1 of its life.</summary>
    public Vector4 ColorAt(float life) => Vector4.Lerp(startColor, endColor, Scalar.Clamp01(life));

    public float SizeAt(float life) => Scalar.Lerp(startSize, endSize, life);

    protected override void OnEnable() => Runtime.Graphics.Register(this);

    protected override void OnDisable() => Runtime.Graphics.Unregister(this);

    protected override void Update()
    {
        float dt = Runtime.Clock.Delta;
        if (dt <= 0f) return;
        float keep = MathF.Max(0f, 1f - drag * dt);
        for (int i = 0; i < count; i++)
        {
            ref Particle p = ref particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                particles[i--] = particles[--count];
                continue;
            }
            p.velocity = p.velocity * keep + gravity * dt;
            p.position += p.velocity * dt;
        }
        if (!emitting) return;
        if (duration > 0f)
        {
            // The last frame of a play emits only its share of the time that was left.
            float left = duration - emittedFor;
            emittedFor += dt;
            if (left < dt) emitting = false;
            dt = MathF.Max(0f, left < dt ? left : dt);
        }
        owed += rate * dt;
        // Each particle is born at its own moment within the frame and has flown since, so a
        // stream stays an even line at a low frame rate instead of bunching into a blob per frame.
        while (owed >= 1f)
        {
            owed -= 1f;
            Spawn(MathF.Min(owed / rate, dt));
        }
    }

    private void Spawn(float age = 0f)
    {
        if (count >= maxParticles) return;
        if (particles.Length <= count) Array.Resize(ref particles, Math.Max(16, Math.Min(maxParticles, particles.Length * 2)));
        Random r = Runtime.Random;
        float yaw = (float)r.NextDouble() * 360f, tilt = (float)r.NextDouble() * spreadAngle;
        Vector3 dir = Transform.TransformDirection(Vector3.Transform(Vector3.UnitZ, Quaternion.Euler(tilt, 0, 0) * Quaternion.Euler(0, 0, yaw)));
        Vector3 velocity = dir * speed;
        particles[count++] = new Particle
        {
            position = Transform.Position + velocity * age + gravity * (0.5f * age * age),
            velocity = velocity + gravity * age,
            age = age,
            lifetime = MathF.Max(0.05f, lifetime + ((float)r.NextDouble() * 2f - 1f) * lifetimeSpread),
            size = startSize,
        };
    }
}
