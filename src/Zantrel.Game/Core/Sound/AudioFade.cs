using Zantrel.Engine.Audio;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Physics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Core.Sound;

/// <summary>
/// Fades the audio source beside it in and out, when scene wiring asks or when someone walks into
/// its trigger. An automatic fade-out begins <see cref="duration"/> before the clip ends.
/// </summary>
public sealed class AudioFade : Component
{
    /// <summary>Seconds of a fade (per unit of volume when fading in).</summary>
    public float duration = 1f;
    public bool autoFadeOut;

    /// <summary>Only the main camera entering the trigger runs <see cref="triggerEnterAction"/>.</summary>
    public bool triggeredByPlayerOnly;
    public EventList? triggerEnterAction;

    private AudioSource? source;

    protected override void Start() => source = Get<AudioSource>();

    public void OnTriggerEnter(Collider other)
    {
        if (triggeredByPlayerOnly && other.Transform != Camera.Main?.Transform) return;
        triggerEnterAction?.Invoke();
    }

    /// <summary>Plays the source, rising from silence to the volume it was set to.</summary>
    public void FadeIn()
    {
        source ??= Get<AudioSource>();
        if (source == null) return;
        float volume = source.volume;
        source.Play();
        source.FadeIn(volume, duration);
        if (autoFadeOut && source.clip != null) Invoke(nameof(AutoFadeOut), source.clip.Length - duration);
    }

    public void FadeOut() => (source ??= Get<AudioSource>())?.FadeOut(duration);

    public void AutoFadeOut() => FadeOut();
}
