using System.Numerics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Graphics;

public enum LightType { Directional, Point, Spot }

public enum ShadowKind { None, Hard, Soft }

/// <summary>
/// A light. Directional lights shine along their object's forward axis; point and spot lights
/// fall off to nothing at <see cref="range"/>. Only the brightest directional light casts shadows.
/// </summary>
public sealed class Light : Component
{
    /// <summary>A sun shining one way everywhere, a point light shining all round, or a spot light's cone.</summary>
    public LightType type = LightType.Directional;
    /// <summary>Linear colour; multiplied by <see cref="intensity"/>.</summary>
    public Vector3 color = Vector3.One;
    /// <summary>Brightness, multiplying <see cref="color"/>: 1 is a plain daylight sun, a lamp takes a few.</summary>
    public float intensity = 1f;
    /// <summary>Scene units; point and spot lights only.</summary>
    public float range = 10f;
    /// <summary>Full cone angle of a spot light in degrees.</summary>
    public float spotAngle = 45f;
    /// <summary>The shadows it casts, when it is the brightest sun: none, hard or soft.</summary>
    public ShadowKind shadows = ShadowKind.Soft;
    /// <summary>How dark the shadow is, 0..1.</summary>
    public float shadowStrength = 0.85f;
    /// <summary>Kept as scenes wrote it; a light reaches every layer.</summary>
    public int cullingMask = Layers.Everything;

    /// <summary>Colour times intensity.</summary>
    public Vector3 Radiance => color * intensity;

    protected override void OnEnable() => Runtime.Graphics.Register(this);

    protected override void OnDisable() => Runtime.Graphics.Unregister(this);
}
