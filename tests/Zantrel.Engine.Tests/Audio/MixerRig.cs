using System.Numerics;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Tests.Audio;

/// <summary>A run with a listener at the origin facing +z, and helpers to make clips and pull samples.</summary>
internal sealed class MixerRig : IDisposable
{
    public const int Rate = 48000;

    private readonly TestRun run;

    /// <param name="repeatable">A run that repeats exactly, as tests and the playtester run; a window's run is not.</param>
    public MixerRig(bool repeatable = true)
    {
        run = new TestRun(new RuntimeOptions { Deterministic = repeatable });
        Listener = new SceneObject("Ears").Add<AudioListener>();
    }

    public Runtime Runtime => run.Runtime;

    public AudioSystem Audio => run.Runtime.Audio;

    public AudioListener Listener { get; }

    public AudioSource Source(AudioClip clip, Vector3 at = default, float spatialBlend = 0f, bool play = true)
    {
        var o = new SceneObject("Source");
        o.Transform.Position = at;
        var s = o.Add<AudioSource>();
        s.playOnAwake = false;
        s.clip = clip;
        s.spatialBlend = spatialBlend;
        if (play) s.Play();
        return s;
    }

    /// <summary>Publishes the frame's wishes and renders <paramref name="seconds"/> of interleaved output.</summary>
    public float[] Render(float seconds, int channels = 2)
    {
        Audio.Update();
        var buffer = new float[(int)Math.Round(seconds * Rate) * channels];
        Audio.Render(buffer, channels, Rate);
        return buffer;
    }

    public static AudioClip Sine(float seconds, float frequency = 440f, float amplitude = 1f, int rate = Rate, string name = "sine")
    {
        var data = new float[(int)(seconds * rate)];
        for (int i = 0; i < data.Length; i++) data[i] = amplitude * MathF.Sin(2f * MathF.PI * frequency * i / rate);
        return new AudioClip(name, rate, 1, data);
    }

    public static AudioClip Constant(float seconds, float value = 1f, int rate = Rate)
    {
        var data = new float[(int)(seconds * rate)];
        Array.Fill(data, value);
        return new AudioClip("dc", rate, 1, data);
    }

    /// <summary>Root mean square of one channel over a range of frames.</summary>
    public static float Rms(float[] interleaved, int channels, int channel, int from = 0, int to = -1)
    {
        int frames = interleaved.Length / channels;
        if (to < 0) to = frames;
        double sum = 0;
        for (int i = from; i < to; i++) sum += interleaved[i * channels + channel] * (double)interleaved[i * channels + channel];
        return (float)Math.Sqrt(sum / Math.Max(1, to - from));
    }

    public static float Peak(float[] samples) => samples.Length == 0 ? 0f : samples.Max(MathF.Abs);

    /// <summary>Largest change between neighbouring frames of any channel.</summary>
    public static float LargestStep(float[] interleaved, int channels)
    {
        float step = 0f;
        for (int i = channels; i < interleaved.Length; i++) step = MathF.Max(step, MathF.Abs(interleaved[i] - interleaved[i - channels]));
        return step;
    }

    public void Dispose() => run.Dispose();
}
