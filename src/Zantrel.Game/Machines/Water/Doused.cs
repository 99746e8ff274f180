using Zantrel.Engine.Graphics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Machines.Lights;

namespace Zantrel.Game.Machines.Water;

/// <summary>
/// Smoke or a flame that the sea puts out: once its emitter goes under the water surface it stops
/// for good, and a switch on it (<see cref="ParticleLinked"/>) starts it no more. A funnel on a
/// ship that founders stops smoking as the water closes over its top; what it gave off before
/// drifts on above the water and fades.
/// </summary>
public sealed class Doused : Component
{
    /// <summary>World height of the water surface.</summary>
    public float waterLevel;

    [State] public bool doused;

    private ParticleEmitter? emitter;

    protected override void Awake() => emitter = Get<ParticleEmitter>();

    protected override void LateUpdate()
    {
        if (doused || !emitter.IsAlive() || Transform.Position.Y >= waterLevel) return;
        doused = true;
        emitter!.Stop();
        if (Get<ParticleLinked>() is { } linked) linked.canOn = false;
    }
}
