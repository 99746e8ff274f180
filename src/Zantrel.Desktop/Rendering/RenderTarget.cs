/*
 * Wraps OpenGL framebuffers in two kinds of drawing surface: one backed by textures that later
 * passes can sample, and one backed by renderbuffers, which can only be drawn into and blitted out
 * of. Each constructor allocates storage, attaches it and throws if the driver reports the
 * framebuffer incomplete. A pass then binds the surface, draws, and either samples its texture
 * handles or copies it to another surface. Construction and the copying methods leave framebuffer
 * 0 bound, so a caller must bind its next target before drawing. Sizes are fixed for life, so a
 * resize means disposing and building anew.
 */
using Silk.NET.OpenGL;

namespace Zantrel.Desktop.Rendering;

/// <summary>An off-screen image to draw into: one colour texture and, if asked, a depth texture.</summary>
internal sealed class RenderTarget : IDisposable
{
    private readonly GL gl;

    public unsafe RenderTarget(GL gl, int width, int height, InternalFormat color, bool depth = false, bool mipmaps = false)
    {
        this.gl = gl;
        // Repeated halving can reach zero, and a zero-sized attachment would make the framebuffer
        // incomplete. A view 20 pixels wide asks for 20 >> 5 = 0 for its last bloom level and gets
        // 1.
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Format = color;
        Framebuffer = gl.GenFramebuffer();
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, Framebuffer);
        Color = gl.GenTexture();
        gl.BindTexture(TextureTarget.Texture2D, Color);
        (PixelFormat pf, PixelType pt) = color switch
        {
            InternalFormat.Rgba8 => (PixelFormat.Rgba, PixelType.UnsignedByte),
            InternalFormat.R8 => (PixelFormat.Red, PixelType.UnsignedByte),
            InternalFormat.R16f or InternalFormat.R32f => (PixelFormat.Red, PixelType.Float),
            InternalFormat.RG16f => (PixelFormat.RG, PixelType.Float),
            _ => (PixelFormat.Rgba, PixelType.Float),
        };
        // The null pointer allocates storage without filling it, so the contents are undefined
        // until a clear or a draw covers them. The format and type pair uploads nothing here, but
        // GL still rejects one that does not suit the internal format.
        gl.TexImage2D(TextureTarget.Texture2D, 0, color, (uint)Width, (uint)Height, 0, pf, pt, null);
        // Only level 0 exists at this point. A mipmapped target needs GenerateMipmap after each
        // draw before it is sampled, as the luminance pass does.
        Filter(mipmaps ? TextureMinFilter.LinearMipmapLinear : TextureMinFilter.Linear);
        gl.FramebufferTexture2D(FramebufferTarget.Framebuffer, FramebufferAttachment.ColorAttachment0, TextureTarget.Texture2D, Color, 0);
        if (depth)
        {
            Depth = gl.GenTexture();
            gl.BindTexture(TextureTarget.Texture2D, Depth);
            // This must stay the same depth format as in MultisampleTarget, because GL refuses to
            // blit depth between differing formats.
            gl.TexImage2D(TextureTarget.Texture2D, 0, InternalFormat.DepthComponent32f, (uint)Width, (uint)Height, 0,
                PixelFormat.DepthComponent, PixelType.Float, null);
            // Nearest keeps a sample at one real surface's depth; blending across an edge would
            // give a distance that belongs to neither side.
            gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMinFilter, (int)TextureMinFilter.Nearest);
            gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMagFilter, (int)TextureMagFilter.Nearest);
            gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapS, (int)TextureWrapMode.ClampToEdge);
            gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapT, (int)TextureWrapMode.ClampToEdge);
            gl.FramebufferTexture2D(FramebufferTarget.Framebuffer, FramebufferAttachment.DepthAttachment, TextureTarget.Texture2D, Depth, 0);
        }
        // The check reports on whichever framebuffer is bound, so it has to come before the
        // unbinding.
        var status = gl.CheckFramebufferStatus(FramebufferTarget.Framebuffer);
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
        if (status != GLEnum.FramebufferComplete) throw new InvalidOperationException($"An off-screen image of {Width}x{Height} ({color}) cannot be made: {status}.");
    }

    public int Width { get; }

    public int Height { get; }

    public InternalFormat Format { get; }

    public uint Framebuffer { get; }

    public uint Color { get; }

    /// <summary>
    /// Stays 0 when no depth was asked for, which Dispose tests.
    /// </summary>
    public uint Depth { get; }

    /// <summary>
    /// Leaves the colour texture bound on the active unit. Clamping to the edge makes blur taps
    /// that fall outside the image repeat its border instead of wrapping round from the opposite
    /// side.
    /// </summary>
    public void Filter(TextureMinFilter min)
    {
        gl.BindTexture(TextureTarget.Texture2D, Color);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMinFilter, (int)min);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMagFilter, (int)TextureMagFilter.Linear);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapS, (int)TextureWrapMode.ClampToEdge);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapT, (int)TextureWrapMode.ClampToEdge);
    }

    /// <summary>
    /// The viewport is not part of a framebuffer's state, so it is set here too; otherwise a
    /// half-size target would be drawn with the previous target's rectangle.
    /// </summary>
    public void Bind()
    {
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, Framebuffer);
        gl.Viewport(0, 0, (uint)Width, (uint)Height);
    }

    /// <summary>Copies the depth into <paramref name="into"/>'s, which must be as large.</summary>
    public void CopyDepthInto(RenderTarget into)
    {
        // Both targets must have been made with depth. GL accepts only nearest filtering for a
        // depth blit.
        gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, Framebuffer);
        gl.BindFramebuffer(FramebufferTarget.DrawFramebuffer, into.Framebuffer);
        gl.BlitFramebuffer(0, 0, Width, Height, 0, 0, into.Width, into.Height, ClearBufferMask.DepthBufferBit, BlitFramebufferFilter.Nearest);
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
    }

    /// <summary>
    /// Clamps the request as the constructor does, so asking for width 0 matches a target that was
    /// made 1 wide. Depth and mipmaps are not compared.
    /// </summary>
    public bool Fits(int width, int height, InternalFormat format) => Width == Math.Max(1, width) && Height == Math.Max(1, height) && Format == format;

    public void Dispose()
    {
        // Deleting a framebuffer does not delete what is attached to it, so the textures are
        // released separately.
        gl.DeleteFramebuffer(Framebuffer);
        gl.DeleteTexture(Color);
        if (Depth != 0) gl.DeleteTexture(Depth);
    }
}

/// <summary>A multisampled colour and depth pair drawn into, then resolved into a <see cref="RenderTarget"/> or a framebuffer; 0 samples makes an ordinary pair.</summary>
internal sealed class MultisampleTarget : IDisposable
{
    private readonly GL gl;
    private readonly uint color, depth;
    private readonly InternalFormat format;
    /// <summary>
    /// Single-sample copy at this target's own size, made by the first stretched resolve that needs
    /// it, then reused and owned until Dispose.
    /// </summary>
    private MultisampleTarget? resolved;

    /// <summary>
    /// Sizes are used as given, without RenderTarget's clamp, so the caller must pass at least 1.
    /// </summary>
    public MultisampleTarget(GL gl, int width, int height, int samples, InternalFormat format)
    {
        this.gl = gl;
        this.format = format;
        Width = width;
        Height = height;
        Samples = samples;
        Framebuffer = gl.GenFramebuffer();
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, Framebuffer);
        color = gl.GenRenderbuffer();
        gl.BindRenderbuffer(RenderbufferTarget.Renderbuffer, color);
        // Zero samples gives ordinary single-sample storage. Colour and depth must use the same
        // count, or the framebuffer is incomplete.
        gl.RenderbufferStorageMultisample(RenderbufferTarget.Renderbuffer, (uint)samples, format, (uint)width, (uint)height);
        gl.FramebufferRenderbuffer(FramebufferTarget.Framebuffer, FramebufferAttachment.ColorAttachment0, RenderbufferTarget.Renderbuffer, color);
        depth = gl.GenRenderbuffer();
        gl.BindRenderbuffer(RenderbufferTarget.Renderbuffer, depth);
        gl.RenderbufferStorageMultisample(RenderbufferTarget.Renderbuffer, (uint)samples, InternalFormat.DepthComponent32f, (uint)width, (uint)height);
        gl.FramebufferRenderbuffer(FramebufferTarget.Framebuffer, FramebufferAttachment.DepthAttachment, RenderbufferTarget.Renderbuffer, depth);
        var status = gl.CheckFramebufferStatus(FramebufferTarget.Framebuffer);
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
        if (status != GLEnum.FramebufferComplete) throw new InvalidOperationException($"{samples}x multisampling is not available: {status}.");
    }

    public int Width { get; }

    public int Height { get; }

    public int Samples { get; }

    public uint Framebuffer { get; }

    public void Bind()
    {
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, Framebuffer);
        gl.Viewport(0, 0, (uint)Width, (uint)Height);
    }

    /// <summary>Averages the samples into <paramref name="into"/>, colour and depth.</summary>
    public void Resolve(RenderTarget into)
    {
        gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, Framebuffer);
        gl.BindFramebuffer(FramebufferTarget.DrawFramebuffer, into.Framebuffer);
        // A multisampled blit cannot scale, so the target must be the same size, and including
        // depth in the mask rules out linear filtering.
        gl.BlitFramebuffer(0, 0, Width, Height, 0, 0, into.Width, into.Height,
            ClearBufferMask.ColorBufferBit | ClearBufferMask.DepthBufferBit, BlitFramebufferFilter.Nearest);
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
    }

    /// <summary>The nearest depth samples into <paramref name="into"/>'s depth, which must be as large.</summary>
    public void ResolveDepth(RenderTarget into)
    {
        gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, Framebuffer);
        gl.BindFramebuffer(FramebufferTarget.DrawFramebuffer, into.Framebuffer);
        // Leaving colour out of the mask keeps the target's colour untouched and lets the colour
        // formats differ, as when an sRGB image passes its depth to the half-float scene so that
        // the glow shader can sample it.
        gl.BlitFramebuffer(0, 0, Width, Height, 0, 0, into.Width, into.Height, ClearBufferMask.DepthBufferBit, BlitFramebufferFilter.Nearest);
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
    }

    /// <summary>
    /// Averages the colour samples into a rectangle of another framebuffer, stretching them over it
    /// when it is larger: samples are averaged at this size first, as they cannot be stretched.
    /// </summary>
    public void ResolveInto(uint framebuffer, int x, int y, int width, int height)
    {
        uint from = Framebuffer;
        // With a 960x540 image and a 1920x1080 rectangle this is true: 4 samples go through the
        // intermediate copy, while 0 samples are stretched directly.
        bool stretched = width != Width || height != Height;
        if (stretched && Samples > 1)
        {
            // Construction unbinds framebuffers, so this has to come before the read and draw
            // bindings below.
            resolved ??= new MultisampleTarget(gl, Width, Height, 0, format);
            gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, Framebuffer);
            gl.BindFramebuffer(FramebufferTarget.DrawFramebuffer, resolved.Framebuffer);
            gl.BlitFramebuffer(0, 0, Width, Height, 0, 0, Width, Height, ClearBufferMask.ColorBufferBit, BlitFramebufferFilter.Nearest);
            from = resolved.Framebuffer;
        }
        gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, from);
        gl.BindFramebuffer(FramebufferTarget.DrawFramebuffer, framebuffer);
        // The destination is given as two corners, not a corner and a size. At equal size this
        // single blit both averages any samples and places the picture; when stretched, the source
        // is single-sample by now, so linear filtering is allowed.
        gl.BlitFramebuffer(0, 0, Width, Height, x, y, x + width, y + height, ClearBufferMask.ColorBufferBit,
            stretched ? BlitFramebufferFilter.Linear : BlitFramebufferFilter.Nearest);
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
    }

    public void Dispose()
    {
        gl.DeleteFramebuffer(Framebuffer);
        gl.DeleteRenderbuffer(color);
        gl.DeleteRenderbuffer(depth);
        resolved?.Dispose();
    }
}
