using Zantrel.Engine.Graphics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Machines.Water;

/// <summary>
/// Lets a bubble emitter's bubbles live exactly as long as one takes to rise to the surface from
/// where they leave it, starting still and rising at the acceleration of gravity; above the
/// water they live no time at all. Its emitter's own gravity should point up at the same rate.
/// </summary>
public sealed class Bubbles : Component
{
    /// <summary>World height of the water surface.</summary>
    public float waterLevel;

    private ParticleEmitter? emitter;

    /// <summary>How far below the surface the emitter is; negative above it.</summary>
    public float depth;

    /// <summary>Seconds the bubbles live now.</summary>
    [State] public float lifetime;

    [State] public bool inWater;

    protected override void Awake() => emitter = Get<ParticleEmitter>();

    protected override void LateUpdate()
    {
        if (!emitter.IsAlive()) return;
        float height = Transform.Position.Y;
        inWater = height < waterLevel;
        depth = waterLevel - height;
        lifetime = inWater ? MathF.Sqrt(2f * depth / MathF.Abs(Engine.Physics.Physics.Gravity.Y)) : 0f;
        emitter!.lifetime = lifetime;
    }
}
