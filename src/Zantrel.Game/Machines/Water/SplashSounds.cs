using System.Numerics;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Machines.Water;

/// <summary>
/// The splash sounds of a run: <see cref="MaxSounds"/> sources, each on an object of the scene
/// that plays one splash at a time. The objects go with their scene and are made again the next
/// time a splash needs them; a splash that finds every source busy is silent.
/// </summary>
public sealed class SplashSounds
{
    public const int MaxSounds = 2;

    public const string FreeName = "Splash sound";

    private readonly Runtime runtime;
    private readonly AudioSource?[] sources = new AudioSource?[MaxSounds];
    private readonly double[] busyUntil = new double[MaxSounds];

    private SplashSounds(Runtime runtime) => this.runtime = runtime;

    /// <summary>The pool of <paramref name="runtime"/>, made on first use.</summary>
    public static SplashSounds For(Runtime runtime) => runtime.Single(() => new SplashSounds(runtime));

    /// <summary>
    /// Makes a source for every place that has none, or whose object went with its scene, and frees
    /// those whose splash has run its length.
    /// </summary>
    public void Fill()
    {
        FreeFinished(runtime.Clock.Now);
        for (int i = 0; i < sources.Length; i++)
        {
            if (sources[i].IsAlive()) continue;
            var o = new SceneObject("Collision sound");
            var source = o.Add<AudioSource>();
            source.playOnAwake = false;
            source.priority = 0;
            source.rolloffMode = AudioRolloffMode.Linear;
            source.spatialBlend = 1f;
            source.spread = 45f;
            sources[i] = source;
            busyUntil[i] = 0;
        }
    }

    /// <summary>Plays <paramref name="clip"/> at <paramref name="at"/> on the first free source; false, silently, when none is free.</summary>
    public bool Play(AudioClip clip, AudioRolloffMode rolloff, Vector3 at, string name)
    {
        Fill();
        double now = runtime.Clock.Now;
        for (int i = 0; i < sources.Length; i++)
        {
            var source = sources[i]!;
            if (source.clip != null) continue;
            source.Object.Name = name;
            source.Transform.Position = at;
            source.clip = clip;
            source.rolloffMode = rolloff;
            source.Play();
            busyUntil[i] = now + clip.Length;
            return true;
        }
        return false;
    }

    /// <summary>A source whose splash has run its length is free again, under its plain name.</summary>
    private void FreeFinished(double now)
    {
        for (int i = 0; i < sources.Length; i++)
        {
            if (sources[i] is not { Alive: true } s || s.clip == null || now < busyUntil[i]) continue;
            s.clip = null;
            s.Object.Name = FreeName;
        }
    }
}
