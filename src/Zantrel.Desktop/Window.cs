using System.Numerics;
using SDL;
using Silk.NET.OpenGL;
using static SDL.SDL3;

namespace Zantrel.Desktop;

/// <summary>A failure to open the window, with a message meant for the player.</summary>
public sealed class WindowException(string message) : Exception(message);

/// <summary>
/// The native window and its OpenGL 3.3 core context. Only this class and the renderer see SDL's
/// video side; events go to whoever polls.
/// </summary>
public sealed unsafe class Window : IDisposable
{
    private SDL_Window* window;
    private SDL_GLContextState* context;
    private bool fullscreen;

    /// <summary>Opens a window (hidden when asked, for capturing pictures) and makes its context current.</summary>
    public Window(string title, int width, int height, bool hidden = false)
    {
        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO | SDL_InitFlags.SDL_INIT_EVENTS))
            throw new WindowException($"No display could be opened ({SDL_GetError() ?? "no reason given"}). Run it on a desktop, or start a virtual display (Xvfb) and set DISPLAY.");
        // Controllers and motion sensors are welcome but not needed.
        SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_GAMEPAD | SDL_InitFlags.SDL_INIT_SENSOR);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MAJOR_VERSION, 3);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MINOR_VERSION, 3);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_PROFILE_MASK, (int)SDL_GLProfile.SDL_GL_CONTEXT_PROFILE_CORE);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_DOUBLEBUFFER, 1);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_DEPTH_SIZE, 0);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_STENCIL_SIZE, 0);
        var flags = SDL_WindowFlags.SDL_WINDOW_OPENGL | SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY;
        if (hidden) flags |= SDL_WindowFlags.SDL_WINDOW_HIDDEN;
        window = SDL_CreateWindow(title, width, height, flags);
        if (window == null)
        {
            string why = SDL_GetError() ?? "";
            SDL_Quit();
            throw new WindowException($"The window could not be made ({why}).");
        }
        context = SDL_GL_CreateContext(window);
        if (context == null)
        {
            string why = SDL_GetError() ?? "";
            Dispose();
            throw new WindowException($"OpenGL 3.3 is not available here ({why}). Update the graphics driver, or install Mesa (libgl1-mesa-dri).");
        }
        SDL_GL_MakeCurrent(window, context);
        Gl = GL.GetApi(name => SDL_GL_GetProcAddress(name));
        VSync = true;
    }

    public GL Gl { get; }

    /// <summary>The drawable size in pixels, which may be larger than the window's size on dense screens.</summary>
    public Vector2 PixelSize
    {
        get
        {
            int w, h;
            SDL_GetWindowSizeInPixels(window, &w, &h);
            return new Vector2(Math.Max(1, w), Math.Max(1, h));
        }
    }

    /// <summary>Dots per inch, estimated from the display scale; 0 when unknown.</summary>
    public float Dpi
    {
        get
        {
            float s = SDL_GetWindowDisplayScale(window);
            return s > 0f ? 96f * s : 0f;
        }
    }

    /// <summary>Frames a second the window's display shows; 0 when it does not say.</summary>
    public float RefreshRate
    {
        get
        {
            SDL_DisplayMode* mode = SDL_GetCurrentDisplayMode(SDL_GetDisplayForWindow(window));
            return mode != null && mode->refresh_rate > 0 ? mode->refresh_rate : 0f;
        }
    }

    private bool vsync;

    /// <summary>Waits for the display between frames; when the driver cannot, the loop limits the rate itself.</summary>
    public bool VSync
    {
        get => vsync;
        set
        {
            if (value) vsync = SDL_GL_SetSwapInterval(1);
            else
            {
                SDL_GL_SetSwapInterval(0);
                vsync = false;
            }
        }
    }

    /// <summary>
    /// Covers the whole display, or returns to the window it was. Where nobody honours the
    /// system's full-screen request (an X server with no window manager), the window is spread
    /// over the display without its border instead, so the player sees the same thing.
    /// </summary>
    public bool Fullscreen
    {
        get => fullscreen;
        set
        {
            if (value == fullscreen) return;
            if (value) EnterFullscreen();
            else LeaveFullscreen();
        }
    }

    private SDL_Rect windowed;
    private bool spread;

    private void EnterFullscreen()
    {
        int x, y, w, h;
        SDL_GetWindowPosition(window, &x, &y);
        SDL_GetWindowSize(window, &w, &h);
        windowed = new SDL_Rect { x = x, y = y, w = w, h = h };
        SDL_Rect display;
        if (!SDL_GetDisplayBounds(SDL_GetDisplayForWindow(window), &display)) return;
        if (SDL_SetWindowFullscreen(window, true)) SDL_SyncWindow(window);
        SDL_GetWindowSize(window, &w, &h);
        if (w < display.w || h < display.h)
        {
            SDL_SetWindowFullscreen(window, false);
            SDL_SetWindowBordered(window, false);
            SDL_SetWindowPosition(window, display.x, display.y);
            SDL_SetWindowSize(window, display.w, display.h);
            SDL_SyncWindow(window);
            spread = true;
        }
        fullscreen = true;
        Rebind();
    }

    private void LeaveFullscreen()
    {
        if (spread) SDL_SetWindowBordered(window, true);
        else SDL_SetWindowFullscreen(window, false);
        SDL_SyncWindow(window);
        SDL_SetWindowSize(window, windowed.w, windowed.h);
        SDL_SetWindowPosition(window, windowed.x, windowed.y);
        SDL_SyncWindow(window);
        spread = false;
        fullscreen = false;
        Rebind();
    }

    public bool Visible
    {
        set
        {
            if (value) SDL_ShowWindow(window);
            else SDL_HideWindow(window);
        }
    }

    /// <summary>Takes the next waiting event; false when there is none.</summary>
    public static bool Poll(out SDL_Event e)
    {
        SDL_Event ev;
        bool got = SDL_PollEvent(&ev);
        e = ev;
        return got;
    }

    public void Swap() => SDL_GL_SwapWindow(window);

    /// <summary>Binds the context again, so that the driver notices a drawable that changed size.</summary>
    public void Rebind() => SDL_GL_MakeCurrent(window, context);

    /// <summary>Asks for a new size in window units; the system may adjust it, and events report the outcome.</summary>
    public void Resize(int width, int height)
    {
        SDL_SetWindowSize(window, width, height);
        SDL_SyncWindow(window);
        Rebind();
    }

    public void Dispose()
    {
        if (context != null) SDL_GL_DestroyContext(context);
        if (window != null) SDL_DestroyWindow(window);
        context = null;
        window = null;
        SDL_Quit();
    }
}
