using System.Collections;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.UI;

namespace Zantrel.Game.Core.Dialog;

/// <summary>
/// A person who can say a line: the voice plays from its source and the subtitle stays up until it
/// ends. The subtitle's element shows only while it has words, so a panel behind them (which keeps
/// them readable over a light scene) never stands empty.
/// </summary>
public sealed class DialogSpeaker : Component
{
    public AudioSource? audioSource;
    public Text? subtitleText;

    private Routine? clearing;

    /// <summary>Plays the clip and shows the subtitle for the clip's length of real time.</summary>
    public void Speak(AudioClip? clip, string subtitle)
    {
        if (audioSource.IsAlive())
        {
            audioSource!.clip = clip;
            if (clip != null) audioSource.Play();
        }
        Subtitle(subtitle);
        // Only the newest line clears the subtitle: an older line ending must not blank a newer one.
        StopRoutine(clearing);
        clearing = StartRoutine(ClearSubtitle(clip?.Length ?? 0f));
    }

    private IEnumerator ClearSubtitle(float seconds)
    {
        yield return Wait.RealSeconds(seconds);
        Subtitle("");
    }

    private void Subtitle(string words)
    {
        if (!subtitleText.IsAlive()) return;
        subtitleText!.text = words;
        subtitleText.Object.SetActive(words.Length > 0);
    }
}
