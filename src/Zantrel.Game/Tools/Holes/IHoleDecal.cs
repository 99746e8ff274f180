using System.Numerics;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Tools.Holes;

/// <summary>
/// A decal a bullet hole can stamp: the component on a hole template that projects its image onto the
/// geometry around it, leaving marks that are children of what they landed on. The bullet hole makes
/// a copy of the template at the impact, hands it these settings, stamps it and destroys the copy.
/// </summary>
public interface IHoleDecal
{
    /// <summary>Distance the built surface is lifted off the struck one; newer decals lie higher.</summary>
    float Offset { get; set; }

    /// <param name="parent">The bullet hole that stamps it.</param>
    /// <param name="hitObject">The struck object, whose mesh always receives the decal.</param>
    /// <param name="filter">Which geometry may receive it.</param>
    /// <param name="colorOverride">Tint, used when its alpha is above 0.</param>
    /// <param name="normalOverride">Projection normal in the decal's own frame; zero to measure it from the surface.</param>
    /// <param name="randomUVScale">Texture rectangle size; a negative side mirrors the image on that axis.</param>
    void Configure(BulletHole parent, SceneObject hitObject, HoleFilter filter, Vector4 colorOverride,
        Vector3 normalOverride, Vector2 randomUVScale);

    /// <summary>Builds the decal onto the geometry around it now.</summary>
    void StampDecal();
}
