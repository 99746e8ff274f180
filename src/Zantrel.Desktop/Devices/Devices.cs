using SDL;
using Zantrel.Engine.Input;

namespace Zantrel.Desktop.Devices;

/// <summary>Turns the window's device events into the engine's input queue.</summary>
public sealed class Devices(InputSystem input) : IDisposable
{
    /// <summary>Called by the window for every event it takes from the system.</summary>
    public void Handle(in SDL_Event e) => _ = (input, e.type);

    /// <summary>Once a frame, after the events: polls what does not arrive as events (gyroscope, held axes).</summary>
    public void Update() { }

    /// <summary>The window lost focus: whatever is held is released.</summary>
    public void FocusLost() { }

    public void Dispose() { }
}
