using System.Numerics;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Core.Switches;

/// <summary>
/// The click of a switch: a short-lived object at the switch's place that plays the clip once and
/// goes when it ends, so the sound outlives a switch that is taken off or destroyed meanwhile.
/// </summary>
public static class SwitchSound
{
    public const string ObjectName = "Button sound";

    /// <summary>Plays <paramref name="clip"/> once at <paramref name="position"/>; nothing for no clip.</summary>
    public static AudioSource? Play(AudioClip? clip, Vector3 position)
    {
        if (clip == null) return null;
        var o = SceneObject.Create(ObjectName, null, position);
        var source = Placed(o, clip);
        source.Play();
        o.Destroy(clip.Length);
        return source;
    }

    /// <summary>A fully positional source for <paramref name="clip"/> that waits to be played, as switches and flywheels use.</summary>
    public static AudioSource Placed(SceneObject o, AudioClip clip)
    {
        var source = o.Add<AudioSource>();
        source.playOnAwake = false;
        source.clip = clip;
        source.rolloffMode = AudioRolloffMode.Linear;
        source.spatialBlend = 1f;
        source.spread = 45f;
        return source;
    }
}
