using Silk.NET.OpenGL;
using Zantrel.Engine.Graphics;

namespace Zantrel.Desktop.Rendering;

/// <summary>How a lit surface meets what lies behind it, as far as its shader is concerned.</summary>
internal enum SurfaceKind { Solid, Cutout, Glass, Rim, Floor }

/// <summary>
/// What one draw of a lit surface uses, and so which variant of the surface shader draws it: a
/// software renderer pays for every line of a shader on every pixel, switched on or not.
/// </summary>
internal readonly record struct SurfaceVariant(SurfaceKind Kind, GrainKind Grain, ShadowKind Shadows, bool Caustics, bool AlbedoMap,
    bool VertexColors, bool Fog, bool Maps = false, bool PointLights = false, bool Probe = false, bool DetailMap = false, bool UnderWater = false,
    bool Coat = false, bool CoatMaps = false)
{
    /// <summary>The names the shader is compiled with.</summary>
    public string[] Defines()
    {
        var d = new List<string>
        {
            $"GRAIN {(Kind is SurfaceKind.Floor || Grain is GrainKind.Caustics ? 0 : (int)Grain)}",
            $"SHADOWS {(int)Shadows}",
        };
        if (Kind != SurfaceKind.Solid) d.Add(Kind.ToString().ToUpperInvariant());
        if (Caustics) d.Add("CAUSTICS");
        if (AlbedoMap) d.Add("ALBEDO_MAP");
        if (DetailMap) d.Add("DETAIL_MAP");
        if (VertexColors) d.Add("VERTEX_COLORS");
        if (Fog) d.Add("FOG");
        if (Maps) d.Add("MAPS");
        if (PointLights) d.Add("POINT_LIGHTS");
        if (Probe) d.Add("PROBE");
        if (UnderWater) d.Add("UNDER_WATER");
        if (Coat) d.Add("COAT");
        // The coat's maps are read over the other maps' coordinates and tangents.
        if (Coat && CoatMaps && Maps) d.Add("COAT_MAPS");
        return [.. d];
    }
}

/// <summary>
/// The surface shader's variants, each compiled the first time a draw needs it and kept for the
/// run. A scene pass marks which of them it has given the frame's camera, lights and shadow.
/// </summary>
internal sealed class SurfaceShaders(GL gl) : IDisposable
{
    private readonly Dictionary<SurfaceVariant, Entry> programs = [];
    private long pass;

    /// <summary>Variants compiled so far.</summary>
    public int Count => programs.Count;

    /// <summary>Starts a scene pass: every variant needs the pass's shared values again.</summary>
    public void BeginPass() => pass++;

    /// <summary>The program for <paramref name="variant"/>; <paramref name="fresh"/> when this pass has not used it yet.</summary>
    public ShaderProgram Get(SurfaceVariant variant, out bool fresh)
    {
        if (!programs.TryGetValue(variant, out var e))
            programs[variant] = e = new Entry(new ShaderProgram(gl, "surface.vert.glsl", "surface.frag.glsl", variant.Defines()));
        fresh = e.Pass != pass;
        e.Pass = pass;
        return e.Program;
    }

    public void Dispose()
    {
        foreach (var e in programs.Values) e.Program.Dispose();
        programs.Clear();
    }

    private sealed class Entry(ShaderProgram program)
    {
        public ShaderProgram Program { get; } = program;
        public long Pass { get; set; } = -1;
    }
}
