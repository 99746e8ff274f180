using System.Collections;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Core.Sound;

/// <summary>
/// Runs the volume fades of the audio source beside it. A new fade replaces the one under way, so
/// a fade-out asked for during a fade-in does not fight it frame by frame.
/// </summary>
public sealed class AudioFader : Component
{
    private Routine? fading;

    internal void Run(IEnumerator fade)
    {
        StopRoutine(fading);
        fading = StartRoutine(fade);
    }

    /// <summary>Raises the volume by 1 per <paramref name="duration"/> seconds until it reaches the target.</summary>
    internal static IEnumerator FadeIn(AudioSource a, float targetVolume, float duration)
    {
        while (a.Alive && a.volume < targetVolume)
        {
            a.volume = MathF.Min(targetVolume, a.volume + Rate(a, 1f, duration));
            yield return Wait.EndOfFrame;
        }
    }

    /// <summary>Lowers the volume to silence over <paramref name="duration"/> seconds, then stops the source and gives it back its volume.</summary>
    internal static IEnumerator FadeOut(AudioSource a, float duration)
    {
        float start = a.volume;
        while (a.Alive && a.volume > 0f)
        {
            a.volume -= Rate(a, start, duration);
            yield return Wait.EndOfFrame;
        }
        if (!a.Alive) yield break;
        a.Stop();
        a.volume = start;
    }

    private static float Rate(AudioSource a, float amount, float duration) =>
        duration > 0f ? amount * a.Runtime.Clock.FrameDelta / duration : float.PositiveInfinity;
}
