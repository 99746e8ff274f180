using Zantrel.Engine.Audio;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Core.Sound;

/// <summary>A machine's running loop: made once, waiting to be played and paused as the machine runs.</summary>
public static class LoopSound
{
    /// <summary>A child at <paramref name="owner"/>'s origin with a looping positional source that waits to be played.</summary>
    public static AudioSource Make(Transform owner, string name, AudioClip clip)
    {
        var o = SceneObject.Create(name, owner);
        var source = o.Add<AudioSource>();
        source.playOnAwake = false;
        source.clip = clip;
        source.loop = true;
        source.rolloffMode = AudioRolloffMode.Linear;
        source.spatialBlend = 1f;
        source.spread = 45f;
        return source;
    }
}
