using System.Numerics;
using Silk.NET.OpenGL;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Maths;

namespace Zantrel.Desktop.Rendering;

/// <summary>
/// The sun's shadow: a depth image of every caster seen from the sun, fitted around all of them
/// rather than the view, so it stays valid while the camera moves and is redrawn only when a
/// caster moved, changed or the sun turned.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    private readonly GL gl;
    private uint framebuffer, texture;
    private long drawnVersion = long.MinValue;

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

    private unsafe void Make(int resolution)
    {
        Release();
        Resolution = resolution;
        texture = gl.GenTexture();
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
        framebuffer = gl.GenFramebuffer();
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, framebuffer);
        gl.FramebufferTexture2D(FramebufferTarget.Framebuffer, FramebufferAttachment.DepthAttachment, TextureTarget.Texture2D, texture, 0);
        gl.DrawBuffer(DrawBufferMode.None);
        gl.ReadBuffer(ReadBufferMode.None);
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
        drawnVersion = long.MinValue;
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
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, framebuffer);
        gl.Viewport(0, 0, (uint)resolution, (uint)resolution);
        gl.DepthMask(true);
        gl.ClearDepth(1.0);
        gl.Clear(ClearBufferMask.DepthBufferBit);
        gl.Enable(EnableCap.DepthTest);
        gl.DepthFunc(DepthFunction.Less);
        // Both faces, so thin plates and open shapes cast; a small slope bias keeps surfaces clean.
        gl.Disable(EnableCap.CullFace);
        gl.Enable(EnableCap.PolygonOffsetFill);
        gl.PolygonOffset(1.1f, 2f);
        shader.Use();
        shader.Set("u_viewProj", Matrix);
        foreach (var item in frame.ShadowCasters)
        {
            shader.Set("u_model", item.World);
            meshes.Get(item.Mesh, frameNumber).Draw(item.Submesh);
        }
        gl.Disable(EnableCap.PolygonOffsetFill);
    }

    private void Release()
    {
        if (framebuffer != 0) gl.DeleteFramebuffer(framebuffer);
        if (texture != 0) gl.DeleteTexture(texture);
        framebuffer = texture = 0;
    }

    public void Dispose()
    {
        Release();
        if (DepthSampler != 0) gl.DeleteSampler(DepthSampler);
        DepthSampler = 0;
    }
}
