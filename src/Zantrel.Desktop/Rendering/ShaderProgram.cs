using System.Numerics;
using System.Reflection;
using System.Text;
using Silk.NET.OpenGL;

namespace Zantrel.Desktop.Rendering;

/// <summary>
/// A linked vertex and fragment shader with its uniform locations looked up once each. It is
/// compiled when first used, so a start-up pays only for the shaders its first frames draw with.
/// </summary>
internal sealed class ShaderProgram : IDisposable
{
    private readonly GL gl;
    private readonly Dictionary<string, int> locations = new(StringComparer.Ordinal);
    private readonly string vertex, fragment, prelude;
    private uint handle;

    /// <summary>Names the two files; each name in <paramref name="defines"/> is defined at the top of both, to pick a variant with <c>#ifdef</c>.</summary>
    public ShaderProgram(GL gl, string vertex, string fragment, params string[] defines)
    {
        this.gl = gl;
        (this.vertex, this.fragment) = (vertex, fragment);
        Name = $"{vertex} + {fragment}" + (defines.Length > 0 ? $" ({string.Join(", ", defines)})" : "");
        prelude = string.Concat(defines.Select(d => $"#define {d}\n"));
    }

    /// <summary>The linked program, compiled now if it was not yet; throws when the shaders do not compile or link.</summary>
    public uint Handle => handle != 0 ? handle : handle = Link();

    public string Name { get; }

    private uint Link()
    {
        uint vs = Compile(ShaderType.VertexShader, vertex, prelude);
        uint fs = Compile(ShaderType.FragmentShader, fragment, prelude);
        uint program = gl.CreateProgram();
        gl.AttachShader(program, vs);
        gl.AttachShader(program, fs);
        gl.LinkProgram(program);
        gl.GetProgram(program, ProgramPropertyARB.LinkStatus, out int ok);
        gl.DeleteShader(vs);
        gl.DeleteShader(fs);
        if (ok == 0) throw new InvalidOperationException($"The shaders {Name} do not link: {gl.GetProgramInfoLog(program)}");
        return program;
    }

    public void Use() => gl.UseProgram(Handle);

    private int Location(string name)
    {
        if (!locations.TryGetValue(name, out int loc)) locations[name] = loc = gl.GetUniformLocation(Handle, name);
        return loc;
    }

    public void Set(string name, int v) => gl.Uniform1(Location(name), v);

    public void Set(string name, bool v) => gl.Uniform1(Location(name), v ? 1 : 0);

    public void Set(string name, float v) => gl.Uniform1(Location(name), v);

    public void Set(string name, Vector2 v) => gl.Uniform2(Location(name), v.X, v.Y);

    public void Set(string name, Vector3 v) => gl.Uniform3(Location(name), v.X, v.Y, v.Z);

    public void Set(string name, Vector4 v) => gl.Uniform4(Location(name), v.X, v.Y, v.Z, v.W);

    /// <summary>Row-vector matrices go up untransposed, so the shader writes <c>M * v</c>.</summary>
    public unsafe void Set(string name, Matrix4x4 m) => gl.UniformMatrix4(Location(name), 1, false, (float*)&m);

    /// <summary>The upper 3x3 of a row-vector matrix, for normals.</summary>
    public unsafe void SetMatrix3(string name, Matrix4x4 m)
    {
        float* f = stackalloc float[9] { m.M11, m.M12, m.M13, m.M21, m.M22, m.M23, m.M31, m.M32, m.M33 };
        gl.UniformMatrix3(Location(name), 1, false, f);
    }

    public unsafe void Set(string name, ReadOnlySpan<Vector4> values)
    {
        if (values.Length == 0) return;
        fixed (Vector4* p = values) gl.Uniform4(Location(name), (uint)values.Length, (float*)p);
    }

    public unsafe void Set(string name, ReadOnlySpan<Vector3> values)
    {
        if (values.Length == 0) return;
        fixed (Vector3* p = values) gl.Uniform3(Location(name), (uint)values.Length, (float*)p);
    }

    /// <summary>Binds a texture to a unit and points the sampler at it.</summary>
    public void Texture(string name, int unit, uint texture)
    {
        gl.ActiveTexture(TextureUnit.Texture0 + unit);
        gl.BindTexture(TextureTarget.Texture2D, texture);
        Set(name, unit);
    }

    private uint Compile(ShaderType type, string file, string prelude)
    {
        string source = "#version 330 core\n" + prelude + Source(file, 0);
        uint s = gl.CreateShader(type);
        gl.ShaderSource(s, source);
        gl.CompileShader(s);
        gl.GetShader(s, ShaderParameterName.CompileStatus, out int ok);
        if (ok == 0) throw new InvalidOperationException($"The shader {file} does not compile: {gl.GetShaderInfoLog(s)}");
        return s;
    }

    /// <summary>A shader file with its <c>#include "file"</c> lines replaced by the files they name.</summary>
    public static string Source(string file, int depth)
    {
        if (depth > 4) throw new InvalidOperationException($"Shader includes nest too deep at {file}.");
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("Shaders/" + file)
                           ?? throw new InvalidOperationException($"There is no shader named {file}.");
        using var reader = new StreamReader(stream);
        var sb = new StringBuilder();
        while (reader.ReadLine() is { } line)
        {
            string t = line.TrimStart();
            if (t.StartsWith("#include \"", StringComparison.Ordinal))
                sb.Append(Source(t[10..t.LastIndexOf('"')], depth + 1));
            else sb.Append(line).Append('\n');
        }
        return sb.ToString();
    }

    public void Dispose()
    {
        if (handle != 0) gl.DeleteProgram(handle);
        handle = 0;
    }
}
