using System.Diagnostics;
using Zantrel.Engine.Audio;

namespace Zantrel.Dev.Bench;

/// <summary>
/// Pulls the mixer's samples on a thread of its own at the pace of real time, as a sound device's
/// callback does, so that a headless run mixes where the speakers would and not in its frames.
/// </summary>
internal sealed class BenchSpeakers : IDisposable
{
    private readonly AudioSystem audio;
    private readonly Thread thread;
    private volatile bool stopping;

    public BenchSpeakers(AudioSystem audio)
    {
        this.audio = audio;
        thread = new Thread(Pull) { IsBackground = true, Name = "Bench speakers" };
        thread.Start();
    }

    private void Pull()
    {
        var config = audio.Configuration;
        int channels = config.speakerMode.Channels, rate = config.sampleRate;
        int frames = Math.Max(config.dspBufferSize, 256);
        var block = new float[frames * channels];
        var clock = Stopwatch.StartNew();
        long rendered = 0;
        while (!stopping)
        {
            // Keep one block ahead of real time, as a device's buffer does.
            long due = (long)(clock.Elapsed.TotalSeconds * rate) + frames;
            while (rendered < due)
            {
                audio.Render(block, channels, rate);
                rendered += frames;
            }
            Thread.Sleep(Math.Max(1, frames * 1000 / rate / 2));
        }
    }

    public void Dispose()
    {
        stopping = true;
        thread.Join();
    }
}
