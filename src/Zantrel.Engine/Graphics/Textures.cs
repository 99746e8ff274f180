namespace Zantrel.Engine.Graphics;

/// <summary>
/// Pixels for the renderer: RGBA, 8 bits a channel, top row first. Whether they are sRGB colours
/// or plain data (normals, roughness) is for the map that uses them to say.
/// </summary>
public sealed class Texture
{
    public Texture(int width, int height, byte[]? rgba = null, string name = "Texture")
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        Name = name;
        Pixels = rgba ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("The pixels do not match the size.");
    }

    public string Name { get; set; }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; }

    public bool repeat = true;

    public int Version { get; private set; }

    /// <summary>Call after editing <see cref="Pixels"/>.</summary>
    public void Changed() => Version++;
}

/// <summary>A target a camera can draw into instead of the screen; the host keeps its last image.</summary>
public sealed class RenderTexture(int width, int height, string name = "Render texture")
{
    public string Name { get; set; } = name;

    public int width = width;
    public int height = height;
    /// <summary>Set by the host after each draw: RGBA, top row first; null until drawn.</summary>
    public byte[]? LastImage { get; set; }
}
