using Silk.NET.OpenGL;
using SkiaSharp;
using Zantrel.Desktop.Interface;
using Zantrel.Engine.Scenes;

namespace Zantrel.Desktop.Rendering;

/// <summary>Pictures of a running scene, drawn off screen at any size and saved as PNG.</summary>
public static class Snapshot
{
    /// <summary>
    /// Runs <paramref name="frames"/> frames of 1/60 s, drawing each into an off-screen image of
    /// the given size, and returns the last one as RGBA, top row first. With a
    /// <paramref name="painter"/> the interface is painted over the scene as the window would.
    /// </summary>
    public static byte[] Capture(Runtime runtime, Renderer renderer, int width, int height, int frames = 3, List<double>? milliseconds = null,
        InterfacePainter? painter = null)
    {
        using var target = new RenderTarget(renderer.Gl, width, height, InternalFormat.Rgba8);
        var g = runtime.Graphics;
        g.ScreenSize = new(width, height);
        var gl = renderer.Gl;
        uint overlay = 0;
        byte[] pixels = [];
        if (painter != null)
        {
            runtime.Ui.TextMeasure = painter.Fonts;
            runtime.Input.Enqueue(Engine.Input.InputEvent.Screen(width, height, 1f, 96f));
            overlay = gl.GenTexture();
            pixels = new byte[width * height * 4];
        }
        for (int i = 0; i < Math.Max(1, frames); i++)
        {
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            runtime.Frame(1.0 / 60, () =>
            {
                uint layer = painter != null && painter.Paint(runtime.Ui.DrawList, width, height, pixels) ? Upload(gl, overlay, pixels, width, height) : 0;
                renderer.Render(g.Frame, g.Settings, g.Quality, width, height, target.Framebuffer, layer, g.Glows, g.glowIntensity, g.glowSpread);
            });
            gl.Finish();
            milliseconds?.Add(System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        if (overlay != 0) gl.DeleteTexture(overlay);
        return renderer.ReadPixels(width, height, target.Framebuffer);
    }

    private static unsafe uint Upload(GL gl, uint texture, byte[] rgba, int width, int height)
    {
        gl.BindTexture(TextureTarget.Texture2D, texture);
        gl.PixelStore(PixelStoreParameter.UnpackAlignment, 1);
        fixed (byte* p = rgba)
            gl.TexImage2D(TextureTarget.Texture2D, 0, InternalFormat.Rgba8, (uint)width, (uint)height, 0, PixelFormat.Rgba, PixelType.UnsignedByte, p);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMinFilter, (int)TextureMinFilter.Nearest);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMagFilter, (int)TextureMagFilter.Nearest);
        return texture;
    }

    /// <summary>Writes RGBA pixels (top row first) as a PNG file.</summary>
    public static void SavePng(string path, byte[] rgba, int width, int height)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        System.Runtime.InteropServices.Marshal.Copy(rgba, 0, bitmap.GetPixels(), rgba.Length);
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        using var file = File.Create(path);
        data.SaveTo(file);
    }
}
