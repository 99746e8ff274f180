namespace Zantrel.Engine.Graphics;

/// <summary>The procedural surface patterns the renderer computes from a surface's own position.</summary>
public enum GrainKind { None, Wood, BrushedMetal, Rubber, Fabric, Concrete, Glass, Plastic, Caustics, Water }

/// <summary>Names that materials use for their grain.</summary>
public static class Grains
{
    /// <summary>Every name a material may give its grain, and the pattern each draws.</summary>
    public static readonly IReadOnlyDictionary<string, GrainKind> Names = new Dictionary<string, GrainKind>(StringComparer.Ordinal)
    {
        ["wood"] = GrainKind.Wood,
        ["oak"] = GrainKind.Wood,
        ["pine"] = GrainKind.Wood,
        ["walnut"] = GrainKind.Wood,
        ["beech"] = GrainKind.Wood,
        ["plywood"] = GrainKind.Wood,
        ["brushed"] = GrainKind.BrushedMetal,
        ["brushed metal"] = GrainKind.BrushedMetal,
        ["metal"] = GrainKind.BrushedMetal,
        ["steel"] = GrainKind.BrushedMetal,
        ["aluminium"] = GrainKind.BrushedMetal,
        ["aluminum"] = GrainKind.BrushedMetal,
        ["chrome"] = GrainKind.BrushedMetal,
        ["rubber"] = GrainKind.Rubber,
        ["fabric"] = GrainKind.Fabric,
        ["cloth"] = GrainKind.Fabric,
        ["felt"] = GrainKind.Fabric,
        ["concrete"] = GrainKind.Concrete,
        ["stone"] = GrainKind.Concrete,
        ["plaster"] = GrainKind.Concrete,
        ["glass"] = GrainKind.Glass,
        ["plastic"] = GrainKind.Plastic,
        ["caustics"] = GrainKind.Caustics,
        ["water"] = GrainKind.Water,
        ["sea"] = GrainKind.Water,
    };

    /// <summary>The grain for a name; an empty or unknown name has none. Case is ignored.</summary>
    public static GrainKind Parse(string? name) =>
        name != null && Names.TryGetValue(name.Trim().ToLowerInvariant(), out var kind) ? kind : GrainKind.None;

    /// <summary>Whether a material may give its grain this name: a known one, or none at all.</summary>
    public static bool Known(string? name) => string.IsNullOrWhiteSpace(name) || Names.ContainsKey(name.Trim().ToLowerInvariant());
}
