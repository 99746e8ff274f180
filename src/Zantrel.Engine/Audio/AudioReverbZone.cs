using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Audio;

/// <summary>Room characters a reverb zone can take instead of its own numbers.</summary>
public enum AudioReverbPreset
{
    /// <summary>Uses the zone's <c>decayTime</c>, <c>room</c> and <c>damping</c> as set.</summary>
    User,
    Room,
    Hall,
    Cave,
    Underwater,
}

/// <summary>
/// A sphere in which the listener hears the world echo. Inside the minimum distance the reverb is
/// at full strength; it fades out towards the maximum distance. Where zones overlap the strongest
/// one is heard. Each source's share is its <c>reverbZoneMix</c>.
/// </summary>
public sealed class AudioReverbZone : Component
{
    /// <summary>Radius of full reverb, in world units.</summary>
    public float minDistance = 10f;

    /// <summary>Radius beyond which the zone is not heard.</summary>
    public float maxDistance = 15f;

    public AudioReverbPreset preset = AudioReverbPreset.User;

    /// <summary>Seconds for the echo to die away by 60 dB.</summary>
    public float decayTime = 1.5f;

    /// <summary>Level of the echo against the direct sound, 0..1.</summary>
    public float room = 0.5f;

    /// <summary>How much faster high frequencies die than low ones, 0 (bright stone) to 1 (soft furnishing).</summary>
    public float damping = 0.5f;

    /// <summary>Decay, level and damping after the preset is applied.</summary>
    public (float Decay, float Room, float Damping) Settings => preset switch
    {
        AudioReverbPreset.Room => (0.6f, 0.35f, 0.6f),
        AudioReverbPreset.Hall => (2.4f, 0.5f, 0.4f),
        AudioReverbPreset.Cave => (3.5f, 0.65f, 0.2f),
        AudioReverbPreset.Underwater => (1.8f, 0.7f, 0.9f),
        _ => (decayTime, room, damping),
    };

    /// <summary>Strength of this zone for a listener at <paramref name="distance"/>, 0..1.</summary>
    public float Weight(float distance)
    {
        if (distance <= minDistance) return 1f;
        if (distance >= maxDistance) return 0f;
        return 1f - (distance - minDistance) / (maxDistance - minDistance);
    }

    protected override void OnEnable() => Runtime.Audio.Register(this);

    protected override void OnDisable() => Runtime.Audio.Unregister(this);
}
