using Silk.NET.OpenGL;
using SkiaSharp;
using Zantrel.Engine.Scenes;

namespace Zantrel.Desktop.Rendering;

/// <summary>Pictures of a running scene, drawn off screen at any size and saved as PNG.</summary>
public static class Snapshot
{
    /// <summary>
    /// Runs <paramref name="frames"/> frames of 1/60 s, drawing each into an off-screen image of
    /// the given size, and returns the last one as RGBA, top row first.
    /// </summary>
    public static byte[] Capture(Runtime runtime, Renderer renderer, int width, int height, int frames = 3, List<double>? milliseconds = null)
    {
        using var target = new RenderTarget(renderer.Gl, width, height, InternalFormat.Rgba8);
        var g = runtime.Graphics;
        g.ScreenSize = new(width, height);
        for (int i = 0; i < Math.Max(1, frames); i++)
        {
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            runtime.Frame(1.0 / 60, () => renderer.Render(g.Frame, g.Settings, g.Quality, width, height, target.Framebuffer, 0, g.Glows, g.glowIntensity));
            renderer.Gl.Finish();
            milliseconds?.Add(System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        return renderer.ReadPixels(width, height, target.Framebuffer);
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
