using Zantrel.Engine.Audio;

namespace Zantrel.Game.Core.Sound;

/// <summary>Volume fades on any audio source, run by an <see cref="AudioFader"/> added to its object.</summary>
public static class AudioSourceExtensions
{
    /// <summary>Starts from silence and rises to <paramref name="targetVolume"/> at 1 per <paramref name="duration"/> seconds.</summary>
    public static void FadeIn(this AudioSource a, float targetVolume, float duration)
    {
        a.volume = 0f;
        a.GetOrAdd<AudioFader>().Run(AudioFader.FadeIn(a, targetVolume, duration));
    }

    /// <summary>Falls to silence over <paramref name="duration"/> seconds, then stops with its volume restored.</summary>
    public static void FadeOut(this AudioSource a, float duration) =>
        a.GetOrAdd<AudioFader>().Run(AudioFader.FadeOut(a, duration));
}
