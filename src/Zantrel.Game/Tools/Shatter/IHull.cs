using System.Numerics;
using Zantrel.Engine.Geometry;

namespace Zantrel.Game.Tools.Shatter;

/// <summary>Which hull a shattering object keeps its mesh in.</summary>
public enum HullType
{
    FastHull = 0,
    LegacyHull = 1,
}

/// <summary>A mesh kept in a form that planes can cut, all in the object's local space.</summary>
public interface IHull
{
    /// <summary>Nothing usable is left: too few vertices or triangles, or the piece was judged too thin.</summary>
    bool IsEmpty { get; }

    /// <summary>A new mesh of what the hull holds; null for a hull judged too thin.</summary>
    Mesh? GetMesh();

    /// <summary>
    /// Cuts the hull into the part on the side <paramref name="localPlaneNormal"/> points to, points on
    /// the plane included (<paramref name="resultA"/>), and the rest (<paramref name="resultB"/>). With
    /// <paramref name="fillCut"/> both sides are closed by a flat cap whose surface attributes come from
    /// the mappers.
    /// </summary>
    void Split(Vector3 localPointOnPlane, Vector3 localPlaneNormal, bool fillCut, UvMapper? uvMapper, ColorMapper? colorMapper,
        out IHull resultA, out IHull resultB);
}
