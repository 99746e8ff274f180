using System.Numerics;
using Silk.NET.OpenGL;
using Zantrel.Engine.Graphics;

namespace Zantrel.Desktop.Rendering;

/// <summary>
/// The image effects after the scene is drawn, each its own switch: multisampling, ambient
/// occlusion at half size, bloom, eye adaptation, sun shafts, tone mapping with exposure,
/// vignette, then FXAA or temporal smoothing. One set of targets per view, made again on resize.
/// </summary>
internal sealed class PostEffects : IDisposable
{
    private const int BloomLevels = 5;
    private static readonly Vector2[] Halton = [.. Enumerable.Range(1, 8).Select(i => new Vector2(HaltonAt(i, 2), HaltonAt(i, 3)) - new Vector2(0.5f))];

    private readonly GL gl;
    private readonly Renderer r;
    private readonly ShaderProgram occlusion, blur, bloomDown, bloomUp, luminance, adapt, shafts, composite, fxaa, fxaaFromColour, temporal, glowAdd;
    private readonly bool skipsSrgbDecode;
    private readonly Dictionary<int, ViewTargets> views = [];

    public PostEffects(GL gl, Renderer renderer)
    {
        this.gl = gl;
        r = renderer;
        occlusion = Fullscreen("occlusion.frag.glsl");
        blur = Fullscreen("blur.frag.glsl");
        bloomDown = Fullscreen("bloom_down.frag.glsl");
        bloomUp = Fullscreen("bloom_up.frag.glsl");
        luminance = Fullscreen("luminance.frag.glsl");
        adapt = Fullscreen("adapt.frag.glsl");
        shafts = Fullscreen("shafts.frag.glsl");
        composite = Fullscreen("composite.frag.glsl");
        fxaa = Fullscreen("fxaa.frag.glsl");
        fxaaFromColour = new ShaderProgram(gl, "fullscreen.vert.glsl", "fxaa.frag.glsl", "LUMA_FROM_COLOUR");
        skipsSrgbDecode = renderer.HasExtension("GL_EXT_texture_sRGB_decode");
        temporal = Fullscreen("temporal.frag.glsl");
        glowAdd = Fullscreen("glow_add.frag.glsl");
    }

    private ShaderProgram Fullscreen(string fragment) => new(gl, "fullscreen.vert.glsl", fragment);

    /// <summary>
    /// Draws a view and its effects; returns the finished picture. Given a <paramref name="screen"/>,
    /// the last pass draws straight into that framebuffer's rectangle instead, laying the interface
    /// on as it goes, and null is returned: two full-window passes saved. Temporal smoothing keeps
    /// its own target, as it reads it back next frame.
    /// </summary>
    public RenderTarget? Run(int index, CameraView view, DrawList frame, RenderSettings settings, QualitySettings quality, int w, int h,
        Renderer renderer, IReadOnlyList<(DrawItem Item, Vector4 Color)>? glows, float glowIntensity, float glowSpread, Screen? screen = null)
    {
        PostProcessProfile fx = view.Effects;
        bool on = fx.enabled;
        int samples = r.SamplesFor(quality);
        // A view for the screen may be drawn smaller and stretched over its rectangle by the last pass.
        float aspect = view.Camera.targetTexture == null ? w / (float)h : view.Camera.Aspect;
        if (view.Camera.targetTexture == null)
        {
            float scale = quality.ResolutionScale;
            (w, h) = (Math.Max(1, (int)MathF.Round(w * scale)), Math.Max(1, (int)MathF.Round(h * scale)));
        }
        if (!views.TryGetValue(index, out var t) || !t.Fits(w, h, samples))
        {
            t?.Dispose();
            views[index] = t = new ViewTargets(gl, w, h, samples);
        }

        bool taa = on && fx.antiAliasing == AntiAliasing.Temporal;
        Vector2 jitter = Vector2.Zero;
        if (taa)
        {
            Vector2 j = Halton[t.FrameCount % Halton.Length];
            jitter = new Vector2(j.X * 2f / w, j.Y * 2f / h);
        }
        Matrix4x4 proj = r.Projection(view, aspect, jitter);
        Matrix4x4 viewProj = view.View * proj;
        Matrix4x4 plainViewProj = view.View * r.Projection(view, aspect, Vector2.Zero);

        bool glowOn = glows is { Count: > 0 } && index == 0;
        if (screen is { } straight && !NeedsImages(fx, quality))
        {
            Straight(t, view, frame, settings, quality, viewProj, plainViewProj, straight, glowOn ? glows! : null, glowIntensity, glowSpread,
                MathF.Pow(2f, on ? fx.postExposure : 0f));
            return null;
        }

        // 1. The scene, in linear light.
        if (t.Multisample != null) t.Multisample.Bind();
        else t.Scene.Bind();
        r.DrawScene(view, frame, settings, quality, viewProj, null);
        t.Multisample?.Resolve(t.Scene);
        gl.Disable(EnableCap.DepthTest);
        gl.Disable(EnableCap.CullFace);
        gl.Disable(EnableCap.Blend);
        gl.DepthMask(false);

        float near = view.Near, far = view.Far;
        Vector2 tanHalf = new(MathF.Tan(view.FieldOfView * MathF.PI / 360f) * aspect, MathF.Tan(view.FieldOfView * MathF.PI / 360f));

        // 2. Ambient occlusion, half size, blurred.
        bool ao = quality.AmbientOcclusion(fx);
        if (ao)
        {
            t.Occlusion.Bind();
            occlusion.Use();
            DepthUniforms(occlusion, t.Scene.Depth, near, far, tanHalf);
            occlusion.Set("u_radius", fx.ambientOcclusionRadius);
            occlusion.Set("u_intensity", fx.ambientOcclusionIntensity);
            occlusion.Set("u_texel", new Vector2(1f / t.Occlusion.Width, 1f / t.Occlusion.Height));
            r.DrawFullscreen();
            Blur(t.Occlusion, t.OcclusionTemp, 1);
        }

        // 3. Bloom: a chain of halvings, then back up, adding as it goes.
        bool bloom = on && fx.bloom;
        if (bloom)
        {
            RenderTarget src = t.Scene;
            for (int i = 0; i < BloomLevels; i++)
            {
                t.Bloom[i].Bind();
                bloomDown.Use();
                bloomDown.Texture("u_source", 0, src.Color);
                bloomDown.Set("u_texel", new Vector2(1f / src.Width, 1f / src.Height));
                bloomDown.Set("u_threshold", i == 0 ? fx.bloomThreshold : -1f);
                r.DrawFullscreen();
                src = t.Bloom[i];
            }
            gl.Enable(EnableCap.Blend);
            gl.BlendFunc(BlendingFactor.One, BlendingFactor.One);
            for (int i = BloomLevels - 1; i > 0; i--)
            {
                t.Bloom[i - 1].Bind();
                bloomUp.Use();
                bloomUp.Texture("u_source", 0, t.Bloom[i].Color);
                bloomUp.Set("u_texel", new Vector2(1f / t.Bloom[i].Width, 1f / t.Bloom[i].Height));
                r.DrawFullscreen();
            }
            gl.Disable(EnableCap.Blend);
        }

        // 4. Eye adaptation: average log brightness, eased towards over time.
        bool adaptOn = on && fx.eyeAdaptation;
        if (adaptOn)
        {
            t.Luminance.Bind();
            luminance.Use();
            luminance.Texture("u_source", 0, t.Scene.Color);
            r.DrawFullscreen();
            gl.BindTexture(TextureTarget.Texture2D, t.Luminance.Color);
            gl.GenerateMipmap(TextureTarget.Texture2D);
            (t.Exposure, t.ExposurePrev) = (t.ExposurePrev, t.Exposure);
            t.Exposure.Bind();
            adapt.Use();
            adapt.Texture("u_luminance", 0, t.Luminance.Color);
            adapt.Texture("u_previous", 1, t.ExposurePrev.Color);
            adapt.Set("u_lod", MathF.Log2(t.Luminance.Width));
            float dt = frame.RealDelta > 0f ? frame.RealDelta : 1f / 60f;
            adapt.Set("u_blend", t.FrameCount == 0 ? 1f : 1f - MathF.Exp(-dt * fx.adaptationSpeed));
            adapt.Set("u_range", new Vector2(fx.adaptationMin, fx.adaptationMax));
            r.DrawFullscreen();
        }

        // 5. Sun shafts from the open backdrop around the sun.
        bool shaftsOn = false;
        if (on && fx.sunShafts && frame.Sun is { } sun && view.Camera.clear == CameraClear.Sky)
        {
            Vector4 clip = Vector4.Transform(new Vector4(view.Position - sun.Direction * 1000f, 1f), plainViewProj);
            if (clip.W > 0f)
            {
                var uv = new Vector2(clip.X / clip.W * 0.5f + 0.5f, clip.Y / clip.W * 0.5f + 0.5f);
                float edge = MathF.Max(MathF.Abs(uv.X - 0.5f), MathF.Abs(uv.Y - 0.5f));
                float visible = Math.Clamp((1.1f - edge) / 0.4f, 0f, 1f);
                if (visible > 0f)
                {
                    shaftsOn = true;
                    t.Shafts.Bind();
                    shafts.Use();
                    DepthUniforms(shafts, t.Scene.Depth, near, far, tanHalf);
                    shafts.Texture("u_source", 0, t.Scene.Color);
                    shafts.Set("u_sunUv", uv);
                    shafts.Set("u_sunVisible", visible);
                    r.DrawFullscreen();
                }
            }
        }

        // 6. Highlight glow: parts drawn flat, then blurred at half size.
        if (glowOn) GlowImages(t, glows!, plainViewProj, view, glowSpread);

        bool smooth = on && fx.antiAliasing == AntiAliasing.Fxaa;
        if (taa) screen = null;

        // 7. Tone mapping and the rest, into display colour.
        if (screen != null && !smooth) screen.Value.Bind(gl);
        else t.Display.Bind();
        composite.Use();
        Interface(composite, screen != null && !smooth ? screen.Value.Interface : 0);
        composite.Texture("u_scene", 0, t.Scene.Color);
        composite.Texture("u_bloom", 1, t.Bloom[0].Color);
        composite.Texture("u_occlusion", 2, t.Occlusion.Color);
        composite.Texture("u_shafts", 3, t.Shafts.Color);
        composite.Texture("u_exposureTex", 4, t.Exposure.Color);
        composite.Texture("u_glow", 5, t.Glow.Color);
        composite.Texture("u_glowMask", 6, t.GlowMask.Color);
        composite.Set("u_useBloom", bloom);
        composite.Set("u_useOcclusion", ao);
        composite.Set("u_useShafts", shaftsOn);
        composite.Set("u_useAdaptation", adaptOn);
        composite.Set("u_useGlow", glowOn);
        composite.Set("u_toneMapping", on && fx.toneMapping);
        composite.Set("u_bloomIntensity", fx.bloomIntensity);
        composite.Set("u_exposure", MathF.Pow(2f, on ? fx.postExposure : 0f));
        composite.Set("u_shaftColor", SunTint(frame) * fx.sunShaftIntensity);
        composite.Set("u_vignetteColor", fx.vignetteColor);
        composite.Set("u_vignette", on && fx.vignette ? fx.vignetteIntensity : 0f);
        composite.Set("u_glowIntensity", glowIntensity);
        composite.Set("u_aspect", w / (float)h);
        r.DrawFullscreen();

        // 8. Edge smoothing.
        RenderTarget? result = screen != null ? null : t.Display;
        if (taa)
        {
            t.Temporal.Bind();
            temporal.Use();
            DepthUniforms(temporal, t.Scene.Depth, near, far, tanHalf);
            temporal.Texture("u_source", 0, t.Display.Color);
            temporal.Texture("u_history", 1, t.History.Color);
            Matrix4x4.Invert(plainViewProj, out var inv);
            temporal.Set("u_reproject", inv * (t.FrameCount == 0 ? plainViewProj : t.PreviousViewProj));
            temporal.Set("u_texel", new Vector2(1f / w, 1f / h));
            temporal.Set("u_jitter", jitter * 0.5f);
            temporal.Set("u_blend", t.FrameCount == 0 ? 0f : 0.9f);
            r.DrawFullscreen();
            (t.Temporal, t.History) = (t.History, t.Temporal);
            result = t.History;
        }
        else if (smooth)
        {
            if (screen != null) screen.Value.Bind(gl);
            else t.Smoothed.Bind();
            fxaa.Use();
            Interface(fxaa, screen?.Interface ?? 0);
            fxaa.Texture("u_source", 0, t.Display.Color);
            fxaa.Set("u_texel", new Vector2(1f / w, 1f / h));
            r.DrawFullscreen();
            result = screen != null ? null : t.Smoothed;
        }
        t.PreviousViewProj = plainViewProj;
        t.FrameCount++;
        gl.DepthMask(true);
        return result;
    }

    /// <summary>True when a switched-on effect reads the scene's linear light or depth, so it must be drawn into images first.</summary>
    private static bool NeedsImages(PostProcessProfile fx, QualitySettings quality) => fx.enabled && (quality.AmbientOcclusion(fx) || fx.bloom || fx.eyeAdaptation
        || fx.sunShafts || fx.toneMapping || (fx.vignette && fx.vignetteIntensity > 0f) || fx.antiAliasing != AntiAliasing.None);

    /// <summary>
    /// The view with no effect switched on: the scene is drawn as display light into an sRGB image,
    /// multisampled when asked, which blends in linear light as the effects' image would; the glow
    /// is added to it in place, and one resolve puts it in the screen's rectangle, under the
    /// interface. None of the full-window linear images, their copies or the composite are needed.
    /// Where samples were asked for and the device draws none, the image is a texture that one
    /// pass of FXAA smooths on its way to the screen instead.
    /// </summary>
    private void Straight(ViewTargets t, CameraView view, DrawList frame, RenderSettings settings, QualitySettings quality,
        Matrix4x4 viewProj, Matrix4x4 plainViewProj, Screen screen, IReadOnlyList<(DrawItem Item, Vector4 Color)>? glows,
        float glowIntensity, float glowSpread, float exposure)
    {
        bool smooth = quality.SmoothsEdges && t.SampleCount == 0 && skipsSrgbDecode;
        BindStraight(t, smooth);
        gl.Enable(EnableCap.FramebufferSrgb);
        r.DrawScene(view, frame, settings, quality, viewProj, exposure);
        gl.Disable(EnableCap.FramebufferSrgb);
        gl.Disable(EnableCap.DepthTest);
        gl.Disable(EnableCap.CullFace);
        gl.Disable(EnableCap.Blend);
        gl.DepthMask(false);
        if (glows != null)
        {
            if (smooth) t.SmoothImage!.CopyDepthInto(t.Scene);
            else t.Straight!.ResolveDepth(t.Scene);
            GlowImages(t, glows, plainViewProj, view, glowSpread);
            BindStraight(t, smooth);
            gl.Enable(EnableCap.FramebufferSrgb);
            gl.Enable(EnableCap.Blend);
            gl.BlendFunc(BlendingFactor.One, BlendingFactor.One);
            glowAdd.Use();
            glowAdd.Texture("u_glow", 0, t.Glow.Color);
            glowAdd.Texture("u_glowMask", 1, t.GlowMask.Color);
            glowAdd.Set("u_glowIntensity", glowIntensity);
            r.DrawFullscreen();
            gl.Disable(EnableCap.Blend);
            gl.Disable(EnableCap.FramebufferSrgb);
        }
        if (smooth)
        {
            // The image's bytes are read as they are stored, display light, as FXAA wants them.
            screen.Bind(gl);
            fxaaFromColour.Use();
            Interface(fxaaFromColour, screen.Interface);
            fxaaFromColour.Texture("u_source", 0, t.SmoothImage!.Color);
            fxaaFromColour.Set("u_texel", new Vector2(1f / t.Width, 1f / t.Height));
            r.DrawFullscreen();
        }
        else
        {
            t.Straight!.ResolveInto(screen.Framebuffer, screen.X, screen.Y, screen.Width, screen.Height);
            screen.Bind(gl);
            if (screen.Interface != 0) r.LayInterface(screen.Interface);
        }
        t.PreviousViewProj = plainViewProj;
        t.FrameCount++;
        gl.DepthMask(true);
    }

    /// <summary>Binds the straight path's image: an sRGB texture for a smoothing pass to read, or the (multisampled) one resolved to the screen.</summary>
    private void BindStraight(ViewTargets t, bool smooth)
    {
        if (smooth)
        {
            if (t.SmoothImage == null)
            {
                t.SmoothImage = new RenderTarget(gl, t.Width, t.Height, InternalFormat.Srgb8Alpha8, depth: true);
                gl.BindTexture(TextureTarget.Texture2D, t.SmoothImage.Color);
                gl.TexParameter(TextureTarget.Texture2D, (TextureParameterName)TextureSrgbDecode, SkipDecode);
            }
            t.SmoothImage.Bind();
        }
        else (t.Straight ??= new MultisampleTarget(gl, t.Width, t.Height, t.SampleCount, InternalFormat.Srgb8Alpha8)).Bind();
    }

    private const int TextureSrgbDecode = 0x8A48, SkipDecode = 0x8A4A;

    /// <summary>
    /// The highlighted parts drawn flat at half size where the scene's depth (in <see cref="ViewTargets.Scene"/>)
    /// shows them, then blurred at a quarter, as far out as <paramref name="spread"/> (a share of the widest halo) lets it.
    /// </summary>
    private void GlowImages(ViewTargets t, IReadOnlyList<(DrawItem Item, Vector4 Color)> glows, Matrix4x4 plainViewProj, CameraView view,
        float spread)
    {
        t.GlowMask.Bind();
        gl.ClearColor(0, 0, 0, 0);
        gl.Clear(ClearBufferMask.ColorBufferBit);
        r.DrawGlows(glows, plainViewProj, t.Scene.Depth, new Vector2(view.Near, view.Far), new Vector2(t.GlowMask.Width, t.GlowMask.Height));
        t.Glow.Bind();
        r.Copy(t.GlowMask.Color);
        Blur(t.Glow, t.GlowTemp, 4, Math.Clamp(spread, 0f, 1f));
    }

    /// <summary>
    /// The sun's colour without its strength: the shafts are smeared from the backdrop, which
    /// already carries the sun's brightness, so scaling them by it again would wash the view out.
    /// </summary>
    private static Vector3 SunTint(DrawList frame)
    {
        Vector3 c = frame.Sun?.Radiance ?? Vector3.One;
        float peak = MathF.Max(c.X, MathF.Max(c.Y, c.Z));
        return peak > 0f ? c / peak : Vector3.One;
    }

    private static void Interface(ShaderProgram p, uint texture)
    {
        p.Set("u_useInterface", texture != 0);
        if (texture != 0) p.Texture("u_interface", 8, texture);
    }

    private void DepthUniforms(ShaderProgram p, uint depth, float near, float far, Vector2 tanHalf)
    {
        p.Texture("u_depth", 7, depth);
        p.Set("u_nearFar", new Vector2(near, far));
        p.Set("u_reversedDepth", r.ReversedDepth);
        p.Set("u_tanHalf", tanHalf);
    }

    /// <summary>Blurs <paramref name="target"/> in place; <paramref name="reach"/> under 1 draws the taps in, for a narrower blur.</summary>
    private void Blur(RenderTarget target, RenderTarget temp, int passes, float reach = 1f)
    {
        blur.Use();
        for (int i = 0; i < passes; i++)
        {
            temp.Bind();
            blur.Texture("u_source", 0, target.Color);
            blur.Set("u_step", new Vector2(reach / target.Width, 0f));
            r.DrawFullscreen();
            target.Bind();
            blur.Texture("u_source", 0, temp.Color);
            blur.Set("u_step", new Vector2(0f, reach / target.Height));
            r.DrawFullscreen();
        }
    }

    private static float HaltonAt(int i, int b)
    {
        float f = 1f, result = 0f;
        while (i > 0)
        {
            f /= b;
            result += f * (i % b);
            i /= b;
        }
        return result;
    }

    public void Dispose()
    {
        foreach (var t in views.Values) t.Dispose();
        foreach (var p in new[] { occlusion, blur, bloomDown, bloomUp, luminance, adapt, shafts, composite, fxaa, fxaaFromColour, temporal, glowAdd }) p.Dispose();
    }

    /// <summary>The images one view's effects draw into.</summary>
    private sealed class ViewTargets : IDisposable
    {
        public ViewTargets(GL gl, int w, int h, int samples)
        {
            Width = w;
            Height = h;
            SampleCount = samples;
            Scene = new RenderTarget(gl, w, h, InternalFormat.Rgba16f, depth: true);
            if (samples > 1) Multisample = new MultisampleTarget(gl, w, h, samples, InternalFormat.Rgba16f);
            Occlusion = new RenderTarget(gl, w / 2, h / 2, InternalFormat.R8);
            OcclusionTemp = new RenderTarget(gl, w / 2, h / 2, InternalFormat.R8);
            Bloom = new RenderTarget[BloomLevels];
            for (int i = 0; i < BloomLevels; i++) Bloom[i] = new RenderTarget(gl, w >> (i + 1), h >> (i + 1), InternalFormat.R11fG11fB10f);
            Luminance = new RenderTarget(gl, 64, 64, InternalFormat.RG16f, mipmaps: true);
            Exposure = new RenderTarget(gl, 1, 1, InternalFormat.R16f);
            ExposurePrev = new RenderTarget(gl, 1, 1, InternalFormat.R16f);
            Shafts = new RenderTarget(gl, w / 2, h / 2, InternalFormat.R11fG11fB10f);
            GlowMask = new RenderTarget(gl, w / 2, h / 2, InternalFormat.Rgba8);
            Glow = new RenderTarget(gl, w / 4, h / 4, InternalFormat.Rgba8);
            GlowTemp = new RenderTarget(gl, w / 4, h / 4, InternalFormat.Rgba8);
            Display = new RenderTarget(gl, w, h, InternalFormat.Rgba8);
            Smoothed = new RenderTarget(gl, w, h, InternalFormat.Rgba8);
            Temporal = new RenderTarget(gl, w, h, InternalFormat.Rgba8);
            History = new RenderTarget(gl, w, h, InternalFormat.Rgba8);
            foreach (var t in new[] { Exposure, ExposurePrev, Occlusion })
            {
                t.Bind();
                gl.ClearColor(t == Occlusion ? 1f : 0f, 1f, 1f, 1f);
                gl.Clear(ClearBufferMask.ColorBufferBit);
            }
        }

        public int Width { get; }
        public int Height { get; }
        public int SampleCount { get; }
        public RenderTarget Scene { get; }
        public MultisampleTarget? Multisample { get; }
        /// <summary>The sRGB image a view with no effects is drawn into; made when first needed.</summary>
        public MultisampleTarget? Straight { get; set; }
        /// <summary>The same as a texture, for FXAA to read where it stands in for samples.</summary>
        public RenderTarget? SmoothImage { get; set; }
        public RenderTarget Occlusion { get; }
        public RenderTarget OcclusionTemp { get; }
        public RenderTarget[] Bloom { get; }
        public RenderTarget Luminance { get; }
        public RenderTarget Exposure { get; set; }
        public RenderTarget ExposurePrev { get; set; }
        public RenderTarget Shafts { get; }
        public RenderTarget GlowMask { get; }
        public RenderTarget Glow { get; }
        public RenderTarget GlowTemp { get; }
        public RenderTarget Display { get; }
        public RenderTarget Smoothed { get; }
        public RenderTarget Temporal { get; set; }
        public RenderTarget History { get; set; }
        public Matrix4x4 PreviousViewProj { get; set; }
        public int FrameCount { get; set; }

        public bool Fits(int w, int h, int samples) => Width == w && Height == h && SampleCount == samples;

        public void Dispose()
        {
            Scene.Dispose();
            Multisample?.Dispose();
            Straight?.Dispose();
            SmoothImage?.Dispose();
            Occlusion.Dispose();
            OcclusionTemp.Dispose();
            foreach (var b in Bloom) b.Dispose();
            Luminance.Dispose();
            Exposure.Dispose();
            ExposurePrev.Dispose();
            Shafts.Dispose();
            GlowMask.Dispose();
            Glow.Dispose();
            GlowTemp.Dispose();
            Display.Dispose();
            Smoothed.Dispose();
            Temporal.Dispose();
            History.Dispose();
        }
    }
}

/// <summary>
/// A framebuffer's rectangle a view's last pass may draw straight into, with the interface texture
/// that pass lays on top (0 for none); the interface covers the rectangle exactly.
/// </summary>
internal readonly record struct Screen(uint Framebuffer, int X, int Y, int Width, int Height, uint Interface)
{
    public void Bind(GL gl)
    {
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, Framebuffer);
        gl.Viewport(X, Y, (uint)Width, (uint)Height);
    }
}
