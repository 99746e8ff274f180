using System.Numerics;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Sound;

namespace Zantrel.Game.Tools.Holes;

/// <summary>
/// Chips and dust thrown out of a struck surface. The bullet hole scales it to the impact, may tint
/// it, and the effect removes itself once its particles have faded. Debris sharing a budget category
/// never has more than <see cref="particleLimitCount"/> live particles between them: a copy that
/// would go over shows nothing, so a fast gun costs no more than a slow one.
/// </summary>
public sealed class BulletHoleDebris : Component
{
    public const string SoundTitle = "Debris Impact";
    public const int SoundPriority = 2;

    /// <summary>Least game seconds between two debris sounds of one effect.</summary>
    public const float SoundInterval = 0.1f;

    /// <summary>The impact's size multiplier scales the object and its particles.</summary>
    public bool affectScale = true;

    /// <summary>It scales the emission rate and the burst counts.</summary>
    public bool affectEmission;

    /// <summary>It scales the particles' start speed.</summary>
    public bool affectVelocity;

    /// <summary>Above 0: each debris sound's pitch is drawn from 1 - v to 1 + v.</summary>
    public float pitchVariance;
    /// <summary>The debris sounds fall off along <see cref="rolloffCurve"/> instead of the usual way.</summary>
    public bool customRolloff;
    /// <summary>Gain against distance for the debris sounds, with <see cref="customRolloff"/>.</summary>
    public Curve? rolloffCurve;

    /// <summary>Played where a particle strikes something.</summary>
    public List<AudioClip?> debrisImpactSounds = [];

    /// <summary>Live particle budget of the category; 0 or less for no budget.</summary>
    public int particleLimitCount;

    /// <summary>The budget its particles count against, by name: effects of one category share it.</summary>
    public string particleLimitCategory = "Default";

    /// <summary>Thrown out when the effect starts.</summary>
    public List<DebrisBurst> bursts = [];

    /// <summary>Seconds of game time it goes on emitting at its emitter's rate after the bursts.</summary>
    public float duration;

    private ParticleEmitter? ps;
    private int myParticleCount;
    private float emitFor;
    private bool started;
    private float lastSound = float.NegativeInfinity;

    /// <summary>Particles this effect counts against its category.</summary>
    public int ParticleCount => myParticleCount;

    private DebrisBudget Budget => Runtime.Single<DebrisBudget>();

    protected override void Awake()
    {
        ps = GetInChildren<ParticleEmitter>(includeInactive: true);
        Budget.Ensure(particleLimitCategory);
    }

    protected override void OnEnable()
    {
        if (started || ps == null) return;
        started = true;
        foreach (var b in bursts) ps.Emit(Runtime.Random.Next(Math.Min(b.min, b.max), Math.Max(b.min, b.max) + 1));
        emitFor = duration;
        ps.emitting = emitFor > 0f;
    }

    /// <summary>Scales the effect by the impact's size <paramref name="m"/> and books its particles against the budget.</summary>
    public void DoPowerScaling(float m)
    {
        ps ??= GetInChildren<ParticleEmitter>(includeInactive: true);
        var budget = Budget;
        int c0 = budget[particleLimitCategory];
        if (affectScale)
        {
            Transform.LocalScale *= m;
            if (ps != null)
            {
                ps.startSize *= m;
                ps.endSize *= m;
            }
        }
        foreach (var b in bursts) myParticleCount += (b.max + b.min) / 2;
        bool over = particleLimitCount >= 1 && c0 + myParticleCount > particleLimitCount;
        if (over)
        {
            myParticleCount = 0;
            m = 0f;
        }
        else budget[particleLimitCategory] = c0 + myParticleCount;
        if (over || affectEmission)
        {
            if (ps != null) ps.rate *= m;
            foreach (var b in bursts)
            {
                b.min = (int)(m * b.min);
                b.max = (int)(m * b.max);
            }
        }
        if (affectVelocity && ps != null) ps.speed *= m;
    }

    /// <summary>Tints the particles when the colour's alpha is above 0.</summary>
    public void DoColorOverride(Vector4 colorOverride)
    {
        if (!(colorOverride.W > 0f) || ps == null) return;
        ps.startColor = colorOverride;
        ps.endColor = colorOverride with { W = 0f };
    }

    protected override void LateUpdate()
    {
        if (ps == null) return;
        float dt = Runtime.Clock.FrameDelta;
        if (emitFor > 0f && (emitFor -= dt) <= 0f) ps.emitting = false;
        if (debrisImpactSounds.Count > 0) Listen(dt);
        if (!ps.emitting && ps.Count == 0) Stopped();
    }

    /// <summary>Particles fly through what they meet; the first surface each frame's flight crosses gives a sound.</summary>
    private void Listen(float dt)
    {
        float now = (float)Runtime.Clock.Now;
        if (now - lastSound < SoundInterval) return;
        foreach (var p in ps!.Particles)
        {
            Vector3 step = p.velocity * dt;
            if (step == Vector3.Zero || !Physics.Raycast(p.position - step, step, out var hit, step.Length())) continue;
            lastSound = now;
            var clip = debrisImpactSounds[Runtime.Random.Next(debrisImpactSounds.Count)];
            if (clip == null) return;
            var slot = AudioPlayerManager.PrepSound(clip, SoundTitle, hit.point, SoundPriority, customRolloff ? rolloffCurve : null);
            if (slot == null) return;
            slot.Pitch = OneShotSound.VariedPitch(pitchVariance, Runtime.Random);
            slot.Play();
            return;
        }
    }

    /// <summary>All its particles are gone: the budget gets its share back and the effect goes.</summary>
    private void Stopped()
    {
        if (particleLimitCount > 0)
        {
            var budget = Budget;
            budget[particleLimitCategory] -= myParticleCount;
            myParticleCount = 0;
        }
        Object.Destroy();
    }
}
