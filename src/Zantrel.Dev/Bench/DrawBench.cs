using System.Diagnostics;
using System.Numerics;
using Silk.NET.OpenGL;
using Zantrel.Desktop;
using Zantrel.Engine.Geometry;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core;
using Zantrel.Game.Interface.Camera;

namespace Zantrel.Dev.Bench;

/// <summary>
/// The game's frame in a real window while the camera circles the model, against the plainest
/// loop that draws the same meshes from the same camera: one lit shader, no shadows, no effects,
/// no interface. Their ratio is what the game's look costs over putting the triangles on screen.
/// </summary>
internal static class DrawBench
{
    /// <summary>The level drawn: the car, whose glass, chrome and paint show off the look.</summary>
    public const string Level = "car";

    private const int Width = 1280, Height = 720, WarmFrames = 30, MeasuredFrames = 120;

    /// <summary>Degrees the camera circles a frame.</summary>
    private const float Turn = 1.5f;

    public readonly record struct Result(double Fps, double Ratio);

    public static Result Measure(string content, string level)
    {
        using var window = new Window(Desktop.Program.Title, Width, Height);
        using var runtime = new Runtime(new RuntimeOptions { Headless = false });
        using var scope = runtime.Enter();
        using var loop = new WindowLoop(window, runtime);
        var loader = GameContent.Install(runtime, content);
        runtime.Scenes.Load(level);
        for (int i = 0; i < 10; i++) loop.RunFrame(1.0 / 60);
        var camera = Camera.Main ?? throw new InvalidOperationException($"{level} has no camera.");
        // The controller would pull the camera back to its own view; the bench turns it instead.
        if (camera.Get<MouseOrbit>() is { } orbit) orbit.Enabled = false;
        Vector3 focus = runtime.Scenes.Find("/Level/Focus")?.Transform.Position ?? Vector3.Zero;
        Vector3 offset = camera.Transform.Position - focus;
        int frame = 0;
        void Circle()
        {
            var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, frame++ * Turn * MathF.PI / 180f);
            camera.Transform.Position = focus + Vector3.Transform(offset, q);
            camera.Transform.LookAt(focus);
        }

        double GameFrames(int n)
        {
            var clock = Stopwatch.StartNew();
            double last = 0;
            for (int i = 0; i < n; i++)
            {
                Circle();
                double now = clock.Elapsed.TotalSeconds;
                loop.RunFrame(Math.Max(now - last, 1e-4));
                last = now;
            }
            window.Gl.Finish();
            return clock.Elapsed.TotalSeconds / n;
        }

        GameFrames(WarmFrames);
        using var bare = new BareDraw(window.Gl, runtime);
        double BareFrames(int n)
        {
            var clock = Stopwatch.StartNew();
            for (int i = 0; i < n; i++)
            {
                Circle();
                Window.Poll(out _);
                bare.Draw(camera, Width, Height);
                window.Swap();
            }
            window.Gl.Finish();
            return clock.Elapsed.TotalSeconds / n;
        }
        BareFrames(WarmFrames);
        double game = GameFrames(MeasuredFrames);
        double plain = BareFrames(MeasuredFrames);
        return new Result(1.0 / game, game / plain);
    }

    /// <summary>The scene's meshes, uploaded once, drawn where they stand with one lit shader.</summary>
    private sealed class BareDraw : IDisposable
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

        private readonly GL gl;
        private readonly uint program;
        private readonly int modelAt, viewProjAt, colorAt;
        private readonly List<(uint Vao, uint Vbo, uint Ebo, int Count)> meshes = [];
        private readonly List<(int Mesh, Matrix4x4 Model, Vector3 Color)> draws = [];

        public unsafe BareDraw(GL gl, Runtime runtime)
        {
            this.gl = gl;
            program = Link(VertexSource, FragmentSource);
            modelAt = gl.GetUniformLocation(program, "u_model");
            viewProjAt = gl.GetUniformLocation(program, "u_viewProj");
            colorAt = gl.GetUniformLocation(program, "u_color");
            var uploaded = new Dictionary<Mesh, int>();
            foreach (var root in runtime.Scenes.Active.Roots)
                foreach (var r in root.GetAllInChildren<MeshRenderer>())
                {
                    if (r.mesh is not { VertexCount: > 0 } mesh || !r.IsActiveAndEnabled) continue;
                    if (!uploaded.TryGetValue(mesh, out int index))
                    {
                        index = meshes.Count;
                        uploaded[mesh] = index;
                        meshes.Add(Upload(mesh));
                    }
                    var c = r.Material?.color ?? Vector4.One;
                    draws.Add((index, r.Transform.LocalToWorld, new Vector3(c.X, c.Y, c.Z)));
                }
        }

        private unsafe (uint, uint, uint, int) Upload(Mesh mesh)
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
            var indices = new List<int>();
            for (int s = 0; s < mesh.SubmeshCount; s++) indices.AddRange(mesh.Indices(s).ToArray());
            uint vao = gl.GenVertexArray(), vbo = gl.GenBuffer(), ebo = gl.GenBuffer();
            gl.BindVertexArray(vao);
            gl.BindBuffer(BufferTargetARB.ArrayBuffer, vbo);
            fixed (float* v = vertices) gl.BufferData(BufferTargetARB.ArrayBuffer, (nuint)(vertices.Length * sizeof(float)), v, BufferUsageARB.StaticDraw);
            gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, ebo);
            var ix = indices.ToArray();
            fixed (int* i = ix) gl.BufferData(BufferTargetARB.ElementArrayBuffer, (nuint)(ix.Length * sizeof(int)), i, BufferUsageARB.StaticDraw);
            gl.EnableVertexAttribArray(0);
            gl.VertexAttribPointer(0, 3, VertexAttribPointerType.Float, false, 6 * sizeof(float), (void*)0);
            gl.EnableVertexAttribArray(1);
            gl.VertexAttribPointer(1, 3, VertexAttribPointerType.Float, false, 6 * sizeof(float), (void*)(3 * sizeof(float)));
            gl.BindVertexArray(0);
            return (vao, vbo, ebo, ix.Length);
        }

        public unsafe void Draw(Camera camera, int width, int height)
        {
            gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
            gl.Viewport(0, 0, (uint)width, (uint)height);
            gl.ClipControl(ClipControlOrigin.LowerLeft, ClipControlDepth.NegativeOneToOne);
            gl.Disable(EnableCap.Blend);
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
            gl.UniformMatrix4(viewProjAt, 1, false, (float*)&viewProj);
            foreach (var (mesh, model, color) in draws)
            {
                var m = model;
                gl.UniformMatrix4(modelAt, 1, false, (float*)&m);
                gl.Uniform3(colorAt, color.X, color.Y, color.Z);
                var (vao, _, _, count) = meshes[mesh];
                gl.BindVertexArray(vao);
                gl.DrawElements(PrimitiveType.Triangles, (uint)count, DrawElementsType.UnsignedInt, (void*)0);
            }
            gl.BindVertexArray(0);
        }

        private uint Link(string vertex, string fragment)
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
            foreach (var (vao, vbo, ebo, _) in meshes)
            {
                gl.DeleteVertexArray(vao);
                gl.DeleteBuffer(vbo);
                gl.DeleteBuffer(ebo);
            }
            gl.DeleteProgram(program);
        }
    }
}
