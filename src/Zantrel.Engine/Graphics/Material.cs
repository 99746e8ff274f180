using System.Numerics;

namespace Zantrel.Engine.Graphics;

public enum BlendMode { Opaque, Cutout, Transparent, Additive }

/// <summary>
/// How a surface looks: metal/roughness parameters and named properties that components change
/// at run time. Shared by every renderer that names it; <see cref="Instance"/> makes a private copy.
/// </summary>
public sealed class Material
{
    public Material(string name = "Material") => Name = name;

    public string Name { get; set; }

    /// <summary>Linear base colour and alpha.</summary>
    public Vector4 color = Vector4.One;
    public float metallic;
    public float roughness = 0.5f;
    /// <summary>Linear emitted colour, already multiplied by its intensity.</summary>
    public Vector3 emission;
    public BlendMode blend = BlendMode.Opaque;
    /// <summary>The name of the procedural surface grain ("oak", "brushed", "rubber", ...), or empty.</summary>
    public string grain = "";
    public float grainScale = 1f;

    /// <summary>Changes on every edit, so the renderer refreshes only what changed.</summary>
    public int Version { get; private set; }

    public void Changed() => Version++;

    public Material Instance(string? name = null)
    {
        var m = (Material)MemberwiseClone();
        m.Name = name ?? Name + " (instance)";
        return m;
    }
}
