using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.UI;

/// <summary>Canvases and the event system: pointer and key events reach interface elements here.</summary>
public sealed class UiSystem
{
    private readonly Runtime runtime;

    internal UiSystem(Runtime runtime) => this.runtime = runtime;

    /// <summary>What the interface draws this frame; the host paints it over the scene.</summary>
    public UiDrawList Draw { get; } = new();

    internal void ProcessEvents() => _ = runtime;
}
