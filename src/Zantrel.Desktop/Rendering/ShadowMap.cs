using System.Numerics;
using Silk.NET.OpenGL;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Maths;

namespace Zantrel.Desktop.Rendering;

/// <summary>
/// The sun's shadow: a depth image of every caster seen from the sun, fitted around all of them
/// rather than the view, so it stays valid while the camera moves and is redrawn only when a
/// caster moved, changed or the sun turned. While some casters move, the still ones are drawn
/// once into an image of their own, and each redraw starts from a copy of it and adds only the
/// moving ones: a spinning fan redraws its blades, not the whole machine.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    private readonly GL gl;
    private uint framebuffer, texture;
    private uint stillFramebuffer, stillTexture;
    private long drawnVersion = long.MinValue, drawnStill = long.MinValue, seenStill = long.MinValue;
    private bool stillChangedLast;

    public ShadowMap(GL gl) => this.gl = gl;

    public int Resolution { get; private set; }

    public uint Texture => texture;

    /// <summary>World to the map's clip space (depth -1..1).</summary>
    public Matrix4x4 Matrix { get; private set; } = Matrix4x4.Identity;

    /// <summary>World units covered by one texel.</summary>
    public float TexelSize { get; private set; } = 0.01f;

    /// <summary>World units along the sun between the map's nearest and farthest depth.</summary>
    public float DepthRange { get; private set; } = 1f;

    /// <summary>A sampler that reads the map's depths as numbers rather than comparing them, to find what casts.</summary>
    public uint DepthSampler { get; private set; }

    /// <summary>How many times the map was drawn: a still scene draws it once.</summary>
    public int Redraws { get; private set; }

    /// <summary>How many of those redraws drew the casters that stood still; the rest drew only the moving ones over a copy of them.</summary>
    public int StillRedraws { get; private set; }

    private void Make(int resolution)
    {
        Release();
        Resolution = resolution;
        (texture, framebuffer) = DepthImage(resolution);
        drawnVersion = drawnStill = long.MinValue;
    }

    /// <summary>A depth texture the surfaces compare against, and the framebuffer that draws into it.</summary>
    private unsafe (uint Texture, uint Framebuffer) DepthImage(int resolution)
    {
        uint texture = gl.GenTexture();
        gl.BindTexture(TextureTarget.Texture2D, texture);
        gl.TexImage2D(TextureTarget.Texture2D, 0, InternalFormat.DepthComponent32f, (uint)resolution, (uint)resolution, 0,
            PixelFormat.DepthComponent, PixelType.Float, null);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMinFilter, (int)TextureMinFilter.Linear);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMagFilter, (int)TextureMagFilter.Linear);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapS, (int)TextureWrapMode.ClampToEdge);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapT, (int)TextureWrapMode.ClampToEdge);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureCompareMode, (int)TextureCompareMode.CompareRefToTexture);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureCompareFunc, (int)DepthFunction.Lequal);
        if (DepthSampler == 0)
        {
            DepthSampler = gl.GenSampler();
            gl.SamplerParameter(DepthSampler, SamplerParameterI.MinFilter, (int)TextureMinFilter.Nearest);
            gl.SamplerParameter(DepthSampler, SamplerParameterI.MagFilter, (int)TextureMagFilter.Nearest);
            gl.SamplerParameter(DepthSampler, SamplerParameterI.WrapS, (int)TextureWrapMode.ClampToEdge);
            gl.SamplerParameter(DepthSampler, SamplerParameterI.WrapT, (int)TextureWrapMode.ClampToEdge);
            gl.SamplerParameter(DepthSampler, SamplerParameterI.CompareMode, (int)TextureCompareMode.None);
        }
        uint framebuffer = gl.GenFramebuffer();
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, framebuffer);
        gl.FramebufferTexture2D(FramebufferTarget.Framebuffer, FramebufferAttachment.DepthAttachment, TextureTarget.Texture2D, texture, 0);
        gl.DrawBuffer(DrawBufferMode.None);
        gl.ReadBuffer(ReadBufferMode.None);
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
        return (texture, framebuffer);
    }

    /// <summary>Draws the map if the casters or the sun changed since it was last drawn.</summary>
    public void Update(DrawList frame, int resolution, ShaderProgram shader, MeshCache meshes, long frameNumber, Action<bool> depthMode)
    {
        if (frame.Sun is not { } sun || frame.ShadowCasters.Count == 0) return;
        if (resolution != Resolution) Make(resolution);
        long version = frame.ShadowVersion ^ resolution;
        if (version == drawnVersion) return;
        drawnVersion = version;
        Redraws++;

        Bounds b = frame.CasterBounds;
        float radius = MathF.Max(b.Extents.Length(), 0.05f) * 1.05f;
        Vector3 dir = sun.Direction.Normalized();
        if (dir == Vector3.Zero) dir = -Vector3.UnitY;
        Vector3 up = MathF.Abs(dir.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        Matrix4x4 view = Matrix4x4.CreateLookAtLeftHanded(b.Center - dir * (radius + 1f), b.Center, up);
        Matrix4x4 proj = Matrix4x4.CreateOrthographicLeftHanded(radius * 2f, radius * 2f, 0.01f, radius * 2f + 2f);
        var toMinusOne = Matrix4x4.Identity;
        toMinusOne.M33 = 2f;
        toMinusOne.M43 = -1f;
        Matrix = view * proj * toMinusOne;
        TexelSize = radius * 2f / resolution;
        DepthRange = radius * 2f + 2f - 0.01f;

        depthMode(false);
        gl.Viewport(0, 0, (uint)resolution, (uint)resolution);
        gl.DepthMask(true);
        gl.ClearDepth(1.0);
        gl.Enable(EnableCap.DepthTest);
        gl.DepthFunc(DepthFunction.Less);
        // Both faces, so thin plates and open shapes cast; a small slope bias keeps surfaces clean.
        gl.Disable(EnableCap.CullFace);
        gl.Enable(EnableCap.PolygonOffsetFill);
        gl.PolygonOffset(1.1f, 2f);
        shader.Use();
        shader.Set("u_viewProj", Matrix);
        int moving = frame.MovingCasterCount;
        // Where the still part changes redraw after redraw (moving parts that keep widening the
        // shadow's box), keeping it would cost a copy each time and save nothing.
        bool stillChanged = frame.StillShadowVersion != seenStill, churning = stillChanged && stillChangedLast;
        (seenStill, stillChangedLast) = (frame.StillShadowVersion, stillChanged);
        if (moving == 0 || moving == frame.ShadowCasters.Count || churning)
        {
            // Nothing to keep apart: every caster straight into the map.
            gl.BindFramebuffer(FramebufferTarget.Framebuffer, framebuffer);
            gl.Clear(ClearBufferMask.DepthBufferBit);
            DrawCasters(frame, shader, meshes, frameNumber, moving: null);
            drawnStill = long.MinValue;
        }
        else
        {
            if (stillFramebuffer == 0) (stillTexture, stillFramebuffer) = DepthImage(resolution);
            if (frame.StillShadowVersion != drawnStill)
            {
                drawnStill = frame.StillShadowVersion;
                StillRedraws++;
                gl.BindFramebuffer(FramebufferTarget.Framebuffer, stillFramebuffer);
                gl.Clear(ClearBufferMask.DepthBufferBit);
                DrawCasters(frame, shader, meshes, frameNumber, moving: false);
            }
            // Depth is kept nearest whatever the order, so the still casters then the moving ones
            // give the same map as all of them at once.
            gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, stillFramebuffer);
            gl.BindFramebuffer(FramebufferTarget.DrawFramebuffer, framebuffer);
            gl.BlitFramebuffer(0, 0, resolution, resolution, 0, 0, resolution, resolution, ClearBufferMask.DepthBufferBit, BlitFramebufferFilter.Nearest);
            gl.BindFramebuffer(FramebufferTarget.Framebuffer, framebuffer);
            DrawCasters(frame, shader, meshes, frameNumber, moving: true);
        }
        gl.Disable(EnableCap.PolygonOffsetFill);
    }

    /// <summary>The casters that are moving, those that are not, or (null) all of them.</summary>
    private void DrawCasters(DrawList frame, ShaderProgram shader, MeshCache meshes, long frameNumber, bool? moving)
    {
        var casters = frame.ShadowCasters;
        var marks = frame.CasterMoving;
        for (int i = 0; i < casters.Count; i++)
        {
            if (moving is { } m && (i < marks.Count && marks[i]) != m) continue;
            DrawItem item = casters[i];
            shader.Set("u_model", item.World);
            meshes.Get(item.Mesh, frameNumber).Draw(item.Submesh);
        }
    }

    private void Release()
    {
        if (framebuffer != 0) gl.DeleteFramebuffer(framebuffer);
        if (texture != 0) gl.DeleteTexture(texture);
        if (stillFramebuffer != 0) gl.DeleteFramebuffer(stillFramebuffer);
        if (stillTexture != 0) gl.DeleteTexture(stillTexture);
        framebuffer = texture = stillFramebuffer = stillTexture = 0;
    }

    public void Dispose()
    {
        Release();
        if (DepthSampler != 0) gl.DeleteSampler(DepthSampler);
        DepthSampler = 0;
    }
}
