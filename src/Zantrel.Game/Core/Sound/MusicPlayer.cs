using Zantrel.Engine.Audio;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Hub;

namespace Zantrel.Game.Core.Sound;

/// <summary>
/// Background music that follows the sound-on setting and lives on across scene loads. Screens
/// pause and resume it; the settings screen refreshes it when the sound switch changes.
/// </summary>
public sealed class MusicPlayer : Component
{
    public const string ObjectPath = "/MusicPlayer";

    [State] public AudioSource? audioSrc;

    /// <summary>The sound-on setting as last read.</summary>
    [State] public bool canOn = true;

    protected override void Start()
    {
        audioSrc = Get<AudioSource>();
        RefreshState();
        Runtime.Scenes.KeepAcrossLoads(Object);
    }

    public void RefreshState()
    {
        canOn = GameManager.Instance.GetSoundOn();
        if (audioSrc == null || audioSrc.IsPlaying == canOn) return;
        if (canOn) Play();
        else Pause();
    }

    public void Play()
    {
        if (canOn && audioSrc is { IsPlaying: false }) audioSrc.Play();
    }

    public void Pause()
    {
        if (audioSrc is { IsPlaying: true }) audioSrc.Pause();
    }
}
