using SkiaSharp;
using Zantrel.Desktop;
using Zantrel.Desktop.Interface;
using Zantrel.Desktop.Rendering;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core;

namespace Zantrel.Dev;

/// <summary>Renders a scene's opening view off screen into a PNG file.</summary>
public sealed class ShotCommand : ICommand
{
    public string Name => "shot";

    public string Summary =>
        "SCENE OUT.png [--quality NAME] [--device hardware|software] [--scale S] [--size WxH] [--frames N] [--no-interface]: picture of a scene's opening view";

    public int Run(DevOptions options)
    {
        bool withInterface = !options.Flag("--no-interface");
        var words = options.Positional("--quality", "--size", "--frames", "--device", "--scale");
        if (words.Count != 2) throw new UsageException("Usage: ./dev shot SCENE OUT.png [--quality NAME] [--device hardware|software] [--scale S] [--size WxH] [--frames N]");
        string scene = words[0], output = words[1];
        string size = options.Value("--size") ?? "1280x720";
        if (!Desktop.Program.TryParseSize(size, out int width, out int height))
            throw new UsageException($"--size wants WIDTHxHEIGHT in pixels, such as 1280x720, not '{size}'.");
        int frames = int.TryParse(options.Value("--frames") ?? "3", out int f) && f > 0 ? f : throw new UsageException("--frames wants a count above 0.");
        DrawingDevice? device = options.Value("--device") switch
        {
            null => null,
            "hardware" => DrawingDevice.Hardware,
            "software" => DrawingDevice.Software,
            var d => throw new UsageException($"--device is hardware or software, not '{d}'."),
        };
        float scale = options.Value("--scale") is not { } sc ? 1f
            : float.TryParse(sc, System.Globalization.CultureInfo.InvariantCulture, out float s) && s is >= 0.25f and <= 1f ? s
            : throw new UsageException($"--scale wants a share of the picture's sides from 0.25 to 1, not '{sc}'.");

        // A clock in the picture shows the same time in every shot.
        using var runtime = new Runtime(new RuntimeOptions { Headless = false, LocalTime = WallClock.Fixed });
        string? quality = options.Value("--quality");
        if (quality != null && !runtime.Graphics.Quality.SetLevel(quality))
            throw new UsageException($"There is no quality level '{quality}'; there are {string.Join(", ", runtime.Graphics.Quality.Levels.Select(l => l.Name))}.");
        bool mistakes = false;
        Window window;
        try
        {
            window = new Window(Desktop.Program.Title, 320, 200, hidden: true);
        }
        catch (WindowException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        using (window)
        using (var renderer = new Renderer(window.Gl))
        using (var painter = new InterfacePainter { PictureFolder = Path.Combine(options.ContentFolder, "pictures") })
        {
            // What the game picks for the renderer it finds, unless told to draw as for another.
            runtime.Graphics.Quality.Device = device ?? renderer.Device;
            runtime.Graphics.Quality.ResolutionScale = scale;
            // The interface is laid out for the picture's size, with the real typeface's measure.
            runtime.Ui.FollowInput = false;
            runtime.Ui.SetScreen(width, height);
            // The scene wakes at the picture's shape, so the opening view frames the model for it.
            runtime.Graphics.ScreenSize = new(width, height);
            runtime.Ui.TextMeasure = painter.Fonts;
            if (scene == TestScene.Name) TestScene.Build(runtime);
            else
            {
                var content = GameContent.Install(runtime, options.ContentFolder, options.ContentLabel);
                if (!content.HasScene(scene))
                    throw new UsageException($"There is no scene named '{scene}'; there are {string.Join(", ", content.SceneNames)}.");
                runtime.Scenes.Load(scene);
                // As in the game, only the wrong pieces are left out: the picture is still made, and the mistakes fail the command.
                mistakes = content.Errors.Count > 0;
                if (mistakes) Console.Error.WriteLine(content.Errors.ToString() + "\nthe picture leaves out what these lines name");
                runtime.Run(5);
            }
            Snapshot.Capture(runtime, renderer, width, height, 1);
            var times = new List<double>();
            // The processor's time over every thread, which a shared machine's load moves far less than the clock's.
            var cpu = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
            byte[] pixels = Snapshot.Capture(runtime, renderer, width, height, frames, times);
            double cpuMs = (System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds / frames;
            times.Sort();
            if (withInterface) PaintInterface(painter, runtime, pixels, width, height);
            Snapshot.SavePng(output, pixels, width, height);
            var table = new Table("file", "size", "quality", "device", "triangles", "best_ms", "median_ms", "cpu_ms", "renderer");
            table.Add(output, $"{width}x{height}", runtime.Graphics.Quality.CurrentName, runtime.Graphics.Quality.Device, runtime.Graphics.Frame.TriangleCount,
                Math.Round(times[0], 1), Math.Round(times[times.Count / 2], 1), Math.Round(cpuMs, 1), renderer.RendererName);
            table.Print(options.Json);
        }
        return mistakes ? 1 : 0;
    }

    /// <summary>Lays the last frame's interface over the picture, as the window does.</summary>
    private static void PaintInterface(InterfacePainter painter, Runtime runtime, byte[] pixels, int width, int height)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        System.Runtime.InteropServices.Marshal.Copy(pixels, 0, bitmap.GetPixels(), pixels.Length);
        using (var canvas = new SKCanvas(bitmap)) painter.Paint(runtime.Ui.DrawList, canvas);
        System.Runtime.InteropServices.Marshal.Copy(bitmap.GetPixels(), pixels, 0, pixels.Length);
    }
}
