/*
 * Builds a small TrueType font in memory from text drawings and hands it to Skia as a typeface.
 * Make calls Font, which turns each drawing into rectangles (Squares), encodes them as glyph
 * outlines (Outline), writes the tables that describe them, and lets Sfnt join these into one
 * file. The tables depend on each other: glyph count, glyph order, offsets and character mapping
 * must agree, so adding or moving a glyph touches several of them. Big writes the numbers in the
 * byte order the format needs.
 */
using System.Buffers.Binary;
using System.Text;
using SkiaSharp;

namespace Zantrel.Desktop.Interface;

/// <summary>
/// A plain typeface of the game's own, for a system without fonts: printable ASCII drawn on a grid
/// of five by seven squares, written out as a small TrueType font so that text is measured and
/// drawn the same way as with any face. Any other character draws as an empty box.
/// </summary>
internal static class BuiltInFace
{
    public const string Family = "Zantrel Plain";

    /// <summary>Font units per grid square; the em is 1000 units, so capitals stand 0.7 em.</summary>
    private const int Square = 100;

    /// <summary>
    /// Five squares of drawing and one of space make a 600 unit advance. Descending glyphs reach
    /// 200 below the line, inside the descent of 250.
    /// </summary>
    private const int Advance = 6 * Square, Ascent = 800, Descent = 250;

    /// <summary>Glyphs drawn lower, with two of their seven rows below the line.</summary>
    private const string Descending = "gpqy";

    /// <summary>Rows top to bottom, '#' a square; each glyph sits on the line unless it descends.</summary>
    private static readonly string[] Rows =
    [
        "..... ..... ..... ..... ..... ..... .....", "..#.. ..#.. ..#.. ..#.. ..#.. ..... ..#..", ".#.#. .#.#. ..... ..... ..... ..... .....",
        ".#.#. .#.#. ##### .#.#. ##### .#.#. .#.#.", "..#.. .#### #.#.. .###. ..#.# ####. ..#..", "##... ##..# ...#. ..#.. .#... #..## ...##",
        ".##.. #..#. #.#.. .#... #.#.# #..#. .##.#", "..#.. ..#.. ..... ..... ..... ..... .....", "...#. ..#.. .#... .#... .#... ..#.. ...#.",
        ".#... ..#.. ...#. ...#. ...#. ..#.. .#...", "..... ..#.. #.#.# .###. #.#.# ..#.. .....", "..... ..#.. ..#.. ##### ..#.. ..#.. .....",
        "..... ..... ..... ..... .##.. ..#.. .#...", "..... ..... ..... ##### ..... ..... .....", "..... ..... ..... ..... ..... .##.. .##..",
        "..... ....# ...#. ..#.. .#... #.... .....", ".###. #...# #..## #.#.# ##..# #...# .###.", "..#.. .##.. ..#.. ..#.. ..#.. ..#.. .###.",
        ".###. #...# ....# ...#. ..#.. .#... #####", "##### ...#. ..#.. ...#. ....# #...# .###.", "...#. ..##. .#.#. #..#. ##### ...#. ...#.",
        "##### #.... ####. ....# ....# #...# .###.", "..##. .#... #.... ####. #...# #...# .###.", "##### ....# ...#. ..#.. .#... .#... .#...",
        ".###. #...# #...# .###. #...# #...# .###.", ".###. #...# #...# .#### ....# ...#. .##..", "..... .##.. .##.. ..... .##.. .##.. .....",
        "..... .##.. .##.. ..... .##.. ..#.. .#...", "...#. ..#.. .#... #.... .#... ..#.. ...#.", "..... ..... ##### ..... ##### ..... .....",
        ".#... ..#.. ...#. ....# ...#. ..#.. .#...", ".###. #...# ....# ...#. ..#.. ..... ..#..", ".###. #...# ....# .##.# #.#.# #.#.# .###.",
        ".###. #...# #...# ##### #...# #...# #...#", "####. #...# #...# ####. #...# #...# ####.", ".###. #...# #.... #.... #.... #...# .###.",
        "###.. #..#. #...# #...# #...# #..#. ###..", "##### #.... #.... ####. #.... #.... #####", "##### #.... #.... ####. #.... #.... #....",
        ".###. #...# #.... #.### #...# #...# .####", "#...# #...# #...# ##### #...# #...# #...#", ".###. ..#.. ..#.. ..#.. ..#.. ..#.. .###.",
        "..### ...#. ...#. ...#. ...#. #..#. .##..", "#...# #..#. #.#.. ##... #.#.. #..#. #...#", "#.... #.... #.... #.... #.... #.... #####",
        "#...# ##.## #.#.# #.#.# #...# #...# #...#", "#...# #...# ##..# #.#.# #..## #...# #...#", ".###. #...# #...# #...# #...# #...# .###.",
        "####. #...# #...# ####. #.... #.... #....", ".###. #...# #...# #...# #.#.# #..#. .##.#", "####. #...# #...# ####. #.#.. #..#. #...#",
        ".#### #.... #.... .###. ....# ....# ####.", "##### ..#.. ..#.. ..#.. ..#.. ..#.. ..#..", "#...# #...# #...# #...# #...# #...# .###.",
        "#...# #...# #...# #...# #...# .#.#. ..#..", "#...# #...# #...# #.#.# #.#.# #.#.# .#.#.", "#...# #...# .#.#. ..#.. .#.#. #...# #...#",
        "#...# #...# #...# .#.#. ..#.. ..#.. ..#..", "##### ....# ...#. ..#.. .#... #.... #####", ".###. .#... .#... .#... .#... .#... .###.",
        "..... #.... .#... ..#.. ...#. ....# .....", ".###. ...#. ...#. ...#. ...#. ...#. .###.", "..#.. .#.#. #...# ..... ..... ..... .....",
        "..... ..... ..... ..... ..... ..... #####", ".#... ..#.. ..... ..... ..... ..... .....", "..... ..... .###. ....# .#### #...# .####",
        "#.... #.... #.##. ##..# #...# #...# ####.", "..... ..... .###. #.... #.... #...# .###.", "....# ....# .##.# #..## #...# #...# .####",
        "..... ..... .###. #...# ##### #.... .###.", "..##. .#..# .#... ###.. .#... .#... .#...", ".#### #...# #...# #...# .#### ....# .###.",
        "#.... #.... #.##. ##..# #...# #...# #...#", "..#.. ..... .##.. ..#.. ..#.. ..#.. .###.", "...#. ..... ..##. ...#. ...#. #..#. .##..",
        "#.... #.... #..#. #.#.. ##... #.#.. #..#.", ".##.. ..#.. ..#.. ..#.. ..#.. ..#.. .###.", "..... ..... ##.#. #.#.# #.#.# #...# #...#",
        "..... ..... #.##. ##..# #...# #...# #...#", "..... ..... .###. #...# #...# #...# .###.", "####. #...# #...# #...# ####. #.... #....",
        ".#### #...# #...# #...# .#### ....# ....#", "..... ..... #.##. ##..# #.... #.... #....", "..... ..... .###. #.... .###. ....# ####.",
        ".#... .#... ###.. .#... .#... .#..# ..##.", "..... ..... #...# #...# #...# #..## .##.#", "..... ..... #...# #...# #...# .#.#. ..#..",
        "..... ..... #...# #...# #.#.# #.#.# .#.#.", "..... ..... #...# .#.#. ..#.. .#.#. #...#", "#...# #...# #...# #...# .#### ....# .###.",
        "..... ..... ##### ...#. ..#.. .#... #####", "...#. ..#.. ..#.. .#... ..#.. ..#.. ...#.", "..#.. ..#.. ..#.. ..#.. ..#.. ..#.. ..#..",
        ".#... ..#.. ..#.. ...#. ..#.. ..#.. .#...", "..... ..... .#... #.#.# ...#. ..... .....",
    ];

    /// <summary>The face, made once per call; the caller owns it.</summary>
    public static SKTypeface Make()
    {
        // Skia reads from its own native copy, so the managed array is free to move or be
        // collected.
        using var data = SKData.CreateCopy(Font());
        // FromData gives null when Skia rejects the bytes, so a mistake in the tables shows up
        // here.
        return SKTypeface.FromData(data) ?? throw new InvalidOperationException("The built-in face could not be read back.");
    }

    /// <summary>The TrueType file: glyph 0 an empty box, then one glyph per printable ASCII character.</summary>
    internal static byte[] Font()
    {
        // TrueType uses glyph 0 for characters a font lacks, so the box has to come first.
        var glyphs = new List<byte[]> { Outline(Box()) };
        // The row index is the character's distance from the space: 'A' is 65 - 32 = 33 and
        // becomes glyph 34. Rows must therefore stay in ASCII order without gaps, or the mapping
        // in cmap points to wrong glyphs.
        for (int i = 0; i < Rows.Length; i++) glyphs.Add(Outline(Squares((char)(' ' + i))));
        int count = glyphs.Count;
        var glyf = new MemoryStream();
        var loca = new Big();
        foreach (var g in glyphs)
        {
            // The start offset is noted before the glyph is written; a glyph's length is the next
            // offset minus its own. The space has no outline, so its two offsets are equal.
            loca.U32((uint)glyf.Length);
            glyf.Write(g);
            while (glyf.Length % 4 != 0) glyf.WriteByte(0);
        }
        // One offset more than there are glyphs, to mark the end of the last one.
        loca.U32((uint)glyf.Length);

        // The last I16(1) but one field says that loca holds 32-bit offsets, matching the U32
        // calls above; the bounds run from two squares below the line to seven above.
        var head = new Big().U32(0x00010000).U32(0x00010000).U32(0).U32(0x5F0F3CF5).U16(0x000B).U16(1000)
            .U64(0).U64(0).I16(0).I16(-2 * Square).I16(5 * Square).I16(7 * Square).U16(0).U16(8).I16(2).I16(1).I16(0);
        // The descent is written as a negative height, and the closing count must equal the number
        // of entries in hmtx.
        var hhea = new Big().U32(0x00010000).I16(Ascent).I16(-Descent).I16(0).U16(Advance).I16(0).I16(0).I16(5 * Square)
            .I16(1).I16(0).I16(0).I16(0).I16(0).I16(0).I16(0).I16(0).U16((ushort)count);
        // The 35 squares of the grid cap the contours at 35 and, with four corners each, the
        // points at 140; joined squares need fewer.
        var maxp = new Big().U32(0x00010000).U16((ushort)count).U16(4 * 35).U16(35).U16(0).U16(0).U16(2)
            .U16(0).U16(0).U16(0).U16(0).U16(0).U16(0).U16(0).U16(0);
        var hmtx = new Big();
        // The same advance for all glyphs, the empty space included, makes the face monospaced, as
        // post also declares.
        for (int i = 0; i < count; i++) hmtx.U16(Advance).I16(0);
        // One segment maps ' ' to '~' onto glyphs 1 to 95; the closing segment is the format's own.
        var cmap = new Big().U16(0).U16(1).U16(3).U16(1).U32(12)
            .U16(4).U16(32).U16(0).U16(4).U16(4).U16(1).U16(0)
            .U16('~').U16(0xFFFF).U16(0).U16(' ').U16(0xFFFF).I16(1 - ' ').I16(1).U16(0).U16(0);
        // Version 3 of this table carries no glyph names, so nothing follows the fixed fields; the
        // first 1 marks a fixed pitch.
        var post = new Big().U32(0x00030000).U32(0).I16(-Square).I16(Square / 2).U32(1).U32(0).U32(0).U32(0).U32(0);

        // The format wants its directory sorted by tag, in byte order rather than by culture,
        // hence the ordinal comparer.
        return Sfnt(new SortedDictionary<string, byte[]>(StringComparer.Ordinal)
        {
            ["cmap"] = cmap.Bytes,
            ["glyf"] = glyf.ToArray(),
            ["head"] = head.Bytes,
            ["hhea"] = hhea.Bytes,
            ["hmtx"] = hmtx.Bytes,
            ["loca"] = loca.Bytes,
            ["maxp"] = maxp.Bytes,
            ["name"] = Names(),
            ["post"] = post.Bytes,
        });
    }

    /// <summary>The squares of a character as rectangles (left, bottom, right, top), a row's neighbours joined.</summary>
    private static List<(int, int, int, int)> Squares(char c)
    {
        // Valid only for ' ' to '~'; other characters fall outside Rows.
        var rows = Rows[c - ' '].Split(' ');
        int drop = Descending.Contains(c) ? 2 : 0;
        var rects = new List<(int, int, int, int)>();
        for (int r = 0; r < rows.Length; r++)
        {
            // The top row starts at 600 and the seventh at 0. For 'g' the drop of 2 moves these to
            // 400 and -200.
            int bottom = (6 - r - drop) * Square;
            for (int x = 0; x < 5; x++)
            {
                if (rows[r][x] != '#') continue;
                // The inner loop leaves x on the last joined square, so the outer one continues
                // behind it: "##.##" gives two rectangles, 0 to 200 and 300 to 500.
                int start = x;
                while (x + 1 < 5 && rows[r][x + 1] == '#') x++;
                // A hair taller than a square, so rows that touch leave no seam.
                rects.Add((start * Square, bottom, (x + 1) * Square, bottom + Square + 2));
            }
        }
        return rects;
    }

    /// <summary>The box that stands for a character the face lacks: four thin bars.</summary>
    private static List<(int, int, int, int)> Box() =>
        [(0, 0, 500, 60), (0, 640, 500, 700), (0, 0, 60, 700), (440, 0, 500, 700)];

    /// <summary>A simple glyph of rectangles, each a clockwise contour of four on-curve points.</summary>
    private static byte[] Outline(List<(int Left, int Bottom, int Right, int Top)> rects)
    {
        // No rectangles means no data at all, not even a header; this is how the space is stored.
        if (rects.Count == 0) return [];
        var b = new Big().I16((short)rects.Count)
            .I16((short)rects.Min(r => r.Left)).I16((short)rects.Min(r => r.Bottom))
            .I16((short)rects.Max(r => r.Right)).I16((short)rects.Max(r => r.Top));
        // Each contour is given by the index of its last point: 3, 7, 11 and so on.
        for (int i = 0; i < rects.Count; i++) b.U16((ushort)(i * 4 + 3));
        // The length of the hinting instructions, of which there are none.
        b.U16(0);
        // All corners run left-bottom, left-top, right-top, right-bottom. With one shared
        // direction, overlapping rectangles add up to a filled shape; a reversed one could cut a
        // hole.
        var points = rects.SelectMany(r => new[] { (r.Left, r.Bottom), (r.Left, r.Top), (r.Right, r.Top), (r.Right, r.Bottom) }).ToList();
        // Flag 1 marks a point on the curve and leaves the short-form bits clear, so every
        // coordinate below must be a full 16-bit difference, even when it is zero.
        foreach (var _ in points) b.U8(1);
        // Coordinates are stored as steps from the previous point, all x before all y, and carry
        // on across contours. The '-' is one rectangle from (0, 300) to (500, 402): its x steps
        // are 0, 0, 500, 0 and its y steps 300, 102, 0, -102.
        int px = 0, py = 0;
        foreach (var (x, _) in points) { b.I16((short)(x - px)); px = x; }
        foreach (var (_, y) in points) { b.I16((short)(y - py)); py = y; }
        return b.Bytes;
    }

    private static byte[] Names()
    {
        string[] names = [Family, "Regular", Family, "ZantrelPlain"];
        // Paired by index with the names above: family, style, full name and PostScript name. The
        // last may not contain spaces. The format wants the records in rising order of id.
        ushort[] ids = [1, 2, 4, 6];
        // Records for platform 3, encoding 1 hold big-endian UTF-16, so lengths and offsets below
        // count bytes, two per letter here.
        var strings = names.Select(Encoding.BigEndianUnicode.GetBytes).ToArray();
        // The third number is where the strings begin: 6 bytes of header and four records of 12
        // give 54.
        var b = new Big().U16(0).U16((ushort)names.Length).U16((ushort)(6 + 12 * names.Length));
        int offset = 0;
        for (int i = 0; i < names.Length; i++)
        {
            // Offsets count from the start of the strings, not of the table: 0, 26, 40 and 66.
            b.U16(3).U16(1).U16(0x409).U16(ids[i]).U16((ushort)strings[i].Length).U16((ushort)offset);
            offset += strings[i].Length;
        }
        foreach (var s in strings) b.Raw(s);
        return b.Bytes;
    }

    /// <summary>The font file around its tables: the directory, then each table on a four-byte boundary.</summary>
    private static byte[] Sfnt(SortedDictionary<string, byte[]> tables)
    {
        int n = tables.Count, power = 1, log = 0;
        // Finds the largest power of two not above the table count, for the directory's search
        // fields. Nine tables give power 8 and log 3, so the fields are 128, 3 and 16.
        while (power * 2 <= n) { power *= 2; log++; }
        var file = new Big().U32(0x00010000).U16((ushort)n).U16((ushort)(power * 16)).U16((ushort)log).U16((ushort)(n * 16 - power * 16));
        // Table data begins after the 12-byte header and one 16-byte entry per table: 156 for nine
        // tables.
        int offset = 12 + 16 * n;
        foreach (var (tag, data) in tables)
        {
            // The length is the true one without padding, while the offset advances by the padded
            // size, so 54 bytes would take up 56.
            file.Raw(Encoding.ASCII.GetBytes(tag)).U32(Checksum(data)).U32((uint)offset).U32((uint)data.Length);
            offset += (data.Length + 3) & ~3;
        }
        // Must go through the tables in the same order and with the same padding as the loop
        // above, or the offsets point to the wrong data.
        foreach (var data in tables.Values)
        {
            file.Raw(data);
            for (int pad = data.Length; pad % 4 != 0; pad++) file.U8(0);
        }
        return file.Bytes;
    }

    /// <summary>
    /// Adds the table up as big-endian 32-bit words. The format defines the sum modulo 2^32, so
    /// overflow is expected.
    /// </summary>
    private static uint Checksum(byte[] data)
    {
        uint sum = 0;
        Span<byte> word = stackalloc byte[4];
        for (int i = 0; i < data.Length; i += 4)
        {
            // The last word may be short; clearing stops bytes of the previous word from leaking
            // into it. Six bytes are summed as one full word and one with two zero bytes at its
            // end.
            word.Clear();
            data.AsSpan(i, Math.Min(4, data.Length - i)).CopyTo(word);
            sum += BinaryPrimitives.ReadUInt32BigEndian(word);
        }
        return sum;
    }

    /// <summary>Big-endian writing, as TrueType wants it.</summary>
    private sealed class Big
    {
        private readonly MemoryStream s = new();

        /// <summary>
        /// Copies the whole stream at each call, so it is read once the table is complete.
        /// </summary>
        public byte[] Bytes => s.ToArray();

        /// <summary>
        /// Returns the writer itself, as the other methods do, so that a table can be written as
        /// one chain.
        /// </summary>
        public Big U8(byte v)
        {
            s.WriteByte(v);
            return this;
        }

        public Big U16(ushort v) => Raw([(byte)(v >> 8), (byte)v]);

        /// <summary>
        /// Takes an int so that sums need no cast, and keeps the low 16 bits: -200 is written as FF
        /// 38. Values must fit a short.
        /// </summary>
        public Big I16(int v) => U16((ushort)(short)v);

        public Big U32(uint v) => Raw([(byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v]);

        public Big U64(ulong v) => U32((uint)(v >> 32)).U32((uint)v);

        /// <summary>
        /// The wider writers end here, having already put the high byte first; the bytes given are
        /// written in the order they come.
        /// </summary>
        public Big Raw(ReadOnlySpan<byte> bytes)
        {
            s.Write(bytes);
            return this;
        }
    }
}
