using Zantrel.Engine.Audio;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Sound;

namespace Zantrel.Game.Machines.Motors;

/// <summary>The motor's start and stop clips, played once on a child at its origin.</summary>
internal static class MotorSounds
{
    /// <summary>Plays a clip once on a child at the motor's origin, which goes when the clip ends.</summary>
    public static SceneObject? Once(Transform motor, string name, AudioClip? clip)
    {
        var source = OneShotSound.Play(name, clip, motor.Position);
        if (source == null) return null;
        source.Transform.SetParent(motor);
        return source.Object;
    }
}
