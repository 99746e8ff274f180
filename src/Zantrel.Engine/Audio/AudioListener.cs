using System.Numerics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Audio;

/// <summary>
/// The ears of the scene, usually on the camera. Only one is heard: the first enabled one; others
/// are ignored with a warning. A low-pass filter on the same object muffles everything heard.
/// </summary>
public sealed class AudioListener : Component
{
    /// <summary>Master volume of the current run, 0..1.</summary>
    public static float Volume
    {
        get => Runtime.Current.Audio.Volume;
        set => Runtime.Current.Audio.Volume = value;
    }

    /// <summary>Pauses every source of the current run except those that ignore the listener's pause.</summary>
    public static bool Paused
    {
        get => Runtime.Current.Audio.Paused;
        set => Runtime.Current.Audio.Paused = value;
    }

    private Vector3 lastPosition;
    private bool moved;

    protected override void OnEnable()
    {
        moved = false;
        Runtime.Audio.Register(this);
    }

    protected override void OnDisable() => Runtime.Audio.Unregister(this);

    /// <summary>World units per second since the last audio update, for the Doppler shift.</summary>
    internal Vector3 Velocity(Vector3 position, float delta)
    {
        Vector3 v = moved && delta > 0f ? (position - lastPosition) / delta : Vector3.Zero;
        lastPosition = position;
        moved = true;
        return v;
    }
}
