using Zantrel.Engine.Audio;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Sound;

namespace Zantrel.Game.Machines.Motors;

/// <summary>The motor's sound objects: a running loop made once, and start and stop clips played once.</summary>
internal static class MotorSounds
{
    /// <summary>A child at the motor's origin with a looping positional source that waits to be played.</summary>
    public static AudioSource Loop(Transform motor, string name, AudioClip clip)
    {
        var o = SceneObject.Create(name, motor);
        var source = o.Add<AudioSource>();
        source.playOnAwake = false;
        source.clip = clip;
        source.loop = true;
        source.rolloffMode = AudioRolloffMode.Linear;
        source.spatialBlend = 1f;
        source.spread = 45f;
        return source;
    }

    /// <summary>Plays a clip once on a child at the motor's origin, which goes when the clip ends.</summary>
    public static SceneObject? Once(Transform motor, string name, AudioClip? clip)
    {
        var source = OneShotSound.Play(name, clip, motor.Position);
        if (source == null) return null;
        source.Transform.SetParent(motor);
        return source.Object;
    }
}
