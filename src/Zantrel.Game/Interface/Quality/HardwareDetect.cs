using System.Numerics;
using System.Runtime.InteropServices;
using Zantrel.Engine.Audio;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Hub;

namespace Zantrel.Game.Interface.Quality;

/// <summary>
/// Fits the game to the machine when it starts: the saved graphics preset picks the quality
/// level (with its frame rate and multisampling), the speakers get the richest layout the device
/// offers, and the saved master volume is applied. Its static operations flip the custom
/// post-processing switches, which the settings screen applies at once.
/// </summary>
/// <remarks>
/// A new preset takes effect the next time this starts, because switching a level rebuilds the
/// renderer's targets and shadow maps: the settings screen only stores it.
/// </remarks>
public sealed class HardwareDetect : Component
{
    public const string ObjectPath = "/HardwareDetect";

    /// <summary>Stored preset numbers and the quality level each selects.</summary>
    public static IReadOnlyList<(int Preset, string Level)> Presets { get; } =
        [(0, "Simple"), (1, "Good"), (2, "Beautiful"), (3, "Fantastic"), (4, "Ultimate"), (99, "Custom")];

    /// <summary>Shadows stop this far from the camera, in scene units, at every level this sets.</summary>
    public const float ShadowDistance = 30f;

    private static QualityIndices Indices => Runtime.Current.Single(static () => FindLevels(Runtime.Current, new QualityIndices()));

    private static QualitySettings Quality => Runtime.Current.Graphics.Quality;

    public static int SimpleIndex => Indices.simple;

    public static int GoodIndex => Indices.good;

    public static int BeautifulIndex => Indices.beautiful;

    public static int FantasticIndex => Indices.fantastic;

    public static int UltimateIndex => Indices.ultimate;

    public static int CustomIndex => Indices.custom;

    /// <summary>The level index a stored preset selects, or -1 for a number outside the presets.</summary>
    public static int LevelOfPreset(int preset)
    {
        foreach (var (p, level) in Presets)
            if (p == preset) return IndexOfName(level);
        return -1;
    }

    private static int IndexOfName(string level) => level switch
    {
        "Simple" => SimpleIndex,
        "Good" => GoodIndex,
        "Beautiful" => BeautifulIndex,
        "Fantastic" => FantasticIndex,
        "Ultimate" => UltimateIndex,
        _ => CustomIndex,
    };

    protected override void Start()
    {
        Runtime.Log.Info($"Device: {RuntimeInformation.OSDescription} Graphics Api: {(Runtime.Options.Headless ? "none" : "OpenGL 3.3")}");
        FindLevels(Runtime, Runtime.Single(static () => new QualityIndices()));
        ApplySaved();
        // The settings screen of every level finds it here, as it finds the music player.
        Runtime.Scenes.KeepAcrossLoads(Object);
    }

    /// <summary>
    /// The saved preset, speaker layout and volume, as the start of the game sets them. A level
    /// started straight away from the command line, past the loader, is set up with this too.
    /// </summary>
    public static void ApplySaved()
    {
        int level = LevelOfPreset(GameManager.Instance.GetGraphicsQuality());
        if (level >= 0) SetGraphicsQuality(level);
        Runtime.Current.Audio.UseBestSpeakerMode();
        AudioListener.Volume = GameManager.Instance.GetMasterVolume();
    }

    /// <summary>Finds the six named levels in the run's list.</summary>
    private static QualityIndices FindLevels(Runtime runtime, QualityIndices ix)
    {
        var levels = runtime.Graphics.Quality.Levels;
        for (int i = 0; i < levels.Count; i++)
        {
            switch (levels[i].Name)
            {
                case "Simple": ix.simple = i; break;
                case "Good": ix.good = i; break;
                case "Beautiful": ix.beautiful = i; break;
                case "Fantastic": ix.fantastic = i; break;
                case "Ultimate": ix.ultimate = i; break;
                case "Custom": ix.custom = i; break;
                default: break;
            }
        }
        return ix;
    }

    /// <summary>
    /// Switches to the level at <paramref name="quality"/> in the run's list. The level already
    /// running changes nothing, except that the custom level applies its six switches again.
    /// </summary>
    public static void SetGraphicsQuality(int quality)
    {
        var q = Quality;
        var gm = GameManager.Instance;
        int current = q.Current;
        if (quality == CustomIndex)
        {
            if (current != quality) q.SetLevel(quality);
            SetGraphicsMSAA(gm.GetCustomGraphicsParameter("MSAA"));
            SetGraphicsAntiAliasing(gm.GetCustomGraphicsParameter("AntiAliasing"));
            SetGraphicsBloom(gm.GetCustomGraphicsParameter("Bloom") == 1);
            SetGraphicsSSAO(gm.GetCustomGraphicsParameter("SSAO") == 1);
            SetGraphicsHDR(gm.GetCustomGraphicsParameter("HDR") == 1);
            SetGraphicsEyeAdapt(gm.GetCustomGraphicsParameter("EyeAdapt") == 1);
        }
        else
        {
            if (current == quality) return;
            q.SetLevel(quality);
        }
        var log = Runtime.Current.Log;
        if (quality == SimpleIndex)
        {
            log.Info("set quality simple");
            (q.targetFrameRate, q.multisampling) = (30, 0);
        }
        else if (quality == GoodIndex || quality == BeautifulIndex || quality == FantasticIndex)
        {
            log.Info(quality == GoodIndex ? "set quality good" : quality == BeautifulIndex ? "set quality beautiful" : "set quality fantastic");
            (q.targetFrameRate, q.multisampling) = (120, 2);
        }
        else if (quality == UltimateIndex) log.Info("set quality ultimate");
        // The sun's shadow map always fits the view's near part tightly; only its reach is set.
        q.shadowDistance = ShadowDistance;
        q.Changed();
    }

    public static void SetCustomGraphicsQuality() => SetGraphicsQuality(CustomIndex);

    public static void SetGraphicsMSAA(int antiAlias)
    {
        Quality.multisampling = antiAlias;
        Quality.Changed();
    }

    /// <summary>0 off, 1 FXAA, anything else temporal.</summary>
    public static void SetGraphicsAntiAliasing(int aa)
    {
        var mode = aa switch { 0 => AntiAliasing.None, 1 => AntiAliasing.Fxaa, _ => AntiAliasing.Temporal };
        foreach (var p in Profiles()) p.antiAliasing = mode;
    }

    public static void SetGraphicsBloom(bool isOn)
    {
        foreach (var p in Profiles()) p.bloom = isOn;
    }

    public static void SetGraphicsSSAO(bool isOn)
    {
        foreach (var p in Profiles()) p.ambientOcclusion = isOn;
    }

    public static void SetGraphicsHDR(bool isOn)
    {
        foreach (var p in Profiles()) p.toneMapping = isOn;
    }

    public static void SetGraphicsEyeAdapt(bool isOn)
    {
        foreach (var p in Profiles()) p.eyeAdaptation = isOn;
    }

    public static void GetVignetteColorIntensity(out Vector3 color, out float intensity)
    {
        var p = GetPostProcessingProfile();
        (color, intensity) = (p.vignetteColor, p.vignetteIntensity);
    }

    public static void SetVignetteColorIntensity(Vector3 color, float intensity)
    {
        var p = GetPostProcessingProfile();
        (p.vignetteColor, p.vignetteIntensity) = (color, intensity);
    }

    public static void SetTonemappingEV(float ev) => GetPostProcessingProfile().postExposure = ev;

    public static bool IsPostProcessingEnabled() => Engine.Graphics.Camera.Main is { } cam && (cam.postProcessing ?? Quality.Effects).enabled;

    /// <summary>A screen whose diagonal is 7 inches or more; never when its density is unknown.</summary>
    public static bool IsLargeScreen() =>
        IsLargeScreen(Runtime.Current.Graphics.ScreenSize.X, Runtime.Current.Graphics.ScreenSize.Y, Runtime.Current.Graphics.ScreenDpi);

    public static bool IsLargeScreen(float width, float height, float dpi) =>
        dpi > 0f && MathF.Sqrt(MathF.Pow(width / dpi, 2) + MathF.Pow(height / dpi, 2)) >= 7f;

    /// <summary>The full-screen choice is only recorded; the window keeps its own (Alt+Enter).</summary>
    public void RefreshFullscreen() { }

    /// <summary>The main camera's own profile when it has one, else the level's.</summary>
    private static PostProcessProfile GetPostProcessingProfile() => Engine.Graphics.Camera.Main?.postProcessing ?? Quality.Effects;

    /// <summary>
    /// The profiles a switch must reach: the level's, which cameras without their own use, and
    /// the main camera's own, so the change shows in this level and every one after it.
    /// </summary>
    private static IEnumerable<PostProcessProfile> Profiles()
    {
        var level = Quality.Effects;
        yield return level;
        if (Engine.Graphics.Camera.Main?.postProcessing is { } own && own != level) yield return own;
    }
}
