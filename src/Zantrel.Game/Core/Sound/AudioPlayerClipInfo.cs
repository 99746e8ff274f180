using System.Collections;
using System.Numerics;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Maths;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Core.Sound;

/// <summary>
/// One slot of the sound pool: a placeholder object kept across scene loads with a fully
/// positional audio source on it. A slot is free while its source holds no clip; a prepared slot
/// that is never played stays busy, with a start time of 0, until something takes it over.
/// </summary>
public sealed class AudioPlayerClipInfo
{
    /// <summary>The name of a slot that holds no sound.</summary>
    public const string CleanName = "Audio Manager";

    /// <summary>World units of full volume, before the main camera's scale is applied.</summary>
    public const float BaseMinDistance = 10f;

    public readonly SceneObject placeholderObject;
    public readonly AudioSource audiosrc;

    /// <summary>The object the sound belongs to: the placeholder for a sound at a position, the caller's object otherwise; null once released.</summary>
    public SceneObject? source;

    /// <summary>Real seconds since start-up at which the sound began; 0 while clean or merely prepared.</summary>
    public float playStartTime;

    public readonly AudioPlayerClipCleanup cleanUp;

    internal AudioPlayerClipInfo(Runtime runtime)
    {
        placeholderObject = SceneObject.CreateDetached("AudioPlayerClipInfo", runtime);
        audiosrc = placeholderObject.Add<AudioSource>();
        audiosrc.playOnAwake = false;
        audiosrc.spatialBlend = 1f;
        audiosrc.spread = 45f;
        audiosrc.priority = 0;
        audiosrc.rolloffMode = AudioRolloffMode.Logarithmic;
        audiosrc.minDistance = BaseMinDistance;
        cleanUp = placeholderObject.Add<AudioPlayerClipCleanup>();
        placeholderObject.AttachTo(runtime.Scenes.Persistent);
    }

    public string Name => placeholderObject.Name;

    public float PlayStartTime => playStartTime;

    public float Volume
    {
        get => audiosrc.volume;
        set => audiosrc.volume = value;
    }

    public float Pitch
    {
        get => audiosrc.pitch;
        set => audiosrc.pitch = value;
    }

    /// <summary>0 is the most important; a new sound may take this slot over only with a number no higher than this one.</summary>
    public int Priority
    {
        get => audiosrc.priority;
        set => audiosrc.priority = value;
    }

    public bool IsFree() => audiosrc.clip == null;

    /// <summary>The slot holds a clip of this name and is sounding.</summary>
    public bool IsPlaying(string clipName) => audiosrc.clip?.Name == clipName && audiosrc.IsPlaying;

    /// <summary>
    /// Starts the sound and the slot's release, which comes after the clip's length in real time:
    /// slow motion does not hold a slot longer, and a raised pitch does not free it sooner.
    /// </summary>
    public void Play()
    {
        var clip = audiosrc.clip;
        if (clip == null) return;
        audiosrc.Play();
        playStartTime = (float)placeholderObject.Runtime.Clock.RealNow;
        cleanUp.StartRoutine(ReleaseAfter(clip.Length));
    }

    private IEnumerator ReleaseAfter(float seconds)
    {
        yield return Wait.RealSeconds(seconds);
        Clear();
    }

    /// <summary>Silences the slot, lets go of its owner and returns it to the clean state.</summary>
    public void Clear()
    {
        audiosrc.Stop();
        source = null;
        Cleanup();
    }

    /// <summary>Resets the slot when its owner is gone (which silences a sound whose object was destroyed); otherwise leaves it alone.</summary>
    public void Cleanup()
    {
        if (source is { Alive: true }) return;
        source = null;
        cleanUp.StopAllRoutines();
        audiosrc.Stop();
        audiosrc.clip = null;
        audiosrc.volume = 1f;
        audiosrc.pitch = 1f;
        audiosrc.priority = 0;
        audiosrc.rolloffMode = AudioRolloffMode.Logarithmic;
        audiosrc.rolloffCurve = null;
        audiosrc.minDistance = BaseMinDistance;
        playStartTime = 0f;
        placeholderObject.Name = CleanName;
    }

    internal void Prepare(AudioClip clip, string name, Vector3 position, SceneObject owner, int priority, Curve? rolloffCurve)
    {
        placeholderObject.Name = name;
        placeholderObject.Transform.Position = position;
        source = owner;
        audiosrc.clip = clip;
        audiosrc.priority = priority;
        float cameraScale = Camera.Main?.Transform.LossyScale.Z ?? 1f;
        audiosrc.minDistance = BaseMinDistance * cameraScale;
        if (rolloffCurve != null)
        {
            audiosrc.rolloffMode = AudioRolloffMode.Custom;
            audiosrc.rolloffCurve = rolloffCurve;
        }
    }

    public override string ToString() => $"{Name} (priority {Priority}, volume {Volume:0.###})";
}
