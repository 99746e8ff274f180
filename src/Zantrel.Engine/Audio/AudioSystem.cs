using System.Numerics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Audio;

/// <summary>
/// The run's sound: its sources, the listener, master volume and pause, and the mixer a host pulls
/// blocks of samples from. The main thread works out once a frame (<see cref="Update"/>) what every
/// voice should sound like and publishes it; <see cref="Render"/>, on any one thread, mixes
/// towards those wishes with short ramps, so no change clicks. Until a host pulls samples the
/// update itself keeps the mixer's time, so playback state follows the clock in headless runs.
/// </summary>
public sealed class AudioSystem
{
    /// <summary>Most voices that can exist at once, audible or not.</summary>
    public const int MaxVoices = 128;

    /// <summary>Speed of sound in world units per second, for the Doppler shift.</summary>
    public const float SpeedOfSound = 343f;

    private readonly Runtime runtime;
    private readonly Mixer mixer = new(MaxVoices);
    private readonly VoiceParams[] staged = new VoiceParams[MaxVoices];
    private readonly AudioSource?[] owners = new AudioSource?[MaxVoices];
    private readonly int[] serials = new int[MaxVoices];
    private readonly int[] ranked = new int[MaxVoices];
    private readonly float[] loudness = new float[MaxVoices];
    private readonly List<AudioSource> sources = [];
    private readonly List<AudioSource> sounding = [];
    private readonly List<AudioListener> listeners = [];
    private readonly List<AudioReverbZone> zones = [];
    private float[] headless = [];
    private float volume = 1f;
    private bool warnedVoices, warnedListeners, warnedNoListener;

    internal AudioSystem(Runtime runtime)
    {
        this.runtime = runtime;
        // A sound still being rendered would end at a time the worker's speed decides, and what
        // listens for its end would differ from run to run.
        mixer.WaitForClips = runtime.Options.Deterministic;
    }

    /// <summary>Master volume, 0..1, applied to every source that does not ignore it.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>Holds every source that does not ignore the listener's pause where it is.</summary>
    public bool Paused { get; set; }

    public AudioConfiguration Configuration { get; private set; } = new();

    /// <summary>Grows by one at every <see cref="Reset"/>, so a host sees when to reopen its output.</summary>
    public int ConfigurationVersion { get; private set; }

    /// <summary>The best layout the sound device reports; a host sets it when it opens the device.</summary>
    public SpeakerMode DriverSpeakerMode { get; set; } = SpeakerMode.Stereo;

    /// <summary>The listener being heard, or null.</summary>
    public AudioListener? Listener { get; private set; }

    /// <summary>Voices started and not yet ended (playing, paused or fading out).</summary>
    public int ActiveVoices { get; private set; }

    /// <summary>Mixes the next block into <paramref name="interleaved"/> (whole frames of <paramref name="channels"/>). Safe from one thread other than the main thread.</summary>
    public void Render(Span<float> interleaved, int channels, int sampleRate) => mixer.Render(interleaved, channels, sampleRate);

    /// <summary>Applies new settings. Playing sounds carry on; the host renders the new layout from its next block.</summary>
    public void Reset(AudioConfiguration configuration)
    {
        configuration.sampleRate = Math.Clamp(configuration.sampleRate, 8000, 192000);
        configuration.dspBufferSize = Math.Clamp(configuration.dspBufferSize, 64, 8192);
        configuration.numVirtualVoices = Math.Clamp(configuration.numVirtualVoices, 1, MaxVoices);
        configuration.numRealVoices = Math.Clamp(configuration.numRealVoices, 1, configuration.numVirtualVoices);
        Configuration = configuration;
        ConfigurationVersion++;
    }

    /// <summary>Resets to the best speaker mode the device reports and logs the choice.</summary>
    public void UseBestSpeakerMode()
    {
        var config = Configuration;
        config.speakerMode = DriverSpeakerMode;
        Reset(config);
        runtime.Log.Info($"Audio speaker mode set to {config.speakerMode} voices: {Configuration.numRealVoices}");
    }

    // ---- Registration -----------------------------------------------------------------------

    internal void Register(AudioSource s) => sources.Add(s);

    internal void Unregister(AudioSource s)
    {
        sources.Remove(s);
        if (!s.sounding) return;
        s.sounding = false;
        sounding.Remove(s);
    }

    internal void Register(AudioListener l) => listeners.Add(l);

    internal void Unregister(AudioListener l) => listeners.Remove(l);

    internal void Register(AudioReverbZone z) => zones.Add(z);

    internal void Unregister(AudioReverbZone z) => zones.Remove(z);

    // ---- Voices, for sources ----------------------------------------------------------------

    /// <summary>A free voice for <paramref name="owner"/>, or -1 when all are busy.</summary>
    internal int Acquire(AudioSource owner, out int serial)
    {
        int limit = Configuration.numVirtualVoices;
        for (int i = 0; i < limit; i++)
        {
            // A released voice is free only once the mixer has faded it out.
            if (owners[i] != null || mixer.FinishedSerialOf(i) != serials[i]) continue;
            owners[i] = owner;
            if (!owner.sounding)
            {
                owner.sounding = true;
                sounding.Add(owner);
            }
            serial = ++serials[i];
            staged[i] = default;
            staged[i].serial = serial;
            return i;
        }
        if (!warnedVoices)
        {
            warnedVoices = true;
            runtime.Log.Warning($"All {limit} audio voices are busy; '{owner.Object.Path}' was not heard.");
        }
        serial = 0;
        return -1;
    }

    internal ref VoiceParams Stage(int voice) => ref staged[voice];

    internal void Release(int voice)
    {
        owners[voice] = null;
        staged[voice].active = false;
    }

    /// <summary>True when the run <paramref name="serial"/> of a voice has played to its end.</summary>
    internal bool HasEnded(int voice, int serial) => mixer.FinishedSerialOf(voice) == serial;

    /// <summary>Frame the run <paramref name="serial"/> of a voice has reached, or <paramref name="fallback"/> before the mixer has started it.</summary>
    internal double PositionOf(int voice, int serial, double fallback) => mixer.PositionOf(voice, serial, fallback);

    // ---- The frame ------------------------------------------------------------------------------

    internal void Update()
    {
        if (!mixer.Pulled) KeepTime(runtime.Clock.RealDelta);
        var listener = ChooseListener();
        var ears = ListenerPose.Of(listener, runtime.Clock.FrameDelta);
        if (listener == null && !warnedNoListener && sounding.Count > 0 && sounding.Exists(static s => s.IsPlaying))
        {
            warnedNoListener = true;
            runtime.Log.Warning("No audio listener is enabled; sounds are not heard.");
        }
        // Only sources holding a voice have anything to publish; a silent one costs nothing.
        for (int i = sounding.Count - 1; i >= 0; i--)
        {
            var s = sounding[i];
            s.Sync(this, ears);
            if (s.HoldsVoice) continue;
            s.sounding = false;
            sounding.RemoveAt(i);
        }
        LimitVoices();
        var bus = BusFor(listener);
        mixer.Publish(staged, bus);
    }

    private AudioListener? ChooseListener()
    {
        Listener = listeners.Count > 0 ? listeners[0] : null;
        if (listeners.Count > 1 && !warnedListeners)
        {
            warnedListeners = true;
            runtime.Log.Warning($"{listeners.Count} audio listeners are enabled; only the one on '{listeners[0].Object.Path}' is heard.");
        }
        return Listener;
    }

    /// <summary>Advances the mixer by real time when no host pulls samples, so sounds still end on time.</summary>
    private void KeepTime(float seconds)
    {
        // Nothing playing needs no time kept; a stalled frame keeps at most a second, like the clocks' cap.
        if (seconds <= 0f || ActiveVoices == 0) return;
        seconds = MathF.Min(seconds, 1f);
        int rate = Configuration.sampleRate;
        int channels = Configuration.speakerMode.Channels;
        int frames = (int)Math.Round(seconds * rate);
        int block = Mixer.Chunk * 8;
        if (headless.Length != block * channels) headless = new float[block * channels];
        for (int at = 0; at < frames; at += block)
        {
            int n = Math.Min(block, frames - at);
            mixer.Render(headless.AsSpan(0, n * channels), channels, rate, pulled: false);
        }
    }

    private BusParams BusFor(AudioListener? listener)
    {
        var bus = new BusParams();
        if (listener == null) return bus;
        if (listener.Get<AudioLowPassFilter>() is { IsActiveAndEnabled: true } filter)
        {
            bus.cutoff = filter.cutoffFrequency;
            bus.resonance = filter.lowpassResonanceQ;
        }
        Vector3 at = listener.Transform.Position;
        float best = 0f;
        foreach (var zone in zones)
        {
            float w = zone.Weight(Vector3.Distance(at, zone.Transform.Position));
            if (w <= best) continue;
            best = w;
            var (decay, room, damping) = zone.Settings;
            bus.reverbWet = w * Math.Clamp(room, 0f, 1f);
            bus.reverbDecay = decay;
            bus.reverbDamping = damping;
        }
        return bus;
    }

    /// <summary>Beyond the real-voice limit the least important voices (priority, then loudness) run on silently.</summary>
    private void LimitVoices()
    {
        int count = 0;
        for (int i = 0; i < MaxVoices; i++)
        {
            ref var v = ref staged[i];
            if (!v.active || owners[i] == null) continue;
            v.audible = true;
            loudness[i] = v.gain * ((1f - v.spatialBlend) + v.spatialBlend * v.distanceGain) - owners[i]!.priority * 1000f;
            ranked[count++] = i;
        }
        ActiveVoices = count;
        int real = Configuration.numRealVoices;
        if (count <= real) return;
        // Insertion sort, loudest and most important first; small counts and no allocation.
        for (int a = 1; a < count; a++)
        {
            int x = ranked[a];
            int b = a - 1;
            while (b >= 0 && loudness[ranked[b]] < loudness[x])
            {
                ranked[b + 1] = ranked[b];
                b--;
            }
            ranked[b + 1] = x;
        }
        for (int k = real; k < count; k++) staged[ranked[k]].audible = false;
    }
}

/// <summary>Where the listener is and how it moves, for one frame.</summary>
internal readonly struct ListenerPose
{
    public readonly bool Present;
    public readonly Vector3 Position;
    public readonly Quaternion Inverse;
    public readonly Vector3 Velocity;
    public readonly float Delta;

    private ListenerPose(bool present, Vector3 position, Quaternion inverse, Vector3 velocity, float delta)
    {
        Present = present;
        Position = position;
        Inverse = inverse;
        Velocity = velocity;
        Delta = delta;
    }

    public static ListenerPose Of(AudioListener? listener, float delta)
    {
        if (listener == null) return default;
        var t = listener.Transform;
        Vector3 p = t.Position;
        Vector3 velocity = listener.Velocity(p, delta);
        return new ListenerPose(true, p, Quaternion.Inverse(t.Rotation), velocity, delta);
    }

    /// <summary>A world position in the listener's frame.</summary>
    public Vector3 ToLocal(Vector3 world) => Vector3.Transform(world - Position, Inverse);
}
