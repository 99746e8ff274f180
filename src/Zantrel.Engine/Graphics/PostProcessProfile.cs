using System.Numerics;

namespace Zantrel.Engine.Graphics;

public enum AntiAliasing { None, Fxaa, Temporal }

/// <summary>The image effects a camera's picture goes through; each is a switch the settings may flip.</summary>
public sealed class PostProcessProfile
{
    public bool enabled = true;
    public AntiAliasing antiAliasing = AntiAliasing.Fxaa;
    public bool bloom = true;
    /// <summary>Brightness (linear) above which bloom starts, and how much of it is added.</summary>
    public float bloomThreshold = 1.1f;
    public float bloomIntensity = 0.12f;
    public bool ambientOcclusion = true;
    public float ambientOcclusionIntensity = 0.9f;
    /// <summary>Scene units the occlusion looks around a point.</summary>
    public float ambientOcclusionRadius = 0.35f;
    /// <summary>High dynamic range with tone mapping; off clamps light in the surface shader.</summary>
    public bool toneMapping = true;
    /// <summary>Exposure in EV stops added after adaptation.</summary>
    public float postExposure;
    public bool eyeAdaptation;
    /// <summary>Metering range of eye adaptation in EV, around middle grey.</summary>
    public float adaptationMin = -2f;
    public float adaptationMax = 2f;
    public float adaptationSpeed = 1.5f;
    public bool vignette = true;
    public Vector3 vignetteColor = Vector3.Zero;
    public float vignetteIntensity = 0.28f;
    public bool sunShafts;
    public float sunShaftIntensity = 0.6f;

    public PostProcessProfile Clone() => (PostProcessProfile)MemberwiseClone();
}
