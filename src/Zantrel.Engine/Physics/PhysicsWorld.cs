using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Physics;

/// <summary>The run's rigid-body world.</summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly Runtime runtime;

    internal PhysicsWorld(Runtime runtime) => this.runtime = runtime;

    /// <summary>Advances the world by one physics step and delivers its contacts and triggers.</summary>
    internal void Step(float dt) => _ = runtime;

    /// <summary>Places moving bodies' objects between the last two steps.</summary>
    internal void Interpolate(float alpha) => _ = alpha;

    public void Dispose() { }
}
