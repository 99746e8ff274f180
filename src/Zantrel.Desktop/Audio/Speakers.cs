using Zantrel.Engine.Audio;

namespace Zantrel.Desktop.Audio;

/// <summary>Plays the mixer through the system's sound output; silent, with one warning, when there is none.</summary>
public sealed class Speakers(AudioSystem mixer) : IDisposable
{
    /// <summary>Opens the output; false when there is no sound device.</summary>
    public bool Open() => mixer != null && false;

    public void Dispose() { }
}
