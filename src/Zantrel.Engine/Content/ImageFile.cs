using StbImageSharp;
using Zantrel.Engine.Graphics;

namespace Zantrel.Engine.Content;

/// <summary>PNG and JPEG pictures as textures; any other kind is refused with what to do instead.</summary>
internal static class ImageFile
{
    /// <summary>The picture's pixels, top row first, or an <see cref="InvalidDataException"/> saying why not.</summary>
    public static Texture Decode(ReadOnlySpan<byte> bytes, string name)
    {
        if (Kind(bytes) is { } other)
            throw new InvalidDataException($"'{name}' is a {other} picture, which the game cannot read; save it as PNG or JPEG");
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(bytes.ToArray(), ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            throw new InvalidDataException($"'{name}' is not a picture the game can read ({e.Message.TrimEnd('.')}); save it as PNG or JPEG");
        }
        return new Texture(image.Width, image.Height, image.Data, name);
    }

    /// <summary>The name of a picture format other than PNG and JPEG the bytes begin with, or null.</summary>
    private static string? Kind(ReadOnlySpan<byte> b)
    {
        if (b.StartsWith("\x89PNG"u8) || b.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xD8, 0xFF])) return null;
        if (b.Length >= 12 && b.StartsWith("RIFF"u8) && b[8..12].SequenceEqual("WEBP"u8)) return "WebP";
        if (b.StartsWith((ReadOnlySpan<byte>)[0xAB, 0x4B, 0x54, 0x58, 0x20, 0x32, 0x30])) return "KTX2 (Basis)";
        if (b.StartsWith("DDS "u8)) return "DDS";
        if (b.StartsWith("GIF8"u8)) return "GIF";
        return null;
    }
}
