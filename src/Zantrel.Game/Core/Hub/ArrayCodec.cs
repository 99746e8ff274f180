using System.Buffers.Binary;

namespace Zantrel.Game.Core.Hub;

/// <summary>Why a stored array could not be read.</summary>
public enum ArrayDecode
{
    Ok,

    /// <summary>Not Base64, too short, a length that is no whole number of elements, or an impossible count.</summary>
    Corrupt,

    /// <summary>A sound block that holds another element type.</summary>
    WrongType,

    /// <summary>A bool block whose count runs past its bits: the flags it has room for are read.</summary>
    Short,
}

/// <summary>
/// The text form of arrays in the preferences store: Base64 of a block whose first byte is the
/// element type, then the elements as 4-byte little-endian values. Bool arrays keep a 4-byte count
/// and pack their bits eight to a byte, lowest bit first. Pure functions; the store and the log
/// are <see cref="StoredValues"/>'s concern.
/// </summary>
public static class ArrayCodec
{
    public const byte FloatType = 0;
    public const byte IntType = 1;
    public const byte BoolType = 2;

    // Codes 3 to 7 are reserved for strings, 2-, 3-vectors, rotations and colours; no key uses them.

    public static string Encode(ReadOnlySpan<int> values)
    {
        var block = new byte[1 + 4 * values.Length];
        block[0] = IntType;
        for (int i = 0; i < values.Length; i++) BinaryPrimitives.WriteInt32LittleEndian(block.AsSpan(1 + 4 * i), values[i]);
        return Convert.ToBase64String(block);
    }

    public static string Encode(ReadOnlySpan<float> values)
    {
        var block = new byte[1 + 4 * values.Length];
        block[0] = FloatType;
        for (int i = 0; i < values.Length; i++) BinaryPrimitives.WriteSingleLittleEndian(block.AsSpan(1 + 4 * i), values[i]);
        return Convert.ToBase64String(block);
    }

    public static string Encode(ReadOnlySpan<bool> values)
    {
        var block = new byte[5 + (values.Length + 7) / 8];
        block[0] = BoolType;
        BinaryPrimitives.WriteInt32LittleEndian(block.AsSpan(1), values.Length);
        for (int i = 0; i < values.Length; i++)
            if (values[i]) block[5 + i / 8] |= (byte)(1 << (i % 8));
        return Convert.ToBase64String(block);
    }

    public static ArrayDecode Decode(string text, out int[] values)
    {
        values = [];
        var status = Words(text, IntType, out var block);
        if (status != ArrayDecode.Ok) return status;
        values = new int[(block.Length - 1) / 4];
        for (int i = 0; i < values.Length; i++) values[i] = BinaryPrimitives.ReadInt32LittleEndian(block.AsSpan(1 + 4 * i));
        return ArrayDecode.Ok;
    }

    public static ArrayDecode Decode(string text, out float[] values)
    {
        values = [];
        var status = Words(text, FloatType, out var block);
        if (status != ArrayDecode.Ok) return status;
        values = new float[(block.Length - 1) / 4];
        for (int i = 0; i < values.Length; i++) values[i] = BinaryPrimitives.ReadSingleLittleEndian(block.AsSpan(1 + 4 * i));
        return ArrayDecode.Ok;
    }

    public static ArrayDecode Decode(string text, out bool[] values)
    {
        values = [];
        var block = FromBase64(text);
        if (block == null || block.Length <= 5) return ArrayDecode.Corrupt;
        if (block[0] != BoolType) return ArrayDecode.WrongType;
        int count = BinaryPrimitives.ReadInt32LittleEndian(block.AsSpan(1));
        if (count < 0) return ArrayDecode.Corrupt;
        // A count the stored bits cannot hold never came from Encode; trusting it would let one
        // damaged byte ask for gigabytes at start-up, so only the flags that are there are read.
        long room = 8L * (block.Length - 5);
        var status = count > room ? ArrayDecode.Short : ArrayDecode.Ok;
        values = new bool[Math.Min(count, room)];
        for (int i = 0; i < values.Length; i++) values[i] = (block[5 + i / 8] & (1 << (i % 8))) != 0;
        return status;
    }

    private static ArrayDecode Words(string text, byte type, out byte[] block)
    {
        block = FromBase64(text) ?? [];
        if (block.Length == 0 || (block.Length - 1) % 4 != 0) return ArrayDecode.Corrupt;
        return block[0] == type ? ArrayDecode.Ok : ArrayDecode.WrongType;
    }

    private static byte[]? FromBase64(string text)
    {
        var block = new byte[(text.Length + 3) / 4 * 3];
        return Convert.TryFromBase64String(text, block, out int written) ? block[..written] : null;
    }
}
