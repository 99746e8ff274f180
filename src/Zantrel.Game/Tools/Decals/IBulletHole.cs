using System.Numerics;
using Zantrel.Engine.Scenes;

namespace DecalSystem;

/// <summary>What decals need of the bullet hole that stamps them: its power band and its own look.</summary>
public interface IBulletHole
{
    /// <summary>Least hit power of the band this hole serves.</summary>
    float MinPower { get; }

    /// <summary>Tint of its decals; used when alpha is above 0.</summary>
    Vector4 ColorOverride { get; }

    /// <summary>The object of the nearest mesh renderer at or above the hole, else the hole's own object.</summary>
    SceneObject GetAffectedParentObject();

    /// <summary>One of the hole's decal templates, picked at random.</summary>
    SceneObject? GetBulletHolePrefab();
}
