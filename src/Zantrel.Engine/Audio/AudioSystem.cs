using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Audio;

/// <summary>The mixer: sources and the listener; the host pulls blocks of samples from it.</summary>
public sealed class AudioSystem
{
    private readonly Runtime runtime;

    internal AudioSystem(Runtime runtime) => this.runtime = runtime;

    internal void Update() => _ = runtime;
}
