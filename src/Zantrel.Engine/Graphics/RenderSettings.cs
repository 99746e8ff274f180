using System.Numerics;

namespace Zantrel.Engine.Graphics;

public enum FogMode { Linear, Exponential, ExponentialSquared }

public enum Backdrop { Studio, Sky }

/// <summary>
/// The run's surroundings: backdrop, ambient light, fog and the studio floor. All colours are linear.
/// Scene effects change these at run time; the renderer reads them every frame.
/// </summary>
public sealed class RenderSettings
{
    public Backdrop backdrop = Backdrop.Studio;
    /// <summary>Backdrop colours from straight up to the horizon; the floor fades into <see cref="horizonColor"/>.</summary>
    public Vector3 skyColor = new(0.50f, 0.55f, 0.62f);
    public Vector3 horizonColor = new(0.74f, 0.75f, 0.77f);
    public Vector3 groundColor = new(0.42f, 0.41f, 0.40f);
    /// <summary>Scales the light that reaches surfaces from the backdrop (diffuse and reflections).</summary>
    public float ambientIntensity = 0.8f;
    /// <summary>Flat light added everywhere.</summary>
    public Vector3 ambientLight = Vector3.Zero;
    /// <summary>Turns the backdrop about the vertical, in degrees: where its soft lights sit.</summary>
    public float backdropRotation;

    public bool fog;
    public FogMode fogMode = FogMode.ExponentialSquared;
    public Vector3 fogColor = new(0.6f, 0.65f, 0.7f);
    /// <summary>Per scene unit, for the exponential modes.</summary>
    public float fogDensity = 0.01f;
    public float fogStartDistance;
    public float fogEndDistance = 300f;
    /// <summary>How far the fog covers the backdrop, 0..1: most of it under water, none for a haze on the far horizon.</summary>
    public float fogBackdrop = 0.85f;

    /// <summary>
    /// A body of water seen from above: what lies below <see cref="waterHeight"/> is tinted toward
    /// <see cref="waterColor"/> by the length of the way through the water to it, at
    /// <see cref="waterDensity"/> per scene unit; none while that is zero.
    /// </summary>
    public float waterDensity;
    public float waterHeight;
    public Vector3 waterColor = new(0.05f, 0.22f, 0.3f);

    /// <summary>Strength of halos around point lights and of lens flares, 0..1.</summary>
    public float haloStrength = 0.5f;
    public float flareStrength = 1f;

    /// <summary>A floor drawn by the renderer at <see cref="floorHeight"/> that receives shadows and fades into the backdrop.</summary>
    public bool floor = true;
    public float floorHeight;
    public Vector3 floorColor = new(0.55f, 0.54f, 0.52f);
    public float floorRoughness = 0.7f;
    /// <summary>Distance from the floor's centre where the fade into the backdrop begins and where it ends.</summary>
    public float floorFadeStart = 4f;
    public float floorFadeEnd = 18f;
    public Vector3 floorCenter = Vector3.Zero;

    /// <summary>The light used as the sun (backdrop highlight, sun shafts, shadows); null takes the brightest directional light.</summary>
    public Light? sun;
}
