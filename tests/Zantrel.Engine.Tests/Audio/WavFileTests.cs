/*
 * Checks the WAV reader against files from the project's own writer and against bytes put together
 * by hand. The round trip shows that both sides agree; the handmade file covers a layout with an
 * unknown chunk and an extensible header. The faulty cases start from a written file and overwrite
 * header fields at fixed offsets, then look for the reason in the exception.
 */
using System.Text;
using Zantrel.Engine.Audio;

namespace Zantrel.Engine.Tests.Audio;

public sealed class WavFileTests
{
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void Clips_survive_a_round_trip(bool asFloat, int channels)
    {
        var samples = Enumerable.Range(0, 200 * channels).Select(i => MathF.Sin(i * 0.1f) * 0.9f).ToArray();
        using var stream = new MemoryStream();
        WavFile.Write(stream, samples, channels, 22050, asFloat);
        // Writing leaves the stream at its end, so it must be rewound before reading.
        stream.Position = 0;
        var clip = WavFile.Read(stream, "round");
        Assert.Equal((22050, channels, 200), (clip.SampleRate, clip.Channels, clip.Frames));
        // Floats should come back almost exactly. The integer form is rounded, and 1e-4 is about
        // three steps of 16-bit sound, each 1/32768.
        for (int i = 0; i < samples.Length; i++) Assert.Equal(samples[i], clip.Samples[i], asFloat ? 1e-7f : 1e-4f);
    }

    [Fact]
    public void Unknown_chunks_and_extensible_headers_are_read()
    {
        var body = new List<byte>();
        void Chunk(string id, byte[] data)
        {
            body.AddRange(Encoding.ASCII.GetBytes(id));
            body.AddRange(BitConverter.GetBytes(data.Length));
            body.AddRange(data);
            // RIFF chunks start on even offsets. The 3-byte LIST chunk gets a pad byte that its
            // size field does not count, so a reader that forgets it misses the next chunk.
            if (data.Length % 2 == 1) body.Add(0);
        }
        var fmt = new byte[40];
        // 0xFFFE marks an extensible header, whose true encoding stands at offset 24; the 1
        // written there means PCM.
        BitConverter.GetBytes((ushort)0xFFFE).CopyTo(fmt, 0);
        BitConverter.GetBytes((ushort)1).CopyTo(fmt, 2);
        BitConverter.GetBytes(8000).CopyTo(fmt, 4);
        BitConverter.GetBytes(16000).CopyTo(fmt, 8);
        BitConverter.GetBytes((ushort)2).CopyTo(fmt, 12);
        BitConverter.GetBytes((ushort)16).CopyTo(fmt, 14);
        BitConverter.GetBytes((ushort)1).CopyTo(fmt, 24);
        Chunk("LIST", [1, 2, 3]);
        Chunk("fmt ", fmt);
        Chunk("data", [0x00, 0x40, 0x00, 0xC0]);
        var file = Encoding.ASCII.GetBytes("RIFF").Concat(BitConverter.GetBytes(body.Count + 4)).Concat(Encoding.ASCII.GetBytes("WAVE")).Concat(body).ToArray();
        var clip = WavFile.Read(file, "x");
        // Samples are little-endian: 0x4000 is 16384, and 16384 / 32768 gives 0.5; 0xC000 is
        // -16384 and gives -0.5.
        Assert.Equal([0.5f, -0.5f], clip.Samples.ToArray());
    }

    [Theory]
    [InlineData("RIFX", 1, 16, "not a WAV file")]
    [InlineData("RIFF", 2, 16, "WAV encoding 2 with 16 bits is not supported")]
    [InlineData("RIFF", 3, 16, "WAV encoding 3 with 16 bits is not supported")]
    public void Faulty_files_say_what_is_wrong(string magic, int format, int bits, string message)
    {
        using var stream = new MemoryStream();
        WavFile.Write(stream, [0f, 0.5f], 1, 8000);
        var bytes = stream.ToArray();
        Encoding.ASCII.GetBytes(magic).CopyTo(bytes, 0);
        // The format chunk's data begins at 20, after 12 bytes of RIFF header and 8 of chunk
        // header. The encoding comes first, and the bit depth 14 bytes on, at 34.
        BitConverter.GetBytes((ushort)format).CopyTo(bytes, 20);
        BitConverter.GetBytes((ushort)bits).CopyTo(bytes, 34);
        var e = Assert.Throws<InvalidDataException>(() => WavFile.Read(bytes, "bad"));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_file_without_samples_is_refused()
    {
        // A valid header with no chunks after it: the size of 4 covers just the word WAVE.
        var bytes = Encoding.ASCII.GetBytes("RIFF").Concat(BitConverter.GetBytes(4)).Concat(Encoding.ASCII.GetBytes("WAVE")).ToArray();
        Assert.Contains("no format chunk", Assert.Throws<InvalidDataException>(() => WavFile.Read(bytes, "empty")).Message);
    }
}
