using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Audio;

/// <summary>
/// Muffles sound above a cutoff. On the listener's object it filters everything the listener hears;
/// on a source's object it filters that source alone. Changes take effect at the next audio update.
/// </summary>
public sealed class AudioLowPassFilter : Component
{
    /// <summary>Hz above which sound falls away (12 dB per octave); 22000 or more is as good as no filter.</summary>
    public float cutoffFrequency = 5000f;

    /// <summary>Sharpness of the knee: 1 is plain, higher rings at the cutoff (up to 10).</summary>
    public float lowpassResonanceQ = 1f;
}
