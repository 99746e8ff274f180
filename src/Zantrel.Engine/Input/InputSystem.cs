using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Input;

/// <summary>The run's input: devices and tests feed one event queue, drained at the start of each frame.</summary>
public sealed class InputSystem
{
    private readonly Runtime runtime;

    internal InputSystem(Runtime runtime) => this.runtime = runtime;

    /// <summary>Turns the queued events into this frame's state.</summary>
    internal void BeginFrame() => _ = runtime;
}
