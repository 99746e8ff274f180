/*
 * Turns a fixed set of voice slots into interleaved output, with control data crossing threads by
 * copy. Publish stores the wanted state under one lock; Render, under another, copies it into
 * private arrays when the version has moved on. Each chunk then takes every slot through
 * resampling, low-pass filtering and ramped gains into a shared mix and a mono reverb send, and
 * reverb, bus filter and limiter finish the sum. Serial numbers link the two sides: a changed
 * serial starts a new run in a slot, and playheads and endings are reported against it.
 */
using Zantrel.Engine.Audio.Dsp;

namespace Zantrel.Engine.Audio;

/// <summary>
/// The mixing half of the audio system, run by whichever thread pulls samples. It reads the
/// latest published <see cref="VoiceParams"/> once per call, renders in short chunks and reports
/// each voice's playhead back. Everything it needs is allocated up front or when the output's
/// sample rate or channel count changes, never in the steady path.
/// </summary>
internal sealed class Mixer
{
    /// <summary>Frames rendered between parameter steps.</summary>
    public const int Chunk = 256;

    /// <summary>Seconds a gain takes to travel the whole way from 0 to 1: short enough to feel instant, long enough not to click.</summary>
    public const float RampSeconds = 0.005f;

    /// <summary>
    /// Guards shared, sharedBus and publishedVersion. It is held only while copying, so a publisher
    /// never waits for a whole render.
    /// </summary>
    private readonly Lock exchange = new();
    /// <summary>
    /// Held for a whole Render call, because the voices, scratch buffers and master effects are
    /// reused by each call.
    /// </summary>
    private readonly Lock renderLock = new();
    private readonly VoiceParams[] shared;
    private readonly VoiceParams[] live;
    private BusParams sharedBus, bus;
    private int publishedVersion, seenVersion;

    private readonly Voice[] voices;
    private readonly double[] positions;
    private readonly int[] positionSerials;
    private readonly int[] finished;

    /// <summary>
    /// Two slots per frame even for mono clips, which leave the second slot at zero; the filter and
    /// gain loops can then use one stride.
    /// </summary>
    private readonly float[] source = new float[Chunk * 2];
    private readonly float[] mix = new float[Chunk * Panner.MaxChannels];
    private readonly float[] send = new float[Chunk];
    private readonly float[] wetLeft = new float[Chunk];
    private readonly float[] wetRight = new float[Chunk];
    private readonly Biquad[] busFilters = new Biquad[Panner.MaxChannels];
    private readonly Reverb reverb = new();
    private readonly SoftLimiter limiter = new();
    private int rate, outChannels;
    /// <summary>
    /// The cutoff the bus filters were last designed for: -1 means they must be set up again, 0
    /// means they are bypassed.
    /// </summary>
    private float busCutoff = -1f, busResonance;
    private float wet;

    /// <summary>
    /// What the mixer remembers about a slot between chunks. It is touched only inside Render, so
    /// it needs no lock beyond renderLock.
    /// </summary>
    private struct Voice
    {
        public int runSerial;
        public int seekSerial;
        public bool running;
        /// <summary>
        /// Fractional playhead in clip frames. It may rest past the clip's end until the next
        /// Resample wraps it or ends the voice.
        /// </summary>
        public double position;
        /// <summary>
        /// Output frames of silence still to pass before the clip starts.
        /// </summary>
        public long delay;
        /// <summary>
        /// Set when a clip that does not loop runs out. The voice keeps running until its gains
        /// have ramped to zero, and a seek in that time revives it.
        /// </summary>
        public bool ended;
        public float pitch;
        public Biquad filterLeft, filterRight;
        /// <summary>
        /// A filterCutoff of 0 means bypassed, which is also what a fresh voice starts with.
        /// </summary>
        public float filterCutoff, filterResonance;
        public Gains left, right;
    }

    /// <summary>
    /// Storage for one gain per output channel, held inside the Voice itself, so assigning default
    /// to a voice also zeroes its gains.
    /// </summary>
    [System.Runtime.CompilerServices.InlineArray(Panner.MaxChannels)]
    private struct Gains
    {
        private float g;
    }

    /// <summary>A voice whose clip is still being rendered waits for it, rather than for the worker: for repeatable runs.</summary>
    public bool WaitForClips { get; set; }

    public Mixer(int capacity)
    {
        shared = new VoiceParams[capacity];
        live = new VoiceParams[capacity];
        voices = new Voice[capacity];
        positions = new double[capacity];
        positionSerials = new int[capacity];
        finished = new int[capacity];
    }

    public int Capacity => voices.Length;

    /// <summary>True once any thread has rendered; from then on that thread keeps time.</summary>
    public bool Pulled { get; private set; }

    /// <summary>Called by the main thread: makes its wishes visible to the next render.</summary>
    public void Publish(VoiceParams[] staged, in BusParams stagedBus)
    {
        // The whole set is copied under the lock, so a render sees all of one publish or none of
        // it. The staged array must hold at least as many entries as there are slots, or the copy
        // throws.
        lock (exchange)
        {
            Array.Copy(staged, shared, shared.Length);
            sharedBus = stagedBus;
            publishedVersion++;
        }
    }

    /// <summary>Frame a voice's run <paramref name="serial"/> has reached, or <paramref name="fallback"/> if the mixer has not rendered that run yet.</summary>
    public double PositionOf(int voice, int serial, double fallback)
    {
        // Reads in the opposite order to the writes in Report: once the serial matches, the
        // position written before it is visible too.
        if (Volatile.Read(ref positionSerials[voice]) != serial) return fallback;
        return Volatile.Read(ref positions[voice]);
    }

    /// <summary>The serial of the last run of this voice that has ended and fallen silent.</summary>
    public int FinishedSerialOf(int voice) => Volatile.Read(ref finished[voice]);

    public void Render(Span<float> output, int channels, int sampleRate, bool pulled = true)
    {
        if (channels is < 1 or > Panner.MaxChannels) throw new ArgumentOutOfRangeException(nameof(channels), channels, "The mixer renders one to eight channels.");
        if (sampleRate is < 1000 or > 384000) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (pulled) Pulled = true;
        lock (renderLock)
        {
            TakeLatest();
            Prepare(channels, sampleRate);
            // Only whole frames are rendered. With 1001 samples and 2 channels there are 500
            // frames, done as chunks of 256 and 244, and the one sample left over is cleared at
            // the end.
            int frames = output.Length / channels;
            for (int at = 0; at < frames; at += Chunk)
            {
                int n = Math.Min(Chunk, frames - at);
                RenderChunk(output.Slice(at * channels, n * channels), n);
            }
            output[(frames * channels)..].Clear();
        }
    }

    private void TakeLatest()
    {
        lock (exchange)
        {
            if (publishedVersion == seenVersion) return;
            seenVersion = publishedVersion;
            Array.Copy(shared, live, live.Length);
            bus = sharedBus;
        }
    }

    private void Prepare(int channels, int sampleRate)
    {
        if (sampleRate != rate)
        {
            rate = sampleRate;
            reverb.Prepare(sampleRate);
            // No usable cutoff equals -1, so the next MasterChunk must either redesign the bus
            // filters for this rate or reset them to identity.
            busCutoff = -1f;
            limiter.Reset();
        }
        if (channels != outChannels)
        {
            outChannels = channels;
            for (int c = 0; c < busFilters.Length; c++) busFilters[c] = Biquad.Identity;
            busCutoff = -1f;
        }
    }

    private void RenderChunk(Span<float> output, int n)
    {
        int ch = outChannels;
        Span<float> mixed = mix.AsSpan(0, n * ch);
        mixed.Clear();
        send.AsSpan(0, n).Clear();
        for (int v = 0; v < voices.Length; v++) RenderVoice(v, mixed, n);
        MasterChunk(mixed, n);
        mixed.CopyTo(output);
    }

    private void RenderVoice(int index, Span<float> mixed, int n)
    {
        ref VoiceParams p = ref live[index];
        ref Voice v = ref voices[index];
        // A slot starts with serial 0, so it stays idle until a different serial is published.
        // Copying seekSerial below keeps a seek issued before the run from overriding startFrame,
        // and copying the pitch avoids a glide at the start.
        if (p.serial != v.runSerial)
        {
            // A new run of this slot starts from silence; an older run has already faded out.
            v = default;
            v.runSerial = p.serial;
            v.seekSerial = p.seekSerial;
            v.running = p.active && p.clip != null;
            v.position = p.startFrame;
            v.delay = (long)(Math.Max(0f, p.delaySeconds) * rate);
            v.pitch = p.pitch;
            v.filterLeft = v.filterRight = Biquad.Identity;
            // A run that cannot start is still reported as finished, so whoever watches its serial
            // sees it end.
            if (!v.running) Finish(index, ref v);
        }
        if (!v.running) return;
        AudioClip clip = p.clip!;
        if (WaitForClips) clip.WaitUntilMade();
        if (!clip.IsReady)
        {
            // Still being rendered: the voice waits at its start, silent; one whose rendering failed ends.
            if (clip.Failed || !p.active) Finish(index, ref v);
            return;
        }
        if (p.seekSerial != v.seekSerial)
        {
            v.seekSerial = p.seekSerial;
            // The clip's length itself is allowed: there a looping voice wraps to the start and
            // any other voice ends in the Resample that follows.
            v.position = Math.Clamp(p.seekFrame, 0, clip.Frames);
            v.ended = false;
        }

        bool wantSound = p.active && !p.paused && p.audible && !v.ended;
        Span<float> target = stackalloc float[Panner.MaxChannels * 2];
        TargetGains(ref p, clip.Channels, target, wantSound);
        // Silent means the gains have already reached zero and are not asked to rise. A voice that
        // is merely inaudible or at zero gain passes the checks below and is still resampled, so
        // its playhead keeps time and it can return at the right place.
        bool silentNow = IsZero(ref v.left) && IsZero(ref v.right) && AllZero(target);
        if (silentNow)
        {
            if (!p.active || v.ended)
            {
                Finish(index, ref v);
                return;
            }
            // Paused and faded out: hold the playhead where it is.
            if (p.paused) return;
        }

        int frames = n;
        Span<float> src = source.AsSpan(0, n * 2);
        src.Clear();
        int start = 0;
        if (v.delay > 0)
        {
            // A delay of 300 frames silences all 256 frames of the first chunk, leaving 44; the
            // second chunk then starts the clip at its frame 44.
            start = (int)Math.Min(v.delay, frames);
            v.delay -= start;
        }
        if (start < frames && !v.ended) Resample(ref p, ref v, clip, src, start, frames);
        // The last step may have carried the playhead past the end, so the reported value is
        // folded or capped: 1000.5 in a looping clip of 1000 frames is reported as 0.5.
        Report(index, ref v, p.loop && clip.Frames > 0 ? v.position % clip.Frames : Math.Min(v.position, clip.Frames));
        ApplyFilter(ref p, ref v, src, frames, clip.Channels);
        Accumulate(ref v, target, src, mixed, frames, clip.Channels, p.reverbSend);
    }

    private void Report(int index, ref Voice v, double position)
    {
        // Position first, serial second: a reader that sees the serial also sees this run's position.
        Volatile.Write(ref positions[index], position);
        Volatile.Write(ref positionSerials[index], v.runSerial);
    }

    private void Finish(int index, ref Voice v)
    {
        v.running = false;
        Volatile.Write(ref finished[index], v.runSerial);
    }

    /// <summary>
    /// Fills the gains that Accumulate ramps towards: the first MaxChannels entries are for the
    /// clip's left or only channel, the rest for its right. All zeros is the request to fade out.
    /// </summary>
    private void TargetGains(ref VoiceParams p, int clipChannels, Span<float> target, bool wantSound)
    {
        int ch = outChannels;
        target.Clear();
        if (!wantSound || p.gain <= 0f) return;
        Span<float> flat = stackalloc float[Panner.MaxChannels];
        Span<float> spatial = stackalloc float[Panner.MaxChannels];
        float blend = Math.Clamp(p.spatialBlend, 0f, 1f);
        if (blend > 0f) Panner.Spatial(spatial, ch, p.direction, p.spread);
        Span<float> left = target[..Panner.MaxChannels];
        Span<float> right = target[Panner.MaxChannels..];
        if (clipChannels == 1)
        {
            if (blend < 1f) Panner.Flat(flat, ch, p.panStereo);
            for (int c = 0; c < ch; c++)
                left[c] = p.gain * ((1f - blend) * flat[c] + blend * p.distanceGain * spatial[c]);
            return;
        }
        // Stereo clips keep their sides when flat, and fold to the centre of the source when placed.
        float pan = Math.Clamp(p.panStereo, -1f, 1f);
        // Panning only turns down the side being left: a pan of 0.25 gives 0.75 on the left and 1
        // on the right.
        float keepLeft = pan > 0f ? 1f - pan : 1f, keepRight = pan < 0f ? 1f + pan : 1f;
        for (int c = 0; c < ch; c++)
        {
            // Both sides of the clip go to the same speakers here, so each is halved to make their
            // sum an average. The flat part does the same when there is one output channel, and
            // otherwise feeds only the front pair.
            float placed = blend * p.distanceGain * spatial[c] * 0.5f;
            float flatLeft = ch == 1 ? 0.5f : c == 0 ? keepLeft : 0f;
            float flatRight = ch == 1 ? 0.5f : c == 1 ? keepRight : 0f;
            left[c] = p.gain * ((1f - blend) * flatLeft + placed);
            right[c] = p.gain * ((1f - blend) * flatRight + placed);
        }
    }

    private void Resample(ref VoiceParams p, ref Voice v, AudioClip clip, Span<float> src, int start, int frames)
    {
        float[] data = clip.Data;
        int clipFrames = clip.Frames;
        int cc = clip.Channels;
        float wantPitch = Math.Clamp(p.pitch, 0.01f, 8f);
        // Glide towards a new pitch over some milliseconds so sweeps (engines, Doppler) are smooth.
        float glide = 1f - MathF.Exp(-1f / (0.02f * rate));
        // Clip frames per output frame at pitch 1: a 44100 Hz clip played at 48000 Hz advances
        // 0.91875 frames each time.
        float ratio = (float)clip.SampleRate / rate;
        for (int i = start; i < frames; i++)
        {
            v.pitch += (wantPitch - v.pitch) * glide;
            double pos = v.position;
            if (pos >= clipFrames)
            {
                // An empty clip ends even when looping, which also keeps the modulo below from
                // dividing by zero. The frames after the break stay silent because the caller
                // cleared the buffer.
                if (!p.loop || clipFrames == 0)
                {
                    v.ended = true;
                    break;
                }
                pos %= clipFrames;
            }
            int i1 = (int)pos;
            float t = (float)(pos - i1);
            for (int c = 0; c < cc; c++)
                src[i * 2 + c] = Hermite(data, i1, t, c, cc, clipFrames, p.loop);
            v.position = pos + v.pitch * ratio;
        }
    }

    /// <summary>
    /// Fits a cubic through four neighbouring samples, giving y1 at t = 0 and y2 at t = 1. For
    /// samples 0, 1, 0, 0 and t = 0.5 it returns 0.5625. The index i1 must lie inside the clip,
    /// since y1 is read without a range check.
    /// </summary>
    private static float Hermite(float[] data, int i1, float t, int c, int cc, int frames, bool loop)
    {
        float y0 = Sample(data, i1 - 1, c, cc, frames, loop);
        float y1 = data[i1 * cc + c];
        float y2 = Sample(data, i1 + 1, c, cc, frames, loop);
        float y3 = Sample(data, i1 + 2, c, cc, frames, loop);
        float c1 = 0.5f * (y2 - y0);
        float c2 = y0 - 2.5f * y1 + 2f * y2 - 0.5f * y3;
        float c3 = 0.5f * (y3 - y0) + 1.5f * (y1 - y2);
        return ((c3 * t + c2) * t + c1) * t + y1;
    }

    private static float Sample(float[] data, int i, int c, int cc, int frames, bool loop)
    {
        // The unsigned comparison catches negative indices as well as those past the end. Outside
        // the clip a one-shot reads silence, while a loop reads across its seam: index -1 of 1000
        // frames becomes 999.
        if ((uint)i < (uint)frames) return data[i * cc + c];
        if (!loop) return 0f;
        i %= frames;
        if (i < 0) i += frames;
        return data[i * cc + c];
    }

    private void ApplyFilter(ref VoiceParams p, ref Voice v, Span<float> src, int frames, int cc)
    {
        // No cutoff, or one at 45% of the sample rate or above (21600 Hz at 48000), means no
        // filtering. Going back to identity filters happens once, on the change.
        if (p.cutoff <= 0f || p.cutoff >= rate * 0.45f)
        {
            if (v.filterCutoff == 0f) return;
            v.filterCutoff = 0f;
            v.filterLeft = v.filterRight = Biquad.Identity;
            return;
        }
        if (p.cutoff != v.filterCutoff || p.resonance != v.filterResonance)
        {
            v.filterCutoff = p.cutoff;
            v.filterResonance = p.resonance;
            v.filterLeft.SetLowPass(rate, p.cutoff, ResonanceToQ(p.resonance));
            v.filterRight.SetLowPass(rate, p.cutoff, ResonanceToQ(p.resonance));
        }
        for (int i = 0; i < frames; i++)
        {
            src[i * 2] = v.filterLeft.Process(src[i * 2]);
            if (cc == 2) src[i * 2 + 1] = v.filterRight.Process(src[i * 2 + 1]);
        }
    }

    /// <summary>A resonance of 1 is a plain filter; each step above sharpens the peak at the cutoff.</summary>
    internal static float ResonanceToQ(float resonance) => 0.7071f * Math.Clamp(resonance, 0.5f, 10f);

    private void Accumulate(ref Voice v, ReadOnlySpan<float> target, ReadOnlySpan<float> src, Span<float> mixed, int frames, int cc, float reverbSend)
    {
        int ch = outChannels;
        // Largest gain change per frame: 1/240 at 48000 Hz, so a fade from 1 to 0 takes 240 frames
        // and fits within one full chunk.
        float step = 1f / (RampSeconds * rate);
        for (int c = 0; c < ch; c++)
        {
            float g = v.left[c], want = target[c];
            for (int i = 0; i < frames; i++)
            {
                // Min and Max stop the ramp exactly on its target. The exact zero tests that
                // decide when a voice is silent, and so when it finishes, depend on this.
                if (g != want) g = want > g ? MathF.Min(want, g + step) : MathF.Max(want, g - step);
                mixed[i * ch + c] += g * src[i * 2];
            }
            v.left[c] = g;
            if (cc == 1) continue;
            g = v.right[c];
            want = target[Panner.MaxChannels + c];
            for (int i = 0; i < frames; i++)
            {
                if (g != want) g = want > g ? MathF.Min(want, g + step) : MathF.Max(want, g - step);
                mixed[i * ch + c] += g * src[i * 2 + 1];
            }
            v.right[c] = g;
        }
        if (reverbSend <= 0f) return;
        // The reverb hears the voice at the level it reaches the listener, summed to one channel.
        float level = 0f;
        // Combines the channel gains by power, using their values after this chunk's ramp: gains
        // of 0.6 and 0.8 give a level of 1 before the send amount is applied.
        for (int c = 0; c < ch; c++) level += v.left[c] * v.left[c] + v.right[c] * v.right[c];
        level = MathF.Sqrt(level) * reverbSend;
        if (level <= 0f) return;
        for (int i = 0; i < frames; i++) send[i] += level * (cc == 2 ? 0.5f * (src[i * 2] + src[i * 2 + 1]) : src[i * 2]);
    }

    private void MasterChunk(Span<float> mixed, int n)
    {
        int ch = outChannels;
        // The reverb's level follows the listener smoothly in and out of zones.
        float wantWet = Math.Clamp(bus.reverbWet, 0f, 1f);
        // A full swing of the wet level takes 0.1 s. Scaling by n keeps that time the same for
        // short chunks; a full chunk at 48000 Hz moves it by about 0.053.
        float wetStep = (float)n / (0.1f * rate);
        wet = wantWet > wet ? MathF.Min(wantWet, wet + wetStep) : MathF.Max(wantWet, wet - wetStep);
        if (wet > 0f)
        {
            reverb.SetDecay(bus.reverbDecay, bus.reverbDamping);
            wetLeft.AsSpan(0, n).Clear();
            wetRight.AsSpan(0, n).Clear();
            reverb.Process(send.AsSpan(0, n), wetLeft.AsSpan(0, n), wetRight.AsSpan(0, n), wet);
            for (int i = 0; i < n; i++)
            {
                if (ch == 1)
                {
                    mixed[i] += 0.5f * (wetLeft[i] + wetRight[i]);
                    continue;
                }
                mixed[i * ch] += wetLeft[i];
                mixed[i * ch + 1] += wetRight[i];
                if (ch >= 4)
                {
                    // In quad the rear pair follows the front pair directly; with six or eight
                    // channels, centre and low-frequency occupy 2 and 3, so the rear pair begins
                    // at 4.
                    int back = ch == 4 ? 2 : 4;
                    mixed[i * ch + back] += wetLeft[i] * 0.7f;
                    mixed[i * ch + back + 1] += wetRight[i] * 0.7f;
                }
            }
        }
        if (bus.cutoff > 0f && bus.cutoff < rate * 0.45f)
        {
            if (bus.cutoff != busCutoff || bus.resonance != busResonance)
            {
                busCutoff = bus.cutoff;
                busResonance = bus.resonance;
                for (int c = 0; c < ch; c++) busFilters[c].SetLowPass(rate, busCutoff, ResonanceToQ(busResonance));
            }
            for (int i = 0; i < n; i++)
                for (int c = 0; c < ch; c++) mixed[i * ch + c] = busFilters[c].Process(mixed[i * ch + c]);
        }
        else if (busCutoff != 0f)
        {
            busCutoff = 0f;
            for (int c = 0; c < ch; c++) busFilters[c] = Biquad.Identity;
        }
        // The limiter must come last, since the reverb and a resonant bus filter can both raise
        // peaks.
        limiter.Process(mixed, ch, rate);
    }

    private static bool IsZero(ref Gains g)
    {
        for (int i = 0; i < Panner.MaxChannels; i++) if (g[i] != 0f) return false;
        return true;
    }

    private static bool AllZero(ReadOnlySpan<float> g)
    {
        foreach (float x in g) if (x != 0f) return false;
        return true;
    }
}
