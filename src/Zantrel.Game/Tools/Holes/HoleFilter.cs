namespace Zantrel.Game.Tools.Holes;

/// <summary>Which geometry a hole decal may land on.</summary>
public enum HoleFilter
{
    /// <summary>Meshes of any object around the impact.</summary>
    ObjectsOnly = 0,
    TerrainOnly = 1,
    /// <summary>Only the struck object's own mesh.</summary>
    SelfOnly = 2,
}
