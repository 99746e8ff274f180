using System.Numerics;
using Silk.NET.OpenGL;
using Zantrel.Engine.Geometry;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Maths;
using Texture = Zantrel.Engine.Graphics.Texture;

namespace Zantrel.Desktop.Rendering;

/// <summary>
/// Draws a frame's draw list with OpenGL 3.3: the sun's shadow, the backdrop and studio floor,
/// lit surfaces, transparent surfaces back to front, particles, lines and text, then the image
/// effects, into a framebuffer of the host's choosing.
/// </summary>
public sealed partial class Renderer : IDisposable
{
    private const int MaxLights = 8;

    private readonly GL gl;
    private readonly MeshCache meshes;
    private readonly ShadowMap shadow;
    private readonly SurfaceShaders surfaces;
    private ShaderProgram? surface;
    private ScenePass scene;
    private readonly ShaderProgram shadowShader, backdropShader, copyShader, overlayShader, glowShader, environmentShader;
    private readonly Mesh floorMesh;
    private readonly uint emptyVao;
    private readonly uint whiteTexture, flatNormalTexture;
    private readonly Vector4[] lightPos = new Vector4[MaxLights];
    private readonly Vector4[] lightDir = new Vector4[MaxLights];
    private readonly Vector3[] lightColor = new Vector3[MaxLights];
    private readonly Vector3[] sunDirs = new Vector3[MaxLights];
    private readonly Vector3[] sunColors = new Vector3[MaxLights];
    private readonly Dictionary<(Texture, bool Srgb), (uint Handle, int Version)> textures = [];
    private long frameNumber;

    /// <summary>Binds to the current OpenGL context; throws when it lacks what the renderer needs.</summary>
    public Renderer(GL gl)
    {
        this.gl = gl;
        Version = gl.GetStringS(StringName.Version) ?? "";
        RendererName = gl.GetStringS(StringName.Renderer) ?? "";
        gl.GetInteger(GetPName.MajorVersion, out int major);
        gl.GetInteger(GetPName.MinorVersion, out int minor);
        if (major * 10 + minor < 33) throw new NotSupportedException($"OpenGL 3.3 is needed; this driver offers {major}.{minor} ({RendererName}).");
        ReversedDepth = HasExtension("GL_ARB_clip_control") || major * 10 + minor >= 45;
        gl.GetInteger((GetPName)GLEnum.MaxSamples, out int samples);
        MaxSamples = samples;
        Device = IsSoftware(RendererName) ? DrawingDevice.Software : DrawingDevice.Hardware;
        meshes = new MeshCache(gl);
        shadow = new ShadowMap(gl);
        surfaces = new SurfaceShaders(gl);
        shadowShader = new ShaderProgram(gl, "shadow.vert.glsl", "shadow.frag.glsl");
        backdropShader = new ShaderProgram(gl, "fullscreen.vert.glsl", "backdrop.frag.glsl");
        copyShader = new ShaderProgram(gl, "fullscreen.vert.glsl", "copy.frag.glsl");
        overlayShader = new ShaderProgram(gl, "fullscreen.vert.glsl", "overlay.frag.glsl");
        glowShader = new ShaderProgram(gl, "shadow.vert.glsl", "glow.frag.glsl");
        environmentShader = new ShaderProgram(gl, "fullscreen.vert.glsl", "environment.frag.glsl");
        emptyVao = gl.GenVertexArray();
        whiteTexture = MakeTexture(1, 1, [255, 255, 255, 255], false, false);
        flatNormalTexture = MakeTexture(1, 1, [128, 128, 255, 255], false, false);
        floorMesh = FloorMesh();
        post = new PostEffects(gl, this);
        sprites = new SpriteBatch(gl);
    }

    private readonly PostEffects post;
    private readonly SpriteBatch sprites;

    /// <summary>The driver's version and name, for the log.</summary>
    public string Version { get; }

    public string RendererName { get; }

    /// <summary>Depth runs from 1 at the near plane to 0 at the far one in a float buffer: even precision over distance.</summary>
    public bool ReversedDepth { get; }

    public int MaxSamples { get; }

    /// <summary>A graphics card, or a renderer that draws on the processor (Mesa's llvmpipe and its kin), found by the driver's name.</summary>
    public DrawingDevice Device { get; }

    /// <summary>Variants of the surface shader compiled so far.</summary>
    public int SurfaceVariants => surfaces.Count;

    /// <summary>Times the sun's shadow was drawn; stays put while nothing moves.</summary>
    public int ShadowRedraws => shadow.Redraws;

    /// <summary>Times the still casters of the sun's shadow were drawn; stays put while only moving ones move.</summary>
    public int ShadowStillRedraws => shadow.StillRedraws;

    internal GL Gl => gl;

    /// <summary>
    /// Draws every view of <paramref name="frame"/> into <paramref name="output"/> (0 for the window),
    /// which is <paramref name="width"/> x <paramref name="height"/> pixels; then lays the interface
    /// texture over it when one is given.
    /// </summary>
    public void Render(DrawList frame, RenderSettings settings, QualitySettings quality, int width, int height, uint output = 0,
        uint interfaceTexture = 0, IReadOnlyList<(DrawItem Item, Vector4 Color)>? glows = null, float glowIntensity = 2f, float glowSpread = 1f)
    {
        frameNumber++;
        if (quality.Shadows != ShadowKind.None && frame.Sun is { Shadows: not ShadowKind.None })
            shadow.Update(frame, Math.Clamp(quality.shadowResolution, 256, 4096), shadowShader, meshes, frameNumber, SetDepthMode);

        gl.BindFramebuffer(FramebufferTarget.Framebuffer, output);
        gl.Viewport(0, 0, (uint)width, (uint)height);
        gl.ClearColor(0f, 0f, 0f, 1f);
        gl.Clear(ClearBufferMask.ColorBufferBit | ClearBufferMask.DepthBufferBit);
        bool interfaceDrawn = false;
        for (int i = 0; i < frame.Views.Count; i++)
        {
            CameraView view = frame.Views[i];
            int vw = Math.Max(1, (int)view.PixelRect.Z), vh = Math.Max(1, (int)view.PixelRect.W);
            // The last view, when it fills the window, lays the interface on in its own last pass.
            bool last = i == frame.Views.Count - 1 && view.Camera.targetTexture == null;
            bool whole = (int)view.PixelRect.X == 0 && (int)view.PixelRect.Y == 0 && vw == width && vh == height;
            uint laid = last && whole ? interfaceTexture : 0;
            if (view.Camera.targetTexture is { } rt)
            {
                // A camera that draws into a texture leaves the screen alone; its picture is read back for whoever asked.
                RenderTarget picture = post.Run(i, view, frame, settings, quality, vw, vh, this, glows, glowIntensity, glowSpread)!;
                rt.LastImage = ReadPixels(picture.Width, picture.Height, picture.Framebuffer);
                continue;
            }
            var screen = new Screen(output, (int)view.PixelRect.X, (int)view.PixelRect.Y, vw, vh, laid);
            if (post.Run(i, view, frame, settings, quality, vw, vh, this, glows, glowIntensity, glowSpread, screen) is not { } image)
            {
                interfaceDrawn |= laid != 0;
                continue;
            }
            gl.BindFramebuffer(FramebufferTarget.Framebuffer, output);
            gl.Viewport((int)view.PixelRect.X, (int)view.PixelRect.Y, (uint)vw, (uint)vh);
            gl.Disable(EnableCap.DepthTest);
            gl.Disable(EnableCap.Blend);
            copyShader.Use();
            copyShader.Texture("u_source", 0, image.Color);
            DrawFullscreen();
        }
        if (interfaceTexture != 0 && !interfaceDrawn)
        {
            gl.BindFramebuffer(FramebufferTarget.Framebuffer, output);
            gl.Viewport(0, 0, (uint)width, (uint)height);
            LayInterface(interfaceTexture);
        }
        if (frameNumber % 120 == 0) meshes.Trim(frameNumber);
    }

    /// <summary>Samples per pixel a view is drawn with: the nearest of 0, 2, 4 or 8 to what the quality asks, as far as the driver goes.</summary>
    public int SamplesFor(QualitySettings quality)
    {
        int n = quality.Samples;
        return Math.Min(n >= 8 ? 8 : n >= 4 ? 4 : n >= 2 ? 2 : 0, MaxSamples);
    }

    /// <summary>True for the names software renderers give themselves.</summary>
    internal static bool IsSoftware(string rendererName) =>
        SoftwareNames.Any(n => rendererName.Contains(n, StringComparison.OrdinalIgnoreCase));

    private static readonly string[] SoftwareNames =
        ["llvmpipe", "softpipe", "swrast", "Software Rasterizer", "SwiftShader", "lavapipe", "Basic Render Driver", "GDI Generic", "Apple Software Renderer"];

    /// <summary>Reads the window's framebuffer (or another) back: RGBA, top row first.</summary>
    public unsafe byte[] ReadPixels(int width, int height, uint framebuffer = 0)
    {
        var pixels = new byte[width * height * 4];
        gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, framebuffer);
        if (framebuffer == 0) gl.ReadBuffer(ReadBufferMode.Back);
        gl.PixelStore(PixelStoreParameter.PackAlignment, 1);
        fixed (byte* p = pixels) gl.ReadPixels(0, 0, (uint)width, (uint)height, PixelFormat.Rgba, PixelType.UnsignedByte, p);
        gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, 0);
        int row = width * 4;
        var tmp = new byte[row];
        for (int y = 0; y < height / 2; y++)
        {
            Span<byte> a = pixels.AsSpan(y * row, row), b = pixels.AsSpan((height - 1 - y) * row, row);
            a.CopyTo(tmp);
            b.CopyTo(a);
            tmp.CopyTo(b);
        }
        for (int i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
        return pixels;
    }

    // ---- The scene pass -----------------------------------------------------------------------

    /// <summary>Reversed depth for the scene, ordinary depth for the shadow map.</summary>
    internal void SetDepthMode(bool reversed)
    {
        if (!ReversedDepth) return;
        gl.ClipControl(ClipControlOrigin.LowerLeft, reversed ? ClipControlDepth.ZeroToOne : ClipControlDepth.NegativeOneToOne);
    }

    /// <summary>The projection the scene is drawn with, matching <see cref="ReversedDepth"/>, shifted by <paramref name="jitter"/> in clip units.</summary>
    internal Matrix4x4 Projection(CameraView view, float aspect, Vector2 jitter)
    {
        float n = MathF.Max(1e-4f, view.Near), f = MathF.Max(view.Near + 1e-3f, view.Far);
        float t = MathF.Tan(view.FieldOfView * Scalar.Deg2Rad * 0.5f);
        var m = new Matrix4x4 { M11 = 1f / (aspect * t), M22 = 1f / t, M34 = 1f };
        if (ReversedDepth)
        {
            m.M33 = -n / (f - n);
            m.M43 = n * f / (f - n);
        }
        else
        {
            m.M33 = (f + n) / (f - n);
            m.M43 = -2f * f * n / (f - n);
        }
        m.M31 = jitter.X;
        m.M32 = jitter.Y;
        return m;
    }

    /// <summary>
    /// Draws the backdrop, the floor and every surface of a view into the bound target: in linear
    /// light for the effects, or, given a <paramref name="displayExposure"/>, as finished display
    /// light for an sRGB target that goes straight to the screen.
    /// </summary>
    internal void DrawScene(CameraView view, DrawList frame, RenderSettings settings, QualitySettings quality, Matrix4x4 viewProj,
        float? displayExposure)
    {
        SetDepthMode(true);
        gl.DepthMask(true);
        gl.ClearDepth(ReversedDepth ? 0.0 : 1.0);
        Vector4 bg = view.Camera.backgroundColor;
        gl.ClearColor(bg.X, bg.Y, bg.Z, 1f);
        var clear = view.Camera.clear;
        gl.Clear(clear == CameraClear.Nothing ? 0 : clear == CameraClear.DepthOnly ? ClearBufferMask.DepthBufferBit
            : ClearBufferMask.ColorBufferBit | ClearBufferMask.DepthBufferBit);
        DepthFunction closer = ReversedDepth ? DepthFunction.Greater : DepthFunction.Less;
        Vector3 sunDir = frame.Sun?.Direction.Normalized() ?? -Vector3.UnitY;
        Vector3 sunRadiance = frame.Sun?.Radiance ?? Vector3.Zero;

        if (clear == CameraClear.Sky) BakeEnvironment(settings, sunDir, sunRadiance);
        gl.Enable(EnableCap.DepthTest);
        gl.DepthFunc(closer);
        gl.Enable(EnableCap.CullFace);
        gl.CullFace(TriangleFace.Back);
        // Triangles wind clockwise seen from the front.
        gl.FrontFace(FrontFaceDirection.CW);

        bool shadowsOn = quality.Shadows != ShadowKind.None && frame.Sun is { Shadows: not ShadowKind.None } && shadow.Texture != 0;
        ShadowKind shadows = !shadowsOn ? ShadowKind.None
            : quality.Shadows == ShadowKind.Soft && frame.Sun!.Value.Shadows == ShadowKind.Soft ? ShadowKind.Soft : ShadowKind.Hard;
        scene = new ScenePass(view, frame, settings, viewProj, displayExposure, sunDir, sunRadiance, shadows, settings.fog);
        surfaces.BeginPass();

        // Solid surfaces draw with variants that cannot discard, so the depth test runs before
        // them and hidden pixels cost nothing; cut-out ones follow, the floor between.
        foreach (var item in view.Opaque)
            if (item.Material.blend != BlendMode.Cutout) DrawSurface(item, quality);
        if (DrawsFloor(view, settings)) DrawFloor(settings);
        foreach (var item in view.Opaque)
            if (item.Material.blend == BlendMode.Cutout) DrawSurface(item, quality);

        // The backdrop last among the solid things, so only the pixels nothing covers pay for it.
        if (clear == CameraClear.Sky)
        {
            gl.DepthFunc(ReversedDepth ? DepthFunction.Gequal : DepthFunction.Lequal);
            gl.DepthMask(false);
            gl.Disable(EnableCap.CullFace);
            backdropShader.Use();
            Environment(backdropShader, settings, sunDir, sunRadiance);
            var rotOnly = view.View with { M41 = 0, M42 = 0, M43 = 0 };
            Matrix4x4.Invert(rotOnly * Projection(view, view.PixelRect.Z / MathF.Max(1f, view.PixelRect.W), Vector2.Zero), out var inv);
            backdropShader.Set("u_invViewProj", inv);
            backdropShader.Set("u_fogMode", settings.fog ? (int)settings.fogMode : -1);
            backdropShader.Set("u_fogColor", settings.fogColor);
            backdropShader.Set("u_fogBackdrop", Math.Clamp(settings.fogBackdrop, 0f, 1f));
            backdropShader.Set("u_depthZ", ReversedDepth ? 0f : 1f);
            Output(backdropShader, displayExposure);
            DrawFullscreen();
            gl.DepthMask(true);
            gl.DepthFunc(closer);
            gl.Enable(EnableCap.CullFace);
            surface = null;
        }

        // Transparent surfaces, farthest first, without writing depth.
        if (view.Transparent.Count > 0)
        {
            gl.Enable(EnableCap.Blend);
            gl.DepthMask(false);
            foreach (var item in view.Transparent)
            {
                Material m = item.Material;
                if (m.blend == BlendMode.Additive) gl.BlendFunc(BlendingFactor.SrcAlpha, BlendingFactor.One);
                else if (KindOf(m) == SurfaceKind.Glass) gl.BlendFunc(BlendingFactor.One, BlendingFactor.OneMinusSrcAlpha);
                else gl.BlendFunc(BlendingFactor.SrcAlpha, BlendingFactor.OneMinusSrcAlpha);
                if (m.drawOnTop) gl.Disable(EnableCap.DepthTest);
                DrawSurface(item, quality);
                if (m.drawOnTop) gl.Enable(EnableCap.DepthTest);
            }
            gl.DepthMask(true);
            gl.Disable(EnableCap.Blend);
        }
        surface = null;
        gl.Disable(EnableCap.CullFace);
        gl.BindSampler(3, 0);
        sprites.Draw(view, viewProj, this, displayExposure);
    }

    /// <summary>What every surface variant of one scene pass shares.</summary>
    private readonly record struct ScenePass(CameraView View, DrawList Frame, RenderSettings Settings, Matrix4x4 ViewProj,
        float? DisplayExposure, Vector3 SunDir, Vector3 SunRadiance, ShadowKind Shadows, bool Fog)
    {
        /// <summary>Whether a body of water seen from above tints what lies under its surface within these world bounds.</summary>
        public bool UnderWater(Bounds bounds) => Settings.waterDensity > 0f && bounds.Min.Y < Settings.waterHeight;
    }

    /// <summary>Glass keeps its reflections at full strength; a stain or soot (fade) and anything additive are plainly blended.</summary>
    private static SurfaceKind KindOf(Material m) => m.blend == BlendMode.Cutout ? SurfaceKind.Cutout
        : m.rim ? SurfaceKind.Rim
        : m.blend == BlendMode.Transparent ? SurfaceKind.Glass : SurfaceKind.Solid;

    /// <summary>Makes the variant for these features current, giving it the pass's shared values the first time the pass uses it.</summary>
    private ShaderProgram UseSurface(SurfaceKind kind, GrainKind grain, bool caustics, bool receivesShadows, bool albedo, bool vertexColors,
        bool maps = false, int pointLights = 0, int probe = -1, bool detail = false, bool underWater = false, bool coat = false, bool coatMaps = false)
    {
        var variant = new SurfaceVariant(kind, grain, receivesShadows ? scene.Shadows : ShadowKind.None, caustics, albedo, vertexColors,
            scene.Fog, maps, pointLights > 0, probe >= 0, detail, underWater, coat, coatMaps);
        ShaderProgram p = surfaces.Get(variant, out bool fresh);
        if (p != surface)
        {
            surface = p;
            p.Use();
        }
        if (fresh) PrepareSurface(p, variant);
        if (pointLights > 0)
        {
            p.Set("u_lightCount", pointLights);
            p.Set("u_lightPos", lightPos.AsSpan(0, pointLights));
            p.Set("u_lightDir", lightDir.AsSpan(0, pointLights));
            p.Set("u_lightColor", lightColor.AsSpan(0, pointLights));
        }
        if (probe >= 0)
        {
            var box = scene.Frame.Probes[probe];
            p.Set("u_probeMin", box.Box.Min);
            p.Set("u_probeMax", box.Box.Max);
            p.Set("u_probeIntensity", box.Intensity);
        }
        return p;
    }

    /// <summary>Whether a projector casts its light into these world bounds: the rest are drawn without the code for it.</summary>
    private bool CatchesProjectedLight(Bounds bounds)
    {
        var projectors = scene.Frame.Projectors;
        for (int i = 0; i < Math.Min(projectors.Count, MaxProjectors); i++)
            if (projectors[i].Lit.Intersects(bounds)) return true;
        return false;
    }

    /// <summary>The pass's camera, sun, shadow, environment, lights and fog, on a surface variant.</summary>
    private void PrepareSurface(ShaderProgram p, SurfaceVariant variant)
    {
        ref readonly ScenePass s = ref scene;
        Environment(p, s.Settings, s.SunDir, s.SunRadiance);
        p.Set("u_viewProj", s.ViewProj);
        p.Set("u_camPos", s.View.Position);
        Output(p, s.DisplayExposure);
        if (variant.Shadows != ShadowKind.None)
        {
            p.Set("u_shadowMatrix", shadow.Matrix);
            p.Set("u_shadowTexel", shadow.TexelSize);
            p.Set("u_shadowDepthRange", shadow.DepthRange);
            p.Set("u_shadowStrength", s.Frame.Sun!.Value.ShadowStrength);
            p.Texture("u_shadowMap", 1, shadow.Texture);
            if (variant.Shadows == ShadowKind.Soft)
            {
                p.Texture("u_shadowDepth", 3, shadow.Texture);
                gl.BindSampler(3, shadow.DepthSampler);
            }
        }
        else p.Set("u_shadowStrength", 0f);
        p.Texture("u_environment", 2, environment!.Color);
        Suns(p, s.Frame);
        if (variant.Caustics) Projectors(p, s.Frame);
        if (variant.Fog) Fog(p, s.Settings);
        if (variant.UnderWater)
        {
            p.Set("u_water", new Vector2(s.Settings.waterHeight, s.Settings.waterDensity));
            p.Set("u_waterColor", s.Settings.waterColor);
        }
    }

    private const int MaxProjectors = 2;
    private static readonly string[] ProjectorBox = ["u_projectorBox[0]", "u_projectorBox[1]"];
    private static readonly string[] ProjectorTiling = ["u_projectorTiling[0]", "u_projectorTiling[1]"];
    private static readonly string[] ProjectorLight = ["u_projectorLight[0]", "u_projectorLight[1]"];

    /// <summary>The patterns of light cast down into boxes (caustics); the first two when there are more.</summary>
    private static void Projectors(ShaderProgram s, DrawList frame)
    {
        int n = Math.Min(frame.Projectors.Count, MaxProjectors);
        s.Set("u_projectorCount", n);
        s.Set("u_time", frame.Time);
        for (int i = 0; i < n; i++)
        {
            var p = frame.Projectors[i];
            s.Set(ProjectorBox[i], p.WorldToBox);
            s.Set(ProjectorTiling[i], new Vector4(p.Tiling, p.Size.X, p.Size.Y));
            s.Set(ProjectorLight[i], p.Light);
        }
    }

    /// <summary>Linear light for the effects, or display light at an exposure.</summary>
    internal static void Output(ShaderProgram p, float? displayExposure)
    {
        p.Set("u_toDisplay", displayExposure.HasValue);
        p.Set("u_displayExposure", displayExposure ?? 1f);
    }

    private RenderTarget? environment;
    private int environmentKey;

    /// <summary>Bakes the backdrop at five roughness levels when its look changed; surfaces then read it with two lookups.</summary>
    private void BakeEnvironment(RenderSettings s, Vector3 sunDir, Vector3 sunRadiance)
    {
        // A sky looks the same turned about the vertical (its sun stays where the sun is), so a
        // drifting sky is baked once; a studio's light panels turn with it.
        int key = HashCode.Combine(HashCode.Combine(s.skyColor, s.horizonColor, s.groundColor, s.backdrop),
            s.backdrop == Backdrop.Sky ? HashCode.Combine(sunDir, sunRadiance) : s.backdropRotation.GetHashCode());
        if (environment != null && key == environmentKey) return;
        environmentKey = key;
        // What is bound is read before the image is made, as making it unbinds it.
        gl.GetInteger(GetPName.DrawFramebufferBinding, out int bound);
        Span<int> viewport = stackalloc int[4];
        gl.GetInteger(GetPName.Viewport, viewport);
        environment ??= new RenderTarget(gl, 512, 1280, InternalFormat.Rgba16f);
        gl.Disable(EnableCap.DepthTest);
        environment.Bind();
        environmentShader.Use();
        Environment(environmentShader, s, sunDir, sunRadiance);
        DrawFullscreen();
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, (uint)bound);
        gl.Viewport(viewport[0], viewport[1], (uint)viewport[2], (uint)viewport[3]);
    }

    private void DrawSurface(in DrawItem item, QualitySettings quality)
    {
        GpuMesh g = meshes.Get(item.Mesh, frameNumber);
        Bounds bounds = item.Mesh.Bounds.Transformed(item.World);
        int lights = ReachingLights(scene.Frame, bounds);
        if (item.Material.doubleSided) gl.Disable(EnableCap.CullFace);
        ReadOnlySpan<MeshPiece> pieces = g.Pieces(item.Submesh);
        if (scene.Frame.Projectors.Count == 0 || pieces.Length == 0)
        {
            PrepareItem(item, g, CatchesProjectedLight(bounds), lights, quality);
            g.Draw(item.Submesh);
        }
        else
        {
            // A large surface pays for the projected light only in the pieces that reach into it.
            foreach (bool lit in (ReadOnlySpan<bool>)[false, true])
            {
                bool prepared = false;
                foreach (ref readonly MeshPiece piece in pieces)
                {
                    if (CatchesProjectedLight(piece.Bounds.Transformed(item.World)) != lit) continue;
                    if (!prepared) PrepareItem(item, g, lit, lights, quality);
                    prepared = true;
                    g.Draw(piece);
                }
            }
        }
        if (item.Material.doubleSided) gl.Enable(EnableCap.CullFace);
    }

    /// <summary>Makes the item's variant current and gives it the item's place and material.</summary>
    private void PrepareItem(in DrawItem item, GpuMesh g, bool caustics, int lights, QualitySettings quality)
    {
        Material m = item.Material;
        bool albedo = m.albedoMap != null, maps = m.HasSurfaceMaps, detail = m.detailAlbedoMap != null, coat = m.HasCoat, coatMaps = m.HasCoatMaps;
        int probe = scene.Frame.Probes.Count == 0 ? -1 : ProbeItem.Holding(scene.Frame.Probes, item.Mesh.Bounds.Transformed(item.World).Center);
        ShaderProgram p = UseSurface(KindOf(m), m.Grain, caustics, item.ReceiveShadows, albedo, g.HasColors, maps, lights, probe, detail,
            scene.UnderWater(item.Mesh.Bounds.Transformed(item.World)), coat, coatMaps);
        p.Set("u_model", item.World);
        Matrix4x4.Invert(item.World, out var inv);
        p.SetMatrix3("u_normalMatrix", Matrix4x4.Transpose(inv));
        p.Set("u_objectScale", new Vector3(
            new Vector3(item.World.M11, item.World.M12, item.World.M13).Length(),
            new Vector3(item.World.M21, item.World.M22, item.World.M23).Length(),
            new Vector3(item.World.M31, item.World.M32, item.World.M33).Length()));
        p.Set("u_baseColor", m.SurfaceColor);
        p.Set("u_metallic", m.SurfaceMetallic);
        p.Set("u_roughness", m.SurfaceRoughness);
        p.Set("u_emission", m.SurfaceEmission);
        p.Set("u_grainScale", m.grainScale);
        p.Set("u_cutoff", m.cutoff);
        if (albedo || maps) Placement(p, "u_uv", m.TextureTransform);
        // The base colour on a model's second coordinates; a mesh without them lays everything on the first.
        int mainSet = g.HasSecondUvs ? Math.Clamp(m.mainTextureSet, 0, 1) : 0;
        p.Set("u_mainSet", mainSet > 0 ? 1f : 0f);
        if (albedo) p.Texture("u_albedo", 0, TextureOf(m.albedoMap!, true, quality));
        if (detail)
        {
            // Read as painted, not as a colour to be made linear: doubled, its mid grey is one.
            Placement(p, "u_detail", m.DetailTextureTransform);
            p.Texture("u_detail", 9, TextureOf(m.detailAlbedoMap!, false, quality));
        }
        if (maps)
        {
            p.Texture("u_metallicRoughness", 4, Map(m.metallicRoughnessMap, false, quality));
            p.Texture("u_normalMap", 5, m.normalMap == null ? flatNormalTexture : TextureOf(m.normalMap, false, quality));
            p.Set("u_normalScale", m.normalScale);
            p.Texture("u_occlusion", 6, Map(m.occlusionMap, false, quality));
            p.Set("u_occlusionStrength", m.occlusionStrength);
            p.Texture("u_emissionMap", 7, Map(m.emissionMap, true, quality));
            // Each map where it lies: a model may tile or turn one apart from its base colour.
            Placement(p, "u_metallicRoughnessUv", m.PlacementOf(m.metallicRoughnessPlacement));
            Placement(p, "u_normalUv", m.PlacementOf(m.normalPlacement));
            Placement(p, "u_occlusionUv", m.PlacementOf(m.occlusionPlacement));
            Placement(p, "u_emissionUv", m.PlacementOf(m.emissionPlacement));
            // Whether each map lies on the other texture coordinates than the base colour's.
            float SetOf(TexturePlacement? own) => g.HasSecondUvs && Math.Min(own?.set ?? mainSet, 1) != mainSet ? 1f : 0f;
            p.Set("u_mapSets", new Vector4(SetOf(m.metallicRoughnessPlacement), SetOf(m.normalPlacement), SetOf(m.occlusionPlacement), SetOf(m.emissionPlacement)));
            if (coatMaps)
            {
                p.Texture("u_coatMap", 10, Map(m.clearcoatMap, false, quality));
                p.Texture("u_coatRoughnessMap", 11, Map(m.clearcoatRoughnessMap, false, quality));
                p.Texture("u_coatNormalMap", 12, m.clearcoatNormalMap == null ? flatNormalTexture : TextureOf(m.clearcoatNormalMap, false, quality));
                p.Set("u_coatNormalScale", m.clearcoatNormalScale);
                Placement(p, "u_coatUv", m.PlacementOf(m.clearcoatPlacement));
                Placement(p, "u_coatRoughnessUv", m.PlacementOf(m.clearcoatRoughnessPlacement));
                Placement(p, "u_coatNormalUv", m.PlacementOf(m.clearcoatNormalPlacement));
                p.Set("u_coatSets", new Vector3(SetOf(m.clearcoatPlacement), SetOf(m.clearcoatRoughnessPlacement), SetOf(m.clearcoatNormalPlacement)));
            }
        }
        if (coat)
        {
            p.Set("u_coat", Math.Clamp(m.clearcoat, 0f, 1f));
            p.Set("u_coatRoughness", Math.Clamp(m.clearcoatRoughness, 0f, 1f));
        }
    }

    /// <summary>Gives a map's placement as the two rows NAME + "U" and NAME + "V": u and v as sums of the mesh's u, v and 1.</summary>
    private static void Placement(ShaderProgram p, string name, Matrix3x2 uv)
    {
        p.Set(name + "U", new Vector3(uv.M11, uv.M21, uv.M31));
        p.Set(name + "V", new Vector3(uv.M12, uv.M22, uv.M32));
    }

    /// <summary>A map's texture, or white (which changes nothing) when there is none.</summary>
    private uint Map(Texture? t, bool srgb, QualitySettings quality) => t == null ? whiteTexture : TextureOf(t, srgb, quality);

    private void DrawFloor(RenderSettings s)
    {
        Matrix4x4 world = FloorWorld(s);
        Bounds bounds = floorMesh.Bounds.Transformed(world);
        ShaderProgram p = UseSurface(SurfaceKind.Floor, GrainKind.None, CatchesProjectedLight(bounds), true, false, false,
            underWater: scene.UnderWater(bounds));
        p.Set("u_model", world);
        p.SetMatrix3("u_normalMatrix", Matrix4x4.Identity);
        p.Set("u_baseColor", new Vector4(s.floorColor, 1f));
        p.Set("u_metallic", 0f);
        p.Set("u_roughness", s.floorRoughness);
        p.Set("u_emission", Vector3.Zero);
        p.Set("u_floorCenter", s.floorCenter);
        p.Set("u_floorFade", new Vector2(s.floorFadeStart, MathF.Max(s.floorFadeStart + 0.01f, s.floorFadeEnd)));
        meshes.Get(floorMesh, frameNumber).Draw(0);
    }

    internal void Environment(ShaderProgram p, RenderSettings s, Vector3 sunDir, Vector3 sunRadiance)
    {
        p.Set("u_skyColor", s.skyColor);
        p.Set("u_horizonColor", s.horizonColor);
        p.Set("u_groundColor", s.groundColor);
        p.Set("u_ambientIntensity", s.ambientIntensity);
        p.Set("u_ambientLight", s.ambientLight);
        float turn = s.backdropRotation * Scalar.Deg2Rad;
        p.Set("u_backdropTurn", new Vector2(MathF.Cos(turn), MathF.Sin(turn)));
        p.Set("u_backdropKind", s.backdrop == Backdrop.Sky ? 1 : 0);
        p.Set("u_sunDir", sunDir);
        p.Set("u_sunRadiance", sunRadiance);
    }

    /// <summary>The suns besides the main one: light from a direction, the same everywhere.</summary>
    private void Suns(ShaderProgram p, DrawList frame)
    {
        int n = 0;
        foreach (var l in frame.Lights)
        {
            if (l.Type != LightType.Directional || n == MaxLights) continue;
            sunDirs[n] = l.Direction;
            sunColors[n++] = l.Radiance;
        }
        p.Set("u_sunCount", n);
        p.Set("u_sunLightDir", sunDirs.AsSpan(0, Math.Max(n, 1)));
        p.Set("u_sunLightColor", sunColors.AsSpan(0, Math.Max(n, 1)));
    }

    /// <summary>
    /// Puts the point and spot lights whose reach meets <paramref name="bounds"/> in the light
    /// arrays and returns how many: a surface out of every lamp's reach is drawn without the code.
    /// </summary>
    private int ReachingLights(DrawList frame, Bounds bounds)
    {
        int n = 0;
        foreach (var l in frame.Lights)
        {
            if (l.Type == LightType.Directional || n == MaxLights) continue;
            float range = MathF.Max(l.Range, 0.01f);
            Vector3 nearest = Vector3.Clamp(l.Position, bounds.Min, bounds.Max);
            if (Vector3.DistanceSquared(nearest, l.Position) > range * range) continue;
            lightPos[n] = new Vector4(l.Position, range);
            float cos = l.Type == LightType.Spot ? MathF.Cos(l.SpotAngle * 0.5f * Scalar.Deg2Rad) : -2f;
            lightDir[n] = new Vector4(l.Direction, cos);
            lightColor[n++] = l.Radiance;
        }
        return n;
    }

    private static void Fog(ShaderProgram p, RenderSettings s)
    {
        p.Set("u_fogMode", (int)s.fogMode);
        p.Set("u_fogColor", s.fogColor);
        p.Set("u_fogParams", new Vector3(s.fogDensity, s.fogStartDistance, s.fogEndDistance));
    }

    /// <summary>
    /// Draws highlighted parts flat in their colours into the bound target, of
    /// <paramref name="maskSize"/> pixels, and only their outline where the scene's depth shows
    /// something in front of them. Each channel keeps its largest value, so an outline never covers
    /// a part in sight drawn before it.
    /// </summary>
    internal void DrawGlows(IReadOnlyList<(DrawItem Item, Vector4 Color)> glows, Matrix4x4 viewProj, uint sceneDepth, Vector2 nearFar, Vector2 maskSize)
    {
        gl.Disable(EnableCap.DepthTest);
        gl.Disable(EnableCap.CullFace);
        gl.Enable(EnableCap.Blend);
        gl.BlendEquation(BlendEquationModeEXT.Max);
        gl.BlendFunc(BlendingFactor.One, BlendingFactor.One);
        glowShader.Use();
        glowShader.Set("u_viewProj", viewProj);
        glowShader.Texture("u_depth", 0, sceneDepth);
        glowShader.Set("u_nearFar", nearFar);
        glowShader.Set("u_reversedDepth", ReversedDepth);
        glowShader.Set("u_maskSize", maskSize);
        foreach (var (item, color) in glows)
        {
            glowShader.Set("u_model", item.World);
            glowShader.Set("u_glowColor", color);
            meshes.Get(item.Mesh, frameNumber).Draw(item.Submesh);
        }
        gl.BlendEquation(BlendEquationModeEXT.FuncAdd);
        gl.Disable(EnableCap.Blend);
    }

    /// <summary>Lays the interface (premultiplied, top row first) over the bound viewport.</summary>
    internal void LayInterface(uint texture)
    {
        gl.Disable(EnableCap.DepthTest);
        gl.Enable(EnableCap.Blend);
        gl.BlendFunc(BlendingFactor.One, BlendingFactor.OneMinusSrcAlpha);
        overlayShader.Use();
        overlayShader.Texture("u_source", 0, texture);
        DrawFullscreen();
        gl.Disable(EnableCap.Blend);
    }

    /// <summary>Copies a texture over the bound target.</summary>
    internal void Copy(uint texture)
    {
        copyShader.Use();
        copyShader.Texture("u_source", 0, texture);
        DrawFullscreen();
    }

    internal void DrawFullscreen()
    {
        gl.BindVertexArray(emptyVao);
        gl.DrawArrays(PrimitiveType.Triangles, 0, 3);
    }

    // ---- Textures -----------------------------------------------------------------------------

    /// <summary>
    /// The texture in video memory, read as sRGB colours or as plain data: a colour map and a data
    /// map may share one picture (a model's occlusion and metal packed together), so each reading
    /// is its own upload.
    /// </summary>
    private uint TextureOf(Texture t, bool srgb, QualitySettings quality)
    {
        if (textures.TryGetValue((t, srgb), out var e) && e.Version == t.Version) return e.Handle;
        if (e.Handle != 0) gl.DeleteTexture(e.Handle);
        int step = 1 << Math.Clamp(quality.textureReduction, 0, 3);
        int w = Math.Max(1, t.Width / step), h = Math.Max(1, t.Height / step);
        byte[] px = step == 1 ? t.Pixels : Reduce(t, step, w, h);
        uint handle = MakeTexture(w, h, px, srgb, t.repeat);
        if (quality.anisotropic && HasExtension("GL_EXT_texture_filter_anisotropic"))
            gl.TexParameter(TextureTarget.Texture2D, (TextureParameterName)0x84FE, 8f);
        textures[(t, srgb)] = (handle, t.Version);
        return handle;
    }

    private static byte[] Reduce(Texture t, int step, int w, int h)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                for (int c = 0; c < 4; c++)
                    px[(y * w + x) * 4 + c] = t.Pixels[(y * step * t.Width + x * step) * 4 + c];
        return px;
    }

    internal unsafe uint MakeTexture(int w, int h, byte[] rgba, bool srgb, bool repeat)
    {
        uint tex = gl.GenTexture();
        gl.BindTexture(TextureTarget.Texture2D, tex);
        gl.PixelStore(PixelStoreParameter.UnpackAlignment, 1);
        // Rows arrive top first; texture coordinate v = 0 is the top row.
        fixed (byte* p = rgba)
            gl.TexImage2D(TextureTarget.Texture2D, 0, srgb ? InternalFormat.Srgb8Alpha8 : InternalFormat.Rgba8, (uint)w, (uint)h, 0,
                PixelFormat.Rgba, PixelType.UnsignedByte, p);
        gl.GenerateMipmap(TextureTarget.Texture2D);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMinFilter, (int)TextureMinFilter.LinearMipmapLinear);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMagFilter, (int)TextureMagFilter.Linear);
        var wrap = repeat ? TextureWrapMode.Repeat : TextureWrapMode.ClampToEdge;
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapS, (int)wrap);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapT, (int)wrap);
        return tex;
    }

    internal bool HasExtension(string name)
    {
        gl.GetInteger(GetPName.NumExtensions, out int count);
        for (uint i = 0; i < count; i++)
            if (gl.GetStringS(StringName.Extensions, i) == name) return true;
        return false;
    }

    /// <summary>Where the studio floor lies: its mesh's origin at the floor's centre and height.</summary>
    public static Matrix4x4 FloorWorld(RenderSettings s) => Matrix4x4.CreateTranslation(s.floorCenter.X, s.floorHeight, s.floorCenter.Z);

    /// <summary>Whether a view draws the studio floor.</summary>
    public static bool DrawsFloor(CameraView view, RenderSettings s) => s.floor && view.Camera.clear == CameraClear.Sky;

    /// <summary>A large disc of quads for the studio floor, fine enough near the middle for fog and fades.</summary>
    public static Mesh FloorMesh()
    {
        const int n = 32;
        const float size = 120f;
        var pos = new Vector3[(n + 1) * (n + 1)];
        var nrm = new Vector3[pos.Length];
        var uv = new Vector2[pos.Length];
        for (int z = 0; z <= n; z++)
            for (int x = 0; x <= n; x++)
            {
                float fx = x / (float)n * 2f - 1f, fz = z / (float)n * 2f - 1f;
                // Denser towards the centre, where the eye is.
                fx = MathF.Sign(fx) * fx * fx;
                fz = MathF.Sign(fz) * fz * fz;
                int i = z * (n + 1) + x;
                pos[i] = new Vector3(fx * size, 0, fz * size);
                nrm[i] = Vector3.UnitY;
                uv[i] = new Vector2(pos[i].X, pos[i].Z);
            }
        var idx = new List<int>();
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                int a = z * (n + 1) + x, b = a + 1, c = a + n + 1, d = c + 1;
                // Clockwise from above: the floor faces up.
                idx.AddRange([a, c, b, b, c, d]);
            }
        var m = new Mesh("Studio floor");
        m.Set(pos, nrm, uv, [[.. idx]]);
        return m;
    }

    public void Dispose()
    {
        post.Dispose();
        sprites.Dispose();
        meshes.Dispose();
        shadow.Dispose();
        surfaces.Dispose();
        shadowShader.Dispose();
        backdropShader.Dispose();
        copyShader.Dispose();
        overlayShader.Dispose();
        glowShader.Dispose();
        environmentShader.Dispose();
        environment?.Dispose();
        foreach (var (h, _) in textures.Values) gl.DeleteTexture(h);
        gl.DeleteTexture(whiteTexture);
        gl.DeleteTexture(flatNormalTexture);
        gl.DeleteVertexArray(emptyVao);
    }
}
