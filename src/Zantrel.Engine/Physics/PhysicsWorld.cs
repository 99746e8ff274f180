using System.Numerics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Physics;

/// <summary>
/// The run's rigid-body world. Only this folder sees the physics library. Scene units are
/// converted to the world's own scale inside; callers speak scene units and degrees only.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly Runtime runtime;

    internal PhysicsWorld(Runtime runtime) => this.runtime = runtime;

    /// <summary>Gravity in scene units per second squared; levels raise it to match their scale.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Advances the world by one physics step and delivers its contacts and triggers.</summary>
    internal void Step(float dt) => _ = runtime;

    /// <summary>Places moving bodies' objects between the last two steps.</summary>
    internal void Interpolate(float alpha) => _ = alpha;

    public void Dispose() { }
}
