using System.Numerics;

namespace Zantrel.Engine.Graphics;

/// <summary>
/// A small picture drawn in characters, one row of text per row of pixels, top row first: each
/// character stands for the colour at its place in <see cref="symbols"/>. It is what a texture file
/// in "textures" describes, so a chain's side plates or a dial's marks need no image file.
/// </summary>
public sealed class TexturePattern
{
    /// <summary>The characters the rows use, each standing for the colour at the same place in <see cref="colors"/>.</summary>
    public string symbols = "";

    /// <summary>Linear colours with alpha; a colour written "#rrggbb" is as seen on screen.</summary>
    public Vector4[] colors = [];

    /// <summary>The pixels, top row first; every row as long as the first.</summary>
    public string[] rows = [];

    /// <summary>Whether the texture repeats beyond its edges rather than holding them.</summary>
    public bool repeat = true;

    /// <summary>The texture, its colours stored as sRGB. Faults are reported as <see cref="ArgumentException"/>s naming what is wrong.</summary>
    public Texture Make(string name)
    {
        if (symbols.Length != colors.Length)
            throw new ArgumentException($"{symbols.Length} symbols for {colors.Length} colours: each symbol needs one colour.");
        if (rows.Length == 0 || rows[0].Length == 0) throw new ArgumentException("A pattern needs at least one row of pixels.");
        int width = rows[0].Length;
        var pixels = new byte[width * rows.Length * 4];
        for (int y = 0; y < rows.Length; y++)
        {
            if (rows[y].Length != width)
                throw new ArgumentException($"Row {y + 1} is {rows[y].Length} pixels wide, the first is {width}.");
            for (int x = 0; x < width; x++)
            {
                int k = symbols.IndexOf(rows[y][x]);
                if (k < 0) throw new ArgumentException($"'{rows[y][x]}' in row {y + 1} is not one of the symbols \"{symbols}\".");
                Vector4 c = colors[k];
                int at = (y * width + x) * 4;
                pixels[at] = Encode(c.X);
                pixels[at + 1] = Encode(c.Y);
                pixels[at + 2] = Encode(c.Z);
                pixels[at + 3] = (byte)MathF.Round(Math.Clamp(c.W, 0f, 1f) * 255f);
            }
        }
        return new Texture(width, rows.Length, pixels, name) { repeat = repeat };
    }

    /// <summary>A linear channel as an sRGB byte.</summary>
    private static byte Encode(float linear)
    {
        float c = Math.Clamp(linear, 0f, 1f);
        float s = c <= 0.0031308f ? c * 12.92f : 1.055f * MathF.Pow(c, 1f / 2.4f) - 0.055f;
        return (byte)MathF.Round(s * 255f);
    }
}
