namespace Zantrel.Engine.Graphics;

/// <summary>The procedural surface patterns the renderer computes from a surface's own position.</summary>
public enum GrainKind { None, Wood, BrushedMetal, Rubber, Fabric, Concrete, Glass, Plastic, Caustics, Water }

/// <summary>Names that materials use for their grain.</summary>
public static class Grains
{
    /// <summary>The grain for a name; unknown names have none. Case is ignored.</summary>
    public static GrainKind Parse(string? name) => name?.Trim().ToLowerInvariant() switch
    {
        "wood" or "oak" or "pine" or "walnut" or "beech" or "plywood" => GrainKind.Wood,
        "brushed" or "brushed metal" or "metal" or "steel" or "aluminium" or "aluminum" or "chrome" => GrainKind.BrushedMetal,
        "rubber" => GrainKind.Rubber,
        "fabric" or "cloth" or "felt" => GrainKind.Fabric,
        "concrete" or "stone" or "plaster" => GrainKind.Concrete,
        "glass" => GrainKind.Glass,
        "plastic" => GrainKind.Plastic,
        "caustics" => GrainKind.Caustics,
        "water" or "sea" => GrainKind.Water,
        _ => GrainKind.None,
    };
}
