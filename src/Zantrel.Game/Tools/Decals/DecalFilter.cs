namespace DecalSystem;

/// <summary>Which geometry receives a decal.</summary>
public enum DecalFilter
{
    /// <summary>Meshes of any object around the decal.</summary>
    ObjectsOnly = 0,
    TerrainOnly = 1,
    /// <summary>Only the mesh of the object that was hit.</summary>
    SelfOnly = 2,
}
