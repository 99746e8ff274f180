using System.Numerics;

namespace Zantrel.Engine.Audio;

/// <summary>
/// What the main thread wants of one voice, as of its last update. The mixer ramps towards these
/// values; a change of <see cref="serial"/> means "start again from <see cref="startFrame"/>".
/// </summary>
internal struct VoiceParams
{
    public AudioClip? clip;
    public int serial;
    public double startFrame;
    public float delaySeconds;
    public int seekSerial;
    public double seekFrame;

    /// <summary>Playing or paused; false asks the mixer to fade the voice out and free it.</summary>
    public bool active;
    public bool paused;
    public bool loop;

    /// <summary>False when the voice is over the real-voice limit: it runs on without being heard.</summary>
    public bool audible;

    /// <summary>Playback rate, pitch and Doppler shift together.</summary>
    public float pitch;

    /// <summary>Overall gain before panning: volume, mute, master volume.</summary>
    public float gain;
    public float spatialBlend;
    public float panStereo;
    public float spread;

    /// <summary>Roll-off at the current distance, applied to the positional part only.</summary>
    public float distanceGain;

    /// <summary>Unit direction from the listener in the listener's frame, or zero for "all around".</summary>
    public Vector3 direction;

    /// <summary>Low-pass cutoff in Hz, 0 for none.</summary>
    public float cutoff;
    public float resonance;

    /// <summary>Share of the voice sent to the reverb.</summary>
    public float reverbSend;
}

/// <summary>What the main thread wants of the whole mix.</summary>
internal struct BusParams
{
    public float cutoff;
    public float resonance;
    public float reverbWet;
    public float reverbDecay;
    public float reverbDamping;
}
