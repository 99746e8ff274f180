/*
 * Converts between RIFF wave bytes and interleaved float samples. Loading narrows from a path to a
 * stream to a byte span, and the span overload does the work: it walks the chunks, remembers the
 * format fields and a slice of the data, then checks them together and decodes. Because decoding
 * waits until the walk is over, the format chunk may come before or after the data. Writing builds
 * a fixed 44-byte header followed by one block of samples, scaled so that 16-bit output reads back
 * on the same scale.
 */
using System.Buffers.Binary;

namespace Zantrel.Engine.Audio;

/// <summary>
/// Reads and writes RIFF wave files: 8-, 16-, 24- and 32-bit integer PCM and 32- or 64-bit float,
/// mono or stereo. Faults in a file are <see cref="InvalidDataException"/>s whose message says what
/// is wrong, for the content loader to place at the file's line.
/// </summary>
public static class WavFile
{
    /// <summary>
    /// The extensible tag is only a marker that Read replaces with the real encoding; a header too
    /// short to hold one keeps the tag and is refused as unsupported.
    /// </summary>
    private const ushort FormatPcm = 1, FormatFloat = 3, FormatExtensible = 0xFFFE;

    public static AudioClip Load(string path)
    {
        using var stream = File.OpenRead(path);
        return Read(stream, Path.GetFileNameWithoutExtension(path));
    }

    public static AudioClip Read(Stream stream, string name)
    {
        // The buffer behind a MemoryStream is usually longer than what was written, so the span is
        // cut to Length; without that, stray zero bytes would follow the file.
        using var ms = new MemoryStream();
        stream.CopyTo(ms);
        return Read(ms.GetBuffer().AsSpan(0, (int)ms.Length), name);
    }

    public static AudioClip Read(ReadOnlySpan<byte> file, string name)
    {
        // The length test comes first because the slices after it would throw on a shorter input.
        // The size field at bytes 4 to 7 is not compared with the real length.
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a WAV file: it does not start with a RIFF WAVE header");
        // Minus one means no format chunk was seen; a 16-bit tag read from the file can never be
        // negative.
        int format = -1, channels = 0, rate = 0, bits = 0, blockAlign = 0;
        ReadOnlySpan<byte> data = default;
        // Kept apart from the span because an empty data chunk is legal and gives a clip of no
        // frames, while a missing one is an error.
        bool haveData = false;
        int at = 12;
        while (at + 8 <= file.Length)
        {
            var id = file.Slice(at, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(at + 4, 4));
            int body = at + 8;
            // A chunk that claims more bytes than remain is cut to what is there, so a recording
            // that was broken off still loads up to its end.
            int available = (int)Math.Min(size, file.Length - body);
            if (id.SequenceEqual("fmt "u8))
            {
                if (available < 16) throw new InvalidDataException("WAV format chunk is too short");
                var f = file.Slice(body, available);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(f[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(f[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                // An extensible header names the real encoding in the first two bytes of its sub-format.
                if (format == FormatExtensible && available >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                data = file.Slice(body, available);
                haveData = true;
            }
            // Chunks are padded to an even length and the pad is not counted in the size: a 5-byte
            // chunk moves on by 6.
            at = body + (int)Math.Min(size + (size & 1), int.MaxValue - body);
        }
        if (format < 0) throw new InvalidDataException("WAV file has no format chunk");
        if (!haveData) throw new InvalidDataException("WAV file has no data chunk");
        if (channels is < 1 or > 2) throw new InvalidDataException($"WAV file has {channels} channels; only mono and stereo are played");
        // The rate is read as signed, so a huge unsigned value turns negative and fails here too.
        if (rate is < 1000 or > 384000) throw new InvalidDataException($"WAV sample rate {rate} Hz is out of range");
        bool isFloat = format == FormatFloat && bits is 32 or 64;
        bool isPcm = format == FormatPcm && bits is 8 or 16 or 24 or 32;
        if (!isFloat && !isPcm)
            throw new InvalidDataException($"WAV encoding {format} with {bits} bits is not supported; use integer PCM or 32-bit float");
        int bytes = bits / 8;
        // This also keeps the division below from dividing by zero, since bits and channels are
        // already known to be at least 8 and 1.
        if (blockAlign != bytes * channels) throw new InvalidDataException($"WAV block size {blockAlign} does not match {channels} channels of {bits} bits");
        // Whole division drops a partial last frame: 10 bytes of 16-bit stereo make 2 frames.
        int frames = data.Length / blockAlign;
        var samples = new float[frames * channels];
        for (int i = 0; i < samples.Length; i++)
        {
            var s = data.Slice(i * bytes, bytes);
            // Integers are divided by half their range, giving -1 up to just under 1. 8-bit
            // samples are unsigned with silence at 128; the 24-bit case takes its sign from the
            // top byte. Floats keep their value, even beyond 1.
            samples[i] = (isFloat, bits) switch
            {
                (true, 32) => BinaryPrimitives.ReadSingleLittleEndian(s),
                (true, _) => (float)BinaryPrimitives.ReadDoubleLittleEndian(s),
                (_, 8) => (s[0] - 128) / 128f,
                (_, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (_, 24) => ((s[0] | (s[1] << 8) | ((sbyte)s[2] << 16))) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
            // Besides stored NaN and infinity, this catches a 64-bit sample too large for a float,
            // which the cast turns into infinity.
            if (!float.IsFinite(samples[i])) throw new InvalidDataException($"WAV file holds a non-finite sample at frame {i / channels}");
        }
        return new AudioClip(name, rate, channels, samples);
    }

    /// <summary>Writes a clip as 16-bit PCM, or as 32-bit float when <paramref name="asFloat"/>.</summary>
    public static void Write(string path, AudioClip clip, bool asFloat = false)
    {
        using var stream = File.Create(path);
        Write(stream, clip.Samples, clip.Channels, clip.SampleRate, asFloat);
    }

    public static void Write(Stream stream, ReadOnlySpan<float> interleaved, int channels, int sampleRate, bool asFloat = false)
    {
        int bytes = asFloat ? 4 : 2;
        int dataSize = interleaved.Length * bytes;
        var header = new byte[44];
        "RIFF"u8.CopyTo(header);
        // The RIFF size leaves out its own 8 bytes of id and size, hence 36 and not 44.
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(4), 36 + dataSize);
        "WAVEfmt "u8.CopyTo(header.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(20), asFloat ? FormatFloat : FormatPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(22), (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(24), sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(28), sampleRate * channels * bytes);
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(32), (ushort)(channels * bytes));
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(34), (ushort)(bytes * 8));
        "data"u8.CopyTo(header.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(40), dataSize);
        stream.Write(header);
        var body = new byte[dataSize];
        for (int i = 0; i < interleaved.Length; i++)
        {
            float v = interleaved[i];
            // Floats go out unclamped. For 16 bits, 1.0 scales to 32768, one more than a short
            // holds, and is clamped to 32767; without the clamp it could wrap to a loud negative
            // value.
            if (asFloat) BinaryPrimitives.WriteSingleLittleEndian(body.AsSpan(i * 4), v);
            else BinaryPrimitives.WriteInt16LittleEndian(body.AsSpan(i * 2), (short)Math.Clamp(MathF.Round(v * 32768f), -32768f, 32767f));
        }
        stream.Write(body);
    }
}
