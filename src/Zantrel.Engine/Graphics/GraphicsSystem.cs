using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Graphics;

/// <summary>Cameras, lights and renderers; collects what to draw each frame for the host.</summary>
public sealed class GraphicsSystem
{
    private readonly Runtime runtime;

    internal GraphicsSystem(Runtime runtime) => this.runtime = runtime;

    internal void Collect() => _ = runtime;
}
