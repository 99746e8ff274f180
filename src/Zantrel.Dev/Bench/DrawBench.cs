using System.Diagnostics;
using System.Numerics;
using Silk.NET.OpenGL;
using Zantrel.Desktop;
using Zantrel.Desktop.Rendering;
using Zantrel.Engine.Geometry;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core;
using Zantrel.Game.Interface.Camera;
using Zantrel.Game.Interface.Quality;

namespace Zantrel.Dev.Bench;

/// <summary>
/// Each level's frame in a real window while the camera circles the model, against the plainest
/// loop that draws the same meshes from the same camera: one flat-lit shader, no shadows, no
/// effects, no interface, but the same size, samples and depth buffer. A frame of each is taken
/// in turn, so both meet the same load on the machine. Their ratio is what the game's look costs
/// over putting the triangles on screen.
/// </summary>
internal static class DrawBench
{
    private const int Width = 1280, Height = 720, MeasuredFrames = 60;

    /// <summary>Seconds the game runs before the measure, long enough for its resolution to settle.</summary>
    private const double WarmSeconds = 4;

    /// <summary>Degrees the camera circles a frame.</summary>
    private const float Turn = 1.5f;

    /// <summary>
    /// A level's frames a second, its ratio over the bare loop, and the share of the window's sides
    /// it was drawn at; then, in milliseconds a frame, where the game's frame went (the runtime's
    /// update, the interface, the scene's draw) and the bare loop's whole frame.
    /// </summary>
    public readonly record struct Result(string Level, double Fps, double Ratio, double Scale, double UpdateMs, double InterfaceMs, double DrawMs, double BareMs);

    /// <summary>Every level in turn, in one window.</summary>
    public static List<Result> Measure(string content, IEnumerable<string> levels)
    {
        using var window = new Window(Desktop.Program.Title, Width, Height);
        return [.. levels.Select(level => Measure(window, content, level))];
    }

    private static Result Measure(Window window, string content, string level)
    {
        using var runtime = new Runtime(new RuntimeOptions { Headless = false });
        using var scope = runtime.Enter();
        using var loop = new WindowLoop(window, runtime);
        GameContent.Install(runtime, content);
        HardwareDetect.ApplySaved();
        runtime.Scenes.Load(level);
        for (int i = 0; i < 10; i++) loop.RunFrame(1.0 / 60);
        var camera = Camera.Main ?? throw new InvalidOperationException($"{level} has no camera.");
        // The controller would pull the camera back to its own view; the bench turns it instead.
        if (camera.Get<MouseOrbit>() is { } orbit) orbit.Enabled = false;
        Vector3 focus = runtime.Scenes.Find("/Level/Focus")?.Transform.Position ?? Vector3.Zero;
        Vector3 offset = camera.Transform.Position - focus;
        int turned = 0;
        void Circle()
        {
            var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turned++ * Turn * MathF.PI / 180f);
            camera.Transform.Position = focus + Vector3.Transform(offset, q);
            camera.Transform.LookAt(focus);
        }

        var clock = Stopwatch.StartNew();
        double last = 0;
        double GameFrame()
        {
            Circle();
            double start = clock.Elapsed.TotalSeconds;
            loop.RunFrame(Math.Max(start - last, 1e-4));
            window.Gl.Finish();
            last = start;
            return clock.Elapsed.TotalSeconds - start;
        }
        while (clock.Elapsed.TotalSeconds < WarmSeconds) GameFrame();

        var quality = runtime.Graphics.Quality;
        using var bare = new BareDraw(window.Gl);
        double BareFrame()
        {
            Circle();
            double start = clock.Elapsed.TotalSeconds;
            Window.Poll(out _);
            var size = window.PixelSize;
            bare.Draw(runtime, camera, (int)size.X, (int)size.Y, quality.ResolutionScale, loop.Renderer.SamplesFor(quality));
            window.Swap();
            window.Gl.Finish();
            return clock.Elapsed.TotalSeconds - start;
        }
        BareFrame();
        double game = 0, plain = 0, scale = 0, update = 0, painting = 0, drawing = 0;
        for (int i = 0; i < MeasuredFrames; i++)
        {
            game += GameFrame();
            scale += quality.ResolutionScale;
            (update, painting, drawing) = (update + loop.LastFrame.Update, painting + loop.LastFrame.Interface, drawing + loop.LastFrame.Draw);
            plain += BareFrame();
        }
        double ms = 1000.0 / MeasuredFrames;
        return new Result(level, MeasuredFrames / game, game / plain, scale / MeasuredFrames, update * ms, painting * ms, drawing * ms, plain * ms);
    }

    /// <summary>The meshes of the game's last frame, uploaded once each, drawn where they stand with one flat-lit shader.</summary>
    private sealed class BareDraw(GL gl) : IDisposable
    {
        private const string VertexSource = """
            #version 330 core
            layout(location = 0) in vec3 a_position;
            layout(location = 1) in vec3 a_normal;
            uniform mat4 u_model;
            uniform mat4 u_viewProj;
            out vec3 v_normal;
            void main()
            {
                vec4 world = u_model * vec4(a_position, 1.0);
                v_normal = mat3(u_model) * a_normal;
                gl_Position = u_viewProj * world;
            }
            """;

        private const string FragmentSource = """
            #version 330 core
            in vec3 v_normal;
            uniform vec3 u_color;
            out vec4 o_color;
            void main()
            {
                float lit = max(dot(normalize(v_normal), normalize(vec3(0.4, 0.8, -0.3))), 0.0);
                o_color = vec4(u_color * (0.25 + 0.75 * lit), 1.0);
            }
            """;

        private readonly uint program = Link(gl, VertexSource, FragmentSource);
        private readonly Dictionary<(Mesh, int), (uint Vao, uint Vbo, uint Ebo, int Count)> meshes = [];
        private readonly Mesh floor = Renderer.FloorMesh();
        private MultisampleTarget? target;

        public unsafe void Draw(Runtime runtime, Camera camera, int width, int height, float scale, int samples)
        {
            int w = Math.Max(1, (int)MathF.Round(width * scale)), h = Math.Max(1, (int)MathF.Round(height * scale));
            MultisampleTarget image = Target(w, h, samples);
            image.Bind();
            gl.ClipControl(ClipControlOrigin.LowerLeft, ClipControlDepth.NegativeOneToOne);
            gl.Disable(EnableCap.Blend);
            gl.Disable(EnableCap.FramebufferSrgb);
            gl.Enable(EnableCap.DepthTest);
            gl.DepthFunc(DepthFunction.Less);
            gl.DepthMask(true);
            gl.Enable(EnableCap.CullFace);
            gl.CullFace(TriangleFace.Back);
            gl.FrontFace(FrontFaceDirection.CW);
            gl.ClearDepth(1.0);
            gl.ClearColor(0.8f, 0.8f, 0.8f, 1f);
            gl.Clear(ClearBufferMask.ColorBufferBit | ClearBufferMask.DepthBufferBit);
            gl.UseProgram(program);
            // Row-vector matrices read as column-major are their transposes, which is what the shader multiplies by.
            Matrix4x4 viewProj = camera.ViewProjection;
            gl.UniformMatrix4(gl.GetUniformLocation(program, "u_viewProj"), 1, false, (float*)&viewProj);
            var frame = runtime.Graphics.Frame;
            if (frame.Views.Count > 0)
            {
                CameraView view = frame.Views[^1];
                foreach (var item in view.Opaque) DrawMesh(item.Mesh, item.Submesh, item.World, item.Material.color);
                if (Renderer.DrawsFloor(view, runtime.Graphics.Settings))
                    DrawMesh(floor, 0, Renderer.FloorWorld(runtime.Graphics.Settings), new Vector4(runtime.Graphics.Settings.floorColor, 1f));
                foreach (var item in view.Transparent) DrawMesh(item.Mesh, item.Submesh, item.World, item.Material.color);
            }
            gl.BindVertexArray(0);
            // Stretched over the window as the game's scene is.
            image.ResolveInto(0, 0, 0, width, height);
        }

        private unsafe void DrawMesh(Mesh mesh, int submesh, Matrix4x4 model, Vector4 c)
        {
            if (!meshes.TryGetValue((mesh, submesh), out var g)) meshes[(mesh, submesh)] = g = Upload(mesh, submesh);
            gl.UniformMatrix4(gl.GetUniformLocation(program, "u_model"), 1, false, (float*)&model);
            gl.Uniform3(gl.GetUniformLocation(program, "u_color"), c.X, c.Y, c.Z);
            gl.BindVertexArray(g.Vao);
            gl.DrawElements(PrimitiveType.Triangles, (uint)g.Count, DrawElementsType.UnsignedInt, (void*)0);
        }

        /// <summary>The image drawn into, as large as the game's scene and with as many samples.</summary>
        private MultisampleTarget Target(int w, int h, int samples)
        {
            if (target is { } t && t.Width == w && t.Height == h && t.Samples == samples) return t;
            target?.Dispose();
            return target = new MultisampleTarget(gl, w, h, samples, InternalFormat.Rgba8);
        }

        private unsafe (uint, uint, uint, int) Upload(Mesh mesh, int submesh)
        {
            var vertices = new float[mesh.VertexCount * 6];
            var p = mesh.Positions;
            var n = mesh.Normals;
            for (int i = 0; i < mesh.VertexCount; i++)
            {
                vertices[i * 6] = p[i].X;
                vertices[i * 6 + 1] = p[i].Y;
                vertices[i * 6 + 2] = p[i].Z;
                Vector3 normal = i < n.Length ? n[i] : Vector3.UnitY;
                vertices[i * 6 + 3] = normal.X;
                vertices[i * 6 + 4] = normal.Y;
                vertices[i * 6 + 5] = normal.Z;
            }
            var ix = mesh.Indices(submesh).ToArray();
            uint vao = gl.GenVertexArray(), vbo = gl.GenBuffer(), ebo = gl.GenBuffer();
            gl.BindVertexArray(vao);
            gl.BindBuffer(BufferTargetARB.ArrayBuffer, vbo);
            fixed (float* v = vertices) gl.BufferData(BufferTargetARB.ArrayBuffer, (nuint)(vertices.Length * sizeof(float)), v, BufferUsageARB.StaticDraw);
            gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, ebo);
            fixed (int* i = ix) gl.BufferData(BufferTargetARB.ElementArrayBuffer, (nuint)(ix.Length * sizeof(int)), i, BufferUsageARB.StaticDraw);
            gl.EnableVertexAttribArray(0);
            gl.VertexAttribPointer(0, 3, VertexAttribPointerType.Float, false, 6 * sizeof(float), (void*)0);
            gl.EnableVertexAttribArray(1);
            gl.VertexAttribPointer(1, 3, VertexAttribPointerType.Float, false, 6 * sizeof(float), (void*)(3 * sizeof(float)));
            gl.BindVertexArray(0);
            return (vao, vbo, ebo, ix.Length);
        }

        private static uint Link(GL gl, string vertex, string fragment)
        {
            uint Compile(ShaderType type, string source)
            {
                uint s = gl.CreateShader(type);
                gl.ShaderSource(s, source);
                gl.CompileShader(s);
                gl.GetShader(s, ShaderParameterName.CompileStatus, out int ok);
                if (ok == 0) throw new InvalidOperationException("The bench shader did not compile: " + gl.GetShaderInfoLog(s));
                return s;
            }
            uint vs = Compile(ShaderType.VertexShader, vertex), fs = Compile(ShaderType.FragmentShader, fragment);
            uint p = gl.CreateProgram();
            gl.AttachShader(p, vs);
            gl.AttachShader(p, fs);
            gl.LinkProgram(p);
            gl.DeleteShader(vs);
            gl.DeleteShader(fs);
            return p;
        }

        public void Dispose()
        {
            target?.Dispose();
            foreach (var (vao, vbo, ebo, _) in meshes.Values)
            {
                gl.DeleteVertexArray(vao);
                gl.DeleteBuffer(vbo);
                gl.DeleteBuffer(ebo);
            }
            gl.DeleteProgram(program);
        }
    }
}
