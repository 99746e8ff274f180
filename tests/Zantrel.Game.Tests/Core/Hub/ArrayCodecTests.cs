/*
 * Pins down the byte format in which arrays of ints, floats and bools are stored as Base64 text,
 * and how reading it back fails. A block begins with a type byte; ints and floats follow as four
 * bytes each, bools as a four-byte count and packed bits. Decode reports its outcome as an
 * ArrayDecode value and hands back an array in each case tested, empty when the block is refused.
 * Stored data depends on this layout, so a change that breaks the first test also makes existing
 * blocks unreadable.
 */
using Zantrel.Game.Core.Hub;

namespace Zantrel.Game.Tests.Core.Hub;

public sealed class ArrayCodecTests
{
    private static string Hex(string base64) => Convert.ToHexString(Convert.FromBase64String(base64));

    private static string B64(params byte[] block) => Convert.ToBase64String(block);

    [Fact]
    public void Blocks_have_the_stored_layout()
    {
        // Type byte 01, then 1 and 2 with the lowest byte first. Below, 1f is 3F800000 in hex and
        // so is stored as 0000803F, and the three flags make a count of 3 and the bits 101, which
        // is 05.
        Assert.Equal("010100000002000000", Hex(ArrayCodec.Encode([1, 2])));
        Assert.Equal("000000803F", Hex(ArrayCodec.Encode([1f])));
        Assert.Equal("020300000005", Hex(ArrayCodec.Encode([true, false, true])));
        // Bit i sits in byte 5 + i / 8 at bit i % 8, lowest first: element 8 opens a second byte.
        bool[] nine = [false, false, false, false, false, false, false, true, true];
        Assert.Equal("0209000000" + "80" + "01", Hex(ArrayCodec.Encode(nine)));
        // The first two hex digits are the type byte and are cut off, leaving the four bytes of
        // -1.
        Assert.Equal("FFFFFFFF", Hex(ArrayCodec.Encode([-1]))[2..]);
    }

    [Fact]
    public void Arrays_come_back_as_they_went_in()
    {
        int[] ints = [0, -1, int.MaxValue, int.MinValue, 42];
        float[] floats = [0f, -0.5f, float.PositiveInfinity, 1e-30f, 3.25f];
        // 51 flags fill six bytes and three bits of a seventh, and the last flag is set, so losing
        // the unfinished byte would show.
        var bools = Enumerable.Range(0, 51).Select(i => i % 3 == 0 || i == 50).ToArray();

        Assert.Equal(ArrayDecode.Ok, ArrayCodec.Decode(ArrayCodec.Encode(ints), out int[] i2));
        Assert.Equal(ArrayDecode.Ok, ArrayCodec.Decode(ArrayCodec.Encode(floats), out float[] f2));
        Assert.Equal(ArrayDecode.Ok, ArrayCodec.Decode(ArrayCodec.Encode(bools), out bool[] b2));
        Assert.Equal(ints, i2);
        Assert.Equal(floats, f2);
        Assert.Equal(bools, b2);
    }

    /// <summary>
    /// The third row has five bytes after its type byte, which is no multiple of four. The fourth
    /// is a bool block without its bits, yet its type byte settles the answer before its length
    /// does.
    /// </summary>
    public static TheoryData<string, string, ArrayDecode> Damaged => new()
    {
        { "not Base64", "###", ArrayDecode.Corrupt },
        { "empty text", "", ArrayDecode.Corrupt },
        { "no whole element", B64(1, 1, 0, 0, 0, 2), ArrayDecode.Corrupt },
        { "bools stored where ints belong", B64(2, 1, 0, 0, 0), ArrayDecode.WrongType },
        { "floats stored where ints belong", ArrayCodec.Encode([1f]), ArrayDecode.WrongType },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void Damaged_int_arrays_are_refused(string why, string text, ArrayDecode expected)
    {
        Assert.True(expected == ArrayCodec.Decode(text, out int[] values), why);
        Assert.Empty(values);
    }

    /// <summary>
    /// The third row claims one flag but ends after the count; the fourth has a bit byte but a
    /// count of -1. Neither yields a flag, so they are Corrupt and not Short.
    /// </summary>
    public static TheoryData<string, string, ArrayDecode> DamagedBools => new()
    {
        { "not Base64", "@@@@", ArrayDecode.Corrupt },
        { "empty text", "", ArrayDecode.Corrupt },
        { "a count and no bits", B64(2, 1, 0, 0, 0), ArrayDecode.Corrupt },
        { "a negative count", B64(2, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF), ArrayDecode.Corrupt },
        { "ints stored where bools belong", ArrayCodec.Encode([1, 2]), ArrayDecode.WrongType },
    };

    [Theory]
    [MemberData(nameof(DamagedBools))]
    public void Damaged_bool_arrays_are_refused(string why, string text, ArrayDecode expected)
    {
        Assert.True(expected == ArrayCodec.Decode(text, out bool[] values), why);
        Assert.Empty(values);
    }

    /// <summary>
    /// One byte holds eight flags, so 9 is the smallest count that is too large. The greatest int
    /// would overflow if it were rounded up to whole bytes by adding 7, and must not decide the
    /// size of the array.
    /// </summary>
    [Theory]
    [InlineData(9)]
    [InlineData(int.MaxValue)]
    public void A_bool_count_past_its_bits_keeps_the_flags_it_holds(int count)
    {
        var block = new byte[] { 2, 0, 0, 0, 0, 0b1010_0101 };
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(block.AsSpan(1), count);
        Assert.Equal(ArrayDecode.Short, ArrayCodec.Decode(Convert.ToBase64String(block), out bool[] values));
        // The bits of 10100101 read from the lowest up; the eight that exist are kept although the
        // result is Short.
        Assert.Equal([true, false, true, false, false, true, false, true], values);
    }
}
