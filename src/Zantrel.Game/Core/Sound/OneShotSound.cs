using System.Numerics;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Core.Sound;

/// <summary>
/// Sounds played once outside the pool: a new object named after the sound plays one clip where
/// it is made and is destroyed when the clip has run its length in game time. Also the one place
/// a pitch with variance is drawn.
/// </summary>
public static class OneShotSound
{
    /// <summary>
    /// Plays <paramref name="clip"/> at <paramref name="position"/> on a new object called
    /// <paramref name="name"/>; null when there is no clip. Fully positional with linear roll-off
    /// and a spread of 45 degrees unless the caller asks otherwise. A looping sound is not destroyed
    /// by itself: its caller owns the returned source's object. Given a <paramref name="parent"/>, the
    /// sound is made its child and travels with it.
    /// </summary>
    public static AudioSource? Play(string name, AudioClip? clip, Vector3 position, float volume = 1f, float pitch = 1f,
        AudioRolloffMode rolloff = AudioRolloffMode.Linear, float spread = 45f, bool loop = false, Transform? parent = null)
    {
        if (clip == null) return null;
        var o = parent != null ? SceneObject.Create(name, parent) : new SceneObject(name);
        o.Transform.Position = position;
        var source = o.Add<AudioSource>();
        source.playOnAwake = false;
        source.clip = clip;
        source.volume = volume;
        source.pitch = pitch;
        source.rolloffMode = rolloff;
        source.spatialBlend = 1f;
        source.spread = spread;
        source.loop = loop;
        source.Play();
        if (!loop) o.Destroy(clip.Length);
        return source;
    }

    /// <summary>A pitch drawn evenly from 1 - <paramref name="variance"/> to 1 + <paramref name="variance"/>; exactly 1 for no variance.</summary>
    public static float VariedPitch(float variance, Random? random = null)
    {
        if (!(variance > 0f)) return 1f;
        random ??= Runtime.Current.Random;
        return 1f + variance * (float)(random.NextDouble() * 2.0 - 1.0);
    }
}
