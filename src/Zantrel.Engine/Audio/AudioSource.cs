using System.Numerics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Audio;

/// <summary>
/// Plays clips, flat or placed in the world. Field changes are heard at the next audio update
/// (once a frame) and are ramped over a few milliseconds, so nothing clicks. Disabling the
/// component stops it; enabling it again plays its clip when <see cref="playOnAwake"/> is set.
/// </summary>
public sealed class AudioSource : Component
{
    private const int MaxOneShots = 8;

    /// <summary>The sound it plays.</summary>
    public AudioClip? clip;

    /// <summary>Gain, 0..1.</summary>
    public float volume = 1f;

    /// <summary>Playback rate: 2 plays an octave up in half the time.</summary>
    public float pitch = 1f;

    /// <summary>0 flat (no position, balance from <see cref="panStereo"/>), 1 fully placed at the object; between mixes the two.</summary>
    public float spatialBlend;

    /// <summary>Balance of the flat part, -1 left .. 1 right.</summary>
    public float panStereo;

    /// <summary>How a placed sound falls off with distance past <see cref="minDistance"/>: as one over the distance, evenly to silence at <see cref="maxDistance"/>, or along <see cref="rolloffCurve"/>.</summary>
    public AudioRolloffMode rolloffMode = AudioRolloffMode.Logarithmic;

    /// <summary>Gain against distance / <see cref="maxDistance"/> when <see cref="rolloffMode"/> is custom.</summary>
    public Curve? rolloffCurve;

    /// <summary>World units within which the sound is at full volume.</summary>
    public float minDistance = 1f;

    /// <summary>World units where linear roll-off reaches silence and other roll-offs stop falling.</summary>
    public float maxDistance = 500f;

    /// <summary>Degrees of arc the placed sound covers: 0 a point, 360 all around.</summary>
    public float spread;

    /// <summary>The clip starts again each time it ends, until the source is stopped.</summary>
    public bool loop;

    /// <summary>The clip starts as the source is enabled (the level starts); clear, it waits to be played.</summary>
    public bool playOnAwake = true;

    /// <summary>Plays silently, keeping its place in the clip.</summary>
    public bool mute;

    /// <summary>0 is the most important, 256 the least; the least important are silenced first when too many play.</summary>
    public int priority = 128;

    /// <summary>Scale of the pitch shift from relative motion; 0 turns it off.</summary>
    public float dopplerLevel = 1f;

    /// <summary>Keeps playing while the listener is paused (interface sounds, menu music).</summary>
    public bool ignoreListenerPause;

    /// <summary>Plays at its own volume whatever the master volume.</summary>
    public bool ignoreListenerVolume;

    /// <summary>Share of this source sent to reverb zones, 0..1.</summary>
    public float reverbZoneMix = 1f;

    private AudioSystem? system;
    private int voice = -1, serial;
    private AudioClip? playing;
    private bool paused;
    private double heldFrame;
    private readonly int[] shotVoices = new int[MaxOneShots];
    private readonly int[] shotSerials = new int[MaxOneShots];
    private readonly float[] shotScales = new float[MaxOneShots];
    private int shots;

    /// <summary>Kept by the audio system: the source is on its list of those holding voices.</summary>
    internal bool sounding;

    /// <summary>Playing, paused or fading: the clip or a one-shot still has a voice.</summary>
    internal bool HoldsVoice => voice >= 0 || shots > 0;

    private Vector3 lastPosition;
    private bool moved;

    /// <summary>True from play (including a delay before the start) until the clip ends or the source stops; false while paused.</summary>
    public bool IsPlaying => voice >= 0 && !paused;

    public bool IsPaused => voice >= 0 && paused;

    /// <summary>Seconds into the clip. Setting it while playing jumps there; while stopped it sets where the next play starts.</summary>
    public float Time
    {
        get
        {
            var c = playing ?? clip;
            if (c == null) return 0f;
            double frame = voice >= 0 && system != null ? system.PositionOf(voice, serial, heldFrame) : heldFrame;
            return (float)(frame / c.SampleRate);
        }
        set
        {
            var c = playing ?? clip;
            if (c == null || !float.IsFinite(value)) return;
            double frame = Math.Clamp(value, 0f, c.Length) * c.SampleRate;
            if (voice >= 0 && system != null)
            {
                ref var p = ref system.Stage(voice);
                p.seekSerial++;
                p.seekFrame = frame;
            }
            heldFrame = frame;
        }
    }

    protected override void OnEnable()
    {
        system = Runtime.Audio;
        system.Register(this);
        moved = false;
        if (playOnAwake && clip != null) Play();
    }

    protected override void OnDisable()
    {
        Stop();
        system?.Unregister(this);
    }

    /// <summary>Plays the clip from the start, or resumes it where it was when paused.</summary>
    public void Play() => Start(0f);

    /// <summary>Plays the clip from the start after <paramref name="seconds"/>, counted on the mixer's clock.</summary>
    public void PlayDelayed(float seconds) => Start(MathF.Max(0f, seconds));

    /// <summary>Plays <paramref name="oneShot"/> once over whatever this source is playing, with this source's place and settings.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null || !ReadyToSound()) return;
        if (shots == MaxOneShots) DropShot(0);
        int v = system!.Acquire(this, out int s);
        if (v < 0) return;
        ref var p = ref system.Stage(v);
        p.clip = oneShot;
        p.active = true;
        shotVoices[shots] = v;
        shotSerials[shots] = s;
        shotScales[shots] = MathF.Max(0f, volumeScale);
        shots++;
    }

    /// <summary>Stops the clip and every one-shot, with a short fade.</summary>
    public void Stop()
    {
        if (voice >= 0) system?.Release(voice);
        voice = -1;
        playing = null;
        paused = false;
        heldFrame = 0;
        while (shots > 0) DropShot(shots - 1);
    }

    /// <summary>Holds the clip where it is; <see cref="UnPause"/> or <see cref="Play"/> carries on from there.</summary>
    public void Pause()
    {
        if (voice >= 0) paused = true;
    }

    public void UnPause() => paused = false;

    private void Start(float delay)
    {
        if (clip == null || !ReadyToSound()) return;
        if (voice >= 0 && paused && delay == 0f && playing == clip)
        {
            paused = false;
            return;
        }
        // A restart begins at the top; a first play begins where the time was set.
        double from = voice >= 0 ? 0 : heldFrame;
        if (voice >= 0) system!.Release(voice);
        paused = false;
        heldFrame = from;
        voice = system!.Acquire(this, out serial);
        if (voice < 0) return;
        playing = clip;
        ref var p = ref system.Stage(voice);
        p.clip = clip;
        p.startFrame = heldFrame;
        p.delaySeconds = delay;
        p.active = true;
    }

    private bool ReadyToSound()
    {
        if (!IsActiveAndEnabled) return false;
        system ??= Runtime.Audio;
        return true;
    }

    private void DropShot(int i)
    {
        system?.Release(shotVoices[i]);
        shots--;
        for (int k = i; k < shots; k++)
        {
            shotVoices[k] = shotVoices[k + 1];
            shotSerials[k] = shotSerials[k + 1];
            shotScales[k] = shotScales[k + 1];
        }
    }

    /// <summary>Gain from distance for the current roll-off.</summary>
    public float RolloffGain(float distance)
    {
        float min = MathF.Max(minDistance, 1e-4f);
        float max = MathF.Max(maxDistance, min + 1e-4f);
        switch (rolloffMode)
        {
            case AudioRolloffMode.Linear:
                return 1f - Scalar.Clamp01((distance - min) / (max - min));
            case AudioRolloffMode.Custom:
                if (rolloffCurve == null || rolloffCurve.Length == 0) goto default;
                return Math.Clamp(rolloffCurve.Evaluate(Scalar.Clamp01(distance / max)), 0f, 1f);
            default:
                return min / Math.Clamp(distance, min, max);
        }
    }

    /// <summary>Called by the audio system once a frame: notices ended voices and stages this frame's wishes.</summary>
    internal void Sync(AudioSystem audio, in ListenerPose ears)
    {
        if (voice >= 0 && audio.HasEnded(voice, serial))
        {
            audio.Release(voice);
            voice = -1;
            playing = null;
            paused = false;
            heldFrame = 0;
        }
        for (int i = shots - 1; i >= 0; i--)
            if (audio.HasEnded(shotVoices[i], shotSerials[i])) DropShot(i);
        if (voice < 0 && shots == 0)
        {
            moved = false;
            return;
        }

        Vector3 world = Transform.Position;
        Vector3 local = ears.Present ? ears.ToLocal(world) : Vector3.Zero;
        float distance = local.Length();
        float blend = Scalar.Clamp01(spatialBlend);
        float distanceGain = blend > 0f ? RolloffGain(distance) : 1f;
        float doppler = 1f;
        if (dopplerLevel > 0f && blend > 0f && ears.Present && ears.Delta > 0f && moved && distance > 1e-4f)
        {
            Vector3 toSource = (world - ears.Position) / distance;
            Vector3 sourceVelocity = (world - lastPosition) / ears.Delta;
            float away = Vector3.Dot(sourceVelocity - ears.Velocity, toSource) * dopplerLevel;
            doppler = Math.Clamp(AudioSystem.SpeedOfSound / (AudioSystem.SpeedOfSound + away), 0.5f, 2f);
            doppler = 1f + (doppler - 1f) * blend;
        }
        lastPosition = world;
        moved = true;

        float gain = ears.Present && !mute ? MathF.Max(0f, volume) : 0f;
        if (!ignoreListenerVolume) gain *= audio.Volume;
        bool hold = audio.Paused && !ignoreListenerPause;
        var filter = Get<AudioLowPassFilter>();
        bool filtered = filter is { IsActiveAndEnabled: true };
        if (voice >= 0) Stage(ref audio.Stage(voice), gain, paused || hold, loop);
        for (int i = 0; i < shots; i++) Stage(ref audio.Stage(shotVoices[i]), gain * shotScales[i], hold, false);

        void Stage(ref VoiceParams p, float g, bool isPaused, bool loops)
        {
            p.gain = g;
            p.paused = isPaused;
            p.loop = loops;
            p.pitch = Math.Clamp(float.IsFinite(pitch) ? pitch : 1f, 0.01f, 8f) * doppler;
            p.spatialBlend = blend;
            p.panStereo = panStereo;
            p.spread = spread;
            p.distanceGain = distanceGain;
            p.direction = distance > 1e-4f ? local / distance : Vector3.Zero;
            p.cutoff = filtered ? filter!.cutoffFrequency : 0f;
            p.resonance = filtered ? filter!.lowpassResonanceQ : 1f;
            p.reverbSend = Scalar.Clamp01(reverbZoneMix);
        }
    }
}
