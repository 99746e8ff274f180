/*
 * Encode builds the whole PNG in memory: the signature, then the IHDR, IDAT and IEND chunks in
 * that order, each framed by Chunk with a length and a checksum. The checksums come from Update,
 * which reads a table filled once when the type is initialised. Save encodes before it touches the
 * disk, so pixels that are refused leave the old picture alone.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Zantrel.Game.Interface.Screens;

/// <summary>Writes RGBA pixels (8 bits a channel, top row first) as a PNG file: screenshots need no drawing library.</summary>
public static class PngFile
{
    private static readonly uint[] Crc = MakeCrcTable();

    /// <summary>
    /// Bytes beyond width * height * 4 are ignored; a 2 by 2 picture reads 16, its second row from
    /// byte 8.
    /// </summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length < width * height * 4) throw new ArgumentException("The pixels do not match the size.");
        using var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        // Bytes 10 to 12 stay zero: deflate, the standard filter set, no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;   // bits a channel
        header[9] = 6;   // RGBA
        Chunk(file, "IHDR", header);
        using (var packed = new MemoryStream())
        {
            // Must be disposed before packed is read, since that writes the end of the compressed
            // data; leaveOpen keeps packed usable.
            using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
                for (int y = 0; y < height; y++)
                {
                    z.WriteByte(0);  // no filter
                    z.Write(rgba.Slice(y * width * 4, width * 4));
                }
            Chunk(file, "IDAT", packed.ToArray());
        }
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    /// <summary>Writes beside the old file and then swaps it in, so a reader never sees half a picture.</summary>
    public static void Save(string path, int width, int height, ReadOnlySpan<byte> rgba)
    {
        // In the same folder, so the move stays on one volume.
        string temp = path + ".part";
        File.WriteAllBytes(temp, Encode(width, height, rgba));
        File.Move(temp, path, overwrite: true);
    }

    private static void Chunk(Stream s, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        Span<byte> name = [(byte)type[0], (byte)type[1], (byte)type[2], (byte)type[3]];
        s.Write(name);
        s.Write(data);
        // The length is left out; the second Update carries on from the first, so type and data
        // count as one run.
        uint crc = Update(Update(0xFFFFFFFFu, name), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        s.Write(word);
    }

    private static uint Update(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data) crc = Crc[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // For n = 128, seven shifts leave 1 and the eighth gives 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
