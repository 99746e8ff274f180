namespace Zantrel.Engine.Geometry;

/// <summary>
/// Meshes made from a few numbers. All are centred on their own origin unless said otherwise,
/// with smooth normals where the surface is smooth and split normals at creases, and texture
/// coordinates in scene units so surface grain keeps its size. Round shapes take a segment count;
/// zero picks one from the size (<see cref="Segments"/>). Closed shapes are watertight once
/// positions are welded, and their triangles face outward.
/// </summary>
public static partial class Shapes
{
    /// <summary>Neighbouring faces that turn by more than this (degrees) meet at a crease.</summary>
    public const float CreaseDegrees = 35f;

    /// <summary>Segments in a quarter-round bevel of the given radius: at least three, so its highlight rolls rather than steps.</summary>
    internal static int BevelSegments(float bevel) => Math.Clamp(Segments.ForArc(bevel, 90f, 3), 3, 8);
}
