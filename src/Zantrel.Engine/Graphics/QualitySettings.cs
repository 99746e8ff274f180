namespace Zantrel.Engine.Graphics;

/// <summary>What draws the frames: a graphics card, or the processor alone.</summary>
public enum DrawingDevice { Hardware, Software }

/// <summary>One named quality level: the renderer's costs and the effects it starts with.</summary>
public sealed record QualityLevel(string Name)
{
    public ShadowKind Shadows { get; init; } = ShadowKind.Soft;
    /// <summary>Pixels along a side of the sun's shadow map.</summary>
    public int ShadowResolution { get; init; } = 2048;
    public int Multisampling { get; init; }
    /// <summary>Textures are shown at 1/2^n of their size.</summary>
    public int TextureReduction { get; init; }
    public bool Anisotropic { get; init; }
    public PostProcessProfile Effects { get; init; } = new();
}

/// <summary>
/// The run's quality: a list of named levels, the current one and the switches it set, which
/// settings may change one by one afterwards. The levels, from cheapest: "Simple", "Good",
/// "Beautiful", "Fantastic", "Ultimate" and "Custom".
/// </summary>
public sealed class QualitySettings
{
    private readonly List<QualityLevel> levels;
    private int current = -1;

    internal QualitySettings()
    {
        levels = [.. StandardLevels()];
        SetLevel(IndexOf("Good"));
    }

    public IReadOnlyList<QualityLevel> Levels => levels;

    public int Current => current;

    public string CurrentName => levels[current].Name;

    /// <summary>Changes with every switch, so the host knows to rebuild its targets.</summary>
    public int Version { get; private set; }

    public ShadowKind shadows;
    public int shadowResolution;
    /// <summary>Scene units from the camera beyond which nothing casts a shadow.</summary>
    public float shadowDistance = 30f;
    /// <summary>Samples per pixel: 0 (off), 2, 4 or 8; the host takes the nearest it can do.</summary>
    public int multisampling;
    public int textureReduction;
    public bool anisotropic;
    /// <summary>Frames per second the host aims at; 0 or less follows the display.</summary>
    public int targetFrameRate = 60;
    public bool vsync = true;

    /// <summary>What draws the frames, as the host found it when its renderer started.</summary>
    public DrawingDevice Device { get; set; }

    /// <summary>
    /// Share of the window's width and height the scene is drawn at, stretched over the window by
    /// the last pass; the interface always has every pixel. The host lowers it to hold its frame rate.
    /// </summary>
    public float ResolutionScale { get; set; } = 1f;

    /// <summary>
    /// Samples per pixel drawn: what <see cref="multisampling"/> asks for, except on a software
    /// renderer, where every sample pays the whole surface shader.
    /// </summary>
    public int Samples => Device == DrawingDevice.Software ? 0 : multisampling;

    /// <summary>
    /// Edges asked to be smoothed by samples that are not drawn (on a software renderer) are
    /// smoothed by one pass of FXAA over the finished picture instead, at a fraction of the cost,
    /// while the scene is drawn at full size; one drawn smaller is softened by its stretch alone.
    /// </summary>
    public bool SmoothsEdges => multisampling > 0 && Samples == 0 && ResolutionScale >= 1f;

    /// <summary>
    /// The sun's shadow as drawn: <see cref="shadows"/>, except that a software renderer draws soft
    /// ones hard, as their search for the casters costs it a quarter of the frame for a softer edge.
    /// </summary>
    public ShadowKind Shadows => Device == DrawingDevice.Software && shadows == ShadowKind.Soft ? ShadowKind.Hard : shadows;

    /// <summary>
    /// Whether a view with <paramref name="fx"/> has ambient occlusion: not on a software renderer,
    /// where it costs as much as a tenth of the frame and the sun's shadow already grounds the model.
    /// </summary>
    public bool AmbientOcclusion(PostProcessProfile fx) => fx.enabled && fx.ambientOcclusion && Device == DrawingDevice.Hardware;

    /// <summary>Frames a second a software renderer is held at: smooth to turn and drag, and sharp.</summary>
    public const int SoftwareFrameRate = 30;

    /// <summary>
    /// The frame rate the host holds by the resolution scale: <see cref="targetFrameRate"/>, no
    /// faster than a display of <paramref name="displayRate"/> shows (0 when unknown), and on a
    /// software renderer no more than <see cref="SoftwareFrameRate"/>.
    /// </summary>
    public float HeldFrameRate(float displayRate)
    {
        float fps = targetFrameRate > 0 ? targetFrameRate : displayRate > 0 ? displayRate : 60f;
        if (displayRate > 0) fps = MathF.Min(fps, displayRate);
        return Device == DrawingDevice.Software ? MathF.Min(fps, SoftwareFrameRate) : fps;
    }

    /// <summary>The effects of cameras without their own profile.</summary>
    public PostProcessProfile Effects { get; private set; } = new();

    public int IndexOf(string name) => levels.FindIndex(l => l.Name == name);

    /// <summary>Switches to a level by its position; its shadows, samples and effects replace the current ones.</summary>
    public void SetLevel(int index)
    {
        if ((uint)index >= (uint)levels.Count) throw new ArgumentOutOfRangeException(nameof(index));
        current = index;
        QualityLevel l = levels[index];
        shadows = l.Shadows;
        shadowResolution = l.ShadowResolution;
        multisampling = l.Multisampling;
        textureReduction = l.TextureReduction;
        anisotropic = l.Anisotropic;
        Effects = l.Effects.Clone();
        Changed();
    }

    public bool SetLevel(string name)
    {
        int i = IndexOf(name);
        if (i < 0) return false;
        SetLevel(i);
        return true;
    }

    public void Changed() => Version++;

    /// <summary>
    /// The standard levels. Each adds to the one before: Simple draws at quarter texture size with
    /// no shadows and no effects; Good halves textures, casts low-resolution shadows and smooths
    /// edges by multisampling; Beautiful has full textures and crisp high-resolution shadows;
    /// Fantastic softens them and lets sun shafts through; Ultimate adds high dynamic range with
    /// tone mapping, FXAA, bloom, ambient occlusion, the vignette and anisotropic filtering.
    /// Custom starts as Ultimate and takes its switches from the settings.
    /// </summary>
    private static IEnumerable<QualityLevel> StandardLevels()
    {
        static PostProcessProfile Plain() => new()
        {
            antiAliasing = AntiAliasing.None,
            bloom = false,
            ambientOcclusion = false,
            toneMapping = false,
            eyeAdaptation = false,
            vignette = false,
            sunShafts = false,
        };
        var ultimate = new PostProcessProfile
        {
            antiAliasing = AntiAliasing.Fxaa,
            bloom = true,
            ambientOcclusion = true,
            toneMapping = true,
            vignette = true,
            sunShafts = true,
        };
        yield return new QualityLevel("Simple")
        {
            Shadows = ShadowKind.None,
            ShadowResolution = 512,
            TextureReduction = 2,
            Effects = Plain(),
        };
        yield return new QualityLevel("Good")
        {
            Shadows = ShadowKind.Hard,
            ShadowResolution = 1024,
            Multisampling = 2,
            TextureReduction = 1,
            Effects = Plain(),
        };
        yield return new QualityLevel("Beautiful")
        {
            Shadows = ShadowKind.Hard,
            ShadowResolution = 2048,
            Multisampling = 2,
            Effects = Plain(),
        };
        var shafts = Plain();
        shafts.sunShafts = true;
        yield return new QualityLevel("Fantastic")
        {
            Shadows = ShadowKind.Soft,
            ShadowResolution = 2048,
            Multisampling = 2,
            Effects = shafts,
        };
        yield return new QualityLevel("Ultimate")
        {
            Shadows = ShadowKind.Soft,
            ShadowResolution = 2048,
            Multisampling = 4,
            Anisotropic = true,
            Effects = ultimate.Clone(),
        };
        yield return new QualityLevel("Custom")
        {
            Shadows = ShadowKind.Soft,
            ShadowResolution = 2048,
            Multisampling = 2,
            Anisotropic = true,
            Effects = ultimate.Clone(),
        };
    }
}
