using System.Diagnostics;
using System.Runtime.InteropServices;
using SDL;
using Silk.NET.OpenGL;
using Zantrel.Desktop.Audio;
using Zantrel.Desktop.Interface;
using Zantrel.Desktop.Rendering;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.UI;

namespace Zantrel.Desktop;

/// <summary>
/// Runs a runtime in the window until it quits, the window closes or the process is asked to
/// stop: poll events, run a frame that draws, show it, wait for the next.
/// </summary>
public sealed class WindowLoop : IDisposable
{
    private readonly Window window;
    private readonly Runtime runtime;
    private readonly Renderer renderer;
    private readonly Devices.Devices devices;
    private readonly InterfacePainter painter = new();
    private byte[] interfacePixels = [];
    private readonly List<UiCommand> paintedCommands = [];
    private uint interfaceTexture;
    private int interfaceWidth, interfaceHeight;
    private volatile bool stopRequested;
    private bool measuring;
    private readonly ResolutionHold hold = new();
    private readonly Stopwatch frameClock = new();
    private double drawStarted, interfaceDone;
    private Scene? scene;

    /// <summary>
    /// Where the last frame's time went, in seconds, up to the moment its drawing was done: the
    /// runtime's own work (input, physics, scripts, building the draw list), painting the
    /// interface, and drawing the scene with its effects. Zero until a frame of the same scene has run.
    /// </summary>
    public readonly record struct FrameTimes(double Update, double Interface, double Draw);

    public FrameTimes LastFrame { get; private set; }

    /// <summary>Draws <paramref name="runtime"/>'s frames in <paramref name="window"/>, fitting its quality to the renderer found there.</summary>
    public WindowLoop(Window window, Runtime runtime)
    {
        this.window = window;
        this.runtime = runtime;
        renderer = new Renderer(window.Gl);
        devices = new Devices.Devices(runtime.Input);
        runtime.Graphics.Quality.Device = renderer.Device;
    }

    public Renderer Renderer => renderer;

    /// <summary>Where the interface finds pictures it is not given in code, as name + ".png".</summary>
    public string? PictureFolder
    {
        get => painter.PictureFolder;
        set => painter.PictureFolder = value;
    }

    /// <summary>Asks the loop to end after the current frame; safe from any thread.</summary>
    public void Stop() => stopRequested = true;

    public void Run()
    {
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; Stop(); });
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; Stop(); });
        using var speakers = new Speakers(runtime.Audio);
        if (!speakers.Open()) runtime.Log.Warning("No sound output; playing silently.");
        runtime.Log.Info($"OpenGL {renderer.Version} on {renderer.RendererName}");
        if (renderer.Device == DrawingDevice.Software)
            runtime.Log.Info($"A software renderer: no multisampling, hard shadows, no ambient occlusion; the scene is drawn smaller to hold {QualitySettings.SoftwareFrameRate} frames a second.");
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        while (!stopRequested && !runtime.QuitRequested)
        {
            double now = clock.Elapsed.TotalSeconds;
            if (!RunFrame(now - last)) break;
            last = now;
            Limit(clock, now);
        }
        runtime.Log.Info(stopRequested ? "Asked to stop; closing." : "The game quit; closing.");
    }

    /// <summary>
    /// One frame of <paramref name="delta"/> seconds: events, devices, the runtime's frame drawn
    /// with its interface, shown. <see cref="Run"/> paces these; a tool that measures them calls
    /// it directly. False when the window was asked to close.
    /// </summary>
    public bool RunFrame(double delta)
    {
        if (!measuring)
        {
            runtime.Ui.TextMeasure = painter.Fonts;
            if (painter.Fonts.Problem is { } missing) runtime.Log.Warning(missing);
            measuring = true;
        }
        PumpEvents();
        if (stopRequested) return false;
        devices.Update();
        runtime.Graphics.ScreenSize = window.PixelSize;
        runtime.Graphics.ScreenDpi = window.Dpi;
        frameClock.Restart();
        drawStarted = interfaceDone = 0;
        runtime.Frame(delta, Draw);
        Hold();
        window.Swap();
        return true;
    }

    /// <summary>
    /// Moves the scene's resolution to hold the frame rate, timing the frame up to the moment the
    /// drawing is done, so a wait for the display is not taken for work. A new scene starts again
    /// at full size.
    /// </summary>
    private void Hold()
    {
        var quality = runtime.Graphics.Quality;
        if (runtime.Scenes.Active != scene)
        {
            scene = runtime.Scenes.Active;
            hold.Reset();
        }
        else
        {
            window.Gl.Finish();
            double work = frameClock.Elapsed.TotalSeconds;
            LastFrame = new FrameTimes(drawStarted, interfaceDone - drawStarted, work - interfaceDone);
            hold.Add(work, work - drawStarted, quality.HeldFrameRate(window.RefreshRate));
        }
        quality.ResolutionScale = hold.Scale;
    }

    private void PumpEvents()
    {
        while (Window.Poll(out SDL_Event e))
        {
            devices.Handle(in e);
            switch (e.Type)
            {
                case SDL_EventType.SDL_EVENT_QUIT:
                case SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED:
                    Stop();
                    break;
                case SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED:
                    window.Rebind();
                    break;
                case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST:
                    devices.FocusLost();
                    break;
                case SDL_EventType.SDL_EVENT_KEY_DOWN when e.key.key == SDL_Keycode.SDLK_RETURN && (e.key.mod & SDL_Keymod.SDL_KMOD_ALT) != 0 && !e.key.repeat:
                    window.Fullscreen = !window.Fullscreen;
                    break;
            }
        }
    }

    /// <summary>Sleeps out the rest of the frame when the display does not pace us (no vsync, or a virtual display).</summary>
    private void Limit(Stopwatch clock, double frameStart)
    {
        int fps = runtime.Graphics.Quality.targetFrameRate;
        if (fps <= 0) fps = 60;
        double rest = 1.0 / fps - (clock.Elapsed.TotalSeconds - frameStart);
        if (rest > 0.0005) Thread.Sleep(TimeSpan.FromSeconds(rest));
    }

    private void Draw()
    {
        drawStarted = frameClock.Elapsed.TotalSeconds;
        var size = window.PixelSize;
        int w = (int)size.X, h = (int)size.Y;
        uint overlay = PaintInterface(w, h);
        interfaceDone = frameClock.Elapsed.TotalSeconds;
        var g = runtime.Graphics;
        renderer.Render(g.Frame, g.Settings, g.Quality, w, h, 0, overlay, g.Glows, g.glowIntensity, g.glowSpread);
    }

    /// <summary>
    /// The interface as a texture. Painting a whole window of it and sending it to the card is one
    /// of a frame's largest costs on a software renderer, so it is done only when the interface
    /// changed: the same commands at the same size keep last frame's texture.
    /// </summary>
    private unsafe uint PaintInterface(int w, int h)
    {
        var commands = runtime.Ui.DrawList.Commands;
        // A picture made this frame keeps its name, so the commands alone would not show it changed.
        foreach (var (name, picture) in runtime.Ui.TakeNewPictures())
        {
            painter.SetPicture(name, picture.Width, picture.Height, picture.Rgba);
            paintedCommands.Clear();
        }
        if (interfaceTexture != 0 && w == interfaceWidth && h == interfaceHeight && commands.SequenceEqual(paintedCommands))
            return paintedCommands.Count > 0 ? interfaceTexture : 0;
        paintedCommands.Clear();
        paintedCommands.AddRange(commands);
        if (interfacePixels.Length != w * h * 4) interfacePixels = new byte[w * h * 4];
        if (!painter.Paint(runtime.Ui.DrawList, w, h, interfacePixels))
        {
            paintedCommands.Clear();
            return 0;
        }
        GL gl = window.Gl;
        if (interfaceTexture == 0) interfaceTexture = gl.GenTexture();
        gl.BindTexture(TextureTarget.Texture2D, interfaceTexture);
        gl.PixelStore(PixelStoreParameter.UnpackAlignment, 1);
        fixed (byte* p = interfacePixels)
        {
            if (w != interfaceWidth || h != interfaceHeight)
            {
                gl.TexImage2D(TextureTarget.Texture2D, 0, InternalFormat.Rgba8, (uint)w, (uint)h, 0, PixelFormat.Rgba, PixelType.UnsignedByte, p);
                gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMinFilter, (int)TextureMinFilter.Nearest);
                gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMagFilter, (int)TextureMagFilter.Nearest);
                (interfaceWidth, interfaceHeight) = (w, h);
            }
            else gl.TexSubImage2D(TextureTarget.Texture2D, 0, 0, 0, (uint)w, (uint)h, PixelFormat.Rgba, PixelType.UnsignedByte, p);
        }
        return interfaceTexture;
    }

    public void Dispose()
    {
        if (interfaceTexture != 0) window.Gl.DeleteTexture(interfaceTexture);
        painter.Dispose();
        devices.Dispose();
        renderer.Dispose();
    }
}
